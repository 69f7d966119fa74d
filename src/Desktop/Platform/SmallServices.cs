using System.Diagnostics;
using System.Security.Cryptography;

namespace Lanes.Desktop.Platform;

/// <summary>Random numbers from the operating system's cryptographic source.</summary>
public sealed class SecureRandom : ISecureRandom
{
    /// <inheritdoc/>
    public int Next(int maxExclusive)
    {
        if (maxExclusive < 0) throw new ArgumentOutOfRangeException(nameof(maxExclusive));
        return maxExclusive <= 1 ? 0 : RandomNumberGenerator.GetInt32(maxExclusive);
    }
}

/// <summary>
/// Log lines on the console: warnings and errors to standard error, and, when <see cref="Verbose"/>,
/// the information lines too, to standard output. A player's terminal shows what went wrong, not the
/// running commentary of every request.
/// </summary>
public sealed class ConsoleLog : ILog
{
    private readonly TextWriter output;
    private readonly TextWriter errors;

    public ConsoleLog(TextWriter? output = null, TextWriter? errors = null)
    {
        this.output = output ?? Console.Out;
        this.errors = errors ?? Console.Error;
    }

    /// <summary>Whether information lines are written too; by default the console shows warnings and errors only.</summary>
    public bool Verbose { get; set; }

    /// <inheritdoc/>
    public bool WantsInfo => Verbose;

    /// <inheritdoc/>
    public void Info(string line)
    {
        if (Verbose) Write(output, "info", line);
    }

    /// <inheritdoc/>
    public void Warning(string line) => Write(errors, "warning", line);

    /// <inheritdoc/>
    public void Error(string line) => Write(errors, "error", line);

    private static void Write(TextWriter w, string level, string line)
    {
        lock (w) w.WriteLine($"{DateTime.Now:HH:mm:ss.fff} [{level}] {line}");
    }
}

/// <summary>Opens web addresses in the user's browser through xdg-open; anything but http and https is refused.</summary>
public sealed class BrowserLauncher
{
    private readonly ILog log;
    private readonly Func<ProcessStartInfo, bool> start;
    private readonly string? opener;

    /// <summary>Opens with <paramref name="opener"/> (by default xdg-open from the PATH); <paramref name="start"/> replaces starting the process in tests.</summary>
    public BrowserLauncher(ILog log, Func<ProcessStartInfo, bool>? start = null, string? opener = null)
    {
        this.log = log;
        this.start = start ?? StartProcess;
        this.opener = opener;
    }

    /// <summary>The address to hand to the browser, or null when it must not be opened.</summary>
    public static Uri? Checked(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        return string.IsNullOrEmpty(uri.Host) ? null : uri;
    }

    /// <summary>Opens <paramref name="url"/>; false when it was refused or no opener ran.</summary>
    public bool Open(string url)
    {
        var uri = Checked(url);
        if (uri == null)
        {
            log.Warning($"Refused to open \"{url}\": only http and https addresses are opened");
            return false;
        }
        var program = opener ?? ExecutableSearch.Find("xdg-open");
        if (program == null)
        {
            log.Warning($"Cannot open {uri.AbsoluteUri}: xdg-open is not installed");
            return false;
        }
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return start(psi);
    }

    private bool StartProcess(ProcessStartInfo psi)
    {
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Cannot start the browser: {e.Message}");
            return false;
        }
    }
}
