/*
 * Lays out a table at six window sizes and compares the screen rectangles of its nodes. Full
 * builds a match with a crowded hand and lets it settle, and the tests then pass the nodes to
 * Inside, which keeps them within the window, or to Overlap, which keeps two areas apart. Bounds
 * are measured only after Settle and one more Frame, so a new test has to keep that order. Both
 * helpers allow half a unit of slack, while the discovery test holds its candidates to their panel
 * with none.
 */
namespace Lanes.Client.Tests.Match;

/// <summary>The table laid out in windows of the shapes players have: every control whole on screen, nothing on top of another.</summary>
public class TableLayoutTests
{
    public static TheoryData<int, int> Windows => new() { { 800, 600 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1440 }, { 1280, 1024 }, { 2560, 1080 } };

    /// <summary>
    /// The same numbers go into the objects and the hand, so each hand entry has a record: ten
    /// cards become 40 to 49.
    /// </summary>
    private static Table Full(int width, int height, int cards = 10)
    {
        var objects = string.Join(",", Enumerable.Range(0, cards).Select(i => "\"" + (40 + i) + "\":" + Table.Creature(1, "hand", 0, "Card" + i)));
        var hand = "[" + string.Join(",", Enumerable.Range(0, cards).Select(i => 40 + i)) + "]";
        var t = new Table(Table.GameStat(objects: "{" + objects + "}", hand: hand), width: width, height: height);
        t.Settle();
        t.H.Frame();
        return t;
    }

    private static void Inside(Table t, Node n)
    {
        // Half a unit of slack absorbs rounding: in an 800 wide window a right edge at 800.4
        // passes and one at 800.6 fails.
        var b = n.ScreenBounds();
        var screen = t.H.Scene.ScreenSize;
        Assert.True(b.X >= -0.5f && b.Y >= -0.5f && b.XMax <= screen.X + 0.5f && b.YMax <= screen.Y + 0.5f,
            $"{n.Name} at {b.X:0},{b.Y:0} to {b.XMax:0},{b.YMax:0} leaves the {screen.X}x{screen.Y} window");
    }

    // Inside a clipping area (the log, an input field) only the area shows, however far its content runs.
    private static bool Clipped(Node n, Node top)
    {
        // The walk starts at the parent, so a clipping node is itself still checked and only its
        // content is exempt. It stops before top, whose own clipping therefore exempts nothing.
        for (var p = n.Parent; p != null && p != top; p = p.Parent)
            if (p.ClipChildren) return true;
        return false;
    }

    /// <summary>
    /// Areas that touch, or intrude by half a unit or less, count as apart. With a ending at 100, b
    /// starting at 99.6 does not overlap, since 99.6 is not below 99.5, but b starting at 99 does
    /// if the other axis overlaps too.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_control_of_the_table_lies_inside_the_window(int width, int height)
    {
        var t = Full(width, height);

        // Inactive nodes are left out because they are not shown, and clipped ones because they
        // may run past the window.
        foreach (var n in t.T.RightColumn.Descendants().Where(n => n.ActiveInHierarchy && !Clipped(n, t.T.RightColumn))) Inside(t, n);
        foreach (var n in new Node[] { t.T.TurnButton, t.T.ConcedeButton, t.T.MatchLog.ScrollView, t.T.OurPanel, t.T.OpponentPanel, t.T.WheelButtons[3] })
            Inside(t, n);
        foreach (var lane in t.T.AllLanes) Inside(t, lane);
        foreach (var card in t.Hand) Inside(t, card.Node);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_board_the_hand_the_panels_and_the_right_column_keep_apart(int width, int height)
    {
        var t = Full(width, height);
        var column = t.T.RightColumn.ScreenBounds();
        // The wheel has no field of its own here, so it is measured through the parent of one of
        // its buttons.
        var panels = new[] { t.T.OurPanel.ScreenBounds(), t.T.OpponentPanel.ScreenBounds(), t.T.WheelButtons[1].Parent!.ScreenBounds() };

        foreach (var area in t.T.AllLanes.Select(l => l.ScreenBounds()).Concat(t.Hand.Select(h => h.Node.ScreenBounds())))
        {
            Assert.False(Overlap(area, column), "something of the board or hand lies under the right column");
            foreach (var p in panels) Assert.False(Overlap(area, p), "something of the board or hand lies on a panel or the wheel");
        }
    }

    [Fact]
    public void A_full_hand_and_its_enlarged_card_keep_off_the_players_panel()
    {
        var t = Full(1280, 720);
        var panel = t.T.OurPanel.ScreenBounds();
        var first = t.Hand[0];

        // The enlarged card appears on hover, so half a second is stepped before its bounds are
        // read, and ActiveSelf is asserted first so that a hidden preview cannot pass.
        t.H.Hover(first.Node);
        t.H.Step(0.5, 0.05);

        Assert.True(t.T.HandPreview.Node.ActiveSelf);
        Assert.False(Overlap(t.T.HandPreview.Node.ScreenBounds(), panel));
        Assert.All(t.Hand, h => Assert.False(Overlap(h.Node.ScreenBounds(), panel)));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_candidates_of_a_discovery_stand_whole_in_their_panel_clear_of_the_log_and_the_panels(int width, int height)
    {
        // The four candidates are cards of the deck, not of the hand, and revealtargets is what
        // has them laid out in the panel.
        var forced = ",\"forceplay\":[{\"targets\":[{\"raw\":[40,41,42,43]}],\"source\":40,\"cancancel\":0,\"revealtargets\":true,\"trigger\":\"t1\"}]";
        var objects = string.Join(",", Enumerable.Range(0, 4).Select(i => "\"" + (40 + i) + "\":" + Table.Creature(1, "deck", 0, "Card" + i)));
        var t = new Table(Table.GameStat(objects: "{" + objects + "}", extraGameData: forced), width: width, height: height);
        t.Settle();
        t.H.Frame();

        var panel = t.T.ExtraTargetsDisplay.ScreenBounds();
        Assert.True(t.T.ExtraTargetsDisplay.ActiveSelf);
        // Without this count an empty panel would pass the loop below.
        Assert.Equal(4, t.T.ExtraTargetsCards.Children.Count);
        foreach (var card in t.T.ExtraTargetsCards.Children)
        {
            var b = card.ScreenBounds();
            Assert.True(b.X >= panel.X && b.XMax <= panel.XMax && b.Y >= panel.Y && b.YMax <= panel.YMax, $"{card.Name} leaves the panel of candidates");
        }
        foreach (var other in new[] { t.T.RightColumn, t.T.OurPanel, t.T.OpponentPanel })
            Assert.False(Overlap(panel, other.ScreenBounds()), "the candidates' panel lies over " + other.Name);
    }
}
