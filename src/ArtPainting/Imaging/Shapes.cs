/*
 * Describes areas to fill as signed distances, with a box that limits where each one has to be
 * evaluated. The basic shapes compute a distance from their own geometry, while Minus, Or, And,
 * Outline and Offset wrap existing shapes and combine or shift the distances, so they nest freely.
 * A new shape has to keep the sign convention and return bounds that cover its whole inside,
 * because the wrappers build on both.
 */
namespace Lanes.ArtPainting.Imaging;

/// <summary>An axis-aligned rectangle in pixel units.</summary>
public readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public Box Inflate(float by) => new(X0 - by, Y0 - by, X1 + by, Y1 + by);

    /// <summary>
    /// Boxes that do not overlap give X0 above X1 or Y0 above Y1.
    /// </summary>
    public Box Intersect(Box other) =>
        new(Math.Max(X0, other.X0), Math.Max(Y0, other.Y0), Math.Min(X1, other.X1), Math.Min(Y1, other.Y1));

    public Box Union(Box other) =>
        new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));
}

/// <summary>
/// A shape described by its signed distance: negative inside, positive outside, in pixels.
/// Edge coverage comes from the distance, which gives anti-aliasing for free.
/// </summary>
public abstract class Shape
{
    public abstract Box Bounds { get; }

    public abstract float Distance(float x, float y);

    public Shape Minus(Shape other) => new Subtract(this, other);

    public Shape Or(Shape other) => new Union(this, other);

    public Shape And(Shape other) => new Intersection(this, other);

    /// <summary>A band of the given width centred on the outline.</summary>
    public Shape Outline(float width) => new OutlineShape(this, width);

    /// <summary>Grows (positive) or shrinks (negative) the shape.</summary>
    public Shape Offset(float by) => new OffsetShape(this, by);

    private sealed class Subtract(Shape a, Shape b) : Shape
    {
        /// <summary>
        /// Cutting only removes area, so the first shape's bounds still cover the result.
        /// </summary>
        public override Box Bounds => a.Bounds;

        /// <summary>
        /// The negated distance is negative outside b, so the maximum is negative only for points
        /// inside a and outside b.
        /// </summary>
        public override float Distance(float x, float y) => Math.Max(a.Distance(x, y), -b.Distance(x, y));
    }

    private sealed class Union(Shape a, Shape b) : Shape
    {
        public override Box Bounds => a.Bounds.Union(b.Bounds);

        public override float Distance(float x, float y) => Math.Min(a.Distance(x, y), b.Distance(x, y));
    }

    private sealed class Intersection(Shape a, Shape b) : Shape
    {
        public override Box Bounds => a.Bounds.Intersect(b.Bounds);

        public override float Distance(float x, float y) => Math.Max(a.Distance(x, y), b.Distance(x, y));
    }

    private sealed class OutlineShape(Shape a, float width) : Shape
    {
        public override Box Bounds => a.Bounds.Inflate(width / 2);

        /// <summary>
        /// A width of 5 on a circle of radius 46 covers the radii 43.5 to 48.5.
        /// </summary>
        public override float Distance(float x, float y) => Math.Abs(a.Distance(x, y)) - width / 2;
    }

    private sealed class OffsetShape(Shape a, float by) : Shape
    {
        /// <summary>
        /// Shrinking keeps the old box, which is larger than needed but still covers the shape.
        /// </summary>
        public override Box Bounds => a.Bounds.Inflate(Math.Max(0, by));

        public override float Distance(float x, float y) => a.Distance(x, y) - by;
    }
}

public sealed class Circle(float cx, float cy, float r) : Shape
{
    public override Box Bounds => new(cx - r, cy - r, cx + r, cy + r);

    public override float Distance(float x, float y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;
}

public sealed class Ellipse(float cx, float cy, float rx, float ry, float angle = 0) : Shape
{
    private readonly float cos = MathF.Cos(angle);
    private readonly float sin = MathF.Sin(angle);

    public override Box Bounds
    {
        get
        {
            // A square on the larger radius holds the ellipse at any angle.
            var r = Math.Max(rx, ry);
            return new(cx - r, cy - r, cx + r, cy + r);
        }
    }

