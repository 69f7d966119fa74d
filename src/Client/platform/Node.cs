namespace Lanes.Client.Platform;

/// <summary>
/// One element of the widget tree: a named rectangle placed by anchors, pivot and offsets inside
/// its parent, with children drawn in order after it. Space follows the usual UI convention of the
/// game's screens: x grows right, y grows up, anchors (0, 0) are the parent's lower-left corner.
/// </summary>
public class Node
{
    private readonly List<Node> children = new();
    private readonly List<Behaviour> behaviours = new();
    private Scene? scene;
    private NodeWork? work;
    private bool activeSelf = true;
    private bool wasActiveInHierarchy;

    /// <summary>Creates a node named <paramref name="name"/>.</summary>
    public Node(string name = "Node") => Name = name;

    /// <summary>The node's name, used by tests and diagnostics.</summary>
    public string Name { get; set; }

    /// <summary>The parent, or null for a root or a detached node.</summary>
    public Node? Parent { get; private set; }

    /// <summary>The children in drawing order.</summary>
    public IReadOnlyList<Node> Children => children;

    /// <summary>The behaviours attached to this node, in the order added.</summary>
    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    // The same lists for the frame's walks over the tree, which read them without an interface call per element.
    internal List<Node> ChildList => children;

    internal List<Behaviour> BehaviourList => behaviours;

    /// <summary>
    /// Set by the frame's walk when nothing in this subtree has a per-frame step (no behaviour that
    /// updates, or none shown), so the walks after it pass the subtree by; cleared again, up to the
    /// root, by whatever could give it one (see <see cref="Stir"/>).
    /// </summary>
    internal bool SubtreeQuiet;

    // A behaviour added, a child moved in, a node or surface shown: the walk looks into this subtree again.
    // Above a subtree that is walked, every ancestor is walked too, so clearing stops at the first one.
    internal void Stir()
    {
        for (var n = this; n != null && n.SubtreeQuiet; n = n.Parent) n.SubtreeQuiet = false;
    }

    /// <summary>The scene this node belongs to, or null while detached.</summary>
    public Scene? Scene => scene ??= Parent?.Scene;

    /// <summary>True once destroyed (takes effect at the end of the frame).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True while destruction is queued for the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The timers and tasks started through this node's behaviours; they end with the node.</summary>
    internal NodeWork Work => work ??= new NodeWork(this);

    // ----- Rectangle -----

