/*
 * Checks how a catalogue card or the JSON record of a match object becomes a face, and how a face
 * is written into widgets. The first tests are plain calls: a card or record goes into CardFaces
 * and the strings, paths and flags that come out are compared exactly. The later ones build a
 * FaceRig, apply faces to real widgets in a headless scene and answer the art requests by hand.
 * Both halves rest on one rule: a null part of a face means "leave the widget as it was", which
 * differs from an empty text or a false flag.
 */
namespace Lanes.Client.Tests.Cards;

public class CardFaceTests
{
    /// <summary>
    /// Adds art, rarity and keywords to the shared Ashclaw sample. The expected strings below also
    /// depend on what the sample brings along: a Pyrand Beast of level 1 with attack 3 and health
    /// 4. Changing any of those breaks tests throughout this class.
    /// </summary>
    private static Card Creature(string? text = "Deal 2 to <this>.", params string[] keywords)
    {
        var c = SampleCards.Ashclaw(text);
        c.CardArt = "AshClaw1";
        c.Rarity = "Rare";
        c.Keywords.AddRange(keywords);
        return c;
    }

    /// <summary>
    /// The rules text holds the placeholder twice, so a replacement that stopped after the first
    /// one would fail the tooltip test.
    /// </summary>
    private static Card Spell() => new()
    {
        Name = "Bolt",
        Faction = "Verdan",
        CardType = "Spell",
        Subtype = "Storm",
        Text = "Hit <this> and <this>.",
        Level = 2,
        Attack = 0,
        Health = 0,
        CardArt = "bolt",
        Rarity = "Common",
    };

    /// <summary>
    /// The body is built line by line: name, faction with type and subtype, keywords, rules text,
    /// and for a creature the stats. A missing value leaves its line empty but keeps the line break
    /// and the separators, so a bare Relic gives " Relic - " and then two empty lines. Keywords are
    /// joined by a comma and a blank exactly as stored: "Rush", " Armor 2" and "" become "Rush,
    /// Armor 2, ", double blank and trailing separator included.
    /// </summary>
    [Theory]
    [InlineData("creature", "Ashclaw\nPyrand Creature - Beast\n\nDeal 2 to <B>this</b>.\nAttack: 3 \nHealth:4")]
    [InlineData("keywords", "Ashclaw\nPyrand Creature - Beast\nRush,  Armor 2, \n\nDeal 2 to <B>this</b>.\nAttack: 3 \nHealth:4")]
    [InlineData("no text", "Ashclaw\nPyrand Creature - Beast\n\n\nAttack: 3 \nHealth:4")]
    [InlineData("spell", "Bolt\nVerdan Spell - Storm\n\nHit <B>this</b> and <B>this</b>.\n")]
    [InlineData("other type", "Idol\n Relic - \n\n\n")]
    public void The_tooltip_of_a_catalogue_card(string which, string body)
    {
        // A name without an arm of its own falls through to the Relic, so a new row needs a new
        // arm here.
        var c = which switch
        {
            "creature" => Creature(),
            "keywords" => Creature("Deal 2 to <this>.", "Rush", " Armor 2", ""),
            "no text" => Creature(null),
            "spell" => Spell(),
            _ => new Card { Name = "Idol", CardType = "Relic" },
        };

        // The hand face has to carry the same body as the direct call; checking both keeps the two
        // from drifting apart.
        Assert.Equal(body, CardFaces.CatalogueTooltip(c));
        Assert.Equal(body, CardFaces.HandCatalogue(c).TooltipBody);
    }

    /// <summary>
    /// Health and maxhealth differ so that "3/5" proves which number goes where. One keyword amount
    /// is a number and the other a text, and both must print alike in the tooltip.
    /// </summary>
    private const string Minion = """
        {"Name": "Ashclaw", "Faction": "Pyrand", "CardType": "Creature", "subtype": "Beast", "Text": "Guard <this>.",
         "Attack": 2, "Health": 3, "maxhealth": 5, "Cardart": "AshClaw1", "level": 2, "keyword": {"Rush": 1, "Armor": "2"}}
        """;

