/*
 * Tests which node a point on the screen belongs to and which nodes then hear of pointer events.
 * The first tests cast rays into overlapping images and vary sorting orders, clipping and raycast
 * flags; the later ones move, press and scroll a simulated pointer and check which handlers run,
 * in what order and how often. Several nodes are centered on (640, 360), the middle of the screen,
 * so one ray there decides who is on top. PressWatcherTests covers handlers that listen to every
 * press.
 */
namespace Lanes.Client.Tests.Platform;

public class HitTestTests
{
    [Fact]
    public void A_surface_with_a_higher_sorting_order_takes_the_hit_even_when_it_comes_first()
    {
        var game = new Headless();
        // Added first, so by sibling order alone it would lie below ScreenButton; only its order
        // of 10 brings it up.
        var popup = game.Root.Add(new Node("Popup") { Surface = new DrawingSurface { OverrideSorting = true, SortingOrder = 10 } }).Stretch();
        var popupButton = popup.Add(new Image("PopupButton")).Centered(0, 0, 100, 100);
        var screenButton = game.Root.Add(new Image("ScreenButton")).Centered(0, 0, 100, 100);
        game.Frame();

        Assert.Same(popupButton, game.Scene.Raycast(new Vector2(640, 360)));

        // No frame is run after these changes: a raycast goes by the surface as it is at that
        // moment.
        popup.Surface!.SortingOrder = -1;
        Assert.Same(screenButton, game.Scene.Raycast(new Vector2(640, 360)));

        // A switched-off surface takes no hits but keeps its nodes.
        popup.Surface.SortingOrder = 10;
        // The order is back at 10, so the miss can only come from the switch.
        popup.Surface.Enabled = false;
        Assert.Same(screenButton, game.Scene.Raycast(new Vector2(640, 360)));
        Assert.True(popupButton.ActiveInHierarchy);
    }

    [Fact]
    public void Surfaces_without_override_draw_and_hit_with_their_parent_in_sibling_order()
    {
        var game = new Headless();
        // Without OverrideSorting the 50 has no effect, so B, the later sibling, stays on top.
        var a = game.Root.Add(new Node("A") { Surface = new DrawingSurface { SortingOrder = 50 } }).Stretch();
        var aImage = a.Add(new Image("AImage")).Centered(0, 0, 100, 100);
        var b = game.Root.Add(new Image("B")).Centered(0, 0, 100, 100);
        game.Frame();

        Assert.Same(b, game.Scene.Raycast(new Vector2(640, 360)));
        var quads = game.Scene.BuildDrawList().Where(c => c.Kind == DrawKind.Quad).ToList();
        Assert.Equal(2, quads.Count);
        _ = aImage;
    }

