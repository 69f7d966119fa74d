/*
 * Pins how MessageReader turns the service's compact texts into typed values, with no table, clock
 * or network involved. Rows pair an input text with a flattened string of the expected result, so
 * a rejected piece shows up as missing text and a rejected value as null. List texts are split
 * into pieces, and a bad piece drops out without taking its good neighbours with it. Readers that
 * need to know whose value it is take a Seats, which maps player numbers to our side and the
 * opponent's. Object and play-options values are also read as parsed JSON values, since they can
 * arrive that way in a reply.
 */
namespace Lanes.Client.Tests.Match;

/// <summary>The readers of the service's list texts alone: a text in, the typed values the table applies out.</summary>
public class MessageReaderTests
{
    // We are player 1 unless a row says otherwise.
    private static readonly Seats One = new(1, 2);

    /// <summary>
    /// An empty sequence joins to an empty string, which is why the rows for rejected pieces expect
    /// "".
    /// </summary>
    private static string Show(IEnumerable<LaneChange> changes) =>
        string.Join(";", changes.Select(c => $"{c.Side} {c.Lane} {c.ObjectId}{(c.Leaves ? " leaves" : "")}"));

    /// <summary>
    /// Lanes 1 to 5 count, so 0 and 6 are dropped, and object id 0 means the lane empties. In the
    /// last row 1:6:44 fails on its lane, the blank and x have too few parts, and only 2:1:0
    /// survives, as the opponent's lane 1 being left.
    /// </summary>
    [Theory]
    [InlineData("1:3:44", "Ours 3 44")]
    [InlineData("2:3:0", "Opponent 3 0 leaves")]
    [InlineData("1:2:44;2:5:45", "Ours 2 44;Opponent 5 45")]
    // The player part names a side when it contains its number.
    [InlineData("12:2:44", "Ours 2 44")]
    // Number parts read as the lenient integer reading does: 2.7 is lane 2.
    [InlineData("1:2.7:44", "Ours 2 44")]
    [InlineData("1:6:44", "")]
    [InlineData("1:0:44", "")]
    [InlineData("3:2:44", "")]
    [InlineData("1:2", "")]
    [InlineData("1:x:44", "")]
    [InlineData("1:2:abc", "")]
    [InlineData("", "")]
    [InlineData("1:6:44;;x;2:1:0", "Opponent 1 0 leaves")]
    public void Lane_pieces_read_as_creatures_entering_or_leaving_a_side(string text, string expected) =>
        Assert.Equal(expected, Show(MessageReader.Lanes(text, One)));

    /// <summary>
    /// With the seats swapped, player 1 is the opponent, so the same texts must land on the other
    /// sides.
    /// </summary>
    [Fact]
    public void Lane_sides_follow_the_seats_we_sit_in() =>
        Assert.Equal("Opponent 3 44;Ours 1 45", Show(MessageReader.Lanes("1:3:44;2:1:45", new Seats(2, 1))));

    /// <summary>
    /// The sign carries the direction: 51 enters, and -17 is card 17 leaving. Zero is not positive,
    /// so it counts as leaving, and 2.9 is cut to 2 instead of being rounded.
    /// </summary>
    [Theory]
    [InlineData("51:-17", "+51 -17")]
    [InlineData("51::x:-3", "+51 -3")]
    [InlineData("0", "-0")]
    [InlineData("2.9", "+2")]
    [InlineData("", "")]
    [InlineData("null", "")]
    public void Draw_pieces_read_as_cards_entering_or_leaving_the_hand(string text, string expected) =>
        Assert.Equal(expected, string.Join(" ", MessageReader.Draws(text).Select(c => (c.Enters ? "+" : "-") + c.ObjectId)));

    [Theory]
    [InlineData("1:18;2:25", "Ours 18 '18';Opponent 25 '25'")]
    // A part naming both numbers is about both players.
    [InlineData("12:5", "Ours 5 '5';Opponent 5 '5'")]
    // The panel shows the life as it was sent.
    [InlineData("1:7.0", "Ours 7 '7.0'")]
    [InlineData("1:x", "")]
    [InlineData("1", "")]
    [InlineData("3:5", "")]
    [InlineData("", "")]
    public void Life_pieces_read_as_new_totals_per_side(string text, string expected) =>
        Assert.Equal(expected, string.Join(";", MessageReader.Life(text, One).Select(c => $"{c.Side} {c.Life} '{c.Shown}'")));

    /// <summary>
    /// The number after the dash is the progress picture, and 0 is valid there. A piece lacking the
    /// dash or holding a non-number on either side yields nothing.
    /// </summary>
    [Theory]
    [InlineData("1:3-6", "Ours 3 6")]
    [InlineData("2:5-1;1:2-0", "Opponent 5 1;Ours 2 0")]
    // Unlike lanes and life, the player part must be the number exactly.
    [InlineData("12:3-6", "")]
    [InlineData("2:4-x", "")]
    [InlineData("1:3", "")]
    [InlineData("1", "")]
    [InlineData("3:3-6", "")]
    public void Level_pieces_read_as_a_level_and_a_progress_picture(string text, string expected) =>
        Assert.Equal(expected, string.Join(";", MessageReader.Levels(text, One).Select(c => $"{c.Side} {c.Level} {c.Progress}")));

