using System.Numerics;
using Lanes.Client.Platform;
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

    public FontSet(string regularPath, string boldPath)
    {
        this.regularPath = regularPath;
        this.boldPath = boldPath;
        loaded = codepoints.ToHashSet();
        regularMetrics = TtfMetrics.Load(regularPath);
        boldMetrics = TtfMetrics.Load(boldPath);
    }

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

    // What raylib draws for a codepoint: itself when it is (or can be put) in the atlas, otherwise its question mark.
    private int Drawn(int codepoint)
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
