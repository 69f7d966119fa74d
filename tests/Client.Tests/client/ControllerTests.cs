/*
 * Tests the client's controller from outside, mostly through a Shell that brings up the whole
 * client on a headless scene with a scripted service. SwitchFocus is the centre of it: a name such
 * as "Main", a match number or "D" plus a draft id decides which screen is shown, while Focus and
 * FocusObject report the result. The rest covers the error screens, the choice of service address,
 * a text helper and the end of a draft. Where a test destroys a node, it runs a frame before it
 * looks at the consequences.
 */
using Lanes.Client.Events;

namespace Lanes.Client.Tests.Client;

public class ControllerTests
{
    [Fact]
    public void Start_shows_the_sign_in_screen_and_reports_the_channels_failures()
    {
        var s = new Shell();
        Assert.Equal("Login", s.Client.Focus);
        Assert.True(ClientControl.IsShown(s.Client.Session.Screen!.Node));
        Assert.False(ClientControl.IsShown(s.Client.Lobby.Screen!.Node));
        Assert.True(s.H.Log.Contains("Starting"));
        Assert.Same(s.Client, ServiceChannels.Of(s.H.Scene).ErrorScreen);
    }

    [Theory]
    [InlineData("https://cards.example.net", "https://cards.example.net/lxplatform/login.cgi", 0)]
    [InlineData("http://127.0.0.1:5123", "http://127.0.0.1:5123/lxplatform/login.cgi", 0)]
    [InlineData("http://cards.example.net", "http://127.0.0.1:47810/lxplatform/login.cgi", 1)]
    public void The_service_address_comes_from_the_options_and_plain_http_only_to_this_machine(string service, string url, int errors)
    {
        var s = new Shell(service: service);
        Assert.Equal(errors, s.Errors.Count);
        // Error screens are taken down first so they can't cover the sign-in form. The loop walks
        // a copy, since dismissing a screen changes the list.
        foreach (var e in s.Client.ErrorScreens.ToList()) e.Dismiss();
        s.H.Frame();
        s.Http.On(ServiceContract.Login, "{}");
        s.SignIn();
        Assert.Equal(url, s.Http.Last(ServiceContract.Login).Url);
    }

    /// <summary>
    /// Signing in and showing the lobby must both leave BuiltEditor null; only the switch to "Deck"
    /// fills it.
    /// </summary>
    [Fact]
    public void The_deck_editor_is_built_when_it_is_first_shown_in_its_place_among_the_screens()
    {
        var s = new Shell().SignedIn();
        Assert.Null(s.Client.Decks.BuiltEditor);
        s.Client.SwitchFocus("Main");
        Assert.Null(s.Client.Decks.BuiltEditor);

        s.Client.SwitchFocus("Deck");
        var editor = s.Client.Decks.BuiltEditor;
        Assert.NotNull(editor);
        Assert.True(ClientControl.IsShown(editor.Node));
        // Built once: shown again, it is the same screen with the same state.
        editor.Offset = 0;
        s.Client.SwitchFocus("Main");
        Assert.False(ClientControl.IsShown(editor.Node));
        s.Client.SwitchFocus("Deck");
        Assert.Same(editor, s.Client.Decks.Editor);
        // It draws between the screens built before it and those built after it, as if built with them.
        var root = s.H.Root.Children.ToList();
        // Climbs from a node to its ancestor directly under the root and returns that ancestor's
        // index there. Sibling order is draw order, so these indexes can be compared. The node
        // must lie below the root, or the climb runs out of parents.
        int Place(Node n)
        {
            while (n.Parent != s.H.Root) n = n.Parent!;
            return root.IndexOf(n);
        }
        // InRange includes both ends, so the +1 and -1 demand a place strictly between the two
        // screens.
        Assert.InRange(Place(editor.Node), Place(s.Client.Session.Screen!.Node) + 1, Place(s.Client.Settings.Menu!.Node) - 1);
    }

