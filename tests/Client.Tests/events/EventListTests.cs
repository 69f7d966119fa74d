/*
 * Drives the lobby's event panels against scripted service replies and checks both what the panels
 * show and which requests their buttons send. Most tests start from Lobby, which registers the
 * listing, membership and draft replies and then signs in; two tests build the Shell themselves.
 * Panel and Fees then find the panel and its fee buttons. A test that needs the service to change
 * its mind replaces a reply with On and lets the client load again, through Reload or by pressing
 * a button. Replies can also be held back, so that the state between a request and its answer can
 * be examined.
 */
using Lanes.Client.Events;

namespace Lanes.Client.Tests.Events;

/// <summary>The lobby's event panels: fees, the player's standing, drafts, leaving and joining.</summary>
public sealed class EventListTests
{
    /// <summary>
    /// The three events differ on purpose: a free one, a timed one with two currencies, and a
    /// draft. The test of a vanished event cuts the ladder out by its exact text, so an edit to
    /// that entry has to be repeated there, or the replacement finds nothing and the ladder stays
    /// listed.
    /// </summary>
    private const string Listing = """
        {"status":"Success","events":[
          {"EventId":1,"EventName":"Constructed Ladder","EntryFees":"0:Gold","EventType":"constructed","QueueKey":"ladder","timed":false,"gamesneeded":20},
          {"EventId":2,"EventName":"Timed Championship","EntryFees":"100:Gold,1:Ticket","EventType":"constructed","QueueKey":"championship","timed":true,"gamesneeded":5},
          {"EventId":3,"EventName":"Faction Draft","EntryFees":"300:Gold,2:Ticket","EventType":"draft","QueueKey":"draft","timed":false,"gamesneeded":3}]}
        """;

    /// <summary>
    /// The defaults give a player without memberships. The draft reply mixes numbers and strings
    /// for ids and counts ("G":"1" beside "R":2), so the draft test covers both forms.
    /// </summary>
    private static Shell Lobby(string listing = Listing, string memberships = """{"result":[]}""")
    {
        var s = new Shell();
        s.Lobby();
        s.Http.On(ServiceContract.GetEvents, listing).On(ServiceContract.GetMyEvents, memberships)
            .On(ServiceContract.Draft, """{"result":{"cardspicked":[5,6],"cardsavailable":["7","8","9"],"factions":{"R":2,"G":"1"}}}""");
        // Signing in comes last because tests read the panels as soon as this method returns; the
        // replies must be registered by then.
        s.SignIn();
        return s;
    }

    /// <summary>
    /// Panels are keyed by the event id written as plain digits, such as "2"; the invariant culture
    /// keeps that key the same on every machine.
    /// </summary>
    private static EventPanel Panel(Shell s, int id) => s.Client.Events.EventsDisplayed[id.ToString(System.Globalization.CultureInfo.InvariantCulture)].GetBehaviour<EventPanel>()!;

    /// <summary>
    /// A rebuild can leave old buttons among the children until their destruction is carried out,
    /// so those are skipped; otherwise a reload could count each fee twice. Children without a
    /// FeeButton yield null, which OfType drops. The order of the children is kept, so an index
    /// here is the position in the fee text.
    /// </summary>
    private static List<FeeButton> Fees(EventPanel panel) => panel.JoinField.Children
        .Where(c => !c.IsDestroyPending).Select(c => c.GetBehaviour<FeeButton>()).OfType<FeeButton>().ToList();

    /// <summary>
    /// Starts the load as a scheduled routine and settles, so the panels reflect the currently
    /// registered replies when it returns.
    /// </summary>
    private static void Reload(Shell s)
    {
        s.H.Scheduler.Run(s.Client.Events.GetEvents);
        s.Settle();
    }

    /// <summary>
    /// Builds one membership record. The wins are written as a string and the games as numbers, so
    /// the panel has to read both. The row id identifies the membership, not the event, and is
    /// deliberately a different number.
    /// </summary>
    private static string Member(int eventId, string status, int wins = 0, int played = 0, int needed = 20, int rowId = 50, bool timed = false) =>
        $$"""{"eventid":{{eventId}},"Status":"{{status}}","wins":"{{wins}}","gamesplayed":{{played}},"gamesneeded":{{needed}},"rowid":{{rowId}},"timed":{{(timed ? "true" : "false")}}}""";

