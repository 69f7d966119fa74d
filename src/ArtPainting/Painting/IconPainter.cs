/*
 * Draws small standalone pictures from shapes and gradients, each public method filling a new
 * canvas and returning it. Rarity and Keyword derive their measures from the requested size, while
 * the currencies and the pack are laid out on a fixed grid, 96 or 160 units wide, and scaled by k.
 * Keyword combines two separate lookups by name, one for colours and one for the glyph, and both
 * fall back to values seeded from the name's text. Fills run from back to front, so their order is
 * part of the picture. Nothing is kept between calls.
 */
namespace Lanes.ArtPainting.Painting;

/// <summary>Rarity gems, keyword badges, currencies and packs.</summary>
public static class IconPainter
{
    public static readonly IReadOnlyList<string> Rarities = ["Common", "Uncommon", "Rare", "Legendary", "Token"];

    /// <summary>Keywords with a picture of their own; any other keyword gets a badge drawn from its name.</summary>
    public static readonly IReadOnlyList<string> KnownKeywords =
        ["Armor", "Swift", "Guard", "Drain", "Ranged", "Regenerate", "Aggressive", "Discover", "Token", "Ability"];

    public static Canvas Rarity(string rarity, int size = 64)
    {
        var c = new Canvas(size, size);
        var m = size / 2f;
        var r = size * 0.42f;
        // Names match exactly, including case. "Token" has no arm of its own: it takes the last
        // one, a ring, together with any unknown text. The cast names Shape as the common type for
        // arms that build different kinds of shape.
        var (shape, top, bottom) = rarity switch
        {
            "Common" => ((Shape)new Circle(m, m, r * 0.8f), Rgba.Hex("#e4e7ea"), Rgba.Hex("#7d838a")),
            "Uncommon" => (Geometry.Regular(m, m, r, 4), Rgba.Hex("#b9f2d0"), Rgba.Hex("#1f8a57")),
            "Rare" => (Geometry.Regular(m, m, r, 6), Rgba.Hex("#bfe0ff"), Rgba.Hex("#1d5fc4")),
            "Legendary" => (Geometry.Star(m, m, r * 1.08f, r * 0.55f, 5), Rgba.Hex("#fff0b0"), Rgba.Hex("#e0760f")),
            _ => (new Circle(m, m, r * 0.8f).Minus(new Circle(m, m, r * 0.36f)), Rgba.Hex("#e6c9a0"), Rgba.Hex("#8a5a2b")),
        };
        // The shadow and the dark rim are larger copies of the same shape, so they must come
        // before the face. Their offsets follow the size, while the final 2f stays the same at
        // every size.
        c.Fill(shape.Offset(size * 0.05f), Rgba.Black, 0.55f, 2f);
        c.Fill(shape.Offset(size * 0.025f), Rgba.Hex("#2a2418"));
        // Runs along the diagonal from upper left to lower right, so the light end agrees with the
        // highlight added next.
        c.Fill(shape, Paint.Linear(m - r, m - r, m + r, m + r, (0, top), (1, bottom)));
        // A facet highlight on the upper left.
        c.Fill(shape.And(new Circle(m - r * 0.45f, m - r * 0.45f, r * 0.7f)), Rgba.White, 0.3f);
        return c;
    }

    /// <summary>
    /// Builds a badge from a shadow, a shaded disc, a ring and a glyph. Any name gives a picture,
    /// since both lookups have a fallback.
    /// </summary>
    public static Canvas Keyword(string name, int size = 64)
    {
        var c = new Canvas(size, size);
        var m = size / 2f;
        var r = size * 0.46f;
        var (ring, fill) = KeywordColours(name);
        c.Fill(new Circle(m, m, r + 1), Rgba.Black, 0.5f, 3f);
        c.Fill(new Circle(m, m, r), Paint.Radial(m, m - r * 0.5f, r * 1.5f, (0, fill.Lighten(0.25f)), (1, fill.Darken(0.5f))));
        c.Fill(new Circle(m, m, r - size * 0.03f).Outline(size * 0.045f), ring);
        // The glyph gets 0.62 of the disc's radius to stay clear of the ring. At size 64 the disc
        // is 29.44 and the glyph about 18.3, while the ring sits near 27.5.
        var glyph = KeywordGlyph(name, m, m, r * 0.62f);
        c.Fill(glyph.Offset(size * 0.02f), Rgba.Black, 0.5f);
        c.Fill(glyph, Paint.Vertical(m - r * 0.6f, m + r * 0.6f, Rgba.White, ring.Lighten(0.4f)));
        return c;
    }

