using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Lanes.Testing;

/// <summary>
/// The service as its own process on a fixed loopback port and database, so that it can be killed
/// by its process id, as a crash would end it, and started again on the same files. It runs the
/// Lanes.Service.dll beside the caller, so the caller's project references the service.
/// </summary>
public sealed class ServiceProcess : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("lanes-service-process-").FullName;
    private Process? process;

    public ServiceProcess()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
    }

    public int Port { get; }

    public string Address => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>Starts the service and waits until it listens; bots take the other seat after a second.</summary>
    public async Task StartAsync()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Lanes.Service.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { dll, "--port", Port.ToString(CultureInfo.InvariantCulture), "--db", Path.Combine(folder, "service.db"), "--bot-wait", "1" })
        {
            info.ArgumentList.Add(argument);
        }
        process = Process.Start(info)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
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

    /// <summary>Ends the process at once; nothing of it runs on.</summary>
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
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
