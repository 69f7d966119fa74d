namespace Lanes.Client.Platform;

/// <summary>
/// A scrolling area: a viewport that clips, a content node (by default a column that grows with its
/// children) that moves inside it with the wheel, by dragging or through scroll bars. Positions
/// follow the usual convention: a vertical position of 1 shows the top of the content, 0 its bottom.
/// </summary>
public class ScrollView : Image
{
    private Scrollbar? verticalBar;
    private Scrollbar? horizontalBar;
    private Vector2? pendingNormalized;
    private Vector2 dragStartContent;
    private Vector2 dragStartPointer;
    private bool dragging;
    private Vector2 lastPosition;

    // Whether the bottom of content taller than the viewport was in view when the position was last set.
    private bool showsEnd;

    /// <summary>Creates a scroll view with a clipping viewport and a content column.</summary>
    public ScrollView(string name = "Scroll View") : base(name)
    {
        Color = Color.Clear;
        Viewport = Add(new Node("Viewport")).Stretch();
        Viewport.ClipChildren = true;
        Content = Viewport.Add(new Node("Content") { CullsChildren = true });
        Content.AnchorMin = new Vector2(0, 1);
        Content.AnchorMax = new Vector2(1, 1);
        Content.Pivot = new Vector2(0, 1);
        Content.SizeDelta = Vector2.Zero;
        Content.AnchoredPosition = Vector2.Zero;
        Content.Layout = new VerticalLayout { ControlChildWidth = true, ControlChildHeight = false, ChildForceExpandWidth = true };
        Content.Fit = ContentFit.Height;

        BeginDrag += OnBeginDrag;
        Drag += OnDrag;
        EndDrag += OnEndDrag;
        Scroll += OnScroll;
        AddBehaviour(new ScrollInertia(this));
    }

    /// <summary>Whether the content keeps gliding after a quick drag is let go.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The share of the glide's speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>The content's speed while it glides, in reference units a second.</summary>
    public Vector2 Velocity { get; internal set; }

    private double lastDragTime = -1;
    private Vector2 lastDragContent;

    /// <summary>The clipping area.</summary>
    public Node Viewport { get; }

    /// <summary>The moving node that holds the rows.</summary>
    public Node Content { get; }

    /// <summary>Whether the content moves up and down.</summary>
    public bool Vertical
    {
        get => vertical;
        set => SetLateSetting(ref vertical, value);
    }

    /// <summary>Whether the content moves sideways.</summary>
    public bool Horizontal
    {
        get => horizontal;
        set => SetLateSetting(ref horizontal, value);
    }

    /// <summary>Reference units moved per notch of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 30;

    /// <summary>When true, the view sets its bars' positions but never their handle sizes.</summary>
    public bool KeepScrollbarHandleSize { get; set => SetLateSetting(ref field, value); }

    /// <summary>Shows a bar only while the content is larger than the view along its axis: a bar with nothing to scroll says nothing.</summary>
    public bool HideIdleScrollbars { get; set => SetLateSetting(ref field, value); } = true;

    private bool vertical = true;
    private bool horizontal;

    // The view sets its content and bars after each layout of it: a setting that step reads lays it out again.
    private void SetLateSetting(ref bool field, bool value)
    {
        if (field == value) return;
        field = value;
        InvalidateLayout();
    }

    /// <summary>Raised with the normalized position whenever the content moves.</summary>
    public event Action<Vector2>? ValueChanged;

    /// <summary>The bar that shows and sets the vertical position, or null.</summary>
    public Scrollbar? VerticalScrollbar
    {
        get => verticalBar;
        set
        {
            if (verticalBar != null) verticalBar.ValueChanged -= OnVerticalBar;
            verticalBar = value;
            if (value != null) value.ValueChanged += OnVerticalBar;
            InvalidateLayout();
        }
    }

