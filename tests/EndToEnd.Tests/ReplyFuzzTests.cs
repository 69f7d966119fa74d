/*
 * Checks that the client's reply readers withstand damaged input. The fixture's own client, with a
 * recorder around its HTTP layer, first plays against the real service to collect a reply for each
 * script. A second headless client then signs in on those recorded replies alone. Each round swaps
 * one reply for a damaged copy, runs the reader mapped to that script and puts the good reply
 * back. Exceptions, slow rounds, logged failures and message numbers out of range are gathered and
 * asserted after the rounds, and only then is the same client given good replies to show that it
 * still takes them.
 */
using System.Diagnostics;
using Lanes.Client.Platform.Service;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// Real replies of the service, recorded while a player signs in and plays against the bot, are
/// damaged thousands of times over (a fixed seed) and fed to the client's readers of each script:
/// no reading may throw, none may hold the frame, and good replies afterwards are taken as before.
/// </summary>
public sealed class ReplyFuzzTests() : AgainstService(new(randomSeed: 31, register: h => h.Scene.Set<IHttp>(new RecordingHttp(h.Scene.Get<IHttp>()!))))
{
    /// <summary>
    /// Rounds take the scripts in turn, so with 16 scripts a full run damages each reply 125 times.
    /// A script added to the list thins out the others unless this grows too.
    /// </summary>
    private const int Rounds = 2_000;

