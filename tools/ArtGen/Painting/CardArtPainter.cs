/*
 * Paints a card picture from back to front on one canvas: landscape, then creature or spell
 * emblem, then drifting particles and a darkened border. Draw makes one random source from the art
 * name and passes it through these steps, so the order of random draws is part of the picture.
 * Adding, removing or moving a draw changes what is painted after it for existing cards. Words in
 * the card's name choose the subject where they can, and the faction supplies colours and scenery.
 * Placeholder stands apart and uses only fixed values.
 */
using Lanes.ArtGen.Imaging;

namespace Lanes.ArtGen.Painting;

/// <summary>
/// Paints one card's illustration: a faction landscape behind a creature or a spell emblem.
/// Everything is seeded by the art name, so a card keeps its picture from run to run.
/// </summary>
public static class CardArtPainter
{
    /// <summary>
    /// Positions mix shares of this size with plain pixel offsets, so changing the width or height
    /// moves the scenery but does not scale the figures.
    /// </summary>
    public const int Width = 320;
    public const int Height = 240;

    private enum Subject
    {
        Beast,
        Bird,
        Serpent,
        Golem,
        Mystic,
        Spirit,
        /// <summary>
        /// Has no case of its own in PaintCreature; the default branch paints it. A new subject
        /// without a case would come out as a tree as well.
        /// </summary>
        Treant,
    }

    /// <summary>
    /// PickSpell casts a random number from 0 to 6 to this type, so the values must stay contiguous
    /// from zero and their number must match the 7 there. Reordering them changes the emblems of
    /// cards that match no word.
    /// </summary>
    private enum Spell
    {
        Bolt,
        Burst,
        Wave,
        Growth,
        Ward,
        Star,
        Orb,
    }

    // Words in a card's name that pick its subject; anything else is chosen by the seed.
    private static readonly (string Word, Subject Subject)[] SubjectWords =
    [
        ("claw", Subject.Beast), ("wolf", Subject.Beast), ("hound", Subject.Beast), ("cat", Subject.Beast),
        ("boar", Subject.Beast), ("bear", Subject.Beast), ("stag", Subject.Beast), ("lion", Subject.Beast),
        ("fang", Subject.Beast), ("drake", Subject.Beast), ("dragon", Subject.Beast), ("beast", Subject.Beast),
        ("bird", Subject.Bird), ("hawk", Subject.Bird), ("eagle", Subject.Bird), ("raven", Subject.Bird),
        ("crow", Subject.Bird), ("owl", Subject.Bird), ("phoenix", Subject.Bird), ("wing", Subject.Bird),
        ("roc", Subject.Bird), ("gull", Subject.Bird), ("falcon", Subject.Bird),
        ("serpent", Subject.Serpent), ("snake", Subject.Serpent), ("eel", Subject.Serpent), ("wyrm", Subject.Serpent),
        ("worm", Subject.Serpent), ("naga", Subject.Serpent), ("leviathan", Subject.Serpent), ("kraken", Subject.Serpent),
        ("golem", Subject.Golem), ("giant", Subject.Golem), ("titan", Subject.Golem), ("colossus", Subject.Golem),
        ("construct", Subject.Golem), ("guard", Subject.Golem), ("sentinel", Subject.Golem), ("warden", Subject.Golem),
        ("mage", Subject.Mystic), ("priest", Subject.Mystic), ("sage", Subject.Mystic), ("witch", Subject.Mystic),
        ("seer", Subject.Mystic), ("shaman", Subject.Mystic), ("knight", Subject.Mystic), ("warrior", Subject.Mystic),
        ("monk", Subject.Mystic), ("druid", Subject.Mystic), ("caller", Subject.Mystic), ("keeper", Subject.Mystic),
        ("spirit", Subject.Spirit), ("wisp", Subject.Spirit), ("ghost", Subject.Spirit), ("shade", Subject.Spirit),
        ("elemental", Subject.Spirit), ("imp", Subject.Spirit), ("sprite", Subject.Spirit), ("spark", Subject.Spirit),
        ("tree", Subject.Treant), ("oak", Subject.Treant), ("root", Subject.Treant), ("ent", Subject.Treant),
        ("willow", Subject.Treant), ("thorn", Subject.Treant), ("bloom", Subject.Treant),
    ];

    /// <summary>
    /// Searched from the top, and the first word found anywhere in the name wins. "Firestorm" gives
    /// Bolt, because "storm" stands above "fire".
    /// </summary>
    private static readonly (string Word, Spell Spell)[] SpellWords =
    [
        ("bolt", Spell.Bolt), ("lightning", Spell.Bolt), ("storm", Spell.Bolt), ("thunder", Spell.Bolt), ("shock", Spell.Bolt),
        ("fire", Spell.Burst), ("flame", Spell.Burst), ("burn", Spell.Burst), ("blaze", Spell.Burst), ("ember", Spell.Burst),
        ("blast", Spell.Burst), ("inferno", Spell.Burst),
        ("wave", Spell.Wave), ("tide", Spell.Wave), ("flood", Spell.Wave), ("drown", Spell.Wave), ("mist", Spell.Wave),
        ("grow", Spell.Growth), ("seed", Spell.Growth), ("bloom", Spell.Growth), ("heal", Spell.Growth), ("mend", Spell.Growth),
        ("vine", Spell.Growth),
        ("shield", Spell.Ward), ("ward", Spell.Ward), ("armor", Spell.Ward), ("wall", Spell.Ward), ("guard", Spell.Ward),
        ("star", Spell.Star), ("light", Spell.Star), ("blessing", Spell.Star), ("gift", Spell.Star),
        ("orb", Spell.Orb), ("curse", Spell.Orb), ("hex", Spell.Orb), ("void", Spell.Orb), ("drain", Spell.Orb),
    ];

