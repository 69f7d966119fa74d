/*
 * Tests how the lobby's poll turns service messages into client state: match list, inventory,
 * level, experience, achievements and notices. Most tests go through Polled, which signs in, runs
 * optional setup and takes one scripted reply; PollAgain sends further polls. They share a
 * starting state left by signing in, a last message number of 40 and 1250 gold, so test messages
 * usually begin at 41. Later tests cover slow, malformed and failing polls.
 */
using Lanes.Client.Progress;

namespace Lanes.Client.Tests.Client;

public class LobbyPollTests
{
    /// <summary>
    /// Text goes into the JSON unescaped, so it must hold no quotes or backslashes. The pair (41,
    /// "hello") becomes {"messageId":41,"message":"hello"}.
    /// </summary>
    private static string Messages(params (int Id, string Text)[] messages) =>
        "{\"messages\":[" + string.Join(",", messages.Select(m => "{\"messageId\":" + m.Id + ",\"message\":\"" + m.Text + "\"}")) + "]}";

    /// <summary>Signed in, then one poll answered with <paramref name="reply"/>.</summary>
    private static Shell Polled(string reply, Action<Shell>? before = null)
    {
        // The setup runs after sign-in, so sign-in cannot overwrite it, and before the poll, so
        // the messages already act on it.
        var s = new Shell().SignedIn();
        before?.Invoke(s);
        PollAgain(s, reply);
        return s;
    }

    /// <summary>The lobby polls again, answered with <paramref name="reply"/> where one is given, and takes the reply.</summary>
    private static void PollAgain(Shell s, string? reply = null)
    {
        // With no reply given, the one scripted earlier stays in place and the same messages
        // arrive again; the test of a jumped number relies on that.
        if (reply != null) s.Http.On(ServiceContract.Poll, reply);
        s.Client.Lobby.StartPoll();
        s.H.Frame();
    }

    [Fact]
    public void The_poll_sends_the_last_number_and_raises_it_to_the_newest_message()
    {
        var s = Polled(Messages((41, "hello"), (42, "there")));
        Assert.Equal("40", s.Http.Last(ServiceContract.Poll).Field("lastNumber"));
        Assert.Equal(42, s.Client.Lobby.LastNumber);
        // The log has to show 40 and 41, the values the number passes on its way to 42.
        Assert.True(s.H.Log.Contains("lastnumber: 40"));
        Assert.True(s.H.Log.Contains("lastnumber: 41"));
        PollAgain(s);
        Assert.Equal("42", s.Http.Last(ServiceContract.Poll).Field("lastNumber"));
    }

    [Fact]
    public void A_message_number_far_beyond_any_sent_shuts_out_no_later_message_and_one_confirmed_twice_counts()
    {
        // This is the largest 32-bit integer. Were it accepted, no later message could carry a
        // higher number, so both the number and the message's effect must be held back.
        var s = Polled(Messages((2147483647, "exp:99")));
        Assert.Equal(40, s.Client.Lobby.LastNumber);
        Assert.NotEqual("99", s.Client.Progress.Readouts!.ExpCurrent.Text);

        // An ordinary next number is taken at once, which shows that the refused jump left nothing
        // blocked.
        PollAgain(s, Messages((41, "exp:12")));
        Assert.Equal("40", s.Http.Last(ServiceContract.Poll).Field("lastNumber"));
        Assert.Equal(41, s.Client.Lobby.LastNumber);
        Assert.Equal("12", s.Client.Progress.Readouts!.ExpCurrent.Text);

        // A service that truly jumped says so in two replies running.
        PollAgain(s, Messages((5000041, "exp:13")));
        // The first sight of the jump changes nothing; the number stays at 41 until a second reply
        // repeats it.
        Assert.Equal(41, s.Client.Lobby.LastNumber);
        // The same reply comes again, so 5000041 is now confirmed and its experience message takes
        // effect.
        PollAgain(s);
        Assert.Equal(5000041, s.Client.Lobby.LastNumber);
        Assert.Equal("13", s.Client.Progress.Readouts!.ExpCurrent.Text);
    }

    /// <summary>
    /// A trailing space is accepted after a loss but not after a win, and the number must be in
    /// digits. In the two false rows match 17 stays in the running list.
    /// </summary>
    [Theory]
    [InlineData("Won game 17", true)]
    [InlineData("Lost game 17 ", true)]
    [InlineData("Lost game 17", true)]
    [InlineData("Won game seventeen", false)]
    [InlineData("Won game 17 ", false)]
    public void An_ended_match_leaves_the_running_list_and_the_lists_refresh(string text, bool removed)
    {
        var s = Polled(Messages((41, text)), before: sh => sh.Running(17));
        Assert.Equal(!removed, s.Client.Lobby.GamesRunning.ContainsKey(17));
        Assert.Equal(removed, s.H.Log.Contains("removing game 17"));
        // The table itself stays, so the finished match can still be looked at.
        Assert.NotNull(s.H.Root.Find("gametable"));
        // The count is the same in every row, so the list is refreshed even when the message
        // removed no match.
        Assert.Equal(2, s.Http.To(ServiceContract.MyGames).Count);
    }

