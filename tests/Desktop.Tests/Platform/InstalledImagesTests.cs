using System.IO.Compression;
using Lanes.Desktop.Platform;

namespace Lanes.Desktop.Tests.Platform;

public sealed class InstalledImagesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("lanes-images-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static byte[] Png(int w, int h)
    {
        // Signature, then an IHDR with the size; the reader needs nothing more.
        var b = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 };
        b.AddRange("IHDR"u8.ToArray());
        b.AddRange(BitConverter.GetBytes(w).Reverse());
        b.AddRange(BitConverter.GetBytes(h).Reverse());
        b.AddRange(new byte[] { 8, 6, 0, 0, 0, 0, 0, 0, 0 });
        return b.ToArray();
    }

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
        var images = Path.Combine(dir, "images");
        Directory.CreateDirectory(Path.Combine(images, "card_frames"));
        File.WriteAllBytes(Path.Combine(images, "card_frames", "lvl1_R_creature_small.png"), Png(120, 170));
        File.WriteAllBytes(Path.Combine(dir, "secret.png"), Png(1, 1));
        var files = new SpriteFiles();

        var sprite = new InstalledImages(images, files).Load(path);
        Assert.Equal(found, sprite != null);
        if (sprite == null) return;
        Assert.Equal(("card_frames/lvl1_R_creature_small", 120, 170), (sprite.Key, sprite.Width, sprite.Height));
        Assert.Equal(Path.Combine(images, "card_frames", "lvl1_R_creature_small.png"), files.FileOf(sprite.Key));
    }

    [Fact]
    public void A_file_that_is_not_a_png_is_no_image()
    {
        Directory.CreateDirectory(Path.Combine(dir, "images"));
        File.WriteAllText(Path.Combine(dir, "images", "fake.png"), "GIF89a not really");
        Assert.Null(new InstalledImages(Path.Combine(dir, "images"), new SpriteFiles()).Load("fake"));
        _ = CompressionLevel.Fastest;
    }
}
