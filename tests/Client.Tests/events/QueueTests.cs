/*
 * Follows the ways into a queue, from the quick-match buttons, an event panel or a challenge room,
 * through the deck chooser to the join request, and then the labels of the queues joined. Lobby
 * signs in with one saved deck and two Ready memberships, so each test starts with working queue
 * buttons. Opening a chooser sends no join; clicking a deck row does, which is why room name and
 * timing are set before that click. The label tests replace the queue reply and load again to see
 * what is rebuilt and what is kept.
 */
using Lanes.Client.Events;
using Lanes.Client.Tests.Decks;

namespace Lanes.Client.Tests.Events;

/// <summary>Joining queues with a saved deck, challenge rooms, and the queue labels among the matches.</summary>
public sealed class QueueTests
{
    /// <summary>
    /// Exactly one deck, because the tests pick their row with Single; a second deck would make
    /// them throw.
    /// </summary>
    private const string Decks = """{"decks":[{"deckname":"Ember Grove","eventid":0,"deckid":41,"cards":"1"}]}""";

    /// <summary>
    /// The challenge key ends in a dash: the room name is appended to it to form the queue type.
    /// </summary>
    private const string Listing = """
        {"events":[
          {"EventId":1,"EventName":"Constructed Ladder","EntryFees":"0:Gold","EventType":"constructed","QueueKey":"ladder","timed":false},
          {"EventId":4,"EventName":"Challenge Rooms","EntryFees":"0:Gold","EventType":"challenge","QueueKey":"Challenge-","timed":false}]}
        """;

    /// <summary>
    /// Both memberships are Ready, since the queue button is hidden in states such as Queued. The
    /// replies are registered before sign-in, which loads them.
    /// </summary>
    private static Shell Lobby()
    {
        var s = new Shell();
        s.Lobby();
        s.Http.On(ServiceContract.GetDecks, Decks).On(ServiceContract.GetEvents, Listing)
            .On(ServiceContract.GetMyEvents, """{"result":[{"eventid":1,"Status":"Ready","rowid":5},{"eventid":4,"Status":"Ready","rowid":6}]}""")
            .On(ServiceContract.JoinQueue, """{"status":"Success","rowid":90}""");
        s.SignIn();
        return s;
    }

    private static EventPanel Panel(Shell s, string id) => s.Client.Events.EventsDisplayed[id].GetBehaviour<EventPanel>()!;

    // The queue labels stand among the matches' labels.
    private static List<QueueLabel> Labels(Shell s) => s.Client.Lobby.Screen!.GameLabelField.LiveChildren()
        .Select(c => c.GetBehaviour<QueueLabel>()).OfType<QueueLabel>().ToList();

