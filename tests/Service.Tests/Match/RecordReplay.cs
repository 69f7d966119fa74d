/*
 * Rebuilds one player's view of a match from message records and compares it with the full report
 * of the same moment. Apply may be called many times with successive batches; its fields
 * accumulate, and for each key the latest value wins. AssertMatches changes nothing, so it can be
 * called between batches. A mismatch means that the engine changed something without sending a
 * record for it, or sent one that says something else.
 */
namespace Lanes.Service.Tests.Match;

/// <summary>
/// Plays message records into a picture of the match the way the client keeps one, then checks
/// it against the whole-state reply. Only what the records say is rebuilt; nothing is guessed.
/// </summary>
internal sealed class RecordReplay(int viewer)
{
    /// <summary>
    /// Keyed by object id, with the object's JSON as text in the form ToJsonString gives.
    /// </summary>
    private readonly Dictionary<string, string> objects = [];
    /// <summary>
    /// Keyed by player:lane; the value is the object standing there, or 0 for an empty lane.
    /// </summary>
    private readonly Dictionary<string, long> lanes = [];
    /// <summary>
    /// A list and not a set, because the order of the cards is compared too.
    /// </summary>
    private readonly List<long> hand = [];
    private readonly Dictionary<string, string> life = [];
    private readonly Dictionary<string, string> levels = [];
    private readonly Dictionary<string, string> resources = [];
    private readonly Dictionary<string, string> time = [];
    private string forced = "";
    private string playable = "";
    private string moves = "";
    /// <summary>
    /// Starts on the opponent's label, since no record announces that text; it is derived from the
    /// turn.
    /// </summary>
    private string label = "Opponent's Turn";
    private long turn;
    private long ended;
    private long lastId;

    public long Turn => turn;

    public long Ended => ended;

    public long LastId => lastId;

    /// <summary>The pending choice as sent, or the empty text.</summary>
    public string Forced => forced;

    public string Moves => moves;

    /// <summary>The play options text as sent.</summary>
    public string Playable => playable;

    public void Apply(IEnumerable<JsonObject> records)
    {
        foreach (var m in records)
        {
            var id = (long)m["messageid"]!;
            // Ids must rise strictly, across batches as well. Gaps are accepted.
            Assert.True(id > lastId, $"message {id} came after {lastId}");
            lastId = id;
            if (m["turn"] is { } t && (long)t > 0)
            {
                turn = (long)t;
                // On the opponent's turn the label follows from the turn alone. On the viewer's
                // own turn it waits for a gold field, which is read further down and so wins
                // within the same record.
                if (turn != viewer)
                {
                    label = "Opponent's Turn";
                }
            }
            if (m["time"] is { } tm)
            {
                var parts = ((string)tm!).Split(':');
                // For example 1:250:1200 stores 250:1200 under player 1: the time bank and the
                // start of the turn.
                time[parts[0]] = parts[1] + ":" + parts[2];
            }
            if (m["ended"] is { } e)
            {
                ended = (long)e;
            }
            if (m["object"] is { } o)
            {
                var text = (string)o!;
                var colon = text.IndexOf(':');
                // Parsing and writing again evens out spacing and escapes, so the text can be
                // compared with the report.
                objects[text[..colon]] = JsonNode.Parse(text[(colon + 1)..])!.ToJsonString();
            }
            if (m["lane"] is { } l)
            {
                // One record may set several lanes, as in 1:1:17;2:4:0, where the last part is the
                // object id.
                foreach (var piece in ((string)l!).Split(';'))
                {
                    var parts = piece.Split(':');
                    lanes[parts[0] + ":" + parts[1]] = long.Parse(parts[2], CultureInfo.InvariantCulture);
                }
            }
            if (m["draws"] is { } d)
            {
                // Draws are separated by colons: 5:-7 adds card 5 at the end and removes card 7
                // wherever it is.
                foreach (var piece in ((string)d!).Split(':'))
                {
                    var n = long.Parse(piece, CultureInfo.InvariantCulture);
                    if (n > 0)
                    {
                        hand.Add(n);
                    }
                    else
                    {
                        hand.Remove(-n);
                    }
                }
            }
            if (m["forcedaction"] is { } f)
            {
                var parsed = JsonNode.Parse((string)f!)!.AsObject();
                // An object without targets, such as {}, closes the pending choice.
                forced = parsed["targets"] is null ? "" : parsed.ToJsonString();
            }
            if (m["handplayable"] is { } hp)
            {
                playable = (string)hp!;
            }
            if (m["gold"] is { } g)
            {
                // This field holds the button label; the amount of gold comes in resources.
                label = (string)g!;
            }
            if (m["moveoptions"] is { } mv)
            {
                moves = (string)mv!;
            }
            Split(m["life"], life);
            Split(m["levels"], levels);
            Split(m["resources"], resources);
        }
    }

