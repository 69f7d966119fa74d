namespace Lanes.ArtPainting.Painting;

/// <summary>Avatars, table backgrounds and the small pictures of the match table.</summary>
public static class ScenePainter
{
    /// <summary>The avatar portraits, in the order of the avatar numbers the service stores.</summary>
    public static readonly IReadOnlyList<(string Seed, string Words, Faction Faction)> Avatars =
    [
        ("avatar-ember-drake", "dragon", Faction.Pyrand),
        ("avatar-grove-druid", "druid", Faction.Verdan),
        ("avatar-tide-witch", "witch", Faction.Mortis),
        ("avatar-storm-hawk", "hawk", Faction.Ferrox),
        ("avatar-pyre-knight", "knight", Faction.Pyrand),
        ("avatar-elder-tree", "treant", Faction.Verdan),
        ("avatar-deep-wraith", "spirit", Faction.Mortis),
        ("avatar-sky-archer", "archer", Faction.Ferrox),
    ];

    /// <summary>The table backgrounds, by the "background" setting: a neutral hall, then one per faction.</summary>
    public static readonly IReadOnlyList<Faction?> Backgrounds = [null, Faction.Pyrand, Faction.Verdan, Faction.Mortis, Faction.Ferrox];

    /// <summary>The sign-in screen: the four sigils over a night range, the game's opening picture.</summary>
    public static Canvas Login(int width = 1280, int height = 720)
    {
        var c = new Canvas(width, height);
        var sky = Rgba.Hex("#0d1226");
        c.Fill(c.Whole, Paint.Vertical(0, height, sky, Rgba.Hex("#2a2440")));
        var rng = new Rng(2024);
        for (var i = 0; i < 260; i++)
        {
            c.Fill(new Circle(rng.Range(0, width), rng.Range(0, height * 0.7f), rng.Range(0.6f, 1.8f)), Rgba.White, rng.Range(0.25f, 0.9f));
        }
        var cx = width / 2f;
        var cy = height * 0.42f;
        c.Glow(cx, cy, height * 0.55f, Rgba.Hex("#f4dd9a").WithAlpha(0.22f));
        var noise = new Noise(5);
        c.Fill(Geometry.Ridge(noise, width, height * 0.78f, 160, 0.004f, height, 1.7f), Rgba.Hex("#1a1830"));
        c.Fill(Geometry.Ridge(noise, width, height * 0.9f, 110, 0.006f, height, 5.9f), Rgba.Hex("#100e1e"));
        for (var i = 0; i < 4; i++)
        {
            var f = Faction.All[i];
            var a = MathF.PI * (1.18f + i * 0.213f);
            var x = cx + MathF.Cos(a) * height * 0.5f;
            var y = height * 0.62f + MathF.Sin(a) * height * 0.44f;
            c.Glow(x, y, 110, f.Bright.WithAlpha(0.45f));
            c.Fill(new Circle(x, y, 58), Paint.Radial(x, y - 20, 80, (0, f.Main.Lighten(0.1f)), (1, f.Deep)), 0.9f);
            c.Fill(new Circle(x, y, 58).Outline(3), f.Accent);
            c.Fill(SymbolPainter.Symbol(f, x, y, 36), Paint.Vertical(y - 36, y + 36, f.Glow, f.Bright));
        }
        c.Vignette(0.7f, Rgba.Black);
        return c;
    }

    public static Canvas Avatar(int index, int size = 128)
    {
        var (seed, words, faction) = Avatars[index];
        var art = CardArtPainter.Draw(seed, words, faction, isSpell: false, level: 1 + index / 4);
        var side = CardArtPainter.Height - 20;
        var square = art.Cropped((CardArtPainter.Width - side) / 2, 6, side, side).Resized(size, size);
        var c = new Canvas(size, size);
        var m = size / 2f;
        var r = size * 0.47f;
        c.Draw(square, 0, 0);
        c.Erase(new RoundRect(-2, -2, size + 2, size + 2, 0).Minus(new Circle(m, m, r)));
        c.Fill(new Circle(m, m, r).Outline(size * 0.05f), Paint.Vertical(0, size, faction.Accent.Lighten(0.3f), faction.Accent.Darken(0.35f)));
        c.Fill(new Circle(m, m, r - size * 0.03f).Outline(1.2f), Rgba.Black, 0.5f);
        return c;
    }

