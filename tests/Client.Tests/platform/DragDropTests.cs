/*
 * Tests dragging with a card that moves itself and with a scrolling list. Build lays three cards
 * in a row and adds two images, of which only PickTarget listens for drops. A drag starts by
 * lifting the card out of the row and leaving a placeholder, then the card follows the pointer; on
 * release the target's Drop handler sets Taken, and EndDrag, which comes after it, either destroys
 * the card or puts it back. Steps keeps the order of these events for the tests to compare.
 */
namespace Lanes.Client.Tests.Platform;

public class DragDropTests
{
    /// <summary>An offered card that can be dragged out of its row onto a drop target, the way a draft pick works.</summary>
    private sealed class DraggableCard : Behaviour
    {
        /// <summary>
        /// This field, Index and Placeholder are set when a drag begins and are not cleared after
        /// it, so they mean something only during a drag.
        /// </summary>
        public Node? ParentBefore;
        public int Index;
        public Node? Placeholder;
        public bool Taken;
        public readonly List<string> Steps = new();

        protected override void Awake()
        {
            Node.BeginDrag += e =>
            {
                Steps.Add("begin");
                // Parent and index are read before the move, which changes both.
                ParentBefore = Node.Parent!;
                Index = Node.SiblingIndex;
                Node.SetParent(ParentBefore.Parent);
                // Otherwise the card under the pointer would take the hit itself and the drop
                // target below would not be found.
                Node.BlocksRaycasts = false;
                Node.SetAsLastSibling();
                // An empty node of the card's size fills the slot, so the layout leaves the other
                // cards where they are; flexible sizes of 0 keep it from growing.
                Placeholder = new Node("Placeholder")
                {
                    LayoutElement = new LayoutElement { PreferredWidth = Node.Width, PreferredHeight = Node.Height, FlexibleWidth = 0, FlexibleHeight = 0 },
                };
                Placeholder.SetParent(ParentBefore, Index);
            };
            Node.Drag += e =>
            {
                // With both anchors at the parent's lower left corner, the anchored position
                // counts from that corner, so Rect.Min is taken off the pointer's local position.
                Node.AnchorMin = Node.AnchorMax = Vector2.Zero;
                Node.AnchoredPosition = Node.Parent!.ScreenToLocal(e.Position) - Node.Parent.Rect.Min;
            };
            Node.EndDrag += _ =>
            {
                Steps.Add("end");
                Node.BlocksRaycasts = true;
                if (Taken)
                {
                    Node.Destroy();
                    return;
                }
                Node.SetParent(ParentBefore);
                Placeholder!.Destroy();
                // The placeholder stays in the row until the frame ends, so the index is set
                // explicitly: for index 1 the row reads Card0, Card1, Placeholder, Card2, and
                // closes up once the placeholder goes.
                Node.SetSiblingIndex(Index);
            };
        }
    }

    private sealed record Table(Headless Game, Node Row, List<DraggableCard> Cards, Image Target, Image Elsewhere);

