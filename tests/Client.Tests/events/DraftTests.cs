/*
 * Drives the draft screen through a test shell whose service replies are canned, from the opening
 * offer to the last pick. Drafted signs in with a catalogue, one event in the Drafting state and a
 * first draft reply, then hands back the shell and the screen. A test registers the next reply
 * before it picks by click, by drag or by running DoPick, and settles before it reads the result.
 * Offer and Pool read the cards now on screen, while d.Data holds the ids as the service sent
 * them. The opening load is itself a draft request, so every request count includes it.
 */
using Lanes.Client.Events;

namespace Lanes.Client.Tests.Events;

/// <summary>The draft screen: choosing and sending picks, the retries, the pool's order and the factions.</summary>
public sealed class DraftTests
{
    // 12 is a creature with a three-level chain (12 -> 13 -> 14); 40 a spell; 50 a creature of another faction.
    private const string Catalogue = """
        {"result":[
          {"CardId":12,"Name":"Bramble Cub","CardType":"Creature","Attack":2,"Health":3,"Faction":"Verdan","subtype":"Beast","levels from":0,"levelsto":13},
          {"CardId":13,"Name":"Bramble Bear","CardType":"Creature","Attack":3,"Health":4,"Faction":"Verdan","subtype":"Beast","levels from":12,"levelsto":14},
          {"CardId":14,"Name":"Bramble Elder","CardType":"Creature","Attack":5,"Health":6,"Faction":"Verdan","subtype":"Beast","levels from":13,"levelsto":0},
          {"CardId":40,"Name":"Ashfall","CardType":"Spell","Faction":"Mortis","levels from":0,"levelsto":0},
          {"CardId":50,"Name":"Cinder Imp","CardType":"Creature","Attack":1,"Health":1,"Faction":"Pyrand","subtype":"Demon","levels from":0,"levelsto":0}]}
        """;

    /// <summary>
    /// The listing and the player's entry must name the same event id, 3, which is also the key of
    /// the draft state and the number in the focus name D3.
    /// </summary>
    private const string Listing = """{"events":[{"EventId":3,"EventName":"Faction Draft","EntryFees":"300:Gold","EventType":"draft","QueueKey":"draft"}]}""";
    private const string Drafting = """{"result":[{"eventid":3,"Status":"Drafting","wins":0,"gamesplayed":0,"gamesneeded":3,"rowid":5}]}""";

    /// <summary>
    /// The lists are pasted in as raw JSON, so a test can mix bare and quoted ids. The text ends
    /// with the two braces that close the result and the reply, which lets a test cut them off and
    /// add a field to the result.
    /// </summary>
    private static string Reply(string picked, string available, string factions = """{"Verdan":1,"Mortis":0}""") =>
        "{\"status\":\"Success\",\"result\":{\"cardspicked\":[" + picked + "],\"cardsavailable\":[" + available + "],\"factions\":" + factions + "}}";

    /// <summary>
    /// All four replies have to be in place before SignIn, because signing in and settling is what
    /// loads the event and opens its draft screen.
    /// </summary>
    private static (Shell S, DraftScreen D) Drafted(string first)
    {
        var s = new Shell();
        s.Lobby();
        s.Http.On(ServiceContract.GetCardData, Catalogue).On(ServiceContract.GetEvents, Listing)
            .On(ServiceContract.GetMyEvents, Drafting).On(ServiceContract.Draft, first);
        s.SignIn();
        s.Settle();
        var d = s.Client.Events.DraftStates["3"].Screen!.GetBehaviour<DraftScreen>()!;
        return (s, d);
    }

    /// <summary>
    /// Cards from the previous offer can still be children while they wait to be destroyed, so they
    /// are filtered out. Without that, old and new offers would be mixed after a pick.
    /// </summary>
    private static List<FullCardView> Offer(DraftScreen d) => d.CardsToPickArea.Children.Where(c => !c.IsDestroyPending)
        .Select(c => c.GetBehaviour<FullCardView>()!).ToList();

    private static List<CardInDraftDeck> Pool(DraftScreen d) => d.CardsPickedField.Children.Where(c => !c.IsDestroyPending)
        .Select(c => c.GetBehaviour<CardInDraftDeck>()!).ToList();

