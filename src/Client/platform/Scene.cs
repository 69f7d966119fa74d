namespace Lanes.Client.Platform;

/// <summary>One drawing step for the backend. Rectangles are in the node's own space and go through <see cref="World"/> to the screen (y up).</summary>
public readonly record struct DrawCommand(
    DrawKind Kind,
    Matrix3x2 World,
    RectF Rect,
    Sprite? Sprite,
    Color Color,
    float FillAmount,
    TextRun? Run,
    float FontSize,
    RectF Clip);

/// <summary>What a draw command does.</summary>
public enum DrawKind
{
    /// <summary>Fill <see cref="DrawCommand.Rect"/> with the sprite (or plain colour), tinted.</summary>
    Quad,

    /// <summary>Draw one text run; its X/Y are from the rectangle's upper-left corner, y down.</summary>
    Text,

    /// <summary>Restrict drawing to <see cref="DrawCommand.Clip"/> (screen space, y up) until the matching pop.</summary>
    PushClip,

    /// <summary>End the innermost clip.</summary>
    PopClip,
}

/// <summary>
/// The widget tree of one window: the root, the frame's order of work (waiting work, behaviours,
/// layout, end-of-frame destruction), the drawing order and hit testing, and the shared objects that
/// screens find through it.
/// </summary>
public sealed class Scene
{
    private readonly List<Node> destroyQueue = new();
    private readonly Dictionary<Type, object> services = new();

    /// <summary>Creates a scene sized to <paramref name="screenSize"/>, scaled from <paramref name="referenceResolution"/>.</summary>
    public Scene(Scheduler scheduler, ITextMeasurer measurer, Vector2 screenSize, Vector2? referenceResolution = null)
    {
        Scheduler = scheduler;
        Measurer = measurer;
        ReferenceResolution = referenceResolution ?? new Vector2(1280, 720);
        Root = new Node("Root") { Surface = new DrawingSurface(), Pivot = Vector2.Zero };
        Root.SetScene(this);
        Events = new EventSystem(this);
        Resize(screenSize);
    }

    /// <summary>The top of the tree; its rectangle covers the window in reference units.</summary>
    public Node Root { get; }

    public Scheduler Scheduler { get; }

    public ITextMeasurer Measurer { get; }

    /// <summary>Pointer and keyboard routing.</summary>
    public EventSystem Events { get; }

    /// <summary>The layout's design size; the window scales it to fit.</summary>
    public Vector2 ReferenceResolution { get; }

    /// <summary>The window size in pixels.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>Pixels per reference unit.</summary>
    public float ScaleFactor { get; private set; } = 1;

    /// <summary>The pointer's screen position (y up).</summary>
    public Vector2 PointerPosition => Events.PointerPosition;

