using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Lanes.Service.Accounts;
using Lanes.Service.Collection;
using Lanes.Service.Content;
using Lanes.Service.Decks;
using Lanes.Service.Events;
using Lanes.Service.Lobby;
using Lanes.Service.Packs;
using Lanes.Service.Platform;
using Lanes.Service.Progress;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Lanes.Service.Hosting;

/// <summary>A started service: where it listens, its services, and how to stop it.</summary>
public sealed class RunningService(WebApplication app, Uri baseAddress) : IAsyncDisposable
{
    /// <summary>The bound base address, for example http://127.0.0.1:47810/.</summary>
    public Uri BaseAddress { get; } = baseAddress;

    public IServiceProvider Services => app.Services;

    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => app.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

/// <summary>Builds and starts the whole service (platform scripts, match engine, art bundle) in
/// this process. The standalone program and the tests both start it through here.</summary>
public static class ServiceHost
{
    public static async Task<RunningService> StartAsync(ServiceOptions options, CancellationToken cancellationToken = default)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await StartOnPortAsync(options, cancellationToken);
            }
            catch (Exception exception) when (options.SiloPort == 0 && attempt < 5 && IsAddressInUse(exception))
            {
                // The free port picked for the silo was taken before it could listen: pick another.
            }
        }
    }

    private static async Task<RunningService> StartOnPortAsync(ServiceOptions options, CancellationToken cancellationToken)
    {
        try
        {
            return await StartOnceAsync(options, options.Port, cancellationToken);
        }
        catch (Exception exception) when (options.FallBackToFreePort && options.Urls is null && options.Port != 0 && IsAddressInUse(exception))
        {
            return await StartOnceAsync(options, 0, cancellationToken);
        }
    }

    // Kestrel and the silo's listener report a taken port as AddressInUseException (an
    // InvalidOperationException), other layers as an IOException over the socket error.
    private static bool IsAddressInUse(Exception exception) =>
        exception is Microsoft.AspNetCore.Connections.AddressInUseException
        || exception.InnerException is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }
        || exception.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase);

    private static async Task<RunningService> StartOnceAsync(ServiceOptions options, int port, CancellationToken cancellationToken)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(ServiceHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        if (options.ConsoleLogging)
        {
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
            builder.Logging.SetMinimumLevel(LogLevel.Information);
            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        }

        if (options.Urls is { Length: > 0 } urls)
        {
            builder.WebHost.UseUrls(CheckUrls(urls));
        }
        else
        {
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        }

        AddServices(builder.Services, options);
        Silo.Configure(builder, options);
        AddPlatformLimit(builder.Services);
        var app = builder.Build();
        app.UseRateLimiter();
        PlatformScripts.Map(app);
        Match.MatchServices.Map(app);
        Art.ArtServices.Map(app);
        var silo = app.Services.GetRequiredService<SiloReadiness>();
        try
        {
            await app.StartAsync(cancellationToken);
            // Before the first answer that needs a grain: matches recorded just before a crash are started,
            // and the running matches and waiting queues are brought back so their clocks, bots and bot
            // seats go on.
            app.Services.GetRequiredService<QueueService>().StartRecordedMatches();
            await app.Services.GetRequiredService<Match.MatchHost>().WakeRunningMatches();
            app.Services.GetRequiredService<QueueService>().Tick(app.Services.GetRequiredService<IServiceClock>().Now);
            silo.Ready();
        }
        catch (Exception exception)
        {
            silo.Failed(exception);
            await app.DisposeAsync();
            throw;
        }

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("The service did not bind an address.");
        return new RunningService(app, new Uri(address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal).TrimEnd('/') + "/"));
    }

    /// <summary>Platform scripts running at once on this silo; the others wait their turn in order.</summary>
    public const int PlatformScriptsAtOnce = 256;

    /// <summary>The lobby poll, most of all requests, only reads: it need not wait behind the writes.</summary>
    private static readonly PathString LobbyPoll = "/lxplatform/poll.cgi";

    /// <summary>
    /// A platform script holds its thread while it waits for the database, and its writes wait for one
    /// another across the cluster. A burst of them (thousands of players queueing within seconds) would
    /// hold every thread and stop the lobby polls, the grains' timers and the silo's own messages with
    /// them; beyond this many at once they wait without a thread. Game scripts and art go to the grains
    /// and the files without such a wait, and the lobby poll only reads, so they are not held back.
    /// </summary>
    private static void AddPlatformLimit(IServiceCollection services) => services.AddRateLimiter(limiter =>
        limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, bool>(http =>
            http.Request.Path.StartsWithSegments("/lxplatform", StringComparison.Ordinal)
                && !http.Request.Path.Equals(LobbyPoll, StringComparison.Ordinal)
                ? RateLimitPartition.GetConcurrencyLimiter(true, _ => new ConcurrencyLimiterOptions
                {
                    PermitLimit = PlatformScriptsAtOnce,
                    QueueLimit = 100_000,
                    QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
                })
                : RateLimitPartition.GetNoLimiter(false)));

    /// <summary>Plain HTTP carries passwords and session tokens in the clear, so it may only
    /// listen on loopback; anything else must be HTTPS.</summary>
    public static string[] CheckUrls(string urls)
    {
        var list = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var url in list)
        {
            var schemeEnd = url.IndexOf("://", StringComparison.Ordinal);
            var scheme = schemeEnd < 0 ? "" : url[..schemeEnd].ToLowerInvariant();
            if (scheme == "https")
            {
                continue;
            }

            var host = schemeEnd < 0 ? "" : url[(schemeEnd + 3)..];
            host = host.StartsWith('[') ? host[..(host.IndexOf(']') + 1)] : host.Split(':', '/')[0];
            var loopback = host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
                || (IPAddress.TryParse(host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address));
            if (scheme != "http" || !loopback)
            {
                throw new ArgumentException($"Refusing to listen on {url}: plain HTTP is served on loopback only; use https:// for other hosts.");
            }
        }

        return list;
    }

    public static void AddServices(IServiceCollection services, ServiceOptions options)
    {
        IDatabase database = options.Postgres is { Length: > 0 } postgres
            ? new PostgresDatabase(postgres)
            : new SqliteDatabase(options.DatabasePath, ownFolder: options.DatabasePath == ServiceOptions.DefaultDatabasePath());
        using (var connection = database.Open())
        {
            if (database is PostgresDatabase)
            {
                OrleansTables.Create(connection);
            }

            PlatformSchema.Migrate(connection);
            EventService.Seed(connection, options.Seed);
        }

        services.AddSingleton(options);
        services.AddSingleton<IDatabase>(_ => database);
        services.AddSingleton(options.Clock ?? new SystemClock());
        services.AddSingleton(Catalogue.LoadEmbedded());
        services.AddSingleton<PlatformContext>();
        services.AddSingleton<SiloReadiness>();
        services.AddSingleton<PasswordHasher>();
        services.AddSingleton<AccountService>();
        services.AddSingleton<ISessionResolver>(provider => provider.GetRequiredService<AccountService>());
        services.AddSingleton<LobbyMessages>();
        services.AddSingleton<Inventory>();
        services.AddSingleton<PackService>();
        services.AddSingleton<DeckService>();
        services.AddSingleton<DraftService>();
        services.AddSingleton<EventService>();
        services.AddSingleton<QueueService>();
        services.AddSingleton<MatchRecords>();
        services.AddSingleton<IMatchResults>(provider => provider.GetRequiredService<MatchRecords>());
        services.AddSingleton<MatchHistory>();
        services.AddSingleton<Levels>();
        services.AddSingleton<Achievements>();

        Match.MatchServices.Add(services);
        Art.ArtServices.Add(services);
        options.ConfigureServices?.Invoke(services);
    }
}
