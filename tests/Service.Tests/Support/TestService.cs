using Lanes.Service.Contracts;
using Lanes.Service.Core;
using Lanes.Service.Events;
using Lanes.Service.Hosting;
using Microsoft.Extensions.DependencyInjection;

namespace Lanes.Service.Tests.Support;

/// <summary>Records the matches the platform asks the engine to start.</summary>
public sealed class RecordingStarter : IMatchStarter
{
    private readonly List<(long MatchId, MatchSeat Seat1, MatchSeat Seat2, bool Timed)> started = [];

    public IReadOnlyList<(long MatchId, MatchSeat Seat1, MatchSeat Seat2, bool Timed)> Started
    {
        get
        {
            lock (started)
            {
                return [.. started];
            }
        }
    }

    /// <summary>The matches started as practice matches.</summary>
    public IReadOnlySet<long> Tutorials
    {
        get
        {
            lock (started)
            {
                return tutorials.ToHashSet();
            }
        }
    }

    private readonly HashSet<long> tutorials = [];

    public void StartMatch(long matchId, MatchSeat seat1, MatchSeat seat2, bool timed, bool tutorial)
    {
        lock (started)
        {
            started.Add((matchId, seat1, seat2, timed));
            if (tutorial)
            {
                tutorials.Add(matchId);
            }
        }
    }
}

public sealed record TestPlayer(string Name, string Session, long Id, string Password);

/// <summary>The real service on a free loopback port with a temporary database, a manual clock
/// and a recording engine, driven over HTTP with form posts like the client does.</summary>
public sealed class TestService : IAsyncDisposable
{
    private readonly bool ownsDirectory;

    private TestService(RunningService service, ServiceOptions options, ManualClock clock, RecordingStarter starter, string directory, bool ownsDirectory)
    {
        Service = service;
        Options = options;
        Clock = clock;
        Starter = starter;
        Directory = directory;
        this.ownsDirectory = ownsDirectory;
        Http = new HttpClient { BaseAddress = service.BaseAddress };
    }

    public RunningService Service { get; }

    public ServiceOptions Options { get; }

    public ManualClock Clock { get; }

    public RecordingStarter Starter { get; }

    public string Directory { get; }

    public HttpClient Http { get; }

    public string DatabasePath => Path.Combine(Directory, "service.db");

    public T Get<T>()
        where T : notnull => Service.Services.GetRequiredService<T>();

    public static async Task<TestService> StartAsync(Action<ServiceOptions>? configure = null, string? directory = null)
    {
        var owns = directory is null;
        directory ??= NewDirectory();
        System.IO.Directory.CreateDirectory(directory);
        var clock = new ManualClock();
        var starter = new RecordingStarter();
        var options = new ServiceOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(directory, "service.db"),
            Clock = clock,
            PasswordIterations = 1_000,
            RandomSeed = 7,
            ConfigureServices = services => services.AddSingleton<IMatchStarter>(starter),
        };
        configure?.Invoke(options);
        var service = await ServiceHost.StartAsync(options);
        return new TestService(service, options, clock, starter, directory, owns);
    }

    /// <summary>A fresh folder for a test that starts the service more than once on the same files.</summary>
    public static string NewDirectory() => Path.Combine(Path.GetTempPath(), "lanes-service-tests", Guid.NewGuid().ToString("N"));

    /// <summary>Posts the fields as a form, the way the client's channels do, to a service at any address.</summary>
    public static async Task<(System.Net.HttpStatusCode Status, string Text)> PostForm(HttpClient http, string path, IEnumerable<(string Name, string Value)> fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using var response = await http.PostAsync(path, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public static async Task<string> PostText(HttpClient http, string script, params (string Name, string Value)[] fields) =>
        (await PostForm(http, $"lxplatform/{script}.cgi", fields)).Text;

    public Task<string> PostText(string script, params (string Name, string Value)[] fields) => PostText(Http, script, fields);

    public async Task<JsonObject> Post(string script, params (string Name, string Value)[] fields) =>
        JsonNode.Parse(await PostText(script, fields))!.AsObject();

    /// <summary>A script posted with the player's session last, as the client's channel does.</summary>
    public Task<JsonObject> Post(TestPlayer player, string script, params (string Name, string Value)[] fields) =>
        Post(script, [.. fields, ("session", player.Session)]);

    /// <summary>A game script posted with the player's session last (none for a null player); the service must answer 200 OK.</summary>
    public async Task<string> GameText(TestPlayer? player, string script, params (string Name, string Value)[] fields)
    {
        var (status, text) = await PostForm(Http, $"lxgame/{script}.cgi", player is null ? fields : [.. fields, ("session", player.Session)]);
        Assert.Equal(System.Net.HttpStatusCode.OK, status);
        return text;
    }

    /// <inheritdoc cref="GameText"/>
    public async Task<JsonObject> Game(TestPlayer? player, string script, params (string Name, string Value)[] fields) =>
        JsonNode.Parse(await GameText(player, script, fields))!.AsObject();

    /// <summary>
    /// The player queues untimed with their first deck, and the queue's clock moves on by <paramref name="waitSeconds"/>
    /// (past the bot's wait, unless a test says less); gives the match that came of it, 0 where none did.
    /// </summary>
    public async Task<long> QueueUntimed(TestPlayer player, int waitSeconds = 10)
    {
        var before = await MatchIds(player);
        var deck = (await Post(player, "getdecks"))["decks"]![0]!;
        var queued = await Post(player, "joinqueue", ("deckid", FormValues.Text((long)deck["deckid"]!)), ("queuetype", "untimed"), ("timed", "0"));
        Assert.Equal("Success", (string?)queued["status"]);
        Clock.Advance(waitSeconds);
        Get<QueueService>().Tick(Clock.Now);
        return (await MatchIds(player)).Except(before).SingleOrDefault();
    }

    private async Task<List<long>> MatchIds(TestPlayer player) =>
        (await Post(player, "mygames"))["games"]!.AsArray().Select(g => (long)g!["gameId"]!).ToList();

    public async Task<TestPlayer> NewPlayer(string name, string password = "secret")
    {
        var registered = await PostText("register", ("username", name), ("password", password), ("password2", password), ("email", name + "@example.test"));
        Assert.Contains("Success", registered);
        return await Login(name, password);
    }

    public async Task<TestPlayer> Login(string name, string password = "secret")
    {
        var reply = await Post("login", ("username", name), ("password", password), ("version", "1.0"));
        Assert.Equal("Success", (string?)reply["status"]);
        return new TestPlayer(name, (string)reply["session"]!, (long)reply["playerid"]!, password);
    }

    public async Task<List<string>> Messages(TestPlayer player, long after = 0)
    {
        var reply = await Post(player, "poll", ("lastNumber", after.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return reply["messages"]!.AsArray().Select(m => (string)m!["message"]!).ToList();
    }

    public async Task<long> Count(TestPlayer player, string sku)
    {
        var reply = await Post(player, "getinventory");
        var entry = reply["skus"]!.AsArray().FirstOrDefault(s => (string?)s!["sku"] == sku);
        return entry is null ? 0 : (long)entry["number"]!;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Service.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (ownsDirectory)
        {
            try
            {
                System.IO.Directory.Delete(Directory, recursive: true);
            }
            catch (IOException)
            {
                // A temp folder left behind is harmless.
            }
        }
    }
}
