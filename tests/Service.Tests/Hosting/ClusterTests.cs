/*
 * Checks a cluster of silos that share one PostgreSQL database. One test runs two real processes,
 * plays a match against a bot through both, kills the first and carries on through the second,
 * replaying the records it receives to compare with the final state. The other runs two services
 * inside the test process and sends the same move through both at once, to see that the moves are
 * applied in turn. Both lean on message ids: each request names the last id it has seen, and the
 * ids received must be unique and ascending.
 */
using System.Diagnostics;
using Lanes.Service.Tests.Match;

namespace Lanes.Service.Tests.Hosting;

/// <summary>Silos of one cluster on a PostgreSQL database: any silo answers any player, a match is
/// applied in one place, and a match whose silo dies goes on through another.</summary>
public class ClusterTests
{
    /// <summary>
    /// Every reply is expected to be a JSON object. Anything else throws, and Patiently treats a
    /// body that is not JSON as a reason to try again.
    /// </summary>
    private static async Task<JsonObject> Post(HttpClient http, string path, params (string Name, string Value)[] fields) =>
        JsonNode.Parse((await TestService.PostForm(http, path, fields)).Text)!.AsObject();

    /// <summary>A silo process on the database; its HTTP front's address.</summary>
    private static async Task<(Process Process, HttpClient Http)> StartSilo(string database)
    {
        // Port 0 lets each silo take a free port, so the two can run side by side, and the real
        // address is read back from the process. The one-second bot wait is real time, since no
        // test clock reaches into another process.
        var (process, address) = await ServiceProcess.StartAsync("--port", "0", "--cluster", database, "--bot-wait", "1");
        // The timeout bounds a request that hangs on a dead silo. It surfaces as
        // TaskCanceledException, which Patiently catches and retries.
        return (process, new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(20) });
    }

    /// <summary>A request that may meet the cluster while it notices a dead silo: tried again until it answers.</summary>
    private static async Task<JsonObject> Patiently(Func<Task<JsonObject>> request)
    {
        // Sixty seconds in all, across attempts. After that a failed reply is returned as it is,
        // and an exception passes the filter and reaches the test, so the real cause is shown in
        // either case.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            try
            {
                var reply = await request();
                // A reply with no status counts as an answer. Only a status containing "failed",
                // in any letter case, is tried again.
                if (!((string?)reply["status"] ?? "").Contains("failed", StringComparison.OrdinalIgnoreCase) || DateTime.UtcNow > deadline)
                {
                    return reply;
                }
            }
            catch (Exception exception) when ((exception is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException) && DateTime.UtcNow < deadline)
            {
                // The silo that held the grain is gone and not yet declared dead.
            }

            await Task.Delay(250);
        }
    }

    [Theory]
    [PostgresStore]
    public async Task A_match_goes_on_through_the_other_silo_when_the_silo_holding_it_is_killed(string kind)
    {
        await using var store = TestStore.Create(kind);
        // Separate processes, because killing one must take its memory with it. Only the database
        // and the other silo remain.
        var (processA, a) = await StartSilo(store.Postgres!);
        var (processB, b) = await StartSilo(store.Postgres!);
        try
        {
            Assert.Contains("Success", (await TestService.PostForm(a, "lxplatform/register.cgi",
                [("username", "Roamer"), ("password", "pw"), ("password2", "pw"), ("email", "")])).Text);
            var session = (string)(await Post(a, "lxplatform/login.cgi", ("username", "Roamer"), ("password", "pw"), ("version", "1")))["session"]!;
            // The session was opened through A and is used here through B, so sign-in must be
            // known to both silos. Despite its name, the variable holds a deck id.
            var player = (long)(await Post(b, "lxplatform/getdecks.cgi", ("session", session)))["decks"]![0]!["deckid"]!;
            Assert.Equal("Success", (string?)(await Post(a, "lxplatform/joinqueue.cgi",
                ("deckid", Text(player)), ("queuetype", "timed"), ("timed", "1"), ("session", session)))["status"]);
            JsonArray games = [];
            // The bot is seated by the silo's own timer, so the test polls: up to 100 tries with
            // 100 ms between them, ten seconds or more. It asks B although the join went to A.
            for (var i = 0; i < 100 && games.Count == 0; i++)
            {
                await Task.Delay(100);
                games = (await Post(b, "lxplatform/mygames.cgi", ("session", session)))["games"]!.AsArray();
            }
            var game = Text((long)Assert.Single(games)!["gameId"]!);

            var count = 0;
            // Alternates between the silos: even counts go to A, odd ones to B.
            HttpClient Next() => count++ % 2 == 0 ? a : b;
            var full = await Post(Next(), "lxgame/getallgamestat.cgi", ("game", game), ("session", session));
            // The bot's seat has player id 0, so if seat 1 holds a nonzero id we are seat 1,
            // otherwise seat 2.
            var weare = (long)full["gamedata"]!["players"]!["1"]!["playerid"]! != 0 ? 1 : 2;
            var replay = new RecordReplay(weare);
            var seen = new List<long>();
            // Each reply goes through here once, in the order received. The ids are kept as they
            // come, without removing repeats, so that a record delivered twice shows up in the
            // checks at the end.
            void Take(JsonObject reply)
            {
                var records = reply["messages"]!.AsArray().Select(m => m!.AsObject()).ToList();
                seen.AddRange(records.Select(r => (long)r["messageid"]!));
                replay.Apply(records);
            }
            Take(full);

            // Our turns end at once; the bot plays its own. Every other request goes through silo B.
            var botTurns = 0;
            var lastTurns = new List<long>();
            // The turns argument is a running total and not a number of further turns, because
            // botTurns is shared between calls. The second call therefore passes botTurns + 2. The
            // 600 steps bound a match that stops moving.
            async Task PlayTurns(Func<HttpClient> through, int turns)
            {
                for (var step = 0; step < 600 && botTurns < turns && replay.Ended == 0; step++)
                {
                    // One silo is picked per step and kept for all its requests. Calling through()
                    // again would advance the alternation.
                    var http = through();
                    var wasBot = replay.Turn != weare;
                    var reply = replay.Turn == weare
                        ? await Patiently(() => Post(http, "lxgame/turn.cgi", ("game", game), ("startmessage", Text(replay.LastId)), ("session", session)))
                        : await Patiently(() => Post(http, "lxgame/allmessages.cgi", ("game", game), ("startmessage", Text(replay.LastId)), ("session", session)));
                    Assert.Equal("ok", (string?)reply["status"]);
                    Take(reply);
                    // A bot turn counts when a request begun on the bot's turn brings the turn
                    // back to us. The server's lastturn is noted each time, so lastTurns has one
                    // entry per counted turn.
                    if (wasBot && replay.Turn == weare)
                    {
                        botTurns++;
                        lastTurns.Add((long)(await Patiently(() => Post(http, "lxgame/getallgamestat.cgi", ("game", game), ("session", session))))["gamedata"]!["lastturn"]!);
                    }
                    if (replay.Turn != weare)
                    {
                        await Task.Delay(300);
                    }
                }
            }

            await PlayTurns(Next, 2);
            Assert.Equal(0, replay.Ended);
            var before = seen.Count;
            // The process is killed outright, with no chance to hand over or save anything.
            // Waiting for the exit makes sure that no later reply can come from it.
            processA.Kill(entireProcessTree: true);
            await processA.WaitForExitAsync();

            // Through B alone from here: the bot still moves and the match clock still counts its turns.
            await PlayTurns(() => b, botTurns + 2);
            Assert.True(seen.Count > before);
            Assert.True(botTurns >= 4, $"the bot played {botTurns} turns");
            // Index 1 is the second bot turn, the last one before the kill. The final entry comes
            // from after it, so a clock that stood still on the surviving silo would fail here.
            Assert.True(lastTurns[^1] > lastTurns[1], "the turn clock did not move on after the kill");

            // Conceding ends the match at a known point, so the replayed state and the served
            // state can be compared without the bot moving in between.
            var conceded = await Patiently(() => Post(b, "lxgame/concede.cgi", ("game", game), ("startmessage", Text(replay.LastId)), ("session", session)));
            Take(conceded);
            var final = await Patiently(() => Post(b, "lxgame/getallgamestat.cgi", ("game", game), ("session", session)));
            Assert.NotEqual(0, replay.Ended);
            replay.AssertMatches(final["gamedata"]!.AsObject());
            // These three checks rule out repeats, disorder and gaps: the ids gathered piece by
            // piece across the kill must equal the full list that B serves at the end.
            Assert.Equal(seen.Distinct().Count(), seen.Count);
            Assert.Equal(seen.Order(), seen);
            Assert.Equal(final["messages"]!.AsArray().Select(m => (long)m!["messageid"]!), seen);
        }
        finally
        {
            // Runs on failure too, so no silo process outlives the test. The first one has
            // normally exited already and is skipped.
            foreach (var process in new[] { processA, processB })
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                    await process.WaitForExitAsync();
                }
            }
        }
    }

    [Theory]
    [PostgresStore]
    public async Task Requests_for_one_match_through_two_silos_at_once_are_applied_one_after_the_other(string kind)
    {
        await using var store = TestStore.Create(kind);
        // Clearing ConfigureServices drops the replacement services set for other tests, so the
        // game requests below are answered by the real engine.
        await using var first = await store.StartService(options => options.ConfigureServices = null);
        await using var second = await store.StartService(options => options.ConfigureServices = null);
        var ann = await first.NewPlayer("Ann");
        var bob = await second.NewPlayer("Bob");
        // Each player joins through a different silo, so the pair itself is already made across
        // the cluster.
        foreach (var (service, player) in new[] { (first, ann), (second, bob) })
        {
            var deck = Text((long)(await service.Post(player, "getdecks"))["decks"]![0]!["deckid"]!);
            await service.Post(player, "joinqueue", ("deckid", deck), ("queuetype", "Challenge-pair"), ("timed", "0"));
        }

        var game = Text((long)Assert.Single((await first.Post(ann, "mygames"))["games"]!.AsArray())!["gameId"]!);
        var seats = new Dictionary<long, TestPlayer> { [ann.Id] = ann, [bob.Id] = bob };
        var ids = new List<long>();
        for (var round = 0; round < 8; round++)
        {
            var state = JsonNode.Parse((await TestService.PostForm(first.Http, "lxgame/getallgamestat.cgi", [("game", game), ("session", ann.Session)])).Text)!;
            var turn = (long)state["gamedata"]!["turn"]!;
            // The turn is a seat number. The seat gives a player id, and that id gives the test
            // player whose session may press the button.
            var onTurn = seats[(long)state["gamedata"]!["players"]![Text(turn)]!["playerid"]!];
            // A match with no records yet gives 0, which asks for everything from the start.
            var last = Text((long)(state["messages"]!.AsArray().LastOrDefault()?["messageid"] ?? 0));

            // The player on turn presses the turn button twice at once, through each silo, both from the
            // same last message. Applied one after the other, the later reply holds the earlier one's
            // records and then its own; interleaved, they would share numbers for different records.
            var replies = await Task.WhenAll(new[] { first, second }.Select(async service =>
                JsonNode.Parse((await TestService.PostForm(service.Http, "lxgame/turn.cgi",
                    [("game", game), ("startmessage", last), ("tag", service == first ? "a" : "b"), ("session", onTurn.Session)])).Text)!.AsObject()));

            // At least one press must succeed. The other may be refused, since by the time it is
            // applied the first may have passed the turn on.
            Assert.Contains(replies, r => (string?)r["status"] == "ok");
            var records = replies.Select(r => r["messages"]!.AsArray().Select(m => m!.ToJsonString()).ToList()).OrderBy(r => r.Count).ToList();
            // The replies are sorted by length, and the shorter must be the exact beginning of the
            // longer. With records 5, 6 and 5, 6, 7 this holds. Two different records numbered 6
            // would fail, because the whole JSON text is compared.
            Assert.Equal(records[0], records[1].Take(records[0].Count));
            ids.AddRange(replies.SelectMany(r => r["messages"]!.AsArray().Select(m => (long)m!["messageid"]!)));
        }

        // Pools what both players can read from the second silo, because the ids were gathered
        // from whichever player was on turn. Every id handed out during the rounds must still be
        // found there.
        var stored = new List<long>();
        foreach (var player in new[] { ann, bob })
        {
            var all = JsonNode.Parse((await TestService.PostForm(second.Http, "lxgame/allmessages.cgi", [("game", game), ("startmessage", "0"), ("session", player.Session)])).Text)!;
            var mine = all["messages"]!.AsArray().Select(m => (long)m!["messageid"]!).ToList();
            Assert.Equal(mine.Distinct().Count(), mine.Count);
            Assert.Equal(mine.Order(), mine);
            stored.AddRange(mine);
        }
        Assert.All(ids, id => Assert.Contains(id, stored));
    }
}
