using System.Diagnostics;
using Lanes.Client.Client;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;
using Lanes.Service.Hosting;
using Lanes.Testing;
using ServiceClock = Lanes.Service.Hosting.ManualClock;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// The client's shell against the real local service on a loopback port: sign-up, sign-in, the load
/// sequence, the lobby poll, and a queued match that arrives as a hidden table brought to the front.
/// </summary>
public sealed class SignInToMatchTests : IAsyncLifetime
{
    private readonly string database = Path.Combine(Path.GetTempPath(), "lanes-e2e-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly ServiceClock serviceClock = new();
    private readonly LoopbackHttp http = new();
    private readonly Headless h = new();
    private RunningService service = null!;
    private ClientControl cc = null!;

    public async Task InitializeAsync()
    {
        service = await ServiceHost.StartAsync(new ServiceOptions
        {
            Port = 0,
            DatabasePath = database,
            Clock = serviceClock,
            PasswordIterations = 1000,
            RandomSeed = 11,
        });
        h.Scene.Set<IHttp>(http);
        h.Scene.Set<ILog>(h.Log);
        h.Scene.Set<ISettingsStore>(new MemorySettings());
        h.Scene.Set<ICredentialStore>(new MemoryCredentials());
        h.Scene.Set<ISecureRandom>(new ScriptedRandom(3, 14, 15, 92, 65, 35));
        cc = ClientStartup.Start(h.Scene, new ClientOptions { Service = service.BaseAddress.ToString().TrimEnd('/') });
        h.Frame();
    }

    public async Task DisposeAsync()
    {
        await service.DisposeAsync();
        http.Dispose();
        foreach (var f in Directory.GetFiles(Path.GetDirectoryName(database)!, Path.GetFileName(database) + "*")) File.Delete(f);
    }

    /// <summary>Steps the client's frames while the service answers for real, until <paramref name="done"/> holds.</summary>
    private async Task<bool> Until(Func<bool> done, double seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (done()) return true;
            h.Frame(0.01);
            await Task.Delay(2);
        }
        return done();
    }

    /// <summary>Sends one platform request from the client's main thread, as a screen of a later part would.</summary>
    private async Task<JsonValue> Platform(string script, Form form)
    {
        string? reply = null;
        h.Scheduler.Run(async () =>
        {
            var api = new API(h.Scene);
            await api.request(script, form, true);
            reply = api.apiResult;
        });
        Assert.True(await Until(() => reply != null), script + " got no reply");
        return JsonValue.Parse(reply);
    }

    private List<string> Errors => cc.ErrorScreens.Where(e => !e.Node.IsDestroyed && !e.Node.IsDestroyPending).Select(e => e.Text).ToList();

    [Fact]
    public async Task A_new_player_signs_up_loads_the_lobby_and_a_queued_match_comes_to_the_front()
    {
        // Sign up through the registration panel; success signs in by itself.
        h.Click(h.Node("RegisterOpenButton"));
        cc.registerusername!.Text = "rhea";
        cc.registerpassword!.Text = "table-top-7";
        cc.registerpassword2!.Text = "table-top-7";
        cc.registeremail!.Text = "rhea@example.net";
        h.Frame();
        h.Click(h.Node("RegisterSubmit"));
        Assert.True(await Until(() => cc.PollTimer != null), "the load sequence did not finish: " + string.Join(" | ", h.Log.Lines));

        Assert.Equal("Main", cc.focus);
        Assert.Equal(clientStates.LoggedIn, cc.clientState);
        Assert.Equal("rhea", cc.namefield!.Text);
        Assert.True(cc.userid > 0);
        Assert.True(cc.allcards.Count >= 40, "catalogue has " + cc.allcards.Count + " cards");
        Assert.True(cc.tips.Count >= 6, "tips: " + cc.tips.Count);
        Assert.Contains("Swift", cc.tips.Keys);
        Assert.Equal(new[] { "register", "login", "gettips", "getinventory", "getdecks", "getcarddata", "getevents", "getmyevents", "mygames" },
            http.Scripts.Distinct().Take(9));
        Assert.NotEqual("–", cc.gold!.Text);
        Assert.Equal("1", cc.levelcurrent!.Text);
        Assert.Contains(cc.inventory.Keys, k => k.StartsWith("card.", StringComparison.Ordinal));
        Assert.Empty(Errors);

        // The poll runs from five seconds after loading.
        Assert.True(await Until(() => http.Scripts.Contains("poll")));

        // Queue with a starter deck through the service's own script; a bot takes the seat after its wait.
        var decks = await Platform(ServiceContract.GetDecks, new Form());
        var deckid = decks["decks"][0]["deckid"].Int;
        Assert.True(deckid > 0, decks.Json);
        var join = await Platform(ServiceContract.JoinQueue, new Form().Add(ServiceContract.DeckId, deckid).Add(ServiceContract.QueueType, "untimed"));
        Assert.DoesNotContain("ailed", join["status"].Value);
        serviceClock.Advance(15);

        Assert.True(await Until(() => cc.gamesrunning.Count == 1 && cc.focus != "Main"), "no match arrived: " + string.Join(" | ", h.Log.Lines.TakeLast(20)));
        Assert.True(h.Log.Contains("GAME STARTED!"));
        var (number, table) = cc.gamesrunning.Single();
        Assert.Equal(number, table.gameid);
        Assert.Equal(number.ToString(System.Globalization.CultureInfo.InvariantCulture), cc.focus);
        Assert.True(ClientControl.IsShown(table.Node));
        Assert.False(ClientControl.IsShown(cc.main!.Node));
        var label = cc.GameLabel(number);
        Assert.NotNull(label);
        Assert.Equal("untimed", label.gametype);

        // The table loads its match by itself over the game channel.
        Assert.True(await Until(() => http.Scripts.Contains("getallgamestat")));
        Assert.Empty(Errors);
    }
}