    /// <summary>
    /// Keep the names in step with KeywordGlyph: a name present in only one of the two would mix a
    /// fixed look with a seeded one. "changed" has an entry in both although KnownKeywords does not
    /// list it.
    /// </summary>
    private static (Rgba Ring, Rgba Fill) KeywordColours(string name) => name switch
    {
        "Armor" => (Rgba.Hex("#c9d3dc"), Rgba.Hex("#4b5866")),
        "Swift" => (Rgba.Hex("#ffe07a"), Rgba.Hex("#b86d12")),
        "Guard" => (Rgba.Hex("#e9d9a8"), Rgba.Hex("#6b5a35")),
        "Drain" => (Rgba.Hex("#ff8a9a"), Rgba.Hex("#7a1430")),
        "Ranged" => (Rgba.Hex("#b7f08a"), Rgba.Hex("#2f6b25")),
        "Regenerate" => (Rgba.Hex("#9cf5d2"), Rgba.Hex("#17775a")),
        "Aggressive" => (Rgba.Hex("#ff9a6a"), Rgba.Hex("#8f2410")),
        "Discover" => (Rgba.Hex("#b9d8ff"), Rgba.Hex("#2c4f8f")),
        "Token" => (Rgba.Hex("#e6c9a0"), Rgba.Hex("#6e4a25")),
        "Ability" => (Rgba.Hex("#e2b8ff"), Rgba.Hex("#5a2a85")),
        "changed" => (Rgba.Hex("#f0f0f0"), Rgba.Hex("#555a66")),
        _ => Hashed(name),
    };

    /// <summary>
    /// Borrows the colours of one faction, picked by a number seeded from the name. Adding to or
    /// reordering Faction.All can therefore recolour the badges of keywords that have no entry
    /// above.
    /// </summary>
    private static (Rgba, Rgba) Hashed(string name)
    {
        var rng = Rng.FromText(name);
        var f = Faction.All[rng.Int(Faction.All.Count)];
        return (f.Glow.Tint(f.Accent, 0.4f), f.Main);
    }

