using System.Diagnostics;
using Lanes.Client.Client;
using Lanes.Client.Decks;
using Lanes.Client.Events;
using Lanes.Client.Platform;
using Lanes.Service.Hosting;
using Lanes.Testing;
using ServiceClock = Lanes.Service.Hosting.ManualClock;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// The lobby's events and queues against the real service: a newcomer enters the ladder, queues for
/// it and for a quick untimed match with starter decks through the lobby's own panels, and the bot
/// matches arrive.
/// </summary>
public sealed class QueueTests : IAsyncLifetime
{
    private readonly string database = Path.Combine(Path.GetTempPath(), "lanes-e2e-queue-" + Guid.NewGuid().ToString("N") + ".db");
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
            RandomSeed = 5,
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

    private string Recent => string.Join(" | ", h.Log.Lines.TakeLast(25));

    private List<string> Errors => cc.ErrorScreens.Where(e => !e.Node.IsDestroyed && !e.Node.IsDestroyPending).Select(e => e.Text).ToList();

    private eventscript Panel(string id) => cc.eventsdisplayed[id].GetBehaviour<eventscript>()!;

    private List<queuelabelcontrol> QueueLabels => cc.gamelabelfield!.Children
        .Where(c => !c.IsDestroyPending && !c.IsDestroyed)
        .Select(c => c.GetBehaviour<queuelabelcontrol>()).OfType<queuelabelcontrol>().ToList();

    private List<deckoption> Rows(deckselector chooser) => chooser.deckcontainer.Children
        .Where(c => !c.IsDestroyPending && !c.IsDestroyed).Select(c => c.GetBehaviour<deckoption>()!).ToList();

    [Fact]
    public async Task A_newcomer_enters_the_ladder_queues_twice_with_starter_decks_and_the_bot_matches_arrive()
    {
        h.Click(h.Node("RegisterOpenButton"));
        cc.registerusername!.Text = "orrin";
        cc.registerpassword!.Text = "lane-walker-3";
        cc.registerpassword2!.Text = "lane-walker-3";
        h.Frame();
        h.Click(h.Node("RegisterSubmit"));
        Assert.True(await Until(() => cc.PollTimer != null), "the load sequence did not finish: " + Recent);

        // The lobby lists every event of the service and the two starter decks.
        Assert.Equal(new[] { "1", "2", "3", "4" }, cc.eventsdisplayed.Keys);
        Assert.True(await Until(() => cc.decks.Count >= 2), "no decks: " + Recent);
        var starters = cc.decks.Values.Where(d => d["eventid"].Int <= 0).Select(d => d["deckname"].Value).Distinct().ToList();
        Assert.Equal(2, starters.Count);

        // Enter the free ladder through its fee button.
        var ladder = Panel("1");
        h.Click(ladder.joinfield.Children.Single(c => c.GetBehaviour<joinbuttonscript>() != null));
        Assert.True(await Until(() => ladder.statusfield.ActiveSelf && ladder.queuebutton.ActiveSelf), "not entered: " + Recent);
        Assert.Equal("Constructed Ladder Ready", ladder.title.Text);
        Assert.Equal("20", ladder.remaining.Text);

        // Queue for the ladder with the first starter deck.
        h.Click(ladder.queuebutton);
        h.Frame();
        Assert.Equal(starters.Order(StringComparer.CurrentCulture), Rows(cc.deckselector!).Select(r => r.deckname));
        h.Click(Rows(cc.deckselector!)[0].Node);
        Assert.True(await Until(() => QueueLabels.Count == 1 && !ladder.queuebutton.ActiveSelf), "no ladder queue: " + Recent);
        Assert.Equal("Ladder Queued", ladder.title.Text.Replace("Constructed ", "", StringComparison.Ordinal));

        // And for a quick untimed match with the other one.
        h.Click(h.Node("QuickUntimedButton"));
        h.Frame();
        h.Click(Rows(cc.deckselector!)[1].Node);
        Assert.True(await Until(() => QueueLabels.Count == 2), "no untimed queue: " + Recent);
        Assert.Equal(new[] { "Queue - Ladder", "Queue - Untimed" }, QueueLabels.Select(l => l.queuename.Text));
        Assert.Empty(Errors);

        // Nobody else comes: a bot takes each seat after its wait.
        serviceClock.Advance(15);
        Assert.True(await Until(() => cc.gamesrunning.Count == 2 && QueueLabels.Count == 0, 40), "no matches: " + Recent);
        Assert.True(h.Log.Contains("GAME STARTED!"));
        Assert.NotEqual("Main", cc.focus);
        Assert.True(await Until(() => ladder.title.Text.EndsWith("Playing", StringComparison.Ordinal)), "ladder: " + ladder.title.Text);
        Assert.Equal(new[] { "ladder", "untimed" }, cc.gamesrunning.Keys.Order().Select(n => cc.GameLabel(n)!.gametype));
        Assert.Empty(Errors);
    }
}
