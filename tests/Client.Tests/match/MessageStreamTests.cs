/*
 * Runs the table against a scripted service and a stepped clock to check what stream messages do
 * to the screen. A test builds its own Table, scripts replies with Http.On before the step that
 * triggers them, feeds records through Parse or a poll, then moves time with H.Step or Settle and
 * looks at the views, log, sounds and requests sent. Records carry a messageid that decides
 * whether they are applied, skipped as repeats or answered with a full refresh. Several tests turn
 * on timing: battles hold back later parses, and our turn ends by itself when nothing can be done.
 */
namespace Lanes.Client.Tests.Match;

public class MessageStreamTests
{
    /// <summary>
    /// We are player 1, with creature 31 in our lane 2 facing the opponent's 32 in their lane 3.
    /// Spell 40 is a known object but is in the hand only when a test passes it. No plays or wheel
    /// moves are offered, so on turn 1 a parsed record can set off the automatic end of turn once
    /// time is stepped.
    /// </summary>
    private static Table OnBoard(int turn = 1, string hand = "[]")
    {
        var objects = "{\"31\":" + Table.Creature(1, lane: 2) + ",\"32\":" + Table.Creature(2, lane: 3) + ",\"40\":" + Table.Spell(1) + "}";
        return new Table(Table.GameStat(turn: turn, objects: objects, hand: hand, lanes: "{\"1\":{\"2\":31},\"2\":{\"3\":32}}"));
    }

    [Fact]
    public void The_same_message_twice_by_poll_and_by_action_reply_changes_the_screen_once()
    {
        // The messageid is what identifies a repeat: the poll applies record 8, and the same
        // record handed to Parse is then logged and dropped. Without that check card 51 would be
        // in the hand twice.
        var t = OnBoard();
        var draw = "[{\"messageid\":8,\"draws\":\"51\"}]";

        t.Http.On("allmessages", Table.Messages(draw));
        t.T.GetAllMessages();
        t.Parse(draw);

        Assert.Single(t.Hand, h => h.CardNumber == 51);
        Assert.Contains("already proccessed this message", t.H.Log.Lines);
        Assert.Equal(8, t.T.LastMessageNumber);
    }

    [Fact]
    public void A_turn_for_the_opponent_disables_the_button_and_keeps_the_label_to_return_to()
    {
        var t = OnBoard();

        t.Parse("[{\"messageid\":8,\"turn\":2}]");

        Assert.False(t.T.TurnButton.Interactable);
        Assert.Equal("Opponent's Turn", t.T.TurnButtonText.Text);
        // The visible label and the label to return to are held apart, so showing "Opponent's
        // Turn" does not lose "Battle".
        Assert.Equal("Battle", t.T.TurnButtonShouldBe);
        Assert.Equal(2, t.T.Turn);
        Assert.False(t.Client.Lobby.GamesTurn[5]);
        Assert.Contains("it is now NOT OUR TURN!", t.H.Log.Lines);
    }

    [Fact]
    public void Our_turn_enables_the_button_clears_the_arrows_and_takes_the_new_label()
    {
        var t = OnBoard(turn: 2);
        // Puts an arrow on the table first, so that the empty check after the message proves the
        // new turn removed it.
        t.T.ChangeState("31,32");
        Assert.Single(t.T.Arrows());

        t.Parse("[{\"messageid\":8,\"turn\":1,\"gold\":\"End Turn\"}]");

        Assert.True(t.T.TurnButton.Interactable);
        Assert.Empty(t.T.Arrows());
        Assert.Equal("End Turn", t.T.TurnButtonText.Text);
        Assert.Equal("End Turn", t.T.TurnButtonShouldBe);
        Assert.True(t.Client.Lobby.GamesTurn[5]);
    }

    [Fact]
    public void A_time_message_sets_one_bank_its_clock_and_the_turn_start()
    {
        var t = OnBoard();

        // Banks are in seconds: 95 shows as 1:35, and 65 as 1:05 with the seconds padded. Both
        // records set the same turn start, so the later one, 1240, stands.
        t.Parse("[{\"messageid\":8,\"time\":\"1:95:1234\"},{\"messageid\":9,\"time\":\"2:65:1240\"}]");

        Assert.Equal(95, t.T.Clock.OurTimeBank);
        Assert.Equal("1:35", t.T.OurClock.Text);
        Assert.Equal(65, t.T.Clock.OpponentTimeBank);
        Assert.Equal("1:05", t.T.OpponentClock.Text);
        Assert.Equal(1240, t.T.Clock.LastTurn);
    }

