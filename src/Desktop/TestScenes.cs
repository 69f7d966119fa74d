using System.Globalization;
using System.Numerics;
using Lanes.Client.Client;
using Lanes.Client.Match;

namespace Lanes.Desktop;

/// <summary>
/// Fixed widget trees for the window tests (the hidden --test-scene option). Their places and colours
/// are part of the tests' contract: change them together.
/// </summary>
public static class TestScenes
{
    public static readonly string[] Names = { "pixels", "input", "match", "zoom", "busy-table", "busy-log", "busy-client-N", "tutorial", "rules" };

    /// <summary>Builds the named tree under the root; false for an unknown name.</summary>
    public static bool Build(string name, Scene scene, string? service = null)
    {
        switch (name)
        {
            case "pixels":
                Pixels(scene.Root);
                return true;
            case "input":
                Input(scene);
                return true;
            case "match":
                var table = Lanes.Client.Match.MatchShowcase.Build(scene);
                ReportLayout(scene, new (string, Node, bool)[]
                {
                    ("turnbutton", table.TurnButton, false), ("concedebutton", table.ConcedeButton, false), ("log", table.MatchLog.ScrollView, false),
                    ("rightcolumn", table.RightColumn, true),
                });
                return true;
            case "zoom":
                Lanes.Client.Cards.CardZoomShowcase.Build(scene);
                return true;
            case "busy-table":
                BusyTableShowcase.Build(scene.Root);
                return true;
            case "busy-log":
                BusyTableShowcase.Build(scene.Root, logEntries: 4000);
                return true;
            case "tutorial":
                Tutorial(scene, service);
                return true;
            case "rules":
                Rules(scene, service);
                return true;
            default:
                return name.StartsWith(BusyClient, StringComparison.Ordinal) &&
                       int.TryParse(name[BusyClient.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var tables) &&
                       tables is >= 0 and <= 50 && BuildBusyClient(scene, tables, service);
        }
    }

    private const string BusyClient = "busy-client-";

    // The whole client on its sign-in screen with that many busy tables open behind it, hidden as the
    // client hides the tables it is not showing.
    private static bool BuildBusyClient(Scene scene, int tables, string? service)
    {
        var client = ClientStartup.Start(scene, new ClientOptions { Service = service ?? "" });
        for (var i = 0; i < tables; i++) client.Hide(BusyTableShowcase.Build(scene.Root, gameId: 100 + i).Node);
        return true;
    }

    /// <summary>The client (its art from <paramref name="service"/>) on the table tutorial's step about the action wheel.</summary>
    private static void Tutorial(Scene scene, string? service)
    {
        var client = ClientStartup.Start(scene, new ClientOptions { Service = service ?? "" });
        client.SwitchFocus("Tutorial");
        scene.Scheduler.After(1, () =>
        {
            if (client.Tutorial?.GetBehaviour<TableTutorial>()?.Guide is not { } guide) return;
            while (guide.Current?.Title is { } title && title != "The action wheel") guide.Next();
        });
    }

    /// <summary>The client (its art from <paramref name="service"/>) with the rules page open on its section about Guard.</summary>
    private static void Rules(Scene scene, string? service)
    {
        var client = ClientStartup.Start(scene, new ClientOptions { Service = service ?? "" });
        client.Rules?.Open();
        client.Rules?.Show(RulesPageSection("Guard"));
    }

    private static int RulesPageSection(string title) =>
        Math.Max(0, RulesPage.Sections.ToList().FindIndex(s => s.Title == title));

    // At 1280x720 one unit is one pixel; positions are from the lower-left corner, y up.
    private static void Pixels(Node root)
    {
        var background = new Image("Background") { Color = Color.FromBytes(24, 28, 36) };
        root.Add(background);
        background.Stretch();

        // A red block at x 100-300, y 100-250.
        root.Add(new Image("Red") { Color = Color.Red }).Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 150));

