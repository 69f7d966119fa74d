namespace Lanes.Client.Tests.Platform;

public class SliderTests
{
    private static (Headless Game, Slider Slider, List<float> Changes) Build(float min = 0, float max = 1, bool whole = false)
    {
        var game = new Headless();
        var slider = game.Root.Add(new Slider("Volume") { MinValue = min, MaxValue = max, WholeNumbers = whole })
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 20));
        slider.Pivot = Vector2.Zero;
        var changes = new List<float>();
        slider.ValueChanged += changes.Add;
        game.Frame();
        return (game, slider, changes);
    }

    [Fact]
    public void Pressing_on_the_track_and_dragging_move_the_value_with_the_pointer()
    {
        var (game, slider, changes) = Build();

        game.ClickAt(new Vector2(150, 110));
        Assert.Equal(0.25f, slider.Value, 3);
        Assert.Equal(0.25f, slider.Fill.AnchorMax.X, 3);

        game.DragFromTo(new Vector2(150, 110), new Vector2(400, 110));
        Assert.Equal(1, slider.Value);
        Assert.Equal(1, changes[^1]);
        Assert.Equal(300, Headless.Center(slider.Handle).X, 1);
    }

    [Theory]
    [InlineData(0, 10, true, 3.4f, 3)]
    [InlineData(0, 10, true, 3.6f, 4)]
    [InlineData(0, 10, false, 12f, 10)]
    [InlineData(5, 10, false, -1f, 5)]
    [InlineData(0, 100, true, float.NaN, 0)]
    public void The_value_keeps_to_its_range_and_to_whole_numbers(float min, float max, bool whole, float set, float expected)
    {
        var (_, slider, _) = Build(min, max, whole);
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Setting_without_notice_raises_no_change_and_a_locked_slider_ignores_the_pointer()
    {
        var (game, slider, changes) = Build(0, 10, true);
        slider.SetValueWithoutNotify(7);
        slider.Value = 7;
        slider.Interactable = false;
        game.ClickAt(new Vector2(110, 110));

        Assert.Equal(7, slider.Value);
        Assert.Empty(changes);
    }
}

public class ToggleTests
{
    [Fact]
    public void A_click_turns_a_toggle_on_and_off()
    {
        var game = new Headless();
        var owned = game.Root.Add(new Toggle("Owned")).Centered(0, 0, 160, 24);
        var states = new List<bool>();
        owned.ValueChanged += states.Add;
        game.Frame();

        game.Click(owned.Background);
        game.Click(owned.Label.Parent!);
        owned.SetIsOnWithoutNotify(true);

        Assert.Equal(new[] { true, false }, states);
        Assert.True(owned.IsOn);
        Assert.True(owned.Checkmark.ActiveSelf);
    }

    [Fact]
    public void In_a_group_turning_one_on_turns_the_other_off_and_the_last_one_stays_on_unless_allowed_off()
    {
        var game = new Headless();
        var group = new ToggleGroup();
        var a = game.Root.Add(new Toggle("A") { Group = group }).Centered(0, 50, 160, 24);
        var b = game.Root.Add(new Toggle("B") { Group = group }).Centered(0, 0, 160, 24);
        var log = new List<string>();
        a.ValueChanged += on => log.Add($"A {on}");
        b.ValueChanged += on => log.Add($"B {on}");
        game.Frame();

        game.Click(a);
        game.Click(b);
        game.Click(b);
        Assert.Equal(new[] { "A True", "A False", "B True" }, log);
        Assert.Same(b, group.ActiveToggle);

        group.AllowSwitchOff = true;
        game.Click(b);
        Assert.Null(group.ActiveToggle);
    }
}

