/*
 * Checks how UpgradeChain follows LevelsFrom and LevelsTo links through a small catalogue that
 * mixes sound chains with broken ones. Walks up, walks down and level lists all run on the same
 * static cards, which no test changes.
 */
namespace Lanes.Client.Tests.Cards;

public class UpgradeChainTests
{
    // A three-level chain 1 -> 2 -> 3 whose top names itself, a lone card 10 (levelsto 0), a chain
    // 20 -> 21 whose top has a negative levelsto, a chain 30 -> 31 that points at a missing card, and
    // a broken circle 40 <-> 41.
    private static readonly Dictionary<string, Card> Catalogue = new[]
    {
        NewCard(1, from: 0, to: 2), NewCard(2, from: 1, to: 3), NewCard(3, from: 2, to: 3),
        NewCard(10, from: 0, to: 0),
        NewCard(20, from: -1, to: 21), NewCard(21, from: 20, to: -5),
        NewCard(30, from: 0, to: 31), NewCard(31, from: 99, to: 98),
        NewCard(40, from: 41, to: 41), NewCard(41, from: 40, to: 40),
    }.ToDictionary(c => Card.Key(c.CardId));

    private static Card NewCard(int id, int from, int to) => new() { CardId = id, LevelsFrom = from, LevelsTo = to };

    /// <summary>
    /// Steps beyond the top are ignored: 1 with 5 steps ends at 3, which names itself, and 30 with
    /// 4 steps ends at 31, whose next card 98 doesn't exist.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(1, 2, 3)]
    [InlineData(1, 5, 3)]
    [InlineData(2, 1, 3)]
    [InlineData(10, 3, 10)]
    [InlineData(20, 2, 21)]
    [InlineData(30, 4, 31)]
    [InlineData(40, 9, 41)]
    public void Walking_up_stops_at_the_top(int start, int steps, int reached)
    {
        Assert.Equal(reached, UpgradeChain.WalkUp(Catalogue, start, steps)!.CardId);
    }

    [Fact]
    public void Walking_up_from_an_unknown_card_finds_nothing()
    {
        Assert.Null(UpgradeChain.WalkUp(Catalogue, 77, 1));
    }

    /// <summary>
    /// Card 31 is its own base because its LevelsFrom, 99, is missing, and 21 stops at 20, whose
    /// LevelsFrom is -1. In the circle, 41 goes down to 40 and no further.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(2, 1)]
    [InlineData(1, 1)]
    [InlineData(21, 20)]
    [InlineData(31, 31)]
    [InlineData(41, 40)]
    public void Walking_down_reaches_the_base_card(int start, int reached)
    {
        Assert.Equal(reached, UpgradeChain.BaseCard(Catalogue, Catalogue[Card.Key(start)]).CardId);
    }

    /// <summary>
    /// The list begins with the given card, not the base, so 2 yields 2 and 3. From 41 it ends
    /// after 40, whose next card is already listed.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 2, 3 })]
    [InlineData(2, new[] { 2, 3 })]
    [InlineData(10, new[] { 10 })]
    [InlineData(20, new[] { 20, 21 })]
    [InlineData(30, new[] { 30, 31 })]
    [InlineData(41, new[] { 41, 40 })]
    public void The_levels_above_a_card_end_at_the_top(int start, int[] levels)
    {
        Assert.Equal(levels, UpgradeChain.Levels(Catalogue, Catalogue[Card.Key(start)]).Select(c => c.CardId));
    }

    [Fact]
    public void The_whole_chain_starts_at_the_base_from_any_level()
    {
        Assert.Equal(new[] { 1, 2, 3 }, UpgradeChain.WholeChain(Catalogue, Catalogue["3"]).Select(c => c.CardId));
    }
}
