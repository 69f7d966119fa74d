using System.Diagnostics;
using Lanes.Client.Platform.Json;
using Lanes.Client.Platform.Service;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// The service process is killed while a card play of the player is on its way back (the service
/// has applied it, its reply is lost with the process) and started again on the same database a few
/// seconds later: the client finds the match again, shows the play once, as the service has it, and
/// the match goes on.
/// </summary>
public sealed class ServiceRestartTests(Xunit.Abstractions.ITestOutputHelper output) : IAsyncLifetime
{
    private readonly ServiceProcess service = new();

    public Task InitializeAsync() => service.StartAsync();

    public Task DisposeAsync()
    {
        service.Dispose();
        return Task.CompletedTask;
    }

    /// <summary>Kills the service when the first "play" has been answered, before the client hears the answer.</summary>
    private sealed class KillOnPlay(IHttp inner, Action kill) : IHttp
    {
        public bool Armed { get; set; }

        public bool Killed { get; private set; }

        /// <summary>What the service answered to every copy of the killed play that reached it.</summary>
        public List<string> PlayReplies { get; } = new();

        public string? PlayForm { get; private set; }

        public async Task<HttpOutcome> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> form)
        {
            var outcome = await inner.PostFormAsync(url, form);
            if (!url.EndsWith("/play.cgi", StringComparison.Ordinal)) return outcome;
            var key = string.Join("&", form.Select(f => f.Key + "=" + f.Value));
            lock (PlayReplies)
            {
                if (Armed && !Killed && !outcome.Failed)
                {
                    Killed = true;
                    PlayForm = key;
                    PlayReplies.Add(outcome.Body);
                    kill();
                    return new HttpOutcome(true, "Connection reset by peer", "");
                }
                if (key == PlayForm && !outcome.Failed) PlayReplies.Add(outcome.Body);
            }
            return outcome;
        }
    }

    [Fact]
    public async Task A_service_killed_while_a_play_is_on_its_way_and_started_again_leaves_the_play_applied_once_and_the_match_going_on()
    {
        var h = new Headless(testMovesBetweenThreads: true);
        var network = new KillOnPlay(new LoopbackHttp(), service.Kill);
        h.Scene.Set<IHttp>(network);
        h.Scene.Set<ILog>(h.Log);
        h.Scene.Set<ISettingsStore>(new MemorySettings());
        h.Scene.Set<ICredentialStore>(new MemoryCredentials());
        h.Scene.Set<ISecureRandom>(new ScriptedRandom(2, 7, 1, 8, 2, 8));
        var client = ClientStartup.Start(h.Scene, new ClientOptions { Service = service.Address });
        client.Lobby.Loaded += () => client.HowToPlay?.Close();
        h.Frame();
        string Recent() => string.Join(" | ", h.Log.Lines.TakeLast(25));
        await ClientAgainstService.SignUp(h, client, "phoenix", "ashes-again-4", "phoenix@example.net");

        var decks = await Request(h, ServiceContract.GetDecks, new Form());
        var join = await Request(h, ServiceContract.JoinQueue, new Form().Add(ServiceContract.DeckId, decks["decks"][0]["deckid"].Int).Add(ServiceContract.QueueType, "untimed"));
        Assert.DoesNotContain("ailed", join["status"].Value);
        Assert.True(await ClientAgainstService.Until(h, () => client.Lobby.GamesRunning.Count == 1, 60), "no match arrived: " + Recent());
        var table = client.Lobby.GamesRunning.Values.Single();
        Assert.True(await ClientAgainstService.Until(h, () => table.OurName.Text.Length > 0 && table.Polling, 60), "the table did not load: " + Recent());

        // The player plays on; the first card play that the service answers takes the service down with it.
        network.Armed = true;
        var player = new TablePlayer(h);
        Task? restart = null;
        var watch = Stopwatch.StartNew();
        var turnsAfter = 0;
        var lastTurn = table.Turn;
        // Until the turn has come back to the player twice since the restart; then the bot waits, and the state holds still.
        while (watch.Elapsed.TotalSeconds < 240 && table.Winner == 0 && !(turnsAfter >= 2 && table.Turn == table.OurPlayerNumber && !table.DoingParse))
        {
            h.Frame(0.05);
            await Task.Delay(5);
            if (network.Killed && restart == null)
            {
                // Back after a few seconds on the same database, as an operator or a supervisor would bring it.
                restart = Task.Run(async () =>
                {
                    await Task.Delay(3000);
                    await service.StartAsync();
                });
            }
            if (table.Turn != lastTurn)
            {
                lastTurn = table.Turn;
                player.NewTurn();
                if (restart is { IsCompleted: true }) turnsAfter++;
            }
            if (client.ErrorScreens.FirstOrDefault(e => !e.Node.IsDestroyed && !e.Node.IsDestroyPending) is { } error) h.Click(error.CloseButton);
            if (table.Turn == table.OurPlayerNumber && !table.DoingParse && !table.Refreshing && !table.ActionPending && (restart == null || restart.IsCompleted))
                player.Act(table);
        }
        Assert.True(network.Killed, "no card was played: " + Recent());
        Assert.NotNull(restart);
        await restart;
        Assert.True(turnsAfter >= 2 || table.Winner > 0, $"the match did not go on after the restart ({turnsAfter} turn changes, button '{table.TurnButtonText.Text}'): " + Recent());

        output.WriteLine($"the play reached the service {network.PlayReplies.Count} times; {turnsAfter} turn changes after the restart; {watch.Elapsed.TotalSeconds:0} s");
        // The play's copies that reached the service, before and after the restart, got one answer: it was applied once.
        Assert.All(network.PlayReplies, reply => Assert.Equal(network.PlayReplies[0], reply));
        Assert.True(await ClientAgainstService.Until(h, () => !table.DoingParse && !table.Refreshing && !table.ActionPending, 30));
        var state = await Request(h, ServiceContract.GetAllGameStat, new Form().Add(ServiceContract.Game, table.GameId), game: true);
        FaultyNetworkTests.AssertShows(table, state["gamedata"]);
        Assert.False(client.ConnectionBanner!.Shown);
        Assert.NotEqual(GameController.Reconnecting, table.TurnButtonText.Text);
    }

    private static async Task<JsonValue> Request(Headless h, string script, Form form, bool game = false)
    {
        string? reply = null;
        h.Scheduler.Run(async () =>
        {
            ServiceRequest api = game ? new GameApi(h.Scene) : new PlatformApi(h.Scene);
            if (api is GameApi g) await g.Request(script, form, true);
            else await ((PlatformApi)api).Request(script, form, true);
            reply = api.Body;
        });
        Assert.True(await ClientAgainstService.Until(h, () => reply != null, 60), script + " got no reply");
        return JsonValue.Parse(reply);
    }
}
