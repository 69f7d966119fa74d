/*
 * Drives hand cards with clicks, drags and held presses through a headless scene and checks
 * selection, target marks, the turn button's label and the requests sent. Hand builds a table with
 * three cards whose play options differ, and View finds a card's view by object id. Selection
 * state lives in t.T.Targeting: clicking a playable card starts a choice, while clicking an
 * unplayable one on our turn only selects it for discarding. A finished choice or a drop on an
 * allowed lane sends a play request. The later tests cover zooming, redraws, highlights and
 * catalogue cards shown in the deck viewer.
 */
namespace Lanes.Client.Tests.Match;

public class HandCardTests
{
    // Object 40 can be played into our lanes 2 or 4; 41 cannot be played; 42 is another playable card.
    private static Table Hand(int turn = 1, string options = "40:[{\\\"l\\\":[2,4]}];42:[{\\\"raw\\\":[41]}]", string extra = "")
    {
        var objects = "{\"40\":" + Table.Creature(1, zone: "hand", lane: 0) + ",\"41\":" + Table.Spell(1) + ",\"42\":" + Table.Spell(1) + "}";
        var hidden = ",\"hidden\":{\"1\":{\"handplayable\":\"" + options + "\"}}" + extra;
        var t = new Table(Table.GameStat(turn: turn, objects: objects, hand: "[40, 41, 42]", extraGameData: hidden));
        // Replies for play and discard are registered up front, so a test that triggers either
        // gets an answer.
        t.Http.On("play", Table.Messages());
        t.Http.On("discard", Table.Messages());
        // The match objects refer to catalogue cards by id: the creature, object 40, resolves to
        // card 12, which the right-click test relies on.
        t.AddCard(new Card { CardId = 12, Name = "Ashclaw", CardType = "Creature", Faction = "Pyrand", Level = 1, Attack = 2, Health = 3 });
        t.AddCard(new Card { CardId = 30, Name = "Bolt", CardType = "Spell", Faction = "Verdan", Level = 2 });
        t.Settle();
        return t;
    }

    /// <summary>
    /// Single throws when the card is missing or shown twice, so the lookup is itself a check.
    /// </summary>
    private static CardInHand View(Table t, int id) => t.Hand.Single(h => h.CardNumber == id);