public class DropdownTests
{
    private static (Headless Game, Dropdown Dropdown, List<int> Changes) Build()
    {
        var game = new Headless();
        var dropdown = game.Root.Add(new Dropdown("Resolutions")).Centered(0, 200, 200, 30);
        dropdown.AddOptions(new[] { "1280 x 720", "1600 x 900", "1920 x 1080" });
        var changes = new List<int>();
        dropdown.ValueChanged += changes.Add;
        // Something under the open list that must not take the click that closes it.
        var behind = game.Root.Add(new Button("Behind")).Stretch();
        behind.SetAsFirstSibling();
        game.Frame();
        return (game, dropdown, changes);
    }

    [Fact]
    public void A_click_opens_the_list_and_a_click_on_an_option_selects_it_and_closes_the_list()
    {
        var (game, dropdown, changes) = Build();
        Assert.Equal("1280 x 720", dropdown.Caption.Text);

        game.Click(dropdown);
        Assert.True(dropdown.IsExpanded);
        game.Click(game.Node("Item 2: 1920 x 1080"));

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("1920 x 1080", dropdown.Caption.Text);
        Assert.Equal(new[] { 2 }, changes);
        game.Frame();
        Assert.Null(game.Root.Find("Dropdown List"));
    }

    [Fact]
    public void A_click_outside_the_open_list_closes_it_and_still_reaches_what_it_was_aimed_at()
    {
        var (game, dropdown, changes) = Build();
        var behindClicks = 0;
        game.Node<Button>("Behind").Clicked += () => behindClicks++;

        game.Click(dropdown);
        game.ClickAt(new Vector2(50, 50));

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, behindClicks);
        Assert.Empty(changes);
        // Clicking the drop-down itself while it is open closes it and opens nothing behind.
        game.Click(dropdown);
        game.Click(dropdown);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, behindClicks);
    }

    [Fact]
    public void Escape_closes_the_open_list_before_the_panel_it_sits_in()
    {
        var (game, dropdown, changes) = Build();
        var panelClosed = 0;
        dropdown.AddBehaviour(new Dismissable(() => panelClosed++));
        game.Click(dropdown);

        game.Press(Key.Escape);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, panelClosed);

        game.Press(Key.Escape);
        Assert.Equal(1, panelClosed);
        Assert.Empty(changes);
    }

    [Fact]
    public void The_open_list_draws_and_takes_hits_above_other_surfaces()
    {
        var (game, dropdown, _) = Build();
        var popup = game.Root.Add(new Image("Popup") { Surface = new DrawingSurface { OverrideSorting = true, SortingOrder = 100 } }).Stretch();
        game.Frame();

        dropdown.Show();
        var item = game.Node("Item 1: 1600 x 900");
        game.Frame();

        Assert.Same(item, game.Scene.Raycast(Headless.Center(item)));
        _ = popup;
    }

    [Fact]
    public void Hiding_the_drop_down_closes_its_list_and_clearing_resets_the_selection_quietly()
    {
        var (game, dropdown, changes) = Build();
        dropdown.Value = 1;
        game.Click(dropdown);

        dropdown.SetActive(false);
        Assert.False(dropdown.IsExpanded);

        dropdown.ClearOptions();
        Assert.Equal(0, dropdown.Value);
        Assert.Equal("", dropdown.Caption.Text);
        dropdown.Value = 5;
        Assert.Equal(0, dropdown.Value);
        Assert.Equal(new[] { 1 }, changes);
    }
}

