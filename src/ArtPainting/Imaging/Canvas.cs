/*
 * Holds the picture as floats while shapes and other canvases are layered onto it, and converts to
 * 8-bit only on export. Fill turns a shape's distance into coverage and passes each covered pixel
 * to Blend; Glow and Vignette are Fill with a radial paint. Draw, Erase, Resized, Cropped and
 * FlipHorizontal work on the buffer directly and depend on its colours being premultiplied, while
 * Rgba colours from paints are straight. ToRgba8 undoes the premultiplication, and ToPng encodes
 * its result. Painting changes this canvas in place; resizing, cropping and flipping return new
 * ones.
 */
namespace Lanes.ArtPainting.Imaging;

/// <summary>A floating-point RGBA pixel buffer (premultiplied alpha) that shapes are painted into.</summary>
public sealed class Canvas
{
    /// <summary>
    /// Four floats per pixel in the order R, G, B, A, row by row, so pixel (x, y) starts at (y *
    /// Width + x) * 4. Colours are already multiplied by alpha; code that writes here has to keep
    /// that.
    /// </summary>
    private readonly float[] pixels;

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A canvas needs at least one pixel.");
        }
        Width = width;
        Height = height;
        // A new array is all zeros, which is fully transparent, so a fresh canvas needs no
        // clearing.
        pixels = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public Box Frame => new(0, 0, Width, Height);

    /// <summary>
    /// Starts at -1, beyond the canvas edge, so that the soft edge does not thin the border: at
    /// feather 1 the first column's centre, 0.5, lies 1.5 inside and gets full coverage.
    /// </summary>
    public Shape Whole => new RoundRect(-1, -1, Width + 1, Height + 1, 0);

    /// <summary>Paints the shape with source-over blending.</summary>
    /// <param name="feather">Width of the soft edge in pixels; 1 is a crisp anti-aliased edge.</param>
    public void Fill(Shape shape, Paint paint, float opacity = 1f, float feather = 1f)
    {
        // Keeps the division by feather defined; a feather of 0 acts as a practically hard edge.
        feather = Math.Max(feather, 1e-3f);
        // Only pixels near the shape are visited. The margin has to include the soft edge, which
        // reaches half a feather beyond the outline.
        var box = shape.Bounds.Inflate(feather + 1).Intersect(Frame);
        var x0 = Math.Max(0, (int)MathF.Floor(box.X0));
        var y0 = Math.Max(0, (int)MathF.Floor(box.Y0));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(box.X1));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(box.Y1));
        for (var y = y0; y < y1; y++)
        {
            // Shapes and paints are evaluated at pixel centres, hence the half.
            var py = y + 0.5f;
            for (var x = x0; x < x1; x++)
            {
                var px = x + 0.5f;
                var d = shape.Distance(px, py);
                // Distance is negative inside and positive outside. On the outline coverage is
                // 0.5; with feather 4 it is 0.25 one pixel outside and 0 from two pixels on.
                var coverage = Math.Clamp(0.5f - d / feather, 0f, 1f);
                if (coverage <= 0)
                {
                    continue;
                }
                Blend(x, y, paint.At(px, py), coverage * opacity);
            }
        }
    }

    /// <summary>A soft round light: a radial fade from the colour to nothing.</summary>
    public void Glow(float cx, float cy, float radius, Rgba colour, float strength = 1f)
    {
        // The paint has faded to nothing where the circle ends, so no rim shows. A colour with
        // alpha 0.8 is down to 0.36 at 40 % of the radius, before strength is applied.
        Fill(new Circle(cx, cy, radius), Paint.Radial(cx, cy, radius, (0, colour), (0.4f, colour.WithAlpha(colour.A * 0.45f)), (1, colour.WithAlpha(0))), strength);
    }

    /// <summary>Darkens the edges so the eye goes to the middle.</summary>
    public void Vignette(float strength, Rgba colour)
    {
        var cx = Width / 2f;
        var cy = Height / 2f;
        // Half the diagonal, so the full strength falls on the corners. On a 300 by 400 canvas
        // this is 250, and the middle stays untouched out to 112.5 pixels.
        var r = MathF.Sqrt(cx * cx + cy * cy);
        Fill(Whole, Paint.Radial(cx, cy, r, (0.45f, colour.WithAlpha(0)), (1f, colour.WithAlpha(strength))));
    }

    /// <summary>Paints another canvas onto this one with its top-left corner at (left, top).</summary>
    public void Draw(Canvas source, int left, int top, float opacity = 1f)
    {
        for (var y = 0; y < source.Height; y++)
        {
            var ty = top + y;
            if (ty < 0 || ty >= Height)
            {
                continue;
            }
            for (var x = 0; x < source.Width; x++)
            {
                var tx = left + x;
                if (tx < 0 || tx >= Width)
                {
                    continue;
                }
                var s = (y * source.Width + x) * 4;
                // The source's colours already contain its alpha, so below they are scaled by
                // opacity alone; multiplying them by this value would apply alpha twice. Source
                // alpha 0.5 at opacity 0.5 gives 0.25, leaving 0.75 of what lies beneath.
                var a = source.pixels[s + 3] * opacity;
                if (a <= 0)
                {
                    continue;
                }
                var d = (ty * Width + tx) * 4;
                var keep = 1 - a;
                pixels[d] = source.pixels[s] * opacity + pixels[d] * keep;
                pixels[d + 1] = source.pixels[s + 1] * opacity + pixels[d + 1] * keep;
                pixels[d + 2] = source.pixels[s + 2] * opacity + pixels[d + 2] * keep;
                pixels[d + 3] = a + pixels[d + 3] * keep;
            }
        }
    }

    /// <summary>Clears the pixels inside the shape (used to cut windows into frames).</summary>
    public void Erase(Shape shape)
    {
        var box = shape.Bounds.Inflate(2).Intersect(Frame);
        for (var y = Math.Max(0, (int)box.Y0); y < Math.Min(Height, (int)MathF.Ceiling(box.Y1)); y++)
        {
            for (var x = Math.Max(0, (int)box.X0); x < Math.Min(Width, (int)MathF.Ceiling(box.X1)); x++)
            {
                var coverage = Math.Clamp(0.5f - shape.Distance(x + 0.5f, y + 0.5f), 0f, 1f);
                if (coverage <= 0)
                {
                    continue;
                }
                var i = (y * Width + x) * 4;
                var keep = 1 - coverage;
                // All four channels shrink by the same factor, which keeps the colour
                // premultiplied: coverage 0.25 leaves 75 % of each, so the pixel gets more
                // transparent without changing hue.
                pixels[i] *= keep;
                pixels[i + 1] *= keep;
                pixels[i + 2] *= keep;
                pixels[i + 3] *= keep;
            }
        }
    }

    /// <summary>A resized copy: bilinear samples, several per target pixel when shrinking.</summary>
    public Canvas Resized(int width, int height)
    {
        var result = new Canvas(width, height);
        var sx = (float)Width / width;
        var sy = (float)Height / height;
        // Samples per axis, from the stronger of the two reductions, so that no source pixels are
        // skipped: 400 to 150 is a ratio of 2.67, giving 3 per axis and 9 per pixel. Enlarging
        // uses one.
        var taps = Math.Max(1, (int)MathF.Ceiling(Math.Max(sx, sy)));
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var j = 0; j < taps; j++)
                {
                    for (var i = 0; i < taps; i++)
                    {
                        // Spreads the samples evenly over the target pixel, then subtracts a half
                        // to get from pixel-centre positions to buffer indices. Halving a picture,
                        // target column 0 samples at exactly 0 and 1.
                        var u = (x + (i + 0.5f) / taps) * sx - 0.5f;
                        var v = (y + (j + 0.5f) / taps) * sy - 0.5f;
                        Sample(u, v, ref r, ref g, ref b, ref a);
                    }
                }
                // Averaging premultiplied values weights each colour by its alpha, so transparent
                // pixels do not tint the result.
                var n = taps * taps;
                var o = (y * width + x) * 4;
                result.pixels[o] = r / n;
                result.pixels[o + 1] = g / n;
                result.pixels[o + 2] = b / n;
                result.pixels[o + 3] = a / n;
            }
        }
        return result;
    }

    /// <summary>The middle part of the canvas.</summary>
    public Canvas Cropped(int left, int top, int width, int height)
    {
        var result = new Canvas(width, height);
        // Negative offsets move the wanted corner to (0, 0), and Draw clips the rest. Parts of the
        // requested area outside this canvas stay transparent.
        result.Draw(this, -left, -top);
        return result;
    }

    /// <summary>
    /// Adds one bilinear sample to the running sums; the caller divides by the number of samples.
    /// </summary>
    private void Sample(float u, float v, ref float r, ref float g, ref float b, ref float a)
    {
        // Positions beyond the border take the border pixel. In the last column the right
        // neighbour is the column itself, so the read stays inside the row.
        u = Math.Clamp(u, 0, Width - 1);
        v = Math.Clamp(v, 0, Height - 1);
        var x0 = (int)u;
        var y0 = (int)v;
        var x1 = Math.Min(x0 + 1, Width - 1);
        var y1 = Math.Min(y0 + 1, Height - 1);
        var fx = u - x0;
        var fy = v - y0;
        for (var k = 0; k < 4; k++)
        {
            var top = pixels[(y0 * Width + x0) * 4 + k] * (1 - fx) + pixels[(y0 * Width + x1) * 4 + k] * fx;
            var bottom = pixels[(y1 * Width + x0) * 4 + k] * (1 - fx) + pixels[(y1 * Width + x1) * 4 + k] * fx;
            var value = top * (1 - fy) + bottom * fy;
            switch (k)
            {
                case 0: r += value; break;
                case 1: g += value; break;
                case 2: b += value; break;
                default: a += value; break;
            }
        }
    }

    /// <summary>A mirror image, left to right.</summary>
    public Canvas FlipHorizontal()
    {
        var flipped = new Canvas(Width, Height);
        for (var y = 0; y < Height; y++)
        {
            Array.Copy(pixels, y * Width * 4, flipped.pixels, y * Width * 4, Width * 4);
            // Each row is copied first and then its pixels are swapped in pairs up to the middle.
            // With width 5, columns 0 and 4 and columns 1 and 3 trade places; column 2 is already
            // right from the copy.
            for (var x = 0; x < Width / 2; x++)
            {
                var a = (y * Width + x) * 4;
                var b = (y * Width + Width - 1 - x) * 4;
                for (var k = 0; k < 4; k++)
                {
                    (flipped.pixels[a + k], flipped.pixels[b + k]) = (flipped.pixels[b + k], flipped.pixels[a + k]);
                }
            }
        }
        return flipped;
    }

    /// <summary>Straight-alpha 8-bit RGBA, rows top to bottom.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < Width * Height; i++)
        {
            var a = Math.Clamp(pixels[i * 4 + 3], 0f, 1f);
            var ab = (byte)MathF.Round(a * 255);
            bytes[i * 4 + 3] = ab;
            // Alpha that rounds to zero leaves the colour bytes at zero and also avoids dividing
            // by zero below.
            if (ab == 0)
            {
                continue;
            }
            for (var c = 0; c < 3; c++)
            {
                // Dividing by alpha restores the straight colour: a stored 0.25 at alpha 0.5 is
                // 0.5, written as 128. The clamp keeps the result within a byte.
                bytes[i * 4 + c] = (byte)MathF.Round(Math.Clamp(pixels[i * 4 + c] / a, 0f, 1f) * 255);
            }
        }
        return bytes;
    }

    public byte[] ToPng() => PngEncoder.Encode(Width, Height, ToRgba8());

    /// <summary>
    /// Source-over for one pixel with a straight colour, which is premultiplied here. Red 1 with
    /// alpha 0.5 and coverage 0.5 has weight 0.25; over a stored red of 0.4 that gives 0.25 + 0.4 *
    /// 0.75 = 0.55.
    /// </summary>
    private void Blend(int x, int y, Rgba c, float coverage)
    {
        var a = c.A * coverage;
        if (a <= 0)
        {
            return;
        }
        var i = (y * Width + x) * 4;
        var keep = 1 - a;
        pixels[i] = c.R * a + pixels[i] * keep;
        pixels[i + 1] = c.G * a + pixels[i + 1] * keep;
        pixels[i + 2] = c.B * a + pixels[i + 2] * keep;
        pixels[i + 3] = a + pixels[i + 3] * keep;
    }
}
