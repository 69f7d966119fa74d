/*
 * Checks that InstalledImages turns a relative path into a sprite only for a real PNG inside its
 * folder, and that SpriteFiles can then name the file behind the sprite's key. Each test builds
 * its folder under Dir.
 */
using System.IO.Compression;

namespace Lanes.Desktop.Tests.Platform;

public sealed class InstalledImagesTests() : TempFolderTests("lanes-images-")
{
    [Theory]
    [InlineData("card_frames/lvl1_R_creature_small", true)]
    [InlineData("card_frames/lvl1_R_creature_small.png", true)]
    [InlineData("card_frames/missing", false)]
    [InlineData("../secret", false)]
    [InlineData("card_frames/../../secret", false)]
    [InlineData("/etc/secret", false)]
    [InlineData("", false)]
    public void Images_load_by_path_inside_the_image_folder_only(string path, bool found)
    {
        var images = Path.Combine(Dir, "images");
        Directory.CreateDirectory(Path.Combine(images, "card_frames"));
        File.WriteAllBytes(Path.Combine(images, "card_frames", "lvl1_R_creature_small.png"), TestPictures.Png(120, 170));
        // This file lies just where the two climbing "secret" paths lead, so their null result
        // shows a refusal and not a missing file.
        File.WriteAllBytes(Path.Combine(Dir, "secret.png"), TestPictures.Png(1, 1));
        var files = new SpriteFiles();

        var sprite = new InstalledImages(images, files).Load(path);
        Assert.Equal(found, sprite != null);
        if (sprite == null) return;
        // The key has no extension, so both spellings of the path give the same key.
        Assert.Equal(("card_frames/lvl1_R_creature_small", 120, 170), (sprite.Key, sprite.Width, sprite.Height));
        Assert.Equal(Path.Combine(images, "card_frames", "lvl1_R_creature_small.png"), files.FileOf(sprite.Key));
    }

    [Fact]
    public void A_file_that_is_not_a_png_is_no_image()
    {
        Directory.CreateDirectory(Path.Combine(Dir, "images"));
        // The name ends in .png, so only the content can give it away.
        File.WriteAllText(Path.Combine(Dir, "images", "fake.png"), "GIF89a not really");
        Assert.Null(new InstalledImages(Path.Combine(Dir, "images"), new SpriteFiles()).Load("fake"));
        _ = CompressionLevel.Fastest;
    }
}
