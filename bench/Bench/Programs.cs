/*
 * Prepares a private environment for the published programs, starts them as child processes and
 * either reads their figures or keeps them running as servers. The constructor must run first,
 * because it creates the scratch directories and the sound configuration that every start points
 * to. RunForLine and StartServer both build their process through Start, which redirects both
 * output streams, so each of them has to keep those streams drained. RunForLine waits for the
 * program to end, while StartServer hands a live process to its caller, who ends it with Stop.
 */
using System.Net.Sockets;

namespace Lanes.Bench;

/// <summary>The programs the runner starts: where they were published and the environment they share.</summary>
public sealed class Programs
{
    public Programs(string outDir, string scratch)
    {
        OutDir = Path.GetFullPath(outDir);
        Scratch = scratch;
        Directory.CreateDirectory(Path.Combine(scratch, "config"));
        Directory.CreateDirectory(Path.Combine(scratch, "data"));
        Directory.CreateDirectory(Path.Combine(scratch, "cache"));
        AlsaConfig = Path.Combine(scratch, "asound.conf");
        // A machine without a sound card gets the silent sink, as the game's start script gives it.
        File.WriteAllText(AlsaConfig, "pcm.!default { type null }\n");
    }

    public string OutDir { get; }
    public string Scratch { get; }
    public string AlsaConfig { get; }

    public string Desktop => Path.Combine(OutDir, "desktop", "Lanes.Desktop");
    public string Service => Path.Combine(OutDir, "service", "Lanes.Service");
    public string RaylibHello => Path.Combine(OutDir, "raylib-hello", "Lanes.Bench.RaylibHello");
    public string KestrelHello => Path.Combine(OutDir, "kestrel-hello", "Lanes.Bench.KestrelHello");

    /// <summary>Start information for <paramref name="program"/> with the runner's private settings, cache and sound.</summary>
    public ProcessStartInfo Start(string program, IEnumerable<string> args)
    {
        // With both streams redirected, whoever starts the process must read them, or the child
        // blocks once a pipe is full.
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // ArgumentList quotes each argument separately, so a value with spaces still arrives as
        // one argument.
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(Scratch, "config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Scratch, "data");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(Scratch, "cache");
        psi.Environment["ALSA_CONFIG_PATH"] = AlsaConfig;
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return psi;
    }

    /// <summary>
    /// Runs a program to its end and returns the figures of its "bench" line and the wall time from its
    /// start to that line; throws with its output when it printed none.
    /// </summary>
    public (Dictionary<string, double> Figures, double MillisecondsToLine) RunForLine(string program, params string[] args)
    {
        var psi = Start(program, args);
        var output = new List<string>();
        var clock = Stopwatch.StartNew();
        double? lineAt = null;
        string? line = null;
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            // The two streams raise their events on pool threads, possibly at the same time, so
            // the list, the line and its time are touched only under this lock.
            lock (output)
            {
                // Only the first matching line counts, so later ones change neither the figures
                // nor the time.
                if (line == null && e.Data.StartsWith("bench ", StringComparison.Ordinal))
                {
                    lineAt = clock.Elapsed.TotalMilliseconds;
                    line = e.Data;
                }
                output.Add(e.Data);
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.Add(e.Data);
        };
        // Restarted here so that the time covers creating the process but not attaching the
        // handlers.
        clock.Restart();
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{Path.GetFileName(program)} did not finish within two minutes");
        }
        // The wait with a timeout can return before the last output events have run; this one also
        // waits for both streams to end, so a line printed just before exit is not missed.
        p.WaitForExit();
        lock (output)
        {
            if (line == null)
                throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} printed no figures (exit {p.ExitCode}):\n" +
                                                    string.Join('\n', output.TakeLast(30)));
            return (Parse(line), lineAt!.Value);
        }
    }

    /// <summary>
    /// Reads name=value words: "bench fps=60 mode=fast ms=1.5" gives fps 60 and ms 1.5, as "fast"
    /// is no number. Words without a name before the equals sign are skipped too, and a repeated
    /// name keeps its last value.
    /// </summary>
    private static Dictionary<string, double> Parse(string line)
    {
        var figures = new Dictionary<string, double>();
        foreach (var part in line["bench ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=');
            if (eq > 0 && double.TryParse(part[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) figures[part[..eq]] = v;
        }
        return figures;
    }

    /// <summary>A loopback port nobody listens on.</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose; the number is known only after Start, and Stop frees it
        // for the server to bind.
        var l = new TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        var port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Starts a server and waits until it accepts connections on <paramref name="port"/>.</summary>
    public Process StartServer(string program, int port, params string[] args)
    {
        var p = Process.Start(Start(program, args))!;
        // Output is read and discarded, only to keep the pipes from filling.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            // Checked before each attempt, so a server that dies early is reported at once instead
            // of after the full minute.
            if (p.HasExited) throw new InvalidOperationException($"{Path.GetFileName(program)} stopped at start (exit {p.ExitCode})");
            try
            {
                using var c = new TcpClient();
                c.Connect(System.Net.IPAddress.Loopback, port);
                return p;
            }
            catch (SocketException)
            {
                // A refused connection means the server is not listening yet, so it is tried
                // again.
                Thread.Sleep(100);
            }
        }
        p.Kill(entireProcessTree: true);
        throw new InvalidOperationException($"{Path.GetFileName(program)} did not listen on port {port}");
    }

    public static void Stop(Process p)
    {
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        // Kill only requests the end, so this waits until the process is gone; the caller must not
        // use it afterwards.
        p.WaitForExit();
        p.Dispose();
    }
}
