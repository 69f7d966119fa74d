/*
 * Plays the end of a match through the whole client. Playing signs in with prepared decks, levels
 * and one running game, and fills its table; End delivers the result as a match message, and Lobby
 * delivers the messages that tell what the match earned. The summary combines those messages with
 * the experience and level known from sign-in, so the order matters: sign in, end the match, then
 * send the lobby messages. The remaining tests press the summary's buttons and check the request
 * sent, the screen in focus and that the old table is gone.
 */
namespace Lanes.Client.Tests.Match;

/// <summary>The end of a match as the player meets it in the whole client: the summary, what it earned, and playing again.</summary>
public class MatchSummaryTests
{
    /// <summary>
    /// The two decks differ in eventid: 0 for the saved deck, 4 for the drafted one, which cannot
    /// be queued with again.
    /// </summary>
    private const string Decks =
        "{\"decks\":[{\"deckname\":\"Ember Grove\",\"deckid\":11,\"eventid\":0,\"cards\":\"1\"}," +
        "{\"deckname\":\"Drafted\",\"deckid\":12,\"eventid\":4,\"cards\":\"1\"}]}";

    // Levels 3, 4 and 5 begin at 200, 300 and 450 experience; the player stands at level 3 with 40.
    private const string Levels =
        "{\"exp\":40,\"level\":3,\"levels\":[{\"level\":3,\"reward1\":\"Currency.Ticket:1\",\"exp\":200},{\"level\":4,\"reward1\":\"Currency.Gold:80\",\"exp\":300}," +
        "{\"level\":5,\"reward1\":\"pack.basic:1\",\"exp\":450}]}";

    private static (Shell S, GameController Table) Playing(string queue = "untimed", string deck = "Ember Grove")
    {
        var s = new Shell().Lobby();
        // The replies must be registered before signing in, which is when the client asks for
        // them.
        s.Http.On(ServiceContract.GetDecks, Decks).On(ServiceContract.Levels, Levels)
            .On(ServiceContract.MyGames, "{\"games\":[{\"gameId\":5,\"opponent\":\"Bot\",\"mydeck\":\"" + deck + "\",\"queuekey\":\"" + queue + "\"}]}")
            .On(ServiceContract.JoinQueue, "{\"status\":\"Success\",\"message\":\"Waiting for an opponent.\"}");
        s.SignIn();
        s.H.Frames(3);
        var table = s.Client.Lobby.GamesRunning[5];
        table.ApplyGameData(JsonValue.Parse(Table.GameStat()));
        // Polling is stopped so that only messages delivered by a test change the table.
        table.StopPolling();
        s.H.Frames(2);
        return (s, table);
    }

    private static void Lobby(Shell s, params string[] messages)
    {
        var n = 100;
        // Ids rise from 100, so no two messages in a call share one, and they are handled in the
        // order given.
        foreach (var m in messages) s.Client.Lobby.HandleLobbyMessage(JsonValue.Parse("{\"messageId\":" + n++ + ",\"message\":\"" + m + "\"}"));
    }

    private static void End(GameController table, Shell s, int winner)
    {
        table.ParseMessages(JsonValue.Parse("[{\"messageid\":30,\"ended\":" + winner + "}]"));
        s.H.Frames(4);
    }

    /// <summary>
    /// Experience is counted from the 40 at sign-in: 90 gives +50 and 65 gives +25. Level 3 spans
    /// 300 - 200 = 100, so reaching level 4 with 0 left over is 100 - 40 = 60, and with 10 it is
    /// 70. Gold, tickets and packs come from the new: messages.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "Won game 5", "exp:90" }, "wonbanner", "+50 experience\n+0 gold")]
    [InlineData(2, new[] { "Lost game 5", "exp:65" }, "lostbanner", "+25 experience\n+0 gold")]
    [InlineData(1, new[] { "Won game 5", "exp:0", "level:4", "new:Currency.Gold:80" }, "wonbanner",
        "+60 experience\n+80 gold\n<color=#F0C85A>Level 4 reached!</color>")]
    [InlineData(1, new[] { "Won game 5", "exp:10", "level:4", "new:Currency.Ticket:1", "new:pack.basic:2" }, "wonbanner",
        "+70 experience\n+0 gold\n+1 ticket\n+2 Basic packs\n<color=#F0C85A>Level 4 reached!</color>")]
    public void The_end_of_a_match_is_a_summary_of_the_result_and_what_it_earned(int winner, string[] messages, string banner, string earned)
    {
        var (s, table) = Playing();

        End(table, s, winner);
        Assert.True(s.H.IsVisible(banner));
        // Until the lobby messages arrive, the summary shows the text for earnings not yet known.
        Assert.Equal(MatchSummary.Text(null), table.WonSummary.Earned.Text);

        Lobby(s, messages);
        s.H.Frame();
        Assert.Equal(earned, (winner == 1 ? table.WonSummary : table.LostSummary).Earned.Text);
        Assert.True(s.H.IsVisible(banner + "again"));
        Assert.True(s.H.IsVisible(banner + "leave"));
        Assert.True(s.H.IsVisible(banner + "stay"));
    }

