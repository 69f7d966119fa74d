/*
 * Draws an empty window in a loop and lets the chosen mode decide when measuring begins and when
 * the result is ready. Begin stores the starting CPU time and restarts the wall clock; End reads
 * both and builds the line. A non-null result ends the loop, as does closing the window.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The reference the client's window is measured against: a raylib window that only clears and swaps,
// built on the same package. It takes the client's measuring options and prints the same "bench" line.
string? mode = null;
var amount = 0;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--bench-frames" or "--bench-idle" when i + 1 < args.Length:
            mode = args[i];
            amount = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--bench-first-frame":
            mode = args[i];
            break;
        default:
            Console.Error.WriteLine("usage: RaylibHello (--bench-frames N | --bench-idle SECONDS | --bench-first-frame)");
            return 2;
    }
}

// Keeps raylib's information messages off standard output, where the bench line is printed.
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "Hello");
// Zero removes the frame cap, so the frame mode measures the cost of a frame and not the wait for
// the next one.
Raylib.SetTargetFPS(mode == "--bench-frames" ? 0 : 60);
const int warmupFrames = 90;
var frames = 0;
var wall = new Stopwatch();
var started = Stopwatch.StartNew();
var measuring = false;
var cpuStart = TimeSpan.Zero;
string? result = null;
while (!Raylib.WindowShouldClose() && result == null)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(18, 20, 26, 255));
    Raylib.EndDrawing();
    frames++;
    switch (mode)
    {
        case "--bench-first-frame":
            result = "first-frame=1";
            break;
        case "--bench-frames":
            // Measuring starts once frame 90 is done, so an amount of 600 ends after frame 690
            // with exactly 600 frames inside.
            if (!measuring && frames >= warmupFrames) Begin();
            else if (measuring && frames - warmupFrames >= amount) result = End(amount);
            break;
        case "--bench-idle":
            // The first second is left out so that start-up work does not count as idle cost.
            if (!measuring && started.Elapsed.TotalSeconds >= 1) Begin();
            else if (measuring && wall.Elapsed.TotalSeconds >= amount) result = End(0);
            break;
    }
}
Console.Out.WriteLine("bench " + result);
Console.Out.Flush();
Raylib.CloseWindow();
return 0;

void Begin()
{
    measuring = true;
    // Collect before reading the CPU time, so the collection is not charged to the measured
    // stretch.
    GC.Collect();
    cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
    wall.Restart();
}

string End(int measured)
{
    wall.Stop();
    var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds;
    // Frame runs are averaged: 1200 ms over 600 frames prints 2. The idle mode passes 0, which
    // divides by 1 and so prints totals.
    var per = Math.Max(1, measured);
    static string T(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    return $"frames={measured} wall-ms={T(wall.Elapsed.TotalMilliseconds / per)} cpu-ms={T(cpu / per)} " +
           $"rss-mib={T(Process.GetCurrentProcess().WorkingSet64 / 1048576.0)} heap-mib={T(GC.GetTotalMemory(false) / 1048576.0)}";
}
