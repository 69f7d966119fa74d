/*
 * Covers clicks on board creatures and the contents of the match log. The ability tests build a
 * table whose hidden play options name abilities for creature 31, then follow a click through the
 * choice panel or straight into targeting, and on to the play request. The log tests feed messages
 * through Parse or the opening refresh and inspect the entries that appear under the log field.
 */
using Lanes.Client.Tests.Cards;

namespace Lanes.Client.Tests.Match;

public class BoardAndLogTests
{
    /// <summary>
    /// The options are JSON lists held inside a JSON string, hence the doubled escaping in the
    /// callers. Each part reads as object number, colon, list, and a semicolon separates the parts.
    /// </summary>
    private static Table WithAbilities(string options)
    {
        var objects = "{\"31\":" + Table.Creature(1, lane: 2) + ",\"32\":" + Table.Creature(2, lane: 3) + "}";
        var hidden = ",\"hidden\":{\"1\":{\"handplayable\":\"" + options + "\"}}";
        var t = new Table(Table.GameStat(objects: objects, lanes: "{\"1\":{\"2\":31},\"2\":{\"3\":32}}", extraGameData: hidden));
        t.Http.On("play", Table.Messages());
        t.Settle();
        return t;
    }

    [Fact]
    public void One_ability_enters_targeting_with_cancel_and_an_arrow_from_the_creature()
    {
        var t = WithAbilities("31:[{\\\"ability_id\\\":4,\\\"name\\\":\\\"Zap\\\",\\\"o\\\":[3]}]");
        var creature = t.Board(t.T.Lane2)[0];

        t.H.Click(creature.Node);

        Assert.Same(creature, t.T.Targeting.SelectedOnBoard);
        Assert.Equal("Cancel", t.T.TurnButtonText.Text);
        Assert.Equal(4, t.T.Targeting.AbilityId);
        var a = Assert.Single(t.T.Arrows());
        Assert.True(a.ToMouse);
        Assert.Same(creature.Node, a.FromCard);

        // Choosing the target is what sends the request; the first click only starts the aiming.
        t.H.Click(t.Board(t.T.OpponentLane3)[0].Node);
        var play = Assert.Single(t.Http.To("play"));
        Assert.Equal("31", play.Field("card"));
        Assert.Equal("4", play.Field("ability_id"));
        // The comparison is exact, down to the line break between the chosen target and the empty
        // second element.
        Assert.Equal("[\"ol3\",\n\"\"]", play.Field("target"));
    }

    [Fact]
    public void Two_abilities_open_the_choice_panel_and_a_button_starts_that_ability()
    {
        var t = WithAbilities("31:[{\\\"ability_id\\\":4,\\\"name\\\":\\\"Zap\\\",\\\"o\\\":[3]}];31:[{\\\"ability_id\\\":5,\\\"name\\\":\\\"Mend\\\",\\\"l\\\":[2]}]");
        var creature = t.Board(t.T.Lane2)[0];

        t.H.Click(creature.Node);
        t.Settle(1);

        Assert.True(creature.Choices.ActiveSelf);
        // Children waiting to be destroyed are still listed, so they are filtered out to count
        // only live buttons.
        var buttons = creature.ChoicesContent.Children.Where(c => !c.IsDestroyPending).Select(c => c.GetBehaviour<AbilityChoice>()!).ToList();
        Assert.Equal(new[] { "Zap", "Mend" }, buttons.Select(b => b.ButtonText.Text));
        Assert.Equal(new[] { 4, 5 }, buttons.Select(b => b.AbilityId));
        // With two abilities the click must not start targeting yet; that waits for a button in
        // the panel.
        Assert.False(t.T.Targeting.Choosing);

        t.H.Click(buttons[1].Node);

        Assert.False(creature.Choices.ActiveSelf);
        Assert.Same(creature, t.T.Targeting.SelectedOnBoard);
        Assert.Equal(5, t.T.Targeting.AbilityId);
        Assert.Equal(1, t.T.Targeting.TargetMarks["lane2"]);
        // The logged index is the ability id 5, not the button's position, which is 1.
        Assert.Contains("we've been clicked! index: 5", t.H.Log.Lines);
    }

    /// <summary>
    /// Three separate events end the glow: the options become empty, the turn passes to the
    /// opponent, or the match ends.
    /// </summary>
    [Theory]
    [InlineData("[{\"messageid\":8,\"handplayable\":\"\"}]")]
    [InlineData("[{\"messageid\":8,\"turn\":2}]")]
    [InlineData("[{\"messageid\":8,\"ended\":1}]")]
    public void The_ability_glow_of_a_creature_follows_the_current_play_options(string messages)
    {
        var t = WithAbilities("31:[{\\\"ability_id\\\":4,\\\"name\\\":\\\"Zap\\\",\\\"o\\\":[3]}]");
        var creature = t.Board(t.T.Lane2)[0];
        t.Settle(1);
        // Seeing the glow first makes the later zero alpha a real change and not just the starting
        // state.
        Assert.Equal(creature.HighlightColor, creature.HighlightImage.Color);

        t.Parse(messages);
        t.Settle(1);

        Assert.Equal(0, creature.HighlightImage.Color.A);
    }

