using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lanes.Desktop.Rendering;

/// <summary>Where a picture is drawn from: a texture and the corners of its part of it.</summary>
public readonly record struct TextureRegion(uint TextureId, float U0, float V0, float U1, float V1, bool Opaque, bool OnAtlas);

/// <summary>
/// Pages of small pictures packed side by side (frames, icons, glyphs, a block of white for plain colour),
/// so that a screen of them draws from one texture in one batch instead of switching for every quad.
/// Each picture is copied in with its edge pixels repeated around it, so filtering never reaches its
/// neighbours; the decoded pixels are let go once they are on the page.
/// </summary>
public sealed class TextureAtlas : IDisposable
{
    /// <summary>The side of a page in pixels.</summary>
    public const int PageSize = 1024;

    /// <summary>Pictures up to this side go onto the pages; larger ones get textures of their own.</summary>
    public const int MaxSide = 512;

    private const int Padding = 2;

    private sealed class Page
    {
        public required Texture2D Texture;
        public readonly List<(int Y, int Height, int X)> Shelves = new();
        public int Bottom;
    }

    private readonly List<Page> pages = new();

    /// <summary>A region of pure white, for quads of a plain colour that batch with the pictures.</summary>
    public TextureRegion White { get; }

    public TextureAtlas()
    {
        var white = new byte[8 * 8 * 4];
        Array.Fill(white, (byte)255);
        var r = Add(8, 8, white)!.Value;
        // The middle of the block: filtering at its edge would reach the padding's copy of it anyway.
        var du = (r.U1 - r.U0) / 4;
        var dv = (r.V1 - r.V0) / 4;
        White = r with { U0 = r.U0 + du, V0 = r.V0 + dv, U1 = r.U1 - du, V1 = r.V1 - dv };
    }

    /// <summary>How many pages are in use, for the memory figures.</summary>
    public int PageCount => pages.Count;

    /// <summary>True when a picture of this size goes onto a page.</summary>
    public static bool Fits(int width, int height) => width > 0 && height > 0 && width <= MaxSide && height <= MaxSide;

    /// <summary>
    /// Copies <paramref name="rgba"/> (rows of <paramref name="width"/> pixels, 4 bytes each) onto a page and
    /// returns its region; null when it is too large for a page.
    /// </summary>
    public TextureRegion? Add(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (!Fits(width, height) || rgba.Length < width * height * 4) return null;
        var w = width + 2 * Padding;
        var h = height + 2 * Padding;
        var (page, x, y) = Place(w, h);
        var padded = new byte[w * h * 4];
        var opaque = true;
        for (var row = 0; row < h; row++)
        {
            var sy = Math.Clamp(row - Padding, 0, height - 1);
            var src = rgba.Slice(sy * width * 4, width * 4);
            var dst = padded.AsSpan(row * w * 4, w * 4);
            src.CopyTo(dst[(Padding * 4)..]);
            for (var p = 0; p < Padding; p++)
            {
                src[..4].CopyTo(dst[(p * 4)..]);
                src[^4..].CopyTo(dst[((w - 1 - p) * 4)..]);
            }
        }
        for (var i = 3; i < rgba.Length && opaque; i += 4) opaque = rgba[i] == 255;
        Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, y, w, h), (ReadOnlySpan<byte>)padded);
        const float s = PageSize;
        return new TextureRegion(page.Texture.Id, (x + Padding) / s, (y + Padding) / s, (x + Padding + width) / s, (y + Padding + height) / s, opaque, true);
    }

    /// <summary>
    /// Copies a picture of one byte per pixel (a glyph's coverage) in as white with that alpha, inside a
    /// border of <see cref="CoverageBorder"/> clear pixels that the region includes: a letter drawn between
    /// pixels fades out into it rather than stopping hard at its edge.
    /// </summary>
    public TextureRegion? AddCoverage(int width, int height, ReadOnlySpan<byte> alpha)
    {
        if (!Fits(width + 2 * CoverageBorder, height + 2 * CoverageBorder) || alpha.Length < width * height) return null;
        var w = width + 2 * CoverageBorder;
        var h = height + 2 * CoverageBorder;
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                var sx = x - CoverageBorder;
                var sy = y - CoverageBorder;
                rgba[i + 3] = sx >= 0 && sy >= 0 && sx < width && sy < height ? alpha[sy * width + sx] : (byte)0;
            }
        }
        return Add(w, h, rgba);
    }

    /// <summary>The clear border around a coverage picture, in pixels.</summary>
    public const int CoverageBorder = 1;

    // Shelf packing: a picture goes on the first shelf of about its height with room left, or on a new shelf.
    private (Page Page, int X, int Y) Place(int w, int h)
    {
        foreach (var page in pages)
        {
            for (var i = 0; i < page.Shelves.Count; i++)
            {
                var (y, height, x) = page.Shelves[i];
                if (h <= height && h * 4 >= height * 3 && x + w <= PageSize)
                {
                    page.Shelves[i] = (y, height, x + w);
                    return (page, x, y);
                }
            }
            if (page.Bottom + h <= PageSize)
            {
                page.Shelves.Add((page.Bottom, h, w));
                page.Bottom += h;
                return (page, 0, page.Bottom - h);
            }
        }
        var fresh = NewPage();
        fresh.Shelves.Add((0, h, w));
        fresh.Bottom = h;
        return (fresh, 0, 0);
    }

    private unsafe Page NewPage()
    {
        // Nothing is uploaded for a new page: only what is placed on it is ever drawn, padding included.
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = PageSize,
            Height = PageSize,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var page = new Page { Texture = texture };
        pages.Add(page);
        return page;
    }

    public void Dispose()
    {
        foreach (var p in pages) Raylib.UnloadTexture(p.Texture);
        pages.Clear();
    }
}