    /// <summary>
    /// Fees are comma-separated "amount:currency" pairs. Gold, Ticket and Gems turn into a sprite
    /// after two spaces, while another currency such as Shards is spelled out after one. "7" has no
    /// colon and gives a button with an empty currency; an empty text gives no button.
    /// </summary>
    [Theory]
    [InlineData("100:Gold,1:Ticket", new[] { "100  <sprite index=2>", "1  <sprite index=1>" }, new[] { "Gold", "Ticket" })]
    [InlineData("5:Shards", new[] { "5 Shards" }, new[] { "Shards" })]
    [InlineData("3:Gems", new[] { "3  <sprite index=3>" }, new[] { "Gems" })]
    [InlineData("7", new[] { "7" }, new[] { "" })]
    [InlineData("", new string[0], new string[0])]
    public void Each_entry_fee_gets_a_button_labelled_with_its_amount_and_currency(string fees, string[] labels, string[] skus)
    {
        // This listing leaves out the type, queue key and timing, so the panel must also build
        // from a record with only id, name and fees.
        var s = Lobby($$"""{"events":[{"EventId":9,"EventName":"Cup","EntryFees":"{{fees}}"}]}""");

        var panel = Panel(s, 9);
        Assert.Equal("Cup", panel.Title.Text);
        Assert.Equal(labels, Fees(panel).Select(f => f.Button.Label!.Text));
        Assert.Equal(skus, Fees(panel).Select(f => f.Currency));
        Assert.All(Fees(panel), f => Assert.Equal(9, f.EventId));
    }

    [Fact]
    public void A_membership_shows_the_standing_and_a_vanished_event_or_membership_goes_back()
    {
        // The membership asks for 7 games where the listing says 5, which shows below which of the
        // two the panel counts from.
        var s = Lobby(memberships: $$"""{"result":[{{Member(2, "Ready", wins: 3, played: 5, needed: 7)}}]}""");

        var cup = Panel(s, 2);
        // The name and the status stand apart, the status in its badge.
        Assert.Equal(("Timed Championship", "Ready"), (cup.Title.Text, cup.StatusBadge.Text));
        Assert.True(Headless.IsVisible(cup.StatusBadge));
        // Both the width and the height of the intersection must be positive to count as an
        // overlap, so boxes that merely touch pass.
        var overlap = cup.Title.ScreenBounds().Intersect(cup.StatusBadge.Parent!.ScreenBounds());
        Assert.False(overlap.Width > 0 && overlap.Height > 0, "the title runs into the status");
        // Three wins in 5 games leave 2 lost, and 7 needed less 5 played leaves 2 remaining.
        // Counting from the listing's 5 games would give 0.
        Assert.Equal(("3", "2", "2"), (cup.Wins.Text, cup.Lost.Text, cup.Remaining.Text));
        // This line holds the event's description only while the player is not a member; the end
        // of the test checks the other half.
        Assert.Equal("", cup.StatusTitle.Text);
        Assert.False(cup.JoinField.ActiveSelf);
        Assert.True(cup.StatusField.ActiveSelf);
        Assert.True(cup.QueueButton.ActiveSelf);
        Assert.Equal(2, cup.LeaveButton.EventId);
        // Event 1 has no membership, so its panel must still offer to join.
        Assert.True(Panel(s, 1).JoinField.ActiveSelf);

        // The ladder leaves the listing; the championship membership ends.
        s.Http.On(ServiceContract.GetEvents, Listing.Replace("""{"EventId":1,"EventName":"Constructed Ladder","EntryFees":"0:Gold","EventType":"constructed","QueueKey":"ladder","timed":false,"gamesneeded":20},""", ""))
            .On(ServiceContract.GetMyEvents, """{"result":[]}""");
        // The node is fetched before the reload, because afterwards its key is gone from the
        // displayed events.
        var ladder = s.Client.Events.EventsDisplayed["1"];
        Reload(s);

        Assert.True(ladder.IsDestroyed);
        Assert.Equal(new[] { "2", "3" }, s.Client.Events.EventsDisplayed.Keys.Order());
        // The variable still refers to the panel found before the reload, so these checks also
        // prove that a listed event's panel is updated in place and not replaced.
        Assert.True(cup.JoinField.ActiveSelf);
        Assert.False(cup.StatusField.ActiveSelf);
        Assert.Equal("Timed Championship", cup.Title.Text);
        Assert.False(Headless.IsVisible(cup.StatusBadge));
        Assert.Equal(cup.Description, cup.StatusTitle.Text);
        // Guards the comparison above, which two empty texts would satisfy as well.
        Assert.NotEmpty(cup.Description);
        Assert.Equal(2, Fees(cup).Count);
    }

