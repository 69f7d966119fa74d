using Lanes.Client.Client;
using Lanes.Client.Match;
using Lanes.Client.Platform;

namespace Lanes.Client.Tests.Client;

public class RunningMatchTests
{
    private const string TwoGames =
        "{\"games\":[{\"gameId\":31,\"opponent\":\"Bot Ember\",\"mydeck\":\"Pyrand Rush\",\"queuekey\":\"timed\"}," +
        "{\"gameId\":32,\"opponent\":\"Vel\",\"mydeck\":\"Verdan Wall\",\"queuekey\":\"untimed\"}]}";

    private static gamecontroller Table(ClientControl cc, int id) => cc.gamesrunning[id];

    [Fact]
    public void Two_new_matches_from_the_lobby_make_two_hidden_tables_and_show_the_first()
    {
        var s = new Shell().SignedIn();
        s.Http.On(ServiceContract.MyGames, TwoGames);
        s.Cc.switchfocus("Main");
        s.Cc.Scheduler.Run(s.Cc.getgames);
        s.H.Frame();

        Assert.Equal(new[] { 31, 32 }, s.Cc.gamesrunning.Keys.OrderBy(k => k));
        Assert.Equal(31, Table(s.Cc, 31).gameid);
        Assert.Equal(32, Table(s.Cc, 32).gameid);
        Assert.Equal("31", s.Cc.focus);
        Assert.True(ClientControl.IsShown(Table(s.Cc, 31).Node));
        Assert.False(ClientControl.IsShown(Table(s.Cc, 32).Node));
        Assert.False(ClientControl.IsShown(s.Cc.main!.Node));

        var labels = s.Cc.gamelabelfield!.Children.Select(c => c.GetBehaviour<gamelabelcontrol>()!).ToList();
        Assert.Equal(new[] { "Bot Ember", "Vel" }, labels.Select(l => l.opponentname.Text));
        Assert.Equal(new[] { "Pyrand Rush", "Verdan Wall" }, labels.Select(l => l.deckname.Text));
        Assert.Equal(new[] { "timed", "untimed" }, labels.Select(l => l.gametypefield.Text));
        Assert.All(labels, l => Assert.Equal("Unknown", l.turnfield.Text));
        Assert.True(s.H.Log.Contains("got this game data"));
        s.Cc.switchfocus("Main");
        s.H.Frame();
        Assert.DoesNotContain("No match running.", s.H.VisibleTexts());
    }

    [Fact]
    public void A_rebuilt_list_shows_the_turn_each_table_last_reported()
    {
        var s = new Shell().SignedIn();
        s.Http.On(ServiceContract.MyGames, TwoGames);
        s.Cc.Scheduler.Run(s.Cc.getgames);
        s.H.Frame();
        Table(s.Cc, 31).updateturn(true);
        Table(s.Cc, 32).updateturn(false);

        s.Cc.Scheduler.Run(s.Cc.getgames);
        s.H.Frame();
        var labels = s.Cc.gamelabelfield!.Children.Where(c => !c.IsDestroyPending).Select(c => c.GetBehaviour<gamelabelcontrol>()!).ToList();
        Assert.Equal(new[] { "Your", "Enemy" }, labels.Select(l => l.turnfield.Text));
        Assert.Equal(gamelabelcontrol.YourTurn, labels[0].turnfield.Color);
    }

    [Fact]
    public void A_failed_match_list_keeps_the_labels_and_shows_the_error()
    {
        var s = new Shell().SignedIn();
        s.Http.On(ServiceContract.MyGames, TwoGames);
        s.Cc.Scheduler.Run(s.Cc.getgames);
        s.H.Frame();
        s.Http.Then(ServiceContract.MyGames, Lanes.Testing.FakeHttp.Status(500, "{\"games\":[]}"));
        s.Cc.Scheduler.Run(s.Cc.getgames);
        s.H.Frame();
        Assert.Equal(2, s.Cc.gamelabelfield!.Children.Count);
        Assert.Equal(new[] { "Error HTTP/1.1 500" }, s.Errors);
    }

    [Fact]
    public void An_empty_match_list_says_so()
    {
        var s = new Shell().SignedIn();
        s.H.Frame();
        Assert.Contains("No match running.", s.H.VisibleTexts());
    }