    /// <summary>A dim, soft scene behind a match table; dark enough that cards and text stay readable.
    /// The lanes are the table layout's own; the picture leaves them out so any layout fits.</summary>
    public static Canvas Background(int index, int width = 1280, int height = 720)
    {
        var faction = Backgrounds[index];
        Canvas c;
        if (faction is null)
        {
            c = new Canvas(width, height);
            var stone = Rgba.Hex("#2b2f38");
            c.Fill(c.Whole, Paint.Radial(width / 2f, height / 2f, width * 0.7f, (0, stone.Lighten(0.08f)), (1, stone.Darken(0.55f))));
            // Flagstones, and the four sigils around the middle of the table.
            var rng = new Rng(11);
            for (var y = 0; y < height; y += 90)
            {
                var shift = (y / 90 % 2) * 80;
                for (var x = -shift; x < width; x += 160)
                {
                    c.Fill(new RoundRect(x + 3, y + 3, x + 157, y + 87, 6).Outline(2), Rgba.Black, 0.25f);
                    c.Fill(new RoundRect(x + 5, y + 5, x + 155, y + 85, 6), Rgba.White, rng.Range(0.0f, 0.035f));
                }
            }
            var cx = width / 2f;
            var cy = height / 2f;
            c.Fill(new Circle(cx, cy, 150).Outline(3), Rgba.Hex("#8a93a6"), 0.25f);
            c.Fill(new Circle(cx, cy, 135).Outline(1.5f), Rgba.Hex("#8a93a6"), 0.18f);
            for (var i = 0; i < 4; i++)
            {
                var a = -MathF.PI / 2 + i * MathF.Tau / 4;
                var f = Faction.All[i];
                c.Glow(cx + MathF.Cos(a) * 150, cy + MathF.Sin(a) * 150, 60, f.Bright.WithAlpha(0.18f));
                c.Fill(SymbolPainter.Symbol(f, cx + MathF.Cos(a) * 150, cy + MathF.Sin(a) * 150, 26), f.Bright, 0.35f);
            }
        }
        else
        {
            // The faction's landscape drawn small and enlarged: soft like a far view.
            c = CardArtPainter.Landscape("table-" + faction.Name, faction, 3, width / 2, height / 2).Resized(width, height);
            c.Fill(c.Whole, faction.Deep, 0.55f);
        }
        c.Vignette(0.75f, Rgba.Black);
        return c;
    }

    /// <summary>
    /// The plate behind a creature's attack or health number, each its own shape so that neither reads
    /// as a price: attack is a steel blade crossed on a red crest, health a crimson heart.
    /// </summary>
    public static Canvas StatPlate(bool attack, int size = 64)
    {
        var c = new Canvas(size, size);
        var m = size / 2f;
        var r = size * 0.44f;
        if (attack)
        {
            // A crest pointed at the top and the bottom, with the sword standing through it.
            Shape crest = Geometry.Poly((m, m - r), (m + r * 0.92f, m - r * 0.12f), (m + r * 0.62f, m + r * 0.8f), (m, m + r),
                (m - r * 0.62f, m + r * 0.8f), (m - r * 0.92f, m - r * 0.12f));
            var red = Rgba.Hex("#b8322a");
            c.Fill(crest.Offset(2), Rgba.Black, 0.6f, 2f);
            c.Fill(crest, Paint.Radial(m, m - r * 0.5f, r * 1.7f, (0, red.Lighten(0.35f)), (0.55f, red), (1, red.Darken(0.6f))));
            c.Fill(crest.Offset(-2.5f).Outline(1.6f), Rgba.Hex("#ffd9a0"), 0.55f);
            // The sword lies across the crest, point up and to the right, so its hilt shows clearly.
            var (dx, dy) = (0.7071f, -0.7071f);
            (float, float) Along(float t, float side) => (m + dx * t * r - dy * side * r, m + dy * t * r + dx * side * r);
            Shape blade = Geometry.Poly(Along(0.95f, 0), Along(0.72f, 0.14f), Along(-0.32f, 0.12f), Along(-0.32f, -0.12f), Along(0.72f, -0.14f));
            var (g0x, g0y) = Along(-0.36f, -0.38f);
            var (g1x, g1y) = Along(-0.36f, 0.38f);
            var (h0x, h0y) = Along(-0.4f, 0);
            var (h1x, h1y) = Along(-0.78f, 0);
            Shape hilt = new Capsule(g0x, g0y, g1x, g1y, r * 0.08f).Or(new Capsule(h0x, h0y, h1x, h1y, r * 0.075f));
            c.Fill(blade.Offset(1).Or(hilt.Offset(1)), Rgba.Black, 0.35f);
            c.Fill(blade, Paint.Linear(m - r * 0.3f, m - r * 0.3f, m + r * 0.3f, m + r * 0.3f, (0, Rgba.Hex("#f4f6fa")), (1, Rgba.Hex("#9aa4b4"))), 0.7f);
            c.Fill(hilt, Rgba.Hex("#e2b45a"), 0.8f);
            return c;
        }
        Shape heart = new Circle(m - r * 0.46f, m - r * 0.22f, r * 0.52f).Or(new Circle(m + r * 0.46f, m - r * 0.22f, r * 0.52f))
            .Or(Geometry.Poly((m - r * 0.96f, m - r * 0.05f), (m + r * 0.96f, m - r * 0.05f), (m, m + r * 0.98f)));
        var crimson = Rgba.Hex("#d8343c");
        c.Fill(heart.Offset(2), Rgba.Black, 0.6f, 2f);
        c.Fill(heart, Paint.Radial(m - r * 0.3f, m - r * 0.5f, r * 1.6f, (0, crimson.Lighten(0.4f)), (0.6f, crimson), (1, crimson.Darken(0.6f))));
        c.Fill(new Ellipse(m - r * 0.45f, m - r * 0.4f, r * 0.2f, r * 0.12f, -0.6f), Rgba.White, 0.45f, 2f);
        return c;
    }