    /// <summary>
    /// Text typed into the sign-in form survives a round trip through the packs screen, because
    /// switching hides screens and doesn't rebuild them.
    /// </summary>
    [Fact]
    public void Switching_to_a_screen_hides_the_others_and_keeps_their_state()
    {
        var s = new Shell();
        var packs = s.Client.Progress.Packs!.Node;
        s.Client.Session.Screen!.UsernameField.Text = "kept";

        s.Client.SwitchFocus("Packs");

        Assert.Equal("Packs", s.Client.Focus);
        Assert.Same(packs, s.Client.FocusObject);
        Assert.True(ClientControl.IsShown(packs));
        Assert.False(ClientControl.IsShown(s.Client.Session.Screen!.Node));
        s.Client.SwitchFocus("Login");
        Assert.False(ClientControl.IsShown(packs));
        Assert.Equal("kept", s.Client.Session.Screen!.UsernameField.Text);
    }

    /// <summary>
    /// Two kinds of missing table behave differently. A number that never had a table keeps its
    /// name as the focus and shows nothing, while match 12, whose table was destroyed, sends the
    /// player to the lobby and changes the focus to "Main".
    /// </summary>
    [Fact]
    public void Switching_to_a_match_number_shows_its_table_or_falls_back()
    {
        var s = new Shell();
        var table = s.Running(12);

        s.Client.SwitchFocus("12");
        Assert.True(ClientControl.IsShown(table.Node));
        Assert.Same(table.Node, s.Client.FocusObject);

        // A number nobody plays: everything hidden, the name still kept.
        s.Client.SwitchFocus("99");
        Assert.Equal("99", s.Client.Focus);
        Assert.False(ClientControl.IsShown(table.Node));
        Assert.False(ClientControl.IsShown(s.Client.Lobby.Screen!.Node));
        Assert.False(ClientControl.IsShown(s.Client.Session.Screen!.Node));

        // A table closed from inside: the lobby instead.
        table.Node.Destroy();
        s.H.Frame();
        s.Client.SwitchFocus("12");
        Assert.Equal("Main", s.Client.Focus);
        Assert.True(ClientControl.IsShown(s.Client.Lobby.Screen.Node));
    }

    [Fact]
    public void Tooltips_follow_the_shown_screen_and_survive_a_table_destroyed_under_them()
    {
        var s = new Shell();
        var packs = s.Client.Progress.Packs!.Node;
        s.Client.SwitchFocus("Packs");
        // After the switch the container sits at the top level, above every screen.
        Assert.Same(s.H.Root, s.Client.TooltipManager!.Node.Parent);

        var table = s.Running(5);
        s.Client.SwitchFocus("5");
        // DrawOn ties the tooltip container to the table, and destroying a node takes its children
        // along. The container must get away in time, return to the root on the next switch, and
        // still be the manager registered on the scene.
        s.Client.TooltipManager.DrawOn(table.Node);
        table.Node.Destroy();
        s.H.Frame();
        s.Client.SwitchFocus("Main");
        Assert.False(s.Client.TooltipManager.Node.IsDestroyed);
        Assert.Same(s.H.Root, s.Client.TooltipManager.Node.Parent);
        Assert.Same(s.Client.TooltipManager, s.H.Scene.Get<TooltipManager>());
    }

    /// <summary>
    /// The part after "D" is the key into DraftStates, so "D5" shows the screen stored under "5".
    /// "D7" has no entry: the open draft is hidden and the name is kept all the same.
    /// </summary>
    [Fact]
    public void Switching_between_drafts_hides_the_first_and_shows_the_second()
    {
        var s = new Shell();
        var d1 = s.H.Root.Add(new Node("Draft1")).Stretch();
        var d2 = s.H.Root.Add(new Node("Draft2")).Stretch();
        s.Client.Events.DraftStates["5"] = new DraftData { Screen = d1 };
        s.Client.Events.DraftStates["6"] = new DraftData { Screen = d2 };

        s.Client.SwitchFocus("D5");
        Assert.True(ClientControl.IsShown(d1));
        s.Client.SwitchFocus("D6");
        Assert.False(ClientControl.IsShown(d1));
        Assert.True(ClientControl.IsShown(d2));
        Assert.Same(d2, s.Client.FocusObject);
        Assert.True(s.H.Log.Contains("getting draft data: 6"));

        s.Client.SwitchFocus("D7");
        Assert.Equal("D7", s.Client.Focus);
        Assert.False(ClientControl.IsShown(d2));
    }

