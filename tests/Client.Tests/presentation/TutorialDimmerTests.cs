/*
 * Checks the four panels that slide in from the edges of a surface until they frame a target. Each
 * test builds a fresh surface through one helper, advances time by hand and compares panel
 * offsets, which are measured from the surface's centre. The expected numbers fit an even slide
 * lasting 1.5 seconds.
 */
namespace Lanes.Client.Tests.Presentation;

public class TutorialDimmerTests
{
    /// <summary>A 1280x720 surface with a target 200 wide and 100 high whose lower-left corner is at (x, y) from the surface's lower-left.</summary>
    private static (Headless H, TutorialDimmer D) Dimmer(float x, float y)
    {
        // The layout is updated once the target is placed and before the dimmer joins the surface.
        var h = new Headless();
        var surface = h.Root.Add(new Node("TutorialSurface") { Surface = new DrawingSurface() }).Stretch();
        var target = surface.Add(new Image("Target")).Place(Vector2.Zero, Vector2.Zero, new(x, y), new(200, 100));
        h.Scene.UpdateLayout();
        var d = surface.Add(new Node("Dimmer")).Stretch().AddBehaviour(new TutorialDimmer { Target = target });
        return (h, d);
    }

    private static (Vector2 Min, Vector2 Max) RectOf(Node n) => (n.OffsetMin, n.OffsetMax);

    [Fact]
    public void At_the_end_the_four_panels_tile_the_surface_around_the_target()
    {
        var (h, d) = Dimmer(340, 260);
        // Two seconds in steps of 0.1 run past the end of the slide, so these are resting
        // positions.
        h.Step(2, 0.1);
        // Target from (-300, -100) to (-100, 0) about the centre.
        Assert.Equal((new Vector2(-640, 0), new Vector2(640, 360)), RectOf(d.TopDim));
        Assert.Equal((new Vector2(-640, -360), new Vector2(640, -100)), RectOf(d.BottomDim));
        Assert.Equal((new Vector2(-640, -100), new Vector2(-300, 0)), RectOf(d.LeftDim));
        Assert.Equal((new Vector2(-100, -100), new Vector2(640, 0)), RectOf(d.RightDim));
        Assert.False(d.Sliding);
        Assert.All(new[] { d.TopDim, d.BottomDim, d.LeftDim, d.RightDim }, p =>
        {
            Assert.False(p.RaycastTarget);
            Assert.Equal(0.7f, p.Color.A, 3);
        });
        Assert.Equal(new[] { "TopDim", "BottomDim", "LeftDim", "RightDim" }, d.Node.Children.Select(c => c.Name));
    }

    [Fact]
    public void Halfway_the_panels_are_midway_between_the_edges_and_the_target()
    {
        var (h, d) = Dimmer(340, 260);
        // Half of 1.5 seconds: the top panel's lower edge has gone from 360 halfway to 0, so 180,
        // and the left panel's right edge from -640 halfway to -300, so -470.
        h.Frame(0.75);
        Assert.Equal(180, d.TopDim.OffsetMin.Y, 3);
        Assert.Equal(-230, d.BottomDim.OffsetMax.Y, 3);
        Assert.Equal(-470, d.LeftDim.OffsetMax.X, 3);
        Assert.Equal(270, d.RightDim.OffsetMin.X, 3);
        Assert.True(d.Sliding);
    }

    [Fact]
    public void A_target_at_the_left_edge_leaves_the_left_panel_without_width()
    {
        var (h, d) = Dimmer(0, 300);
        // The target's left edge is at -640 from the centre, which is the surface's own edge, so
        // nothing remains to cover.
        h.Step(2, 0.1);
        Assert.Equal(0, d.LeftDim.OffsetMax.X - d.LeftDim.OffsetMin.X, 3);
    }

    [Fact]
    public void A_frame_longer_than_the_slide_goes_straight_to_the_end_and_a_replay_slides_again()
    {
        var (h, d) = Dimmer(340, 260);
        h.Frame(3);
        Assert.False(d.Sliding);
        Assert.Equal(0, d.TopDim.OffsetMin.Y, 3);

        d.SlideInAgain();
        h.Frame(0.15);
        Assert.True(d.Sliding);
        // A tenth of the slide: 360 less a tenth of the 360 to travel is 324, so the replay began
        // again from the edge.
        Assert.Equal(324, d.TopDim.OffsetMin.Y, 3);
    }
}
