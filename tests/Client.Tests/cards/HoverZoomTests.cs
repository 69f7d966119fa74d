using Lanes.Client.Tests.Match;

namespace Lanes.Client.Tests.Cards;

/// <summary>The hover zoom: half a second of rest on any card shows it enlarged beside the pointer, until the pointer leaves it.</summary>
public sealed class HoverZoomTests
{
    private static void Rest(Headless h, Node on, double seconds)
    {
        h.Hover(on);
        h.Step(seconds, 0.05);
    }

    [Fact]
    public void Resting_on_a_collection_card_or_a_deck_row_shows_that_card_beside_the_pointer_until_the_pointer_leaves()
    {
        var s = new Shell().SignedIn();
        s.Client.Catalogue.AllCards["1"].Status = "Released";
        s.Client.Catalogue.AllCards["1"].Level = 1;
        s.Client.Catalogue.AllCards["2"] = new Card { CardId = 2, Name = "Birch Knight", Status = "Released", Level = 1 };
        var zoom = s.H.Root.Find("HoverZoom")!.GetBehaviour<HoverZoom>()!;
        var de = s.Client.Decks.Editor!;
        de.AddToDeckInner(2);
        de.RedrawDeck();
        s.Client.SwitchFocus("Deck");
        s.H.Frame();

        var card = de.Cards[0].Node;
        Rest(s.H, card, 0.4);
        Assert.False(zoom.Showing);
        s.H.Step(0.1, 0.05);
        Assert.True(zoom.Showing);
        Assert.Equal("1", zoom.Card.CardId);
        // Beside the pointer, not under it: the enlarged card takes no pointer and hides nothing it needs.
        var pointer = Headless.Center(card);
        Assert.False(zoom.Card.Node.ContainsScreenPoint(pointer));
        Assert.Equal(card, s.H.Events.HoveredNode?.GetBehaviourInParents<FullCardView>()?.Node);

        // A press on the card takes it away (the click adds the card); so does leaving for a place with no card.
        s.H.PressOn(card);
        Assert.False(zoom.Showing);
        s.H.Release();
        s.H.HoverAt(new Vector2(640, 690));
        s.H.Step(1, 0.05);
        Assert.False(zoom.Showing);

        var row = de.DeckListField.Children.First(r => r.GetBehaviour<Lanes.Client.Decks.CardInDeck>()?.CardId == "2");
        Rest(s.H, row, 0.6);
        Assert.True(zoom.Showing);
        Assert.Equal("2", zoom.Card.CardId);
    }

    [Theory]
    [InlineData("board")]
    [InlineData("log link")]
    public void At_the_table_a_board_card_and_a_card_named_in_the_log_are_shown_too(string where)
    {
        var objects = "{\"31\":" + Table.Creature(1, lane: 2) + ",\"40\":" + Table.Spell(1) + "}";
        var t = new Table(Table.GameStat(objects: objects, hand: "[40]", lanes: "{\"1\":{\"2\":31}}"));
        t.AddCard(new Card { CardId = 12, Name = "Ashclaw", CardType = "Creature" });
        t.AddCard(new Card { CardId = 30, Name = "Bolt", CardType = "Spell" });
        var zoom = HoverZoomLayout.Build(t.H.Root, t.Client.Catalogue);
        t.Parse("[{\"messageid\":8,\"logmessage\":\"<link=30>Bolt</link>\"}]");
        t.Settle();

        Node node = where switch
        {
            "board" => t.Board(t.T.Lane2)[0].Node,
            _ => t.T.MatchLog.Entries().Single().Node,
        };
        var expected = where == "board" ? "12" : "30";
        t.H.Scene.UpdateLayout();
        // A log entry shows its card only over the link itself.
        var at = where == "log link" ? node.LocalToScreen(node.Rect.Min + new Vector2(8, node.Rect.Height / 2)) : Headless.Center(node);
        t.H.HoverAt(at);
        t.H.Step(0.6, 0.05);
        Assert.True(zoom.Showing);
        Assert.Equal(expected, zoom.Card.CardId);
    }

    [Fact]
    public void A_card_of_the_tables_hand_is_enlarged_in_its_place_instead()
    {
        var t = new Table(Table.GameStat(objects: "{\"40\":" + Table.Spell(1) + "}", hand: "[40]"));
        t.AddCard(new Card { CardId = 30, Name = "Bolt", CardType = "Spell" });
        var zoom = HoverZoomLayout.Build(t.H.Root, t.Client.Catalogue);
        t.Settle();

        t.H.Hover(t.Hand[0].Node);
        t.H.Step(0.6, 0.05);

        Assert.False(zoom.Showing);
        Assert.True(t.T.HandPreview.Node.ActiveSelf);
    }
}
