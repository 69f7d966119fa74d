namespace Lanes.Client.Platform;

/// <summary>
/// Tells when the left button has been held on a node for <see cref="Threshold"/> seconds without
/// a drag, timed with the scheduler's frame time. Card views use it to open the card zoom.
/// </summary>
public sealed class LongPress : Behaviour
{
    private double pressedAt = -1;

    /// <summary>A long press of <paramref name="threshold"/> seconds.</summary>
    public LongPress(double threshold = 0.5) => Threshold = threshold;

    /// <summary>Seconds the button must be held.</summary>
    public double Threshold { get; set; }

    /// <summary>Raised once per press when the threshold is reached.</summary>
    public event Action? LongPressed;

    /// <summary>True while a press is being timed.</summary>
    public bool IsPressing => pressedAt >= 0;

    /// <summary>True from the moment a press became long until the next press; a click handler can use it to ignore that release.</summary>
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
        if (e.Button != PointerButton.Left || Scene == null || !IsUnder(e.Hit)) return;
        Fired = false;
        pressedAt = Scene.Scheduler.Time;
        pressedWhere = e.Position;
    }

    private void OnAnyUp(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) Cancel();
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
