/*
 * Checks that a layout pass which reuses earlier results ends where a full layout would. Screen
 * builds one tree with several kinds of layout in it, and Apply makes one named change to it. The
 * theory applies the same change to two screens, one before it is first settled and one after,
 * then compares their placements node by node. A second test counts measurements through
 * CountedText to show that rows nobody touched are not measured again. Placements and counts mean
 * something only after Settle has run the frames that do the layout.
 */
namespace Lanes.Client.Tests.Platform;

/// <summary>
/// The layout places again only what changed since its last pass. Whatever the change, the tree must
/// come out where a tree built with that change from the start is laid out.
/// </summary>
public class IncrementalLayoutTests
{
    /// <summary>A text row that counts how often the layout asks for its size.</summary>
    private sealed class CountedText : TextField
    {
        /// <summary>
        /// Grows by one for each size request and is set back to 0 by the test, so it tells what
        /// happened since that reset and not since the row was built.
        /// </summary>
        public int Measured;

        public CountedText(string name) : base(name)
        {
        }

        public override Vector2 PreferredContentSize(ITextMeasurer measurer)
        {
            // Counting comes on top of the base measurement, whose result is returned unchanged,
            // so a counted row is laid out like a plain text field.
            Measured++;
            return base.PreferredContentSize(measurer);
        }
    }

    /// <summary>A screen with what the layout reads: a log of wrapped rows, a fitted column, a row of sized icons, a grid, a hidden panel and a switched-off surface.</summary>
    private sealed class Screen
    {
        public readonly Headless Game;
        public readonly Node Panel;
        public readonly ScrollView Log;
        public readonly List<CountedText> Rows = new();
        public readonly Node Column;
        public readonly Node Icons;
        public readonly Node Grid;
        public readonly Node Hidden;
        public readonly TextField HiddenText;
        public readonly Node Popup;
        public readonly Node PopupColumn;
        public readonly TextField Label;

        public Screen()
        {
            Game = new Headless();
            Panel = Game.Root.Add(new Node("Panel")).Stretch(20, 20, 20, 20);
            Label = Panel.Add(new TextField("Label") { Text = "Turn 1" }).Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(200, 30));

            Log = Panel.Add(new ScrollView("Log")).Place(new Vector2(1, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(240, 300));
            Log.AddVerticalScrollbar(10);
            if (Log.Content.Layout is VerticalLayout list) list.Spacing = 4;
            // The entries wrap inside the narrow log, so a row's height depends on its width as
            // well as its text. That makes the rows sensitive to both text changes and log
            // resizing.
            for (var i = 0; i < 12; i++) AddRow($"Entry {i}: Bot played a card into lane {i % 3}.");

            // The height of 0 is only a start, because the fit below takes it from the children:
            // three bars of 30, the icon row of 20 and three gaps of 5 make 125.
            Column = Panel.Add(new Node("Column")).Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -40), new Vector2(300, 0));
            Column.Layout = new VerticalLayout { Spacing = 5, ControlChildHeight = true, ChildForceExpandWidth = true };
            Column.Fit = ContentFit.Height;
            for (var i = 0; i < 3; i++)
                Column.Add(new Image($"Bar{i}") { LayoutElement = new LayoutElement { PreferredHeight = 30 } });
            Icons = Column.Add(new Node("Icons") { LayoutElement = new LayoutElement { PreferredHeight = 20 } });
            Icons.Layout = new HorizontalLayout { Spacing = 2, ControlChildWidth = true };
            // The icons carry no layout element, so their width has to come from the sprite: four
            // of 16 with three gaps of 2 take 70. This is what lets a swapped sprite move its
            // neighbours.
            for (var i = 0; i < 4; i++) Icons.Add(new Image($"Icon{i}") { Sprite = new Sprite("icon", 16, 16) });