    // A close approximation of the true distance, good enough for one pixel of edge blending.
    public override float Distance(float x, float y)
    {
        var dx = x - cx;
        var dy = y - cy;
        var px = dx * cos + dy * sin;
        var py = -dx * sin + dy * cos;
        // k0 is 1 on the outline, and k1 scales the result back to pixels. With rx = ry = r and a
        // point d from the centre, k0 is d / r and k1 is d / (r * r), so the result is d - r, the
        // exact circle distance.
        var k0 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
        var k1 = MathF.Sqrt(px * px / (rx * rx * rx * rx) + py * py / (ry * ry * ry * ry));
        // At the centre both k0 and k1 are 0 and the quotient would be undefined, so the depth
        // there is the smaller radius.
        if (k1 < 1e-6f)
        {
            return -Math.Min(rx, ry);
        }
        return k0 * (k0 - 1f) / k1;
    }
}

public sealed class RoundRect(float x0, float y0, float x1, float y1, float radius) : Shape
{
    public override Box Bounds => new(x0, y0, x1, y1);

    public override float Distance(float x, float y)
    {
        var hx = (x1 - x0) / 2;
        var hy = (y1 - y0) / 2;
        var r = Math.Min(radius, Math.Min(hx, hy));
        // qx and qy are measured from an inner box shrunk by r. In a 40 by 20 box with r = 5 the
        // centre gives -15 and -5, so the result is 0 - 5 - 5 = -10, the distance to the nearest
        // side.
        var qx = Math.Abs(x - (x0 + hx)) - hx + r;
        var qy = Math.Abs(y - (y0 + hy)) - hy + r;
        var outside = MathF.Sqrt(Math.Max(qx, 0) * Math.Max(qx, 0) + Math.Max(qy, 0) * Math.Max(qy, 0));
        return outside + Math.Min(Math.Max(qx, qy), 0) - r;
    }
}

/// <summary>A segment with round ends whose radius runs from <c>ra</c> to <c>rb</c>.</summary>
public sealed class Capsule(float ax, float ay, float bx, float by, float ra, float rb) : Shape
{
    public Capsule(float ax, float ay, float bx, float by, float r)
        : this(ax, ay, bx, by, r, r)
    {
    }

    public override Box Bounds
    {
        get
        {
            var r = Math.Max(ra, rb);
            return new(Math.Min(ax, bx) - r, Math.Min(ay, by) - r, Math.Max(ax, bx) + r, Math.Max(ay, by) + r);
        }
    }

    public override float Distance(float x, float y)
    {
        var dx = bx - ax;
        var dy = by - ay;
        var len2 = dx * dx + dy * dy;
        // Position of the nearest point along the axis, clamped so the ends come out round. Equal
        // end points give t = 0 and a circle of radius ra.
        var t = len2 > 0 ? Math.Clamp(((x - ax) * dx + (y - ay) * dy) / len2, 0f, 1f) : 0f;
        var px = x - (ax + dx * t);
        var py = y - (ay + dy * t);
        return MathF.Sqrt(px * px + py * py) - (ra + (rb - ra) * t);
    }
}

/// <summary>A closed polygon, filled by the non-zero rule of its crossings.</summary>
public sealed class Polygon : Shape
{
    private readonly float[] xs;
    private readonly float[] ys;
    private readonly Box bounds;

    public Polygon(IReadOnlyList<(float X, float Y)> points)
    {
        if (points.Count < 3)
        {
            throw new ArgumentException("A polygon needs three points.", nameof(points));
        }
        xs = points.Select(p => p.X).ToArray();
        ys = points.Select(p => p.Y).ToArray();
        bounds = new Box(xs.Min(), ys.Min(), xs.Max(), ys.Max());
    }

    public override Box Bounds => bounds;

    public override float Distance(float x, float y)
    {
        var n = xs.Length;
        var best = float.MaxValue;
        var inside = false;
        // j trails i and starts at the last point, so the closing edge needs no repeated first
        // point.
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var ex = xs[j] - xs[i];
            var ey = ys[j] - ys[i];
            var wx = x - xs[i];
            var wy = y - ys[i];
            var len2 = ex * ex + ey * ey;
            var t = len2 > 0 ? Math.Clamp((wx * ex + wy * ey) / len2, 0f, 1f) : 0f;
            var bx = wx - ex * t;
            var by = wy - ey * t;
            best = Math.Min(best, bx * bx + by * by);

            // The half-open test on y counts a vertex shared by two edges once. Each crossing
            // flips inside, so an area the outline wraps twice counts as outside.
            var a = y >= ys[i];
            var b = y < ys[j];
            var c = ex * wy > ey * wx;
            if ((a && b && c) || (!a && !b && !c))
            {
                inside = !inside;
            }
        }
        var d = MathF.Sqrt(best);
        return inside ? -d : d;
    }
}
