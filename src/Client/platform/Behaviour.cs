namespace Lanes.Client.Platform;

/// <summary>
/// Per-frame logic attached to a node: a screen, a view or a small helper. It starts before its
/// first update, updates every frame while its node is active, and is told when its node is shown,
/// hidden or destroyed.
/// </summary>
/// <remarks>
/// A screen or view starts its requests and timers through <see cref="RunTask"/>,
/// <see cref="ScheduleAfter"/>, <see cref="ScheduleEvery"/> and <see cref="Delay"/> rather than
/// through <c>Scene.Scheduler</c>, so that they end with its node:
/// <code>
/// RunTask(Refresh, "getinventory");                    // instead of Scene!.Scheduler.Run(Refresh, "getinventory")
/// hideTimer = ScheduleAfter(2, () => Label.SetActive(false));
/// pollTimer = ScheduleEvery(2, 3, Poll);                // no cancelling in OnDestroy
/// await Delay(1);                                       // inside a task of the node
/// </code>
/// A task of a destroyed node does nothing more after its next await, so a reply that comes back to
/// a closed screen never touches its widgets, and no <c>IsDestroyed</c> check is needed after an
/// await. Work that must outlive the view that asked for it (joining a queue, opening a pack, a
/// refresh of the lobby: their results show elsewhere) belongs to its controller and runs on the
/// controller's node, or through <c>Scene.Scheduler</c> for a controller that is no behaviour.
/// All of these are for the main thread; another thread reaches it through <see cref="Scheduler.Context"/>.
/// </remarks>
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
        if (updatesNothing) return;
        Update(deltaTime);
    }

    // Set by the base Update: a behaviour without a step of its own is left out of the frames after its first.
    private bool updatesNothing;

    /// <summary>False once the behaviour has started and is known to have no per-frame step.</summary>
    internal bool WantsUpdate => !started || !updatesNothing;

    // ----- Work that belongs to the node -----

    /// <summary>
    /// Starts <paramref name="work"/> as a task of this behaviour's node: its awaits resume on the
    /// main thread while the node lives, and once the node is destroyed (or queued for destruction)
    /// the task stops at its next await and nothing after it runs. A failure is logged as
    /// "<paramref name="what"/> failed" and leaves the screen usable. Does nothing for a node that is
    /// gone or not in a scene. Main thread only.
    /// </summary>
    /// <remarks>
    /// Everything the task awaits, directly or through the methods it calls, resumes through the
    /// node, including <see cref="Scheduler.NextFrame"/> and <see cref="Scheduler.Delay"/>; work
    /// it hands to <see cref="Scheduler.Run"/> is the scheduler's own and does not stop with the node.
    /// </remarks>
    public void RunTask(Func<Task> work, string what = "task")
    {
        if (Scene is { } scene) Node.Work.Run(scene.Scheduler, work, what);
    }

    /// <summary>
    /// Calls <paramref name="action"/> once, <paramref name="seconds"/> after the current frame's
    /// time, unless the node is destroyed first: its timers are cancelled with it. The call runs as
    /// work of the node, so a task it starts belongs to the node too. A node that is gone or not in a
    /// scene gets a handle that is already cancelled. Main thread only.
    /// </summary>
    public TimerHandle ScheduleAfter(double seconds, Action action) =>
        Scene is { } scene ? Node.Work.After(scene.Scheduler, seconds, action) : TimerHandle.Cancelled(action);

    /// <summary>
    /// Calls <paramref name="action"/> first after <paramref name="first"/> seconds, then every
    /// <paramref name="every"/> seconds, until cancelled or until the node is destroyed. Otherwise as
    /// <see cref="ScheduleAfter"/>. Main thread only.
    /// </summary>
    public TimerHandle ScheduleEvery(double first, double every, Action action)
    {
        if (every <= 0) throw new ArgumentOutOfRangeException(nameof(every));
        return Scene is { } scene ? Node.Work.Every(scene.Scheduler, first, every, action) : TimerHandle.Cancelled(action);
    }

    /// <summary>
    /// Completes once <paramref name="seconds"/> of frame time have passed, on a timer of the node:
    /// when the node is destroyed first it never completes, so a task waiting on it ends there.
    /// Main thread only.
    /// </summary>
    public Task Delay(double seconds)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        ScheduleAfter(seconds, () => done.TrySetResult());
        return done.Task;
    }

    /// <summary>
    /// True for a behaviour whose per-frame step goes on while its screen is hidden (a clock that counts
    /// frames). Everything else behind a hidden screen waits until the screen is shown again.
    /// </summary>
    protected internal virtual bool UpdatesWhileHidden => false;

    internal void RaiseEnable()
    {
        if (UpdatesWhileHidden) Scene?.RunWhileHidden(this, true);
        OnEnable();
    }

    internal void RaiseDisable()
    {
        if (UpdatesWhileHidden) Scene?.RunWhileHidden(this, false);
        OnDisable();
    }
    internal void RaiseDestroy() => OnDestroy();

    /// <summary>Called once, as soon as the behaviour is attached to its node (before it is enabled).</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Called once, before the first update.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Called every frame while the node is active, with the frame's duration. The base does nothing, and a behaviour that keeps it costs nothing per frame.</summary>
    protected virtual void Update(float deltaTime) => updatesNothing = true;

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
    D,
    F,
    Q,
    S,
    Z,
    Space,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Slash,
    F1,
}

/// <summary>A key press with its modifiers; <paramref name="Repeat"/> when the held key repeats it.</summary>
public sealed record KeyEventData(Key Key, bool Control, bool Shift, bool Repeat = false);
