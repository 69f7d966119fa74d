using Lanes.ArtGen.Content;
using Lanes.ArtGen.Imaging;
using Lanes.ArtGen.Painting;

namespace Lanes.ArtGen;

/// <summary>One generated picture: where it goes and how to draw it.</summary>
public sealed record ArtFile(string Path, Func<Canvas> Draw);

/// <summary>Lists and writes everything the game shows that is not text: the client's images and the card art.</summary>
public static class ArtGenerator
{
    /// <summary>Bumped whenever a painter changes, so cached bundles are drawn again.</summary>
    public const int Version = 1;

    /// <summary>The card pictures of the bundle, keyed by lower-case art name.</summary>
    public static IEnumerable<ArtFile> CardArt(ArtCatalogue catalogue) =>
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

    /// <summary>Writes the rendered files under the folder, replacing files whose bytes differ.</summary>
    public static int Write(string folder, IEnumerable<(string Path, byte[] Png)> rendered)
    {
        var written = 0;
        foreach (var (path, png) in rendered)
        {
            var target = System.IO.Path.Combine(folder, path.Replace('/', System.IO.Path.DirectorySeparatorChar));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            if (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(png))
            {
                continue;
            }
            // Write beside and move, so a reader never sees half a file.
            var temporary = target + ".tmp";
            File.WriteAllBytes(temporary, png);
            File.Move(temporary, target, overwrite: true);
            written++;
        }
        return written;
    }
}