    /// <summary>
    /// The second and third rows use the same record without rules text. In the hand the empty
    /// rules line is dropped, leaving one blank line before the stats; outside the hand it stays,
    /// leaving two. The last rows show that a keyword field that is not an object is ignored, that
    /// a spell's attack is not printed, and that missing stats become blanks around the fixed
    /// "Attack:" and "Health:/".
    /// </summary>
    [Theory]
    [InlineData(Minion, true, "Ashclaw\nPyrand Creature - Beast\nRush 1, Armor 2\n\nGuard <B>this</b>.\nAttack: 2 \nHealth:3/5")]
    [InlineData("""{"Name": "Ashclaw", "Faction": "Pyrand", "CardType": "Creature", "subtype": "Beast", "Attack": 2, "Health": 3, "maxhealth": 5}""",
        true, "Ashclaw\nPyrand Creature - Beast\n\nAttack: 2 \nHealth:3/5")]
    [InlineData("""{"Name": "Ashclaw", "Faction": "Pyrand", "CardType": "Creature", "subtype": "Beast", "Attack": 2, "Health": 3, "maxhealth": 5}""",
        false, "Ashclaw\nPyrand Creature - Beast\n\n\nAttack: 2 \nHealth:3/5")]
    [InlineData("""{"Name": "Bolt", "CardType": "Spell", "Text": "Zap.", "keyword": "Rush", "Attack": 9}""", true, "Bolt\n Spell - \n\nZap.\n")]
    [InlineData("""{"CardType": "Creature", "keyword": {}}""", true, "\n Creature - \n\nAttack:  \nHealth:/")]
    public void The_tooltip_of_a_match_object(string record, bool inHand, string body)
    {
        var r = JsonValue.Parse(record);

        // HandObject derives its keyword line from the record itself, while ObjectTooltip takes it
        // as an argument, so the caller has to build it first.
        var composed = inHand ? CardFaces.HandObject(r).TooltipBody : CardFaces.ObjectTooltip(r, CardFaces.KeywordLine(r), false);

        Assert.Equal(body, composed);
    }

    [Fact]
    public void The_board_tooltip_carries_the_boards_keyword_line_and_never_drops_the_rules_line()
    {
        // The record has neither keywords nor rules text. "Armor 3" can therefore come only from
        // the argument, which brings its own line break, and the second blank line is the empty
        // rules line.
        var r = JsonValue.Parse("""{"Name": "Wall", "Faction": "Ferrox", "CardType": "Creature", "subtype": "Golem", "Attack": 0, "Health": 6, "maxhealth": 6}""");

        Assert.Equal("Wall\nFerrox Creature - Golem\nArmor 3\n\n\nAttack: 0 \nHealth:6/6", CardFaces.Board(r, "Armor 3\n").TooltipBody);
    }

    /// <summary>
    /// Three outcomes are told apart. A type spelled exactly "Creature" or "Spell" gives a path
    /// with the type in lower case; any other type, even "creature", gives null. A level or faction
    /// containing a slash or backslash gives an empty string, so card data can't lead out of the
    /// frames folder. A missing level or faction is just left blank, as in "lvl__creature_small".
    /// </summary>
    [Theory]
    [InlineData("1", "Verdan", "Creature", "card_frames/lvl1_Verdan_creature_small")]
    [InlineData("3", "Mortis", "Spell", "card_frames/lvl3_Mortis_spell_small")]
    [InlineData("1", "Verdan", "creature", null)]
    [InlineData("1", "Verdan", "Relic", null)]
    [InlineData("1", "Verdan", null, null)]
    [InlineData(null, null, "Creature", "card_frames/lvl__creature_small")]
    [InlineData("1", "../../secret", "Creature", "")]
    [InlineData("1/..", "Verdan", "Spell", "")]
    [InlineData("1", "Ver\\dan", "Spell", "")]
    public void Small_frames(string? level, string? faction, string? type, string? path)
    {
        Assert.Equal(path, CardFaces.SmallFrame(level, faction, type));
    }

