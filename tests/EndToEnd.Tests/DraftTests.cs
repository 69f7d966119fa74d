using Lanes.Client.Cards;
using Lanes.Client.Events;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// A whole draft against the real service: a newcomer pays into the draft event, takes every pick
/// through the draft screen (by the pick button and by dragging onto the pick zone), and the pool
/// becomes the event's deck.
/// </summary>
public sealed class DraftTests() : AgainstService(new(randomSeed: 11))
{
    private static List<FullCardView> Offer(DraftScreen d) => d.CardsToPickArea.Live<FullCardView>();

    [Fact]
    public async Task A_newcomer_drafts_every_pick_through_the_screen_and_the_pool_becomes_the_event_deck()
    {
        await E2e.SignUp("tamsin", "pick-by-pick-7");

        // Pay the draft's gold fee, say yes to it: the draft screen opens by itself.
        var panel = Client.Events.EventsDisplayed["3"].GetBehaviour<EventPanel>()!;
        H.Frame();
        var gold = panel.JoinField.Children.Select(c => c.GetBehaviour<FeeButton>()).OfType<FeeButton>().First(b => b.Currency.Contains("Gold"));
        Assert.True(gold.Button.Interactable);
        H.Click(gold.Button);
        H.Frame();
        H.Click("ConfirmYes");
        Assert.True(await E2e.Until(() => Client.Focus == "D3"), "no draft screen: " + E2e.Recent);
        var d = Client.Events.DraftStates["3"].Screen!.GetBehaviour<DraftScreen>()!;
        Assert.Equal(10, Offer(d).Count);
        Assert.Equal(2, d.Data.Factions.Count);
        Assert.True(d.Faction1.ActiveSelf && d.Faction2.ActiveSelf);

        var pickButton = H.Node<Button>("DraftPickButton");
        var zone = H.Node("DraftDropZone");
        for (var pick = 1; pick <= 30; pick++)
        {
            Assert.True(await E2e.Until(() => Offer(d).Count > 0), $"no offer at pick {pick}: " + E2e.Recent);
            // The first offered card of which the pool holds fewer than the three copies a deck may hold.
            var card = Offer(d)[d.Data.CurrentPickSkus.FindIndex(id => d.Data.PickHistorySkus.Count(held => held == id) < 3)];
            if (pick % 2 == 0)
            {
                H.Drag(card.Node, zone);
            }
            else
            {
                H.Click(card.Node);
                H.Frame();
                Assert.True(pickButton.Interactable);
                H.Click(pickButton);
            }
            var picked = pick;
            Assert.True(await E2e.Until(() => d.Node.IsDestroyed || d.Data.PickHistorySkus.Count == picked), $"pick {pick} not taken: " + E2e.Recent);
            if (pick < 30)
            {
                Assert.Equal(picked.ToString(System.Globalization.CultureInfo.InvariantCulture), d.CountField.Text);
                Assert.Equal(picked, d.CardsPickedField.Children.Sum(r => int.Parse(r.GetBehaviour<CardInDraftDeck>()!.Number.Text, System.Globalization.CultureInfo.InvariantCulture)));
            }
        }

        // The last pick completes the draft: back in the lobby, the event ready with the pool as its deck.
        Assert.True(await E2e.Until(() => d.Node.IsDestroyed && Client.Focus == "Main"), "draft not finished: " + E2e.Recent);
        Assert.True(H.Log.Contains("We finished drafting!"));
        Assert.True(await E2e.Until(() => Client.Decks.Decks.ContainsKey("3")), "no event deck: " + E2e.Recent);
        Assert.Equal(30, Client.Decks.Decks["3"]["cards"].Value.Split(", ").Length);
        Assert.True(await E2e.Until(() => panel.StatusBadge.Text == "Ready"), "event: " + panel.StatusBadge.Text);
        Assert.Empty(E2e.Errors);
    }
}
