/*
 * Checks TtfMetrics, which reads glyph coverage and advance widths from a TrueType file, against
 * the fonts in the output folder and against broken data.
 */
using Lanes.Desktop.Rendering;

namespace Lanes.Desktop.Tests.Rendering;

public sealed class TtfMetricsTests
{
    /// <summary>
    /// Load gives null for a font it cannot read; throwing here names the file.
    /// </summary>
    private static TtfMetrics Font(string file) =>
        TtfMetrics.Load(Path.Combine(AppContext.BaseDirectory, "fonts", file)) ?? throw new InvalidOperationException($"{file} did not parse");

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void The_shipped_faces_map_the_game_characters_to_sensible_advances(string file)
    {
        var f = Font(file);
        // Range takes a start and a count, so this is 32 to 126, the printable ASCII characters.
        Assert.All(Enumerable.Range(32, 95), c => Assert.True(f.Has(c), $"U+{c:X4} has no glyph"));
        Assert.All("é€★•→✓✗…", c => Assert.True(f.Has(c), $"{c} has no glyph"));
        Assert.False(f.Has(0x4E2D));
        // Digits share one width, so counters and clocks do not jitter.
        Assert.Single("0123456789".Select(c => f.Advance(c, 100)).Distinct());
        Assert.True(f.Advance('i', 100) < f.Advance('n', 100) && f.Advance('n', 100) < f.Advance('m', 100) && f.Advance('m', 100) < f.Advance('W', 100) * 1.2f);
        // A space is about a third of the height a raylib font size spans, and advances scale linearly.
        Assert.InRange(f.Advance(' ', 100) / 100, 0.2f, 0.4f);
        // The last argument is the number of decimals compared.
        Assert.Equal(f.Advance('A', 13) * 2, f.Advance('A', 26), 3);
    }

    [Fact]
    public void Bold_letters_are_wider_and_a_broken_file_reads_as_nothing()
    {
        Assert.True(Font("DejaVuSans-Bold.ttf").Advance('S', 20) > Font("DejaVuSans.ttf").Advance('S', 20));
        // A valid TrueType version and a count of five tables, but the data ends before the first
        // entry.
        Assert.Null(TtfMetrics.Parse(new byte[] { 0, 1, 0, 0, 0, 5, 0, 0 }));
        Assert.Null(TtfMetrics.Parse("not a font at all, just text"u8.ToArray()));
    }
}
