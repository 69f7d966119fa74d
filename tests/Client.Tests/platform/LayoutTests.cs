/*
 * Checks where nodes end up on screen, and how large they are, for anchors, pivots, window
 * scaling, rows, columns, grids and texts fitted to their content. Each test builds its own
 * Headless game, adds nodes under its root and runs at least one frame before it compares
 * anything, since the frame brings positions and sizes up to date. The default window works out as
 * 1280 by 720 with y pointing up, so the expected y of a node hung from the top is written as 720
 * minus the space above and its own height. LowerLeft and UpperRight turn a node's own rectangle
 * into the screen points compared.
 */
namespace Lanes.Client.Tests.Platform;

public class LayoutTests
{
    /// <summary>
    /// Rect is measured from the node's pivot, so its corner must pass through LocalToScreen before
    /// it can be compared with other nodes. The result is the lower left on screen only while the
    /// node is not rotated.
    /// </summary>
    private static Vector2 LowerLeft(Node n) => n.LocalToScreen(n.Rect.Min);

    private static Vector2 UpperRight(Node n) => n.LocalToScreen(n.Rect.Max);

    [Fact]
    public void Anchors_pivot_and_offsets_place_a_node_inside_its_parent()
    {
        var game = new Headless();
        // The insets are left, bottom, right and top: the panel runs from (100, 50) to (1280 -
        // 200, 720 - 20) = (1080, 700).
        var panel = game.Root.Add(new Image("Panel")).Stretch(100, 50, 200, 20);
        // Anchor and pivot are both the upper right corner, so the offset moves that corner in
        // from the panel's: (1080 - 10, 700 - 10) = (1070, 690). Taking off the size of 40 by 30
        // gives the lower left, (1030, 660).
        var corner = panel.Add(new Image("Corner")).Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10), new Vector2(40, 30));
        var half = panel.Add(new Image("Half"));
        // Anchors that lie apart make the size follow the parent. With zero offsets the node takes
        // half of the panel's width of 980 and its full height of 650.
        half.AnchorMin = new Vector2(0, 0);
        half.AnchorMax = new Vector2(0.5f, 1);
        half.OffsetMin = Vector2.Zero;
        half.OffsetMax = Vector2.Zero;
        game.Frame();

        Assert.Equal(new Vector2(100, 50), LowerLeft(panel));
        Assert.Equal(new Vector2(1080, 700), UpperRight(panel));
        Assert.Equal(new Vector2(1070, 690), UpperRight(corner));
        Assert.Equal(new Vector2(1030, 660), LowerLeft(corner));
        Assert.Equal(new Vector2(490, 650), half.Rect.Size);
    }

    [Fact]
    public void Rotation_and_scale_turn_about_the_pivot()
    {
        var game = new Headless();
        // The pivot is the middle of the left edge, so that point stays at (100, 100) whatever the
        // rotation and scale.
        var arrow = game.Root.Add(new Image("Arrow")).Place(Vector2.Zero, new Vector2(0, 0.5f), new Vector2(100, 100), new Vector2(50, 10));
        arrow.Rotation = 90;
        arrow.Scale = new Vector2(2, 1);
        game.Frame();

        // The tip is 50 from the pivot, becomes 100 with the x scale of 2, and the quarter turn
        // points it up: (100, 100 + 100). Scaling after the turn would leave it at y 150.
        var tip = arrow.LocalToScreen(new Vector2(arrow.Rect.XMax, 0));
        Assert.Equal(100, tip.X, 3);
        Assert.Equal(200, tip.Y, 3);
    }

    [Fact]
    public void The_root_scales_the_reference_layout_to_the_window()
    {
        var game = new Headless(2560, 1440);
        // The button covers 100 to 150 in layout units, which is 200 to 300 on a window twice the
        // reference size. The click at 250 is its centre on screen and would miss it without the
        // scaling.
        var b = game.Root.Add(new Button("B")).Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50));
        var clicks = 0;
        b.Clicked += () => clicks++;
        game.Frame();

        Assert.Equal(2, game.Scene.ScaleFactor, 3);
        game.ClickAt(new Vector2(250, 250));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_placeholder_with_a_preferred_size_keeps_the_gap_of_the_view_taken_out_of_a_row()
    {
        var game = new Headless();
        var row = game.Root.Add(new Node("Row")).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1000, 200));
        // Cards of 150 with gaps of 10 start at x 0, 160 and 320.
        row.Layout = new HorizontalLayout { Spacing = 10, ControlChildWidth = true, ControlChildHeight = true };
        var cards = new List<Image>();
        for (var i = 0; i < 3; i++)
        {
            var c = row.Add(new Image($"Card{i}"));
            c.LayoutElement = new LayoutElement { PreferredWidth = 150, PreferredHeight = 200 };
            cards.Add(c);
        }
        game.Frame();
        var thirdBefore = LowerLeft(cards[2]).X;

        // The middle card is lifted out of the row; a placeholder of its size takes its place.
        cards[1].SetParent(game.Root);
        // Zero flexible sizes keep the placeholder from taking a share of the row's free width,
        // which would push the third card along.
        var placeholder = new Node("Placeholder") { LayoutElement = new LayoutElement { PreferredWidth = 150, PreferredHeight = 200, FlexibleWidth = 0, FlexibleHeight = 0 } };
        // Index 1 puts it between the two cards left in the row; at the end it would not hold the
        // middle gap open.
        placeholder.SetParent(row, 1);
        game.Frame();
        Assert.Equal(thirdBefore, LowerLeft(cards[2]).X);
        Assert.Equal(160, LowerLeft(placeholder).X);

        // Without the placeholder the row closes up.
        placeholder.Destroy();
        game.Frame();
        Assert.Equal(160, LowerLeft(cards[2]).X);
    }

    [Fact]
    public void Flexible_children_share_the_free_space_and_preferred_ones_keep_their_size()
    {
        var game = new Headless();
        var row = game.Root.Add(new Node("Row")).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(600, 50));
        // The row has 600 - 10 - 10 = 580 for its children. After the fixed 100, the remaining 480
        // is shared 1 to 2 as 160 and 320, and the height left is 50 - 5 - 5 = 40.
        row.Layout = new HorizontalLayout { Padding = new Padding(10, 10, 5, 5) };
        var fixedOne = row.Add(new Image("Fixed") { LayoutElement = new LayoutElement { PreferredWidth = 100 } });
        var one = row.Add(new Image("One") { LayoutElement = new LayoutElement { FlexibleWidth = 1, FlexibleHeight = 1 } });
        var two = row.Add(new Image("Two") { LayoutElement = new LayoutElement { FlexibleWidth = 2, FlexibleHeight = 1 } });
        game.Frame();

        Assert.Equal(100, fixedOne.Width);
        Assert.Equal(160, one.Width, 3);
        Assert.Equal(320, two.Width, 3);
        Assert.Equal(40, one.Height, 3);
        Assert.Equal(new Vector2(110, 5), LowerLeft(one));
    }

    [Fact]
    public void A_column_that_fits_its_content_grows_with_its_rows_and_skips_hidden_ones()
    {
        var game = new Headless();
        // Anchor and pivot at the top left let the column grow downwards from the top of the
        // window as its height is fitted from 0.
        var column = game.Root.Add(new Node("Column")).Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(300, 0));
        column.Layout = new VerticalLayout { Spacing = 5, ControlChildHeight = true, ChildForceExpandWidth = true };
        column.Fit = ContentFit.Height;
        var rows = Enumerable.Range(0, 4).Select(i => column.Add(new Image($"Row{i}") { LayoutElement = new LayoutElement { PreferredHeight = 40 } })).ToList();
        // A hidden row must give up its spacing as well as its height, or the column would be 135
        // high instead of 130.
        rows[3].SetActive(false);
        game.Frame();

        Assert.Equal(3 * 40 + 2 * 5, column.Height);
        Assert.Equal(300, rows[0].Width);
        // 45 is the first row of 40 and one gap of 5; the last 40 is the second row itself.
        Assert.Equal(720 - 45 - 40, LowerLeft(rows[1]).Y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_column_follows_its_rows_from_frame_to_frame_also_after_being_measured_between_frames(bool fitted)
    {
        var game = new Headless();
        var column = game.Root.Add(new Node("Column")).Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(300, 400));
        column.Layout = new VerticalLayout { Spacing = 5, ControlChildHeight = true, ChildForceExpandWidth = true };
        // Without the fit the column keeps its 400, yet its rows must still follow their preferred
        // heights, so the row positions below are checked in both cases.
        if (fitted) column.Fit = ContentFit.Height;
        var rows = Enumerable.Range(0, 3).Select(i => column.Add(new Image($"Row{i}") { LayoutElement = new LayoutElement { PreferredHeight = 40 } })).ToList();
        game.Frame();
        Assert.Equal(fitted ? 3 * 40 + 2 * 5 : 400, column.Height);

        // Measured by someone between frames, then changed: the next layout arranges the rows as they are now.
        column.PreferredContentSize(game.Scene.Measurer);
        rows[0].LayoutElement!.PreferredHeight = 100;
        rows[2].SetActive(false);
        game.Frame();
        Assert.Equal(fitted ? 100 + 5 + 40 : 400, column.Height);
        Assert.Equal(100, rows[0].Height);
        Assert.Equal(720 - 105 - 40, LowerLeft(rows[1]).Y);

        rows[2].SetActive(true);
        // The new row is measured at 10 and then set to 20 before the frame. Arranging from the
        // earlier measurement would leave its lower edge 10 too high.
        var added = column.Add(new Image("Row3") { LayoutElement = new LayoutElement { PreferredHeight = 10 } });
        column.PreferredContentSize(game.Scene.Measurer);
        added.LayoutElement!.PreferredHeight = 20;
        game.Frame();
        if (fitted) Assert.Equal(100 + 40 + 40 + 20 + 3 * 5, column.Height);
        Assert.Equal(720 - (100 + 40 + 40 + 20 + 3 * 5), LowerLeft(added).Y);
    }

    [Theory]
    [InlineData(ContentFit.Height)]
    [InlineData(ContentFit.Height | ContentFit.Width)]
    public void A_column_gives_rows_their_own_widths_whichever_sides_it_fits(ContentFit fit)
    {
        var game = new Headless();
        var column = game.Root.Add(new Node("Column")).Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(300, 0));
        // Child widths are controlled but not expanded, so rows stay at 50 and 120 even in the
        // column that remains 300 wide.
        column.Layout = new VerticalLayout { ControlChildHeight = true, ControlChildWidth = true };
        column.Fit = fit;
        var narrow = column.Add(new Image("Narrow") { LayoutElement = new LayoutElement { PreferredWidth = 50, PreferredHeight = 20 } });
        var wide = column.Add(new Image("Wide") { LayoutElement = new LayoutElement { PreferredWidth = 120, PreferredHeight = 20 } });
        game.Frame();

        Assert.Equal((50f, 120f), (narrow.Width, wide.Width));
        Assert.Equal(40, column.Height);
        // A column fitted in width shrinks to its widest row, 120; otherwise it keeps the width it
        // was placed with.
        Assert.Equal(fit.HasFlag(ContentFit.Width) ? 120 : 300, column.Width);
    }

    [Fact]
    public void A_grid_fills_rows_of_as_many_cells_as_the_width_allows()
    {
        var game = new Headless();
        var grid = game.Root.Add(new Node("Grid")).Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(350, 400));
        // Three cells need 3 * 100 + 2 * 10 = 320 of the 350, and a fourth would need 430. The
        // fourth cell therefore starts the second row, 50 + 10 lower, at 670 - 60 = 610.
        grid.Layout = new GridLayout { CellSize = new Vector2(100, 50), CellSpacing = new Vector2(10, 10) };
        var cells = Enumerable.Range(0, 5).Select(i => grid.Add(new Image($"Cell{i}"))).ToList();
        game.Frame();

        Assert.Equal(new Vector2(0, 670), LowerLeft(cells[0]));
        Assert.Equal(new Vector2(220, 670), LowerLeft(cells[2]));
        Assert.Equal(new Vector2(0, 610), LowerLeft(cells[3]));
    }

    [Fact]
    public void A_text_fitted_to_its_height_wraps_at_its_width()
    {
        var game = new Headless();
        // 18 px text: 9 px a character, 21.6 px a line.
        var text = game.Root.Add(new TextField("T") { Text = "aaaa bbbb cccc", Fit = ContentFit.Height })
            .Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(60, 10));
        game.Frame();
        game.Frame();

        // Two words with their space need 81 px and the box has 60, so each of the three words
        // gets its own line.
        Assert.Equal(3 * 21.6f, text.Height, 3);
    }

    [Fact]
    public void A_fitted_text_wraps_at_its_new_width_in_the_frame_its_width_changes()
    {
        var game = new Headless();
        // 18 px text: 9 px a character, 21.6 px a line; the box is as wide as its parent.
        var box = game.Root.Add(new Node("Box")).Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(60, 10));
        var text = box.Add(new TextField("T") { Text = "aaaa bbbb cccc", Fit = ContentFit.Height });
        // Anchors at both upper corners with a zero width delta tie the text's width to the box.
        text.AnchorMin = new Vector2(0, 1);
        text.AnchorMax = new Vector2(1, 1);
        text.Pivot = new Vector2(0, 1);
        text.SizeDelta = new Vector2(0, 10);
        game.Frame();
        game.Frame();
        Assert.Equal(3 * 21.6f, text.Height, 3);

        // The whole text needs 14 * 9 = 126 px, so it fits one line at 200. Only one frame
        // follows, so the new width must be known before the height is measured in that same
        // frame.
        box.SizeDelta = new Vector2(200, 10);
        game.Frame();
        Assert.Equal(200, text.Width);
        Assert.Equal(21.6f, text.Height, 3);
    }
}