        // A white headline across the top left, y 560-640.
        root.Add(new TextField("Headline")
        {
            Text = "Lanes <b>render</b> <color=#FFD040>check</color> ★",
            FontSize = 48,
            Color = Color.White,
            Wrap = false,
        }).Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 560), new Vector2(900, 80));

        // A clip window at x 400-600, y 100-300 holding a green child that spills over it to x 700.
        var clip = root.Add(new Node("Clip") { ClipChildren = true }).Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 100), new Vector2(200, 200));
        clip.Add(new Image("Green") { Color = Color.Green }).Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 50), new Vector2(300, 100));

        // A yellow bar at x 800-1000, y 100-140 filled to one half from the left.
        root.Add(new Image("Bar") { Color = Color.Yellow, FillAmount = 0.5f }).Place(Vector2.Zero, Vector2.Zero, new Vector2(800, 100), new Vector2(200, 40));

        // A blue square of 100 turned by 45 degrees about its centre at (900, 350).
        root.Add(new Image("Turned") { Color = Color.Blue, Rotation = 45 })
            .Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(900, 350), new Vector2(100, 100));

        root.Add(new TextField("Small")
        {
            Text = "Rich text: <s>struck</s>, <b>bold</b>, icons <sprite index=1> <sprite index=2>, symbols € • → ✓ ✗ …",
            FontSize = 20,
            Color = Color.FromBytes(220, 225, 235),
        }).Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 470), new Vector2(1000, 60));
    }

    /// <summary>The prefix of the lines a scene writes with the window rectangles of its named parts.</summary>
    public const string LayoutLog = "test-scene layout: ";

    // A few frames in, once the layout has settled: each part's rectangle in window pixels, rows from the
    // top, as "name x y width height"; a container's rectangle spans everything it shows (active, and not
    // a clear picture), so a part of it that leaves the window shows.
    private static void ReportLayout(Scene scene, IReadOnlyList<(string Name, Node Node, bool Container)> parts)
    {
        var log = scene.Get<ILog>() ?? scene.Scheduler.Log;
        scene.Scheduler.Run(async () =>
        {
            for (var i = 0; i < 4; i++) await scene.Scheduler.NextFrame();
            foreach (var (name, node, container) in parts)
            {
                var b = node.ScreenBounds();
                var shown = container ? node.Descendants().Where(d => d.ActiveInHierarchy && d is not Image { Color.A: 0 } && !Clipped(d, node)) : [];
                foreach (var inner in shown)
                {
                    var d = inner.ScreenBounds();
                    var x0 = Math.Min(b.X, d.X);
                    var y0 = Math.Min(b.Y, d.Y);
                    b = new RectF(x0, y0, Math.Max(b.XMax, d.XMax) - x0, Math.Max(b.YMax, d.YMax) - y0);
                }
                var top = scene.ScreenSize.Y - b.YMax;
                log.Info(LayoutLog + string.Join(" ", name, Round(b.X), Round(top), Round(b.Width), Round(b.Height)));
            }
        }, "layout report");
    }

    // Inside a clipping area (the log, an input field) only the area shows, however far its content runs.
    private static bool Clipped(Node n, Node top)
    {
        for (var p = n.Parent; p != null && p != top; p = p.Parent)
            if (p.ClipChildren) return true;
        return false;
    }

    private static string Round(float v) => MathF.Round(v).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The prefix of the lines the input scene writes for what it received.</summary>
    public const string InputLog = "test-scene: ";

    /// <summary>The prefix of the input scene's progress lines (readiness, presses, edits).</summary>
    public const string ProgressLog = "test-scene progress: ";

    // Widgets that report what reached them, so a test can drive the real window with xdotool and read
    // the log. In window pixels (rows from the top): the left button at x 100-300, rows 120-220; the
    // right-click target at x 400-600, same rows; the input field at x 100-600, rows 370-420, and a
    // second one at rows 440-490; the scroll target at x 700-900, rows 320-470. The scene quits after
    // its first scroll.
    private static void Input(Scene scene)
    {
        var log = scene.Get<ILog>() ?? scene.Scheduler.Log;
        var root = scene.Root;
        var background = new Image("Background") { Color = Color.FromBytes(24, 28, 36) };
        root.Add(background);
        background.Stretch();

        var button = new Button("Press") { Color = Color.FromBytes(90, 100, 120) };
        root.Add(button).Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 500), new Vector2(200, 100));
        button.Clicked += () => log.Info(InputLog + "clicked left");

        var right = new Image("RightTarget") { Color = Color.FromBytes(120, 90, 100) };
        root.Add(right).Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 500), new Vector2(200, 100));
        right.PointerClick += e => log.Info(InputLog + "clicked " + e.Button.ToString().ToLowerInvariant());

        var field = new InputField("Field") { Color = Color.FromBytes(10, 12, 16) };
        root.Add(field).Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 300), new Vector2(500, 50));
        field.Submit += text => log.Info(InputLog + "submitted " + text);

        var second = new InputField("Second") { Color = Color.FromBytes(10, 12, 16) };
        root.Add(second).Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 230), new Vector2(500, 50));
        second.Submit += text => log.Info(InputLog + "second " + text);
        // Progress is logged apart from the events above: a driving test waits on it, and it reads a failed run.
        field.ValueChanged += text => log.Info(ProgressLog + "first " + text);
        second.ValueChanged += text => log.Info(ProgressLog + "second " + text);
        field.PointerDown += _ => log.Info(ProgressLog + "pressed first");
        second.PointerDown += _ => log.Info(ProgressLog + "pressed second");
        scene.Scheduler.Run(async () =>
        {
            // A few frames in, the window is up and frames come at their usual pace.
            for (var i = 0; i < 5; i++) await scene.Scheduler.NextFrame();
            log.Info(ProgressLog + "ready");
        }, "input scene");

        var wheel = new Image("ScrollTarget") { Color = Color.FromBytes(60, 120, 90) };
        root.Add(wheel).Place(Vector2.Zero, Vector2.Zero, new Vector2(700, 250), new Vector2(200, 150));
        wheel.Scroll += e =>
        {
            log.Info(InputLog + (e.ScrollDelta.Y > 0 ? "scrolled up" : "scrolled down"));
            scene.Get<IAppControl>()?.Quit();
        };
    }
}
