namespace Lanes.Client.Tests.Match;

/// <summary>
/// Records applied in one frame are one run: the table's state follows each record, and the views are made
/// once, at the end. A run must leave the table as the same records do one frame apiece.
/// </summary>
public class RecordRunTests
{
    private static Table OnBoard()
    {
        var objects = "{\"31\":" + Table.Creature(1, lane: 2) + ",\"32\":" + Table.Creature(2, lane: 3) + ",\"40\":" + Table.Spell(1) + "}";
        return new Table(Table.GameStat(objects: objects, hand: "[40]", lanes: "{\"1\":{\"2\":31},\"2\":{\"3\":32}}"));
    }

    private static string Object(int id, string record) => "\"object\":" + Table.Str(id + ":" + record);

    // Cinder (51) is drawn, played into our lane 1, points at their creature, and dies; 52 is drawn and
    // stays; the spell 40 is cast at our creature and leaves the hand; their lane 3 takes a new creature.
    private static readonly string[] Records =
    [
        "{\"messageid\":8," + Object(51, Table.Creature(1, zone: "hand", name: "Cinder")) + "}",
        "{\"messageid\":9," + Object(52, Table.Spell(1)) + "}",
        "{\"messageid\":10,\"draws\":\"51:52\"}",
        "{\"messageid\":11," + Object(51, Table.Creature(1, lane: 1, name: "Cinder")) + "}",
        "{\"messageid\":12,\"draws\":\"-51\",\"lane\":\"1:1:51\",\"logmessage\":\"Me played Cinder.\"}",
        "{\"messageid\":13,\"changestate\":\"51,32\",\"life\":\"1:20;2:15\"}",
        "{\"messageid\":14," + Object(51, Table.Creature(1, zone: "discard", lane: 1, name: "Cinder", health: 0)) + ",\"lane\":\"1:1:0\"}",
        "{\"messageid\":15,\"changestate\":\"40,31\",\"life\":\"1:17\"}",
        "{\"messageid\":16,\"draws\":\"-40\",\"life\":\"2:16\"}",
        "{\"messageid\":17," + Object(54, Table.Creature(2, lane: 3, name: "Gravel", attack: 4)) + "}",
        "{\"messageid\":18,\"lane\":\"2:3:54\"}",
        "{\"messageid\":19,\"turn\":1}",
    ];

    // What the player sees of the records: the hand, every lane, the arrows, the spell card display and the sounds.
    private static string Views(Table t)
    {
        string Place(Node? n) => n == null ? "-" : n == t.T.SpellCard.Node ? "spell" : "lane" + t.T.AllLanes.ToList().FindIndex(l => l == n);
        var hand = t.Hand.Select(h => h.CardNumber + " " + h.CardName.Text);
        var lanes = t.T.AllLanes.Select(l => string.Join("+", t.Board(l).Select(v => v.CardNumber + " " + v.CardName.Text + " " + v.Attack.Text + (v.Dying ? " dying" : ""))));
        var arrows = t.T.Arrows().Select(a => Place(a.FromCard) + ">" + Place(a.ToCard));
        var spell = t.T.SpellCard.Node.ActiveSelf ? "spell " + t.T.SpellCard.CardNumber + " " + t.T.SpellCard.CardName.Text : "no spell";
        return string.Join(" | ", "hand " + string.Join(", ", hand), "lanes " + string.Join(", ", lanes), "arrows " + string.Join(", ", arrows), spell,
            "sounds " + string.Join(", ", t.Sound.Names), "life " + t.T.OurLife.Text + "/" + t.T.OpponentLife.Text);
    }

    // The run stops after the spell is cast at our creature (its card shown, its arrow drawn), or at our
    // next turn, which takes both away.
    [Theory]
    [InlineData(9, "hand 52 Bolt | lanes 51 Cinder 2 dying, 31 Ashclaw 2, , , , , , 32 Ashclaw 2, ,  | arrows spell>lane1 | spell 40 Bolt | " +
        "sounds gamestart, damage, damage, health | life 17/16")]
    [InlineData(12, "hand 52 Bolt | lanes 51 Cinder 2 dying, 31 Ashclaw 2, , , , , , 54 Gravel 4, ,  | arrows  | no spell | " +
        "sounds gamestart, damage, damage, health | life 17/16")]
    public void A_run_of_records_ends_with_the_views_and_sounds_of_the_same_records_one_frame_apiece(int count, string views)
    {
        var records = Records.Take(count).ToList();
        var oneByOne = OnBoard();
        foreach (var r in records) oneByOne.Parse("[" + r + "]");
        var run = OnBoard();
        run.Parse("[" + string.Join(",", records) + "]");

        Assert.Equal(Views(oneByOne), Views(run));
        // Spelled out, so that both cannot be wrong alike.
        Assert.Equal(views, Views(run));

        // The creature that entered and died in the run shrinks away as one that stood before would.
        run.H.Step(0.6, 0.05);
        Assert.Empty(run.Board(run.T.Lane1));
    }

    [Fact]
    public void Views_asked_for_in_the_middle_of_a_run_are_made_then()
    {
        var t = OnBoard();
        using (t.T.HoldViews())
        {
            t.T.ApplyRecord(JsonValue.Parse(Records[0]));
            t.T.ApplyRecord(JsonValue.Parse(Records[2]));
            Assert.Equal(new[] { 40, 51, 52 }, t.Hand.Select(h => h.CardNumber));
            t.T.ApplyRecord(JsonValue.Parse(Records[4]));
        }

        Assert.Equal(new[] { 40, 52 }, t.Hand.Select(h => h.CardNumber));
        Assert.Equal(51, Assert.Single(t.Board(t.T.Lane1)).CardNumber);
    }
}