    /// <summary>The bar that shows and sets the horizontal position, or null.</summary>
    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalBar;
        set
        {
            if (horizontalBar != null) horizontalBar.ValueChanged -= OnHorizontalBar;
            horizontalBar = value;
            if (value != null) value.ValueChanged += OnHorizontalBar;
            InvalidateLayout();
        }
    }

    /// <summary>
    /// Turns the view into a sideways list: the content is a row that grows to the right with its
    /// children and fills the viewport's height, and the view scrolls horizontally only.
    /// </summary>
    public ScrollView MakeHorizontal(float spacing = 0)
    {
        Vertical = false;
        Horizontal = true;
        Content.AnchorMin = Vector2.Zero;
        Content.AnchorMax = new Vector2(0, 1);
        Content.Pivot = new Vector2(0, 1);
        Content.SizeDelta = Vector2.Zero;
        Content.AnchoredPosition = Vector2.Zero;
        Content.Layout = new HorizontalLayout { Spacing = spacing, ControlChildWidth = false, ControlChildHeight = true, ChildForceExpandHeight = true };
        Content.Fit = ContentFit.Width;
        return this;
    }

    /// <summary>Adds a vertical bar along the right edge and narrows the viewport to leave it room.</summary>
    public Scrollbar AddVerticalScrollbar(float width = 16)
    {
        Viewport.OffsetMax = new Vector2(Viewport.OffsetMax.X - width, Viewport.OffsetMax.Y);
        var bar = AddScrollbar("Scrollbar Vertical", true, new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(width, 0));
        VerticalScrollbar = bar;
        return bar;
    }

    /// <summary>Adds a horizontal bar along the bottom edge and shortens the viewport to leave it room.</summary>
    public Scrollbar AddHorizontalScrollbar(float height = 16)
    {
        Viewport.OffsetMin = new Vector2(Viewport.OffsetMin.X, Viewport.OffsetMin.Y + height);
        var bar = AddScrollbar("Scrollbar Horizontal", false, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, height));
        HorizontalScrollbar = bar;
        return bar;
    }

    private Scrollbar AddScrollbar(string name, bool vertical, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var bar = Add(new Scrollbar(name, vertical));
        bar.AnchorMin = anchorMin;
        bar.AnchorMax = anchorMax;
        bar.Pivot = pivot;
        bar.SizeDelta = size;
        bar.AnchoredPosition = Vector2.Zero;
        return bar;
    }

    /// <summary>How far the content can move along each axis (0 when it fits the viewport).</summary>
    public Vector2 ScrollRange => Vector2.Max(Vector2.Zero, Content.Rect.Size - Viewport.Rect.Size);

    /// <summary>The position as fractions: x 0 = left edge shown, y 1 = top shown.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var range = ScrollRange;
            var p = Content.AnchoredPosition;
            var x = range.X > 0 ? Math.Clamp(-p.X / range.X, 0, 1) : 0;
            var y = range.Y > 0 ? Math.Clamp(1 - p.Y / range.Y, 0, 1) : 1;
            return new Vector2(x, y);
        }
        set
        {
            var v = new Vector2(Math.Clamp(value.X, 0, 1), Math.Clamp(value.Y, 0, 1));
            Velocity = Vector2.Zero;
            // Applied now with the sizes known, and again once the layout has sized new content.
            pendingNormalized = v;
            InvalidateLayout();
            Apply(v);
        }
    }

    /// <summary>The vertical position: 1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    /// <summary>The horizontal position: 0 shows the left edge, 1 the right edge.</summary>
    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y);
    }

    /// <summary>Shows the bottom of the content (the newest row of a log), also once rows added this frame are sized.</summary>
    public void ScrollToEnd() => VerticalNormalizedPosition = 0;

    /// <summary>Shows the top of the content.</summary>
    public void ScrollToTop() => VerticalNormalizedPosition = 1;

    /// <summary>Starts a drag of the content; public so an inner element can pass its drags on.</summary>
    public void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        dragging = true;
        pendingNormalized = null;
        Velocity = Vector2.Zero;
        lastDragTime = Scene?.Scheduler.Time ?? -1;
        lastDragContent = Content.AnchoredPosition;
        dragStartContent = Content.AnchoredPosition;
        // From where the button went down, so the drag threshold does not swallow the first pixels.
        dragStartPointer = Viewport.ScreenToLocal(e.PressPosition);
    }

    /// <summary>Moves the content with the pointer.</summary>
    public void OnDrag(PointerEventData e)
    {
        if (!dragging || e.Button != PointerButton.Left) return;
        var delta = Viewport.ScreenToLocal(e.Position) - dragStartPointer;
        var target = dragStartContent;
        if (Horizontal) target.X += delta.X;
        if (Vertical) target.Y += delta.Y;
        SetContentPosition(target);
        if (Scene is { } scene)
        {
            // The glide speed follows the last moves, measured on the frame clock.
            var dt = scene.Scheduler.Time - lastDragTime;
            if (dt > 1e-6)
            {
                var v = (Content.AnchoredPosition - lastDragContent) / (float)dt;
                Velocity = Vector2.Lerp(Velocity, v, 0.5f);
                lastDragTime = scene.Scheduler.Time;
                lastDragContent = Content.AnchoredPosition;
            }
        }
    }

    /// <summary>Ends a drag of the content.</summary>
    public void OnEndDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        dragging = false;
        // A pointer that rested before letting go leaves nothing to glide.
        if (!Inertia || Scene == null || Scene.Scheduler.Time - lastDragTime > 0.1) Velocity = Vector2.Zero;
    }

    internal bool IsDragging => dragging;

    /// <summary>Moves the content by its glide for one frame.</summary>
    internal void Glide(float deltaTime)
    {
        if (dragging || Velocity == Vector2.Zero || deltaTime <= 0) return;
        Velocity *= MathF.Pow(DecelerationRate, deltaTime);
        if (Velocity.Length() < 10) Velocity = Vector2.Zero;
        var before = Content.AnchoredPosition;
        SetContentPosition(before + Velocity * deltaTime);
        // Stop at the ends instead of pressing against them.
        var moved = Content.AnchoredPosition - before;
        if (Math.Abs(moved.X) < 1e-4f) Velocity = Velocity with { X = 0 };
        if (Math.Abs(moved.Y) < 1e-4f) Velocity = Velocity with { Y = 0 };
    }

    /// <summary>Moves the content by a wheel turn.</summary>
    public void OnScroll(PointerEventData e)
    {
        var d = e.ScrollDelta;
        var p = Content.AnchoredPosition;
        pendingNormalized = null;
        Velocity = Vector2.Zero;
        if (Vertical)
        {
            p.Y -= d.Y * ScrollSensitivity;
            if (Horizontal) p.X += d.X * ScrollSensitivity;
        }
        else if (Horizontal)
        {
            // A plain wheel moves a sideways list.
            p.X += (d.X != 0 ? d.X : d.Y) * ScrollSensitivity;
        }
        SetContentPosition(p);
    }

    private void OnVerticalBar(float value)
    {
        pendingNormalized = null;
        Velocity = Vector2.Zero;
        Apply(new Vector2(NormalizedPosition.X, value));
    }

    private void OnHorizontalBar(float value)
    {
        pendingNormalized = null;
        Velocity = Vector2.Zero;
        Apply(new Vector2(value, NormalizedPosition.Y));
    }

    private void Apply(Vector2 normalized)
    {
        var range = ScrollRange;
        var p = Content.AnchoredPosition;
        if (Horizontal || range.X > 0) p.X = -normalized.X * range.X;
        p.Y = (1 - normalized.Y) * range.Y;
        SetContentPosition(p);
    }

    private void SetContentPosition(Vector2 p)
    {
        var clamped = Clamp(p);
        if (clamped == Content.AnchoredPosition) return;
        Content.AnchoredPosition = clamped;
        showsEnd = ShowsEnd();
        if (Scene is { } s && Content.Scene == s) s.Relayout(Content);
        UpdateBars();
        Notify();
    }

    private bool ShowsEnd()
    {
        var range = ScrollRange.Y;
        return range > 0.5f && Content.AnchoredPosition.Y >= range - 0.5f;
    }

    private Vector2 Clamp(Vector2 p)
    {
        var range = ScrollRange;
        return new Vector2(Math.Clamp(p.X, -range.X, 0), Math.Clamp(p.Y, 0, range.Y));
    }

    private void Notify()
    {
        var n = NormalizedPosition;
        if (n == lastPosition) return;
        lastPosition = n;
        ValueChanged?.Invoke(n);
    }

    /// <inheritdoc/>
    protected internal override void LateLayout()
    {
        if (pendingNormalized is { } pending)
        {
            pendingNormalized = null;
            Apply(pending);
        }
        else if (showsEnd && Vertical && !dragging)
        {
            // A view on the end of its content (a log on its newest entry) stays there when the
            // content or the viewport changes size: a resized window, rows wrapped anew.
            Apply(new Vector2(NormalizedPosition.X, 0));
        }
        else
        {
            // Content that shrank must not leave the view scrolled past its end.
            SetContentPosition(Content.AnchoredPosition);
        }
        showsEnd = ShowsEnd();
        UpdateBars();
    }

    private void UpdateBars()
    {
        var view = Viewport.Rect.Size;
        var content = Content.Rect.Size;
        var n = NormalizedPosition;
        if (verticalBar != null)
        {
            if (!KeepScrollbarHandleSize) verticalBar.Size = content.Y > 0 ? Math.Clamp(view.Y / content.Y, 0, 1) : 1;
            verticalBar.SetValueWithoutNotify(n.Y);
            if (HideIdleScrollbars) verticalBar.SetActive(content.Y > view.Y + 0.5f);
        }
        if (horizontalBar != null)
        {
            if (!KeepScrollbarHandleSize) horizontalBar.Size = content.X > 0 ? Math.Clamp(view.X / content.X, 0, 1) : 1;
            horizontalBar.SetValueWithoutNotify(n.X);
            if (HideIdleScrollbars) horizontalBar.SetActive(content.X > view.X + 0.5f);
        }
    }
}

