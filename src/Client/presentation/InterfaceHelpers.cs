namespace Lanes.Client.Presentation;

/// <summary>Hides its element a while after each time it is shown.</summary>
public sealed class AutoHide : Behaviour
{
    /// <summary>Seconds the element stays up after each activation.</summary>
    public float DelayTime = 2.5f;

    public float DelayRemaining;

    protected override void Awake() => DelayRemaining = DelayTime;

    protected override void OnEnable() => DelayRemaining = DelayTime;

    protected override void Update(float deltaTime)
    {
        DelayRemaining -= deltaTime;
        if (DelayRemaining <= 0) Node.SetActive(false);
    }
}

/// <summary>Shows the application's version in its element's text.</summary>
public sealed class AutoVersion : Behaviour
{
    protected override void Start()
    {
        var field = Node as TextField ?? Node.Descendants().OfType<TextField>().FirstOrDefault();
        if (field == null) return;
        field.Text = "Version: " + (Scene?.Get<IAppControl>()?.VersionText ?? "");
    }
}

/// <summary>A panel that goes away when clicked, with the operations its own controls bind to.</summary>
public sealed class CloseOnClick : Behaviour
{
    protected override void Awake()
    {
        Node.RaycastTarget = true;
        Node.PointerClick += _ => Deactivate();
    }

    /// <summary>Destroys the element's parent.</summary>
    public void DestroyParent() => (Node.Parent ?? Node).Destroy();

    /// <summary>Destroys the element.</summary>
    public void DestroySelf() => Node.Destroy();

    public void Deactivate() => Node.SetActive(false);

    public void Close() => Node.SetActive(false);
}

/// <summary>Grows its element a little under the pointer and shows a board view's text.</summary>
public sealed class Enlarge : Behaviour
{
    /// <summary>The board view the element shows; only then does <see cref="TextNode"/> come up under the pointer.</summary>
    public Behaviour? CardOnBoard;

    public Node? TextNode;

    protected override void Awake()
    {
        Node.PointerEnter += _ => Enter();
        Node.PointerExit += _ => Leave();
    }

    public void Enter()
    {
        Node.Scale = new Vector2(1.05f, 1.05f);
        var surface = Node.Surface ??= new DrawingSurface();
        surface.SortingOrder = 5;
        surface.OverrideSorting = false;
        if (CardOnBoard != null) TextNode?.SetActive(true);
    }

    public void Leave()
    {
        Node.Scale = Vector2.One;
        var surface = Node.Surface ??= new DrawingSurface();
        surface.SortingOrder = 1;
        surface.OverrideSorting = false;
    }
}

/// <summary>Keeps one drawing surface shown exactly while another is.</summary>
public sealed class HideCanvas : Behaviour
{
    public DrawingSurface? ParentCanvas;
    public DrawingSurface? OurCanvas;

    protected override void Update(float deltaTime)
    {
        if (ParentCanvas != null && OurCanvas != null) OurCanvas.Enabled = ParentCanvas.Enabled;
    }
}

/// <summary>Opens the address of the link clicked in a rich text in the browser.</summary>
public sealed class Link : Behaviour
{
    public TextField? LinkTextField;

    protected override void Awake()
    {
        Node.RaycastTarget = true;
        Node.PointerClick += _ => Click();
    }

    public void Click()
    {
        if (LinkTextField == null || Scene is not { } scene) return;
        var id = LinkTextField.FindLink(scene.PointerPosition);
        if (string.IsNullOrEmpty(id)) return;
        // Only web addresses open; the platform refuses every other scheme.
        if (scene.Get<IAppControl>()?.OpenUrl(id) != true) (scene.Get<ILog>() ?? scene.Scheduler.Log).Warning("Link not opened: " + id);
    }
}

/// <summary>Hands drags and wheel turns on an inner element to the outer scroll view.</summary>
public sealed class FixScrollRect : Behaviour
{
    public ScrollView? MainScroll;

    protected override void Awake()
    {
        Node.BeginDrag += e => MainScroll?.OnBeginDrag(e);
        Node.Drag += e => MainScroll?.OnDrag(e);
        Node.EndDrag += e => MainScroll?.OnEndDrag(e);
        Node.Scroll += e => MainScroll?.OnScroll(e);
    }
}

/// <summary>Writes the scroll events bound to it to the log.</summary>
public sealed class ScrollLogger : Behaviour
{
    public void Scroll(PointerEventData e)
    {
        var log = Scene?.Get<ILog>() ?? Scene?.Scheduler.Log;
        log?.Info(string.Create(CultureInfo.InvariantCulture, $"scroll at {e.Position.X:0},{e.Position.Y:0} by {e.ScrollDelta.X:0.##},{e.ScrollDelta.Y:0.##}"));
    }
}

/// <summary>Gives its scroll bar a handle of size 0 when asked.</summary>
public sealed class FixedScrollbarHandle : Behaviour
{
    public void SetFixedHandleSize()
    {
        if (Node is Scrollbar bar) bar.Size = 0;
    }
}

/// <summary>A scroll view that never resizes its bars' handles: they keep the size they were given.</summary>
public class FixedHandleScrollView : ScrollView
{
    public float VerticalScrollbarHandleSize;
    public float HorizontalScrollbarHandleSize;

    public FixedHandleScrollView(string name = "Scroll View") : base(name)
    {
        // Drags and wheel turns move the bars too; they must not resize the handles either.
        KeepScrollbarHandleSize = true;
    }

    protected internal override void LateLayout()
    {
        if (VerticalScrollbar is { } v) VerticalScrollbarHandleSize = v.Size;
        if (HorizontalScrollbar is { } h) HorizontalScrollbarHandleSize = h.Size;
        base.LateLayout();
        if (VerticalScrollbar is { } v2) v2.Size = VerticalScrollbarHandleSize;
        if (HorizontalScrollbar is { } h2) h2.Size = HorizontalScrollbarHandleSize;
    }
}
