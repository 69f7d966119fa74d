using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Lanes.Desktop.Tests.Window;

/// <summary>
/// An X display for the window tests: the one in DISPLAY when there is one, otherwise a private Xvfb
/// started for the test run and stopped after it.
/// </summary>
public sealed class XServer : IDisposable
{
    private Process? xvfb;

    public XServer()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        var program = FindXvfb();
        if (program == null) return;
        for (var n = 90; n < 140 && Display == null; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!p.HasExited) p.Kill();
                p.Dispose();
                continue;
            }
            xvfb = p;
            Display = $":{n}";
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>The display to use, or null when no X server could be had.</summary>
    public string? Display { get; }

    /// <summary>True when a window test can run here: a display is set or Xvfb is installed.</summary>
    public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() != null;

    private static string? FindXvfb() => FindProgram("Xvfb");

    internal static string? FindProgram(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (xvfb == null) return;
        try
        {
            // A polite stop lets Xvfb remove its lock file and socket; a killed one leaves them behind.
            if (!xvfb.HasExited) kill(xvfb.Id, 15);
            if (!xvfb.WaitForExit(5000)) xvfb.Kill();
        }
        finally
        {
            xvfb.Dispose();
        }
    }
}

/// <summary>A test that needs an X display; skipped, saying why, on a machine that has none and no Xvfb.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!XServer.Available) Skip = "No X display and no Xvfb installed: window tests need one (./test installs Xvfb when run as root)";
    }

    /// <summary>The test drives the window with xdotool; skipped, saying so, where it is not installed.</summary>
    public bool NeedsXdotool
    {
        get => needsXdotool;
        set
        {
            needsXdotool = value;
            if (value && Skip == null && XServer.FindProgram("xdotool") == null)
                Skip = "xdotool is not installed: the input test needs it (./test installs it when run as root)";
        }
    }

    private bool needsXdotool;
}

/// <summary>A table of window tests that needs an X display; skipped, saying why, like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!XServer.Available) Skip = "No X display and no Xvfb installed: window tests need one (./test installs Xvfb when run as root)";
    }
}
