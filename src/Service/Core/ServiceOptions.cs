namespace Lanes.Service.Core;

/// <summary>How one service instance runs: where it listens, where it stores, which clock it reads.</summary>
public sealed class ServiceOptions
{
    /// <summary>The port <c>./play</c> expects when nothing else is said.</summary>
    public const int DefaultPort = 47810;

    /// <summary>Port on 127.0.0.1; 0 takes a free one. Ignored when <see cref="Urls"/> is set.</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>Kestrel URLs (";"-separated) instead of the loopback port.</summary>
    public string? Urls { get; set; }

    /// <summary>When the default port is taken, listen on a free one instead of failing.</summary>
    public bool FallBackToFreePort { get; set; }

    public string DatabasePath { get; set; } = DefaultDatabasePath();

    /// <summary>A PostgreSQL database (a postgres:// URL or an Npgsql connection string) instead of
    /// the SQLite file: what the silos of a cluster share.</summary>
    public string? Postgres { get; set; }

    /// <summary>The port silos talk to each other on; 0 takes a free one.</summary>
    public int SiloPort { get; set; }

    /// <summary>Picks the free silo port when <see cref="SiloPort"/> is 0 (tests replace it to lose the race for a port).</summary>
    internal Func<int>? PickSiloPort { get; set; }

    /// <summary>The address other silos reach this one at (a cluster's silos on one machine use loopback).</summary>
    public System.Net.IPAddress SiloAddress { get; set; } = System.Net.IPAddress.Loopback;

    /// <summary>Replace the stored event definitions by the built-in ones at start.</summary>
    public bool Seed { get; set; }

    /// <summary>The service clock; the system clock when null.</summary>
    public IServiceClock? Clock { get; set; }

    /// <summary>PBKDF2 iterations for new passwords; each hash keeps its own count, so a change
    /// leaves existing accounts working. Tests lower it to stay fast.</summary>
    public int PasswordIterations { get; set; } = 600_000;

    /// <summary>Seconds a lone player waits before a bot takes the other seat.</summary>
    public int BotWaitSeconds { get; set; } = 10;

    /// <summary>Clients older than this version are told to update at sign-in; empty for none.</summary>
    public string MinimumClientVersion { get; set; } = "";

    /// <summary>How many avatar pictures the client offers (numbers 0 .. count - 1).</summary>
    public int AvatarCount { get; set; } = 8;

    /// <summary>Seed for packs, drafts, bot choices and the matches' deals; random when null.</summary>
    public int? RandomSeed { get; set; }

    /// <summary>Log to the console (the standalone service); tests keep quiet.</summary>
    public bool ConsoleLogging { get; set; }

    /// <summary>Extra registrations made after the service's own (tests replace the engine here).</summary>
    public Action<IServiceCollection>? ConfigureServices { get; set; }

    public static string DefaultDatabasePath()
    {
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome))
        {
            dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(dataHome, "lanes", "service.db");
    }
}
