/*
 * Tests the match clocks and the ways of moving between running matches. Timed builds refreshes in
 * which the gap between time and lastturn is the time already spent on the turn, and the clock
 * tests then step the simulated clock past the free period of 150 seconds. Running fills the
 * lobby's list of whose turn it is in each match, which the next-match button and the links to
 * other matches work from.
 */
namespace Lanes.Client.Tests.Match;

public class ClockAndSwitchingTests
{
    /// <summary>
    /// The replacement depends on the exact text that GameStat writes. If that text changed,
    /// nothing would be replaced and the table would stay untimed.
    /// </summary>
    private static string Timed(int turn, int time, int lastTurn = 1000) =>
        Table.GameStat(turn: turn, time: time).Replace("\"timed\":0,\"lastturn\":900", "\"timed\":1,\"lastturn\":" + lastTurn);

    /// <summary>
    /// Minutes are not padded and the sign goes in front. The lowest int has no positive
    /// counterpart in an int, so its size, 2147483648 seconds, needs care: 35791394 minutes and 8
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(95, "1:35")]
    [InlineData(65, "1:05")]
    [InlineData(600, "10:00")]
    [InlineData(0, "0:00")]
    [InlineData(-5, "-0:05")]
    [InlineData(int.MinValue, "-35791394:08")]
    [InlineData(int.MaxValue, "35791394:07")]
    public void The_clock_format(int seconds, string shown) => Assert.Equal(shown, MatchClock.Format(seconds));

    /// <summary>
    /// Of the 200 seconds, 150 are free and 50 come from the bank of the player on turn. On turn 1
    /// ours falls from 300 to 250, or 4:10; on turn 2 theirs falls from 280 to 230, or 3:50.
    /// </summary>
    [Theory]
    [InlineData(1, "4:10", "4:40")]
    [InlineData(2, "5:00", "3:50")]
    public void A_timed_refresh_takes_the_time_beyond_the_free_period_from_the_bank_on_turn(int turn, string ours, string theirs)
    {
        // Banks: ours 300, theirs 280; the turn began 200 seconds ago.
        var t = new Table(Timed(turn, time: 1200));

        Assert.True(t.T.Clock.Timed);
        Assert.Equal(ours, t.T.OurClock.Text);
        Assert.Equal(theirs, t.T.OpponentClock.Text);
        // The stored bank stays at 300; only the time shown is reduced.
        Assert.Equal(300, t.T.Clock.OurTimeBank);
    }

    [Fact]
    public void The_clock_keeps_still_in_the_free_period_then_counts_down_each_second()
    {
        var t = new Table(Timed(1, time: 1000));
        // Polls that carry no messages leave the service clock to the table.
        t.Http.On("allmessages", "{\"status\":\"ok\"}");
        Assert.Equal("5:00", t.T.OurClock.Text);

        // Ends half a second past the free period, before a whole second has been charged. One
        // more second shows 4:59, and three more show 4:56.
        t.H.Step(150.5, 0.25);
        Assert.Equal("5:00", t.T.OurClock.Text);

        t.H.Step(1, 0.25);
        Assert.Equal("4:59", t.T.OurClock.Text);
        t.H.Step(3, 0.25);
        Assert.Equal("4:56", t.T.OurClock.Text);
        Assert.Equal("4:40", t.T.OpponentClock.Text);
    }

    [Fact]
    public void A_time_message_for_the_opponent_restarts_the_free_period()
    {
        var t = new Table(Timed(1, time: 1300));
        t.Http.On("allmessages", "{\"status\":\"ok\"}");
        // The time field holds player, bank and start time: player 2 has 250 seconds, or 4:10,
        // counted from 1300.
        t.Parse("[{\"messageid\":8,\"turn\":2,\"time\":\"2:250:1300\"}]");

        Assert.Equal("4:10", t.T.OpponentClock.Text);
        t.H.Step(100, 0.5);
        Assert.Equal("4:10", t.T.OpponentClock.Text);
        t.H.Step(52, 0.5);
        Assert.Equal("4:09", t.T.OpponentClock.Text);
    }

    private static Table Running(int me, params (int Game, bool Ours)[] games)
    {
        // The lobby list is cleared so that it holds only the matches the test names, each with a
        // flag for whether it waits for us.
        var t = new Table(Table.GameStat());
        t.T.GameId = me;
        t.Client.Lobby.GamesTurn.Clear();
        foreach (var (game, ours) in games) t.Client.Lobby.GamesTurn[game] = ours;
        return t;
    }

    // Our table 9 in front, listed as running, with the hidden table of match 4 beside it.
    private static void InFrontOfMatch4(Table t)
    {
        t.OtherMatch(4).Node.SetActive(false);
        t.Client.Lobby.GamesRunning[9] = t.T;
        t.Client.SwitchFocus("9");
        t.Settle(2);
    }

    /// <summary>
    /// Starting from 9, a waiting 12 is the next higher match. When 12 does not wait, the search
    /// wraps round to 4.
    /// </summary>
    [Theory]
    [InlineData(true, 12, false)]
    [InlineData(false, 4, true)]
    public void The_next_match_button_goes_to_the_next_waiting_match_and_wraps(bool twelve, int expected, bool wraps)
    {
        var t = Running(9, (4, true), (9, true), (12, twelve));
        t.OtherMatch(expected);
        t.Settle(1);

        t.T.NextMatch!.GoToNextGame();

        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), t.Client.Focus);
        Assert.Equal(wraps, t.H.Log.Contains("didnt find a newer game, wrapping"));
    }

    [Fact]
    public void The_table_has_a_button_to_each_other_running_match_that_leads_there()
    {
        var t = Running(9, (4, false), (9, true));
        InFrontOfMatch4(t);

        // Single also proves that our own match 9 gets no button, and match 4 has one although it
        // is not waiting for us.
        var button = t.H.Node("othergames").Descendants().OfType<Button>().Single(b => b.ActiveInHierarchy);
        Assert.Equal("Game: 4", button.Label!.Text);
        t.H.Click(button);
        Assert.Equal("4", t.Client.Focus);
    }

    [Fact]
    public void A_press_on_the_next_match_button_held_over_a_few_frames_switches_to_the_waiting_match()
    {
        var t = Running(9, (4, true), (9, false));
        InFrontOfMatch4(t);
        var button = t.T.NextMatch!.NextGameButton;
        Assert.True(button.ActiveInHierarchy);

        // A player's press and release come in different frames.
        t.H.Scene.UpdateLayout();
        t.H.MoveTo(Table.Center(button));
        t.H.Events.PointerDown(PointerButton.Left);
        // The table updates while the button is held. If an update replaced or hid the button, the
        // release would no longer count as a click.
        t.H.Frame(0.05);
        t.H.Frame(0.05);
        t.H.Events.PointerUp(PointerButton.Left);
        t.H.Frame(0);

        Assert.Equal("4", t.Client.Focus);
    }

    [Fact]
    public void The_next_match_button_hides_when_only_this_match_waits()
    {
        var t = Running(9, (9, true), (4, false));
        t.Settle(1);
        Assert.False(t.T.NextMatch!.NextGameButton.ActiveSelf);
        Assert.Equal(0, t.T.NextMatch.Image.Color.A);

        t.Client.Lobby.GamesTurn[4] = true;
        t.Settle(1);
        Assert.True(t.T.NextMatch.NextGameButton.ActiveSelf);
        Assert.Equal(new Color(0, 0, 0, 1), t.T.NextMatch.Image.Color);
    }

    [Fact]
    public void Nothing_waiting_leaves_the_focus_where_it_is()
    {
        var t = Running(9, (4, false), (9, true));
        var focus = t.Client.Focus;

        t.T.NextMatch!.GoToNextGame();

        Assert.Equal(focus, t.Client.Focus);
    }

    [Fact]
    public void The_banner_clears_and_an_ended_match_counts_as_waiting()
    {
        var t = new Table(Table.GameStat(turn: 2));
        // The value of ended is the winner, so 2 means we lost. The match counts as waiting even
        // though the turn was the opponent's.
        t.Parse("[{\"messageid\":8,\"ended\":2}]");
        Assert.True(t.T.LostBanner.ActiveSelf);
        Assert.True(t.Client.Lobby.GamesTurn[5]);

        t.H.Click("lostbannerstay");
        Assert.False(t.T.LostBanner.ActiveSelf);
    }
}