    [Fact]
    public async Task Damaged_replies_of_every_script_neither_throw_nor_hang_and_good_ones_are_taken_afterwards()
    {
        var replies = await RecordRealReplies();
        var scripts = new[]
        {
            ServiceContract.Login, ServiceContract.Poll, ServiceContract.MyGames, ServiceContract.GetTips, ServiceContract.GetCardData,
            ServiceContract.GetInventory, ServiceContract.GetDecks, ServiceContract.GetEvents, ServiceContract.GetMyEvents, ServiceContract.GetMyQueues,
            ServiceContract.Levels, ServiceContract.Achievements, ServiceContract.GetAllGameStat, ServiceContract.AllMessages, ServiceContract.Turn,
            ServiceContract.GetDeck,
        };
        // The recording must have reached every script, since the rounds index the replies
        // directly and a missing one would throw there with a less helpful message.
        Assert.All(scripts, s => Assert.True(replies.ContainsKey(s), "no reply of " + s + " was recorded"));

        var (h, client, http, table) = StartOnRecordedReplies(replies);
        // Keys must match the script list, as each round looks its reader up by script. GetEvents
        // and GetMyEvents share a reader: a round damages one of the two replies while the other
        // stays good.
        var readers = new Dictionary<string, Func<Task>>
        {
            [ServiceContract.Login] = client.Session.LoginRequest,
            [ServiceContract.Poll] = client.Lobby.GetPoll,
            [ServiceContract.MyGames] = client.Lobby.GetGames,
            [ServiceContract.GetTips] = client.Catalogue.GetTips,
            [ServiceContract.GetCardData] = client.Catalogue.GetCards,
            [ServiceContract.GetInventory] = client.Progress.GetInventory,
            [ServiceContract.GetDecks] = client.Decks.GetMyDecks,
            [ServiceContract.GetEvents] = client.Events.GetEvents,
            [ServiceContract.GetMyEvents] = client.Events.GetEvents,
            [ServiceContract.GetMyQueues] = client.Events.GetQueues,
            [ServiceContract.Levels] = client.Progress.GetLevels,
            [ServiceContract.Achievements] = client.Progress.GetAchievements,
            [ServiceContract.GetAllGameStat] = table.GetGameData,
            [ServiceContract.AllMessages] = table.GetMessages,
            [ServiceContract.Turn] = table.EndTurnInner,
            [ServiceContract.GetDeck] = table.GetDeck,
        };

        // Both baselines are taken before any damage and stay fixed, so the limit checked below
        // covers the drift of all rounds together, not of one round.
        var lobbyHighest = client.Lobby.LastNumber;
        var matchHighest = table.LastMessageNumber;
        // The seed fixes the mutator, but the replies are recorded anew in each run, which is why
        // a reported problem prints the damaged text itself.
        var mutator = new ReplyMutator(seed: 18);
        var problems = new List<string>();
        var slowest = TimeSpan.Zero;
        var total = Stopwatch.StartNew();
        var times = new Dictionary<string, double>();
        for (var round = 0; round < Rounds && problems.Count < 5; round++)
        {
            var script = scripts[round % scripts.Length];
            var damaged = mutator.Mutate(replies[script]);
            // The error log grows over the whole run; this count lets the check below skip what
            // earlier rounds logged.
            var errorsBefore = h.Log.Errors.Count;
            var watch = Stopwatch.StartNew();
            try
            {
                // The damaged reply has to be in place before the reader starts, and the frame of
                // zero length lets the reader run before the good reply replaces it.
                http.On(script, damaged);
                h.Scheduler.Run(readers[script], script);
                h.Frame(0);
                // Good replies again: a reader that keeps trying, or waits out a battle, gets one and ends.
                http.On(script, replies[script]);
                h.Frame(2.5);
            }
            catch (Exception e)
            {
                problems.Add($"round {round}, {script}: the frame threw {e}");
            }
            watch.Stop();
            times[script] = times.GetValueOrDefault(script) + watch.Elapsed.TotalMilliseconds;
            if (watch.Elapsed > slowest) slowest = watch.Elapsed;
            if (watch.Elapsed > TimeSpan.FromSeconds(2)) problems.Add($"round {round}, {script}: held the client for {watch.Elapsed.TotalSeconds:0.0} s");
            // Only errors containing " failed: " count as problems. A reader may log any other
            // error about a damaged reply and still pass.
            foreach (var error in h.Log.Errors.Skip(errorsBefore).Where(e => e.Contains(" failed: ", StringComparison.Ordinal)))
            {
                problems.Add($"round {round}, {script}: {error}\n   reply: {Shorten(damaged)}");
            }
            ForgetTablesBut(client, table);
            if (client.Lobby.LastNumber > lobbyHighest + MessageNumbers.MaxStep || table.LastMessageNumber > matchHighest + MessageNumbers.MaxStep)
                problems.Add($"round {round}, {script}: took a message number no service sent ({client.Lobby.LastNumber}, {table.LastMessageNumber})\n   reply: {Shorten(damaged)}");
        }
        Assert.True(problems.Count == 0, string.Join("\n\n", problems));

        // Afterwards good replies are taken as ever: the whole state, and new messages of both streams.
        http.On(ServiceContract.Poll, "{\"messages\":[{\"messageId\":" + (client.Lobby.LastNumber + 1) + ",\"message\":\"exp:77\"}]}");
        // The poll message is numbered one past the last the lobby took, so it counts as new; its
        // 77 is looked for in the experience readout below.
        h.Scheduler.Run(client.Lobby.GetPoll, "poll");
        table.Resync();
        h.RunUntil(() => !table.Refreshing && !table.DoingParse, 100, 0.5);
        Assert.Equal("77", client.Progress.Readouts!.ExpCurrent.Text);
        // The expected hand comes from the recorded reply, because this client is fed by the fake
        // HTTP and not by the running service.
        var hand = Lanes.Client.Platform.Json.JsonValue.Parse(replies[ServiceContract.GetAllGameStat])["gamedata"]["players"][table.OurPlayerNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)]["hand"];
        Assert.Equal(hand.Select(id => id.Int), table.HandViews().Select(v => v.CardNumber));
        // (A damaged number may have taken one still to come; the next record past every number seen is new.)
        var next = Math.Max(table.LastMessageNumber, table.MessagesProcessed.Keys.Where(k => k < int.MaxValue).DefaultIfEmpty(0).Max()) + 1;
        // For example, with last message 40 and a highest processed key of 43, the new record is
        // 44. int.MaxValue is left out because adding 1 to it would overflow, and the default of 0
        // keeps Max from throwing when no key is left.
        http.On(ServiceContract.AllMessages, "{\"status\":\"ok\",\"time\":1,\"messages\":[{\"messageid\":" + next + ",\"logmessage\":\"fuzz-check\"}]}");
        h.Scheduler.Run(table.GetMessages, "poll");
        Assert.True(h.RunUntil(() => table.LastMessageNumber == next, 100, 0.5), $"the table stays at message {table.LastMessageNumber}, not {next} (refreshing {table.Refreshing}, parsing {table.DoingParse}, " +
            $"{http.To(ServiceContract.AllMessages).Count} polls; {string.Join(" | ", h.Log.Lines.TakeLast(12))})");
        // The stopwatch has run since before the first round, so this real-time limit includes the
        // checks on good replies; the times per script show where a slow run spent it.
        Assert.True(total.Elapsed < TimeSpan.FromSeconds(60), $"{Rounds} rounds took {total.Elapsed.TotalSeconds:0} s (slowest {slowest.TotalMilliseconds:0} ms): " +
            string.Join(", ", times.OrderByDescending(t => t.Value).Select(t => t.Key + " " + t.Value.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " ms")));
    }

    private static string Shorten(string text) => text.Length <= 400 ? text : text[..400] + "…";

    /// <summary>Tables that damaged match lists brought in go again, so that the rounds stay alike.</summary>
    private static void ForgetTablesBut(ClientControl client, GameController keep)
    {
        // Walks a copy, since the loop removes entries from the collection itself.
        foreach (var (id, other) in client.Lobby.GamesRunning.ToList())
        {
            if (other == keep) continue;
            if (!other.Node.IsDestroyed) other.Node.Destroy();
            client.Lobby.GamesRunning.Remove(id);
        }
    }

    /// <summary>A player registers, loads the lobby, plays against the bot for a while and opens the deck viewer; every script's longest reply is kept.</summary>
    private async Task<IReadOnlyDictionary<string, string>> RecordRealReplies()
    {
        var client = Client;
        await E2e.SignUp("fuzz", "damaged-9", "fuzz@example.net");
        var table = await E2e.QueueAgainstTheBot("timed", timedFlag: true);
        var watch = Stopwatch.StartNew();
        // Eight seconds of real time at about 0.2 per pass give at most some 40 passes, each
        // moving the service clock on by one second.
        while (watch.Elapsed < TimeSpan.FromSeconds(8) && table.Winner == 0)
        {
            E2e.ServiceClock.Advance(1);
            // Ending our turns keeps the match moving and is what gets a Turn reply recorded.
            if (table.Turn == table.OurPlayerNumber && table.TurnButton.Interactable && !table.DoingParse) table.EndTurn();
            await E2e.Until(() => false, 0.2);
        }
        // GetDeck is recorded through the deck viewer, and the wait after it gives the reply time
        // to arrive.
        table.ViewDeck();
        await E2e.Until(() => false, 0.5);
        return ((RecordingHttp)H.Scene.Get<IHttp>()!).Replies;
    }

    private static (Headless H, ClientControl Client, FakeHttp Http, GameController Table) StartOnRecordedReplies(IReadOnlyDictionary<string, string> replies)
    {
        var h = new Headless();
        var http = new FakeHttp();
        foreach (var (script, body) in replies) http.On(script, body);
        var client = HeadlessClient.Start(h, http, new MemorySettings(), new MemoryCredentials(), new ScriptedRandom(1, 2, 3));
        h.Frame();
        h.Scheduler.Run(client.Session.LoginRequest, "login");
        // Exactly one running match is required, because the Single call below throws on none or
        // several.
        Assert.True(h.RunUntil(() => client.Lobby.PollTimer != null && client.Lobby.GamesRunning.Count == 1, 400, 0.1), "the recorded replies did not sign in and load");
        var table = client.Lobby.GamesRunning.Values.Single();
        // Waiting until the table polls means its match is loaded before the caller reads its last
        // message number as a baseline.
        Assert.True(h.RunUntil(() => table.Polling, 200, 0.1), "the table did not load from the recorded reply");
        return (h, client, http, table);
    }
}
