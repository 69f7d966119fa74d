/*
 * Paints one card frame onto a new canvas, working from back to front, so each fill covers what
 * lies under it. Draw is the only entry point: it lays down the body, border motif, bars and rules
 * panel, cuts the art window clear, then adds sockets, pips and corner gems through private
 * helpers. Positions come from the FrameLayout in pixels, while line widths and ornaments are
 * multiplied by k, the frame's width relative to 200. The class keeps no state between calls
 * beyond a fixed table of trim colours.
 */
namespace Lanes.ArtPainting.Painting;

/// <summary>
/// Card frames: an opaque border and panels around a transparent art window, so the art drawn
/// behind shows through. Faction gives the colours and the border motif, level the trim metal.
/// </summary>
public static class FramePainter
{
    /// <summary>
    /// Indexed by level - 1, so it needs one entry for each level the clamp in Draw lets through.
    /// </summary>
    private static readonly Rgba[] TrimByLevel = [Rgba.Hex("#b9834c"), Rgba.Hex("#d5dde6"), Rgba.Hex("#f4c550")];

    public static Canvas Draw(Faction f, int level, bool spell, FrameLayout layout)
    {
        // Brings any level into 1 to 3, so 0 becomes 1 and 7 becomes 3. The table lookup below,
        // the pip count and the corner gems rely on this range.
        level = Math.Clamp(level, 1, 3);
        var trim = TrimByLevel[level - 1];
        var c = new Canvas(layout.Width, layout.Height);
        var w = (float)layout.Width;
        var h = (float)layout.Height;
        // Scale for ornaments: 1 for Small (200 wide) and 2 for Large (400 wide). Layout boxes are
        // already in frame pixels and must not be multiplied by it.
        var k = w / 200f;
        var outer = new RoundRect(0.5f, 0.5f, w - 0.5f, h - 0.5f, layout.Corner);
        var inner = new RoundRect(layout.Border, layout.Border, w - layout.Border, h - layout.Border, layout.Corner * 0.6f);

        // Body: the faction's colour, darker toward the bottom; spells are a shade more violet.
        var top = spell ? f.Main.Tint(Faction.Mortis.Accent, 0.25f) : f.Main;
        c.Fill(outer, Paint.Linear(0, 0, w * 0.3f, h, (0, top.Lighten(0.1f)), (0.55f, top.Darken(0.35f)), (1, f.Deep)));
        // The band is cut with the outer shape, so no motif spills past the card's rounded
        // corners. It is painted before the trim lines, which then run over it unbroken.
        PaintMotif(c, f, inner.Outline(layout.Border * 2.2f).And(outer), k);
        c.Fill(outer.Outline(2 * k), trim);
        c.Fill(inner.Outline(1.6f * k), trim.Darken(0.25f));
        c.Fill(inner.Offset(-1).Outline(1f), Rgba.Black, 0.35f);

        var art = layout.Art;
        // For spells, a box that starts lower down is joined with an ellipse to form an arched
        // top. On Small the art is 172 wide, so the box starts at 42 + 30.96 = 72.96, and the
        // ellipse, centred at 103.92 with a vertical radius of 61.92, peaks exactly at the art's
        // top, 42. The last And keeps the window within the layout's art box.
        Shape window = spell
            ? new RoundRect(art.X0, art.Y0 + (art.X1 - art.X0) * 0.18f, art.X1, art.Y1, 4 * k)
                .Or(new Ellipse((art.X0 + art.X1) / 2, art.Y0 + (art.X1 - art.X0) * 0.36f, (art.X1 - art.X0) / 2, (art.X1 - art.X0) * 0.36f))
                .And(new RoundRect(art.X0, art.Y0, art.X1, art.Y1, 0))
            : new RoundRect(art.X0, art.Y0, art.X1, art.Y1, 5 * k);

        // Name bar: a plate for creatures, a ribbon with cut ends for spells.
        var name = layout.Name;
        Shape nameBar = spell
            ? Geometry.Poly((name.X0, name.Y0), (name.X1, name.Y0), (name.X1 - 8 * k, (name.Y0 + name.Y1) / 2), (name.X1, name.Y1), (name.X0, name.Y1), (name.X0 + 8 * k, (name.Y0 + name.Y1) / 2))
            : new RoundRect(name.X0, name.Y0, name.X1, name.Y1, 6 * k);
        // Three layers: a larger dark shape that shows only as a rim, the gradient face, then a
        // fine line just inside the edge. The bars and panel below use the same larger-shape-first
        // trick, so swapping the fills would hide the face.
        c.Fill(nameBar.Offset(2 * k), trim.Darken(0.2f));
        c.Fill(nameBar, Paint.Vertical(name.Y0, name.Y1, f.Deep.Lighten(0.18f), f.Deep));
        c.Fill(nameBar.Offset(-1.5f * k).Outline(1f), trim, 0.5f);

        // Subtype bar and rules panel. The rules panel is light parchment so that dark text reads on it.
        var sub = layout.Subtype;
        var subBar = new RoundRect(sub.X0, sub.Y0, sub.X1, sub.Y1, 4 * k);
        c.Fill(subBar.Offset(1.5f * k), trim.Darken(0.3f));
        c.Fill(subBar, Paint.Vertical(sub.Y0, sub.Y1, f.Deep.Lighten(0.22f), f.Deep.Lighten(0.05f)));
        var rules = layout.Rules;
        // For spells the sides bow outward by 3k to 4k around the middle. The last pair ends on
        // the starting point, which closes the outline, so change both together.
        Shape rulesBox = spell
            ? Geometry.Curved((rules.X0, rules.Y0 + 6 * k),
                (((rules.X0 + rules.X1) / 2, rules.Y0 - 4 * k), (rules.X1, rules.Y0 + 6 * k)),
                ((rules.X1 + 3 * k, (rules.Y0 + rules.Y1) / 2), (rules.X1, rules.Y1 - 6 * k)),
                (((rules.X0 + rules.X1) / 2, rules.Y1 + 4 * k), (rules.X0, rules.Y1 - 6 * k)),
                ((rules.X0 - 3 * k, (rules.Y0 + rules.Y1) / 2), (rules.X0, rules.Y0 + 6 * k)))
            : new RoundRect(rules.X0, rules.Y0, rules.X1, rules.Y1, 5 * k);
        var parchment = Rgba.Hex("#efe3c6").Tint(f.Bright, 0.12f);
        c.Fill(rulesBox.Offset(1.5f * k), trim.Darken(0.3f));
        c.Fill(rulesBox, Paint.Radial((rules.X0 + rules.X1) / 2, (rules.Y0 + rules.Y1) / 2, (rules.X1 - rules.X0) * 0.7f, (0, parchment), (1, parchment.Darken(0.18f))));
        // Goes over the parchment in a slightly darker shade of it, and PaintWatermark lowers the
        // opacity as well, so text on top stays readable.
        PaintWatermark(c, f, (rules.X0 + rules.X1) / 2, (rules.Y0 + rules.Y1) / 2, (rules.Y1 - rules.Y0) * 0.38f, parchment.Darken(0.1f));

        // The art window: a bevel of trim, then cut clear.
        c.Fill(window.Offset(2.5f * k), trim);
        c.Fill(window.Offset(1f * k), Rgba.Black, 0.6f);
        // Has to follow the body, motif and bevel fills, since it clears whatever they left inside
        // the window. Anything painted there later would cover the art.
        c.Erase(window);

        if (!spell)
        {
            foreach (var (x, y, r) in new[] { layout.Attack, layout.Health })
            {
                // The layout's radius is that of the face; the rim adds 3k. On Small, 20 grows to
                // 23, so the attack socket at x = 30 reaches 7, just where the border ends.
                c.Fill(new Circle(x, y, r + 3 * k), trim.Darken(0.2f));
                c.Fill(new Circle(x, y, r), Paint.Radial(x, y - r * 0.3f, r * 1.2f, (0, f.Deep.Lighten(0.25f)), (1, f.Deep)));
                c.Fill(new Circle(x, y, r + 1.5f * k).Outline(1.2f * k), trim);
            }
        }
        else
        {
            // Spells carry a faction gem where creatures have their stats.
            var gy = (layout.Attack.Y + layout.PipsY) / 2 - 2 * k;
            c.Glow(w / 2, gy, 18 * k, f.Glow.WithAlpha(0.5f));
        }

        // The pattern matches only when Rarity has a value, so Small skips this block. Only the
        // empty socket is painted here; IconPainter draws the gems on canvases of their own.
        if (layout.Rarity is var (rx, ry, rr))
        {
            c.Fill(new Circle(rx, ry, rr + 2 * k), trim.Darken(0.25f));
            c.Fill(new Circle(rx, ry, rr), f.Deep.Darken(0.3f));
        }

        PaintPips(c, level, trim, f, w / 2, layout.PipsY, k);
        if (level >= 2)
        {
            PaintCorners(c, level, trim, f, w, h, layout.Border, k);
        }
        return c;
    }

