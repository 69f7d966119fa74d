/*
 * Plays the draft of event 3 through the "draft" call, which only reads the state when sent
 * without a pick and takes a card when sent with one. JoinDraft must come first, since the call
 * fails for a player outside the event. Replies carry the state as an object under "result" until
 * the last pick, when it turns into the text "Draft Complete"; the loops and checks depend on that
 * change. The finished pool is then followed into the event deck, the queue and a started match.
 */
namespace Lanes.Service.Tests.Events;

public class DraftTests
{
    private const string DraftEvent = "3";

    /// <summary>
    /// The reply to joinevent is not checked here, so a refused join shows up only in the caller's
    /// next request.
    /// </summary>
    private static async Task<TestPlayer> JoinDraft(TestService service, string name)
    {
        var player = await service.NewPlayer(name);
        await service.Post(player, "joinevent", ("event", DraftEvent), ("sku", "Gold"));
        return player;
    }

    [Fact]
    public async Task A_draft_offers_ten_cards_of_the_pods_two_factions()
    {
        await using var service = await TestService.StartAsync();
        var player = await JoinDraft(service, "Drafter");
        var catalogue = service.Get<Lanes.Service.Content.Catalogue>();

        var membership = (await service.Post(player, "getmyevents"))["result"]![0]!;
        var result = (await service.Post(player, "draft", ("event", DraftEvent)))["result"]!;

        Assert.Equal("Drafting", (string?)membership["Status"]);
        Assert.Empty(result["cardspicked"]!.AsArray());
        var offered = result["cardsavailable"]!.AsArray().Select(id => (int)id!).ToList();
        Assert.Equal(10, offered.Count);
        // The whole draft: three rounds of ten-card packs.
        Assert.Equal((1, 1, 30), ((int)result["round"]!, (int)result["pick"]!, (int)result["picks"]!));
        // The keys are the faction names; the values count the cards picked so far, which is why
        // their sum is compared with the number of picks in the thirty-pick test.
        var factions = result["factions"]!.AsObject().Select(f => f.Key).ToList();
        Assert.Equal(2, factions.Count);
        Assert.All(offered, id =>
        {
            var card = catalogue.Find(id)!;
            Assert.True(card.IsCollectibleBase && card.Released);
            Assert.Contains(card.Faction, factions);
        });
    }

