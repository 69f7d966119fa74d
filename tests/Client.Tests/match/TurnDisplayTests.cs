/*
 * Checks what the table tells the player about the turn: banner, glows, wheel, clocks, refusals
 * and the automatic pass. Start builds a settled match from a few settings, and two tests with
 * special data build their own table. Messages then go in through Parse or a recorded reply, and
 * time moves only through the harness, with Frame for a single redraw and Step for a stretch of
 * seconds. Glows and clock texts are therefore read after a frame has run.
 */
namespace Lanes.Client.Tests.Match;

public class TurnDisplayTests
{
    /// <summary>
    /// hidden is wrapped as the hidden data of seat 1, while extra is appended as it stands and so
    /// has to bring its own leading comma.
    /// </summary>
    private static Table Start(int turn = 1, string hidden = "", string extra = "", string hand = "[]", string objects = "{}")
    {
        var data = (hidden.Length > 0 ? ",\"hidden\":{\"1\":" + hidden + "}" : "") + extra;
        var t = new Table(Table.GameStat(turn: turn, extraGameData: data, hand: hand, objects: objects));
        t.Settle();
        return t;
    }

    [Fact]
    public void Our_turn_is_announced_when_it_begins_and_the_panel_on_turn_glows()
    {
        // Starting on the opponent's turn makes the message below a real change of turn, which is
        // what raises the banner.
        var t = Start(turn: 2);
        // Nothing to play: the player keeps the turn, so that no automatic pass moves it on meanwhile.
        t.Client.Settings.SetAutoPass(false);
        Assert.False(t.T.TurnBanner.Showing);
        t.H.Frame();
        Assert.Equal(GameController.TurnGlow, t.T.OpponentPanelGlow.Color);
        Assert.Equal(0, t.T.OurPanelGlow.Color.A);

        t.Parse("[{\"messageid\":8,\"turn\":1}]");
        Assert.True(t.T.TurnBanner.Showing);
        Assert.Equal(GameController.YourTurn, t.T.TurnBanner.Text.Text);
        t.H.Frame();
        Assert.Equal(GameController.TurnGlow, t.T.OurPanelGlow.Color);
        Assert.Equal(0, t.T.OpponentPanelGlow.Color.A);

        // A later message of the same turn announces nothing new, and the banner fades away.
        t.H.Step(GameController.TurnBannerSeconds + 0.1, 0.05);
        Assert.False(t.T.TurnBanner.Showing);
        t.Parse("[{\"messageid\":9,\"turn\":1,\"logmessage\":\"Me drew\"}]");
        Assert.False(t.T.TurnBanner.Showing);
    }

    [Fact]
    public void A_match_first_seen_on_our_turn_announces_it_and_a_resync_does_not()
    {
        var t = Start(turn: 1);
        Assert.True(t.T.TurnBanner.Showing);

        // The banner is put away by hand, so if it shows again after the resync, the resync must
        // have announced the turn anew.
        t.T.TurnBanner.Hide();
        t.T.Resync();
        t.Settle();
        Assert.False(t.T.TurnBanner.Showing);
    }

    /// <summary>
    /// The wheel offers its own position and the two next to it, so the one left out lies opposite:
    /// with 0,1,3 offered, 2 is missing and the wheel stands at 0. With all four offered nothing is
    /// missing, and the position is -1.
    /// </summary>
    [Theory]
    [InlineData("0,1,3", 0)]
    [InlineData("1,2,3", 2)]
    [InlineData("0,2,3", 3)]
    [InlineData("0,1,2,3", -1)]
    public void The_wheel_shows_where_it_stands_from_the_positions_offered(string offered, int position)
    {
        var t = Start(hidden: "{\"moveoptions\":\"" + offered + "\"}");
        t.H.Frame();

        Assert.Equal(position, t.T.WheelPosition);
        Assert.Equal(position >= 0, t.T.WheelCurrent.ActiveSelf);
        // There is no spot to compare at -1, so the ring's place is checked only for a known
        // position.
        if (position >= 0) Assert.Equal(GameControllerLayout.WheelSpots[position], t.T.WheelCurrent.AnchoredPosition);
    }

    [Fact]
    public void A_move_on_the_wheel_leaves_the_ring_where_the_wheel_went_though_nothing_is_offered_after()
    {
        var t = Start(hidden: "{\"moveoptions\":\"0,1,2,3\"}");
        // The reply offers no positions at all, so the 2 expected below can come only from the
        // button that was clicked.
        t.Http.On("move", Table.Messages("[{\"messageid\":9,\"moveoptions\":\"\"}]"));

        t.H.Click(t.T.WheelButtons[2]);
        t.Settle();

        Assert.Equal(2, t.T.WheelPosition);
        Assert.True(t.T.WheelCurrent.ActiveSelf);
    }

