/*
 * Measures the client, the service and some client-side parsing against references, then writes a
 * table to standard output and gives an exit code. Run starts the service when a window group or
 * the poll group is wanted and keeps its address in a field that Desktop and PollFigures read, so
 * that step has to come first. Measuring goes through Group, which turns the expected exceptions
 * into entries of the failures list. Figures are registered with Add before they are measured, and
 * the rounds then fill them in pairs. The service is stopped and the scratch directory removed,
 * where possible, before the table is rendered.
 */
namespace Lanes.Bench;

/// <summary>Runs the figures in rounds, each subject beside its reference, and prints the table.</summary>
public sealed class Runner
{
    /// <summary>
    /// The group names listed here are the strings that Run and WindowFigures pass to Wanted, so a
    /// new or renamed group has to change in both places.
    /// </summary>
    public const string Usage = """
        Usage: bench/run [--rounds N] [--only GROUPS] [--tree] [--replay]

          --rounds N      pairs of runs per figure (default 5); medians are quoted
          --only GROUPS   some of: frames, idle, start, memory, log, catalogue, records, deck, poll
          --tree          the widget tree's own timing instead (no window)
          --replay        the replay's jump to the last turn of a long match instead (no window)
        """;

    private const int FramesMeasured = 300;
    private const int IdleSeconds = 8;
    private const int MemorySeconds = 2;
    private const int PollClients = 1000;
    private const double PollSeconds = 5;

    /// <summary>How often the game's lobby polls (twice a second).</summary>
    private static readonly TimeSpan PollEvery = TimeSpan.FromSeconds(0.5);

    private readonly Programs programs;
    private readonly int rounds;
    /// <summary>
    /// Null means that every group is wanted.
    /// </summary>
    private readonly string[]? only;
    private readonly List<Figure> figures = new();
    /// <summary>
    /// Set by Run once the service has a port; Desktop and PollFigures must not be called before
    /// that.
    /// </summary>
    private string service = "";

    public Runner(string outDir, int rounds, string[]? only)
    {
        // Created here but deleted at the end of Run, so an instance is good for one Run.
        var scratch = Directory.CreateTempSubdirectory("lanes-bench-").FullName;
        programs = new Programs(outDir, scratch);
        this.rounds = rounds;
        this.only = only;
    }

    /// <summary>
    /// The match is exact and case-sensitive: "Poll" does not select "poll".
    /// </summary>
    private bool Wanted(string group) => only == null || only.Contains(group);

    /// <summary>
    /// Progress goes to standard error so that standard output holds just the table and the list of
    /// failures.
    /// </summary>
    private void Say(string line)
    {
        Console.Error.WriteLine(line);
    }