    [Fact]
    public void Frames_and_icons_of_each_view()
    {
        // A spell on purpose: the hand picks the spell frame for it, while the board uses the
        // creature frame whatever the type.
        var spellObject = JsonValue.Parse("""{"CardType": "Spell", "level": 2, "Faction": "Ferrox"}""");
        var relic = new Card { CardType = "Relic", Level = 1, Faction = "Pyrand" };

        Assert.Equal("card_frames/lvl1_Pyrand_creature_small", CardFaces.HandCatalogue(Creature()).FramePath);
        Assert.Equal("card_frames/lvl2_Ferrox_spell_small", CardFaces.HandObject(spellObject).FramePath);
        Assert.Equal("card_frames/lvl2_Ferrox_creature_small", CardFaces.Board(spellObject, "").FramePath);
        // Full-size frames have no "_small" ending, and their case is uneven: "Creature" keeps its
        // capital while "spell" is lower case. The paths must match exactly.
        Assert.Equal("card_frames/lvl1_Pyrand_Creature", CardFaces.Full(Creature()).FramePath);
        Assert.Equal("card_frames/lvl2_Verdan_spell", CardFaces.Full(Spell()).FramePath);
        Assert.Null(CardFaces.Full(relic).FramePath);
        Assert.Equal("Sprites/rarity_Rare_icon", CardFaces.Full(Creature()).RarityPath);
        Assert.Equal("", CardFaces.RarityPath("../Rare"));
        Assert.Null(CardFaces.HandCatalogue(Creature()).RarityPath);
    }