    /// <summary>The badge of a card's gold cost: a gold coin with a milled rim, the number goes in its middle.</summary>
    public static Canvas CostCoin(int size = 64)
    {
        var c = new Canvas(size, size);
        var m = size / 2f;
        var r = size * 0.45f;
        var gold = Rgba.Hex("#f0b93a");
        c.Fill(new Circle(m, m + 1.5f, r), Rgba.Black, 0.6f, 2.5f);
        c.Fill(new Circle(m, m, r), Paint.Radial(m - r * 0.3f, m - r * 0.4f, r * 1.6f, (0, gold.Lighten(0.5f)), (0.5f, gold), (1, gold.Darken(0.55f))));
        // The milled rim, then a sunken face where the number sits.
        for (var i = 0; i < 36; i++)
        {
            var a = i * MathF.Tau / 36;
            c.Fill(new Capsule(m + MathF.Cos(a) * r * 0.86f, m + MathF.Sin(a) * r * 0.86f, m + MathF.Cos(a) * r * 0.98f, m + MathF.Sin(a) * r * 0.98f, 0.7f),
                gold.Darken(0.45f), 0.5f);
        }
        c.Fill(new Circle(m, m, r * 0.74f), Paint.Radial(m + r * 0.2f, m + r * 0.3f, r, (0, gold.Darken(0.05f)), (1, gold.Darken(0.4f))));
        c.Fill(new Circle(m, m, r * 0.74f).Outline(1.4f), gold.Lighten(0.45f), 0.7f);
        c.Fill(new Circle(m, m, r).Outline(1.6f), gold.Darken(0.65f));
        return c;
    }

    /// <summary>
    /// The badge of the threshold a card needs: a cut gem in light greys, tinted with the faction's colour
    /// by the client, the level goes in its middle.
    /// </summary>
    public static Canvas ThresholdGem(int size = 48)
    {
        var c = new Canvas(size, size);
        var m = size / 2f;
        var r = size * 0.44f;
        var gem = Geometry.Regular(m, m, r, 6, MathF.PI / 6);
        c.Fill(gem.Offset(1.5f), Rgba.Black, 0.6f, 2f);
        c.Fill(gem, Paint.Radial(m - r * 0.3f, m - r * 0.4f, r * 1.6f, (0, Rgba.White), (0.55f, Rgba.Hex("#c8c8c8")), (1, Rgba.Hex("#6a6a6a"))));
        c.Fill(Geometry.Regular(m, m, r * 0.62f, 6, MathF.PI / 6), Rgba.Hex("#b4b4b4"), 0.55f);
        c.Fill(gem.Outline(1.5f), Rgba.Hex("#2a2a2a"), 0.8f);
        return c;
    }

