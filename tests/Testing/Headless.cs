using System.Numerics;

namespace Lanes.Testing;

/// <summary>A log that keeps its lines for assertions.</summary>
public sealed class TestLog : ILog
{
    public List<string> Lines { get; } = new();
    public List<string> Errors { get; } = new();
    public List<string> Warnings { get; } = new();

    public void Info(string line) => Lines.Add(line);

    public void Warning(string line)
    {
        Lines.Add(line);
        Warnings.Add(line);
    }

    public void Error(string line)
    {
        Lines.Add(line);
        Errors.Add(line);
    }

    public bool Contains(string part) => Lines.Any(l => l.Contains(part, StringComparison.Ordinal));
}

/// <summary>Fixed-width text measurement: every character is half the font size wide (bold a little wider).</summary>
public sealed class FixedWidthMeasurer : ITextMeasurer
{
    public float Measure(string text, float size, bool bold) => text.Length * size * (bold ? 0.6f : 0.5f);

    public float LineHeight(float size) => size * 1.2f;
}

/// <summary>
/// A game without a window: a manual clock, the scheduler and a scene at 1280x720, with helpers
/// that click, drag and type on nodes the way a player would.
/// </summary>
public sealed class Headless
{
    /// <param name="width">The window's width.</param>
    /// <param name="height">The window's height.</param>
    /// <param name="testMovesBetweenThreads">
    /// For an async test that awaits real work (a service on a loopback port): its code resumes on
    /// other threads between frames and still plays the main thread, so the scheduler takes any
    /// thread as the main one, except while a frame runs on another.
    /// </param>
    public Headless(float width = 1280, float height = 720, bool testMovesBetweenThreads = false)
    {
        Clock = new ManualClock();
        Log = new TestLog();
        Scheduler = testMovesBetweenThreads
            ? new Scheduler(Clock, Log, () => framingThread is 0 || framingThread == Environment.CurrentManagedThreadId)
            : new Scheduler(Clock, Log);
        Scene = new Scene(Scheduler, new FixedWidthMeasurer(), new Vector2(width, height));
    }

    private volatile int framingThread;

    public ManualClock Clock { get; }
    public TestLog Log { get; }
    public Scheduler Scheduler { get; }
    public Scene Scene { get; }
    public Node Root => Scene.Root;
    public EventSystem Events => Scene.Events;

