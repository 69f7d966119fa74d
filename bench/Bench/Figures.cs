namespace Lanes.Bench;

/// <summary>
/// One figure of the table: the subject's and the reference's samples, taken in turns (A B A B …) so that a
/// machine that speeds up or slows down during the run moves both, and the ratio of each pair.
/// </summary>
public sealed class Figure
{
    private readonly List<double> subject = new();
    private readonly List<double> reference = new();
    private readonly List<double> ratios = new();

    public Figure(string name, string referenceName, string unit, double goal, bool higherIsBetter = false)
    {
        Name = name;
        ReferenceName = referenceName;
        Unit = unit;
        Goal = goal;
        HigherIsBetter = higherIsBetter;
    }

    public string Name { get; }
    public string ReferenceName { get; }
    public string Unit { get; }

    /// <summary>The ratio the figure must stay under (or, when higher is better, over).</summary>
    public double Goal { get; }

    public bool HigherIsBetter { get; }

    /// <summary>A line under the table for what the ratio alone does not say.</summary>
    public string? Note { get; set; }

    /// <summary>Adds one pair of samples measured one after the other.</summary>
    public void Add(double subjectValue, double referenceValue)
    {
        subject.Add(subjectValue);
        reference.Add(referenceValue);
        ratios.Add(referenceValue > 0 ? subjectValue / referenceValue : double.NaN);
    }

    /// <summary>Adds a subject sample against a fixed reference (a frame's time budget, say).</summary>
    public void AddAgainstFixed(double subjectValue, double fixedReference) => Add(subjectValue, fixedReference);

    public int Count => ratios.Count;

    public double SubjectMedian => Median(subject);
    public double ReferenceMedian => Median(reference);
    public double Ratio => Median(ratios);

    public bool Met => Count > 0 && (HigherIsBetter ? Ratio >= Goal : Ratio <= Goal);

    public static double Median(IReadOnlyList<double> values)
    {
        var v = values.Where(x => !double.IsNaN(x)).OrderBy(x => x).ToList();
        if (v.Count == 0) return double.NaN;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    public static string Num(double v)
    {
        if (double.IsNaN(v)) return "–";
        var a = Math.Abs(v);
        var format = a >= 1000 ? "#,0" : a >= 100 ? "0" : a >= 10 ? "0.0" : a >= 1 ? "0.00" : "0.000";
        return v.ToString(format, CultureInfo.InvariantCulture);
    }
}

/// <summary>Prints the figures as the Markdown table the README keeps.</summary>
public static class Table
{
    public static string Render(IEnumerable<Figure> figures, string machine)
    {
        var lines = new List<string>
        {
            machine,
            "",
            "| Figure | Measured | Reference | Ratio | Goal | Met |",
            "|---|---|---|---|---|---|",
        };
        var notes = new List<string>();
        foreach (var f in figures)
        {
            var goal = (f.HigherIsBetter ? "≥ " : "≤ ") + Figure.Num(f.Goal) + "×";
            lines.Add($"| {f.Name} | {Figure.Num(f.SubjectMedian)} {f.Unit} | {f.ReferenceName}: {Figure.Num(f.ReferenceMedian)} {f.Unit} | " +
                      $"{Figure.Num(f.Ratio)}× | {goal} | {(f.Count == 0 ? "not measured" : f.Met ? "yes" : "no")} |");
            if (f.Note != null) notes.Add("- " + f.Name + ": " + f.Note);
        }
        if (notes.Count > 0)
        {
            lines.Add("");
            lines.AddRange(notes);
        }
        return string.Join('\n', lines);
    }
}