    /// <summary>Registers a shared object (the client controller, the platform services) for screens to find.</summary>
    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>The shared object of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The shared object of type <typeparamref name="T"/>; throws when the composition root forgot it.</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} is not registered with the scene.");

    /// <summary>Fits the root to a new window size, keeping the reference layout's proportions.</summary>
    public void Resize(Vector2 screenSize)
    {
        ScreenSize = screenSize;
        // Match width and height equally, on a log scale, like a canvas scaler set half-way.
        var sx = screenSize.X / ReferenceResolution.X;
        var sy = screenSize.Y / ReferenceResolution.Y;
        ScaleFactor = sx > 0 && sy > 0 ? MathF.Exp((MathF.Log(sx) + MathF.Log(sy)) / 2) : 1;
        Root.AnchorMin = Vector2.Zero;
        Root.AnchorMax = Vector2.Zero;
        Root.SizeDelta = screenSize / ScaleFactor;
        Root.AnchoredPosition = Vector2.Zero;
        UpdateLayout();
    }

    /// <summary>
    /// Runs one frame: waiting work and timers, behaviours, layout, then destruction of what was
    /// destroyed during the frame. Input for the frame is fed to <see cref="Events"/> before this call.
    /// </summary>
    public void Frame()
    {
        Scheduler.RunFrame();
        var dt = Scheduler.DeltaTime;
        using (Scheduler.EnterContext())
        {
            Events.UpdateHover();
            frameBehaviours.Clear();
            CollectBehaviours(Root);
            // The few that go on behind a hidden screen, after the shown ones.
            hiddenRunners.RemoveAll(b => b.Scene != this);
            for (var i = 0; i < hiddenRunners.Count; i++)
                if (IsHidden(hiddenRunners[i].Node)) frameBehaviours.Add(hiddenRunners[i]);
            for (var i = 0; i < frameBehaviours.Count; i++)
            {
                var b = frameBehaviours[i];
                if (!b.IsActive) continue;
                try
                {
                    b.RunUpdate(dt);
                }
                catch (Exception e)
                {
                    Scheduler.Log.Error($"{b.GetType().Name} on {b.Node.Name} failed: {e}");
                }
            }
            frameBehaviours.Clear();
            UpdateLayout();
            FlushDestroyed();
            Scheduler.RunEndOfFrame();
            FlushDestroyed();
            Events.EndFrame();
        }
    }

    private readonly List<Behaviour> frameBehaviours = new();

    private readonly List<Behaviour> hiddenRunners = new();

    /// <summary>Keeps a behaviour that updates while hidden in the frame's work behind a hidden screen too.</summary>
    internal void RunWhileHidden(Behaviour b, bool run)
    {
        if (run)
        {
            if (!hiddenRunners.Contains(b)) hiddenRunners.Add(b);
        }
        else
        {
            hiddenRunners.Remove(b);
        }
    }

    /// <summary>True when the node or one of its ancestors is a switched-off drawing surface (a hidden screen).</summary>
    public static bool IsHidden(Node n)
    {
        for (var p = n; p != null; p = p.Parent)
            if (p.Surface is { Enabled: false }) return true;
        return false;
    }

    // A hidden screen (a switched-off surface) costs nothing per frame: its behaviours wait, its layout
    // waits, and it is not drawn. Its timers and tasks go on through the scheduler, and a behaviour that
    // must count frames behind it says so (see Behaviour.UpdatesWhileHidden).
    // A subtree where none of this was found is passed by until something in it changes.
    private void CollectBehaviours(Node n)
    {
        if (n.SubtreeQuiet) return;
        var before = frameBehaviours.Count;
        if (n.ActiveSelf && !n.IsDestroyed && n.Surface is not { Enabled: false })
        {
            var bs = n.BehaviourList;
            for (var i = 0; i < bs.Count; i++)
                if (bs[i].WantsUpdate) frameBehaviours.Add(bs[i]);
            var cs = n.ChildList;
            for (var i = 0; i < cs.Count; i++) CollectBehaviours(cs[i]);
        }
        n.SubtreeQuiet = frameBehaviours.Count == before;
    }

    internal void QueueDestroy(Node node)
    {
        node.IsDestroyPending = true;
        // Its place in a layout group is free from now.
        node.InvalidateLayout();
        destroyQueue.Add(node);
    }

    /// <summary>Destroys what was queued for destruction.</summary>
    public void FlushDestroyed()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var n in batch) n.DestroyNow();
        }
    }

    /// <summary>
    /// Places every active node: rectangles from anchors, layout groups, content fitting. What changed
    /// since the last pass is placed again, with everything whose parent's rectangle moved; the rest
    /// keeps where it was.
    /// </summary>
    public void UpdateLayout()
    {
        LayoutStep++;
        var rect = new RectF(0, 0, Root.SizeDelta.X, Root.SizeDelta.Y);
        var world = Matrix3x2.CreateScale(ScaleFactor);
        var force = Root.LayoutForced || rect != Root.Rect || world != Root.World;
        var arrange = force || Root.LayoutDirty;
        var below = Root.LayoutBelowDirty;
        Root.LayoutForced = Root.LayoutDirty = Root.LayoutBelowDirty = false;
        Root.Rect = rect;
        Root.World = world;
        Root.LocalPosition = Vector2.Zero;
        if (arrange || below) LayoutChildren(Root, arrange, force);
        LayoutStep++;
    }

    /// <summary>
    /// Counts the steps of the layout: it moves on as each node is placed and around every pass, so a
    /// layout group may keep what it measured for a node's fit for the arrangement that follows at once.
    /// </summary>
    internal long LayoutStep { get; private set; }

    // Lays out the children of a node: all of them when forced (the node's rectangle changed, or its
    // subtree is new), else those marked. The group arranges them again when the node itself was placed.
    private void LayoutChildren(Node parent, bool arrange, bool force)
    {
        var cs = parent.ChildList;
        if (cs.Count == 0 && parent.Layout == null) return;
        if (arrange) parent.Layout?.Arrange(parent, Measurer);
        // A culling node notes which children lie inside the clips around it as they are placed: the
        // rest are neither drawn nor hit until a layout finds them inside.
        var clip = parent.CullsChildren ? ClipAround(parent) : null;
        var seen = clip != null ? parent.BeginSeenChildren() : null;
        if (parent.CullsChildren && clip == null) parent.ForgetSeenChildren();
        // The clip in the parent's own space, where a child that only moves lies at its rectangle shifted.
        var w = parent.World;
        RectF? localClip = clip is { } sc && w.M12 == 0 && w.M21 == 0 && w.M11 > 0 && w.M22 > 0
            ? new RectF((sc.X - w.M31) / w.M11, (sc.Y - w.M32) / w.M22, sc.Width / w.M11, sc.Height / w.M22)
            : null;
        for (var i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!c.ActiveSelf || c.IsDestroyed || c.Surface is { Enabled: false }) continue;
            LayOut(c, parent, force);
            if (seen == null) continue;
            var inside = localClip is { } lc && c.Scale == Vector2.One && c.Rotation == 0
                ? new RectF(c.LocalPosition.X + c.Rect.X, c.LocalPosition.Y + c.Rect.Y, c.Rect.Width, c.Rect.Height).Overlaps(lc)
                : c.ScreenBounds().Overlaps(clip!.Value);
            if (inside) seen.Add(c);
        }
    }

    private void LayOut(Node c, Node parent, bool force)
    {
        var place = force || c.LayoutForced || c.LayoutDirty;
        var below = c.LayoutBelowDirty;
        var forceBelow = force || c.LayoutForced;
        // Cleared first: whatever the node's own placing, its subtree or its late step changes is marked for the next pass.
        c.LayoutForced = c.LayoutDirty = c.LayoutBelowDirty = false;
        if (!place && !below) return;
        if (place)
        {
            var rect = c.Rect;
            var world = c.World;
            Place(c, parent);
            // Children sit in the parent's rectangle and move with its transform.
            forceBelow |= c.Rect != rect || c.World != world;
        }
        LayoutChildren(c, place, forceBelow);
        c.LateLayout();
    }

    // The screen rectangle the clipping nodes from this one up leave open, or null when none clips.
    private static RectF? ClipAround(Node n)
    {
        RectF? view = null;
        for (var p = n; p != null; p = p.Parent)
        {
            if (!p.ClipChildren) continue;
            var b = p.ScreenBounds();
            view = view is { } v ? v.Intersect(b) : b;
        }
        return view;
    }

    /// <summary>
    /// Places <paramref name="node"/> and its subtree again inside its parent's current rectangle,
    /// for a widget that moved part of itself after the layout pass reached it.
    /// </summary>
    public void Relayout(Node node)
    {
        if (node.Parent == null || node.Scene != this)
        {
            UpdateLayout();
            return;
        }
        // Its marks stay for the next pass, which finds it placed already.
        Place(node, node.Parent);
        LayoutChildren(node, true, true);
        LayoutStep++;
    }

    private void Place(Node n, Node parent)
    {
        LayoutStep++;
        var pr = parent.Rect;
        if (n.Fit != ContentFit.None)
        {
            // Fit first needs the width for wrapped text; place once with the old size (unless the width
            // stays as it was, which is all the content's size reads), then fit.
            if (SizeIn(n, pr).X != n.Rect.Width) ComputeRect(n, pr);
            // A node with a layout group measures through it (every kind of node does); told which axes count.
            var pref = n.Layout is { } group ? group.PreferredSize(n, Measurer, n.Fit) : n.PreferredContentSize(Measurer);
            var sd = n.SizeDelta;
            var anchorSpan = (n.AnchorMax - n.AnchorMin) * pr.Size;
            if ((n.Fit & ContentFit.Width) != 0 && pref.X >= 0) sd.X = pref.X - anchorSpan.X;
            if ((n.Fit & ContentFit.Height) != 0 && pref.Y >= 0) sd.Y = pref.Y - anchorSpan.Y;
            n.SetFittedSize(sd);
        }
        ComputeRect(n, pr);
        if (n.Scale == Vector2.One && n.Rotation == 0)
        {
            // Most nodes only move: the parent's transform, shifted.
            var w = parent.World;
            w.Translation += n.LocalPosition.X * new Vector2(w.M11, w.M12) + n.LocalPosition.Y * new Vector2(w.M21, w.M22);
            n.World = w;
            return;
        }
        var local = Matrix3x2.CreateScale(n.Scale) * Matrix3x2.CreateRotation(n.Rotation * MathF.PI / 180f) *
                    Matrix3x2.CreateTranslation(n.LocalPosition);
        n.World = local * parent.World;
    }

    private static Vector2 SizeIn(Node n, RectF pr)
    {
        var aMin = pr.Min + pr.Size * n.AnchorMin;
        var aMax = pr.Min + pr.Size * n.AnchorMax;
        return aMax - aMin + n.SizeDelta;
    }

    private static void ComputeRect(Node n, RectF pr)
    {
        var aMin = pr.Min + pr.Size * n.AnchorMin;
        var aMax = pr.Min + pr.Size * n.AnchorMax;
        var size = aMax - aMin + n.SizeDelta;
        var reference = Vector2.Lerp(aMin, aMax, n.Pivot);
        n.LocalPosition = reference + n.AnchoredPosition;
        n.Rect = new RectF(-n.Pivot.X * size.X, -n.Pivot.Y * size.Y, size.X, size.Y);
    }

    // ----- Drawing order and hits -----

    private readonly record struct Layer(int Order, int Sequence, Node Top);

    private readonly List<Layer> layers = new();
    private int lastDrawCount = 64;

    /// <summary>The surfaces to draw, back to front: overriding surfaces by sorting order, the rest with their parent.</summary>
    private List<Layer> CollectLayers()
    {
        layers.Clear();
        layers.Add(new Layer(0, 0, Root));
        CollectLayers(Root);
        // Stable insertion sort: there are few layers and they are mostly in order already.
        for (var i = 1; i < layers.Count; i++)
        {
            var item = layers[i];
            var j = i - 1;
            while (j >= 0 && layers[j].Order > item.Order)
            {
                layers[j + 1] = layers[j];
                j--;
            }
            layers[j + 1] = item;
        }
        return layers;
    }

    private void CollectLayers(Node n)
    {
        // Nothing in a row outside a scroll view's viewport shows, its own surfaces included.
        List<Node> cs = n.CullsChildren && n.SeenChildren is { } seen ? seen : n.ChildList;
        for (var i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!c.ActiveSelf || c.IsDestroyed || c.Surface is { Enabled: false }) continue;
            if (c.Surface is { OverrideSorting: true } s) layers.Add(new Layer(s.SortingOrder, layers.Count, c));
            CollectLayers(c);
        }
    }

    private static RectF? InheritedClip(Node top)
    {
        RectF? clip = null;
        for (var p = top.Parent; p != null; p = p.Parent)
        {
            if (!p.ClipChildren) continue;
            var b = p.ScreenBounds();
            clip = clip is { } c ? c.Intersect(b) : b;
        }
        return clip;
    }

    /// <summary>The axis-aligned screen rectangle around a node.</summary>
    public static RectF ScreenBounds(Node n) => n.ScreenBounds();

    /// <summary>The frame's drawing, back to front.</summary>
    public List<DrawCommand> BuildDrawList()
    {
        var list = new List<DrawCommand>(lastDrawCount + 16);
        BuildDrawList(list);
        return list;
    }

    /// <summary>The frame's drawing, back to front, into <paramref name="list"/> (cleared first); a backend that keeps one list allocates nothing per frame.</summary>
    public void BuildDrawList(List<DrawCommand> list)
    {
        list.Clear();
        clipStack.Clear();
        foreach (var layer in CollectLayers())
        {
            var inherited = InheritedClip(layer.Top);
            if (inherited is { } ic)
            {
                clipStack.Add(ic);
                list.Add(ClipCommand(ic));
            }
            DrawNode(layer.Top, true, list);
            if (inherited != null)
            {
                clipStack.RemoveAt(clipStack.Count - 1);
                list.Add(PopCommand);
            }
        }
        lastDrawCount = list.Count;
    }

    private static DrawCommand ClipCommand(RectF clip) => new(DrawKind.PushClip, default, default, null, default, 0, null, 0, clip);

    private static readonly DrawCommand PopCommand = new(DrawKind.PopClip, default, default, null, default, 0, null, 0, default);

    private readonly List<RectF> clipStack = new();

    private void DrawNode(Node n, bool isTop, List<DrawCommand> list)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        if (!isTop && n.Surface is { OverrideSorting: true }) return;
        if (n.Surface is { Enabled: false }) return;
        Emit(n, list);
        var cs = n.ChildList;
        if (cs.Count == 0) return;
        if (n.ClipChildren)
        {
            // The clip command carries the intersection with the clips around it, so a backend can simply replace its scissor.
            var mine = n.ScreenBounds();
            if (clipStack.Count > 0) mine = clipStack[^1].Intersect(mine);
            clipStack.Add(mine);
            list.Add(ClipCommand(mine));
        }
        if (n.CullsChildren && clipStack.Count > 0)
        {
            // Rows of a scroll view that lie outside its viewport cannot show: they are not drawn at all.
            if (n.SeenChildren is { } seen)
            {
                for (var i = 0; i < seen.Count; i++) DrawNode(seen[i], false, list);
            }
            else
            {
                var view = clipStack[^1];
                for (var i = 0; i < cs.Count; i++)
                {
                    var c = cs[i];
                    if (c.ActiveSelf && !c.IsDestroyed && c.ScreenBounds().Overlaps(view)) DrawNode(c, false, list);
                }
            }
        }
        else
        {
            for (var i = 0; i < cs.Count; i++) DrawNode(cs[i], false, list);
        }
        if (n.ClipChildren)
        {
            clipStack.RemoveAt(clipStack.Count - 1);
            list.Add(PopCommand);
        }
    }

    private void Emit(Node n, List<DrawCommand> list)
    {
        switch (n)
        {
            case Image img when img.Enabled:
                var color = img.Color;
                if (img is Button b)
                {
                    var t = b.StateTint;
                    color = new Color(Math.Min(1, color.R * t.R), Math.Min(1, color.G * t.G), Math.Min(1, color.B * t.B), color.A * t.A);
                }
                if (color.A <= 0) break;
                var rect = n.Rect;
                if (img.Cover && img.Sprite is { Width: > 0, Height: > 0 } pic && rect.Width > 0 && rect.Height > 0)
                {
                    var k = Math.Max(rect.Width / pic.Width, rect.Height / pic.Height);
                    var anchor = img.CoverAnchor;
                    var cover = new RectF(rect.X + (rect.Width - pic.Width * k) * anchor.X, rect.Y + (rect.Height - pic.Height * k) * anchor.Y,
                        pic.Width * k, pic.Height * k);
                    var clip = n.ScreenBounds();
                    if (clipStack.Count > 0) clip = clipStack[^1].Intersect(clip);
                    list.Add(ClipCommand(clip));
                    list.Add(new DrawCommand(DrawKind.Quad, n.World, cover, img.Sprite, color, img.FillAmount, null, 0, default));
                    list.Add(PopCommand);
                    break;
                }
                if (img.PreserveAspect && img.Sprite is { Width: > 0, Height: > 0 } sp && rect.Height > 0)
                {
                    var aspect = (float)sp.Width / sp.Height;
                    var w = rect.Width;
                    var h = rect.Height;
                    if (w / h > aspect) w = h * aspect;
                    else h = w / aspect;
                    rect = new RectF(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
                }
                list.Add(new DrawCommand(DrawKind.Quad, n.World, rect, img.Sprite, color, img.FillAmount, null, 0, default));
                break;
            case TextField tf when tf.Enabled && tf.Text.Length > 0 && tf.Color.A > 0:
                var runs = tf.DrawRuns(Measurer, out var fontSize);
                for (var i = 0; i < runs.Count; i++)
                {
                    var run = runs[i];
                    list.Add(new DrawCommand(DrawKind.Text, n.World, n.Rect, null, run.Color, 1, run, fontSize, default));
                }
                break;
        }
    }

    /// <summary>The dismissable panel drawn over every other one now shown, or null when none is shown.</summary>
    public Dismissable? TopmostDismissable()
    {
        Dismissable? top = null;
        foreach (var layer in CollectLayers())
        {
            if (!AncestorsShown(layer.Top)) continue;
            FindDismissable(layer.Top, true, ref top);
        }
        return top;
    }

    private static bool AncestorsShown(Node n)
    {
        for (var p = n.Parent; p != null; p = p.Parent)
            if (p.Surface is { Enabled: false }) return false;
        return true;
    }

    // Walks in drawing order, so the last panel found is the one on top.
    private static void FindDismissable(Node n, bool isTop, ref Dismissable? top)
    {
        if (!n.ActiveSelf || n.IsDestroyed || n.IsDestroyPending) return;
        if (!isTop && n.Surface is { OverrideSorting: true }) return;
        if (n.Surface is { Enabled: false }) return;
        if (n.GetBehaviour<Dismissable>() is { } d) top = d;
        var cs = n.ChildList;
        for (var i = 0; i < cs.Count; i++) FindDismissable(cs[i], false, ref top);
    }

    /// <summary>The topmost node that takes pointer hits at <paramref name="screen"/>, or null.</summary>
    public Node? Raycast(Vector2 screen)
    {
        var ls = CollectLayers();
        // Front to back: the first hit is the topmost one.
        for (var i = ls.Count - 1; i >= 0; i--)
        {
            var top = ls[i].Top;
            if (!AncestorsLetHitsThrough(top, screen)) continue;
            var hit = HitNode(top, true, screen);
            if (hit != null) return hit;
        }
        return null;
    }

    private static bool AncestorsLetHitsThrough(Node top, Vector2 screen)
    {
        for (var p = top.Parent; p != null; p = p.Parent)
        {
            if (!p.BlocksRaycasts) return false;
            if (p.ClipChildren && !p.ScreenBounds().Contains(screen)) return false;
        }
        return true;
    }

    private static Node? HitNode(Node n, bool isTop, Vector2 screen)
    {
        if (!n.ActiveSelf || n.IsDestroyed || !n.BlocksRaycasts) return null;
        if (!isTop && n.Surface is { OverrideSorting: true }) return null;
        if (n.Surface is { Enabled: false }) return null;
        List<Node> cs = n.CullsChildren && n.SeenChildren is { } seen ? seen : n.ChildList;
        if (cs.Count > 0 && (!n.ClipChildren || n.ScreenBounds().Contains(screen)))
        {
            // Later children draw over earlier ones and over their parent.
            for (var i = cs.Count - 1; i >= 0; i--)
            {
                var hit = HitNode(cs[i], false, screen);
                if (hit != null) return hit;
            }
        }
        if (!n.RaycastTarget) return null;
        if (n is Image { Enabled: false } or TextField { Enabled: false }) return null;
        // An empty rectangle (a node not laid out yet) covers no point.
        if (n.Rect.Width <= 0 || n.Rect.Height <= 0) return null;
        return n.ContainsScreenPoint(screen) ? n : null;
    }
}
