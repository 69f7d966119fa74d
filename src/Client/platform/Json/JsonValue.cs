using System.Collections;
using System.Text;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Lanes.Client.Platform.Json;

/// <summary>The kind of a <see cref="JsonValue"/>.</summary>
public enum JsonKind
{
    /// <summary>No value: a missing key, an index out of range, a member of a non-object, or a body that did not parse.</summary>
    Absent,

    /// <summary>JSON null.</summary>
    Null,

    /// <summary>A JSON object; its members keep the order in which they were received.</summary>
    Object,

    /// <summary>A JSON array.</summary>
    Array,

    /// <summary>A JSON string.</summary>
    String,

    /// <summary>A JSON number.</summary>
    Number,

    /// <summary>JSON true.</summary>
    True,

    /// <summary>JSON false.</summary>
    False,
}

/// <summary>
/// A parsed JSON value as the service sends it, read only through total readings: a missing key,
/// a wrong type or a malformed body never throws, it reads as the absent value.
/// </summary>
/// <remarks>
/// Only objects and arrays are mutable (writing a key, adding an element); the absent value and
/// every scalar ignore writes, so a shared <see cref="None"/> can never be changed by accident.
/// </remarks>
public sealed class JsonValue : IEnumerable<JsonValue>
{
    /// <summary>The absent value. Reading anything from it gives the absent value again.</summary>
    public static readonly JsonValue None = new(JsonKind.Absent);

    // A value read from a reply stays in its parsed document and is read from there: nothing is copied
    // until a value is walked member by member or changed otherwise than by writing a member (an object
    // or array then takes its own members, one level only). The members written to an object still in
    // its document are kept beside it until then. Objects and arrays met on the way are handed out as the
    // same instance each time, so a write through one reference shows through every other.
    private readonly JsonElement element;
    private bool backed;
    private string? scalar;
    private double number;
    private bool numberRead;
    private Parts? parts;

    // What only objects and arrays hold, apart, so that the many scalars read stay small.
    private sealed class Parts
    {
        public List<string>? Names;
        public Dictionary<string, JsonValue>? Members;
        public List<JsonValue>? Elements;
        public Dictionary<string, JsonValue>? Wrapped;
        public JsonValue[]? Items;
        public List<KeyValuePair<string, JsonValue>>? Written;
    }

    private Parts Made => parts ??= new Parts();

    private List<string>? NameList { get => parts?.Names; set { if (value != null || parts != null) Made.Names = value; } }
    private Dictionary<string, JsonValue>? MemberMap { get => parts?.Members; set { if (value != null || parts != null) Made.Members = value; } }
    private List<JsonValue>? ElementList { get => parts?.Elements; set { if (value != null || parts != null) Made.Elements = value; } }
    private Dictionary<string, JsonValue>? Wrapped { get => parts?.Wrapped; set { if (value != null || parts != null) Made.Wrapped = value; } }
    private JsonValue[]? ItemArray { get => parts?.Items; set { if (value != null || parts != null) Made.Items = value; } }
    private List<KeyValuePair<string, JsonValue>>? Written { get => parts?.Written; set { if (value != null || parts != null) Made.Written = value; } }

    private JsonValue(JsonElement e, JsonKind kind)
    {
        Kind = kind;
        element = e;
        backed = true;
    }

    private static JsonValue Wrap(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => new JsonValue(e, JsonKind.Object),
        JsonValueKind.Array => new JsonValue(e, JsonKind.Array),
        JsonValueKind.String => new JsonValue(e, JsonKind.String),
        JsonValueKind.Number => new JsonValue(e, JsonKind.Number),
        JsonValueKind.True => new JsonValue(JsonKind.True),
        JsonValueKind.False => new JsonValue(JsonKind.False),
        _ => new JsonValue(JsonKind.Null),
    };

    private JsonValue(JsonKind kind)
    {
        Kind = kind;
        if (kind == JsonKind.Object)
        {
            NameList = new List<string>();
            MemberMap = new Dictionary<string, JsonValue>(StringComparer.Ordinal);
        }
        else if (kind == JsonKind.Array)
        {
            ElementList = new List<JsonValue>();
        }
    }

