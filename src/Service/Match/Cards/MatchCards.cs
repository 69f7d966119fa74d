/*
 * Holds the card rules data that the match engine and the bots look up by card id.
 * CardLibrary.Parse turns the content JSON into CardDef records, reading leniently: missing or odd
 * values become zero, false or empty text, and entries without a usable id are dropped.
 * LoadContent picks the embedded catalogue or the file on disk, and both go through Parse. Matches
 * then use the result through IMatchCards.Find, and UpTo follows the links between the levels of a
 * card.
 */
namespace Lanes.Service.Match.Cards;

/// <summary>One effect of a card's rules data ("Type", "Amount", "Target", ...).</summary>
public sealed record EffectDef(
    string Type,
    int Amount = 0,
    string? Target = null,
    bool Optional = false,
    int CardId = 0,
    int Attack = 0,
    int Health = 0,
    string? Keyword = null);

/// <summary>An activated ability of a creature on the board.</summary>
public sealed record AbilityDef(int AbilityId, string Name, int GoldCost, bool OncePerTurn, IReadOnlyList<EffectDef> Effects);

/// <summary>What the match engine needs of one catalogue card.</summary>
public sealed record CardDef
{
    public required int CardId { get; init; }
    public required string Name { get; init; }
    public string CardArt { get; init; } = "";
    public string Faction { get; init; } = "";
    /// <summary>
    /// The wheel letter the card needs; empty when it needs none. Level says how much of that
    /// letter the bot looks for.
    /// </summary>
    public string Threshold { get; init; } = "";
    public string CardType { get; init; } = "Creature";
    public string Subtype { get; init; } = "";
    public string Text { get; init; } = "";
    public string Rarity { get; init; } = "Common";
    public int Cost { get; init; }
    public int Attack { get; init; }
    public int Health { get; init; }
    public int Level { get; init; } = 1;
    /// <summary>
    /// The id of the card one level up, or 0 at the end of the chain.
    /// </summary>
    public int LevelsTo { get; init; }
    /// <summary>
    /// Keyword name to its number. The engine tests for a number above 0, so an absent keyword and
    /// one set to 0 act alike.
    /// </summary>
    public IReadOnlyDictionary<string, int> Keywords { get; init; } = new Dictionary<string, int>();
    public IReadOnlyList<EffectDef> OnPlay { get; init; } = [];
    public IReadOnlyList<EffectDef> OnDeath { get; init; } = [];
    public IReadOnlyList<EffectDef> StartOfTurn { get; init; } = [];
    public IReadOnlyList<AbilityDef> Abilities { get; init; } = [];

    /// <summary>
    /// The match is exact and case-sensitive. A card read from JSON without a CardType gets empty
    /// text and so counts as a non-creature, while a definition built in code that leaves it out
    /// defaults to a creature.
    /// </summary>
    public bool IsCreature => CardType == "Creature";
}

/// <summary>The card catalogue as the match engine reads it.</summary>
public interface IMatchCards
{
    /// <summary>
    /// Null for an unknown id, which callers must handle.
    /// </summary>
    CardDef? Find(int cardId);
}

/// <summary>Cards held in memory; built from the content file or, in tests, from fixtures.</summary>
public sealed class CardLibrary : IMatchCards
{
    private readonly Dictionary<int, CardDef> cards = [];

    public CardLibrary(IEnumerable<CardDef> defs)
    {
        foreach (var def in defs)
        {
            // A repeated id replaces the earlier card, so the last definition wins.
            cards[def.CardId] = def;
        }
    }

    public IReadOnlyCollection<CardDef> All => cards.Values;

    public IReadOnlyList<IReadOnlyList<int>> StarterDecks { get; init; } = [];

    public CardDef? Find(int cardId) => cards.GetValueOrDefault(cardId);

    /// <summary>The card of the same chain at the given level, stopping early at the top.</summary>
    public static int UpTo(IMatchCards cards, int cardId, int level)
    {
        // Climbs by LevelsTo and never down. With 10 leading to 11 and 11 to 12, at levels 1, 2
        // and 3, asking level 2 of card 10 gives 11, asking level 5 gives 12, and asking level 1
        // of card 12 still gives 12.
        var current = cards.Find(cardId);
        while (current is not null && current.Level < level && current.LevelsTo > 0 && current.LevelsTo != current.CardId)
        {
            var next = cards.Find(current.LevelsTo);
            // A link to a card that is not in the catalogue ends the climb at the last card found.
            if (next is null)
            {
                break;
            }
            current = next;
        }
        // An unknown id comes back unchanged, so a caller comparing ids sees no upgrade.
        return current?.CardId ?? cardId;
    }