public class ScrollViewTests
{
    private static (Headless Game, ScrollView View) Build(int rows, float rowHeight = 50)
    {
        var game = new Headless();
        var view = game.Root.Add(new ScrollView("Log")).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 200));
        view.Pivot = Vector2.Zero;
        view.AddVerticalScrollbar(20);
        for (var i = 0; i < rows; i++) AddRow(view, i, rowHeight);
        game.Frame();
        return (game, view);
    }

    private static Image AddRow(ScrollView view, int i, float height)
    {
        var row = view.Content.Add(new Image($"Row{i}"));
        row.SizeDelta = new Vector2(0, height);
        return row;
    }

    [Fact]
    public void The_wheel_scrolls_within_the_content_and_rows_outside_the_viewport_are_hidden()
    {
        var (game, view) = Build(10);
        Assert.Equal(500, view.Content.Height);
        Assert.Equal(1, view.VerticalNormalizedPosition);
        Assert.False(Headless.IsVisible(game.Node("Row5")));

        game.Scroll(view, -5);
        Assert.Equal(150, view.Content.AnchoredPosition.Y);
        Assert.True(Headless.IsVisible(game.Node("Row5")));

        game.Scroll(view, -50);
        Assert.Equal(300, view.Content.AnchoredPosition.Y);
        Assert.Equal(0, view.VerticalNormalizedPosition);
        game.Scroll(view, 100);
        Assert.Equal(0, view.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void Scrolling_to_the_end_after_adding_a_row_shows_the_new_row_once_it_is_sized()
    {
        var (game, view) = Build(10);
        var newest = AddRow(view, 10, 80);
        view.ScrollToEnd();
        game.Frame();

        Assert.Equal(380, view.Content.AnchoredPosition.Y);
        Assert.True(Headless.IsVisible(newest));
        Assert.Equal(0, newest.LocalToScreen(newest.Rect.Min).Y, 2);
    }

    [Fact]
    public void Rows_added_or_grown_while_scrolled_up_keep_the_view_where_it_was_and_the_bar_follows()
    {
        var (game, view) = Build(10);
        game.Scroll(view, -5);
        game.Frame();
        Assert.Equal(150, view.Content.AnchoredPosition.Y);
        Assert.Equal(0.4f, view.VerticalScrollbar!.Size, 3);

        var newest = AddRow(view, 10, 100);
        game.Frame();
        game.Frame();
        Assert.Equal(600, view.Content.Height);
        Assert.Equal(150, view.Content.AnchoredPosition.Y);
        Assert.Equal(200f / 600, view.VerticalScrollbar.Size, 3);
        Assert.False(Headless.IsVisible(newest));

        // A row above the view grows: what follows moves down, the content stays where it was scrolled to.
        game.Node("Row0").SizeDelta = new Vector2(0, 150);
        game.Frame();
        game.Frame();
        Assert.Equal(700, view.Content.Height);
        Assert.Equal(150, view.Content.AnchoredPosition.Y);
        Assert.Equal(-150 - 25, game.Node("Row1").LocalPosition.Y, 3);
        Assert.Equal(200f / 700, view.VerticalScrollbar.Size, 3);
    }

    // Each change of size, on a view at the end of its content and on one scrolled up.
    public static IEnumerable<object[]> SizeChanges() =>
        from change in new[] { "rows grow", "viewport shrinks" } from atEnd in new[] { true, false } select new object[] { change, atEnd };

    [Theory]
    [MemberData(nameof(SizeChanges))]
    public void A_view_on_the_end_of_its_content_stays_on_it_when_sizes_change_and_one_scrolled_up_stays_put(string change, bool atEnd)
    {
        var (game, view) = Build(10);
        if (atEnd) view.ScrollToEnd();
        else game.Scroll(view, -5);
        game.Frame();
        var before = view.Content.AnchoredPosition.Y;

        // What a resized window does to a log: its rows wrap anew, its viewport takes another height.
        if (change == "rows grow")
            for (var i = 0; i < 10; i++) game.Node($"Row{i}").SizeDelta = new Vector2(0, 70);
        else view.SizeDelta = new Vector2(300, 120);
        game.Frame();
        game.Frame();

        if (atEnd)
        {
            Assert.Equal(0, view.VerticalNormalizedPosition);
            Assert.True(Headless.IsVisible(game.Node("Row9")));
        }
        else Assert.Equal(before, view.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void Content_that_shrinks_never_leaves_the_view_scrolled_past_its_end()
    {
        var (game, view) = Build(10);
        view.ScrollToEnd();
        game.Frame();

        for (var i = 5; i < 10; i++) game.Node($"Row{i}").Destroy();
        game.Frame();

        Assert.Equal(50, view.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void The_bar_handle_shows_the_visible_share_unless_its_size_is_kept()
    {
        var (game, view) = Build(4);
        var bar = view.VerticalScrollbar!;
        Assert.Equal(1, bar.Size);

        for (var i = 4; i < 8; i++) AddRow(view, i, 50);
        game.Frame();
        Assert.Equal(0.5f, bar.Size, 3);

        view.KeepScrollbarHandleSize = true;
        bar.Size = 0;
        for (var i = 8; i < 40; i++) AddRow(view, i, 50);
        game.Frame();
        Assert.Equal(0, bar.Size);
        Assert.Equal(Scrollbar.MinHandleLength, bar.Handle.Height, 2);
        view.ScrollToEnd();
        game.Frame();
        Assert.Equal(0, bar.Value);
        Assert.Equal(0, bar.Size);
    }

    [Fact]
    public void The_bar_settings_changed_on_a_still_view_take_effect_at_the_next_frame()
    {
        var (game, view) = Build(3);
        var bar = view.VerticalScrollbar!;
        view.HideIdleScrollbars = false;
        bar.SetActive(true);
        game.Frame();
        Assert.True(bar.ActiveSelf);

        // Nothing to scroll: the bar goes once it is to hide when idle.
        view.HideIdleScrollbars = true;
        game.Frame();
        Assert.False(bar.ActiveSelf);

        for (var i = 3; i < 8; i++) AddRow(view, i, 50);
        view.KeepScrollbarHandleSize = true;
        game.Frame();
        bar.Size = 0;
        game.Frame();
        Assert.Equal(0, bar.Size);
        view.KeepScrollbarHandleSize = false;
        game.Frame();
        Assert.Equal(0.5f, bar.Size, 3);
    }

    [Fact]
    public void Dragging_the_bar_moves_the_content()
    {
        var (game, view) = Build(10);
        var bar = view.VerticalScrollbar!;
        var positions = new List<Vector2>();
        view.ValueChanged += positions.Add;

        // The sliding area is 180 high; the handle takes 40% of it, leaving 108 to travel.
        game.DragFromTo(Headless.Center(bar.Handle), Headless.Center(bar.Handle) - new Vector2(0, 54));

        Assert.Equal(0.5f, bar.Value, 2);
        Assert.Equal(150, view.Content.AnchoredPosition.Y, 1);
        Assert.Equal(0.5f, positions[^1].Y, 2);
    }
}

public class TemplateTests
{
    private sealed class DeckRow : Behaviour
    {
        public TextField Name = null!;
    }

    private static DeckRow BuildRow()
    {
        var root = new Image("DeckRow") { LayoutElement = new LayoutElement { PreferredHeight = 30 } };
        var row = root.AddBehaviour(new DeckRow());
        row.Name = root.Add(new TextField("Name")).Stretch();
        return row;
    }

    [Fact]
    public void Instantiating_into_a_container_builds_a_fresh_subtree_each_time()
    {
        var game = new Headless();
        var list = game.Root.Add(new Node("DeckList"));
        var template = Template.Of(BuildRow);

        var first = template.Instantiate(list);
        var second = template.Instantiate(list, 0);
        first.Name.Text = "first";
        second.Name.Text = "second";

        Assert.Equal(new[] { second.Node, first.Node }, list.Children);
        Assert.NotSame(first.Name, second.Name);
        Assert.Same(game.Scene, first.Scene);
        Assert.Equal("first", template.RootOf(first).Find("Name") is TextField t ? t.Text : null);
    }

    [Fact]
    public void A_node_template_hands_back_its_root()
    {
        var game = new Headless();
        var template = Template.OfNode(() => new Button("Ok"));

        var b = template.Instantiate(game.Root);
        var loose = template.Instantiate();

        Assert.Same(game.Root, b.Parent);
        Assert.Null(loose.Parent);
    }
}

public class HorizontalScrollViewTests
{
    [Fact]
    public void A_sideways_list_grows_to_the_right_and_the_wheel_moves_it_sideways()
    {
        var game = new Headless();
        var view = game.Root.Add(new ScrollView("Levels")).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 100)).MakeHorizontal(10);
        view.Pivot = Vector2.Zero;
        for (var i = 0; i < 10; i++) view.Content.Add(new Image($"Level{i}")).SizeDelta = new Vector2(90, 0);
        game.Frame();

        Assert.Equal(10 * 90 + 9 * 10, view.Content.Width);
        Assert.Equal(100, game.Node("Level3").Height);
        game.Scroll(view, -3);
        Assert.Equal(-90, view.Content.AnchoredPosition.X);
        view.HorizontalNormalizedPosition = 1;
        game.Frame();
        Assert.Equal(400, game.Node("Level9").LocalToScreen(game.Node("Level9").Rect.Max).X, 2);
    }
}

public class ScrollInertiaTests
{
    /// <summary>A list of 40 rows of 50 in a view of 200: 1800 to scroll.</summary>
    private static (Headless Game, ScrollView View) DeckList()
    {
        var game = new Headless();
        var view = game.Root.Add(new ScrollView("Decks")).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 200));
        view.Pivot = Vector2.Zero;
        for (var i = 0; i < 40; i++) view.Content.Add(new Image($"Row{i}")).SizeDelta = new Vector2(0, 50);
        game.Frame();
        return (game, view);
    }

    [Fact]
    public void A_quick_drag_glides_on_slows_down_and_stops_at_the_end_of_the_content()
    {
        var (game, view) = DeckList();

        game.MoveTo(new Vector2(150, 50));
        game.Events.PointerDown(PointerButton.Left);
        for (var i = 1; i <= 5; i++)
        {
            game.MoveTo(new Vector2(150, 50 + 20 * i));
            game.Frame(1 / 60.0);
        }
        game.Events.PointerUp(PointerButton.Left);
        var released = view.Content.AnchoredPosition.Y;
        Assert.Equal(100, released, 1);

        game.Frame(1 / 60.0);
        var afterOne = view.Content.AnchoredPosition.Y;
        Assert.True(afterOne > released + 5);
        game.Step(4, 1 / 60.0);
        Assert.Equal(Vector2.Zero, view.Velocity);
        var rest = view.Content.AnchoredPosition.Y;
        game.Step(1, 1 / 60.0);
        Assert.Equal(rest, view.Content.AnchoredPosition.Y);

        // A glide towards the top stops at the top.
        view.Velocity = new Vector2(0, -100000);
        game.Step(1, 1 / 60.0);
        Assert.Equal(0, view.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_drag_let_go_after_a_rest_does_not_glide()
    {
        var (game, view) = DeckList();

        game.MoveTo(new Vector2(150, 50));
        game.Events.PointerDown(PointerButton.Left);
        game.MoveTo(new Vector2(150, 150));
        game.Frame(1 / 60.0);
        game.Step(0.5, 1 / 60.0);
        game.Events.PointerUp(PointerButton.Left);
        game.Step(1, 1 / 60.0);

        Assert.Equal(100, view.Content.AnchoredPosition.Y, 1);
    }
}

public class TextFieldTests
{
    [Fact]
    public void A_text_beyond_the_limit_is_cut_with_a_note()
    {
        var h = new Headless();
        var field = h.Root.Add(new TextField("Name") { Wrap = true });
        field.SizeDelta = new Vector2(200, 40);

        field.Text = new string('W', 2_700_000);
        h.Frame();

        Assert.Equal(TextField.MaxLength, field.Text.Length);
        Assert.Contains(h.Log.Warnings, l => l.Contains("2700000 characters for Name", StringComparison.Ordinal));
        field.Text = "\ud83d\ude00".PadLeft(TextField.MaxLength + 1, 'x');
        Assert.False(char.IsHighSurrogate(field.Text[^1]));
    }
}