/// <summary>Lets a scroll view's content glide on after a drag.</summary>
internal sealed class ScrollInertia : Behaviour
{
    private readonly ScrollView view;

    public ScrollInertia(ScrollView view) => this.view = view;

    protected override void Update(float deltaTime) => view.Glide(deltaTime);

    protected override void OnDisable() => view.Velocity = Vector2.Zero;
}

/// <summary>
/// A scroll bar: a track with a handle whose length shows the visible fraction (<see cref="Size"/>) and
/// whose place shows the position (<see cref="Value"/>, 0 at the bottom or left).
/// </summary>
public class Scrollbar : Image
{
    private float value;
    private float size = 0.2f;
    private float dragStartValue;
    private Vector2 dragStartPointer;

    /// <summary>Creates a vertical (bottom to top) or horizontal (left to right) bar.</summary>
    public Scrollbar(string name = "Scrollbar", bool vertical = true) : base(name)
    {
        IsVertical = vertical;
        Color = new Color(0.1f, 0.1f, 0.1f, 0.5f);
        // The handle is 20 units longer than its share of the sliding area, and the area is inset by
        // half of that at each end: a full-size handle fills the bar, a zero-size one stays 20 long.
        SlidingArea = Add(new Node("Sliding Area"));
        if (vertical) SlidingArea.Stretch(0, MinHandleLength / 2, 0, MinHandleLength / 2);
        else SlidingArea.Stretch(MinHandleLength / 2, 0, MinHandleLength / 2, 0);
        Handle = SlidingArea.Add(new Image("Handle") { Color = new Color(0.8f, 0.8f, 0.8f) });
        Handle.SizeDelta = vertical ? new Vector2(0, MinHandleLength) : new Vector2(MinHandleLength, 0);
        Handle.AnchoredPosition = Vector2.Zero;
        PlaceHandle();
        PointerDown += OnPress;
        BeginDrag += OnBeginDrag;
        Drag += OnDrag;
    }

