namespace Lanes.Client.Platform;

/// <summary>
/// Per-frame logic attached to a node: a screen, a view or a small helper. It starts before its
/// first update, updates every frame while its node is active, and is told when its node is shown,
/// hidden or destroyed.
/// </summary>
public abstract class Behaviour
{
    private bool started;

    /// <summary>The node this behaviour is attached to.</summary>
    public Node Node { get; private set; } = null!;

    /// <summary>The scene of the node; null while detached.</summary>
    public Scene? Scene => Node.Scene;

    /// <summary>True while the node is active in the scene.</summary>
    public bool IsActive => Node.ActiveInHierarchy && Node.Scene != null;

    internal void Attach(Node node)
    {
        if (Node != null) throw new InvalidOperationException("A behaviour belongs to one node.");
        Node = node;
        Awake();
    }

    internal void RunUpdate(float deltaTime)
    {
        if (!started)
        {
            started = true;
            Start();
            if (!IsActive) return;
        }
        Update(deltaTime);
    }

    internal void RaiseEnable() => OnEnable();
    internal void RaiseDisable() => OnDisable();
    internal void RaiseDestroy() => OnDestroy();

    /// <summary>Called once, as soon as the behaviour is attached to its node (before it is enabled).</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Called once, before the first update.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Called every frame while the node is active, with the frame's duration.</summary>
    protected virtual void Update(float deltaTime)
    {
    }

    /// <summary>Called when the node becomes active in the scene.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Called when the node stops being active in the scene.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Called when the node is destroyed.</summary>
    protected virtual void OnDestroy()
    {
    }
}

/// <summary>Pointer buttons.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}

internal enum PointerEventKind
{
    Click,
    Down,
    Up,
    Enter,
    Exit,
    BeginDrag,
    Drag,
    EndDrag,
    Drop,
    Scroll,
}

/// <summary>What a pointer handler is told.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer's screen position (y up).</summary>
    public System.Numerics.Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event.</summary>
    public System.Numerics.Vector2 Delta { get; internal set; }

    /// <summary>The wheel's turn (y positive away from the player).</summary>
    public System.Numerics.Vector2 ScrollDelta { get; internal set; }

    /// <summary>The button concerned.</summary>
    public PointerButton Button { get; internal set; }

    /// <summary>Where the button went down.</summary>
    public System.Numerics.Vector2 PressPosition { get; internal set; }

    /// <summary>The frame time the button went down.</summary>
    public double PressTime { get; internal set; }

    /// <summary>The node hit under the pointer (the raycast target itself).</summary>
    public Node? Hit { get; internal set; }

    /// <summary>The node that received the press.</summary>
    public Node? PointerPress { get; internal set; }

    /// <summary>The node being dragged, during a drag.</summary>
    public Node? PointerDrag { get; internal set; }

    /// <summary>True while a drag is in progress.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Clicks in quick succession on the same node (1 for a single click).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>A copy for handing the same event on to another receiver.</summary>
    public PointerEventData Clone() => (PointerEventData)MemberwiseClone();
}

/// <summary>Keys the game reacts to.</summary>
public enum Key
{
    None,
    Enter,
    KeypadEnter,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Tab,
    Escape,
    A,
    C,
    V,
    X,
}

/// <summary>A key press with its modifiers.</summary>
public sealed record KeyEventData(Key Key, bool Control, bool Shift);
