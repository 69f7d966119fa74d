/*
 * Checks that Escape closes just the topmost layer over a table and never confirms what a dialog
 * was asking. Playing builds a table on which every dialog can be reached, Open brings one up
 * through the player's own input or a server message, and the test presses Escape and looks again.
 * The last test uses a whole signed-in client, because the settings menu lies outside the table.
 */
namespace Lanes.Client.Tests.Match;

public class DialogTests
{
    /// <summary>
    /// Each part serves a dialog: the spells in hand for discard, zoom and picking, the creature's
    /// two abilities for the choice panel, and the deck reply with card 30 for the deck viewer.
    /// </summary>
    private static Table Playing()
    {
        var objects = "{\"31\":" + Table.Creature(1, lane: 2) + ",\"40\":" + Table.Spell(1) + ",\"41\":" + Table.Spell(1) + "}";
        var abilities = "31:[{\\\"ability_id\\\":4,\\\"name\\\":\\\"Zap\\\",\\\"o\\\":[1]}];31:[{\\\"ability_id\\\":5,\\\"name\\\":\\\"Mend\\\",\\\"l\\\":[2]}]";
        var t = new Table(Table.GameStat(objects: objects, hand: "[40, 41]", lanes: "{\"1\":{\"2\":31}}",
            extraGameData: ",\"hidden\":{\"1\":{\"handplayable\":\"" + abilities + "\"}}"));
        t.Http.On("getdeck", "{\"status\":\"ok\",\"deck\":[30],\"discard\":[]}");
        t.AddCard(new Lanes.Client.Cards.Card { CardId = 30, Name = "Bolt", CardType = "Spell", Faction = "Verdan", Level = 1 });
        t.Settle();
        return t;
    }

    // Opens one of the table's dialogs the way the player would, and says how to tell it is up.
    private static Func<bool> Open(Table t, string dialog)
    {
        // Each case returns a function that reads the table afresh, so the same check serves
        // before and after Escape.
        switch (dialog)
        {
            case "discard":
                t.H.Click(t.Hand[1].Node);
                // With a hand card picked, the turn button opens the discard panel.
                t.H.Click(t.T.TurnButton);
                return () => t.T.DiscardPanel.ActiveSelf;
            case "concede":
                t.H.Click("concedebutton");
                return () => t.T.ConcedePanel.ActiveSelf;
            case "zoom":
                t.H.Click(t.Hand[0].Node, PointerButton.Right);
                return () => t.T.FullCardDisplay.ActiveSelf;
            case "deck viewer":
                t.H.Click("deckbutton");
                t.Settle();
                return () => t.T.DeckDisplay.ActiveSelf;
            case "abilities":
                t.H.Click(t.Board(t.T.Lane2)[0].Node);
                return () => t.Board(t.T.Lane2)[0].Choices.ActiveSelf;
            case "summary":
                t.Parse("[{\"messageid\":30,\"ended\":1}]");
                return () => t.T.WonBanner.ActiveSelf;
            // Handles "picked card", and would also catch a misspelt dialog name.
            default:
                t.H.Click(t.Hand[1].Node);
                return () => t.T.Targeting.SelectedInHand != null;
        }
    }

    [Theory]
    [InlineData("discard")]
    [InlineData("concede")]
    [InlineData("zoom")]
    [InlineData("deck viewer")]
    [InlineData("abilities")]
    [InlineData("summary")]
    [InlineData("picked card")]
    public void Escape_closes_the_dialog_on_top_of_the_table(string dialog)
    {
        var t = Playing();
        var up = Open(t, dialog);
        t.Settle(1);
        // Proves that the dialog really opened; otherwise the check after Escape could pass on one
        // that never appeared.
        Assert.True(up());

        t.H.Press(Key.Escape);
        t.Settle(1);

        Assert.False(up());
        // Escape must dismiss the discard and concede panels without sending their requests.
        Assert.Empty(t.Http.To("discard"));
        Assert.Empty(t.Http.To("concede"));
    }

    [Fact]
    public void Escape_closes_the_zoom_before_the_deck_viewer_it_was_opened_from()
    {
        var t = Playing();
        Open(t, "deck viewer");
        // The zoom opens on top of the viewer, so two layers are up and each Escape may remove
        // only one.
        t.H.Click(t.T.DeckCards.Children[0], PointerButton.Right);
        t.Settle(1);
        Assert.True(t.T.FullCardDisplay.ActiveSelf);

        t.H.Press(Key.Escape);
        t.Settle(1);
        Assert.False(t.T.FullCardDisplay.ActiveSelf);
        Assert.True(t.T.DeckDisplay.ActiveSelf);

        t.H.Press(Key.Escape);
        t.Settle(1);
        Assert.False(t.T.DeckDisplay.ActiveSelf);
    }

    [Fact]
    public void With_the_settings_menu_over_the_table_escape_closes_only_the_menu()
    {
        var s = new Shell().SignedIn();
        var table = s.Client.Lobby.GamePrefab(s.H.Root);
        s.H.Frames(2);
        // The panel is switched on directly, as this test is about which layer takes the key and
        // not about how the panel opens.
        table.ConcedePanel.SetActive(true);
        s.Client.Settings.SettingsButtonClicked();
        s.H.Frames(1);

        s.H.Press(Key.Escape);
        s.H.Frames(2);
        Assert.False(s.Client.Settings.Menu!.Node.ActiveSelf);
        // The first Escape is used up by the menu; only the second reaches the panel beneath it.
        Assert.True(table.ConcedePanel.ActiveSelf);

        s.H.Press(Key.Escape);
        s.H.Frames(2);
        Assert.False(table.ConcedePanel.ActiveSelf);
    }
}