    // A catalogue card, not an object of the match, shown in the open deck viewer.
    private static CardInHand InTheDeckViewer(Table t, int cardNumber)
    {
        var raw = t.T.CardInHandPrefab(t.T.DeckCards);
        raw.Table = t.T;
        raw.ParentCanvas = t.T.ParentCanvas;
        raw.SetRawCardNumber(cardNumber);
        // The viewer has to be open for a click to reach the card; the frame of zero length
        // updates the scene without moving any timer on.
        t.T.DeckDisplay.SetActive(true);
        t.H.Frame(0);
        return raw;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clicking_a_playable_card_selects_it_and_marks_its_first_options_targets(bool aCardSelectedForDiscarding)
    {
        var t = Hand();
        if (aCardSelectedForDiscarding)
        {
            // The playable card takes over from the one selected for discarding.
            t.H.Click(View(t, 41).Node);
            Assert.Same(View(t, 41), t.T.Targeting.SelectedInHand);
            Assert.False(t.T.Targeting.Choosing);
            t.H.Frame(0.5);
        }

        t.H.Click(View(t, 40).Node);

        Assert.Same(View(t, 40), t.T.Targeting.SelectedInHand);
        Assert.True(t.T.Targeting.Choosing);
        Assert.Equal("Discard", t.T.TurnButtonText.Text);
        // The option's "l":[2,4] becomes the mark keys lane2 and lane4, and lane 3 gets no entry.
        Assert.Equal(1, t.T.Targeting.TargetMarks["lane2"]);
        Assert.Equal(1, t.T.Targeting.TargetMarks["lane4"]);
        Assert.False(t.T.Targeting.TargetMarks.ContainsKey("lane3"));
    }

    [Fact]
    public void Clicking_the_selected_card_again_ends_the_choice_and_restores_the_label()
    {
        // This option also carries a text, which is shown as the instruction while the choice
        // lasts.
        var t = Hand(options: "40:[{\\\"l\\\":[2,4],\\\"text\\\":\\\"Choose a lane\\\"}]");
        var card = View(t, 40);
        t.H.Click(card.Node);
        t.H.Frame(0.5);
        Assert.Equal("Choose a lane", t.T.TargetText.Text);

        t.H.Click(card.Node);

        Assert.Null(t.T.Targeting.SelectedInHand);
        Assert.False(t.T.Targeting.Choosing);
        Assert.Empty(t.T.Targeting.TargetMarks);
        Assert.Equal("Battle", t.T.TurnButtonText.Text);
        // No instruction is left standing for a choice that has ended.
        Assert.Equal("", t.T.TargetText.Text);
    }

    [Fact]
    public void During_a_choice_only_a_card_listed_in_raw_is_chosen()
    {
        var t = Hand();
        t.H.Click(View(t, 42).Node);
        t.H.Frame(0.5);

        // Card 40 is playable itself, yet during the choice it is neither taken as a target nor
        // allowed to replace 42. A card merely selected for discarding does give way, as the first
        // test shows.
        t.H.Click(View(t, 40).Node);
        Assert.Empty(t.Http.To("play"));
        Assert.Same(View(t, 42), t.T.Targeting.SelectedInHand);

        t.H.Frame(0.5);
        t.H.Click(View(t, 41).Node);
        var play = Assert.Single(t.Http.To("play"));
        Assert.Equal("42", play.Field("card"));
        // The target is compared as exact text, including the line break after the comma and the
        // empty last element. A card is sent by its bare id, a lane with an l in front.
        Assert.Equal("[\"41\",\n\"\"]", play.Field("target"));
        Assert.Equal("-1", play.Field("ability_id"));
        Assert.Null(t.T.Targeting.SelectedInHand);
    }

    [Fact]
    public void Clicking_an_unplayable_card_on_the_opponents_turn_selects_nothing_and_clears_the_marks()
    {
        var t = Hand(turn: 2);
        // Marked by hand, because on the opponent's turn no selection would have left a mark for
        // the click to clear.
        t.T.Targeting.Mark("lane1", 1);

        t.H.Click(View(t, 41).Node);

        Assert.Null(t.T.Targeting.SelectedInHand);
        Assert.Empty(t.T.Targeting.TargetMarks);
        Assert.Equal("Opponent's Turn", t.T.TurnButtonText.Text);
    }

    [Fact]
    public void Dragging_a_card_onto_an_allowed_lane_plays_it_and_removes_the_view()
    {
        var t = Hand();
        var card = View(t, 40);

        // The layout is brought up to date first, as the pointer positions below are computed from
        // it.
        t.H.Scene.UpdateLayout();
        var from = Table.Center(card.Node);
        t.H.MoveTo(from);
        t.H.Events.PointerDown(PointerButton.Left);
        // The drag is done in steps instead of with DragFromTo, so that the state halfway can be
        // checked.
        t.H.MoveTo(from + new Vector2(0, 40));
        t.H.Frame(0);
        // While the card is dragged its place in the hand stays open.
        Assert.Same(t.T.DragLayer, card.Node.Parent);
        // Card 40 was first in the hand, so its placeholder must stand at index 0.
        Assert.Equal("placeholder", t.T.HandField.Children[0].Name);
        t.H.MoveTo(Table.Center(t.T.Lane2));
        t.H.Frame(0);
        t.H.Events.PointerUp(PointerButton.Left);
        t.Settle();

        Assert.Null(t.T.HandField.Find("placeholder"));
        var play = Assert.Single(t.Http.To("play"));
        Assert.Equal("40", play.Field("card"));
        Assert.Equal("[\"l2\",\n\"\"]", play.Field("target"));
        Assert.True(card.Node.IsDestroyed);
        Assert.Equal(new[] { 41, 42 }, t.Hand.Select(h => h.CardNumber));
    }

    [Fact]
    public void Dropping_a_card_on_a_lane_that_is_not_allowed_or_on_empty_table_puts_it_back_last()
    {
        var t = Hand();
        var card = View(t, 40);

        // Lane 3 is not in the option's [2,4]. The refused card goes to the end of the hand and
        // not back to its old first place.
        t.H.DragFromTo(Table.Center(card.Node), Table.Center(t.T.Lane3));
        t.Settle();

        Assert.Empty(t.Http.To("play"));
        Assert.False(card.Node.IsDestroyed);
        Assert.Equal(new[] { 41, 42, 40 }, t.Hand.Select(h => h.CardNumber));
        Assert.Null(t.T.Targeting.SelectedInHand);
        Assert.False(t.T.Targeting.Choosing);
        // With raycasts still off, the pointer would pass through the returned card and it could
        // not be picked up again.
        Assert.True(card.Node.BlocksRaycasts);
    }

    [Fact]
    public void With_a_forced_play_pending_a_hand_card_does_not_move()
    {
        // Even a forced play that may be cancelled holds the hand still. Without it this same drag
        // would play card 40 into lane 2.
        var forced = ",\"forceplay\":[{\"targets\":[{\"raw\":[41]}],\"source\":\"41\",\"cancancel\":1,\"trigger\":\"9\"}]";
        var t = Hand(extra: forced);
        var card = View(t, 40);
        var parent = card.Node.Parent;

        t.H.DragFromTo(Table.Center(card.Node), Table.Center(t.T.Lane2));
        t.Settle();

        Assert.Same(parent, card.Node.Parent);
        Assert.False(card.Dragging);
        Assert.Empty(t.Http.To("play"));
    }

    [Fact]
    public void A_long_press_opens_the_zoom_only_on_a_card_clicked_before()
    {
        var t = Hand();

        t.AssertLongPressZoomsOnlyAfterAClick(View(t, 41).Node, 0.6, 30);
    }

    [Fact]
    public void A_press_held_while_dragging_the_card_opens_no_zoom()
    {
        var t = Hand(turn: 2);
        var card = View(t, 41);
        // The zoom needs an earlier click on the card; without it none could open and the check
        // below would prove nothing.
        t.H.Click(card.Node);

        t.H.PressOn(card.Node);
        t.H.MoveTo(Table.Center(card.Node) + new Vector2(0, 80));
        // The press lasts 0.7 seconds in all, but the move before it has already turned it into a
        // drag.
        t.H.Frame(0.3);
        t.H.Frame(0.4);
        Assert.True(card.Dragging);
        Assert.False(t.T.FullCardDisplay.ActiveSelf);
        t.H.Release();
    }

    [Fact]
    public void A_right_click_opens_the_zoom_of_the_catalogue_card_for_objects_and_catalogue_cards()
    {
        var t = Hand();

        t.H.Click(View(t, 40).Node, PointerButton.Right);
        Assert.True(t.T.FullCardDisplay.ActiveSelf);
        // For a match object the zoom shows its catalogue id, 12, and not the object id 40. A
        // catalogue card shows its own number.
        Assert.Equal(12, t.T.DisplayCards[0].CardNumber);
        Assert.Null(t.T.Targeting.SelectedInHand);

        t.T.CloseZoom();
        var raw = InTheDeckViewer(t, 30);
        t.H.Click(raw.Node, PointerButton.Right);
        Assert.Equal(30, t.T.DisplayCards[0].CardNumber);
    }

    [Fact]
    public void Clicks_are_ignored_once_the_match_has_a_winner()
    {
        var t = Hand();
        // Set directly, so a nonzero winner alone must block the click on a card that is otherwise
        // playable.
        t.T.Winner = 2;

        t.H.Click(View(t, 40).Node);

        Assert.Null(t.T.Targeting.SelectedInHand);
        Assert.False(t.T.Targeting.Choosing);
    }

    [Theory]
    [InlineData(41)]
    [InlineData(40)]
    public void A_selected_card_that_leaves_the_hand_takes_its_selection_and_the_discard_label_with_it(int id)
    {
        var t = Hand();
        t.H.Click(View(t, id).Node);
        Assert.Equal("Discard", t.T.TurnButtonText.Text);

        // A minus sign in front of the id takes the card out of the hand. Card 41 was only
        // selected for discarding, while 40 had opened a choice with marks; both kinds of leftover
        // must go.
        t.Parse("[{\"messageid\":8,\"draws\":\"-" + id + "\"}]");

        Assert.DoesNotContain(t.Hand, h => h.CardNumber == id);
        Assert.Null(t.T.Targeting.SelectedInHand);
        Assert.False(t.T.Targeting.Choosing);
        Assert.Empty(t.T.Targeting.TargetMarks);
        Assert.Equal("Battle", t.T.TurnButtonText.Text);
        Assert.True(t.T.TurnButton.Interactable);
    }

    [Fact]
    public void A_record_change_redraws_the_hand_view_and_the_count_badge_shows_on_request()
    {
        var t = Hand();
        var card = View(t, 40);

        t.Parse("[{\"messageid\":8,\"object\":" + Table.Str("40:" + Table.Creature(1, zone: "hand", lane: 0, attack: 7)) + "}]");
        t.Settle(1);
        // The view was fetched before the message, so the new attack shows that it is redrawn and
        // not replaced by another.
        Assert.Equal("7", card.Attack.Text);

        Assert.False(card.NumberOfCards.ActiveSelf);
        card.SetNumberOfCards(3);
        Assert.True(card.NumberOfCards.ActiveSelf);
        Assert.Equal("3", card.NumberOfCardsText.Text);
    }

    [Fact]
    public void The_highlight_shows_playable_selected_and_invisible_states()
    {
        var t = Hand();
        // The colours are compared exactly, so the highlight gets time to come to rest first.
        t.Settle(1);
        var playable = View(t, 40).Node.GetBehaviour<Pulse>()!;
        var other = View(t, 41).Node.GetBehaviour<Pulse>()!;
        Assert.Equal(playable.PlayableColor, playable.Image.Color);
        Assert.Equal(0, other.Image.Color.A);

        t.H.Click(View(t, 41).Node);
        t.Settle(1);
        Assert.Equal(other.PlayingColor, other.Image.Color);

        // Once the match is over nothing is left to play, and nothing glows as if it were.
        t.Parse("[{\"messageid\":30,\"ended\":1}]");
        t.Settle(1);
        Assert.Equal(0, playable.Image.Color.A);
    }

    [Fact]
    public void A_catalogue_card_of_the_deck_viewer_is_never_selected_even_with_an_option_for_object_zero()
    {
        // A catalogue card has no object id in the match. If its id read as 0, it would find the
        // option listed here under 0 and become selectable.
        var t = Hand(options: "40:[{\\\"l\\\":[2]}];0:[]");
        var raw = InTheDeckViewer(t, 30);

        t.H.Click(raw.Node);

        Assert.Null(t.T.Targeting.SelectedInHand);
        Assert.False(t.T.Targeting.Choosing);
        Assert.Equal("Battle", t.T.TurnButtonText.Text);
    }
}