/// <summary>
/// The pictures behind sprite keys, each loaded once and shared by every quad that shows it: small ones on
/// the atlas, large ones (backgrounds, card art) as textures of their own. Card art is drawn far below
/// its size, so it alone gets mipmaps. The decoded image is freed as soon as it is uploaded.
/// </summary>
public sealed class TextureStore : IDisposable
{
    private readonly TextureAtlas atlas;
    private readonly Func<string, (string File, bool Mipmapped)?> fileOf;
    private readonly Action<string> warn;
    private readonly Dictionary<string, TextureRegion?> regions = new();
    private readonly Dictionary<string, TextureRegion?> reduced = new();
    private readonly List<Texture2D> own = new();

    /// <summary>
    /// Drawn below this share of its size, a picture is drawn from mipmaps (a texture of its own made for
    /// that) rather than from the atlas, which filtering alone would leave grainy.
    /// </summary>
    public const float MinAtlasScale = 0.9f;

    public TextureStore(TextureAtlas atlas, Func<string, (string File, bool Mipmapped)?> fileOf, Action<string> warn)
    {
        this.atlas = atlas;
        this.fileOf = fileOf;
        this.warn = warn;
    }

    /// <summary>Textures of their own, for the memory figures.</summary>
    public int OwnTextures => own.Count;

    /// <summary>The region of <paramref name="key"/>, loading it on first use; null when it has no readable picture.</summary>
    public TextureRegion? Get(string key)
    {
        if (regions.TryGetValue(key, out var known)) return known;
        // A key whose file is not known yet (art still on its way) is asked again next time.
        if (fileOf(key) is not { } source) return null;
        var region = Load(source.File, source.Mipmapped);
        regions[key] = region;
        return region;
    }

    /// <summary>
    /// The region of <paramref name="key"/> for drawing it at <paramref name="scale"/> of its size: from the
    /// atlas near its own size, from a mipmapped texture well below it.
    /// </summary>
    public TextureRegion? Get(string key, float scale)
    {
        var region = Get(key);
        if (region is not { OnAtlas: true } || scale >= MinAtlasScale) return region;
        if (reduced.TryGetValue(key, out var known)) return known ?? region;
        var mip = fileOf(key) is { } source ? Load(source.File, true) : null;
        reduced[key] = mip;
        return mip ?? region;
    }

    private unsafe TextureRegion? Load(string file, bool mipmapped)
    {
        if (!File.Exists(file))
        {
            warn($"Image {file} could not be loaded");
            return null;
        }
        var image = Raylib.LoadImage(file);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                warn($"Image {file} could not be loaded");
                return null;
            }
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            if (!mipmapped && TextureAtlas.Fits(image.Width, image.Height)) return atlas.Add(image.Width, image.Height, pixels);
            var opaque = true;
            for (var i = 3; i < pixels.Length && opaque; i += 4) opaque = pixels[i] == 255;
            var t = Raylib.LoadTextureFromImage(image);
            if (!Raylib.IsTextureValid(t))
            {
                warn($"Image {file} could not be loaded");
                return null;
            }
            if (mipmapped)
            {
                Raylib.GenTextureMipmaps(ref t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            }
            else
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            }
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            own.Add(t);
            return new TextureRegion(t.Id, 0, 0, 1, 1, opaque, false);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var t in own) Raylib.UnloadTexture(t);
        own.Clear();
        regions.Clear();
    }
}