    [Fact]
    public void Lane_pieces_replace_a_lanes_creature_start_a_death_and_skip_bad_pieces()
    {
        var t = OnBoard();

        // Two pieces are good: 2:3:0 empties the opponent's lane 3 and 1:2:33 puts 33 in place of
        // 31. The others fail on lane 6, lane x, player 9 and a missing id.
        t.Parse("[{\"messageid\":8,\"lane\":\"2:3:0;1:6:44;1:x:45;9:1:46;1:2:33;1:4\"}]");

        // A creature that leaves stays in its lane, marked as dying, until its death has played
        // out. Code that counts a lane's children therefore still sees it for a moment; after 0.6
        // seconds it is gone.
        var dying = Assert.Single(t.Board(t.T.OpponentLane3));
        Assert.True(dying.Dying);
        Assert.Equal(33, Assert.Single(t.Board(t.T.Lane2)).CardNumber);
        Assert.All(t.T.AllLanes.Where(l => l != t.T.Lane2 && l != t.T.OpponentLane3), l => Assert.Empty(t.Board(l)));

        t.H.Step(0.6, 0.05);
        Assert.Empty(t.Board(t.T.OpponentLane3));
    }

    [Fact]
    public void Draws_add_cards_at_the_end_and_remove_by_negative_id()
    {
        var objects = "{\"17\":" + Table.Spell(1) + ",\"18\":" + Table.Spell(1) + "}";
        var t = new Table(Table.GameStat(objects: objects, hand: "[17, 18]"));

        // 51 goes in after 18 and -17 takes out card 17. Card 99 is not in the hand, so its
        // removal does nothing and must not log an error.
        t.Parse("[{\"messageid\":8,\"draws\":\"51:-17:-99\"}]");

        Assert.Equal(new[] { 18, 51 }, t.Hand.Select(h => h.CardNumber));
        // An ordinary draw: said in the log, never as an error.
        Assert.Contains("we got a new card: 51", t.H.Log.Lines);
        Assert.Empty(t.H.Log.Errors);
        Assert.Contains("destroying card in hand: 17", t.H.Log.Lines);
    }

    [Fact]
    public void Life_changes_flash_in_their_colours_with_their_sounds_then_hide()
    {
        var t = OnBoard();
        // The flash shows the difference from the life on display, so the opponent's label is set
        // to a known 20: 25 gives +5. Ours falls from 20 to 18 and gives -2.
        t.T.OpponentLife.Text = "20";

        t.Parse("[{\"messageid\":8,\"life\":\"1:18;2:25\"}]");

        Assert.Equal("-2", t.T.OurLifeFlash.Text);
        Assert.Equal(new Color(1, 0, 0, 1), t.T.OurLifeFlash.Color);
        Assert.Equal("+5", t.T.OpponentLifeFlash.Text);
        Assert.Equal(Color.FromBytes(27, 171, 27), t.T.OpponentLifeFlash.Color);
        // The first sound comes from opening the table; the other two follow the order of the
        // pieces in the text.
        Assert.Equal(new[] { "gamestart", "damage", "health" }, t.Sound.Names);
        Assert.Equal("18", t.T.OurLife.Text);
        Assert.Equal("25", t.T.OpponentLife.Text);
        Assert.True(t.T.OurLifeFlash.ActiveInHierarchy);

        t.H.Step(2, 0.1);
        Assert.False(t.T.OurLifeFlash.ActiveSelf);
        Assert.False(t.T.OpponentLifeFlash.ActiveSelf);
    }

    [Fact]
    public void Levels_set_the_level_and_its_progress_picture()
    {
        var t = OnBoard();

        t.Parse("[{\"messageid\":8,\"levels\":\"1:3-5;2:2-10\"}]");

        Assert.Equal("3", t.T.Level.Text);
        Assert.Equal("2", t.T.OpponentLevel.Text);
        // The progress picture number is out of 10, so 5 fills half the bar and 10 fills it.
        Assert.Equal(0.5f, t.T.LevelProgress.FillAmount, 3);
        Assert.Equal(1f, t.T.OpponentLevelProgress.FillAmount, 3);
    }