    /// <summary>Paints the picture for an art name.</summary>
    /// <param name="faction">The card's faction; none picks one from the name.</param>
    /// <param name="isSpell">Spells get an emblem instead of a creature.</param>
    public static Canvas Draw(string artName, string? cardName, Faction? faction, bool isSpell, int level = 1)
    {
        // Lower case makes "Ashclaw1" and "ashclaw1" start from the same seed.
        var rng = Rng.FromText(artName.ToLowerInvariant());
        // Choosing a faction here takes a number from the stream. Naming that same faction in the
        // call skips the draw and so leads to a different picture.
        faction ??= Faction.All[rng.Int(Faction.All.Count)];
        var canvas = new Canvas(Width, Height);
        // Both names are searched, so a card whose printed name holds no known word can still
        // match through its art name. A missing card name counts as empty.
        var words = ((cardName ?? "") + " " + artName).ToLowerInvariant();

        PaintBackdrop(canvas, faction, rng);
        if (isSpell)
        {
            // The emblem is picked before painting starts, since arguments are evaluated first;
            // its random draw therefore comes ahead of those in PaintSpell.
            PaintSpell(canvas, faction, rng, PickSpell(words, rng), level);
        }
        else
        {
            PaintCreature(canvas, faction, rng, PickSubject(words, faction, rng), level);
        }
        // Higher levels get more particles: 24 at level 1 and 36 at level 3.
        PaintParticles(canvas, faction, rng, 18 + level * 6);
        // Comes last so that the border shading also covers the figure and the particles.
        canvas.Vignette(0.55f, faction.Deep);
        return canvas;
    }

    /// <summary>The neutral picture shown while a card's own art is not there yet.</summary>
    public static Canvas Placeholder()
    {
        var c = new Canvas(Width, Height);
        c.Fill(c.Whole, Paint.Vertical(0, Height, Rgba.Hex("#3a3f4a"), Rgba.Hex("#1c1f26")));
        // A fixed seed gives the same ridge on each call.
        var noise = new Noise(7);
        c.Fill(Geometry.Ridge(noise, Width, Height * 0.78f, 40, 0.012f, Height), Rgba.Hex("#2a2e37"));
        var cx = Width / 2f;
        var cy = Height * 0.45f;
        c.Glow(cx, cy, 90, Rgba.Hex("#9aa4b8").WithAlpha(0.35f));
        var ring = new Circle(cx, cy, 46).Outline(5);
        c.Fill(ring, Rgba.Hex("#c7cedb"), 0.8f);
        foreach (var f in Faction.All.Select((f, i) => (f, i)))
        {
            // Quarter turns starting at -45 degrees put the markers on the ring's diagonals. The
            // first lands about 32.5 pixels right of and above the centre; a fifth faction would
            // land on top of it.
            var a = f.i * MathF.Tau / 4 - MathF.PI / 4;
            c.Fill(Geometry.Regular(cx + 46 * MathF.Cos(a), cy + 46 * MathF.Sin(a), 10, 4), f.f.Bright);
        }
        c.Fill(Geometry.Star(cx, cy, 26, 10, 4, MathF.PI / 4), Rgba.Hex("#e4e8f0"), 0.85f);
        c.Vignette(0.6f, Rgba.Black);
        return c;
    }

    /// <summary>
    /// Takes the first table word contained in the text, or else a random entry from the faction's
    /// list. Table order settles overlaps: "serpent" also contains "ent", but its own row comes
    /// earlier, so it does not become a tree.
    /// </summary>
    private static Subject PickSubject(string words, Faction faction, Rng rng)
    {
        foreach (var (word, subject) in SubjectWords)
        {
            if (words.Contains(word, StringComparison.Ordinal))
            {
                // The number is thrown away, in place of the draw that the random choice below
                // would make. Removing this call would shift the later draws of cards matched by
                // name.
                rng.Next();
                return subject;
            }
        }
        // Each faction leans toward the creatures that suit its element.
        Subject[] likely = faction.Element switch
        {
            "fire" => [Subject.Beast, Subject.Spirit, Subject.Bird, Subject.Mystic, Subject.Golem],
            "earth" => [Subject.Treant, Subject.Beast, Subject.Golem, Subject.Mystic, Subject.Serpent],
            "water" => [Subject.Serpent, Subject.Spirit, Subject.Mystic, Subject.Beast, Subject.Bird],
            _ => [Subject.Bird, Subject.Golem, Subject.Spirit, Subject.Mystic, Subject.Beast],
        };
        // The index follows the order and length of the list, so reordering or extending a list
        // changes the creatures of existing cards.
        return likely[rng.Int(likely.Length)];
    }

    private static Spell PickSpell(string words, Rng rng)
    {
        foreach (var (word, spell) in SpellWords)
        {
            if (words.Contains(word, StringComparison.Ordinal))
            {
                // Discards a number in place of the random choice below, as PickSubject does.
                rng.Next();
                return spell;
            }
        }
        return (Spell)rng.Int(7);
    }