    /// <summary>
    /// Returns a shape centred on x, y and sized by r, with y growing downward, so minus means up.
    /// The chains apply in order: Minus cuts everything joined so far, and a later Or can fill a
    /// cut again. A few points pass r slightly, up to 1.05r in "changed".
    /// </summary>
    private static Shape KeywordGlyph(string name, float x, float y, float r)
    {
        switch (name)
        {
            case "Armor":
                return Shield(x, y, r);
            // Two chevrons pointing right; the second is the first moved by 0.75r, so change their
            // points together.
            case "Swift":
                return Geometry.Poly((x - r * 0.9f, y - r * 0.7f), (x - r * 0.2f, y), (x - r * 0.9f, y + r * 0.7f), (x - r * 0.55f, y + r * 0.7f), (x + r * 0.15f, y), (x - r * 0.55f, y - r * 0.7f))
                    .Or(Geometry.Poly((x - r * 0.15f, y - r * 0.7f), (x + r * 0.55f, y), (x - r * 0.15f, y + r * 0.7f), (x + r * 0.2f, y + r * 0.7f), (x + r * 0.9f, y), (x + r * 0.2f, y - r * 0.7f)));
            // The doorway is cut last and runs to 0.95r, below the wall's foot at 0.9r, so that it
            // is open at the bottom.
            case "Guard":
                // A tower with battlements.
                return new RoundRect(x - r * 0.55f, y - r * 0.45f, x + r * 0.55f, y + r * 0.9f, r * 0.05f)
                    .Or(new RoundRect(x - r * 0.75f, y - r * 0.9f, x - r * 0.35f, y - r * 0.3f, 0))
                    .Or(new RoundRect(x - r * 0.2f, y - r * 0.9f, x + r * 0.2f, y - r * 0.3f, 0))
                    .Or(new RoundRect(x + r * 0.35f, y - r * 0.9f, x + r * 0.75f, y - r * 0.3f, 0))
                    .Minus(new RoundRect(x - r * 0.2f, y + r * 0.25f, x + r * 0.2f, y + r * 0.95f, r * 0.2f));
            // A drop, made of a circle with a triangle on top, with two fang-shaped notches cut
            // out of it.
            case "Drain":
                return new Circle(x, y + r * 0.3f, r * 0.6f).Or(Geometry.Poly((x, y - r), (x + r * 0.5f, y + r * 0.05f), (x - r * 0.5f, y + r * 0.05f)))
                    .Minus(Geometry.Poly((x - r * 0.3f, y + r * 0.05f), (x - r * 0.12f, y + r * 0.05f), (x - r * 0.21f, y + r * 0.5f)))
                    .Minus(Geometry.Poly((x + r * 0.12f, y + r * 0.05f), (x + r * 0.3f, y + r * 0.05f), (x + r * 0.21f, y + r * 0.5f)));
            // An arrow flying to the upper right: shaft, head, then two feathers that share the
            // shaft's lower end.
            case "Ranged":
                return new Capsule(x - r * 0.75f, y + r * 0.75f, x + r * 0.45f, y - r * 0.45f, r * 0.1f)
                    .Or(Geometry.Poly((x + r * 0.85f, y - r * 0.85f), (x + r * 0.2f, y - r * 0.55f), (x + r * 0.55f, y - r * 0.2f)))
                    .Or(Geometry.Poly((x - r * 0.75f, y + r * 0.75f), (x - r * 0.95f, y + r * 0.3f), (x - r * 0.6f, y + r * 0.45f)))
                    .Or(Geometry.Poly((x - r * 0.75f, y + r * 0.75f), (x - r * 0.3f, y + r * 0.95f), (x - r * 0.45f, y + r * 0.6f)));
            case "Regenerate":
                return new RoundRect(x - r * 0.22f, y - r * 0.8f, x + r * 0.22f, y + r * 0.8f, r * 0.08f)
                    .Or(new RoundRect(x - r * 0.8f, y - r * 0.22f, x + r * 0.8f, y + r * 0.22f, r * 0.08f));
            // The same blade leaning about 45 degrees (0.78 radians) to the right and to the left,
            // which crosses the two.
            case "Aggressive":
                return Blade(x, y, r, 0.78f).Or(Blade(x, y, r, -0.78f));
            // An eye. The pupil is joined after the iris is cut out; the other way round, the cut
            // would remove it.
            case "Discover":
                return new Ellipse(x, y, r * 0.95f, r * 0.55f).Minus(new Circle(x, y, r * 0.38f)).Or(new Circle(x, y, r * 0.2f));
            case "Token":
                return new Circle(x, y, r * 0.8f).Outline(r * 0.18f).Or(Geometry.Star(x, y, r * 0.45f, r * 0.2f, 5));
            // A lightning bolt, traced as one zigzag outline from its top point.
            case "Ability":
                return Geometry.Poly((x + r * 0.2f, y - r), (x - r * 0.55f, y + r * 0.15f), (x - r * 0.05f, y + r * 0.15f), (x - r * 0.25f, y + r), (x + r * 0.55f, y - r * 0.2f), (x + r * 0.05f, y - r * 0.2f));
            // The two wedges reach 2r, well beyond the ring at 0.7r, so they open it fully. The
            // arrowheads join after the cuts, which would otherwise bite into them.
            case "changed":
                // Two arrows chasing each other: the creature's keywords were changed.
                return new Circle(x, y, r * 0.7f).Outline(r * 0.2f)
                    .Minus(Geometry.Poly((x, y), (x + r * 2, y - r * 0.6f), (x + r * 2, y + r * 0.2f)))
                    .Minus(Geometry.Poly((x, y), (x - r * 2, y + r * 0.6f), (x - r * 2, y - r * 0.2f)))
                    .Or(Geometry.Poly((x + r * 0.4f, y - r * 0.2f), (x + r * 1.05f, y - r * 0.2f), (x + r * 0.72f, y + r * 0.3f)))
                    .Or(Geometry.Poly((x - r * 0.4f, y + r * 0.2f), (x - r * 1.05f, y + r * 0.2f), (x - r * 0.72f, y - r * 0.3f)));
            default:
                // A star with 3 to 7 points, as Int(5) adds 0 to 4. Arguments are evaluated from
                // left to right, so reordering these draws would change the badges of existing
                // names.
                var rng = Rng.FromText(name);
                return Geometry.Star(x, y, r * 0.9f, r * rng.Range(0.35f, 0.55f), 3 + rng.Int(5), rng.Range(0, 1));
        }
    }

