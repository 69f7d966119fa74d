using Lanes.Client.Decks;

namespace Lanes.Client.Tests.Decks;

/// <summary>The deck's figures beside the deck list: the curve, the splits, the average and the thresholds, kept live.</summary>
public sealed class DeckStatisticsTests
{
    private static readonly Dictionary<string, Card> Catalogue = new[]
    {
        new Card { CardId = 12, Name = "Acorn", Faction = "Verdan", CardType = "Creature", Cost = 1 },
        new Card { CardId = 13, Name = "Bramble", Faction = "Verdan", CardType = "Spell", Cost = 2 },
        new Card { CardId = 14, Name = "Cinder Hound", Faction = "Pyrand", CardType = "Creature", Cost = 4 },
        new Card { CardId = 15, Name = "Doom", Faction = "Pyrand", CardType = "Spell", Cost = 9 },
        new Card { CardId = 16, Name = "Echo", Faction = "Shadow", CardType = "Creature", Cost = 0 },
    }.ToDictionary(c => Card.Key(c.CardId));

    // Three factions, a cost past the curve's top, and two copies of a card the catalogue lacks.
    private static readonly Dictionary<int, int> Deck = new() { [14] = 3, [12] = 3, [13] = 2, [15] = 1, [16] = 1, [99] = 2 };

    [Fact]
    public void A_known_deck_gives_its_curve_splits_average_and_thresholds()
    {
        var s = DeckStatistics.Of(Deck, Catalogue);
        Assert.Equal(12, s.Total);
        Assert.Equal(new[] { 1, 3, 2, 0, 3, 0, 0, 1 }, s.Curve);
        // The known cards cost 28 gold over 10 copies; the unknown ones have no cost to count.
        Assert.Equal(2.8, s.AverageCost, 6);
        Assert.Equal(new[] { ("Pyrand", 4), ("Verdan", 5), ("Shadow", 1), ("Unknown", 2) }, Pairs(s.Factions));
        Assert.Equal(new[] { ("Creature", 7), ("Spell", 3), ("Unknown", 2) }, Pairs(s.Types));
        Assert.Equal(new[] { ("R", 4), ("G", 5) }, Pairs(s.Thresholds));

        var none = DeckStatistics.Of(new Dictionary<int, int>(), Catalogue);
        Assert.Equal(0, none.Total);
        Assert.Equal(0, none.AverageCost);
        Assert.All(none.Curve, n => Assert.Equal(0, n));
        Assert.Empty(none.Factions);
    }

    private static (string, int)[] Pairs(IEnumerable<KeyValuePair<string, int>> e) => e.Select(p => (p.Key, p.Value)).ToArray();

    [Fact]
    public void The_figures_beside_the_deck_list_follow_every_change_to_the_deck()
    {
        var shell = new Shell().SignedIn();
        shell.Client.Catalogue.AllCards.Clear();
        foreach (var (key, card) in Catalogue) shell.Client.Catalogue.AllCards[key] = card;
        var de = shell.Client.Decks.Editor!;
        shell.Client.SwitchFocus("Deck");
        shell.H.Frame();
        Assert.True(shell.H.IsVisible("DeckStats"));
        Assert.Equal("Average cost -", shell.H.Text("DeckAverageCost"));

        de.ImportFromString("3x Cinder Hound\n3x Acorn\n2x Bramble\n1x Doom");
        shell.H.Frame();
        Assert.Equal(new[] { "", "3", "2", "", "3", "", "", "1" }, Enumerable.Range(0, 8).Select(i => shell.H.Text("CurveCount" + i)));
        Assert.Equal("Average cost 3.1", shell.H.Text("DeckAverageCost"));
        Assert.Equal("Factions: Pyrand 4  ·  Verdan 5", shell.H.Text("DeckFactions"));
        Assert.Equal("Types: Creature 6  ·  Spell 3", shell.H.Text("DeckTypes"));
        Assert.Equal("Thresholds: R 4  ·  G 5", shell.H.Text("DeckThresholds"));
        // The tallest bar is the one with most cards; an empty cost keeps a sliver.
        var bars = Enumerable.Range(0, 8).Select(i => shell.H.Node("CurveBar" + i).SizeDelta.Y).ToList();
        Assert.Equal(bars[1], bars[4]);
        Assert.True(bars[1] > bars[2] && bars[2] > bars[7] && bars[7] > bars[0]);

        // Clicking a row takes a copy away, and the figures follow at once.
        shell.H.Click(de.DeckListField.Children.First(c => c.GetBehaviour<CardInDeck>()!.CardId == "15"));
        Assert.Equal("", shell.H.Text("CurveCount7"));
        Assert.Equal("Average cost 2.4", shell.H.Text("DeckAverageCost"));
        Assert.Equal("Types: Creature 6  ·  Spell 2", shell.H.Text("DeckTypes"));
    }
}
