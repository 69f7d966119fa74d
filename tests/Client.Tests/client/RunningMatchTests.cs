/*
 * Tests how the service's match list becomes game tables and lobby labels, and how the player
 * moves between matches. Listed signs in, scripts a list and has the lobby fetch it; ListAgain
 * fetches once more to test rebuilds. Tables live in Lobby.GamesRunning by match number and
 * outlast a rebuild, while the labels are made anew. The focus held when new matches arrive
 * decides whether a table comes to the front.
 */
namespace Lanes.Client.Tests.Client;

public class RunningMatchTests
{
    private const string TwoGames =
        "{\"games\":[{\"gameId\":31,\"opponent\":\"Bot Ember\",\"mydeck\":\"Pyrand Rush\",\"queuekey\":\"timed\"}," +
        "{\"gameId\":32,\"opponent\":\"Vel\",\"mydeck\":\"Verdan Wall\",\"queuekey\":\"untimed\"}]}";

    /// <summary>
    /// The index throws when no table has that number, so a missing match fails the test at once.
    /// </summary>
    private static GameController Table(ClientControl client, int id) => client.Lobby.GamesRunning[id];

    /// <summary>Signed in, and on <paramref name="focus"/> where one is named, when the match list brings <paramref name="games"/>.</summary>
    private static Shell Listed(string games = TwoGames, string? focus = null)
    {
        // The list is scripted after sign-in, so the matches arrive with ListAgain and not
        // earlier. The focus is set before that call because it decides whether the first new
        // table is shown.
        var s = new Shell().SignedIn();
        s.Http.On(ServiceContract.MyGames, games);
        if (focus != null) s.Client.SwitchFocus(focus);
        ListAgain(s);
        return s;
    }

    /// <summary>The lobby asks for the match list again and takes the reply.</summary>
    private static void ListAgain(Shell s)
    {
        // GetGames has to be run by the scheduler, and the frame after it lets the reply be taken.
        s.Client.Scheduler.Run(s.Client.Lobby.GetGames);
        s.H.Frame();
    }

    [Fact]
    public void Two_new_matches_from_the_lobby_make_two_hidden_tables_and_show_the_first()
    {
        var s = Listed(focus: "Main");

        Assert.Equal(new[] { 31, 32 }, s.Client.Lobby.GamesRunning.Keys.OrderBy(k => k));
        Assert.Equal(31, Table(s.Client, 31).GameId);
        Assert.Equal(32, Table(s.Client, 32).GameId);
        // A table's focus name is its match number as text. The first match in the list wins, and
        // the second table exists but stays hidden.
        Assert.Equal("31", s.Client.Focus);
        Assert.True(ClientControl.IsShown(Table(s.Client, 31).Node));
        Assert.False(ClientControl.IsShown(Table(s.Client, 32).Node));
        Assert.False(ClientControl.IsShown(s.Client.Lobby.Screen!.Node));

        var labels = s.Client.Lobby.Screen!.GameLabelField.Children.Select(c => c.GetBehaviour<GameLabel>()!).ToList();
        Assert.Equal(new[] { "Bot Ember", "Vel" }, labels.Select(l => l.OpponentName.Text));
        Assert.Equal(new[] { "Pyrand Rush", "Verdan Wall" }, labels.Select(l => l.DeckName.Text));
        Assert.Equal(new[] { "timed", "untimed" }, labels.Select(l => l.GameTypeField.Text));
        // The list carries no turn, and no table has reported one yet.
        Assert.All(labels, l => Assert.Equal("Unknown", l.TurnField.Text));
        Assert.True(s.H.Log.Contains("got this game data"));
        s.Client.SwitchFocus("Main");
        s.H.Frame();
        Assert.DoesNotContain("No match running.", s.H.VisibleTexts());
    }