    /// <summary>
    /// Runs from the upper left across the top, down to the point at y + r and back. The last pair
    /// repeats the starting point to close the outline.
    /// </summary>
    private static Shape Shield(float x, float y, float r) =>
        Geometry.Curved((x - r * 0.8f, y - r * 0.75f), ((x, y - r * 1.05f), (x + r * 0.8f, y - r * 0.75f)), ((x + r * 0.85f, y + r * 0.35f), (x, y + r)), ((x - r * 0.85f, y + r * 0.35f), (x - r * 0.8f, y - r * 0.75f)));

    private static Shape Blade(float x, float y, float r, float angle)
    {
        // The angle is measured from straight up, positive to the right: 0 gives (0, -1), and 0.78
        // gives about (0.70, -0.71).
        var dx = MathF.Sin(angle);
        var dy = -MathF.Cos(angle);
        var tip = (x + dx * r, y + dy * r);
        var baseX = x - dx * r * 0.55f;
        var baseY = y - dy * r * 0.55f;
        // A vector at right angles to the blade, 0.14r long. Added and subtracted, it makes the
        // base 0.28r wide, and 2.2 times as much gives the wider crossguard.
        var nx = -dy * r * 0.14f;
        var ny = dx * r * 0.14f;
        return Geometry.Poly(tip, (baseX + nx, baseY + ny), (baseX - nx, baseY - ny))
            .Or(new Capsule(baseX + nx * 2.2f, baseY + ny * 2.2f, baseX - nx * 2.2f, baseY - ny * 2.2f, r * 0.08f))
            .Or(new Capsule(baseX, baseY, x - dx * r * 0.9f, y - dy * r * 0.9f, r * 0.08f));
    }

    /// <summary>A stack of gold coins.</summary>
    public static Canvas Gold(int size = 96)
    {
        var c = new Canvas(size, size);
        var k = size / 96f;
        var gold = Rgba.Hex("#f6c64a");
        // Goes from the bottom coin up, so each one covers part of the one below. On the 96 grid y
        // runs 74, 63, 52, 41, and x alternates between 40 and 44 to make the stack look uneven.
        for (var i = 0; i < 4; i++)
        {
            var y = (74 - i * 11) * k;
            var x = (40 + (i % 2) * 4) * k;
            Coin(c, x, y, 26 * k, 10 * k, gold);
        }
        Coin(c, 66 * k, 74 * k, 22 * k, 9 * k, gold);
        // The upright coin comes after the stack, so it stands in front of it.
        c.Fill(new Circle(62 * k, 26 * k, 22 * k), Paint.Radial(56 * k, 20 * k, 28 * k, (0, gold.Lighten(0.5f)), (0.6f, gold), (1, gold.Darken(0.35f))));
        c.Fill(new Circle(62 * k, 26 * k, 22 * k).Outline(2.5f * k), gold.Darken(0.45f));
        c.Fill(new Circle(62 * k, 26 * k, 14 * k).Outline(2f * k), gold.Darken(0.25f));
        c.Fill(Geometry.Star(62 * k, 26 * k, 8 * k, 3.5f * k, 4), gold.Lighten(0.6f));
        return c;
    }

