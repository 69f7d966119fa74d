namespace Lanes.Client.Match;

/// <summary>Our player number and the opponent's in one match.</summary>
public readonly record struct Seats(int Ours, int Opponent)
{
    /// <summary>Our player number's decimal text, as the service's list texts carry it.</summary>
    public string OursText => GameController.Dec(Ours);

    /// <summary>The opponent's player number's decimal text.</summary>
    public string OpponentText => GameController.Dec(Opponent);
}

/// <summary>Which side of the table a reading is about.</summary>
public enum Side
{
    Ours,
    Opponent,
}

/// <summary>
/// One lane piece: creature <see cref="ObjectId"/> enters <see cref="Lane"/> (1 to 5) of a side, or,
/// when <see cref="Leaves"/> (the piece named object "0"), the creature there goes.
/// </summary>
public readonly record struct LaneChange(Side Side, int Lane, int ObjectId, bool Leaves);

/// <summary>One draw piece: object <see cref="ObjectId"/> enters the hand, or leaves it.</summary>
public readonly record struct HandChange(int ObjectId, bool Enters);

/// <summary>One life piece: the new life total, and its text as sent (which the panel shows).</summary>
public readonly record struct LifeChange(Side Side, int Life, string Shown);

/// <summary>One level piece: the level's text and the number of its progress picture.</summary>
public readonly record struct LevelChange(Side Side, string Level, int Progress);

/// <summary>One player's gold and thresholds, as the panels show them.</summary>
public readonly record struct ResourceCounts(Side Side, string Gold, string Fire, string Earth, string Water, string Air);

/// <summary>One player's clock: the time bank in seconds and the service time the turn started.</summary>
public readonly record struct ClockReading(Side Side, int Bank, int TurnStart);

/// <summary>A match object record that replaces the one kept under <see cref="Key"/>.</summary>
public readonly record struct ObjectRecord(string Key, JsonValue Record);

/// <summary>One way to play an object now: its object id and the target steps of that play.</summary>
public readonly record struct PlayOption(string ObjectId, JsonValue Targets);

/// <summary>An action to show: its source and the targets it went to.</summary>
public readonly record struct ActionShown(string Source, IReadOnlyList<string> Targets);

/// <summary>The thresholds a full refresh names for one player; null where it names none.</summary>
public readonly record struct ThresholdTexts(string? Fire, string? Earth, string? Water, string? Air);

/// <summary>
/// Reads the service's list texts (the "lane", "draws", "life", "levels", "resources",
/// "moveoptions", "time" and other values of a message record, and parts of the full refresh)
/// into typed values, which the table then applies. Each reader is a pure function of its text and
/// the seats; pieces without the expected parts, or whose number parts are no numbers, are
/// skipped, and the rest of the text still counts.
/// </summary>
public static class MessageReader
{
    /// <summary>
    /// Lane pieces joined by ';', each a player, a lane and an object id joined by ':'. The side is
    /// ours when the player part contains our number's text, else the opponent's when it contains
    /// theirs; the lane must be 1 to 5.
    /// </summary>
    public static IReadOnlyList<LaneChange> Lanes(string text, Seats seats)
    {
        var changes = new List<LaneChange>();
        foreach (var piece in text.Split(';'))
        {
            var parts = piece.Split(':');
            if (parts.Length < 3) continue;
            Side side;
            if (parts[0].Contains(seats.OursText, StringComparison.Ordinal)) side = Side.Ours;
            else if (parts[0].Contains(seats.OpponentText, StringComparison.Ordinal)) side = Side.Opponent;
            else continue;
            if (!Invariant.TryReadInt(parts[1], out var lane) || lane < 1 || lane > 5) continue;
            if (!Invariant.TryReadInt(parts[2], out var objectId)) continue;
            changes.Add(new LaneChange(side, lane, objectId, parts[2] == "0"));
        }
        return changes;
    }

    /// <summary>Draw pieces joined by ':': a positive object id enters the hand, any other leaves it as its negation.</summary>
    public static IReadOnlyList<HandChange> Draws(string text)
    {
        var changes = new List<HandChange>();
        foreach (var piece in text.Split(':'))
        {
            if (!Invariant.TryReadInt(piece, out var n)) continue;
            changes.Add(n > 0 ? new HandChange(n, true) : new HandChange(-n, false));
        }
        return changes;
    }

