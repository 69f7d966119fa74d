/*
 * Checks the player's actions at a match table: when a press sends a request, what the form
 * carries, and how the reply changes the table. Each test builds its own table with Playing, then
 * clicks buttons, calls the action methods directly or feeds server messages in with Parse. A
 * table sends one action at a time, so several tests hold a reply to look at the state in between.
 * Failed replies and the end of a match are covered too, with the number of state requests telling
 * whether the table loaded itself anew.
 */
namespace Lanes.Client.Tests.Match;

public class ActionTests
{
    /// <summary>
    /// Puts creature 31 in lane 2 and the spells 40 and 41 in hand, so Hand[1] is card 41. The
    /// hidden text lists what may be played and where. It is JSON kept as a string inside other
    /// JSON, which is why its quotes are escaped twice: one level is used up by C#, the next by the
    /// outer parse. An empty text offers no plays.
    /// </summary>
    private static Table Playing(string hidden = "40:[{\\\"l\\\":[1]}]")
    {
        var objects = "{\"31\":" + Table.Creature(1, lane: 2) + ",\"40\":" + Table.Spell(1) + ",\"41\":" + Table.Spell(1) + "}";
        var t = new Table(Table.GameStat(objects: objects, hand: "[40, 41]", lanes: "{\"1\":{\"2\":31}}",
            extraGameData: ",\"hidden\":{\"1\":{\"handplayable\":\"" + hidden + "\"}}"));
        t.Settle();
        return t;
    }

    [Fact]
    public void Discarding_asks_first_and_sends_the_card_only_once_the_player_confirms()
    {
        var t = Playing();
        // A negative number in draws takes that card out of the hand, here 41.
        t.Http.On("discard", Table.Messages("[{\"messageid\":20,\"draws\":\"-41\"}]"));
        t.H.Click(t.Hand[1].Node);
        Assert.Equal("Discard", t.T.TurnButtonText.Text);

        // The first press only asks; keeping the card sends nothing and leaves it picked.
        t.H.Click(t.T.TurnButton);
        t.Settle();
        Assert.True(t.H.IsVisible("discardpanel"));
        Assert.Equal("Discard Bolt?", t.T.DiscardQuestion.Text);
        t.H.Click("discardno");
        t.Settle();
        Assert.False(t.H.IsVisible("discardpanel"));
        Assert.Empty(t.Http.To("discard"));
        // After No, the same card is still selected, so a second press asks about it again.
        Assert.Same(t.Hand[1], t.T.Targeting.SelectedInHand);

        t.H.Click(t.T.TurnButton);
        t.H.Click("discardyes");
        // Checked before settling: the selection is dropped on confirmation, without waiting for
        // the reply.
        Assert.Null(t.T.Targeting.SelectedInHand);
        t.Settle();

        var sent = Assert.Single(t.Http.To("discard"));
        // Only the leading fields are compared, as the form may carry more behind them.
        Assert.Equal(new[] { "game", "startmessage", "card" }, sent.FieldNames.Take(3));
        Assert.Equal("41", sent.Field("card"));
        Assert.Equal(new[] { 40 }, t.Hand.Select(h => h.CardNumber));
        Assert.Equal("Battle", t.T.TurnButtonText.Text);
        Assert.True(t.T.TurnButton.Interactable);
    }

    /// <summary>
    /// Two ways to make the question pointless: the card leaves the hand, or the turn passes to
    /// player 2.
    /// </summary>
    [Theory]
    [InlineData("{\"messageid\":20,\"draws\":\"-41\"}")]
    [InlineData("{\"messageid\":20,\"turn\":2}")]
    public void A_discard_question_goes_when_its_card_leaves_the_hand_or_the_turn_passes(string message)
    {
        var t = Playing();
        t.H.Click(t.Hand[1].Node);
        t.H.Click(t.T.TurnButton);
        Assert.True(t.H.IsVisible("discardpanel"));

        t.Parse("[" + message + "]");

        Assert.False(t.H.IsVisible("discardpanel"));
        // Calls the confirmation directly, past the hidden panel. With the question withdrawn it
        // must do nothing, or a card could be discarded that is no longer up for it.
        t.T.ConfirmDiscard();
        t.Settle();
        Assert.Empty(t.Http.To("discard"));
    }

