/*
 * Drives input fields as a player would, with clicks, typed text and key presses sent through a
 * headless game, and checks text, caret, focus, events and clipboard. Build makes a fresh form for
 * each test, with a name field, a password field and a fake clipboard. A field must be clicked or
 * reached by Tab before it takes typing, so most tests start with a click. A second class covers
 * characters that take two UTF-16 units.
 */
namespace Lanes.Client.Tests.Platform;

public class InputFieldTests
{
    /// <summary>
    /// Submitted and Changes record events of the name field only; the password field has no
    /// listeners here.
    /// </summary>
    private sealed record Form(Headless Game, InputField Name, InputField Password, FakeClipboard Clipboard, List<string> Submitted, List<string> Changes);

    /// <summary>
    /// The clipboard is put in the scene before the fields are made, and one frame runs before the
    /// form is returned, so the tests start from a scene that has been through an update.
    /// </summary>
    private static Form Build()
    {
        var game = new Headless();
        var clipboard = new FakeClipboard();
        game.Scene.Set<IClipboard>(clipboard);
        var name = game.Root.Add(new InputField("Name") { PlaceholderText = "User name" }).Centered(0, 100, 300, 40);
        var password = game.Root.Add(new InputField("Password") { Password = true }).Centered(0, 0, 300, 40);
        var submitted = new List<string>();
        var changes = new List<string>();
        name.Submit += submitted.Add;
        name.ValueChanged += changes.Add;
        game.Frame();
        return new Form(game, name, password, clipboard, submitted, changes);
    }

    [Fact]
    public void A_click_gives_the_field_the_keyboard_and_Enter_submits_what_was_typed()
    {
        var f = Build();
        Assert.True(Headless.IsVisible(f.Name.Placeholder));

        f.Game.Click(f.Name);
        f.Game.Type("alice");
        f.Game.Press(Key.Enter);

        Assert.True(f.Name.IsFocused);
        Assert.Equal("alice", f.Name.Text);
        Assert.Equal(new[] { "alice" }, f.Submitted);
        // The change event is raised once per typed character with the whole text so far, not once
        // for the finished word.
        Assert.Equal(new[] { "a", "al", "ali", "alic", "alice" }, f.Changes);
        Assert.False(f.Name.Placeholder.ActiveInHierarchy);
    }

    /// <summary>
    /// The key goes down and no release is sent, so it is still held in the second frame. The
    /// reading must be true for the frame of the press and false afterwards, or one press would
    /// submit again and again.
    /// </summary>
    [Fact]
    public void Enter_is_seen_by_the_frame_it_went_down_in_and_by_no_later_one()
    {
        var f = Build();
        var seen = new List<bool>();
        f.Game.Root.AddBehaviour(new KeyWatcher(seen));

        f.Game.Events.KeyDown(Key.KeypadEnter);
        f.Game.Frame();
        f.Game.Frame();

        Assert.Equal(new[] { true, false }, seen.Take(2));
    }

    /// <summary>
    /// Adds one entry per Update, so the position in the list is the frame number. Either Enter key
    /// counts.
    /// </summary>
    private sealed class KeyWatcher(List<bool> seen) : Behaviour
    {
        protected override void Update(float deltaTime) =>
            seen.Add(Scene!.Events.GetKeyDown(Key.Enter) || Scene.Events.GetKeyDown(Key.KeypadEnter));
    }

    /// <summary>
    /// "nobody" is typed before anything has focus and must be lost. Clicking the password field
    /// ends the name's edit once, with "bob", and the click at (5, 5) lies outside both fields and
    /// leaves nothing focused.
    /// </summary>
    [Fact]
    public void Typing_goes_only_to_the_focused_field_and_a_click_elsewhere_ends_the_edit()
    {
        var f = Build();
        var ended = new List<string>();
        f.Name.EndEdit += ended.Add;

        f.Game.Type("nobody");
        f.Game.Click(f.Name);
        f.Game.Type("bob");
        f.Game.Click(f.Password);
        f.Game.Type("pw");
        f.Game.ClickAt(new System.Numerics.Vector2(5, 5));
        f.Game.Type("x");

        Assert.Equal("bob", f.Name.Text);
        Assert.Equal("pw", f.Password.Text);
        Assert.Equal(new[] { "bob" }, ended);
        Assert.Null(f.Game.Events.Focused);
    }

