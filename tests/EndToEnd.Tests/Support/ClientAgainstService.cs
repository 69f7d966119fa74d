using System.Diagnostics;
using Lanes.Client.Platform.Json;
using Lanes.Client.Platform.Service;
using Lanes.Service.Core;
using Lanes.Service.Hosting;
using ServiceClock = Lanes.Service.Core.ManualClock;

namespace Lanes.EndToEnd.Tests.Support;

/// <summary>
/// The real service in-process on a free loopback port with a temporary database, and a headless
/// client started against it. A test class owns one and forwards its lifetime to it, so every test
/// gets a fresh service and client and keeps only its own story.
/// </summary>
/// <param name="randomSeed">The service's random seed: decks, packs and bots follow from it.</param>
/// <param name="register">Extra registrations on the client's scene, after the usual fakes and before the client starts.</param>
/// <param name="manualClock">False to leave the service on the system clock.</param>
/// <param name="startClient">False when the test starts its clients itself with <see cref="StartClient"/>.</param>
/// <param name="welcome">True leaves a new account's welcome up; otherwise the player answers it with Not now at once.</param>
public sealed class ClientAgainstService(int randomSeed, Action<Headless>? register = null, bool manualClock = true, bool startClient = true, bool welcome = false)
    : IAsyncLifetime
{
    private readonly string database = Path.Combine(Path.GetTempPath(), "lanes-e2e-" + Guid.NewGuid().ToString("N") + ".db");
    private Headless? headless;
    private ClientControl? client;

    /// <summary>The service's clock; moved by hand, e.g. past a bot's wait.</summary>
    public ServiceClock ServiceClock { get; } = new();

    /// <summary>The real transport to the service, recording the scripts it posted.</summary>
    public LoopbackHttp Http { get; } = new();

    public RunningService Service { get; private set; } = null!;

    /// <summary>The client started with the service.</summary>
    public Headless H => headless ?? throw new InvalidOperationException("No client was started with the service.");

    public ClientControl Client => client ?? throw new InvalidOperationException("No client was started with the service.");

    /// <summary>The last lines of the client's log, for failure messages.</summary>
    public string Recent => RecentOf(H);

    private static string RecentOf(Headless client) => string.Join(" | ", client.Log.Lines.TakeLast(25));

    /// <summary>The texts of the error screens still open on the client.</summary>
    public List<string> Errors => Client.OpenErrors();

    public async Task InitializeAsync()
    {
        Service = await ServiceHost.StartAsync(new ServiceOptions
        {
            Port = 0,
            DatabasePath = database,
            Clock = manualClock ? ServiceClock : null,
            PasswordIterations = 1000,
            RandomSeed = randomSeed,
        });
        if (startClient) (headless, client) = StartClient(register);
    }

    public async Task DisposeAsync()
    {
        await Service.DisposeAsync();
        Http.Dispose();
        foreach (var f in Directory.GetFiles(Path.GetDirectoryName(database)!, Path.GetFileName(database) + "*")) File.Delete(f);
    }

    /// <summary>Starts a fresh client against the service, with its own scene, settings and credentials.</summary>
    public (Headless H, ClientControl Cc) StartClient(Action<Headless>? extra = null)
    {
        var client = new Headless(testMovesBetweenThreads: true);
        var control = HeadlessClient.Start(client, Http, new MemorySettings(), new MemoryCredentials(), new ScriptedRandom(3, 14, 15, 92, 65, 35),
            new ClientOptions { Service = Service.BaseAddress.ToString().TrimEnd('/') }, extra);
        // Told after the client's own handler has put the welcome up.
        if (!welcome) control.Lobby.Loaded += () => control.HowToPlay?.Close();
        client.Frame();
        return (client, control);
    }

    /// <summary>Steps the client's frames while the service answers for real, until <paramref name="done"/> holds.</summary>
    public Task<bool> Until(Func<bool> done, double seconds = 30) => Until(H, done, seconds);

    /// <inheritdoc cref="Until(Func{bool}, double)"/>
    public static async Task<bool> Until(Headless client, Func<bool> done, double seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (done()) return true;
            client.Frame(0.01);
            await Task.Delay(2);
        }
        return done();
    }

    /// <summary>Fills in the registration panel and submits it; success signs in and loads by itself.</summary>
    public void Register(string name, string password, string? email = null) => Register(H, Client, name, password, email);

    /// <inheritdoc cref="Register(string, string, string?)"/>
    public static void Register(Headless client, ClientControl control, string name, string password, string? email = null)
    {
        client.Click(client.Node("RegisterOpenButton"));
        control.Session.Screen!.RegisterUsername.Text = name;
        control.Session.Screen!.RegisterPassword.Text = password;
        control.Session.Screen!.RegisterPasswordConfirm.Text = password;
        if (email != null) control.Session.Screen!.RegisterEmail.Text = email;
        client.Frame();
        client.Click(client.Node("RegisterSubmit"));
    }

    /// <summary>
    /// Signs a new player up through the registration panel and waits until the load sequence has finished and
    /// <paramref name="loaded"/> holds, where a test needs more of the lobby than its poll.
    /// </summary>
    public Task SignUp(string name, string password, string? email = null, Func<bool>? loaded = null) =>
        SignUp(H, Client, name, password, email, loaded);

    /// <inheritdoc cref="SignUp(string, string, string?, Func{bool}?)"/>
    public static async Task SignUp(Headless client, ClientControl control, string name, string password, string? email = null, Func<bool>? loaded = null)
    {
        Register(client, control, name, password, email);
        Assert.True(await Until(client, () => control.Lobby.PollTimer != null && (loaded?.Invoke() ?? true)),
            "the load sequence did not finish: " + RecentOf(client));
    }

    /// <summary>
    /// Queues the signed-in player with their first deck (with the timed flag too where <paramref name="timedFlag"/>
    /// says so), moves the service's clock past the bot's wait, and gives the new table once it has loaded its match.
    /// </summary>
    public async Task<GameController> QueueAgainstTheBot(string queue = "untimed", bool timedFlag = false)
    {
        var running = Client.Lobby.GamesRunning.Values.ToList();
        var decks = await Request(false, ServiceContract.GetDecks, new Form());
        var form = new Form().Add(ServiceContract.DeckId, decks["decks"][0]["deckid"].Int).Add(ServiceContract.QueueType, queue);
        if (timedFlag) form.Add(ServiceContract.Timed, 1);
        var join = await Request(false, ServiceContract.JoinQueue, form);
        Assert.DoesNotContain("ailed", join["status"].Value);
        ServiceClock.Advance(15);
        Assert.True(await Until(() => Client.Lobby.GamesRunning.Count == running.Count + 1), "no match arrived: " + Recent);
        var table = Client.Lobby.GamesRunning.Values.Single(t => !running.Contains(t));
        Assert.True(await Until(() => table.OurName.Text.Length > 0 && table.Polling), "the table did not load its match: " + Recent);
        return table;
    }

    /// <summary>Sends one request from the client's main thread on the platform or the game channel, as a screen would.</summary>
    public async Task<JsonValue> Request(bool game, string script, Form form)
    {
        string? reply = null;
        H.Scheduler.Run(async () =>
        {
            if (game)
            {
                var api = new GameApi(H.Scene);
                await api.Request(script, form, true);
                reply = api.Body;
            }
            else
            {
                var api = new PlatformApi(H.Scene);
                await api.Request(script, form, true);
                reply = api.Body;
            }
        });
        Assert.True(await Until(() => reply != null), script + " got no reply");
        return JsonValue.Parse(reply);
    }
}
