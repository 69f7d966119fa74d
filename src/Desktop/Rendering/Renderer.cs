using System.Numerics;
using Lanes.Desktop.Platform;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using TreeColor = Lanes.Client.Platform.Color;

namespace Lanes.Desktop.Rendering;

/// <summary>
/// Draws a scene's draw list with raylib. The tree's space has y up and its origin at the lower left;
/// the window's has y down from the upper left, so every point is flipped on the way out.
/// </summary>
/// <remarks>
/// The picture is kept in a texture of the window's size. A frame whose list draws the same as the last
/// one costs nothing: the window already shows it. Otherwise only the rectangle the changes touch is
/// drawn again into the kept picture (from the last opaque quad that covers all of it), and the picture
/// goes to the window. Pictures, glyphs and plain colours come from shared atlas pages, so the quads
/// of a screen are drawn in few batches.
/// </remarks>
public sealed class Renderer : IDisposable
{
    // Colours for inline icons that have no picture, so different icons stay distinguishable.
    private static readonly RlColor[] IconColors =
    {
        new(200, 200, 200, 255), new(230, 140, 50, 255), new(232, 190, 60, 255), new(80, 190, 120, 255),
        new(170, 100, 210, 255), new(220, 80, 60, 255), new(90, 200, 200, 255), new(70, 130, 220, 255),
    };

    // The currency icons of the texts ("100  <sprite index=2>"): ticket, gold, gems, when no icons/sprite_N is installed.
    private static readonly Dictionary<int, string> KnownIcons = new()
    {
        [1] = "Sprites/ticket",
        [2] = "Sprites/Icon_Gems",
        [3] = "Sprites/Icon_Emerald",
    };

    /// <summary>The colour behind everything, where nothing is drawn.</summary>
    public static readonly RlColor Background = new(18, 20, 26, 255);

    private readonly FontSet fonts;
    private readonly IImageResources images;
    private readonly TextureAtlas atlas;
    private readonly TextureStore textures;
    private readonly Dictionary<int, Sprite?> icons = new();
    private readonly Stack<RectF> clips = new();
    private readonly List<DrawCommand> shown = new();
    private RenderTexture2D target;
    private bool hasTarget;
    private int height;
    private RectF damage;

    public Renderer(FontSet fonts, SpriteFiles files, IImageResources images, ILog log)
    {
        this.fonts = fonts;
        this.images = images;
        atlas = new TextureAtlas();
        fonts.Atlas = atlas;
        textures = new TextureStore(atlas, key => files.FileOf(key) is { } f ? (f, files.IsMipmapped(key)) : null, log.Warning);
    }

    /// <summary>Atlas pages and textures of their own in use.</summary>
    public (int Pages, int OwnTextures) TextureCounts => (atlas.PageCount, textures.OwnTextures);