    /// <summary>
    /// Paints sky, sun and cloud bands for any faction, then scenery for its element. The elements
    /// use different amounts of random numbers, so the same art name under another element also
    /// gets different figures and particles.
    /// </summary>
    private static void PaintBackdrop(Canvas c, Faction f, Rng rng)
    {
        var w = (float)c.Width;
        var h = (float)c.Height;
        // The mask keeps the low 31 bits, so the seed is never negative after the cast.
        var noise = new Noise((int)(rng.Next() & 0x7FFFFFFF));
        // On a canvas 240 high the horizon falls between 132 and about 163. The scenery below is
        // placed relative to it.
        var horizon = h * rng.Range(0.55f, 0.68f);
        // One value shifts both sky colours together, so top and bottom stay matched: at 0.5 the
        // mixes are 0.45 and 0.60.
        var dusk = rng.Float();

        var skyTop = Rgba.Lerp(f.Deep, f.Main, 0.35f + dusk * 0.2f);
        var skyLow = Rgba.Lerp(f.Main, f.Bright, 0.45f + dusk * 0.3f);
        c.Fill(c.Whole, Paint.Vertical(0, horizon, skyTop, skyLow));

        var sunX = rng.Range(w * 0.15f, w * 0.85f);
        // The upper bound keeps the sun's centre well above the horizon: with a horizon of 150 it
        // goes no lower than 97.5.
        var sunY = rng.Range(h * 0.12f, horizon * 0.65f);
        c.Glow(sunX, sunY, rng.Range(70, 120), f.Glow.WithAlpha(0.55f));
        c.Fill(new Circle(sunX, sunY, rng.Range(9, 18)), f.Glow, 0.85f);

        // Soft cloud bands in the sky.
        for (var i = 0; i < 5; i++)
        {
            var y = rng.Range(h * 0.08f, horizon * 0.85f);
            // Starting left of the canvas lets a band be cut off by the edge.
            var x = rng.Range(-40, w);
            c.Fill(new Ellipse(x, y, rng.Range(50, 110), rng.Range(6, 14)), f.Glow.WithAlpha(0.12f), 1f, 6f);
        }

        switch (f.Element)
        {
            case "fire":
                c.Fill(Geometry.Ridge(noise, w, horizon - 10, 70, 0.02f, h, 1.3f), Rgba.Lerp(f.Deep, f.Main, 0.45f));
                // The nearer ridge starts 28 pixels lower and is painted second, so it covers the
                // foot of the far one.
                c.Fill(Geometry.Ridge(noise, w, horizon + 18, 55, 0.035f, h, 4.1f), Rgba.Lerp(f.Deep, f.Main, 0.2f));
                // Lava seams glowing across the near ground.
                for (var i = 0; i < 4; i++)
                {
                    var y = rng.Range(horizon + 30, h - 10);
                    var x = rng.Range(0, w);
                    // Arguments are evaluated from left to right, so the left reach, right reach
                    // and slant are drawn in that order. Rearranging them changes the picture.
                    c.Fill(new Capsule(x - rng.Range(30, 70), y, x + rng.Range(30, 70), y + rng.Range(-8, 8), 2.2f), f.Accent, 0.9f);
                    c.Glow(x, y, 28, f.Bright.WithAlpha(0.45f));
                }
                break;
            case "earth":
                c.Fill(Geometry.Ridge(noise, w, horizon - 6, 45, 0.012f, h, 2.2f), Rgba.Lerp(f.Main, f.Bright, 0.25f).Darken(0.25f));
                for (var i = 0; i < 7; i++)
                {
                    // The pines come between the two ridges, so the near ground painted next can
                    // hide their feet.
                    PaintPine(c, rng.Range(0, w), horizon + rng.Range(-4, 10), rng.Range(18, 34), Rgba.Lerp(f.Deep, f.Main, 0.5f));
                }
                c.Fill(Geometry.Ridge(noise, w, horizon + 26, 30, 0.01f, h, 6.3f), Paint.Vertical(horizon, h, Rgba.Lerp(f.Main, f.Accent, 0.3f).Darken(0.2f), f.Deep));
                break;
            case "water":
                c.Fill(Geometry.Ridge(noise, w, horizon, 30, 0.02f, h, 3.1f), Rgba.Lerp(f.Deep, f.Main, 0.55f));
                // Covers the lower part of the far shore. The 2 extra pixels at the sides and
                // bottom keep the shape's own edges out of view.
                c.Fill(new RoundRect(-2, horizon + 4, w + 2, h + 2, 0), Paint.Vertical(horizon, h, Rgba.Lerp(f.Main, f.Bright, 0.35f), f.Deep));
                for (var i = 0; i < 14; i++)
                {
                    var y = rng.Range(horizon + 8, h);
                    var x = rng.Range(0, w);
                    // Ripples shorten toward the horizon to suggest distance. With the horizon at
                    // 140 and the ripple at 190, the factor is 50 / 100, so a drawn length of 30
                    // becomes 15 on either side of x.
                    var len = rng.Range(10, 40) * (y - horizon) / (h - horizon);
                    c.Fill(new Capsule(x - len, y, x + len, y, 1.2f), f.Glow.WithAlpha(0.35f));
                }
                // The sun's reflection on the water.
                c.Fill(new Ellipse(sunX, horizon + (h - horizon) * 0.4f, 10, (h - horizon) * 0.45f), f.Glow.WithAlpha(0.18f), 1f, 8f);
                break;
            // Takes factions whose element is none of the three above and gives them floating
            // islands over clouds.
            default:
                for (var i = 0; i < 3; i++)
                {
                    PaintIsland(c, rng.Range(w * 0.05f, w * 0.95f), rng.Range(h * 0.25f, horizon), rng.Range(18, 34), f);
                }
                for (var i = 0; i < 6; i++)
                {
                    PaintCloud(c, rng.Range(-20, w + 20), horizon + rng.Range(-6, 40), rng.Range(30, 60), f.Glow.WithAlpha(0.55f), rng);
                }
                // Painted after islands and clouds, so the haze lies over whatever reaches below
                // this height.
                c.Fill(new RoundRect(-2, horizon + 30, w + 2, h + 2, 0), Paint.Vertical(horizon + 30, h, f.Bright.WithAlpha(0.5f), f.Main.WithAlpha(0.8f)), 1f, 12f);
                break;
        }
    }