    private JsonValue(string text)
    {
        Kind = JsonKind.String;
        scalar = text;
    }

    private JsonValue(double value, string shortest)
    {
        Kind = JsonKind.Number;
        number = value;
        numberRead = true;
        scalar = shortest;
    }

    // A string's characters or a number's shortest text, read from the document once.
    private string? Scalar
    {
        get
        {
            if (scalar != null || !backed) return scalar;
            if (Kind == JsonKind.String) scalar = element.GetString() ?? "";
            else if (Kind == JsonKind.Number) ReadNumber();
            return scalar;
        }
    }

    private double Number
    {
        get
        {
            if (!numberRead) ReadNumber();
            return number;
        }
    }

    private void ReadNumber()
    {
        numberRead = true;
        // Whole numbers keep all their digits; a double would round ids beyond 2^53.
        if (element.TryGetInt64(out var whole))
        {
            number = whole;
            scalar ??= whole.ToString(CultureInfo.InvariantCulture);
            return;
        }
        var raw = element.GetRawText();
        var d = double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : double.NaN;
        number = d;
        // Beyond the range of a double the digits as sent are the only faithful text.
        scalar ??= double.IsFinite(d) ? Shortest(d) : raw;
    }

    /// <summary>Takes this object's or array's members from the document, to be written to or walked.</summary>
    private void Own()
    {
        if (!backed) return;
        if (Kind == JsonKind.Object)
        {
            NameList = new List<string>();
            MemberMap = new Dictionary<string, JsonValue>(StringComparer.Ordinal);
            // A key that occurs twice keeps its first place and its last value.
            foreach (var p in element.EnumerateObject())
            {
                var name = p.Name;
                if (!MemberMap.ContainsKey(name)) NameList.Add(name);
                MemberMap[name] = p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array && Wrapped != null && Wrapped.TryGetValue(name, out var known)
                    ? known
                    : Wrap(p.Value);
            }
            // Members written meanwhile keep the place of the member they replace, or follow in the order written.
            foreach (var (name, value) in Written ?? [])
            {
                if (!MemberMap.ContainsKey(name)) NameList.Add(name);
                MemberMap[name] = value;
            }
            Written = null;
            // A container handed out before keeps its place for a later value of the same key only if it was that value.
            Wrapped = null;
        }
        else if (Kind == JsonKind.Array)
        {
            ElementList = new List<JsonValue>(Items());
            ItemArray = null;
        }
        backed = false;
    }

    // The elements of an array still in its document, each wrapped once.
    private JsonValue[] Items()
    {
        if (ItemArray != null) return ItemArray;
        var a = new JsonValue[element.GetArrayLength()];
        var i = 0;
        foreach (var e in element.EnumerateArray()) a[i++] = Wrap(e);
        return ItemArray = a;
    }

    private JsonValue Member(string key)
    {
        if (!backed) return MemberMap!.TryGetValue(key, out var v) ? v : None;
        if (Written != null)
        {
            foreach (var w in Written)
                if (w.Key == key) return w.Value;
        }
        if (Wrapped != null && Wrapped.TryGetValue(key, out var known)) return known;
        // The document keeps the last of a key that occurs twice.
        if (!element.TryGetProperty(key, out var e)) return None;
        var value = Wrap(e);
        // Kept for the next reading of the key: a record's members are read again and again (a scalar's text is read from the document once).
        (Wrapped ??= new Dictionary<string, JsonValue>(StringComparer.Ordinal))[key] = value;
        return value;
    }

    /// <summary>The kind of value.</summary>
    public JsonKind Kind { get; }

    /// <summary>Present: the value exists and is not JSON null.</summary>
    public bool Present => Kind is not (JsonKind.Absent or JsonKind.Null);

    /// <summary>True for the absent value and JSON null, which both compare equal to none.</summary>
    public bool IsNone => !Present;

    /// <summary>True for a JSON object.</summary>
    public bool IsObject => Kind == JsonKind.Object;

    /// <summary>True for a JSON array.</summary>
    public bool IsArray => Kind == JsonKind.Array;