    /// <summary>
    /// The bar's length is the distance between two level starts: 300 - 200 = 100 for level 3 and
    /// 450 - 300 = 150 for level 4. Experience beyond it is capped, so 120 shows as 100 / 100.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Won game 5", "exp:90" }, "Level 3", 90, "90 / 100")]
    [InlineData(new[] { "Won game 5", "exp:0", "level:4", "new:Currency.Gold:80" }, "Level 4", 0, "0 / 150")]
    [InlineData(new[] { "Lost game 5", "exp:120" }, "Level 3", 100, "100 / 100")]
    // Where level 5 ends the list does not say: no bar rather than a wrong one.
    [InlineData(new[] { "Won game 5", "exp:10", "level:4", "level:5" }, null, 0, null)]
    public void The_summary_shows_the_level_the_player_stands_at_with_its_experience_bar(string[] messages, string? level, int filled, string? count)
    {
        var (s, table) = Playing();
        End(table, s, messages[0].StartsWith("Won", StringComparison.Ordinal) ? 1 : 2);
        var summary = messages[0].StartsWith("Won", StringComparison.Ordinal) ? table.WonSummary : table.LostSummary;
        // The level and its bar stay hidden until the messages have said where the player stands.
        Assert.False(summary.Standing.ActiveSelf);

        Lobby(s, messages);
        s.H.Frame();

        Assert.Equal(level != null, Lanes.Testing.Headless.IsVisible(summary.Standing));
        if (level == null) return;
        Assert.Equal(level, summary.Level.Text);
        Assert.Equal(filled, summary.Bar.Value);
        Assert.Equal(count, summary.BarText.Text);
    }

    [Fact]
    public void Experience_that_comes_later_from_something_else_is_not_counted_for_the_match()
    {
        var (s, table) = Playing();
        End(table, s, 1);

        // The match is worth 90 - 40 = 50. Counting the last message too would make it 55.
        Lobby(s, "Won game 5", "exp:90", "A3", "exp:95");
        s.H.Frame();

        Assert.StartsWith("+50 experience", table.WonSummary.Earned.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("untimed", "untimed")]
    [InlineData("Challenge-oak", "Challenge-oak")]
    public void Play_again_queues_with_the_same_queue_and_deck_and_waits_in_the_lobby(string queue, string sent)
    {
        var (s, table) = Playing(queue);
        End(table, s, 2);

        s.H.Click("lostbanneragain");
        s.H.Frames(3);

        var join = s.Http.Last(ServiceContract.JoinQueue);
        // The running game names its deck, Ember Grove, while the queue wants an id, so the name
        // has to be looked up among the saved decks to give 11.
        Assert.Equal("11", join.Field(ServiceContract.DeckId));
        Assert.Equal(sent, join.Field(ServiceContract.QueueType));
        Assert.Equal("Main", s.Client.Focus);
        Assert.True(table.Node.IsDestroyed);
    }

    [Theory]
    [InlineData("Drafted")]
    [InlineData("Gone")]
    public void A_match_played_with_a_drafted_deck_or_one_no_longer_saved_offers_no_play_again(string deck)
    {
        var (s, table) = Playing(deck: deck);
        End(table, s, 1);

        Assert.False(s.H.IsVisible("wonbanneragain"));
        // Called directly, because hiding the button is not enough: the action itself must also
        // refuse to queue.
        table.PlayAgain();
        Assert.Empty(s.Http.To(ServiceContract.JoinQueue));
    }

    [Theory]
    [InlineData(1, "wonbanner")]
    [InlineData(2, "lostbanner")]
    public void Watch_replay_leaves_the_finished_table_for_the_replay_of_that_match(int winner, string banner)
    {
        var (s, table) = Playing();
        // Registered before the click, which sends the request for the replay at once.
        s.Http.On(ServiceContract.Replay, ReplayFixture.Reply);
        End(table, s, winner);

        s.H.Click(banner + "replay");
        s.H.Frames(3);

        Assert.Equal("5", s.Http.Last(ServiceContract.Replay).Field(ServiceContract.Game));
        Assert.Equal(ReplaysController.ScreenName, s.Client.Focus);
        Assert.True(table.Node.IsDestroyed);
        // Leaving the replay comes back to the lobby, not to the table that is gone.
        s.Client.Replays.Leave();
        Assert.Equal("Main", s.Client.Focus);
    }

    [Fact]
    public void A_replays_own_summary_offers_no_replay_of_itself()
    {
        var f = new ReplayFixture();
        f.Http.On(ServiceContract.Replay, ReplayFixture.Reply);
        f.Client.MatchHost.WatchReplay(77);
        f.H.Frames(2);
        var replay = f.Client.Replays.Screen!;

        // Moving to the last step brings up the result the replay ended with, and so the banner.
        replay.SeekTo(replay.Count);
        f.H.Frames(2);

        Assert.True(f.H.IsVisible("lostbanner"));
        Assert.False(f.H.IsVisible("lostbannerreplay"));
        Assert.False(f.H.IsVisible("lostbannerstanding"));
        // The action is called past its hidden button; the one request counted below is the one
        // that opened the replay.
        replay.Table!.WatchReplay();
        Assert.Single(f.Http.To(ServiceContract.Replay));
    }
}