    /// <summary>
    /// The point (x, y) is the middle of the foliage's lower edge. A size of 20 gives a triangle 20
    /// high and 14 wide, and the trunk starts 2 pixels inside it so that no gap shows.
    /// </summary>
    private static void PaintPine(Canvas c, float x, float y, float size, Rgba colour)
    {
        c.Fill(Geometry.Poly((x, y - size), (x + size * 0.35f, y), (x - size * 0.35f, y)), colour);
        c.Fill(new RoundRect(x - 1.5f, y - 2, x + 1.5f, y + 4, 0), colour.Darken(0.3f));
    }

    /// <summary>
    /// The point (x, y) is the centre of the top surface, with the rock hanging below: a size of 30
    /// spans 60 pixels and reaches 27 down.
    /// </summary>
    private static void PaintIsland(Canvas c, float x, float y, float size, Faction f)
    {
        c.Fill(Geometry.Poly((x - size, y), (x + size, y), (x + size * 0.2f, y + size * 0.9f), (x - size * 0.15f, y + size * 0.7f)), Rgba.Lerp(f.Deep, f.Main, 0.4f));
        // Follows the rock so that the flat ellipse hides its straight upper edge.
        c.Fill(new Ellipse(x, y, size, size * 0.18f), Rgba.Lerp(f.Main, f.Bright, 0.5f));
        c.Fill(new Ellipse(x - size * 0.3f, y - size * 0.2f, size * 0.3f, size * 0.22f), Verdanish(f));
    }

    /// <summary>
    /// A green that leans 40 percent toward the faction's bright colour. Islands and growth spells
    /// use it, so plants stay green yet fit the palette.
    /// </summary>
    private static Rgba Verdanish(Faction f) => Rgba.Lerp(Faction.Verdan.Main, f.Bright, 0.4f);

    private static void PaintCloud(Canvas c, float x, float y, float size, Rgba colour, Rng rng)
    {
        for (var i = 0; i < 4; i++)
        {
            // The sideways spread is four times the vertical one, which keeps the cloud flat: a
            // size of 40 scatters centres by up to 24 across and 6 up or down, with radii from 12
            // to 22.
            c.Fill(new Circle(x + rng.Range(-size, size) * 0.6f, y + rng.Range(-size, size) * 0.15f, size * rng.Range(0.3f, 0.55f)), colour, 1f, 3f);
        }
    }

