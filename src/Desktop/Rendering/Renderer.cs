using System.Numerics;
using Lanes.Client.Platform;
using Lanes.Desktop.Platform;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using TreeColor = Lanes.Client.Platform.Color;

namespace Lanes.Desktop.Rendering;

/// <summary>
/// Draws a scene's draw list with raylib. The tree's space has y up and its origin at the lower left;
/// the window's has y down from the upper left, so every point is flipped on the way out.
/// </summary>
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

    private readonly FontSet fonts;
    private readonly SpriteFiles files;
    private readonly IImageResources images;
    private readonly ILog log;
    private readonly Dictionary<string, Texture2D?> textures = new();
    private readonly Dictionary<int, Sprite?> icons = new();
    private readonly Stack<RectF> clips = new();
    private int height;

    public Renderer(FontSet fonts, SpriteFiles files, IImageResources images, ILog log)
    {
        this.fonts = fonts;
        this.files = files;
        this.images = images;
        this.log = log;
    }

    /// <summary>Draws <paramref name="list"/> into a window <paramref name="screenHeight"/> pixels tall.</summary>
    public void Draw(IReadOnlyList<DrawCommand> list, int screenHeight)
    {
        height = screenHeight;
        clips.Clear();
        // Mirrored nodes (negative scale) turn quads around; nothing here has a back face to hide.
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var c in list)
            {
                switch (c.Kind)
                {
                    case DrawKind.Quad:
                        DrawQuad(c);
                        break;
                    case DrawKind.Text when c.Run != null:
                        DrawText(c, c.Run);
                        break;
                    case DrawKind.PushClip:
                        PushClip(c.Clip);
                        break;
                    case DrawKind.PopClip:
                        PopClip();
                        break;
                }
            }
        }
        finally
        {
            // An unbalanced list (or a failure half-way) must not leave the next frame clipped.
            if (clips.Count > 0)
            {
                clips.Clear();
                Raylib.EndScissorMode();
            }
        }
    }

    private Vector2 ToWindow(Vector2 screenYUp) => new(screenYUp.X, height - screenYUp.Y);

    private static RlColor ToRl(TreeColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255));

    private void DrawQuad(DrawCommand c)
    {
        var fill = Math.Clamp(c.FillAmount, 0, 1);
        if (fill <= 0 || c.Rect.Width == 0 || c.Rect.Height == 0) return;
        var r = c.Rect;
        var x1 = r.X + r.Width * fill;
        var tl = ToWindow(Vector2.Transform(new Vector2(r.X, r.YMax), c.World));
        var bl = ToWindow(Vector2.Transform(new Vector2(r.X, r.Y), c.World));
        var br = ToWindow(Vector2.Transform(new Vector2(x1, r.Y), c.World));
        var tr = ToWindow(Vector2.Transform(new Vector2(x1, r.YMax), c.World));
        var texture = c.Sprite != null ? TextureOf(c.Sprite.Key) : null;
        EmitQuad(texture?.Id ?? Rlgl.GetTextureIdDefault(), tl, bl, br, tr, fill, ToRl(c.Color));
    }

    private static void EmitQuad(uint textureId, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u1, RlColor color)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, 1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, 0);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private Texture2D? TextureOf(string key)
    {
        if (textures.TryGetValue(key, out var known)) return known;
        Texture2D? result = null;
        var file = files.FileOf(key);
        if (file != null && File.Exists(file))
        {
            var t = Raylib.LoadTexture(file);
            if (Raylib.IsTextureValid(t))
            {
                // Card art is drawn far below its size; mipmaps keep it from shimmering.
                Raylib.GenTextureMipmaps(ref t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                result = t;
            }
            else
            {
                log.Warning($"Image {file} could not be loaded");
            }
        }
        textures[key] = result;
        return result;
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

    private unsafe void DrawText(DrawCommand c, TextRun run)
    {
        var w = c.World;
        var worldScale = MathF.Sqrt(MathF.Abs(w.M11 * w.M22 - w.M12 * w.M21));
        if (worldScale <= 0 || c.FontSize <= 0) return;
        var px = FontSet.PixelSize(c.FontSize, worldScale);
        var s = px / c.FontSize;
        var m = TextTransform(w, c.Rect, run.X, run.Y, s, height);
        float* gl = stackalloc float[16]
        {
            m.M11, m.M12, 0, 0,
            m.M21, m.M22, 0, 0,
            0, 0, 1, 0,
            m.M31, m.M32, 0, 1,
        };
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(gl);
        try
        {
            var lineH = run.Height * s;
            var color = ToRl(run.Color);
            if (run.SpriteIndex >= 0)
            {
                DrawIcon(run, s, lineH, color);
                return;
            }
            var top = MathF.Round((lineH - px) / 2);
            fonts.Draw(run.Text, run.Bold, px, new Vector2(0, top), color);
            if (run.Strike)
            {
                var thickness = MathF.Max(1, MathF.Round(px * 0.07f));
                Raylib.DrawRectangleRec(new Rectangle(0, top + MathF.Round(px * 0.56f - thickness / 2), run.Width * s, thickness), color);
            }
        }
        finally
        {
            Rlgl.PopMatrix();
        }
    }

    private void DrawIcon(TextRun run, float s, float lineH, RlColor tint)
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
        if (sprite != null && TextureOf(sprite.Key) is { } t)
        {
            var white = new RlColor((byte)255, (byte)255, (byte)255, tint.A);
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(x, y, size, size), Vector2.Zero, 0, white);
            return;
        }
        var disc = IconColors[run.SpriteIndex % IconColors.Length];
        disc.A = tint.A;
        Raylib.DrawCircleV(new Vector2(x + size / 2, y + size / 2), size * 0.36f, disc);
    }

    private void PushClip(RectF clip)
    {
        if (clips.Count > 0) clip = clip.Intersect(clips.Peek());
        clips.Push(clip);
        ApplyClip(clip);
    }

    private void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        if (clips.Count == 0) Raylib.EndScissorMode();
        else ApplyClip(clips.Peek());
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
        foreach (var t in textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        textures.Clear();
    }
}
