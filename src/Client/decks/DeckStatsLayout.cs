/*
 * Lays out a fixed picture of the deck's figures once and leaves the changing parts to a view.
 * Build creates one bar, count and cost label per curve entry and four text lines, all without
 * figures, then hands the bars, counts and lines to a DeckStatsView. From then on the view only
 * resizes bars and sets texts, first at once and then on each DeckChanged of the editor.
 */
namespace Lanes.Client.Decks;

/// <summary>Builds the deck's figures: the cost curve on the left, the average, the splits and the thresholds on the right.</summary>
public static class DeckStatsLayout
{
    /// <summary>The panel's height; its width is what its parent gives it.</summary>
    public const float Height = 112;

    private const float BarWidth = 24;
    private const float BarStep = 32;
    private const float BarHeight = 52;
    /// <summary>
    /// Leaves room below the bars for the cost labels, which reach from 4 to 20. A full bar ends at
    /// 22 + 52 = 74.
    /// </summary>
    private const float BarFloor = 22;

    /// <summary>Builds the panel into <paramref name="parent"/> (placed by the caller) and keeps it in step with <paramref name="editor"/>'s deck.</summary>
    public static DeckStatsView Build(Node parent, DeckEditor editor)
    {
        var panel = parent.Add(Theme.PanelNode("DeckStats", Theme.PanelInset));
        panel.Add(Theme.Label("CurveTitle", "Cost curve", Theme.SmallSize, Theme.TextDim))
            .Place(new(0, 1), new(0, 1), new(14, -4), new(120, 20));

        // Both lists are indexed by cost: the view pairs entry i with Curve[i], so they must be
        // filled in ascending order from 0.
        var bars = new List<Image>();
        var counts = new List<TextField>();
        for (var cost = 0; cost <= DeckStatistics.CurveTop; cost++)
        {
            var x = 14 + cost * BarStep;
            var bar = panel.Add(new Image("CurveBar" + Invariant.Text(cost)) { Color = Theme.Accent, RaycastTarget = false })
                .Place(Vector2.Zero, Vector2.Zero, new(x, BarFloor), new(BarWidth, 2));
            bars.Add(bar);
            // The count rides on top of its bar.
            var count = bar.Add(Theme.Label("CurveCount" + Invariant.Text(cost), "", Theme.SmallSize - 1, Theme.Text, HAlign.Center, true))
                .Place(new(0.5f, 1), new(0.5f, 0), new(0, 1), new(BarStep, 16));
            count.Wrap = false;
            counts.Add(count);
            var label = cost == DeckStatistics.CurveTop ? Invariant.Text(cost) + "+" : Invariant.Text(cost);
            // Wider than the bar by 8, so it starts 4 further left to stay centred under it.
            panel.Add(Theme.Label("CurveCost" + Invariant.Text(cost), label, Theme.SmallSize - 1, Theme.TextDim, HAlign.Center))
                .Place(Vector2.Zero, Vector2.Zero, new(x - (BarStep - BarWidth) / 2, 4), new(BarStep, 16));
        }

        // Clears all eight columns: 14 + 8 * 32 + 18 = 288.
        const float right = 14 + (DeckStatistics.CurveTop + 1) * BarStep + 18;
        TextField Line(string name, float y, bool bold = false)
        {
            // Rich text is needed because the view wraps names in colour tags.
            var t = panel.Add(Theme.Line(name, "", Theme.SmallSize, bold ? Theme.Gold : Theme.Text, HAlign.Left, bold, 9, rich: true));
            t.AnchorMin = new(0, 1);
            t.AnchorMax = new(1, 1);
            t.Pivot = new(0, 1);
            t.OffsetMin = new(right, y - 22);
            t.OffsetMax = new(-12, y);
            return t;
        }
        var average = Line("DeckAverageCost", -6, true);
        var factions = Line("DeckFactions", -32);
        var types = Line("DeckTypes", -58);
        var thresholds = Line("DeckThresholds", -84);

        var view = panel.AddBehaviour(new DeckStatsView
        {
            Bars = bars,
            BarCounts = counts,
            BarHeight = BarHeight,
            Average = average,
            Factions = factions,
            Types = types,
            Thresholds = thresholds,
            LetterColours = Theme.Faction,
        });
        editor.DeckChanged += _ => view.Show(editor.Statistics);
        // The event reports only later changes, so the current deck is drawn here.
        view.Show(editor.Statistics);
        return view;
    }
}