    [Fact]
    public void Clipped_children_take_no_hits_outside_the_clipping_rectangle()
    {
        var game = new Headless();
        var viewport = game.Root.Add(new Image("Viewport") { ClipChildren = true }).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
        // The row reaches from y 150 to 250 and the viewport ends at 200: 190 lies in both, 230
        // only in the cut-off part.
        var row = viewport.Add(new Image("Row")).Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 150), new Vector2(200, 100));
        game.Frame();

        Assert.Same(row, game.Scene.Raycast(new Vector2(100, 190)));
        Assert.Null(game.Scene.Raycast(new Vector2(100, 230)));

        var list = game.Scene.BuildDrawList();
        var push = Assert.Single(list, c => c.Kind == DrawKind.PushClip);
        Assert.Equal(new RectF(0, 0, 200, 200), push.Clip);
        Assert.Equal(DrawKind.PopClip, list[^1].Kind);
    }

    [Fact]
    public void A_surface_inside_a_clipping_parent_is_clipped_by_it()
    {
        var game = new Headless();
        var viewport = game.Root.Add(new Image("Viewport") { ClipChildren = true }).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
        // An order of its own takes the card out of the viewport's drawing order but not out of
        // its clip. It starts at y 150, so the ray at 100 meets the viewport itself.
        var card = viewport.Add(new Image("Card") { Surface = new DrawingSurface { OverrideSorting = true, SortingOrder = 5 } })
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 150), new Vector2(200, 100));
        game.Frame();

        Assert.Same(card, game.Scene.Raycast(new Vector2(100, 190)));
        Assert.Same(viewport, game.Scene.Raycast(new Vector2(100, 100)));
        Assert.Null(game.Scene.Raycast(new Vector2(100, 230)));
    }

    [Fact]
    public void A_node_that_blocks_no_raycasts_lets_the_pointer_through_to_what_lies_below()
    {
        var game = new Headless();
        var below = game.Root.Add(new Image("Below")).Centered(0, 0, 200, 200);
        var dragged = game.Root.Add(new Image("Dragged")).Centered(0, 0, 100, 100);
        dragged.Add(new Image("Art")).Stretch();
        game.Frame();

        Assert.Equal("Art", game.Scene.Raycast(new Vector2(640, 360))!.Name);
        // Switching it off on the parent covers the child Art as well.
        dragged.BlocksRaycasts = false;
        Assert.Same(below, game.Scene.Raycast(new Vector2(640, 360)));

        // Images that are not raycast targets are passed over; their parents can still be hit.
        dragged.BlocksRaycasts = true;
        // RaycastTarget counts for the one node only, so parent and child are each switched off
        // before the ray gets through to Below.
        dragged.RaycastTarget = false;
        dragged.Children[0].RaycastTarget = false;
        Assert.Same(below, game.Scene.Raycast(new Vector2(640, 360)));
    }

    [Fact]
    public void Enter_and_leave_reach_every_node_on_the_way_in_and_out()
    {
        var game = new Headless();
        var events = new List<string>();
        var panel = game.Root.Add(new Image("Panel")).Centered(0, 0, 400, 400);
        var card = panel.Add(new Image("Card")).Centered(0, 0, 100, 100);
        panel.PointerEnter += _ => events.Add("enter panel");
        panel.PointerExit += _ => events.Add("leave panel");
        card.PointerEnter += _ => events.Add("enter card");
        card.PointerExit += _ => events.Add("leave card");
        game.Frame();

        // The panel spans x 440 to 840 and the card 590 to 690. 790 enters the panel; 640 enters
        // the card without leaving the panel, its parent; the repeat changes nothing; (10, 10)
        // leaves both, the card first.
        game.HoverAt(new Vector2(640 + 150, 360));
        game.HoverAt(new Vector2(640, 360));
        game.HoverAt(new Vector2(640, 360));
        game.HoverAt(new Vector2(10, 10));

        Assert.Equal(new[] { "enter panel", "enter card", "leave card", "leave panel" }, events);
    }

    [Fact]
    public void A_hovered_node_that_is_hidden_is_left()
    {
        var game = new Headless();
        var card = game.Root.Add(new Image("Card")).Centered(0, 0, 100, 100);
        var left = 0;
        card.PointerExit += _ => left++;
        game.Hover(card);

        // The leave is raised by the hiding itself: neither does the pointer move nor a frame run
        // before the check.
        card.SetActive(false);

        Assert.Equal(1, left);
        Assert.False(game.Events.IsPointerOver(card));
    }

    [Fact]
    public void A_click_goes_to_the_first_handler_up_the_parents_with_its_button()
    {
        var game = new Headless();
        var view = game.Root.Add(new Image("View")).Centered(0, 0, 200, 200);
        var art = view.Add(new Image("Art")).Stretch(10, 10, 10, 10);
        var buttons = new List<PointerButton>();
        // Art has no click handler, so the click climbs to its parent View.
        view.PointerClick += e => buttons.Add(e.Button);
        game.Frame();

        game.Click(art);
        game.Click(art, PointerButton.Right);

        Assert.Equal(new[] { PointerButton.Left, PointerButton.Right }, buttons);
    }

    [Fact]
    public void A_release_over_another_node_is_no_click()
    {
        var game = new Headless();
        var a = game.Root.Add(new Button("A")).Centered(-200, 0, 100, 100);
        var b = game.Root.Add(new Button("B")).Centered(200, 0, 100, 100);
        var clicks = 0;
        a.Clicked += () => clicks++;
        b.Clicked += () => clicks++;
        game.Frame();

        // The press lands on A and the release on B, so neither button gets the whole click.
        game.MoveTo(Headless.Center(a));
        game.Events.PointerDown(PointerButton.Left);
        game.MoveTo(Headless.Center(b));
        game.Events.PointerUp(PointerButton.Left);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Quick_second_clicks_count_as_a_double_click()
    {
        var game = new Headless();
        var view = game.Root.Add(new Image("View")).Centered(0, 0, 100, 100);
        var counts = new List<int>();
        view.PointerClick += e => counts.Add(e.ClickCount);
        game.Frame();

        game.Click(view);
        // A gap of 0.2 seconds carries the count on to 2; a gap of a second starts it at 1 again.
        game.Step(0.2);
        game.Click(view);
        game.Step(1);
        game.Click(view);

        Assert.Equal(new[] { 1, 2, 1 }, counts);
    }

    [Fact]
    public void The_wheel_bubbles_to_the_first_scroll_handler()
    {
        var game = new Headless();
        var list = game.Root.Add(new Image("List")).Centered(0, 0, 300, 300);
        var row = list.Add(new Button("Row")).Centered(0, 0, 200, 50);
        float turned = 0;
        // The pointer is over the row, which is given no Scroll handler here; summing the deltas
        // would also show a turn delivered twice.
        list.Scroll += e => turned += e.ScrollDelta.Y;
        game.Frame();

        game.Scroll(row, 2);

        Assert.Equal(2, turned);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_frame_goes_on()
    {
        var game = new Headless();
        var b = game.Root.Add(new Button("B")).Centered(0, 0, 100, 100);
        b.Clicked += () => throw new InvalidOperationException("boom");
        game.Frame();

        // The exception is thrown in the middle of the click, yet must not come out of this call
        // or stop the next frame.
        game.Click(b);
        game.Frame();

        Assert.Contains(game.Log.Errors, l => l.Contains("boom", StringComparison.Ordinal));
    }
}

/// <summary>
/// Covers AnyPointerDown and AnyPointerUp, whose handlers run even though the press here falls on
/// an empty scene.
/// </summary>
public class PressWatcherTests
{
    [Fact]
    public void Watchers_of_every_press_are_told_in_the_order_they_came_and_as_they_were_when_it_came()
    {
        var game = new Headless();
        var events = game.Scene.Events;
        var told = new List<string>();
        Action<PointerEventData> first = _ => told.Add("first");
        Action<PointerEventData> twice = _ => told.Add("twice");
        Action<PointerEventData> gone = _ => told.Add("gone");
        // Declared before it is assigned, because the handler names itself in order to
        // unsubscribe.
        Action<PointerEventData> leaving = null!;
        leaving = _ =>
        {
            told.Add("leaving");
            // Leaving during a press still leaves the rest of this press as it was.
            events.AnyPointerDown -= leaving;
            events.AnyPointerDown -= gone;
        };
        events.AnyPointerDown += first;
        events.AnyPointerDown += leaving;
        events.AnyPointerDown += twice;
        events.AnyPointerDown += twice;
        events.AnyPointerDown += gone;
        events.AnyPointerUp += first;
        // Added twice and removed once, so one entry is left.
        events.AnyPointerDown -= twice;
        game.Frame();

        game.ClickAt(new Vector2(100, 100));
        // The "gone" handler is still told although "leaving" has just removed it, since a press
        // goes by the list it began with. The closing "first" comes from AnyPointerUp.
        Assert.Equal(new[] { "first", "leaving", "twice", "gone", "first" }, told);

        told.Clear();
        events.AnyPointerUp -= first;
        game.ClickAt(new Vector2(100, 100));
        Assert.Equal(new[] { "first", "twice" }, told);
    }
}
