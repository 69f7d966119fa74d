using Lanes.Client.Cards;

namespace Lanes.Client.Decks;

/// <summary>
/// The deck's figures beside the deck list, redrawn whenever the deck changes: a bar per gold cost
/// with its count, the average cost, the split by faction and by type, and the threshold letters
/// the deck needs.
/// </summary>
public sealed class DeckStatsView : Behaviour
{
    /// <summary>The bars, one per cost from 0; the last stands for that cost and more.</summary>
    public required IReadOnlyList<Image> Bars { get; init; }

    /// <summary>The count over each bar.</summary>
    public required IReadOnlyList<TextField> BarCounts { get; init; }

    /// <summary>The height of a bar that holds the most cards of the curve.</summary>
    public required float BarHeight { get; init; }

    public required TextField Average { get; init; }
    public required TextField Factions { get; init; }
    public required TextField Types { get; init; }
    public required TextField Thresholds { get; init; }

    /// <summary>The colour of a threshold letter or faction name, by letter; the text colour when absent.</summary>
    public required IReadOnlyDictionary<string, Color> LetterColours { get; init; }

    /// <summary>The figures shown, from the last redraw.</summary>
    public DeckStatistics? Shown { get; private set; }

    /// <summary>Shows <paramref name="s"/>.</summary>
    public void Show(DeckStatistics s)
    {
        Shown = s;
        var most = Math.Max(1, s.Curve.Count == 0 ? 1 : s.Curve.Max());
        for (var i = 0; i < Bars.Count; i++)
        {
            var count = i < s.Curve.Count ? s.Curve[i] : 0;
            var bar = Bars[i];
            bar.SizeDelta = bar.SizeDelta with { Y = count == 0 ? 2 : Math.Max(4, BarHeight * count / most) };
            BarCounts[i].Text = count == 0 ? "" : Invariant.Text(count);
        }
        Average.Text = s.Total == 0 ? "Average cost -" : "Average cost " + s.AverageCost.ToString("0.0", CultureInfo.InvariantCulture);
        Factions.Text = "Factions: " + List(s.Factions, name => Card.ThresholdLetter(name));
        Types.Text = "Types: " + List(s.Types, _ => null);
        Thresholds.Text = "Thresholds: " + List(s.Thresholds, letter => letter);
    }

    // "Pyrand 18 · Verdan 12", each name in its faction's colour; a dash for none.
    private string List(IReadOnlyList<KeyValuePair<string, int>> counts, Func<string, string?> letterOf)
    {
        if (counts.Count == 0) return "-";
        return string.Join("  ·  ", counts.Select(e =>
        {
            var text = e.Key + " " + Invariant.Text(e.Value);
            return letterOf(e.Key) is { } letter && LetterColours.TryGetValue(letter, out var c)
                ? "<color=" + Hex(c) + ">" + text + "</color>"
                : text;
        }));
    }

    private static string Hex(Color c) => "#" + string.Concat(new[] { c.R, c.G, c.B }.Select(v => ((int)Math.Round(Math.Clamp(v, 0, 1) * 255)).ToString("X2", CultureInfo.InvariantCulture)));
}
