using Lanes.Client.Cards;
using Lanes.Client.Match;
using Lanes.Client.Platform.Json;
using Lanes.Testing;

namespace Lanes.Client.Tests.Match;

public class ActionTests
{
    private static Table Playing(string hidden = "40:[{\\\"l\\\":[1]}]")
    {
        var objects = "{\"31\":" + Table.Creature(1, lane: 2) + ",\"40\":" + Table.Spell(1) + ",\"41\":" + Table.Spell(1) + "}";
        var t = new Table(Table.Gamestat(objects: objects, hand: "[40, 41]", lanes: "{\"1\":{\"2\":31}}",
            extraGamedata: ",\"hidden\":{\"1\":{\"handplayable\":\"" + hidden + "\"}}"));
        t.Settle();
        return t;
    }

    [Fact]
    public void With_a_hand_card_selected_the_turn_button_discards_it()
    {
        var t = Playing();
        t.Http.On("discard", Table.Messages("[{\"messageid\":20,\"draws\":\"-41\"}]"));
        t.H.Click(t.Hand[1].Node);
        Assert.Equal("Discard", t.T.turnbuttontext.Text);

        t.H.Click(t.T.turnbutton);
        Assert.Null(t.T.selectedinhand);
        t.Settle();

        var sent = Assert.Single(t.Http.To("discard"));
        Assert.Equal(new[] { "game", "startmessage", "card" }, sent.FieldNames.Take(3));
        Assert.Equal("41", sent.Field("card"));
        Assert.Equal(new[] { 40 }, t.Hand.Select(h => h.cardnumber));
        Assert.Equal("Battle", t.T.turnbuttontext.Text);
        Assert.True(t.T.turnbutton.Interactable);
    }

    [Fact]
    public void With_a_board_creature_selected_the_turn_button_sends_nothing_and_restores_the_label()
    {
        var t = Playing("31:[{\\\"ability_id\\\":4,\\\"name\\\":\\\"Zap\\\",\\\"o\\\":[1]}]");
        t.H.Click(t.Board(t.T.lane2)[0].Node);
        Assert.Equal("Cancel", t.T.turnbuttontext.Text);
        Assert.Single(t.T.arrows());

        t.H.Click(t.T.turnbutton);
        t.Settle(1);

        Assert.DoesNotContain(t.Http.Requests, r => r.Family == "lxgame" && r.Script is not ("getallgamestat" or "allmessages"));
        Assert.Equal("Battle", t.T.turnbuttontext.Text);
        Assert.True(t.T.turnbutton.Interactable);
        Assert.Null(t.T.selectedinplay);
        Assert.Empty(t.T.arrows());
    }

    [Fact]
    public void A_forced_play_that_cannot_be_refused_locks_the_turn_button_and_the_automatic_end()
    {
        var t = Playing("");
        t.Parse("[{\"messageid\":8,\"forcedaction\":" + Table.Str("{\"targets\":[{\"l\":[1]}],\"source\":\"31\",\"cancancel\":0,\"trigger\":\"2\"}") + "}]");

        t.T.endturn();
        t.T.checkifplays();
        t.H.Step(1.5, 0.1);

        Assert.Empty(t.Http.To("cancel"));
        Assert.Empty(t.Http.To("turn"));
    }

    [Fact]
    public void Refusing_a_forced_play_sends_cancel_and_hides_the_candidates()
    {
        var t = Playing("");
        t.Http.On("cancel", Table.Messages("[{\"messageid\":21,\"forcedaction\":\"{}\"}]"));
        var forced = "{\"targets\":[{\"raw\":[61]}],\"source\":\"31\",\"cancancel\":1,\"revealtargets\":1,\"trigger\":\"2\"}";
        t.Parse("[{\"messageid\":8,\"forcedaction\":" + Table.Str(forced) + "}]");

        t.H.Click(t.T.turnbutton);
        t.Settle();

        Assert.Single(t.Http.To("cancel"));
        Assert.False(t.T.extratargetsdisplay.ActiveSelf);
        Assert.True(t.T.turnbutton.Interactable);
        Assert.Null(t.T.forceplayable);
    }

