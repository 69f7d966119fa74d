/*
 * Checks what a card view shows for a hand object, a catalogue card and a board creature: texts,
 * frame, art, tooltip, keyword icons and marks. WithObjects prepares the server reply and the
 * keyword settings, starts the table, and the tests then read the finished views. The last two
 * tests step the clock by small frames to follow the battle slide and the death animation.
 */
using Lanes.Client.Tests.Cards;

namespace Lanes.Client.Tests.Match;

public class CardViewFaceTests
{
    /// <summary>
    /// The table is created unstarted because the reply and the keyword flags must be in place
    /// before the first refresh builds the views.
    /// </summary>
    private static Table WithObjects(string objects, string hand = "[]", string lanes = "{}", bool keywordNumbers = true)
    {
        var t = new Table(start: false);
        t.Http.On("getallgamestat", Table.GameStat(objects: objects, hand: hand, lanes: lanes));
        t.Client.Catalogue.ShowsKeywordNumber["Armor"] = keywordNumbers;
        t.Client.Catalogue.ShowsKeywordNumber["Swift"] = false;
        t.Client.Catalogue.ShowsKeywordNumber["Regenerate"] = true;
        t.Start();
        t.Settle();
        return t;
    }

    [Fact]
    public void A_hand_object_shows_its_face_frame_art_and_exact_tooltip()
    {
        // Health 3 with maxhealth 5 becomes 3/5 in the tooltip, and the art name AshClaw1 is
        // requested in lower case.
        var record = "{\"zone\":\"hand\",\"owner\":1,\"CardId\":12,\"Name\":\"Ashclaw\",\"Faction\":\"Verdan\",\"CardType\":\"Creature\"," +
                     "\"subtype\":\"Beast\",\"Text\":\"Guard <this>.\",\"Attack\":2,\"Health\":3,\"maxhealth\":5,\"Cardart\":\"AshClaw1\"," +
                     "\"level\":1,\"keyword\":{\"Swift\":1,\"Armor\":2}}";
        var t = WithObjects("{\"40\":" + record + "}", hand: "[40]");
        var view = t.Hand[0];

        Assert.Equal("Ashclaw", view.CardName.Text);
        Assert.Equal("2", view.Attack.Text);
        Assert.Equal("3", view.Health.Text);
        // The frame name joins level, faction and the card type in lower case: level 1, Verdan and
        // Creature give this path.
        Assert.Contains("card_frames/lvl1_Verdan_creature_small", t.Images.Loads);
        Assert.Contains("ashclaw1", t.Art.Requested);
        // In the hand, keywords keep the order of the record and show their numbers, even Swift,
        // whose number flag is off. The board tooltip treats both differently.
        Assert.Equal("Ashclaw\nVerdan Creature - Beast\nSwift 1, Armor 2\n\nGuard <B>this</b>.\nAttack: 2 \nHealth:3/5",
            view.OurTooltip.BodyText);
    }

    [Fact]
    public void A_hand_object_without_text_leaves_out_the_rules_line()
    {
        var record = "{\"zone\":\"hand\",\"owner\":1,\"Name\":\"Bolt\",\"Faction\":\"Verdan\",\"CardType\":\"Spell\",\"subtype\":\"Storm\",\"level\":2}";
        var t = WithObjects("{\"40\":" + record + "}", hand: "[40]");

        // This record has no text, attack or health, so the tooltip stops after the blank line
        // that follows the type line.
        Assert.Equal("Bolt\nVerdan Spell - Storm\n\n", t.Hand[0].OurTooltip.BodyText);
        Assert.False(t.Hand[0].Attack.ActiveSelf);
        Assert.Contains("card_frames/lvl2_Verdan_spell_small", t.Images.Loads);
    }

    [Fact]
    public void A_catalogue_card_in_the_hand_view_replaces_the_placeholder_in_its_rules_and_its_tooltip()
    {
        var t = WithObjects("{}");
        var c = SampleCards.Ashclaw();
        t.AddCard(c);
        // This view is made directly and not by a refresh, so the test supplies its table and
        // canvas before giving it a card number.
        var view = t.T.CardInHandPrefab(t.T.DeckCards);
        view.Table = t.T;
        view.ParentCanvas = t.T.ParentCanvas;

        view.SetRawCardNumber(12);

        Assert.Equal("Deal 2 to <B>this</b>.", view.Text!.Text);
        Assert.Equal("Ashclaw\nPyrand Creature - Beast\n\nDeal 2 to <B>this</b>.\nAttack: 3 \nHealth:4", view.OurTooltip.BodyText);
        Assert.Contains("card_frames/lvl1_Pyrand_creature_small", t.Images.Loads);
    }

