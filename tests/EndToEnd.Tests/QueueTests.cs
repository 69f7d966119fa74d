using Lanes.Client.Decks;
using Lanes.Client.Events;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// The lobby's events and queues against the real service: a newcomer enters the ladder, queues for
/// it and for a quick untimed match with starter decks through the lobby's own panels, and the bot
/// matches arrive.
/// </summary>
public sealed class QueueTests() : AgainstService(new(randomSeed: 5))
{
    private EventPanel Panel(string id) => Client.Events.EventsDisplayed[id].GetBehaviour<EventPanel>()!;

    // The queue labels stand among the matches' labels.
    private List<QueueLabel> QueueLabels => Client.Lobby.Screen!.GameLabelField.LiveChildren()
        .Select(c => c.GetBehaviour<QueueLabel>()).OfType<QueueLabel>().ToList();

    private static List<DeckOption> Rows(DeckSelector chooser) => chooser.DeckContainer.Live<DeckOption>();

    [Fact]
    public async Task A_newcomer_enters_the_ladder_queues_twice_with_starter_decks_and_the_bot_matches_arrive()
    {
        await E2e.SignUp("orrin", "lane-walker-3");

        // The lobby lists every event of the service and the two starter decks.
        Assert.Equal(new[] { "1", "2", "3", "4" }, Client.Events.EventsDisplayed.Keys);
        Assert.True(await E2e.Until(() => Client.Decks.Decks.Count >= 2), "no decks: " + E2e.Recent);
        var starters = Client.Decks.Decks.Values.Where(d => d["eventid"].Int <= 0).Select(d => d["deckname"].Value).Distinct().ToList();
        Assert.Equal(2, starters.Count);

        // Enter the free ladder through its fee button.
        var ladder = Panel("1");
        H.Click(ladder.JoinField.Children.Single(c => c.GetBehaviour<FeeButton>() != null));
        Assert.True(await E2e.Until(() => ladder.StatusField.ActiveSelf && ladder.QueueButton.ActiveSelf), "not entered: " + E2e.Recent);
        Assert.Equal("Constructed Ladder", ladder.Title.Text);
        Assert.Equal("Ready", ladder.StatusBadge.Text);
        Assert.Equal("20", ladder.Remaining.Text);

        // Queue for the ladder with the first starter deck.
        H.Click(ladder.QueueButton);
        H.Frame();
        Assert.Equal(starters.Order(StringComparer.CurrentCulture), Rows(Client.Events.DeckSelector!).Select(r => r.DeckName));
        H.Click(Rows(Client.Events.DeckSelector!)[0].Node);
        Assert.True(await E2e.Until(() => QueueLabels.Count == 1 && !ladder.QueueButton.ActiveSelf), "no ladder queue: " + E2e.Recent);
        Assert.Equal("Queued", ladder.StatusBadge.Text);

        // And for a quick untimed match with the other one.
        H.Click(H.Node("QuickUntimedButton"));
        H.Frame();
        H.Click(Rows(Client.Events.DeckSelector!)[1].Node);
        Assert.True(await E2e.Until(() => QueueLabels.Count == 2), "no untimed queue: " + E2e.Recent);
        Assert.Equal(new[] { "Queue - Ladder", "Queue - Untimed" }, QueueLabels.Select(l => l.QueueName.Text));
        Assert.Empty(E2e.Errors);

        // Nobody else comes: a bot takes each seat after its wait.
        E2e.ServiceClock.Advance(15);
        Assert.True(await E2e.Until(() => Client.Lobby.GamesRunning.Count == 2 && QueueLabels.Count == 0, 40), "no matches: " + E2e.Recent);
        Assert.True(H.Log.Contains("GAME STARTED!"));
        Assert.NotEqual("Main", Client.Focus);
        Assert.True(await E2e.Until(() => ladder.StatusBadge.Text == "Playing"), "ladder: " + ladder.StatusBadge.Text);
        Assert.Equal(new[] { "ladder", "untimed" }, Client.Lobby.GamesRunning.Keys.Order().Select(n => Client.Lobby.GameLabel(n)!.GameType));
        Assert.Empty(E2e.Errors);
    }
}