            Grid = Panel.Add(new Node("Grid")).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(350, 200));
            // Three cells of 100 with gaps of 10 take 320 of the 350 units, while a fourth would
            // need 430, so five cells fill more than one row.
            Grid.Layout = new GridLayout { CellSize = new Vector2(100, 50), CellSpacing = new Vector2(10, 10) };
            for (var i = 0; i < 5; i++) Grid.Add(new Image($"Cell{i}"));

            Hidden = Panel.Add(new Node("Hidden")).Centered(0, 0, 300, 100);
            HiddenText = Hidden.Add(new TextField("HiddenText") { Text = "short", Fit = ContentFit.Height });
            // Anchored to both sides, the text takes its width from the panel, so narrowing the
            // panel also changes how the text wraps and how tall it is.
            HiddenText.AnchorMin = new Vector2(0, 1);
            HiddenText.AnchorMax = new Vector2(1, 1);
            HiddenText.Pivot = new Vector2(0, 1);
            // Switched off before any frame has run, so the text inside starts out as something
            // the layout has not yet shown.
            Hidden.SetActive(false);

            // The popup sits beside the panel with a surface of its own, which lets a test switch
            // off its drawing without deactivating the node.
            Popup = Game.Root.Add(new Node("Popup") { Surface = new DrawingSurface { OverrideSorting = true, SortingOrder = 5 } }).Centered(0, 0, 400, 300);
            PopupColumn = Popup.Add(new Node("PopupColumn")).Stretch(10, 10, 10, 10);
            PopupColumn.Layout = new VerticalLayout { ControlChildHeight = true, ChildForceExpandWidth = true };
            for (var i = 0; i < 3; i++) PopupColumn.Add(new Image($"Line{i}") { LayoutElement = new LayoutElement { PreferredHeight = 25 } });
        }

        /// <summary>
        /// Used by the constructor and by the "row added" change, so a row added late has the same
        /// settings as the first twelve.
        /// </summary>
        public CountedText AddRow(string text)
        {
            // The name uses the count before the row is stored, giving Row0, Row1 and so on. Rows
            // keeps destroyed and moved rows too, so a number is not used twice and the names can
            // tell nodes apart in a comparison.
            var row = Log.Content.Add(new CountedText($"Row{Rows.Count}") { Text = text, FontSize = 14, Wrap = true, Fit = ContentFit.Height });
            row.LayoutElement = new LayoutElement { FlexibleWidth = 1 };
            Rows.Add(row);
            return row;
        }

        /// <summary>
        /// Runs four frames, so a change whose effect reaches other nodes only in a later frame has
        /// time to arrive before anything is compared.
        /// </summary>
        public void Settle()
        {
            for (var i = 0; i < 4; i++) Game.Frame();
        }

        /// <summary>Every node's rectangle and transform, in tree order.</summary>
        public List<(string Name, RectF Rect, Matrix3x2 World)> Placement() =>
            Game.Root.Descendants().Where(n => n.ActiveInHierarchy && !Scene.IsHidden(n)).Select(n => (n.Name, n.Rect, n.World)).ToList();
    }

    /// <summary>
    /// Each text must match a case in Apply, which throws on one it does not know. A new change
    /// therefore needs an entry in both places.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "row text", "row font size", "row no longer wraps", "row bold", "row hidden", "row destroyed", "row moved first",
        "row moved to the column", "row added", "log spacing", "log resized", "log moved", "log scaled", "panel inset",
        "window resized", "bar height", "bar layout settings replaced", "column spacing", "column padding", "column fitted both ways",
        "icon sprite", "icons aligned right", "grid cells", "grid columns", "hidden text changed, then shown",
        "popup switched off, changed, switched on", "popup column child added", "label text",
    };

    /// <summary>
    /// Makes the change on whichever screen it is given, settled or not. The cases reach rows and
    /// children by fixed position, so reordering what the constructor builds changes what they act
    /// on.
    /// </summary>
    private static void Apply(Screen s, string change)
    {
        switch (change)
        {
            case "row text": s.Rows[3].Text = "Entry 3: a much longer line that wraps over several lines of the narrow log, pushing the rest down."; break;
            case "row font size": s.Rows[2].FontSize = 22; break;
            case "row no longer wraps": s.Rows[1].Wrap = false; break;
            case "row bold": s.Rows[4].Bold = true; break;
            case "row hidden": s.Rows[5].SetActive(false); break;
            case "row destroyed": s.Rows[6].Destroy(); break;
            case "row moved first": s.Rows[7].SetAsFirstSibling(); break;
            // Two layouts are affected at once: the log has to close the gap and the column has to
            // make room.
            case "row moved to the column": s.Rows[8].SetParent(s.Column, 1); break;
            case "row added": s.AddRow("A new entry at the end, long enough to wrap in the log."); break;
            case "log spacing": ((VerticalLayout)s.Log.Content.Layout!).Spacing = 12; break;
            case "log resized": s.Log.SizeDelta = new Vector2(160, 250); break;
            case "log moved": s.Log.AnchoredPosition = new Vector2(-30, 15); break;
            case "log scaled": s.Log.Scale = new Vector2(0.8f, 0.8f); break;
            case "panel inset": s.Panel.OffsetMin = new Vector2(60, 40); break;
            case "window resized": s.Game.Scene.Resize(new Vector2(960, 900)); break;
            // Edits a setting inside the existing layout element, whereas the next case swaps the
            // whole element. The layout has to notice a change by either route.
            case "bar height": s.Column.Children[1].LayoutElement!.PreferredHeight = 70; break;
            case "bar layout settings replaced": s.Column.Children[0].LayoutElement = new LayoutElement { PreferredHeight = 10 }; break;
            case "column spacing": s.Column.Layout!.Spacing = 20; break;
            case "column padding": s.Column.Layout!.Padding = new Padding(5, 10, 15, 20); break;
            case "column fitted both ways": s.Column.Fit = ContentFit.Both; break;
            case "icon sprite": ((Image)s.Icons.Children[2]).Sprite = new Sprite("wide", 64, 16); break;
            case "icons aligned right": s.Icons.Layout!.ChildAlignment = Alignment.UpperRight; break;
            case "grid cells": ((GridLayout)s.Grid.Layout!).CellSize = new Vector2(60, 40); break;
            case "grid columns": ((GridLayout)s.Grid.Layout!).Columns = 2; break;
            case "hidden text changed, then shown":
                // Text and width change while the panel is inactive, so showing it must bring up a
                // layout for the new values and not the one for "short".
                s.HiddenText.Text = "a text long enough to wrap over more than one line of the panel";
                s.Hidden.SizeDelta = new Vector2(150, 100);
                s.Hidden.SetActive(true);
                break;
            case "popup switched off, changed, switched on":
                s.Popup.Surface!.Enabled = false;
                // The frame lets the layout run with the surface off before the values change. A
                // second frame follows the change, so it has been passed over once by the time the
                // surface comes back on.
                s.Game.Frame();
                ((Image)s.PopupColumn.Children[0]).LayoutElement!.PreferredHeight = 90;
                s.Popup.SizeDelta = new Vector2(200, 300);
                s.Game.Frame();
                s.Popup.Surface.Enabled = true;
                break;
            case "popup column child added": s.PopupColumn.Add(new Image("Line3") { LayoutElement = new LayoutElement { PreferredHeight = 40 } }); break;
            case "label text": s.Label.Text = "Turn 2"; break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// The fresh screen gets the change before Settle, the other one after four still frames, when
    /// there are earlier results that could wrongly be kept. Both settle again before they are
    /// read. The popup case runs two frames of its own within Apply on both screens.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_still_frames_lays_the_tree_out_as_a_tree_built_with_it(string change)
    {
        var fresh = new Screen();
        Apply(fresh, change);
        fresh.Settle();

        var changed = new Screen();
        changed.Settle();
        Apply(changed, change);
        changed.Settle();

        var expected = fresh.Placement();
        var actual = changed.Placement();
        // Comparing the names first shows that both lists have the same nodes in the same order,
        // which makes the shared index in the loop valid.
        Assert.Equal(expected.Select(p => p.Name), actual.Select(p => p.Name));
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.True(Near(expected[i].Rect, actual[i].Rect) && Near(expected[i].World, actual[i].World),
                $"{expected[i].Name}: laid out at {actual[i].Rect} {actual[i].World}, built so at {expected[i].Rect} {expected[i].World}");
        }
    }

    /// <summary>
    /// Compares with a tolerance because the two screens may reach the same place through different
    /// floating-point steps.
    /// </summary>
    private static bool Near(RectF a, RectF b) =>
        Math.Abs(a.X - b.X) < 1e-3 && Math.Abs(a.Y - b.Y) < 1e-3 && Math.Abs(a.Width - b.Width) < 1e-3 && Math.Abs(a.Height - b.Height) < 1e-3;

    /// <summary>
    /// M31 and M32 hold the translation, in layout units, and get a wider tolerance than the scale
    /// and rotation terms, where a small error grows with distance.
    /// </summary>
    private static bool Near(Matrix3x2 a, Matrix3x2 b) =>
        Math.Abs(a.M11 - b.M11) < 1e-4 && Math.Abs(a.M12 - b.M12) < 1e-4 && Math.Abs(a.M21 - b.M21) < 1e-4 &&
        Math.Abs(a.M22 - b.M22) < 1e-4 && Math.Abs(a.M31 - b.M31) < 1e-2 && Math.Abs(a.M32 - b.M32) < 1e-2;

    [Fact]
    public void A_still_log_is_not_measured_again_even_while_something_beside_it_changes()
    {
        var s = new Screen();
        s.Settle();
        // The first layout has to measure the rows, so the counters are cleared only after it.
        foreach (var r in s.Rows) r.Measured = 0;

        s.Settle();
        // The label and the bar lie outside the log. Changing them gives the layout real work to
        // do, so a count of 0 shows more than that nothing ran.
        s.Label.Text = "Turn 2";
        s.Column.Children[0].LayoutElement!.PreferredHeight = 50;
        s.Settle();
        Assert.All(s.Rows, r => Assert.Equal(0, r.Measured));

        // The row that changes is measured again, and the log's height follows it.
        var before = s.Log.Content.Height;
        s.Rows[0].Text += " And then a great deal more happened, over several lines of the log.";
        s.Settle();
        Assert.True(s.Rows[0].Measured > 0);
        Assert.True(s.Log.Content.Height > before);
    }
}
