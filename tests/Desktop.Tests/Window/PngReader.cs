using Lanes.Tests.Shared;

namespace Lanes.Desktop.Tests.Window;

/// <summary>A screenshot decoded to 8-bit RGBA (it is saved as 8-bit RGB or RGBA, not interlaced), read pixel by pixel.</summary>
public sealed class PngImage
{
    private readonly DecodedPng png;

    private PngImage(DecodedPng png) => this.png = png;

    public int Width => png.Width;
    public int Height => png.Height;

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> from the top.</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        var i = (y * Width + x) * png.Channels;
        var p = png.Pixels;
        return (p[i], p[i + 1], p[i + 2], png.Channels == 4 ? p[i + 3] : (byte)255);
    }

    public static PngImage Read(string file) => new(DecodedPng.Read(File.ReadAllBytes(file)));
}