    [Fact]
    public void With_a_board_creature_selected_the_turn_button_sends_nothing_and_restores_the_label()
    {
        // Gives creature 31 an ability with one candidate, so selecting it draws exactly one arrow
        // and turns the button into Cancel.
        var t = Playing("31:[{\\\"ability_id\\\":4,\\\"name\\\":\\\"Zap\\\",\\\"o\\\":[1]}]");
        t.H.Click(t.Board(t.T.Lane2)[0].Node);
        Assert.Equal("Cancel", t.T.TurnButtonText.Text);
        Assert.Single(t.T.Arrows());

        t.H.Click(t.T.TurnButton);
        t.Settle(1);

        // State and message requests may go out at any time and are left out of the search; no
        // other request to the game scripts is allowed.
        Assert.DoesNotContain(t.Http.Requests, r => r.Family == "lxgame" && r.Script is not ("getallgamestat" or "allmessages"));
        Assert.Equal("Battle", t.T.TurnButtonText.Text);
        Assert.True(t.T.TurnButton.Interactable);
        Assert.Null(t.T.Targeting.SelectedOnBoard);
        Assert.Empty(t.T.Arrows());
    }

    [Fact]
    public void A_forced_play_that_cannot_be_refused_locks_the_turn_button_and_the_automatic_end()
    {
        var t = Playing("");
        // With cancancel at 0 the play must be made. Table.Str wraps the forced action as a
        // string, the form in which messages carry it.
        t.Parse("[{\"messageid\":8,\"forcedaction\":" + Table.Str("{\"targets\":[{\"l\":[1]}],\"source\":\"31\",\"cancancel\":0,\"trigger\":\"2\"}") + "}]");

        // Tries both routes to the end of a turn, the player's own and the automatic one.
        t.T.EndTurn();
        t.T.CheckIfPlays();
        // Lets time run on, so that a delayed automatic end would have the chance to be sent
        // before the checks.
        t.H.Step(1.5, 0.1);

        Assert.Empty(t.Http.To("cancel"));
        Assert.Empty(t.Http.To("turn"));
    }

    [Fact]
    public void Refusing_a_forced_play_sends_cancel_and_hides_the_candidates()
    {
        var t = Playing("");
        // The reply carries an empty forced action, meaning that none is left.
        t.Http.On("cancel", Table.Messages("[{\"messageid\":21,\"forcedaction\":\"{}\"}]"));
        // Here cancancel is 1, so the turn button serves to refuse. With revealtargets set, the
        // candidate 61 is laid out in the extra display, which has to close again afterwards.
        var forced = "{\"targets\":[{\"raw\":[61]}],\"source\":\"31\",\"cancancel\":1,\"revealtargets\":1,\"trigger\":\"2\"}";
        t.Parse("[{\"messageid\":8,\"forcedaction\":" + Table.Str(forced) + "}]");

        t.H.Click(t.T.TurnButton);
        t.Settle();

        Assert.Single(t.Http.To("cancel"));
        Assert.False(t.T.ExtraTargetsDisplay.ActiveSelf);
        Assert.True(t.T.TurnButton.Interactable);
        Assert.Null(t.T.Targeting.ForcedPlay);
    }

    [Fact]
    public void A_forced_play_that_comes_with_the_reply_of_cancel_stays_pending()
    {
        var t = Playing("");
        // The next forced play differs in its trigger (3, not 2) and its candidates, so the checks
        // can tell it from the one refused.
        var next = "{\"targets\":[{\"raw\":[62,63]}],\"source\":\"31\",\"cancancel\":0,\"revealtargets\":1,\"trigger\":\"3\"}";
        t.Http.On("cancel", Table.Messages("[{\"messageid\":21,\"forcedaction\":" + Table.Str(next) + "}]"));
        var first = "{\"targets\":[{\"raw\":[61]}],\"source\":\"31\",\"cancancel\":1,\"revealtargets\":1,\"trigger\":\"2\"}";
        t.Parse("[{\"messageid\":8,\"forcedaction\":" + Table.Str(first) + "}]");

        t.H.Click(t.T.TurnButton);
        t.Settle();

        Assert.Single(t.Http.To("cancel"));
        // The old play must be cleared before the reply is applied; clearing it afterwards would
        // wipe out the new one that arrived with it.
        Assert.Equal("3", t.T.Targeting.ForcedPlay?["trigger"].Value);
        Assert.True(t.T.ExtraTargetsDisplay.ActiveSelf);
        var shown = t.T.ExtraTargetsCards.Live<CardInHand>().Select(c => c.CardNumber);
        Assert.Equal(new[] { 62, 63 }, shown);
        // The new play has cancancel at 0, so the button is locked where the first play left it
        // usable.
        Assert.Equal("Can't Cancel", t.T.TurnButtonText.Text);
        Assert.False(t.T.TurnButton.Interactable);
    }

