/*
 * Checks the match log on its own, and then its search field on a full table. MatchLog.Add turns
 * one message into an entry: it colours the text by whose turn it was, gives it the tooltip of a
 * linked card and asks for a scroll to the newest entry. The search shows or hides entries by the
 * plain text the player reads, both for those already there and for those that arrive later.
 */
namespace Lanes.Client.Tests.Match;

/// <summary>The match log alone: how an entry reads and what its tooltip says.</summary>
public class MatchLogTests
{
    /// <summary>
    /// The log needs only a scroll view and a builder for its entries, so no table or client is set
    /// up.
    /// </summary>
    private static MatchLog Log(Headless h)
    {
        var scroll = h.Root.Add(new ScrollView("log"));
        return new MatchLog(scroll.Content, scroll, CardViewLayout.LogEntry);
    }

    [Theory]
    // A streamed message is coloured when its turn reads as a player number; the refresh's when it reads as true.
    [InlineData(true, "1", "<color=blue>x</color>")]
    [InlineData(true, "2", "<color=red>x</color>")]
    [InlineData(true, "0", "x")]
    [InlineData(true, "\"0\"", "x")]
    [InlineData(false, "\"0\"", "<color=red>x</color>")]
    [InlineData(false, "0", "<color=red>x</color>")]
    [InlineData(false, "\"\"", "x")]
    [InlineData(false, "null", "x")]
    public void An_entry_is_coloured_by_whose_turn_it_was(bool fromStream, string turn, string shown)
    {
        var log = Log(new Headless());

        // Our player number is 1, so turn 1 is blue and another player's turn red. From a refresh,
        // 0 and "0" both count as set and, not being 1, turn red; an empty text and null leave the
        // entry plain.
        var entry = log.Add(JsonValue.Parse("{\"logmessage\":\"x\",\"turn\":" + turn + "}"), fromStream, 1, null);

        Assert.Equal(shown, entry.LinkTextField.Text);
        // The request to scroll is handed out once: taking it clears it, so the second call
        // returns false.
        Assert.True(log.TakeScrollDown());
        Assert.False(log.TakeScrollDown());
    }

    [Fact]
    public void A_linked_card_gives_the_entry_its_tooltip_and_an_unknown_one_none()
    {
        var log = Log(new Headless());
        // The key is text because the id in the link is matched as text.
        var catalogue = new Dictionary<string, Card> { ["12"] = new() { CardId = 12, Name = "Ashclaw", CardType = "Creature" } };

        var known = log.Add(JsonValue.Parse("{\"logmessage\":\"<link=12>Ashclaw</link> bites\"}"), true, 1, catalogue);
        var unknown = log.Add(JsonValue.Parse("{\"logmessage\":\"<link=13>Who</link> bites\"}"), true, 1, catalogue);

        Assert.True(known.Tooltip.Enabled);
        Assert.Contains("Ashclaw", known.Tooltip.BodyText);
        Assert.False(unknown.Tooltip.Enabled);
    }

    [Fact]
    public void An_entry_takes_the_tooltip_of_the_card_the_catalogue_holds_when_it_is_added()
    {
        var log = Log(new Headless());
        var catalogue = new Dictionary<string, Card> { ["12"] = new() { CardId = 12, Name = "Ashclaw", CardType = "Creature" } };
        var line = JsonValue.Parse("{\"logmessage\":\"<link=12>Ashclaw</link> bites\"}");

        var first = log.Add(line, true, 1, catalogue);
        var again = log.Add(line, true, 1, catalogue);
        // The same key now holds another card. A tooltip remembered by id alone would go stale
        // here, and again below, where a different catalogue uses the key 12.
        catalogue["12"] = new() { CardId = 12, Name = "Ashclaw Elder", CardType = "Creature" };
        var updated = log.Add(line, true, 1, catalogue);
        var other = log.Add(line, true, 1, new Dictionary<string, Card> { ["12"] = new() { CardId = 12, Name = "Cinderjaw", CardType = "Creature" } });

        Assert.Equal(first.Tooltip.BodyText, again.Tooltip.BodyText);
        // An entry keeps the tooltip it was given; the change to the catalogue does not reach back
        // to it.
        Assert.DoesNotContain("Elder", first.Tooltip.BodyText);
        Assert.Contains("Ashclaw Elder", updated.Tooltip.BodyText);
        Assert.Contains("Cinderjaw", other.Tooltip.BodyText);
    }
}

/// <summary>The search field on the table's log.</summary>
public class MatchLogSearchTests
{
    [Fact]
    public void The_search_shows_the_entries_that_hold_what_is_typed_and_clearing_it_shows_all_at_the_newest()
    {
        var t = new Table(Table.GameStat());
        t.Parse("[{\"messageid\":8,\"logmessage\":\"Turn 5: Rhea begins their turn with 5 gold.\",\"turn\":1}," +
                "{\"messageid\":9,\"logmessage\":\"Bot played <link=12>Ashclaw</link> into lane 2.\",\"turn\":2}," +
                "{\"messageid\":10,\"logmessage\":\"Turn 15: Bot begins their turn with 8 gold.\",\"turn\":2}]");
        var search = t.H.Node<InputField>("logsearch");
        // Reads the active entries afresh on each call, so the result follows the search.
        List<string> Shown() => t.T.MatchLog.Entries().Where(e => e.Node.ActiveSelf).Select(e => e.LinkTextField.PlainText).ToList();

        t.H.Click(search);
        // Case does not matter. "Turn 15:" must stay out: it holds "5:" but not "turn 5:".
        t.H.Type("turn 5:");
        Assert.Equal(new[] { "Turn 5: Rhea begins their turn with 5 gold." }, Shown());

        // Card names are searched in the text the player reads, without the link's markup.
        search.Text = "ASHCLAW";
        t.Settle(1);
        Assert.Equal(new[] { "Bot played Ashclaw into lane 2." }, Shown());
        // The word stands only in the markup of message 9, so nothing may match.
        search.Text = "link";
        t.Settle(1);
        Assert.Empty(Shown());

        // An entry that arrives while searching is shown only when it matches.
        search.Text = "bot";
        t.Parse("[{\"messageid\":11,\"logmessage\":\"Rhea ended their turn.\",\"turn\":1},{\"messageid\":12,\"logmessage\":\"Bot attacks.\",\"turn\":2}]");
        // Messages 9, 10 and 12 name Bot, and 11 does not.
        Assert.Equal(3, Shown().Count);
        Assert.DoesNotContain("Rhea ended their turn.", Shown());

        // Enough entries to scroll; the player has scrolled up to the oldest.
        t.Parse("[" + string.Join(",", Enumerable.Range(20, 30).Select(i => "{\"messageid\":" + i + ",\"logmessage\":\"Rhea waits.\"}")) + "]");
        // Position 1 is the top with the oldest entry, 0 the bottom with the newest.
        t.T.MatchLog.ScrollView.VerticalNormalizedPosition = 1;
        t.Settle();
        search.Text = "";
        t.Settle();
        // Three entries, then two, then thirty make 35; the refresh itself added none.
        Assert.Equal(35, Shown().Count);
        Assert.Equal(0, t.T.MatchLog.ScrollView.VerticalNormalizedPosition, 3);
    }
}
