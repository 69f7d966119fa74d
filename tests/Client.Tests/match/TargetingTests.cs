/*
 * Plays out target choices on a whole table, from the click on a card to the request that is sent.
 * Choosing sets up the board, gives card 40 one play option and clicks it, so most tests begin
 * with a choice already open. They then pick targets by clicking nodes or by calling ClickOnTarget
 * with a key, where l2 is our lane 2, ol3 the opponent's lane 3 and a number a card. The outcome
 * is read from the marks, the colours and the recorded play and forced requests. Later tests let a
 * forced play interrupt or accompany that choice.
 */
namespace Lanes.Client.Tests.Match;

public class TargetingTests
{
    // Hand card 40 plays with the given option; creatures 31 (ours, lane 2) and 32 (theirs, lane 3) stand on the board.
    private static Table Choosing(string option)
    {
        // The numbers in lanes have to match the lane given in each creature's record: 31 in our
        // lane 2, 32 in the opponent's lane 3.
        var objects = "{\"31\":" + Table.Creature(1, lane: 2) + ",\"32\":" + Table.Creature(2, lane: 3) + ",\"40\":" + Table.Spell(1) + "}";
        var t = new Table(Table.GameStat(objects: objects, hand: "[40]", lanes: "{\"1\":{\"2\":31},\"2\":{\"3\":32}}"));
        t.Http.On("play", Table.Messages());
        t.Http.On("forced", Table.Messages());
        // The option has to be in place before the click below, because that click opens the
        // choice from it.
        t.T.PlayOptions["40"] = new List<JsonValue> { JsonValue.Parse(option) };
        t.Settle();
        t.H.Click(t.Hand[0].Node);
        return t;
    }

    [Fact]
    public void An_empty_option_sends_the_play_with_the_first_key_clicked()
    {
        var t = Choosing("[]");
        // An option without steps marks nolane, the sign that no particular lane is asked for and
        // any key will do.
        Assert.Equal(1, t.T.Targeting.TargetMarks["nolane"]);

        t.H.Click(t.T.OpponentLane5);

        var play = Assert.Single(t.Http.To("play"));
        Assert.Equal("[\"ol5\",\n\"\"]", play.Field("target"));
        // Only the order of the first five fields is compared; Take(5) leaves session out of the
        // expected list.
        Assert.Equal(new[] { "game", "card", "target", "ability_id", "startmessage", "session" }.Take(5), play.FieldNames.Take(5));
        Assert.False(t.T.Targeting.Choosing);
        Assert.Null(t.T.Targeting.SelectedInHand);
    }

    [Theory]
    [InlineData("[]", Targeting.AnyClickInstruction)]
    [InlineData("[{}]", Targeting.AnyClickInstruction)]
    [InlineData("[{\"text\":\"Pick anything\"}]", "Pick anything")]
    [InlineData("[{\"l\":[2]}]", "")]
    public void A_play_that_names_nothing_to_choose_tells_the_player_to_click_the_board(string option, string instruction)
    {
        // The rows cover no step, a step without content, a step with only a text, and a step that
        // names a lane. The first two get the general instruction, the third keeps its own text,
        // and the last shows none.
        var t = Choosing(option);

        Assert.Equal(instruction, t.T.TargetText.Text);
        // A step naming its lanes invents no instruction, and a click elsewhere does not complete it.
        t.H.Click(t.T.OpponentLane5);
        // An empty instruction marks the row that names lane 2, where the click on the opponent's
        // lane 5 must send nothing; in the other rows it completes the play.
        Assert.Equal(instruction.Length == 0 ? 0 : 1, t.Http.To("play").Count());
        if (instruction.Length > 0) Assert.Equal("", t.T.TargetText.Text);
    }

    [Fact]
    public void Our_lanes_listed_are_marked_and_only_they_complete_the_step()
    {
        var t = Choosing("[{\"l\":[2,4],\"text\":\"Pick a lane\"}]");
        Assert.Equal(1, t.T.Targeting.TargetMarks["lane2"]);
        Assert.Equal(1, t.T.Targeting.TargetMarks["lane4"]);
        Assert.Equal("Pick a lane", t.T.TargetText.Text);
        // In a step that lists lanes, self and opp are present with mark 0, whereas a step for
        // players has no entry at all for the player it leaves out.
        Assert.Equal(0, t.T.Targeting.TargetMarks["self"]);
        Assert.Equal(0, t.T.Targeting.TargetMarks["opp"]);

        // Lane 3 is not among the listed 2 and 4, so the choice stays open and the next click can
        // still complete it.
        t.T.ClickOnTarget("l3");
        Assert.Empty(t.Http.To("play"));

        t.T.ClickOnTarget("l2");
        Assert.Equal("[\"l2\",\n\"\"]", Assert.Single(t.Http.To("play")).Field("target"));
        Assert.Equal("", t.T.TargetText.Text);
    }

