/*
 * Builds a table from a canned getallgamestat reply and checks what the client makes of it: seats,
 * clocks, lanes, hand, thresholds, forced plays, log, polling and the end of a match. A test
 * passes its variation as JSON fragments to Table.GameStat and hands the result to a new Table,
 * whose construction runs the refresh. It then reads the controller through t.T, the requests sent
 * through t.Http and moves time on through t.H. Where something must be in place before the
 * refresh, the table is built unstarted and started by hand; the resync test runs a second refresh
 * over the first.
 */
namespace Lanes.Client.Tests.Match;

public class FullRefreshTests
{
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(2, 2, 1)]
    public void The_player_number_follows_the_signed_in_player(int seat, int ourPlayerNumber, int opponent)
    {
        // Only the player numbers differ between the two rows. Names, life and gold are expected
        // to be the same from seat 1 and from seat 2, so what counts as ours has to follow the
        // seat and not be fixed to player 1.
        var t = new Table(Table.GameStat(ourPlayerNumber: seat));

        Assert.Equal(ourPlayerNumber, t.T.OurPlayerNumber);
        Assert.Equal(opponent, t.T.OpponentPlayerNumber);
        Assert.Equal("Me", t.T.OurName.Text);
        Assert.Equal("Bot", t.T.OpponentName.Text);
        Assert.Equal("20", t.T.OurLife.Text);
        Assert.Equal("18", t.T.OpponentLife.Text);
        Assert.Equal("4", t.T.Gold.Text);
        Assert.Equal("2", t.T.OpponentGold.Text);
        Assert.Equal("Game: 5", t.T.GameNumber.Text);
        var form = t.Http.Last("getallgamestat");
        Assert.Equal("5", form.Field("game"));
    }

    [Fact]
    public void An_untimed_match_shows_untimed_and_its_clock_never_moves()
    {
        var t = new Table(Table.GameStat());

        // 400 seconds in half-second frames outlast the 150 free seconds that MatchClockTests
        // works with (turn start 1000, first second charged at 1151), so a clock that ran by
        // mistake would have had time to show it.
        t.H.Step(400, 0.5);

        Assert.False(t.T.Clock.Timed);
        Assert.Equal("untimed", t.T.OurClock.Text);
        Assert.Equal("untimed", t.T.OpponentClock.Text);
    }

    [Fact]
    public void Our_turn_enables_the_button_with_the_service_label_and_the_opponents_turn_disables_it()
    {
        var ours = new Table(Table.GameStat(turn: 1));
        Assert.True(ours.T.TurnButton.Interactable);
        Assert.Equal("Battle", ours.T.TurnButtonText.Text);
        // The label is held twice, as the text shown and as TurnButtonShouldBe, and both must
        // follow the turn. A selected hand card replaces the shown text for a while, after which
        // the turn's label has to come back.
        Assert.Equal("Battle", ours.T.TurnButtonShouldBe);
        // The lobby keeps its own flag per game number, and the refresh has to set it along with
        // the button.
        Assert.True(ours.Client.Lobby.GamesTurn[5]);

        var theirs = new Table(Table.GameStat(turn: 2));
        Assert.False(theirs.T.TurnButton.Interactable);
        Assert.Equal("Opponent's Turn", theirs.T.TurnButtonText.Text);
        Assert.Equal("Opponent's Turn", theirs.T.TurnButtonShouldBe);
        Assert.False(theirs.Client.Lobby.GamesTurn[5]);
    }

    [Fact]
    public void Lanes_place_board_views_by_the_digits_of_their_keys_and_skip_zero()
    {
        var objects = "{\"31\":" + Table.Creature(1, lane: 2) + ",\"32\":" + Table.Creature(2, lane: 4) + "}";
        // The outer key is the player, the inner key the lane and the value an object id:
        // "1":{"2":31} puts object 31 in our lane 2. An empty lane may come as the number 0 or as
        // the text "0", and neither may create a view.
        var t = new Table(Table.GameStat(objects: objects, lanes: "{\"1\":{\"1\":0,\"2\":31},\"2\":{\"4\":32,\"5\":\"0\"}}"));

        Assert.Empty(t.Board(t.T.Lane1));
        Assert.Equal(31, Assert.Single(t.Board(t.T.Lane2)).CardNumber);
        Assert.Equal(32, Assert.Single(t.Board(t.T.OpponentLane4)).CardNumber);
        Assert.Empty(t.Board(t.T.OpponentLane5));
        // LaneInfo uses one numbering for both sides: our lane 2 stays "2", while the opponent's
        // lane 4 is recorded as "9", five higher.
        Assert.Equal("2", t.T.LaneInfo["31"]);
        Assert.Equal("9", t.T.LaneInfo["32"]);
        Assert.Contains("opponent's creature", t.H.Log.Lines);
    }

    [Fact]
    public void The_hand_holds_one_view_per_object_id_in_order()
    {
        var objects = "{\"40\":" + Table.Spell(1) + ",\"41\":" + Table.Creature(1, zone: "hand", lane: 0) + "}";
        // Id 77 has no entry among the objects. It still gets a view in its place, because the
        // hand list alone decides how many views there are and in which order.
        var t = new Table(Table.GameStat(objects: objects, hand: "[40, 41, 77]"));

        Assert.Equal(new[] { 40, 41, 77 }, t.Hand.Select(h => h.CardNumber));
        Assert.Equal("Bolt", t.Hand[0].CardName.Text);
        Assert.Equal("Ashclaw", t.Hand[1].CardName.Text);
    }

    [Theory]
    [InlineData("{\"R\":2,\"G\":1}", "2", "1", "0", "0")]
    // A key with several letters sets every threshold it names.
    [InlineData("{\"RP\":3}", "3", "0", "3", "0")]
    public void Thresholds_are_set_by_the_letters_of_their_keys(string thresholds, string fire, string earth, string water, string air)
    {
        // The rows pair R with fire, G with earth and P with water. A threshold whose letter is
        // missing reads 0, so {"RP":3} gives 3, 0, 3, 0.
        var t = new Table(Table.GameStat(extraUs: ",\"threshold\":" + thresholds));

        Assert.Equal(fire, t.T.ThresholdFire.Text);
        Assert.Equal(earth, t.T.ThresholdEarth.Text);
        Assert.Equal(water, t.T.ThresholdWater.Text);
        Assert.Equal(air, t.T.ThresholdAir.Text);
        // The thresholds were added to our player's block only, so the opponent's must stay
        // untouched.
        Assert.Equal("0", t.T.OpponentThresholdFire.Text);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_forced_play_is_entered_only_on_our_turn(int turn, bool entered)
    {
        var forced = ",\"forceplay\":[{\"targets\":[{\"players\":[1]}],\"source\":\"50\",\"cancancel\":0,\"trigger\":\"9\"}]";
        var t = new Table(Table.GameStat(turn: turn, extraGameData: forced, objects: "{\"50\":" + Table.Spell(1, "play") + "}"));

        // ForcedPlay and Choosing go together: on our turn the data opens a choice of target, on
        // the opponent's turn the same data leaves both unset.
        Assert.Equal(entered, t.T.Targeting.ForcedPlay != null);
        Assert.Equal(entered, t.T.Targeting.Choosing);
        if (entered)
        {
            // With cancancel at 0 the choice cannot be left, so the button is disabled and its
            // label says why.
            Assert.Equal("Can't Cancel", t.T.TurnButtonText.Text);
            Assert.False(t.T.TurnButton.Interactable);
        }
    }

    [Theory]
    [InlineData(",\"forceplay\":[]")]
    [InlineData(",\"forceplay\":[{\"source\":\"50\"}]")]
    public void An_empty_forceplay_is_no_forced_play_and_leaves_the_turn_button_usable(string forced)
    {
        // An entry without targets counts as none, just like an empty list; entering it would open
        // a choice with nothing to pick.
        var t = new Table(Table.GameStat(extraGameData: forced));

        Assert.Null(t.T.Targeting.ForcedPlay);
        Assert.False(t.T.Targeting.Choosing);
        Assert.True(t.T.TurnButton.Interactable);
        Assert.Equal("Battle", t.T.TurnButtonText.Text);
    }

    [Fact]
    public void Play_options_text_keeps_repeated_ids_in_order_and_skips_a_leading_colon()
    {
        // The format is id:options, joined by semicolons. The backslashes survive the C# literal
        // so that the text can sit inside a JSON string. Of the four entries, 12 comes twice and
        // collects two options, 7 holds an empty list, and the last has no id before its colon and
        // is dropped.
        var text = "12:[{\\\"l\\\":[1]}];7:[];12:[{\\\"raw\\\":[5]}];:[{\\\"l\\\":[2]}]";
        var hidden = ",\"hidden\":{\"1\":{\"handplayable\":\"" + text + "\"}}";
        var t = new Table(Table.GameStat(extraGameData: hidden));

        Assert.Equal(new[] { "12", "7" }, t.T.PlayOptions.Keys);
        Assert.Equal(2, t.T.PlayOptions["12"].Count);
        Assert.Equal("[{\"l\":[1]}]", t.T.PlayOptions["12"][0].Json);
        Assert.Equal("[{\"raw\":[5]}]", t.T.PlayOptions["12"][1].Json);
        Assert.Equal("[]", Assert.Single(t.T.PlayOptions["7"]).Json);
    }

    [Theory]
    [InlineData(",\"moveoptions\":\"0,3,9\"", new[] { true, false, false, true })]
    [InlineData(",\"moveoptions\":\"\"", new[] { false, false, false, false })]
    [InlineData("", new[] { false, true, false, false })]
    public void Move_options_of_a_refresh_show_exactly_the_positions_offered(string moveOptions, bool[] shown)
    {
        // Marker 1 is left over from before a resync; only a refresh that says nothing of the wheel keeps it.
        var t = new Table(start: false);
        // With "0,3,9" markers 0 and 3 light up and 9 is passed over, as there are only four
        // markers. An empty text is still an answer and puts marker 1 out; a missing key is not.
        t.Http.On("getallgamestat", Table.GameStat(extraGameData: ",\"hidden\":{\"1\":{\"handplayable\":\"\"" + moveOptions + "}}"));
        t.T.WheelHighlights[1].SetActive(true);
        t.Start();

        Assert.Equal(shown, t.T.WheelHighlights.Select(w => w.ActiveSelf));
    }

    [Fact]
    public void The_refresh_messages_fill_the_log_raise_the_message_number_and_count_as_processed_without_being_applied()
    {
        var messages = "[{\"messageid\":3,\"logmessage\":\"Me played Bolt\",\"turn\":1,\"life\":\"1:2\"}," +
                       "{\"messageid\":9,\"turn\":0,\"logmessage\":\"start\"},{\"messageid\":4}]";
        var t = new Table(Table.GameStat(messages: messages));

        // The list ends with message 4, so 9 shows that the highest id is kept and not the last
        // one read.
        Assert.Equal(9, t.T.LastMessageNumber);
        // Their outcome is in the state the refresh built: a later delivery of them changes nothing.
        Assert.Equal(new[] { 3, 4, 9 }, t.T.MessagesProcessed.Keys.Order());
        // Message 3 carries a life record. 20 is the value of the refreshed state itself, so the
        // record was not applied on top of it.
        Assert.Equal("20", t.T.OurLife.Text);
        // Message 4 has no logmessage, so three messages leave two entries.
        var entries = t.T.MatchLog.Field.Children.Select(c => ((Lanes.Client.Platform.TextField)c).Text).ToList();
        // From the refresh, a "turn" of 0 still reads as true and colours the entry red.
        Assert.Equal(new[] { "<color=blue>Me played Bolt</color>", "<color=red>start</color>" }, entries);
    }

    [Fact]
    public void A_completed_refresh_starts_the_poll_after_two_seconds_then_every_three()
    {
        var t = new Table(Table.GameStat(messages: "[{\"messageid\":6}]"));
        Assert.Empty(t.Http.To("allmessages"));

        // One frame more than two seconds, so that rounding in the added frame times cannot leave
        // the timer just short.
        t.H.Step(2.05, 0.05);
        Assert.Single(t.Http.To("allmessages"));
        // The poll asks from the highest message number the refresh brought, here 6.
        Assert.Equal("6", t.Http.Last("allmessages").Field("startmessage"));
        Assert.Equal("5", t.Http.Last("allmessages").Field("game"));

        t.H.Step(3, 0.05);
        Assert.Equal(2, t.Http.To("allmessages").Count);
    }

    [Fact]
    public void A_refresh_that_failed_shows_the_error_and_starts_no_poll()
    {
        var t = new Table(Table.GameStat(status: "failed: no such game"));

        // Ten seconds would cover the first poll at two seconds and several after it.
        t.H.Step(10, 0.5);

        Assert.Empty(t.Http.To("allmessages"));
        Assert.False(t.T.Polling);
        Assert.Contains("failed: no such game", Assert.Single(t.Client.ErrorScreens).Text);
        // Nothing of a failed reply may reach the table, even though it carries the same player
        // data as a good one.
        Assert.Equal("", t.T.OurName.Text);
    }

    [Theory]
    [InlineData(1, "wonbanner")]
    [InlineData(2, "lostbanner")]
    public void A_refresh_of_a_finished_match_shows_its_end_and_leaves_nothing_to_press(int ended, string banner)
    {
        var t = new Table(Table.GameStat(extraGameData: ",\"ended\":" + ended));

        Assert.Equal(ended, t.T.Winner);
        Assert.True(t.H.Node(banner).ActiveSelf);
        Assert.False(t.T.TurnButton.Interactable);
        Assert.False(t.T.ConcedeButton.Interactable);
        Assert.True(t.Client.Lobby.GamesTurn[5]);
        // Looked at again, the table says its result where the turn was played.
        t.H.Click(banner + "stay");
        t.H.Frame();
        Assert.Equal(ended == 1 ? GameController.Victory : GameController.Defeat, t.T.TurnButtonText.Text);
    }

    [Fact]
    public void A_refresh_of_a_running_match_reads_ended_zero_as_no_end()
    {
        // The key is present but 0 is no player's number, so testing only for its presence would
        // end a running match.
        var t = new Table(Table.GameStat(extraGameData: ",\"ended\":0"));

        Assert.Equal(0, t.T.Winner);
        Assert.False(t.T.WonBanner.ActiveSelf || t.T.LostBanner.ActiveSelf);
        Assert.True(t.T.TurnButton.Interactable);
    }

    [Fact]
    public void After_a_resync_the_board_and_hand_hold_exactly_the_new_reply_and_one_poll_runs()
    {
        var first = "{\"31\":" + Table.Creature(1, lane: 2) + ",\"40\":" + Table.Spell(1) + "}";
        var t = new Table(Table.GameStat(objects: first, hand: "[40]", lanes: "{\"1\":{\"2\":31}}"));
        t.Http.On("getallgamestat", Table.GameStat(objects: "{\"33\":" + Table.Creature(1, lane: 3) + "}", hand: "[41]",
            lanes: "{\"1\":{\"3\":33}}"));

        // Holding the reply back makes the time between request and answer visible: the hand is
        // already empty and the button says so.
        t.Http.Hold("getallgamestat");
        t.T.Resync();
        Assert.Equal("resyncing", t.T.TurnButtonText.Text);
        Assert.Empty(t.Hand);
        t.Http.ReleaseAll();
        t.Settle();

        Assert.Empty(t.Board(t.T.Lane2));
        Assert.Equal(33, Assert.Single(t.Board(t.T.Lane3)).CardNumber);
        Assert.Equal(41, Assert.Single(t.Hand).CardNumber);
        // A resync rebuilds the views but keeps the known object records, so 31 is still listed
        // although the new reply does not name it.
        Assert.True(t.T.ObjectsInPlay.ContainsKey("31"));
        Assert.Equal("Battle", t.T.TurnButtonText.Text);

        t.H.Step(2.05, 0.05);
        // The first refresh had already scheduled a poll. If the resync left that one running
        // beside its own, two requests would show here.
        Assert.Single(t.Http.To("allmessages"));
    }
}