    /// <summary>
    /// The number shown is the cards already picked plus one: three picked gives pick 4. The total
    /// is left out when the service sends none.
    /// </summary>
    [Theory]
    [InlineData(",\"picks\":30", "Pick 4 of 30", "Pick 5 of 30")]
    [InlineData("", "Pick 4", "Pick 5")]
    public void The_screen_says_which_pick_this_is_of_how_many(string picks, string first, string second)
    {
        var reply = Reply("12,40,12", "12,40,50");
        // Dropping the last two braces reopens the result object, so that picks lands inside it.
        var (s, d) = Drafted(reply[..^2] + picks + "}}");
        Assert.Equal(first, s.H.Text("DraftPickCount"));

        // This reply carries no total, yet the first case still expects "of 30", so the total from
        // the earlier reply must be kept.
        s.Http.On(ServiceContract.Draft, Reply("12,40,12,50", "12,40"));
        s.H.Click(Offer(d)[0].Node);
        s.H.Click("DraftPickButton");
        s.Settle();
        Assert.Equal(second, s.H.Text("DraftPickCount"));
    }

    [Fact]
    public void The_first_listing_opens_the_draft_screen_with_the_offer_pool_and_factions()
    {
        var (s, d) = Drafted(Reply("12,\"40\",12", "12,40,50", """{"Verdan":2,"Mortis":1}"""));

        Assert.Equal("D3", s.Client.Focus);
        Assert.True(ClientControl.IsShown(d.Node));
        // The count covers copies, three here, while the pool has one row for each different card,
        // with its copies in Number.
        Assert.Equal("3", d.CountField.Text);
        var rows = Pool(d);
        Assert.Equal(new[] { "Ashfall", "Bramble Elder" }, rows.Select(r => r.CardName.Text));
        Assert.Equal(new[] { "1", "2" }, rows.Select(r => r.Number.Text));
        // The spell shows "Spell" and no health or subtype; the creature is shown two levels up.
        Assert.Equal("Spell", rows[0].Attack.Text);
        Assert.False(rows[0].Health.ActiveSelf);
        Assert.False(rows[0].Subtype.ActiveSelf);
        Assert.False(rows[0].Slash.ActiveSelf);
        Assert.Equal(("5", "6", "Beast"), (rows[1].Attack.Text, rows[1].Health.Text, rows[1].Subtype.Text));
        // Card 12 climbs two levels, from 12 to 13 to 14. Cards 40 and 50 have no next level and
        // stay as they are.
        Assert.Equal(new[] { "14", "40", "50" }, Offer(d).Select(v => v.CardId));
        // Faction keys in text order: Mortis first.
        Assert.True(d.Faction1.ActiveSelf && d.Faction2.ActiveSelf);

        // Back to the lobby and in again through the panel's button.
        s.H.Click(s.H.Node("DraftBackButton"));
        Assert.Equal("Main", s.Client.Focus);
        var panel = s.Client.Events.EventsDisplayed["3"].GetBehaviour<EventPanel>()!;
        s.H.Frame();
        Assert.True(panel.DraftButton.Interactable);
        s.H.Click(panel.DraftButton);
        Assert.Equal("D3", s.Client.Focus);
    }

    [Fact]
    public void Clicking_an_offered_card_enables_the_pick_button_which_sends_its_level_one_card()
    {
        var (s, d) = Drafted(Reply("", "12,40"));
        var pick = s.H.Node<Button>("DraftPickButton");
        s.H.Frame();
        Assert.False(pick.Interactable);
        // With nothing selected, FinalizePick only writes to the log. The single request counted
        // below is the opening load.
        d.FinalizePick();
        s.Settle();
        Assert.Single(s.Http.To(ServiceContract.Draft));
        Assert.True(s.H.Log.Contains("nothing selected"));

        s.Http.On(ServiceContract.Draft, Reply("12", "50"));
        // Shown as its level-3 card 14; the service gets the base card 12.
        s.H.Click(Offer(d)[0].Node);
        // Selected holds the id of the card as shown, 14, so the way back down the chain to 12 has
        // to happen before the pick is sent.
        Assert.Equal(14, d.Selected);
        s.H.Frame();
        Assert.True(pick.Interactable);
        s.H.Click(pick);
        s.Settle();

        var sent = s.Http.Last(ServiceContract.Draft);
        Assert.Equal(("3", "12"), (sent.Field(ServiceContract.Event), sent.Field(ServiceContract.Pick)));
        // Zero means no selection. It is restored after a successful pick, which is why the button
        // goes dead again until another card is chosen.
        Assert.Equal(0, d.Selected);
        Assert.Equal(new[] { "50" }, Offer(d).Select(v => v.CardId));
        Assert.Equal("1", d.CountField.Text);
        Assert.False(pick.Interactable);
    }

