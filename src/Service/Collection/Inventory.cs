/*
 * Keeps each player's holdings as rows of one inventory table, keyed by player and item name, with
 * a number in each. Changes go through Add, which reads the present number with Count, refuses an
 * overdraft and then writes. The static methods run on the connection the caller passes in, while
 * List opens its own read through the context.
 */
using Lanes.Service.Lobby;

namespace Lanes.Service.Collection;

/// <summary>The player's items: currencies, unopened packs and owned cards, by item name.</summary>
public sealed class Inventory(PlatformContext context)
{
    public const string Gold = "Currency.Gold";
    public const string Gems = "Currency.Gems";
    public const string Ticket = "Currency.Ticket";
    public const string BasicPack = "pack.basic";
    public static string CardSku(int cardId) => "card." + cardId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static long Count(DbConnection connection, long playerId, string sku) =>
        connection.ScalarLong("SELECT number FROM inventory WHERE player_id = $p AND sku = $s;", ("$p", playerId), ("$s", sku)) ?? 0;

    /// <summary>Adds (or with a negative delta takes) items. Going below zero is refused, so a
    /// caller that checked first can never overdraw. With <paramref name="notify"/> the player's
    /// lobby gets "new:ITEM:COUNT".</summary>
    public static void Add(DbConnection connection, long playerId, string sku, long delta, long now, bool notify = true)
    {
        // A zero change or a player id of zero or below is dropped silently: no row, no lobby
        // message, no exception.
        if (delta == 0 || playerId <= 0)
        {
            return;
        }

        var current = Count(connection, playerId, sku);
        if (current + delta < 0)
        {
            throw new RefusedException("Not enough " + DisplayName(sku));
        }

        // With no row the delta becomes the number, which the check above has kept positive.
        // Otherwise it is added: 3 with -3 leaves a row holding 0, which is not deleted.
        connection.Execute(
            """
            INSERT INTO inventory (player_id, sku, number) VALUES ($p, $s, $d)
            ON CONFLICT (player_id, sku) DO UPDATE SET number = inventory.number + $d;
            """,
            ("$p", playerId), ("$s", sku), ("$d", delta));
        if (notify)
        {
            // The message carries the change, not the new total, so taking 50 gold posts
            // "new:Currency.Gold:-50".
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

    /// <summary>
    /// Cards taken down to zero stay in the result with the value 0, so a key alone does not prove
    /// ownership.
    /// </summary>
    public static Dictionary<int, int> OwnedCards(DbConnection connection, long playerId)
    {
        var owned = new Dictionary<int, int>();
        foreach (var (sku, number) in connection.Query(
            "SELECT sku, number FROM inventory WHERE player_id = $p AND sku LIKE 'card.%';",
            reader => (reader.GetString(0), reader.GetInt64(1)),
            ("$p", playerId)))
        {
            // Skips the five characters of "card."; a rest that is not plain digits, such as a
            // sign or space, is passed over.
            if (int.TryParse(sku.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id))
            {
                // The stored number is a long, so it is capped before the cast to keep it from
                // wrapping.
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
}
