using System.Text;

namespace Lanes.Client.Cards;

/// <summary>
/// What one composition writes into a card face. A null member means "leave that part as it is":
/// each view's rules name only some parts, and composing overwrites exactly those.
/// </summary>
public sealed record CardFace
{
    /// <summary>The name text.</summary>
    public string? Name { get; init; }

    /// <summary>The rules text (keyword line and rules).</summary>
    public string? RulesText { get; init; }

    /// <summary>The subtype text.</summary>
    public string? Subtype { get; init; }

    /// <summary>The attack text.</summary>
    public string? Attack { get; init; }

    /// <summary>The health text.</summary>
    public string? Health { get; init; }

    /// <summary>Whether the attack text is shown.</summary>
    public bool? AttackShown { get; init; }

    /// <summary>Whether the health text is shown.</summary>
    public bool? HealthShown { get; init; }

    /// <summary>
    /// Whether the stat plates are shown: the spell plate of the hand view, the attack and health
    /// plates of the full card view.
    /// </summary>
    public bool? PlateShown { get; init; }

    /// <summary>
    /// The frame image resource. The empty path names no resource (the service sent a level or
    /// faction that cannot be part of a path), so the frame shows no image.
    /// </summary>
    public string? FramePath { get; init; }

    /// <summary>The rarity icon resource; empty when the rarity cannot be part of a path.</summary>
    public string? RarityPath { get; init; }

    /// <summary>The key of the art asset to request; null when no request is made.</summary>
    public string? ArtKey { get; init; }

    /// <summary>The body text of the view's tooltip ("BodyText").</summary>
    public string? TooltipBody { get; init; }

    /// <summary>The cost badge: the gold the card costs and the threshold it needs.</summary>
    public CardCost? Cost { get; init; }

    /// <summary>Attack and health together: shown, hidden, or null when the two differ or are untouched.</summary>
    public bool? ShowStats => AttackShown == HealthShown ? AttackShown : null;

    /// <summary>True when the composition hides the stat plate.</summary>
    public bool HidePlate => PlateShown == false;
}

/// <summary>
/// What a card costs to play: its gold, and the threshold of its faction's letter it needs, which is
/// its level. A null <see cref="Gold"/> is a cost nobody told the client (the badge hides); a null
/// letter is a faction the client does not know (the threshold hides).
/// </summary>
public sealed record CardCost(int? Gold, string? ThresholdLetter, int ThresholdLevel)
{
    /// <summary>The threshold as a player reads it beside the wheel: the letter and the level ("G 2"); empty when unknown.</summary>
    public string ThresholdText => ThresholdLetter != null && ThresholdLevel > 0 ? ThresholdLetter + " " + Invariant.Text(ThresholdLevel) : "";
}

/// <summary>
/// The rules that turn a catalogue card or a match object record into a card face, one function
/// per rule and one per view. Pure: the views apply the result (and request the art) themselves.
/// </summary>
public static class CardFaces
{
    /// <summary>The placeholder a rules text uses for the card itself.</summary>
    public const string ThisPlaceholder = "<this>";

    /// <summary>What the placeholder becomes.</summary>
    public const string ThisReplacement = "<B>this</b>";

    private const string Creature = "Creature";
    private const string Spell = "Spell";

    /// <summary>Placeholder art installed with the client, shown until the downloaded art arrives.</summary>
    public const string PlaceholderArt = "Sprites/placeholder_art";

    /// <summary>The plain colour a frame shows when its picture is not installed: the faction's accent.</summary>
    public static Color FrameFallback(string path)
    {
        foreach (var (faction, letter) in Card.Factions)
        {
            if (path.Contains("_" + faction + "_", StringComparison.Ordinal)) return Theme.Faction[letter];
        }
        return Theme.PanelEdge;
    }

    /// <summary>A catalogue card's cost: its "Cost", and its level of its faction's threshold.</summary>
    public static CardCost CostOf(Card c) => new(c.Cost, Card.ThresholdLetter(c.Faction), c.Level);

