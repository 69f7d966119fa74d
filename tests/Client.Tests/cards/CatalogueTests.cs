/*
 * Feeds the client's catalogue scripted JSON replies for its card and tip requests, and checks
 * what its dictionaries hold afterwards. Each test builds its own Rig, whose Cards and Tips set
 * the next reply, start the matching load and run the headless game until the task ends, so
 * assertions see the finished state. Loads on one rig build on each other, and the reload and
 * failure tests need that: the first load sets the state that the second must replace, keep or
 * leave alone.
 */
namespace Lanes.Client.Tests.Cards;

public class CatalogueTests
{
    private sealed class Rig
    {
        public Rig()
        {
            // Game and Http already exist here, because property initializers run before the
            // constructor body.
            Client = BareClient.On(Game, Http);
        }

        public Headless Game { get; } = new();
        public FakeHttp Http { get; } = new();
        public ClientControl Client { get; }

        /// <summary>
        /// The argument is spliced in as raw JSON, so a test can send a list, an object or any
        /// other shape under "result".
        /// </summary>
        public void Cards(string resultJson)
        {
            Http.On("getcarddata", "{\"result\": " + resultJson + "}");
            Run(Client.Catalogue.GetCards());
        }

        public void Tips(string tipsJson)
        {
            Http.On("gettips", "{\"tips\": " + tipsJson + "}");
            Run(Client.Catalogue.GetTips());
        }

        /// <summary>
        /// The load advances only while the game runs, so the task is polled from the game loop and
        /// not awaited. A faulted task counts as completed too, hence the separate check that it
        /// carries no exception.
        /// </summary>
        public void Run(Task task)
        {
            Assert.True(Game.RunUntil(() => task.IsCompleted));
            Assert.Null(task.Exception);
        }
    }

    /// <summary>
    /// The values also pin the conversions: the string "4" reads as 4, and 5.9 loses its fraction
    /// and becomes 5. LevelsFrom comes from a key with a space in it, "levels from", and Status
    /// comes from "working", so the "Broken" under "status" must not show up. The request itself
    /// carries no form fields.
    /// </summary>
    [Fact]
    public void Every_field_is_read_from_its_own_key()
    {
        var rig = new Rig();
        rig.Cards("""
            [{"Name": "Ashclaw", "Cardart": "AshClaw1", "FlavorText": "Hot.", "Tooltips": "Burn,Rush", "level": 2,
              "Health": "4", "rarity": "Rare", "Cost": 3, "Attack": 5.9, "Text": "Deal 1 to <this>.", "CardType": "Creature",
              "Faction": "Pyrand", "subtype": "Beast", "CardId": 12, "levels from": 11, "levelsto": 13,
              "keywords": "Rush", "working": "Released", "status": "Broken", "set": "set1", "CardReferences": "40,41"}]
            """);

        var c = rig.Client.Catalogue.AllCards["12"];
        Assert.Equal(("Ashclaw", "AshClaw1", "Hot.", "Burn,Rush"), (c.Name, c.CardArt, c.FlavorText, c.Tooltips));
        Assert.Equal((2, 4, 3, 5), (c.Level, c.Health, c.Cost, c.Attack));
        Assert.Equal(("Rare", "Deal 1 to <this>.", "Creature", "Pyrand", "Beast"), (c.Rarity, c.Text, c.CardType, c.Faction, c.Subtype));
        Assert.Equal((12, 11, 13), (c.CardId, c.LevelsFrom, c.LevelsTo));
        Assert.Equal(("Released", "set1", "40,41"), (c.Status, c.Set, c.References));
        Assert.Equal(new[] { "Rush" }, c.Keywords);
        Assert.Empty(rig.Http.Last("getcarddata").Form);
    }

    [Fact]
    public void A_card_object_missing_keys_gets_no_texts_and_zero_integers()
    {
        var rig = new Rig();
        // "levelsfrom" without the space is not the key that is read, so the 3 is ignored and
        // LevelsFrom stays 0. The string "7" still gives both the number 7 and the dictionary key
        // "7".
        rig.Cards("""[{"CardId": "7", "levelsfrom": 3}]""");

        var c = rig.Client.Catalogue.AllCards["7"];
        Assert.Null(c.Name);
        Assert.Null(c.Text);
        Assert.Null(c.Status);
        Assert.Equal(0, c.LevelsFrom);
        Assert.Equal(7, c.CardId);
        Assert.Empty(c.Keywords);
    }

    /// <summary>
    /// Pieces are neither trimmed nor dropped: "Rush, Guard" keeps the space before Guard, and
    /// "Rush," ends with an empty keyword. Only an empty or null value gives an empty list.
    /// </summary>
    [Theory]
    [InlineData("\"Rush,Guard\"", new[] { "Rush", "Guard" })]
    [InlineData("\"Rush, Guard\"", new[] { "Rush", " Guard" })]
    [InlineData("\"Armor 2\"", new[] { "Armor 2" })]
    [InlineData("\"Rush,,Guard,Burn 1\"", new[] { "Rush", "", "Guard", "Burn 1" })]
    [InlineData("\"Rush,\"", new[] { "Rush", "" })]
    [InlineData("\"\"", new string[0])]
    [InlineData("null", new string[0])]
    public void Keywords_are_split_at_every_comma_and_kept_as_sent(string keywords, string[] expected)
    {
        var rig = new Rig();
        rig.Cards("[{\"CardId\": 1, \"keywords\": " + keywords + "}]");

        Assert.Equal(expected, rig.Client.Catalogue.AllCards["1"].Keywords);
    }

