using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Lanes.EndToEnd.Tests.Support;

/// <summary>
/// Damages a reply body the ways a hostile or broken network or service would: one value of its JSON
/// swapped for an extreme (numbers at and beyond the 32- and 64-bit limits, texts where numbers
/// belong, unpaired surrogates, a huge text, a long list), a number inside a list text made extreme,
/// a member dropped, the body cut short or a character changed. The same seed gives the same damage.
/// </summary>
public sealed partial class ReplyMutator(int seed)
{
    private readonly Random random = new(seed);

    // Values JSON nodes cannot hold are written as markers and put into the text afterwards.
    private const string Surrogate = "@@surrogate@@";
    private const string Beyond64 = "@@beyond64@@";
    private const string BeyondDouble = "@@beyonddouble@@";
    private static readonly string Huge = new('W', 300_000);

    private static readonly string[] ExtremeNumbers =
    [
        "-2147483648", "2147483647", "2147483648", "-2147483649", "9223372036854775807", "-9223372036854775808",
        "0", "-1", "1", "2.7", "-0.5", "1e12", "999999999",
    ];

    [GeneratedRegex(@"-?\d+")]
    private static partial Regex Digits();

    /// <summary>One damaged copy of <paramref name="body"/>.</summary>
    public string Mutate(string body)
    {
        var kind = random.Next(10);
        if (kind < 6 && TryParse(body) is { } root)
        {
            return Structural(root);
        }
        return Raw(body);
    }

    private static JsonNode? TryParse(string body)
    {
        try
        {
            return JsonNode.Parse(body);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    private string Structural(JsonNode root)
    {
        // Several values at once, so that each reply tries more of what its readers meet; one long
        // list or text at most, or the copies would multiply.
        grown = false;
        for (var times = 1 + random.Next(8); times > 0; times--)
        {
            if (!MutateOnce(root))
            {
                return Raw(root.ToJsonString());
            }
        }
        return root.ToJsonString()
            .Replace("\"" + Surrogate + "\"", "\"\\ud800x\\udfff\"", StringComparison.Ordinal)
            .Replace("\"" + Beyond64 + "\"", "123456789012345678901234567890", StringComparison.Ordinal)
            .Replace("\"" + BeyondDouble + "\"", "1e400", StringComparison.Ordinal);
    }

    private bool MutateOnce(JsonNode root)
    {
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        nodes.Remove(root);
        if (nodes.Count == 0)
        {
            return false;
        }
        var leaves = nodes.OfType<JsonValue>().ToList<JsonNode>();
        var kind = random.Next(10);
        // Mostly single values: that is where a reader meets a number or a text it did not expect.
        var target = kind < 7 && leaves.Count > 0 ? leaves[random.Next(leaves.Count)] : nodes[random.Next(nodes.Count)];
        if (kind < 7 && target is JsonValue v && v.TryGetValue<string>(out var text) && Digits().IsMatch(text) && random.Next(2) == 0)
        {
            // A list text ("1:300:1700000000", "2:3:17;1:1:0") with one of its numbers made extreme.
            var matches = Digits().Matches(text);
            var m = matches[random.Next(matches.Count)];
            Replace(target, JsonValue.Create(text[..m.Index] + ExtremeNumbers[random.Next(ExtremeNumbers.Length)] + text[(m.Index + m.Length)..]));
        }
        else if (kind == 7 && target.Parent is JsonObject parent)
        {
            parent.Remove(target.GetPropertyName());
        }
        else if (kind == 8 && !grown && target.Parent is JsonArray array)
        {
            grown = true;
            // A list far longer than any the service sends.
            var index = array.IndexOf(target);
            for (var i = 0; i < 5_000; i++)
            {
                array.Insert(index, target.DeepClone());
            }
        }
        else
        {
            Replace(target, Extreme());
        }
        return true;
    }

    private bool grown;

    private JsonNode? Extreme() => (random.Next(14) is var pick && pick == 11 && grown ? 7 : pick) switch
    {
        0 => JsonValue.Create(int.MinValue),
        1 => JsonValue.Create(int.MaxValue),
        2 => JsonValue.Create((long)int.MaxValue + 1),
        3 => JsonValue.Create(long.MinValue),
        4 => JsonValue.Create(Beyond64),
        5 => JsonValue.Create(BeyondDouble),
        6 => JsonValue.Create(2.5),
        7 => JsonValue.Create("not a number"),
        8 => JsonValue.Create(""),
        9 => null,
        10 => JsonValue.Create(Surrogate),
        11 => Grown(JsonValue.Create(Huge)),
        12 => new JsonArray(JsonValue.Create(1), JsonValue.Create("x")),
        _ => new JsonObject { ["x"] = -1 },
    };

    private JsonNode Grown(JsonNode node)
    {
        grown = true;
        return node;
    }

    private static void Replace(JsonNode target, JsonNode? value)
    {
        switch (target.Parent)
        {
            case JsonObject parent:
                parent[target.GetPropertyName()] = value;
                break;
            case JsonArray array:
                array[array.IndexOf(target)] = value;
                break;
        }
    }

    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        if (node is null) return;
        into.Add(node);
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o) Collect(child, into);
                break;
            case JsonArray a:
                foreach (var child in a) Collect(child, into);
                break;
        }
    }

    private string Raw(string body)
    {
        if (body.Length == 0) return "{";
        var at = random.Next(body.Length);
        switch (random.Next(4))
        {
            case 0:
                return body[..at];
            case 1:
                var sb = new StringBuilder(body);
                const string junk = "{}[]\",:-0123456789e\\ ";
                sb[at] = junk[random.Next(junk.Length)];
                return sb.ToString();
            case 2:
                return body[..at] + new[] { "\\ud800", "\\u0000", "1e400", "-", "\"", "]]]]", "null" }[random.Next(7)] + body[at..];
            default:
                return body[..at] + body[at..Math.Min(body.Length, at + random.Next(200))] + body[at..];
        }
    }
}