    /// <summary>The ring around the action wheel's current position: bright, with a soft glow outside.</summary>
    public static Canvas WheelRing(int size = 96)
    {
        var c = new Canvas(size, size);
        var m = size / 2f;
        var r = size * 0.4f;
        c.Fill(new Circle(m, m, r).Outline(size * 0.14f), Rgba.Hex("#fff1c0"), 0.35f, size * 0.08f);
        c.Fill(new Circle(m, m, r).Outline(size * 0.07f), Paint.Vertical(0, size, Rgba.White, Rgba.Hex("#f0c85a")));
        c.Fill(new Circle(m, m, r - size * 0.035f).Outline(1.2f), Rgba.Black, 0.5f);
        return c;
    }

    /// <summary>A soft white halo around a rounded rectangle, stretched and tinted behind whatever should glow.</summary>
    public static Canvas Glow(int width = 160, int height = 200)
    {
        var c = new Canvas(width, height);
        var edge = width * 0.12f;
        var core = new RoundRect(edge, edge, width - edge, height - edge, edge * 0.8f);
        for (var i = 0; i < 6; i++)
        {
            var grow = edge * (i + 1) / 6f;
            c.Fill(core.Offset(grow), Rgba.White, 0.16f, edge * 0.6f);
        }
        c.Fill(core, Rgba.White, 0.8f);
        return c;
    }

    /// <summary>Level progress ring, <c>step</c> of <c>steps</c> filled.</summary>
    public static Canvas LevelProgress(int step, int steps, int size = 64)
    {
        var c = new Canvas(size, size);
        var m = size / 2f;
        var r = size * 0.4f;
        c.Fill(new Circle(m, m, r).Outline(size * 0.12f), Rgba.Hex("#1d2129"), 0.85f);
        var fraction = Math.Clamp(step / (float)steps, 0f, 1f);
        if (fraction > 0)
        {
            var points = new List<(float, float)> { (m, m) };
            var n = Math.Max(2, (int)(64 * fraction));
            for (var i = 0; i <= n; i++)
            {
                var a = -MathF.PI / 2 + MathF.Tau * fraction * i / n;
                points.Add((m + MathF.Cos(a) * size, m + MathF.Sin(a) * size));
            }
            var arc = new Circle(m, m, r).Outline(size * 0.09f);
            c.Fill(fraction >= 1 ? arc : arc.And(new Polygon(points)), Paint.Linear(0, 0, size, size, (0, Rgba.Hex("#ffe58a")), (1, Rgba.Hex("#f08a24"))));
        }
        c.Fill(new Circle(m, m, r + size * 0.06f).Outline(1.2f), Rgba.Hex("#c9b27a"), 0.8f);
        c.Fill(new Circle(m, m, r - size * 0.06f).Outline(1.2f), Rgba.Hex("#c9b27a"), 0.8f);
        return c;
    }

    /// <summary>The mark of a creature that cannot battle yet this turn: a sleeping crescent.</summary>
    public static Canvas SleepMark(int size = 48)
    {
        var c = new Canvas(size, size);
        var m = size / 2f;
        c.Fill(new Circle(m, m, size * 0.45f), Rgba.Hex("#1b2133"), 0.85f);
        var moon = new Circle(m - size * 0.04f, m + size * 0.04f, size * 0.3f).Minus(new Circle(m + size * 0.1f, m - size * 0.06f, size * 0.25f));
        c.Fill(moon, Rgba.Hex("#cfe1ff"));
        c.Fill(Geometry.Star(m + size * 0.22f, m - size * 0.2f, size * 0.08f, size * 0.03f, 4), Rgba.Hex("#cfe1ff"));
        c.Fill(new Circle(m, m, size * 0.45f).Outline(1.5f), Rgba.Hex("#cfe1ff"), 0.6f);
        return c;
    }