    /// <summary>
    /// The two buttons differ in the queue type and in the timed flag, which is sent as "0" or "1".
    /// </summary>
    [Theory]
    [InlineData("QuickUntimedButton", "untimed", "0")]
    [InlineData("QuickTimedButton", "timed", "1")]
    public void A_quick_match_joins_the_plain_queue_with_the_deck_clicked(string button, string queue, string timed)
    {
        var s = Lobby();

        s.H.Click(button);
        s.H.Frame();
        // The row click is what sends the join, with the id of the deck in that row (41).
        s.H.Click(SavedDeckTests.Rows(s).Single().Node);
        s.Settle();

        var join = s.Http.Last(ServiceContract.JoinQueue);
        Assert.Equal(new[] { "deckid", "queuetype", "timed", "session" }, join.FieldNames);
        Assert.Equal(("41", queue, timed), (join.Field("deckid"), join.Field("queuetype"), join.Field("timed")));
        Assert.False(s.Client.Events.DeckSelector!.Node.ActiveSelf);
        Assert.True(s.H.Log.Contains("Reloadinig queues"));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void An_event_panel_opens_the_chooser_for_its_own_queue()
    {
        var s = Lobby();

        s.H.Click(Panel(s, "1").QueueButton);
        s.H.Frame();
        Assert.True(s.Client.Events.DeckSelector!.Node.ActiveSelf);
        // There are two choosers, and an ordinary event must open only the plain one.
        Assert.False(s.Client.Events.ChallengeDeckSelector!.Node.ActiveSelf);
        // The name comes from the event's QueueKey and is kept until a deck is clicked.
        Assert.Equal("ladder", s.Client.Events.QueueName);
        s.H.Click(SavedDeckTests.Rows(s).Single().Node);
        s.Settle();

        Assert.Equal("ladder", s.Http.Last(ServiceContract.JoinQueue).Field("queuetype"));
    }

    /// <summary>
    /// The cases sit on both sides of the limit: two characters are refused, three are accepted.
    /// </summary>
    [Theory]
    [InlineData("ab", null)]
    [InlineData("abc", "Challenge-abc")]
    public void A_challenge_needs_a_room_name_of_three_characters(string room, string? queueType)
    {
        var s = Lobby();
        s.H.Click(Panel(s, "4").QueueButton);
        s.H.Frame();
        var chooser = s.Client.Events.ChallengeDeckSelector!;
        Assert.True(chooser.Node.ActiveSelf);

        // Room and timing are read when the deck is clicked, so they have to be set first.
        chooser.RoomName!.Text = room;
        chooser.TimedToggle!.IsOn = true;
        var row = chooser.DeckContainer.Children.Single(c => !c.IsDestroyPending);
        s.H.Click(row);
        s.Settle();

        // A null queue type marks the refused case: an error, no request, and the chooser left
        // open so that the name can be corrected.
        if (queueType == null)
        {
            Assert.Equal(new[] { DeckSelector.RoomNameTooShort }, s.Errors);
            Assert.Empty(s.Http.To(ServiceContract.JoinQueue));
            Assert.True(chooser.Node.ActiveSelf);
        }
        else
        {
            var join = s.Http.Last(ServiceContract.JoinQueue);
            // "Challenge-" and "abc" make the queue type. The "1" comes from the toggle, as the
            // listing has this event untimed.
            Assert.Equal((queueType, "1"), (join.Field("queuetype"), join.Field("timed")));
            Assert.False(chooser.Node.ActiveSelf);
        }
    }

    [Fact]
    public void A_refused_join_shows_the_whole_reply_and_the_lists_reload_all_the_same()
    {
        var s = Lobby();
        const string refusal = """{"status":"failed","message":"You are already waiting in this queue."}""";
        s.Http.On(ServiceContract.JoinQueue, refusal);
        // Counted after sign-in, so the rise below belongs to the refused join.
        var events = s.Http.To(ServiceContract.GetEvents).Count;

        s.Client.Events.OpenChooser(false, false, "untimed");
        s.H.Frame();
        s.H.Click(SavedDeckTests.Rows(s).Single().Node);
        s.Settle();

        // Unlike a refused event entry, which shows only its message, this error is the reply's
        // full JSON text.
        Assert.Equal(new[] { refusal }, s.Errors);
        Assert.True(s.Http.To(ServiceContract.GetEvents).Count > events);
        Assert.False(s.Client.Events.DeckSelector!.Node.ActiveSelf);
    }

    [Fact]
    public void Queue_labels_sit_with_the_matches_survive_a_match_list_rebuild_and_leave_their_queue()
    {
        var s = Lobby();
        // One key starts in lower case and the other with a capital, so the labels below show that
        // the first letter is raised and the rest is kept.
        s.Http.On(ServiceContract.GetMyQueues, """{"result":[{"queuekey":"constructed","deckname":"Ember Grove","rowid":90},{"queuekey":"Challenge-abc","deckname":"Tide","rowid":91}]}""")
            .On(ServiceContract.MyGames, """{"games":[{"gameId":12,"opponent":"Bot","mydeck":"Tide","queuekey":"untimed"}]}""")
            .On(ServiceContract.LeaveQueue, """{"status":"Success"}""");
        // Loading the matches brings the queue labels along; the test has not called GetQueues
        // itself at this point.
        s.H.Scheduler.Run(s.Client.Lobby.GetGames);
        s.Settle();
        s.Client.SwitchFocus("Main");

        var labels = Labels(s);
        Assert.Equal(new[] { "Queue - Constructed", "Queue - Challenge-abc" }, labels.Select(l => l.QueueName.Text));
        Assert.Equal(new[] { "Ember Grove", "Tide" }, labels.Select(l => l.DeckName.Text));
        Assert.NotNull(s.Client.Lobby.GameLabel(12));

        // Rebuilding the queue labels leaves the match label alone.
        s.H.Scheduler.Run(s.Client.Events.GetQueues);
        s.Settle();
        // Still two: the old labels were replaced, not added to.
        Assert.Equal(2, Labels(s).Count);
        Assert.NotNull(s.Client.Lobby.GameLabel(12));

        // Set before the click, because the labels disappear through the list fetched after
        // leaving.
        s.Http.On(ServiceContract.GetMyQueues, """{"result":[]}""");
        s.H.Click(s.H.Node("QueueLabelLeave"));
        s.Settle();
        // The first label's button is pressed, so the row id 90 is expected and not 91.
        Assert.Equal("90", s.Http.Last(ServiceContract.LeaveQueue).Field("queueid"));
        Assert.Empty(Labels(s));
    }

    [Fact]
    public void A_queue_list_that_does_not_arrive_keeps_the_labels()
    {
        var s = Lobby();
        s.Http.On(ServiceContract.GetMyQueues, """{"result":[{"queuekey":"untimed","deckname":"Ember Grove","rowid":90}]}""");
        s.H.Scheduler.Run(s.Client.Events.GetQueues);
        s.Settle();

        // A failed fetch must not be taken for an empty list, which would remove the label. The
        // player gets one error instead.
        s.Http.Fail(ServiceContract.GetMyQueues);
        s.H.Scheduler.Run(s.Client.Events.GetQueues);
        s.Settle();

        Assert.Equal("Queue - Untimed", Labels(s).Single().QueueName.Text);
        Assert.Single(s.Errors);
    }
}
