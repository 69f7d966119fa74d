/*
 * Pins down how numbers are read from text and written to it without regard to the player's
 * culture. Reading is checked in its strict and lenient forms side by side, writing under a
 * culture that formats differently.
 */
namespace Lanes.Client.Tests.Platform;

public class InvariantTests
{
    /// <summary>
    /// Fractions are cut toward zero, so "-3.9" gives -3, and values out of range stop at the
    /// nearest int limit. A comma is not a decimal point, and a failed reading leaves 0.
    /// </summary>
    [Theory]
    [InlineData("42", true, 42)]
    [InlineData(" -7 ", true, -7)]
    [InlineData("3.9", true, 3)]
    [InlineData("-3.9", true, -3)]
    [InlineData("1e3", true, 1000)]
    [InlineData("99999999999", true, int.MaxValue)]
    [InlineData("-99999999999", true, int.MinValue)]
    [InlineData("", false, 0)]
    [InlineData("x", false, 0)]
    [InlineData("3,5", false, 0)]
    [InlineData("NaN", false, 0)]
    [InlineData("0x10", false, 0)]
    public void A_piece_reads_as_an_integer_only_when_it_is_a_decimal_number(string text, bool isNumber, int expected)
    {
        Assert.Equal(isNumber, Invariant.TryReadInt(text, out var value));
        Assert.Equal(expected, value);
        // The lenient reading agrees on numbers and reads the rest as 0.
        Assert.Equal(expected, Invariant.ReadInt(text));
    }

    [Fact]
    public void Numbers_are_written_the_same_whatever_the_players_culture()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A culture whose minus sign is not the hyphen and that groups digits.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("sv-SE");
            // Proves that the culture really differs, without which the next check would show
            // nothing.
            Assert.NotEqual("-1234", (-1234).ToString(System.Globalization.CultureInfo.CurrentCulture));
            Assert.Equal("-1234", Invariant.Text(-1234));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }
}