    [Fact]
    public void A_forced_play_that_comes_with_the_reply_of_cancel_stays_pending()
    {
        var t = Playing("");
        var next = "{\"targets\":[{\"raw\":[62,63]}],\"source\":\"31\",\"cancancel\":0,\"revealtargets\":1,\"trigger\":\"3\"}";
        t.Http.On("cancel", Table.Messages("[{\"messageid\":21,\"forcedaction\":" + Table.Str(next) + "}]"));
        var first = "{\"targets\":[{\"raw\":[61]}],\"source\":\"31\",\"cancancel\":1,\"revealtargets\":1,\"trigger\":\"2\"}";
        t.Parse("[{\"messageid\":8,\"forcedaction\":" + Table.Str(first) + "}]");

        t.H.Click(t.T.turnbutton);
        t.Settle();

        Assert.Single(t.Http.To("cancel"));
        Assert.Equal("3", t.T.forceplayable?["trigger"].Value);
        Assert.True(t.T.extratargetsdisplay.ActiveSelf);
        var shown = t.T.extratargetscards.Children.Where(c => !c.IsDestroyPending && !c.IsDestroyed)
            .Select(c => c.GetBehaviour<cardinhand>()!.cardnumber);
        Assert.Equal(new[] { 62, 63 }, shown);
        Assert.Equal("Can't Cancel", t.T.turnbuttontext.Text);
        Assert.False(t.T.turnbutton.Interactable);
    }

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
        var refreshes = t.Http.To("getallgamestat").Count;
        t.Http.On(script, reply);

        t.H.Scheduler.Run(script switch
        {
            "play" => () => t.T.playcard(40, "[\"\"]"),
            "turn" => t.T.endturninner,
            "move" => () => t.T.moveonwheel(2),
            "discard" => t.T.discard,
            "forced" => () => t.T.playforced("3", "[\"\"]"),
            "cancel" => t.T.cancel,
            _ => t.T.getdeck,
        });
        t.Settle();

