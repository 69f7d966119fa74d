using System.Globalization;

namespace Lanes.Desktop;

/// <summary>The command line of the desktop client.</summary>
public sealed class DesktopOptions
{
    /// <summary>The base address of the game service, when given.</summary>
    public string? Service { get; private set; }

    /// <summary>A replay file to play at start, without a service.</summary>
    public string? Replay { get; private set; }

    /// <summary>A PNG to save of the window before quitting.</summary>
    public string? Screenshot { get; private set; }

    /// <summary>Seconds after the first frame at which to quit (and take the screenshot).</summary>
    public double? QuitAfter { get; private set; }

    /// <summary>A fixed widget tree to show instead of the client (for window tests).</summary>
    public string? TestScene { get; private set; }

    public bool Help { get; private set; }

    /// <summary>A measurement to make of the running program and print (for the benchmarks); null in normal use.</summary>
    public BenchRequest? Bench { get; private set; }

    /// <summary>Writes every log line to the terminal, information too; without it only warnings and errors show.</summary>
    public bool Verbose { get; private set; }

    /// <summary>True when --size named the window's size; otherwise the default size grows with the interface size.</summary>
    public bool SizeGiven { get; private set; }

    /// <summary>The profile whose settings and remembered sign-in the window uses; null for the default one.</summary>
    public string? Profile { get; private set; }

    /// <summary>The window's starting size.</summary>
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public const string Usage = """
        Usage: Lanes.Desktop [options]

          --service URL          base address of the game service (e.g. http://127.0.0.1:5080)
          --replay FILE          play a saved replay (.lanesreplay); no service is needed
          --screenshot FILE      save a PNG of the window, then quit (see --quit-after)
          --quit-after SECONDS   quit this long after the first frame (default 1 with --screenshot)
          --size WIDTHxHEIGHT    starting window size (default 1280x720, times the interface size of the settings)
          --verbose              write every log line to the terminal (by default only warnings and errors)
          --profile NAME         keep this window's settings and remembered sign-in apart, so two
                                 windows can be signed in as two players (letters, digits, - and _)
          --help                 show this text
        """;

    /// <summary>Reads <paramref name="args"/>; throws <see cref="ArgumentException"/> with a readable message on a bad command line.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--service":
                    var service = Value();
                    if (!Uri.TryCreate(service, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                        throw new ArgumentException($"--service needs an http or https address, not \"{service}\"");
                    o.Service = service.TrimEnd('/');
                    break;
                case "--replay":
                    o.Replay = Path.GetFullPath(Value());
                    break;
                case "--screenshot":
                    o.Screenshot = Path.GetFullPath(Value());
                    break;
                case "--quit-after":
                    var s = Value();
                    if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !(secs >= 0) || double.IsInfinity(secs))
                        throw new ArgumentException($"--quit-after needs a number of seconds, not \"{s}\"");
                    o.QuitAfter = secs;
                    break;
                case "--test-scene":
                    o.TestScene = Value();
                    break;
                case "--bench-frames":
                    o.Bench = new BenchRequest(BenchKind.Frames, Count(a, Value()), o.Bench?.MovePointer == true);
                    break;
                case "--bench-idle":
                    o.Bench = new BenchRequest(BenchKind.Idle, Count(a, Value()), o.Bench?.MovePointer == true);
                    break;
                case "--bench-first-frame":
                    o.Bench = new BenchRequest(BenchKind.FirstFrame, 0, o.Bench?.MovePointer == true);
                    break;
                case "--bench-pointer":
                    o.Bench = (o.Bench ?? new BenchRequest(BenchKind.None, 0, true)) with { MovePointer = true };
                    break;
                case "--size":
                    var size = Value();
                    var parts = size.Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
                        !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 320 || h < 200 || w > 16384 || h > 16384)
                        throw new ArgumentException($"--size needs WIDTHxHEIGHT (at least 320x200), not \"{size}\"");
                    o.Width = w;
                    o.Height = h;
                    o.SizeGiven = true;
                    break;
                case "--verbose":
                    o.Verbose = true;
                    break;
                case "--profile":
                    var profile = Value();
                    if (!Platform.XdgPaths.IsProfileName(profile))
                        throw new ArgumentException($"--profile needs a name of 1 to 32 letters, digits, - or _, not \"{profile}\"");
                    o.Profile = profile;
                    break;
                case "--help":
                case "-h":
                    o.Help = true;
                    break;
                default:
                    throw new ArgumentException($"unknown option \"{a}\"");
            }
        }
        if (o.Screenshot != null && o.QuitAfter == null) o.QuitAfter = 1;
        return o;
    }

    private static int Count(string option, string s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 && n <= 100_000
            ? n
            : throw new ArgumentException($"{option} needs a positive whole number, not \"{s}\"");
}

/// <summary>What the benchmarks ask the program to measure of itself.</summary>
public enum BenchKind
{
    /// <summary>Nothing: only the pointer moves (see <see cref="BenchRequest.MovePointer"/>).</summary>
    None,

    /// <summary>Frames as fast as they come: wall and processor time per frame.</summary>
    Frames,

    /// <summary>Seconds at the normal frame rate: processor time and resident memory.</summary>
    Idle,

    /// <summary>The first frame on screen, then quit.</summary>
    FirstFrame,
}

/// <summary>A measurement and its size (frames or seconds); <paramref name="MovePointer"/> circles the pointer over the window meanwhile.</summary>
public sealed record BenchRequest(BenchKind Kind, int Amount, bool MovePointer);
