/*
 * Exercises the full card view in its three settings: on the deck editor's collection page, inside
 * the zoom, and on the draft screen. Page and View put real views in a laid-out row on a headless
 * scene, and simulated clicks, presses and drags then go through the scene's events. The view
 * reaches its surroundings through the DeckEditor or DraftScreen a test assigns, and the recording
 * Editor and Draft show which calls arrived. A view with neither assigned is used for drawing and
 * for the drag that must move nothing.
 */
namespace Lanes.Client.Tests.Cards;

public class FullCardViewTests
{
    /// <summary>
    /// Slots and card numbers go to separate lists, so a test can tell a click that passes the
    /// view's slot from a zoom that passes its card number.
    /// </summary>
    private sealed class Editor : IDeckEditorCards
    {
        public List<int> Added { get; } = new();
        public List<int> Zoomed { get; } = new();
        public void AddToDeck(int slot) => Added.Add(slot);
        public void ZoomCard(int cardNumber) => Zoomed.Add(cardNumber);
    }

    /// <summary>
    /// Selected is writable because the view stores its own card number there. Views sharing one
    /// Draft therefore see each other's choice.
    /// </summary>
    private sealed class Draft : IDraftCards
    {
        public int Selected { get; set; }
        public List<int> Zoomed { get; } = new();
        public int Picks { get; private set; }
        public void ZoomCard(int cardNumber) => Zoomed.Add(cardNumber);

        public void FinalizePick() => Picks++;
    }

    /// <summary>
    /// Offers cards 12, 13 and 14 and an empty row to hold their views. The row spaces its children
    /// but leaves their sizes alone.
    /// </summary>
    private static (CardZoomTests.Rig R, Node Row) Page()
    {
        var r = new CardZoomTests.Rig();
        r.Add(12);
        r.Add(13);
        r.Add(14);
        var row = r.H.Root.Add(new Node("row")
        {
            Layout = new HorizontalLayout { Spacing = 10, ControlChildWidth = false, ControlChildHeight = false },
        }).Centered(0, 120, 700, 300);
        return (r, row);
    }

    /// <summary>
    /// The frame after BecomeCard lets the row place the view, so its centre can be used for
    /// pointer positions straight away.
    /// </summary>
    private static FullCardView View(CardZoomTests.Rig r, Node row, string id)
    {
        var v = FullCardLayout.Card(row, r.Client.Catalogue);
        v.BecomeCard(id);
        r.H.Frame();
        return v;
    }

    // The card on the collection page, its clicks going to a recording deck editor.
    private static (CardZoomTests.Rig R, FullCardView View, Editor Editor) OnTheCollectionPage(string id)
    {
        var (r, row) = Page();
        var editor = new Editor();
        var v = View(r, row, id);
        v.DeckEditor = editor;
        return (r, v, editor);
    }

    /// <summary>
    /// No frame runs between BecomeCard and the checks, so the face has to be composed inside the
    /// call. Keywords come on their own line above the rules, and &lt;this&gt; turns into bold
    /// text. For id 404 the view logs a message and keeps both number and id of card 12.
    /// </summary>
    [Fact]
    public void Becomecard_composes_the_full_face_at_once_and_an_unknown_id_keeps_the_card()
    {
        var (r, row) = Page();
        r.Client.Catalogue.AllCards["12"].Text = "Hit <this>.";
        r.Client.Catalogue.AllCards["12"].Keywords.Add("Swift");
        var v = FullCardLayout.Card(row, r.Client.Catalogue);

        v.BecomeCard("12");
        Assert.Equal("Card12", v.CardName.Text);
        Assert.Equal("Swift\nHit <B>this</b>.", v.Text.Text);
        Assert.Equal("2", v.Attack.Text);
        Assert.Equal("3", v.Health.Text);

        v.BecomeCard("404");
        Assert.Equal(12, v.CardNumber);
        Assert.Equal("12", v.CardId);
        Assert.Contains("Card not found!", r.H.Log.Lines);
    }