    /// <summary>
    /// The integer reading: a number truncated toward zero; a string read as an invariant decimal
    /// number and truncated ("12" is 12, "2.7" is 2); anything else 0. Values beyond the range of
    /// an int are clamped to it.
    /// </summary>
    public int Int => (int)Math.Clamp(Long, int.MinValue, int.MaxValue);

    /// <summary>The integer reading as a 64-bit number, clamped to its range.</summary>
    public long Long => Kind switch
    {
        JsonKind.Number => Invariant.Truncate(Number),
        JsonKind.String => Invariant.ReadLong(Scalar!),
        _ => 0,
    };

    /// <summary>
    /// The flag reading: absent and null are false, true and false are themselves, any other value
    /// is true for the text "true", false for "false" (letter case ignored), else true when its
    /// text is not empty. So 0 and "0" read true and "" reads false.
    /// </summary>
    public bool Flag
    {
        get
        {
            switch (Kind)
            {
                case JsonKind.Absent:
                case JsonKind.Null:
                    return false;
                case JsonKind.True:
                    return true;
                case JsonKind.False:
                    return false;
            }
            // A string of more than 30 bytes as sent holds more than five characters however it is written
            // (an escape is six bytes, a character at most three): it is neither "true", "false" nor empty,
            // and its characters need not be read for that.
            if (Kind == JsonKind.String && backed && scalar == null && JsonMarshal.GetRawUtf8Value(element).Length - 2 > 30) return true;
            var text = Text ?? "";
            if (text.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
            if (text.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
            return text.Length > 0;
        }
    }

    /// <summary>
    /// The bare text: a string's own characters, a number in its shortest decimal form, "true" or
    /// "false", and an object or array as its compact JSON. Null for the absent value and JSON null,
    /// so it equals no literal.
    /// </summary>
    public string? Text => Kind switch
    {
        JsonKind.Absent or JsonKind.Null => null,
        JsonKind.String or JsonKind.Number => Scalar,
        JsonKind.True => "true",
        JsonKind.False => "false",
        _ => Json,
    };

    /// <summary>The value reading: the bare text, with the empty text for the absent value and JSON null.</summary>
    public string Value => Text ?? "";

    /// <summary>
    /// The text form: the value as compact JSON (a string in double quotes with JSON escapes);
    /// "null" for the absent value and JSON null.
    /// </summary>
    public string Json
    {
        get
        {
            var sb = new StringBuilder();
            Write(sb);
            return sb.ToString();
        }
    }

    /// <summary>
    /// The text form with the quotation mark at each end trimmed (one at most on each side): a
    /// string's escaped content, so a quotation mark inside stays a backslash and a quotation mark.
    /// </summary>
    public string Unquoted
    {
        get
        {
            var json = Json;
            var start = json.StartsWith('"') ? 1 : 0;
            var end = json.Length > start && json.EndsWith('"') ? json.Length - 1 : json.Length;
            return json[start..end];
        }
    }

    /// <summary>The number of members of an object or elements of an array; 0 for anything else.</summary>
    public int Count
    {
        get
        {
            if (Kind == JsonKind.Array) return backed ? element.GetArrayLength() : ElementList!.Count;
            if (Kind != JsonKind.Object) return 0;
            Own();
            return NameList!.Count;
        }
    }

    /// <summary>The member names of an object in the order received (or first written); empty otherwise.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            if (Kind != JsonKind.Object) return System.Array.Empty<string>();
            Own();
            return NameList!;
        }
    }

    /// <summary>The members of an object as name and value, in order; empty for anything else.</summary>
    public IEnumerable<KeyValuePair<string, JsonValue>> Members
    {
        get
        {
            if (Kind != JsonKind.Object) yield break;
            Own();
            foreach (var name in NameList!.ToArray()) yield return new(name, MemberMap![name]);
        }
    }

