using System.Diagnostics;
using Lanes.Client.Client;
using Lanes.Client.Match;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;
using Lanes.Service.Hosting;
using Lanes.Testing;
using ServiceClock = Lanes.Service.Hosting.ManualClock;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// A match table against the real local service and its bot: the table follows the match's
/// messages for a minute of service clock, and a forced resync rebuilds exactly the service's state.
/// </summary>
public sealed class MatchTableTests : IAsyncLifetime
{
    private readonly string database = Path.Combine(Path.GetTempPath(), "lanes-e2e-match-" + Guid.NewGuid().ToString("N") + ".db");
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
            RandomSeed = 23,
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

    private async Task<JsonValue> Request(bool game, string script, Form form)
    {
        string? reply = null;
        h.Scheduler.Run(async () =>
        {
            if (game)
            {
                var api = new GAMEAPI(h.Scene);
                await api.request(script, form, true);
                reply = api.apiResult;
            }
            else
            {
                var api = new API(h.Scene);
                await api.request(script, form, true);
                reply = api.apiResult;
            }
        });
        Assert.True(await Until(() => reply != null), script + " got no reply");
        return JsonValue.Parse(reply);
    }

    private List<string> Errors => cc.ErrorScreens.Where(e => !e.Node.IsDestroyed && !e.Node.IsDestroyPending).Select(e => e.Text).ToList();

    private async Task<gamecontroller> QueueAgainstTheBot()
    {
        h.Click(h.Node("RegisterOpenButton"));
        cc.registerusername!.Text = "orin";
        cc.registerpassword!.Text = "lane-walker-9";
        cc.registerpassword2!.Text = "lane-walker-9";
        cc.registeremail!.Text = "orin@example.net";
        h.Frame();
        h.Click(h.Node("RegisterSubmit"));
        Assert.True(await Until(() => cc.PollTimer != null), "the load sequence did not finish");

        var decks = await Request(false, ServiceContract.GetDecks, new Form());
        var join = await Request(false, ServiceContract.JoinQueue,
            new Form().Add(ServiceContract.DeckId, decks["decks"][0]["deckid"].Int).Add(ServiceContract.QueueType, "untimed"));
        Assert.DoesNotContain("ailed", join["status"].Value);
        serviceClock.Advance(15);
        Assert.True(await Until(() => cc.gamesrunning.Count == 1), "no match arrived");
        var table = cc.gamesrunning.Values.Single();
        Assert.True(await Until(() => table.name1.Text.Length > 0 && table.polling), "the table did not load its match");
        return table;
    }

    [Fact]
    public async Task The_table_follows_a_minute_of_the_bots_match_and_a_resync_equals_the_service()
    {
        var table = await QueueAgainstTheBot();
        Assert.Equal(cc.namefield!.Text, table.name1.Text);
        Assert.Equal("untimed", table.timer1.Text);

        var turns = new HashSet<int>();
        var turnChanges = 0;
        var lastTurn = table.turn;
        var handSizes = new HashSet<int>();
        var boardSeen = false;
        var lives = new HashSet<string>();
        var watch = Stopwatch.StartNew();
        for (var second = 0; second < 60 && table.winner == 0; second++)
        {
            serviceClock.Advance(1);
            var until = watch.Elapsed.TotalSeconds + 0.3;
            while (watch.Elapsed.TotalSeconds < until)
            {
                // On our turn the player presses the turn button: battle, then end the turn.
                if (table.turn == table.weare && table.turnbutton.Interactable && !table.doingparse && table.forceplayable == null)
                    table.endturn();
                h.Frame(0.02);
                await Task.Delay(2);
                if (table.turn != lastTurn)
                {
                    turnChanges++;
                    lastTurn = table.turn;
                }
                turns.Add(table.turn);
                handSizes.Add(table.handviews().Count());
                boardSeen |= table.allLanes.Any(l => gamecontroller.boardviews(l).Any());
                lives.Add(table.health1.Text + "/" + table.health2.Text);
            }
        }

        Assert.Empty(Errors);
        Assert.True(turnChanges >= 2, "turn changes: " + turnChanges + " turn " + table.turn + " we " + table.weare + " button " +
            table.turnbutton.Interactable + " '" + table.turnbuttontext.Text + "' forced " + table.forceplayable?.Json + "\n" +
            string.Join("\n", http.Scripts.TakeLast(15)) + "\n" + string.Join("\n", h.Log.Lines.Where(l => !l.StartsWith("this is message")).TakeLast(40)));
        Assert.Equal(new[] { 1, 2 }, turns.Order());
        Assert.True(handSizes.Count >= 2, "the hand never changed");
        Assert.True(boardSeen, "no creature ever entered a lane");
        Assert.True(lives.Count >= 2 || table.winner > 0, "no life ever changed");
        Assert.True(table.lastmessagenumber > 10);

        // Resync on our turn, while the bot waits, then compare with the service's own full state.
        Assert.True(await Until(() => table.turn == table.weare && !table.doingparse, 30) || table.winner > 0);
        var refreshes = http.Scripts.Count(s => s == "getallgamestat");
        table.resync();
        Assert.True(await Until(() => http.Scripts.Count(s => s == "getallgamestat") > refreshes && table.turnbuttontext.Text != "resyncing"));
        await Until(() => false, 0.3);

        var state = await Request(true, ServiceContract.GetAllGameStat, new Form().Add(ServiceContract.Game, table.gameid));
        var us = state["gamedata"]["players"][table.weare.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        Assert.Equal(us["hand"].Select(id => id.Int), table.handviews().Select(v => v.cardnumber));
        foreach (var (player, areas) in new[] { (table.weare, table.ourLanes), (table.opponent, table.opponentLanes) })
        {
            var lanes = state["gamedata"]["lane"][player.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            for (var lane = 1; lane <= 5; lane++)
            {
                var expected = lanes[lane.ToString(System.Globalization.CultureInfo.InvariantCulture)].Int;
                var shown = gamecontroller.boardviews(areas[lane - 1]).Select(v => v.cardnumber).ToList();
                Assert.Equal(expected == 0 ? new List<int>() : new List<int> { expected }, shown);
            }
        }
        Assert.Empty(Errors);
    }
}
