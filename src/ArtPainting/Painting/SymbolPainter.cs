/*
 * Builds each faction's sigil as a vector shape by joining, cutting and intersecting simple
 * shapes, and paints it on a round badge. Symbol picks the shape by the faction's element, and any
 * element other than fire, earth or water falls through to Swirl. Offsets and widths are fractions
 * of r, so a sigil keeps its proportions at any size. Badge asks Symbol for the outline and does
 * the colouring itself.
 */
namespace Lanes.ArtPainting.Painting;

/// <summary>The faction sigils: a flame, a leaf, a drop and a swirl.</summary>
public static class SymbolPainter
{
    /// <summary>The sigil's outline centred on (x, y), about <c>r</c> from the centre to its edge.</summary>
    public static Shape Symbol(Faction f, float x, float y, float r) => f.Element switch
    {
        "fire" => Geometry.Flame(x, y + r * 0.72f, r * 1.1f, r * 1.75f, r * 0.2f)
            .Or(Geometry.Flame(x - r * 0.55f, y + r * 0.75f, r * 0.5f, r * 0.9f, -r * 0.25f))
            .Or(Geometry.Flame(x + r * 0.6f, y + r * 0.75f, r * 0.45f, r * 0.8f, r * 0.3f))
            .Minus(Geometry.Flame(x + r * 0.05f, y + r * 0.7f, r * 0.45f, r * 0.8f, r * 0.05f)),
        "earth" => Geometry.Leaf(x - r * 0.55f, y + r * 0.75f, x + r * 0.6f, y - r * 0.85f, r * 0.55f)
            .Minus(new Capsule(x - r * 0.45f, y + r * 0.6f, x + r * 0.45f, y - r * 0.65f, r * 0.06f))
            .Or(new Capsule(x - r * 0.75f, y + r * 0.95f, x - r * 0.45f, y + r * 0.6f, r * 0.08f)),
        "water" => new Circle(x, y + r * 0.28f, r * 0.62f)
            .Or(Geometry.Poly((x, y - r), (x + r * 0.52f, y), (x - r * 0.52f, y)))
            .Minus(new Circle(x - r * 0.18f, y + r * 0.32f, r * 0.36f).Outline(r * 0.1f).And(new RoundRect(x - r, y + r * 0.32f, x + r, y + r, 0))),
        _ => Swirl(x, y, r),
    };

    private static Shape Swirl(float x, float y, float r)
    {
        Shape shape = new Circle(x, y, r * 0.16f);
        for (var i = 0; i < 3; i++)
        {
            // The three arms start 120 degrees apart, each on a ring whose centre is pushed 0.35r
            // out from the middle.
            var a = i * MathF.Tau / 3;
            var cx = x + MathF.Cos(a) * r * 0.35f;
            var cy = y + MathF.Sin(a) * r * 0.35f;
            // The triangle keeps about 126 degrees (2.2 radians) of the ring, from angle a onward.
            // Its corners lie 3r out so that its far side, about 1.36r from the ring's centre,
            // stays clear of the ring at 0.55r.
            var arc = new Circle(cx, cy, r * 0.55f).Outline(r * 0.16f)
                .And(Geometry.Poly((cx, cy), (cx + MathF.Cos(a) * r * 3, cy + MathF.Sin(a) * r * 3), (cx + MathF.Cos(a + 2.2f) * r * 3, cy + MathF.Sin(a + 2.2f) * r * 3)));
            shape = shape.Or(arc);
        }
        return shape;
    }

    /// <summary>The draft screen's faction picture: the sigil on a round badge.</summary>
    public static Canvas Badge(Faction f, int size = 96)
    {
        var c = new Canvas(size, size);
        var m = size / 2f;
        var r = size * 0.46f;
        c.Fill(new Circle(m, m, r + 1), Rgba.Black, 0.35f, 3f);
        c.Fill(new Circle(m, m, r), Paint.Radial(m, m - r * 0.4f, r * 1.4f, (0, f.Main.Lighten(0.15f)), (1, f.Deep)));
        c.Fill(new Circle(m, m, r - size * 0.03f).Outline(size * 0.03f), f.Accent);
        c.Glow(m, m, r * 0.8f, f.Bright.WithAlpha(0.45f));
        var sigil = Symbol(f, m, m, r * 0.62f);
        // Painted before the sigil and slightly larger, so only a dark edge stays visible, 1.44
        // pixels wide at size 96.
        c.Fill(sigil.Offset(size * 0.015f), f.Deep, 0.8f);
        c.Fill(sigil, Paint.Vertical(m - r * 0.6f, m + r * 0.6f, f.Glow, f.Bright));
        return c;
    }
}
