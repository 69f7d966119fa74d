using System.Runtime.InteropServices;
using Lanes.Service.Hosting;

var options = new ServiceOptions { ConsoleLogging = true, FallBackToFreePort = true };
for (var i = 0; i < args.Length; i++)
{
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
    switch (args[i])
    {
        case "--help" or "-h":
            Console.WriteLine("""
                Lanes game service

                  --port N     listen on 127.0.0.1:N (0 = any free port; default 47810, or a free port if it is taken)
                  --urls URLS  Kestrel URLs instead, ";"-separated (plain HTTP belongs on loopback only)
                  --db PATH    SQLite database file (default $XDG_DATA_HOME/lanes/service.db or ~/.local/share/lanes/service.db)
                  --cluster URL  be a silo of the cluster kept in that PostgreSQL database, with all data there (postgres://user:password@host:port/database)
                  --silo-port N  the port silos of the cluster reach this one on (default: a free one)
                  --bot-wait S   seconds a lone player waits before a bot takes the other seat (default 10)
                  --seed       reset the stored event definitions to the built-in ones
                  --min-client-version V   tell clients older than V to update when they sign in
                  --help       show this text
                """);
            return 0;
        case "--port":
            if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
            {
                Console.Error.WriteLine("--port needs a number from 0 to 65535.");
                return 2;
            }

            options.Port = port;
            options.FallBackToFreePort = false;
            break;
        case "--urls":
            options.Urls = Value();
            break;
        case "--db":
            options.DatabasePath = Value();
            break;
        case "--cluster":
            options.Postgres = Value();
            break;
        case "--silo-port":
            if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var siloPort) || siloPort > 65535)
            {
                Console.Error.WriteLine("--silo-port needs a number from 0 to 65535.");
                return 2;
            }

            options.SiloPort = siloPort;
            break;
        case "--bot-wait":
            if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var wait))
            {
                Console.Error.WriteLine("--bot-wait needs a number of seconds.");
                return 2;
            }

            options.BotWaitSeconds = wait;
            break;
        case "--seed":
            options.Seed = true;
            break;
        case "--min-client-version":
            options.MinimumClientVersion = Value();
            if (!Version.TryParse(options.MinimumClientVersion, out _))
            {
                Console.Error.WriteLine("--min-client-version needs a version such as 1.2.");
                return 2;
            }

            break;
        default:
            Console.Error.WriteLine($"Unknown option {args[i]}; see --help.");
            return 2;
    }
}

if (options.Urls is not null)
{
    try
    {
        ServiceHost.CheckUrls(options.Urls);
    }
    catch (ArgumentException refused)
    {
        Console.Error.WriteLine(refused.Message);
        return 2;
    }
}

// A platform write waits on its thread for the one before it (they are serialised across the cluster).
// Under a burst of them, hundreds of players queueing at once, a pool that grows by a thread or two a
// second would leave the lobby polls and grain timers behind them until every client gave up; it may
// start this many threads at once instead.
ThreadPool.GetMinThreads(out var workers, out var completions);
ThreadPool.SetMinThreads(Math.Max(workers, 1024), completions);

// A stop asked for while the service still starts (Ctrl+C, or a ./play closed at once) cancels the
// start; that is no failure to report with a stack trace.
using var stopping = new CancellationTokenSource();
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => stopping.Cancel());
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, _ => stopping.Cancel());
RunningService started;
try
{
    started = await ServiceHost.StartAsync(options, stopping.Token);
}
// The silo reports a start it was told to give up as a lifecycle cancellation rather than an
// OperationCanceledException.
catch (Exception exception) when (stopping.IsCancellationRequested
    && exception is OperationCanceledException or Orleans.Runtime.OrleansLifecycleCanceledException)
{
    Console.WriteLine("Stopped before it had started.");
    return 0;
}

await using var service = started;
Console.WriteLine($"Lanes service listening on {service.BaseAddress}");
Console.WriteLine($"Database: {options.DatabasePath}");
await service.WaitForShutdownAsync();
return 0;
