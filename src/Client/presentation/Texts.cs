namespace Lanes.Client.Presentation;

/// <summary>Small text shapings that several screens show.</summary>
public static class Texts
{
    /// <summary>The text with its first character in upper case; the empty text for none.</summary>
    public static string UppercaseFirst(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return char.ToUpper(text[0], CultureInfo.InvariantCulture) + text[1..];
    }
}
