using Lanes.Client.Decks;
using Lanes.Service.Content;
using Microsoft.Extensions.DependencyInjection;

namespace Lanes.EndToEnd.Tests;

/// <summary>Deck codes over the service's own cards: every starter deck and many random legal decks come back exactly from their codes.</summary>
public sealed class DeckCodeTests() : AgainstService(new(randomSeed: 9, register: client => client.Scene.Set<IClipboard>(new FakeClipboard())))
{
    [Fact]
    public async Task Every_starter_deck_and_random_legal_decks_come_back_exactly_from_their_codes()
    {
        var (h, client) = (H, Client);
        var clipboard = (FakeClipboard)h.Scene.Get<IClipboard>()!;
        await E2e.SignUp("tamsin", "code-breaker-4", loaded: () => client.Decks.Decks.Count >= 2 && client.Catalogue.AllCards.Count > 0);
        h.Click(h.Node("DeckButton"));
        h.Frame();
        var de = client.Decks.Editor!;

        // The starters as the service deals them, through the editor's own buttons.
        var starters = E2e.Service.Services.GetRequiredService<Catalogue>().StarterDecks;
        Assert.NotEmpty(starters);
        foreach (var starter in starters)
        {
            var deck = starter.Cards.GroupBy(id => id).ToDictionary(g => g.Key, g => g.Count());
            de.CardsInDeck = new Dictionary<int, int>(deck);
            de.RedrawDeck();
            h.Click(h.Node("CopyCodeButton"));
            Assert.Equal(DeckCode.Encode(deck), clipboard.Contents);
            // Straight to a new deck: the New button would first ask about the unsaved changes.
            de.NewDeck();
            h.Click(h.Node("PasteCodeButton"));
            Assert.Equal(deck, de.CardsInDeck);
        }
        Assert.Empty(E2e.Errors);

        // Random legal decks of the service's catalogue: 30 cards, at most 3 copies, at most 2 factions.
        var pool = client.Catalogue.AllCards.Values.Where(c => c.Status == "Released" && c.Level == 1 && c.Rarity != "Token").ToList();
        var factions = pool.Select(c => c.Faction).Distinct().ToList();
        var random = new Random(20261225);
        for (var round = 0; round < 300; round++)
        {
            // One faction has too few cards for 30 at three copies each: a legal deck here takes two.
            var chosen = factions.OrderBy(_ => random.Next()).Take(2).ToHashSet();
            var cards = pool.Where(c => chosen.Contains(c.Faction)).OrderBy(_ => random.Next()).ToList();
            var deck = new Dictionary<int, int>();
            for (var i = 0; deck.Values.Sum() < DeckEditor.DeckSize; i = (i + 1) % cards.Count)
                deck[cards[i].CardId] = Math.Min(DeckEditor.MaxCopies, deck.GetValueOrDefault(cards[i].CardId) + random.Next(0, 2));
            foreach (var id in deck.Where(e => e.Value == 0).Select(e => e.Key).ToList()) deck.Remove(id);

            var code = DeckCode.Encode(deck);
            var reading = DeckCode.Decode(code);
            Assert.True(reading.Ok, reading.Refusal);
            Assert.Equal(deck, reading.Cards);
            // The same deck entered in another order has the same code.
            Assert.Equal(code, DeckCode.Encode(deck.OrderBy(_ => random.Next()).ToDictionary(e => e.Key, e => e.Value)));
            Assert.True(code.Length <= 64, code);

            clipboard.Contents = code;
            de.PasteCode();
            Assert.Equal(deck, de.CardsInDeck);
            Assert.Equal("30/30", de.Count.Text);
            h.Frame(0);
        }
        Assert.Empty(E2e.Errors);
    }
}