    /// <summary>
    /// The members named by <paramref name="keys"/>, read in one pass over the object: element i is the
    /// member <c>keys[i]</c> as the indexer reads it (the absent value when missing or when this is no
    /// object). For records with many members read at once (a catalogue's cards), where looking each
    /// up by itself would go over the object once per key.
    /// </summary>
    public JsonValue[] Pick(JsonKeys keys)
    {
        var found = new JsonValue[keys.Count];
        System.Array.Fill(found, None);
        if (Kind != JsonKind.Object) return found;
        if (!backed || Wrapped != null || Written != null)
        {
            for (var i = 0; i < found.Length; i++) found[i] = Member(keys.Names[i]);
            return found;
        }
        // The keys are given in the order records usually list their members: each member is first tried
        // against the key after the last one found. A key sent twice ends with its last value, as looked up.
        var next = 0;
        foreach (var p in element.EnumerateObject())
        {
            var k = keys.Find(p, next);
            if (k < 0) continue;
            found[k] = Wrap(p.Value);
            next = k + 1;
        }
        for (var i = 0; i < found.Length; i++)
        {
            if (found[i].Kind is JsonKind.Object or JsonKind.Array)
            {
                Wrapped ??= new Dictionary<string, JsonValue>(StringComparer.Ordinal);
                if (Wrapped.TryGetValue(keys.Names[i], out var known)) found[i] = known;
                else Wrapped[keys.Names[i]] = found[i];
            }
        }
        return found;
    }

    /// <summary>
    /// The member <paramref name="key"/> of an object; the absent value when this is not an object or
    /// the key is missing. Writing adds the member at the end or replaces it in its place; writing
    /// into anything but an object is ignored.
    /// </summary>
    public JsonValue this[string key]
    {
        get => Kind == JsonKind.Object && key != null ? Member(key) : None;
        set => Set(key, value);
    }

    /// <summary>The element at <paramref name="index"/> of an array; the absent value when out of range or not an array.</summary>
    public JsonValue this[int index]
    {
        get
        {
            if (Kind != JsonKind.Array || index < 0) return None;
            if (!backed) return index < ElementList!.Count ? ElementList[index] : None;
            var a = Items();
            return index < a.Length ? a[index] : None;
        }
    }

    /// <summary>
    /// Writes a member: adds it at the end, or replaces the value of an existing member in its place.
    /// Ignored unless this is an object. An absent <paramref name="value"/> is written as JSON null.
    /// </summary>
    public void Set(string key, JsonValue? value)
    {
        if (Kind != JsonKind.Object) return;
        value = value is null || value.Kind == JsonKind.Absent ? Null() : value;
        if (backed)
        {
            // A record marked or updated member by member (a match object's flags) is not copied for it.
            Written ??= new List<KeyValuePair<string, JsonValue>>(2);
            for (var i = 0; i < Written.Count; i++)
            {
                if (Written[i].Key != key) continue;
                Written[i] = new(key, value);
                return;
            }
            Written.Add(new(key, value));
            return;
        }
        if (!MemberMap!.ContainsKey(key)) NameList!.Add(key);
        MemberMap[key] = value;
    }

    /// <summary>Removes a member of an object; false when it was not there or this is not an object.</summary>
    public bool Remove(string key)
    {
        if (Kind != JsonKind.Object) return false;
        Own();
        if (!MemberMap!.Remove(key)) return false;
        NameList!.Remove(key);
        return true;
    }

    /// <summary>Appends an element to an array; ignored unless this is an array.</summary>
    public void Add(JsonValue? value)
    {
        if (Kind != JsonKind.Array) return;
        Own();
        ElementList!.Add(value is null || value.Kind == JsonKind.Absent ? Null() : value);
    }

