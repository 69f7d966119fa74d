/*
 * Each test runs once on SQLite and once on PostgreSQL, with the kind handed to TestStore.Create.
 * The store is separate from the services started on it, so a test can start a second service
 * after the first has stopped, or run two side by side on the same data. Most tests act through
 * client requests and compare replies, inventories and messages; the match tests use MatchStore
 * directly with an engine from MatchFixture. Two services have two clocks, which must be advanced
 * together.
 */
using Lanes.Service.Contracts;
using Lanes.Service.Match;
using Lanes.Service.Match.Engine;
using Lanes.Service.Tests.Match;

namespace Lanes.Service.Tests.Storage;

/// <summary>The same storage behaviour on both stores: the SQLite file of a service on its own and
/// the PostgreSQL database of a cluster.</summary>
public class StorageTests
{
    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Names_and_emails_are_unique_without_regard_to_case_and_sign_in_accepts_either(string kind)
    {
        // Disposal runs in reverse order of declaration, so the service stops before its store is
        // removed. The other tests rely on the same order.
        await using var store = TestStore.Create(kind);
        await using var service = await store.StartService();
        var ann = await service.NewPlayer("Ann");

        // One field is taken and the other is new in each of these two requests, so the rule for
        // names and the rule for emails are tested apart.
        Assert.Contains("already taken", await service.PostText("register", ("username", "ANN"), ("password", "pw"), ("password2", "pw"), ("email", "other@example.test")));
        Assert.Contains("already taken", await service.PostText("register", ("username", "Other"), ("password", "pw"), ("password2", "pw"), ("email", "ANN@EXAMPLE.TEST")));
        Assert.Equal(ann.Id, (await service.Login("aNN")).Id);
        Assert.Equal(ann.Id, (await service.Login("Ann@Example.Test")).Id);
        // A free name still registers, and gets an id of its own.
        var bob = await service.NewPlayer("Bob");
        Assert.NotEqual(ann.Id, bob.Id);
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Rows_get_their_own_ids_counts_add_up_and_lobby_messages_number_upwards(string kind)
    {
        await using var store = TestStore.Create(kind);
        await using var service = await store.StartService();
        var player = await service.NewPlayer("Keeper");
        var decks = (await service.Post(player, "getdecks"))["decks"]!.AsArray();
        // Deck id "0" saves a new deck instead of replacing one, so the two starting decks become
        // three. The cards are copied from an existing deck, which gives a list the service
        // accepts.
        var saved = await service.Post(player, "savedeck", ("deck", (string)decks[0]!["cards"]!), ("deckname", "Third"), ("deckid", "0"));

        var ids = (await service.Post(player, "getdecks"))["decks"]!.AsArray().Select(d => (long)d!["deckid"]!).ToList();
        Assert.Equal(3, ids.Distinct().Count());
        // The id in the reply must be the one the deck is later listed under.
        Assert.Contains((long)saved["deckid"]!, ids);

        var before = await service.Count(player, "Currency.Gold");
        Assert.Equal("Success", (string?)(await service.Post(player, "joinevent", ("event", "2"), ("sku", "Gold")))["status"]);
        // Joining event 2 with gold costs 100, taken from the stored amount.
        Assert.Equal(before - 100, await service.Count(player, "Currency.Gold"));
        var packs = await service.Count(player, "pack.basic");
        await service.Post(player, "opencontainer", ("container", "pack.basic"));
        Assert.Equal(packs - 1, await service.Count(player, "pack.basic"));

        var poll = await service.Post(player, "poll", ("lastNumber", "0"));
        var numbers = poll["messages"]!.AsArray().Select(m => (long)m!["messageId"]!).ToList();
        Assert.NotEmpty(numbers);
        Assert.Equal(numbers.Order(), numbers);
        // Sorted order alone would let two messages share a number; the distinct count rules that
        // out.
        Assert.Equal(numbers.Count, numbers.Distinct().Count());
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_paired_match_is_recorded_and_its_end_pays_each_player_once(string kind)
    {
        await using var store = TestStore.Create(kind);
        await using var service = await store.StartService();
        var ann = await service.NewPlayer("Ann");
        var bob = await service.NewPlayer("Bob");
        // Both join the same untimed queue, and the second to join completes the pair.
        foreach (var player in new[] { ann, bob })
        {
            var deck = Text((long)(await service.Post(player, "getdecks"))["decks"]![0]!["deckid"]!);
            Assert.Equal("Success", (string?)(await service.Post(player, "joinqueue", ("deckid", deck), ("queuetype", "untimed"), ("timed", "0")))["status"]);
        }

        // Exactly one match for the two joins: none would mean that they were not paired, two that
        // each was matched separately.
        var match = Assert.Single(service.Starter.Started);
        Assert.Equal(match.MatchId, (long)Assert.Single((await service.Post(bob, "mygames"))["games"]!.AsArray())!["gameId"]!);
        var results = service.Get<IMatchResults>();
        // The winner is passed before the loser, as the "Won game" and "Lost game" messages below
        // confirm.
        results.MatchEnded(match.MatchId, bob.Id, ann.Id);
        // Taken between the two calls, this is the state that the second report of the same result
        // must leave untouched.
        var paid = (await service.Post(bob, "levels")).ToJsonString() + (await service.Post(ann, "levels")).ToJsonString();
        results.MatchEnded(match.MatchId, bob.Id, ann.Id);

        Assert.Empty((await service.Post(bob, "mygames"))["games"]!.AsArray());
        Assert.Single(await service.Messages(bob), m => m == "Won game " + Text(match.MatchId));
        Assert.Single(await service.Messages(ann), m => m == "Lost game " + Text(match.MatchId));
        Assert.Equal(paid, (await service.Post(bob, "levels")).ToJsonString() + (await service.Post(ann, "levels")).ToJsonString());
        // Both are paid, but the winner gets more experience; without this line, equal pay would
        // pass unnoticed.
        Assert.True((long)(await service.Post(bob, "levels"))["exp"]! > (long)(await service.Post(ann, "levels"))["exp"]!);
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Data_outlives_the_service_that_wrote_it(string kind)
    {
        await using var store = TestStore.Create(kind);
        string before;
        await using (var first = await store.StartService())
        {
            var player = await first.NewPlayer("Keeper");
            await first.Post(player, "opencontainer", ("container", "pack.basic"));
            await first.Post(player, "joinevent", ("event", "3"), ("sku", "Gold"));
            // The draft is part of the comparison: if its state lived only in memory or were drawn
            // again after the restart, the text would not match.
            before = (await first.Post(player, "getinventory")).ToJsonString() + (await first.Post(player, "draft", ("event", "3"))).ToJsonString();
        }

        await using var second = await store.StartService();
        // The second service is reached with a new sign-in, which also shows that the account
        // itself was stored.
        var again = await second.Login("Keeper");
        Assert.Equal(before, (await second.Post(again, "getinventory")).ToJsonString() + (await second.Post(again, "draft", ("event", "3"))).ToJsonString());
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Writers_of_two_services_on_one_store_never_interleave_a_check_and_its_change(string kind)
    {
        await using var store = TestStore.Create(kind);
        // Both services are alive at once on one store, so a lock held inside one of them cannot
        // keep the other out; checking for a pack and taking it must be one step in the store.
        await using var first = await store.StartService();
        await using var second = await store.StartService();
        var player = await first.NewPlayer("Racer");

        // Two packs, forty requests at once through both services: exactly two may open one.
        var replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(i =>
            (i % 2 == 0 ? first : second).Post(player, "opencontainer", ("container", "pack.basic"))));

        // A refused request has no "newsku", so its presence marks the openings that succeeded.
        Assert.Equal(2, replies.Count(r => r["newsku"] is not null));
        Assert.Equal(0, await second.Count(player, "pack.basic"));
        var cards = (await first.Post(player, "getinventory"))["skus"]!.AsArray()
            .Where(s => ((string)s!["sku"]!).StartsWith("card.", StringComparison.Ordinal)).Sum(s => (long)s!["number"]!);
        // A new player who has opened nothing gives the number of starting cards, so the test does
        // not depend on a fixed figure.
        var starter = (await second.Post((await second.NewPlayer("Fresh")), "getinventory"))["skus"]!.AsArray()
            .Where(s => ((string)s!["sku"]!).StartsWith("card.", StringComparison.Ordinal)).Sum(s => (long)s!["number"]!);
        // Two packs of five cards each make ten more than the start.
        Assert.Equal(starter + 10, cards);
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_match_is_stored_whole_and_a_record_saved_again_is_kept_once(string kind)
    {
        await using var store = TestStore.Create(kind);
        await using var service = await store.StartService();
        var matches = new MatchStore(service.Get<IDatabase>());
        var engine = MatchFixture.Started();
        // Save returns the id it has saved through, and the next call passes it back so that only
        // later records count as new; 0 means from the beginning.
        var savedThrough = matches.Save(engine, 0);
        Assert.True(engine.Turn(1, 1001).Ok);
        matches.Save(engine, savedThrough);
        // As an activation that died before it could answer would: the same records once more.
        matches.Save(engine, 0);

        var (state, records) = matches.Load(engine.State.MatchId)!.Value;
        // The match must be resumable from what was stored: state and records together have to
        // rebuild an engine that saves to the same state as the live one.
        Assert.Equal(engine.SaveState(), MatchEngine.Resume(state, records, MatchFixture.Cards).SaveState());
        // Ids, viewers and JSON are compared in order, so a record stored twice, lost or moved by
        // the repeated save would show here.
        Assert.Equal(engine.Records.Select(r => (r.Id, r.Viewer, r.Json)), records.Select(r => (r.Id, r.Viewer, r.Json)));
        Assert.Contains(engine.State.MatchId, matches.RunningMatchIds());
        // An unknown match loads as null and does not throw.
        Assert.Null(matches.Load(engine.State.MatchId + 1));

        Assert.True(engine.Concede(2, 1002).Ok);
        // Conceding ends the match, and this save takes it off the running list. With the last id
        // less one, only the newest record counts as unsaved.
        matches.Save(engine, engine.Records[^1].Id - 1);
        Assert.DoesNotContain(engine.State.MatchId, matches.RunningMatchIds());
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_damaged_stored_record_fails_the_load_instead_of_every_reply(string kind)
    {
        await using var store = TestStore.Create(kind);
        await using var service = await store.StartService();
        var matches = new MatchStore(service.Get<IDatabase>());
        var engine = MatchFixture.Started();
        matches.Save(engine, 0);
        // Writes past MatchStore straight into the table. The JSON breaks off after "cut", so the
        // first record can no longer be parsed.
        service.Get<IDatabase>().Use(connection => Lanes.Service.Storage.SqlExtensions.Execute(connection,
            "UPDATE match_record SET record = $r WHERE match_id = $m AND message_id = $i;",
            ("$r", "{\"messageid\":1,\"cut\":"), ("$m", engine.State.MatchId), ("$i", (long)engine.Records[0].Id)));

        var error = Assert.Throws<FormatException>(() => matches.Load(engine.State.MatchId));
        // The message has to name the record's id, so that whoever reads the error can find the
        // damaged row.
        Assert.Contains(engine.Records[0].Id.ToString(CultureInfo.InvariantCulture), error.Message);
    }

    // Each service remembers sessions and empty polls; what one service changes must reach the
    // other's next request, not the one after its memory runs out.
    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_sign_out_or_an_expiry_through_one_service_refuses_the_session_at_once_through_every_other(string kind)
    {
        await using var store = TestStore.Create(kind);
        await using var first = await store.StartService();
        await using var second = await store.StartService();
        // One account with two sessions, one from registering and one from signing in, to show
        // that signing out ends only the session it was sent with.
        var laptop = await first.NewPlayer("Mira", "pw");
        var phone = await first.Login("Mira", "pw");
        // Both services see both sessions before the sign-out, so each has something remembered
        // that could wrongly outlast it.
        foreach (var service in new[] { first, second })
        {
            foreach (var session in new[] { laptop, phone })
            {
                Assert.Equal("Success", (string?)(await service.Post(session, "poll", ("lastNumber", "0")))["status"]);
            }
        }

        // Signing out goes through the second service, so the first must learn of a change it did
        // not make.
        Assert.Equal("Success", (string?)(await second.Post(laptop, "logout"))["status"]);

        foreach (var service in new[] { first, second })
        {
            Assert.Contains("sign in again", (string)(await service.Post(laptop, "poll", ("lastNumber", "0")))["message"]!);
            // The game scripts must refuse the session as well. The reply speaks of signing in and
            // not of game 1, so the session is what it was refused for.
            var (_, game) = await TestService.PostForm(service.Http, "lxgame/allmessages.cgi", [("game", "1"), ("startmessage", "0"), ("session", laptop.Session)]);
            Assert.Contains("sign in again", game);
            Assert.Equal("Success", (string?)(await service.Post(phone, "poll", ("lastNumber", "0")))["status"]);
        }

        // The phone's session lives through the last second of its lifetime, and not one more.
        var lifetime = (long)Lanes.Service.Accounts.AccountService.SessionLifetime.TotalSeconds;
        // Each service reads its own clock; moving only one would leave the two in disagreement
        // about the session's age.
        first.Clock.Advance(lifetime);
        second.Clock.Advance(lifetime);
        // A request does not prolong the session: this one succeeds at exactly the full lifetime,
        // and one second later the session is refused all the same.
        Assert.Equal("Success", (string?)(await second.Post(phone, "poll", ("lastNumber", "0")))["status"]);
        first.Clock.Advance(1);
        second.Clock.Advance(1);
        foreach (var service in new[] { first, second })
        {
            Assert.Contains("sign in again", (string)(await service.Post(phone, "poll", ("lastNumber", "0")))["message"]!);
        }
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_message_posted_after_an_empty_poll_is_delivered_by_the_next_poll_through_either_service(string kind)
    {
        await using var store = TestStore.Create(kind);
        await using var first = await store.StartService();
        await using var second = await store.StartService();
        var player = await first.NewPlayer("Keeper");
        // Max throws on an empty sequence of numbers, so a player without messages gets 0, which
        // asks for everything.
        var last = (await first.Post(player, "poll", ("lastNumber", "0")))["messages"]!.AsArray()
            .Select(m => (long)m!["messageId"]!).DefaultIfEmpty(0).Max();
        var lastText = Text(last);
        // Both services are polled with nothing to deliver, so each may remember that this player
        // has nothing after this number.
        Assert.Empty(await first.Messages(player, last));
        Assert.Empty(await second.Messages(player, last));

        // The second service posts, so the first can deliver the message only if its remembered
        // empty poll gives way.
        await second.Post(player, "opencontainer", ("container", "pack.basic"));
        Assert.Contains("new:pack.basic:-1", await first.Messages(player, last));
        Assert.Contains("new:pack.basic:-1", await second.Messages(player, last));

        // The starting point moves past the first message and the roles change: now the first
        // service posts and the second must deliver.
        var newest = (await first.Post(player, "poll", ("lastNumber", lastText)))["messages"]!.AsArray().Max(m => (long)m!["messageId"]!);
        Assert.Empty(await first.Messages(player, newest));
        // This spends the second and last starting pack, so there is none left for a third round.
        await first.Post(player, "opencontainer", ("container", "pack.basic"));
        Assert.Contains("new:pack.basic:-1", await second.Messages(player, newest));
        // An earlier number than the one the empty poll was asked with reads the store again.
        Assert.Equal(2, (await first.Messages(player, last)).Count(m => m == "new:pack.basic:-1"));
    }

    /// <summary>
    /// Deletion happens on a later sign-in, not by itself when the time is up, so the test moves
    /// the clock and then signs in. A second player with newer messages shows that age decides what
    /// goes.
    /// </summary>
    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Lobby_messages_are_deleted_thirty_days_after_they_were_posted_and_numbers_go_on_upwards(string kind)
    {
        await using var store = TestStore.Create(kind);
        await using var service = await store.StartService();
        var old = await service.NewPlayer("Old");
        await service.Post(old, "opencontainer", ("container", "pack.basic"));
        var oldNumbers = await Numbers(service, old, 0);
        Assert.NotEmpty(oldNumbers);

        service.Clock.Advance((long)TimeSpan.FromDays(29).TotalSeconds);
        var recent = await service.NewPlayer("Recent");
        await service.Post(recent, "opencontainer", ("container", "pack.basic"));
        var recentNumbers = await Numbers(service, recent, 0);
        // At 29 days the old messages are still stored, although another player has registered and
        // posted meanwhile.
        Assert.Equal(oldNumbers.Count, StoredFor(service, old.Id));

        // Thirty days and a second after the old player's messages, the next sign-in clears them out.
        service.Clock.Advance((long)TimeSpan.FromDays(1).TotalSeconds + 1);
        var again = await service.Login("Old");
        Assert.Equal(0, StoredFor(service, old.Id));
        // These messages are one day and a second old, so the clearing must pass them by.
        Assert.Equal(recentNumbers.Count, StoredFor(service, recent.Id));
        Assert.Equal(recentNumbers, await Numbers(service, recent, 0));

        await service.Post(again, "opencontainer", ("container", "pack.basic"));
        // Asking from 0 returns only the new messages, since the old ones are gone.
        var next = await Numbers(service, again, 0);
        Assert.NotEmpty(next);
        // Numbers run in one sequence across players. If a player's numbering began again after
        // the deletion, a client polling with its old last number would miss the new messages.
        Assert.All(next, number => Assert.True(number > recentNumbers.Max(), $"message {number} was numbered below earlier ones"));
    }

    /// <summary>
    /// Asks through the poll request, so it sees what a client would see, in the order of the
    /// reply.
    /// </summary>
    private static async Task<List<long>> Numbers(TestService service, TestPlayer player, long after) =>
        (await service.Post(player, "poll", ("lastNumber", Text(after))))["messages"]!.AsArray().Select(m => (long)m!["messageId"]!).ToList();

    /// <summary>
    /// Counts rows in the table itself, which tells deleted messages from ones that a poll merely
    /// leaves out.
    /// </summary>
    private static long StoredFor(TestService service, long playerId) =>
        service.Get<Lanes.Service.Core.PlatformContext>().Read(connection => Lanes.Service.Storage.SqlExtensions.ScalarLong(connection,
            "SELECT COUNT(*) FROM lobby_messages WHERE player_id = $p;", ("$p", playerId))) ?? 0;
}