    /// <summary>
    /// Each value is raw JSON put in place of the number: a word, digits with letters after them,
    /// zero, a negative and null. The bad entry is skipped without stopping the list, so match 32
    /// still gets its table, its label and the focus.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"")]
    [InlineData("\"31abc\"")]
    [InlineData("0")]
    [InlineData("-4")]
    [InlineData("null")]
    public void A_match_without_a_valid_number_opens_no_table_and_no_screen(string id)
    {
        var s = Listed("{\"games\":[{\"gameId\":" + id + ",\"opponent\":\"Bot\"},{\"gameId\":32,\"opponent\":\"Vel\"}]}", focus: "Main");

        Assert.Equal(new[] { 32 }, s.Client.Lobby.GamesRunning.Keys);
        Assert.Equal("32", s.Client.Focus);
        Assert.Single(s.Client.Lobby.Screen!.GameLabelField.Children);
    }

    [Fact]
    public void A_rebuilt_list_shows_the_turn_each_table_last_reported()
    {
        var s = Listed();
        // The turn is told to the tables and not to the labels, so new labels can only get it from
        // the tables.
        Table(s.Client, 31).UpdateTurn(true);
        Table(s.Client, 32).UpdateTurn(false);

        ListAgain(s);
        // Labels from the previous build may still be among the children, marked for destruction,
        // and would otherwise be counted twice.
        var labels = s.Client.Lobby.Screen!.GameLabelField.Children.Where(c => !c.IsDestroyPending).Select(c => c.GetBehaviour<GameLabel>()!).ToList();
        Assert.Equal(new[] { "Your", "Enemy" }, labels.Select(l => l.TurnField.Text));
        Assert.Equal(GameLabel.YourTurn, labels[0].TurnField.Color);
    }

    [Fact]
    public void A_failed_match_list_keeps_the_labels_shows_nothing_and_is_asked_again()
    {
        var s = Listed();
        var lists = s.Http.To(ServiceContract.MyGames).Count;
        // The failed reply carries an empty list in its body. If the body were read despite the
        // status 500, both labels would vanish.
        s.Http.Then(ServiceContract.MyGames, Lanes.Testing.FakeHttp.Status(500, "{\"games\":[]}"));
        ListAgain(s);
        Assert.Equal(2, s.Client.Lobby.Screen!.GameLabelField.Children.Count);
        // It asks again by itself, so one failure is nothing to put before the player.
        Assert.Empty(s.Errors);
        s.H.Step(LobbyController.MatchListRetryFirst + 0.1, 0.05);
        // Two more requests: the one that failed and the lobby's own retry after
        // MatchListRetryFirst.
        Assert.Equal(lists + 2, s.Http.To(ServiceContract.MyGames).Count);
        Assert.Equal(2, s.Client.Lobby.Screen!.GameLabelField.Children.Count(c => !c.IsDestroyPending));
    }

    [Fact]
    public void An_empty_match_list_says_so()
    {
        var s = new Shell().SignedIn();
        s.H.Frame();
        Assert.Contains("No match running. Press Quick match or join an event.", s.H.VisibleTexts());
    }

    [Fact]
    public void New_matches_while_in_the_deck_editor_change_no_screen_and_are_never_made_twice()
    {
        var s = Listed(focus: "Deck");
        Assert.Equal("Deck", s.Client.Focus);
        Assert.Equal(2, s.Client.Lobby.GamesRunning.Count);
        // Both tables are made, but a player who is editing a deck is not pulled away to one of
        // them.
        Assert.All(s.Client.Lobby.GamesRunning.Values, t => Assert.False(ClientControl.IsShown(t.Node)));

        var first = Table(s.Client, 31);
        ListAgain(s);
        // The second list names the same matches, and the table must be the very same object, or
        // its state would be lost.
        Assert.Same(first, Table(s.Client, 31));
        // Counting the nodes on the root also finds a duplicate table that GamesRunning would not
        // show.
        Assert.Equal(2, s.H.Root.Children.Count(c => c.GetBehaviour<GameController>() != null));
        Assert.Equal(2, s.Client.Lobby.Screen!.GameLabelField.Children.Count);
    }

