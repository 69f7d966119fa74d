namespace Lanes.Client.Platform;

/// <summary>
/// Shows a tooltip while the pointer rests on its node. The text goes into the field "BodyText";
/// a trigger that is switched off, or has no text, shows nothing.
/// </summary>
public sealed class TooltipTrigger : Behaviour
{
    /// <summary>The name under which the body text is set with <see cref="SetText"/>.</summary>
    public const string BodyTextField = "BodyText";

    /// <summary>The name under which the title is set with <see cref="SetText"/>.</summary>
    public const string TitleTextField = "TitleText";

    private bool enabled = true;

    /// <summary>The tooltip's text (rich text).</summary>
    public string BodyText { get; set; } = "";

    /// <summary>An optional bold first line.</summary>
    public string TitleText { get; set; } = "";

    /// <summary>Whether the trigger shows its tooltip; switching it off hides a shown tooltip.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            if (!value) Manager?.Forget(this);
        }
    }

    /// <summary>True when the trigger would show something.</summary>
    public bool HasText => BodyText.Length > 0 || TitleText.Length > 0;

    private TooltipManager? Manager => Scene?.Get<TooltipManager>();

    /// <summary>Sets one of the tooltip's texts by its field name ("BodyText" or "TitleText").</summary>
    public void SetText(string field, string text)
    {
        switch (field)
        {
            case BodyTextField:
                BodyText = text ?? "";
                break;
            case TitleTextField:
                TitleText = text ?? "";
                break;
            default:
                Scene?.Scheduler.Log.Warning($"tooltip has no text field named {field}");
                break;
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        Node.PointerEnter += _ => Manager?.PointerEntered(this);
        Node.PointerExit += _ => Manager?.PointerLeft(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Manager?.Forget(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => Manager?.Forget(this);
}

/// <summary>
/// Shows the tooltips of the whole client in one container that draws above the screens. A tooltip
/// appears after <see cref="ShowDelay"/> seconds on its trigger and goes when the pointer leaves;
/// with <see cref="TouchSupport"/> a press on a trigger shows it at once. Attach it to an empty node:
/// that node becomes the container, registers the manager with the scene and never takes pointer hits.
/// </summary>
public sealed class TooltipManager : Behaviour
{
    private TooltipTrigger? pending;
    private double pendingSince;
    private string shownBody = "";
    private string shownTitle = "";
    private EventSystem? events;

    /// <summary>Seconds the pointer must rest on a trigger before its tooltip shows.</summary>
    public double ShowDelay { get; set; } = 0.5;

    /// <summary>When on, a press on a trigger shows its tooltip at once and a press elsewhere hides it.</summary>
    public bool TouchSupport { get; set; }

    /// <summary>The widest a tooltip grows before its text wraps.</summary>
    public float MaxWidth { get; set; } = 320;

    /// <summary>Space between the pointer and the tooltip.</summary>
    public Vector2 PointerOffset { get; set; } = new(16, -16);

    /// <summary>The drawing order of the container: above every screen.</summary>
    public int SortingOrder { get; set; } = 32000;

    /// <summary>The node that holds the tooltips (the manager's own node).</summary>
    public Node Container => Node;

    /// <summary>The tooltip's panel.</summary>
    public Image Panel { get; private set; } = null!;

    /// <summary>The tooltip's text.</summary>
    public TextField Body { get; private set; } = null!;

    /// <summary>The trigger whose tooltip is showing, or null.</summary>
    public TooltipTrigger? Shown { get; private set; }

    /// <summary>True while a tooltip shows.</summary>
    public bool IsShowing => Shown != null;

    /// <summary>Moves the container to the top of <paramref name="screen"/> (its last child), so tooltips follow the shown screen.</summary>
    public void DrawOn(Node screen)
    {
        Node.SetParent(screen);
        Node.SetAsLastSibling();
        Node.Stretch();
    }

    /// <summary>Moves the container to the top level of the scene, so no tooltip stays attached to a hidden screen.</summary>
    public void MoveToTopLevel()
    {
        var root = Scene?.Root ?? Node.Parent;
        if (root == null) return;
        while (root.Parent != null) root = root.Parent;
        DrawOn(root);
    }

    /// <summary>Hides the tooltip and forgets a pending one.</summary>
    public void Hide()
    {
        pending = null;
        Shown = null;
        if (Panel != null) Panel.SetActive(false);
    }

    /// <summary>Shows <paramref name="trigger"/>'s tooltip now, at the pointer.</summary>
    public void Show(TooltipTrigger trigger)
    {
        if (!trigger.Enabled || !trigger.HasText || !trigger.IsActive)
        {
            Forget(trigger);
            return;
        }
        pending = null;
        Shown = trigger;
        Panel.SetActive(true);
        Node.SetAsLastSibling();
        Fill(trigger);
        FollowPointer();
    }

    internal void PointerEntered(TooltipTrigger trigger)
    {
        if (!trigger.Enabled || !trigger.HasText) return;
        if (Shown == trigger) return;
        if (ShowDelay <= 0)
        {
            Show(trigger);
            return;
        }
        pending = trigger;
        pendingSince = Scene?.Scheduler.Time ?? 0;
    }

    internal void PointerLeft(TooltipTrigger trigger) => Forget(trigger);

    internal void Forget(TooltipTrigger trigger)
    {
        if (pending == trigger) pending = null;
        if (Shown == trigger) Hide();
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        Node.Surface ??= new DrawingSurface { OverrideSorting = true, SortingOrder = SortingOrder };
        // A tooltip under the pointer must not take the hover from its own trigger.
        Node.BlocksRaycasts = false;
        Node.Stretch();
        Panel = Node.Add(new Image("Tooltip") { Color = new Color(0.08f, 0.08f, 0.1f, 0.92f), RaycastTarget = false });
        Panel.AnchorMin = Vector2.Zero;
        Panel.AnchorMax = Vector2.Zero;
        Panel.Pivot = new Vector2(0, 1);
        Body = Panel.Add(new TextField("Tooltip Text") { FontSize = 16, Color = Color.White, Wrap = true });
        Body.AnchorMin = Vector2.Zero;
        Body.AnchorMax = Vector2.One;
        Panel.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (Scene == null) return;
        Node.Surface!.SortingOrder = SortingOrder;
        Scene.Set(this);
        events = Scene.Events;
        events.AnyPointerDown += OnAnyDown;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        Hide();
        if (events != null) events.AnyPointerDown -= OnAnyDown;
        events = null;
    }

    private void OnAnyDown(PointerEventData e)
    {
        if (!TouchSupport) return;
        var trigger = e.Hit?.GetBehaviourInParents<TooltipTrigger>();
        if (trigger != null && trigger.Enabled && trigger.HasText) Show(trigger);
        else Hide();
    }

    /// <inheritdoc/>
    protected override void Update(float deltaTime)
    {
        if (Scene == null) return;
        if (pending != null && Scene.Scheduler.Time - pendingSince + 1e-9 >= ShowDelay)
        {
            var p = pending;
            pending = null;
            if (p.IsActive && Scene.Events.IsPointerOver(p.Node)) Show(p);
        }
        if (Shown is { } s)
        {
            if (!s.Enabled || !s.HasText || !s.IsActive)
            {
                Hide();
                return;
            }
            if (s.BodyText != shownBody || s.TitleText != shownTitle) Fill(s);
            FollowPointer();
        }
    }

    private void Fill(TooltipTrigger trigger)
    {
        shownBody = trigger.BodyText;
        shownTitle = trigger.TitleText;
        Body.Text = shownTitle.Length > 0 ? $"<b>{shownTitle}</b>\n{shownBody}" : shownBody;
        var measurer = Scene?.Measurer;
        if (measurer == null) return;
        const float pad = 8;
        var spans = RichText.Parse(Body.Text);
        var natural = TextLayout.Layout(spans, Body.FontSize, 0, HAlign.Left, 0, Body.Color, measurer);
        var width = Math.Min(natural.Width, MaxWidth);
        var height = TextLayout.Layout(spans, Body.FontSize, width, HAlign.Left, 0, Body.Color, measurer).Height;
        Panel.SizeDelta = new Vector2(width + 2 * pad, height + 2 * pad);
        Body.OffsetMin = new Vector2(pad, pad);
        Body.OffsetMax = new Vector2(-pad, -pad);
    }

    private void FollowPointer()
    {
        if (Scene == null) return;
        var area = Node.Rect;
        var local = Node.ScreenToLocal(Scene.PointerPosition) - area.Min;
        var size = Panel.SizeDelta;
        var x = local.X + PointerOffset.X;
        var top = local.Y + PointerOffset.Y;
        // Keep the tooltip on the screen: flip to the pointer's other side when it would leave it.
        if (x + size.X > area.Width) x = local.X - PointerOffset.X - size.X;
        if (top - size.Y < 0) top = local.Y - PointerOffset.Y + size.Y;
        x = Math.Clamp(x, 0, Math.Max(0, area.Width - size.X));
        top = Math.Clamp(top, Math.Min(size.Y, area.Height), area.Height);
        Panel.AnchoredPosition = new Vector2(x, top);
    }
}