    /// <summary>
    /// In these cases a failure without content makes the table load its state anew, while one that
    /// brings messages, or the card lists for getdeck, is processed as it stands. The status alone
    /// does not decide: "Failed" with messages does not resync, and "it failed" without them does.
    /// </summary>
    [Theory]
    [InlineData("play", "", true)]
    [InlineData("play", "{\"status\":\"Failed\"}", true)]
    [InlineData("play", "{\"status\":\"it failed\"}", true)]
    [InlineData("play", "{\"status\":\"Failed: no\",\"messages\":[]}", false)]
    [InlineData("turn", "{\"status\":\"Failed\",\"messages\":[{\"messageid\":30,\"gold\":\"End Turn\"}]}", false)]
    [InlineData("turn", "{\"status\":\"failed\"}", true)]
    [InlineData("move", "{\"status\":\"failed\",\"messages\":[{\"messageid\":30,\"gold\":\"End Turn\"}]}", false)]
    [InlineData("move", "{\"status\":\"Failed\"}", true)]
    [InlineData("discard", "{\"status\":\"Failed\"}", true)]
    [InlineData("discard", "{\"status\":\"failed\",\"messages\":[]}", false)]
    [InlineData("forced", "{\"status\":\"failed\"}", true)]
    [InlineData("forced", "{\"status\":\"Failed\",\"messages\":[]}", false)]
    [InlineData("cancel", "{\"status\":\"Failed\"}", true)]
    [InlineData("getdeck", "{\"status\":\"failed\"}", true)]
    [InlineData("getdeck", "{\"status\":\"Failed\",\"deck\":[],\"discard\":[]}", false)]
    public void Each_action_has_its_own_failure_test(string script, string reply, bool resyncs)
    {
        var t = Playing();
        // Building the table has already requested the state, so the test compares with this count
        // and not with zero.
        var refreshes = t.Http.To("getallgamestat").Count;
        t.Http.On(script, reply);

        // Starts each routine directly, which passes by the checks the buttons would make first.
        // The last arm stands for getdeck.
        t.H.Scheduler.Run(script switch
        {
            "play" => () => t.T.PlayCard(40, "[\"\"]"),
            "turn" => t.T.EndTurnInner,
            "move" => () => t.T.MoveOnWheel(2),
            "discard" => t.T.Discard,
            "forced" => () => t.T.PlayForced("3", "[\"\"]"),
            "cancel" => t.T.Cancel,
            _ => t.T.GetDeck,
        });
        t.Settle();

        Assert.Equal(resyncs, t.Http.To("getallgamestat").Count > refreshes);
        // An empty reply resyncs quietly; a failure with a body also raises an error screen.
        Assert.Equal(resyncs && reply.Length > 0, t.Client.ErrorScreens.Count > 0);
        // Messages in a failed reply still take effect, which the new button label shows.
        if (reply.Contains("End Turn")) Assert.Equal("End Turn", t.T.TurnButtonText.Text);
    }