    [Fact]
    public void The_ability_glow_goes_while_the_ability_is_being_aimed_and_comes_back_when_it_is_dropped()
    {
        var t = WithAbilities("31:[{\\\"ability_id\\\":4,\\\"name\\\":\\\"Zap\\\",\\\"o\\\":[3]}]");
        var creature = t.Board(t.T.Lane2)[0];

        t.H.Click(creature.Node);
        t.Settle(1);
        Assert.Equal(0, creature.HighlightImage.Color.A);

        // While an ability is aimed the turn button reads Cancel, so this click drops the ability.
        t.H.Click(t.T.TurnButton);
        t.Settle(1);
        Assert.Equal(creature.HighlightColor, creature.HighlightImage.Color);
    }

    [Fact]
    public void A_long_press_on_a_creature_clicked_before_opens_the_zoom()
    {
        var t = WithAbilities("");
        t.AddCard(new Card { CardId = 12, Name = "Ashclaw", CardType = "Creature", Faction = "Pyrand", Level = 1 });

        t.AssertLongPressZoomsOnlyAfterAClick(t.Board(t.T.OpponentLane3)[0].Node, 0.7, 12);
    }

    private static Table WithCatalogue()
    {
        var t = new Table(Table.GameStat());
        t.AddCard(SampleCards.Ashclaw("Bites <this>."));
        return t;
    }

    [Fact]
    public void A_log_entry_with_a_card_link_carries_the_cards_tooltip_and_one_without_has_none()
    {
        var t = WithCatalogue();

        // The four messages are a link to a known card, plain text, a link to a card missing from
        // the catalogue, and an empty text. The empty one makes no entry, which leaves three, and
        // the unknown card gets an entry without a tooltip.
        t.Parse("[{\"messageid\":8,\"logmessage\":\"Bot played <link=12>Ashclaw</link>\"},{\"messageid\":9,\"logmessage\":\"no card\"}," +
                "{\"messageid\":10,\"logmessage\":\"<link=404>Lost</link>\"},{\"messageid\":11,\"logmessage\":\"\"}]");

        var entries = t.T.MatchLog.Field.Children.Select(c => c.GetBehaviour<LogEntry>()!).ToList();
        Assert.Equal(3, entries.Count);
        Assert.True(entries[0].Tooltip.Enabled);
        Assert.Equal("Ashclaw\nPyrand Creature - Beast\n\nBites <B>this</b>.\nAttack: 3 \nHealth:4", entries[0].Tooltip.BodyText);
        Assert.False(entries[1].Tooltip.Enabled);
        Assert.False(entries[2].Tooltip.Enabled);
    }

    [Fact]
    public void Clicking_a_link_in_the_log_opens_the_linked_card_and_elsewhere_does_nothing()
    {
        var t = WithCatalogue();
        t.Parse("[{\"messageid\":8,\"logmessage\":\"<link=12>Ashclaw</link> attacks the opponent for a lot of damage\"}]");
        t.Settle();
        var entry = (TextField)t.T.MatchLog.Field.Children[0];

        // The link is the first word; the end of the line holds none.
        var r = entry.Rect;
        // The blank end is clicked first, while the card display is still closed, so the check
        // that nothing opened means something. The click is logged all the same.
        t.H.ClickAt(entry.LocalToScreen(new System.Numerics.Vector2(r.XMax - 4, r.YMax - 6)));
        Assert.False(t.T.FullCardDisplay.ActiveSelf);
        Assert.Contains("clicked on log", t.H.Log.Lines);

        t.H.ClickAt(entry.LocalToScreen(new System.Numerics.Vector2(r.X + 8, r.YMax - 6)));
        Assert.True(t.T.FullCardDisplay.ActiveSelf);
        Assert.Equal(12, t.T.DisplayCards[0].CardNumber);
        Assert.Contains("Clicked on link! 12", t.H.Log.Lines);
    }

    [Fact]
    public void A_turn_end_from_the_refresh_does_not_alert_but_a_resync_repeats_the_entries()
    {
        var messages = "[{\"messageid\":3,\"logmessage\":\"Bot ended their turn\",\"turn\":2}]";
        var t = new Table(Table.GameStat(messages: messages));
        Assert.DoesNotContain("alert", t.Sound.Names);
        Assert.Single(t.T.MatchLog.Field.Children);

        // A resync reads the same refresh again and appends its entries without comparing them
        // with those already shown, so one entry becomes two. Neither reading may sound the alert.
        t.T.Resync();
        t.Settle();

        Assert.Equal(2, t.T.MatchLog.Field.Children.Count);
        Assert.DoesNotContain("alert", t.Sound.Names);
    }

    [Fact]
    public void New_entries_scroll_the_log_to_its_end()
    {
        var t = new Table(Table.GameStat());
        // Gives ids 10 to 49, forty entries, enough to overflow the viewport.
        var many = string.Join(",", Enumerable.Range(10, 40).Select(i => "{\"messageid\":" + i + ",\"logmessage\":\"entry number " + i + "\"}"));

        t.Parse("[" + many + "]");
        t.Settle(4);

        // Without this overflow there would be nothing to scroll, and the position check below
        // would prove little.
        Assert.True(t.T.MatchLog.Field.Rect.Height > t.T.MatchLog.ScrollView.Viewport.Rect.Height);
        // Position 0 is the bottom of the log, which the check on the last entry's centre confirms
        // on screen.
        Assert.Equal(0, t.T.MatchLog.ScrollView.VerticalNormalizedPosition, 3);
        var last = t.T.MatchLog.Field.Children[^1];
        var viewport = Scene.ScreenBounds(t.T.MatchLog.ScrollView.Viewport);
        Assert.True(viewport.Contains(Headless.Center(last)));
    }
}