    /// <summary>
    /// The last step in Draw to use the random source, so elements may take different amounts per
    /// particle without disturbing another part of the picture.
    /// </summary>
    private static void PaintParticles(Canvas c, Faction f, Rng rng, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(0, c.Width);
            var y = rng.Range(0, c.Height);
            switch (f.Element)
            {
                case "fire":
                    c.Fill(new Circle(x, y, rng.Range(0.8f, 2.2f)), f.Accent, rng.Range(0.5f, 1f));
                    break;
                case "earth":
                    var a = rng.Range(0, MathF.Tau);
                    // The random angle points the leaf in any direction while its length stays 7
                    // pixels.
                    c.Fill(Geometry.Leaf(x, y, x + 7 * MathF.Cos(a), y + 7 * MathF.Sin(a), 2.2f), f.Bright, rng.Range(0.5f, 0.9f));
                    break;
                case "water":
                    c.Fill(new Circle(x, y, rng.Range(1.5f, 4f)).Outline(1f), f.Glow, rng.Range(0.35f, 0.7f));
                    break;
                default:
                    var len = rng.Range(10, 30);
                    // Streaks climb by 15 percent of their length, so one 20 pixels long rises 3.
                    c.Fill(new Capsule(x, y, x + len, y - len * 0.15f, 0.8f), f.Glow, rng.Range(0.3f, 0.6f));
                    break;
            }
        }
    }

    // A body colour that reads against the backdrop: dark toward the ground, lit from the top.
    private static Paint BodyPaint(Faction f, float top, float bottom, float lift = 0) =>
        Paint.Vertical(top, bottom, Rgba.Lerp(f.Main, f.Bright, 0.35f + lift).Darken(0.05f), f.Deep.Lighten(0.08f));

    /// <summary>
    /// The rim is the same shape grown by 1.5 pixels and must be painted first; what sticks out
    /// forms the outline. A part painted later covers the rims it overlaps, so the order of parts
    /// decides which seams show.
    /// </summary>
    private static void FillBody(Canvas c, Shape shape, Paint body, Rgba rim)
    {
        c.Fill(shape.Offset(1.5f), rim, 0.9f);
        c.Fill(shape, body);
    }

    private static void PaintEyes(Canvas c, float x, float y, float spacing, float r, Rgba colour)
    {
        // The spacing is measured between centres: 16 around x = 160 puts the eyes at 152 and 168.
        foreach (var ex in new[] { x - spacing / 2, x + spacing / 2 })
        {
            c.Glow(ex, y, r * 4, colour.WithAlpha(0.6f));
            c.Fill(new Circle(ex, y, r), colour);
        }
    }

    /// <summary>
    /// Paints shadow and halo, then the subject in overlapping parts, rear parts first. The level
    /// adds ornaments or size but is not range-checked here.
    /// </summary>
    private static void PaintCreature(Canvas c, Faction f, Rng rng, Subject subject, int level)
    {
        // Between about 134 and 186 on a canvas 320 wide, so the figure varies in place yet stays
        // near the middle.
        var cx = c.Width * rng.Range(0.42f, 0.58f);
        var ground = c.Height * 0.86f;
        var rim = f.Glow;
        // Earth creatures borrow another faction's accent colour for their eyes instead of using
        // their own glow.
        var eye = f.Element == "earth" ? Faction.Pyrand.Accent : f.Glow;
        c.Fill(new Ellipse(cx, ground + 4, 80, 10), f.Deep.WithAlpha(0.6f), 1f, 6f);
        // The halo strengthens with the level: 0.33 at level 1 and 0.49 at level 3.
        c.Glow(cx, c.Height * 0.5f, 110, f.Bright.WithAlpha(0.25f + 0.08f * level));

        switch (subject)
        {
            case Subject.Beast:
            {
                var body = BodyPaint(f, 90, ground);
                // The facing: 1 puts the head to the right and the tail to the left, and -1 swaps
                // them. Offsets along the body are multiplied by it.
                var dir = rng.Chance(0.5f) ? 1 : -1;
                var bx = cx;
                var by = ground - 62;
                var tail = new Capsule(bx - dir * 50, by - 6, bx - dir * 88, by - 38 - rng.Range(0, 20), 9, 3);
                // Tail and legs go down before the torso, which hides their joints.
                FillBody(c, tail, body, rim);
                for (var i = 0; i < 4; i++)
                {
                    // Facing right, the legs stand at -36, -6, 12 and 42 from the centre; the
                    // extra 6 on odd legs breaks up the even spacing.
                    var lx = bx + dir * (-36 + i * 24) + (i % 2) * 6;
                    FillBody(c, new Capsule(lx, by + 10, lx + dir * 4, ground - 4, 8, 6), body, rim);
                }
                FillBody(c, new Ellipse(bx, by, 58, 30, dir * -0.08f), body, rim);
                var hx = bx + dir * 56;
                var hy = by - 26;
                FillBody(c, new Ellipse(hx, hy, 24, 20), body, rim);
                FillBody(c, new Ellipse(hx + dir * 18, hy + 8, 14, 9), body, rim);
                for (var i = 0; i < 2; i++)
                {
                    var ex = hx - dir * (4 + i * 12);
                    // Both ears lean back from the head, and their tips rise with the level, from
                    // 44 pixels above the head's centre at level 1 to 52 at level 3.
                    FillBody(c, Geometry.Poly((ex - 7, hy - 12), (ex + 7, hy - 14), (ex - dir * 4, hy - 40 - level * 4)), body, rim);
                }
                if (level >= 2)
                {
                    // Spines along the back for the higher levels.
                    for (var i = 0; i < 3 + level; i++)
                    {
                        // Spines run from the rump toward the head in steps of 14, starting 40
                        // behind the centre. Level 2 has five and level 3 has six.
                        var sx = bx - dir * (40 - i * 14);
                        c.Fill(Geometry.Poly((sx - 6, by - 24), (sx + 6, by - 26), (sx - dir * 5, by - 44)), f.Accent);
                    }
                }
                // The beast is seen from the side, so it gets one eye here instead of the pair
                // from PaintEyes.
                c.Fill(new Circle(hx + dir * 6, hy - 4, 4), eye);
                c.Glow(hx + dir * 6, hy - 4, 14, eye.WithAlpha(0.7f));
                // Claws.
                for (var i = 0; i < 3; i++)
                {
                    var kx = bx + dir * (30 + i * 5);
                    c.Fill(Geometry.Poly((kx, ground - 6), (kx + 3, ground - 6), (kx + dir * 6, ground + 2)), f.Glow);
                }
                break;
            }
            case Subject.Bird:
            {
                // Birds hang in the air around this height, unlike subjects that stand on the
                // ground line.
                var by = c.Height * 0.45f;
                var body = BodyPaint(f, by - 60, by + 60, 0.1f);
                // Half the wingspan: 118 at level 1 and 134 at level 3.
                var span = 110 + level * 8;
                foreach (var side in new[] { -1, 1 })
                {
                    for (var i = 0; i < 4; i++)
                    {
                        // Feather tips move 18 inward and 18 down each time while the feathers get
                        // narrower, which makes a fan. At level 1 the tips reach 118, 100, 82 and
                        // 64 from the centre.
                        var tipX = cx + side * (span - i * 18);
                        var tipY = by - 70 + i * 18;
                        FillBody(c, Geometry.Leaf(cx + side * 10, by - 4 + i * 4, tipX, tipY, 14 - i * 2), body, rim);
                    }
                }
                for (var i = -1; i <= 1; i++)
                {
                    FillBody(c, Geometry.Leaf(cx, by + 26, cx + i * 22, by + 84, 9), body, rim);
                }
                // Body and head follow wings and tail so that they cover the roots of the
                // feathers.
                FillBody(c, new Ellipse(cx, by + 8, 20, 34), body, rim);
                FillBody(c, new Circle(cx, by - 32, 16), body, rim);
                c.Fill(Geometry.Poly((cx - 6, by - 28), (cx + 6, by - 28), (cx, by - 12)), f.Accent);
                PaintEyes(c, cx, by - 36, 14, 2.6f, eye);
                // Fire birds alone take these extra random draws, so their particles also start
                // from a later point in the stream.
                if (f.Element == "fire")
                {
                    for (var i = 0; i < 5; i++)
                    {
                        c.Fill(Geometry.Flame(cx + rng.Range(-90, 90), by - 20 + rng.Range(-20, 30), 14, 34, rng.Range(-10, 10)), f.Accent, 0.6f);
                    }
                }
                break;
            }
            case Subject.Serpent:
            {
                var body = BodyPaint(f, 60, ground);
                var amp = rng.Range(20, 34);
                var phase = rng.Range(0, MathF.Tau);
                var pts = new List<(float X, float Y)>();
                for (var i = 0; i <= 16; i++)
                {
                    var t = i / 16f;
                    // Seventeen points run from tail to head. The spine climbs with the square of
                    // t, so it stays low at first: halfway it has risen 22.5 of its 90 pixels. The
                    // sine adds the coils.
                    pts.Add((cx - 110 + 200 * t, ground - 20 - 90 * t * t - amp * MathF.Sin(phase + t * 7)));
                }
                for (var i = 0; i < pts.Count - 1; i++)
                {
                    var t = i / (float)(pts.Count - 1);
                    // The body widens from 6 at the tail to 20 at the head. A segment's end radius
                    // equals the next one's start radius only while 1/16 matches the sixteen steps
                    // above.
                    FillBody(c, new Capsule(pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, 6 + 14 * t, 6 + 14 * (t + 1f / 16)), body, rim);
                }
                // Spots sit on every second joint from 2 to 14 and grow along the body; the tail
                // tip and the head joint get none.
                for (var i = 2; i < pts.Count - 1; i += 2)
                {
                    c.Fill(new Circle(pts[i].X, pts[i].Y - 4, 2 + i * 0.35f), f.Accent, 0.7f);
                }
                // The head belongs to the last point and is painted after the body, so it covers
                // the final joint.
                var head = pts[^1];
                FillBody(c, new Ellipse(head.X + 12, head.Y - 6, 28, 18, -0.3f), body, rim);
                c.Fill(Geometry.Poly((head.X + 26, head.Y), (head.X + 44, head.Y + 6), (head.X + 28, head.Y + 8)), f.Glow);
                // One crest spike per level, 10 pixels apart.
                for (var i = 0; i < level; i++)
                {
                    c.Fill(Geometry.Poly((head.X - 4 + i * 10, head.Y - 18), (head.X + 4 + i * 10, head.Y - 20), (head.X - 10 + i * 10, head.Y - 42)), f.Accent);
                }
                c.Fill(new Circle(head.X + 18, head.Y - 10, 3.5f), eye);
                c.Glow(head.X + 18, head.Y - 10, 12, eye.WithAlpha(0.7f));
                break;
            }
            case Subject.Golem:
            {
                var top = c.Height * 0.18f;
                var body = BodyPaint(f, top, ground, -0.1f);
                FillBody(c, new RoundRect(cx - 34, ground - 70, cx - 12, ground, 6), body, rim);
                FillBody(c, new RoundRect(cx + 12, ground - 70, cx + 34, ground, 6), body, rim);
                FillBody(c, new Capsule(cx - 56, top + 60, cx - 70, top + 130, 15, 19), body, rim);
                FillBody(c, new Capsule(cx + 56, top + 60, cx + 70, top + 130, 15, 19), body, rim);
                // The torso covers the shoulders and the tops of the legs, which start 12 pixels
                // above its lower edge. The head then overlaps its top by 2.
                FillBody(c, new RoundRect(cx - 50, top + 40, cx + 50, ground - 58, 14), body, rim);
                FillBody(c, new RoundRect(cx - 22, top + 4, cx + 22, top + 42, 8), body, rim);
                // A glowing core and rune lines.
                c.Glow(cx, top + 82, 40, f.Accent.WithAlpha(0.8f));
                // A hexagon that grows with the level, from radius 14 to 18 over levels 1 to 3.
                c.Fill(Geometry.Regular(cx, top + 82, 12 + level * 2, 6), f.Glow);
                for (var i = 0; i < level + 1; i++)
                {
                    // Level plus one lines, each 8 pixels right of and 6 below the last.
                    c.Fill(new Capsule(cx - 40 + i * 8, top + 110 + i * 6, cx - 20 + i * 8, top + 110 + i * 6, 1.4f), f.Accent, 0.8f);
                }
                PaintEyes(c, cx, top + 22, 16, 3f, eye);
                break;
            }
            case Subject.Mystic:
            {
                var top = c.Height * 0.2f;
                var body = BodyPaint(f, top, ground, 0.05f);
                var staffX = cx + 46;
                // The staff comes before the robe and arm, so the arm, which ends at the staff, is
                // painted over it and seems to hold it.
                c.Fill(new Capsule(staffX, top - 4, staffX + 6, ground, 3), f.Accent.Darken(0.3f));
                c.Glow(staffX, top - 8, 34, f.Glow.WithAlpha(0.9f));
                c.Fill(new Circle(staffX, top - 8, 8), f.Glow);
                // The last point repeats the first, which closes the robe's outline. It widens
                // from 36 pixels at the shoulders to 108 at the ground.
                FillBody(c, Geometry.Curved((cx - 18, top + 30), ((cx - 44, ground - 60), (cx - 54, ground)), ((cx, ground + 6), (cx + 54, ground)), ((cx + 44, ground - 60), (cx + 18, top + 30)), ((cx, top + 24), (cx - 18, top + 30))), body, rim);
                FillBody(c, new Capsule(cx + 14, top + 54, staffX, top + 70, 7), body, rim);
                FillBody(c, Geometry.Curved((cx - 22, top + 34), ((cx - 26, top - 6), (cx, top - 18)), ((cx + 26, top - 6), (cx + 22, top + 34)), ((cx, top + 40), (cx - 22, top + 34))), body, rim);
                // The dark oval hollows out the hood and must lie between the hood and the eyes.
                c.Fill(new Ellipse(cx, top + 14, 12, 14), f.Deep);
                PaintEyes(c, cx, top + 12, 10, 2.2f, eye);
                for (var i = 0; i < level; i++)
                {
                    // One band per level, each 12 pixels lower and 8 narrower: 60, 52, then 44
                    // between its end points.
                    c.Fill(new Capsule(cx - 30 + i * 4, ground - 40 + i * 12, cx + 30 - i * 4, ground - 40 + i * 12, 2), f.Accent, 0.85f);
                }
                break;
            }
            case Subject.Spirit:
            {
                var cy = c.Height * 0.48f;
                c.Glow(cx, cy, 100, f.Glow.WithAlpha(0.5f));
                for (var i = 0; i < 7; i++)
                {
                    // Straight up, give or take 1.1 radians. Only the cosine is used, to shift and
                    // lean the flame sideways by the same sign, so the flames spread out from the
                    // middle.
                    var a = -MathF.PI / 2 + rng.Range(-1.1f, 1.1f);
                    var len = rng.Range(50, 90);
                    c.Fill(Geometry.Flame(cx + MathF.Cos(a) * 12, cy + 30, rng.Range(26, 40), len, MathF.Cos(a) * 30), Rgba.Lerp(f.Main, f.Bright, 0.6f), 0.8f);
                }
                c.Fill(Geometry.Flame(cx, cy + 44, 70, 120, rng.Range(-14, 14)), Paint.Vertical(cy - 80, cy + 50, f.Glow, f.Bright));
                // A smaller, brighter flame over the main one gives the spirit its core.
                c.Fill(Geometry.Flame(cx, cy + 40, 40, 70, rng.Range(-8, 8)), f.Glow, 0.8f);
                // The face uses the faction's deep colour instead of the usual eye colour, which
                // is bright like the flames and would barely show.
                PaintEyes(c, cx, cy - 4, 18, 3.5f, f.Deep);
                c.Fill(new Ellipse(cx, cy + 14, 7, 3.5f), f.Deep, 0.8f);
                for (var i = 0; i < 2 + level; i++)
                {
                    // Even spacing plus a separate random offset for each spark, so the ring looks
                    // loose. The path is an ellipse 70 wide and 40 high from its centre.
                    var a = i * MathF.Tau / (2 + level) + rng.Float();
                    c.Fill(new Circle(cx + MathF.Cos(a) * 70, cy + MathF.Sin(a) * 40, 4), f.Glow);
                    c.Glow(cx + MathF.Cos(a) * 70, cy + MathF.Sin(a) * 40, 14, f.Glow.WithAlpha(0.6f));
                }
                break;
            }
            default:
            {
                var top = c.Height * 0.12f;
                // The lower bark and the leaves mix in Verdan's green, so a tree of another
                // faction still reads as a tree.
                var bark = Paint.Vertical(top, ground, f.Accent.Darken(0.35f), Faction.Verdan.Deep.Lighten(0.1f));
                FillBody(c, new Capsule(cx, ground, cx + rng.Range(-6, 6), top + 60, 24, 12), bark, rim);
                for (var i = 0; i < 4; i++)
                {
                    // Branches alternate left and right, each 18 pixels below the last.
                    var side = i % 2 == 0 ? -1 : 1;
                    var by = top + 70 + i * 18;
                    FillBody(c, new Capsule(cx, by, cx + side * rng.Range(40, 70), by - rng.Range(20, 40), 7, 3), bark, rim);
                }
                for (var i = 0; i < 3; i++)
                {
                    var side = i - 1;
                    c.Fill(new Capsule(cx + side * 8, ground - 6, cx + side * 34, ground + 2, 6, 3), bark);
                }
                var leaves = Rgba.Lerp(f.Main, Faction.Verdan.Bright, 0.5f);
                // From 11 clumps at level 1 to 15 at level 3. Each gets a slightly larger glow
                // circle first as its rim, and later clumps cover earlier ones.
                for (var i = 0; i < 9 + level * 2; i++)
                {
                    var lx = cx + rng.Range(-80, 80);
                    var ly = top + rng.Range(0, 70);
                    var r = rng.Range(16, 30);
                    c.Fill(new Circle(lx, ly, r + 1.5f), f.Glow, 0.5f);
                    c.Fill(new Circle(lx, ly, r), Paint.Vertical(ly - r, ly + r, leaves.Lighten(0.15f), leaves.Darken(0.35f)));
                }
                // Sockets and eyes follow the leaves so that foliage cannot hide the face. The 8
                // pixels either side match the eye spacing of 16 below.
                c.Fill(new Ellipse(cx - 8, top + 100, 5, 7), f.Deep);
                c.Fill(new Ellipse(cx + 8, top + 100, 5, 7), f.Deep);
                PaintEyes(c, cx, top + 100, 16, 2.2f, Faction.Pyrand.Accent);
                break;
            }
        }
    }

    /// <summary>
    /// Paints a rune circle in the middle of the canvas, then the emblem over it. Unlike creatures,
    /// spells have no random position; chance affects their rotation and some details.
    /// </summary>
    private static void PaintSpell(Canvas c, Faction f, Rng rng, Spell spell, int level)
    {
        var cx = c.Width / 2f;
        var cy = c.Height * 0.5f;
        c.Glow(cx, cy, 120, f.Bright.WithAlpha(0.45f));

        // A rune circle behind every spell.
        var ring = 62 + level * 4;
        c.Fill(new Circle(cx, cy, ring).Outline(3), f.Accent, 0.85f);
        c.Fill(new Circle(cx, cy, ring - 10).Outline(1.5f), f.Glow, 0.6f);
        // Ten marks at level 1 and fourteen at level 3. They sit 5 pixels inside the outer ring,
        // midway between the two outlines.
        var marks = 8 + level * 2;
        // One random rotation, reused by the burst, star and orb emblems so that they turn with
        // the circle.
        var spin = rng.Range(0, MathF.Tau);
        for (var i = 0; i < marks; i++)
        {
            var a = spin + i * MathF.Tau / marks;
            c.Fill(Geometry.Regular(cx + MathF.Cos(a) * (ring - 5), cy + MathF.Sin(a) * (ring - 5), 3.2f, 4, a), f.Glow, 0.9f);
        }

        switch (spell)
        {
            case Spell.Bolt:
            {
                var pts = new List<(float X, float Y)>();
                var x = cx + rng.Range(-10, 10);
                // Seven corners in order around the zigzag's outline. Swapping two would make the
                // edges cross.
                pts.Add((x - 10, cy - 80));
                pts.Add((x + 16, cy - 80));
                pts.Add((x + 2, cy - 12));
                pts.Add((x + 24, cy - 14));
                pts.Add((x - 14, cy + 86));
                pts.Add((x - 2, cy + 6));
                pts.Add((x - 22, cy + 8));
                var bolt = new Polygon(pts);
                c.Glow(cx, cy, 70, f.Glow.WithAlpha(0.8f));
                // The bolt grown by 4 pixels makes a bright halo, so it must lie under the bolt
                // itself.
                c.Fill(bolt.Offset(4), f.Bright, 0.7f, 3f);
                c.Fill(bolt, f.Glow);
                break;
            }
            case Spell.Burst:
            {
                c.Fill(Geometry.Star(cx, cy, 78, 30, 12, spin), f.Bright, 0.8f);
                // Fewer points and an extra turn of 0.3 radians keep the inner star's tips from
                // lining up with the outer ones.
                c.Fill(Geometry.Star(cx, cy, 56, 24, 9, spin + 0.3f), f.Accent);
                for (var i = 0; i < 5; i++)
                {
                    c.Fill(Geometry.Flame(cx + rng.Range(-26, 26), cy + 30, 24, rng.Range(50, 76), rng.Range(-12, 12)), f.Glow, 0.75f);
                }
                c.Glow(cx, cy, 40, f.Glow);
                break;
            }
            case Spell.Wave:
            {
                for (var k = 0; k < 3; k++)
                {
                    // Three crests, each 26 pixels lower and painted over the one behind it: 90,
                    // 116 and 142 on this canvas.
                    var y = cy - 30 + k * 26;
                    var crest = Geometry.Curved((cx - 80, y + 16), ((cx - 50, y - 30), (cx - 6, y - 10)), ((cx + 30, y + 8), (cx + 14, y - 20)), ((cx + 60, y - 14), (cx + 80, y + 16)), ((cx, y + 30), (cx - 80, y + 16)));
                    c.Fill(crest.Offset(1.5f), f.Glow, 0.9f);
                    // Nearer crests take less of the glow colour, 0.4, 0.3 and then 0.2, which
                    // tells them apart.
                    c.Fill(crest, Paint.Vertical(y - 30, y + 30, Rgba.Lerp(f.Bright, f.Glow, 0.4f - k * 0.1f), f.Main));
                }
                break;
            }
            case Spell.Growth:
            {
                var stem = Verdanish(f);
                c.Fill(new Capsule(cx, cy + 70, cx, cy - 40, 5, 3), stem.Darken(0.3f));
                for (var i = 0; i < 6; i++)
                {
                    var side = i % 2 == 0 ? -1 : 1;
                    var y = cy + 50 - i * 18;
                    // Leaves alternate sides up the stem and shorten from 46 to 26 pixels,
                    // tapering the plant toward the flower.
                    c.Fill(Geometry.Leaf(cx, y, cx + side * (46 - i * 4), y - 24, 12), Paint.Vertical(y - 30, y, stem.Lighten(0.3f), stem));
                }
                c.Glow(cx, cy - 46, 30, f.Glow);
                c.Fill(Geometry.Star(cx, cy - 46, 12, 5, 5), f.Glow);
                break;
            }
            case Spell.Ward:
            {
                // The outline ends where it began, which closes it, and mirrors left and right
                // around the centre.
                var shield = Geometry.Curved((cx - 52, cy - 56), ((cx, cy - 74), (cx + 52, cy - 56)), ((cx + 56, cy + 24), (cx, cy + 72)), ((cx - 56, cy + 24), (cx - 52, cy - 56)));
                c.Fill(shield.Offset(3), f.Glow);
                c.Fill(shield, Paint.Vertical(cy - 70, cy + 70, f.Bright, f.Main.Darken(0.2f)));
                // Shrinking the shape by 10 before outlining it sets the border inside the
                // shield's edge.
                c.Fill(shield.Offset(-10).Outline(3), f.Accent);
                c.Fill(Geometry.Regular(cx, cy - 4, 18, 4), f.Glow);
                break;
            }
            case Spell.Star:
            {
                for (var i = 0; i < 12; i++)
                {
                    // Twelve rays, 30 degrees apart from the shared rotation, thin out toward
                    // their far ends.
                    var a = spin + i * MathF.Tau / 12;
                    c.Fill(new Capsule(cx, cy, cx + MathF.Cos(a) * 100, cy + MathF.Sin(a) * 100, 6, 0.5f), f.Glow, 0.35f);
                }
                // The level adds points: five at level 1, seven at level 3. The star follows the
                // rays and covers where they meet.
                c.Fill(Geometry.Star(cx, cy, 60, 16, 4 + level, spin), Paint.Radial(cx, cy, 60, (0, f.Glow), (1, f.Accent)));
                c.Glow(cx, cy, 34, f.Glow);
                break;
            }
            // Paints Orb, the one value without its own case.
            default:
            {
                // The gradient's centre sits up and to the left of the circle's, which makes the
                // flat disc look like a lit ball.
                c.Fill(new Circle(cx, cy, 40), Paint.Radial(cx - 12, cy - 14, 56, (0, f.Glow), (0.4f, f.Bright), (1, f.Deep)));
                c.Fill(new Circle(cx, cy, 40).Outline(2), f.Glow, 0.8f);
                for (var i = 0; i < 3 + level; i++)
                {
                    // Beads are spread evenly over a flattened path, 64 wide and 30 high from the
                    // centre: four at level 1, or one every 90 degrees.
                    var a = spin + i * MathF.Tau / (3 + level);
                    var ox = cx + MathF.Cos(a) * 64;
                    var oy = cy + MathF.Sin(a) * 30;
                    c.Fill(new Circle(ox, oy, 6), f.Accent);
                    c.Glow(ox, oy, 16, f.Accent.WithAlpha(0.7f));
                }
                c.Fill(new Ellipse(cx, cy, 90, 30).Outline(1.5f), f.Accent, 0.6f);
                break;
            }
        }
    }
}
