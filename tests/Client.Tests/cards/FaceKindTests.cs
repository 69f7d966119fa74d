using Lanes.Client.Tests.Match;

namespace Lanes.Client.Tests.Cards;

/// <summary>
/// Every kind of card face the player meets, built with its screen's own layout: the hand, the hover
/// preview, the board, a forced play's candidates, the deck viewer, an opened pack and the full card
/// view of the zoom, deck editor and draft. Each shows the cost badge and reads its rules without the
/// placeholder.
/// </summary>
public class FaceKindTests
{
    // Level 2 of Verdan (threshold G), costing 4; the match records carry no cost of their own unless asked.
    private static Card Oak() => new()
    {
        CardId = 12,
        Name = "Elder Oak",
        Faction = "Verdan",
        CardType = "Creature",
        Subtype = "Treant",
        Text = "When <this> enters, heal 2.",
        Level = 2,
        Cost = 4,
        Attack = 5,
        Health = 6,
    };

    private static string Record(string zone, int lane = 0, string cost = "") =>
        "{\"zone\":\"" + zone + "\",\"lane\":" + lane + ",\"owner\":1,\"CardId\":12,\"Name\":\"Elder Oak\",\"Faction\":\"Verdan\"," +
        "\"CardType\":\"Creature\",\"subtype\":\"Treant\",\"Text\":\"When <this> enters, heal 2.\",\"Attack\":5,\"Health\":6," +
        "\"maxhealth\":6,\"level\":2" + cost + "}";

    private sealed record Face(CostBadge Badge, TextField? Rules, string Tooltip);

    // The face of kind <paramref name="kind"/>, drawn at a table whose catalogue holds the oak.
    private static Face Build(string kind)
    {
        var objects = "{\"40\":" + Record("hand", cost: kind == "hand, own cost" ? ",\"Cost\":4" : "") + ",\"31\":" + Record("play", 2) + "}";
        var forced = kind == "candidate"
            ? ",\"forceplay\":[{\"targets\":[{\"raw\":[40]}],\"source\":31,\"cancancel\":0,\"revealtargets\":true,\"trigger\":\"t1\"}]"
            : "";
        var t = new Table(start: false);
        t.AddCard(Oak());
        t.Http.On("getallgamestat", Table.GameStat(objects: objects, hand: "[40]", lanes: "{\"1\":{\"2\":31}}", extraGameData: forced));
        t.Http.On("getdeck", "{\"status\":\"ok\",\"deck\":[12],\"discard\":[]}");
        t.Start();
        t.Settle();
        switch (kind)
        {
            case "hand, own cost":
            case "hand, catalogue cost":
                return Hand(t.Hand[0]);
            case "preview":
                t.H.Hover(t.Hand[0].Node);
                t.H.Step(0.5, 0.05);
                return Hand(t.T.HandPreview);
            case "board":
                var creature = t.Board(t.T.Lane2)[0];
                return new Face(creature.CostBadge!, null, creature.OurTooltip.BodyText);
            case "candidate":
                return Hand(t.T.ExtraTargetsCards.Children[0].GetBehaviour<CardInHand>()!);
            case "deck viewer":
                t.H.Click("deckbutton");
                t.Settle();
                return Hand(t.T.DeckCards.Children[0].GetBehaviour<CardInHand>()!);
            case "pack":
                // The packs screen builds its cards with the catalogue, outside any table.
                var pack = CardViewLayout.HandCard(t.H.Root, t.Client.Catalogue);
                pack.ParentCanvas = t.H.Root.Surface;
                pack.SetRawCardNumber(12);
                return Hand(pack);
            default:
                // The zoom, the deck editor's page and the draft offer share the full card view.
                t.T.ZoomCard(12);
                t.H.Frame();
                var full = t.T.DisplayCards[0];
                return new Face(full.CostBadge!, full.Text, "");
        }
    }

    private static Face Hand(CardInHand view) => new(view.CostBadge!, view.Text, view.OurTooltip.BodyText);

    public static TheoryData<string> Kinds => new()
    {
        "hand, own cost", "hand, catalogue cost", "preview", "board", "candidate", "deck viewer", "pack", "full card",
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_face_shows_the_gold_cost_and_the_threshold_it_needs(string kind)
    {
        var badge = Build(kind).Badge;

        Assert.True(badge.Coin.ActiveSelf);
        Assert.Equal("4", badge.Gold.Text);
        Assert.True(badge.Gem.ActiveSelf);
        Assert.Equal("2", badge.Threshold.Text);
        Assert.Equal(Theme.Faction["G"], badge.Gem.Color);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void No_face_shows_the_placeholder(string kind)
    {
        var face = Build(kind);

        if (face.Rules != null) Assert.Equal("When this enters, heal 2.", RichText.Plain(face.Rules.Text).Split('\n')[^1]);
        Assert.DoesNotContain("<this>", face.Rules?.Text ?? "", StringComparison.Ordinal);
        Assert.DoesNotContain("<this>", face.Tooltip, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"CardType\":\"Creature\"}", false, false)]
    [InlineData("{\"CardType\":\"Creature\",\"Cost\":0,\"Faction\":\"Ferrox\",\"level\":1}", true, true)]
    [InlineData("{\"CardType\":\"Creature\",\"Cost\":3,\"Faction\":\"Nowhere\",\"level\":1}", true, false)]
    public void A_cost_nobody_told_hides_the_coin_and_an_unknown_faction_the_gem(string record, bool coin, bool gem)
    {
        var t = new Table(Table.GameStat(objects: "{\"40\":" + record + "}", hand: "[40]"));
        t.Settle();
        var badge = t.Hand[0].CostBadge!;

        Assert.Equal(coin, badge.Coin.ActiveSelf);
        Assert.Equal(gem, badge.Gem.ActiveSelf);
    }
}