    /// <summary>
    /// A match object's cost: the record's own "Cost", "Faction" and "level" where it carries them (an
    /// effect may have changed them), else those of its catalogue card when the client has it.
    /// </summary>
    public static CardCost CostOf(JsonValue r, Card? catalogue)
    {
        int? gold = r["Cost"].Present ? r["Cost"].Int : catalogue?.Cost;
        var faction = r["Faction"].Present ? r["Faction"].Text : catalogue?.Faction;
        var level = r["level"].Present ? r["level"].Int : catalogue?.Level ?? 0;
        return new CardCost(gold, Card.ThresholdLetter(faction), level);
    }

    /// <summary>
    /// A match object's rules as its card face shows them: its keywords in the order received, each with
    /// its number where <paramref name="showsNumber"/> says the keyword has one and struck out when it is
    /// lost (below 0), on a line of their own; then the rules text with the placeholder replaced.
    /// </summary>
    public static string ObjectRules(JsonValue r, IReadOnlyDictionary<string, bool>? showsNumber = null)
    {
        var kw = r["keyword"];
        var parts = new List<string>();
        if (kw.IsObject)
        {
            foreach (var (name, value) in kw.Members)
            {
                if (value.Int < 0) parts.Add("<s>" + name + "</s>");
                else parts.Add(showsNumber != null && showsNumber.TryGetValue(name, out var shows) && shows ? name + " " + value.Value : name);
            }
        }
        var line = parts.Count > 0 ? string.Join(", ", parts) + "\n" : "";
        return line + WithThis(r["Text"].Text);
    }

    // ----- The pieces a face is made of -----

    /// <summary>Replaces every "&lt;this&gt;" of a rules text by "&lt;B&gt;this&lt;/b&gt;"; null reads as the empty text.</summary>
    public static string WithThis(string? rules) => (rules ?? "").Replace(ThisPlaceholder, ThisReplacement, StringComparison.Ordinal);

    /// <summary>A catalogue card's keyword line: its keywords as stored, joined by ", ", then a line break; empty without keywords.</summary>
    public static string KeywordLine(Card c) => c.Keywords.Count == 0 ? "" : string.Join(", ", c.Keywords) + "\n";

    /// <summary>
    /// A match object's keyword line: each member of its "keyword" object as name, blank and the bare
    /// text of the value, in the order received, joined by ", ", then a line break; empty when "keyword"
    /// is no object or has no members.
    /// </summary>
    public static string KeywordLine(JsonValue record)
    {
        var kw = record["keyword"];
        if (!kw.IsObject || kw.Count == 0) return "";
        return string.Join(", ", kw.Members.Select(m => m.Key + " " + m.Value.Value)) + "\n";
    }

    /// <summary>
    /// The tooltip body: name; faction, type and subtype; the keyword line; an empty line; the rules
    /// text with the placeholder replaced (left out when <paramref name="rules"/> is null and
    /// <paramref name="rulesOptional"/>); then <paramref name="stats"/> for a creature.
    /// </summary>
    public static string TooltipBody(string? name, string? faction, string? cardType, string? subtype, string keywordLine,
        string? rules, bool rulesOptional, string? stats)
    {
        var sb = new StringBuilder();
        sb.Append(name).Append('\n');
        sb.Append(faction).Append(' ').Append(cardType).Append(" - ").Append(subtype).Append('\n');
        sb.Append(keywordLine);
        sb.Append('\n');
        if (rules != null || !rulesOptional) sb.Append(WithThis(rules)).Append('\n');
        if (cardType == Creature) sb.Append(stats);
        return sb.ToString();
    }