    /// <summary>
    /// Within one reply the last record of an id wins, and a later reply overwrites it again, so
    /// card 1 goes from "Second" to "Third". Card 2 is missing from the second reply and must
    /// remain the very same object.
    /// </summary>
    [Fact]
    public void Reloading_replaces_records_of_the_same_id_and_keeps_cards_the_reply_dropped()
    {
        var rig = new Rig();
        rig.Cards("""[{"CardId": 1, "Name": "First"}, {"CardId": 2, "Name": "Two"}, {"CardId": 1, "Name": "Second"}]""");
        var two = rig.Client.Catalogue.AllCards["2"];

        // The entry without an id is logged and the bare 5 is passed over; neither stops card 3,
        // which comes after them, from being indexed.
        rig.Cards("""[{"CardId": 1, "Name": "Third"}, {"Name": "No id"}, 5, {"CardId": 3, "Name": "Three"}]""");

        Assert.Equal(new[] { "1", "2", "3" }, rig.Client.Catalogue.AllCards.Keys.Order());
        Assert.Equal("Third", rig.Client.Catalogue.AllCards["1"].Name);
        Assert.Same(two, rig.Client.Catalogue.AllCards["2"]);
        Assert.Contains(rig.Game.Log.Warnings, l => l.Contains("without a CardId", StringComparison.Ordinal));
    }

    /// <summary>
    /// Rush is sent twice around Armor: its tip and number flag come from the second entry, while
    /// its position stays first. The nameless tip adds no key, and the second load appends Burn
    /// without clearing the earlier names.
    /// </summary>
    [Fact]
    public void Tips_keep_the_place_of_a_name_first_seen_and_the_text_of_its_last()
    {
        var rig = new Rig();
        rig.Tips("""
            [{"name": "Rush", "tip": "old", "shownumber": 0}, {"name": "Armor", "tip": "Blocks damage.", "shownumber": 1},
             {"name": "Rush", "tip": "Attacks at once.", "shownumber": "1"}, {"tip": "nameless"}]
            """);
        rig.Tips("""[{"name": "Burn", "tip": "Hurts.", "shownumber": 2}]""");

        Assert.Equal(new[] { "Rush", "Armor", "Burn" }, rig.Client.Catalogue.Tips.Keys);
        Assert.Equal("Attacks at once.", rig.Client.Catalogue.Tips["Rush"]);
        Assert.True(rig.Client.Catalogue.ShowsKeywordNumber["Rush"]);
    }

    /// <summary>
    /// The flag needs a value of at least one, not merely a nonzero one, so -1 stays false. Numeric
    /// strings count, while null and text that is no number read as false.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("-1", false)]
    [InlineData("null", false)]
    [InlineData("\"yes\"", false)]
    [InlineData("1", true)]
    [InlineData("2", true)]
    [InlineData("\"1\"", true)]
    [InlineData("1.5", true)]
    public void A_keyword_shows_its_number_when_shownumber_reads_one_or_more(string showNumber, bool shown)
    {
        var rig = new Rig();
        rig.Tips("[{\"name\": \"Armor\", \"tip\": \"t\", \"shownumber\": " + showNumber + "}]");

        Assert.Equal(shown, rig.Client.Catalogue.ShowsKeywordNumber["Armor"]);
    }

    [Fact]
    public void A_failed_load_shows_the_error_and_changes_nothing()
    {
        var rig = new Rig();
        rig.Cards("""[{"CardId": 1, "Name": "Kept"}]""");
        // Both scripts fail on each request, and gettips also answers with a body that is not
        // JSON. Run still demands tasks without an exception, so a failed load has to report its
        // error and end normally.
        rig.Http.FailAlways("getcarddata").FailAlways("gettips", body: "<html>gateway</html>");

        rig.Run(rig.Client.Catalogue.GetCards());
        rig.Run(rig.Client.Catalogue.GetTips());

        Assert.Equal("Kept", rig.Client.Catalogue.AllCards["1"].Name);
        Assert.Empty(rig.Client.Catalogue.Tips);
        // Both failed alike; the player is told once.
        Assert.Equal(new[] { "Error Cannot connect to destination host" }, rig.Client.ErrorScreens.Select(e => e.Text));
        Assert.Contains(rig.Game.Log.Warnings, l => l.StartsWith("Unable to read the reply of gettips", StringComparison.Ordinal));
    }

    /// <summary>
    /// Card 1 is complete in the text, but the JSON breaks off inside card 2. Nothing may be
    /// indexed from such a reply, so a half-sent catalogue can't pass for a full one.
    /// </summary>
    [Fact]
    public void A_reply_cut_short_after_whole_cards_indexes_none_of_them_and_says_so()
    {
        var rig = new Rig();
        rig.Http.On("getcarddata", """{"result": [{"CardId": 1, "Name": "Whole"}, {"CardId": 2, "Na""");
        rig.Run(rig.Client.Catalogue.GetCards());

        Assert.Empty(rig.Client.Catalogue.AllCards);
        Assert.Contains(rig.Game.Log.Warnings, l => l.StartsWith("Unable to read the reply of getcarddata", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three replies that parse but hold nothing usable: an object where the list belongs, an empty
    /// tip list, and a reply with no "result" at all. Unlike a failed request, none of them puts up
    /// an error screen.
    /// </summary>
    [Fact]
    public void A_reply_without_cards_or_tips_changes_nothing()
    {
        var rig = new Rig();
        rig.Cards("""{"not": "a list"}""");
        rig.Tips("[]");
        rig.Http.On("getcarddata", "{\"status\": \"Failed\"}");
        rig.Run(rig.Client.Catalogue.GetCards());

        Assert.Empty(rig.Client.Catalogue.AllCards);
        Assert.Empty(rig.Client.Catalogue.Tips);
        Assert.Empty(rig.Client.ErrorScreens);
    }
}
