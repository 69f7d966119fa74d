/*
 * Holds the four fixed colour sets the painters draw with, reached by field, by index through All,
 * or by text through Find.
 */
namespace Lanes.ArtPainting.Painting;

/// <summary>One faction's name, threshold letter, element and colours.</summary>
public sealed record Faction(string Name, string Letter, string Element, Rgba Deep, Rgba Main, Rgba Bright, Rgba Accent, Rgba Glow)
{
    public static readonly Faction Pyrand = new("Pyrand", "R", "fire",
        Rgba.Hex("#2b0906"), Rgba.Hex("#a3241a"), Rgba.Hex("#ee6a22"), Rgba.Hex("#ffc44d"), Rgba.Hex("#fff2b0"));

    public static readonly Faction Verdan = new("Verdan", "G", "earth",
        Rgba.Hex("#0e200f"), Rgba.Hex("#2f6e2c"), Rgba.Hex("#83bb46"), Rgba.Hex("#c9a46a"), Rgba.Hex("#eaf7a8"));

    public static readonly Faction Mortis = new("Mortis", "P", "water",
        Rgba.Hex("#07122e"), Rgba.Hex("#1e4c8c"), Rgba.Hex("#3fa7d6"), Rgba.Hex("#a184e6"), Rgba.Hex("#cff6ff"));

    public static readonly Faction Ferrox = new("Ferrox", "T", "air",
        Rgba.Hex("#1b2230"), Rgba.Hex("#5d7891"), Rgba.Hex("#bcd3e2"), Rgba.Hex("#e6cf72"), Rgba.Hex("#ffffff"));

    /// <summary>
    /// Must stay below the four fields: static initialisers run in text order, so higher up the
    /// list would hold nulls. Order matters too: IconPainter picks by index, and its Pack method
    /// reads indices 0 to 3.
    /// </summary>
    public static readonly IReadOnlyList<Faction> All = [Pyrand, Verdan, Mortis, Ferrox];

    /// <summary>Finds a faction by its name or threshold letter, ignoring case; none for anything else.</summary>
    public static Faction? Find(string? nameOrLetter)
    {
        if (string.IsNullOrWhiteSpace(nameOrLetter))
        {
            return null;
        }
        // Trimmed first, so " r " matches the letter R and gives Pyrand.
        var key = nameOrLetter.Trim();
        return All.FirstOrDefault(f =>
            string.Equals(f.Name, key, StringComparison.OrdinalIgnoreCase) ||
            string.Equals(f.Letter, key, StringComparison.OrdinalIgnoreCase));
    }
}
