/*
 * Drives the client through a headless shell, pressing keys and clicking controls, then reads back
 * the state both leave behind. The shortcut tests compare a key with the button it stands for, or
 * check that a covering screen holds the key back until Escape closes it. The list tests read the
 * overlay's rows and headings from the node tree, and the form test follows focus from field to
 * field. A frame is run after a change of screen before the next key is pressed.
 */
using Lanes.Client.Decks;

namespace Lanes.Client.Tests.Presentation;

/// <summary>The lobby's and the deck editor's keys, the shortcut list over every screen, and Tab through the forms.</summary>
public sealed class ShortcutsTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts from its own signed-in
    /// shell and no key press carries over.
    /// </summary>
    private readonly Shell s = new Shell().SignedIn();

    private ShortcutsOverlay Overlay => s.H.Root.Find("ShortcutsOverlay")!.GetBehaviour<ShortcutsOverlay>()!;

    /// <summary>
    /// Headings and rows are siblings under one parent, so they are told apart by node name; child
    /// order is kept.
    /// </summary>
    private List<(string Keys, string Text)> ListedRows() =>
        Overlay.Rows.Children.Where(r => r.Name == "ShortcutRow")
            .Select(r => (((TextField)r.Find("ShortcutKeys")!).Text, ((TextField)r.Find("ShortcutDescription")!).Text))
            .ToList();

    private List<string> Headings() =>
        Overlay.Rows.Children.Where(r => r.Name == "ShortcutHeading").Select(r => ((TextField)r.Find("ShortcutSection")!).Text).ToList();

    // The lobby's chooser as a key or its button left it: shown, for which queue, with which clock.
    private string Chooser() => $"{s.Client.Events.DeckSelector!.Node.ActiveSelf} {s.Client.Events.QueueName} {s.Client.Events.DeckSelector.Timed}";

    [Theory]
    [InlineData(false, "QuickUntimedButton")]
    [InlineData(true, "QuickTimedButton")]
    public void Q_in_the_lobby_does_what_the_quick_match_button_does(bool shift, string button)
    {
        s.H.Click(button);
        var clicked = Chooser();
        // The chooser is closed and the queue name cleared so that the key has to bring both back;
        // otherwise the state left by the click would satisfy the comparison.
        s.Client.Events.DeckSelector!.Close();
        s.Client.Events.QueueName = "";
        s.H.Frame();

        s.H.Press(Key.Q, shift: shift);
        Assert.Equal(clicked, Chooser());
        // Two closed choosers would also compare equal, so this proves the click opened it.
        Assert.StartsWith("True ", clicked, StringComparison.Ordinal);
    }

    [Fact]
    public void The_deck_editors_keys_search_save_and_undo_as_its_controls_do()
    {
        var de = s.Client.Decks.Editor!;
        s.Client.Catalogue.AllCards["1"].Status = "Released";
        s.Client.Catalogue.AllCards["1"].Level = 1;
        s.Client.SwitchFocus("Deck");
        s.H.Frame();

        s.H.Press(Key.F, control: true);
        Assert.True(de.Filters.ActiveSelf);
        // Focus must already be in the field, because the typing that follows goes to whatever
        // holds focus.
        Assert.True(de.FilterUniversal.IsFocused);
        s.H.Type("ash");
        Assert.Equal("ash", de.FilterUniversal.Text);
        s.H.Click("ApplyFiltersButton");

        // Ctrl+S works from inside the deck name field too: a Ctrl shortcut is never typed.
        s.H.Click(de.DeckNameField);
        s.H.Type("Embers");
        s.H.Press(Key.S, control: true);
        Assert.True(de.SaveField.ActiveSelf);
        Assert.Equal("Embers", de.DeckNameField.Text);
        // Hidden again so that the next check can pass only through the button.
        de.HideSave();
        s.H.Click("SaveDeckButton");
        Assert.True(de.SaveField.ActiveSelf);
        de.HideSave();

        de.AddToDeck(0);
        de.AddToDeck(0);
        // Two cards are added: the key takes back one and leaves a sum of 1, then the button takes
        // back the other, so both work on the same history.
        s.H.Press(Key.Z, control: true);
        Assert.Equal(1, de.CardsInDeck.Values.Sum());
        s.H.Click("UndoButton");
        Assert.Empty(de.CardsInDeck);
    }

    [Fact]
    public void F1_or_a_question_mark_lists_the_keys_of_the_screen_shown()
    {
        s.H.Press(Key.F1);
        Assert.True(Overlay.IsOpen);
        Assert.Equal(new[] { "Everywhere", "Lobby" }, Headings());
        Assert.Contains(("Q", "Quick match, untimed"), ListedRows());
        Assert.Contains(("Shift+Q", "Quick match, timed"), ListedRows());
        s.H.Press(Key.F1);
        Assert.False(Overlay.IsOpen);

        // "?" opens it too, here with the deck editor's keys.
        s.Client.SwitchFocus("Deck");
        s.H.Frame();
        s.H.Press(Key.Slash, shift: true);
        Assert.Equal(new[] { "Everywhere", "Deck editor" }, Headings());
        Assert.Contains(("Ctrl+Z", "Undo the last change to the deck"), ListedRows());
        s.H.Press(Key.F1);
        Assert.False(Overlay.IsOpen);
    }

    [Theory]
    [InlineData("shortcut list")]
    [InlineData("error screen")]
    [InlineData("question")]
    public void While_something_covers_the_screen_its_keys_rest_and_the_Escape_that_closes_it_goes_no_further(string cover)
    {
        if (cover == "error screen") s.Client.ShowError("The service could not be reached.");
        else if (cover == "question") s.Client.Confirm("Leave the lobby?", "Nothing is lost.", "Leave", () => { });
        else s.H.Press(Key.F1);
        s.H.Frame();
        // Q is pressed while covered and must not open the chooser; the same press after Escape
        // must, which shows the key was only held back.
        s.H.Press(Key.Q);
        Assert.False(s.Client.Events.DeckSelector!.Node.ActiveSelf);
        s.H.Press(Key.Escape);
        Assert.Empty(s.Errors);
        Assert.False(Overlay.IsOpen);
        s.H.Press(Key.Q);
        Assert.True(s.Client.Events.DeckSelector.Node.ActiveSelf);
    }

    public static TheoryData<string, string[]> Forms => new()
    {
        { "Login", new[] { "UsernameInput", "PasswordInput" } },
        { "Register", new[] { "RegisterUsernameInput", "RegisterPasswordInput", "RegisterPassword2Input", "RegisterEmailInput" } },
        { "Filters", new[] { "FilterUniversal", "FilterName", "FilterText", "FilterKeywords", "FilterSubtype" } },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Tab_moves_through_the_fields_of_a_form_and_round_and_Shift_Tab_goes_back(string form, string[] fields)
    {
        // The login and register forms need a shell that has not signed in, while the filters
        // belong to the deck editor of the signed-in one.
        var shell = form == "Login" || form == "Register" ? new Shell().Lobby() : s;
        if (form == "Register") shell.H.Click("RegisterOpenButton");
        if (form == "Filters")
        {
            shell.Client.SwitchFocus("Deck");
            shell.H.Frame();
            shell.Client.Decks.Editor!.OpenFilters();
        }
        shell.H.Frame();
        var first = shell.H.Node<InputField>(fields[0]);
        shell.H.Click(first);
        var visited = new List<string>();
        for (var i = 0; i < fields.Length; i++)
        {
            shell.H.Press(Key.Tab);
            visited.Add(shell.H.Events.Focused?.Name ?? "nobody");
        }
        // The click starts on the first field, so the expected visits are the list rotated by one:
        // for Login, PasswordInput and then UsernameInput.
        Assert.Equal(fields.Skip(1).Append(fields[0]), visited);
        // Focus is back on the first field here, so one step backwards must wrap to the last.
        shell.H.Press(Key.Tab, shift: true);
        Assert.Equal(fields[^1], shell.H.Events.Focused?.Name);
    }
}