    [Fact]
    public void Dragging_a_card_onto_the_pick_zone_picks_it_and_dropping_it_elsewhere_puts_it_back()
    {
        var (s, d) = Drafted(Reply("", "40,50"));
        s.Http.On(ServiceContract.Draft, Reply("50", "12"));
        var zone = s.H.Node("DraftDropZone");

        // A drop outside the zone sends nothing and keeps the offer in its order, but the drag has
        // still selected card 40.
        s.H.Drag(Offer(d)[0].Node, s.H.Node("DraftPoolHeading"));
        s.Settle();
        Assert.Single(s.Http.To(ServiceContract.Draft));
        Assert.Equal(new[] { "40", "50" }, Offer(d).Select(v => v.CardId));
        Assert.Equal(40, d.Selected);

        // Dropping on the zone sends the pick without the button, and sends the dragged card 50
        // rather than 40, which was still selected.
        s.H.Drag(Offer(d)[1].Node, zone);
        s.Settle();
        Assert.Equal("50", s.Http.Last(ServiceContract.Draft).Field(ServiceContract.Pick));
        Assert.Equal(new[] { "14" }, Offer(d).Select(v => v.CardId));
        Assert.True(s.H.Log.Contains("We were dropped on!"));
    }

    [Fact]
    public void A_pick_that_fails_twice_is_retried_and_succeeds_without_an_error_screen()
    {
        var (s, d) = Drafted(Reply("", "40,50"));
        // The two failures are used up first, then the good reply is served. That makes four
        // requests: the opening load, two failed sends and the one that works.
        s.Http.Fail(ServiceContract.Draft, 2).On(ServiceContract.Draft, Reply("40", "50"));
        d.Selected = 40;
        s.H.Scheduler.Run(d.DoPick);
        s.Settle();

        Assert.Equal(4, s.Http.To(ServiceContract.Draft).Count);
        Assert.All(s.Http.To(ServiceContract.Draft).Skip(1), r => Assert.Equal("40", r.Field(ServiceContract.Pick)));
        // A success sets the error count back to zero, so the next pick starts with its full
        // number of retries.
        Assert.Equal(0, d.ConsecutiveErrors);
        Assert.Empty(s.Errors);
        Assert.Equal(new[] { "40" }, d.Data.PickHistorySkus);
    }

    [Fact]
    public void A_pick_that_keeps_failing_is_sent_eleven_times_then_reports_and_keeps_the_state()
    {
        var (s, d) = Drafted(Reply("12", "40,50"));
        s.Http.FailAlways(ServiceContract.Draft);
        d.Selected = 40;
        s.H.Scheduler.Run(d.DoPick);
        s.Settle();

        // One opening load, then the first send and ten retries. The error count stops at 10
        // although eleven sends failed.
        Assert.Equal(1 + 11, s.Http.To(ServiceContract.Draft).Count);
        Assert.Equal(new[] { DraftScreen.TooManyErrors }, s.Errors);
        Assert.Equal(10, d.ConsecutiveErrors);
        // Failed transfers leave the pool and the offer as they were.
        Assert.Equal(new[] { "12" }, d.Data.PickHistorySkus);
        Assert.Equal(new[] { "40", "50" }, Offer(d).Select(v => v.CardId));

        // The error count is still 10, so this pick is sent once and not retried, which takes the
        // total from 12 requests to 13.
        d.Selected = 50;
        s.H.Scheduler.Run(d.DoPick);
        s.Settle();
        Assert.Equal(1 + 12, s.Http.To(ServiceContract.Draft).Count);
        // The same report is up already: it is not stacked a second time.
        Assert.Equal(new[] { DraftScreen.TooManyErrors }, s.Errors);
    }