    /// <summary>The action arrow, laid along its width with its start at the left edge.</summary>
    public static Canvas Arrow(int width = 256, int height = 48)
    {
        var c = new Canvas(width, height);
        var m = height / 2f;
        var head = height * 1.1f;
        var shaft = new Capsule(height * 0.2f, m, width - head * 0.8f, m, height * 0.1f, height * 0.2f);
        var tip = Geometry.Poly((width - 2, m), (width - head, m - height * 0.45f), (width - head * 0.8f, m), (width - head, m + height * 0.45f));
        var arrow = shaft.Or(tip);
        c.Fill(arrow.Offset(3), Rgba.White, 0.35f, 3f);
        c.Fill(arrow, Paint.Linear(0, 0, width, 0, (0, Rgba.White.WithAlpha(0.3f)), (0.4f, Rgba.White), (1, Rgba.White)));
        return c;
    }

    /// <summary>The back of a card, for the deck and the opponent's hand.</summary>
    public static Canvas CardBack(FrameLayout layout)
    {
        var c = new Canvas(layout.Width, layout.Height);
        var w = (float)layout.Width;
        var h = (float)layout.Height;
        var k = w / 200f;
        var outer = new RoundRect(0.5f, 0.5f, w - 0.5f, h - 0.5f, layout.Corner);
        var navy = Rgba.Hex("#1c2740");
        c.Fill(outer, Paint.Radial(w / 2, h / 2, h * 0.7f, (0, navy.Lighten(0.2f)), (1, navy.Darken(0.5f))));
        c.Fill(outer.Offset(-layout.Border).Outline(2 * k), Rgba.Hex("#c9a45a"));
        c.Fill(outer.Outline(2 * k), Rgba.Hex("#c9a45a"));
        var cx = w / 2;
        var cy = h / 2;
        c.Fill(Geometry.Regular(cx, cy, 70 * k, 4).Outline(2 * k), Rgba.Hex("#c9a45a"), 0.8f);
        for (var i = 0; i < 4; i++)
        {
            var f = Faction.All[i];
            var a = -MathF.PI / 2 + i * MathF.Tau / 4;
            c.Fill(SymbolPainter.Symbol(f, cx + MathF.Cos(a) * 38 * k, cy + MathF.Sin(a) * 38 * k, 16 * k), f.Bright, 0.9f);
        }
        c.Fill(Geometry.Star(cx, cy, 14 * k, 5 * k, 4, MathF.PI / 4), Rgba.Hex("#f4dd9a"));
        return c;
    }

    /// <summary>The action wheel: four positions, one per threshold, clockwise from the top.</summary>
    public static Canvas Wheel(int size = 192)
    {
        var c = new Canvas(size, size);
        var m = size / 2f;
        var r = size * 0.46f;
        c.Fill(new Circle(m, m, r + 2), Rgba.Black, 0.5f, 3f);
        for (var i = 0; i < 4; i++)
        {
            var f = Faction.All[i];
            var a0 = -MathF.PI * 3 / 4 + i * MathF.Tau / 4;
            var wedge = Geometry.Poly((m, m), (m + MathF.Cos(a0) * size, m + MathF.Sin(a0) * size), (m + MathF.Cos(a0 + MathF.PI / 4) * size * 1.5f, m + MathF.Sin(a0 + MathF.PI / 4) * size * 1.5f), (m + MathF.Cos(a0 + MathF.PI / 2) * size, m + MathF.Sin(a0 + MathF.PI / 2) * size));
            var slice = new Circle(m, m, r).And(wedge);
            c.Fill(slice, Paint.Radial(m, m, r, (0.3f, f.Deep), (1, f.Main)));
            var mid = a0 + MathF.PI / 4;
            c.Fill(SymbolPainter.Symbol(f, m + MathF.Cos(mid) * r * 0.62f, m + MathF.Sin(mid) * r * 0.62f, r * 0.22f), f.Glow, 0.9f);
        }
        for (var i = 0; i < 4; i++)
        {
            var a = -MathF.PI * 3 / 4 + i * MathF.Tau / 4;
            c.Fill(new Capsule(m, m, m + MathF.Cos(a) * r, m + MathF.Sin(a) * r, 1.5f), Rgba.Hex("#d9c48a"));
        }
        c.Fill(new Circle(m, m, r).Outline(3), Rgba.Hex("#d9c48a"));
        c.Fill(new Circle(m, m, r * 0.18f), Paint.Radial(m, m - 4, r * 0.2f, (0, Rgba.Hex("#f6e7b0")), (1, Rgba.Hex("#8a6a2a"))));
        return c;
    }
}