    /// <summary>Lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetLayoutValue(ref anchorMin, value);
    }

    /// <summary>Upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetLayoutValue(ref anchorMax, value);
    }

    /// <summary>The point of the rectangle that position, rotation and scale refer to, as a fraction of its size.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => SetLayoutValue(ref pivot, value);
    }

    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => SetLayoutValue(ref anchoredPosition, value);
    }

    /// <summary>The size beyond the distance between the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => SetLayoutValue(ref sizeDelta, value);
    }

    /// <summary>Scale about the pivot.</summary>
    public Vector2 Scale { get; set => SetLayoutValue(ref field, value); } = Vector2.One;

    /// <summary>Rotation about the axis facing the viewer, in degrees, counter-clockwise.</summary>
    public float Rotation { get; set => SetLayoutValue(ref field, value); }

    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);

    private void SetLayoutValue<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        InvalidateLayout();
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>The rectangle in the node's own space (the pivot at the origin), as of the last layout.</summary>
    public RectF Rect { get; internal set; }

    /// <summary>Width of <see cref="Rect"/>.</summary>
    public float Width => Rect.Width;

    /// <summary>Height of <see cref="Rect"/>.</summary>
    public float Height => Rect.Height;

    /// <summary>From the node's own space to screen space, as of the last layout.</summary>
    public Matrix3x2 World { get; internal set; } = Matrix3x2.Identity;

    /// <summary>The pivot's position in the parent's space, as of the last layout.</summary>
    public Vector2 LocalPosition { get; internal set; }

    /// <summary>The pivot's position on screen.</summary>
    public Vector2 Position => Vector2.Transform(Vector2.Zero, World);

    /// <summary>Converts a screen point into this node's own space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        return Matrix3x2.Invert(World, out var inv) ? Vector2.Transform(screen, inv) : Vector2.Zero;
    }

    /// <summary>Converts a point of this node's own space to the screen.</summary>
    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, World);

    /// <summary>The four corners on screen: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector2[] WorldCorners()
    {
        var r = Rect;
        return new[]
        {
            LocalToScreen(new Vector2(r.X, r.Y)), LocalToScreen(new Vector2(r.X, r.YMax)),
            LocalToScreen(new Vector2(r.XMax, r.YMax)), LocalToScreen(new Vector2(r.XMax, r.Y)),
        };
    }

    /// <summary>The axis-aligned screen rectangle around the node, as of the last layout.</summary>
    public RectF ScreenBounds()
    {
        var r = Rect;
        var w = World;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), w);
        var b = Vector2.Transform(new Vector2(r.X, r.YMax), w);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), w);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), w);
        return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>True when the screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocal(screen));

    // ----- Layout participation -----

    /// <summary>How this node takes part in its parent's layout group; null for defaults.</summary>
    public LayoutElement? LayoutElement { get; set => Attach(ref field, value); }

    /// <summary>The layout group that arranges this node's children, or null.</summary>
    public LayoutGroup? Layout { get; set => Attach(ref field, value); }

    // Settings tell the node they belong to of each change, so they are told which node that is.
    private void Attach<T>(ref T? field, T? value) where T : LayoutSettings
    {
        if (field == value) return;
        if (field != null) field.Owner = null;
        field = value;
        if (value != null) value.Owner = this;
        InvalidateLayout();
    }

    /// <summary>Sizes the node to its content's preferred size along the axes set.</summary>
    public ContentFit Fit { get; set => SetLayoutValue(ref field, value); }

    /// <summary>Clips children's drawing and pointer hits to this node's rectangle.</summary>
    public bool ClipChildren
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            // Every culling node below sees through this clip.
            InvalidateSubtreeLayout();
        }
    }

    /// <summary>
    /// The children lie inside their own rectangles and are seen only through the clip around this node
    /// (the rows of a scroll view): a child whose rectangle is outside that clip is neither drawn nor
    /// hit, and neither is anything in it, its own drawing surfaces included.
    /// </summary>
    public bool CullsChildren { get; set => SetLayoutValue(ref field, value); }

    // ----- Layout marks -----

    // What the next layout pass has to do with this node. A subtree without a mark, under a parent whose
    // rectangle and transform came out of the pass as they were, is passed by: a long, still list costs
    // nothing per frame. Whatever the layout reads of a node marks it when it changes.

    /// <summary>The node is placed again: something its rectangle, its fit or its group's arrangement reads changed.</summary>
    internal bool LayoutDirty = true;

    /// <summary>Something below the node is to be placed again.</summary>
    internal bool LayoutBelowDirty;

    /// <summary>The whole subtree is placed again, whatever its marks say (added, shown again, clipped anew).</summary>
    internal bool LayoutForced;

    /// <summary>Marks the node for the next layout pass, with the way down to it.</summary>
    internal void InvalidateLayout()
    {
        LayoutDirty = true;
        var n = this;
        // A layout group arranges its children by their sizes, and fits its owner to them: a change in
        // a child changes the parent, and so on up a chain of groups.
        while (n.Parent is { Layout: not null } p)
        {
            p.LayoutDirty = true;
            n = p;
        }
        // Above, only the way down is marked; an ancestor already on a way down has the rest of it marked.
        for (var p = n.Parent; p != null && !p.LayoutBelowDirty; p = p.Parent) p.LayoutBelowDirty = true;
    }

    /// <summary>Marks the whole subtree for the next layout pass.</summary>
    internal void InvalidateSubtreeLayout()
    {
        LayoutForced = true;
        InvalidateLayout();
    }

    /// <summary>Takes the rectangle a parent's layout group gives this node; the pass places it next.</summary>
    internal void SetArrangedRect(Vector2 anchor, Vector2 size, Vector2 position)
    {
        // The arrangement is the parent's own result, not a change to it: only this node is marked.
        if (anchorMin == anchor && anchorMax == anchor && sizeDelta == size && anchoredPosition == position) return;
        anchorMin = anchorMax = anchor;
        sizeDelta = size;
        anchoredPosition = position;
        LayoutDirty = true;
    }

    /// <summary>Takes the size the node's content fits it to, during its own placing.</summary>
    internal void SetFittedSize(Vector2 size)
    {
        if (sizeDelta == size) return;
        sizeDelta = size;
        // The node is being placed already; what changes is its parent's arrangement, at the next pass.
        if (Parent is { Layout: not null } p) p.InvalidateLayout();
    }

    // The children of a culling node that the last layout found inside the clip around it, and the
    // children's version then; drawing and hit tests go over these alone while the children stay as
    // they were (none added, removed, moved, shown or hidden since).
    private List<Node>? seenChildren;
    private int seenVersion;
    private int childrenVersion;

    private void ChildrenChanged() => childrenVersion++;

    /// <summary>The children the last layout found inside the clip around this culling node, or null when that no longer holds.</summary>
    internal List<Node>? SeenChildren => seenChildren != null && seenVersion == childrenVersion ? seenChildren : null;

    /// <summary>Starts a new list of the children inside the clip, for the layout to fill.</summary>
    internal List<Node> BeginSeenChildren()
    {
        seenChildren ??= new List<Node>();
        seenChildren.Clear();
        seenVersion = childrenVersion;
        return seenChildren;
    }

    /// <summary>Forgets the list of children inside the clip (nothing clips this node).</summary>
    internal void ForgetSeenChildren() => seenChildren = null;

    /// <summary>Makes this node a drawing surface with its own sorting order; null when it is not one.</summary>
    public DrawingSurface? Surface
    {
        get => surface;
        set
        {
            surface = value;
            if (value != null) value.Owner = this;
            // A surface taken away or put in switched on shows what a switched-off one hid.
            if (value is not { Enabled: false })
            {
                Stir();
                InvalidateSubtreeLayout();
            }
        }
    }

    private DrawingSurface? surface;

    /// <summary>
    /// Called during the layout pass once this node and its whole subtree are placed. Widgets that
    /// depend on their content's final size (a scroll view clamping its content) adjust here.
    /// </summary>
    protected internal virtual void LateLayout()
    {
    }

    /// <summary>The preferred size of this node's content: its graphic's own, or its layout group's.</summary>
    public virtual Vector2 PreferredContentSize(ITextMeasurer measurer)
    {
        if (Layout != null) return Layout.PreferredSize(this, measurer);
        return new Vector2(-1, -1);
    }

    // ----- Activity -----

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this node and all its parents are active and it is not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.Parent)
                if (!n.activeSelf || n.IsDestroyed) return false;
            return true;
        }
    }

    /// <summary>Shows or hides the node. A hidden node keeps its state and children.</summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        Parent?.ChildrenChanged();
        // Hidden, the subtree was not laid out: shown again, all of it is.
        if (active) InvalidateSubtreeLayout();
        else InvalidateLayout();
        if (active) Stir();
        PropagateActivity();
    }

    internal void PropagateActivity()
    {
        var wasActive = wasActiveInHierarchy;
        PropagateActivityDown();
        // One notice for the whole subtree: the event system forgets focus, hover and presses below it.
        if (wasActive && !wasActiveInHierarchy) Scene?.Events.NodeDeactivated(this);
    }

    private void PropagateActivityDown()
    {
        var now = ActiveInHierarchy && Scene != null;
        if (now != wasActiveInHierarchy)
        {
            wasActiveInHierarchy = now;
            if (behaviours.Count > 0)
            {
                foreach (var b in behaviours.ToArray())
                {
                    try
                    {
                        if (now) b.RaiseEnable();
                        else b.RaiseDisable();
                    }
                    catch (Exception e)
                    {
                        // One failing behaviour must not stop the rest of the tree from being shown or hidden.
                        Scene?.Scheduler.Log.Error($"{b.GetType().Name} on {Name} failed when {(now ? "shown" : "hidden")}: {e}");
                    }
                }
            }
        }
        else if (!now && !activeSelf)
        {
            // Already inactive below a hidden node: nothing under it changes either.
            return;
        }
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c.PropagateActivityDown();
        }
    }

    // ----- Hierarchy -----

    /// <summary>Adds <paramref name="child"/> as the last child, moving it from any former parent.</summary>
    public T Add<T>(T child) where T : Node
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Moves this node under <paramref name="parent"/> (last among its children), or detaches it.</summary>
    public void SetParent(Node? parent, int index = -1)
    {
        if (parent == this) throw new InvalidOperationException("A node cannot be its own parent.");
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A node cannot move under its own child.");
        if (parent is { IsDestroyed: true }) throw new InvalidOperationException("Cannot move a node under a destroyed node.");
        var oldScene = Scene;
        var wasActive = wasActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent?.ChildrenChanged();
        Parent?.InvalidateLayout();
        Parent = parent;
        if (parent != null)
        {
            parent.ChildrenChanged();
            parent.Stir();
            if (index < 0 || index > parent.children.Count) parent.children.Add(this);
            else parent.children.Insert(index, this);
        }
        // Somewhere new, the subtree is placed anew, whatever was marked in it before.
        InvalidateSubtreeLayout();
        SetScene(parent?.Scene);
        PropagateActivityDown();
        // Leaving the scene (or going inactive) clears focus, hover and presses in the scene it left.
        if (wasActive && !wasActiveInHierarchy) oldScene?.Events.NodeDeactivated(this);
    }

    internal void SetScene(Scene? s)
    {
        scene = s;
        foreach (var c in children) c.SetScene(s);
    }

    /// <summary>This node's place among its siblings.</summary>
    public int SiblingIndex => Parent?.children.IndexOf(this) ?? 0;

    /// <summary>Moves this node to place <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        var list = Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Parent.ChildrenChanged();
        Parent.InvalidateLayout();
    }

    /// <summary>Moves this node last among its siblings, so that it draws on top.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves this node first among its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The first descendant (depth first) named <paramref name="name"/>, or null. For tests and builders.</summary>
    public Node? Find(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var f = c.Find(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>All descendants, depth first, in drawing order.</summary>
    public IEnumerable<Node> Descendants()
    {
        foreach (var c in children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    /// <summary>The nearest ancestor (or this node) that is a drawing surface.</summary>
    public Node? NearestSurface()
    {
        for (var n = this; n != null; n = n.Parent)
            if (n.Surface != null) return n;
        return null;
    }

    /// <summary>The ancestor <paramref name="levels"/> levels up, stopping at the top.</summary>
    public Node Ancestor(int levels)
    {
        var n = this;
        for (var i = 0; i < levels && n.Parent != null; i++) n = n.Parent;
        return n;
    }

    // ----- Behaviours -----

    /// <summary>Attaches a behaviour; it starts before its first update.</summary>
    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        behaviour.Attach(this);
        behaviours.Add(behaviour);
        Stir();
        if (ActiveInHierarchy && Scene != null)
        {
            wasActiveInHierarchy = true;
            behaviour.RaiseEnable();
        }
        return behaviour;
    }

    /// <summary>The first attached behaviour of type <typeparamref name="T"/>, or null.</summary>
    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in behaviours)
            if (b is T t) return t;
        return null;
    }

    /// <summary>The first behaviour of type <typeparamref name="T"/> on this node or an ancestor.</summary>
    public T? GetBehaviourInParents<T>() where T : class
    {
        for (var n = this; n != null; n = n.Parent)
        {
            var b = n.GetBehaviour<T>();
            if (b != null) return b;
        }
        return null;
    }

    // ----- Pointer events -----

    /// <summary>Whether pointer hits can land on this node. Only nodes that draw something take hits by default.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>False lets the pointer pass through this node and everything below it (a dragged card, a fading panel).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>A click: press and release over the same node without a drag.</summary>
    public event Action<PointerEventData>? PointerClick;
    /// <summary>A button went down over the node.</summary>
    public event Action<PointerEventData>? PointerDown;
    /// <summary>The button pressed over the node went up.</summary>
    public event Action<PointerEventData>? PointerUp;
    /// <summary>The pointer came over the node or one of its children.</summary>
    public event Action<PointerEventData>? PointerEnter;
    /// <summary>The pointer left the node and its children.</summary>
    public event Action<PointerEventData>? PointerExit;
    /// <summary>A drag began on the node.</summary>
    public event Action<PointerEventData>? BeginDrag;
    /// <summary>The pointer moved during a drag that began on the node.</summary>
    public event Action<PointerEventData>? Drag;
    /// <summary>A drag that began on the node ended.</summary>
    public event Action<PointerEventData>? EndDrag;
    /// <summary>A drag ended over the node.</summary>
    public event Action<PointerEventData>? Drop;
    /// <summary>The wheel turned over the node.</summary>
    public event Action<PointerEventData>? Scroll;
    /// <summary>A key went down while the node held the keyboard focus.</summary>
    public event Action<KeyEventData>? KeyDown;
    /// <summary>A character was typed while the node held the keyboard focus.</summary>
    public event Action<char>? TextInput;
    /// <summary>The node lost the keyboard focus.</summary>
    public event Action? FocusLost;

    internal bool Handles(PointerEventKind kind) => kind switch
    {
        PointerEventKind.Click => PointerClick != null,
        PointerEventKind.Down => PointerDown != null,
        PointerEventKind.Up => PointerUp != null,
        PointerEventKind.Enter => PointerEnter != null,
        PointerEventKind.Exit => PointerExit != null,
        PointerEventKind.BeginDrag => BeginDrag != null,
        PointerEventKind.Drag => Drag != null,
        PointerEventKind.EndDrag => EndDrag != null,
        PointerEventKind.Drop => Drop != null,
        PointerEventKind.Scroll => Scroll != null,
        _ => false,
    };

    internal void Raise(PointerEventKind kind, PointerEventData e)
    {
        var handler = kind switch
        {
            PointerEventKind.Click => PointerClick,
            PointerEventKind.Down => PointerDown,
            PointerEventKind.Up => PointerUp,
            PointerEventKind.Enter => PointerEnter,
            PointerEventKind.Exit => PointerExit,
            PointerEventKind.BeginDrag => BeginDrag,
            PointerEventKind.Drag => Drag,
            PointerEventKind.EndDrag => EndDrag,
            PointerEventKind.Drop => Drop,
            PointerEventKind.Scroll => Scroll,
            _ => null,
        };
        handler?.Invoke(e);
    }

    internal void RaiseKey(KeyEventData e) => KeyDown?.Invoke(e);
    internal void RaiseText(char c) => TextInput?.Invoke(c);
    internal void RaiseFocusLost() => FocusLost?.Invoke();

    /// <summary>Queues the node for destruction at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || IsDestroyPending) return;
        if (Scene is { } s) s.QueueDestroy(this);
        else DestroyNow();
    }

    /// <summary>Destroys every child at the end of the frame.</summary>
    public void DestroyChildren()
    {
        foreach (var c in children.ToArray()) c.Destroy();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        var s = Scene;
        DestroyTree(s);
        s?.Events.NodeDeactivated(this);
        Parent?.children.Remove(this);
        Parent?.ChildrenChanged();
        Parent?.InvalidateLayout();
        Parent = null;
    }

    private void DestroyTree(Scene? s)
    {
        for (var i = children.Count - 1; i >= 0; i--) children[i].DestroyTree(s);
        foreach (var b in behaviours.ToArray())
        {
            try
            {
                if (wasActiveInHierarchy) b.RaiseDisable();
                b.RaiseDestroy();
            }
            catch (Exception e)
            {
                // A failing clean-up must not leave the rest of the subtree alive.
                s?.Scheduler.Log.Error($"{b.GetType().Name} on {Name} failed while destroyed: {e}");
            }
        }
        // After the behaviours' own clean-up, so that nothing they scheduled on the way out survives either.
        work?.Cancel();
        wasActiveInHierarchy = false;
        IsDestroyed = true;
        scene = null;
    }

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name} '{Name}'";
}

