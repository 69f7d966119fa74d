/*
 * Tests the history screen and the ways in and out of a replay. A ReplayFixture supplies the
 * client, the headless UI and scripted replies; the tests build the layouts they need on its root,
 * click, and step frames so that requests and replies are handled. Leaving a replay leads to the
 * history when it was opened there, and to the lobby when a table's host started it.
 */
using Lanes.Client.Tests.Match;

namespace Lanes.Client.Tests.Client;

public class HistoryTests
{
    /// <summary>
    /// The two rows differ on purpose: a loss and a win, several turns and a single one, under two
    /// minutes and over twelve. Page 1 of 2 lets the test see one paging button off and the other
    /// on.
    /// </summary>
    private const string Page1 = "{\"status\":\"ok\",\"page\":1,\"pages\":2,\"total\":21,\"games\":[" +
        "{\"gameId\":77,\"opponent\":\"Bot Fen\",\"result\":\"lost\",\"date\":1800000000,\"mydeck\":\"Embers\",\"event\":\"Quick match\",\"turns\":3,\"duration\":95}," +
        "{\"gameId\":70,\"opponent\":\"Vale\",\"result\":\"won\",\"date\":1799990000,\"mydeck\":\"Tides\",\"event\":\"Constructed Ladder\",\"turns\":1,\"duration\":754}]}";

    [Fact]
    public void The_history_lists_finished_matches_by_result_and_a_row_opens_its_replay_which_leads_back_to_the_history()
    {
        var f = new ReplayFixture();
        var lobby = MainLayout.Build(f.H.Root, f.Client, null);
        var history = HistoryLayout.Build(f.H.Root, f.Client, null);
        f.Http.On("history", Page1).On("replay", ReplayFixture.Reply);
        f.Client.SwitchFocus("Main");
        f.H.Frame(0);

        f.H.Click(lobby.Node.Find("HistoryButton")!);
        f.H.Frame(0);
        Assert.Equal("History", f.Client.Focus);
        Assert.Equal("1", f.Http.Last("history").Field("page"));
        // Rows keep the order of the reply, so index 0 is match 77 and index 1 is match 70.
        var rows = history.Rows.Children.Select(c => c.GetBehaviour<HistoryRow>()!).ToList();
        Assert.Equal(new[] { "Lost", "Won" }, rows.Select(r => r.ResultText.Text));
        Assert.Equal(HistoryScreen.LostColor, rows[0].ResultChip.Color);
        Assert.Equal(HistoryScreen.WonColor, rows[1].ResultChip.Color);
        Assert.Equal("against Vale", rows[1].OpponentText.Text);
        // 754 seconds is 12 times 60 plus 34, and a turn count of 1 takes the singular word.
        Assert.Equal("Tides · Constructed Ladder · 1 turn · 12 min 34 s", rows[1].DetailText.Text);
        Assert.Equal("Page 1 of 2", history.PageText.Text);
        // Page 1 holds the newest matches, so only older ones can be asked for.
        Assert.False(history.NewerButton.Interactable);
        Assert.True(history.OlderButton.Interactable);

        f.H.Click(rows[0].WatchButton);
        f.H.Frame(0);
        f.H.Frame(0);
        // The number comes from the clicked row, whose gameId is 77 in the scripted page.
        Assert.Equal("77", f.Http.Last("replay").Field("game"));
        Assert.Equal(ReplaysController.ScreenName, f.Client.Focus);
        var replay = f.Client.Replays.Screen!;
        Assert.Equal("Replay: Orin against Bot Fen, lost in 3 turns", replay.TitleText.Text);

        f.H.Click(replay.Table!.LobbyButton);
        f.H.Frame(0);
        Assert.Equal("History", f.Client.Focus);
        // Back from a replay the page stays as it was, without asking again.
        Assert.Single(f.Http.To("history"));
        Assert.Empty(f.Client.ErrorScreens);
    }

    [Fact]
    public void A_refused_replay_is_explained_and_the_history_stays()
    {
        var f = new ReplayFixture();
        var history = HistoryLayout.Build(f.H.Root, f.Client, null);
        // The refusal is a normal reply with a failed status, and its message must reach the
        // player word for word.
        f.Http.On("history", Page1).On("replay", "{\"status\":\"failed\",\"message\":\"There is no finished match of yours with that number.\"}");
        f.H.Frame(0);
        f.Client.SwitchFocus(HistoryScreen.ScreenName);
        f.H.Frame(0);

        f.H.Click(history.Rows.Children[0].GetBehaviour<HistoryRow>()!.WatchButton);
        f.H.Frame(0);
        f.H.Frame(0);
        Assert.Equal("History", f.Client.Focus);
        // A refusal must not leave a half-open replay behind: no screen is made and the focus has
        // not moved.
        Assert.Null(f.Client.Replays.Screen);
        Assert.Equal("There is no finished match of yours with that number.", Assert.Single(f.Client.ErrorScreens).Text);
    }

    [Fact]
    public void Escape_closes_the_open_replay_panel_and_the_history_stays()
    {
        var f = new ReplayFixture();
        var history = HistoryLayout.Build(f.H.Root, f.Client, null);
        f.Http.On("history", Page1);
        f.Client.SwitchFocus(HistoryScreen.ScreenName);
        f.H.Frame(0);
        f.H.Click(history.OpenReplayButton);
        Assert.True(Headless.IsVisible(history.OpenPanel));

        f.H.Press(Key.Escape);
        // ActiveSelf reads the panel's own state, and the next check shows that the screen around
        // it was not hidden along with it.
        Assert.False(history.OpenPanel.ActiveSelf);
        Assert.True(Headless.IsVisible(history.Node));
        Assert.Equal("History", f.Client.Focus);
    }
}

public class WatchReplayTests
{
    [Fact]
    public void A_table_asks_its_host_for_its_matchs_replay_and_leaving_it_shows_the_lobby()
    {
        var f = new ReplayFixture();
        f.Http.On("replay", ReplayFixture.Reply);
        // The replay is started through the match host with no history screen built, so Leave has
        // to end on Main.
        f.Client.MatchHost.WatchReplay(77);
        f.H.Frame(0);
        f.H.Frame(0);
        Assert.Equal("77", f.Http.Last("replay").Field("game"));
        Assert.Equal(ReplaysController.ScreenName, f.Client.Focus);
        f.Client.Replays.Leave();
        Assert.Equal("Main", f.Client.Focus);
    }
}
