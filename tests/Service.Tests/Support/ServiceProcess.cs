using System.Diagnostics;

namespace Lanes.Service.Tests.Support;

/// <summary>The service's own program started in a process of its own, as a player's machine or a cluster runs it.</summary>
public static class ServiceProcess
{
    /// <summary>The program's file, copied beside the tests with its runtime config.</summary>
    public static string Program => Path.Combine(AppContext.BaseDirectory, "Lanes.Service.dll");

    /// <summary>Starts the program with <paramref name="arguments"/> and waits until it says where it listens.</summary>
    public static async Task<(Process Process, Uri Address)> StartAsync(params string[] arguments)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Program);
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        var process = Process.Start(info)!;
        // Read from the start, so that a chatty process never blocks on a full pipe.
        var errors = process.StandardError.ReadToEndAsync(CancellationToken.None);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            const string marker = "listening on ";
            var at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
            {
                _ = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
                return (process, new Uri(line[(at + marker.Length)..].Trim()));
            }
        }

        throw new InvalidOperationException("The service did not start: " + await errors);
    }
}
