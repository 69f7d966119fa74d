/*
 * Checks which panel an Escape press reaches. Panel builds a full-size image whose Dismissable
 * callback notes its name and hides it, so the closed list gives the order in which presses were
 * answered. Each test arranges panels, runs a frame, presses Escape and compares that list.
 */
namespace Lanes.Client.Tests.Platform;

/// <summary>Escape closes the dialog or panel drawn on top, one per press, and only panels the player can see.</summary>
public sealed class DismissableTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the game and the list start empty.
    /// </summary>
    private readonly Headless game = new();
    private readonly List<string> closed = new();

    private Node Panel(Node parent, string name, DrawingSurface? surface = null)
    {
        var panel = parent.Add(new Image(name) { Surface = surface }).Stretch();
        panel.AddBehaviour(new Dismissable(() =>
        {
            closed.Add(name);
            // Hiding is what lets the next press go on to another panel; left showing, this one
            // would still be on top.
            panel.SetActive(false);
        }));
        return panel;
    }

    [Fact]
    public void Each_press_closes_the_panel_on_top_a_higher_sorting_order_before_a_later_sibling()
    {
        var screen = game.Root.Add(new Node("Screen") { Surface = new DrawingSurface() }).Stretch();
        Panel(game.Root, "Menu", new DrawingSurface { OverrideSorting = true, SortingOrder = 800 });
        var dialog = Panel(screen, "Dialog");
        Panel(dialog, "Inner");
        Panel(screen, "Later");
        game.Frame();

        // Four panels and five presses: the last one finds nothing open and must add no entry.
        for (var i = 0; i < 5; i++) game.Press(Key.Escape);

        // The dialog's own child is drawn over the dialog; once the dialog is shut its child goes with it.
        Assert.Equal(new[] { "Menu", "Later", "Inner", "Dialog" }, closed);
    }

    [Fact]
    public void Panels_of_a_switched_off_screen_or_hidden_ones_are_passed_over()
    {
        var shown = game.Root.Add(new Node("Shown") { Surface = new DrawingSurface() }).Stretch();
        Panel(shown, "Visible");
        var hiddenScreen = game.Root.Add(new Node("HiddenScreen") { Surface = new DrawingSurface { Enabled = false } }).Stretch();
        Panel(hiddenScreen, "OnHiddenScreen");
        // Its own sorting order does not free it from the switched-off screen above it in the
        // tree.
        Panel(hiddenScreen, "OverHiddenScreen", new DrawingSurface { OverrideSorting = true, SortingOrder = 50 });
        Panel(shown, "Inactive").SetActive(false);
        game.Frame();

        game.Press(Key.Escape);
        game.Press(Key.Escape);

        Assert.Equal(new[] { "Visible" }, closed);
    }

    [Fact]
    public void With_no_panel_up_Escape_reaches_the_focused_field_and_a_panel_takes_it_from_the_field()
    {
        var field = game.Root.Add(new InputField("Name")).Centered(0, 0, 200, 40);
        game.Frame();
        game.Click(field);
        Assert.Same(field, game.Events.Focused);

        game.Press(Key.Escape);
        Assert.Null(game.Events.Focused);

        var panel = Panel(game.Root, "Dialog");
        var inside = panel.Add(new InputField("Inside")).Centered(0, 0, 200, 40);
        game.Frame();
        game.Click(inside);
        // One press closes the dialog, and the field inside loses focus along with it.
        game.Press(Key.Escape);

        Assert.Equal(new[] { "Dialog" }, closed);
        Assert.Null(game.Events.Focused);
    }
}