    /// <summary>Runs one frame after moving time by <paramref name="dt"/> seconds.</summary>
    public void Frame(double dt = 1.0 / 60)
    {
        Clock.Advance(dt);
        framingThread = Environment.CurrentManagedThreadId;
        try
        {
            Scene.Frame();
        }
        finally
        {
            framingThread = 0;
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> have passed.</summary>
    public void Step(double seconds, double dt = 0.1)
    {
        var left = seconds;
        while (left > 1e-9)
        {
            var d = Math.Min(dt, left);
            Frame(d);
            left -= d;
        }
    }

    /// <summary>Runs frames (without moving time) until <paramref name="done"/> holds, at most <paramref name="frames"/>.</summary>
    public bool RunUntil(Func<bool> done, int frames = 200, double dt = 0)
    {
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            Frame(dt);
        }
        return done();
    }

    /// <summary>The named descendant of the root; fails the test when it is missing.</summary>
    public Node Node(string name) => Root.Find(name) ?? throw new Xunit.Sdk.XunitException($"no node named '{name}'");

    public T Node<T>(string name) where T : Node =>
        Node(name) as T ?? throw new Xunit.Sdk.XunitException($"node '{name}' is not a {typeof(T).Name}");

    /// <summary>The centre of a node on screen.</summary>
    public static Vector2 Center(Node n) => n.LocalToScreen(n.Rect.Center);

    public void MoveTo(Vector2 p) => Events.PointerMove(p);

    /// <summary>Clicks at a screen point: move, press, release, then one frame.</summary>
    public void ClickAt(Vector2 p, PointerButton button = PointerButton.Left)
    {
        Scene.UpdateLayout();
        Events.PointerMove(p);
        Events.PointerDown(button);
        Events.PointerUp(button);
        Frame(0);
    }

    public void Click(Node n, PointerButton button = PointerButton.Left) => ClickAt(Center(n), button);

    public void Click(string name, PointerButton button = PointerButton.Left) => Click(Node(name), button);

    /// <summary>Presses on a node and holds for <paramref name="seconds"/> before releasing.</summary>
    public void LongPress(Node n, double seconds)
    {
        Scene.UpdateLayout();
        Events.PointerMove(Center(n));
        Events.PointerDown(PointerButton.Left);
        Step(seconds, 0.05);
        Events.PointerUp(PointerButton.Left);
        Frame(0);
    }

    /// <summary>Drags from one screen point to another in a few moves, a frame after each, then drops.</summary>
    public void DragFromTo(Vector2 from, Vector2 to, int steps = 5)
    {
        Scene.UpdateLayout();
        Events.PointerMove(from);
        Events.PointerDown(PointerButton.Left);
        Frame(0);
        for (var i = 1; i <= steps; i++)
        {
            Events.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Frame(0);
        }
        Events.PointerUp(PointerButton.Left);
        Frame(0);
    }

    public void Drag(Node from, Node to) => DragFromTo(Center(from), Center(to));

    /// <summary>Types text into the focused node, one character at a time.</summary>
    public void Type(string text)
    {
        foreach (var c in text) Events.Text(c);
        Frame(0);
    }

    public void Press(Key key, bool control = false, bool shift = false)
    {
        Events.KeyDown(key, control, shift);
        Frame(0);
        Events.KeyUp(key);
    }

    /// <summary>Clicks a node with the right button.</summary>
    public void RightClick(Node n) => Click(n, PointerButton.Right);

    /// <summary>Moves the pointer over the centre of a node and runs a frame.</summary>
    public void Hover(Node n)
    {
        Scene.UpdateLayout();
        Events.PointerMove(Center(n));
        Frame(0);
    }

    /// <summary>Moves the pointer to a screen point and runs a frame.</summary>
    public void HoverAt(Vector2 p)
    {
        Events.PointerMove(p);
        Frame(0);
    }

    /// <summary>Presses the button over a node, without releasing it.</summary>
    public void PressOn(Node n, PointerButton button = PointerButton.Left)
    {
        Scene.UpdateLayout();
        Events.PointerMove(Center(n));
        Events.PointerDown(button);
        Frame(0);
    }

    /// <summary>Releases the button where the pointer is.</summary>
    public void Release(PointerButton button = PointerButton.Left)
    {
        Events.PointerUp(button);
        Frame(0);
    }

    /// <summary>Turns the wheel over a node (positive y turns it away from the player, scrolling up).</summary>
    public void Scroll(Node n, float notches)
    {
        Scene.UpdateLayout();
        Events.PointerMove(Center(n));
        Events.PointerScroll(new Vector2(0, notches));
        Frame(0);
    }

    /// <summary>Runs <paramref name="count"/> frames without moving time.</summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame(0);
    }

    /// <summary>The plain text of the named text field.</summary>
    public string Text(string name) => Node<TextField>(name).PlainText;

    /// <summary>The colour of the named image or text field.</summary>
    public Color ColorOf(string name) => Node(name) switch
    {
        Image i => i.Color,
        TextField t => t.Color,
        var n => throw new Xunit.Sdk.XunitException($"node '{name}' has no colour ({n.GetType().Name})"),
    };

    /// <summary>
    /// True when the node would draw: it and its parents are active, no drawing surface on the way up
    /// (to the nearest surface that sorts itself) is switched off, and no clipping parent hides it entirely.
    /// </summary>
    public static bool IsVisible(Node n)
    {
        if (!n.ActiveInHierarchy || n.Scene == null) return false;
        if (n is Image { Enabled: false } or TextField { Enabled: false }) return false;
        var bounds = n.ScreenBounds();
        var surfaceChecked = false;
        for (var p = n; p != null; p = p.Parent)
        {
            if (!surfaceChecked && p.Surface is { } s)
            {
                if (!s.Enabled) return false;
                surfaceChecked = s.OverrideSorting;
            }
            if (p != n && p.ClipChildren)
            {
                var clip = p.ScreenBounds().Intersect(bounds);
                if (clip.Width <= 0 || clip.Height <= 0) return false;
            }
        }
        return true;
    }

    public bool IsVisible(string name) => IsVisible(Node(name));

    /// <summary>Texts of all active text fields below <paramref name="n"/> (or the root), without tags.</summary>
    public IEnumerable<string> VisibleTexts(Node? n = null) =>
        (n ?? Root).Descendants().OfType<TextField>().Where(t => t.ActiveInHierarchy).Select(t => t.PlainText);
}