    [Fact]
    public void A_started_match_refreshes_the_match_list()
    {
        var s = Polled(Messages((41, "GAME STARTED")));
        Assert.True(s.H.Log.Contains("GAME STARTED!"));
        Assert.Equal(2, s.Http.To(ServiceContract.MyGames).Count);
    }

    [Fact]
    public void A_grant_adds_to_the_item_tells_the_player_and_updates_the_gold()
    {
        // Gold is set to a known 100 first, so the grant must give 100 + 25 = 125. The notice
        // names the 25 granted, not the new total.
        var s = Polled(Messages((41, "new:Currency.Gold:25")), before: sh => sh.Client.Progress.Inventory["Currency.Gold"] = new Inventory { Count = 100 });
        Assert.Equal(125, s.Client.Progress.Inventory["Currency.Gold"].Count);
        Assert.Equal("125", s.Client.Progress.Readouts!.Gold.Text);
        Assert.Equal(new[] { ("New Item(s)!", "25 gold") }, s.Notices);
        Assert.True(s.H.Log.Contains("new inventory item: new:Currency.Gold:25"));
    }

    [Fact]
    public void A_negative_grant_lowers_the_item_without_a_notice()
    {
        // 100 - 5 = 95: the sign is applied to the count and the readout follows, but a loss is
        // not announced as a new item.
        var s = Polled(Messages((41, "new:Currency.Gold:-5")), before: sh => sh.Client.Progress.Inventory["Currency.Gold"] = new Inventory { Count = 100 });
        Assert.Equal(95, s.Client.Progress.Inventory["Currency.Gold"].Count);
        Assert.Equal("95", s.Client.Progress.Readouts!.Gold.Text);
        Assert.Empty(s.Notices);
    }

