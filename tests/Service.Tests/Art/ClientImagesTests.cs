/*
 * Compares the image folder in the repository with two lists of needs: the files the generator
 * would write, and the pictures the cards of the embedded catalogue ask for. Missing paths are
 * collected first and reported together, so one run shows the whole gap. The last test ties the
 * number of avatars the service offers to the painter's list and to the files on disk.
 */
using Lanes.ArtGen;
using Lanes.ArtPainting.Content;
using Lanes.ArtPainting.Painting;
using Lanes.Service.Content;
using Lanes.Tests.Shared;

namespace Lanes.Service.Tests.Art;

/// <summary>
/// The client's installed images are generated once and committed; these tests catch a catalogue
/// change (a new faction, level, rarity or keyword) that would leave a card without its picture.
/// </summary>
public class ClientImagesTests
{
    private static string Root => Repository.Root;

    private static string Images => Path.Combine(Root, "src", "Desktop", "Resources", "images");

    /// <summary>
    /// Takes a path below the image folder without its ending. On a file system that tells upper
    /// from lower case, the spelling has to match exactly.
    /// </summary>
    private static bool Installed(string path) => File.Exists(Path.Combine(Images, path + ".png"));

    [Fact]
    public void Every_generated_image_is_committed_and_readable()
    {
        var catalogue = ArtCatalogue.FromFolder(Path.Combine(Root, "src", "Service", "Content"));
        var missing = new List<string>();
        foreach (var file in ClientImages.All(catalogue))
        {
            var path = Path.Combine(Images, file.Path);
            if (!File.Exists(path))
            {
                missing.Add(file.Path);
                continue;
            }
            // Reading the file also proves that it decodes. Only card frames have their size
            // checked, against the small or large layout chosen by the file name.
            var png = DecodedPng.Read(File.ReadAllBytes(path));
            if (file.Path.StartsWith("card_frames/", StringComparison.Ordinal))
            {
                var layout = file.Path.EndsWith("_small.png", StringComparison.Ordinal) ? FrameLayout.Small : FrameLayout.Large;
                Assert.Equal((layout.Width, layout.Height), (png.Width, png.Height));
            }
        }
        Assert.True(missing.Count == 0, "Run `dotnet run --project tools/ArtGen -- client src/Desktop/Resources/images --content src/Service/Content`; missing: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_card_of_the_catalogue_finds_its_frames_rarity_and_keyword_icons()
    {
        var catalogue = Catalogue.LoadEmbedded();
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var card in catalogue.Cards.Values)
        {
            // A level 2 Ferrox card gives "card_frames/lvl2_Ferrox", to which the kinds of frame
            // are added below.
            var stem = $"card_frames/lvl{card.Level}_{card.Faction}";
            // A spell needs the small creature frame as well as its own two. For other cards the
            // large frame ends in the card type as the catalogue spells it, while the small one
            // ends in a fixed lower-case word.
            string[] wanted = card.CardType == "Spell"
                ? [stem + "_spell_small", stem + "_spell", stem + "_creature_small"]
                : [stem + "_creature_small", stem + "_" + card.CardType];
            wanted = [.. wanted, $"Sprites/rarity_{card.Rarity}_icon", $"draft/{card.Faction.ToLowerInvariant()}_symbol"];
            foreach (var keyword in ((string?)card.ClientRecord["keywords"] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                // Only the word before the number names the icon, so "Armor 2" asks for
                // "Sprites/Armor".
                wanted = [.. wanted, "Sprites/" + keyword.Trim().Split(' ')[0]];
            }
            // The sorted set keeps one entry for a picture that many cards lack, which keeps the
            // failure message short and in a steady order.
            missing.UnionWith(wanted.Where(path => !Installed(path)));
        }
        Assert.Empty(missing);
        Assert.True(Installed("Sprites/changed"));
        foreach (var picture in new[] { "Sprites/pack1", "Sprites/pack2", "Sprites/Icon_Gems", "Sprites/Icon_Emerald", "Sprites/ticket", "avatars/avatar0", "backgrounds/background0", "backgrounds/background1", "backgrounds/table_0", "Sprites/levelprogress_10" })
        {
            Assert.True(Installed(picture), picture);
        }
    }

    [Fact]
    public void The_service_offers_exactly_the_avatars_the_client_has()
    {
        // Avatars are numbered from zero: with a count of N, avatar N-1 must exist and avatar N
        // must not. Adding one means changing the option, the painter's list and the files
        // together.
        var count = new Lanes.Service.Core.ServiceOptions().AvatarCount;
        Assert.Equal(ScenePainter.Avatars.Count, count);
        Assert.True(Installed($"avatars/avatar{count - 1}"));
        Assert.False(Installed($"avatars/avatar{count}"));
    }
}