    /// <summary>The tooltip body of a catalogue card, as the hand view and the match log show it.</summary>
    public static string CatalogueTooltip(Card c) =>
        TooltipBody(c.Name, c.Faction, c.CardType, c.Subtype, KeywordLine(c), c.Text, false,
            "Attack: " + Invariant.Text(c.Attack) + " \nHealth:" + Invariant.Text(c.Health));

    /// <summary>
    /// The tooltip body of a match object with a given keyword line. In the hand a missing "Text"
    /// leaves the rules line out (<paramref name="rulesOptional"/>); on the board it counts as empty.
    /// </summary>
    public static string ObjectTooltip(JsonValue r, string keywordLine, bool rulesOptional)
    {
        var rules = r["Text"];
        return TooltipBody(r["Name"].Text, r["Faction"].Text, r["CardType"].Text, r["subtype"].Text, keywordLine,
            rules.Present ? rules.Value : null, rulesOptional,
            "Attack: " + r["Attack"].Value + " \nHealth:" + r["Health"].Value + "/" + r["maxhealth"].Value);
    }

    /// <summary>
    /// The small frame of the hand and board views: "card_frames/lvl" + level + "_" + faction +
    /// "_creature_small" or "_spell_small"; null for any other type.
    /// </summary>
    public static string? SmallFrame(string? level, string? faction, string? cardType) => cardType switch
    {
        Creature => ResourcePath("card_frames/lvl", level, "_", faction, "_creature_small"),
        Spell => ResourcePath("card_frames/lvl", level, "_", faction, "_spell_small"),
        _ => null,
    };

    /// <summary>The board view's frame: always the small creature frame of the object's level and faction.</summary>
    public static string BoardFrame(JsonValue r) =>
        ResourcePath("card_frames/lvl", r["level"].Text, "_", r["Faction"].Text, "_creature_small");

    /// <summary>
    /// The large frame of the full card view: "card_frames/lvl" + level + "_" + faction + "_" + the
    /// type for a creature, "..._spell" for a spell; null for any other type.
    /// </summary>
    public static string? LargeFrame(Card c) => c.CardType switch
    {
        Creature => ResourcePath("card_frames/lvl", Invariant.Text(c.Level), "_", c.Faction, "_" + c.CardType),
        Spell => ResourcePath("card_frames/lvl", Invariant.Text(c.Level), "_", c.Faction, "_spell"),
        _ => null,
    };

    /// <summary>
    /// The art asset key: the art name in lower case; null when there is no art name, or when the
    /// name could reach outside the art bundle (a separator or "..").
    /// </summary>
    public static string? ArtKey(string? cardArt)
    {
        if (string.IsNullOrEmpty(cardArt) || !IsPathPiece(cardArt)) return null;
        return cardArt.ToLowerInvariant();
    }

    /// <summary>The rarity icon: "Sprites/rarity_" + rarity + "_icon".</summary>
    public static string RarityPath(string? rarity) => ResourcePath("Sprites/rarity_", rarity, "_icon");

    // ----- The faces of the views -----

    /// <summary>The hand view showing a catalogue card: keyword line and rules, its cost; spells hide stats and plate.</summary>
    public static CardFace HandCatalogue(Card c)
    {
        var face = new CardFace
        {
            Name = c.Name ?? "",
            RulesText = KeywordLine(c) + WithThis(c.Text),
            Cost = CostOf(c),
            Subtype = c.Subtype ?? "",
            FramePath = SmallFrame(Invariant.Text(c.Level), c.Faction, c.CardType),
            ArtKey = ArtKey(c.CardArt),
            TooltipBody = CatalogueTooltip(c),
        };
        if (c.IsCreature) return face with { AttackShown = true, HealthShown = true, Attack = Invariant.Text(c.Attack), Health = Invariant.Text(c.Health) };
        if (c.IsSpell) return face with { AttackShown = false, HealthShown = false, PlateShown = false };
        return face;
    }

