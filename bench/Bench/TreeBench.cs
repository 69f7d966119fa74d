/*
 * Builds a synthetic card table and times three steps on it separately: the scene's frame, its
 * draw list and its hit tests. Run calls Build once, takes 60 unmeasured steps to warm up, then
 * loops over the measured frames with one stopwatch per step. A manual clock shared by the scene
 * and the loops moves 1/60 s per frame, so the simulated time does not depend on the machine's
 * speed. Allocations are counted beside the times, and the means go to standard output.
 */
using System.Numerics;
using Lanes.Client.Platform;

namespace Lanes.Bench;

/// <summary>
/// Times the per-frame work of the widget tree on a screen of about 3000 nodes: a frame (behaviours
/// and layout), building the draw list, and a few hit tests, as the window does each frame.
/// </summary>
public static class TreeBench
{
    /// <summary>
    /// Changes its node on every update, so that a measured frame is not one of a wholly still
    /// tree.
    /// </summary>
    private sealed class Spinner : Behaviour
    {
        protected override void Update(float deltaTime) => Node.Rotation += deltaTime;
    }

    /// <summary>Builds a table-like screen: lanes of cards with texts, a log in a scroll view, a popup surface.</summary>
    public static Scene Build(ManualClock clock, out int nodeCount)
    {
        var scene = BenchScene.Create(clock);
        var screen = scene.Root.Add(new Node("Table") { Surface = new DrawingSurface() }).Stretch();
        var lanes = screen.Add(new Node("Lanes")).Stretch(0, 200, 300, 100);
        lanes.Layout = new GridLayout { CellSize = new Vector2(120, 160), CellSpacing = new Vector2(4, 4) };
        // Each card adds 12 nodes: itself, five images and texts, the keyword row and its five
        // icons. That makes 2,160 for 180 cards, and the 600 log entries below bring the screen
        // near 3,000.
        for (var i = 0; i < 180; i++)
        {
            var card = lanes.Add(new Image($"Card{i}"));
            card.Add(new Image("Frame")).Stretch(2, 2, 2, 2);
            card.Add(new Image("Art") { RaycastTarget = false }).Stretch(8, 50, 8, 20);
            card.Add(new TextField("Name") { Text = $"<b>Card</b> {i}", FontSize = 12 }).Stretch(4, 140, 4, 2);
            card.Add(new TextField("Attack") { Text = "3", FontSize = 14 }).Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(20, 20));
            card.Add(new TextField("Health") { Text = "<color=#FF0000>5</color>", FontSize = 14 }).Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-10, 10), new Vector2(20, 20));
            var icons = card.Add(new Node("Keywords")).Stretch(4, 30, 4, 110);
            icons.Layout = new HorizontalLayout { Spacing = 2 };
            for (var k = 0; k < 5; k++)
                icons.Add(new Image($"Icon{k}") { LayoutElement = new LayoutElement { PreferredWidth = 16, PreferredHeight = 16 } });
            // Picks cards 0, 20, 40 and so on up to 160, so 9 of the 180 spin.
            if (i % 20 == 0) card.AddBehaviour(new Spinner());
        }
        var log = screen.Add(new ScrollView("Log")).Place(new Vector2(1, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(300, 500));
        log.AddVerticalScrollbar();
        log.Content.Layout = new VerticalLayout { ControlChildHeight = true, ChildForceExpandWidth = true, Spacing = 2 };
        for (var i = 0; i < 600; i++)
            log.Content.Add(new TextField($"Entry{i}") { Text = $"Player {i % 2} played <link={i}>Fireball</link> on <color=red>Imp</color>", FontSize = 12 });
        log.ScrollToEnd();
        var popup = scene.Root.Add(new Image("Popup") { Surface = new DrawingSurface { OverrideSorting = true, SortingOrder = 10 }, Color = Color.Clear }).Stretch();
        popup.Add(new Button("Close")).Centered(0, 0, 100, 40);

        // Walks the finished tree from the root, so the count includes the root and whatever
        // children the widgets created for themselves.
        var count = 0;
        void Count(Node n)
        {
            count++;
            foreach (var c in n.Children) Count(c);
        }
        Count(scene.Root);
        nodeCount = count;
        // One frame is run before returning, so the caller does not receive a scene that has never
        // been updated.
        scene.Frame();
        return scene;
    }

    /// <summary>Runs the timing and prints the mean cost per frame of each step.</summary>
    public static void Run(int frames = 600)
    {
        var clock = new ManualClock();
        var scene = Build(clock, out var nodes);
        var points = new[] { new Vector2(100, 600), new Vector2(640, 360), new Vector2(1200, 100), new Vector2(10, 10) };
        // One simulated second goes unmeasured, so that compilation and first-time work stay out
        // of the means.
        for (var i = 0; i < 60; i++) Step(scene, clock, points, i);

        var frame = new Stopwatch();
        var draw = new Stopwatch();
        var ray = new Stopwatch();
        var commands = 0;
        // The same list serves every frame, which keeps a new list per frame out of the allocation
        // figure.
        var drawList = new List<DrawCommand>();
        var gcBefore = GC.CollectionCount(0);
        // Counts the bytes of this thread alone, while the collection count above is for the whole
        // process.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        long frameBytes = 0;
        for (var i = 0; i < frames; i++)
        {
            // The clock moves before the stopwatch starts and before the bytes are read, so its
            // cost is not charged to Frame.
            clock.Advance(1 / 60.0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            frame.Start();
            scene.Frame();
            frame.Stop();
            frameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            draw.Start();
            scene.BuildDrawList(drawList);
            commands = drawList.Count;
            draw.Stop();
            ray.Start();
            // The stopwatch covers all four points together, so the printed figure is per frame
            // and not per hit test.
            foreach (var p in points) scene.Raycast(p);
            ray.Stop();
        }
        // Read before the printing starts, so the strings built for the output are not counted.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // A mean over the frames: 1,200 ms in 600 frames is 2 ms. The frame count must not be 0,
        // as the byte figures below use integer division.
        double Ms(Stopwatch w) => w.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"widget tree: {nodes} nodes, {commands} draw commands, {frames} frames");
        Console.WriteLine($"  Frame          {Ms(frame),8:F3} ms");
        Console.WriteLine($"  BuildDrawList  {Ms(draw),8:F3} ms");
        Console.WriteLine($"  Raycast x{points.Length}     {Ms(ray),8:F3} ms");
        Console.WriteLine($"  total          {Ms(frame) + Ms(draw) + Ms(ray),8:F3} ms per frame");
        Console.WriteLine($"  allocated      {bytes / frames / 1024.0,8:F1} KiB per frame ({frameBytes / frames / 1024.0:F1} KiB in Frame), {GC.CollectionCount(0) - gcBefore} gen-0 collections");
    }

    private static void Step(Scene scene, ManualClock clock, Vector2[] points, int i)
    {
        clock.Advance(1 / 60.0);
        scene.Frame();
        scene.BuildDrawList();
        // Takes one point per step in turn, so the 60 warm-up steps test each of the four points
        // 15 times.
        scene.Raycast(points[i % points.Length]);
    }
}
