using System.Text.Json.Nodes;
using Lanes.Service.Lobby;
using Lanes.Service.Platform;
using Lanes.Service.Storage;
using Microsoft.Data.Sqlite;

namespace Lanes.Service.Collection;

/// <summary>The player's items: currencies, unopened packs and owned cards, by item name.</summary>
public sealed class Inventory(PlatformContext context)
{
    public const string Gold = "Currency.Gold";
    public const string Gems = "Currency.Gems";
    public const string Ticket = "Currency.Ticket";
    public const string BasicPack = "pack.basic";
    public const int CardsPerPack = 5;

    /// <summary>Pack kinds and the set each draws from.</summary>
    public static readonly IReadOnlyDictionary<string, string> PackSets = new Dictionary<string, string>
    {
        [BasicPack] = "set1",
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

    public static string CardSku(int cardId) => "card." + cardId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static long Count(SqliteConnection connection, long playerId, string sku) =>
        connection.ScalarLong("SELECT number FROM inventory WHERE player_id = $p AND sku = $s;", ("$p", playerId), ("$s", sku)) ?? 0;

    /// <summary>Adds (or with a negative delta takes) items. Going below zero is refused, so a
    /// caller that checked first can never overdraw. With <paramref name="notify"/> the player's
    /// lobby gets "new:ITEM:COUNT".</summary>
    public static void Add(SqliteConnection connection, long playerId, string sku, long delta, long now, bool notify = true)
    {
        if (delta == 0 || playerId <= 0)
        {
            return;
        }

        var current = Count(connection, playerId, sku);
        if (current + delta < 0)
        {
            throw new RefusedException("Not enough " + DisplayName(sku));
        }

        connection.Execute(
            """
            INSERT INTO inventory (player_id, sku, number) VALUES ($p, $s, $d)
            ON CONFLICT (player_id, sku) DO UPDATE SET number = number + $d;
            """,
            ("$p", playerId), ("$s", sku), ("$d", delta));
        if (notify)
        {
            LobbyMessages.Post(connection, playerId, $"new:{sku}:{delta.ToString(System.Globalization.CultureInfo.InvariantCulture)}", now);
        }
    }

    public static string DisplayName(string sku) => sku switch
    {
        Gold => "gold",
        Gems => "gems",
        Ticket => "tickets",
        _ when sku.StartsWith("pack.", StringComparison.Ordinal) => "packs",
        _ => sku,
    };

    public static Dictionary<int, int> OwnedCards(SqliteConnection connection, long playerId)
    {
        var owned = new Dictionary<int, int>();
        foreach (var (sku, number) in connection.Query(
            "SELECT sku, number FROM inventory WHERE player_id = $p AND sku LIKE 'card.%';",
            reader => (reader.GetString(0), reader.GetInt64(1)),
            ("$p", playerId)))
        {
            if (int.TryParse(sku.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id))
            {
                owned[id] = (int)Math.Min(number, int.MaxValue);
            }
        }

        return owned;
    }

    public JsonObject List(long playerId) => context.Read(connection =>
    {
        var skus = new JsonArray();
        foreach (var (sku, number, bound) in connection.Query(
            "SELECT sku, number, accountbound FROM inventory WHERE player_id = $p ORDER BY sku;",
            reader => (reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2)),
            ("$p", playerId)))
        {
            skus.Add(new JsonObject { ["sku"] = sku, ["number"] = number, ["accountbound"] = bound });
        }

        return new JsonObject { ["status"] = "Success", ["skus"] = skus };
    });

    /// <summary>Opens one pack: five cards by rarity weight from the pack's set. The cards are
    /// reported in the reply only, because the client adds "newsku" to its inventory itself; the
    /// spent pack goes to the lobby as a negative grant so the client's count follows.</summary>
    public JsonObject OpenContainer(long playerId, string? container) => context.Write(connection =>
    {
        if (string.IsNullOrEmpty(container) || !PackSets.TryGetValue(container, out var set))
        {
            throw new RefusedException("That is not a pack that can be opened");
        }

        if (Count(connection, playerId, container) < 1)
        {
            throw new RefusedException("You have no pack of that kind");
        }

        var now = context.Now;
        Add(connection, playerId, container, -1, now);
        var drawn = DrawPack(set);
        var granted = new JsonObject();
        foreach (var group in drawn.GroupBy(card => card).OrderBy(group => group.Key))
        {
            var sku = CardSku(group.Key);
            Add(connection, playerId, sku, group.Count(), now, notify: false);
            granted[sku] = group.Count();
        }

        Progress.Achievements.Count(connection, context, playerId, Progress.AchievementTrigger.PackOpened, 1);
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
