/*
 * Measures what the scene skips and what it keeps up when parts of the tree are hidden or scrolled
 * away. The tests count behaviour updates, read the draw list and cast rays, and often do so
 * without a frame in between, to see that a change takes effect at once. Counter and Clock both
 * count their updates and differ only in UpdatesWhileHidden.
 */
namespace Lanes.Client.Tests.Platform;

/// <summary>What a hidden screen (a switched-off drawing surface) costs per frame, and what it keeps doing.</summary>
public class HiddenScreenTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates;

        protected override void Update(float deltaTime) => Updates++;
    }

    private sealed class Clock : Behaviour
    {
        public int Updates;

        protected override void Update(float deltaTime) => Updates++;

        /// <summary>
        /// Keeps this behaviour updating under a switched-off surface, where Counter stands still.
        /// </summary>
        protected internal override bool UpdatesWhileHidden => true;
    }

    [Fact]
    public void A_hidden_screen_waits_while_its_timers_and_its_counting_behaviours_go_on()
    {
        var game = new Headless();
        var screen = game.Root.Add(new Node("Screen") { Surface = new DrawingSurface() }).Stretch();
        var row = screen.Add(new Image("Row")).Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(50, 20));
        var counter = row.AddBehaviour(new Counter());
        var clock = row.AddBehaviour(new Clock());
        var fired = 0;
        // The timer belongs to the behaviour that will stop updating. It is due after 0.1 seconds
        // and then every 0.1, so about ten firings fall in the second stepped below; the check
        // asks for 9 to allow for rounding at the edge.
        counter.ScheduleEvery(0.1, 0.1, () => fired++);
        game.Frame();
        Assert.Equal((1, 1), (counter.Updates, clock.Updates));

        screen.Surface!.Enabled = false;
        // Moved while hidden: the row's screen position must go on reading (10, 10) until the
        // surface is switched on, and then give (300, 300) without a frame.
        row.AnchoredPosition = new Vector2(300, 300);
        game.Step(1);
        Assert.Equal(1, counter.Updates);
        Assert.True(clock.Updates > 5, "the clock stopped: " + clock.Updates);
        Assert.True(fired >= 9, "timers stopped: " + fired);
        // Neither laid out nor drawn meanwhile.
        Assert.Equal(new Vector2(10, 10), row.LocalToScreen(row.Rect.Min));
        Assert.DoesNotContain(game.Scene.BuildDrawList(), c => c.Kind == DrawKind.Quad);
        Assert.Null(game.Scene.Raycast(new Vector2(20, 20)));

        // Shown again, it is laid out at once, so the player can click it before the next frame.
        screen.Surface.Enabled = true;
        Assert.Equal(new Vector2(300, 300), row.LocalToScreen(row.Rect.Min));
        Assert.Same(row, game.Scene.Raycast(new Vector2(310, 310)));
        game.Frame();
        Assert.Equal(2, counter.Updates);
    }

    // A part of the tree where nothing updates is passed by in later frames: each way of bringing an
    // updating behaviour into it is seen at the next frame.
    [Theory]
    [InlineData("added")]
    [InlineData("shown")]
    [InlineData("moved in")]
    [InlineData("surface shown")]
    [InlineData("surface taken away")]
    [InlineData("parent shown")]
    public void A_behaviour_brought_into_a_part_of_the_tree_where_nothing_updated_updates_at_the_next_frame(string how)
    {
        var game = new Headless();
        var panel = game.Root.Add(new Node("Panel")).Stretch();
        var row = panel.Add(new Node("Row")).Stretch();
        var leaf = row.Add(new Image("Leaf")).Stretch();
        var counter = new Counter();
        // Each case starts with the counter unable to update: under an inactive leaf or row, or
        // under a switched-off surface. For "added" and "moved in" there is no case here, because
        // the counter is not in the scene yet.
        switch (how)
        {
            case "shown" or "parent shown":
                (how == "shown" ? leaf : row).SetActive(false);
                leaf.AddBehaviour(counter);
                break;
            case "surface shown" or "surface taken away":
                row.Surface = new DrawingSurface { Enabled = false };
                leaf.AddBehaviour(counter);
                break;
        }
        var elsewhere = new Node("Elsewhere");
        if (how == "moved in") elsewhere.AddBehaviour(counter);
        // Two frames, so that the second already meets a part of the tree found to have nothing to
        // update.
        game.Frame();
        game.Frame();
        Assert.Equal(0, counter.Updates);

        switch (how)
        {
            case "added":
                leaf.AddBehaviour(counter);
                break;
            case "shown":
                leaf.SetActive(true);
                break;
            case "parent shown":
                row.SetActive(true);
                break;
            case "surface shown":
                row.Surface!.Enabled = true;
                break;
            case "surface taken away":
                // Without the switched-off surface nothing hides the row any more.
                row.Surface = null;
                break;
            case "moved in":
                elsewhere.SetParent(leaf);
                break;
        }
        game.Frame();
        Assert.Equal(1, counter.Updates);
        // A second frame shows that the part is not passed by again after one visit.
        game.Frame();
        Assert.Equal(2, counter.Updates);
    }

    [Fact]
    public void A_surface_drawn_on_its_own_order_hides_with_the_screen_it_belongs_to()
    {
        var game = new Headless();
        var screen = game.Root.Add(new Node("Screen") { Surface = new DrawingSurface() }).Stretch();
        // The popup draws at order 20 apart from the screen, yet stays its child, and that decides
        // whether it shows.
        var popup = screen.Add(new Image("Popup") { Surface = new DrawingSurface { OverrideSorting = true, SortingOrder = 20 } })
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(50, 20));
        game.Frame();
        Assert.Same(popup, game.Scene.Raycast(new Vector2(20, 20)));

        screen.Surface!.Enabled = false;
        game.Frame();
        Assert.Empty(game.Scene.BuildDrawList());
        Assert.Null(game.Scene.Raycast(new Vector2(20, 20)));
    }

    [Fact]
    public void Rows_scrolled_out_of_a_scroll_view_are_not_drawn()
    {
        var game = new Headless();
        var view = game.Root.Add(new ScrollView("Log")).Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
        view.Content.Layout = new VerticalLayout { ControlChildHeight = true, ChildForceExpandWidth = true };
        // Fifty rows of 20 make 1000 units of content behind a viewport of 100.
        for (var i = 0; i < 50; i++)
            view.Content.Add(new Image("Row" + i) { LayoutElement = new LayoutElement { PreferredHeight = 20 } });
        game.Frame();
        // 0 is the bottom end of the list and 1 the top.
        view.VerticalNormalizedPosition = 0;
        game.Frame();

        var drawn = game.Scene.BuildDrawList().Where(c => c.Kind == DrawKind.Quad).ToList();
        // Five rows fill the viewport; a sixth may straddle its edge. The top of the list is not drawn.
        Assert.InRange(drawn.Count, 5, 7);
        var last = view.Content.Children[^1];
        // A quad carries its node's World, which serves here to tell which row it came from.
        Assert.Contains(drawn, c => c.World == last.World);
        Assert.DoesNotContain(drawn, c => c.World == view.Content.Children[0].World);
        // Hits still find the rows that show.
        Assert.Same(last, game.Scene.Raycast(last.LocalToScreen(last.Rect.Center)));

        // Back at the top: the first rows show and take hits where the last ones were drawn before.
        var lastCentre = last.LocalToScreen(last.Rect.Center);
        view.VerticalNormalizedPosition = 1;
        game.Frame();
        var first = view.Content.Children[0];
        var firstCentre = first.LocalToScreen(first.Rect.Center);
        Assert.Same(first, game.Scene.Raycast(firstCentre));
        // At the top, rows 0 to 4 fill the viewport (5 times 20 is 100), so the fifth now lies
        // where the last row lay at the bottom.
        Assert.Same(view.Content.Children[4], game.Scene.Raycast(lastCentre));
        Assert.Contains(game.Scene.BuildDrawList(), c => c.Kind == DrawKind.Quad && c.World == first.World);

        // A row shown again after a layout that passed it by is drawn before the next layout too.
        var marked = new Color(0.25f, 0.5f, 0.75f);
        ((Image)first).Color = marked;
        // No other row is given this colour, so it finds this row's quad in the list.
        first.SetActive(false);
        Assert.DoesNotContain(game.Scene.BuildDrawList(), c => c.Kind == DrawKind.Quad && c.Color == marked);
        game.Frame();
        first.SetActive(true);
        Assert.Contains(game.Scene.BuildDrawList(), c => c.Kind == DrawKind.Quad && c.Color == marked);
        game.Frame();
        Assert.Same(first, game.Scene.Raycast(firstCentre));
    }
}
