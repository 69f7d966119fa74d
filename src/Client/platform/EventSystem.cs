namespace Lanes.Client.Platform;

/// <summary>
/// Routes pointer and keyboard input into the tree. Each event goes to the first node, from the hit
/// node up through its parents, that handles that kind of event. The real window and the tests feed
/// the same calls.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pixels the pointer must move with a button down before a drag begins.</summary>
    public const float DragThreshold = 8f;

    /// <summary>Seconds within which a second click on the same node counts as a double click.</summary>
    public const double DoubleClickTime = 0.4;

    private readonly Scene scene;
    private readonly HashSet<Key> keysDown = new();
    private readonly HashSet<Key> keysPressedThisFrame = new();
    private readonly List<Node> hovered = new();
    private readonly Dictionary<PointerButton, Press> presses = new();
    private Node? lastClickNode;
    private double lastClickTime = double.NegativeInfinity;
    private int clickCount;
    private Vector2 lastPosition;

    private sealed class Press
    {
        public required PointerEventData Data;
        public Node? ClickTarget;
        public Node? DragTarget;
        public bool Dragging;
    }

    internal EventSystem(Scene scene) => this.scene = scene;

    /// <summary>The pointer's screen position (y up).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The node holding the keyboard focus (an input field), or null.</summary>
    public Node? Focused { get; private set; }

    /// <summary>True while the button is held.</summary>
    public bool IsButtonDown(PointerButton button) => presses.ContainsKey(button);

    /// <summary>True while the key is held.</summary>
    public bool IsKeyDown(Key key) => keysDown.Contains(key);

    /// <summary>True when the key went down during the current frame.</summary>
    public bool GetKeyDown(Key key) => keysPressedThisFrame.Contains(key);

    /// <summary>Gives the keyboard focus to <paramref name="node"/> (or to nobody).</summary>
    public void Focus(Node? node)
    {
        if (Focused == node) return;
        var old = Focused;
        Focused = node;
        if (old != null) Safely(old.RaiseFocusLost);
    }

    /// <summary>Raised after every button press has been routed, with the node hit; for helpers that watch presses without taking them.</summary>
    public event Action<PointerEventData>? AnyPointerDown
    {
        add => Watch(anyDown, value);
        remove => Unwatch(anyDown, value);
    }

    /// <summary>Raised after every button release has been routed.</summary>
    public event Action<PointerEventData>? AnyPointerUp
    {
        add => Watch(anyUp, value);
        remove => Unwatch(anyUp, value);
    }

    // Every card on a table watches presses, and cards come and go by the hundred as a match is read:
    // lists, so that a watcher joins or leaves without a new list of all the others each time.
    private readonly List<Action<PointerEventData>> anyDown = new();
    private readonly List<Action<PointerEventData>> anyUp = new();

    private static void Watch(List<Action<PointerEventData>> watchers, Action<PointerEventData>? handler)
    {
        if (handler != null) watchers.Add(handler);
    }

    // As an event forgets a handler: its last subscription.
    private static void Unwatch(List<Action<PointerEventData>> watchers, Action<PointerEventData>? handler)
    {
        if (handler == null) return;
        // A delegate equals another only for the same target, which is far cheaper to compare: with
        // hundreds of watchers, the full comparison of each would cost more than the rest of a removal.
        for (var i = watchers.Count - 1; i >= 0; i--)
        {
            var w = watchers[i];
            if (ReferenceEquals(w.Target, handler.Target) && w.Equals(handler))
            {
                watchers.RemoveAt(i);
                return;
            }
        }
    }

    // The watchers as they were when the press came: one that joins or leaves meanwhile changes the next one.
    private void Notify(List<Action<PointerEventData>> watchers, PointerEventData data)
    {
        if (watchers.Count == 0) return;
        var now = watchers.ToArray();
        Safely(() =>
        {
            foreach (var w in now) w(data);
        });
    }

    /// <summary>The node the pointer was over at the last hover update (the raycast target itself), or null.</summary>
    public Node? HoveredNode { get; private set; }

    /// <summary>True while the pointer is over <paramref name="node"/> or one of its children.</summary>
    public bool IsPointerOver(Node node) => hovered.Contains(node);

    internal void NodeDeactivated(Node node)
    {
        if (Focused != null && IsSelfOrAncestor(node, Focused)) Focus(null);
        if (HoveredNode != null && IsSelfOrAncestor(node, HoveredNode)) HoveredNode = null;
        // What disappears under the pointer is left: its leave handlers run (a tooltip hides, a tint resets).
        List<Node>? left = null;
        for (var i = hovered.Count - 1; i >= 0; i--)
        {
            var h = hovered[i];
            if (!IsSelfOrAncestor(node, h)) continue;
            hovered.RemoveAt(i);
            (left ??= new List<Node>()).Add(h);
        }
        if (left != null)
        {
            var data = NewData(PointerButton.Left, null);
            foreach (var h in left)
                if (h.Handles(PointerEventKind.Exit)) Safely(() => h.Raise(PointerEventKind.Exit, data));
        }
        foreach (var p in presses.Values)
        {
            if (p.ClickTarget != null && IsSelfOrAncestor(node, p.ClickTarget)) p.ClickTarget = null;
        }
    }

    private static bool IsSelfOrAncestor(Node ancestor, Node n)
    {
        for (var x = n; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    private static Node? Handler(Node? from, PointerEventKind kind)
    {
        for (var n = from; n != null; n = n.Parent)
            if (n.Handles(kind)) return n;
        return null;
    }

    private PointerEventData NewData(PointerButton button, Node? hit) => new()
    {
        Position = PointerPosition,
        Delta = PointerPosition - lastPosition,
        Button = button,
        Hit = hit,
        PressPosition = PointerPosition,
        PressTime = scene.Scheduler.Time,
    };

    private readonly List<Press> pressBuffer = new();

    /// <summary>The pointer moved to <paramref name="screen"/>.</summary>
    public void PointerMove(Vector2 screen)
    {
        lastPosition = PointerPosition;
        PointerPosition = screen;
        var hit = UpdateHover();
        if (presses.Count == 0) return;
        pressBuffer.Clear();
        pressBuffer.AddRange(presses.Values);
        foreach (var p in pressBuffer)
        {
            var d = p.Data;
            d.Position = screen;
            d.Delta = screen - lastPosition;
            d.Hit = hit;
            if (!p.Dragging && p.DragTarget != null && Vector2.Distance(screen, d.PressPosition) >= DragThreshold)
            {
                p.Dragging = true;
                d.Dragging = true;
                d.PointerDrag = p.DragTarget;
                Send(p.DragTarget, PointerEventKind.BeginDrag, d);
            }
            if (p.Dragging && p.DragTarget != null) Send(p.DragTarget, PointerEventKind.Drag, d);
        }
        pressBuffer.Clear();
    }

    /// <summary>A button went down at the current position.</summary>
    public void PointerDown(PointerButton button)
    {
        if (presses.ContainsKey(button)) PointerUp(button);
        var hit = scene.Raycast(PointerPosition);
        var data = NewData(button, hit);
        var down = Handler(hit, PointerEventKind.Down);
        var click = Handler(hit, PointerEventKind.Click);
        data.PointerPress = down ?? click;
        var press = new Press { Data = data, ClickTarget = click, DragTarget = Handler(hit, PointerEventKind.BeginDrag) ?? Handler(hit, PointerEventKind.Drag) };
        presses[button] = press;
        // Pressing anywhere outside the focused field takes the focus away from it.
        if (Focused != null && (hit == null || !IsSelfOrAncestor(Focused, hit))) Focus(null);
        if (down != null) Send(down, PointerEventKind.Down, data);
        Notify(anyDown, data);
    }

    /// <summary>A button went up at the current position.</summary>
    public void PointerUp(PointerButton button)
    {
        if (!presses.Remove(button, out var p)) return;
        var d = p.Data;
        d.Position = PointerPosition;
        var hit = scene.Raycast(PointerPosition);
        d.Hit = hit;
        if (d.PointerPress != null) Send(d.PointerPress, PointerEventKind.Up, d);
        if (!p.Dragging && p.ClickTarget != null && Handler(hit, PointerEventKind.Click) == p.ClickTarget)
        {
            var now = scene.Scheduler.Time;
            clickCount = lastClickNode == p.ClickTarget && now - lastClickTime <= DoubleClickTime ? clickCount + 1 : 1;
            lastClickNode = p.ClickTarget;
            lastClickTime = now;
            d.ClickCount = clickCount;
            Send(p.ClickTarget, PointerEventKind.Click, d);
        }
        if (p.Dragging)
        {
            // The drop comes before the end of the drag, so the dragged view knows whether it was taken.
            var drop = Handler(hit, PointerEventKind.Drop);
            if (drop != null) Send(drop, PointerEventKind.Drop, d);
            d.Dragging = false;
            if (p.DragTarget != null) Send(p.DragTarget, PointerEventKind.EndDrag, d);
        }
        Notify(anyUp, d);
    }

    /// <summary>The wheel turned by <paramref name="delta"/> over the current position; the first handler up from the node hit takes it.</summary>
    public void PointerScroll(Vector2 delta)
    {
        var hit = scene.Raycast(PointerPosition);
        var target = Handler(hit, PointerEventKind.Scroll);
        if (target == null) return;
        var d = NewData(PointerButton.Left, hit);
        d.ScrollDelta = delta;
        Send(target, PointerEventKind.Scroll, d);
    }

    /// <summary>
    /// A key went down; <paramref name="repeat"/> when a held key repeats. Escape closes the topmost
    /// dismissable panel when one is shown, and then goes nowhere else; otherwise it reaches the
    /// focused field like any key.
    /// </summary>
    public void KeyDown(Key key, bool control = false, bool shift = false, bool repeat = false)
    {
        keysDown.Add(key);
        if (key == Key.Escape && scene.TopmostDismissable() is { } panel)
        {
            Safely(panel.Dismiss);
            return;
        }
        keysPressedThisFrame.Add(key);
        var data = new KeyEventData(key, control, shift, repeat);
        var typing = Focused is { } f && f.ActiveInHierarchy;
        keyPressesThisFrame.Add(new KeyPress(data, typing));
        if (typing) Safely(() => Focused!.RaiseKey(data));
    }

    /// <summary>A key that went down this frame, and whether an input field had the keyboard focus for it.</summary>
    public sealed class KeyPress(KeyEventData key, bool toInputField)
    {
        /// <summary>The key with its modifiers.</summary>
        public KeyEventData Key { get; } = key;

        /// <summary>True when an input field had the keyboard focus as the key went down.</summary>
        public bool ToInputField { get; } = toInputField;

        /// <summary>Set by the shortcut that acted on the press, so that no other one acts on it too.</summary>
        public bool Handled { get; set; }
    }

    private readonly List<KeyPress> keyPressesThisFrame = new();

    /// <summary>The keys that went down during the current frame, in order, with their modifiers.</summary>
    public IReadOnlyList<KeyPress> KeyPresses => keyPressesThisFrame;


    /// <summary>A key went up.</summary>
    public void KeyUp(Key key) => keysDown.Remove(key);

    /// <summary>A character was typed.</summary>
    public void Text(char c)
    {
        if (Focused is { } f && f.ActiveInHierarchy && !char.IsControl(c)) Safely(() => f.RaiseText(c));
    }

    private readonly List<Node> chain = new();
    private readonly List<Node> leaving = new();

    /// <summary>Recomputes which nodes the pointer is over, sending enter and leave events; returns the node hit.</summary>
    public Node? UpdateHover()
    {
        var hit = scene.Raycast(PointerPosition);
        HoveredNode = hit;
        chain.Clear();
        for (var n = hit; n != null; n = n.Parent) chain.Add(n);
        PointerEventData? data = null;
        leaving.Clear();
        for (var i = hovered.Count - 1; i >= 0; i--)
        {
            var old = hovered[i];
            if (chain.Contains(old)) continue;
            hovered.RemoveAt(i);
            leaving.Add(old);
        }
        // Leave the innermost first, then enter from the outermost in.
        foreach (var old in leaving)
        {
            if (!old.Handles(PointerEventKind.Exit)) continue;
            data ??= NewData(PointerButton.Left, hit);
            Send(old, PointerEventKind.Exit, data);
        }
        leaving.Clear();
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var n = chain[i];
            if (hovered.Contains(n)) continue;
            hovered.Add(n);
            if (!n.Handles(PointerEventKind.Enter)) continue;
            data ??= NewData(PointerButton.Left, hit);
            Send(n, PointerEventKind.Enter, data);
        }
        return hit;
    }

    internal void EndFrame()
    {
        keysPressedThisFrame.Clear();
        keyPressesThisFrame.Clear();
    }

    // Hidden or destroyed nodes take no events.
    private void Send(Node target, PointerEventKind kind, PointerEventData data)
    {
        if (!target.ActiveInHierarchy) return;
        Safely(() => target.Raise(kind, data));
    }

    private void Safely(Action a)
    {
        using var scope = scene.Scheduler.EnterContext();
        try
        {
            a();
        }
        catch (Exception e)
        {
            scene.Scheduler.Log.Error($"input handler failed: {e}");
        }
    }
}