    /// <summary>
    /// Life pieces joined by ';', each a player and a life total joined by ':'. A player part that
    /// contains our number's text is about us, one that contains theirs about the opponent (a part
    /// can name both).
    /// </summary>
    public static IReadOnlyList<LifeChange> Life(string text, Seats seats)
    {
        var changes = new List<LifeChange>();
        foreach (var piece in text.Split(';'))
        {
            var parts = piece.Split(':');
            if (parts.Length < 2 || !Invariant.TryReadInt(parts[1], out var life)) continue;
            if (parts[0].Contains(seats.OursText, StringComparison.Ordinal)) changes.Add(new LifeChange(Side.Ours, life, parts[1]));
            if (parts[0].Contains(seats.OpponentText, StringComparison.Ordinal)) changes.Add(new LifeChange(Side.Opponent, life, parts[1]));
        }
        return changes;
    }

    /// <summary>Level pieces joined by ';', each a player, ':', a level, '-', a progress picture number; the player part must be the number exactly.</summary>
    public static IReadOnlyList<LevelChange> Levels(string text, Seats seats)
    {
        var changes = new List<LevelChange>();
        foreach (var piece in text.Split(';'))
        {
            var parts = piece.Split(':');
            if (parts.Length < 2) continue;
            var rest = parts[1].Split('-');
            if (rest.Length < 2 || !Invariant.TryReadInt(rest[1], out var progress)) continue;
            if (parts[0] == seats.OursText) changes.Add(new LevelChange(Side.Ours, rest[0], progress));
            else if (parts[0] == seats.OpponentText) changes.Add(new LevelChange(Side.Opponent, rest[0], progress));
        }
        return changes;
    }

    /// <summary>
    /// Resource pieces joined by ';', each a player number, then gold and the four thresholds in
    /// wheel order (R, G, P, T), all joined by ':'. Every part must be a number; the counts are kept
    /// as sent, without surrounding blanks.
    /// </summary>
    public static IReadOnlyList<ResourceCounts> Resources(string text, Seats seats)
    {
        var counts = new List<ResourceCounts>(2);
        foreach (var piece in text.Split(';'))
        {
            var parts = piece.Split(':');
            if (parts.Length != 6 || !Invariant.TryReadInt(parts[0], out var player) || !AllNumbers(parts)) continue;
            Side side;
            if (player == seats.Ours) side = Side.Ours;
            else if (player == seats.Opponent) side = Side.Opponent;
            else continue;
            counts.Add(new ResourceCounts(side, parts[1].Trim(), parts[2].Trim(), parts[3].Trim(), parts[4].Trim(), parts[5].Trim()));
        }
        return counts;
    }

    private static bool AllNumbers(string[] parts)
    {
        foreach (var p in parts)
            if (!Invariant.TryReadInt(p, out _)) return false;
        return true;
    }

    /// <summary>The wheel positions a "moveoptions" text lists, joined by ','; pieces that are no numbers are skipped.</summary>
    public static IReadOnlySet<int> MoveOptions(string text)
    {
        var shown = new HashSet<int>();
        foreach (var piece in text.Split(','))
        {
            if (Invariant.TryReadInt(piece, out var i)) shown.Add(i);
        }
        return shown;
    }

    /// <summary>
    /// A "time" text: player, bank in seconds and turn start, joined by ':'. It is our clock when the
    /// player part is our number exactly, otherwise the opponent's; null when the numbers are missing.
    /// </summary>
    public static ClockReading? Time(string text, Seats seats)
    {
        var parts = text.Split(':');
        if (parts.Length < 3 || !Invariant.TryReadInt(parts[1], out var bank) || !Invariant.TryReadInt(parts[2], out var start)) return null;
        return new ClockReading(parts[0] == seats.OursText ? Side.Ours : Side.Opponent, bank, start);
    }

    /// <summary>
    /// An "object" value: the object id, ':', the JSON text of its record. Null, with the warning to
    /// log, when there is no id before a ':' or the record is no JSON object.
    /// </summary>
    public static ObjectRecord? Object(string value, out string warning)
    {
        warning = "";
        var colon = value.IndexOf(':');
        if (colon <= 0)
        {
            warning = "Malformed object message, missing separator: " + value;
            return null;
        }
        var key = value[..colon];
        var record = JsonValue.Parse(value.AsSpan(colon + 1));
        // A record must be an object for the views to read it; anything else is skipped like a failed parse.
        if (!record.IsObject)
        {
            warning = "Failed to parse JSON for object: " + key;
            return null;
        }
        return new ObjectRecord(key, record);
    }