    /// <summary>
    /// The second value names the readout that should change. The pack has none, so both readouts
    /// must keep their dash.
    /// </summary>
    [Theory]
    [InlineData("new:Currency.Ticket:2", "ticket")]
    [InlineData("new:Currency.Gems:3", "greengem")]
    [InlineData("new:pack.set1:1", "")]
    public void A_grant_of_a_new_item_creates_its_entry(string text, string field)
    {
        var s = Polled(Messages((41, text)));
        var parts = text.Split(':');
        var entry = s.Client.Progress.Inventory[parts[1]];
        // The item had no entry before, so its count is exactly the granted amount.
        Assert.Equal(int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture), entry.Count);
        Assert.False(entry.AccountBound);
        Assert.Equal(field == "ticket" ? parts[2] : "–", s.Client.Progress.Readouts!.Ticket.Text);
        Assert.Equal(field == "greengem" ? parts[2] : "–", s.Client.Progress.Readouts!.GreenGem.Text);
    }

    /// <summary>
    /// One row lacks the amount, the other has a word in its place. Gold must stay at the 1250 from
    /// sign-in, and message 42 in the same reply must still be handled.
    /// </summary>
    [Theory]
    [InlineData("new:Currency.Gold")]
    [InlineData("new:Currency.Gold:lots")]
    public void A_grant_that_breaks_the_grammar_is_skipped_and_the_next_message_still_counts(string text)
    {
        var s = Polled(Messages((41, text), (42, "level:3")));
        Assert.Equal(1250, s.Client.Progress.Inventory["Currency.Gold"].Count);
        Assert.Equal("3", s.Client.Progress.Readouts!.LevelCurrent.Text);
    }

    [Fact]
    public void Level_and_experience_messages_move_the_numbers_and_the_bar()
    {
        // The maximum is set to 100 so that a value of 30 fits on the bar. The next level shown is
        // the current one plus one, here 8.
        var s = Polled(Messages((41, "level:7"), (42, "exp:30")), before: sh => sh.Client.Progress.Readouts!.ExpTrack.MaxValue = 100);
        Assert.Equal("7", s.Client.Progress.Readouts!.LevelCurrent.Text);
        Assert.Equal("8", s.Client.Progress.Readouts!.LevelNext.Text);
        Assert.Equal(30, s.Client.Progress.Readouts!.ExpTrack.Value);
        Assert.Equal("30", s.Client.Progress.Readouts!.ExpCurrent.Text);
    }

    /// <summary>
    /// Both prefixes lead to the achievement stored under the key 12.
    /// </summary>
    [Theory]
    [InlineData("A12")]
    [InlineData("AA12")]
    public void An_earned_achievement_is_announced_dimmed_and_refreshes_decks_and_inventory(string text)
    {
        var row = new RewardDisplay();
        var decks = 0;
        var inventory = 0;
        // The request counts are read inside the setup, after sign-in has made its own requests,
        // so the final check sees just what the achievement adds: one more for each list.
        var s = Polled(Messages((41, text)), before: sh =>
        {
            sh.Client.Progress.Achievements["12"] = new Achievement { Title = "Warlord", Description = "Win 3 matches.", Display = row };
            sh.H.Root.Add(new Lanes.Client.Platform.Node("row")).AddBehaviour(row);
            // The overlay starts fully clear, so the dark colour checked later can only come from
            // the announcement.
            row.Blackout = new Lanes.Client.Platform.Image("blackout") { Color = Lanes.Client.Platform.Color.Clear };
            decks = sh.Http.To(ServiceContract.GetDecks).Count;
            inventory = sh.Http.To(ServiceContract.GetInventory).Count;
        });
        s.Settle();
        Assert.Equal(new[] { ("Achievement Unlocked", "Warlord\nWin 3 matches.") }, s.Notices);
        Assert.Equal(new Lanes.Client.Platform.Color(0, 0, 0, 0.7058824f), row.Blackout!.Color);
        Assert.True(s.H.Log.Contains("Achievement! 12"));
        Assert.Equal((decks + 1, inventory + 1), (s.Http.To(ServiceContract.GetDecks).Count, s.Http.To(ServiceContract.GetInventory).Count));
    }

    [Fact]
    public void A_poll_on_its_way_holds_back_the_next_so_a_slow_service_gets_no_pile_and_a_grant_counts_once()
    {
        var s = new Shell().SignedIn();
        // Hold keeps the reply back until ReleaseAll, which makes the service look slow.
        s.Http.On(ServiceContract.Poll, Messages((41, "new:Currency.Gold:25"))).Hold(ServiceContract.Poll);
        s.Client.Lobby.StartPoll();
        s.Client.Lobby.StartPoll();
        s.H.Step(3);
        // Two explicit starts and three more seconds of lobby time still leave a single request
        // waiting.
        Assert.Equal(1, s.Http.PendingCount);
        s.Http.ReleaseAll();
        s.H.Frame();
        // 1250 + 25 = 1275. A second poll from the same number would have brought the grant again
        // and made it 1300.
        Assert.Equal(1275, s.Client.Progress.Inventory["Currency.Gold"].Count);
        Assert.Single(s.Notices);
    }

    [Fact]
    public void A_notice_raised_in_a_match_waits_for_ten_seconds_of_lobby_time()
    {
        var s = new Shell().SignedIn();
        s.Client.SwitchFocus("Deck");
        s.Client.Progress.ShowNotice("New Item(s)!", "1 pack.set1");
        // Thirty seconds away from the lobby do not use up any of the notice's time.
        s.H.Step(30);
        Assert.Single(s.Notices);
        s.Client.SwitchFocus("Main");
        s.H.Step(9.5);
        Assert.Single(s.Notices);
        s.Client.SwitchFocus("Deck");
        s.H.Step(5);
        s.Client.SwitchFocus("Main");
        // Lobby time is now 9.5 + 0.7 = 10.2 seconds, just past ten. The five seconds in the deck
        // editor between them do not count, and the earlier 9.5 is kept rather than started again.
        s.H.Step(0.7);
        Assert.Empty(s.Notices);
    }

    [Fact]
    public void A_short_or_broken_poll_reply_changes_nothing()
    {
        // The first reply is cut-off JSON; the second, [1], is valid JSON but not an object.
        // Neither may move the number or raise an error.
        var s = Polled("{");
        Assert.Equal(40, s.Client.Lobby.LastNumber);
        PollAgain(s, "[1]");
        Assert.Equal(40, s.Client.Lobby.LastNumber);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_failed_poll_shows_nothing_the_next_asks_from_the_same_number_and_polls_that_keep_failing_show_their_error_once()
    {
        var s = new Shell().SignedIn();
        s.Http.Fail(ServiceContract.Poll, error: "Request timeout");
        PollAgain(s);
        Assert.Empty(s.Errors);
        PollAgain(s);
        Assert.Equal("40", s.Http.Last(ServiceContract.Poll).Field("lastNumber"));

        // A service that answers every poll with an error for a while: one screen, however long it lasts.
        s.H.Step(LobbyController.PollFirst, 0.1);
        s.Http.On(ServiceContract.Poll, _ => FakeHttp.Status(500, "down for maintenance"));
        // Stops half a second short of the limit, where failures must still be silent; the next
        // step goes one second past it.
        s.H.Step(LobbyController.PollErrorAfter - 0.5, 0.1);
        Assert.Empty(s.Errors);
        s.H.Step(1.5, 0.1);
        Assert.Equal(new[] { "Error HTTP/1.1 500" }, s.Errors);
        s.Client.ErrorScreens[0].Dismiss();
        // Dismissing the screen does not start the count afresh: thirty more seconds of failures
        // bring no second one.
        s.H.Step(30, 0.1);
        Assert.Empty(s.Errors);
        // Proves that the lobby kept polling, so the missing error screens do not come from polls
        // that had stopped.
        Assert.True(s.Http.To(ServiceContract.Poll).Count > 50);
    }
}