    [Fact]
    public void A_raw_step_with_maxtargets_two_completes_on_the_second_and_a_second_click_undoes()
    {
        var t = Choosing("[{\"raw\":[31,32,33],\"maxtargets\":2}]");

        // Picking 31 raises its mark from 1 to 2, and picking it again empties the step, so 32 and
        // 33 become the two picks that complete it.
        t.T.ClickOnTarget("31");
        Assert.Equal(2, t.T.Targeting.TargetMarks["31"]);
        t.T.ClickOnTarget("31");
        Assert.Empty(t.T.Targeting.ChosenTargets[0]);
        Assert.Equal(1, t.T.Targeting.TargetMarks["31"]);

        t.T.ClickOnTarget("32");
        t.T.ClickOnTarget("33");
        Assert.Equal("[\"32\",\n\"33\",\n\"\"]", Assert.Single(t.Http.To("play")).Field("target"));
    }

    [Fact]
    public void A_step_wanting_more_targets_than_allowed_completes_when_all_are_chosen()
    {
        // Three targets are wanted but only ol3 and l2 are allowed, so the step completes at two;
        // otherwise the player could never finish it.
        var t = Choosing("[{\"o\":[3],\"l\":[2],\"maxtargets\":3}]");

        t.T.ClickOnTarget("ol3");
        Assert.Empty(t.Http.To("play"));
        t.T.ClickOnTarget("l2");

        Assert.Single(t.Http.To("play"));
    }

    [Fact]
    public void A_players_only_step_marks_the_opponent_and_takes_any_key()
    {
        var t = Choosing("[{\"players\":[2]}]");

        // Player 2 is the opponent here. The opp mark only points at that player: nolane is set
        // too, so Check accepts even a lane the step does not name.
        Assert.Equal(1, t.T.Targeting.TargetMarks["opp"]);
        Assert.False(t.T.Targeting.TargetMarks.ContainsKey("self"));
        Assert.Equal(1, t.T.Targeting.TargetMarks["nolane"]);
        Assert.True(t.T.Targeting.Check("l5"));

        t.H.Click(t.T.Lane5);
        Assert.Equal("[\"l5\",\n\"\"]", Assert.Single(t.Http.To("play")).Field("target"));
    }

    [Fact]
    public void Two_steps_give_a_target_text_of_four_lines()
    {
        // The first step gives one line, the second two, and the closing empty entry makes four.
        var t = Choosing("[{\"l\":[2]},{\"raw\":[17,18],\"maxtargets\":2}]");

        t.T.ClickOnTarget("l2");
        // Completing the first step moves the index to 1 and marks the targets of the second,
        // without sending anything yet.
        Assert.Equal(1, t.T.Targeting.TargetIndex);
        Assert.Equal(1, t.T.Targeting.TargetMarks["17"]);
        t.T.ClickOnTarget("17");
        t.T.ClickOnTarget("18");

        Assert.Equal("[\"l2\",\n\"17\",\n\"18\",\n\"\"]", Assert.Single(t.Http.To("play")).Field("target"));
    }

    [Fact]
    public void Clicking_the_opponents_creature_during_a_choice_chooses_its_lane()
    {
        var t = Choosing("[{\"o\":[3]}]");
        // The step allows ol3 and not card 32, so the click on the creature counts only because it
        // is passed on as its lane.
        var theirs = t.Board(t.T.OpponentLane3)[0];

        t.H.Click(theirs.Node);

        Assert.Equal("[\"ol3\",\n\"\"]", Assert.Single(t.Http.To("play")).Field("target"));
    }

