namespace Lanes.Client.Match;

/// <summary>
/// The members of one stream record that the table reads, each looked up once, in one pass over the
/// record: applying a record reads a score of its members, and a stream brings thousands of records.
/// </summary>
internal readonly struct StreamRecord
{
    // The most frequent first: the record's number, then what most records carry with it, so that the one
    // pass matches most members at the first try.
    private static readonly JsonKeys Keys = new(
        "messageid", "logmessage", "object", "resources", "changestate", "lane", "handplayable", "draws", "battle",
        "life", "levels", "moveoptions", "turn", "gold", "forcedaction", "ended", "time");

    private readonly JsonValue[] values;

    public StreamRecord(JsonValue record)
    {
        Record = record;
        values = record.Pick(Keys);
    }

    /// <summary>The record itself.</summary>
    public JsonValue Record { get; }

    public JsonValue MessageId => values[0];
    public JsonValue LogMessage => values[1];
    public JsonValue Object => values[2];
    public JsonValue Resources => values[3];
    public JsonValue ChangeState => values[4];
    public JsonValue Lane => values[5];
    public JsonValue HandPlayable => values[6];
    public JsonValue Draws => values[7];
    public JsonValue Battle => values[8];
    public JsonValue Life => values[9];
    public JsonValue Levels => values[10];
    public JsonValue MoveOptions => values[11];
    public JsonValue Turn => values[12];
    public JsonValue Gold => values[13];
    public JsonValue ForcedAction => values[14];
    public JsonValue Ended => values[15];
    public JsonValue Time => values[16];
}
