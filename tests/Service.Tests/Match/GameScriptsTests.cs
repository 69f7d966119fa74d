/*
 * Drives a match through the service's game scripts as a client would, and checks which requests
 * are refused. Both tests begin with QueuedAgainstBot, which leaves a service running that the
 * caller must dispose. In the full match the test feeds the records of each reply into a
 * RecordReplay, and what the replay then holds decides the next request. The clock and the match
 * host are stepped by hand once a round, so the bot's side moves on without real waiting.
 */
using Lanes.Service.Events;
using Lanes.Service.Match;

namespace Lanes.Service.Tests.Match;

public class GameScriptsTests
{
    /// <summary>A player queues untimed, waits for the bot and gets the match number.</summary>
    private static async Task<(TestService Service, TestPlayer Player, long Match)> QueuedAgainstBot(string name)
    {
        var service = await TestService.StartAsync(o => o.ConfigureServices = null);
        var player = await service.NewPlayer(name);
        var match = await service.QueueUntimed(player);
        Assert.Single((await service.Post(player, "mygames"))["games"]!.AsArray());
        return (service, player, match);
    }

    [Fact]
    public async Task A_scripted_client_plays_a_whole_match_against_the_bot_from_what_the_service_tells_it()
    {
        var (service, player, match) = await QueuedAgainstBot("Scripted");
        // A deconstructed variable cannot be declared with using, so a second one takes over the
        // disposal. The underscore is a real variable here, not a discard.
        await using var _ = service;
        var game = Text(match);
        var host = service.Get<MatchHost>();

        var full = await service.Game(player, "getallgamestat", ("game", game));
        var gamedata = full["gamedata"]!.AsObject();
        Assert.Equal("ok", (string?)gamedata["status"]);
        Assert.Equal(0, (long)gamedata["timed"]!);
        // The seat is found by comparing player ids, since the client may have been given either
        // one.
        var weare = (long)gamedata["players"]!["1"]!["playerid"]! == player.Id ? 1 : 2;
        var replay = new RecordReplay(weare);
        // The replay is built from the records alone, starting with those sent so far. The
        // gamedata is not fed into it, which gives the comparison at the end its worth.
        replay.Apply(full["messages"]!.AsArray().Select(m => m!.AsObject()));

        // Takes in a reply in two steps: first it checks that the service sent nothing at or
        // before the requested message, then it applies what the replay does not have yet.
        void Take(JsonObject reply, long startmessage)
        {
            var records = reply["messages"]!.AsArray().Select(m => m!.AsObject()).ToList();
            Assert.All(records, r => Assert.True((long)r["messageid"]! > startmessage));
            replay.Apply(records.Where(r => (long)r["messageid"]! > replay.LastId));
        }

        var actions = 0;
        // One round is a tick, a poll and at most one action of ours. The limit makes a match that
        // never ends fail at the assertion after the loop.
        for (var step = 0; step < 3000 && replay.Ended == 0; step++)
        {
            service.Clock.Advance(1);
            host.Tick(service.Clock.Now);
            // Kept apart because Take moves LastId forward, while its check needs the number that
            // was sent with the request.
            var last = replay.LastId;
            var poll = await service.Game(player, "allmessages", ("game", game), ("startmessage", Text(last)));
            Assert.Equal("ok", (string?)poll["status"]);
            Take(poll, last);
            if (replay.Ended != 0 || replay.Turn != weare)
            {
                continue;
            }
            last = replay.LastId;
            JsonObject reply;
            // The order counts: a pending choice is answered first, then the wheel is moved, then
            // a card is played, and the turn is passed when none of these is on offer.
            if (replay.Forced.Length > 0)
            {
                var forced = JsonNode.Parse(replay.Forced)!;
                reply = await service.Game(player, "forced", ("game", game), ("trigger", forced["trigger"]!.ToJsonString()),
                    ("target", Target([forced["targets"]![0]!], weare)), ("startmessage", Text(last)));
            }
            else if (replay.Moves.Length > 0)
            {
                // The moves are a comma-separated list and the last is taken: 0,1,2,3 sends 3.
                reply = await service.Game(player, "move", ("game", game), ("newposition", replay.Moves.Split(',')[^1]), ("startmessage", Text(last)));
            }
            else if (replay.Playable.Split(';').FirstOrDefault(p => p.Length > 0 && !p.StartsWith("0:", StringComparison.Ordinal)) is { } piece)
            {
                // A piece is a card number, a colon and the steps as JSON, so the cut is at the
                // first colon: 17:[{"l":[2,3]}] plays card 17 with the target l2. Without an
                // ability_id in the first step, -1 is sent.
                var colon = piece.IndexOf(':');
                var steps = JsonNode.Parse(piece[(colon + 1)..])!.AsArray();
                var ability = steps.Count > 0 && steps[0]!["ability_id"] is { } id ? id.ToJsonString() : "-1";
                reply = await service.Game(player, "play", ("game", game), ("card", piece[..colon]),
                    ("target", Target(steps.Select(s => s!).ToList(), weare)), ("ability_id", ability), ("startmessage", Text(last)));
            }
            else
            {
                reply = await service.Game(player, "turn", ("game", game), ("startmessage", Text(last)));
            }
            Assert.Equal("ok", (string?)reply["status"]);
            Take(reply, last);
            actions++;
        }

        Assert.NotEqual(0, replay.Ended);
        Assert.True(actions > 10);
        var final = await service.Game(player, "getallgamestat", ("game", game));
        // Compares the state put together from records with the one the service reports, so a
        // change the records left out during the match shows here.
        replay.AssertMatches(final["gamedata"]!.AsObject());
        // Asking from the last known message must bring nothing, which shows that startmessage
        // itself is excluded and that the replay missed no later record.
        var later = await service.Game(player, "allmessages", ("game", game), ("startmessage", Text(replay.LastId)));
        Assert.Empty(later["messages"]!.AsArray());
        // Either result will do, as the test does not steer who wins.
        Assert.Contains(await service.Messages(player), m => m == $"Won game {match}" || m == $"Lost game {match}");
        var refused = await service.Game(player, "turn", ("game", game), ("startmessage", "0"));
        Assert.Contains("failed", (string)refused["status"]!);
    }

