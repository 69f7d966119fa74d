/*
 * Feeds canned deck lists to a signed-in test shell and checks what the client does with them,
 * from the stored map to the chooser rows and the deck editor. Each test registers its reply
 * through Lobby, which signs in afterwards, so the map is already filled when the test reads it.
 * The queue chooser's rows are read back through Rows, while the editor's rows are built by hand
 * and clicked. Tests that change the reply later must run GetMyDecks and settle before looking
 * again.
 */
using Lanes.Client.Decks;

namespace Lanes.Client.Tests.Decks;

/// <summary>The saved decks: the deck map the lobby's choosers read, and the chooser rows.</summary>
public sealed class SavedDeckTests
{
    /// <summary>
    /// Two own decks share event id 0 and one deck belongs to event 7, so the id keys both collide
    /// and differ. The card list of Alpha repeats 12 to give a count of two.
    /// </summary>
    private const string ThreeDecks = """
        {"status":"Success","decks":[
          {"deckname":"Alpha","eventid":0,"deckid":11,"cards":"12, 12, 40"},
          {"deckname":"Beta","eventid":0,"deckid":12,"cards":"1"},
          {"deckname":"Gamma","eventid":7,"deckid":13,"cards":"2"}]}
        """;

    private static Shell Lobby(string decks)
    {
        var s = new Shell();
        s.Lobby();
        s.Http.On(ServiceContract.GetDecks, decks);
        s.SignIn();
        return s;
    }

    [Fact]
    public void Each_deck_is_kept_under_its_name_and_its_event_id_in_the_order_first_stored()
    {
        // Alpha adds the keys Alpha and 0. Beta then adds its name and takes over 0, which keeps
        // its place ahead of Beta, so 0 ends up holding the last own deck.
        var s = Lobby(ThreeDecks);

        Assert.Equal(new[] { "Alpha", "0", "Beta", "Gamma", "7" }, s.Client.Decks.Decks.Keys);
        Assert.Equal("Beta", s.Client.Decks.Decks["0"]["deckname"].Value);
        Assert.Equal(13, s.Client.Decks.Decks["7"]["deckid"].Int);
        Assert.True(s.H.Log.Contains("Getting decks"));
    }

    [Fact]
    public void A_reload_replaces_the_map_but_a_failed_one_keeps_the_decks_the_player_had()
    {
        var s = Lobby(ThreeDecks);

        // The second entry has no name and must not add a key of its own, nor stop Delta from
        // being stored.
        s.Http.On(ServiceContract.GetDecks, """{"decks":[{"deckname":"Delta","eventid":0,"deckid":20,"cards":"3"},{"eventid":0,"deckid":21}]}""");
        s.H.Scheduler.Run(s.Client.Decks.GetMyDecks);
        s.Settle();
        Assert.Equal(new[] { "Delta", "0" }, s.Client.Decks.Decks.Keys);

        // The failed load shows one error and leaves Delta in place, so the old map may only be
        // dropped once a new list has arrived.
        s.Http.Fail(ServiceContract.GetDecks);
        s.H.Scheduler.Run(s.Client.Decks.GetMyDecks);
        s.Settle();
        Assert.Equal(new[] { "Delta", "0" }, s.Client.Decks.Decks.Keys);
        Assert.Single(s.Errors);
    }

    [Fact]
    public void The_queue_chooser_lists_own_decks_once_each_sorted_and_leaves_event_decks_out()
    {
        var s = Lobby("""
            {"decks":[
              {"deckname":"zeta","eventid":0,"deckid":3},
              {"deckname":"Ember Grove","eventid":0,"deckid":1},
              {"deckname":"Pool","eventid":3,"deckid":9},
              {"deckname":"Alder","eventid":0,"deckid":2}]}
            """);

        s.H.Click("QuickUntimedButton");
        s.H.Frame();

        // Every own deck sits in the map under its name, and Alder, the last one, also under 0.
        // Three rows therefore prove that the second key adds no duplicate, and Pool is missing
        // because its event id is 3.
        var rows = Rows(s);
        Assert.Equal(new[] { "Alder", "Ember Grove", "zeta" }, rows.Select(r => r.DeckNameField.Text));
        Assert.Equal(new[] { 2, 1, 3 }, rows.Select(r => r.DeckId));
        Assert.False(s.Client.Events.DeckSelector!.NoDecks!.ActiveSelf);

        // A row joins the queue its chooser was opened for, with its own deck.
        s.Http.On(ServiceContract.JoinQueue, "{\"status\":\"Success\"}");
        // The first row is Alder, whose id is 2. The queue type comes from the button that opened
        // the chooser.
        s.H.Click(rows[0].Node);
        s.Settle();
        Assert.Equal("2", s.Http.Last(ServiceContract.JoinQueue).Field(ServiceContract.DeckId));
        Assert.Equal("untimed", s.Http.Last(ServiceContract.JoinQueue).Field(ServiceContract.QueueType));
    }

    [Fact]
    public void A_player_without_decks_of_their_own_is_told_so()
    {
        var s = Lobby("""{"decks":[]}""");
        s.H.Click("QuickTimedButton");
        s.H.Frame();

        Assert.Empty(Rows(s));
        // ActiveInHierarchy also needs the parents to be active, so this shows that the chooser
        // itself is open.
        Assert.True(s.Client.Events.DeckSelector!.NoDecks!.ActiveInHierarchy);
    }

    [Fact]
    public void An_editor_row_loads_an_event_deck_by_its_event_id_and_an_own_deck_by_name()
    {
        var s = Lobby(ThreeDecks);
        var editor = s.Client.Decks.Editor!;

        // The label of the event row is no key in the map, so only its id, 7, can find Gamma. Its
        // card list "2" becomes one copy of card 2.
        var eventRow = DeckOptionLayout.Build(s.H.Root, editor.LoadChosen);
        eventRow.ChangeDeckName("event: Faction Draft");
        eventRow.ChangeDeckId(7);
        var ownRow = DeckOptionLayout.Build(s.H.Root, editor.LoadChosen);
        ownRow.ChangeDeckName("Alpha");
        // The rows are 44 high and 200 apart, so each click can reach only the row it is meant
        // for.
        eventRow.Node.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 100), new(300, 44));
        ownRow.Node.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -100), new(300, 44));
        s.H.Frame();

        editor.LoadOptionsField.SetActive(true);
        s.H.Click(eventRow.Node);
        Assert.Equal("7", editor.DeckNameField.Text);
        Assert.Equal(new Dictionary<int, int> { [2] = 1 }, editor.CardsInDeck);
        Assert.False(editor.LoadOptionsField.ActiveSelf);

        // Loading the first deck closed the options, so they are opened again before the second
        // row is clicked.
        editor.LoadOptionsField.SetActive(true);
        s.H.Click(ownRow.Node);
        Assert.Equal("Alpha", editor.DeckNameField.Text);
        Assert.Equal(new Dictionary<int, int> { [12] = 2, [40] = 1 }, editor.CardsInDeck);
        Assert.False(editor.LoadOptionsField.ActiveSelf);
        Assert.Equal("event: Faction Draft", eventRow.DeckNameField.Text);
    }

    internal static List<DeckOption> Rows(Shell s) => s.Client.Events.DeckSelector!.DeckContainer.Live<DeckOption>();
}
