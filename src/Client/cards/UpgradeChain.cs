namespace Lanes.Client.Cards;

/// <summary>
/// The walks along an upgrade chain (<see cref="card.levelsfrom"/> down, <see cref="card.levelsto"/> up).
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
    public static card WalkUp(IReadOnlyDictionary<string, card> allcards, card start, int steps)
    {
        var current = start;
        var seen = new HashSet<int> { start.CardId };
        for (var i = 0; i < steps; i++)
        {
            if (current.levelsto <= 0) break;
            if (!allcards.TryGetValue(card.Key(current.levelsto), out var next) || !seen.Add(next.CardId)) break;
            current = next;
        }
        return current;
    }

    /// <summary>The card reached from card id <paramref name="cardid"/> by <see cref="WalkUp(IReadOnlyDictionary{string, card}, card, int)"/>; null when the catalogue lacks the id.</summary>
    public static card? WalkUp(IReadOnlyDictionary<string, card> allcards, int cardid, int steps) =>
        allcards.TryGetValue(card.Key(cardid), out var start) ? WalkUp(allcards, start, steps) : null;

    /// <summary>The base card of <paramref name="start"/>'s chain: down through <c>levelsfrom</c> while it is above 0.</summary>
    public static card BaseCard(IReadOnlyDictionary<string, card> allcards, card start)
    {
        var current = start;
        var seen = new HashSet<int> { start.CardId };
        while (current.levelsfrom > 0)
        {
            if (!allcards.TryGetValue(card.Key(current.levelsfrom), out var lower) || !seen.Add(lower.CardId)) break;
            current = lower;
        }
        return current;
    }

    /// <summary>
    /// The levels above <paramref name="start"/> in order, <paramref name="start"/> first, ending at the
    /// card whose <c>levelsto</c> is 0 or less or names itself.
    /// </summary>
    public static List<card> Levels(IReadOnlyDictionary<string, card> allcards, card start)
    {
        var chain = new List<card> { start };
        var seen = new HashSet<int> { start.CardId };
        var current = start;
        while (current.levelsto > 0 && current.levelsto != current.CardId)
        {
            if (!allcards.TryGetValue(card.Key(current.levelsto), out var next) || !seen.Add(next.CardId)) break;
            chain.Add(next);
            current = next;
        }
        return chain;
    }

    /// <summary>The whole chain of <paramref name="start"/>, base card first.</summary>
    public static List<card> WholeChain(IReadOnlyDictionary<string, card> allcards, card start) =>
        Levels(allcards, BaseCard(allcards, start));
}
