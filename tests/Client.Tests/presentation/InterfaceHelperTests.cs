/*
 * Checks the small interface behaviours one by one on a headless scene: hiding after a delay,
 * closing on a click, growing under the pointer, opening links and the scrolling helpers. A test
 * builds a few nodes, attaches the behaviour and runs frames so that layout and updates happen. It
 * then sends pointer or wheel input, or calls the behaviour directly, and reads the result from
 * the nodes, the log or a FakeApp. No state is shared between tests.
 */
namespace Lanes.Client.Tests.Presentation;

public class InterfaceHelperTests
{
    /// <summary>
    /// Brackets the default delay: the note is still active after 2.4 seconds and hidden by 2.6.
    /// The margin keeps the summing of 0.1 second frames from deciding the result. The second round
    /// shows that activating the note starts the delay afresh.
    /// </summary>
    [Fact]
    public void Autohide_hides_its_delay_after_each_activation()
    {
        var h = new Headless();
        var note = h.Root.Add(new Image("Note"));
        var hide = note.AddBehaviour(new AutoHide());
        h.Step(2.4, 0.1);
        Assert.True(note.ActiveSelf);
        h.Step(0.2, 0.1);
        Assert.False(note.ActiveSelf);

        note.SetActive(true);
        h.Step(2.4, 0.1);
        Assert.True(note.ActiveSelf);
        h.Step(0.2, 0.1);
        Assert.False(note.ActiveSelf);

        hide.DelayTime = 5;
        note.SetActive(true);
        // 4.8 seconds is well past the default delay but short of the new 5, so a note that is
        // still active proves that the changed delay is used.
        h.Step(4.8, 0.1);
        Assert.True(note.ActiveSelf);
    }

    [Fact]
    public void Autoversion_shows_the_applications_version()
    {
        var h = new Headless();
        h.Scene.Set<IAppControl>(new FakeApp { VersionText = "2.0.1" });
        var label = h.Root.Add(new Node("VersionBox")).Add(new TextField("Version"));
        // The behaviour sits on the parent box, not on the label, so it has to find the text field
        // below itself.
        label.Parent!.AddBehaviour(new AutoVersion());
        h.Frame();
        Assert.Equal("Version: 2.0.1", label.Text);
    }

    /// <summary>
    /// A click only deactivates the notice, which stays in the tree. Destroying needs an explicit
    /// call, and a frame runs before each destruction is asserted.
    /// </summary>
    [Fact]
    public void Closeonclick_deactivates_on_a_click_and_its_operations_destroy_or_hide()
    {
        var h = new Headless();
        var panel = h.Root.Add(new Node("Panel")).Stretch();
        var notice = panel.Add(new Image("Notice")).Centered(0, 0, 200, 100);
        var close = notice.AddBehaviour(new CloseOnClick());
        h.Frame();
        h.Click(notice);
        Assert.False(notice.ActiveSelf);

        close.DestroySelf();
        h.Frame();
        Assert.True(notice.IsDestroyed);
        // Destroying the notice must leave its parent alone. The panel is still needed for the
        // second element, whose DestroyParent call removes it.
        Assert.False(panel.IsDestroyed);

        var other = panel.Add(new Image("Other")).AddBehaviour(new CloseOnClick());
        other.DestroyParent();
        h.Frame();
        Assert.True(panel.IsDestroyed);
    }

    [Fact]
    public void Enlarge_grows_under_the_pointer_and_shows_the_text_only_for_a_board_view()
    {
        var h = new Headless();
        var card = h.Root.Add(new Image("Card")).Centered(0, 0, 120, 160);
        var text = h.Root.Add(new TextField("CardText"));
        text.SetActive(false);
        var grow = card.AddBehaviour(new Enlarge { TextNode = text });
        h.Frame();
        h.Hover(card);
        Assert.Equal(new Vector2(1.05f, 1.05f), card.Scale);
        // Growing also raises the card's sorting order from 1 to 5, so it can be drawn over its
        // neighbours, and leaving restores both values.
        Assert.Equal(5, card.Surface!.SortingOrder);
        Assert.False(card.Surface.OverrideSorting);
        // The card here is a plain image with no board view, so the text stays hidden although
        // TextNode is set.
        Assert.False(text.ActiveSelf);
        // A point near the screen's corner, outside the centred card, so the pointer leaves it.
        h.HoverAt(new Vector2(5, 5));
        Assert.Equal(Vector2.One, card.Scale);
        Assert.Equal(1, card.Surface.SortingOrder);
        _ = grow;
    }

    [Fact]
    public void Hidecanvas_follows_the_other_surface()
    {
        var h = new Headless();
        // Neither surface is attached to a node. Only the two references on the behaviour link
        // them, and the state is copied in both directions, off and on.
        var parent = new DrawingSurface();
        var ours = new DrawingSurface();
        h.Root.Add(new Node("Follower")).AddBehaviour(new HideCanvas { ParentCanvas = parent, OurCanvas = ours });
        parent.Enabled = false;
        h.Frame();
        Assert.False(ours.Enabled);
        parent.Enabled = true;
        h.Frame();
        Assert.True(ours.Enabled);
    }