    /// <summary>
    /// Repeats a faint ornament along the edges, chosen by the faction's Element text, and clips
    /// each piece to the band. Spacing grows with k, so both frame sizes carry the same number: the
    /// fire row has 11 flames at a width of 200 or 400.
    /// </summary>
    private static void PaintMotif(Canvas c, Faction f, Shape band, float k)
    {
        var colour = f.Bright.WithAlpha(0.22f);
        var w = c.Width;
        var h = c.Height;
        var step = 18 * k;
        switch (f.Element)
        {
            case "fire":
                for (var y = step; y < h; y += step)
                {
                    foreach (var x in new[] { 4 * k, w - 4 * k })
                    {
                        c.Fill(Geometry.Flame(x, y, 7 * k, 14 * k, 2 * k).And(band), colour);
                    }
                }
                for (var x = step; x < w; x += step)
                {
                    c.Fill(Geometry.Flame(x, h - 1, 7 * k, 12 * k, 2 * k).And(band), colour);
                }
                break;
            case "earth":
                for (var y = step / 2; y < h; y += step)
                {
                    // The second value mirrors the leaf, so that on both sides it leans inward and
                    // upward.
                    foreach (var (x, dir) in new[] { (3 * k, 1), (w - 3 * k, -1) })
                    {
                        c.Fill(Geometry.Leaf(x, y, x + dir * 6 * k, y - 10 * k, 3 * k).And(band), colour);
                    }
                }
                for (var x = step / 2; x < w; x += step)
                {
                    c.Fill(Geometry.Leaf(x, h - 3 * k, x + 8 * k, h - 8 * k, 2.5f * k).And(band), colour);
                    c.Fill(Geometry.Leaf(x, 3 * k, x + 8 * k, 8 * k, 2.5f * k).And(band), colour);
                }
                break;
            case "water":
                for (var y = step / 2; y < h; y += step)
                {
                    foreach (var x in new[] { 4 * k, w - 4 * k })
                    {
                        c.Fill(new Circle(x, y, 5 * k).Outline(1.4f * k).And(band), colour);
                    }
                }
                for (var x = 0f; x < w; x += step)
                {
                    // Centres lie 2k outside the canvas, leaving only arcs in view, like a row of
                    // waves. The radius of 9k is half the step, so neighbouring rings meet.
                    c.Fill(new Circle(x, h + 2 * k, 9 * k).Outline(1.4f * k).And(band), colour);
                    c.Fill(new Circle(x, -2 * k, 9 * k).Outline(1.4f * k).And(band), colour);
                }
                break;
            // Serves "air" and any element without a case: full-width slanting lines, which the
            // band cuts down to short strokes at the edges.
            default:
                for (var y = step / 2; y < h; y += step * 0.7f)
                {
                    c.Fill(new Capsule(0, y, w, y - 10 * k, 0.9f * k).And(band), colour);
                }
                break;
        }
    }