    [Fact]
    public void A_battle_marks_both_fighters_for_two_seconds_and_holds_every_other_parse()
    {
        var t = OnBoard();

        // The battle in record 8 holds back record 9 of the same reply as well as the whole second
        // parse. Nothing may be lost while waiting: both cards are absent at 1.9 seconds and
        // present after 2.1.
        t.T.ParseMessages(JsonValue.Parse("[{\"messageid\":8,\"battle\":\"31,32,\"},{\"messageid\":9,\"draws\":\"51\"}]"));
        t.T.ParseMessages(JsonValue.Parse("[{\"messageid\":10,\"draws\":\"52\"}]"));
        t.Settle();

        Assert.Equal(1, t.T.ObjectsInPlay["31"]["battling"].Int);
        Assert.Equal(JsonKind.Number, t.T.ObjectsInPlay["32"]["battling"].Kind);
        Assert.Contains("battle", t.Sound.Names);
        Assert.Empty(t.Hand);
        Assert.True(t.T.DoingParse);

        t.H.Step(1.9, 0.1);
        Assert.Empty(t.Hand);

        t.H.Step(0.2, 0.1);
        t.Settle();
        Assert.Equal(0, t.T.ObjectsInPlay["31"]["battling"].Int);
        // Sorted, so the check is that both held draws arrived, not the order they hold in the
        // hand.
        Assert.Equal(new[] { 51, 52 }, t.Hand.Select(h => h.CardNumber).Order());
    }

    [Fact]
    public void The_end_shows_our_banner_and_marks_the_match_for_the_next_match_button()
    {
        // Starts on the opponent's turn, so the lobby's flag for this match can only have become
        // true through the end message.
        var t = OnBoard(turn: 2);

        t.Parse("[{\"messageid\":8,\"ended\":1}]");

        Assert.Equal(1, t.T.Winner);
        Assert.True(t.T.WonBanner.ActiveSelf);
        Assert.False(t.T.LostBanner.ActiveSelf);
        Assert.True(t.Client.Lobby.GamesTurn[5]);
    }

