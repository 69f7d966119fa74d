using System.Text;
using System.Text.Json;

namespace Lanes.Client.Platform.Json;

/// <summary>
/// Reads the records of a long list in a reply (the objects of one array member of the reply's object)
/// in one pass over its text, without a parsed document: for replies of thousands of records that are
/// read once and dropped (the card catalogue). It reads exactly what <see cref="JsonValue"/>'s readings
/// give; a reply it cannot read that way (not well-formed, the list sent twice or not as an array, a
/// record that is no object, a member that is an object, an array or a number beyond whole 64-bit
/// numbers, half a surrogate pair) it leaves, having read nothing for good, to the general reading.
/// </summary>
public static class JsonRecords
{
    /// <summary>
    /// Calls <paramref name="record"/> with the members <paramref name="keys"/> of each record of the
    /// list <paramref name="listKey"/>, in order; true when the whole reply was read so. On false the
    /// records seen so far do not count: the caller reads the reply through <see cref="JsonValue"/>.
    /// A reply without the list reads as one with no records.
    /// </summary>
    public static bool TryRead(string? body, string listKey, JsonKeys keys, Action<JsonFields> record)
    {
        if (string.IsNullOrWhiteSpace(body) || body[0] == '\uFEFF' || JsonValue.MayHoldLoneSurrogate(body)) return false;
        try
        {
            return Read(JsonValue.Utf8(body).Span, Encoding.UTF8.GetBytes(listKey), keys, record);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    private static bool Read(ReadOnlySpan<byte> utf8, byte[] listKey, JsonKeys keys, Action<JsonFields> record)
    {
        var reader = new Utf8JsonReader(utf8);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
        var fields = new JsonFields(keys.Count);
        var listSeen = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var isList = reader.ValueTextEquals(listKey);
            reader.Read();
            if (!isList)
            {
                reader.Skip();
                continue;
            }
            // A list sent twice counts by its last copy, which this one pass cannot tell ahead.
            if (listSeen || reader.TokenType != JsonTokenType.StartArray) return false;
            listSeen = true;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.StartObject || !ReadRecord(ref reader, keys, fields)) return false;
                record(fields);
            }
        }
        // One value and nothing after it but blanks.
        return !reader.Read();
    }

    private static bool ReadRecord(ref Utf8JsonReader reader, JsonKeys keys, JsonFields fields)
    {
        fields.Clear();
        var next = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var k = keys.Find(ref reader, next);
            reader.Read();
            if (k < 0)
            {
                reader.Skip();
                continue;
            }
            next = k + 1;
            // A member sent twice keeps its last value, as the indexer reads it.
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    fields.SetText(k, ref reader);
                    break;
                case JsonTokenType.Number when reader.TryGetInt64(out var whole):
                    fields.Set(k, JsonKind.Number, null, whole);
                    break;
                case JsonTokenType.True:
                    fields.Set(k, JsonKind.True, null, 0);
                    break;
                case JsonTokenType.False:
                    fields.Set(k, JsonKind.False, null, 0);
                    break;
                case JsonTokenType.Null:
                    fields.Set(k, JsonKind.Null, null, 0);
                    break;
                default:
                    return false;
            }
        }
        return true;
    }
}

/// <summary>
/// The members of one record, by the place of their key, with <see cref="JsonValue"/>'s readings:
/// from <see cref="JsonRecords.TryRead"/>, or from a value already parsed (<see cref="Of"/>).
/// </summary>
public sealed class JsonFields
{
    private readonly JsonKind[] kinds;
    private readonly string?[] texts;
    private readonly long[] numbers;
    // The text each key had in the record before, given again when the next record sends the same
    // (a faction, a rarity): one string for all the records that share it.
    private readonly string?[] previous;
    private JsonValue[]? values;

    internal JsonFields(int count)
    {
        kinds = new JsonKind[count];
        texts = new string?[count];
        numbers = new long[count];
        previous = new string?[count];
    }

    /// <summary>The members <paramref name="keys"/> of a parsed record, read as the indexer reads them.</summary>
    public static JsonFields Of(JsonValue record, JsonKeys keys) => new(keys.Count) { values = record.Pick(keys) };

    internal void Clear() => System.Array.Fill(kinds, JsonKind.Absent);

    internal void Set(int k, JsonKind kind, string? text, long number)
    {
        kinds[k] = kind;
        texts[k] = text;
        numbers[k] = number;
    }

    internal void SetText(int k, ref Utf8JsonReader reader)
    {
        var before = previous[k];
        var text = before != null && reader.ValueTextEquals(before) ? before : reader.GetString() ?? "";
        previous[k] = text;
        Set(k, JsonKind.String, text, 0);
    }

    /// <summary>The bare text of member <paramref name="k"/>, as <see cref="JsonValue.Text"/>.</summary>
    public string? Text(int k)
    {
        if (values != null) return values[k].Text;
        return kinds[k] switch
        {
            JsonKind.String => texts[k],
            JsonKind.Number => numbers[k].ToString(CultureInfo.InvariantCulture),
            JsonKind.True => "true",
            JsonKind.False => "false",
            _ => null,
        };
    }

    /// <summary>The value reading of member <paramref name="k"/>, as <see cref="JsonValue.Value"/>.</summary>
    public string Value(int k) => Text(k) ?? "";

    /// <summary>The integer reading of member <paramref name="k"/>, as <see cref="JsonValue.Int"/>.</summary>
    public int Int(int k)
    {
        if (values != null) return values[k].Int;
        var whole = kinds[k] switch
        {
            JsonKind.Number => numbers[k],
            JsonKind.String => Invariant.ReadLong(texts[k]!),
            _ => 0,
        };
        return (int)Math.Clamp(whole, int.MinValue, int.MaxValue);
    }
}
