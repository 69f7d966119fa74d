using System.Text.RegularExpressions;

namespace Lanes.Service.Match.Engine;

/// <summary>
/// The "target" field of "play" and "forced": the chosen target keys, each in quotation marks
/// followed by a comma and a line feed, closed by two quotation marks and a bracket. The client
/// inserts keys without escaping, so the text is read by its quoted pieces rather than as JSON.
/// </summary>
public static partial class TargetText
{
    public static string Format(IEnumerable<string> keys)
    {
        var text = new System.Text.StringBuilder("[");
        foreach (var key in keys)
        {
            text.Append('"').Append(key).Append("\",\n");
        }
        return text.Append("\"\"]").ToString();
    }

    /// <summary>The keys in order, the closing empty one dropped; null when the text is not of that form.</summary>
    public static List<string>? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return [];
        }
        var trimmed = text.Trim();
        if (!trimmed.StartsWith('[') || !trimmed.EndsWith(']') || trimmed.Length > 4096)
        {
            return null;
        }
        var keys = new List<string>();
        foreach (System.Text.RegularExpressions.Match piece in QuotedPiece().Matches(trimmed))
        {
            var key = piece.Groups[1].Value.Trim();
            if (key.Length == 0)
            {
                continue;
            }
            if (!KeyShape().IsMatch(key))
            {
                return null;
            }
            keys.Add(key);
        }
        return keys;
    }

    [GeneratedRegex("\"([^\"]*)\"")]
    private static partial Regex QuotedPiece();

    [GeneratedRegex("^(l[1-5]|ol[1-5]|self|opp|[0-9]{1,9})$")]
    private static partial Regex KeyShape();
}