    /// <summary>Iteration: an object's member values in the order received, an array's elements; nothing otherwise.</summary>
    public IEnumerator<JsonValue> GetEnumerator()
    {
        // Snapshots, so that a loop may write into the value it walks; an array still in its document is
        // one already (a write takes its elements into a list of their own).
        if (Kind == JsonKind.Object) Own();
        IEnumerable<JsonValue> all = Kind switch
        {
            JsonKind.Object => NameList!.Select(n => MemberMap![n]).ToArray(),
            JsonKind.Array when backed => Items(),
            JsonKind.Array => ElementList!.ToArray(),
            _ => System.Array.Empty<JsonValue>(),
        };
        return all.GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The value reading, so that a value can be put into a text directly.</summary>
    public override string ToString() => Value;

    /// <summary>A new empty object.</summary>
    public static JsonValue Object() => new(JsonKind.Object);

    /// <summary>A new empty array.</summary>
    public static JsonValue Array() => new(JsonKind.Array);

    /// <summary>JSON null.</summary>
    public static JsonValue Null() => new(JsonKind.Null);

    /// <summary>A string value; a null text gives JSON null.</summary>
    public static JsonValue From(string? text) => text is null ? Null() : new JsonValue(text);

    /// <summary>A number value.</summary>
    public static JsonValue From(long value) => new(value, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>A number value; a value that is not finite gives JSON null, which JSON cannot carry otherwise.</summary>
    public static JsonValue From(double value) =>
        double.IsFinite(value) ? new JsonValue(value, Shortest(value)) : Null();

    /// <summary>JSON true or false.</summary>
    public static JsonValue From(bool value) => new(value ? JsonKind.True : JsonKind.False);

    /// <summary>A string value.</summary>
    public static implicit operator JsonValue(string? text) => From(text);

    /// <summary>A number value.</summary>
    public static implicit operator JsonValue(int value) => From(value);

    /// <summary>A number value.</summary>
    public static implicit operator JsonValue(long value) => From(value);

    /// <summary>A number value.</summary>
    public static implicit operator JsonValue(double value) => From(value);

    /// <summary>JSON true or false.</summary>
    public static implicit operator JsonValue(bool value) => From(value);

    /// <summary>Parses a reply body; a body that is not one JSON value gives the absent value.</summary>
    public static JsonValue Parse(string? text) => TryParse(text, out var value, out _) ? value : None;

    /// <summary>
    /// Parses a piece of a text (a record inside a longer value) as <see cref="Parse(string?)"/> does, without
    /// copying it out first.
    /// </summary>
    public static JsonValue Parse(ReadOnlySpan<char> text)
    {
        // The few texts that need mending first (empty, a byte-order mark, a lone surrogate) go the whole way.
        if (text.IsWhiteSpace() || text[0] == '\uFEFF' || MayHoldLoneSurrogate(text)) return Parse(text.ToString());
        try
        {
            return Wrap(JsonDocument.Parse(Utf8(text)).RootElement);
        }
        catch (JsonException)
        {
            return None;
        }
    }

    /// <summary>
    /// A string's characters as UTF-8 with its escapes resolved, in memory of its own; null for any other
    /// value. For a string that holds a JSON text of its own, to be parsed without going through characters.
    /// </summary>
    internal ReadOnlyMemory<byte>? Utf8Text()
    {
        if (Kind != JsonKind.String) return null;
        if (!backed || scalar != null) return Encoding.UTF8.GetBytes(Scalar!);
        // The string as sent, without its quotation marks; the document has checked its escapes already.
        var sent = JsonMarshal.GetRawUtf8Value(element)[1..^1];
        if (sent.IndexOf((byte)'\\') < 0) return sent.ToArray();
        // No escape is shorter than what it stands for.
        var bytes = new byte[sent.Length];
        return bytes.AsMemory(0, Unescape(sent, bytes));
    }

    // Writes the characters of a JSON string's escaped UTF-8 into "into"; returns how many bytes. A half of
    // a surrogate pair alone (which a reply's parse has mended already) reads as U+FFFD.
    private static int Unescape(ReadOnlySpan<byte> sent, Span<byte> into)
    {
        var n = 0;
        while (true)
        {
            var i = sent.IndexOf((byte)'\\');
            if (i < 0)
            {
                sent.CopyTo(into[n..]);
                return n + sent.Length;
            }
            sent[..i].CopyTo(into[n..]);
            n += i;
            var c = sent[i + 1];
            if (c != 'u')
            {
                into[n++] = c switch { (byte)'b' => 8, (byte)'f' => 12, (byte)'n' => 10, (byte)'r' => 13, (byte)'t' => 9, _ => c };
                sent = sent[(i + 2)..];
                continue;
            }
            var unit = Hex(sent.Slice(i + 2, 4));
            var length = 6;
            var scalar = char.IsSurrogate(unit) ? 0xFFFD : unit;
            if (char.IsHighSurrogate(unit) && sent.Length >= i + 12 && sent[i + 6] == '\\' && sent[i + 7] == 'u' && Hex(sent.Slice(i + 8, 4)) is var low && char.IsLowSurrogate(low))
            {
                scalar = char.ConvertToUtf32(unit, low);
                length = 12;
            }
            n += new Rune(scalar).EncodeToUtf8(into[n..]);
            sent = sent[(i + length)..];
        }
    }

    private static char Hex(ReadOnlySpan<byte> four) =>
        System.Buffers.Text.Utf8Parser.TryParse(four, out ushort unit, out _, 'X') ? (char)unit : '\uFFFD';

    /// <summary>
    /// Parses UTF-8 text as <see cref="Parse(string?)"/> parses characters. The document reads the bytes where
    /// they lie: they must not change afterwards.
    /// </summary>
    internal static JsonValue Parse(ReadOnlyMemory<byte> utf8)
    {
        var bytes = utf8.Span;
        // A byte-order mark, or an escaped surrogate that may have no partner, is mended as characters.
        if (bytes.StartsWith("\uFEFF"u8) || MayHoldEscapedSurrogate(bytes)) return Parse(Encoding.UTF8.GetString(bytes));
        try
        {
            return Wrap(JsonDocument.Parse(utf8).RootElement);
        }
        catch (JsonException)
        {
            return None;
        }
    }

    // "\ud" or "\uD" anywhere: what may begin an escaped surrogate (the characters' way tells for sure).
    private static bool MayHoldEscapedSurrogate(ReadOnlySpan<byte> bytes)
    {
        while (true)
        {
            var i = bytes.IndexOf("\\u"u8);
            if (i < 0 || i + 2 >= bytes.Length) return false;
            if ((bytes[i + 2] | 0x20) == 'd') return true;
            bytes = bytes[(i + 2)..];
        }
    }

    /// <summary>
    /// Parses a reply body; on failure logs a warning naming <paramref name="what"/> and returns the
    /// absent value, so the caller's readings find nothing.
    /// </summary>
    public static JsonValue Parse(string? text, ILog log, string what)
    {
        if (TryParse(text, out var value, out var error)) return value;
        log.Warning($"Unable to read the reply of {what}: {error}");
        return None;
    }

    /// <summary>Parses a reply body; false with a description when it is not one JSON value.</summary>
    public static bool TryParse(string? text, out JsonValue value, out string? error)
    {
        value = None;
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the reply is empty";
            return false;
        }
        // A byte-order mark can survive the decoding of some transports; it is not part of the JSON.
        if (text[0] == '\uFEFF') text = text[1..];
        // Half a surrogate pair ("\ud800" alone) is well-formed JSON but no text, and the document
        // would throw when the value is read; it reads as U+FFFD instead, so a broken name costs that name only.
        if (MayHoldLoneSurrogate(text)) text = ReplaceLoneSurrogates(text);
        try
        {
            // The values read from it live in the document, which reads the text where it lies: no copy of
            // it, nor zeroed memory for it first. The document is never disposed, as values outlive the
            // reading; its own index, borrowed from the shared pool, goes back to the collector with it.
            var doc = JsonDocument.Parse(Utf8(text));
            value = Wrap(doc.RootElement);
            return true;
        }
        catch (JsonException e)
        {
            error = "not JSON (" + e.Message + ")";
            return false;
        }
    }

    /// <summary>The UTF-8 bytes of a text, in an array of just their size.</summary>
    internal static ReadOnlyMemory<byte> Utf8(ReadOnlySpan<char> text)
    {
        var bytes = GC.AllocateUninitializedArray<byte>(Encoding.UTF8.GetByteCount(text));
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    // A quick look that passes over almost every reply: an escaped surrogate, or a raw one, at all.
    internal static bool MayHoldLoneSurrogate(ReadOnlySpan<char> text) =>
        text.Contains("\\ud", StringComparison.OrdinalIgnoreCase) || text.IndexOfAnyInRange('\ud800', '\udfff') >= 0;

    /// <summary>The JSON text with every surrogate that has no partner, escaped or not, replaced by an escaped U+FFFD.</summary>
    internal static string ReplaceLoneSurrogates(string text)
    {
        var sb = new StringBuilder(text.Length);
        var inString = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsSurrogate(c))
            {
                if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) sb.Append(c).Append(text[++i]);
                else sb.Append("\\ufffd");
                continue;
            }
            if (!inString)
            {
                if (c == '"') inString = true;
                sb.Append(c);
                continue;
            }
            if (c == '"')
            {
                inString = false;
                sb.Append(c);
            }
            else if (c == '\\' && Escaped(text, i) is { } unit)
            {
                if (char.IsHighSurrogate(unit) && Escaped(text, i + 6) is { } low && char.IsLowSurrogate(low))
                {
                    sb.Append(text, i, 12);
                    i += 11;
                }
                else
                {
                    sb.Append(char.IsSurrogate(unit) ? "\\ufffd" : text.Substring(i, 6));
                    i += 5;
                }
            }
            else if (c == '\\' && i + 1 < text.Length)
            {
                sb.Append(c).Append(text[++i]);
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }

    // The unit of a "\uXXXX" escape at i, or null when there is none.
    private static char? Escaped(string text, int i)
    {
        if (i + 6 > text.Length || text[i] != '\\' || text[i + 1] != 'u') return null;
        return ushort.TryParse(text.AsSpan(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var unit) ? (char)unit : null;
    }

    private static string Shortest(double d)
    {
        if (d == Math.Floor(d) && Math.Abs(d) < 1e15) return ((long)d).ToString(CultureInfo.InvariantCulture);
        return d.ToString("R", CultureInfo.InvariantCulture);
    }

    private void Write(StringBuilder sb)
    {
        switch (Kind)
        {
            case JsonKind.Absent:
            case JsonKind.Null:
                sb.Append("null");
                break;
            case JsonKind.True:
                sb.Append("true");
                break;
            case JsonKind.False:
                sb.Append("false");
                break;
            case JsonKind.Number:
                sb.Append(Scalar);
                break;
            case JsonKind.String:
                WriteString(sb, Scalar!);
                break;
            case JsonKind.Array when backed:
                sb.Append('[');
                var a = Items();
                for (var i = 0; i < a.Length; i++)
                {
                    if (i > 0) sb.Append(',');
                    a[i].Write(sb);
                }
                sb.Append(']');
                break;
            case JsonKind.Array:
                sb.Append('[');
                for (var i = 0; i < ElementList!.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    ElementList[i].Write(sb);
                }
                sb.Append(']');
                break;
            case JsonKind.Object:
                Own();
                sb.Append('{');
                for (var i = 0; i < NameList!.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    WriteString(sb, NameList[i]);
                    sb.Append(':');
                    MemberMap![NameList[i]].Write(sb);
                }
                sb.Append('}');
                break;
        }
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}

/// <summary>Member names to read together with <see cref="JsonValue.Pick"/>, kept ready for matching.</summary>
public sealed class JsonKeys
{
    private readonly byte[][] utf8;

    /// <summary>The names, in the order <see cref="JsonValue.Pick"/> returns their values (best in the order records list them).</summary>
    public JsonKeys(params string[] names)
    {
        Names = names;
        utf8 = names.Select(n => Encoding.UTF8.GetBytes(n)).ToArray();
    }

    /// <summary>The names.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>How many names.</summary>
    public int Count => Names.Count;

    /// <summary>Which name a member is, trying <paramref name="first"/> and the names after it first; -1 for none.</summary>
    internal int Find(JsonProperty p, int first)
    {
        for (var n = 0; n < utf8.Length; n++)
        {
            var i = (first + n) % utf8.Length;
            if (p.NameEquals(utf8[i])) return i;
        }
        return -1;
    }

    /// <summary>Which name the property name under the reader is, trying <paramref name="first"/> and the names after it first; -1 for none.</summary>
    internal int Find(ref Utf8JsonReader reader, int first)
    {
        for (var n = 0; n < utf8.Length; n++)
        {
            var i = (first + n) % utf8.Length;
            if (reader.ValueTextEquals(utf8[i])) return i;
        }
        return -1;
    }
}