    /// <summary>
    /// Returns 0 when everything wanted was measured, 1 when a group failed, and 2 when a window
    /// group is wanted without a display. The early return still passes through the finally block,
    /// so the scratch directory goes then too, but no table is printed.
    /// </summary>
    public int Run()
    {
        Process? serviceProcess = null;
        try
        {
            var needsWindow = new[] { "frames", "idle", "start", "memory", "log" }.Any(Wanted);
            // The pattern treats an unset DISPLAY and an empty one alike.
            if (needsWindow && Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
            {
                Say("No DISPLAY: the window figures need an X server (bench/run starts one).");
                return 2;
            }
            // The desktop client is given the service's address on each start, so the window
            // groups need the service as much as the poll does. This start is outside Group: an
            // exception here ends the whole run instead of becoming a "not measured" line.
            if (needsWindow || Wanted("poll"))
            {
                var port = Programs.FreePort();
                // The port is passed twice, once for StartServer itself and once on the service's
                // own command line.
                serviceProcess = programs.StartServer(programs.Service, port, "--port", port.ToString(CultureInfo.InvariantCulture),
                    "--db", Path.Combine(programs.Scratch, "service.db"));
                service = $"http://127.0.0.1:{port}";
            }
            // The five window groups share one Group call because their rounds are interleaved, so
            // an exception in one of them also cuts short the others.
            if (needsWindow) Group("window", WindowFigures);
            if (Wanted("catalogue"))
            {
                Say("catalogue…");
                var f = Add(new Figure($"catalogue of {ClientBenches.CatalogueCards:N0} cards: parse and index", "JsonDocument.Parse", "ms", 1.3));
                // Takes four times the rounds of the other groups: 5 rounds become 20 here.
                Group("catalogue", () => ClientBenches.Catalogue(f, rounds * 4));
            }
            if (Wanted("records"))
            {
                Say("records…");
                var f = Add(new Figure($"{ClientBenches.Records:N0} match records through the message parse", "JsonDocument.Parse", "ms", 10));
                Group("records", () => ClientBenches.MessageParse(f, rounds));
            }
            if (Wanted("deck"))
            {
                Say("deck editor…");
                var f = Add(new Figure($"deck editor filter or page change over {ClientBenches.CatalogueCards:N0} cards, worst", "a frame at 60/s", "ms", 0.1));
                Group("deck", () => ClientBenches.DeckEditor(f, rounds));
            }
            // The service process cannot be null here, since wanting "poll" is one of the
            // conditions that started it.
            if (Wanted("poll")) Group("poll", () => PollFigures(serviceProcess!));
        }
        finally
        {
            // The service goes first because its database lies in the scratch directory deleted
            // next. A directory that cannot be deleted for an IOException is left behind rather
            // than costing the figures.
            if (serviceProcess != null) Programs.Stop(serviceProcess);
            try
            {
                Directory.Delete(programs.Scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        Console.WriteLine(Table.Render(figures, Machine.Describe(rounds)));
        foreach (var failure in failures) Console.WriteLine("- not measured: " + failure);
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// One entry per failed Group call; a non-empty list makes Run return 1.
    /// </summary>
    private readonly List<string> failures = new();

    // A group that fails leaves its figures unmeasured (or short of rounds) and the others go on.
    private void Group(string name, Action measure)
    {
        // KeyNotFoundException is in the filter because the figures are looked up by name, as in
        // a["wall-ms"], and a program's line may lack one. Exception types outside the filter end
        // the run.
        try
        {
            measure();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or HttpRequestException or TaskCanceledException or KeyNotFoundException)
        {
            failures.Add($"{name}: {e.Message}");
            Say($"{name} failed: {e}");
        }
    }

    /// <summary>
    /// Hands the same figure back so that a caller can register it and keep it in one expression.
    /// Registering before measuring gives the table its row even if the measurement fails.
    /// </summary>
    private Figure Add(Figure f)
    {
        figures.Add(f);
        return f;
    }

    /// <summary>
    /// Puts the service's address before the given arguments: "--bench-idle", "4" becomes
    /// "--service", the address, "--bench-idle", "4".
    /// </summary>
    private string[] Desktop(params string[] args) => new[] { "--service", service }.Concat(args).ToArray();

    private void WindowFigures()
    {
        // The first start downloads the card art into the runner's cache; every later run finds it there.
        Say("warming up: the client fetches the card art…");
        programs.RunForLine(programs.Desktop, Desktop("--bench-idle", "4"));
        programs.RunForLine(programs.RaylibHello, "--bench-first-frame");

        var n = FramesMeasured.ToString(CultureInfo.InvariantCulture);
        // A figure left null marks its group as not wanted. In the rounds stillWall answers for
        // all four frame figures and memory for growth as well, so those must be created together.
        Figure? stillWall = null, stillCpu = null, movingWall = null, movingCpu = null, idle = null, start = null, memory = null, growth = null, log = null;
        if (Wanted("frames"))
        {
            stillWall = Add(new Figure("frame of the busy table, nothing changing: wall", "raylib clear + swap", "ms", 1.5));
            stillCpu = Add(new Figure("frame of the busy table, nothing changing: process CPU", "raylib clear + swap", "ms", 1.5));
            movingWall = Add(new Figure("frame of the busy table, pointer moving over it: wall", "raylib clear + swap", "ms", 4));
            movingCpu = Add(new Figure("frame of the busy table, pointer moving over it: process CPU", "raylib clear + swap", "ms", 4));
            stillWall.Note = "10 creatures, 10 hand cards, 40 log entries, 3 arrows, card zoom open, 1280×720, frames back to back";
        }
        if (Wanted("idle")) idle = Add(new Figure($"CPU of {IdleSeconds} s on the sign-in screen, nothing happening", $"raylib hello window for {IdleSeconds} s", "ms", 1.5));
        if (Wanted("start")) start = Add(new Figure("process start to the first drawn sign-in frame", "raylib hello window's first frame", "ms", 1.5));
        if (Wanted("memory"))
        {
            memory = Add(new Figure("client resident memory with 5 busy tables open", "raylib hello window", "MiB", 1.5));
            growth = Add(new Figure("resident memory of each further table (10 open against 5)", "goal", "MiB", 1));
            memory.Note = "the whole client on its sign-in screen with 5 (and 10) busy tables built behind it, hidden";
        }
        if (Wanted("log")) log = Add(new Figure("frame of a table with 4,000 log entries, pointer moving", "the same table with 40", "ms", 1.2));

        // Every wanted group runs once per round, with subject and reference close together, so
        // that a slow change in the machine's load or temperature touches both sides instead of
        // one.
        for (var r = 0; r < rounds; r++)
        {
            Say($"round {r + 1} of {rounds}…");
            if (stillWall != null)
            {
                var a = programs.RunForLine(programs.Desktop, Desktop("--test-scene", "busy-table", "--bench-frames", n)).Figures;
                var b = programs.RunForLine(programs.RaylibHello, "--bench-frames", n).Figures;
                stillWall.Add(a["wall-ms"], b["wall-ms"]);
                stillCpu!.Add(a["cpu-ms"], b["cpu-ms"]);
                a = programs.RunForLine(programs.Desktop, Desktop("--test-scene", "busy-table", "--bench-pointer", "--bench-frames", n)).Figures;
                // The reference is run again rather than reusing the result above, so the moving
                // figures get a reference taken right after their own subject.
                b = programs.RunForLine(programs.RaylibHello, "--bench-frames", n).Figures;
                movingWall!.Add(a["wall-ms"], b["wall-ms"]);
                movingCpu!.Add(a["cpu-ms"], b["cpu-ms"]);
            }
            if (idle != null)
            {
                var secs = IdleSeconds.ToString(CultureInfo.InvariantCulture);
                var a = programs.RunForLine(programs.Desktop, Desktop("--bench-idle", secs)).Figures;
                var b = programs.RunForLine(programs.RaylibHello, "--bench-idle", secs).Figures;
                idle.Add(a["cpu-ms"], b["cpu-ms"]);
            }
            if (start != null)
            {
                // Uses the time until the program's line arrives, not the figures within the line.
                var a = programs.RunForLine(programs.Desktop, Desktop("--bench-first-frame")).MillisecondsToLine;
                var b = programs.RunForLine(programs.RaylibHello, "--bench-first-frame").MillisecondsToLine;
                start.Add(a, b);
            }
            if (memory != null)
            {
                var secs = MemorySeconds.ToString(CultureInfo.InvariantCulture);
                var five = programs.RunForLine(programs.Desktop, Desktop("--test-scene", "busy-client-5", "--bench-idle", secs)).Figures;
                var hello = programs.RunForLine(programs.RaylibHello, "--bench-idle", secs).Figures;
                var ten = programs.RunForLine(programs.Desktop, Desktop("--test-scene", "busy-client-10", "--bench-idle", secs)).Figures;
                memory.Add(five["rss-mib"], hello["rss-mib"]);
                // The two runs differ by five tables, hence the division: 400 MiB with ten and 350
                // MiB with five make 10 MiB a table, set against a fixed 2 MiB.
                growth!.AddAgainstFixed((ten["rss-mib"] - five["rss-mib"]) / 5, 2);
            }
            if (log != null)
            {
                // Both sides are the desktop client with the same options and differ in the scene
                // alone, so the reference here is not the raylib window.
                var a = programs.RunForLine(programs.Desktop, Desktop("--test-scene", "busy-log", "--bench-pointer", "--bench-frames", n)).Figures;
                var b = programs.RunForLine(programs.Desktop, Desktop("--test-scene", "busy-table", "--bench-pointer", "--bench-frames", n)).Figures;
                log.Add(a["wall-ms"], b["wall-ms"]);
            }
        }
    }

    private void PollFigures(Process serviceProcess)
    {
        Say("lobby poll…");
        var servicePort = new Uri(service).Port;
        var helloPort = Programs.FreePort();
        // The reference server takes the port to listen on as its first argument, hence the port's
        // second appearance.
        var hello = programs.StartServer(programs.KestrelHello, helloPort, helloPort.ToString(CultureInfo.InvariantCulture));
        try
        {
            var throughput = Add(new Figure($"service lobby poll throughput at saturation, {PollClients:N0} clients", "bare Kestrel hello", "polls/s", 0.7, higherIsBetter: true));
            var p99 = Add(new Figure($"service lobby poll p99 latency, {PollClients:N0} clients each polling twice a second as the game does", "goal", "ms", 1));
            // Both loads are disposed at the end of the try block, before the finally block stops
            // the reference server.
            using var toService = new PollLoad(servicePort, PollClients);
            using var toHello = new PollLoad(helloPort, PollClients);
            // GetAwaiter().GetResult() rethrows the task's own exception, where Wait or Result
            // would wrap it in an AggregateException that Group's filter does not catch.
            var players = toService.SignUp(10).GetAwaiter().GetResult();
            // A short run of each first: connections open, code compiled.
            toService.Run(players, PollClients, 1).GetAwaiter().GetResult();
            toHello.Run(PollLoad.Anonymous, PollClients, 1).GetAwaiter().GetResult();
            // These collect one value per round for the notes below the figures; they are not rows
            // of their own.
            var saturatedP99 = new List<double>();
            var helloP99 = new List<double>();
            var helloSaturatedP99 = new List<double>();
            for (var r = 0; r < rounds; r++)
            {
                // Without an interval the clients poll back to back, which gives the saturated
                // throughput.
                var a = toService.Run(players, PollClients, PollSeconds).GetAwaiter().GetResult();
                var b = toHello.Run(PollLoad.Anonymous, PollClients, PollSeconds).GetAwaiter().GetResult();
                throughput.Add(a.PerSecond, b.PerSecond);
                saturatedP99.Add(a.P99);
                helloSaturatedP99.Add(b.P99);
                // With the interval the load is bounded: 1,000 clients polling every 0.5 s ask for
                // at most about 2,000 polls/s.
                var c = toService.Run(players, PollClients, PollSeconds, PollEvery).GetAwaiter().GetResult();
                var d = toHello.Run(PollLoad.Anonymous, PollClients, PollSeconds, PollEvery).GetAwaiter().GetResult();
                p99.AddAgainstFixed(c.P99, 20);
                helloP99.Add(d.P99);
            }
            // At saturation every client waits its turn behind the others, so the latency there is the
            // clients over the throughput: a figure of the load, kept beside its reference's.
            throughput.Note = $"p99 latency at saturation {Figure.Num(Figure.Median(saturatedP99))} ms, the bare Kestrel hello's {Figure.Num(Figure.Median(helloSaturatedP99))} ms";
            p99.Note = $"the bare Kestrel hello's p99 under the same load: {Figure.Num(Figure.Median(helloP99))} ms";
        }
        finally
        {
            Programs.Stop(hello);
        }
        // A service that died under load fails the group through this exception, which Group
        // catches; the rounds already added stay in the table.
        if (serviceProcess.HasExited) throw new InvalidOperationException("the service stopped during the poll load");
    }
}

/// <summary>The line about the machine that heads the table.</summary>
public static class Machine
{
    public static string Describe(int rounds)
    {
        string cpu = "unknown processor";
        try
        {
            // Splitting into at most two parts keeps any colon inside the name: "model name : X
            // 1:2" gives "X 1:2". With no such line, or no readable file, the text stays "unknown
            // processor".
            cpu = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim() ?? cpu;
        }
        catch (IOException)
        {
        }
        // This is the memory available to the garbage collector, so a container's limit shows here
        // instead of the machine's full memory.
        var memory = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024.0 * 1024 * 1024);
        // BENCH_X just labels the X server in this line; it does not choose one.
        return $"{DateTime.Now:yyyy-MM-dd}, {cpu}, {Environment.ProcessorCount} cores, {memory:0} GiB, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, " +
               $".NET {Environment.Version}, X: {Environment.GetEnvironmentVariable("BENCH_X") ?? "Xvfb"}, median of {rounds} interleaved rounds";
    }
}
