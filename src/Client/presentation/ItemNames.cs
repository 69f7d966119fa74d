namespace Lanes.Client.Presentation;

/// <summary>How the player reads the items the service names by their item names ("Currency.Gold", "pack.basic", "card.12").</summary>
public static class ItemNames
{
    /// <summary>The item's name alone: "Gold", "Tickets", "Basic pack"; any other name as it stands.</summary>
    public static string Name(string itemName) => itemName switch
    {
        "Currency.Gold" => "Gold",
        "Currency.Gems" => "Gems",
        "Currency.Ticket" => "Tickets",
        _ when itemName.StartsWith("pack.", StringComparison.Ordinal) => PackName(itemName),
        _ => itemName,
    };

    /// <summary>A readable name for a pack's item name: "pack.basic" reads "Basic pack".</summary>
    public static string PackName(string sku)
    {
        var kind = sku.StartsWith("pack.", StringComparison.Ordinal) ? sku["pack.".Length..] : sku;
        return kind.Length == 0 ? "Pack" : Texts.UppercaseFirst(kind) + " pack";
    }

    /// <summary>The item name of a currency as an event's fee names it ("Gold", "Ticket", "Gems"); any other part as it stands.</summary>
    public static string CurrencyItem(string feeCurrency) => feeCurrency switch
    {
        _ when feeCurrency.Contains("Gold", StringComparison.Ordinal) => "Currency.Gold",
        _ when feeCurrency.Contains("Ticket", StringComparison.Ordinal) => "Currency.Ticket",
        _ when feeCurrency.Contains("Gems", StringComparison.Ordinal) => "Currency.Gems",
        _ => feeCurrency,
    };

    /// <summary>
    /// A count of an item as a sentence says it: "75 gold", "1 ticket", "3 gems", "1 Basic pack",
    /// "2 Basic packs"; a card by its name, with the copies before it when there are more ("2 × Ashclaw").
    /// <paramref name="cardName"/> names a card by its id (null for one the catalogue lacks).
    /// </summary>
    public static string Amount(int count, string itemName, Func<int, string?> cardName)
    {
        var n = Invariant.Text(count);
        if (itemName.StartsWith("card.", StringComparison.Ordinal))
        {
            var name = Invariant.TryReadInt(itemName["card.".Length..], out var id) ? cardName(id) : null;
            name ??= "a card the game does not know yet";
            return count == 1 ? name : n + " × " + name;
        }
        return itemName switch
        {
            "Currency.Gold" => n + " gold",
            "Currency.Gems" => n + (count == 1 ? " gem" : " gems"),
            "Currency.Ticket" => n + (count == 1 ? " ticket" : " tickets"),
            _ when itemName.StartsWith("pack.", StringComparison.Ordinal) => n + " " + PackName(itemName) + (count == 1 ? "" : "s"),
            _ => n + " " + itemName,
        };
    }
}
