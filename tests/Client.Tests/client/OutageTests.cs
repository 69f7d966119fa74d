using Lanes.Client.Tests.Match;

namespace Lanes.Client.Tests.Client;

/// <summary>
/// The service goes away for ten minutes under a player with two matches, and comes back: one banner
/// says so with the time of the next try, the polls back off to one try in about 30 seconds, no
/// error screens pile up, and once it answers again every table fetches itself whole and play goes on.
/// </summary>
public class OutageTests
{
    private const string TwoGames =
        "{\"games\":[{\"gameId\":31,\"opponent\":\"Bot Ember\",\"mydeck\":\"Rush\",\"queuekey\":\"timed\"}," +
        "{\"gameId\":32,\"opponent\":\"Vel\",\"mydeck\":\"Wall\",\"queuekey\":\"untimed\"}]}";

    /// <summary>Signed in with two running matches whose tables poll the scripted service.</summary>
    private static Shell TwoMatches()
    {
        var s = new Shell();
        s.Client.Lobby.GamePrefab = parent => GameControllerLayout.Build(parent, s.Client.MatchHost);
        s.Lobby();
        s.Http.On(ServiceContract.MyGames, TwoGames)
            .On(ServiceContract.GetAllGameStat, Table.GameStat(turn: 2, hand: "[51]", objects: "{\"51\":" + Table.Spell(1) + "}"))
            .On(ServiceContract.AllMessages, Table.Messages());
        s.SignIn();
        s.H.Step(6, 0.1);
        Assert.Equal(new[] { 31, 32 }, s.Client.Lobby.GamesRunning.Keys.Order());
        Assert.All(s.Client.Lobby.GamesRunning.Values, t => Assert.True(t.Polling));
        return s;
    }

    [Fact]
    public void Ten_minutes_without_the_service_show_one_banner_and_back_off_and_its_return_rebuilds_every_table()
    {
        var s = TwoMatches();
        var banner = s.Client.ConnectionBanner!;
        Assert.False(banner.Shown);

        s.Http.Down = true;
        var before = s.Http.Requests.Count;
        var tries = new List<double>();
        var shown = new HashSet<string>();
        for (var frame = 0; frame < 6000; frame++)
        {
            var sent = s.Http.Requests.Count;
            s.H.Frame(0.1);
            for (var i = sent; i < s.Http.Requests.Count; i++) tries.Add(s.H.Scheduler.Time);
            if (banner.Shown) shown.Add(banner.Message.Text);
            Assert.True(s.Client.ErrorScreens.Count <= ClientControl.MaxErrorScreens, "error screens: " + string.Join(" | ", s.Errors));
        }

        Assert.True(banner.Shown);
        Assert.StartsWith(ConnectionBanner.LostText + " next try in ", banner.Message.Text);
        Assert.Contains(ConnectionBanner.LostText + " next try in 30 s", shown);
        Assert.Equal(s.Errors.Distinct(), s.Errors);
        // After the first minute one try at a time, at most about 30 seconds apart.
        var late = tries.Where(t => t > tries[0] + 60).ToList();
        Assert.InRange(late.Count, 14, 30);
        Assert.All(late.Zip(late.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, ServiceConnection.LongestWait + 0.5));
        Assert.True(s.Http.Requests.Count - before < 120, (s.Http.Requests.Count - before) + " requests in ten minutes");

        // The service answers again: within one wait everything is as before, and the tables are fetched anew.
        s.Http.Down = false;
        var refreshes = s.Http.To(ServiceContract.GetAllGameStat).Count;
        var lists = s.Http.To(ServiceContract.MyGames).Count;
        s.H.Step(ServiceConnection.LongestWait + 5, 0.1);

        Assert.False(banner.Shown);
        Assert.True(s.Http.To(ServiceContract.GetAllGameStat).Count >= refreshes + 2, "the tables were not fetched again");
        Assert.True(s.Http.To(ServiceContract.MyGames).Count > lists, "the match list was not read again");
        foreach (var table in s.Client.LobbyTables())
        {
            Assert.Equal(new[] { 51 }, table.HandViews().Select(v => v.CardNumber));
            Assert.True(table.Polling);
            Assert.NotEqual(GameController.Reconnecting, table.TurnButtonText.Text);
        }
    }

    [Fact]
    public void A_start_whose_match_list_got_lost_is_found_when_the_list_is_asked_again()
    {
        var s = new Shell().SignedIn();
        s.Http.Fail(ServiceContract.MyGames, times: 3).On(ServiceContract.MyGames, TwoGames);

        s.Client.Lobby.HandleLobbyMessage(Lanes.Client.Platform.Json.JsonValue.Parse("{\"messageId\":41,\"message\":\"GAME STARTED\"}"));
        s.H.Step(10, 0.1);

        Assert.Equal(new[] { 31, 32 }, s.Client.Lobby.GamesRunning.Keys.Order());
    }

    [Fact]
    public void The_lobby_reads_the_match_list_now_and_then_so_a_missed_start_is_found()
    {
        var s = new Shell().SignedIn();
        s.Http.On(ServiceContract.MyGames, TwoGames);

        s.H.Step(LobbyController.MatchListEvery + 1, 0.5);

        Assert.Equal(new[] { 31, 32 }, s.Client.Lobby.GamesRunning.Keys.Order());
        // The new matches took their queue entries: the queues are read again. A reading that finds
        // nothing new asks for nothing more.
        var queues = s.Http.To(ServiceContract.GetMyQueues).Count;
        var lists = s.Http.To(ServiceContract.MyGames).Count;
        s.H.Step(LobbyController.MatchListEvery, 0.5);
        Assert.Equal(lists + 1, s.Http.To(ServiceContract.MyGames).Count);
        Assert.Equal(queues, s.Http.To(ServiceContract.GetMyQueues).Count);
    }
}

internal static class LobbyTablesOf
{
    public static IEnumerable<GameController> LobbyTables(this ClientControl client) => client.Lobby.GamesRunning.Values;
}