    /// <summary>
    /// The hand view showing a match object: its keyword line and rules, its subtype, stats as their
    /// JSON text and its cost (from <paramref name="catalogue"/> where the record carries none); a
    /// spell hides its empty plate as a catalogue spell does. Keywords carry their numbers where the
    /// tips say so (<paramref name="showsNumber"/>).
    /// </summary>
    public static CardFace HandObject(JsonValue r, Card? catalogue = null, IReadOnlyDictionary<string, bool>? showsNumber = null)
    {
        var type = r["CardType"].Text;
        var face = new CardFace
        {
            Name = r["Name"].Value,
            RulesText = ObjectRules(r, showsNumber),
            Subtype = r["subtype"].Value,
            FramePath = SmallFrame(r["level"].Text, r["Faction"].Text, type),
            ArtKey = ArtKey(r["Cardart"].Text),
            TooltipBody = ObjectTooltip(r, KeywordLine(r), true),
            Cost = CostOf(r, catalogue),
        };
        if (type == Creature) return face with { AttackShown = true, HealthShown = true, Attack = r["Attack"].Json, Health = r["Health"].Json };
        if (type == Spell) return face with { AttackShown = false, HealthShown = false, PlateShown = false };
        return face;
    }

    /// <summary>
    /// The board view: the name when the record has one, the creature frame, the attack as an integer
    /// (always shown) and the health as its JSON text; the tooltip carries the board's own keyword line.
    /// </summary>
    public static CardFace Board(JsonValue r, string boardKeywordLine, Card? catalogue = null)
    {
        var name = r["Name"];
        return new CardFace
        {
            Name = name.Present ? name.Value : null,
            Cost = CostOf(r, catalogue),
            FramePath = BoardFrame(r),
            ArtKey = ArtKey(r["Cardart"].Text),
            AttackShown = true,
            Attack = Invariant.Text(r["Attack"].Int),
            Health = r["Health"].Json,
            TooltipBody = ObjectTooltip(r, boardKeywordLine, false),
        };
    }

    /// <summary>
    /// The full card view: keyword line and rules with the placeholder replaced, large frame, rarity,
    /// plates shown; a creature hides a zero attack, a spell hides both stats and shows "Spell  " + subtype.
    /// </summary>
    public static CardFace Full(Card c)
    {
        var face = new CardFace
        {
            Name = c.Name ?? "",
            RulesText = KeywordLine(c) + WithThis(c.Text),
            Subtype = c.Subtype ?? "",
            PlateShown = true,
            FramePath = LargeFrame(c),
            ArtKey = ArtKey(c.CardArt),
            RarityPath = RarityPath(c.Rarity),
            Cost = CostOf(c),
        };
        if (c.IsCreature)
        {
            return c.Attack <= 0
                ? face with { AttackShown = false, HealthShown = true, Health = Invariant.Text(c.Health) }
                : face with { AttackShown = true, Attack = Invariant.Text(c.Attack), HealthShown = true, Health = Invariant.Text(c.Health) };
        }
        if (c.IsSpell) return face with { AttackShown = false, HealthShown = false, Subtype = "Spell  " + c.Subtype };
        return face;
    }

    // ----- Helpers -----

    /// <summary>
    /// A resource path from fixed parts and values the service sent (odd arguments). A value that is
    /// not a plain name would let the service pick another file, so the path then names nothing.
    /// </summary>
    private static string ResourcePath(string prefix, string? value, string suffix) =>
        IsPathPiece(value) ? prefix + value + suffix : "";

    private static string ResourcePath(string prefix, string? value1, string middle, string? value2, string suffix) =>
        IsPathPiece(value1) && IsPathPiece(value2) ? prefix + value1 + middle + value2 + suffix : "";

    private static bool IsPathPiece(string? value)
    {
        if (string.IsNullOrEmpty(value)) return true;
        if (value.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var ch in value)
        {
            if (!(char.IsLetterOrDigit(ch) || ch is '_' or '-' or ' ' or '.' or '\'')) return false;
        }
        return true;
    }
}
