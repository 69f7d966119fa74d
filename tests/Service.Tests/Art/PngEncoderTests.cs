/*
 * Checks the PNG encoder by decoding its output with the test project's own reader and comparing
 * pixels, channels and chunk names. Generated rows of differing character go through the round
 * trip. A small canvas drawing then follows the same path, to show that erased areas and blended
 * edges survive into the file.
 */
using Lanes.ArtPainting.Imaging;
using Lanes.Tests.Shared;

namespace Lanes.Service.Tests.Art;

public class PngEncoderTests
{
    [Fact]
    public void Crc_matches_the_standard_check_value()
    {
        var text = "123456789"u8.ToArray();
        Assert.Equal(0xCBF43926u, Crc32.Compute(text));
        // The reader's own checksum is held to the same value, so it does not depend on the
        // encoder's.
        Assert.Equal(0xCBF43926u, DecodedPng.BitwiseCrc(text));
    }

    // Rows that push every filter: steps of 128 (the widest signed difference), noise, flat runs, gradients.
    private static byte[] Pixels(int width, int height, bool opaque)
    {
        // The fixed seed makes the noise rows the same on each run, so a failure can be repeated.
        var rng = new Rng(42);
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                for (var c = 0; c < 3; c++)
                {
                    // The row number picks the pattern, so a picture needs four rows to show all
                    // of them. In the gradient, Math.Max keeps a width of 1 from dividing by zero.
                    rgba[i + c] = (y % 4) switch
                    {
                        0 => (byte)((x + c) % 2 * 128),
                        1 => (byte)rng.Int(256),
                        2 => 200,
                        _ => (byte)(x * 255 / Math.Max(1, width - 1)),
                    };
                }
                // The first pixel gets alpha 0, so the 1 by 1 case without opacity is a fully
                // transparent picture.
                rgba[i + 3] = opaque ? (byte)255 : (byte)((x * 37 + y * 11) % 256);
            }
        }
        return rgba;
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 1, false)]
    [InlineData(7, 5, false)]
    [InlineData(33, 17, true)]
    [InlineData(64, 9, false)]
    public void Encoded_files_decode_to_the_same_pixels(int width, int height, bool opaque)
    {
        var rgba = Pixels(width, height, opaque);
        var decoded = DecodedPng.Read(PngEncoder.Encode(width, height, rgba));

        Assert.Equal(width, decoded.Width);
        Assert.Equal(height, decoded.Height);
        // Opaque pictures are written without alpha; anything with transparency keeps it.
        Assert.Equal(opaque ? 3 : 4, decoded.Channels);
        // Dropping each fourth byte (3, 7, 11 and so on) leaves the RGB bytes an opaque file
        // should hold.
        var expected = opaque
            ? rgba.Where((_, i) => i % 4 != 3).ToArray()
            : rgba;
        // The comparison is exact, so colours under alpha 0 must survive as well.
        Assert.Equal(expected, decoded.Pixels);
        Assert.Equal(["IHDR", "IDAT", "IEND"], decoded.Chunks);
    }

    [Fact]
    public void A_buffer_of_the_wrong_size_is_refused()
    {
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(4, 4, new byte[4 * 4 * 4 - 1]));
        // Zero width needs zero bytes, so the empty buffer has the right length and only the check
        // on the dimensions can refuse it.
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.Encode(0, 4, []));
    }

    [Fact]
    public void A_canvas_keeps_its_transparent_window_and_soft_edges()
    {
        var canvas = new Canvas(40, 20);
        canvas.Fill(new RoundRect(0, 0, 40, 20, 0), Rgba.Hex("#336699"));
        canvas.Erase(new RoundRect(10, 5, 30, 15, 0));
        // Centre 5 and radius 3.3 put the edges at x 1.7 and 8.3, inside pixels and not on their
        // borders, which forces a blend. The circle also stays clear of the window that starts at
        // x 10.
        canvas.Fill(new Circle(5, 10, 3.3f), Rgba.White);

        var decoded = DecodedPng.Read(canvas.ToPng());

        // Four bytes for each pixel and 40 pixels to a row, with alpha last.
        byte Alpha(int x, int y) => decoded.Pixels[(y * 40 + x) * 4 + 3];
        Assert.Equal(4, decoded.Channels);
        Assert.Equal(0, Alpha(20, 10));
        Assert.Equal(255, Alpha(2, 2));
        Assert.Equal((byte)0x33, decoded.Pixels[(2 * 40 + 2) * 4]);
        // The circle's edge is blended, not stair-stepped: some pixel lies strictly between the two colours.
        var reds = Enumerable.Range(0, 10).Select(x => decoded.Pixels[(10 * 40 + x) * 4]).ToList();
        Assert.Contains(reds, r => r > 0x33 && r < 0xFF);
    }
}