    /// <summary>
    /// Null stands for "no art to ask for": an empty or missing name gives it, and so does a name
    /// with a slash in it.
    /// </summary>
    [Theory]
    [InlineData("AshClaw1", "ashclaw1")]
    [InlineData("frost_wyrm", "frost_wyrm")]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("../cache/ashclaw1", null)]
    [InlineData("a/b", null)]
    public void Art_keys_are_lower_case_art_names(string? art, string? key)
    {
        Assert.Equal(key, CardFaces.ArtKey(art));
    }

    // Stats as "attack shown/text, health shown/text, plate shown"; "-" is a part left as it was.
    [Theory]
    [InlineData("hand creature", "True/3 True/4 -")]
    [InlineData("hand spell", "False/- False/- False")]
    [InlineData("hand other", "-/- -/- -")]
    [InlineData("object creature", "True/2 True/3 -")]
    [InlineData("object text stats", "True/\"2\" True/null -")]
    [InlineData("object spell", "False/- False/- False")]
    [InlineData("object other", "-/- -/- -")]
    [InlineData("board", "True/2 -/3 -")]
    [InlineData("board text stats", "True/2 -/\"x\" -")]
    [InlineData("full creature", "True/3 True/4 True")]
    [InlineData("full zero attack", "False/- True/4 True")]
    [InlineData("full spell", "False/- False/- True")]
    [InlineData("full other", "-/- -/- True")]
    public void Stats_of_each_view(string which, string stats)
    {
        var minion = JsonValue.Parse(Minion);
        // Stats stored as text show how the views differ. The hand writes the JSON form, so "2"
        // keeps its quotes and a missing health reads null. The board turns attack into a whole
        // number, "2.5" becoming 2, but writes health in its JSON form, quotes included.
        var textStats = JsonValue.Parse("""{"CardType": "Creature", "Attack": "2.5", "Health": "x"}""");
        var face = which switch
        {
            "hand creature" => CardFaces.HandCatalogue(Creature()),
            "hand spell" => CardFaces.HandCatalogue(Spell()),
            "hand other" => CardFaces.HandCatalogue(new Card { CardType = "Relic", Attack = 1 }),
            "object creature" => CardFaces.HandObject(minion),
            "object text stats" => CardFaces.HandObject(JsonValue.Parse("""{"CardType": "Creature", "Attack": "2"}""")),
            "object spell" => CardFaces.HandObject(JsonValue.Parse("""{"CardType": "Spell", "Attack": 1}""")),
            "object other" => CardFaces.HandObject(JsonValue.Parse("""{"CardType": "Relic", "Attack": 1}""")),
            "board" => CardFaces.Board(minion, ""),
            "board text stats" => CardFaces.Board(textStats, ""),
            "full creature" => CardFaces.Full(Creature()),
            "full zero attack" => CardFaces.Full(ZeroAttack()),
            "full spell" => CardFaces.Full(Spell()),
            _ => CardFaces.Full(new Card { CardType = "Relic", Attack = 5 }),
        };

        // Null becomes "-" while false prints as "False", which keeps "left alone" apart from
        // "hidden" in the expected strings.
        static string Part(bool? shown, string? text) => (shown?.ToString() ?? "-") + "/" + (text ?? "-");
        Assert.Equal(stats, Part(face.AttackShown, face.Attack) + " " + Part(face.HealthShown, face.Health) + " " + (face.PlateShown?.ToString() ?? "-"));
    }

    /// <summary>
    /// In the full view an attack of zero is hidden, while health and plate stay visible.
    /// </summary>
    private static Card ZeroAttack()
    {
        var c = Creature();
        c.Attack = 0;
        return c;
    }

    [Fact]
    public void The_placeholder_is_replaced_in_every_rules_text_and_tooltip()
    {
        var c = Creature("Guard <this>. Heal <this>.", "Rush", " Armor 2");
        var r = JsonValue.Parse(Minion);

        Assert.Equal("Rush,  Armor 2\nGuard <B>this</b>. Heal <B>this</b>.", CardFaces.HandCatalogue(c).RulesText);
        Assert.Equal("Rush,  Armor 2\nGuard <B>this</b>. Heal <B>this</b>.", CardFaces.Full(c).RulesText);
        Assert.Contains("Guard <B>this</b>. Heal <B>this</b>.", CardFaces.CatalogueTooltip(c), StringComparison.Ordinal);
        // A match object's rules text lists keywords by name only, unless the dictionary marks one
        // as true. Here Armor gets its amount and Rush stays bare, although the record gives it a
        // 1.
        Assert.Equal("Rush, Armor 2\nGuard <B>this</b>.", CardFaces.HandObject(r, null, new Dictionary<string, bool> { ["Armor"] = true }).RulesText);
    }

    [Fact]
    public void The_full_view_of_a_spell_names_it_a_spell_with_two_blanks()
    {
        // Only the full view of a spell puts the type before the subtype; the hand shows the same
        // card's subtype alone.
        Assert.Equal("Spell  Storm", CardFaces.Full(Spell()).Subtype);
        Assert.Equal("Beast", CardFaces.Full(Creature()).Subtype);
        Assert.Equal("Storm", CardFaces.HandCatalogue(Spell()).Subtype);
    }

    [Fact]
    public void What_each_view_leaves_alone()
    {
        var minion = JsonValue.Parse(Minion);
        // Without a name the hand writes an empty text, clearing what the widget showed, while the
        // board gives null and so leaves the old name standing.
        var nameless = JsonValue.Parse("""{"CardType": "Creature", "Attack": 1}""");

        var hand = CardFaces.HandObject(minion);
        Assert.Equal(("Ashclaw", "Rush, Armor\nGuard <B>this</b>.", "Beast", "ashclaw1"), (hand.Name, hand.RulesText, hand.Subtype, hand.ArtKey));
        Assert.Equal("", CardFaces.HandObject(nameless).Name);
        Assert.Null(CardFaces.Board(nameless, "").Name);
        Assert.Equal("Ashclaw", CardFaces.Board(minion, "").Name);
        Assert.Null(CardFaces.Full(Creature()).TooltipBody);
    }

    /// <summary>
    /// Each entry is its name, a blank and its value, so a null value leaves a trailing blank. The
    /// line ends with its own line break, and without entries the result is wholly empty, which is
    /// why a tooltip without keywords gains no extra line.
    /// </summary>
    [Theory]
    [InlineData("""{"keyword": {"Rush": 1, "Armor": 2, "Free": "yes"}}""", "Rush 1, Armor 2, Free yes\n")]
    [InlineData("""{"keyword": {"Guard": null}}""", "Guard \n")]
    [InlineData("""{"keyword": {}}""", "")]
    [InlineData("""{"keyword": "Rush"}""", "")]
    [InlineData("""{"keyword": ["Rush"]}""", "")]
    [InlineData("""{}""", "")]
    public void Keyword_line_of_a_match_object(string record, string line)
    {
        Assert.Equal(line, CardFaces.KeywordLine(JsonValue.Parse(record)));
    }

    /// <summary>
    /// Answers at once and notes each path asked for. Only frames with "Pyrand" in their path
    /// exist, so one fake serves both the found and the missing image; the sprite's key repeats the
    /// path, which lets a test see what was loaded.
    /// </summary>
    private sealed class Images : IImageResources
    {
        public List<string> Asked { get; } = new();

        public Sprite? Load(string path)
        {
            Asked.Add(path);
            return path.StartsWith("card_frames/", StringComparison.Ordinal) && path.Contains("Pyrand", StringComparison.Ordinal) ? new Sprite(path, 10, 10) : null;
        }
    }

    /// <summary>
    /// Keeps each art request open until the test sets its reply, so a test decides what happens
    /// between asking and arrival.
    /// </summary>
    private sealed class Bundles : IArtBundles
    {
        public List<(string Key, TaskCompletionSource<Sprite?> Reply)> Requests { get; } = new();

        public Task<long> GetDownloadSizeAsync(string label) => Task.FromResult(0L);

        public IBundleDownload Download(string label) => throw new NotSupportedException();

        public Task<Sprite?> LoadAssetAsync(string key)
        {
            // Keeps SetResult from running the waiting code inside the test's own call; the tests
            // run a frame before they look at the result.
            var tcs = new TaskCompletionSource<Sprite?>(TaskCreationOptions.RunContinuationsAsynchronously);
            Requests.Add((key, tcs));
            return tcs.Task;
        }
    }

    /// <summary>
    /// A card with all its widgets under one node, attack and health inside the plate. The property
    /// initialisers run before the constructor body, so the scene and both fakes already exist when
    /// they are registered.
    /// </summary>
    private sealed class FaceRig
    {
        public FaceRig()
        {
            Game.Scene.Set<IImageResources>(ImagesSet);
            Game.Scene.Set<IArtBundles>(BundlesSet);
            var root = Game.Root.Add(new Node("Card"));
            Plate = root.Add(new Node("Plate"));
            W = new CardFaceWidgets
            {
                Name = root.Add(new TextField("Name")),
                Rules = root.Add(new TextField("Rules")),
                Subtype = root.Add(new TextField("Subtype")),
                Attack = Plate.Add(new TextField("Attack")),
                Health = Plate.Add(new TextField("Health")),
                Plates = { Plate },
                Frame = root.Add(new Image("Frame")),
                Rarity = root.Add(new Image("Rarity")),
                Art = root.Add(new Image("Art")),
                SecondArt = root.Add(new Image("Art2")),
                Tooltip = t => Tooltip = t,
                MissingImageColor = _ => Color.Grey,
            };
        }

        public Headless Game { get; } = new();
        public Images ImagesSet { get; } = new();
        public Bundles BundlesSet { get; } = new();
        public Node Plate { get; }
        public CardFaceWidgets W { get; }
        public string? Tooltip { get; private set; }
    }

    [Fact]
    public void Applying_a_face_writes_its_parts_and_the_art_arrives_later_where_the_image_still_exists()
    {
        var rig = new FaceRig();

        rig.W.Apply(CardFaces.Full(Creature()), rig.Game.Scene);
        rig.Game.Frame();

        Assert.Equal(("Ashclaw", "Deal 2 to <B>this</b>.", "Beast", "3", "4"),
            (rig.W.Name!.Text, rig.W.Rules!.Text, rig.W.Subtype!.Text, rig.W.Attack!.Text, rig.W.Health!.Text));
        Assert.Equal("card_frames/lvl1_Pyrand_Creature", rig.W.Frame!.Sprite?.Key);
        Assert.Null(rig.W.Rarity!.Sprite);
        Assert.Equal(Color.Grey, rig.W.Rarity.Color);
        // Two images show the art, yet one request serves both.
        Assert.Equal("ashclaw1", Assert.Single(rig.BundlesSet.Requests).Key);
        Assert.Null(rig.W.Art!.Sprite);

        // The second image is destroyed while the art is still on its way. The reply must then
        // reach the first image only and must not fail on the other.
        rig.W.SecondArt!.Destroy();
        rig.Game.Frame();
        rig.BundlesSet.Requests[0].Reply.SetResult(new Sprite("ashclaw1", 64, 64));
        rig.Game.Frame();

        Assert.Equal("ashclaw1", rig.W.Art.Sprite?.Key);
        Assert.Null(rig.W.SecondArt.Sprite);
    }

    [Fact]
    public void A_spell_in_the_hand_hides_stats_and_plate_and_a_later_creature_shows_them_and_keeps_unnamed_parts()
    {
        var rig = new FaceRig();
        rig.W.Apply(CardFaces.HandCatalogue(Spell()), rig.Game.Scene);

        Assert.False(rig.W.Attack!.ActiveSelf);
        Assert.False(rig.W.Health!.ActiveSelf);
        Assert.False(rig.Plate.ActiveSelf);
        Assert.Null(rig.W.Frame!.Sprite);
        // The one path asked for is the frame: a hand face has no rarity path, so no icon is
        // looked up.
        Assert.Equal(new[] { "card_frames/lvl2_Verdan_spell_small" }, rig.ImagesSet.Asked);

        rig.W.Attack.Text = "kept";
        // A Relic's stat flags, stat texts and plate flag are null, so what the spell hid stays
        // hidden and the text "kept" survives. It names no art either, so "bolt" remains the only
        // request.
        rig.W.Apply(CardFaces.HandObject(JsonValue.Parse("""{"Name": "Idol", "CardType": "Relic", "Attack": 7}""")), rig.Game.Scene);

        Assert.Equal("Idol", rig.W.Name!.Text);
        Assert.Equal("kept", rig.W.Attack.Text);
        Assert.False(rig.W.Attack.ActiveSelf);
        Assert.Equal("Idol\n Relic - \n\n", rig.Tooltip);
        Assert.Equal(new[] { "bolt" }, rig.BundlesSet.Requests.Select(r => r.Key));
    }

    [Fact]
    public void A_missing_art_asset_leaves_the_art_as_it_was()
    {
        var rig = new FaceRig();
        var before = new Sprite("old", 1, 1);
        rig.W.Art!.Sprite = before;

        rig.W.Apply(CardFaces.HandCatalogue(Creature()), rig.Game.Scene);
        // A null reply means the asset was not found; the earlier sprite has to stay rather than
        // be cleared.
        rig.BundlesSet.Requests[0].Reply.SetResult(null);
        rig.Game.Frame();

        Assert.Same(before, rig.W.Art.Sprite);
    }
}
