namespace Lanes.Client.Cards;

/// <summary>
/// The walks along an upgrade chain (<see cref="Card.LevelsFrom"/> down, <see cref="Card.LevelsTo"/> up).
/// </summary>
/// <remarks>
/// The catalogue comes from the service, so every walk stops at a card the catalogue does not
/// hold and never visits a card twice: a broken or circular chain ends the walk instead of hanging
/// the client.
/// </remarks>
public static class UpgradeChain
{
    /// <summary>
    /// Up to <paramref name="steps"/> steps up from <paramref name="start"/>, stopping early at a card
    /// whose <c>levelsto</c> is 0 or less (the top) or names a card the catalogue lacks.
    /// </summary>
    public static Card WalkUp(IReadOnlyDictionary<string, Card> allCards, Card start, int steps)
    {
        var current = start;
        var seen = new HashSet<int> { start.CardId };
        for (var i = 0; i < steps; i++)
        {
            if (current.LevelsTo <= 0) break;
            if (!allCards.TryGetValue(Card.Key(current.LevelsTo), out var next) || !seen.Add(next.CardId)) break;
            current = next;
        }
        return current;
    }

    /// <summary>The card reached from card id <paramref name="cardId"/> by <see cref="WalkUp(IReadOnlyDictionary{string, Card}, Card, int)"/>; null when the catalogue lacks the id.</summary>
    public static Card? WalkUp(IReadOnlyDictionary<string, Card> allCards, int cardId, int steps) =>
        allCards.TryGetValue(Card.Key(cardId), out var start) ? WalkUp(allCards, start, steps) : null;

    /// <summary>The base card of <paramref name="start"/>'s chain: down through <c>levelsfrom</c> while it is above 0.</summary>
    public static Card BaseCard(IReadOnlyDictionary<string, Card> allCards, Card start)
    {
        var current = start;
        var seen = new HashSet<int> { start.CardId };
        while (current.LevelsFrom > 0)
        {
            if (!allCards.TryGetValue(Card.Key(current.LevelsFrom), out var lower) || !seen.Add(lower.CardId)) break;
            current = lower;
        }
        return current;
    }

    /// <summary>
    /// The levels above <paramref name="start"/> in order, <paramref name="start"/> first, ending at the
    /// card whose <c>levelsto</c> is 0 or less or names itself.
    /// </summary>
    public static List<Card> Levels(IReadOnlyDictionary<string, Card> allCards, Card start)
    {
        var chain = new List<Card> { start };
        var seen = new HashSet<int> { start.CardId };
        var current = start;
        while (current.LevelsTo > 0 && current.LevelsTo != current.CardId)
        {
            if (!allCards.TryGetValue(Card.Key(current.LevelsTo), out var next) || !seen.Add(next.CardId)) break;
            chain.Add(next);
            current = next;
        }
        return chain;
    }

    /// <summary>The whole chain of <paramref name="start"/>, base card first.</summary>
    public static List<Card> WholeChain(IReadOnlyDictionary<string, Card> allCards, Card start) =>
        Levels(allCards, BaseCard(allCards, start));
}