        Assert.Equal(resyncs, t.Http.To("getallgamestat").Count > refreshes);
        Assert.Equal(resyncs && reply.Length > 0, t.Cc.ErrorScreens.Count > 0);
        if (reply.Contains("End Turn")) Assert.Equal("End Turn", t.T.turnbuttontext.Text);
    }

    [Fact]
    public void The_forms_carry_their_fields_in_order()
    {
        var t = Playing();
        t.Http.On("play", Table.Messages()).On("move", Table.Messages()).On("forced", Table.Messages()).On("concede", "");
        t.T.targettingindex = 6;

        t.H.Scheduler.Run(() => t.T.playcard(40, "[\"l1\",\n\"\"]"));
        t.T.actionwheel(3);
        t.H.Scheduler.Run(() => t.T.playforced("9", "[\"\"]"));
        t.T.concede();
        t.Settle();

        Assert.Equal(new[] { "game", "card", "target", "ability_id", "startmessage" }, t.Http.Last("play").FieldNames.Take(5));
        Assert.Equal("6", t.Http.Last("play").Field("ability_id"));
        Assert.Equal(new[] { "game", "newposition", "startmessage" }, t.Http.Last("move").FieldNames.Take(3));
        Assert.Equal("3", t.Http.Last("move").Field("newposition"));
        Assert.Equal(new[] { "game", "trigger", "target", "startmessage" }, t.Http.Last("forced").FieldNames.Take(4));
        Assert.Equal(new[] { "game", "startmessage" }, t.Http.Last("concede").FieldNames.Take(2));
    }

    [Fact]
    public void The_wheel_buttons_move_on_the_wheel()
    {
        var t = Playing();
        t.Http.On("move", Table.Messages());

        t.H.Click(t.T.wheelimage1[1]);
        t.Settle();

        Assert.Equal("1", t.Http.Last("move").Field("newposition"));
    }

    [Fact]
    public void Concede_asks_first()
    {
        var t = Playing();
        t.Http.On("concede", "{}");

        t.H.Click("concedebutton");
        Assert.True(t.T.concedepanel.ActiveSelf);
        t.H.Click("concedeno");
        Assert.False(t.T.concedepanel.ActiveSelf);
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
        t.Http.On("turn", "{\"status\":\"Failed: the match has ended\"}").On("concede", "{\"status\":\"Failed: the match has ended\"}")
            .On("move", "{\"status\":\"Failed: the match has ended\"}");
        t.H.Click("concedebutton");
        Assert.True(t.T.concedepanel.ActiveSelf);

        // A turn record after the end must not free the button again.
        t.Parse("[{\"messageid\":8,\"ended\":1},{\"messageid\":9,\"turn\":1,\"gold\":\"End Turn\"}]");

        Assert.False(t.T.concedepanel.ActiveSelf);
        Assert.False(t.T.turnbutton.Interactable);
        Assert.False(t.T.concedebutton.Interactable);
        t.H.Click(t.T.turnbutton);
        t.H.Click("concedebutton");
        t.T.endturn();
        t.T.concede();
        t.H.Click(t.T.wheelimage1[1]);
        t.Settle();
        Assert.False(t.T.concedepanel.ActiveSelf);
        Assert.Empty(t.Http.To("turn"));
        Assert.Empty(t.Http.To("concede"));
        Assert.Empty(t.Http.To("move"));
        Assert.Empty(t.Cc.ErrorScreens);

        t.H.Click("wonbannerstay");
        Assert.False(t.T.wonbanner.ActiveSelf);
        Assert.Equal(31, Assert.Single(t.Board(t.T.lane2)).cardnumber);
        Assert.Equal(new[] { 40, 41 }, t.Hand.Select(h => h.cardnumber));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void Returning_to_the_lobby_forgets_only_a_finished_match(int winner, bool gone)
    {
        var t = Playing();
        t.T.winner = winner;

        t.T.returntomain();
        t.Settle(1);

        Assert.Equal("Main", t.Cc.focus);
        Assert.Equal(gone, !t.Cc.gamesturn.ContainsKey(5));
        Assert.Equal(gone, t.T.Node.IsDestroyed);
    }

    [Fact]
    public void The_deck_viewer_lists_cards_by_name_with_duplicates_and_switches_pages()
    {
        var t = Playing();
        foreach (var (id, name) in new[] { (1, "Zephyr"), (2, "Ashclaw"), (3, "Moss") })
            t.AddCard(new card { CardId = id, name = name, CardType = "Creature", faction = "Pyrand", level = 1 });
        t.Http.On("getdeck", "{\"status\":\"ok\",\"deck\":[1,3,2,3,99],\"discard\":[\"2\"]}");

        t.H.Click("deckbutton");
        t.Settle();

        Assert.True(t.T.deckdisplay.ActiveSelf);
        var deck = t.T.deckcards.Children.Select(c => c.GetBehaviour<cardinhand>()!).ToList();
        Assert.Equal(new[] { 2, 3, 3, 1, 99 }, deck.Select(v => v.rawcardnumber));
        Assert.Equal("Ashclaw", deck[0].cardname.Text);
        Assert.Equal(new[] { 2 }, t.T.discardcards.Children.Select(c => c.GetBehaviour<cardinhand>()!.rawcardnumber));

        t.H.Click("discardtab");
        Assert.True(t.T.discardfield.ActiveSelf);
        Assert.False(t.T.deckviewfield.ActiveSelf);
        t.H.Click("decktab");
        Assert.True(t.T.deckviewfield.ActiveSelf);
        t.H.Click("deckclose");
        Assert.False(t.T.deckdisplay.ActiveSelf);
    }
}
