using System.Diagnostics;
using Lanes.Client.Platform;

namespace Lanes.Outage;

/// <summary>A log that counts its lines and keeps the last few, so that a long run does not grow on its own log.</summary>
internal sealed class CountingLog : ILog
{
    private readonly Queue<string> recent = new();

    public int Lines { get; private set; }

    public string Recent => string.Join(" | ", recent);

    public void Info(string line) => Keep(line);

    public void Warning(string line) => Keep(line);

    public void Error(string line) => Keep(line);

    private void Keep(string line)
    {
        Lines++;
        recent.Enqueue(line);
        if (recent.Count > 20) recent.Dequeue();
    }
}

/// <summary>The transport, counting what the client posts.</summary>
internal sealed class CountingHttp(IHttp inner) : IHttp
{
    private int count;

    public int Count => count;

    /// <summary>Told the script of every post, on the client's thread.</summary>
    public Action<string>? Posted { get; set; }

    public Task<HttpOutcome> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        Interlocked.Increment(ref count);
        Posted?.Invoke(Path.GetFileNameWithoutExtension(new Uri(url).AbsolutePath));
        return inner.PostFormAsync(url, form);
    }
}

/// <summary>The service as its own process on a fixed port and database, killed and started again at will.</summary>
internal sealed class ServiceProcess(int port, string database) : IDisposable
{
    private Process? process;

    public async Task StartAsync()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Lanes.Service.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { dll, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--db", database, "--bot-wait", "1" })
        {
            info.ArgumentList.Add(argument);
        }
        process = Process.Start(info)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.Contains("listening on ", StringComparison.Ordinal))
            {
                _ = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
                _ = process.StandardError.ReadToEndAsync(CancellationToken.None);
                return;
            }
        }
        throw new InvalidOperationException("the service did not start: " + await process.StandardError.ReadToEndAsync(CancellationToken.None));
    }

    /// <summary>Ends the process at once, as a crash or a power cut would.</summary>
    public void Kill()
    {
        if (process is not { HasExited: false }) return;
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        process?.Dispose();
    }
}
