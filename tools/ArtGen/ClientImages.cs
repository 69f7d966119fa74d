/*
 * Lists the client's images as pairs of a relative path and a delegate that draws the picture. The
 * list is an iterator, so nothing is painted while it is walked; painting happens when a consumer
 * calls Draw. The paths are a contract with the client, including their mixed upper and lower
 * case, which matters on case-sensitive file systems. Keywords from the catalogue add icons to the
 * built-in ones, so the list grows with the content.
 */
using Lanes.ArtPainting;
using Lanes.ArtPainting.Content;
using Lanes.ArtPainting.Painting;

namespace Lanes.ArtGen;

/// <summary>The images installed with the client, by the paths the client loads them from.</summary>
public static class ClientImages
{
    /// <summary>
    /// The highest progress step, not the number of pictures: steps run from 0 to 10 inclusive,
    /// which gives eleven files.
    /// </summary>
    public const int LevelProgressSteps = 10;

    public static IEnumerable<ArtFile> All(ArtCatalogue catalogue)
    {
        // Card frames: "card_frames/lvl" + level + "_" + faction + suffix, for every suffix the card views use.
        foreach (var faction in Faction.All)
        {
            for (var level = 1; level <= 3; level++)
            {
                var f = faction;
                // A for loop has one variable for its whole run, so a delegate that captured level
                // itself and ran after the loop would see 4. The copy keeps the level of this
                // round.
                var l = level;
                // The faction name keeps its own case here, while the draft symbol below uses
                // lower case. Twelve frames come from each faction: three levels, creature or
                // spell, small or large.
                var stem = $"card_frames/lvl{level}_{faction.Name}";
                yield return new ArtFile(stem + "_creature_small.png", () => FramePainter.Draw(f, l, spell: false, FrameLayout.Small));
                yield return new ArtFile(stem + "_spell_small.png", () => FramePainter.Draw(f, l, spell: true, FrameLayout.Small));
                yield return new ArtFile(stem + "_Creature.png", () => FramePainter.Draw(f, l, spell: false, FrameLayout.Large));
                yield return new ArtFile(stem + "_spell.png", () => FramePainter.Draw(f, l, spell: true, FrameLayout.Large));
            }
            var symbol = faction;
            yield return new ArtFile($"draft/{faction.Name.ToLowerInvariant()}_symbol.png", () => SymbolPainter.Badge(symbol));
        }

        foreach (var rarity in IconPainter.Rarities)
        {
            yield return new ArtFile($"Sprites/rarity_{rarity}_icon.png", () => IconPainter.Rarity(rarity));
        }

        // The set merges built-in and catalogue keywords, so a keyword in both yields one file.
        // Ordinal sorting keeps the order the same under any culture, and names that differ in
        // case stay separate.
        var keywords = new SortedSet<string>(IconPainter.KnownKeywords, StringComparer.Ordinal);
        keywords.UnionWith(catalogue.Keywords);
        foreach (var keyword in keywords)
        {
            yield return new ArtFile($"Sprites/{keyword}.png", () => IconPainter.Keyword(keyword));
        }
        yield return new ArtFile("Sprites/changed.png", () => IconPainter.Keyword("changed"));

        yield return new ArtFile("Sprites/pack1.png", () => IconPainter.Pack(basic: true));
        yield return new ArtFile("Sprites/pack2.png", () => IconPainter.Pack(basic: false));
        // "Icon_Gems" is the picture the client shows for gold, so it is drawn as gold.
        yield return new ArtFile("Sprites/Icon_Gems.png", () => IconPainter.Gold());
        yield return new ArtFile("Sprites/Icon_Emerald.png", () => IconPainter.Emerald());
        yield return new ArtFile("Sprites/ticket.png", () => IconPainter.Ticket());
        yield return new ArtFile("Sprites/placeholder_art.png", CardArtPainter.Placeholder);

        for (var i = 0; i < ScenePainter.Avatars.Count; i++)
        {
            // Copied for the same reason as the level above: the delegate runs later, when i may
            // have moved on. The path is built at once and can use i directly.
            var index = i;
            yield return new ArtFile($"avatars/avatar{i}.png", () => ScenePainter.Avatar(index));
        }
        // The lobby shows the neutral hall, the sign-in screen its own picture; tables go by the "background" setting.
        yield return new ArtFile("backgrounds/background0.png", () => ScenePainter.Background(0));
        yield return new ArtFile("backgrounds/background1.png", () => ScenePainter.Login());
        for (var i = 0; i < ScenePainter.Backgrounds.Count; i++)
        {
            var index = i;
            // Table 0 repeats the picture of background0.png under a second path, since both draw
            // background 0.
            yield return new ArtFile($"backgrounds/table_{i}.png", () => ScenePainter.Background(index));
        }

        yield return new ArtFile("ui/plate_attack.png", () => ScenePainter.StatPlate(attack: true));
        yield return new ArtFile("ui/plate_health.png", () => ScenePainter.StatPlate(attack: false));
        yield return new ArtFile("ui/plate_cost.png", () => ScenePainter.CostCoin());
        yield return new ArtFile("ui/threshold_gem.png", () => ScenePainter.ThresholdGem());
        yield return new ArtFile("ui/glow.png", () => ScenePainter.Glow());
        yield return new ArtFile("ui/wheel_ring.png", () => ScenePainter.WheelRing());
        for (var i = 0; i <= LevelProgressSteps; i++)
        {
            var step = i;
            // The total is passed along with the step so that the painter can work out the filled
            // share: step 5 of 10 is half.
            yield return new ArtFile($"Sprites/levelprogress_{i}.png", () => ScenePainter.LevelProgress(step, LevelProgressSteps));
        }
        yield return new ArtFile("ui/ss_mark.png", () => ScenePainter.SleepMark());
        yield return new ArtFile("ui/arrow.png", () => ScenePainter.Arrow());
        yield return new ArtFile("ui/card_back_small.png", () => ScenePainter.CardBack(FrameLayout.Small));
        yield return new ArtFile("ui/card_back.png", () => ScenePainter.CardBack(FrameLayout.Large));
        yield return new ArtFile("ui/wheel.png", () => ScenePainter.Wheel());
    }
}
