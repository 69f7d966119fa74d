namespace Lanes.Client.Platform;

/// <summary>
/// Tells when a button has been held on a node (or anything below it) for <see cref="Threshold"/>
/// seconds without moving as far as a drag, timed with the scheduler's frame time. Every card view
/// uses it to open the card zoom.
/// </summary>
/// <remarks>
/// A view adds it to its node in its builder or hook and keeps its own click handler:
/// <code>
/// press = Node.AddBehaviour(new LongPress(LongPress.CardHold));
/// press.LongPressed += ShowFullCard;
/// Node.PointerClick += e =>
/// {
///     if (press.Fired) return;                       // the release of a long press is no click
///     if (e.Button == PointerButton.Right) ShowFullCard();
///     ...
/// };
/// </code>
/// The press is watched without taking the node's events, so its clicks and drags (and a scroll
/// view's drags around it) stay as they are; no press timer, flag or Update code is left in the view.
/// </remarks>
public sealed class LongPress : Behaviour
{
    /// <summary>The hold of a card in the hand and of a full card view.</summary>
    public const double CardHold = 0.5;

    /// <summary>The hold of a creature on the board, a deck row and a draft pool row.</summary>
    public const double RowHold = 0.6;

    private double pressedAt = -1;
    private PointerButton pressedWith;

    /// <summary>A long press of <paramref name="threshold"/> seconds with the left button, or with any button when <paramref name="anyButton"/>.</summary>
    public LongPress(double threshold = CardHold, bool anyButton = false)
    {
        Threshold = threshold;
        AnyButton = anyButton;
    }

    /// <summary>Seconds the button must be held.</summary>
    public double Threshold { get; set; }

    /// <summary>True when any button can make a long press (a held right button too); otherwise only the left one.</summary>
    public bool AnyButton { get; set; }

    /// <summary>Raised once per press when the threshold is reached.</summary>
    public event Action? LongPressed;

    /// <summary>True while a press is being timed.</summary>
    public bool IsPressing => pressedAt >= 0;

    /// <summary>True from the moment a press became long until the next press on the node; a click handler uses it to ignore that release.</summary>
    public bool Fired { get; private set; }

    /// <summary>Seconds the current press has lasted; 0 when there is none.</summary>
    public double HeldFor => pressedAt >= 0 && Scene != null ? Scene.Scheduler.Time - pressedAt : 0;

    /// <summary>Stops timing the current press.</summary>
    public void Cancel() => pressedAt = -1;

    // Presses are watched through the event system rather than handled on the node, so the node's
    // own press, click and drag routing (a row inside a scroll view) stays as it was.
    private EventSystem? events;
    private System.Numerics.Vector2 pressedWhere;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        events = Scene?.Events;
        if (events == null) return;
        events.AnyPointerDown += OnAnyDown;
        events.AnyPointerUp += OnAnyUp;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        Cancel();
        if (events == null) return;
        events.AnyPointerDown -= OnAnyDown;
        events.AnyPointerUp -= OnAnyUp;
        events = null;
    }

    private void OnAnyDown(PointerEventData e)
    {
        if (!AnyButton && e.Button != PointerButton.Left || Scene == null || !IsUnder(e.Hit)) return;
        Fired = false;
        pressedAt = Scene.Scheduler.Time;
        pressedWith = e.Button;
        pressedWhere = e.Position;
    }

    private void OnAnyUp(PointerEventData e)
    {
        if (e.Button == pressedWith) Cancel();
    }

    private bool IsUnder(Node? hit)
    {
        for (var n = hit; n != null; n = n.Parent)
            if (n == Node) return true;
        return false;
    }

    /// <inheritdoc/>
    protected override void Update(float deltaTime)
    {
        if (pressedAt < 0 || Scene == null) return;
        // A press that moved as far as a drag is a drag, not a long press.
        if (System.Numerics.Vector2.Distance(Scene.PointerPosition, pressedWhere) >= EventSystem.DragThreshold)
        {
            Cancel();
            return;
        }
        if (Scene.Scheduler.Time - pressedAt + 1e-9 < Threshold) return;
        pressedAt = -1;
        Fired = true;
        LongPressed?.Invoke();
    }
}
