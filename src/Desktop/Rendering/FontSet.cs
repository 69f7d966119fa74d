using System.Numerics;
using Raylib_cs;

namespace Lanes.Desktop.Rendering;

/// <summary>
/// The regular and bold faces, rasterised on demand at each pixel size the screen needs, so text is
/// drawn at its real size rather than scaled from one atlas. Letters advance by the font's own
/// metrics, and measuring adds up the same advances at the same pixel sizes the renderer draws with,
/// so wrapped lines fit what is drawn.
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>Line height as a multiple of the font size; a raylib font size spans ascent to descent.</summary>
    public const float LineSpacing = 1.2f;

    private const int MinPixels = 4;
    private const int MaxPixels = 400;

    // Above this an atlas of every glyph grows past what a GPU takes in one texture; larger text is
    // drawn from the atlas of this size, scaled.
    private const int MaxAtlasPixels = 128;

    private readonly string regularPath;
    private readonly string boldPath;
    // Beyond the start set, characters the fonts have are added as texts need them (player names in
    // Greek or Cyrillic, say); atlases made before are then rebuilt. The bound keeps atlases sane.
    private const int MaxCodepoints = 3000;

    private readonly Dictionary<(bool Bold, int Pixels), (Font Font, int Generation)> fonts = new();
    private int[] codepoints = Codepoints();
    private int generation;
    private readonly HashSet<int> loaded;
    private readonly TtfMetrics? regularMetrics;
    private readonly TtfMetrics? boldMetrics;
    private readonly byte[]? regularFile;
    private readonly byte[]? boldFile;
    private readonly Dictionary<(bool Bold, int Pixels, int Codepoint), Glyph?> glyphs = new();

    public FontSet(string regularPath, string boldPath)
    {
        this.regularPath = regularPath;
        this.boldPath = boldPath;
        loaded = codepoints.ToHashSet();
        regularMetrics = TtfMetrics.Load(regularPath);
        boldMetrics = TtfMetrics.Load(boldPath);
        regularFile = regularMetrics != null ? File.ReadAllBytes(regularPath) : null;
        boldFile = boldMetrics != null ? File.ReadAllBytes(boldPath) : null;
    }

    /// <summary>
    /// Where glyphs are put once drawn at a size, beside the interface's pictures; without one (or without
    /// the font files) text is drawn through raylib's own font atlases.
    /// </summary>
    public TextureAtlas? Atlas { get; set; }

    /// <summary>One letter rasterised at a pixel size: its place on the atlas and its box from the pen, y down from the line's top.</summary>
    public readonly record struct Glyph(TextureRegion Region, float OffsetX, float OffsetY, float Width, float Height);

    /// <summary>The face's metrics, or null when its file is missing.</summary>
    public TtfMetrics? Metrics(bool bold) => bold ? boldMetrics : regularMetrics;

    /// <summary>
    /// <paramref name="codepoint"/> of a face rasterised at <paramref name="pixels"/> (at most the atlas limit;
    /// larger text scales it) and put on the atlas the first time it is asked for; null for a blank glyph.
    /// Only the letters a screen shows are ever rasterised.
    /// </summary>
    public unsafe Glyph? GlyphOf(bool bold, int pixels, int codepoint)
    {
        pixels = Math.Clamp(pixels, MinPixels, MaxAtlasPixels);
        if (glyphs.TryGetValue((bold, pixels, codepoint), out var known)) return known;
        Glyph? glyph = null;
        var file = bold ? boldFile : regularFile;
        if (file != null && Atlas != null)
        {
            GlyphInfo* info;
            fixed (byte* data = file)
            {
                var cp = codepoint;
                info = Raylib.LoadFontData(data, file.Length, pixels, &cp, 1, FontType.Default);
            }
            if (info != null)
            {
                var image = info[0].Image;
                if (image.Data != null && image.Width > 0 && image.Height > 0 &&
                    Atlas.AddCoverage(image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height)) is { } region)
                {
                    const int b = TextureAtlas.CoverageBorder;
                    glyph = new Glyph(region, info[0].OffsetX - b, info[0].OffsetY - b, image.Width + 2 * b, image.Height + 2 * b);
                }
                Raylib.UnloadFontData(info, 1);
            }
        }
        glyphs[(bold, pixels, codepoint)] = glyph;
        return glyph;
    }

    /// <summary>The pixel size of the glyphs used for text drawn at <paramref name="pixels"/>.</summary>
    public static int AtlasPixels(int pixels) => Math.Clamp(pixels, MinPixels, MaxAtlasPixels);

    /// <summary>Pixels per reference unit of the scene; layout measures at the size the text is drawn.</summary>
    public Func<float> Scale { get; set; } = () => 1f;

    /// <summary>ASCII, Latin-1, Latin Extended-A and the symbols the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 0x180; c++) list.Add(c);
        const string symbols = "€★☆•·→←↑↓↔✓✔✗✘…–—‘’‚“”„†‡‰′″×÷±≤≥≠∞♠♣♥♦⚔⚡☀☁☂☠♛♚⛨▲▼◆●○■□♪♫©®™°";
        foreach (var ch in symbols) list.Add(ch);
        return list.Distinct().ToArray();
    }

    /// <summary>The pixel size for text of <paramref name="size"/> drawn at <paramref name="scale"/> pixels per unit.</summary>
    public static int PixelSize(float size, float scale) => (int)Math.Clamp(MathF.Round(size * scale), MinPixels, MaxPixels);

    /// <summary>The face for a pixel size, loaded on first use (sizes above the atlas limit share the largest atlas).</summary>
    public Font Get(bool bold, int pixels)
    {
        pixels = Math.Clamp(pixels, MinPixels, MaxAtlasPixels);
        if (fonts.TryGetValue((bold, pixels), out var known))
        {
            if (known.Generation == generation) return known.Font;
            // Queued drawing may still use the old atlas: draw it before letting the texture go.
            Rlgl.DrawRenderBatchActive();
            Unload(known.Font);
        }
        var f = Raylib.LoadFontEx(bold ? boldPath : regularPath, pixels, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(f) || f.BaseSize == 0) f = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        fonts[(bold, pixels)] = (f, generation);
        return f;
    }

    /// <summary>True when the two faces load from their files.</summary>
    public bool FilesPresent => File.Exists(regularPath) && File.Exists(boldPath);

    /// <inheritdoc/>
    public float Measure(string text, float size, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return 0;
        var scale = Math.Max(0.01f, Scale());
        var px = PixelSize(size, scale);
        return MeasurePixels(text, bold, px) * size / px;
    }

    /// <summary>The width in pixels of <paramref name="text"/> drawn at <paramref name="pixels"/> by <see cref="Draw"/>.</summary>
    public float MeasurePixels(string text, bool bold, int pixels)
    {
        var metrics = bold ? boldMetrics : regularMetrics;
        if (metrics == null) return Raylib.MeasureTextEx(Get(bold, pixels), text, pixels, 0).X;
        float w = 0;
        foreach (var rune in text.EnumerateRunes()) w += metrics.Advance(Drawn(rune.Value), pixels);
        return w;
    }

    /// <summary>Draws <paramref name="text"/> with its top-left at <paramref name="origin"/>, letters placed by their exact advances.</summary>
    public void Draw(string text, bool bold, int pixels, Vector2 origin, Raylib_cs.Color color)
    {
        var font = Get(bold, pixels);
        var metrics = bold ? boldMetrics : regularMetrics;
        if (metrics == null)
        {
            Raylib.DrawTextEx(font, text, origin, pixels, 0, color);
            return;
        }
        float pen = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = Drawn(rune.Value);
            // Whole-pixel letter positions keep upright text sharp; the error never adds up along a line.
            if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(origin.X + pen), origin.Y), pixels, color);
            pen += metrics.Advance(cp, pixels);
        }
    }

    /// <summary>What is drawn for a codepoint: itself when the faces have it (within the bound on distinct letters), otherwise a question mark.</summary>
    public int Drawn(int codepoint)
    {
        if (loaded.Contains(codepoint)) return codepoint;
        var inFonts = regularMetrics?.Has(codepoint) == true && boldMetrics?.Has(codepoint) == true;
        if (!inFonts || loaded.Count >= MaxCodepoints) return '?';
        loaded.Add(codepoint);
        codepoints = loaded.ToArray();
        generation++;
        return codepoint;
    }

    private static void Unload(Font f)
    {
        if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
    }

    /// <inheritdoc/>
    public float LineHeight(float size) => size * LineSpacing;


    public void Dispose()
    {
        foreach (var f in fonts.Values) Unload(f.Font);
        fonts.Clear();
    }
}
