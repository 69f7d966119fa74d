using System.Globalization;
using System.Numerics;
using Lanes.Client.Match;
using Lanes.Client.Platform;

namespace Lanes.Client.Presentation;

/// <summary>Hides its element a while after each time it is shown.</summary>
public sealed class autohide : Behaviour
{
    /// <summary>Seconds the element stays up after each activation.</summary>
    public float delaytime = 2.5f;

    public float delayremaining;

    protected override void Awake() => delayremaining = delaytime;

    protected override void OnEnable() => delayremaining = delaytime;

    protected override void Update(float deltaTime)
    {
        delayremaining -= deltaTime;
        if (delayremaining <= 0) Node.SetActive(false);
    }
}

/// <summary>Shows the application's version in its element's text.</summary>
public sealed class autoversion : Behaviour
{
    protected override void Start()
    {
        var field = Node as TextField ?? Node.Descendants().OfType<TextField>().FirstOrDefault();
        if (field == null) return;
        field.Text = "Version: " + (Scene?.Get<IAppControl>()?.VersionText ?? "");
    }
}

/// <summary>A panel that goes away when clicked, with the operations its own controls bind to.</summary>
public sealed class closeonclick : Behaviour
{
    protected override void Awake()
    {
        Node.RaycastTarget = true;
        Node.PointerClick += _ => deactivate();
    }

    /// <summary>Destroys the element's parent.</summary>
    public void clicked() => (Node.Parent ?? Node).Destroy();

    /// <summary>Destroys the element.</summary>
    public void killthis() => Node.Destroy();

    public void deactivate() => Node.SetActive(false);

    public void close() => Node.SetActive(false);
}

/// <summary>Grows its element a little under the pointer and shows a board view's text.</summary>
public sealed class enlarge : Behaviour
{
    public cardinplay? cardinplay;
    public Node? textfield;

    protected override void Awake()
    {
        Node.PointerEnter += _ => enter();
        Node.PointerExit += _ => leave();
    }

    public void enter()
    {
        Node.Scale = new Vector2(1.05f, 1.05f);
        var surface = Node.Surface ??= new DrawingSurface();
        surface.SortingOrder = 5;
        surface.OverrideSorting = false;
        if (cardinplay != null) textfield?.SetActive(true);
    }

    public void leave()
    {
        Node.Scale = Vector2.One;
        var surface = Node.Surface ??= new DrawingSurface();
        surface.SortingOrder = 1;
        surface.OverrideSorting = false;
    }
}

/// <summary>Keeps one drawing surface shown exactly while another is.</summary>
public sealed class hidecanvas : Behaviour
{
    public DrawingSurface? parentcanvas;
    public DrawingSurface? ourcanvas;

    protected override void Update(float deltaTime)
    {
        if (parentcanvas != null && ourcanvas != null) ourcanvas.Enabled = parentcanvas.Enabled;
    }
}

/// <summary>Opens the address of the link clicked in a rich text in the browser.</summary>
public sealed class link : Behaviour
{
    public TextField? linktextfield;

    protected override void Awake()
    {
        Node.RaycastTarget = true;
        Node.PointerClick += _ => click();
    }

    public void click()
    {
        if (linktextfield == null || Scene is not { } scene) return;
        var id = linktextfield.FindLink(scene.PointerPosition);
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
public sealed class scroller : Behaviour
{
    public void scroll(PointerEventData e)
    {
        var log = Scene?.Get<ILog>() ?? Scene?.Scheduler.Log;
        log?.Info(string.Create(CultureInfo.InvariantCulture, $"scroll at {e.Position.X:0},{e.Position.Y:0} by {e.ScrollDelta.X:0.##},{e.ScrollDelta.Y:0.##}"));
    }
}

/// <summary>Gives its scroll bar a handle of size 0 when asked.</summary>
public sealed class FIX_Scrollbar : Behaviour
{
    public void setFixedHandleSize()
    {
        if (Node is Scrollbar bar) bar.Size = 0;
    }
}

/// <summary>A scroll view that never resizes its bars' handles: they keep the size they were given.</summary>
public class ScrollRect_fix : ScrollView
{
    public float verticalScrollbarHandlerSize;
    public float horizontalScrollbarHandlerSize;

    public ScrollRect_fix(string name = "Scroll View") : base(name)
    {
        // Drags and wheel turns move the bars too; they must not resize the handles either.
        KeepScrollbarHandleSize = true;
    }

    protected internal override void LateLayout()
    {
        if (VerticalScrollbar is { } v) verticalScrollbarHandlerSize = v.Size;
        if (HorizontalScrollbar is { } h) horizontalScrollbarHandlerSize = h.Size;
        base.LateLayout();
        if (VerticalScrollbar is { } v2) v2.Size = verticalScrollbarHandlerSize;
        if (HorizontalScrollbar is { } h2) h2.Size = horizontalScrollbarHandlerSize;
    }
}