    /// <summary>
    /// The service's time is 1000 and the turn began at 900. The timed entry of 0 is cut from the
    /// data so that the added 1 is the only one.
    /// </summary>
    [Fact]
    public void A_timed_turn_shows_its_free_time_under_the_clock_of_the_player_on_turn_until_the_bank_runs()
    {
        // The turn began 100 s ago: 50 s of the free period are left.
        var t = new Table(Table.GameStat(extraGameData: ",\"timed\":1,\"lastturn\":900", time: 1000)
            .Replace("\"timed\":0,", "", StringComparison.Ordinal));
        t.Settle();
        // The poll's recorded replies would set the service's clock back each time.
        t.T.StopPolling();
        t.H.Frame();
        Assert.Equal("free 0:50", t.T.OurFreeTime.Text);
        Assert.Equal("", t.T.OpponentFreeTime.Text);
        Assert.Equal(Lanes.Client.Presentation.Theme.Gold, t.T.OurClock.Color);

        // Of these 51 seconds 50 use up the free time and one comes off the bank, which takes our
        // clock to 4:59.
        t.H.Step(51, 0.5);
        Assert.Equal("", t.T.OurFreeTime.Text);
        Assert.Equal("4:59", t.T.OurClock.Text);
        // The bank runs now: our clock says so in the warning colour, the opponent's stays as it was.
        Assert.Equal(Lanes.Client.Presentation.Theme.Warning, t.T.OurClock.Color);
        Assert.Equal(Lanes.Client.Presentation.Theme.Gold, t.T.OpponentClock.Color);
    }

    [Fact]
    public void The_turn_button_glows_once_nothing_else_is_left_to_do()
    {
        // Two wheel positions are still offered, so a move remains and the button must not glow;
        // applying an empty offer takes away the last thing to do.
        var t = Start(hidden: "{\"moveoptions\":\"0,1\"}");
        t.H.Frame();
        Assert.Equal(0, t.T.TurnButtonGlow.Color.A);

        t.T.ApplyMoveOptions("");
        t.H.Frame();
        Assert.True(t.T.TurnButtonGlow.Color.A > 0.3f);
    }

    /// <summary>
    /// Each of the first four rows breaks one condition and meets the others: the turn, 2 gold
    /// against a cost of 4, G 1 against a level of 2, a free lane. The last meets them all and gets
    /// the general reason.
    /// </summary>
    public static TheoryData<string, int, string, string> Refusals => new()
    {
        // Whose turn, gold shown, threshold G shown, the card's record, what the player reads.
        { "theirs", 9, "9", "Wait for your turn to play Oak." },
        { "ours", 2, "9", "Not enough gold: Oak costs 4, you have 2." },
        { "ours", 9, "1", "Oak needs G 2 on the wheel, you have G 1." },
        { "full", 9, "9", "All your lanes are taken: Oak has nowhere to go." },
        { "ours", 9, "9", "Oak has nothing to be played on right now." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_card_that_cannot_be_played_says_why_when_the_player_tries(string turn, int gold, string threshold, string reason)
    {
        var oak = "{\"zone\":\"hand\",\"owner\":1,\"CardId\":12,\"Name\":\"Oak\",\"Faction\":\"Verdan\",\"CardType\":\"Creature\",\"level\":2,\"Cost\":4}";
        // Creatures 31 to 35 are in the objects for each row, but only the full row places them in
        // lanes.
        var lanes = turn == "full" ? "{\"1\":{\"1\":31,\"2\":32,\"3\":33,\"4\":34,\"5\":35}}" : "{}";
        var objects = "{\"40\":" + oak + string.Concat(Enumerable.Range(1, 5).Select(l => ",\"3" + l + "\":" + Table.Creature(1, lane: l))) + "}";
        var t = new Table(Table.GameStat(turn: turn == "theirs" ? 2 : 1, hand: "[40]", objects: objects, lanes: lanes,
            extraUs: ",\"threshold\":{\"G\":" + threshold + "}").Replace("\"gold\":4", "\"gold\":" + gold, StringComparison.Ordinal));
        t.Settle();

        t.H.Click(t.Hand[0].Node);

        Assert.True(t.T.PlayNotice.Showing);
        Assert.Equal(reason, t.T.PlayNotice.Text.Text);
        // The notice has to last no longer than its set time, so a tenth of a second more is
        // enough to see it gone.
        t.H.Step(GameController.PlayNoticeSeconds + 0.1, 0.1);
        Assert.False(t.T.PlayNotice.Showing);
    }

    [Fact]
    public void Turned_off_the_automatic_pass_leaves_the_turn_to_the_player()
    {
        var t = Start();
        t.Http.On("turn", Table.Messages("[{\"messageid\":20,\"turn\":2}]"));
        // The setting is turned off before the message, because a parse with nothing to play is
        // what starts the automatic pass.
        t.Client.Settings.SetAutoPass(false);

        t.Parse("[{\"messageid\":8,\"logmessage\":\"Bot drew\"}]");
        // Two seconds is longer than the 1.2 in which the pass is expected below, so the silence
        // here is not just a pass still to come.
        t.H.Step(2, 0.1);
        Assert.Empty(t.Http.To("turn"));

        t.H.Click(t.T.TurnButton);
        t.Settle();
        Assert.Single(t.Http.To("turn"));

        // Turned on again, the next parse with nothing to play passes by itself.
        t.Client.Settings.SetAutoPass(true);
        t.Parse("[{\"messageid\":21,\"turn\":1}]");
        t.H.Step(1.2, 0.1);
        // The count is a running total: one request from the click on the button and one from the
        // automatic pass.
        Assert.Equal(2, t.Http.To("turn").Count);
    }
}
