using Lanes.Client.Cards;
using Lanes.Client.Client;
using Lanes.Client.Events;
using Lanes.Client.Platform;
using Lanes.EndToEnd.Tests.Support;
using Lanes.Testing;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// A whole draft against the real service: a newcomer pays into the draft event, takes every pick
/// through the draft screen (by the pick button and by dragging onto the pick zone), and the pool
/// becomes the event's deck.
/// </summary>
public sealed class DraftTests : IAsyncLifetime
{
    private readonly ClientAgainstService e2e = new(randomSeed: 11);

    private Headless h => e2e.H;

    private ClientControl cc => e2e.Cc;

    public Task InitializeAsync() => e2e.InitializeAsync();

    public Task DisposeAsync() => e2e.DisposeAsync();

    private static List<draftcard2> Offer(draft d) => d.cardstopickarea.Children.Where(c => !c.IsDestroyPending && !c.IsDestroyed)
        .Select(c => c.GetBehaviour<draftcard2>()).OfType<draftcard2>().ToList();

    [Fact]
    public async Task A_newcomer_drafts_every_pick_through_the_screen_and_the_pool_becomes_the_event_deck()
    {
        e2e.Register("tamsin", "pick-by-pick-7");
        Assert.True(await e2e.Until(() => cc.PollTimer != null), "the load sequence did not finish: " + e2e.Recent);

        // Pay the draft's gold fee: the draft screen opens by itself.
        var panel = cc.eventsdisplayed["3"].GetBehaviour<eventscript>()!;
        h.Frame();
        var gold = panel.joinfield.Children.Select(c => c.GetBehaviour<joinbuttonscript>()).OfType<joinbuttonscript>().First(b => b.currency.Contains("Gold"));
        Assert.True(gold.button.Interactable);
        h.Click(gold.button);
        Assert.True(await e2e.Until(() => cc.focus == "D3"), "no draft screen: " + e2e.Recent);
        var d = cc.draftdata["3"].displayobj!.GetBehaviour<draft>()!;
        Assert.Equal(10, Offer(d).Count);
        Assert.Equal(2, d.data.factions.Count);
        Assert.True(d.faction1.ActiveSelf && d.faction2.ActiveSelf);

        var pickButton = h.Node<Button>("DraftPickButton");
        var zone = h.Node("DraftDropZone");
        for (var pick = 1; pick <= 30; pick++)
        {
            Assert.True(await e2e.Until(() => Offer(d).Count > 0), $"no offer at pick {pick}: " + e2e.Recent);
            // The first offered card of which the pool holds fewer than the three copies a deck may hold.
            var card = Offer(d)[d.data.CurrentPickSkus.FindIndex(id => d.data.PickHistorySkus.Count(held => held == id) < 3)];
            if (pick % 2 == 0)
            {
                h.Drag(card.Node, zone);
            }
            else
            {
                h.Click(card.Node);
                h.Frame();
                Assert.True(pickButton.Interactable);
                h.Click(pickButton);
            }
            var picked = pick;
            Assert.True(await e2e.Until(() => d.Node.IsDestroyed || d.data.PickHistorySkus.Count == picked), $"pick {pick} not taken: " + e2e.Recent);
            if (pick < 30)
            {
                Assert.Equal(picked.ToString(System.Globalization.CultureInfo.InvariantCulture), d.countfield.Text);
                Assert.Equal(picked, d.cardspickedfield.Children.Sum(r => int.Parse(r.GetBehaviour<cardindraftdeck>()!.number.Text, System.Globalization.CultureInfo.InvariantCulture)));
            }
        }

        // The last pick completes the draft: back in the lobby, the event ready with the pool as its deck.
        Assert.True(await e2e.Until(() => d.Node.IsDestroyed && cc.focus == "Main"), "draft not finished: " + e2e.Recent);
        Assert.True(h.Log.Contains("We finished drafting!"));
        Assert.True(await e2e.Until(() => cc.decks.ContainsKey("3")), "no event deck: " + e2e.Recent);
        Assert.Equal(30, cc.decks["3"]["cards"].Value.Split(", ").Length);
        Assert.True(await e2e.Until(() => panel.title.Text.EndsWith("Ready", StringComparison.Ordinal)), "event: " + panel.title.Text);
        Assert.Empty(e2e.Errors);
    }
}