    private static Table Build()
    {
        var game = new Headless();
        var screen = game.Root.Add(new Node("Screen")).Stretch();
        var row = screen.Add(new Node("Row")).Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0), new Vector2(700, 200));
        row.Layout = new HorizontalLayout { Spacing = 10 };
        var cards = new List<DraggableCard>();
        for (var i = 0; i < 3; i++)
        {
            var card = row.Add(new Image($"Card{i}") { LayoutElement = new LayoutElement { PreferredWidth = 150, PreferredHeight = 200 } });
            var b = card.AddBehaviour(new DraggableCard());
            cards.Add(b);
        }
        var target = screen.Add(new Image("PickTarget")).Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        var elsewhere = screen.Add(new Image("Elsewhere")).Place(Vector2.Zero, Vector2.Zero, new Vector2(800, 100), new Vector2(200, 200));
        target.Drop += e =>
        {
            // Null when nothing is being dragged or when the dragged node is no DraggableCard;
            // such a drop is ignored.
            var card = e.PointerDrag?.GetBehaviour<DraggableCard>();
            if (card != null)
            {
                card.Steps.Add("drop");
                card.Taken = true;
            }
        };
        game.Frame();
        return new Table(game, row, cards, target, elsewhere);
    }

    [Fact]
    public void A_card_dropped_on_the_target_is_taken_and_the_drop_comes_before_the_end_of_the_drag()
    {
        var t = Build();
        var middle = t.Cards[1];

        t.Game.Drag(middle.Node, t.Target);

        Assert.Equal(new[] { "begin", "drop", "end" }, middle.Steps);
        Assert.True(middle.Node.IsDestroyed);
        // The placeholder stays and keeps the gap.
        Assert.Equal(new[] { "Card0", "Placeholder", "Card2" }, t.Row.Children.Select(c => c.Name));
        t.Game.Frame();
        // Two slots of 150 plus 10 spacing put the third at 320; without the placeholder Card2
        // would have moved to 160.
        Assert.Equal(320, t.Row.Children[2].LocalToScreen(t.Row.Children[2].Rect.Min).X);
    }

    [Fact]
    public void A_card_dropped_elsewhere_goes_back_to_its_place_and_the_gap_closes_round_it()
    {
        var t = Build();
        var middle = t.Cards[1];
        var before = Headless.Center(middle.Node);

        // Half way the placeholder holds the gap while the card follows the pointer.
        t.Game.MoveTo(Headless.Center(middle.Node));
        // The press and release are sent one by one, so the row can be checked while the drag is
        // still under way.
        t.Game.Events.PointerDown(PointerButton.Left);
        t.Game.MoveTo(new Vector2(500, 300));
        t.Game.Frame(0);
        Assert.Equal(new[] { "Card0", "Placeholder", "Card2" }, t.Row.Children.Select(c => c.Name));
        Assert.Equal(500, Headless.Center(middle.Node).X, 1);
        t.Game.MoveTo(Headless.Center(t.Elsewhere));
        t.Game.Events.PointerUp(PointerButton.Left);
        t.Game.Frame(0);

        Assert.Equal(new[] { "begin", "end" }, middle.Steps);
        Assert.False(middle.Taken);
        Assert.Equal(new[] { "Card0", "Card1", "Card2" }, t.Row.Children.Select(c => c.Name));
        Assert.Equal(before, Headless.Center(middle.Node));
    }

    [Fact]
    public void A_press_that_moves_less_than_the_threshold_is_a_click_and_no_drag()
    {
        var t = Build();
        var card = t.Cards[0];
        var clicks = 0;
        card.Node.PointerClick += _ => clicks++;
        var at = Headless.Center(card.Node);

        t.Game.MoveTo(at);
        t.Game.Events.PointerDown(PointerButton.Left);
        t.Game.MoveTo(at + new Vector2(EventSystem.DragThreshold - 1, 0));
        t.Game.Events.PointerUp(PointerButton.Left);
        t.Game.Frame(0);

        Assert.Empty(card.Steps);
        Assert.Equal(1, clicks);

        // Beyond the threshold it is a drag, and the release is no click.
        t.Game.DragFromTo(at, at + new Vector2(0, -300));
        Assert.Equal(new[] { "begin", "end" }, card.Steps);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_drag_on_a_button_inside_a_scrolling_list_moves_the_list()
    {
        var game = new Headless();
        var view = game.Root.Add(new ScrollView("List")).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 200));
        Button? first = null;
        for (var i = 0; i < 10; i++)
        {
            var b = view.Content.Add(new Button($"Row{i}"));
            b.SizeDelta = new Vector2(0, 50);
            first ??= b;
        }
        var clicks = 0;
        first!.Clicked += () => clicks++;
        game.Frame();

        game.DragFromTo(new Vector2(150, 150), new Vector2(150, 250));

        // The pointer rises by 100 and the content by the same amount, so the distance up to the
        // drag threshold is not lost. Ten rows of 50 against a view of 200 leave enough to scroll.
        Assert.Equal(100, view.Content.AnchoredPosition.Y, 1);
        Assert.Equal(0, clicks);
    }
}