    /// <summary>
    /// Each row types the start text, leaving the caret at its end, and then plays the keys. In
    /// "HRRSRSRB" the caret goes to 0 and then 2, two shifted steps select "ll", and Backspace
    /// leaves "heo". In "^LB" the caret jumps to the start of "world", so Backspace removes the
    /// space.
    /// </summary>
    [Theory]
    // keys: L left, R right, H home, E end, B backspace, D delete; S prefix = with shift; ^ prefix = with control
    [InlineData("hello", "B", "hell")]
    [InlineData("hello", "HD", "ello")]
    [InlineData("hello", "LLBB", "hlo")]
    [InlineData("hello", "HRRSRSRB", "heo")]
    [InlineData("hello", "^AB", "")]
    [InlineData("hello", "SHD", "")]
    [InlineData("hello", "HB", "hello")]
    [InlineData("hello", "ED", "hello")]
    [InlineData("hello world", "^LB", "helloworld")]
    public void The_editing_keys_move_select_and_delete(string start, string keys, string expected)
    {
        var f = Build();
        f.Game.Click(f.Name);
        f.Game.Type(start);

        for (var i = 0; i < keys.Length; i++)
        {
            bool shift = false, control = false;
            // A prefix takes two places in the string, so the index moves on here as well as in
            // the loop. A prefix must be followed by a key letter, or the lookup below runs past
            // the end.
            if (keys[i] == 'S') { shift = true; i++; }
            else if (keys[i] == '^') { control = true; i++; }
            var key = keys[i] switch
            {
                'L' => Key.Left,
                'R' => Key.Right,
                'H' => Key.Home,
                'E' => Key.End,
                'B' => Key.Backspace,
                'D' => Key.Delete,
                'A' => Key.A,
                _ => Key.None,
            };
            f.Game.Press(key, control, shift);
        }

        Assert.Equal(expected, f.Name.Text);
    }

