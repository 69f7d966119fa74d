/*
 * Drives the match table through moments when a full refresh, polled messages, action replies and
 * the table's own destruction overlap. A test builds a Table, scripts, holds or fails replies on
 * the fake service, moves the headless clock, and reads the hand, log, turn button and request
 * counts. A held reply stays pending until ReleaseAll, so the test decides the order in which
 * replies land. Message numbers are the thread through it: a message that a refresh has already
 * delivered must not be applied again from another reply.
 */
namespace Lanes.Client.Tests.Match;

/// <summary>Refreshes that cannot be read, and replies that overlap a refresh or outlive their table.</summary>
public class RefreshRaceTests
{
    // The match before and after card 51 was drawn by message 8; object 31 stands in our lane 2 throughout.
    private const string Objects = "{\"31\":{\"zone\":\"play\",\"lane\":2,\"owner\":1,\"CardId\":12,\"Name\":\"Ashclaw\"},\"32\":" +
                                   "{\"zone\":\"play\",\"lane\":3,\"owner\":2,\"CardId\":12,\"Name\":\"Bot's\"},\"51\":{\"zone\":\"hand\",\"owner\":1,\"CardId\":30}}";

    /// <summary>
    /// Shared by After's message list and by the replies the tests deliver, so message 8 can reach
    /// the table by two routes. Applying it twice would show as a second 51 in the hand or a second
    /// log entry.
    /// </summary>
    private const string Draw = "{\"messageid\":8,\"draws\":\"51\",\"logmessage\":\"Me drew a card\"}";

    /// <summary>
    /// Objects already contains 51, but the hand list is left at its empty default and the messages
    /// end at 7, so the hand starts empty.
    /// </summary>
    private static string Before => Table.GameStat(objects: Objects, lanes: "{\"1\":{\"2\":31},\"2\":{\"3\":32}}",
        messages: "[{\"messageid\":7,\"logmessage\":\"Turn 3\"}]");

    private static string After => Table.GameStat(objects: Objects, lanes: "{\"1\":{\"2\":31},\"2\":{\"3\":32}}", hand: "[51]",
        messages: "[{\"messageid\":7,\"logmessage\":\"Turn 3\"}," + Draw + "]");