    /// <summary>The length of a handle whose <see cref="Size"/> is 0.</summary>
    public const float MinHandleLength = 20;

    /// <summary>True for a bar that moves up and down.</summary>
    public bool IsVertical { get; }

    /// <summary>The area the handle moves in.</summary>
    public Node SlidingArea { get; }

    /// <summary>The handle. Its own size along the bar (<see cref="MinHandleLength"/> at first) is added to the length that <see cref="Size"/> gives it.</summary>
    public Image Handle { get; }

    /// <summary>A bar that is not interactable ignores the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Raised with the new value when the player moves the handle or the value is set.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>The position, 0 to 1.</summary>
    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(value, 0, 1);
            if (v == this.value) return;
            this.value = v;
            PlaceHandle();
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>The handle's share of the bar, 0 to 1.</summary>
    public float Size
    {
        get => size;
        set
        {
            var v = Math.Clamp(value, 0, 1);
            if (v == size) return;
            size = v;
            PlaceHandle();
        }
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v)
    {
        v = Math.Clamp(v, 0, 1);
        if (v == value) return;
        value = v;
        PlaceHandle();
    }

    private void PlaceHandle()
    {
        var start = (1 - size) * value;
        var end = start + size;
        if (IsVertical)
        {
            Handle.AnchorMin = new Vector2(0, start);
            Handle.AnchorMax = new Vector2(1, end);
        }
        else
        {
            Handle.AnchorMin = new Vector2(start, 0);
            Handle.AnchorMax = new Vector2(end, 1);
        }
        if (Scene is { } s && Handle.Scene == s && SlidingArea.Rect.Width > 0) s.Relayout(Handle);
    }

    private float Along(Vector2 screen)
    {
        var local = SlidingArea.ScreenToLocal(screen);
        var r = SlidingArea.Rect;
        return IsVertical ? local.Y - r.Y : local.X - r.X;
    }

    private float Length => IsVertical ? SlidingArea.Rect.Height : SlidingArea.Rect.Width;

    private void OnPress(PointerEventData e)
    {
        if (!Interactable || e.Button != PointerButton.Left) return;
        for (var n = e.Hit; n != null; n = n.Parent)
            if (n == Handle) return;
        // A press on the track brings the handle's middle under the pointer.
        var free = Length * (1 - size);
        if (free <= 0) return;
        var handleLength = Length * size;
        Value = (Along(e.Position) - handleLength / 2) / free;
    }

    private void OnBeginDrag(PointerEventData e)
    {
        dragStartValue = value;
        dragStartPointer = e.PressPosition;
    }

    private void OnDrag(PointerEventData e)
    {
        if (!Interactable || e.Button != PointerButton.Left) return;
        var free = Length * (1 - size);
        if (free <= 0) return;
        Value = dragStartValue + (Along(e.Position) - Along(dragStartPointer)) / free;
    }
}
