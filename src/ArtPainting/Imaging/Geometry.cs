namespace Lanes.ArtPainting.Imaging;

/// <summary>Point lists for the polygons the painters use.</summary>
public static class Geometry
{
    public static Polygon Regular(float cx, float cy, float r, int sides, float rotation = 0)
    {
        var points = new List<(float, float)>(sides);
        for (var i = 0; i < sides; i++)
        {
            var a = rotation + i * MathF.Tau / sides - MathF.PI / 2;
            points.Add((cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return new Polygon(points);
    }

    public static Polygon Star(float cx, float cy, float outer, float inner, int points, float rotation = 0)
    {
        var list = new List<(float, float)>(points * 2);
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = rotation + i * MathF.PI / points - MathF.PI / 2;
            list.Add((cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return new Polygon(list);
    }

    public static Polygon Poly(params (float X, float Y)[] points) => new(points);

    /// <summary>A closed outline through quadratic curves: each (control, end) pair continues from the last end.</summary>
    public static Polygon Curved((float X, float Y) start, params ((float X, float Y) Control, (float X, float Y) End)[] segments)
    {
        var list = new List<(float, float)> { start };
        var from = start;
        foreach (var (control, end) in segments)
        {
            for (var i = 1; i <= 12; i++)
            {
                var t = i / 12f;
                var u = 1 - t;
                list.Add((
                    u * u * from.X + 2 * u * t * control.X + t * t * end.X,
                    u * u * from.Y + 2 * u * t * control.Y + t * t * end.Y));
            }
            from = end;
        }
        return new Polygon(list);
    }

    /// <summary>A pointed leaf or blade from <c>a</c> to <c>b</c>, <c>width</c> at its widest.</summary>
    public static Polygon Leaf(float ax, float ay, float bx, float by, float width)
    {
        var mx = (ax + bx) / 2;
        var my = (ay + by) / 2;
        var dx = bx - ax;
        var dy = by - ay;
        var len = MathF.Max(1e-3f, MathF.Sqrt(dx * dx + dy * dy));
        var nx = -dy / len * width;
        var ny = dx / len * width;
        return Curved((ax, ay), ((mx + nx, my + ny), (bx, by)), ((mx - nx, my - ny), (ax, ay)));
    }

    /// <summary>A flame tongue standing on (cx, baseY), leaning by <c>lean</c> at its tip.</summary>
    public static Polygon Flame(float cx, float baseY, float width, float height, float lean)
    {
        var tip = (cx + lean, baseY - height);
        return Curved(
            (cx - width / 2, baseY - height * 0.2f),
            ((cx - width * 0.55f, baseY + height * 0.12f), (cx, baseY + height * 0.05f)),
            ((cx + width * 0.55f, baseY + height * 0.12f), (cx + width / 2, baseY - height * 0.2f)),
            ((cx + width * 0.45f + lean * 0.2f, baseY - height * 0.6f), tip),
            ((cx - width * 0.1f + lean * 0.5f, baseY - height * 0.55f), (cx - width / 2, baseY - height * 0.2f)));
    }

    /// <summary>A ridge line across the picture from a noise field, filled down to <c>bottom</c>.</summary>
    public static Shape Ridge(Noise noise, float width, float baseY, float amplitude, float frequency, float bottom, float phase = 0)
    {
        var steps = Math.Max(8, (int)(width / 4));
        var heights = new float[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var x = -4 + (width + 8) * i / steps;
            heights[i] = baseY - amplitude * noise.Fractal(x * frequency + phase, phase * 0.37f, 4);
        }
        return new HeightField(-4, width + 4, heights, bottom);
    }
}

/// <summary>
/// The ground under a line of heights, from x0 to x1. Its distance is the vertical one corrected for
/// the slope, exact enough for edge blending and constant time per pixel, however wide the line.
/// </summary>
public sealed class HeightField(float x0, float x1, float[] heights, float bottom) : Shape
{
    public override Box Bounds => new(x0, heights.Min(), x1, bottom);

    public override float Distance(float x, float y)
    {
        var step = (x1 - x0) / (heights.Length - 1);
        var f = Math.Clamp((x - x0) / step, 0, heights.Length - 1.001f);
        var i = (int)f;
        var t = f - i;
        var top = heights[i] + (heights[i + 1] - heights[i]) * t;
        var slope = (heights[i + 1] - heights[i]) / step;
        var d = (top - y) / MathF.Sqrt(1 + slope * slope);
        // Below the bottom edge and beyond the ends count as outside too.
        return Math.Max(Math.Max(d, y - bottom), Math.Max(x0 - x, x - x1));
    }
}