    [Fact]
    public void The_forms_carry_their_fields_in_order()
    {
        var t = Playing();
        t.Http.On("play", Table.Messages()).On("move", Table.Messages()).On("forced", Table.Messages()).On("concede", "");
        // Set on the targeting state rather than passed to PlayCard; the form below picks it up as
        // "6".
        t.T.Targeting.AbilityId = 6;

        // One after the other: a table sends one action at a time.
        t.H.Scheduler.Run(() => t.T.PlayCard(40, "[\"l1\",\n\"\"]"));
        // Settling after each action lets its reply arrive, so that the next one is not held up or
        // dropped.
        t.Settle();
        t.T.ActionWheel(3);
        t.Settle();
        t.H.Scheduler.Run(() => t.T.PlayForced("9", "[\"\"]"));
        t.Settle();
        t.T.Concede();
        t.Settle();

        Assert.Equal(new[] { "game", "card", "target", "ability_id", "startmessage" }, t.Http.Last("play").FieldNames.Take(5));
        Assert.Equal("6", t.Http.Last("play").Field("ability_id"));
        Assert.Equal(new[] { "game", "newposition", "startmessage" }, t.Http.Last("move").FieldNames.Take(3));
        Assert.Equal("3", t.Http.Last("move").Field("newposition"));
        Assert.Equal(new[] { "game", "trigger", "target", "startmessage" }, t.Http.Last("forced").FieldNames.Take(4));
        Assert.Equal(new[] { "game", "startmessage" }, t.Http.Last("concede").FieldNames.Take(2));
    }

    [Fact]
    public void A_second_press_on_the_wheel_while_a_move_is_on_its_way_sends_nothing_and_one_after_its_answer_does()
    {
        var t = Playing();
        // The reply is registered and held, so the first move stays under way until it is
        // released.
        t.Http.On("move", Table.Messages()).Hold("move");

        t.T.ActionWheel(3);
        // One frame gets the first request out before the further presses come.
        t.H.Frame();
        t.T.ActionWheel(3);
        t.T.ActionWheel(1);
        t.Http.ReleaseAll();
        t.Settle();
        // The two extra presses are dropped, not stored: nothing follows even after the answer is
        // in.
        Assert.Single(t.Http.To("move"));

        // The press is only left while the move is under way: the next one goes.
        t.T.ActionWheel(1);
        t.Settle();
        Assert.Equal(2, t.Http.To("move").Count());
    }

    [Fact]
    public void While_an_action_is_on_its_way_the_next_waits_for_its_answer_and_goes_from_the_newest_message()
    {
        var t = Playing();
        // The newest message the table knows before the play; the reply adds the one after it.
        var before = t.T.LastMessageNumber;
        t.Http.On("play", Table.Messages("[{\"messageid\":" + (before + 1) + ",\"logmessage\":\"played\"}]")).On("move", Table.Messages()).Hold("play");

        t.H.Scheduler.Run(() => t.T.PlayCard(40, "[\"l1\"]"));
        t.H.Frame();
        Assert.True(t.T.ActionPending);
        t.T.ActionWheel(3);
        // The play is still unanswered, so settling must not bring out the move. Unlike a second
        // press during a move, this press is kept and goes later.
        t.Settle();
        Assert.Single(t.Http.To("play"));
        Assert.Empty(t.Http.To("move"));

        t.Http.ReleaseAll();
        t.Settle();
        Assert.False(t.T.ActionPending);
        var move = Assert.Single(t.Http.To("move"));
        // The start message is the one the play's reply brought, so the form is filled when the
        // move is sent and not when it was pressed.
        Assert.Equal((before + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), move.Field("startmessage"));
        Assert.Equal(new[] { "game", "newposition", "startmessage" }, move.FieldNames.Take(3));
    }

    [Fact]
    public void The_wheel_buttons_move_on_the_wheel()
    {
        var t = Playing();
        t.Http.On("move", Table.Messages());

        // The button's index is the position it sends, so index 1 must arrive as "1".
        t.H.Click(t.T.WheelButtons[1]);
        t.Settle();

        Assert.Equal("1", t.Http.Last("move").Field("newposition"));
    }

    [Fact]
    public void Concede_asks_first()
    {
        var t = Playing();
        t.Http.On("concede", "{}");

        t.H.Click("concedebutton");
        Assert.True(t.T.ConcedePanel.ActiveSelf);
        // No closes the panel without a request; only the second round, ended with Yes, sends one.
        t.H.Click("concedeno");
        Assert.False(t.T.ConcedePanel.ActiveSelf);
        Assert.Empty(t.Http.To("concede"));

        t.H.Click("concedebutton");
        t.H.Click("concedeyes");
        t.Settle();
        Assert.Single(t.Http.To("concede"));
    }