    [Theory]
    [InlineData("https://example.org/rules", true)]
    [InlineData("file:///etc/passwd", false)]
    public void Link_opens_the_web_address_under_the_pointer(string address, bool opens)
    {
        var h = new Headless();
        var app = new FakeApp();
        h.Scene.Set<IAppControl>(app);
        var text = h.Root.Add(new TextField("Rules") { Text = "<link=\"" + address + "\">Read the rules</link>", FontSize = 20 })
            .Centered(0, 0, 600, 40);
        text.AddBehaviour(new Link { LinkTextField = text });
        h.Frame();
        // Aims 20 units in from the text's left edge at mid-height, so the pointer is over the
        // link's words and not over the empty rest of the 600 wide field.
        h.ClickAt(text.LocalToScreen(new Vector2(text.Rect.X + 20, text.Rect.Center.Y)));
        Assert.Equal(opens ? new[] { address } : Array.Empty<string>(), app.Opened);
    }

    [Fact]
    public void FixScrollRect_passes_drags_and_the_wheel_to_the_outer_view()
    {
        var h = new Headless();
        var outer = h.Root.Add(new ScrollView("Outer")).Centered(-300, 0, 400, 300);
        // Without inertia the view stops where the drag ends, so the position can be compared
        // exactly.
        outer.Inertia = false;
        outer.Content.Add(new Image("OuterRow") { SizeDelta = new Vector2(0, 1200) });
        // An element outside the outer view: only what it passes on can move that view.
        var inner = h.Root.Add(new Image("Inner")).Centered(300, 0, 300, 300);
        inner.AddBehaviour(new FixScrollRect { MainScroll = outer });
        h.Frame();
        Assert.Equal(1, outer.VerticalNormalizedPosition, 3);

        h.Scroll(inner, -3);
        var afterWheel = outer.VerticalNormalizedPosition;
        // The content is 1200 high in a view of 300, which leaves 900 to scroll. Three wheel steps
        // move 90 of it, 30 a step, so the position falls from 1 at the top to 0.9.
        Assert.Equal(1 - 90f / 900, afterWheel, 3);

        h.DragFromTo(Headless.Center(inner), Headless.Center(inner) + new Vector2(0, 150));
        // Dragging up by 150 moves the view further down by 150 / 900, from 0.9 to about 0.733.
        Assert.Equal(afterWheel - 150f / 900, outer.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void FIX_Scrollbar_sets_its_handle_to_no_size()
    {
        var h = new Headless();
        var bar = h.Root.Add(new Scrollbar("Bar")).Centered(0, 0, 16, 300);
        // Starts from a size other than zero, so the assertion shows that the call changed it.
        bar.Size = 0.5f;
        bar.AddBehaviour(new FixedScrollbarHandle()).SetFixedHandleSize();
        Assert.Equal(0, bar.Size);
    }

    /// <summary>
    /// The handle must keep 0.3 whatever the content's height. A handle proportional to the view
    /// would be 300 / 400 = 0.75 at first and 300 / 3000 = 0.1 after the row grows.
    /// </summary>
    [Fact]
    public void ScrollRect_fix_keeps_its_handle_size_while_the_content_grows_and_scrolls()
    {
        var h = new Headless();
        var view = h.Root.Add(new FixedHandleScrollView("List")).Centered(0, 0, 400, 300);
        var bar = view.AddVerticalScrollbar();
        bar.Size = 0.3f;
        var row = view.Content.Add(new Image("Row") { SizeDelta = new Vector2(0, 400) });
        h.Frame();
        Assert.Equal(0.3f, bar.Size);

        row.SizeDelta = new Vector2(0, 3000);
        h.Frame();
        h.Scroll(view, -2);
        Assert.Equal(0.3f, bar.Size);
        Assert.Equal(0.3f, view.VerticalScrollbarHandleSize);

        // A control case: an ordinary scroll view with the same sizes does overwrite the handle
        // size, so the constant 0.3 above comes from the fixed variant.
        var plain = h.Root.Add(new ScrollView("Plain")).Centered(0, 0, 400, 300);
        var plainBar = plain.AddVerticalScrollbar();
        plainBar.Size = 0.3f;
        plain.Content.Add(new Image("PlainRow") { SizeDelta = new Vector2(0, 3000) });
        h.Frame();
        Assert.NotEqual(0.3f, plainBar.Size);
    }

    [Fact]
    public void Scroller_writes_the_event_to_the_log()
    {
        var h = new Headless();
        var s = h.Root.Add(new Node("Wheel")).AddBehaviour(new ScrollLogger());
        h.Frame();
        // Calls the handler directly, so no pointer position or layout is involved.
        s.Scroll(new PointerEventData());
        Assert.True(h.Log.Contains("scroll"));
    }
}
