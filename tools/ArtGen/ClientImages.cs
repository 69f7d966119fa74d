using Lanes.ArtGen.Content;
using Lanes.ArtGen.Painting;

namespace Lanes.ArtGen;

/// <summary>The images installed with the client, by the paths the client loads them from.</summary>
public static class ClientImages
{
    public static IEnumerable<ArtFile> All(ArtCatalogue catalogue)
    {
        yield return new ArtFile("Sprites/placeholder_art.png", CardArtPainter.Placeholder);
    }
}