    /// <summary>Reads the content file ("cards" and "starterDecks"). Entries that do not read are skipped.</summary>
    public static CardLibrary Parse(string json)
    {
        // Text that is not valid JSON throws from the parser itself; valid JSON of another shape
        // throws here. A missing "cards" or "starterDecks" array just reads as empty.
        var root = JsonNode.Parse(json) as JsonObject ?? throw new FormatException("card catalogue is not a JSON object");
        var defs = new List<CardDef>();
        foreach (var node in root["cards"] as JsonArray ?? [])
        {
            if (node is JsonObject card && ReadCard(card) is { } def)
            {
                defs.Add(def);
            }
        }
        var decks = new List<IReadOnlyList<int>>();
        foreach (var node in root["starterDecks"] as JsonArray ?? [])
        {
            if (node?["cards"] is JsonArray ids)
            {
                // Ids that do not read as positive numbers are dropped, so a deck can come out
                // shorter than written. The ids are not checked against the cards read above.
                decks.Add(ids.Select(i => Int(i)).Where(i => i > 0).ToList());
            }
        }
        return new CardLibrary(defs) { StarterDecks = decks };
    }

    public static CardLibrary Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>The catalogue built into the service, or the copy beside it.</summary>
    public static CardLibrary LoadContent()
    {
        // The stream is null when no resource has this exact name, and then the file under the
        // base directory is read, which throws if it is absent.
        using var stream = typeof(CardLibrary).Assembly.GetManifestResourceStream("Lanes.Service.Content.cards.json");
        if (stream is not null)
        {
            using var reader = new StreamReader(stream);
            return Parse(reader.ReadToEnd());
        }
        return Load(Path.Combine(AppContext.BaseDirectory, "Content", "cards.json"));
    }

    private static CardDef? ReadCard(JsonObject card)
    {
        var id = Int(card["CardId"]);
        // Ids must be positive: the engine stores a deck entry as a card id when positive and as
        // an object's negated id when negative.
        if (id <= 0)
        {
            return null;
        }
        // Rules may be missing; keywords, effects and abilities then come out empty and the card
        // is plain.
        var rules = card["Rules"] as JsonObject;
        var keywords = new Dictionary<string, int>();
        foreach (var (name, value) in rules?["Keywords"] as JsonObject ?? [])
        {
            keywords[name] = Int(value);
        }
        // Property names are matched by case, so "Cardart", "subtype" and "levelsto" must stay
        // spelled as the content has them. A level below 1 is raised to 1. Abilities need an id
        // above 0 because 0 means playing the card itself.
        return new CardDef
        {
            CardId = id,
            Name = Text(card["Name"]),
            CardArt = Text(card["Cardart"]),
            Faction = Text(card["Faction"]),
            Threshold = Text(rules?["Threshold"]),
            CardType = Text(card["CardType"]),
            Subtype = Text(card["subtype"]),
            Text = Text(card["Text"]),
            Rarity = Text(card["rarity"]),
            Cost = Int(card["Cost"]),
            Attack = Int(card["Attack"]),
            Health = Int(card["Health"]),
            Level = Math.Max(1, Int(card["level"])),
            LevelsTo = Int(card["levelsto"]),
            Keywords = keywords,
            OnPlay = Effects(rules?["OnPlay"]),
            OnDeath = Effects(rules?["OnDeath"]),
            StartOfTurn = Effects(rules?["StartOfTurn"]),
            Abilities = (rules?["Abilities"] as JsonArray ?? [])
                .OfType<JsonObject>()
                .Select(a => new AbilityDef(Int(a["AbilityId"]), Text(a["Name"]), Int(a["GoldCost"]), Bool(a["OncePerTurn"]), Effects(a["Effects"])))
                .Where(a => a.AbilityId > 0)
                .ToList(),
        };
    }

    /// <summary>
    /// Target and Keyword stay null when absent instead of becoming empty text, because the engine
    /// falls back to a default target with ?? and that works on null alone.
    /// </summary>
    private static List<EffectDef> Effects(JsonNode? node) =>
        (node as JsonArray ?? [])
            .OfType<JsonObject>()
            .Select(e => new EffectDef(
                Text(e["Type"]),
                Int(e["Amount"]),
                e["Target"] is null ? null : Text(e["Target"]),
                Bool(e["Optional"]),
                Int(e["CardId"]),
                Int(e["Attack"]),
                Int(e["Health"]),
                e["Keyword"] is null ? null : Text(e["Keyword"])))
            .ToList();

    /// <summary>
    /// Accepts a whole number, a fraction cut toward zero or a string holding a whole number: 2.7
    /// gives 2 and "7" gives 7. Anything else, including a missing node, gives 0.
    /// </summary>
    private static int Int(JsonNode? node)
    {
        if (node is JsonValue value)
        {
            if (value.TryGetValue(out int i))
            {
                return i;
            }
            if (value.TryGetValue(out double d))
            {
                return (int)d;
            }
            if (value.TryGetValue(out string? s) && int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var p))
            {
                return p;
            }
        }
        return 0;
    }

    /// <summary>
    /// Just a JSON true counts; the string "true" and the number 1 read as false.
    /// </summary>
    private static bool Bool(JsonNode? node) => node is JsonValue v && v.TryGetValue(out bool b) && b;

    /// <summary>
    /// A value that is not a string is given as its JSON text, so 5 becomes "5"; a missing one
    /// becomes empty.
    /// </summary>
    private static string Text(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue(out string? s) ? s : node?.ToJsonString() ?? "";
}