    [Fact]
    public void A_rebuild_of_the_list_hands_the_container_back_to_the_queue_labels()
    {
        // Lobby and SignIn are called apart here so that the queue reply is in place before
        // signing in reads it.
        var s = new Shell().Lobby();
        s.Http.On(ServiceContract.GetMyQueues, """{"result":[{"queuekey":"timed","deckname":"Pyrand Rush","rowid":5}]}""");
        s.SignIn();
        s.Settle();
        Assert.Single(s.Client.Lobby.Screen!.GameLabelField.Children, c => c.GetBehaviour<Lanes.Client.Events.QueueLabel>() != null);
        s.Http.On(ServiceContract.MyGames, TwoGames);
        s.Client.Scheduler.Run(s.Client.Lobby.GetGames);
        s.Settle();
        // Match labels and queue labels share one container, and matches come first. Any other
        // child appears under its own name, so a failed comparison tells what was left there.
        var kinds = s.Client.Lobby.Screen!.GameLabelField.Children.Where(c => !c.IsDestroyPending)
            .Select(c => c.GetBehaviour<GameLabel>() != null ? "match" : c.GetBehaviour<Lanes.Client.Events.QueueLabel>() != null ? "queue" : c.Name).ToList();
        Assert.Equal(new[] { "match", "match", "queue" }, kinds);
    }

    [Fact]
    public void Clicking_a_label_switches_to_its_match()
    {
        // Starting in the deck editor keeps the new matches from taking the focus, so the click
        // alone brings up match 32.
        var s = Listed(focus: "Deck");
        s.Client.SwitchFocus("Main");
        s.H.Click(s.Client.Lobby.Screen!.GameLabelField.Children[1]);
        Assert.Equal("32", s.Client.Focus);
        Assert.True(ClientControl.IsShown(Table(s.Client, 32).Node));
    }

    /// <summary>
    /// The last row expects the grey that the test itself sets beforehand: an unknown turn changes
    /// the word but leaves the colour as it was.
    /// </summary>
    [Theory]
    [InlineData("yours", "Your", 0.663f, 0.459f, 0.914f)]
    [InlineData("opponent", "Enemy", 0f, 1f, 1f)]
    [InlineData("nobody", "Unknown", 0.5f, 0.5f, 0.5f)]
    public void The_turn_word_and_colour_follow_whose_turn_it_is(string turn, string word, float r, float g, float b)
    {
        var s = new Shell();
        var label = GameLabelLayout.Build(s.H.Root, s.Client);
        label.TurnField.Color = new Color(0.5f, 0.5f, 0.5f);
        label.TurnField2.Color = new Color(0.5f, 0.5f, 0.5f);
        label.CurrentTurn = turn;
        label.Redraw();
        Assert.Equal(word, label.TurnField.Text);
        Assert.Equal(new Color(r, g, b, 1), label.TurnField.Color);
        Assert.Equal(new Color(r, g, b, 1), label.TurnField2.Color);
    }

    [Fact]
    public void The_other_match_row_shows_the_other_matches_and_rebuilds_only_when_the_count_changes()
    {
        var s = new Shell();
        var own = s.Running(1);
        // The row is on the table the player looks at: a hidden table does nothing per frame.
        s.Client.SwitchFocus("1");
        var row = OtherGameButtonLayout.BuildRow(own.Node, own);
        s.H.Frame();
        s.H.Frame();
        // Match 1 is the only one running and the row sits on its table, so there is no other
        // match to offer.
        Assert.Empty(Buttons(row));

        s.Running(2);
        s.Running(3);
        s.H.Frame();
        s.H.Frame();
        Assert.Equal(new[] { "Game: 2", "Game: 3" }, Buttons(row));

        // One ends and another starts between two frames: same count, no rebuild.
        s.Client.Lobby.GamesRunning.Remove(3);
        // The total goes from three to two and back to three with no frame between, so the row
        // sees no change and still names match 3.
        s.Running(4);
        s.H.Frame();
        Assert.Equal(new[] { "Game: 2", "Game: 3" }, Buttons(row));

        s.Client.SwitchFocus("1");
        s.H.Frame();
        // The button is found by its match number, so the check does not depend on its place in
        // the row.
        var button = row.Node.Children.First(c => c.GetBehaviour<OtherGameButton>()!.GameId == 2);
        s.H.Click(button);
        Assert.Equal("2", s.Client.Focus);
    }

    private static List<string> Buttons(OtherGameButtonRow row) =>
        row.Node.Live<OtherGameButton>().Select(b => b.Label!.Text).ToList();
}
