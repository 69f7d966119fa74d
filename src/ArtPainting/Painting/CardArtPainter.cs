/*
 * Turns a seed text, an optional faction, a spell flag and a level into a finished card picture,
 * and also paints bare landscapes and a neutral placeholder. Draw makes one Rng from the
 * lower-cased seed and passes it through the stages: backdrop, creature or spell, particles, then
 * a vignette and a possible mirroring. Later fills cover earlier ones, so call order is depth
 * order. Because the stages share one random stream, adding, removing or moving a draw changes the
 * random choices after it. Word tables pick the subject or spell, and the stream decides when no
 * word matches.
 */
namespace Lanes.ArtPainting.Painting;

/// <summary>
/// Paints one card's illustration: a faction landscape behind a creature or a spell emblem.
/// Everything is seeded by the art name, so a card keeps its picture from run to run.
/// </summary>
public static class CardArtPainter
{
    /// <summary>
    /// The creature and spell painters mix fractions of the canvas with fixed pixel offsets, such
    /// as a wing span of 104 or a rune ring of 62, that suit this size. Changing it moves their
    /// centres but does not scale the figures.
    /// </summary>
    public const int Width = 320;
    public const int Height = 240;

    /// <summary>
    /// Several members share one painter: Beast, Dragon and Turtle go to PaintBeast, Mystic, Archer
    /// and Knight to PaintFigure, and Spirit and Demon to PaintSpirit. PaintCreature handles Treant
    /// in its default case, so a new member without a case of its own is drawn as a tree.
    /// </summary>
    private enum Subject
    {
        Beast,
        Dragon,
        Turtle,
        Bird,
        Serpent,
        Fish,
        Golem,
        Mystic,
        Archer,
        Knight,
        Spirit,
        Demon,
        Treant,
    }