    [Fact]
    public void Typing_over_a_selection_replaces_it()
    {
        var f = Build();
        f.Game.Click(f.Name);
        f.Game.Type("hello");
        // Shift with Home selects from the caret at 5 back to 0, so the next character replaces
        // the whole word and the caret ends behind it, at 1.
        f.Game.Press(Key.Home, shift: true);
        f.Game.Type("J");

        Assert.Equal("J", f.Name.Text);
        Assert.Equal(1, f.Name.CaretPosition);
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard()
    {
        var f = Build();
        f.Game.Click(f.Name);
        f.Game.Type("deck list");
        f.Game.Press(Key.A, control: true);
        f.Game.Press(Key.C, control: true);
        Assert.Equal("deck list", f.Clipboard.Contents);

        // Everything is still selected after the copy. Left drops the selection and End puts the
        // caret last, otherwise the paste would replace the text instead of extending it.
        f.Game.Press(Key.Left, shift: false);
        f.Game.Press(Key.End);
        // The field holds a single line: the line break of two characters becomes one space, and
        // so does the tab.
        f.Clipboard.Contents = " one\r\ntwo\tthree";
        f.Game.Press(Key.V, control: true);
        Assert.Equal("deck list one two three", f.Name.Text);

        f.Game.Press(Key.A, control: true);
        f.Game.Press(Key.X, control: true);
        Assert.Equal("", f.Name.Text);
        Assert.Equal("deck list one two three", f.Clipboard.Contents);
    }

    /// <summary>
    /// Copy and cut are both refused, and the refused cut also leaves the text in place. The count
    /// of writes is checked, not the contents, so even writing an empty text would fail.
    /// </summary>
    [Fact]
    public void A_password_shows_stars_and_never_reaches_the_clipboard()
    {
        var f = Build();
        f.Game.Click(f.Password);
        f.Game.Type("s3cret");
        f.Game.Press(Key.A, control: true);
        f.Game.Press(Key.C, control: true);
        f.Game.Press(Key.X, control: true);

        Assert.Equal("******", f.Password.TextComponent.Text);
        Assert.Equal("s3cret", f.Password.Text);
        Assert.Equal(0, f.Clipboard.Writes);
        Assert.DoesNotContain(f.Game.VisibleTexts(), t => t.Contains("s3cret", StringComparison.Ordinal));
    }

    /// <summary>
    /// After two deletions "abc" has room for two more, so only "XY" of the paste gets in. Text set
    /// from code is cut to the limit as well.
    /// </summary>
    [Fact]
    public void The_character_limit_holds_for_typing_pasting_and_setting()
    {
        var f = Build();
        f.Name.CharacterLimit = 5;
        f.Game.Click(f.Name);
        f.Game.Type("abcdefg");
        Assert.Equal("abcde", f.Name.Text);

        f.Game.Press(Key.Backspace);
        f.Game.Press(Key.Backspace);
        f.Clipboard.Contents = "XYZW";
        f.Game.Press(Key.V, control: true);
        Assert.Equal("abcXY", f.Name.Text);

        f.Name.Text = "0123456789";
        Assert.Equal("01234", f.Name.Text);
    }

    [Fact]
    public void Tags_typed_into_a_field_show_as_written()
    {
        var f = Build();
        f.Game.Click(f.Name);
        f.Game.Type("<b>x</b>");

        // PlainText is what remains once markup has been handled, so finding the tags there shows
        // that they were not taken as formatting.
        Assert.Equal("<b>x</b>", f.Name.TextComponent.PlainText);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus()
    {
        var f = Build();
        f.Name.Interactable = false;
        f.Game.Click(f.Name);
        f.Game.Type("x");

        Assert.Equal("", f.Name.Text);
        Assert.False(f.Name.IsFocused);
    }

    [Fact]
    public void Tab_moves_to_the_next_field_and_shift_tab_back_with_the_text_selected()
    {
        var f = Build();
        f.Name.Text = "alice";
        f.Game.Click(f.Name);

        f.Game.Press(Key.Tab);
        Assert.True(f.Password.IsFocused);
        // Coming back by Tab selects the old text, so typing "bob" replaces "alice" instead of
        // being added to it.
        f.Game.Press(Key.Tab, shift: true);
        Assert.True(f.Name.IsFocused);
        f.Game.Type("bob");

        Assert.Equal("bob", f.Name.Text);
    }

    [Fact]
    public void A_focused_field_that_is_destroyed_gives_the_focus_up()
    {
        var f = Build();
        f.Game.Click(f.Name);
        f.Name.Destroy();
        // The frame after the destruction comes before the typing, so the character arrives when
        // the field is already gone.
        f.Game.Frame();
        f.Game.Type("x");

        Assert.Null(f.Game.Events.Focused);
    }
}

public class InputFieldCharacterTests
{
    /// <summary>
    /// The emoji is two UTF-16 units, and the limit of 4 counts units: "ab" and the emoji fill it,
    /// so "c" is dropped. Left moves from 4 to 2 in one step and Delete takes both units. Later
    /// "abc" has one unit free, and the emoji is left out whole rather than split.
    /// </summary>
    [Fact]
    public void A_character_outside_the_basic_plane_is_typed_moved_over_and_deleted_whole()
    {
        var game = new Headless();
        var field = game.Root.Add(new InputField("Chat") { CharacterLimit = 4 }).Centered(0, 0, 300, 40);
        game.Frame();
        game.Click(field);

        game.Type("ab\U0001F600c");
        Assert.Equal("ab\U0001F600", field.Text);
        game.Press(Key.Left);
        Assert.Equal(2, field.CaretPosition);
        game.Press(Key.Delete);
        Assert.Equal("ab", field.Text);
        game.Type("c\U0001F600");
        Assert.Equal("abc", field.Text);
        game.Press(Key.Backspace);
        Assert.Equal("ab", field.Text);
    }
}
