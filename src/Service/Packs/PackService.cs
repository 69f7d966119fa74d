using Lanes.Service.Collection;
using Lanes.Service.Progress;

namespace Lanes.Service.Packs;

/// <summary>Card packs: what each kind holds and opening one. Opening counts toward an
/// achievement, so packs sit above the progress they feed, not inside the inventory.</summary>
public sealed class PackService(PlatformContext context)
{
    public const int CardsPerPack = 5;

    /// <summary>Pack kinds and the set each draws from.</summary>
    public static readonly IReadOnlyDictionary<string, string> PackSets = new Dictionary<string, string>
    {
        [Inventory.BasicPack] = "set1",
        ["pack.set2"] = "set2",
    };

    /// <summary>Relative chances of each rarity per card drawn from a pack.</summary>
    public static readonly IReadOnlyDictionary<string, int> RarityWeights = new Dictionary<string, int>
    {
        ["Common"] = 70,
        ["Uncommon"] = 22,
        ["Rare"] = 7,
        ["Legendary"] = 1,
    };

    /// <summary>Opens one pack: five cards by rarity weight from the pack's set. The cards are
    /// reported in the reply only, because the client adds "newsku" to its inventory itself; the
    /// spent pack goes to the lobby as a negative grant so the client's count follows.</summary>
    public JsonObject OpenContainer(long playerId, string? container) => context.Write(connection =>
    {
        if (string.IsNullOrEmpty(container) || !PackSets.TryGetValue(container, out var set))
        {
            throw new RefusedException("That is not a pack that can be opened");
        }

        if (Inventory.Count(connection, playerId, container) < 1)
        {
            throw new RefusedException("You have no pack of that kind");
        }

        var now = context.Now;
        Inventory.Add(connection, playerId, container, -1, now);
        var drawn = DrawPack(set);
        var granted = new JsonObject();
        foreach (var group in drawn.GroupBy(card => card).OrderBy(group => group.Key))
        {
            var sku = Inventory.CardSku(group.Key);
            Inventory.Add(connection, playerId, sku, group.Count(), now, notify: false);
            granted[sku] = group.Count();
        }

        Achievements.Count(connection, context, playerId, AchievementTrigger.PackOpened, 1);
        return new JsonObject { ["status"] = "Success", ["newsku"] = granted };
    });

    public List<int> DrawPack(string set)
    {
        var pool = context.Catalogue.ReleasedBaseCards.Where(card => card.Set == set).ToList();
        var byRarity = pool.GroupBy(card => card.Rarity).ToDictionary(group => group.Key, group => group.ToList());
        // Only rarities the set actually has take part, so a small set still fills its packs.
        var weights = RarityWeights.Where(weight => byRarity.ContainsKey(weight.Key)).ToList();
        var total = weights.Sum(weight => weight.Value);
        var cards = new List<int>();
        for (var i = 0; i < CardsPerPack && total > 0; i++)
        {
            var roll = context.Random(total);
            foreach (var (rarity, weight) in weights)
            {
                if (roll < weight)
                {
                    var candidates = byRarity[rarity];
                    cards.Add(candidates[context.Random(candidates.Count)].CardId);
                    break;
                }

                roll -= weight;
            }
        }

        return cards;
    }
}
