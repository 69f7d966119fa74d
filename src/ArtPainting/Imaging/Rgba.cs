/*
 * Holds a colour as four floats and blends it with others; Lighten, Darken and Tint all go through
 * Lerp with a target that has this colour's alpha, so they leave opacity alone.
 */
using System.Globalization;

namespace Lanes.ArtPainting.Imaging;

/// <summary>A colour with straight alpha, every channel 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);

    /// <summary>Reads "#rrggbb" or "#rrggbbaa".</summary>
    public static Rgba Hex(string hex)
    {
        // The # is optional, and fewer than six digits throws. "#ff800080" gives R 1, G 128 / 255
        // or about 0.5, B 0 and A about 0.5.
        var s = hex.TrimStart('#');
        var r = int.Parse(s.AsSpan(0, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var g = int.Parse(s.AsSpan(2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var b = int.Parse(s.AsSpan(4, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var a = s.Length >= 8 ? int.Parse(s.AsSpan(6, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) : 255;
        return new Rgba(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        // Clamping means a t outside 0 to 1 returns an end colour, not one beyond it.
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(
            a.R + (b.R - a.R) * t,
            a.G + (b.G - a.G) * t,
            a.B + (b.B - a.B) * t,
            a.A + (b.A - a.A) * t);
    }

    public Rgba Lighten(float t) => Lerp(this, White.WithAlpha(A), t);

    public Rgba Darken(float t) => Lerp(this, Black.WithAlpha(A), t);

    /// <summary>Moves the hue toward another colour while keeping this alpha.</summary>
    public Rgba Tint(Rgba other, float t) => Lerp(this, other.WithAlpha(A), t);
}