    /// <summary>
    /// The order and count matter, because PickSpell casts a random number from 0 to 7 to this
    /// type. Reordering members changes the picture of each spell that no word matches, and a ninth
    /// member could be reached only through a word.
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
        Wind,
    }

    // Words of a card's name and subtype that pick its subject, most telling first;
    // a card with none of them gets one that suits its faction.
    private static readonly (string Word, Subject Subject)[] SubjectWords =
    [
        ("hulk", Subject.Golem), ("brute", Subject.Golem), ("colossus", Subject.Golem), ("titan", Subject.Golem),
        ("giant", Subject.Golem), ("golem", Subject.Golem), ("construct", Subject.Golem),
        ("turtle", Subject.Turtle), ("mossback", Subject.Turtle), ("tortoise", Subject.Turtle),
        ("leech", Subject.Serpent), ("lamprey", Subject.Serpent), ("eel", Subject.Serpent),
        ("phoenix", Subject.Bird), ("hawk", Subject.Bird), ("falcon", Subject.Bird), ("roc", Subject.Bird),
        ("eagle", Subject.Bird), ("raven", Subject.Bird), ("owl", Subject.Bird), ("bird", Subject.Bird),
        ("dragon", Subject.Dragon), ("drake", Subject.Dragon), ("wyrm", Subject.Dragon), ("whelp", Subject.Dragon),
        ("archer", Subject.Archer), ("marksman", Subject.Archer), ("ranger", Subject.Archer), ("scout", Subject.Archer),
        ("hunter", Subject.Archer),
        ("soldier", Subject.Knight), ("knight", Subject.Knight), ("guard", Subject.Knight), ("sentinel", Subject.Knight),
        ("champion", Subject.Knight), ("warrior", Subject.Knight), ("duelist", Subject.Knight),
        ("spawn", Subject.Fish), ("fish", Subject.Fish), ("shark", Subject.Fish),
        ("leviathan", Subject.Serpent), ("serpent", Subject.Serpent), ("snake", Subject.Serpent), ("naga", Subject.Serpent),
        ("kraken", Subject.Serpent), ("worm", Subject.Serpent),
        ("treant", Subject.Treant), ("oak", Subject.Treant), ("tree", Subject.Treant), ("sapling", Subject.Treant),
        ("plant", Subject.Treant), ("thorn", Subject.Treant), ("root", Subject.Treant),
        ("imp", Subject.Demon), ("demon", Subject.Demon), ("fiend", Subject.Demon), ("devil", Subject.Demon),
        ("spirit", Subject.Spirit), ("wraith", Subject.Spirit), ("sprite", Subject.Spirit), ("wisp", Subject.Spirit),
        ("elemental", Subject.Spirit), ("tempest", Subject.Spirit), ("ghost", Subject.Spirit), ("shade", Subject.Spirit),
        ("mage", Subject.Mystic), ("sage", Subject.Mystic), ("seer", Subject.Mystic), ("oracle", Subject.Mystic),
        ("witch", Subject.Mystic), ("hag", Subject.Mystic), ("shaman", Subject.Mystic), ("druid", Subject.Mystic),
        ("keeper", Subject.Mystic), ("monk", Subject.Mystic), ("dancer", Subject.Mystic), ("caller", Subject.Mystic),
        ("priest", Subject.Mystic), ("undead", Subject.Mystic),
        ("wolf", Subject.Beast), ("hound", Subject.Beast), ("cat", Subject.Beast),
        ("boar", Subject.Beast), ("bear", Subject.Beast), ("beast", Subject.Beast),
    ];

    /// <summary>
    /// The first entry found anywhere in the text wins, so position is priority. "lightning" has to
    /// stand before "light", which it contains, or lightning spells would become stars. "Firestorm"
    /// gives Bolt, because "storm" is listed ahead of "fire".
    /// </summary>
    private static readonly (string Word, Spell Spell)[] SpellWords =
    [
        ("lightning", Spell.Bolt), ("bolt", Spell.Bolt), ("storm", Spell.Bolt), ("thunder", Spell.Bolt),
        ("shock", Spell.Bolt), ("fracture", Spell.Bolt),
        ("tailwind", Spell.Wind), ("gust", Spell.Wind), ("jet", Spell.Wind), ("wind", Spell.Wind), ("gale", Spell.Wind),
        ("breeze", Spell.Wind), ("weather", Spell.Wind),
        ("fire", Spell.Burst), ("flame", Spell.Burst), ("burn", Spell.Burst), ("blaze", Spell.Burst), ("ember", Spell.Burst),
        ("blast", Spell.Burst), ("inferno", Spell.Burst), ("cataclysm", Spell.Burst),
        ("undertow", Spell.Wave), ("riptide", Spell.Wave), ("wave", Spell.Wave), ("tide", Spell.Wave), ("flood", Spell.Wave),
        ("deluge", Spell.Wave), ("maelstrom", Spell.Wave), ("mist", Spell.Wave),
        ("growth", Spell.Growth), ("grow", Spell.Growth), ("seed", Spell.Growth), ("bloom", Spell.Growth), ("heal", Spell.Growth),
        ("mend", Spell.Growth), ("vine", Spell.Growth), ("briar", Spell.Growth), ("thorn", Spell.Growth),
        ("shield", Spell.Ward), ("ward", Spell.Ward), ("armor", Spell.Ward), ("wall", Spell.Ward),
        ("blessing", Spell.Star), ("grace", Spell.Star), ("miracle", Spell.Star), ("star", Spell.Star), ("light", Spell.Star),
        ("orb", Spell.Orb), ("soul", Spell.Orb), ("curse", Spell.Orb), ("hex", Spell.Orb), ("void", Spell.Orb),
        ("drain", Spell.Orb), ("ritual", Spell.Orb),
    ];

    /// <summary>Paints the picture for an art name.</summary>
    /// <param name="seed">The art name, or the stem that the levels of one chain share.</param>
    /// <param name="words">The card's name and subtype, which choose what the picture shows.</param>
    /// <param name="faction">The card's faction; none picks one from the seed.</param>
    /// <param name="isSpell">Spells get an emblem instead of a creature.</param>
    /// <param name="level">Higher levels of a chain get more light and ornament.</param>
    public static Canvas Draw(string seed, string? words, Faction? faction, bool isSpell, int level = 1)
    {
        // Lower-casing first means that the same name in another case gives the same picture. The
        // whole painting draws from this one generator.
        var rng = Rng.FromText(seed.ToLowerInvariant());
        // Choosing a faction here uses up one draw. A seed with no faction therefore gives a
        // different scene from the same seed with that faction passed in.
        faction ??= Faction.All[rng.Int(Faction.All.Count)];
        var canvas = new Canvas(Width, Height);
        // Missing words count as empty. The seed is appended, so this text holds the words of
        // both.
        var text = ((words ?? "") + " " + seed).ToLowerInvariant();
        // Level 0 paints as 1 and level 7 as 3, so the counts and sizes derived from the level
        // stay within what the painters are laid out for.
        level = Math.Clamp(level, 1, 3);

        PaintBackdrop(canvas, faction, rng, level);
        if (isSpell)
        {
            // The lower-cased seed goes in separately from the combined text because it is
            // searched first.
            PaintSpell(canvas, faction, rng, PickSpell(seed.ToLowerInvariant(), text, rng), level);
        }
        else
        {
            // The last argument is read only for headgear. It holds the seed as well as the words,
            // so a "witch" in either one gives a hat.
            PaintCreature(canvas, faction, rng, PickSubject(seed.ToLowerInvariant(), text, faction, rng), level, seed.ToLowerInvariant() + " " + text);
        }
        // Gives 24, 30 or 36 particles for levels 1 to 3. They are painted after the subject and
        // so drift in front of it.
        PaintParticles(canvas, faction, rng, 18 + level * 6);
        canvas.Vignette(0.55f, faction.Deep);
        // Mirroring comes last and takes in the whole scene. It is what lets a serpent face left
        // or a figure hold its weapon on the other side, since their painters use one fixed side.
        return rng.Chance(0.5f) ? canvas.FlipHorizontal() : canvas;
    }

    /// <summary>The faction's scenery alone, at any size (the table backgrounds use it).</summary>
    public static Canvas Landscape(string seed, Faction faction, int level, int width, int height)
    {
        // With the same seed, faction and level at 320 by 240, this backdrop matches the one Draw
        // puts behind a card before mirroring, because both start the generator alike and paint
        // the backdrop first. The level is not clamped here; PaintBackdrop treats anything from 3
        // up as night.
        var rng = Rng.FromText(seed.ToLowerInvariant());
        var canvas = new Canvas(width, height);
        PaintBackdrop(canvas, faction, rng, level);
        // The count follows the area: 1920 by 1080 gets 1036 particles, and a canvas under 2000
        // pixels gets none.
        PaintParticles(canvas, faction, rng, width * height / 2000);
        canvas.Vignette(0.55f, faction.Deep);
        return canvas;
    }

    /// <summary>The neutral picture shown while a card's own art is not there yet.</summary>
    public static Canvas Placeholder()
    {
        var c = new Canvas(Width, Height);
        c.Fill(c.Whole, Paint.Vertical(0, Height, Rgba.Hex("#3a3f4a"), Rgba.Hex("#1c1f26")));
        // A fixed noise seed and no Rng make this picture the same on each call.
        var noise = new Noise(7);
        c.Fill(Geometry.Ridge(noise, Width, Height * 0.78f, 40, 0.012f, Height), Rgba.Hex("#2a2e37"));
        var cx = Width / 2f;
        var cy = Height * 0.45f;
        c.Glow(cx, cy, 90, Rgba.Hex("#9aa4b8").WithAlpha(0.35f));
        var ring = new Circle(cx, cy, 46).Outline(5);
        c.Fill(ring, Rgba.Hex("#c7cedb"), 0.8f);
        foreach (var f in Faction.All.Select((f, i) => (f, i)))
        {
            // The marks sit on the ring a quarter turn apart, starting at -45 degrees, which is
            // the upper right as y grows downward. The divisor is fixed at 4, so a fifth faction
            // would land on top of the first.
            var a = f.i * MathF.Tau / 4 - MathF.PI / 4;
            c.Fill(Geometry.Regular(cx + 46 * MathF.Cos(a), cy + 46 * MathF.Sin(a), 10, 4), f.f.Bright);
        }
        c.Fill(Geometry.Star(cx, cy, 26, 10, 4, MathF.PI / 4), Rgba.Hex("#e4e8f0"), 0.85f);
        c.Vignette(0.6f, Rgba.Black);
        return c;
    }

    // The seed (shared by a chain's levels) is read before the level's own name, so the levels of
    // one chain show the same subject even when their names differ ("Briar Lash", "Briar Maelstrom").
    private static Subject PickSubject(string seed, string words, Faction faction, Rng rng)
    {
        // The whole table is tried against the seed before the combined text is looked at, so even
        // a late entry found in the seed beats an early one found only in the card's words.
        foreach (var text in new[] { seed, words })
        {
            foreach (var (word, subject) in SubjectWords)
            {
                // This matches inside longer words too: "roc" is found in "rock", and "cat" in
                // "catapult". Keep that in mind when adding short words or changing their place in
                // the table.
                if (text.Contains(word, StringComparison.Ordinal))
                {
                    // Spends the one draw that the random choice below would take. The generator
                    // is then in the same state whether or not a word matched, so adding a word to
                    // the table changes the subject without shifting the random values that
                    // follow.
                    rng.Next();
                    return subject;
                }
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
        // Each list has five subjects, so the remainder of the random number by 5 picks one. An
        // element other than fire, earth or water uses the last list.
        return likely[rng.Int(likely.Length)];
    }

    /// <summary>
    /// Works like PickSubject, with the seed searched before the full text, but it ignores the
    /// faction when nothing matches.
    /// </summary>
    private static Spell PickSpell(string seed, string words, Rng rng)
    {
        foreach (var text in new[] { seed, words })
        {
            foreach (var (word, spell) in SpellWords)
            {
                if (text.Contains(word, StringComparison.Ordinal))
                {
                    // One draw is used up here to equal the one taken by the fallback, which keeps
                    // later random values in step.
                    rng.Next();
                    return spell;
                }
            }
        }
        // The 8 has to equal the number of Spell members, since the cast accepts any number
        // without checking it.
        return (Spell)rng.Int(8);
    }

    /// <summary>
    /// Fills the canvas from far to near: sky, stars at night, sun, cloud bands, then the land that
    /// suits the element. The noise seed and the horizon are drawn first, so they agree between the
    /// levels of one seed. Positions are fractions of the canvas, which lets Landscape use other
    /// sizes.
    /// </summary>
    private static void PaintBackdrop(Canvas c, Faction f, Rng rng, int level)
    {
        var w = (float)c.Width;
        var h = (float)c.Height;
        // The mask keeps 31 bits, so the cast gives a number that is not negative.
        var noise = new Noise((int)(rng.Next() & 0x7FFFFFFF));
        // The horizon lies 55 to 68 per cent of the way down, which is row 132 to 163 on a card.
        var horizon = h * rng.Range(0.55f, 0.68f);
        // A draw of 0.5 at level 2 gives 0.3 + 0.2 = 0.5, and the sky blends below then use 0.45
        // at the top and 0.6 at the horizon. The remainder keeps the value under 1 for higher
        // levels. At level 3 the colours are replaced, but the draw is still taken.
        var dusk = (rng.Float() * 0.6f + (level - 1) * 0.2f) % 1f;

        // The levels of a chain share the scene under another light: day, sunset, night.
        var skyTop = Rgba.Lerp(f.Deep, f.Main, 0.35f + dusk * 0.2f);
        var skyLow = Rgba.Lerp(f.Main, f.Bright, 0.45f + dusk * 0.3f);
        if (level == 2)
        {
            // Sunset pulls the top a quarter of the way toward one accent and the lower sky 45 per
            // cent toward a warmer one, whichever faction is being painted.
            skyTop = skyTop.Tint(Faction.Mortis.Accent, 0.25f);
            skyLow = skyLow.Tint(Faction.Pyrand.Accent, 0.45f);
        }
        else if (level >= 3)
        {
            skyTop = f.Deep.Darken(0.2f);
            skyLow = Rgba.Lerp(f.Deep, f.Main, 0.7f);
        }
        // The gradient ends at the horizon and holds its last colour below it, so the whole canvas
        // is covered before any land is drawn.
        c.Fill(c.Whole, Paint.Vertical(0, horizon, skyTop, skyLow));
        if (level >= 3)
        {
            // Each star takes four draws, 160 in all. At level 3 the sun and clouds therefore come
            // from a later part of the stream than at levels 1 and 2 and take other places.
            for (var i = 0; i < 40; i++)
            {
                c.Fill(new Circle(rng.Range(0, w), rng.Range(0, horizon * 0.9f), rng.Range(0.5f, 1.3f)), f.Glow, rng.Range(0.4f, 0.9f));
            }
        }

        // Kept in variables because the water scene puts a reflection under the same sunX. The
        // glow goes down before the disc, so the disc stays crisp on top of it.
        var sunX = rng.Range(w * 0.15f, w * 0.85f);
        var sunY = rng.Range(h * 0.12f, horizon * 0.65f);
        c.Glow(sunX, sunY, rng.Range(70, 120), f.Glow.WithAlpha(0.55f));
        c.Fill(new Circle(sunX, sunY, rng.Range(9, 18)), f.Glow, 0.85f);

        // Soft cloud bands in the sky.
        for (var i = 0; i < 5; i++)
        {
            var y = rng.Range(h * 0.08f, horizon * 0.85f);
            // Starting 40 pixels off the left edge lets a band enter the picture partly cut off.
            var x = rng.Range(-40, w);
            c.Fill(new Ellipse(x, y, rng.Range(50, 110), rng.Range(6, 14)), f.Glow.WithAlpha(0.12f), 1f, 6f);
        }

        switch (f.Element)
        {
            case "fire":
                // The far ridge is painted first and is lighter, 45 per cent toward the main
                // colour against 20 for the near one. The near ridge starts 28 pixels lower and
                // covers the far one's foot.
                c.Fill(Geometry.Ridge(noise, w, horizon - 10, 70, 0.02f, h, 1.3f), Rgba.Lerp(f.Deep, f.Main, 0.45f));
                c.Fill(Geometry.Ridge(noise, w, horizon + 18, 55, 0.035f, h, 4.1f), Rgba.Lerp(f.Deep, f.Main, 0.2f));
                // Lava seams glowing across the near ground.
                for (var i = 0; i < 4; i++)
                {
                    // The seams stay on the near ground. With the horizon at 150 on a card they
                    // fall between rows 180 and 230.
                    var y = rng.Range(horizon + 30, h - 10);
                    var x = rng.Range(0, w);
                    c.Fill(new Capsule(x - rng.Range(30, 70), y, x + rng.Range(30, 70), y + rng.Range(-8, 8), 2.2f), f.Accent, 0.9f);
                    c.Glow(x, y, 28, f.Bright.WithAlpha(0.45f));
                }
                break;
            case "earth":
                c.Fill(Geometry.Ridge(noise, w, horizon - 6, 45, 0.012f, h, 2.2f), Rgba.Lerp(f.Main, f.Bright, 0.25f).Darken(0.25f));
                for (var i = 0; i < 7; i++)
                {
                    // The trees stand between the two ridges in drawing order, so the near ground
                    // painted after them hides whatever part of a trunk it reaches.
                    PaintPine(c, rng.Range(0, w), horizon + rng.Range(-4, 10), rng.Range(18, 34), Rgba.Lerp(f.Deep, f.Main, 0.5f));
                }
                c.Fill(Geometry.Ridge(noise, w, horizon + 26, 30, 0.01f, h, 6.3f), Paint.Vertical(horizon, h, Rgba.Lerp(f.Main, f.Accent, 0.3f).Darken(0.2f), f.Deep));
                break;
            case "water":
                c.Fill(Geometry.Ridge(noise, w, horizon, 30, 0.02f, h, 3.1f), Rgba.Lerp(f.Deep, f.Main, 0.55f));
                // The rectangle reaches 2 pixels past the sides and the bottom, which keeps its
                // blended edges outside the picture.
                c.Fill(new RoundRect(-2, horizon + 4, w + 2, h + 2, 0), Paint.Vertical(horizon, h, Rgba.Lerp(f.Main, f.Bright, 0.35f), f.Deep));
                for (var i = 0; i < 14; i++)
                {
                    var y = rng.Range(horizon + 8, h);
                    var x = rng.Range(0, w);
                    // Ripples lengthen toward the viewer. With the horizon at 140 and the height
                    // 240, a ripple at row 190 is halfway down, so a draw of 30 becomes 15 pixels
                    // to each side.
                    var len = rng.Range(10, 40) * (y - horizon) / (h - horizon);
                    c.Fill(new Capsule(x - len, y, x + len, y, 1.2f), f.Glow.WithAlpha(0.35f));
                }
                // The sun's reflection on the water.
                c.Fill(new Ellipse(sunX, horizon + (h - horizon) * 0.4f, 10, (h - horizon) * 0.45f), f.Glow.WithAlpha(0.18f), 1f, 8f);
                break;
            default:
                for (var i = 0; i < 3; i++)
                {
                    // Islands float between a quarter of the height and the horizon. The clouds
                    // and the half-transparent haze that follow are painted over them and veil the
                    // lower ones.
                    PaintIsland(c, rng.Range(w * 0.05f, w * 0.95f), rng.Range(h * 0.25f, horizon), rng.Range(18, 34), f);
                }
                for (var i = 0; i < 6; i++)
                {
                    PaintCloud(c, rng.Range(-20, w + 20), horizon + rng.Range(-6, 40), rng.Range(30, 60), f.Glow.WithAlpha(0.55f), rng);
                }
                c.Fill(new RoundRect(-2, horizon + 30, w + 2, h + 2, 0), Paint.Vertical(horizon + 30, h, f.Bright.WithAlpha(0.5f), f.Main.WithAlpha(0.8f)), 1f, 12f);
                break;
        }
    }

    /// <summary>
    /// The point given is the foot of the tree. A size of 20 makes a triangle 20 high and 14 wide,
    /// while the trunk stays 3 pixels wide at any size.
    /// </summary>
    private static void PaintPine(Canvas c, float x, float y, float size, Rgba colour)
    {
        c.Fill(Geometry.Poly((x, y - size), (x + size * 0.35f, y), (x - size * 0.35f, y)), colour);
        c.Fill(new RoundRect(x - 1.5f, y - 2, x + 1.5f, y + 4, 0), colour.Darken(0.3f));
    }

    /// <summary>
    /// The y given is the island's flat top, with the rock hanging below it to 0.9 of the size. The
    /// flat ellipse has to follow the rock, because it covers the rock's straight upper edge and
    /// makes it look like ground seen at a slant. The bush goes on last.
    /// </summary>
    private static void PaintIsland(Canvas c, float x, float y, float size, Faction f)
    {
        c.Fill(Geometry.Poly((x - size, y), (x + size, y), (x + size * 0.2f, y + size * 0.9f), (x - size * 0.15f, y + size * 0.7f)), Rgba.Lerp(f.Deep, f.Main, 0.4f));
        c.Fill(new Ellipse(x, y, size, size * 0.18f), Rgba.Lerp(f.Main, f.Bright, 0.5f));
        c.Fill(new Ellipse(x - size * 0.3f, y - size * 0.2f, size * 0.3f, size * 0.22f), Verdanish(f));
    }

    /// <summary>
    /// A green that leans 40 per cent toward the faction's own bright colour, so plants still look
    /// like plants in a scene of another element. The islands and the growth spell share it.
    /// </summary>
    private static Rgba Verdanish(Faction f) => Rgba.Lerp(Faction.Verdan.Main, f.Bright, 0.4f);

    /// <summary>
    /// Spreads four circles four times as far sideways as up and down, which makes a flat bank. A
    /// size of 40 gives offsets up to 24 across and 6 down, with radii from 12 to 22. Where a
    /// translucent colour overlaps itself the cloud comes out denser.
    /// </summary>
    private static void PaintCloud(Canvas c, float x, float y, float size, Rgba colour, Rng rng)
    {
        for (var i = 0; i < 4; i++)
        {
            c.Fill(new Circle(x + rng.Range(-size, size) * 0.6f, y + rng.Range(-size, size) * 0.15f, size * rng.Range(0.3f, 0.55f)), colour, 1f, 3f);
        }
    }

    /// <summary>
    /// Scatters sparks, leaves, bubbles or wind streaks over the whole canvas, including the
    /// foreground. Each particle takes four draws whatever the element, so the generator ends up
    /// advanced by four times the count.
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
                    // The angle points the leaf in a random direction, with its tip 7 pixels from
                    // its base.
                    var a = rng.Range(0, MathF.Tau);
                    c.Fill(Geometry.Leaf(x, y, x + 7 * MathF.Cos(a), y + 7 * MathF.Sin(a), 2.2f), f.Bright, rng.Range(0.5f, 0.9f));
                    break;
                case "water":
                    c.Fill(new Circle(x, y, rng.Range(1.5f, 4f)).Outline(1f), f.Glow, rng.Range(0.35f, 0.7f));
                    break;
                default:
                    var len = rng.Range(10, 30);
                    c.Fill(new Capsule(x, y, x + len, y - len * 0.15f, 0.8f), f.Glow, rng.Range(0.3f, 0.6f));
                    break;
            }
        }
    }

    // A body colour that reads against the backdrop: dark toward the ground, lit from the top.
    private static Paint BodyPaint(Faction f, float top, float bottom, float lift = 0) =>
        Paint.Vertical(top, bottom, Rgba.Lerp(f.Main, f.Bright, 0.35f + lift).Darken(0.05f), f.Deep.Lighten(0.08f));

    /// <summary>
    /// Paints the shape 1.5 pixels larger in the rim colour and then the body on top, so only a
    /// thin lit edge stays visible. A part painted later brings its own rim over earlier parts,
    /// which draws the line where limbs meet a trunk. Paint hidden joints first for that reason.
    /// </summary>
    private static void FillBody(Canvas c, Shape shape, Paint body, Rgba rim)
    {
        c.Fill(shape.Offset(1.5f), rim, 0.9f);
        c.Fill(shape, body);
    }

    /// <summary>
    /// The spacing runs from centre to centre, so 14 puts the eyes 7 pixels to each side of x. Each
    /// eye is drawn over its own glow, which has four times its radius.
    /// </summary>
    private static void PaintEyes(Canvas c, float x, float y, float spacing, float r, Rgba colour)
    {
        foreach (var ex in new[] { x - spacing / 2, x + spacing / 2 })
        {
            c.Glow(ex, y, r * 4, colour.WithAlpha(0.6f));
            c.Fill(new Circle(ex, y, r), colour);
        }
    }

    /// <summary>
    /// Lays down the shadow, the glow and the halo for level 3, then hands over to the painter for
    /// the subject, so the creature covers them. On a card the centre varies between about 141 and
    /// 179, and the ground is at row 206.
    /// </summary>
    private static void PaintCreature(Canvas c, Faction f, Rng rng, Subject subject, int level, string words)
    {
        var cx = c.Width * rng.Range(0.44f, 0.56f);
        var ground = c.Height * 0.86f;
        // Rim and eyes both use the glow colour, except that earth creatures get eyes in a fiery
        // accent.
        var look = new Look(f, f.Glow, f.Element == "earth" ? Faction.Pyrand.Accent : f.Glow, level);
        c.Fill(new Ellipse(cx, ground + 4, 80, 10), f.Deep.WithAlpha(0.6f), 1f, 6f);
        // The light behind the creature grows with the level: its alpha is 0.33, 0.41 or 0.49.
        c.Glow(cx, c.Height * 0.5f, 110, f.Bright.WithAlpha(0.25f + 0.08f * level));

        if (level >= 3)
        {
            // A halo marks the top of a chain.
            c.Fill(new Circle(cx, c.Height * 0.42f, 92).Outline(2.5f), f.Accent, 0.7f);
            c.Fill(new Circle(cx, c.Height * 0.42f, 84).Outline(1f), f.Glow, 0.5f);
        }

        // Eight painters serve the thirteen subjects, with flags and weapons telling the variants
        // apart.
        switch (subject)
        {
            case Subject.Beast:
                PaintBeast(c, look, rng, cx, ground, wings: false, shell: false);
                break;
            case Subject.Dragon:
                PaintBeast(c, look, rng, cx, ground, wings: true, shell: false);
                break;
            case Subject.Turtle:
                PaintBeast(c, look, rng, cx, ground, wings: false, shell: true);
                break;
            case Subject.Bird:
                PaintBird(c, look, rng, cx);
                break;
            case Subject.Serpent:
                PaintSerpent(c, look, rng, cx, ground);
                break;
            case Subject.Fish:
                PaintFish(c, look, rng, cx);
                break;
            case Subject.Golem:
                // The golem takes no random source. Its pose depends only on the centre, the
                // ground, the faction and the level.
                PaintGolem(c, look, cx, ground);
                break;
            case Subject.Mystic:
                // The headgear is chosen before PaintFigure runs, so its possible draw comes ahead
                // of the ones that shape the robe.
                PaintFigure(c, look, rng, cx, ground, Weapon.Staff, HeadgearFor(words, rng));
                break;
            case Subject.Archer:
                PaintFigure(c, look, rng, cx, ground, Weapon.Bow, HeadgearFor(words, rng));
                break;
            case Subject.Knight:
                // A knight has a helm whatever the words say, so no draw is spent on headgear.
                PaintFigure(c, look, rng, cx, ground, Weapon.Sword, Headgear.Helm);
                break;
            case Subject.Demon:
                PaintSpirit(c, look, rng, cx, horns: true);
                break;
            case Subject.Spirit:
                PaintSpirit(c, look, rng, cx, horns: false);
                break;
            default:
                PaintTreant(c, look, rng, cx, ground);
                break;
        }
    }

    /// <summary>
    /// Hood, Antlers and Skull share the hood outline in PaintFigure, and the last two add to it.
    /// Bare and Helm share the plain round head.
    /// </summary>
    private enum Headgear
    {
        Hood,
        Hat,
        Antlers,
        Bare,
        Skull,
        Helm,
    }

    /// <summary>
    /// Checks the groups from top to bottom, and the first word found decides, so "witch druid"
    /// gives a hat and "undead mage" a skull. Only the fallback uses a draw: unlike in PickSubject,
    /// a matched word leaves the random values for the robe one step earlier in the stream.
    /// </summary>
    private static Headgear HeadgearFor(string words, Rng rng)
    {
        if (words.Contains("undead", StringComparison.Ordinal) || words.Contains("drowned", StringComparison.Ordinal))
        {
            return Headgear.Skull;
        }
        if (words.Contains("witch", StringComparison.Ordinal) || words.Contains("mage", StringComparison.Ordinal) || words.Contains("hag", StringComparison.Ordinal))
        {
            return Headgear.Hat;
        }
        if (words.Contains("druid", StringComparison.Ordinal) || words.Contains("shaman", StringComparison.Ordinal) || words.Contains("keeper", StringComparison.Ordinal))
        {
            return Headgear.Antlers;
        }
        if (words.Contains("monk", StringComparison.Ordinal) || words.Contains("dancer", StringComparison.Ordinal))
        {
            return Headgear.Bare;
        }
        // Seven in ten of the figures with no telling word get a hood and the rest a hat.
        return rng.Chance(0.7f) ? Headgear.Hood : Headgear.Hat;
    }

    /// <summary>
    /// The sword also brings a shield, and only the staff can bring a lit free hand.
    /// </summary>
    private enum Weapon
    {
        Staff,
        Bow,
        Sword,
    }

    /// <summary>How a creature is coloured: body from the faction, a light rim and glowing eyes.</summary>
    private sealed record Look(Faction F, Rgba Rim, Rgba Eye, int Level)
    {
        public Paint Body(float top, float bottom, float lift = 0) => BodyPaint(F, top, bottom, lift);
    }

    /// <summary>
    /// Paints a four-legged side view that serves as beast, dragon or turtle. Parts go on from back
    /// to front: wings, tail, legs, trunk, shell, head, eye and claws. The horizontal offsets that
    /// depend on facing are multiplied by dir, 1 for right and -1 for left, so a new part needs the
    /// same factor.
    /// </summary>
    private static void PaintBeast(Canvas c, Look look, Rng rng, float cx, float ground, bool wings, bool shell)
    {
        var f = look.F;
        var body = look.Body(90, ground);
        var rim = look.Rim;
        var dir = rng.Chance(0.5f) ? 1 : -1;
        // The trunk is moved 8 pixels back because the head reaches far out on the other side.
        var bx = cx - dir * 8;
        // A turtle's trunk hangs 14 pixels lower, which leaves it shorter legs.
        var by = ground - (shell ? 48 : 62);
        if (wings)
        {
            var wing = Rgba.Lerp(f.Main, f.Bright, 0.25f);
            // The first wing has full spread. The second sits nearer the head at three quarters of
            // the size and is painted over the first.
            foreach (var (sx, sy, spread) in new[] { (-dir * 6f, -12f, 1.0f), (dir * 16f, -18f, 0.75f) })
            {
                // A bat wing: a bony leading edge up to the tip, then a scalloped membrane back to the shoulder.
                var rx = bx + sx;
                var ry = by + sy;
                (float X, float Y) Mid((float X, float Y) a, (float X, float Y) b) => ((a.X + b.X) / 2, (a.Y + b.Y) / 2);
                // The elbow and the tip rise with the level, by 4 and 6 pixels a step. The tip is
                // 92 pixels above the shoulder at level 1 and 104 at level 3.
                var elbow = (rx - dir * 26 * spread, ry - 62 - look.Level * 4);
                var tip = (rx - dir * 92 * spread, ry - 86 - look.Level * 6);
                var f1 = (rx - dir * 96 * spread, ry - 30);
                var f2 = (rx - dir * 58 * spread, ry - 16);
                var membrane = Geometry.Curved((rx, ry),
                    (Mid((rx, ry), elbow), elbow),
                    (Mid(elbow, tip), tip),
                    ((rx - dir * 72 * spread, ry - 48), f1),
                    ((rx - dir * 70 * spread, ry - 34), f2),
                    ((rx - dir * 30 * spread, ry - 22), (rx + dir * 6, ry + 4)));
                c.Fill(membrane.Offset(1.5f), rim, 0.9f);
                c.Fill(membrane, Paint.Vertical(ry - 90, ry, wing.Lighten(0.2f), wing.Darken(0.45f)), 0.95f);
                // The bones use the same elbow, tip and finger points as the membrane. They follow
                // it so they lie on top of its edge; moving a point moves both.
                c.Fill(new Capsule(rx, ry, elbow.Item1, elbow.Item2, 3.5f, 2.5f), f.Deep.Lighten(0.1f));
                c.Fill(new Capsule(elbow.Item1, elbow.Item2, tip.Item1, tip.Item2, 2.5f, 1f), f.Deep.Lighten(0.1f));
                c.Fill(new Capsule(elbow.Item1, elbow.Item2, f1.Item1, f1.Item2, 1.5f, 0.8f), f.Deep.Lighten(0.1f), 0.8f);
                c.Fill(new Capsule(elbow.Item1, elbow.Item2, f2.Item1, f2.Item2, 1.5f, 0.8f), f.Deep.Lighten(0.1f), 0.8f);
            }
        }
        // The tail starts 50 pixels behind the centre, inside the trunk's 58 pixel radius, so the
        // trunk painted later hides its root. The random part lifts the tip by up to 20 pixels
        // more.
        var tail = new Capsule(bx - dir * 50, by - 6, bx - dir * 88, by - 38 - rng.Range(0, 20), 9, 3);
        FillBody(c, tail, body, rim);
        for (var i = 0; i < 4; i++)
        {
            // Facing right, the four legs stand at -36, -6, 12 and 42 from the centre. The extra 6
            // pixels on every second leg break the even spacing into pairs.
            var lx = bx + dir * (-36 + i * 24) + (i % 2) * 6;
            FillBody(c, new Capsule(lx, by + 10, lx + dir * 4, ground - 4, shell ? 10 : 8, 6), body, rim);
        }
        // The tilt changes sign with the direction, so the end that carries the head is the raised
        // one either way.
        FillBody(c, new Ellipse(bx, by, 58, shell ? 26 : 30, dir * -0.08f), body, rim);
        if (shell)
        {
            // A mossy dome with plates.
            var dome = new Ellipse(bx, by - 16, 62, 40).Minus(new RoundRect(bx - 70, by + 4, bx + 70, by + 60, 0));
            // The dome's ellipse would reach 24 pixels below the trunk's centre, but the rectangle
            // taken out of it cuts it flat at 4.
            c.Fill(dome.Offset(1.5f), rim, 0.9f);
            c.Fill(dome, Paint.Vertical(by - 56, by, Rgba.Lerp(f.Bright, f.Accent, 0.3f), f.Main.Darken(0.3f)));
            for (var i = -2; i <= 2; i++)
            {
                // The plates follow the curve of the dome: the middle one is 30 pixels above the
                // centre, its neighbours 24 and the outer two 18.
                c.Fill(Geometry.Regular(bx + i * 22, by - 18 - (2 - Math.Abs(i)) * 6, 9, 6), f.Deep.WithAlpha(0.5f));
            }
            // Five, seven or nine patches of moss by level, in green for any faction.
            for (var i = 0; i < 3 + look.Level * 2; i++)
            {
                c.Fill(new Circle(bx + rng.Range(-44, 44), by - rng.Range(26, 48), rng.Range(4, 8)), Faction.Verdan.Bright, 0.85f);
            }
        }
        // A turtle's head sits 10 pixels further out and 18 lower, which clears the rim of its
        // shell.
        var hx = bx + dir * (shell ? 66 : 56);
        var hy = by - (shell ? 8 : 26);
        FillBody(c, new Ellipse(hx, hy, 24, 20), body, rim);
        FillBody(c, new Ellipse(hx + dir * 18, hy + 8, 14, 9), body, rim);
        if (!shell)
        {
            for (var i = 0; i < 2; i++)
            {
                var ex = hx - dir * (4 + i * 12);
                // The same triangle serves as ear or horn. With wings the point leans 14 pixels
                // back instead of 4, and each level makes it 4 pixels taller.
                FillBody(c, Geometry.Poly((ex - 7, hy - 12), (ex + 7, hy - 14), (ex - dir * (wings ? 14 : 4), hy - 40 - look.Level * 4)), body, rim);
            }
        }
        if (look.Level >= 2 && !shell)
        {
            // Spines along the back for the higher levels.
            for (var i = 0; i < 3 + look.Level; i++)
            {
                // Spines start above the tail and step forward by 14 pixels: five of them at level
                // 2 end 16 pixels ahead of the centre, and six at level 3 end at 30.
                var sx = bx - dir * (40 - i * 14);
                c.Fill(Geometry.Poly((sx - 6, by - 24), (sx + 6, by - 26), (sx - dir * 5, by - 44)), f.Accent);
            }
        }
        // Only a winged beast of the fire element breathes a flame, placed just ahead of the
        // muzzle.
        if (wings && f.Element == "fire")
        {
            c.Fill(Geometry.Flame(hx + dir * 44, hy + 14, 16, 34, dir * 30), f.Accent, 0.85f);
        }
        c.Fill(new Circle(hx + dir * 6, hy - 4, 4), look.Eye);
        c.Glow(hx + dir * 6, hy - 4, 14, look.Eye.WithAlpha(0.7f));
        for (var i = 0; i < 3; i++)
        {
            // The three claws are 5 pixels apart on the side the beast faces; the rear feet have
            // none.
            var kx = bx + dir * (30 + i * 5);
            c.Fill(Geometry.Poly((kx, ground - 6), (kx + 3, ground - 6), (kx + dir * 6, ground + 2)), f.Glow);
        }
    }

    /// <summary>
    /// Paints a bird from the front with both wings raised. Wings and tail come before the body and
    /// the head, which cover the roots of the feathers. The faction's element adds flames for fire
    /// or a crest for air, and nothing for the others.
    /// </summary>
    private static void PaintBird(Canvas c, Look look, Rng rng, float cx)
    {
        var f = look.F;
        var by = c.Height * 0.45f;
        var body = look.Body(by - 60, by + 60, 0.1f);
        // The span is 114, 124 or 134. At the largest span and the rightmost centre the tip is
        // near column 313, still inside the 320 pixel canvas, so a longer wing could be cut off.
        var span = 104 + look.Level * 10;
        foreach (var side in new[] { -1, 1 })
        {
            for (var i = 0; i < 4; i++)
            {
                // Each feather ends 18 pixels nearer the body and 18 lower than the one before and
                // is 2 narrower. At level 1 the tips are 114, 96, 78 and 60 pixels out.
                var tipX = cx + side * (span - i * 18);
                var tipY = by - 70 + i * 18;
                FillBody(c, Geometry.Leaf(cx + side * 10, by - 4 + i * 4, tipX, tipY, 14 - i * 2), body, look.Rim);
            }
        }
        for (var i = -1; i <= 1; i++)
        {
            FillBody(c, Geometry.Leaf(cx, by + 26, cx + i * 22, by + 84, 9), body, look.Rim);
        }
        FillBody(c, new Ellipse(cx, by + 8, 20, 34), body, look.Rim);
        FillBody(c, new Circle(cx, by - 32, 16), body, look.Rim);
        c.Fill(Geometry.Poly((cx - 6, by - 28), (cx + 6, by - 28), (cx, by - 12)), f.Accent);
        PaintEyes(c, cx, by - 36, 14, 2.6f, look.Eye);
        if (f.Element == "fire")
        {
            for (var i = 0; i < 3 + look.Level * 2; i++)
            {
                c.Fill(Geometry.Flame(cx + rng.Range(-90, 90), by - 20 + rng.Range(-20, 30), 14, 34, rng.Range(-10, 10)), f.Accent, 0.6f);
            }
        }
        else if (f.Element == "air")
        {
            c.Glow(cx, by - 70, 20, f.Glow);
            // The crest is a small zigzag that ends just above the head, whose top is 48 pixels
            // over by.
            c.Fill(Geometry.Poly((cx - 4, by - 96), (cx + 8, by - 72), (cx, by - 72), (cx + 4, by - 50), (cx - 8, by - 76), (cx, by - 76)), f.Accent);
        }
    }

    /// <summary>
    /// Builds the body as a chain of tapering capsules along a curve that rises to the right, then
    /// adds spots, a head, a crest and an eye at its last point. It faces right; Draw's mirroring
    /// gives the other side.
    /// </summary>
    private static void PaintSerpent(Canvas c, Look look, Rng rng, float cx, float ground)
    {
        var f = look.F;
        var body = look.Body(60, ground);
        var amp = rng.Range(20, 34);
        var phase = rng.Range(0, MathF.Tau);
        var pts = new List<(float X, float Y)>();
        for (var i = 0; i <= 16; i++)
        {
            var t = i / 16f;
            // The squared term keeps the tail near the ground and lifts the front by 90 pixels at
            // t = 1. The sine covers slightly more than one full wave, and amp and phase make its
            // bends differ between seeds.
            pts.Add((cx - 110 + 200 * t, ground - 20 - 90 * t * t - amp * MathF.Sin(phase + t * 7)));
        }
        var thick = 12 + look.Level * 3;
        for (var i = 0; i < pts.Count - 1; i++)
        {
            var t = i / (float)(pts.Count - 1);
            // Each segment's end radius equals the next one's start radius, so the body widens
            // without steps. At level 1 it grows from 5 to 20. The 1 / 16 has to match the number
            // of segments, which the loop bound of 16 above sets.
            FillBody(c, new Capsule(pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, 5 + thick * t, 5 + thick * (t + 1f / 16)), body, look.Rim);
        }
        for (var i = 2; i < pts.Count - 1; i += 2)
        {
            // The spots grow with the body, from a radius of 2.7 at the third point to 6.9 near
            // the head.
            c.Fill(new Circle(pts[i].X, pts[i].Y - 4, 2 + i * 0.35f), f.Accent, 0.7f);
        }
        var head = pts[^1];
        FillBody(c, new Ellipse(head.X + 12, head.Y - 6, 28, 18, -0.3f), body, look.Rim);
        c.Fill(Geometry.Poly((head.X + 26, head.Y), (head.X + 44, head.Y + 6), (head.X + 28, head.Y + 8)), f.Glow);
        for (var i = 0; i < look.Level; i++)
        {
            // One crest spike per level, each 10 pixels nearer the snout and leaning back.
            c.Fill(Geometry.Poly((head.X - 4 + i * 10, head.Y - 18), (head.X + 4 + i * 10, head.Y - 20), (head.X - 10 + i * 10, head.Y - 42)), f.Accent);
        }
        c.Fill(new Circle(head.X + 18, head.Y - 10, 3.5f), look.Eye);
        c.Glow(head.X + 18, head.Y - 10, 12, look.Eye.WithAlpha(0.7f));
    }

    /// <summary>
    /// Paints a fish at mid-height with no use of the ground. The tail and the upper fin come
    /// before the body so that it hides their roots, while the lower fin lies on top of it. Offsets
    /// are multiplied by dir to face either way.
    /// </summary>
    private static void PaintFish(Canvas c, Look look, Rng rng, float cx)
    {
        var f = look.F;
        var cy = c.Height * 0.5f;
        var dir = rng.Chance(0.5f) ? 1 : -1;
        var body = look.Body(cy - 40, cy + 40, 0.15f);
        FillBody(c, Geometry.Poly((cx - dir * 50, cy), (cx - dir * 92, cy - 34), (cx - dir * 84, cy), (cx - dir * 92, cy + 34)), body, look.Rim);
        FillBody(c, Geometry.Leaf(cx - dir * 6, cy - 24, cx - dir * 36, cy - 60, 12), body, look.Rim);
        FillBody(c, new Ellipse(cx, cy, 62, 34), body, look.Rim);
        FillBody(c, Geometry.Leaf(cx + dir * 4, cy + 14, cx - dir * 20, cy + 44, 8), body, look.Rim);
        for (var i = 0; i < 4; i++)
        {
            // The scales step toward the tail by 12 pixels and alternate between 4 pixels above
            // and 4 below the middle line.
            c.Fill(new Circle(cx - dir * (10 + i * 12), cy - 4 + (i % 2) * 8, 6).Outline(1.2f), f.Accent, 0.6f);
        }
        // A lure light and teeth for the deep.
        c.Fill(new Capsule(cx + dir * 30, cy - 30, cx + dir * 62, cy - 58, 1.5f), f.Accent);
        c.Glow(cx + dir * 62, cy - 58, 18, f.Glow);
        c.Fill(new Circle(cx + dir * 62, cy - 58, 4), f.Glow);
        for (var i = 0; i < 4; i++)
        {
            var tx = cx + dir * (44 + i * 4);
            c.Fill(Geometry.Poly((tx, cy + 8), (tx + dir * 3, cy + 8), (tx + dir * 1.5f, cy + 16)), f.Glow);
        }
        c.Fill(new Circle(cx + dir * 34, cy - 8, 7), look.Eye);
        // The pupil is one pixel further toward the snout than the eye, so the fish looks ahead.
        c.Fill(new Circle(cx + dir * 35, cy - 8, 3), f.Deep);
    }

    /// <summary>
    /// Assembles a blocky figure from rounded slabs. Legs and arms come before the torso, which
    /// overlaps the legs by 12 pixels and so hides their tops. The darker body paint, lifted by
    /// -0.1, makes the inner light stand out.
    /// </summary>
    private static void PaintGolem(Canvas c, Look look, float cx, float ground)
    {
        var f = look.F;
        var top = c.Height * 0.18f;
        var body = look.Body(top, ground, -0.1f);
        var rim = look.Rim;
        // Half the torso's width is 50, 54 or 58 by level. The arms and the shoulder spikes are
        // placed from it and move out with it.
        var w = 46 + look.Level * 4;
        FillBody(c, new RoundRect(cx - 34, ground - 70, cx - 12, ground, 6), body, rim);
        FillBody(c, new RoundRect(cx + 12, ground - 70, cx + 34, ground, 6), body, rim);
        FillBody(c, new Capsule(cx - w - 6, top + 60, cx - w - 20, top + 130, 15, 19), body, rim);
        FillBody(c, new Capsule(cx + w + 6, top + 60, cx + w + 20, top + 130, 15, 19), body, rim);
        FillBody(c, new RoundRect(cx - w, top + 40, cx + w, ground - 58, 14), body, rim);
        FillBody(c, new RoundRect(cx - 22, top + 4, cx + 22, top + 42, 8), body, rim);
        // Cracks of inner light and a glowing core.
        c.Glow(cx, top + 82, 40, f.Accent.WithAlpha(0.8f));
        c.Fill(Geometry.Regular(cx, top + 82, 12 + look.Level * 2, 6), f.Glow);
        // Each side gets two, three or four cracks by level, shifted a little each time so that
        // they step down the torso.
        for (var i = 0; i < look.Level + 1; i++)
        {
            c.Fill(new Capsule(cx - 40 + i * 8, top + 110 + i * 6, cx - 20 + i * 8, top + 114 + i * 6, 1.4f), f.Accent, 0.8f);
            c.Fill(new Capsule(cx + 20 - i * 6, top + 50 + i * 8, cx + 36 - i * 6, top + 56 + i * 8, 1.2f), f.Accent, 0.7f);
        }
        if (look.Level >= 2)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                // From level 2 a spike stands on each shoulder, 26 pixels tall, with its base on
                // the torso's upper edge.
                c.Fill(Geometry.Poly((cx + side * (w - 6), top + 40), (cx + side * (w + 14), top + 40), (cx + side * (w + 4), top + 14)), f.Accent);
            }
        }
        PaintEyes(c, cx, top + 22, 16, 3f, look.Eye);
    }

    /// <summary>
    /// Paints a robed figure from its weapon outward: weapon, cape, robe, belt, near arm, shield,
    /// head and eyes. The weapon comes first so that the arm can end over its grip at handX. The
    /// random values set the shade, the width of the robe and the extras, so figures with the same
    /// weapon still differ.
    /// </summary>
    private static void PaintFigure(Canvas c, Look look, Rng rng, float cx, float ground, Weapon weapon, Headgear headgear)
    {
        var f = look.F;
        var top = c.Height * 0.2f;
        var body = look.Body(top, ground, rng.Range(-0.1f, 0.2f));
        var rim = look.Rim;
        var handX = cx + 46;
        switch (weapon)
        {
            case Weapon.Staff:
                c.Fill(new Capsule(handX, top - 4, handX + 6, ground, 3), f.Accent.Darken(0.3f));
                c.Glow(handX, top - 8, 30 + look.Level * 6, f.Glow.WithAlpha(0.9f));
                c.Fill(new Circle(handX, top - 8, 8), f.Glow);
                break;
            case Weapon.Bow:
                // The bow is the part of a ring that lies right of the hand. Its curve peaks 28
                // pixels out, and the arrow head drawn below reaches 34, just past it.
                var arc = new Circle(handX - 36, top + 70, 64).Outline(5).And(new RoundRect(handX, top - 10, handX + 40, top + 150, 0));
                c.Fill(arc, f.Accent.Darken(0.2f));
                c.Fill(new Capsule(handX + 14, top + 12, handX + 14, top + 128, 0.8f), f.Glow, 0.9f);
                c.Fill(new Capsule(handX - 40, top + 70, handX + 26, top + 70, 1.5f), f.Glow);
                c.Fill(Geometry.Poly((handX + 34, top + 70), (handX + 22, top + 64), (handX + 22, top + 76)), f.Glow);
                break;
            default:
                // The default case is the sword, a narrow blade that fades from glow at the point
                // to the bright colour at the guard.
                c.Fill(Geometry.Poly((handX - 4, top + 60), (handX + 4, top + 60), (handX + 3, top - 20), (handX, top - 30), (handX - 3, top - 20)), Paint.Vertical(top - 30, top + 60, f.Glow, f.Bright));
                c.Fill(new Capsule(handX - 12, top + 58, handX + 12, top + 58, 3), f.Accent);
                break;
        }
        // This scales the skirt and belt but not the shoulders, which stay 18 pixels to each side.
        // The hem reaches from about 43 to 65 pixels out.
        var robe = rng.Range(0.8f, 1.2f);
        // The cape needs a second draw for its sway, so a caped figure moves the stream one step
        // further than one without.
        if (rng.Chance(0.5f))
        {
            // A cape behind the robe, blown aside.
            var sway = rng.Range(10, 26);
            c.Fill(Geometry.Curved((cx - 20, top + 30), ((cx - 70 * robe - sway, ground - 70), (cx - 62 * robe - sway, ground - 6)), ((cx, ground - 20), (cx + 20, top + 30))), Rgba.Lerp(f.Accent, f.Deep, 0.55f));
        }
        // The outline ends at the point where it starts, the left shoulder, and the sides mirror
        // each other around cx.
        FillBody(c, Geometry.Curved((cx - 18, top + 30), ((cx - 44 * robe, ground - 60), (cx - 54 * robe, ground)), ((cx, ground + 6), (cx + 54 * robe, ground)), ((cx + 44 * robe, ground - 60), (cx + 18, top + 30)), ((cx, top + 24), (cx - 18, top + 30))), body, rim);
        // A belt and a clasp of the faction's accent.
        c.Fill(new Capsule(cx - 22 * robe, top + 78, cx + 22 * robe, top + 78, 2.2f), f.Accent, 0.9f);
        c.Fill(Geometry.Regular(cx, top + 78, 4.5f, 4), f.Glow);
        FillBody(c, new Capsule(cx + 14, top + 54, handX, top + 64, 7), body, rim);
        // The shield is on the side away from the sword and covers that part of the robe, which is
        // why it is painted after it.
        if (weapon == Weapon.Sword)
        {
            var shield = Geometry.Curved((cx - 58, top + 50), ((cx - 34, top + 40), (cx - 10, top + 50)), ((cx - 10, top + 110), (cx - 34, top + 130)), ((cx - 58, top + 110), (cx - 58, top + 50)));
            c.Fill(shield.Offset(2), rim);
            c.Fill(shield, Paint.Vertical(top + 40, top + 130, f.Bright, f.Main.Darken(0.3f)));
            c.Fill(Geometry.Regular(cx - 34, top + 82, 9 + look.Level * 2, 4), f.Accent);
        }
        // The face is a dark hollow in which the eyes shine. A skull gets a bone colour instead,
        // so its sockets can be dark.
        var skin = headgear == Headgear.Skull ? Rgba.Hex("#d9d4c2") : f.Deep;
        switch (headgear)
        {
            case Headgear.Bare:
            case Headgear.Helm:
                FillBody(c, new Circle(cx, top + 12, 16), body, rim);
                // The dome and crest cover the top of the round head; the face below is painted
                // after them and stays free. The crest gains 4 pixels a level.
                if (headgear == Headgear.Helm)
                {
                    c.Fill(Geometry.Curved((cx - 18, top + 14), ((cx - 20, top - 12), (cx, top - 14)), ((cx + 20, top - 12), (cx + 18, top + 14))), Paint.Vertical(top - 14, top + 14, f.Bright, f.Main));
                    c.Fill(Geometry.Poly((cx - 3, top - 14), (cx + 3, top - 14), (cx, top - 30 - look.Level * 4)), f.Accent);
                }
                c.Fill(new Ellipse(cx, top + 16, 10, 9), skin);
                break;
            case Headgear.Hat:
                FillBody(c, Geometry.Curved((cx - 22, top + 34), ((cx - 26, top - 6), (cx, top - 18)), ((cx + 26, top - 6), (cx + 22, top + 34)), ((cx, top + 40), (cx - 22, top + 34))), body, rim);
                c.Fill(new Ellipse(cx, top + 2, 38, 7), Paint.Vertical(top - 5, top + 9, f.Bright, f.Main.Darken(0.3f)));
                // The crown narrows and its last point lies 30 pixels to the right, which bends
                // the tip of the hat. It follows the brim and hides the brim's middle.
                FillBody(c, Geometry.Poly((cx - 20, top), (cx + 20, top), (cx + 16, top - 44), (cx + 30, top - 58)), body, rim);
                c.Fill(new Ellipse(cx, top + 14, 12, 13), skin);
                break;
            // Hood, Antlers and Skull all arrive here, since a skull is a hooded figure with
            // another face.
            default:
                FillBody(c, Geometry.Curved((cx - 22, top + 34), ((cx - 26, top - 6), (cx, top - 18)), ((cx + 26, top - 6), (cx + 22, top + 34)), ((cx, top + 40), (cx - 22, top + 34))), body, rim);
                if (headgear == Headgear.Antlers)
                {
                    foreach (var side in new[] { -1, 1 })
                    {
                        c.Fill(new Capsule(cx + side * 12, top - 6, cx + side * 34, top - 40, 2.5f, 1.5f), f.Accent);
                        c.Fill(new Capsule(cx + side * 24, top - 24, cx + side * 40, top - 24, 2f, 1f), f.Accent);
                        c.Fill(new Capsule(cx + side * 30, top - 34, cx + side * 28, top - 52, 2f, 1f), f.Accent);
                    }
                }
                c.Fill(new Ellipse(cx, top + 14, 12, 14), skin);
                break;
        }
        // Sockets and eyes share the same centres, 5 pixels to each side. The eyes shrink to a
        // radius of 1.4 so that a dark ring of the 3.5 pixel socket stays visible.
        if (headgear == Headgear.Skull)
        {
            c.Fill(new Circle(cx - 5, top + 12, 3.5f), f.Deep);
            c.Fill(new Circle(cx + 5, top + 12, 3.5f), f.Deep);
            PaintEyes(c, cx, top + 12, 10, 1.4f, look.Eye);
        }
        else
        {
            PaintEyes(c, cx, top + 12, 10, 2.2f, look.Eye);
        }
        // The weapon is tested first, so figures with a bow or a sword take no draw here.
        if (weapon == Weapon.Staff && rng.Chance(0.5f))
        {
            // A caster's free hand, lit by the spell it holds.
            FillBody(c, new Capsule(cx - 16, top + 54, cx - 50, top + 40, 6), body, rim);
            c.Glow(cx - 54, top + 36, 26, look.F.Accent.WithAlpha(0.9f));
            c.Fill(Geometry.Star(cx - 54, top + 36, 8, 3, 4), f.Glow);
        }
        for (var i = 0; i < look.Level; i++)
        {
            // One hem band per level. Each next band is 12 pixels lower and 4 shorter at both
            // ends: 30, 26, then 22 pixels from the centre.
            c.Fill(new Capsule(cx - 30 + i * 4, ground - 40 + i * 12, cx + 30 - i * 4, ground - 40 + i * 12, 2), f.Accent, 0.85f);
        }
    }

    /// <summary>
    /// Builds a floating body out of flames, with no ground contact. The thin outer flames lie
    /// behind the main one, and the face comes last. Horns turn the same figure into a demon.
    /// </summary>
    private static void PaintSpirit(Canvas c, Look look, Rng rng, float cx, bool horns)
    {
        var f = look.F;
        var cy = c.Height * 0.48f;
        c.Glow(cx, cy, 100, f.Glow.WithAlpha(0.5f));
        for (var i = 0; i < 5 + look.Level; i++)
        {
            // The angle stays within 1.1 radians of straight up, and its cosine is used as the
            // sideways share. A flame's base moves up to about 11 pixels and its tip leans up to
            // about 27 in the same direction.
            var a = -MathF.PI / 2 + rng.Range(-1.1f, 1.1f);
            var len = rng.Range(50, 90);
            c.Fill(Geometry.Flame(cx + MathF.Cos(a) * 12, cy + 30, rng.Range(26, 40), len, MathF.Cos(a) * 30), Rgba.Lerp(f.Main, f.Bright, 0.6f), 0.8f);
        }
        c.Fill(Geometry.Flame(cx, cy + 44, 70, 120, rng.Range(-14, 14)), Paint.Vertical(cy - 80, cy + 50, f.Glow, f.Bright));
        c.Fill(Geometry.Flame(cx, cy + 40, 40, 70, rng.Range(-8, 8)), f.Glow, 0.8f);
        if (horns)
        {
            c.Fill(Geometry.Curved((cx - 22, cy - 16), ((cx - 44, cy - 30), (cx - 40, cy - 62)), ((cx - 30, cy - 36), (cx - 12, cy - 24))), f.Deep);
            c.Fill(Geometry.Curved((cx + 22, cy - 16), ((cx + 44, cy - 30), (cx + 40, cy - 62)), ((cx + 30, cy - 36), (cx + 12, cy - 24))), f.Deep);
            c.Fill(Geometry.Poly((cx - 10, cy + 10), (cx + 10, cy + 10), (cx, cy + 20)), f.Deep);
        }
        // The eyes are dark here instead of look.Eye, which for most elements equals the glow
        // colour of the flame behind them and would not show.
        PaintEyes(c, cx, cy - 4, 18, 3.5f, f.Deep);
        c.Fill(new Ellipse(cx, cy + 14, 7, 3.5f), f.Deep, 0.8f);
        for (var i = 0; i < 2 + look.Level; i++)
        {
            // Three, four or five motes are spread evenly on a flat ellipse. Each is then turned
            // by its own random angle of up to one radian, so the gaps are uneven.
            var a = i * MathF.Tau / (2 + look.Level) + rng.Float();
            c.Fill(new Circle(cx + MathF.Cos(a) * 70, cy + MathF.Sin(a) * 40, 4), f.Glow);
            c.Glow(cx + MathF.Cos(a) * 70, cy + MathF.Sin(a) * 40, 14, f.Glow.WithAlpha(0.6f));
        }
    }

    /// <summary>
    /// Paints a tree with a face. Trunk, boughs and roots come first, then the crown over the upper
    /// boughs, then blossoms, and the face last so that no leaves can cover it.
    /// </summary>
    private static void PaintTreant(Canvas c, Look look, Rng rng, float cx, float ground)
    {
        var f = look.F;
        var top = c.Height * 0.12f;
        var bark = Paint.Vertical(top, ground, f.Accent.Darken(0.35f), Faction.Verdan.Deep.Lighten(0.1f));
        // The foot is 23, 26 or 29 pixels in radius by level and tapers to 12. Its top shifts a
        // little at random, which makes the trunk lean.
        FillBody(c, new Capsule(cx, ground, cx + rng.Range(-6, 6), top + 60, 20 + look.Level * 3, 12), bark, look.Rim);
        for (var i = 0; i < 4; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            var by = top + 70 + i * 18;
            // Boughs alternate left and right, each starting 18 pixels lower than the last and
            // rising outward.
            FillBody(c, new Capsule(cx, by, cx + side * rng.Range(40, 70), by - rng.Range(20, 40), 7, 3), bark, look.Rim);
        }
        for (var i = 0; i < 3; i++)
        {
            var side = i - 1;
            c.Fill(new Capsule(cx + side * 8, ground - 6, cx + side * 34, ground + 2, 6, 3), bark);
        }
        var leaves = Rgba.Lerp(f.Main, Faction.Verdan.Bright, 0.5f);
        for (var i = 0; i < 7 + look.Level * 3; i++)
        {
            var lx = cx + rng.Range(-80, 80);
            var ly = top + rng.Range(0, 70);
            var r = rng.Range(16, 30);
            // The leaf clumps do not use FillBody because their rim is fainter, at half opacity,
            // which keeps the many overlapping edges soft.
            c.Fill(new Circle(lx, ly, r + 1.5f), f.Glow, 0.5f);
            c.Fill(new Circle(lx, ly, r), Paint.Vertical(ly - r, ly + r, leaves.Lighten(0.15f), leaves.Darken(0.35f)));
        }
        for (var i = 0; i < look.Level * 3; i++)
        {
            var bx = cx + rng.Range(-70, 70);
            var by = top + rng.Range(0, 70);
            // Three, six or nine blossoms by level, spread over nearly the same area as the leaves
            // and painted on top of them.
            c.Fill(Geometry.Star(bx, by, 5, 2, 5), f.Accent);
        }
        c.Fill(new Ellipse(cx - 8, top + 100, 5, 7), f.Deep);
        c.Fill(new Ellipse(cx + 8, top + 100, 5, 7), f.Deep);
        // The spacing of 16 puts the eyes in the two hollows painted just above, 8 pixels to each
        // side. Their colour is the same for each faction.
        PaintEyes(c, cx, top + 100, 16, 2.2f, Faction.Pyrand.Accent);
    }

    /// <summary>
    /// Paints a glow and a rune circle, then the emblem for the chosen spell over them. The centre
    /// is fixed, unlike a creature's. spin turns the runes and is used again by several emblems, so
    /// those turn together with the circle.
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
        var marks = 8 + level * 2;
        var spin = rng.Range(0, MathF.Tau);
        for (var i = 0; i < marks; i++)
        {
            var a = spin + i * MathF.Tau / marks;
            // The marks lie midway between the two circles, which are 10 pixels apart, and each is
            // rotated by its own angle. There are 10, 12 or 14 by level.
            c.Fill(Geometry.Regular(cx + MathF.Cos(a) * (ring - 5), cy + MathF.Sin(a) * (ring - 5), 3.2f, 4, a), f.Glow, 0.9f);
        }

        switch (spell)
        {
            case Spell.Bolt:
                {
                    var pts = new List<(float X, float Y)>();
                    // The whole zigzag is placed from this one random x, so its shape stays the
                    // same and only moves sideways.
                    var x = cx + rng.Range(-10, 10);
                    pts.Add((x - 10, cy - 80));
                    pts.Add((x + 16, cy - 80));
                    pts.Add((x + 2, cy - 12));
                    pts.Add((x + 24, cy - 14));
                    pts.Add((x - 14, cy + 86));
                    pts.Add((x - 2, cy + 6));
                    pts.Add((x - 22, cy + 8));
                    var bolt = new Polygon(pts);
                    c.Glow(cx, cy, 70, f.Glow.WithAlpha(0.8f));
                    // A copy grown by 4 pixels goes under the bolt as a bright border.
                    c.Fill(bolt.Offset(4), f.Bright, 0.7f, 3f);
                    c.Fill(bolt, f.Glow);
                    break;
                }
            case Spell.Burst:
                {
                    // Two stars with different point counts and a small turn between them keep
                    // their rays from lining up, and the flames then rise from the middle.
                    c.Fill(Geometry.Star(cx, cy, 78, 30, 12, spin), f.Bright, 0.8f);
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
                    // One great curling wave with foam on its crest.
                    var swell = Geometry.Curved((cx - 96, cy + 60), ((cx - 60, cy + 20), (cx - 36, cy - 30)), ((cx - 10, cy - 60), (cx + 40, cy - 46)), ((cx + 10, cy + 10), (cx + 96, cy + 60)));
                    // A circle forms the curling crest, and a smaller one is cut out of it as the
                    // hollow. Their centres are about 17.2 pixels apart and the radii differ by
                    // 18, so the hollow stays just inside the crest and leaves a thin lip. Moving
                    // either circle can break that lip open.
                    var wave = swell.Or(new Circle(cx + 8, cy - 6, 46)).Minus(new Circle(cx + 22, cy + 4, 28));
                    c.Fill(wave.Offset(2.5f), f.Glow, 0.9f);
                    c.Fill(wave, Paint.Vertical(cy - 60, cy + 60, Rgba.Lerp(f.Bright, f.Glow, 0.35f), f.Main.Darken(0.2f)));
                    c.Fill(new Circle(cx + 22, cy + 4, 28).Outline(2).And(new Circle(cx + 8, cy - 6, 46)), f.Glow, 0.6f);
                    for (var i = 0; i < 9; i++)
                    {
                        // These angles run from just past the left to near the right over the top,
                        // as y grows downward, so the foam follows the crest's upper edge. Its
                        // centre and radius repeat those of the crest circle.
                        var a = MathF.PI * (1.05f + i * 0.1f);
                        c.Fill(new Circle(cx + 8 + 46 * MathF.Cos(a), cy - 6 + 46 * MathF.Sin(a), rng.Range(3, 6)), f.Glow);
                    }
                    for (var i = 0; i < 4 + level * 2; i++)
                    {
                        c.Fill(new Circle(cx + rng.Range(-70, 70), cy + rng.Range(-70, -40), rng.Range(1.5f, 3)), f.Glow, 0.8f);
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
                        // The leaves climb by 18 pixels, alternate sides and shorten from 46 to 26
                        // pixels, so the plant tapers upward.
                        var y = cy + 50 - i * 18;
                        c.Fill(Geometry.Leaf(cx, y, cx + side * (46 - i * 4), y - 24, 12), Paint.Vertical(y - 30, y, stem.Lighten(0.3f), stem));
                    }
                    c.Glow(cx, cy - 46, 30, f.Glow);
                    c.Fill(Geometry.Star(cx, cy - 46, 12, 5, 5), f.Glow);
                    break;
                }
            case Spell.Ward:
                {
                    var shield = Geometry.Curved((cx - 52, cy - 56), ((cx, cy - 74), (cx + 52, cy - 56)), ((cx + 56, cy + 24), (cx, cy + 72)), ((cx - 56, cy + 24), (cx - 52, cy - 56)));
                    c.Fill(shield.Offset(3), f.Glow);
                    c.Fill(shield, Paint.Vertical(cy - 70, cy + 70, f.Bright, f.Main.Darken(0.2f)));
                    // Shrinking the shield by 10 before taking its outline gives an inner border
                    // that runs parallel to the edge.
                    c.Fill(shield.Offset(-10).Outline(3), f.Accent);
                    c.Fill(Geometry.Regular(cx, cy - 4, 18, 4), f.Glow);
                    break;
                }
            case Spell.Star:
                {
                    for (var i = 0; i < 12; i++)
                    {
                        var a = spin + i * MathF.Tau / 12;
                        // Twelve rays, 30 degrees apart, thin from a radius of 6 to 0.5. They go
                        // under the star, which hides where they meet.
                        c.Fill(new Capsule(cx, cy, cx + MathF.Cos(a) * 100, cy + MathF.Sin(a) * 100, 6, 0.5f), f.Glow, 0.35f);
                    }
                    c.Fill(Geometry.Star(cx, cy, 60, 16, 4 + level, spin), Paint.Radial(cx, cy, 60, (0, f.Glow), (1, f.Accent)));
                    c.Glow(cx, cy, 34, f.Glow);
                    break;
                }
            case Spell.Wind:
                {
                    // A whirlwind: rings widening upward, with leaves and streaks caught in it.
                    for (var k = 0; k < 7 + level; k++)
                    {
                        // Dividing by one less than the number of rings makes t run from exactly 0
                        // to 1. The rings then widen from 8 to 66 pixels while rising 120, and
                        // their line thins from 3.2 to 2.
                        var t = k / (float)(6 + level);
                        var y = cy + 62 - t * 120;
                        var rx = 8 + t * 58;
                        var x = cx + MathF.Sin(t * 5 + spin) * 10;
                        c.Fill(new Ellipse(x, y, rx, 5 + t * 8).Outline(3.2f - t * 1.2f), Rgba.Lerp(f.Glow, f.Bright, t * 0.5f), 0.85f);
                    }
                    for (var i = 0; i < 7; i++)
                    {
                        var y = cy - 60 + i * 18;
                        var x = cx + rng.Range(-100, 30);
                        c.Fill(new Capsule(x, y, x + rng.Range(40, 80), y - 5, 1.6f, 0.5f), f.Glow, 0.6f);
                    }
                    for (var i = 0; i < 5; i++)
                    {
                        var a = rng.Range(0, MathF.Tau);
                        var lx = cx + MathF.Cos(a) * rng.Range(30, 70);
                        var ly = cy - rng.Range(0, 60);
                        // The leaf points one radian away from its direction to the centre, so the
                        // leaves look as if they are swept around.
                        c.Fill(Geometry.Leaf(lx, ly, lx + 10 * MathF.Cos(a + 1), ly + 10 * MathF.Sin(a + 1), 3), f.Accent);
                    }
                    break;
                }
            default:
                {
                    // The gradient's centre is up and to the left of the orb's, which gives a lit
                    // side. The far edge is about 58 pixels from it, beyond the gradient's 56, so
                    // it reaches the darkest colour.
                    c.Fill(new Circle(cx, cy, 40), Paint.Radial(cx - 12, cy - 14, 56, (0, f.Glow), (0.4f, f.Bright), (1, f.Deep)));
                    c.Fill(new Circle(cx, cy, 40).Outline(2), f.Glow, 0.8f);
                    for (var i = 0; i < 3 + level; i++)
                    {
                        var a = spin + i * MathF.Tau / (3 + level);
                        // The motes circle on a flat ellipse, 64 by 30, as if the orbit were seen
                        // from the side. There are four, five or six by level.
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
