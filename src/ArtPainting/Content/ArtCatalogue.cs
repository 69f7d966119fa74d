using System.Text.Json;

namespace Lanes.ArtPainting.Content;

/// <summary>One picture to draw for the card art bundle.</summary>
public sealed record CardArtEntry(string Key, string? CardName, string? Faction, bool IsSpell, int Level, string? Subtype = null)
{
    /// <summary>The key without its level digits: the three levels of a chain share one scene.</summary>
    public string Stem => Key.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9') is { Length: > 0 } stem ? stem : Key;
}

/// <summary>
/// The card art names and keyword names found in the service's content files. The reader looks for
/// card objects anywhere in the JSON (any object with a "Cardart" text), so it does not depend on how
/// the content file nests them.
/// </summary>
public sealed class ArtCatalogue
{
    /// <summary>The probe picture the client loads after every art download; it must always exist.</summary>
    public const string ProbeKey = "ashclaw1";

    private readonly SortedDictionary<string, CardArtEntry> cardsByKey = new(StringComparer.Ordinal);
    private readonly SortedSet<string> keywordNames = new(StringComparer.Ordinal);

    /// <summary>Card pictures by key (the lower-case art name), in key order.</summary>
    public IReadOnlyCollection<CardArtEntry> Cards => cardsByKey.Values;

    /// <summary>Keyword names that cards carry ("Armor 2" counts as "Armor").</summary>
    public IReadOnlyCollection<string> Keywords => keywordNames;

    /// <summary>Reads every .json file under the folder (none there gives only the probe picture).</summary>
    public static ArtCatalogue FromFolder(string? folder)
    {
        var catalogue = new ArtCatalogue();
        if (folder is not null && Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                catalogue.AddJson(File.ReadAllText(file));
            }
        }
        catalogue.EnsureProbe();
        return catalogue;
    }

    public static ArtCatalogue FromJson(params string[] documents)
    {
        var catalogue = new ArtCatalogue();
        foreach (var json in documents)
        {
            catalogue.AddJson(json);
        }
        catalogue.EnsureProbe();
        return catalogue;
    }

    /// <summary>A key is a plain lower-case name: letters, digits, '_' and '-', never a path.</summary>
    public static bool IsValidKey(string? key) =>
        !string.IsNullOrEmpty(key) && key.Length <= 64 && key[0] is (>= 'a' and <= 'z') or (>= '0' and <= '9') &&
        key.All(ch => ch is >= 'a' and <= 'z' or >= '0' and <= '9' or '_' or '-');

    /// <summary>The bundle key of an art name: the name in lower case.</summary>
    public static string KeyOf(string artName) => artName.Trim().ToLowerInvariant();

    private void AddJson(string json)
    {
        // Content files may carry comments and trailing commas while they are edited by hand.
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        Walk(document.RootElement);
    }

    private void Walk(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                ReadCard(element);
                foreach (var property in element.EnumerateObject())
                {
                    Walk(property.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    Walk(item);
                }
                break;
        }
    }

    private void ReadCard(JsonElement card)
    {
        var art = Text(card, "Cardart", "CardArt", "cardart");
        if (art is null)
        {
            return;
        }
        var key = KeyOf(art);
        if (!IsValidKey(key))
        {
            // A name that cannot be a bundle key would never load; it is left out rather than served under another name.
            return;
        }

        var keywords = card.TryGetProperty("keywords", out var list) ? list : default;
        if (keywords.ValueKind == JsonValueKind.String)
        {
            AddKeywords(keywords.GetString()!.Split(','));
        }
        else if (keywords.ValueKind == JsonValueKind.Array)
        {
            AddKeywords(keywords.EnumerateArray().Where(k => k.ValueKind == JsonValueKind.String).Select(k => k.GetString()!));
        }

        if (cardsByKey.ContainsKey(key))
        {
            return;
        }
        var type = Text(card, "CardType", "cardType", "type");
        var level = card.TryGetProperty("level", out var l) && l.ValueKind == JsonValueKind.Number && l.TryGetInt32(out var n) ? n : 1;
        cardsByKey[key] = new CardArtEntry(
            key,
            Text(card, "Name", "name"),
            Text(card, "Faction", "faction"),
            string.Equals(type, "Spell", StringComparison.OrdinalIgnoreCase),
            Math.Clamp(level, 1, 3),
            Text(card, "subtype", "Subtype"));
    }

    private void AddKeywords(IEnumerable<string> entries)
    {
        foreach (var entry in entries)
        {
            // "Armor 2" shows the icon of "Armor": the name is the part before the number.
            var name = string.Concat(entry.Trim().TakeWhile(ch => ch != ' ' && !char.IsDigit(ch)));
            if (name.Length > 0 && name.All(char.IsLetter))
            {
                keywordNames.Add(name);
            }
        }
    }

    private void EnsureProbe()
    {
        if (!cardsByKey.ContainsKey(ProbeKey))
        {
            cardsByKey[ProbeKey] = new CardArtEntry(ProbeKey, "Ashclaw Whelp", "Pyrand", false, 1, "Dragon");
        }
    }

    private static string? Text(JsonElement obj, params string[] names)
    {
        foreach (var name in names)
        {
            if (obj.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String)
            {
                var text = value.GetString();
                if (!string.IsNullOrWhiteSpace(text))
                {
                    return text;
                }
            }
        }
        return null;
    }
}