    /// <summary>
    /// Covers statuses on both sides: Ready and Complete allow another queue, while Queued and
    /// Playing mean the player is already waiting or in a match.
    /// </summary>
    [Theory]
    [InlineData("Ready", true)]
    [InlineData("Complete", true)]
    [InlineData("Queued", false)]
    [InlineData("Playing", false)]
    public void The_queue_button_is_there_only_while_the_player_can_queue(string status, bool shown)
    {
        // The record with event id 0 matches no listed event. It stands first, so the test also
        // shows that it does not stop the valid membership behind it from being applied.
        var s = Lobby(memberships: $$"""{"result":[{"eventid":0},{{Member(1, status)}}]}""");

        var ladder = Panel(s, 1);
        Assert.Equal(shown, ladder.QueueButton.ActiveSelf);
        Assert.False(ladder.DraftButton.ActiveSelf);
        Assert.Equal(status, ladder.Membership["Status"].Value);
        // The unmatched record leaves a trace in the log instead of passing silently.
        Assert.True(s.H.Log.Contains("null"));
    }

    [Fact]
    public void A_drafting_event_fetches_its_draft_once_opens_its_screen_and_its_button_leads_back()
    {
        // The drafting membership is there at sign-in, so the draft is fetched and its screen
        // opened without a click.
        var s = Lobby(memberships: $$"""{"result":[{{Member(3, "Drafting")}}]}""");

        var state = s.Client.Events.DraftStates["3"];
        Assert.Equal(new[] { "5", "6" }, state.PickHistorySkus);
        Assert.Equal(new[] { "7", "8", "9" }, state.CurrentPickSkus);
        // The "1" given as a string for G arrives as the number 1.
        Assert.Equal(new Dictionary<string, int> { ["R"] = 2, ["G"] = 1 }, state.Factions);
        Assert.Equal("3", s.Http.Last(ServiceContract.Draft).Field(ServiceContract.Event));
        // A draft screen's focus name is "D" followed by the event id.
        Assert.Equal("D3", s.Client.Focus);
        var screen = state.Screen!;
        Assert.True(ClientControl.IsShown(screen));
        // Two cards are picked already (5 and 6), hence the count of 2.
        Assert.Equal("2", screen.GetBehaviour<DraftScreen>()!.CountField.Text);
        var panel = Panel(s, 3);
        Assert.True(panel.DraftButton.ActiveSelf);
        Assert.False(panel.QueueButton.ActiveSelf);

        s.Client.SwitchFocus("Main");
        Reload(s);
        // The membership still says Drafting on the second load, yet only the first one may send a
        // draft request; fetching again on each load would show two here.
        Assert.Single(s.Http.To(ServiceContract.Draft));
        // The reload must not pull a player who went back to the lobby into the draft again; only
        // the button does that.
        Assert.Equal("Main", s.Client.Focus);
        s.H.Click(panel.DraftButton);
        Assert.Equal("D3", s.Client.Focus);
        Assert.True(ClientControl.IsShown(screen));
    }

    [Fact]
    public void Leaving_a_drafting_event_while_its_picks_are_on_their_way_stays_in_the_lobby()
    {
        // Sign-in finds no membership, so no draft is fetched yet. The drafting membership and the
        // held draft reply come afterwards, which puts the leave in the middle of the fetch.
        var s = Lobby();
        s.Http.On(ServiceContract.GetMyEvents, $$"""{"result":[{{Member(3, "Drafting")}}]}""").On(ServiceContract.LeaveEvent, """{"status":"Success"}""")
            .Hold(ServiceContract.Draft);
        s.H.Scheduler.Run(s.Client.Events.GetEvents);
        // A few frames carry the load as far as the draft request, and the pending count confirms
        // that it is waiting there.
        s.H.Frames(3);
        Assert.Equal(1, s.Http.PendingCount);

        // Set before leaving, so that a load after the leave no longer finds the membership.
        s.Http.On(ServiceContract.GetMyEvents, """{"result":[]}""");
        s.H.Click(Panel(s, 3).LeaveButton.Node);
        s.H.Frame();
        // The picks are delivered only now, after the player pressed Leave. They must neither open
        // a draft screen nor record a draft state.
        s.Http.ReleaseAll();
        s.Settle();

        Assert.Single(s.Http.To(ServiceContract.LeaveEvent));
        Assert.Empty(s.H.Log.Errors);
        Assert.Equal("Main", s.Client.Focus);
        Assert.True(ClientControl.IsShown(s.Client.Lobby.Screen!.Node));
        Assert.False(s.Client.Events.DraftStates.ContainsKey("3"));
    }

