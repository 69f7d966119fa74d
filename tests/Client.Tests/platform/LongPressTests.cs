/*
 * Checks when holding a pointer down on a node counts as a long press, and what the LongPress
 * behaviour reports during and after it. Most tests take a card from Build, which collects the
 * scheduler time of each LongPressed event, then drive the pointer and the clock through Headless.
 * Time moves only as the game is stepped, so hold lengths are exact to within a frame.
 */
namespace Lanes.Client.Tests.Platform;

public class LongPressTests
{
    private static (Headless Game, Image Card, LongPress Press, List<double> Fired) Build(double threshold)
    {
        var game = new Headless();
        var card = game.Root.Add(new Image("Card")).Centered(0, 0, 150, 200);
        card.Add(new Image("Art")).Stretch(10, 10, 10, 10);
        var press = card.AddBehaviour(new LongPress(threshold));
        var fired = new List<double>();
        press.LongPressed += () => fired.Add(game.Scheduler.Time);
        // One frame lays the card out, so that a pointer aimed at it afterwards can hit it.
        game.Frame();
        return (game, card, press, fired);
    }

    [Theory]
    [InlineData(0.5, 0.45, false)]
    [InlineData(0.5, 0.55, true)]
    [InlineData(0.6, 0.55, false)]
    [InlineData(0.6, 0.65, true)]
    public void A_press_counts_as_long_once_it_has_lasted_the_threshold(double threshold, double held, bool expected)
    {
        var (game, card, _, fired) = Build(threshold);

        // The press lands on the picture inside the card, so it has to reach the behaviour on the
        // parent.
        game.LongPress(card.Children[0], held);

        Assert.Equal(expected, fired.Count == 1);
    }

    [Fact]
    public void A_long_press_fires_while_the_button_is_still_held_and_only_once()
    {
        var (game, card, press, fired) = Build(0.5);

        game.PressOn(card);
        var start = game.Scheduler.Time;
        // The button stays down for four times the threshold, so an event that repeated would show
        // up in the list.
        game.Step(2, 0.05);

        Assert.Single(fired);
        // The event can come only on a frame, so up to one step of 0.05 late is accepted, with a
        // little slack for rounding.
        Assert.InRange(fired[0] - start, 0.499, 0.56);
        Assert.True(press.Fired);
        game.Release();
        Assert.False(press.IsPressing);
    }

    [Fact]
    public void A_press_that_turns_into_a_drag_is_no_long_press()
    {
        var (game, card, _, fired) = Build(0.5);

        game.PressOn(card);
        // The card is 150 wide, so 30 px from its centre is still over it: the movement ends the
        // press, not leaving the node.
        game.MoveTo(Headless.Center(card) + new Vector2(30, 0));
        game.Step(1, 0.05);

        Assert.Empty(fired);
    }

    [Theory]
    [InlineData(false, PointerButton.Left, true)]
    [InlineData(false, PointerButton.Right, false)]
    [InlineData(true, PointerButton.Right, true)]
    [InlineData(true, PointerButton.Middle, true)]
    public void Only_the_left_button_makes_a_long_press_unless_any_button_may(bool anyButton, PointerButton button, bool expected)
    {
        var (game, card, press, fired) = Build(LongPress.CardHold);
        // The flag is set before the press; while it is false, only the left button may start one.
        press.AnyButton = anyButton;

        game.PressOn(card, button);
        game.Step(0.3, 0.05);
        // Releasing another button does not end the press.
        game.Events.PointerUp(button == PointerButton.Left ? PointerButton.Right : PointerButton.Left);
        game.Step(0.3, 0.05);
        game.Release(button);

        Assert.Equal(expected, fired.Count == 1);
        Assert.Equal(expected, press.Fired);
    }

    [Fact]
    public void The_next_press_on_the_node_is_a_fresh_one_and_a_press_elsewhere_leaves_the_mark()
    {
        var (game, card, press, fired) = Build(LongPress.RowHold);
        var elsewhere = game.Root.Add(new Image("Elsewhere")).Centered(400, 0, 100, 100);
        game.LongPress(card, 0.7);
        Assert.True(press.Fired);

        // The other node covers x 350 to 450 from the centre and the card -75 to 75, so this click
        // cannot touch the card.
        game.Click(elsewhere);
        Assert.True(press.Fired);
        game.Click(card);
        // Fired is cleared by a new press on the same node, so it can still be read after the
        // button is released.
        Assert.False(press.Fired);
        Assert.Single(fired);
    }

    [Fact]
    public void Watching_for_long_presses_leaves_the_clicks_of_the_node_where_they_were()
    {
        var game = new Headless();
        var row = game.Root.Add(new Button("Row")).Centered(0, 0, 300, 40);
        var clicks = 0;
        row.Clicked += () => clicks++;
        var inner = row.Add(new Image("Icon")).Stretch(5, 5, 250, 5);
        // The icon has no click handler of its own; the click must pass through the watched icon
        // up to the button.
        inner.AddBehaviour(new LongPress(0.6));
        game.Frame();

        game.Click(inner);

        Assert.Equal(1, clicks);
    }
}
