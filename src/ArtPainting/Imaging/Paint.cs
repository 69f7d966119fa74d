/*
 * Maps a point to a colour for the painting code, behind one abstract At method. The factories
 * hide the concrete classes, and a plain Rgba converts implicitly, so a fill can take either. The
 * linear and radial gradients only turn the point into a position t and leave the colour to
 * Sample, which expects at least one stop and ascending positions.
 */
namespace Lanes.ArtPainting.Imaging;

/// <summary>What a fill puts at each point: one colour, a gradient or a procedural texture.</summary>
public abstract class Paint
{
    public abstract Rgba At(float x, float y);

    public static implicit operator Paint(Rgba colour) => new SolidPaint(colour);

    public static Paint Linear(float x0, float y0, float x1, float y1, params (float At, Rgba Colour)[] stops) =>
        new LinearPaint(x0, y0, x1, y1, stops);

    public static Paint Vertical(float y0, float y1, Rgba top, Rgba bottom) =>
        new LinearPaint(0, y0, 0, y1, [(0, top), (1, bottom)]);

    public static Paint Radial(float cx, float cy, float r, params (float At, Rgba Colour)[] stops) =>
        new RadialPaint(cx, cy, r, stops);

    public static Paint Of(Func<float, float, Rgba> function) => new FunctionPaint(function);

    internal static Rgba Sample((float At, Rgba Colour)[] stops, float t)
    {
        if (t <= stops[0].At)
        {
            return stops[0].Colour;
        }
        // Stops at 0, 0.4 and 1 with t = 0.7 pick the last pair and f = 0.3 / 0.6 = 0.5. A t
        // beyond either end holds that end's colour.
        for (var i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].At)
            {
                var span = stops[i].At - stops[i - 1].At;
                var f = span > 0 ? (t - stops[i - 1].At) / span : 1f;
                return Rgba.Lerp(stops[i - 1].Colour, stops[i].Colour, f);
            }
        }
        return stops[^1].Colour;
    }

    private sealed class SolidPaint(Rgba colour) : Paint
    {
        public override Rgba At(float x, float y) => colour;
    }

    private sealed class LinearPaint(float x0, float y0, float x1, float y1, (float At, Rgba Colour)[] stops) : Paint
    {
        private readonly float dx = x1 - x0;
        private readonly float dy = y1 - y0;
        /// <summary>
        /// The floor keeps coinciding endpoints from dividing by zero; dx and dy are then 0, so t
        /// is 0 everywhere.
        /// </summary>
        private readonly float lengthSquared = Math.Max(1e-6f, (x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));

        public override Rgba At(float x, float y) => Sample(stops, ((x - x0) * dx + (y - y0) * dy) / lengthSquared);
    }

    private sealed class RadialPaint(float cx, float cy, float r, (float At, Rgba Colour)[] stops) : Paint
    {
        public override Rgba At(float x, float y) =>
            Sample(stops, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r);
    }

    private sealed class FunctionPaint(Func<float, float, Rgba> function) : Paint
    {
        public override Rgba At(float x, float y) => function(x, y);
    }
}
