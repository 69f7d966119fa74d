using System.Numerics;

namespace Lanes.Desktop.Rendering;

/// <summary>
/// What part of the window a new draw list changes against the last one drawn: the screen rectangle (y up)
/// around every command that differs, as drawn before and as drawn now. Lists that agree at both ends
/// are compared only in between; lists of the same length there pair by pair, so an animation that
/// moves a few things damages only where they were and are.
/// </summary>
public static class FrameDamage
{
    // Letters reach past their run's box (accents, descenders, a turned line's corners); filtering and
    // rounding reach a pixel or two past any quad.
    private const float TextMargin = 0.5f;
    private const float Edge = 2;

    /// <summary>The screen rectangle (y up) a command may paint, or null for one that paints nothing.</summary>
    public static RectF? Bounds(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.Quad:
                return Grow(Around(c.Rect, c.World), Edge);
            case DrawKind.Text when c.Run is { } run:
                var margin = run.Height * TextMargin;
                var box = new RectF(c.Rect.X + run.X - margin, c.Rect.YMax - run.Y - run.Height - margin, run.Width + 2 * margin, run.Height + 2 * margin);
                return Grow(Around(box, c.World), Edge);
            case DrawKind.PushClip:
                return c.Clip;
            default:
                return null;
        }
    }

    /// <summary>The damaged screen rectangle (y up) between two lists, or null when they draw the same.</summary>
    public static RectF? Between(IReadOnlyList<DrawCommand> before, IReadOnlyList<DrawCommand> after)
    {
        var n = Math.Min(before.Count, after.Count);
        var head = 0;
        while (head < n && before[head].Equals(after[head])) head++;
        var tail = 0;
        while (tail < n - head && before[before.Count - 1 - tail].Equals(after[after.Count - 1 - tail])) tail++;
        var beforeEnd = before.Count - tail;
        var afterEnd = after.Count - tail;
        if (head == beforeEnd && head == afterEnd) return null;

        RectF? damage = null;
        if (beforeEnd - head == afterEnd - head)
        {
            for (var i = head; i < beforeEnd; i++)
            {
                if (before[i].Equals(after[i])) continue;
                damage = Union(damage, Bounds(before[i]));
                damage = Union(damage, Bounds(after[i]));
            }
        }
        else
        {
            for (var i = head; i < beforeEnd; i++) damage = Union(damage, Bounds(before[i]));
            for (var i = head; i < afterEnd; i++) damage = Union(damage, Bounds(after[i]));
        }
        // A change that paints nothing (an empty clip, say) still redraws the little it might have touched.
        return damage ?? new RectF(0, 0, 0, 0);
    }

    private static RectF Around(RectF r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>The smallest rectangle around both; null stays out of it.</summary>
    public static RectF? Union(RectF? a, RectF? b)
    {
        if (a is not { } x) return b;
        if (b is not { } y) return a;
        return RectF.FromMinMax(Vector2.Min(x.Min, y.Min), Vector2.Max(x.Max, y.Max));
    }
}