    [Fact]
    public void Leaving_a_drafting_event_takes_its_draft_screen_down_before_the_request()
    {
        var s = new Shell();
        s.Lobby();
        // An empty draft result is enough here: a state with a screen is still created, and its
        // contents do not matter.
        s.Http.On(ServiceContract.GetEvents, Listing).On(ServiceContract.GetMyEvents, $$"""{"result":[{{Member(3, "Drafting")}}]}""")
            .On(ServiceContract.Draft, """{"result":{}}""").On(ServiceContract.LeaveEvent, """{"status":"Success"}""");
        s.SignIn();
        var screen = s.Client.Events.DraftStates["3"].Screen!;
        s.Client.SwitchFocus("Main");

        // Holding the reply makes the moment between the press and the answer observable; the
        // screen and the state must be gone already at that point.
        s.Http.Hold(ServiceContract.LeaveEvent);
        s.H.Click(Panel(s, 3).LeaveButton.Node);
        s.H.Frame();
        Assert.Equal(1, s.Http.PendingCount);
        // Destruction may be requested but not yet carried out, so either state counts as taken
        // down.
        Assert.True(screen.IsDestroyed || screen.IsDestroyPending);
        Assert.False(s.Client.Events.DraftStates.ContainsKey("3"));

        // Counted before the reply is released, so that a rise can only come from a load that
        // follows the answer.
        var before = s.Http.To(ServiceContract.GetEvents).Count;
        s.Http.ReleaseAll();
        s.Settle();
        Assert.Equal("3", s.Http.Last(ServiceContract.LeaveEvent).Field(ServiceContract.Event));
        Assert.True(s.Http.To(ServiceContract.GetEvents).Count > before);
    }

    [Fact]
    public void A_fee_button_asks_before_paying_then_joins_with_its_currency_and_a_refusal_says_why()
    {
        var s = Lobby();
        s.Http.On(ServiceContract.JoinEvent, """{"status":"failed","message":"You cannot pay the entry fee of 100 Gold."}""");

        // Fee 0 of "100:Gold,1:Ticket" is the gold one.
        s.H.Click(Fees(Panel(s, 2))[0].Button);
        s.Settle();
        Assert.True(s.H.IsVisible("ConfirmDialog"));
        Assert.Equal("Enter Timed Championship?", s.H.Text("ConfirmDialogTitle"));
        Assert.Equal("Entering costs 100 gold. It is paid as soon as you enter.", s.H.Text("ConfirmText"));
        Assert.Equal("Pay 100 gold", s.H.Node<Button>("ConfirmYes").Label!.Text);
        s.H.Click("ConfirmNo");
        s.Settle();
        // Declining closes the dialog without a request, so the join found further down belongs to
        // the second press.
        Assert.Empty(s.Http.To(ServiceContract.JoinEvent));
        Assert.False(s.H.IsVisible("ConfirmDialog"));

        s.H.Click(Fees(Panel(s, 2))[0].Button);
        s.H.Click("ConfirmYes");
        s.Settle();

        var join = s.Http.Last(ServiceContract.JoinEvent);
        // The form carries the chosen currency but no price.
        Assert.Equal(new[] { "event", "sku", "session" }, join.FieldNames);
        Assert.Equal(("2", "Gold"), (join.Field("event"), join.Field("sku")));
        // Only the message of the refusal is shown, not the JSON around it.
        Assert.Equal(new[] { "You cannot pay the entry fee of 100 Gold." }, s.Errors);
        Assert.True(s.H.Log.Contains("joinresult: "));
    }

    /// <summary>
    /// Fee 1 is the ticket in both events: "1:Ticket" for event 2 and "2:Ticket" for event 3, which
    /// covers the singular and the plural.
    /// </summary>
    [Theory]
    [InlineData(2, 1, "Pay 1 ticket")]
    [InlineData(3, 1, "Pay 2 tickets")]
    public void A_ticket_fee_names_its_tickets_and_Escape_pays_nothing(int eventId, int fee, string yes)
    {
        var s = Lobby();
        s.H.Click(Fees(Panel(s, eventId))[fee].Button);
        Assert.Equal(yes, s.H.Node<Button>("ConfirmYes").Label!.Text);
        // Escape must act like No; if it counted as an answer to pay, the join request would show
        // up below.
        s.H.Press(Key.Escape);
        s.Settle();
        Assert.False(s.H.IsVisible("ConfirmDialog"));
        Assert.Empty(s.Http.To(ServiceContract.JoinEvent));
    }