    /// <summary>
    /// Paints the darker side first, then the top face over its upper edge. The side is 0.8 of ry
    /// high: with ry = 10 that is 8, less than the 11 between stacked coins, so a strip of each
    /// lower face stays visible.
    /// </summary>
    private static void Coin(Canvas c, float x, float y, float rx, float ry, Rgba gold)
    {
        c.Fill(new RoundRect(x - rx, y - ry * 0.2f, x + rx, y + ry * 0.6f, 0).Or(new Ellipse(x, y + ry * 0.6f, rx, ry)), gold.Darken(0.35f));
        c.Fill(new Ellipse(x, y - ry * 0.2f, rx, ry), Paint.Linear(x - rx, y, x + rx, y, (0, gold.Lighten(0.3f)), (1, gold.Darken(0.1f))));
        c.Fill(new Ellipse(x, y - ry * 0.2f, rx * 0.7f, ry * 0.7f).Outline(1.5f), gold.Darken(0.3f));
    }

    /// <summary>A cut green gem.</summary>
    public static Canvas Emerald(int size = 96)
    {
        var c = new Canvas(size, size);
        var k = size / 96f;
        var green = Rgba.Hex("#2fd07a");
        var outline = Geometry.Poly((30 * k, 14 * k), (66 * k, 14 * k), (86 * k, 36 * k), (48 * k, 86 * k), (10 * k, 36 * k));
        c.Glow(48 * k, 48 * k, 46 * k, green.WithAlpha(0.4f));
        c.Fill(outline.Offset(2.5f * k), Rgba.Hex("#0c3b22"));
        // Base coat for the whole gem. The four facets below leave the two upper corner triangles
        // uncovered, and those keep this shade.
        c.Fill(outline, green.Darken(0.2f));
        c.Fill(Geometry.Poly((30 * k, 14 * k), (66 * k, 14 * k), (58 * k, 36 * k), (38 * k, 36 * k)), green.Lighten(0.45f));
        c.Fill(Geometry.Poly((10 * k, 36 * k), (38 * k, 36 * k), (48 * k, 86 * k)), green.Darken(0.05f));
        c.Fill(Geometry.Poly((86 * k, 36 * k), (58 * k, 36 * k), (48 * k, 86 * k)), green.Darken(0.45f));
        // The facets share the corners (38, 36), (58, 36) and (48, 86), so moving one of these
        // points means moving it in every facet that uses it, or gaps appear.
        c.Fill(Geometry.Poly((38 * k, 36 * k), (58 * k, 36 * k), (48 * k, 86 * k)), green);
        c.Fill(Geometry.Star(34 * k, 22 * k, 6 * k, 1.5f * k, 4), Rgba.White, 0.9f);
        return c;
    }

    /// <summary>An event ticket with a torn stub.</summary>
    public static Canvas Ticket(int size = 96)
    {
        var c = new Canvas(size, size);
        var k = size / 96f;
        var paper = Rgba.Hex("#f1d58a");
        // The two circles are centred on the short edges, so each takes a half-round bite out of
        // the ticket. The rim fill below grows from this cut shape and follows the bites.
        Shape body = new RoundRect(8 * k, 26 * k, 88 * k, 70 * k, 5 * k)
            .Minus(new Circle(8 * k, 48 * k, 8 * k)).Minus(new Circle(88 * k, 48 * k, 8 * k));
        c.Fill(body.Offset(2.5f * k), Rgba.Hex("#6b4a14"));
        c.Fill(body, Paint.Vertical(26 * k, 70 * k, paper.Lighten(0.3f), paper.Darken(0.15f)));
        // Counts in grid units and scales inside the loop, so every size gets the same seven dots,
        // from y = 30 to 66. They mark the line where the stub tears off.
        for (var y = 30f; y < 68; y += 6)
        {
            c.Fill(new Circle(64 * k, y * k, 1.4f * k), Rgba.Hex("#8a6420"));
        }
        c.Fill(Geometry.Star(36 * k, 48 * k, 13 * k, 5.5f * k, 5), Rgba.Hex("#c0392b"));
        c.Fill(new RoundRect(70 * k, 40 * k, 82 * k, 56 * k, 2 * k).Outline(1.5f * k), Rgba.Hex("#8a6420"));
        return c;
    }

