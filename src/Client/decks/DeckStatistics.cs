using Lanes.Client.Cards;

namespace Lanes.Client.Decks;

/// <summary>
/// The figures of a deck that tell how it will play: how many cards at each gold cost, the split by
/// faction and by card type, the average cost, and how many cards need each threshold letter. Every
/// count is of copies. A card the catalogue lacks counts in the total only, under "Unknown".
/// </summary>
public sealed class DeckStatistics
{
    /// <summary>The costs the curve gives a bar of their own; dearer cards share the last bar.</summary>
    public const int CurveTop = 7;

    /// <summary>The word for a card the catalogue does not have.</summary>
    public const string Unknown = "Unknown";

    private DeckStatistics()
    {
    }

    /// <summary>All the copies of the deck.</summary>
    public int Total { get; private init; }

    /// <summary>Copies at each cost 0 to <see cref="CurveTop"/>; the last entry holds that cost and every dearer one.</summary>
    public IReadOnlyList<int> Curve { get; private init; } = Array.Empty<int>();

    /// <summary>Copies by faction, the four factions first in their fixed order, then any other, by name.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Factions { get; private init; } = Array.Empty<KeyValuePair<string, int>>();

    /// <summary>Copies by card type, creatures and spells first, by name.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Types { get; private init; } = Array.Empty<KeyValuePair<string, int>>();

    /// <summary>Copies that need each threshold letter, in the letters' fixed order; letters no card needs are left out.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Thresholds { get; private init; } = Array.Empty<KeyValuePair<string, int>>();

    /// <summary>The average gold cost of the known cards; 0 for a deck without one.</summary>
    public double AverageCost { get; private init; }

    /// <summary>The figures of <paramref name="deck"/> (card id to copies) over <paramref name="catalogue"/>.</summary>
    public static DeckStatistics Of(IReadOnlyDictionary<int, int> deck, IReadOnlyDictionary<string, Card> catalogue)
    {
        var curve = new int[CurveTop + 1];
        var factions = new Dictionary<string, int>(StringComparer.Ordinal);
        var types = new Dictionary<string, int>(StringComparer.Ordinal);
        var letters = new Dictionary<string, int>(StringComparer.Ordinal);
        int total = 0, known = 0;
        long cost = 0;
        foreach (var (id, copies) in deck)
        {
            if (copies <= 0) continue;
            total += copies;
            if (!catalogue.TryGetValue(Card.Key(id), out var c))
            {
                Add(factions, Unknown, copies);
                Add(types, Unknown, copies);
                continue;
            }
            known += copies;
            cost += (long)Math.Max(0, c.Cost) * copies;
            curve[Math.Clamp(c.Cost, 0, CurveTop)] += copies;
            Add(factions, string.IsNullOrEmpty(c.Faction) ? Unknown : c.Faction, copies);
            Add(types, string.IsNullOrEmpty(c.CardType) ? Unknown : c.CardType, copies);
            if (Card.ThresholdLetter(c.Faction) is { } letter) Add(letters, letter, copies);
        }
        return new DeckStatistics
        {
            Total = total,
            Curve = curve,
            Factions = Ordered(factions, Card.Factions.Select(f => f.Faction).ToList()),
            Types = Ordered(types, new[] { "Creature", "Spell" }),
            Thresholds = Ordered(letters, Card.Factions.Select(f => f.Letter).ToList()),
            AverageCost = known == 0 ? 0 : (double)cost / known,
        };
    }

    private static void Add(Dictionary<string, int> counts, string key, int copies) =>
        counts[key] = counts.GetValueOrDefault(key) + copies;

    // The fixed names first in their order, the rest by name, the unknown last.
    private static List<KeyValuePair<string, int>> Ordered(Dictionary<string, int> counts, IReadOnlyList<string> first)
    {
        var place = first.Select((name, i) => (name, i)).ToDictionary(p => p.name, p => p.i, StringComparer.Ordinal);
        return counts.OrderBy(e => e.Key == Unknown ? 2 : place.ContainsKey(e.Key) ? 0 : 1)
            .ThenBy(e => place.GetValueOrDefault(e.Key))
            .ThenBy(e => e.Key, StringComparer.Ordinal)
            .ToList();
    }
}
