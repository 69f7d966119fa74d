using System.Numerics;
using Lanes.Client.Platform;

namespace Lanes.Bench;

/// <summary>
/// The headless scene the client benches build their screens in: a 1280×720 window, text measured at a
/// fixed width per character (bold a little wider), and a log that stays quiet but for errors, so that a
/// bench whose screens fail says so instead of timing the failure.
/// </summary>
internal static class BenchScene
{
    public static Scene Create(ManualClock clock, ILog log) =>
        new(new Scheduler(clock, log), new FixedWidthMeasurer(), new Vector2(1280, 720));

    public static Scene Create(ManualClock clock) => Create(clock, new ErrorsOnlyLog());

    private sealed class FixedWidthMeasurer : ITextMeasurer
    {
        public float Measure(string text, float size, bool bold) => text.Length * size * (bold ? 0.6f : 0.5f);

        public float LineHeight(float size) => size * 1.2f;
    }
}

/// <summary>A log that drops information and warnings and writes errors to the error stream.</summary>
internal sealed class ErrorsOnlyLog : ILog
{
    public void Info(string line)
    {
    }

    public bool WantsInfo => false;

    public void Warning(string line)
    {
    }

    public void Error(string line) => Console.Error.WriteLine(line);
}
