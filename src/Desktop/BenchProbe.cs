using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Lanes.Desktop;

/// <summary>
/// Measures the running program for the benchmarks (the hidden --bench-* options) and prints one line
/// starting with "bench " that the benchmark runner reads; it also says when the program should stop.
/// </summary>
public sealed class BenchProbe
{
    // Frames before a frame measurement starts: the scenes fill themselves in over their first frames,
    // and the first drawing of each picture and size of text loads it.
    private const int WarmupFrames = 90;

    // Seconds after the first frame before an idle measurement starts, for the same reason.
    private const double SettleSeconds = 1;

    private readonly BenchRequest request;
    private readonly Stopwatch wall = new();
    private TimeSpan cpuStart;
    private int frames;
    private double? firstFrameAt;
    private bool measuring;

    public BenchProbe(BenchRequest request) => this.request = request;

    /// <summary>Frames are timed back to back, without the frame rate's wait between them.</summary>
    public bool Uncapped => request.Kind == BenchKind.Frames;

    /// <summary>Before a frame: moves the pointer one step along its circle when asked to.</summary>
    public void BeforeFrame()
    {
        if (!request.MovePointer) return;
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var angle = frames * 0.05f;
        var centre = new Vector2(w * 0.5f, h * 0.45f);
        var radius = MathF.Min(w, h) * 0.25f;
        Raylib.SetMousePosition((int)(centre.X + radius * MathF.Cos(angle)), (int)(centre.Y + radius * MathF.Sin(angle)));
    }

    /// <summary>After a frame (<paramref name="presented"/> when it went to the screen); true when the measurement is done and the program should stop.</summary>
    public bool AfterFrame(double now, bool presented)
    {
        frames++;
        if (presented) firstFrameAt ??= now;
        switch (request.Kind)
        {
            case BenchKind.FirstFrame:
                if (!presented) return false;
                Print("first-frame=1");
                return true;
            case BenchKind.Frames:
                if (!measuring && frames >= WarmupFrames) Begin();
                else if (measuring && frames - WarmupFrames >= request.Amount) return End(request.Amount);
                return false;
            case BenchKind.Idle:
                if (!measuring && firstFrameAt is { } first && now - first >= SettleSeconds) Begin();
                else if (measuring && wall.Elapsed.TotalSeconds >= request.Amount) return End(0);
                return false;
            default:
                return false;
        }
    }

    private void Begin()
    {
        measuring = true;
        GC.Collect();
        cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        wall.Restart();
    }

    private bool End(int measuredFrames)
    {
        wall.Stop();
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds;
        var per = Math.Max(1, measuredFrames);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Print(string.Join(' ',
            "frames=" + Text(measuredFrames),
            "wall-ms=" + Text(wall.Elapsed.TotalMilliseconds / per),
            "cpu-ms=" + Text(cpu / per),
            "rss-mib=" + Text(Process.GetCurrentProcess().WorkingSet64 / 1048576.0),
            "heap-mib=" + Text(GC.GetTotalMemory(false) / 1048576.0)));
        return true;
    }

    private static string Text(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static void Print(string figures)
    {
        Console.Out.WriteLine("bench " + figures);
        Console.Out.Flush();
    }
}
