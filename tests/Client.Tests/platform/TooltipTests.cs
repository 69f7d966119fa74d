namespace Lanes.Client.Tests.Platform;

public class TooltipTests
{
    private sealed record Setup(Headless Game, TooltipManager Manager, Node Screen, Image Card, TooltipTrigger Trigger);

    private static Setup Build(double delay = 0.5)
    {
        var game = new Headless();
        var screen = game.Root.Add(new Node("Table") { Surface = new DrawingSurface() }).Stretch();
        var card = screen.Add(new Image("Card")).Centered(0, 0, 150, 200);
        card.Add(new Image("Art")).Stretch(10, 10, 10, 10);
        var trigger = card.AddBehaviour(new TooltipTrigger());
        trigger.SetText("BodyText", "Imp\nAttack: 1 \nHealth:1");
        var manager = game.Root.Add(new Node("Tooltips")).AddBehaviour(new TooltipManager { ShowDelay = delay });
        game.Frame();
        return new Setup(game, manager, screen, card, trigger);
    }

    [Fact]
    public void A_tooltip_shows_after_the_delay_on_its_trigger_and_hides_when_the_pointer_leaves()
    {
        var s = Build();

        s.Game.Hover(s.Card.Children[0]);
        s.Game.Step(0.4, 0.1);
        Assert.False(s.Manager.IsShowing);
        s.Game.Step(0.15, 0.05);
        Assert.True(s.Manager.IsShowing);
        Assert.Equal("Imp\nAttack: 1 \nHealth:1", s.Manager.Body.PlainText);
        Assert.True(Headless.IsVisible(s.Manager.Panel));

        s.Game.HoverAt(new Vector2(5, 5));
        Assert.False(s.Manager.IsShowing);
        Assert.False(s.Manager.Panel.ActiveSelf);
    }

    [Fact]
    public void Leaving_before_the_delay_shows_nothing()
    {
        var s = Build();

        s.Game.Hover(s.Card);
        s.Game.Step(0.3, 0.1);
        s.Game.HoverAt(new Vector2(5, 5));
        s.Game.Step(1, 0.1);

        Assert.False(s.Manager.IsShowing);
    }

    [Fact]
    public void A_switched_off_or_empty_trigger_shows_nothing_and_switching_off_hides_a_shown_tooltip()
    {
        var s = Build(0);
        s.Trigger.Enabled = false;
        s.Game.Hover(s.Card);
        Assert.False(s.Manager.IsShowing);

        s.Game.HoverAt(new Vector2(5, 5));
        s.Trigger.Enabled = true;
        s.Game.Hover(s.Card);
        Assert.True(s.Manager.IsShowing);
        s.Trigger.Enabled = false;
        Assert.False(s.Manager.IsShowing);

        s.Trigger.Enabled = true;
        s.Trigger.BodyText = "";
        s.Game.HoverAt(new Vector2(5, 5));
        s.Game.Hover(s.Card);
        Assert.False(s.Manager.IsShowing);
    }

    [Fact]
    public void A_shown_tooltip_goes_with_its_card_when_the_card_is_destroyed()
    {
        var s = Build(0);
        s.Game.Hover(s.Card);
        Assert.True(s.Manager.IsShowing);

        s.Card.Destroy();
        s.Game.Frame();

        Assert.False(s.Manager.IsShowing);
    }

    [Fact]
    public void The_tooltip_takes_no_hits_so_it_cannot_steal_the_hover_of_its_own_trigger()
    {
        var s = Build(0);
        s.Manager.PointerOffset = new Vector2(-20, 20);
        s.Game.Hover(s.Card);
        s.Game.Frames(3);

        Assert.True(s.Manager.IsShowing);
        Assert.NotSame(s.Manager.Panel, s.Game.Scene.Raycast(s.Game.Scene.PointerPosition));
    }

    [Fact]
    public void In_touch_mode_a_press_shows_the_tooltip_at_once_and_a_press_elsewhere_hides_it()
    {
        var s = Build(2);
        s.Manager.TouchSupport = true;
        s.Manager.ShowDelay = 0;

        s.Game.PressOn(s.Card.Children[0]);
        Assert.True(s.Manager.IsShowing);
        s.Game.Release();

        s.Game.ClickAt(new Vector2(5, 5));
        Assert.False(s.Manager.IsShowing);
    }

    [Fact]
    public void The_container_follows_the_shown_screen_and_moves_back_to_the_top_level_above_everything()
    {
        var s = Build(0);
        var other = s.Game.Root.Add(new Node("Deck") { Surface = new DrawingSurface() }).Stretch();
        s.Game.Frame();

        s.Manager.DrawOn(s.Screen);
        Assert.Same(s.Screen, s.Manager.Container.Parent);
        Assert.Same(s.Manager.Container, s.Screen.Children[^1]);

        s.Manager.MoveToTopLevel();
        Assert.Same(s.Game.Root, s.Manager.Container.Parent);
        Assert.Same(s.Manager.Container, s.Game.Root.Children[^1]);

        // Drawn last of all, even over a screen with its own high sorting order.
        other.Surface!.OverrideSorting = true;
        other.Surface.SortingOrder = 500;
        other.Add(new TextField("DeckTitle") { Text = "Deck" }).Stretch();
        s.Game.Hover(s.Card);
        s.Manager.Show(s.Trigger);
        s.Game.Frame();
        var last = s.Game.Scene.BuildDrawList().Last(c => c.Kind == DrawKind.Text);
        Assert.Equal("Health:1", last.Run!.Text);
    }

    [Fact]
    public void A_body_that_changes_while_shown_is_shown_anew()
    {
        var s = Build(0);
        s.Game.Hover(s.Card);

        s.Trigger.BodyText = "Imp\nAttack: 1 \nHealth:2/3";
        s.Game.Frame();

        Assert.Equal("Imp\nAttack: 1 \nHealth:2/3", s.Manager.Body.PlainText);
    }
}