    /// <summary>
    /// A piece needs exactly six parts: player, gold, then fire, earth, water and air. Five or
    /// seven parts drop it whole, as does one unreadable number, so a side never gets half an
    /// update. Spaces around a number are tolerated, as in "2: 5 :0".
    /// </summary>
    [Theory]
    [InlineData("1:4:1:0:2:3", "Ours 4 1 0 2 3")]
    [InlineData("2: 5 :0:0:0:1;1:4:1:0:2:3", "Opponent 5 0 0 0 1;Ours 4 1 0 2 3")]
    [InlineData("1:4:1:0:2", "")]
    [InlineData("1:4:1:0:2:3:9", "")]
    [InlineData("1:4:x:0:2:3", "")]
    [InlineData("x:4:1:0:2:3", "")]
    [InlineData("3:4:1:0:2:3", "")]
    [InlineData("", "")]
    public void Resource_pieces_read_as_gold_and_the_four_thresholds(string text, string expected) =>
        Assert.Equal(expected, string.Join(";", MessageReader.Resources(text, One)
            .Select(c => $"{c.Side} {c.Gold} {c.Fire} {c.Earth} {c.Water} {c.Air}")));

    /// <summary>
    /// The result is sorted before comparing, so the test does not depend on the order in which the
    /// reader hands out positions.
    /// </summary>
    [Theory]
    [InlineData("0,1", new[] { 0, 1 })]
    [InlineData("2,x,,3", new[] { 2, 3 })]
    [InlineData("", new int[0])]
    public void Move_options_read_as_the_wheel_positions_offered(string text, int[] expected) =>
        Assert.Equal(expected, MessageReader.MoveOptions(text).Order());

    /// <summary>
    /// This text holds a single value, not a list, so one missing or unreadable number makes the
    /// whole result null.
    /// </summary>
    [Theory]
    [InlineData("1:95:900", "Ours 95 900")]
    [InlineData("2:95:900", "Opponent 95 900")]
    // Any player part that is not our number is the opponent's clock.
    [InlineData("7:60:10", "Opponent 60 10")]
    [InlineData("1:95", null)]
    [InlineData("1:x:900", null)]
    [InlineData("1:95:y", null)]
    public void A_time_value_reads_as_one_players_bank_and_turn_start(string text, string? expected) =>
        Assert.Equal(expected, MessageReader.Time(text, One) is { } r ? $"{r.Side} {r.Bank} {r.TurnStart}" : null);

    /// <summary>
    /// The first colon ends the id, so colons inside the JSON, as in b:c, stay part of the record.
    /// An empty id counts as a missing separator. JSON that parses but is not an object, such as
    /// null or [1,2], gets the same warning as broken JSON.
    /// </summary>
    [Theory]
    [InlineData("31:{\"zone\":\"hand\"}", "31", "")]
    [InlineData("31:{\"a\":\"b:c\"}", "31", "")]
    [InlineData("31", null, "Malformed object message, missing separator: 31")]
    [InlineData(":{}", null, "Malformed object message, missing separator: :{}")]
    [InlineData("31:{nope", null, "Failed to parse JSON for object: 31")]
    [InlineData("31:null", null, "Failed to parse JSON for object: 31")]
    [InlineData("31:[1,2]", null, "Failed to parse JSON for object: 31")]
    public void An_object_value_reads_as_a_record_under_its_id_or_as_the_warning_to_log(string value, string? key, string warning)
    {
        // As a text, and as the value of a parsed reply (read from its bytes).
        var fromReply = JsonValue.Parse("{\"object\":" + JsonValue.From(value).Json + "}")["object"];
        foreach (var read in new[] { MessageReader.Object(value, out var said), MessageReader.Object(fromReply, out said) })
        {
            Assert.Equal(key, read?.Key);
            Assert.Equal(warning, said);
            if (read is { } r) Assert.True(r.Record.IsObject);
        }
    }

    /// <summary>
    /// Half a surrogate pair cannot stand as text and reads as U+FFFD, while a full pair becomes
    /// its one character. A byte order mark ahead of the JSON is skipped.
    /// </summary>
    [Theory]
    [InlineData("31:{\"n\":\"\\ud800\"}", "\ufffd")]
    [InlineData("31:{\"n\":\"\\u003Cb\\u003E \\ud83d\\ude00\"}", "<b> \ud83d\ude00")]
    [InlineData("31:\ufeff{\"n\":\"x\"}", "x")]
    public void An_object_value_from_a_reply_is_read_as_its_text_would_be(string value, string name)
    {
        // Wrapping the value as a JSON string escapes it a second time, so the reply path has to
        // undo two layers where the plain text has one.
        var fromReply = JsonValue.Parse("{\"object\":" + JsonValue.From(value).Json + "}")["object"];

        Assert.Equal(name, MessageReader.Object(fromReply, out _)?.Record["n"].Text);
        Assert.Equal(name, MessageReader.Object(value, out _)?.Record["n"].Text);
    }