    [Fact]
    public void Once_the_match_has_a_winner_nothing_sends_an_action_and_the_final_board_stays_to_view()
    {
        var t = Playing();
        // Should an action slip out after all, its failure would also raise an error screen, which
        // the test rules out at the end.
        t.Http.On("turn", "{\"status\":\"Failed: the match has ended\"}").On("concede", "{\"status\":\"Failed: the match has ended\"}")
            .On("move", "{\"status\":\"Failed: the match has ended\"}");
        // The question is opened before the match ends, to show that the end closes it.
        t.H.Click("concedebutton");
        Assert.True(t.T.ConcedePanel.ActiveSelf);

        // A turn record after the end must not free the button again.
        t.Parse("[{\"messageid\":8,\"ended\":1},{\"messageid\":9,\"turn\":1,\"gold\":\"End Turn\"}]");

        Assert.False(t.T.ConcedePanel.ActiveSelf);
        Assert.False(t.T.TurnButton.Interactable);
        Assert.False(t.T.ConcedeButton.Interactable);
        t.H.Click(t.T.TurnButton);
        t.H.Click("concedebutton");
        // The methods are called directly as well, since a disabled button only stops clicks and
        // not other callers.
        t.T.EndTurn();
        t.T.Concede();
        t.H.Click(t.T.WheelButtons[1]);
        t.Settle();
        Assert.False(t.T.ConcedePanel.ActiveSelf);
        Assert.Empty(t.Http.To("turn"));
        Assert.Empty(t.Http.To("concede"));
        Assert.Empty(t.Http.To("move"));
        Assert.Empty(t.Client.ErrorScreens);

        // Closing the banner leaves the creature and both hand cards in place for the player to
        // look at.
        t.H.Click("wonbannerstay");
        Assert.False(t.T.WonBanner.ActiveSelf);
        Assert.Equal(31, Assert.Single(t.Board(t.T.Lane2)).CardNumber);
        Assert.Equal(new[] { 40, 41 }, t.Hand.Select(h => h.CardNumber));
    }

    /// <summary>
    /// A winner of 0 means the match is still running, so its entry and its table must survive the
    /// way back; with a winner both go.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void Returning_to_the_lobby_forgets_only_a_finished_match(int winner, bool gone)
    {
        var t = Playing();
        t.T.Winner = winner;

        t.T.ReturnToMain();
        t.Settle(1);

        Assert.Equal("Main", t.Client.Focus);
        // The match is known to the lobby under the number 5.
        Assert.Equal(gone, !t.Client.Lobby.GamesTurn.ContainsKey(5));
        Assert.Equal(gone, t.T.Node.IsDestroyed);
    }

    [Fact]
    public void The_deck_viewer_lists_cards_by_name_with_duplicates_and_switches_pages()
    {
        var t = Playing();
        // The names sort differently from the ids, so an order by id would fail the check below.
        foreach (var (id, name) in new[] { (1, "Zephyr"), (2, "Ashclaw"), (3, "Moss") })
            t.AddCard(new Card { CardId = id, Name = name, CardType = "Creature", Faction = "Pyrand", Level = 1 });
        // Card 99 has no card data, card 3 appears twice, and the discard pile gives its id as a
        // string.
        t.Http.On("getdeck", "{\"status\":\"ok\",\"deck\":[1,3,2,3,99],\"discard\":[\"2\"]}");

        t.H.Click("deckbutton");
        t.Settle();

        Assert.True(t.T.DeckDisplay.ActiveSelf);
        var deck = t.T.DeckCards.Children.Select(c => c.GetBehaviour<CardInHand>()!).ToList();
        // By name this is Ashclaw (2), Moss twice (3, 3) and Zephyr (1). The unknown 99 is still
        // shown, at the end.
        Assert.Equal(new[] { 2, 3, 3, 1, 99 }, deck.Select(v => v.RawCardNumber));
        Assert.Equal("Ashclaw", deck[0].CardName.Text);
        Assert.Equal(new[] { 2 }, t.T.DiscardCards.Children.Select(c => c.GetBehaviour<CardInHand>()!.RawCardNumber));

        // The two tabs exclude each other: showing one page hides the other.
        t.H.Click("discardtab");
        Assert.True(t.T.DiscardField.ActiveSelf);
        Assert.False(t.T.DeckViewField.ActiveSelf);
        t.H.Click("decktab");
        Assert.True(t.T.DeckViewField.ActiveSelf);
        t.H.Click("deckclose");
        Assert.False(t.T.DeckDisplay.ActiveSelf);
    }
}
