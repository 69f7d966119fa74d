namespace Lanes.Client.Cards;

/// <summary>
/// The catalogue record of one card, with the service's field names. Texts the service left out
/// are null (they show as nothing and equal no literal); integers it left out are 0.
/// </summary>
public sealed class Card
{
    /// <summary>The card's name ("Name").</summary>
    public string? Name;

    /// <summary>Name of the card's art ("Cardart"); the art asset's key is this in lower case.</summary>
    public string? CardArt;

    /// <summary>Flavour line ("FlavorText").</summary>
    public string? FlavorText;

    /// <summary>Comma-separated tip names the zoom explains ("Tooltips").</summary>
    public string? Tooltips;

    /// <summary>Place in the upgrade chain, 1 for the base card ("level").</summary>
    public int Level;

    /// <summary>Printed health ("Health").</summary>
    public int Health;

    /// <summary>Rarity name; names the rarity icon ("rarity").</summary>
    public string? Rarity;

    /// <summary>Cost ("Cost"); kept, shown nowhere.</summary>
    public int Cost;

    /// <summary>Printed attack ("Attack").</summary>
    public int Attack;

    /// <summary>Rules text, possibly with "&lt;this&gt;" and rich-text tags ("Text").</summary>
    public string? Text;

    /// <summary>"Creature" or "Spell" ("CardType").</summary>
    public string? CardType;

    /// <summary>Faction name ("Faction").</summary>
    public string? Faction;

    /// <summary>Creature or spell subtype ("subtype").</summary>
    public string? Subtype;

    /// <summary>The card id ("CardId").</summary>
    public int CardId;

    /// <summary>Id of the card one level down; 0 or less at the base ("levels from", with the blank).</summary>
    public int LevelsFrom;

    /// <summary>Id of the card one level up; 0 or less, or the card's own id, at the top ("levelsto").</summary>
    public int LevelsTo;

    /// <summary>Keywords as sent, each possibly followed by a number ("keywords" split at every comma).</summary>
    public List<string> Keywords = new();

    /// <summary>Release state; "Released" may go into saved decks ("working").</summary>
    public string? Status;

    /// <summary>The card set, "set" followed by its number ("set").</summary>
    public string? Set;

    /// <summary>Comma-separated ids of cards the text refers to ("CardReferences").</summary>
    public string? References;

    /// <summary>The key of a card id in <c>AllCards</c> and every other map keyed by card: its decimal text.</summary>
    public static string Key(int cardId) => cardId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The four factions with the threshold letter each one's cards need: fire, earth, water, air.</summary>
    public static readonly IReadOnlyList<(string Faction, string Letter)> Factions =
        new[] { ("Pyrand", "R"), ("Verdan", "G"), ("Mortis", "P"), ("Ferrox", "T") };

    /// <summary>The threshold letter of a faction, or null for a faction outside the four.</summary>
    public static string? ThresholdLetter(string? faction)
    {
        foreach (var (name, letter) in Factions)
            if (name == faction) return letter;
        return null;
    }

    /// <summary>True for a creature ("Creature", exact).</summary>
    public bool IsCreature => CardType == "Creature";

    /// <summary>True for a spell ("Spell", exact).</summary>
    public bool IsSpell => CardType == "Spell";
}
