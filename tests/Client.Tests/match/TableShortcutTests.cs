/*
 * Drives the table by keyboard and compares the outcome with that of the buttons. Ready builds a
 * table on which each key has something to do, and Effect turns the outcome into one string of
 * requests, focus and deck viewer state. The key test compares those strings between separate
 * tables, while the Escape and typing tests walk a single table through a sequence in which each
 * step depends on the state left by the one before.
 */
namespace Lanes.Client.Tests.Match;

/// <summary>The table's keyboard: each key does what its button does, Escape steps back, and typing stays typing.</summary>
public sealed class TableShortcutTests
{
    // Our turn, a creature on the board with an ability, a spell in the hand that needs a lane, and
    // another match waiting for us.
    private static Table Ready()
    {
        // Creature 31 stands in our lane 2 and card 40 is in the hand; handplayable then gives 40
        // a lane to play on and 31 an ability aimed at an opposing lane.
        var objects = "{\"31\":" + Table.Creature(1, lane: 2) + ",\"40\":" + Table.Spell(1) + "}";
        var t = new Table(Table.GameStat(objects: objects, hand: "[40]", lanes: "{\"1\":{\"2\":31}}",
            extraGameData: ",\"hidden\":{\"1\":{\"handplayable\":\"40:[{\\\"l\\\":[1]}];31:[{\\\"ability_id\\\":4,\\\"name\\\":\\\"Zap\\\",\\\"o\\\":[1]}]\"}}"));
        t.Http.On("turn", Table.Messages())
            .On("move", Table.Messages())
            .On("getdeck", "{\"status\":\"ok\",\"deck\":[12],\"discard\":[]}");
        var other = t.OtherMatch(12);
        // Match 12 is flagged as waiting and then hidden, so the table keeps the screen and Tab
        // has a match to go to.
        t.Client.Lobby.GamesTurn[12] = true;
        t.Client.Hide(other.Node);
        t.Settle();
        return t;
    }

    // What an action left behind: the requests it sent (polls aside), the screen shown, the panels open.
    private static string Effect(Table t) =>
        string.Join(" ; ", t.Http.Requests.Where(r => r.Script is not ("getallgamestat" or "allmessages"))
            .Select(r => r.Script + "?" + string.Join("&", r.Form.Select(p => p.Key + "=" + p.Value))))
        + " | focus " + t.Client.Focus + " | deck viewer " + t.T.DeckDisplay.ActiveSelf;

    /// <summary>
    /// Digits count from 1 and wheel buttons from 0, so Digit1 belongs to wheel0.
    /// </summary>
    public static TheoryData<Key, string> Buttons => new()
    {
        { Key.Space, "turnbutton" },
        { Key.Digit1, "wheel0" },
        { Key.Digit2, "wheel1" },
        { Key.Digit3, "wheel2" },
        { Key.Digit4, "wheel3" },
        { Key.Tab, "nextgamebutton" },
        { Key.D, "deckbutton" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_key_of_the_table_does_what_its_button_does(Key key, string button)
    {
        // Three fresh tables keep the outcomes from mixing. The untouched one proves that the
        // click did something; otherwise a dead button and a dead key would compare as equal.
        var untouched = Effect(Ready());

        var clicked = Ready();
        clicked.H.Click(button);
        clicked.Settle();

        var pressed = Ready();
        pressed.H.Press(key);
        pressed.Settle();

        Assert.NotEqual(untouched, Effect(clicked));
        Assert.Equal(Effect(clicked), Effect(pressed));
    }

    [Fact]
    public void Escape_lets_go_of_the_aimed_card_then_closes_the_panels_one_at_a_time()
    {
        var t = Ready();
        t.H.Click(t.Hand[0].Node);
        Assert.True(t.T.Targeting.Choosing);
        Assert.Equal("Discard", t.T.TurnButtonText.Text);
        t.H.Press(Key.Escape);
        Assert.False(t.T.Targeting.Choosing);
        Assert.Null(t.T.Targeting.SelectedInHand);
        Assert.Equal("Battle", t.T.TurnButtonText.Text);

        // A creature on the board turns the button to Cancel, where the hand card turned it to
        // Discard, so both ways of aiming are let go separately.
        t.H.Click(t.Board(t.T.Lane2)[0].Node);
        Assert.Equal("Cancel", t.T.TurnButtonText.Text);
        t.H.Press(Key.Escape);
        Assert.Null(t.T.Targeting.SelectedOnBoard);
        Assert.Empty(t.T.Arrows());
        Assert.True(t.T.TurnButton.Interactable);

        t.H.Press(Key.D);
        t.Settle();
        // The zoomed card opens while the deck viewer is still up, which gives Escape two panels
        // to close in turn.
        t.T.ZoomCard(12);
        Assert.True(t.T.FullCardDisplay.ActiveSelf && t.T.DeckDisplay.ActiveSelf);
        t.H.Press(Key.Escape);
        Assert.False(t.T.FullCardDisplay.ActiveSelf);
        Assert.True(t.T.DeckDisplay.ActiveSelf);
        t.H.Press(Key.Escape);
        Assert.False(t.T.DeckDisplay.ActiveSelf);
        // Across all four presses Escape must never have reached the turn button.
        Assert.Empty(t.Http.To("turn"));
    }

    [Fact]
    public void Keys_typed_into_the_log_search_stay_there_and_a_hidden_table_hears_nothing()
    {
        var t = Ready();
        var search = t.H.Node<InputField>("logsearch");
        t.H.Click(search);
        // Outside the field these three keys would ask for the deck, end the turn and move the
        // wheel, which is why the three scripts are checked below.
        t.H.Press(Key.D);
        t.H.Press(Key.Space);
        t.H.Press(Key.Digit2);
        // Escape leaves the field; only the next one reaches the table.
        t.H.Press(Key.Escape);
        Assert.False(search.IsFocused);
        Assert.Empty(t.Http.To("getdeck"));
        Assert.Empty(t.Http.To("turn"));
        Assert.Empty(t.Http.To("move"));

        // The field has lost focus by now, so only the hidden table can be what keeps Space from
        // ending the turn.
        t.Client.Hide(t.T.Node);
        t.H.Press(Key.Space);
        t.Settle();
        Assert.Empty(t.Http.To("turn"));
    }
}