    private static void PaintWatermark(Canvas c, Faction f, float x, float y, float r, Rgba colour)
    {
        c.Fill(SymbolPainter.Symbol(f, x, y, r), colour, 0.35f);
    }

    private static void PaintPips(Canvas c, int level, Rgba trim, Faction f, float cx, float y, float k)
    {
        var gap = 12 * k;
        // Centres the row on cx. With k = 1 and cx = 100, level 3 puts gems at 88, 100 and 112,
        // and level 1 puts its single gem at 100.
        var x0 = cx - gap * (level - 1) / 2;
        for (var i = 0; i < level; i++)
        {
            var gem = Geometry.Regular(x0 + i * gap, y, 4.5f * k, 4);
            c.Fill(gem.Offset(1.2f * k), trim.Darken(0.3f));
            c.Fill(gem, Paint.Vertical(y - 5 * k, y + 5 * k, f.Glow, f.Bright));
        }
    }

    private static void PaintCorners(Canvas c, int level, Rgba trim, Faction f, float w, float h, float border, float k)
    {
        // Inside the rounded corner, so the gems never stick out of the card's outline.
        var inset = border * 0.5f + 5 * k;
        foreach (var (x, y) in new[] { (inset, inset), (w - inset, inset), (inset, h - inset), (w - inset, h - inset) })
        {
            var size = (level == 3 ? 7f : 5f) * k;
            var gem = Geometry.Regular(x, y, size, 4);
            c.Fill(gem.Offset(1.5f * k), trim);
            c.Fill(gem, Paint.Vertical(y - size, y + size, f.Glow, f.Main));
            if (level == 3)
            {
                // Signs that point from this corner toward the middle of the card, so one pair of
                // strokes serves all four corners. With k = 1 the gem size is 7 and each stroke
                // runs from 11.2 to 31.5 pixels away from the gem's centre.
                var dx = x < w / 2 ? 1 : -1;
                var dy = y < h / 2 ? 1 : -1;
                c.Fill(new Capsule(x + dx * size * 1.6f, y, x + dx * size * 4.5f, y, 1.1f * k, 0.3f * k), trim);
                c.Fill(new Capsule(x, y + dy * size * 1.6f, x, y + dy * size * 4.5f, 1.1f * k, 0.3f * k), trim);
            }
        }
    }
}