    /// <summary>The first allowed key of every step, in the client's target text.</summary>
    private static string Target(IReadOnlyList<JsonNode> steps, int ourPlayerNumber)
    {
        var keys = new List<string>();
        foreach (var step in steps)
        {
            // The first kind of target with an entry wins, in the order raw, enemy lane, own lane,
            // player. An empty array counts as absent and falls through to the next.
            if (step["raw"] is JsonArray raw && raw.Count > 0)
            {
                keys.Add(raw[0]!.ToJsonString());
            }
            else if (step["o"] is JsonArray o && o.Count > 0)
            {
                keys.Add("ol" + o[0]!.ToJsonString());
            }
            else if (step["l"] is JsonArray l && l.Count > 0)
            {
                keys.Add("l" + l[0]!.ToJsonString());
            }
            else if (step["players"] is JsonArray players && players.Count > 0)
            {
                // Takes the last player listed: with [1,2] and us as player 1 that is the
                // opponent, with [1] it is ourselves.
                keys.Add((int)players[^1]! == ourPlayerNumber ? "self" : "opp");
            }
            else
            {
                // A step that names nothing: the client sends whatever was clicked.
                keys.Add("l1");
            }
        }
        // Each key is followed by a comma and a line break, and an empty string closes the list.
        // No keys at all give [""], which is still valid JSON.
        var text = "[" + string.Concat(keys.Select(k => "\"" + k + "\",\n")) + "\"\"]";
        return text;
    }

    [Fact]
    public async Task Strangers_and_wrong_requests_are_refused_with_a_status_each_script_reads_as_failed()
    {
        var (service, player, match) = await QueuedAgainstBot("Owner");
        await using var _ = service;
        var game = Text(match);
        var stranger = await service.NewPlayer("Stranger");

        // This script carries its status inside gamedata, whereas the others checked here have it
        // at the top level of the reply.
        var foreign = await service.Game(stranger, "getallgamestat", ("game", game));
        Assert.Contains("failed", foreign["gamedata"]!["status"]!.ToJsonString());
        Assert.Contains("failed", (string)(await service.Game(null, "allmessages", ("game", game), ("startmessage", "0")))["status"]!);
        Assert.Contains("failed", (string)(await service.Game(stranger, "concede", ("game", game), ("startmessage", "0")))["status"]!);
        Assert.Contains("failed", (string)(await service.Game(player, "getdeck", ("game", "abc")))["status"]!);

        // Remembered so that the comparison after the loop can show that the refused requests left
        // the match as it was.
        var before = (await service.Game(player, "getallgamestat", ("game", game)))["gamedata"]!.ToJsonString();
        foreach (var (script, fields) in new (string, (string, string)[])[]
        {
            ("play", [("card", "99999"), ("target", "[\"l1\",\n\"\"]"), ("ability_id", "-1")]),
            ("forced", [("trigger", "5"), ("target", "[\"\"]")]),
            ("move", [("newposition", "9")]),
            ("discard", [("card", "99999")]),
            ("cancel", []),
        })
        {
            var reply = await service.Game(player, script, [("game", game), .. fields, ("startmessage", "0")]);
            var status = (string)reply["status"]!;
            // "play", "forced" and "turn" look for "failed"; "move", "discard" and "cancel" for "Failed".
            Assert.Contains("failed", status);
            Assert.Contains("Failed", status);
        }
        Assert.Equal(before, (await service.Game(player, "getallgamestat", ("game", game)))["gamedata"]!.ToJsonString());

        var deck = await service.Game(player, "getdeck", ("game", game));
        Assert.Equal("ok", (string?)deck["status"]);
        // The owner's view holds a hand for one player and null for the other, so the first that
        // is not null is the owner's own.
        var hand = JsonNode.Parse(before)!["players"]!.AsObject().Select(p => p.Value!["hand"]).First(h => h is not null)!.AsArray();
        // No card has been played or discarded yet, so the deck of 30 is split between hand and
        // draw pile: a hand of 6 would leave 24.
        Assert.Equal(30 - hand.Count, deck["deck"]!.AsArray().Count);
        Assert.Empty(deck["discard"]!.AsArray());
    }
}