    [Fact]
    public void Dropping_on_the_opponents_creature_chooses_its_lane()
    {
        var t = Choosing("[{\"o\":[3]}]");
        // Choosing has already clicked this card, so this is its second click before the drag. The
        // drop must still send exactly one play.
        t.H.Click(t.Hand[0].Node);
        t.Settle(1);

        t.H.Drag(t.Hand[0].Node, t.Board(t.T.OpponentLane3)[0].Node);
        t.Settle();

        Assert.Equal("[\"ol3\",\n\"\"]", Assert.Single(t.Http.To("play")).Field("target"));
    }

    /// <summary>
    /// Attribute arguments must be constants, so the colours are passed by name and looked up
    /// below. Hovering changes the colour of mark 1 but not that of mark 2.
    /// </summary>
    [Theory]
    [InlineData(1, "Allowed", false)]
    [InlineData(1, "Hover", true)]
    [InlineData(2, "Chosen", false)]
    [InlineData(2, "Chosen", true)]
    [InlineData(3, "ForcedSource", false)]
    public void Mark_colours_follow_the_marks_and_the_pointer(int mark, string colour, bool hovering)
    {
        var t = Choosing("[{\"l\":[1]}]");
        var lane = t.T.Lane1.GetBehaviour<Highlight>()!;
        // The option has already given lane1 mark 1; setting the mark by hand lets one lane show
        // each of the three.
        t.T.Targeting.Mark("lane1", mark);
        lane.Hovering = hovering;

        // Redraw is called directly, so the colour follows from the mark and Hovering just set and
        // not from where the pointer is.
        lane.Redraw();

        var expected = colour switch
        {
            "Allowed" => Highlight.Allowed,
            "Hover" => Highlight.Hover,
            "Chosen" => Highlight.Chosen,
            _ => Highlight.ForcedSource,
        };
        Assert.Equal(expected, lane.Overlay.Color);
    }

    [Fact]
    public void A_lane_without_a_mark_is_invisible_and_mark_zero_keeps_its_colour()
    {
        var t = Choosing("[{\"l\":[1]}]");
        // Only lane 1 is listed, so lane 5 has no mark and its overlay becomes fully transparent.
        var mark = t.T.Lane5.GetBehaviour<Highlight>()!;
        mark.Redraw();
        Assert.Equal(0, mark.Overlay.Color.A);

        var self = t.H.Node("selfpanel").GetBehaviour<Highlight>()!;
        // Green is set by hand as a colour to recognise: the self panel has mark 0, and Redraw has
        // to leave it alone.
        self.Overlay.Color = Color.Green;
        self.Redraw();
        Assert.Equal(Color.Green, self.Overlay.Color);
    }

    [Fact]
    public void A_creature_that_can_act_shows_red_until_something_is_selected()
    {
        var objects = "{\"31\":" + Table.Creature(1, lane: 2) + ",\"40\":" + Table.Spell(1) + "}";
        // Both the creature's ability and the hand card are playable, so the red mark can show
        // first and then give way when the card is selected.
        var hidden = ",\"hidden\":{\"1\":{\"handplayable\":\"31:[{\\\"ability_id\\\":4,\\\"name\\\":\\\"Zap\\\",\\\"o\\\":[1]}];40:[{\\\"l\\\":[1]}]\"}}";
        var t = new Table(Table.GameStat(objects: objects, hand: "[40]", lanes: "{\"1\":{\"2\":31}}", extraGameData: hidden));
        var creature = t.Board(t.T.Lane2)[0];
        t.Settle(1);
        Assert.Equal(Highlight.Playable, creature.TargetMark.Overlay.Color);

        t.H.Click(t.Hand[0].Node);
        t.Settle(1);
        // The selected card may go only to lane 1, so the creature in lane 2 loses its colour
        // altogether.
        Assert.Equal(0, creature.TargetMark.Overlay.Color.A);
    }