    [Fact]
    public void A_play_options_text_reads_as_one_target_list_per_way_to_play()
    {
        // The first list has backslashes before its quotes and the last has none; both must parse.
        // The x has no separator and ":[]" has no id, so both drop out, while 32 stays with an
        // empty target list. Id 31 comes twice and must stay two entries, not be merged.
        var text = JsonValue.From("31:[{\\\"l\\\":[2]}];x;:[];32:[];31:[{\"raw\":[5]}]");

        var options = MessageReader.PlayOptions(text);

        Assert.Equal(new[] { "31", "32", "31" }, options.Select(o => o.ObjectId));
        Assert.Equal("[{\"l\":[2]}]", options[0].Targets.Json);
        Assert.Equal(0, options[1].Targets.Count);
        Assert.Equal(5, options[2].Targets[0]["raw"][0].Int);
    }

    // A plain text reads as it stands; one with a quotation mark in an id or a control character reads as its
    // JSON form with the backslashes dropped.
    [Theory]
    [InlineData("31:[{\"l\":[2]}];32:[]", "31 32", "[{\"l\":[2]}]")]
    [InlineData("3\"1:[1]", "3\\\"1", "[1]")]
    [InlineData("31:[{\"t\":\"a\nb\"}]", "31", "[{\"t\":\"anb\"}]")]
    public void A_play_options_text_reads_the_same_whether_plain_or_not(string text, string ids, string firstTargets)
    {
        var options = MessageReader.PlayOptions(JsonValue.From(text));

        // The id keeps its backslash, so 3"1 comes out as 3\"1. Inside the targets a line break is
        // written as \n and then loses its backslash, which turns a, break, b into anb.
        Assert.Equal(ids, string.Join(' ', options.Select(o => o.ObjectId)));
        Assert.Equal(firstTargets, options[0].Targets.Json);
    }

    /// <summary>
    /// A blank source makes the whole result null, even when a target follows it.
    /// </summary>
    [Theory]
    [InlineData("31,4,5", "31", new[] { "4", "5" })]
    [InlineData("31", "31", new string[0])]
    [InlineData(" ,4", null, new string[0])]
    [InlineData("", null, new string[0])]
    public void A_changestate_text_reads_as_a_source_and_its_targets(string text, string? source, string[] targets)
    {
        var shown = MessageReader.ChangeState(text);
        Assert.Equal(source, shown?.Source);
        Assert.Equal(targets, shown?.Targets ?? Array.Empty<string>());
    }

    [Fact]
    public void A_battle_text_reads_as_its_non_empty_pieces() =>
        Assert.Equal(new[] { "31", "32" }, MessageReader.Battle("31,,32,"));

    /// <summary>
    /// R, G, P and T feed fire, earth, water and air in that order. A missing letter leaves just
    /// that threshold null, but when none can be read the whole result is null.
    /// </summary>
    [Theory]
    [InlineData("{\"threshold\":{\"R\":3,\"G\":2,\"P\":0,\"T\":1}}", "3 2 0 1")]
    [InlineData("{\"threshold\":{\"R\":3}}", "3 - - -")]
    [InlineData("{\"threshold\":{\"R\":null}}", null)]
    [InlineData("{}", null)]
    public void A_players_thresholds_read_by_the_letters_of_their_keys(string player, string? expected)
    {
        var t = MessageReader.Thresholds(JsonValue.Parse(player));
        Assert.Equal(expected, t is { } v ? $"{v.Fire ?? "-"} {v.Earth ?? "-"} {v.Water ?? "-"} {v.Air ?? "-"}" : null);
    }

    /// <summary>
    /// Object id 0 marks an empty lane and is left out, and an id sent as text, "21", still counts.
    /// The lane comes from the digits in the key, so lane1 is lane 1 and x is nothing.
    /// </summary>
    [Theory]
    [InlineData("{\"2\":11,\"3\":12,\"5\":13}", "2:11 3:12 5:13")]
    [InlineData("{\"1\":0,\"4\":\"21\"}", "4:21")]
    [InlineData("{\"lane1\":7,\"x\":8}", "1:7")]
    [InlineData("[]", "")]
    public void A_side_of_the_full_refresh_reads_as_creatures_by_lane(string side, string expected) =>
        Assert.Equal(expected, string.Join(" ", MessageReader.Board(JsonValue.Parse(side)).Select(c => $"{c.Lane}:{c.ObjectId}")));
}