    /// <summary>A sealed foil pack; the basic pack in silver-blue, every other kind in gold and violet.</summary>
    public static Canvas Pack(bool basic, int width = 160, int height = 224)
    {
        var c = new Canvas(width, height);
        // Scale comes from the width alone; height sets just the canvas and the body gradient.
        // Keep the default 160 to 224 ratio: a height under 216k, for instance, cuts into the
        // lower seal.
        var k = width / 160f;
        var main = basic ? Rgba.Hex("#3d6fa8") : Rgba.Hex("#6a2f9a");
        var trim = basic ? Rgba.Hex("#d9e4ee") : Rgba.Hex("#f4c550");
        var body = new RoundRect(10 * k, 18 * k, 150 * k, 206 * k, 8 * k);
        c.Fill(body.Offset(3 * k), Rgba.Black, 0.45f, 4f);
        // The stops at 0.45 and 0.55 lie close together, which gives a quick change of shade
        // across the middle, like a fold in foil.
        c.Fill(body, Paint.Linear(0, 0, width, height, (0, main.Lighten(0.35f)), (0.45f, main), (0.55f, main.Lighten(0.2f)), (1, main.Darken(0.5f))));
        // Crimped seals at the top and bottom.
        foreach (var y in new[] { 10f * k, 200f * k })
        {
            var seal = new RoundRect(6 * k, y, 154 * k, y + 16 * k, 2 * k);
            c.Fill(seal, Paint.Vertical(y, y + 16 * k, trim.Lighten(0.2f), trim.Darken(0.35f)));
            // Grid units again, so each seal has 24 ridges, from x = 10 to 148, whatever the
            // width.
            for (var x = 10f; x < 152; x += 6)
            {
                c.Fill(new Capsule(x * k, y + 2 * k, x * k, y + 14 * k, 0.8f * k), trim.Darken(0.5f), 0.6f);
            }
        }
        // A sheen across the foil.
        c.Fill(Geometry.Poly((30 * k, 26 * k), (70 * k, 26 * k), (20 * k, 198 * k), (10 * k, 198 * k), (10 * k, 120 * k)).And(body), Rgba.White, 0.12f);
        var cx = 80 * k;
        var cy = 104 * k;
        c.Glow(cx, cy, 70 * k, trim.WithAlpha(0.35f));
        c.Fill(new Circle(cx, cy, 46 * k), main.Darken(0.45f));
        c.Fill(new Circle(cx, cy, 46 * k).Outline(3 * k), trim);
        for (var i = 0; i < 4; i++)
        {
            // Relies on Faction.All holding at least four entries, and its order decides who sits
            // where.
            var f = Faction.All[i];
            // Starts at -45 degrees and adds a quarter turn each time. With y downward that places
            // the factions at upper right, lower right, lower left and upper left. At 24k out with
            // a radius of 13k, the symbols stay inside the 46k disc.
            var a = -MathF.PI / 2 + i * MathF.Tau / 4 + MathF.PI / 4;
            var sx = cx + MathF.Cos(a) * 24 * k;
            var sy = cy + MathF.Sin(a) * 24 * k;
            c.Fill(SymbolPainter.Symbol(f, sx, sy, 13 * k), f.Bright);
        }
        c.Fill(Geometry.Star(cx, cy, 10 * k, 4 * k, 4), trim);
        // The foot of the pack differs in shape as well as colour: three stars here, a plain
        // rounded plate for the basic pack.
        if (!basic)
        {
            c.Fill(Geometry.Star(cx, 168 * k, 12 * k, 5 * k, 5), trim);
            c.Fill(Geometry.Star(cx - 28 * k, 170 * k, 7 * k, 3 * k, 5), trim, 0.8f);
            c.Fill(Geometry.Star(cx + 28 * k, 170 * k, 7 * k, 3 * k, 5), trim, 0.8f);
        }
        else
        {
            c.Fill(new RoundRect(cx - 34 * k, 162 * k, cx + 34 * k, 176 * k, 7 * k), trim, 0.85f);
        }
        return c;
    }
}
