using Lanes.Client.Cards;
using Lanes.Client.Client;
using Lanes.Client.Platform;
using Lanes.Testing;

namespace Lanes.Client.Tests.Cards;

public class CatalogueTests
{
    private sealed class Rig
    {
        public Rig()
        {
            Game.Scene.Set<IHttp>(Http);
            Game.Scene.Set<ILog>(Game.Log);
            Cc = Game.Root.Add(new Node("Client")).AddBehaviour(new ClientControl());
            ServiceChannels.Of(Game.Scene).cc = Cc;
        }

        public Headless Game { get; } = new();
        public FakeHttp Http { get; } = new();
        public ClientControl Cc { get; }

        public void Cards(string resultJson)
        {
            Http.On("getcarddata", "{\"result\": " + resultJson + "}");
            Run(Cc.getcards());
        }

        public void Tips(string tipsJson)
        {
            Http.On("gettips", "{\"tips\": " + tipsJson + "}");
            Run(Cc.gettips());
        }

        public void Run(Task task)
        {
            Assert.True(Game.RunUntil(() => task.IsCompleted));
            Assert.Null(task.Exception);
        }
    }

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

        var c = rig.Cc.allcards["12"];
        Assert.Equal(("Ashclaw", "AshClaw1", "Hot.", "Burn,Rush"), (c.name, c.CardArt, c.FlavorText, c.Tooltips));
        Assert.Equal((2, 4, 3, 5), (c.level, c.Health, c.Cost, c.Attack));
        Assert.Equal(("Rare", "Deal 1 to <this>.", "Creature", "Pyrand", "Beast"), (c.rarity, c.text, c.CardType, c.faction, c.subtype));
        Assert.Equal((12, 11, 13), (c.CardId, c.levelsfrom, c.levelsto));
        Assert.Equal(("Released", "set1", "40,41"), (c.status, c.set, c.references));
        Assert.Equal(new[] { "Rush" }, c.keywords);
        Assert.Empty(rig.Http.Last("getcarddata").Form);
    }

    [Fact]
    public void A_card_object_missing_keys_gets_no_texts_and_zero_integers()
    {
        var rig = new Rig();
        rig.Cards("""[{"CardId": "7", "levelsfrom": 3}]""");

        var c = rig.Cc.allcards["7"];
        Assert.Null(c.name);
        Assert.Null(c.text);
        Assert.Null(c.status);
        Assert.Equal(0, c.levelsfrom);
        Assert.Equal(7, c.CardId);
        Assert.Empty(c.keywords);
    }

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

        Assert.Equal(expected, rig.Cc.allcards["1"].keywords);
    }

    [Fact]
    public void Reloading_replaces_records_of_the_same_id_and_keeps_cards_the_reply_dropped()
    {
        var rig = new Rig();
        rig.Cards("""[{"CardId": 1, "Name": "First"}, {"CardId": 2, "Name": "Two"}, {"CardId": 1, "Name": "Second"}]""");
        var two = rig.Cc.allcards["2"];

        rig.Cards("""[{"CardId": 1, "Name": "Third"}, {"Name": "No id"}, 5, {"CardId": 3, "Name": "Three"}]""");

        Assert.Equal(new[] { "1", "2", "3" }, rig.Cc.allcards.Keys.Order());
        Assert.Equal("Third", rig.Cc.allcards["1"].name);
        Assert.Same(two, rig.Cc.allcards["2"]);
        Assert.Contains(rig.Game.Log.Warnings, l => l.Contains("without a CardId", StringComparison.Ordinal));
    }

    [Fact]
    public void Tips_keep_the_place_of_a_name_first_seen_and_the_text_of_its_last()
    {
        var rig = new Rig();
        rig.Tips("""
            [{"name": "Rush", "tip": "old", "shownumber": 0}, {"name": "Armor", "tip": "Blocks damage.", "shownumber": 1},
             {"name": "Rush", "tip": "Attacks at once.", "shownumber": "1"}, {"tip": "nameless"}]
            """);
        rig.Tips("""[{"name": "Burn", "tip": "Hurts.", "shownumber": 2}]""");

        Assert.Equal(new[] { "Rush", "Armor", "Burn" }, rig.Cc.tips.Keys);
        Assert.Equal("Attacks at once.", rig.Cc.tips["Rush"]);
        Assert.True(rig.Cc.keyword["Rush"]);
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("-1", false)]
    [InlineData("null", false)]
    [InlineData("\"yes\"", false)]
    [InlineData("1", true)]
    [InlineData("2", true)]
    [InlineData("\"1\"", true)]
    [InlineData("1.5", true)]
    public void A_keyword_shows_its_number_when_shownumber_reads_one_or_more(string shownumber, bool shown)
    {
        var rig = new Rig();
        rig.Tips("[{\"name\": \"Armor\", \"tip\": \"t\", \"shownumber\": " + shownumber + "}]");

        Assert.Equal(shown, rig.Cc.keyword["Armor"]);
    }

    [Fact]
    public void A_failed_load_shows_the_error_and_changes_nothing()
    {
        var rig = new Rig();
        rig.Cards("""[{"CardId": 1, "Name": "Kept"}]""");
        rig.Http.FailAlways("getcarddata").FailAlways("gettips", body: "<html>gateway</html>");

        rig.Run(rig.Cc.getcards());
        rig.Run(rig.Cc.gettips());

        Assert.Equal("Kept", rig.Cc.allcards["1"].name);
        Assert.Empty(rig.Cc.tips);
        Assert.Equal(2, rig.Cc.ErrorScreens.Count);
        Assert.Contains(rig.Game.Log.Warnings, l => l.StartsWith("Unable to read the reply of gettips", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reply_without_cards_or_tips_changes_nothing()
    {
        var rig = new Rig();
        rig.Cards("""{"not": "a list"}""");
        rig.Tips("[]");
        rig.Http.On("getcarddata", "{\"status\": \"Failed\"}");
        rig.Run(rig.Cc.getcards());

        Assert.Empty(rig.Cc.allcards);
        Assert.Empty(rig.Cc.tips);
        Assert.Empty(rig.Cc.ErrorScreens);
    }
}