    [Fact]
    public async Task A_pick_not_offered_is_refused_and_the_state_stays()
    {
        await using var service = await TestService.StartAsync();
        var player = await JoinDraft(service, "Sneaky");
        var before = (await service.Post(player, "draft", ("event", DraftEvent)))["result"]!.ToJsonString();
        var offered = JsonNode.Parse(before)!["cardsavailable"]!.AsArray().Select(id => (int)id!).ToHashSet();
        // Ten cards are offered, so an id outside the offer is found by 11 at the latest. Whether
        // that id names a real card plays no part in the choice.
        var notOffered = Enumerable.Range(1, 200).First(id => !offered.Contains(id));

        var reply = await service.Post(player, "draft", ("event", DraftEvent), ("pick", notOffered.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        Assert.Contains("failed", (string)reply["status"]!);
        // The refusal carries the state itself, and the next line asks again to see that the
        // stored state did not move either.
        Assert.Equal(before, reply["result"]!.ToJsonString());
        Assert.Equal(before, (await service.Post(player, "draft", ("event", DraftEvent)))["result"]!.ToJsonString());
    }

    [Fact]
    public async Task Thirty_picks_complete_the_draft_and_the_pool_becomes_the_event_deck_that_queues()
    {
        await using var service = await TestService.StartAsync();
        var player = await JoinDraft(service, "Finisher");
        var picks = new List<int>();
        JsonObject reply = await service.Post(player, "draft", ("event", DraftEvent));
        var offerSizes = new List<int>();
        for (var pick = 0; pick < 30; pick++)
        {
            var offered = reply["result"]!["cardsavailable"]!.AsArray().Select(id => (int)id!).ToList();
            offerSizes.Add(offered.Count);
            // A fourth copy is refused while the pack holds another choice, so this takes the last
            // offered card held fewer than three times.
            var card = offered.Last(id => picks.Count(picked => picked == id) < 3);
            picks.Add(card);
            reply = await Pick(service, player, card);
            // After pick index 29 the result is plain text, and indexing it by name would throw.
            // Before that, index 0 must show one picked card, index 1 two, and so on.
            if (pick < 29)
            {
                Assert.Equal(pick + 1, reply["result"]!["cardspicked"]!.AsArray().Count);
                Assert.Equal(pick + 1, reply["result"]!["factions"]!.AsObject().Sum(f => (int)f.Value!));
            }
        }

        Assert.Equal("Draft Complete", (string?)reply["result"]);
        // Each pick shrinks the pack by one and each round opens a new one, so the sizes run 10,
        // 9, down to 1, three times over: thirty offers.
        Assert.Equal(Enumerable.Range(0, 3).SelectMany(_ => Enumerable.Range(1, 10).Reverse()), offerSizes);
        Assert.Equal("Draft Complete", (string?)(await service.Post(player, "draft", ("event", DraftEvent)))["result"]);
        var eventDeck = (await service.Post(player, "getdecks"))["decks"]!.AsArray().Single(d => (long)d!["eventid"]! == 3)!;
        // Both sides are sorted, so the same cards in the same numbers are required but not the
        // order of picking.
        Assert.Equal(picks.Order(), ((string)eventDeck["cards"]!).Split(", ").Select(int.Parse).Order());
        var membership = (await service.Post(player, "getmyevents"))["result"]![0]!;
        Assert.Equal("Ready", (string?)membership["Status"]);
        Assert.Contains("A9", await service.Messages(player));

        // The first deck in the list is taken as a starter deck, which the draft queue must turn
        // down.
        var ownDeck = ((long)(await service.Post(player, "getdecks"))["decks"]![0]!["deckid"]!).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var withOwnDeck = await service.Post(player, "joinqueue", ("deckid", ownDeck), ("queuetype", "draft"), ("timed", "0"));
        Assert.Contains("failed", (string)withOwnDeck["status"]!);

        // The queue takes the membership's rowid in its eventid field, not the event number 3 used
        // by the other calls.
        var queued = await service.Post(player, "joinqueue", ("eventid", ((long)membership["rowid"]!).ToString(System.Globalization.CultureInfo.InvariantCulture)), ("timed", "0"));
        Assert.Equal("Success", (string?)queued["status"]);
        Assert.Equal("Queued", (string?)(await service.Post(player, "getmyevents"))["result"]![0]!["Status"]);
        service.Clock.Advance(10);
        // The test calls Tick itself after moving the clock, and only then is the queued player
        // expected in a match.
        service.Get<Lanes.Service.Events.QueueService>().Tick(service.Clock.Now);
        var started = Assert.Single(service.Starter.Started);
        Assert.Equal(picks.Order(), started.Seat1.Deck.Order());
        Assert.Equal(30, started.Seat2.Deck.Count);
        Assert.Equal("Playing", (string?)(await service.Post(player, "getmyevents"))["result"]![0]!["Status"]);
    }

    [Fact]
    public async Task A_hoarding_drafter_is_held_to_three_copies_of_a_card_and_so_are_the_bots()
    {
        await using var service = await TestService.StartAsync();
        var player = await JoinDraft(service, "Hoarder");
        var catalogue = service.Get<Lanes.Service.Content.Catalogue>();
        var refused = 0;
        var reply = await service.Post(player, "draft", ("event", DraftEvent));
        // Ends when the result stops being an object. Refusals also return the state, so they
        // cannot end the loop early.
        while (reply["result"] is JsonObject state)
        {
            var pool = state["cardspicked"]!.AsArray().Select(id => (int)id!).ToList();
            var offered = state["cardsavailable"]!.AsArray().Select(id => (int)id!).ToList();
            // Counts against this pass's pool, which is read afresh from the latest reply each
            // time round.
            int Held(int id) => pool.Count(picked => picked == id);

            // The hoarder always reaches for more of what it holds most of.
            var wanted = offered.OrderByDescending(Held).ThenBy(id => id).First();
            // A refusal is expected only while the pack still offers a card held fewer than three
            // times. With three copies of card 5 and a pack of 5 and 9, the hoarder asks for 5, is
            // refused, and then takes 9. If no such alternative is left, the wanted card is sent
            // as an ordinary pick.
            if (Held(wanted) >= 3 && offered.Any(id => Held(id) < 3))
            {
                var refusal = await Pick(service, player, wanted);
                Assert.Contains("failed", (string)refusal["status"]!);
                Assert.Contains(catalogue.Find(wanted)!.Name, (string)refusal["message"]!);
                // The refused pick must leave the pack unchanged, which is also why the second
                // choice can come from the same offered list.
                Assert.Equal(state.ToJsonString(), refusal["result"]!.ToJsonString());
                refused++;
                wanted = offered.Where(id => Held(id) < 3).OrderByDescending(Held).ThenBy(id => id).First();
            }

            reply = await Pick(service, player, wanted);
        }

        Assert.Equal("Draft Complete", (string?)reply["result"]);
        // Without at least one refusal the copy limit would never have been put to the test.
        Assert.True(refused > 0);
        var membership = (long)(await service.Post(player, "getmyevents"))["result"]![0]!["rowid"]!;
        await using var connection = service.Get<Contracts.IDatabase>().Open();
        // Loaded from the database because the replies show only the player's own picks, while the
        // limit must hold for all eight seats.
        var pools = Lanes.Service.Events.DraftService.Load(connection, membership)!.Pools;
        Assert.Equal(8, pools.Count);
        Assert.All(pools, seat => Assert.InRange(seat.GroupBy(id => id).Max(copies => copies.Count()), 1, 3));
        var eventDeck = (string)(await service.Post(player, "getdecks"))["decks"]!.AsArray().Single(d => (long)d!["eventid"]! == 3)!["cards"]!;
        var cards = eventDeck.Split(", ").Select(int.Parse).ToList();
        // Null means that no rule was broken. The copy counts passed in come from the deck itself,
        // so they match exactly what it uses.
        Assert.Null(Lanes.Service.Decks.DeckService.Check(catalogue, cards, cards.GroupBy(id => id).ToDictionary(g => g.Key, g => g.Count())));
    }

    /// <summary>
    /// Returns the reply unjudged, because callers send picks that should be refused as well as
    /// ones that should succeed.
    /// </summary>
    private static Task<JsonObject> Pick(TestService service, TestPlayer player, int card) =>
        service.Post(player, "draft", ("event", DraftEvent), ("pick", card.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public async Task Leaving_a_draft_removes_it()
    {
        await using var service = await TestService.StartAsync();
        var player = await JoinDraft(service, "Quitter");

        await service.Post(player, "leaveevent", ("event", DraftEvent));

        Assert.Contains("failed", (string)(await service.Post(player, "draft", ("event", DraftEvent)))["status"]!);
    }
}