    /// <summary>
    /// Were the password field still focused behind the hidden screen, Enter could submit the form.
    /// The empty request list shows that the key press reached nothing that talks to the service.
    /// </summary>
    [Fact]
    public void Hiding_the_sign_in_screen_takes_the_keyboard_focus_away()
    {
        var s = new Shell();
        s.H.Click(s.H.Node("PasswordInput"));
        Assert.Same(s.Client.Session.Screen!.PasswordField, s.H.Events.Focused);
        s.Client.SwitchFocus("Main");
        Assert.Null(s.H.Events.Focused);
        s.H.Press(Key.Enter);
        Assert.Empty(s.Http.Requests);
    }

    /// <summary>
    /// The limit lies between two and three characters: "ab" is dropped without a screen and "abc"
    /// gets one.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("ab", 0)]
    [InlineData("abc", 1)]
    public void An_error_screen_needs_more_than_two_characters(string text, int screens)
    {
        var s = new Shell();
        s.Client.ShowError(text);
        Assert.Equal(screens, s.Errors.Count);
    }

    /// <summary>
    /// The markup in the third text must come through unchanged. Screens are closed from the newest
    /// down, because each one covers the close buttons of those beneath it.
    /// </summary>
    [Fact]
    public void Error_screens_stack_and_the_player_dismisses_them_one_by_one()
    {
        var s = new Shell();
        s.Client.ShowError("first");
        s.Client.ShowError("second");
        s.Client.ShowError("third <b>");
        s.H.Frame();
        Assert.Equal(new[] { "first", "second", "third <b>" }, s.Errors);
        // The newest lies on top: the close button under the pointer is the third screen's.
        var screens = s.Client.ErrorScreens.ToList();
        Assert.True(screens[2].Node.Surface!.SortingOrder > screens[1].Node.Surface!.SortingOrder);
        s.H.Click(screens[2].CloseButton);
        Assert.Equal(new[] { "first", "second" }, s.Errors);
        s.H.Click(screens[1].CloseButton);
        s.H.Click(screens[0].CloseButton);
        Assert.Empty(s.Errors);
        Assert.Null(s.H.Root.Find("ErrorScreen"));
    }

    /// <summary>
    /// Each press removes a single screen, newest first. The third press finds none left and must
    /// do no harm.
    /// </summary>
    [Fact]
    public void Escape_takes_down_the_newest_error_screen()
    {
        var s = new Shell();
        s.Client.ShowError("first");
        s.Client.ShowError("second");
        s.H.Press(Key.Escape);
        Assert.Equal(new[] { "first" }, s.Errors);
        s.H.Press(Key.Escape);
        s.H.Press(Key.Escape);
        Assert.Empty(s.Errors);
    }

    /// <summary>
    /// Null gives an empty string, a capital stays as it is, and the accented row shows that
    /// letters outside ASCII are raised too. Only the first character changes, so "queue" keeps its
    /// small q.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("timed", "Timed")]
    [InlineData("Already", "Already")]
    [InlineData("éclair queue", "Éclair queue")]
    public void UppercaseFirst_raises_only_the_first_letter(string? text, string expected)
    {
        Assert.Equal(expected, Texts.UppercaseFirst(text));
    }

    [Fact]
    public void Finishing_a_draft_refreshes_events_and_decks_drops_the_screen_and_returns_to_the_lobby()
    {
        var s = new Shell().SignedIn();
        // Signing in has already sent requests, so only those after this count belong to the end
        // of the draft.
        var before = s.Http.Requests.Count;
        var draft = s.H.Root.Add(new Node("Draft"));
        s.Client.Events.FinishDraft(draft);
        s.H.Frame();
        var asked = s.Http.Requests.Skip(before).Select(r => r.Script).ToList();
        // The event list has to be asked for before anything else.
        Assert.Equal(ServiceContract.GetEvents, asked[0]);
        // One from the draft's end, one that the event list starts when it is done.
        Assert.Equal(2, asked.Count(a => a == ServiceContract.GetDecks));
        Assert.True(draft.IsDestroyed);
        Assert.Equal("Main", s.Client.Focus);
    }
}