    [Fact]
    public void A_second_press_while_the_pick_is_on_its_way_sends_nothing_more()
    {
        var (s, d) = Drafted(Reply("", "40,50"));
        // Holding the reply keeps the pick in flight, so the second click arrives while Picking is
        // still true.
        s.Http.On(ServiceContract.Draft, Reply("40", "12")).Hold(ServiceContract.Draft);
        s.H.Click(Offer(d)[0].Node);
        s.H.Frame();
        var pick = s.H.Node<Button>("DraftPickButton");
        s.H.Click(pick);
        s.H.Frame();
        s.H.Click(pick);
        s.H.Frame();
        Assert.True(d.Picking);

        s.Http.Unhold(ServiceContract.Draft);
        s.Http.ReleaseAll();
        s.Settle();
        // The two requests are the opening load and one pick, although the button was clicked
        // twice.
        Assert.Equal(2, s.Http.To(ServiceContract.Draft).Count);
        Assert.False(d.Picking);
        Assert.Equal(new[] { "40" }, d.Data.PickHistorySkus);
    }

    [Fact]
    public void A_complete_reply_ends_the_draft_and_shows_the_lobby()
    {
        var (s, d) = Drafted(Reply("", "40"));
        // Here the result is a plain string instead of an object, and that is how the end of the
        // draft is told apart from another offer.
        s.Http.On(ServiceContract.Draft, """{"status":"Success","result":"Draft Complete"}""");
        d.Selected = 40;
        s.H.Scheduler.Run(d.DoPick);
        s.Settle();

        Assert.True(d.Node.IsDestroyed);
        Assert.Equal("Main", s.Client.Focus);
        Assert.True(s.H.Log.Contains("We finished drafting!"));
    }

