using System.Globalization;
using Lanes.Service.Contracts;
using Lanes.Service.Match;
using Lanes.Service.Match.Engine;
using Lanes.Service.Tests.Match;
using Lanes.Service.Tests.Support;

namespace Lanes.Service.Tests.Storage;

/// <summary>The same storage behaviour on both stores: the SQLite file of a service on its own and
/// the PostgreSQL database of a cluster.</summary>
public class StorageTests
{
    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Names_and_emails_are_unique_without_regard_to_case_and_sign_in_accepts_either(string kind)
    {
        await using var store = TestStore.Create(kind);
        await using var service = await store.StartService();
        var ann = await service.NewPlayer("Ann");

        Assert.Contains("already taken", await service.PostText("register", ("username", "ANN"), ("password", "pw"), ("password2", "pw"), ("email", "other@example.test")));
        Assert.Contains("already taken", await service.PostText("register", ("username", "Other"), ("password", "pw"), ("password2", "pw"), ("email", "ANN@EXAMPLE.TEST")));
        Assert.Equal(ann.Id, (await service.Login("aNN")).Id);
        Assert.Equal(ann.Id, (await service.Login("Ann@Example.Test")).Id);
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
        var saved = await service.Post(player, "savedeck", ("deck", (string)decks[0]!["cards"]!), ("deckname", "Third"), ("deckid", "0"));

        var ids = (await service.Post(player, "getdecks"))["decks"]!.AsArray().Select(d => (long)d!["deckid"]!).ToList();
        Assert.Equal(3, ids.Distinct().Count());
        Assert.Contains((long)saved["deckid"]!, ids);

        var before = await service.Count(player, "Currency.Gold");
        Assert.Equal("Success", (string?)(await service.Post(player, "joinevent", ("event", "2"), ("sku", "Gold")))["status"]);
        Assert.Equal(before - 100, await service.Count(player, "Currency.Gold"));
        var packs = await service.Count(player, "pack.basic");
        await service.Post(player, "opencontainer", ("container", "pack.basic"));
        Assert.Equal(packs - 1, await service.Count(player, "pack.basic"));

        var poll = await service.Post(player, "poll", ("lastNumber", "0"));
        var numbers = poll["messages"]!.AsArray().Select(m => (long)m!["messageId"]!).ToList();
        Assert.NotEmpty(numbers);
        Assert.Equal(numbers.Order(), numbers);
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
        foreach (var player in new[] { ann, bob })
        {
            var deck = Text((long)(await service.Post(player, "getdecks"))["decks"]![0]!["deckid"]!);
            Assert.Equal("Success", (string?)(await service.Post(player, "joinqueue", ("deckid", deck), ("queuetype", "untimed"), ("timed", "0")))["status"]);
        }

        var match = Assert.Single(service.Starter.Started);
        Assert.Equal(match.MatchId, (long)Assert.Single((await service.Post(bob, "mygames"))["games"]!.AsArray())!["gameId"]!);
        var results = service.Get<IMatchResults>();
        results.MatchEnded(match.MatchId, bob.Id, ann.Id);
        var paid = (await service.Post(bob, "levels")).ToJsonString() + (await service.Post(ann, "levels")).ToJsonString();
        results.MatchEnded(match.MatchId, bob.Id, ann.Id);

        Assert.Empty((await service.Post(bob, "mygames"))["games"]!.AsArray());
        Assert.Single(await service.Messages(bob), m => m == "Won game " + Text(match.MatchId));
        Assert.Single(await service.Messages(ann), m => m == "Lost game " + Text(match.MatchId));
        Assert.Equal(paid, (await service.Post(bob, "levels")).ToJsonString() + (await service.Post(ann, "levels")).ToJsonString());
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
            before = (await first.Post(player, "getinventory")).ToJsonString() + (await first.Post(player, "draft", ("event", "3"))).ToJsonString();
        }

        await using var second = await store.StartService();
        var again = await second.Login("Keeper");
        Assert.Equal(before, (await second.Post(again, "getinventory")).ToJsonString() + (await second.Post(again, "draft", ("event", "3"))).ToJsonString());
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Writers_of_two_services_on_one_store_never_interleave_a_check_and_its_change(string kind)
    {
        await using var store = TestStore.Create(kind);
        await using var first = await store.StartService();
        await using var second = await store.StartService();
        var player = await first.NewPlayer("Racer");

        // Two packs, forty requests at once through both services: exactly two may open one.
        var replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(i =>
            (i % 2 == 0 ? first : second).Post(player, "opencontainer", ("container", "pack.basic"))));

        Assert.Equal(2, replies.Count(r => r["newsku"] is not null));
        Assert.Equal(0, await second.Count(player, "pack.basic"));
        var cards = (await first.Post(player, "getinventory"))["skus"]!.AsArray()
            .Where(s => ((string)s!["sku"]!).StartsWith("card.", StringComparison.Ordinal)).Sum(s => (long)s!["number"]!);
        var starter = (await second.Post((await second.NewPlayer("Fresh")), "getinventory"))["skus"]!.AsArray()
            .Where(s => ((string)s!["sku"]!).StartsWith("card.", StringComparison.Ordinal)).Sum(s => (long)s!["number"]!);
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
        var savedThrough = matches.Save(engine, 0);
        Assert.True(engine.Turn(1, 1001).Ok);
        matches.Save(engine, savedThrough);
        // As an activation that died before it could answer would: the same records once more.
        matches.Save(engine, 0);

        var (state, records) = matches.Load(engine.State.MatchId)!.Value;
        Assert.Equal(engine.SaveState(), MatchEngine.Resume(state, records, MatchFixture.Cards).SaveState());
        Assert.Equal(engine.Records.Select(r => (r.Id, r.Viewer, r.Json)), records.Select(r => (r.Id, r.Viewer, r.Json)));
        Assert.Contains(engine.State.MatchId, matches.RunningMatchIds());
        Assert.Null(matches.Load(engine.State.MatchId + 1));

        Assert.True(engine.Concede(2, 1002).Ok);
        matches.Save(engine, engine.Records[^1].Id - 1);
        Assert.DoesNotContain(engine.State.MatchId, matches.RunningMatchIds());
    }
}