    /// <summary>
    /// The number's parent is its plate. A creature with 0 attack loses only the attack plate,
    /// while a spell loses both.
    /// </summary>
    [Theory]
    [InlineData("Creature", 2, true, true)]
    [InlineData("Creature", 0, false, true)]
    [InlineData("Spell", 0, false, false)]
    public void A_stat_the_face_hides_takes_its_plate_along(string type, int attack, bool attackPlate, bool healthPlate)
    {
        // The view shows card 12 first and then 13, so the plates are hidden on a view that has
        // already drawn them, and must come back when it returns to 12.
        var (r, row) = Page();
        var c = r.Client.Catalogue.AllCards["13"];
        c.CardType = type;
        c.Attack = attack;
        var v = View(r, row, "12");
        v.BecomeCard("13");

        Assert.Equal(attackPlate, v.Attack.Parent!.ActiveSelf);
        Assert.Equal(healthPlate, v.Health.Parent!.ActiveSelf);
        Assert.Equal(attackPlate, v.Attack.ActiveInHierarchy);

        // The next card on the same view brings its plates back.
        v.BecomeCard("12");
        Assert.True(v.Attack.ActiveInHierarchy && v.Health.ActiveInHierarchy);
    }

    [Fact]
    public void A_view_bound_before_the_catalogue_has_its_card_draws_once_the_card_arrives()
    {
        var (r, row) = Page();
        var v = FullCardLayout.Card(row, r.Client.Catalogue);
        // Setting CardNumber only marks the view for drawing. The mark stays while the catalogue
        // lacks card 77, and the first frame after the card is added draws it and clears the mark.
        v.CardNumber = 77;
        r.H.Frame();
        Assert.True(v.NeedsUpdate);

        r.Add(77);
        r.H.Frame();
        Assert.False(v.NeedsUpdate);
        Assert.Equal("Card77", v.CardName.Text);
    }

    [Fact]
    public void On_the_collection_page_a_left_click_adds_the_slot_and_a_long_or_right_press_opens_the_editors_zoom()
    {
        var (r, v, editor) = OnTheCollectionPage("13");
        // Slot 3 differs from card number 13, which proves that adding passes the slot and zooming
        // passes the card.
        v.Slot = 3;

        r.H.Click(v.Node);
        Assert.Equal(new[] { 3 }, editor.Added);

        // The release after the held press that opened the zoom adds nothing.
        r.H.LongPress(v.Node, 0.6);
        Assert.Equal(new[] { 13 }, editor.Zoomed);
        Assert.Equal(new[] { 3 }, editor.Added);

        r.H.Click(v.Node, PointerButton.Right);
        Assert.Equal(new[] { 13, 13 }, editor.Zoomed);
        Assert.Contains("Right clicked on card: 13 ", r.H.Log.Lines);

        // Any button but the right one adds, the middle one of a three-button mouse too.
        r.H.Click(v.Node, PointerButton.Middle);
        Assert.Equal(new[] { 3, 3 }, editor.Added);
        Assert.Equal(new[] { 13, 13 }, editor.Zoomed);
    }

    /// <summary>
    /// A hold of 0.3 seconds stays under the long-press time, whereas the 0.6 seconds used in the
    /// test above exceeds it.
    /// </summary>
    [Fact]
    public void A_short_press_opens_nothing()
    {
        var (r, v, editor) = OnTheCollectionPage("13");

        r.H.LongPress(v.Node, 0.3);

        Assert.Empty(editor.Zoomed);
    }

    [Fact]
    public void An_editor_view_inside_a_zoom_closes_it_on_a_left_click_and_reopens_on_a_right_click()
    {
        var r = new CardZoomTests.Rig();
        r.Add(12);
        var editor = new Editor();
        // The zoom's slots are full card views too. With an editor assigned, a right click still
        // goes to the editor and leaves the zoom open, but a left click closes the zoom and must
        // not add the card.
        foreach (var s in r.Zoom.Slots) s.DeckEditor = editor;
        r.Open(12);

        r.H.Click(r.Zoom.Slots[0].Node, PointerButton.Right);
        Assert.Equal(new[] { 12 }, editor.Zoomed);
        Assert.True(r.Zoom.FullCardDisplay.ActiveSelf);

        r.H.Click(r.Zoom.Slots[0].Node);
        Assert.False(r.Zoom.FullCardDisplay.ActiveSelf);
        Assert.Empty(editor.Added);
    }

