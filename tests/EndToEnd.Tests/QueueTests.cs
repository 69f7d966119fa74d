using Lanes.Client.Client;
using Lanes.Client.Decks;
using Lanes.Client.Events;
using Lanes.Client.Platform;
using Lanes.EndToEnd.Tests.Support;
using Lanes.Testing;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// The lobby's events and queues against the real service: a newcomer enters the ladder, queues for
/// it and for a quick untimed match with starter decks through the lobby's own panels, and the bot
/// matches arrive.
/// </summary>
public sealed class QueueTests : IAsyncLifetime
{
    private readonly ClientAgainstService e2e = new(randomSeed: 5);

    private Headless h => e2e.H;

    private ClientControl cc => e2e.Cc;

    public Task InitializeAsync() => e2e.InitializeAsync();

    public Task DisposeAsync() => e2e.DisposeAsync();

    private eventscript Panel(string id) => cc.eventsdisplayed[id].GetBehaviour<eventscript>()!;

    private List<queuelabelcontrol> QueueLabels => cc.gamelabelfield!.Children
        .Where(c => !c.IsDestroyPending && !c.IsDestroyed)
        .Select(c => c.GetBehaviour<queuelabelcontrol>()).OfType<queuelabelcontrol>().ToList();

    private List<deckoption> Rows(deckselector chooser) => chooser.deckcontainer.Children
        .Where(c => !c.IsDestroyPending && !c.IsDestroyed).Select(c => c.GetBehaviour<deckoption>()!).ToList();

    [Fact]
    public async Task A_newcomer_enters_the_ladder_queues_twice_with_starter_decks_and_the_bot_matches_arrive()
    {
        e2e.Register("orrin", "lane-walker-3");
        Assert.True(await e2e.Until(() => cc.PollTimer != null), "the load sequence did not finish: " + e2e.Recent);

        // The lobby lists every event of the service and the two starter decks.
        Assert.Equal(new[] { "1", "2", "3", "4" }, cc.eventsdisplayed.Keys);
        Assert.True(await e2e.Until(() => cc.decks.Count >= 2), "no decks: " + e2e.Recent);
        var starters = cc.decks.Values.Where(d => d["eventid"].Int <= 0).Select(d => d["deckname"].Value).Distinct().ToList();
        Assert.Equal(2, starters.Count);

        // Enter the free ladder through its fee button.
        var ladder = Panel("1");
        h.Click(ladder.joinfield.Children.Single(c => c.GetBehaviour<joinbuttonscript>() != null));
        Assert.True(await e2e.Until(() => ladder.statusfield.ActiveSelf && ladder.queuebutton.ActiveSelf), "not entered: " + e2e.Recent);
        Assert.Equal("Constructed Ladder Ready", ladder.title.Text);
        Assert.Equal("20", ladder.remaining.Text);

        // Queue for the ladder with the first starter deck.
        h.Click(ladder.queuebutton);
        h.Frame();
        Assert.Equal(starters.Order(StringComparer.CurrentCulture), Rows(cc.deckselector!).Select(r => r.deckname));
        h.Click(Rows(cc.deckselector!)[0].Node);
        Assert.True(await e2e.Until(() => QueueLabels.Count == 1 && !ladder.queuebutton.ActiveSelf), "no ladder queue: " + e2e.Recent);
        Assert.Equal("Ladder Queued", ladder.title.Text.Replace("Constructed ", "", StringComparison.Ordinal));

        // And for a quick untimed match with the other one.
        h.Click(h.Node("QuickUntimedButton"));
        h.Frame();
        h.Click(Rows(cc.deckselector!)[1].Node);
        Assert.True(await e2e.Until(() => QueueLabels.Count == 2), "no untimed queue: " + e2e.Recent);
        Assert.Equal(new[] { "Queue - Ladder", "Queue - Untimed" }, QueueLabels.Select(l => l.queuename.Text));
        Assert.Empty(e2e.Errors);

        // Nobody else comes: a bot takes each seat after its wait.
        e2e.ServiceClock.Advance(15);
        Assert.True(await e2e.Until(() => cc.gamesrunning.Count == 2 && QueueLabels.Count == 0, 40), "no matches: " + e2e.Recent);
        Assert.True(h.Log.Contains("GAME STARTED!"));
        Assert.NotEqual("Main", cc.focus);
        Assert.True(await e2e.Until(() => ladder.title.Text.EndsWith("Playing", StringComparison.Ordinal)), "ladder: " + ladder.title.Text);
        Assert.Equal(new[] { "ladder", "untimed" }, cc.gamesrunning.Keys.Order().Select(n => cc.GameLabel(n)!.gametype));
        Assert.Empty(e2e.Errors);
    }
}
