using System.Globalization;
using System.Text;
using Lanes.Client.Cards;
using Lanes.Client.Platform.Json;

namespace Lanes.Client.Match;

/// <summary>
/// What a match card view shows: every part that the face's rules name. A null part is left as the
/// view showed it; <see cref="ShowStats"/> null leaves the stat display unchanged.
/// </summary>
public sealed record CardFace(
    string Name,
    string? RulesText,
    string? Subtype,
    bool? ShowStats,
    bool HidePlate,
    string? Attack,
    string? Health,
    string? FramePath,
    string? ArtKey,
    string TooltipBody);

/// <summary>The face rules as the match table's views apply them, for a catalogue card or a match object record.</summary>
public static class CardFaces
{
    /// <summary>Every "&lt;this&gt;" of a rules text becomes "&lt;B&gt;this&lt;/b&gt;".</summary>
    public static string thisplaceholder(string? text) => (text ?? "").Replace("<this>", "<B>this</b>", StringComparison.Ordinal);

    /// <summary>A catalogue card's keywords joined with ", " and a line feed; empty without keywords.</summary>
    public static string keywordline(card c) => c.keywords.Count == 0 ? "" : string.Join(", ", c.keywords) + "\n";

    /// <summary>A match object's keywords as name, blank, value, in the order received; empty when "keyword" is no object.</summary>
    public static string keywordline(JsonValue r)
    {
        var kw = r["keyword"];
        if (!kw.IsObject) return "";
        var line = string.Join(", ", kw.Members.Select(m => m.Key + " " + m.Value.Text));
        return line.Length == 0 ? "" : line + "\n";
    }

    /// <summary>The art key of an art name: its lower case; null when the card has none.</summary>
    public static string? artkey(string? art) => string.IsNullOrEmpty(art) ? null : art.ToLowerInvariant();

    /// <summary>The small frame of a hand view, or null for a type that has none.</summary>
    public static string? smallframe(string? level, string? faction, string? type) => type switch
    {
        "Creature" => "card_frames/lvl" + level + "_" + faction + "_creature_small",
        "Spell" => "card_frames/lvl" + level + "_" + faction + "_spell_small",
        _ => null,
    };

    /// <summary>The board view's frame: always the small creature frame.</summary>
    public static string boardframe(JsonValue r) => "card_frames/lvl" + r["level"].Text + "_" + r["Faction"].Text + "_creature_small";

    /// <summary>The tooltip body of a catalogue card.</summary>
    public static string tooltipcatalogue(card c)
    {
        var sb = new StringBuilder();
        sb.Append(c.name).Append('\n');
        sb.Append(c.faction).Append(' ').Append(c.CardType).Append(" - ").Append(c.subtype).Append('\n');
        sb.Append(keywordline(c));
        sb.Append('\n');
        sb.Append(thisplaceholder(c.text)).Append('\n');
        if (c.CardType == "Creature")
        {
            sb.Append("Attack: ").Append(c.Attack.ToString(CultureInfo.InvariantCulture))
                .Append(" \nHealth:").Append(c.Health.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// The tooltip body of a match object with the given keyword line. The hand view writes the rules
    /// item only when the record has "Text" (<paramref name="alwaysrules"/> false); the board always does.
    /// </summary>
    public static string tooltipobject(JsonValue r, string keywordline, bool alwaysrules)
    {
        var sb = new StringBuilder();
        sb.Append(r["Name"].Text).Append('\n');
        sb.Append(r["Faction"].Text).Append(' ').Append(r["CardType"].Text).Append(" - ").Append(r["subtype"].Text).Append('\n');
        sb.Append(keywordline);
        sb.Append('\n');
        if (alwaysrules || r["Text"].Present) sb.Append(thisplaceholder(r["Text"].Text)).Append('\n');
        if (r["CardType"].Text == "Creature")
        {
            sb.Append("Attack: ").Append(r["Attack"].Text).Append(" \nHealth:").Append(r["Health"].Text)
                .Append('/').Append(r["maxhealth"].Text);
        }
        return sb.ToString();
    }

    /// <summary>The hand view's face of a catalogue card.</summary>
    public static CardFace handcatalogue(card c)
    {
        bool? stats = c.CardType switch
        {
            "Creature" => true,
            "Spell" => false,
            _ => null,
        };
        return new CardFace(
            c.name ?? "",
            keywordline(c) + (c.text ?? ""),
            c.subtype ?? "",
            stats,
            c.CardType == "Spell",
            c.Attack.ToString(CultureInfo.InvariantCulture),
            c.Health.ToString(CultureInfo.InvariantCulture),
            smallframe(c.level.ToString(CultureInfo.InvariantCulture), c.faction, c.CardType),
            artkey(c.CardArt),
            tooltipcatalogue(c));
    }

    /// <summary>The hand view's face of a match object.</summary>
    public static CardFace handobject(JsonValue r)
    {
        var type = r["CardType"].Text;
        bool? stats = type switch
        {
            "Creature" => true,
            "Spell" => false,
            _ => null,
        };
        return new CardFace(
            r["Name"].Value,
            null,
            null,
            stats,
            false,
            r["Attack"].Json,
            r["Health"].Json,
            smallframe(r["level"].Text, r["Faction"].Text, type),
            artkey(r["Cardart"].Text),
            tooltipobject(r, keywordline(r), false));
    }
}