    [Fact]
    public void On_the_draft_screen_a_click_moves_the_pick_mark_and_a_right_click_opens_the_drafts_zoom()
    {
        var (r, row) = Page();
        var draft = new Draft();
        var a = View(r, row, "12");
        var b = View(r, row, "13");
        // Both views share one draft, so choosing 13 also has to clear the mark on 12. The marks
        // are checked a frame after each click.
        a.DraftScreen = b.DraftScreen = draft;

        r.H.Click(a.Node);
        r.H.Frame();
        Assert.Equal(12, draft.Selected);
        Assert.True(a.SelectionMark!.ActiveSelf);
        Assert.False(b.SelectionMark!.ActiveSelf);

        r.H.Click(b.Node);
        r.H.Frame();
        Assert.False(a.SelectionMark.ActiveSelf);
        Assert.True(b.SelectionMark.ActiveSelf);

        r.H.Click(b.Node, PointerButton.Right);
        Assert.Equal(new[] { 13 }, draft.Zoomed);
    }

    /// <summary>
    /// Starting the drag already selects card 13, yet without a target no pick follows. The view
    /// must return to index 1, its placeholder must be gone from the row, and it must block
    /// raycasts again, or later clicks would pass through it.
    /// </summary>
    [Fact]
    public void A_drag_dropped_outside_the_target_returns_the_card_to_its_place()
    {
        var (r, row) = Page();
        var draft = new Draft();
        var views = new[] { View(r, row, "12"), View(r, row, "13"), View(r, row, "14") };
        foreach (var v in views) v.DraftScreen = draft;
        var home = Headless.Center(views[1].Node);

        r.H.DragFromTo(home, home + new Vector2(0, -300));
        r.H.Frame();

        Assert.Equal(13, draft.Selected);
        Assert.Equal(0, draft.Picks);
        Assert.Same(row, views[1].Node.Parent);
        Assert.Equal(1, views[1].Node.SiblingIndex);
        Assert.Equal(3, row.Children.Count);
        Assert.DoesNotContain(row.Children, c => c.Name == "Placeholder");
        Assert.True(views[1].Node.BlocksRaycasts);
        Assert.Contains("returning because don't return not set", r.H.Log.Lines);
    }

    [Fact]
    public void A_drag_accepted_by_the_drop_target_picks_the_card_and_removes_the_view()
    {
        var (r, row) = Page();
        var draft = new Draft();
        var views = new[] { View(r, row, "12"), View(r, row, "13") };
        foreach (var v in views) v.DraftScreen = draft;
        // A drop target of the draft screen's kind: it accepts the dragged view.
        var target = r.H.Root.Add(new Image("droptarget") { Color = Color.White }).Centered(0, -250, 300, 150);
        // Acceptance is signalled by setting DontReturn on the dragged view. With the flag set,
        // the end of the drag finalizes the pick and destroys the view instead of sending it home.
        target.Drop += e =>
        {
            if (e.PointerDrag?.GetBehaviour<FullCardView>() is { } dropped) dropped.DontReturn = true;
        };
        // Lays out the new target and the row before their centres are measured for the drag.
        r.H.Frame();

        r.H.DragFromTo(Headless.Center(views[0].Node), Headless.Center(target));
        r.H.Frame();

        Assert.Equal(12, draft.Selected);
        Assert.Equal(1, draft.Picks);
        Assert.True(views[0].Node.IsDestroyed);
        Assert.Contains("Doing pick", r.H.Log.Lines);
    }

    /// <summary>
    /// With no DraftScreen the view logs the start of the drag but stays a child of the row.
    /// </summary>
    [Fact]
    public void A_drag_off_the_draft_screen_moves_nothing()
    {
        var (r, row) = Page();
        var v = View(r, row, "12");
        var home = Headless.Center(v.Node);

        r.H.DragFromTo(home, home + new Vector2(0, -300));

        Assert.Same(row, v.Node.Parent);
        Assert.Contains("started draging", r.H.Log.Lines);
    }
}