    /// <summary>
    /// <see cref="Object(string, out string)"/> of an "object" value as it came in the reply: a string is read
    /// from its UTF-8 bytes, and only its id is made into characters.
    /// </summary>
    public static ObjectRecord? Object(JsonValue value, out string warning)
    {
        if (value.Utf8Text() is not { } utf8 || utf8.Span.IndexOf((byte)':') is var colon && colon <= 0) return Object(value.Value, out warning);
        var key = System.Text.Encoding.UTF8.GetString(utf8.Span[..colon]);
        var record = JsonValue.Parse(utf8[(colon + 1)..]);
        if (!record.IsObject)
        {
            warning = "Failed to parse JSON for object: " + key;
            return null;
        }
        warning = "";
        return new ObjectRecord(key, record);
    }

    /// <summary>
    /// A play options text: pieces joined by ';', each an object id, ':', and the JSON text of one
    /// target list (with its backslashes dropped). Pieces without an id before a ':' are skipped.
    /// </summary>
    public static IReadOnlyList<PlayOption> PlayOptions(JsonValue text)
    {
        // The service's texts are plain: no backslash or control character, no quotation mark at either end
        // or in an object id. Such a text's JSON form with its backslashes dropped is the text itself, so it
        // is read as it stands, without writing that form first.
        var value = text.Kind == JsonKind.String ? text.Value : null;
        if (value != null && !value.StartsWith('"') && !value.EndsWith('"') && value.AsSpan().IndexOfAny(NotPlain) < 0 &&
            PlayOptions(value, plain: true) is { } read)
            return read;
        return PlayOptions(GameController.TrimQuotes(text.Json), plain: false)!;
    }

    // Null when a plain text turns out to hold a quotation mark in an object id.
    private static List<PlayOption>? PlayOptions(string source, bool plain)
    {
        var options = new List<PlayOption>();
        foreach (var piece in source.Split(';'))
        {
            var colon = piece.IndexOf(':');
            if (colon <= 0) continue;
            var id = piece[..colon];
            if (plain && id.Contains('"')) return null;
            options.Add(new PlayOption(id, plain ? JsonValue.Parse(piece.AsSpan(colon + 1)) : JsonValue.Parse(piece[(colon + 1)..].Replace("\\", ""))));
        }
        return options;
    }

    private static readonly System.Buffers.SearchValues<char> NotPlain =
        System.Buffers.SearchValues.Create("\\" + new string(Enumerable.Range(0, 32).Select(c => (char)c).ToArray()));

    /// <summary>The object ids of a "battle" text, joined by ','; empty pieces are skipped.</summary>
    public static IReadOnlyList<string> Battle(string text) => text.Split(',').Where(p => p.Length > 0).ToList();

    /// <summary>A "changestate" text: the source, then its targets, joined by ','. Null when the source is blank.</summary>
    public static ActionShown? ChangeState(string action)
    {
        var parts = action.Split(',');
        if (string.IsNullOrWhiteSpace(parts[0])) return null;
        return new ActionShown(parts[0], parts.Skip(1).ToList());
    }

    /// <summary>
    /// A player's "threshold" object of the full refresh: a key containing R is fire, G earth, P
    /// water and T air. Null when there is none or its text mentions null.
    /// </summary>
    public static ThresholdTexts? Thresholds(JsonValue player)
    {
        var t = player["threshold"];
        if (!t.Present || t.Json.Contains("null", StringComparison.Ordinal)) return null;
        string? fire = null, earth = null, water = null, air = null;
        foreach (var (key, value) in t.Members)
        {
            if (key.Contains('R')) fire = value.Value;
            if (key.Contains('G')) earth = value.Value;
            if (key.Contains('P')) water = value.Value;
            if (key.Contains('T')) air = value.Value;
        }
        return new ThresholdTexts(fire, earth, water, air);
    }

    /// <summary>
    /// One side's lanes of the full refresh: lane keys to object ids. A key names every lane whose
    /// digit (1 to 5) it contains; object 0 is an empty lane.
    /// </summary>
    public static IReadOnlyList<(int Lane, int ObjectId)> Board(JsonValue side)
    {
        var creatures = new List<(int, int)>();
        foreach (var (key, value) in side.Members)
        {
            var id = value.Int;
            if (id == 0) continue;
            for (var d = 1; d <= 5; d++)
            {
                if (key.Contains((char)('0' + d))) creatures.Add((d, id));
            }
        }
        return creatures;
    }
}