    /// <summary>
    /// Counts log lines containing the text, so a line applied twice gives 2. The cast needs every
    /// child of the log field to be a TextField and throws otherwise.
    /// </summary>
    private static int Entries(Table t, string text) =>
        t.T.MatchLog.Field.Children.Count(c => ((Lanes.Client.Platform.TextField)c).Text.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_poll_sent_before_a_resync_and_answered_after_it_applies_nothing_the_refresh_delivered()
    {
        var t = new Table(Before);
        t.Http.Hold("allmessages");
        // Long enough for exactly one poll to go out, which then stays pending because its script
        // is held.
        t.H.Step(2.05, 0.05);
        Assert.Equal(1, t.Http.PendingCount);

        // Only the poll is held, so this refresh lands first although it was sent later.
        t.Http.On("getallgamestat", After);
        t.T.Resync();
        t.Settle();
        Assert.Equal(51, Assert.Single(t.Hand).CardNumber);

        // Message 8 arrives again here, after the refresh has already brought the table up to that
        // number.
        t.Http.On("allmessages", Table.Messages("[" + Draw + "]"));
        t.Http.ReleaseAll();
        t.Settle();

        Assert.Equal(51, Assert.Single(t.Hand).CardNumber);
        Assert.Equal(1, Entries(t, "Me drew a card"));
    }

    [Fact]
    public void Messages_that_arrive_while_a_refresh_is_on_its_way_wait_for_it_and_apply_only_what_it_did_not_bring()
    {
        var t = new Table(Before);
        // The refresh is both scripted and held, so Settle runs frames without its reply landing.
        t.Http.On("getallgamestat", After).Hold("getallgamestat");
        t.T.Resync();
        t.Settle();

        // An action's reply comes in first: the draw it carries is in the refresh already, message 9 is not.
        t.Parse("[" + Draw + ",{\"messageid\":9,\"draws\":\"52\"}]");
        // Still empty although two draws were parsed: they are waiting for the refresh.
        Assert.Empty(t.Hand);
        t.Http.ReleaseAll();
        t.Settle();

        // 51 comes from the refresh and 52 from message 9. Had the waiting message 8 been applied
        // too, 51 would appear twice.
        Assert.Equal(new[] { 51, 52 }, t.Hand.Select(h => h.CardNumber));
        Assert.Equal(9, t.T.LastMessageNumber);
    }

    [Fact]
    public void No_poll_is_sent_while_a_refresh_is_on_its_way()
    {
        var t = new Table(Before);
        t.Http.Hold("getallgamestat");
        t.T.Resync();
        // Counted once the refresh is on its way, so that only polls sent during the wait can
        // change the number.
        var polls = t.Http.To("allmessages").Count;

        // A table that is not refreshing sends its first poll within 2.05 seconds, so 7 seconds
        // leaves ample time for one to slip out.
        t.H.Step(7, 0.1);

        Assert.Equal(polls, t.Http.To("allmessages").Count);
    }

    [Fact]
    public void A_parse_held_by_a_battle_while_a_refresh_lands_does_not_apply_again_what_the_refresh_showed()
    {
        var t = new Table(Before);
        // Message 8 is a battle that leaves the label on "Battle", message 9 draws card 51; the
        // refresh has both, and the label the service shows now.
        const string battle = "{\"messageid\":8,\"battle\":\"31,32\",\"gold\":\"Battle\"}";
        const string draw = "{\"messageid\":9,\"draws\":\"51\",\"logmessage\":\"Me drew a card\"}";
        // GameStat writes the label "Battle", the same one the battle message sets. Swapping it
        // for "End Turn" lets the last label check tell the refresh's value from the message's.
        t.Http.On("getallgamestat", Table.GameStat(objects: Objects, lanes: "{\"1\":{\"2\":31},\"2\":{\"3\":32}}", hand: "[51]",
            messages: "[{\"messageid\":7,\"logmessage\":\"Turn 3\"}," + battle + "," + draw + "]").Replace("\"turnbutton\":\"Battle\"", "\"turnbutton\":\"End Turn\""));

        // Settle moves no time, so the battle is still holding the parse, with message 9 queued
        // behind it, when the refresh lands.
        t.T.ParseMessages(JsonValue.Parse("[" + battle + "," + draw + "]"));
        t.Settle();
        Assert.True(t.T.DoingParse);
        t.T.Resync();
        t.Settle();
        // Lets the battle's hold run out, so the interrupted parse gets its chance to resume with
        // messages the refresh has covered.
        t.H.Step(2.1, 0.1);
        t.Settle();

        Assert.False(t.T.DoingParse);
        Assert.Equal(51, Assert.Single(t.Hand).CardNumber);
        Assert.Equal("End Turn", t.T.TurnButtonText.Text);
        Assert.Equal(0, t.T.ObjectsInPlay["31"]["battling"].Int);
    }

    [Theory]
    [InlineData("getallgamestat")]
    [InlineData("allmessages")]
    [InlineData("turn")]
    public void A_reply_that_lands_after_its_table_was_destroyed_is_dropped(string script)
    {
        // A started table would finish its first refresh inside the constructor, before Hold could
        // catch it, so that case starts the table by hand after holding.
        var t = new Table(Before, start: script != "getallgamestat");
        t.Http.On("turn", Table.Messages("[{\"messageid\":9,\"turn\":2}]"));
        t.Http.Hold(script);
        if (script == "getallgamestat") t.Start();
        if (script == "allmessages") t.H.Step(2.05, 0.05);
        if (script == "turn") t.T.EndTurn();
        Assert.Equal(1, t.Http.PendingCount);

        // The frame lets the destruction take effect before the reply is released. The three
        // seconds afterwards would expose any follow-up work the reply had set going.
        t.T.Node.Destroy();
        t.H.Frame(0);
        t.Http.ReleaseAll();
        t.H.Step(3, 0.1);

        Assert.Empty(t.H.Log.Errors);
        Assert.Empty(t.Client.ErrorScreens);
    }

    [Fact]
    public void The_timers_of_a_destroyed_table_never_fire()
    {
        var t = new Table(Before);
        t.Http.On("turn", Table.Messages());
        // The state change, the life loss and the battle leave timed work outstanding when the
        // table is destroyed.
        t.T.ChangeState("31,32");
        t.Parse("[{\"messageid\":8,\"life\":\"1:17\",\"battle\":\"31\"}]");

        t.T.Node.Destroy();
        t.H.Frame(0);
        var requests = t.Http.Requests.Count;
        t.H.Step(5, 0.1);

        Assert.Empty(t.H.Log.Errors);
        Assert.Equal(requests, t.Http.Requests.Count);
    }

    [Fact]
    public void A_table_whose_match_has_ended_stops_polling()
    {
        var t = new Table(Before);
        t.H.Step(2.05, 0.05);
        // Shows that polling did work before the match ended; without it, the unchanged count
        // below would prove nothing.
        Assert.Single(t.Http.To("allmessages"));

        t.Parse("[{\"messageid\":8,\"ended\":2}]");
        t.H.Step(12, 0.1);

        Assert.Single(t.Http.To("allmessages"));
        Assert.False(t.T.Polling);
    }

    [Fact]
    public void A_refresh_without_a_readable_reply_is_retried_ever_less_often_and_says_it_is_reconnecting()
    {
        var t = new Table(Before);
        t.Http.FailAlways("getallgamestat");
        // The table's first refresh is already among the requests, so Sent subtracts it and counts
        // only the tries made from here on.
        var refreshes = t.Http.To("getallgamestat").Count;
        int Sent() => t.Http.To("getallgamestat").Count - refreshes;

        t.T.Resync();
        // The channel's own tries first, with their pauses; then the table says it is reconnecting.
        t.H.Step(GameApi.RetryPauses.Sum() + 0.1, 0.05);
        Assert.Equal(GameApi.MaxAttempts, Sent());
        Assert.Equal(GameController.Reconnecting, t.T.TurnButtonText.Text);
        Assert.False(t.T.TurnButton.Interactable);
        var screens = t.Client.ErrorScreens.Count;
        Assert.True(screens > 0);

        // Waits of 1, 2 and 4 seconds, one try each, since the service is known to be away.
        t.H.Step(1.05, 0.05);
        Assert.Equal(GameApi.MaxAttempts + 1, Sent());
        t.H.Step(2, 0.05);
        Assert.Equal(GameApi.MaxAttempts + 2, Sent());
        // Since the channel gave up, 0.1 + 1.05 + 2 + 3.8 = 6.95 seconds have passed, just short
        // of the 1 + 2 + 4 = 7 at which the third retry is due. The next 0.3 crosses it.
        t.H.Step(3.8, 0.05);
        Assert.Equal(GameApi.MaxAttempts + 2, Sent());
        t.H.Step(0.3, 0.05);
        Assert.Equal(GameApi.MaxAttempts + 3, Sent());
        Assert.Equal(GameController.Reconnecting, t.T.TurnButtonText.Text);
        // The player was told once; the retries add no error screens.
        Assert.Equal(screens, t.Client.ErrorScreens.Count);

        t.Http.On("getallgamestat", After);
        // The wait has doubled again to 8 seconds, so this step covers exactly one more try, which
        // now succeeds.
        t.H.Step(8, 0.05);
        t.Settle();

        Assert.Equal(GameApi.MaxAttempts + 4, Sent());
        Assert.Equal("Battle", t.T.TurnButtonText.Text);
        Assert.True(t.T.TurnButton.Interactable);
        Assert.Equal(51, Assert.Single(t.Hand).CardNumber);
        Assert.Equal(31, Assert.Single(t.Board(t.T.Lane2)).CardNumber);
        Assert.True(t.T.Polling);
    }

    [Fact]
    public void A_table_that_cannot_read_its_first_refresh_keeps_trying_too()
    {
        var t = new Table(start: false);
        // Fails as many times as the channel tries by itself, so the first refresh is lost
        // completely and only the table's own retry, about a second later, can reach Before.
        t.Http.Fail("getallgamestat", GameApi.MaxAttempts);
        t.Http.On("getallgamestat", Before);
        t.Start();
        t.H.Step(GameApi.RetryPauses.Sum() + 0.1, 0.05);
        Assert.Equal(GameController.Reconnecting, t.T.TurnButtonText.Text);

        t.H.Step(1.1, 0.05);
        t.Settle();

        Assert.Equal("Me", t.T.OurName.Text);
        Assert.Equal("Battle", t.T.TurnButtonText.Text);
    }
}
