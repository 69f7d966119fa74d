namespace Lanes.Client.Match;

/// <summary>
/// The members of one stream record that the table reads, each looked up once, in one pass over the
/// record: applying a record reads a score of its members, and a stream brings thousands of records.
/// </summary>
internal readonly struct StreamRecord
{
    // In the order the service lists them, so that each member is matched at the first try.
    private static readonly JsonKeys Keys = new(
        "messageid", "turn", "object", "life", "levels", "resources", "draws", "lane", "changestate", "handplayable",
        "gold", "moveoptions", "logmessage", "battle", "forcedaction", "ended", "time");

    private readonly JsonValue[] values;

    public StreamRecord(JsonValue record)
    {
        Record = record;
        values = record.Pick(Keys);
    }

    /// <summary>The record itself.</summary>
    public JsonValue Record { get; }

    public JsonValue MessageId => values[0];
    public JsonValue Turn => values[1];
    public JsonValue Object => values[2];
    public JsonValue Life => values[3];
    public JsonValue Levels => values[4];
    public JsonValue Resources => values[5];
    public JsonValue Draws => values[6];
    public JsonValue Lane => values[7];
    public JsonValue ChangeState => values[8];
    public JsonValue HandPlayable => values[9];
    public JsonValue Gold => values[10];
    public JsonValue MoveOptions => values[11];
    public JsonValue LogMessage => values[12];
    public JsonValue Battle => values[13];
    public JsonValue ForcedAction => values[14];
    public JsonValue Ended => values[15];
    public JsonValue Time => values[16];
}