    [Fact]
    public void A_reply_replaces_the_lists_and_keeps_factions_it_does_not_name()
    {
        // The starting factions are Verdan 1 and Mortis 2. The new reply names only Verdan, so it
        // becomes 5 and Mortis keeps its 2, while both card lists are replaced whole, with order
        // and repeats kept and quoted ids treated like bare ones.
        var (s, d) = Drafted(Reply("", "40", """{"Verdan":1,"Mortis":2}"""));
        Assert.True(d.UpdateData(Reply("12,12,40,50,13,12,40", "\"12\",40,50,13", """{"Verdan":5}""")));

        Assert.Equal(new[] { "12", "12", "40", "50", "13", "12", "40" }, d.Data.PickHistorySkus);
        Assert.Equal(new[] { "12", "40", "50", "13" }, d.Data.CurrentPickSkus);
        Assert.Equal(new Dictionary<string, int> { ["Verdan"] = 5, ["Mortis"] = 2 }, d.Data.Factions);

        // A malformed reply changes nothing.
        Assert.True(d.UpdateData("<html>oops"));
        // UpdateData returns true for unreadable text as well, so its result does not tell a
        // caller that the lists have changed. The seven picks from the reply before are still
        // there.
        Assert.Equal(7, d.Data.PickHistorySkus.Count);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_refused_pick_tells_the_player_why()
    {
        var (s, d) = Drafted(Reply("", "40"));
        // The refusal still carries a result, and it is applied: the offer changes from 40 to 50
        // while the message goes to the error screen.
        s.Http.On(ServiceContract.Draft, """{"status":"failed","message":"That card is not offered in this pick.","result":{"cardspicked":[],"cardsavailable":[50],"factions":{}}}""");
        d.Selected = 40;
        s.H.Scheduler.Run(d.DoPick);
        s.Settle();

        Assert.Equal(new[] { "That card is not offered in this pick." }, s.Errors);
        Assert.Equal(new[] { "50" }, Offer(d).Select(v => v.CardId));
    }

    /// <summary>
    /// The input order is 12, 50, 40. A spell counts as lower than any creature for attack and
    /// health, and a missing subtype sorts before Beast and Demon. The undefined mode 9 must still
    /// give a fixed order, here the same as by name.
    /// </summary>
    [Theory]
    [InlineData(SortMode.Number, false, new[] { "12", "50", "40" })]
    [InlineData(SortMode.Number, true, new[] { "50", "40", "12" })]
    [InlineData(SortMode.Attack, true, new[] { "40", "50", "12" })]
    [InlineData(SortMode.Attack, false, new[] { "12", "50", "40" })]
    [InlineData(SortMode.Health, false, new[] { "12", "50", "40" })]
    [InlineData(SortMode.Name, true, new[] { "40", "12", "50" })]
    [InlineData(SortMode.Name, false, new[] { "50", "12", "40" })]
    [InlineData(SortMode.Subtype, true, new[] { "40", "12", "50" })]
    [InlineData((SortMode)9, true, new[] { "40", "12", "50" })]
    public void The_pool_sorts_stably_by_each_key_in_either_direction(SortMode mode, bool ascending, string[] expected)
    {
        // The spell has attack and health 7 on purpose. Sorted by the raw numbers it would come
        // last in ascending order, but it is expected first.
        var allcards = new Dictionary<string, Card>
        {
            ["12"] = new() { CardId = 12, Name = "Bramble Cub", CardType = "Creature", Attack = 2, Health = 3, Subtype = "Beast" },
            ["40"] = new() { CardId = 40, Name = "Ashfall", CardType = "Spell", Attack = 7, Health = 7 },
            ["50"] = new() { CardId = 50, Name = "Cinder Imp", CardType = "Creature", Attack = 1, Health = 1, Subtype = "Demon" },
        };
        // 50 picked before 40, both once: equal counts keep that order both ways.
        var tally = new Dictionary<string, int> { ["12"] = 2, ["50"] = 1, ["40"] = 1 };

        Assert.Equal(expected, DraftScreen.SortPool(new[] { "12", "50", "40" }, tally, allcards, mode, ascending));
        // An unknown card goes last whatever the order.
        Assert.Equal("99", DraftScreen.SortPool(new[] { "99", "12" }, new Dictionary<string, int> { ["99"] = 1, ["12"] = 1 }, allcards, mode, ascending).Last());
    }

    [Fact]
    public void The_controls_reorder_the_pool_and_change_the_level_shown()
    {
        var (s, d) = Drafted(Reply("12,40,50,50", "12"));
        // Cards 12 and 40 are held once and 50 twice, so ascending order puts 50 last. Reversing
        // moves 50 to the front but leaves 12 before 40, because ties keep the order in which they
        // were picked.
        s.H.Click(s.H.Node("DraftSortNumber"));
        Assert.Equal(new[] { "Bramble Elder", "Ashfall", "Cinder Imp" }, Pool(d).Select(r => r.CardName.Text));
        s.H.Click(s.H.Node("DraftSortDirection"));
        Assert.Equal(new[] { "Cinder Imp", "Bramble Elder", "Ashfall" }, Pool(d).Select(r => r.CardName.Text));

        s.H.Click(s.H.Node("DraftLevel1"));
        // The level is counted from zero, so the level 1 button gives 0 and each card is shown as
        // its base. The offer is redrawn too, with 12 where 14 stood.
        Assert.Equal(0, d.LevelToDisplay);
        Assert.Contains("Bramble Cub", Pool(d).Select(r => r.CardName.Text));
        Assert.Equal(new[] { "12" }, Offer(d).Select(v => v.CardId));
    }

    [Fact]
    public void Faction_symbols_follow_the_keys_in_text_order()
    {
        var (s, d) = Drafted(Reply("", "40", "{}"));
        Assert.False(d.Faction1.ActiveSelf);
        Assert.False(d.Faction2.ActiveSelf);
        Assert.Equal("draft/mortis_symbol", DraftScreen.FactionSymbol("Mortis"));

        // Changing the data directly does not redraw anything, so UpdateDisplay has to be called
        // before the symbols are checked.
        d.Data.Factions["Verdan"] = 1;
        d.UpdateDisplay();
        Assert.True(d.Faction1.ActiveSelf);
        Assert.False(d.Faction2.ActiveSelf);
    }

    /// <summary>
    /// Only the names decide, not the counts: Mortis with 1 comes before Verdan with 2. With three
    /// factions the order is Ferrox, Mortis, Pyrand, and the middle one gets no symbol.
    /// </summary>
    [Theory]
    [InlineData("""{"Verdan":2,"Mortis":1}""", "draft/mortis_symbol", "draft/verdan_symbol")]
    [InlineData("""{"Pyrand":1,"Ferrox":1,"Mortis":1}""", "draft/ferrox_symbol", "draft/pyrand_symbol")]
    [InlineData("""{"Verdan":1}""", "draft/verdan_symbol", null)]
    public void The_first_faction_in_text_order_shows_its_symbol_first_and_the_last_shows_second(string factions, string first, string? second)
    {
        var (s, d) = Drafted(Reply("", "40", factions));
        // The images are put in after the screen has already been drawn, so the symbols appear
        // only with the UpdateDisplay that follows.
        s.H.Scene.Set<IImageResources>(new FakeImages(
            "draft/pyrand_symbol", "draft/verdan_symbol", "draft/mortis_symbol", "draft/ferrox_symbol"));

        d.UpdateDisplay();

        Assert.Equal(first, d.Faction1.Sprite?.Key);
        Assert.Equal(second is not null, d.Faction2.ActiveSelf);
        if (second is not null)
        {
            Assert.Equal(second, d.Faction2.Sprite?.Key);
        }
    }

    [Fact]
    public void A_held_or_right_clicked_pool_row_opens_the_zoom_on_the_whole_chain()
    {
        // Card 13 is the middle of its chain, so the zoom has to go down to 12 as well as up to
        // 14. The chain fills three places and the fourth stays hidden.
        var (s, d) = Drafted(Reply("13", "40"));
        var row = Pool(d).Single();
        s.H.RightClick(row.Node);
        Assert.True(d.FullCardDisplay.ActiveSelf);
        Assert.Equal(new[] { "12", "13", "14" }, d.CardDisplay.Where(v => v.Node.ActiveSelf).Select(v => v.CardId));
        Assert.False(d.CardDisplay[3].Node.ActiveSelf);

        // The zoom is closed before each new gesture, so that the check after it shows what that
        // gesture did and not what the last one left open.
        d.FullCardDisplay.SetActive(false);
        s.H.LongPress(row.Node, 0.7);
        Assert.True(d.FullCardDisplay.ActiveSelf);

        // A held press that moves is scrolling the pool, as in the deck list.
        d.FullCardDisplay.SetActive(false);
        s.H.PressOn(row.Node);
        s.H.MoveTo(Headless.Center(row.Node) + new System.Numerics.Vector2(0, 40));
        // The press lasts as long as the one that opened the zoom above, so only the movement of
        // 40 can be what cancels it.
        s.H.Step(0.7, 0.05);
        s.H.Release();
        Assert.False(d.FullCardDisplay.ActiveSelf);
    }

    [Fact]
    public void The_simple_pick_card_sends_its_own_card_once_through_the_error_screen()
    {
        var (s, d) = Drafted(Reply("", "13"));
        var simple = DraftLayout.SimpleCard(d.Node, d, s.Client.Catalogue);
        // BecomeCard shows exactly the id it is given, without the climb to a higher level that
        // the offer makes.
        simple.BecomeCard("13");
        s.H.Frame();
        Assert.Equal("Bramble Bear", simple.CardName.Text);

        s.Http.On(ServiceContract.Draft, Reply("13", "40"));
        // One click sends the pick at once, with no selection and no pick button in between.
        s.H.Click(simple.Node);
        s.Settle();
        // Unchanged: the simple card sends the level it shows.
        Assert.Equal("13", s.Http.Last(ServiceContract.Draft).Field(ServiceContract.Pick));
        Assert.Equal(new[] { "40" }, d.Data.CurrentPickSkus);

        // Unlike DoPick, this path does not retry. The three requests are the opening load, the
        // pick that worked and this failure, which is reported at once and leaves the pool
        // unchanged.
        s.Http.Fail(ServiceContract.Draft);
        s.H.Click(simple.Node);
        s.Settle();
        Assert.Equal(3, s.Http.To(ServiceContract.Draft).Count);
        Assert.Single(s.Errors);
        Assert.Equal(new[] { "13" }, d.Data.PickHistorySkus);

        // The error report is removed, and a frame is run, before the right click is aimed at the
        // card.
        foreach (var e in s.Client.ErrorScreens) e.Node.Destroy();
        s.H.Frame();
        s.H.Click(simple.Node, PointerButton.Right);
        // A right click opens the zoom on the chain of card 13, in the same way as for a pool row.
        Assert.True(d.FullCardDisplay.ActiveSelf);
        Assert.Equal(new[] { "12", "13", "14" }, d.CardDisplay.Take(3).Select(v => v.CardId));
    }
}