    /// <summary>
    /// Puts <paramref name="list"/> on a window of <paramref name="width"/> by <paramref name="screenHeight"/>
    /// pixels. Returns false, having drawn nothing, when the window already shows it and
    /// <paramref name="present"/> is not set; otherwise draws what changed, shows the picture, calls
    /// <paramref name="beforeSwap"/> with it on screen, and ends the frame.
    /// </summary>
    public bool Frame(IReadOnlyList<DrawCommand> list, int width, int screenHeight, bool present, Action? beforeSwap = null)
    {
        height = screenHeight;
        RectF? changed;
        if (!hasTarget || target.Texture.Width != width || target.Texture.Height != screenHeight)
        {
            if (hasTarget) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(width, screenHeight);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
            hasTarget = true;
            changed = Full;
        }
        else
        {
            changed = FrameDamage.Between(shown, list);
        }
        if (changed == null && !present) return false;

        if (changed is { } region && ToPixels(region) is { } pixels)
        {
            damage = pixels;
            Prepare(list);
            Raylib.BeginTextureMode(target);
            try
            {
                Redraw(list);
            }
            finally
            {
                Raylib.EndTextureMode();
            }
        }
        shown.Clear();
        shown.AddRange(list);

        Raylib.BeginDrawing();
        try
        {
            // The kept picture replaces the window's whole content: no blending, no clearing first.
            Rlgl.DisableColorBlend();
            Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -screenHeight), Vector2.Zero, RlColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            beforeSwap?.Invoke();
        }
        finally
        {
            Raylib.EndDrawing();
        }
        return true;
    }

    private RectF Full => new(0, 0, target.Texture.Width, target.Texture.Height);

    // The damaged rectangle in whole window pixels (y up still), within the window; null when empty.
    private RectF? ToPixels(RectF r)
    {
        var x0 = Math.Max(0, MathF.Floor(r.X));
        var y0 = Math.Max(0, MathF.Floor(r.Y));
        var x1 = Math.Min(target.Texture.Width, MathF.Ceiling(r.XMax));
        var y1 = Math.Min(target.Texture.Height, MathF.Ceiling(r.YMax));
        return x1 > x0 && y1 > y0 ? new RectF(x0, y0, x1 - x0, y1 - y0) : null;
    }

    private void Redraw(IReadOnlyList<DrawCommand> list)
    {
        clips.Clear();
        // Mirrored nodes (negative scale) turn quads around; nothing here has a back face to hide.
        Rlgl.DisableBackfaceCulling();
        ApplyClip(damage);
        try
        {
            // Clearing respects the scissor: only the damaged part starts afresh.
            Raylib.ClearBackground(Background);
            var depth = 0;
            for (var i = FirstSeen(list); i < list.Count; i++)
            {
                var c = list[i];
                switch (c.Kind)
                {
                    case DrawKind.Quad:
                        if (Touches(c)) DrawQuad(c);
                        break;
                    case DrawKind.Text when c.Run != null:
                        if (Touches(c)) DrawText(c, c.Run);
                        break;
                    case DrawKind.PushClip:
                        depth++;
                        PushClip(c.Clip);
                        break;
                    case DrawKind.PopClip:
                        depth--;
                        PopClip();
                        break;
                }
            }
        }
        finally
        {
            clips.Clear();
            Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// Loads every picture and glyph the damaged part needs before anything is drawn: putting a new one
    /// on an atlas page that queued drawing already uses would make the rasteriser finish that first.
    /// </summary>
    private void Prepare(IReadOnlyList<DrawCommand> list)
    {
        foreach (var c in list)
        {
            if (!Touches(c)) continue;
            if (c.Kind == DrawKind.Quad && c.Sprite != null) RegionOf(c, out _, out _, out _, out _);
            else if (c.Kind == DrawKind.Text && c.Run is { SpriteIndex: < 0 } run && fonts.Metrics(run.Bold) != null && c.FontSize > 0)
            {
                var w = c.World;
                var px = FontSet.PixelSize(c.FontSize, MathF.Sqrt(MathF.Abs(w.M11 * w.M22 - w.M12 * w.M21)));
                var glyphPixels = FontSet.AtlasPixels(px);
                foreach (var rune in run.Text.EnumerateRunes())
                {
                    var cp = fonts.Drawn(rune.Value);
                    if (cp != ' ' && cp != '\t') fonts.GlyphOf(run.Bold, glyphPixels, cp);
                }
            }
        }
    }

    private bool Touches(in DrawCommand c) => FrameDamage.Bounds(c) is { } b && b.Overlaps(damage);

    /// <summary>
    /// Where drawing starts: at the last quad outside every clip that covers the whole damaged rectangle
    /// with opaque colour, since nothing before it can show.
    /// </summary>
    private int FirstSeen(IReadOnlyList<DrawCommand> list)
    {
        var first = 0;
        var depth = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Kind == DrawKind.PushClip) depth++;
            else if (c.Kind == DrawKind.PopClip) depth--;
            else if (depth == 0 && c.Kind == DrawKind.Quad && Covers(c)) first = i;
        }
        return first;
    }

    private bool Covers(in DrawCommand c)
    {
        var w = c.World;
        if (c.Color.A < 1 || c.FillAmount < 1 || MathF.Abs(w.M12) > 1e-6f || MathF.Abs(w.M21) > 1e-6f) return false;
        var a = Vector2.Transform(c.Rect.Min, w);
        var b = Vector2.Transform(c.Rect.Max, w);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        if (min.X > damage.X || min.Y > damage.Y || max.X < damage.XMax || max.Y < damage.YMax) return false;
        return c.Sprite == null || textures.Get(c.Sprite.Key) is { Opaque: true };
    }

    private Vector2 ToWindow(Vector2 screenYUp) => new(screenYUp.X, height - screenYUp.Y);

    private static RlColor ToRl(TreeColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255));

    private void DrawQuad(in DrawCommand c)
    {
        var fill = Math.Clamp(c.FillAmount, 0, 1);
        if (fill <= 0 || c.Rect.Width == 0 || c.Rect.Height == 0) return;
        var region = RegionOf(c, out var tl, out var bl, out var br, out var tr);
        Emit(region, tl, bl, br, tr, fill, ToRl(c.Color));
    }

    // A quad's corners in the window and the picture it shows, loaded on first use.
    private TextureRegion RegionOf(in DrawCommand c, out Vector2 tl, out Vector2 bl, out Vector2 br, out Vector2 tr)
    {
        var fill = Math.Clamp(c.FillAmount, 0, 1);
        var r = c.Rect;
        var x1 = r.X + r.Width * fill;
        tl = ToWindow(Vector2.Transform(new Vector2(r.X, r.YMax), c.World));
        bl = ToWindow(Vector2.Transform(new Vector2(r.X, r.Y), c.World));
        br = ToWindow(Vector2.Transform(new Vector2(x1, r.Y), c.World));
        tr = ToWindow(Vector2.Transform(new Vector2(x1, r.YMax), c.World));
        // Filtering picks its detail by the axis drawn smallest.
        return c.Sprite is { } sprite
            ? textures.Get(sprite.Key, MathF.Min(Vector2.Distance(tl, tr) / Math.Max(1, sprite.Width * fill), Vector2.Distance(tl, bl) / Math.Max(1, sprite.Height))) ?? atlas.White
            : atlas.White;
    }

    // One quad of a region, its texture coordinates cut at the fill from the left.
    private static void Emit(in TextureRegion region, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float fill, RlColor color)
    {
        var u1 = region.U0 + (region.U1 - region.U0) * fill;
        Rlgl.SetTexture(region.TextureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(region.U0, region.V0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(region.U0, region.V1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, region.V1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, region.V0);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    /// <summary>
    /// The transform from glyph space (pixels at the drawn font size, y down from the run's corner) to
    /// the window, through the node's world matrix, so rotated and scaled text is exact.
    /// </summary>
    public static Matrix3x2 TextTransform(Matrix3x2 world, RectF rect, float runX, float runY, float pixelsPerUnit, int windowHeight)
    {
        var m = Matrix3x2.CreateScale(1 / pixelsPerUnit, -1 / pixelsPerUnit) *
                Matrix3x2.CreateTranslation(rect.X + runX, rect.YMax - runY) *
                world *
                Matrix3x2.CreateScale(1, -1) *
                Matrix3x2.CreateTranslation(0, windowHeight);
        // Upright text at its own size is placed on whole pixels so the glyphs stay sharp.
        if (MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f && MathF.Abs(m.M11 - 1) < 1e-3f && MathF.Abs(m.M22 - 1) < 1e-3f)
            m.Translation = new Vector2(MathF.Round(m.M31), MathF.Round(m.M32));
        return m;
    }

    // A box of glyph space through the text transform.
    private static void EmitBox(in TextureRegion region, Matrix3x2 m, float x, float y, float w, float h, RlColor color) =>
        Emit(region, Vector2.Transform(new Vector2(x, y), m), Vector2.Transform(new Vector2(x, y + h), m),
            Vector2.Transform(new Vector2(x + w, y + h), m), Vector2.Transform(new Vector2(x + w, y), m), 1, color);

    private unsafe void DrawText(in DrawCommand c, TextRun run)
    {
        var w = c.World;
        var worldScale = MathF.Sqrt(MathF.Abs(w.M11 * w.M22 - w.M12 * w.M21));
        if (worldScale <= 0 || c.FontSize <= 0) return;
        var px = FontSet.PixelSize(c.FontSize, worldScale);
        var s = px / c.FontSize;
        var m = TextTransform(w, c.Rect, run.X, run.Y, s, height);
        var lineH = run.Height * s;
        var color = ToRl(run.Color);
        if (run.SpriteIndex >= 0)
        {
            DrawIcon(run, m, s, lineH, color);
            return;
        }
        var top = MathF.Round((lineH - px) / 2);
        var metrics = fonts.Metrics(run.Bold);
        if (metrics == null)
        {
            DrawWithRaylibFont(run, m, px, top, color);
        }
        else
        {
            var glyphPixels = FontSet.AtlasPixels(px);
            var g = (float)px / glyphPixels;
            float pen = 0;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                var cp = fonts.Drawn(rune.Value);
                // Whole-pixel letter positions keep upright text sharp; the error never adds up along a line.
                if (cp != ' ' && cp != '\t' && fonts.GlyphOf(run.Bold, glyphPixels, cp) is { } glyph)
                    EmitBox(glyph.Region, m, MathF.Round(pen) + glyph.OffsetX * g, top + glyph.OffsetY * g, glyph.Width * g, glyph.Height * g, color);
                pen += metrics.Advance(cp, px);
            }
        }
        if (run.Strike)
        {
            var thickness = MathF.Max(1, MathF.Round(px * 0.07f));
            EmitBox(atlas.White, m, 0, top + MathF.Round(px * 0.56f - thickness / 2), run.Width * s, thickness, color);
        }
    }

    // Without the font files: raylib's own font, drawn through the text transform.
    private void DrawWithRaylibFont(TextRun run, Matrix3x2 m, int px, float top, RlColor color)
    {
        PushTransform(m);
        try
        {
            fonts.Draw(run.Text, run.Bold, px, new Vector2(0, top), color);
        }
        finally
        {
            Rlgl.PopMatrix();
        }
    }

    private void DrawIcon(TextRun run, Matrix3x2 m, float s, float lineH, RlColor tint)
    {
        var size = MathF.Min(run.Width * s, lineH);
        var x = (run.Width * s - size) / 2;
        var y = (lineH - size) / 2;
        if (!icons.TryGetValue(run.SpriteIndex, out var sprite))
        {
            sprite = images.Load($"icons/sprite_{run.SpriteIndex}") ??
                     (KnownIcons.TryGetValue(run.SpriteIndex, out var known) ? images.Load(known) : null);
            icons[run.SpriteIndex] = sprite;
        }
        var drawn = size * MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        if (sprite != null && textures.Get(sprite.Key, drawn / Math.Max(1, sprite.Width)) is { } region)
        {
            EmitBox(region, m, x, y, size, size, new RlColor((byte)255, (byte)255, (byte)255, tint.A));
            return;
        }
        var disc = IconColors[run.SpriteIndex % IconColors.Length];
        disc.A = tint.A;
        PushTransform(m);
        Raylib.DrawCircleV(new Vector2(x + size / 2, y + size / 2), size * 0.36f, disc);
        Rlgl.PopMatrix();
    }

    // Pushes the 2D transform onto raylib's matrix stack (column-major, z left alone); the caller pops it.
    private static unsafe void PushTransform(Matrix3x2 m)
    {
        float* gl = stackalloc float[16]
        {
            m.M11, m.M12, 0, 0,
            m.M21, m.M22, 0, 0,
            0, 0, 1, 0,
            m.M31, m.M32, 0, 1,
        };
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(gl);
    }

    private void PushClip(RectF clip)
    {
        clip = clip.Intersect(clips.Count > 0 ? clips.Peek() : damage);
        clips.Push(clip);
        ApplyClip(clip);
    }

    private void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        ApplyClip(clips.Count == 0 ? damage : clips.Peek());
    }

    private void ApplyClip(RectF clip)
    {
        var x0 = (int)MathF.Round(clip.X);
        var x1 = (int)MathF.Round(clip.XMax);
        var top = (int)MathF.Round(height - clip.YMax);
        var bottom = (int)MathF.Round(height - clip.Y);
        Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    public void Dispose()
    {
        textures.Dispose();
        atlas.Dispose();
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }
}
