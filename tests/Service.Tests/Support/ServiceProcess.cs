using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Lanes.Service.Tests.Support;

/// <summary>The service's own program started in a process of its own, as a player's machine or a cluster runs it.</summary>
public static class ServiceProcess
{
    /// <summary>The program's file, copied beside the tests with its runtime config.</summary>
    public static string Program => Path.Combine(AppContext.BaseDirectory, "Lanes.Service.dll");

    /// <summary>Starts the program with <paramref name="arguments"/>, its output and errors redirected for the test to read.</summary>
    public static Process Launch(params string[] arguments)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Program);
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        return Process.Start(info)!;
    }

    /// <summary>Starts the program with <paramref name="arguments"/> and waits until it says where it listens.</summary>
    public static async Task<(Process Process, Uri Address)> StartAsync(params string[] arguments)
    {
        var process = Launch(arguments);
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

    /// <summary>
    /// Tries to connect to the loopback <paramref name="port"/> every <paramref name="pauseMs"/> ms, at most
    /// <paramref name="attempts"/> times and only while <paramref name="stillStarting"/> holds; whether something answered.
    /// </summary>
    public static async Task<bool> AwaitListener(int port, Func<bool> stillStarting, int attempts, int pauseMs)
    {
        for (var attempt = 0; attempt < attempts && stillStarting(); attempt++)
        {
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                await Task.Delay(pauseMs);
            }
        }

        return false;
    }

    /// <summary>A loopback port nobody listens on just now, for a test that must name the service's port itself.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>Listens on a loopback port of its own, so that the service cannot have it; <paramref name="port"/> is that port.</summary>
    public static TcpListener HoldPort(out int port)
    {
        var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        port = ((IPEndPoint)holder.LocalEndpoint).Port;
        return holder;
    }
}
