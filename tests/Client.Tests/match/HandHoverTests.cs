/*
 * Checks the two enlargements that follow a resting pointer: the preview of a hand card and the
 * zoom of a creature on the board. Time is moved in small frames, because both open only after the
 * pointer has rested for a while. The table has a single preview view that is refilled for the
 * hovered card, so what one card hid must be shown again for the next.
 */
namespace Lanes.Client.Tests.Match;

public class HandHoverTests
{
    private static Table Hand(int cards)
    {
        // Object ids run from 40 and names from Card0, so the second of three cards is object 41,
        // "Card1".
        var objects = string.Join(",", Enumerable.Range(0, cards).Select(i => "\"" + (40 + i) + "\":" +
            Table.Creature(1, "hand", 0, "Card" + i, extra: ",\"Cost\":2")));
        var hand = "[" + string.Join(",", Enumerable.Range(0, cards).Select(i => 40 + i)) + "]";
        var t = new Table(Table.GameStat(objects: "{" + objects + "}", hand: hand));
        t.Settle();
        return t;
    }

    [Fact]
    public void A_hand_card_the_pointer_rests_on_is_shown_enlarged_with_its_rules_and_goes_when_the_pointer_leaves()
    {
        var t = Hand(3);
        var card = t.Hand[1];

        t.H.Hover(card.Node);
        // Nothing shows after 0.2 seconds, and the preview is there after 0.5 in all, so the delay
        // lies in between.
        t.H.Step(0.2, 0.05);
        Assert.False(t.T.HandPreview.Node.ActiveSelf);
        t.H.Step(0.3, 0.05);

        var preview = t.T.HandPreview;
        Assert.True(Lanes.Testing.Headless.IsVisible(preview.Node));
        Assert.Equal(card.CardNumber, preview.CardNumber);
        Assert.Equal("Card1", preview.CardName.Text);
        Assert.Equal("Bites.", preview.Text!.Text);
        Assert.True(preview.Node.Rect.Height > card.Node.Rect.Height * 1.5f);
        // The card's own tooltip is off while the preview shows, so the two do not appear
        // together, and it must come back afterwards.
        Assert.False(card.OurTooltip.Enabled);

        t.H.HoverAt(new System.Numerics.Vector2(640, 600));
        t.H.Frame();
        Assert.False(preview.Node.ActiveSelf);
        Assert.True(card.OurTooltip.Enabled);
    }

    [Fact]
    public void A_creature_enlarged_after_a_spell_shows_its_attack_and_health()
    {
        var objects = "{\"40\":" + Table.Spell(1) + ",\"41\":" + Table.Creature(1, "hand", 0, "Brute") + "}";
        var t = new Table(Table.GameStat(objects: objects, hand: "[40,41]"));
        t.Settle();
        var preview = t.T.HandPreview;

        t.H.Hover(t.Hand[0].Node);
        t.H.Step(0.5, 0.05);
        // The spell hides the plate on the shared preview. The creature that follows has to switch
        // it on again, or its attack and health would stay hidden.
        Assert.False(preview.SpellPlate.ActiveSelf);
        t.H.Hover(t.Hand[1].Node);
        t.H.Step(0.5, 0.05);

        Assert.Equal("Brute", preview.CardName.Text);
        Assert.True(Lanes.Testing.Headless.IsVisible(preview.SpellPlate));
        Assert.True(Lanes.Testing.Headless.IsVisible(preview.Attack));
        Assert.True(Lanes.Testing.Headless.IsVisible(preview.Health));
    }

    [Fact]
    public void While_the_player_aims_resting_on_a_creature_does_not_cover_the_board_with_its_zoom()
    {
        var objects = "{\"31\":" + Table.Creature(2, lane: 2) + ",\"40\":" + Table.Spell(1) + "}";
        // The option lets spell 40 target creature 31, so clicking the spell starts a choice in
        // which that creature is a legal target.
        var t = new Table(Table.GameStat(objects: objects, hand: "[40]", lanes: "{\"2\":{\"2\":31}}",
            extraGameData: ",\"hidden\":{\"1\":{\"handplayable\":\"40:[{\\\"raw\\\":[31]}]\"}}"));
        t.AddCard(new Lanes.Client.Cards.Card { CardId = 12, Name = "Ashclaw", CardType = "Creature" });
        var zoom = Lanes.Client.Cards.HoverZoomLayout.Build(t.H.Root, t.Client.Catalogue);
        t.Settle();
        var creature = t.Board(t.T.OpponentLane2)[0];

        t.H.Click(t.Hand[0].Node);
        t.H.Hover(creature.Node);
        t.H.Step(0.8, 0.05);
        Assert.False(zoom.Showing);

        // The pointer has not moved. Ending the choice is enough for the zoom to open after the
        // usual wait.
        t.T.Dehighlight();
        t.H.Step(0.8, 0.05);
        Assert.True(zoom.Showing);
    }
}