/// <summary>A node's own drawing surface: drawn by its sorting order when it overrides its parent's.</summary>
public sealed class DrawingSurface
{
    /// <summary>The order among overriding surfaces; higher draws later (on top) and takes hits first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>When true the surface is drawn by its own sorting order instead of with its parent.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>
    /// A disabled surface draws nothing and takes no hits, while its nodes keep their state; they are not
    /// laid out or updated meanwhile, and are laid out again the moment the surface is switched back on.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (value) Owner?.Stir();
            // Switched off, its nodes were not laid out: switched on, all of them are.
            if (value) Owner?.InvalidateSubtreeLayout();
            if (value && Owner is { Parent: not null, Scene: { } scene } owner && owner.ActiveInHierarchy) scene.Relayout(owner);
        }
    }

    private bool enabled = true;

    /// <summary>The node whose surface this is.</summary>
    internal Node? Owner { get; set; }
}

/// <summary>Along which axes a node takes its content's preferred size.</summary>
[Flags]
public enum ContentFit
{
    None = 0,
    Width = 1,
    Height = 2,
    Both = 3,
}

/// <summary>Placement helpers that keep the node's own type, for builders.</summary>
public static class NodePlacement
{
    /// <summary>Stretches the node over the whole parent, inset by the given margins.</summary>
    public static T Stretch<T>(this T n, float left = 0, float bottom = 0, float right = 0, float top = 0) where T : Node
    {
        n.AnchorMin = Vector2.Zero;
        n.AnchorMax = Vector2.One;
        n.OffsetMin = new Vector2(left, bottom);
        n.OffsetMax = new Vector2(-right, -top);
        return n;
    }

    /// <summary>Places the node at one anchor point of its parent with a fixed size.</summary>
    public static T Place<T>(this T n, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) where T : Node
    {
        n.AnchorMin = anchor;
        n.AnchorMax = anchor;
        n.Pivot = pivot;
        n.AnchoredPosition = position;
        n.SizeDelta = size;
        return n;
    }

    /// <summary>Places the node with its centre offset by (x, y) from the parent's centre.</summary>
    public static T Centered<T>(this T n, float x, float y, float width, float height) where T : Node =>
        n.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(width, height));
}