    /// <summary>
    /// Reads texts of the form player:value;player:value and overwrites the players named, leaving
    /// others as they were. A record without the field passes null and changes nothing.
    /// </summary>
    private static void Split(JsonNode? value, Dictionary<string, string> into)
    {
        if (value is null)
        {
            return;
        }
        foreach (var piece in ((string)value!).Split(';'))
        {
            // Cut at the first colon only, since the value may contain more: 1:3:1:0:0:1 gives
            // player 1 the value 3:1:0:0:1.
            var colon = piece.IndexOf(':');
            into[piece[..colon]] = piece[(colon + 1)..];
        }
    }

    /// <summary>Asserts that the replayed picture is exactly what "gamedata" reports.</summary>
    public void AssertMatches(JsonObject reported)
    {
        // Read it back as the wire carries it.
        var gamedata = JsonNode.Parse(reported.ToJsonString())!.AsObject();
        var me = viewer.ToString(CultureInfo.InvariantCulture);
        var wanted = gamedata["objects"]!.AsObject().ToDictionary(kv => kv.Key, kv => kv.Value!.ToJsonString());
        // Sorted because dictionaries promise no order. Objects on one side only fail as well, so
        // the viewer must not have been told of more than the report shows.
        Assert.Equal(wanted.OrderBy(k => k.Key), objects.OrderBy(k => k.Key));
        foreach (var (player, row) in gamedata["lane"]!.AsObject())
        {
            foreach (var (lane, id) in row!.AsObject())
            {
                // A lane no record has mentioned counts as 0, that is empty.
                Assert.Equal((long)id!, lanes.GetValueOrDefault(player + ":" + lane));
            }
        }
        var players = gamedata["players"]!.AsObject();
        Assert.Equal(players[me]!["hand"]!.AsArray().Select(n => (long)n!), hand);
        foreach (var (number, entry) in players)
        {
            // The indexer throws if no record ever gave this player's life, so a missing first
            // message is noticed too. Levels and resources work the same way.
            Assert.Equal(entry!["life"]!.ToJsonString(), life[number]);
            Assert.Equal($"{entry["level"]}-{entry["levelprogress"]}", levels[number]);
            var threshold = entry["threshold"]!;
            // The order is gold and then thresholds R, G, P and T, as the resources record writes
            // them.
            Assert.Equal($"{entry["gold"]}:{threshold["R"]}:{threshold["G"]}:{threshold["P"]}:{threshold["T"]}", resources[number]);
            // Untimed matches send no time records, so there would be nothing to look up.
            if ((long)gamedata["timed"]! == 1)
            {
                Assert.Equal($"{entry["timebank"]}:{gamedata["lastturn"]}", time[number]);
            }
        }
        Assert.Equal((long)gamedata["turn"]!, turn);
        Assert.Equal((long)gamedata["ended"]!, ended);
        var forceplay = gamedata["forceplay"]!.AsArray();
        // Compared as text, so the properties must also come in the same order in the record and
        // in the report.
        Assert.Equal(forceplay.Count == 0 ? "" : forceplay[0]!.ToJsonString(), forced);
        // Taken from the viewer's own entry, since play and move options are private to each
        // player.
        var hidden = gamedata["hidden"]![me]!;
        Assert.Equal((string)hidden["handplayable"]!, playable);
        Assert.Equal((string)hidden["moveoptions"]!, moves);
        // Once the match has ended the label is not compared, as the replay keeps the last one it
        // was given.
        if (ended == 0)
        {
            Assert.Equal((string)gamedata["turnbutton"]!, label);
        }
    }
}