    [Fact]
    public void A_board_creature_sorts_its_keywords_strikes_negatives_hides_free_and_shows_armor_this_turn()
    {
        var record = Table.Creature(1, lane: 2, extra: ",\"keyword\":{\"Swift\":1,\"Regenerate\":2,\"Armor\":3,\"FreeMove\":1,\"Drain\":-1}," +
                                                   "\"armorthisturn\":1,\"ss\":1");
        var t = WithObjects("{\"31\":" + record + "}", lanes: "{\"1\":{\"2\":31}}");
        var view = Assert.Single(t.Board(t.T.Lane2));

        // Keywords come out in alphabetical order. Armor 3 with 1 left this turn reads 2 / 3 only
        // if armorthisturn counts as used: 3 - 1 = 2. Drain at -1 is struck through in red,
        // FreeMove is left out, and Swift loses its number because its flag is off.
        Assert.Equal(
            "Ashclaw\nPyrand Creature - Beast\nArmor 2 / 3, <s><color=red>Drain</color></s>, Regenerate 2, Swift\n\nBites.\nAttack: 2 \nHealth:3/3",
            view.OurTooltip.BodyText);
        var icons = view.KeywordIconLocation.Children.Where(c => !c.IsDestroyPending).ToList();
        Assert.Equal(3, icons.Count);
        // The armor icon keeps the full 3, while the tooltip shows the reduced 2 / 3.
        Assert.Equal(new[] { "3", "2", "" }, icons.Select(i => ((Lanes.Client.Platform.TextField)i.Children[0]).Text));
        Assert.Contains("Sprites/changed", t.Images.Loads);
        Assert.True(view.SicknessMark.ActiveSelf);
        Assert.Contains("card_frames/lvl1_Pyrand_creature_small", t.Images.Loads);
        // One lane has two keys: the short form is the kind sent as a play target, and the long
        // form looks up the table's target marks.
        Assert.Equal("l2", view.TargetMark.TargetKey);
        Assert.Equal("lane2", view.TargetMark.MarkKey);
    }

    /// <summary>
    /// The presence of the field decides the format, not its value: a recorded 0 still gives 3 / 3,
    /// while a missing field gives a plain 3.
    /// </summary>
    [Theory]
    [InlineData(",\"armorthisturn\":0", "Armor 3 / 3")]
    [InlineData("", "Armor 3")]
    public void The_armor_line_counts_this_turns_armor_when_the_record_has_it(string extra, string line)
    {
        var record = Table.Creature(2, lane: 1, extra: ",\"keyword\":{\"Armor\":3}" + extra);
        var t = WithObjects("{\"31\":" + record + "}", lanes: "{\"2\":{\"1\":31}}");

        Assert.Contains("\n" + line + "\n", Assert.Single(t.Board(t.T.OpponentLane1)).OurTooltip.BodyText);
    }

    /// <summary>
    /// A keyword with value 0 counts as absent, so Aggressive 0 does not hide the mark. Without ss
    /// there is no mark to hide.
    /// </summary>
    [Theory]
    [InlineData(",\"ss\":1,\"keyword\":{\"Aggressive\":1}", false)]
    [InlineData(",\"ss\":1,\"keyword\":{\"Aggressive\":0}", true)]
    [InlineData("", false)]
    public void The_ss_mark_shows_unless_the_creature_is_aggressive(string extra, bool shown)
    {
        var t = WithObjects("{\"31\":" + Table.Creature(1, lane: 3, extra: extra) + "}", lanes: "{\"1\":{\"3\":31}}");

        Assert.Equal(shown, Assert.Single(t.Board(t.T.Lane3)).SicknessMark.ActiveSelf);
    }

    [Fact]
    public void A_battling_creature_slides_toward_the_opponent_and_back()
    {
        var t = WithObjects("{\"31\":" + Table.Creature(1, lane: 3) + ",\"32\":" + Table.Creature(2, lane: 3) + "}",
            lanes: "{\"1\":{\"3\":31},\"2\":{\"3\":32}}");
        var ours = t.Board(t.T.Lane3)[0];
        var theirs = t.Board(t.T.OpponentLane3)[0];
        t.T.ObjectsInPlay["31"]["battling"] = 1;
        t.T.ObjectsInPlay["32"]["battling"] = 1;

        t.H.Frame(0.05);
        Assert.Equal(new Vector2(0, 500), ours.TargetPosition);
        // The view moves before it reads the battle, so the slide starts on the next frame.
        t.H.Frame(0.05);
        // One frame covers 200 of the 500 units. The opposing creature mirrors the movement, so
        // its sign is reversed.
        Assert.Equal(200, ours.Node.AnchoredPosition.Y, 1);
        Assert.Equal(-200, theirs.Node.AnchoredPosition.Y, 1);

        t.T.ObjectsInPlay["31"]["battling"] = 0;
        t.H.Step(2, 0.05);
        Assert.Equal(0, ours.Node.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_death_animation_shrinks_over_half_a_second_then_destroys()
    {
        var t = WithObjects("{\"31\":" + Table.Creature(1, lane: 3) + "}", lanes: "{\"1\":{\"3\":31}}");
        var view = t.Board(t.T.Lane3)[0];

        view.DeathAnimation();
        t.H.Step(0.25, 0.05);
        // Half the time should leave about half the size; the wide range allows for frame steps.
        Assert.InRange(view.Node.Scale.X, 0.3f, 0.7f);
        Assert.False(view.Node.IsDestroyed);

        // Brings the total to 0.6 seconds, past the half second after which the node is destroyed.
        t.H.Step(0.35, 0.05);
        Assert.True(view.Node.IsDestroyed);
    }
}
