/*
 * Plays matches to their end by conceding, then checks what the history and replay calls return
 * for them. The service clock moves only when a test advances it, so durations can be compared
 * exactly and later matches get later dates. The replay is compared with getallgamestat for the
 * same player, which ties it to what that player was allowed to see. Running matches and other
 * players' matches serve as the cases that must stay out.
 */
using Lanes.Service.Events;

namespace Lanes.Service.Tests.Events;

/// <summary>The history of finished matches and the replay of one, over HTTP as the client asks for them.</summary>
public sealed class MatchHistoryTests : IAsyncLifetime
{
    private TestService service = null!;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, theory rows included, so no test
    /// sees another's matches.
    /// </summary>
    public async Task InitializeAsync() => service = await TestService.StartAsync(o => o.ConfigureServices = null);

    public async Task DisposeAsync() => await service.DisposeAsync();

    /// <summary>A match against the bot that the player concedes after <paramref name="seconds"/> of service clock.</summary>
    private async Task<long> ConcededAgainstTheBot(TestPlayer player, int seconds = 30)
    {
        var match = await service.QueueUntimed(player);
        // QueueUntimed gives 0 when no match came about, so this stops a failed pairing from being
        // taken for a match id.
        Assert.NotEqual(0, match);
        service.Clock.Advance(seconds);
        var conceded = await service.Game(player, "concede", ("game", Text(match)), ("startmessage", "0"));
        Assert.Equal("ok", (string?)conceded["status"]);
        return match;
    }

    [Fact]
    public async Task The_history_lists_finished_matches_newest_first_a_page_at_a_time()
    {
        var orin = await service.NewPlayer("Orin");
        var matches = new List<long>();
        // One match more than a page holds, so page 2 has exactly one entry. The lengths rise by a
        // second each time, from 30 to 30 + PageSize, which lets the newest be recognised by its
        // duration.
        for (var i = 0; i < MatchHistory.PageSize + 1; i++) matches.Add(await ConcededAgainstTheBot(orin, 30 + i));
        // Left unfinished on purpose: it is newer than the others and would head the list if
        // running matches were counted.
        var running = await service.QueueUntimed(orin);

        var first = await service.Post(orin, "history");
        Assert.Equal("ok", (string?)first["status"]);
        Assert.Equal(2, (long)first["pages"]!);
        Assert.Equal(MatchHistory.PageSize + 1, (long)first["total"]!);
        var listed = first["games"]!.AsArray();
        Assert.Equal(matches.AsEnumerable().Reverse().Take(MatchHistory.PageSize), listed.Select(g => (long)g!["gameId"]!));
        Assert.DoesNotContain(running, listed.Select(g => (long)g!["gameId"]!));

        // The newest: lost by conceding, against a bot, with the player's starter deck, outside any event.
        var newest = listed[0]!;
        var deckName = (string)(await service.Post(orin, "getdecks"))["decks"]![0]!["deckname"]!;
        Assert.Equal("lost", (string?)newest["result"]);
        Assert.StartsWith("Bot ", (string?)newest["opponent"]);
        Assert.Equal(deckName, (string?)newest["mydeck"]);
        Assert.Equal(MatchHistory.QuickMatch, (string?)newest["event"]);
        Assert.Equal(30 + MatchHistory.PageSize, (long)newest["duration"]!);
        Assert.True((long)newest["turns"]! >= 1);
        Assert.True((long)newest["date"]! > (long)listed[1]!["date"]!);

        var second = await service.Post(orin, "history", ("page", "2"));
        // The oldest match is the one pushed off the first page.
        Assert.Equal(new[] { matches[0] }, second["games"]!.AsArray().Select(g => (long)g!["gameId"]!));
        // A page past the end gives an empty list; the reply must still contain "games".
        var beyond = await service.Post(orin, "history", ("page", "3"));
        Assert.Empty(beyond["games"]!.AsArray());
    }

    [Fact]
    public async Task A_replay_holds_the_records_the_player_was_sent_and_the_winner_sees_their_own_view()
    {
        var orin = await service.NewPlayer("Orin");
        var vale = await service.NewPlayer("Vale");
        var deck = (await service.Post(orin, "getdecks"))["decks"]![0]!;
        // Orin is put in the queue first and not waited for, so that Vale's queueing below pairs
        // the two players with each other.
        await service.Post(orin, "joinqueue", ("deckid", Text((long)deck["deckid"]!)), ("queuetype", "untimed"), ("timed", "0"));
        var match = await service.QueueUntimed(vale, 1);
        Assert.NotEqual(0, match);
        service.Clock.Advance(40);
        Assert.Equal("ok", (string?)(await service.Game(orin, "concede", ("game", Text(match)), ("startmessage", "0")))["status"]);

        // Orin conceded, so the same match must read as lost for one and won for the other.
        foreach (var (player, result) in new[] { (orin, "lost"), (vale, "won") })
        {
            var replay = await service.Post(player, "replay", ("game", Text(match)));
            Assert.Equal("ok", (string?)replay["status"]);
            Assert.Equal(result, (string?)replay["game"]!["result"]);
            var seat = (int)replay["seat"]!;
            // Seats are numbered 1 and 2, so 3 - seat is the other one: a loser in seat 1 must see
            // 2 as the winner.
            Assert.Equal(result == "won" ? seat : 3 - seat, (int)replay["winner"]!);
            Assert.Equal(player.Name, (string?)replay["players"]![Text(seat)]!["name"]);

            // Exactly the records the whole-state reply sends this player: hidden cards stay hidden.
            var full = await service.Game(player, "getallgamestat", ("game", Text(match)));
            Assert.Equal(full["messages"]!.ToJsonString(), replay["messages"]!.ToJsonString());
            var opponentsHand = full["gamedata"]!["players"]![Text(3 - seat)]!["hand"];
            Assert.Null(opponentsHand);
        }
        var theirs = (await service.Post(orin, "replay", ("game", Text(match))))["messages"]!.ToJsonString();
        var mine = (await service.Post(vale, "replay", ("game", Text(match))))["messages"]!.ToJsonString();
        // The same match must give two different record lists, since each player's holds only
        // their own view.
        Assert.NotEqual(theirs, mine);
    }

    /// <summary>
    /// Labels stand in for the cases because the match ids exist only once the test has played the
    /// matches; the switch below turns each label into a player and an id.
    /// </summary>
    public static TheoryData<string> Refused => new() { "someone else's", "running", "unknown", "not a number", "no session" };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_replay_of_anything_but_the_players_own_finished_match_is_refused(string which)
    {
        var orin = await service.NewPlayer("Orin");
        var vale = await service.NewPlayer("Vale");
        var valesMatch = await ConcededAgainstTheBot(vale);
        var orinsRunning = await service.QueueUntimed(orin);
        // The last arm is "no session". It uses a copy of Orin with a blank session, so orin
        // itself can still ask for the history at the end.
        var (player, game) = which switch
        {
            "someone else's" => (orin, Text(valesMatch)),
            "running" => (orin, Text(orinsRunning)),
            "unknown" => (orin, "987654"),
            "not a number" => (orin, "12; DROP TABLE players"),
            _ => (orin with { Session = "" }, Text(valesMatch)),
        };

        var reply = await service.Post(player, "replay", ("game", game));
        Assert.Equal("failed", (string?)reply["status"]);
        Assert.False(string.IsNullOrWhiteSpace((string?)reply["message"]));
        // A refusal must not carry any of the match's records along with its message.
        Assert.Null(reply["messages"]);
        // Nor does the history show anything that is not the player's own and finished.
        Assert.Empty((await service.Post(orin, "history"))["games"]!.AsArray());
    }
}
