/*
 * Compares two ways of reading the records in a reply: the single pass of JsonRecords and the full
 * parse of JsonValue. OnePass and Parsed bring both into the same shape, texts and integers per
 * record in key order. The single pass must either agree with the parse on every record or return
 * false, so that a caller can fall back on the parse.
 */
namespace Lanes.Client.Tests.Platform.Json;

/// <summary>The one-pass reading of a reply's records gives what the parsed reply's readings give, or declines.</summary>
public class JsonRecordsTests
{
    /// <summary>
    /// The order matters: the single pass hands out fields by position in this list, and Parsed
    /// walks the same names to line up with it.
    /// </summary>
    private static readonly JsonKeys Keys = new("id", "name", "cost", "flag");

    /// <summary>
    /// Reads all fields inside the callback and stores them as arrays. When the pass declines the
    /// result is null, whatever records were collected before that, which keeps a refusal apart
    /// from an empty list.
    /// </summary>
    private static List<(string?[] Texts, int[] Ints)>? OnePass(string body)
    {
        var records = new List<(string?[], int[])>();
        var read = JsonRecords.TryRead(body, "list", Keys, f =>
            records.Add((Enumerable.Range(0, Keys.Count).Select(f.Text).ToArray(), Enumerable.Range(0, Keys.Count).Select(f.Int).ToArray())));
        return read ? records : null;
    }

    /// <summary>
    /// A missing "list" yields no records here, so for {"status": "ok"} the single pass must
    /// succeed with none too.
    /// </summary>
    private static List<(string?[] Texts, int[] Ints)> Parsed(string body) =>
        JsonValue.Parse(body)["list"].Select(r => (Keys.Names.Select(k => r[k].Text).ToArray(), Keys.Names.Select(k => r[k].Int).ToArray())).ToList();

    // Replies the one pass reads itself: every reading equals the parsed reply's, record by record.
    [Theory]
    [InlineData("""{"list": [{"id": 1, "name": "Imp", "cost": 3, "flag": true}, {"id": 2, "name": "Imp", "cost": "4", "flag": false}]}""")]
    [InlineData("""{"list": [{"name": "a\"b\\\u00e9 é", "cost": "2.7", "id": -12, "flag": null}]}""")]
    [InlineData("""{"list": [{"id": 9007199254740993, "cost": 99999999999, "name": 5}, {"cost": "-3e2", "name": ""}]}""")]
    [InlineData("""{"list": [{"id": 1, "name": "first", "name": "last", "extra": {"deep": [1, {"x": 2}]}, "other": [3]}]}""")]
    [InlineData("""{"before": {"list": [1]}, "list": [{"Na\u006de": "escaped key", "n\u0061me": "name after all"}], "after": [[{}]]}""")]
    [InlineData("""{"status": "ok"}""")]
    [InlineData("""  {"list": []}  """)]
    [InlineData("""{"list": [{}, {"id": "x"}, {"flag": "no"}]}""")]
    public void A_reply_read_in_one_pass_reads_as_the_parsed_reply(string body)
    {
        var onePass = OnePass(body);
        // A refusal would be a correct answer elsewhere, but these replies must be handled by the
        // single pass itself.
        Assert.NotNull(onePass);
        var parsed = Parsed(body);
        Assert.Equal(parsed.Count, onePass.Count);
        for (var i = 0; i < parsed.Count; i++)
        {
            Assert.Equal(parsed[i].Texts, onePass[i].Texts);
            Assert.Equal(parsed[i].Ints, onePass[i].Ints);
        }
    }

    // Replies only the parsed reading reads as the service means them (or rejects): the one pass declines.
    [Theory]
    [InlineData("""{"list": [{"id": 1}], "list": [{"id": 2}]}""")]
    [InlineData("""{"list": {"a": {"id": 1}}}""")]
    [InlineData("""{"list": "none"}""")]
    [InlineData("""{"list": [{"id": 1}, 5]}""")]
    [InlineData("""{"list": [{"id": 1, "name": {"first": "Imp"}}]}""")]
    [InlineData("""{"list": [{"id": 1, "name": ["Imp"]}]}""")]
    [InlineData("""{"list": [{"id": 1, "cost": 5.9}]}""")]
    [InlineData("""{"list": [{"id": 1e400}]}""")]
    [InlineData("""{"list": [{"id": 1, "name": "\ud800"}]}""")]
    [InlineData("""{"list": [{"id": 1}]} trailing""")]
    [InlineData("""{"list": [{"id": 1}]} {}""")]
    [InlineData("""{"list": [{"id": 1}""")]
    [InlineData("""[{"list": []}]""")]
    [InlineData("\uFEFF{\"list\": []}")]
    [InlineData("")]
    public void A_reply_the_one_pass_cannot_read_as_the_parsed_reply_is_left_to_it(string body)
    {
        // Only the return value counts. The callback discards its records, since nothing read
        // before a refusal may be relied on.
        Assert.False(JsonRecords.TryRead(body, "list", Keys, _ => { }));
    }
}
