namespace Lanes.Client.Platform;

/// <summary>
/// Numbers as the service writes them and the screens show them: decimal, in the invariant culture,
/// so that no player locale changes a key, a label or what is read back from a reply.
/// </summary>
public static class Invariant
{
    /// <summary>The decimal text of <paramref name="n"/>.</summary>
    public static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The integer reading of a text, as for a JSON value: a decimal number truncated toward zero and clamped; a text that is no number reads 0.</summary>
    public static int ReadInt(string text) => (int)Math.Clamp(ReadLong(text), int.MinValue, int.MaxValue);

    // The reading JSON values share: whole numbers keep every digit, others are truncated toward zero.
    internal static long ReadLong(string text)
    {
        if (long.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out var whole))
            return whole;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? Truncate(d) : 0;
    }

    internal static long Truncate(double d)
    {
        if (double.IsNaN(d)) return 0;
        if (d >= long.MaxValue) return long.MaxValue;
        if (d <= long.MinValue) return long.MinValue;
        return (long)Math.Truncate(d);
    }

    /// <summary>
    /// Reads a text as an integer only when it is a decimal number (blanks around it allowed): truncated
    /// toward zero and clamped to the range of <see cref="int"/>. False, with 0, when it is no number.
    /// </summary>
    public static bool TryReadInt(string text, out int value)
    {
        value = 0;
        if (!double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || double.IsNaN(d)) return false;
        value = (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue);
        return true;
    }
}