    [Theory]
    [InlineData(0, "Can't Cancel", false)]
    [InlineData(1, "Cancel", true)]
    public void A_forced_play_shows_whether_it_can_be_refused(int canCancel, string label, bool usable)
    {
        // The click on card 40 leaves an ordinary choice open, and the forced play that arrives
        // next has to take over the button and the arrow.
        var t = Choosing("[]");
        t.Parse("[{\"messageid\":8,\"forcedaction\":" +
                Table.Str("{\"targets\":[{\"l\":[1]}],\"source\":\"31\",\"cancancel\":" + canCancel + ",\"trigger\":\"77\"}") + "}]");

        Assert.Equal(label, t.T.TurnButtonText.Text);
        Assert.Equal(usable, t.T.TurnButton.Interactable);
        // The arrow starts at lane 2 because the source is creature 31, which stands there, and it
        // follows the mouse until a target is chosen.
        Assert.Single(t.T.Arrows(), a => a.ToMouse && a.FromCard == t.T.Lane2);

        t.T.ClickOnTarget("l1");
        t.Settle();
        var sent = Assert.Single(t.Http.To("forced"));
        // The trigger goes back unchanged with the targets, and the forced play is dropped once it
        // has been answered.
        Assert.Equal("77", sent.Field("trigger"));
        Assert.Equal("[\"l1\",\n\"\"]", sent.Field("target"));
        Assert.Null(t.T.Targeting.ForcedPlay);
    }

    [Fact]
    public void A_revealed_forced_play_shows_its_candidates_and_a_click_chooses_one()
    {
        var t = Choosing("[]");
        // A leftover node in the panel shows that opening it replaces the old content and does not
        // add to it.
        t.T.ExtraTargetsCards.Add(new Node("stale"));
        // Cards 61 to 63 have no record on this table, yet they must appear as candidates in the
        // order raw lists them.
        var forced = "{\"targets\":[{\"raw\":[61,62,63]}],\"source\":\"40\",\"cancancel\":0,\"revealtargets\":true,\"trigger\":\"5\"}";

        t.Parse("[{\"messageid\":8,\"forcedaction\":" + Table.Str(forced) + "}]");

        Assert.True(t.T.ExtraTargetsDisplay.ActiveSelf);
        var shown = t.T.ExtraTargetsCards.Children.Select(c => c.GetBehaviour<CardInHand>()).OfType<CardInHand>().ToList();
        Assert.Equal(new[] { 61, 62, 63 }, shown.Select(v => v.CardNumber));
        Assert.Null(t.T.ExtraTargetsCards.Find("stale"));

        t.H.Click(shown[1].Node);
        t.Settle();
        Assert.Equal("[\"62\",\n\"\"]", Assert.Single(t.Http.To("forced")).Field("target"));
        Assert.False(t.T.ExtraTargetsDisplay.ActiveSelf);
    }

    [Fact]
    public void A_board_creature_completing_the_choice_plays_itself_even_with_a_forced_play_pending()
    {
        var t = Choosing("[]");
        // The state is set by hand: a forced play is pending while a creature of ours is selected
        // and a step is highlighted. The selected creature wins, so a play for card 31 goes out
        // and no forced answer.
        t.T.Targeting.ForcedPlay = JsonValue.Parse("{\"targets\":[],\"trigger\":\"3\"}");
        t.T.Targeting.SelectedOnBoard = t.Board(t.T.Lane2)[0];
        t.T.Targeting.SelectedInHand = null;
        t.T.Targeting.Highlight(JsonValue.Parse("[{\"o\":[3]}]"));

        t.T.ClickOnTarget("ol3");

        Assert.Equal("31", Assert.Single(t.Http.To("play")).Field("card"));
        Assert.Empty(t.Http.To("forced"));
    }

    [Fact]
    public void A_forced_play_arriving_mid_choice_answers_with_its_own_targets_only()
    {
        var t = Choosing("[{\"l\":[1,2],\"maxtargets\":2},{\"o\":[3]}]");
        // The first step wants two lanes, so after l1 it is still open with one pick that the
        // forced play must not inherit.
        t.T.ClickOnTarget("l1");
        Assert.Equal(new[] { "l1" }, t.T.Targeting.ChosenTargets[0]);

        t.Parse("[{\"messageid\":8,\"forcedaction\":" + Table.Str("{\"targets\":[{\"o\":[3]}],\"source\":\"32\",\"cancancel\":0,\"trigger\":\"6\"}") + "}]");
        // The hand card is let go when the forced play arrives. Were l1 or the selection kept, the
        // answer would carry a foreign target or go out as a play.
        Assert.Null(t.T.Targeting.SelectedInHand);
        t.T.ClickOnTarget("ol3");
        t.Settle();

        Assert.Empty(t.Http.To("play"));
        Assert.Equal("[\"ol3\",\n\"\"]", Assert.Single(t.Http.To("forced")).Field("target"));
    }
}
