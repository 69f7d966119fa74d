using Lanes.ArtPainting.Content;
using Lanes.ArtPainting.Painting;

namespace Lanes.ArtPainting;

/// <summary>One picture: where it goes and how to draw it.</summary>
public sealed record ArtFile(string Path, Func<Canvas> Draw);

/// <summary>The card pictures of the art bundle and how any list of pictures is drawn.</summary>
public static class CardArt
{
    /// <summary>Bumped whenever a painter changes, so cached bundles are drawn again.</summary>
    public const int Version = 1;

    /// <summary>The card pictures of the bundle, keyed by lower-case art name.</summary>
    public static IEnumerable<ArtFile> Files(ArtCatalogue catalogue) =>
        catalogue.Cards.Select(card => new ArtFile(
            card.Key + ".png",
            () => CardArtPainter.Draw(card.Stem, card.CardName + " " + card.Subtype, Faction.Find(card.Faction), card.IsSpell, card.Level)));

    /// <summary>Draws the files in parallel and returns their PNG bytes in the listed order.</summary>
    public static IReadOnlyList<(string Path, byte[] Png)> Render(IEnumerable<ArtFile> files)
    {
        var list = files.ToList();
        var output = new (string, byte[])[list.Count];
        Parallel.For(0, list.Count, i => output[i] = (list[i].Path, list[i].Draw().ToPng()));
        return output;
    }
}