    [Fact]
    public void New_matches_while_in_the_deck_editor_change_no_screen_and_are_never_made_twice()
    {
        var s = new Shell().SignedIn();
        s.Cc.switchfocus("Deck");
        s.Http.On(ServiceContract.MyGames, TwoGames);
        s.Cc.Scheduler.Run(s.Cc.getgames);
        s.H.Frame();
        Assert.Equal("Deck", s.Cc.focus);
        Assert.Equal(2, s.Cc.gamesrunning.Count);
        Assert.All(s.Cc.gamesrunning.Values, t => Assert.False(ClientControl.IsShown(t.Node)));

        var first = Table(s.Cc, 31);
        s.Cc.Scheduler.Run(s.Cc.getgames);
        s.H.Frame();
        Assert.Same(first, Table(s.Cc, 31));
        Assert.Equal(2, s.H.Root.Children.Count(c => c.GetBehaviour<gamecontroller>() != null));
        Assert.Equal(2, s.Cc.gamelabelfield!.Children.Count);
    }

    [Fact]
    public void A_rebuild_of_the_list_hands_the_container_back_to_the_queue_labels()
    {
        var s = new Shell().Lobby();
        s.Http.On(ServiceContract.GetMyQueues, """{"result":[{"queuekey":"timed","deckname":"Pyrand Rush","rowid":5}]}""");
        s.SignIn();
        s.Settle();
        Assert.Single(s.Cc.gamelabelfield!.Children, c => c.GetBehaviour<Lanes.Client.Events.queuelabelcontrol>() != null);
        s.Http.On(ServiceContract.MyGames, TwoGames);
        s.Cc.Scheduler.Run(s.Cc.getgames);
        s.Settle();
        var kinds = s.Cc.gamelabelfield.Children.Where(c => !c.IsDestroyPending)
            .Select(c => c.GetBehaviour<gamelabelcontrol>() != null ? "match" : c.GetBehaviour<Lanes.Client.Events.queuelabelcontrol>() != null ? "queue" : c.Name).ToList();
        Assert.Equal(new[] { "match", "match", "queue" }, kinds);
    }

    [Fact]
    public void Clicking_a_label_switches_to_its_match()
    {
        var s = new Shell().SignedIn();
        s.Cc.switchfocus("Deck");
        s.Http.On(ServiceContract.MyGames, TwoGames);
        s.Cc.Scheduler.Run(s.Cc.getgames);
        s.H.Frame();
        s.Cc.switchfocus("Main");
        s.H.Click(s.Cc.gamelabelfield!.Children[1]);
        Assert.Equal("32", s.Cc.focus);
        Assert.True(ClientControl.IsShown(Table(s.Cc, 32).Node));
    }

    [Theory]
    [InlineData("yours", "Your", 0.663f, 0.459f, 0.914f)]
    [InlineData("opponent", "Enemy", 0f, 1f, 1f)]
    [InlineData("nobody", "Unknown", 0.5f, 0.5f, 0.5f)]
    public void The_turn_word_and_colour_follow_whose_turn_it_is(string turn, string word, float r, float g, float b)
    {
        var s = new Shell();
        var label = GameLabelLayout.Build(s.H.Root);
        label.turnfield.Color = new Color(0.5f, 0.5f, 0.5f);
        label.turnfield2.Color = new Color(0.5f, 0.5f, 0.5f);
        label.currentturn = turn;
        label.redraw();
        Assert.Equal(word, label.turnfield.Text);
        Assert.Equal(new Color(r, g, b, 1), label.turnfield.Color);
        Assert.Equal(new Color(r, g, b, 1), label.turnfield2.Color);
    }

    [Fact]
    public void The_other_match_row_shows_the_other_matches_and_rebuilds_only_when_the_count_changes()
    {
        var s = new Shell();
        var own = s.Running(1);
        var row = OtherGameButtonLayout.BuildRow(own.Node, own);
        s.H.Frame();
        s.H.Frame();
        Assert.Empty(Buttons(row));

        s.Running(2);
        s.Running(3);
        s.H.Frame();
        s.H.Frame();
        Assert.Equal(new[] { "Game: 2", "Game: 3" }, Buttons(row));

        // One ends and another starts between two frames: same count, no rebuild.
        s.Cc.gamesrunning.Remove(3);
        s.Running(4);
        s.H.Frame();
        Assert.Equal(new[] { "Game: 2", "Game: 3" }, Buttons(row));

        s.Cc.switchfocus("1");
        s.H.Frame();
        var button = row.Node.Children.First(c => c.GetBehaviour<othergamebutton>()!.gameid == 2);
        s.H.Click(button);
        Assert.Equal("2", s.Cc.focus);
    }

    private static List<string> Buttons(othergamebuttoncontroller row) =>
        row.Node.Children.Where(c => !c.IsDestroyPending && !c.IsDestroyed)
            .Select(c => c.GetBehaviour<othergamebutton>()!.label!.Text).ToList();
}
