/*
 * Sets out how JsonValue reads, writes and serialises JSON, above all where a reply is incomplete
 * or odd. Reading is lenient: a missing member, a wrong kind or a malformed body gives an absent
 * or default value instead of an exception. Several tests write to a value both before and after
 * it has been walked, because members, order and text form must agree either way. Values built in
 * code are held to the same text form as parsed ones.
 */
namespace Lanes.Client.Tests.Platform.Json;

public class JsonValueTests
{
    // Each row reads the member "v" of {"v": <json>}; a json of "-" leaves the member out.
    [Theory]
    [InlineData("12", "present", "True")]
    [InlineData("-", "present", "False")]
    [InlineData("null", "present", "False")]
    [InlineData("\"\"", "present", "True")]
    [InlineData("\"12\"", "int", "12")]
    [InlineData("\"2.7\"", "int", "2")]
    [InlineData("\"-2.7\"", "int", "-2")]
    [InlineData("2.7", "int", "2")]
    [InlineData("-2.7", "int", "-2")]
    [InlineData("7", "int", "7")]
    [InlineData("1e3", "int", "1000")]
    [InlineData("\"1e3\"", "int", "1000")]
    [InlineData("99999999999", "int", "2147483647")]
    [InlineData("\"abc\"", "int", "0")]
    [InlineData("\"\"", "int", "0")]
    [InlineData("true", "int", "0")]
    [InlineData("{\"a\":1}", "int", "0")]
    [InlineData("[3]", "int", "0")]
    [InlineData("-", "int", "0")]
    [InlineData("null", "int", "0")]
    [InlineData("-", "flag", "False")]
    [InlineData("null", "flag", "False")]
    [InlineData("true", "flag", "True")]
    [InlineData("false", "flag", "False")]
    [InlineData("\"true\"", "flag", "True")]
    [InlineData("\"TRUE\"", "flag", "True")]
    [InlineData("\"False\"", "flag", "False")]
    [InlineData("0", "flag", "True")]
    [InlineData("\"0\"", "flag", "True")]
    [InlineData("\"\"", "flag", "False")]
    [InlineData("\"no\"", "flag", "True")]
    [InlineData("[]", "flag", "True")]
    [InlineData("\"abc\"", "text", "abc")]
    [InlineData("12", "text", "12")]
    [InlineData("2.50", "text", "2.5")]
    [InlineData("1.0", "text", "1")]
    [InlineData("-0.125", "text", "-0.125")]
    [InlineData("12345678901234567", "text", "12345678901234567")]
    [InlineData("true", "text", "true")]
    [InlineData("-", "text", "<none>")]
    [InlineData("null", "text", "<none>")]
    [InlineData("\"a\"", "value", "a")]
    [InlineData("3", "value", "3")]
    [InlineData("-", "value", "")]
    [InlineData("null", "value", "")]
    [InlineData("\"say \\\"hi\\\"\"", "json", "\"say \\\"hi\\\"\"")]
    [InlineData("\"a\\\\b\\nc\"", "json", "\"a\\\\b\\nc\"")]
    [InlineData("\"<b>é</b>\"", "json", "\"<b>é</b>\"")]
    [InlineData("5", "json", "5")]
    [InlineData("{ \"b\" : [1, \"x\", null], \"a\" : {} }", "json", "{\"b\":[1,\"x\",null],\"a\":{}}")]
    [InlineData("-", "json", "null")]
    [InlineData("null", "json", "null")]
    [InlineData("\"1:2;3\"", "unquoted", "1:2;3")]
    [InlineData("\"say \\\"hi\\\"\"", "unquoted", "say \\\"hi\\\"")]
    [InlineData("\"\"", "unquoted", "")]
    [InlineData("12", "unquoted", "12")]
    [InlineData("-", "unquoted", "null")]
    [InlineData("[1, 2, 3]", "count", "3")]
    [InlineData("{\"x\":1,\"y\":2}", "count", "2")]
    [InlineData("\"abc\"", "count", "0")]
    [InlineData("-", "count", "0")]
    [InlineData("\"a\\ud800b\"", "value", "a\ufffdb")]
    [InlineData("\"\\udfff\"", "value", "\ufffd")]
    [InlineData("\"\\ud83d\\ude00\"", "value", "\ud83d\ude00")]
    [InlineData("\"\\\\ud800\"", "value", "\\ud800")]
    [InlineData("-2147483649", "int", "-2147483648")]
    [InlineData("123456789012345678901234567890", "int", "2147483647")]
    [InlineData("1e400", "int", "2147483647")]
    [InlineData("-1e400", "int", "-2147483648")]
    [InlineData("\"-99999999999999999999\"", "int", "-2147483648")]
    [InlineData("\"NaN\"", "int", "0")]
    public void Readings_follow_the_rules_for_every_kind_of_value(string json, string reading, string expected)
    {
        // For "-" the object holds some other member, so "v" is really absent and not null.
        // Several readings treat the two alike, and each has its own row to show it.
        var root = JsonValue.Parse(json == "-" ? "{\"other\": 1}" : "{\"v\": " + json + "}");
        Assert.True(root.IsObject);
        var v = root["v"];
        var actual = reading switch
        {
            "present" => v.Present.ToString(),
            "int" => v.Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "flag" => v.Flag.ToString(),
            "text" => v.Text ?? "<none>",
            "value" => v.Value,
            "json" => v.Json,
            "unquoted" => v.Unquoted,
            "count" => v.Count.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => throw new ArgumentOutOfRangeException(nameof(reading)),
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void An_absent_value_equals_no_literal_and_reading_through_it_never_throws()
    {
        var root = JsonValue.Parse("{\"n\": null, \"s\": \"x\", \"list\": [1]}");

        // An absent text is null and not empty, so comparing it with a literal, even "", does not
        // match by accident.
        Assert.NotEqual("", root["missing"].Text);
        Assert.True(root["n"].IsNone);
        // Each step into an absent value gives another absent value, so a long path can be read
        // without checking every level. Indexes past the end or below zero and members of a string
        // behave the same.
        Assert.True(root["missing"]["deeper"][3]["more"].IsNone);
        Assert.True(root["s"]["x"].IsNone);
        Assert.True(root["list"][1].IsNone);
        Assert.True(root["list"][-1].IsNone);
        Assert.Equal(1, root["list"][0].Int);
        Assert.Empty(root["missing"]);
        Assert.Empty(root["s"].Members);
    }

    [Fact]
    public void Objects_iterate_in_received_order_and_writing_a_key_adds_or_replaces_in_place()
    {
        var obj = JsonValue.Parse("{\"zeta\": 1, \"alpha\": 2, \"mid\": 3}");
        Assert.Equal(new[] { "zeta", "alpha", "mid" }, obj.Keys);
        Assert.Equal(new[] { 1, 2, 3 }, obj.Select(v => v.Int));

        obj["alpha"] = "changed";
        obj["new"] = true;
        // Writing None does not remove the member: "mid" keeps its key and its third place and is
        // written out as null.
        obj.Set("mid", JsonValue.None);

        Assert.Equal(new[] { "zeta", "alpha", "mid", "new" }, obj.Members.Select(m => m.Key));
        Assert.Equal("changed", obj["alpha"].Text);
        Assert.True(obj["new"].Flag);
        Assert.True(obj["mid"].IsNone);
        Assert.Equal("{\"zeta\":1,\"alpha\":\"changed\",\"mid\":null,\"new\":true}", obj.Json);
    }

    /// <summary>
    /// The object is sent with "a" twice and is written to before its keys are listed. The written
    /// "a" stands for both sent ones and keeps the first place, "needupdate" keeps only its second
    /// value and comes last, and "d" is still read from what was sent.
    /// </summary>
    [Fact]
    public void Members_written_before_the_object_is_walked_read_back_at_once_and_keep_their_places_when_it_is()
    {
        var obj = JsonValue.Parse("{\"a\": 1, \"b\": {\"c\": 2}, \"a\": 3, \"d\": 4}");
        obj["needupdate"] = 1;
        obj["a"] = "x";
        obj["needupdate"] = 0;
        // A member set to None reads back with kind Null, not Absent, because the key is still
        // there.
        obj["b"] = JsonValue.None;

        Assert.Equal("x", obj["a"].Text);
        Assert.Equal(0, obj["needupdate"].Int);
        Assert.Equal(JsonKind.Null, obj["b"].Kind);
        // Pick answers in the order of the keys asked for and must see the written values too. The
        // null member gives an empty Value.
        Assert.Equal(new[] { "x", "", "0" }, obj.Pick(new JsonKeys("a", "b", "needupdate")).Select(v => v.Value));
        Assert.Equal(4, obj["d"].Int);
        Assert.Equal("{\"a\":\"x\",\"b\":null,\"d\":4,\"needupdate\":0}", obj.Json);
        Assert.Equal(new[] { "a", "b", "d", "needupdate" }, obj.Keys);
    }

    // The escapes as a reply sends them: the bytes read from it are the string's characters in UTF-8.
    [Theory]
    [InlineData("plain text, no escapes: \u00e9")]
    [InlineData("\\\" \\\\ \\/ \\b \\f \\n \\r \\t end")]
    [InlineData("31:{\\\"n\\\":\\\"\\\\u003Cb\\\\u003E\\\"}")]
    [InlineData("\\u00e9\\u20AC \\ud83d\\ude00 \\u0041")]
    [InlineData("\\ud83d alone, \\ude00 alone")]
    public void A_string_reads_as_the_utf8_of_its_characters(string sent)
    {
        // The text goes between the quotes as it stands, so the escapes reach the parser still
        // encoded and are resolved by it.
        var value = JsonValue.Parse("{\"s\":\"" + sent + "\"}")["s"];
        var bytes = value.Utf8Text()!.Value.ToArray();

        // The bytes are decoded and compared with Text, so both readings have to agree on escapes,
        // pairs and lone halves, which cannot be expressed in UTF-8 as they are.
        Assert.Equal(value.Text, System.Text.Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void A_key_sent_twice_keeps_its_first_place_and_its_last_value()
    {
        // This value is asked for "a" straight after parsing, while the next one lists its keys
        // first. The last value must win in either order.
        Assert.Equal(3, JsonValue.Parse("{\"a\": 1, \"b\": 2, \"a\": 3}")["a"].Int);
        var obj = JsonValue.Parse("{\"a\": 1, \"b\": 2, \"a\": 3}");
        Assert.Equal(new[] { "a", "b" }, obj.Keys);
        Assert.Equal(3, obj["a"].Int);
    }

    /// <summary>
    /// Looking up the same path again must give the same record and not a fresh copy. One write
    /// goes through the kept reference and one through the full path, and each is read back the
    /// other way.
    /// </summary>
    [Fact]
    public void A_record_read_twice_is_one_record_so_a_write_through_either_shows_through_both()
    {
        var reply = JsonValue.Parse("{\"objects\":{\"17\":{\"zone\":\"hand\",\"keyword\":{\"Swift\":1}}},\"list\":[{\"a\":1},2]}");
        var record = reply["objects"]["17"];
        record["needupdate"] = 1;
        reply["objects"]["17"]["keyword"]["Armor"] = 2;
        Assert.Equal(1, reply["objects"]["17"]["needupdate"].Int);
        Assert.Equal(2, record["keyword"]["Armor"].Int);
        reply["list"][0]["b"] = 3;
        // The element was written through its index and is read here by enumeration, so both must
        // hand out the same object.
        Assert.Equal(3, reply["list"].First()["b"].Int);
        // Walking the object afterwards finds the written member in it, in the text form too.
        Assert.Equal(new[] { "zone", "keyword", "needupdate" }, reply["objects"]["17"].Keys);
        Assert.Equal("{\"objects\":{\"17\":{\"zone\":\"hand\",\"keyword\":{\"Swift\":1,\"Armor\":2},\"needupdate\":1}},\"list\":[{\"a\":1,\"b\":3},2]}", reply.Json);
    }

    /// <summary>
    /// JsonValue.None is shared by all who read it, so a write that stuck would show up in
    /// unrelated places. A string likewise ignores members and added items and keeps its text.
    /// </summary>
    [Fact]
    public void Writes_into_the_absent_value_or_a_scalar_change_nothing()
    {
        var absent = JsonValue.Parse("{}")["gone"];
        absent["k"] = 1;
        JsonValue.None["k"] = 1;
        var text = JsonValue.From("abc");
        text["k"] = 1;
        text.Add(2);

        Assert.True(JsonValue.None["k"].IsNone);
        Assert.Equal(0, JsonValue.None.Count);
        Assert.Equal("\"abc\"", text.Json);
    }

    /// <summary>
    /// Text after a complete object spoils the whole body, so {"a": 1} followed by more gives no
    /// "a" at all. The failure shows only as an absent value and a warning that carries the name
    /// passed to Parse.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{\"a\": ")]
    [InlineData("<html>Internal Server Error</html>")]
    [InlineData("{\"a\": 1} trailing")]
    public void A_malformed_body_parses_to_the_absent_value_and_the_caller_logs_it(string body)
    {
        var log = new TestLog();

        var v = JsonValue.Parse(body, log, "gettips");

        Assert.Equal(JsonKind.Absent, v.Kind);
        Assert.Empty(v);
        Assert.Contains(log.Warnings, l => l.StartsWith("Unable to read the reply of gettips: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The lone half is replaced by U+FFFD in keys as well as values. The member must then be
    /// looked up under the replaced name, and its neighbours read as usual.
    /// </summary>
    [Fact]
    public void Half_a_surrogate_pair_in_a_name_costs_that_name_only()
    {
        var v = JsonValue.Parse("{\"na\\ud800me\": 1, \"list\": [\"\\udc00\", 2]}");

        Assert.Equal(1, v["na\ufffdme"].Int);
        Assert.Equal("\ufffd", v["list"][0].Value);
        Assert.Equal(2, v["list"][1].Int);
    }

    /// <summary>
    /// JsonRecords.TryRead declines a body that starts with this mark, so the full parse has to be
    /// able to read it.
    /// </summary>
    [Fact]
    public void A_body_with_a_byte_order_mark_still_parses()
    {
        Assert.Equal(5, JsonValue.Parse("\uFEFF{\"n\": 5}")["n"].Int);
    }

    [Fact]
    public void Built_values_serialise_like_received_ones()
    {
        var obj = JsonValue.Object();
        var list = JsonValue.Array();
        list.Add(1);
        list.Add("two");
        list.Add(2.5);
        obj["list"] = list;
        // The cast picks the conversion from string. A null string is stored as a JSON null, so
        // the key still appears in the output.
        obj["none"] = (string?)null;

        Assert.Equal("{\"list\":[1,\"two\",2.5],\"none\":null}", obj.Json);
        // Parsing the output and writing it again must give the same text, which ties built values
        // to received ones.
        Assert.Equal(obj.Json, JsonValue.Parse(obj.Json).Json);
    }
}