    [Fact]
    public void A_free_entry_joins_without_a_question()
    {
        var s = Lobby();
        s.Http.On(ServiceContract.JoinEvent, """{"status":"Success"}""");
        // The ladder's fee is "0:Gold". It still has a button, but an amount of zero skips the
        // dialog and sends the join at once.
        s.H.Click(Fees(Panel(s, 1))[0].Button);
        s.Settle();
        Assert.False(s.H.IsVisible("ConfirmDialog"));
        Assert.Equal("1", s.Http.Last(ServiceContract.JoinEvent).Field("event"));
    }

    [Fact]
    public void An_event_with_its_own_deck_queues_through_the_membership()
    {
        // The membership says timed while the listing's draft does not, and its row id is 77 where
        // the event id is 3. The form below therefore shows that both values come from the
        // membership.
        var s = Lobby(memberships: $$"""{"result":[{{Member(3, "Ready", rowId: 77, timed: true)}}]}""");
        s.Http.On(ServiceContract.JoinQueue, """{"status":"Success"}""");
        var draft = Panel(s, 3);
        Assert.False(draft.Constructed);

        s.H.Click(draft.QueueButton);
        s.Settle();

        var join = s.Http.Last(ServiceContract.JoinQueue);
        // No deck id is sent and the chooser stays closed, because a draft event brings its own
        // deck.
        Assert.Equal(new[] { "eventid", "timed", "session" }, join.FieldNames);
        Assert.Equal(("77", "1"), (join.Field("eventid"), join.Field("timed")));
        Assert.False(s.Client.Events.DeckSelector!.Node.ActiveSelf);
        // Compares positions in the request log: the queues must be fetched again after the join,
        // or the new queue would have no label.
        Assert.True(s.Http.Requests.FindLastIndex(r => r.Script == ServiceContract.GetMyQueues) > s.Http.Requests.FindLastIndex(r => r.Script == ServiceContract.JoinQueue));
    }

    [Fact]
    public void View_deck_opens_the_editor_on_the_event_deck()
    {
        var s = new Shell();
        s.Lobby();
        // The deck belongs to the event through its eventid of 3, so event 1 gets no button to
        // view a deck.
        s.Http.On(ServiceContract.GetEvents, Listing).On(ServiceContract.GetMyEvents, $$"""{"result":[{{Member(3, "Ready")}}]}""")
            .On(ServiceContract.GetCardData, """{"result":[{"CardId":1,"Name":"Ashclaw","level":1},{"CardId":2,"Name":"Birch","level":1}]}""")
            .On(ServiceContract.GetDecks, """{"decks":[{"deckname":"Faction Draft","eventid":3,"deckid":9,"cards":"1, 1, 2"}]}""");
        s.SignIn();
        var draft = Panel(s, 3);
        s.H.Frame();
        Assert.True(draft.ViewDeckButton.ActiveSelf);
        Assert.False(Panel(s, 1).ViewDeckButton.ActiveSelf);

        s.H.Click(draft.ViewDeckButton);

        Assert.Equal("Deck", s.Client.Focus);
        var editor = s.Client.Decks.Editor!.Node!.GetBehaviour<Lanes.Client.Decks.DeckEditor>()!;
        // The card text "1, 1, 2" is counted per card: two of card 1 and one of card 2, together
        // the 3 in "3/30".
        Assert.Equal(new Dictionary<int, int> { [1] = 2, [2] = 1 }, editor.CardsInDeck);
        Assert.Equal("3/30", editor.Count.Text);
    }

    /// <summary>
    /// A challenge gets an empty queue type, because its key "Challenge-" is only a prefix that
    /// still needs a room name. An unknown kind falls back to not constructed and no challenge,
    /// while the timing is passed through unchanged.
    /// </summary>
    [Theory]
    [InlineData("constructed", "ladder", false, true, "ladder", false)]
    [InlineData("constructed", "championship", true, true, "championship", false)]
    [InlineData("draft", "draft", false, false, "draft", false)]
    [InlineData("challenge", "Challenge-", false, true, "", true)]
    [InlineData("", "", false, false, "", false)]
    public void Each_kind_of_event_gets_queue_settings_the_service_accepts(string kind, string key, bool timed,
        bool constructed, string queueType, bool challenge)
    {
        var record = JsonValue.Parse($$"""{"EventType":"{{kind}}","QueueKey":"{{key}}","timed":{{(timed ? "true" : "false")}}}""");
        Assert.Equal((constructed, timed, queueType, challenge), EventLayout.SettingsFor(record));
    }
}