    [Fact]
    public void An_object_message_replaces_the_record_and_asks_its_views_to_redraw()
    {
        var t = OnBoard();
        var view = t.Board(t.T.Lane2)[0];

        t.Parse("[{\"messageid\":8,\"object\":" + Table.Str("31:" + Table.Creature(1, lane: 2, name: "Ashclaw II", attack: 5)) + "}]");
        // The new record is stored with a request to redraw, and the views pick it up as time
        // runs. Once they have, needupdate is back to 0, which the test checks along with the new
        // name and attack.
        t.Settle(1);

        Assert.Equal("Ashclaw II", view.CardName.Text);
        Assert.Equal("5", view.Attack.Text);
        Assert.Equal(0, t.T.ObjectsInPlay["31"]["needupdate"].Int);
        Assert.Contains(t.H.Log.Lines, l => l.StartsWith("gotobject 31:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("31", "Malformed object message, missing separator: 31")]
    [InlineData(":{}", "Malformed object message, missing separator: :{}")]
    [InlineData("31:{nope", "Failed to parse JSON for object: 31")]
    [InlineData("31:null", "Failed to parse JSON for object: 31")]
    public void A_malformed_object_is_skipped_with_a_warning_and_the_table_takes_the_whole_state_again(string value, string warning)
    {
        var t = OnBoard();
        var refreshes = t.Http.To("getallgamestat").Count;

        t.Parse("[{\"messageid\":8,\"object\":" + Table.Str(value) + ",\"draws\":\"51\"}]");

        Assert.Contains(warning, t.H.Log.Warnings);
        Assert.Equal("Ashclaw", t.T.ObjectsInPlay["31"]["Name"].Value);
        // The damaged record is not counted as handled; the state comes whole from the service instead.
        Assert.False(t.T.MessagesProcessed.ContainsKey(8));
        Assert.Equal(refreshes + 1, t.Http.To("getallgamestat").Count);
        // The draw in the same record is not applied either, since a damaged object stops the
        // record as a whole.
        Assert.Empty(t.Hand);
    }

    /// <summary>
    /// A valid number is a positive whole number. Text, zero, a negative, a fraction and null all
    /// fail, unlike the list texts, where 2.9 would be read as 2.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"")]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("2.5")]
    [InlineData("null")]
    public void A_record_without_a_valid_number_is_not_applied_and_the_table_takes_the_whole_state_again(string id)
    {
        var t = OnBoard();
        var refreshes = t.Http.To("getallgamestat").Count;

        t.Parse("[{\"messageid\":" + id + ",\"draws\":\"51\"}]");

        Assert.Empty(t.Hand);
        Assert.Equal(refreshes + 1, t.Http.To("getallgamestat").Count);

        // A reply of hundreds of such records costs one refresh too, not one each.
        t.Parse("[" + string.Join(",", Enumerable.Repeat("{\"messageid\":" + id + ",\"draws\":\"51\"}", 300)) + "]");
        Assert.Empty(t.Hand);
        // One refresh for the first parse plus one for all 300 records makes two.
        Assert.Equal(refreshes + 2, t.Http.To("getallgamestat").Count);
        // Giving up on a reply must still release the parse flag, or later messages would be held
        // back.
        Assert.False(t.T.DoingParse);
    }

    [Fact]
    public void A_message_number_far_beyond_any_sent_shuts_out_no_later_record()
    {
        var t = OnBoard();
        var last = t.T.LastMessageNumber;

        // This is the largest int. Had it been taken as the last number handled, every later
        // record would look old and polls would ask for messages after it. It is refused, so the
        // next poll still sends the old number and record last + 1 is applied.
        t.Parse("[{\"messageid\":2147483647,\"draws\":\"51\"}]");
        Assert.Equal(last, t.T.LastMessageNumber);
        Assert.Empty(t.Hand);
        t.H.Step(3.1, 0.1);
        Assert.Equal(last.ToString(System.Globalization.CultureInfo.InvariantCulture), t.Http.Last("allmessages").Field("startmessage"));

        t.Parse("[{\"messageid\":" + (last + 1) + ",\"draws\":\"52\"}]");
        Assert.Equal(new[] { 52 }, t.Hand.Select(h => h.CardNumber));
        Assert.Equal(last + 1, t.T.LastMessageNumber);
    }

    [Fact]
    public void An_empty_parse_changes_nothing_and_does_not_end_the_turn()
    {
        var t = OnBoard();

        // The automatic end of turn follows the handling of records, so a reply with none must not
        // start it, even though it is our turn with nothing to play. Two seconds is well past the
        // one-second delay.
        t.Parse("[]");
        t.H.Step(2, 0.1);

        Assert.Empty(t.Http.To("turn"));
        Assert.True(t.T.TurnButton.Interactable);
    }

    [Fact]
    public void On_our_turn_with_nothing_playable_the_table_ends_the_turn_a_second_after_a_parse()
    {
        var t = OnBoard();
        t.Http.On("turn", Table.Messages("[{\"messageid\":20,\"turn\":2}]"));

        t.Parse("[{\"messageid\":8,\"logmessage\":\"Bot drew\"}]");
        // The delay is bracketed: nothing is sent at 0.9 seconds and exactly one request by 1.1.
        // It carries 8 as startmessage, the last record handled.
        t.H.Step(0.9, 0.1);
        Assert.Empty(t.Http.To("turn"));

        t.H.Step(0.2, 0.1);
        var sent = Assert.Single(t.Http.To("turn"));
        Assert.Equal("8", sent.Field("startmessage"));
        Assert.Contains("it's our turn, we have no plays, we should battle/end turn", t.H.Log.Lines);
    }

    [Fact]
    public void The_automatic_end_of_turn_never_discards_a_card_the_player_has_just_picked()
    {
        var t = OnBoard(hand: "[40]");
        t.Http.On("turn", Table.Messages("[{\"messageid\":20,\"turn\":2}]"));
        t.Http.On("discard", Table.Messages());

        t.Parse("[{\"messageid\":8,\"logmessage\":\"Bot drew\"}]");
        // Picking a hand card turns the turn button into Discard. The automatic end must therefore
        // send a turn and not do whatever the button currently says, or the picked card would be
        // thrown away. The selection is dropped and card 40 stays in the hand.
        t.H.Click(t.Hand[0].Node);
        Assert.Equal("Discard", t.T.TurnButtonText.Text);
        t.H.Step(1.1, 0.1);

        Assert.Empty(t.Http.To("discard"));
        Assert.Single(t.Http.To("turn"));
        Assert.Equal(new[] { 40 }, t.Hand.Select(h => h.CardNumber));
        Assert.Null(t.T.Targeting.SelectedInHand);
    }

    [Fact]
    public void The_automatic_end_of_turn_waits_while_the_wheel_can_still_move()
    {
        // Both wheel positions are on offer and no card is playable, so the wheel alone is what
        // keeps the turn open past the one-second delay.
        var t = new Table(Table.GameStat(hand: "[40]", objects: "{\"40\":" + Table.Spell(1) + "}",
            extraGameData: ",\"hidden\":{\"1\":{\"moveoptions\":\"0,1\",\"handplayable\":\"\"}}"));
        t.Http.On("turn", Table.Messages("[{\"messageid\":20,\"turn\":2}]"));
        // The reply to the move withdraws the wheel options and, being a handled record itself,
        // starts the one-second wait again.
        t.Http.On("move", Table.Messages("[{\"messageid\":9,\"moveoptions\":\"\",\"logmessage\":\"Me moved the wheel\"}]"));

        t.Parse("[{\"messageid\":8,\"logmessage\":\"Bot drew\"}]");
        t.H.Step(1.5, 0.1);
        Assert.Empty(t.Http.To("turn"));
        Assert.Empty(t.T.PlayOptions);

        // Once the wheel has moved and still nothing can be played, the turn moves on by itself.
        t.H.Click(t.T.WheelButtons[0]);
        t.Settle();
        t.H.Step(1.1, 0.1);
        Assert.Single(t.Http.To("turn"));
    }

    [Fact]
    public void A_match_that_just_ended_sends_no_turn_of_its_own()
    {
        // It is our turn with nothing to play, which would normally send a turn after a second;
        // the end of the match has to stop that. The scripted refusal is what the service would
        // answer if one were sent.
        var t = OnBoard();
        t.Http.On("turn", "{\"status\":\"Failed: the match has ended\"}");

        t.Parse("[{\"messageid\":8,\"ended\":1,\"logmessage\":\"Bot conceded\"}]");
        t.H.Step(2, 0.1);

        Assert.Empty(t.Http.To("turn"));
        Assert.True(t.T.WonBanner.ActiveSelf);
    }

    [Fact]
    public void Something_playable_keeps_the_turn_open()
    {
        var t = OnBoard();

        // Card 40 is not in the hand here, yet an option for it is enough to keep the turn open.
        // Its text holds one target list, so PlayOptions has a single entry under 40.
        t.Parse("[{\"messageid\":8,\"handplayable\":\"40:[{\\\"l\\\":[1]}]\"}]");
        t.H.Step(1.5, 0.1);

        Assert.Empty(t.Http.To("turn"));
        Assert.Single(t.T.PlayOptions["40"]);
    }

    [Fact]
    public void A_failed_poll_resyncs_and_shows_the_reply()
    {
        var t = OnBoard();
        var refreshes = t.Http.To("getallgamestat").Count;
        // A status that reports failure carries no messages to apply, so the table fetches the
        // full state once and puts the status text on an error screen.
        t.Http.On("allmessages", "{\"status\":\"failed: session\"}");

        t.H.Step(2.1, 0.1);
        t.Settle();

        Assert.Equal(refreshes + 1, t.Http.To("getallgamestat").Count);
        Assert.Contains("failed: session", t.Client.ErrorScreens.Last().Text);
    }

    [Fact]
    public void A_forced_action_without_targets_ends_the_forced_play()
    {
        var t = OnBoard();
        // The choice can be cancelled, so the turn button reads Cancel while it is open. The
        // source, 31, stands in our lane 2, whose target mark is checked below.
        t.Parse("[{\"messageid\":8,\"forcedaction\":" + Table.Str("{\"targets\":[{\"players\":[1]}],\"source\":\"31\",\"cancancel\":1,\"trigger\":\"4\"}") + "}]");
        Assert.NotNull(t.T.Targeting.ForcedPlay);
        Assert.Equal("Cancel", t.T.TurnButtonText.Text);
        Assert.Equal(3, t.T.Targeting.TargetMarks["lane2"]);

        // An empty action is the signal that the forced play is over: choosing stops and the
        // button goes back to Battle, usable again.
        t.Parse("[{\"messageid\":9,\"forcedaction\":\"{}\"}]");

        Assert.Null(t.T.Targeting.ForcedPlay);
        Assert.False(t.T.Targeting.Choosing);
        Assert.True(t.T.TurnButton.Interactable);
        Assert.Equal("Battle", t.T.TurnButtonText.Text);
        Assert.Contains("We're clearing force playable", t.H.Log.Lines);
    }

    [Fact]
    public void A_log_message_is_coloured_by_side_and_a_turn_end_alerts()
    {
        var t = OnBoard();

        // Records 8 and 10 carry a turn and name a player, and get a colour; record 9 has neither
        // and is logged as it came.
        t.Parse("[{\"messageid\":8,\"turn\":1,\"logmessage\":\"Me played\"},{\"messageid\":9,\"logmessage\":\"plain\"}," +
                "{\"messageid\":10,\"turn\":2,\"logmessage\":\"Bot ended their turn\"}]");

        var entries = t.T.MatchLog.Field.Children.Select(c => ((TextField)c).Text).ToList();
        Assert.Equal(new[] { "<color=blue>Me played</color>", "plain", "<color=red>Bot ended their turn</color>" }, entries);
        Assert.Contains("alert", t.Sound.Names);
    }

    [Theory]
    [InlineData("[{\"messageid\":8,\"gold\":\"End Turn\"}]", true)]
    [InlineData("[{\"messageid\":8,\"turn\":2}]", false)]
    public void Moving_on_to_battle_frees_the_turn_button_while_the_turn_stays_ours(string messages, bool usable)
    {
        // An offered wheel move keeps the table from ending the turn by itself, so the single turn
        // request counted below is the click's own.
        var t = new Table(Table.GameStat(extraGameData: ",\"hidden\":{\"1\":{\"moveoptions\":\"0\"}}"));
        t.Http.On("turn", Table.Messages(messages));

        t.H.Click(t.T.TurnButton);
        t.Settle();

        Assert.Single(t.Http.To("turn"));
        Assert.Equal(usable, t.T.TurnButton.Interactable);
    }

    [Theory]
    [InlineData("1,2", new[] { false, true, true, false })]
    [InlineData("", new[] { false, false, false, false })]
    public void Move_options_in_a_message_show_exactly_the_positions_offered(string options, bool[] shown)
    {
        var t = OnBoard();
        // Position 0 is lit beforehand to prove that a message also switches off what it does not
        // offer. Positions count from 0, so "1,2" lights the second and third.
        t.T.WheelHighlights[0].SetActive(true);

        t.Parse("[{\"messageid\":8,\"moveoptions\":" + Table.Str(options) + "}]");

        Assert.Equal(shown, t.T.WheelHighlights.Select(w => w.ActiveSelf));
    }

    [Fact]
    public void Resources_keep_both_players_gold_and_thresholds_current_and_skip_bad_pieces()
    {
        var t = OnBoard();

        // Only the first piece is good. The second has x for gold and is dropped whole, and player
        // 9 sits in neither seat.
        t.Parse("[{\"messageid\":8,\"resources\":\"1:4:2:1:0:3;2:x:1:1:1:1;9:1:1:1:1:1\"}]");

        Assert.Equal(new[] { "4", "2", "1", "0", "3" },
            new[] { t.T.Gold, t.T.ThresholdFire, t.T.ThresholdEarth, t.T.ThresholdWater, t.T.ThresholdAir }.Select(f => f.Text));
        Assert.NotEqual("x", t.T.OpponentGold.Text);

        t.Parse("[{\"messageid\":9,\"resources\":\"2:6:0:0:5:1\"}]");

        Assert.Equal(new[] { "6", "0", "0", "5", "1" },
            new[] { t.T.OpponentGold, t.T.OpponentThresholdFire, t.T.OpponentThresholdEarth, t.T.OpponentThresholdWater, t.T.OpponentThresholdAir }.Select(f => f.Text));
        // The second message names only player 2, so our gold must still be 4 from the first.
        Assert.Equal("4", t.T.Gold.Text);
    }

    [Fact]
    public void Malformed_messages_are_skipped_and_the_rest_still_applies()
    {
        var t = OnBoard();

        // The 5 and the text are not records and are passed over. Record 8 is full of bad pieces
        // but has a valid number, so it still counts as handled, as does record 9 with a creature
        // in lane 12, which the board does not have. Record 10 must then apply normally and draw
        // 51.
        t.Parse("[5,\"text\",{\"messageid\":8,\"lane\":\"::;1\",\"draws\":\"x:\",\"life\":\"1;2:y\",\"levels\":\"1:2\",\"time\":\"1\"," +
                "\"forcedaction\":" + Table.Str("{\"targets\":[{\"l\":[1]}],\"source\":\"31\"}") + "}," +
                "{\"messageid\":9,\"object\":" + Table.Str("32:" + Table.Creature(2, lane: 12)) + "},{\"messageid\":10,\"changestate\":\"32,31\",\"draws\":\"51\"}]");

        Assert.Equal(10, t.T.LastMessageNumber);
        Assert.Single(t.Hand, h => h.CardNumber == 51);
        // Neither life piece can be read, so the total stays where it began.
        Assert.Equal("20", t.T.OurLife.Text);
        Assert.DoesNotContain(t.H.Log.Errors, e => e.StartsWith("could not apply", StringComparison.Ordinal));
    }
}
