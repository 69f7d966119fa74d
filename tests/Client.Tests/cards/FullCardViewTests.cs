using System.Numerics;
using Lanes.Client.Cards;
using Lanes.Client.Platform;
using Lanes.Testing;

namespace Lanes.Client.Tests.Cards;

public class FullCardViewTests
{
    private sealed class Editor : IDeckEditorCards
    {
        public List<int> Added { get; } = new();
        public List<int> Zoomed { get; } = new();
        public void addtodeck(int slot) => Added.Add(slot);
        public void dezoomcard(int cardnumber) => Zoomed.Add(cardnumber);
    }

    private sealed class Draft : IDraftCards
    {
        public int selected { get; set; }
        public List<int> Zoomed { get; } = new();
        public int Picks { get; private set; }
        public void draftzoomcard(int cardnumber) => Zoomed.Add(cardnumber);

        public Task dopick()
        {
            Picks++;
            return Task.CompletedTask;
        }
    }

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

    private static draftcard2 View(CardZoomTests.Rig r, Node row, string id)
    {
        var v = FullCardLayout.Card(row);
        v.becomecard(id);
        r.H.Frame();
        return v;
    }

    [Fact]
    public void Becomecard_composes_the_full_face_at_once_and_an_unknown_id_keeps_the_card()
    {
        var (r, row) = Page();
        r.Cc.allcards["12"].text = "Hit <this>.";
        r.Cc.allcards["12"].keywords.Add("Swift");
        var v = FullCardLayout.Card(row);

        v.becomecard("12");
        Assert.Equal("Card12", v.cardname.Text);
        Assert.Equal("Swift\nHit <B>this</b>.", v.text.Text);
        Assert.Equal("2", v.attack.Text);
        Assert.Equal("3", v.health.Text);

        v.becomecard("404");
        Assert.Equal(12, v.cardnumber);
        Assert.Equal("12", v.cardid);
        Assert.Contains("Card not found!", r.H.Log.Lines);
    }

    [Fact]
    public void A_view_bound_before_the_catalogue_has_its_card_draws_once_the_card_arrives()
    {
        var (r, row) = Page();
        var v = FullCardLayout.Card(row);
        v.cardnumber = 77;
        r.H.Frame();
        Assert.True(v.needupdate);

        r.Add(77);
        r.H.Frame();
        Assert.False(v.needupdate);
        Assert.Equal("Card77", v.cardname.Text);
    }

    [Fact]
    public void On_the_collection_page_a_left_click_adds_the_slot_and_a_long_or_right_press_opens_the_editors_zoom()
    {
        var (r, row) = Page();
        var editor = new Editor();
        var v = View(r, row, "13");
        v.de = editor;
        v.offset = 3;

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

    [Fact]
    public void A_short_press_opens_nothing()
    {
        var (r, row) = Page();
        var editor = new Editor();
        var v = View(r, row, "13");
        v.de = editor;

        r.H.LongPress(v.Node, 0.3);

        Assert.Empty(editor.Zoomed);
    }

    [Fact]
    public void An_editor_view_inside_a_zoom_closes_it_on_a_left_click_and_reopens_on_a_right_click()
    {
        var r = new CardZoomTests.Rig();
        r.Add(12);
        var editor = new Editor();
        foreach (var s in r.Zoom.slots) s.de = editor;
        r.Open(12);

        r.H.Click(r.Zoom.slots[0].Node, PointerButton.Right);
        Assert.Equal(new[] { 12 }, editor.Zoomed);
        Assert.True(r.Zoom.fullcarddisplay.ActiveSelf);

        r.H.Click(r.Zoom.slots[0].Node);
        Assert.False(r.Zoom.fullcarddisplay.ActiveSelf);
        Assert.Empty(editor.Added);
    }

    [Fact]
    public void On_the_draft_screen_a_click_moves_the_pick_mark_and_a_right_click_opens_the_drafts_zoom()
    {
        var (r, row) = Page();
        var draft = new Draft();
        var a = View(r, row, "12");
        var b = View(r, row, "13");
        a.draft = b.draft = draft;

        r.H.Click(a.Node);
        r.H.Frame();
        Assert.Equal(12, draft.selected);
        Assert.True(a.pulse!.ActiveSelf);
        Assert.False(b.pulse!.ActiveSelf);

        r.H.Click(b.Node);
        r.H.Frame();
        Assert.False(a.pulse.ActiveSelf);
        Assert.True(b.pulse.ActiveSelf);

        r.H.Click(b.Node, PointerButton.Right);
        Assert.Equal(new[] { 13 }, draft.Zoomed);
    }

    [Fact]
    public void A_drag_dropped_outside_the_target_returns_the_card_to_its_place()
    {
        var (r, row) = Page();
        var draft = new Draft();
        var views = new[] { View(r, row, "12"), View(r, row, "13"), View(r, row, "14") };
        foreach (var v in views) v.draft = draft;
        var home = Headless.Center(views[1].Node);

        r.H.DragFromTo(home, home + new Vector2(0, -300));
        r.H.Frame();

        Assert.Equal(13, draft.selected);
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
        foreach (var v in views) v.draft = draft;
        // A drop target of the draft screen's kind: it accepts the dragged view.
        var target = r.H.Root.Add(new Image("droptarget") { Color = Color.White }).Centered(0, -250, 300, 150);
        target.Drop += e =>
        {
            if (e.PointerDrag?.GetBehaviour<draftcard2>() is { } dropped) dropped.dontreturn = true;
        };
        r.H.Frame();

        r.H.DragFromTo(Headless.Center(views[0].Node), Headless.Center(target));
        r.H.Frame();

        Assert.Equal(12, draft.selected);
        Assert.Equal(1, draft.Picks);
        Assert.True(views[0].Node.IsDestroyed);
        Assert.Contains("Doing pick", r.H.Log.Lines);
    }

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
