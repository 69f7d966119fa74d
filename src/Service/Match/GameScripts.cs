/*
 * Carries a posted game script from HTTP to its match and back. Map gives each script name a route
 * and flattens the posted form, then Handle turns the session into a player and passes the request
 * to the match's grain, which calls the static Answer with its engine. Answer serves the three
 * queries itself and sends other scripts through Act, which looks for a remembered repeat before
 * it calls the engine. The flag returned beside the reply decides whether MatchRunner saves, so it
 * must be true whenever the engine's state was altered.
 */
using Lanes.Service.Match.Engine;

namespace Lanes.Service.Match;

/// <summary>
/// The game scripts ("/lxgame/NAME.cgi"). Each takes the posted form and answers one JSON object.
/// A refusal's "status" holds both "Failed" and "failed", since the client tests each script's
/// status with its own spelling; a refused request changes nothing.
/// </summary>
public sealed class GameScripts(IGrainFactory grains, IServiceClock clock, ISessionResolver sessions, SiloReadiness silo)
{
    /// <summary>
    /// Map creates routes from this list alone. A name added here also needs a case in Answer or
    /// Act, or its requests end as "unknown script".
    /// </summary>
    public static readonly IReadOnlyList<string> Scripts = ["getallgamestat", "allmessages", "play", "forced", "move", "cancel", "discard", "turn", "getdeck", "concede"];

    public static string Refusal(string reason) => $"Failed: {reason} (request failed)";

    /// <summary>Checks who asks and for which match, then hands the request to the match's grain,
    /// wherever in the cluster it lives; the reply is the grain's JSON text.</summary>
    public async Task<string> Handle(string script, Dictionary<string, string> form)
    {
        var player = sessions.PlayerOf(form.GetValueOrDefault("session"));
        if (player is null)
        {
            return Refuse(script, "please sign in again", clock.Now).ToJsonString();
        }
        // A missing, non-numeric or overflowing id fails the parse, so it gets the same refusal as
        // an id with no match stored under it.
        if (!long.TryParse(form.GetValueOrDefault("game"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var matchId))
        {
            return Refuse(script, "no such match", clock.Now).ToJsonString();
        }
        // Only a request bound for a grain waits for the silo; the refusals above need none.
        await silo.WhenReady;
        // The grain returns null when it holds no runner for this id, which becomes an ordinary
        // refusal here.
        return await grains.GetGrain<IMatchGrain>(matchId).Handle(script, player.Value, form)
            ?? Refuse(script, "no such match", clock.Now).ToJsonString();
    }

    /// <summary>Answers one request of a player inside the match's grain: the reply, and whether the match changed.</summary>
    public static (ScriptReply Reply, bool Changed) Answer(MatchEngine engine, string script, long playerId, IReadOnlyDictionary<string, string> form, long now)
    {
        // Seat 0 means the player does not sit in this match; the reply is worded as if the match
        // did not exist.
        var seat = engine.SeatOf(playerId);
        if (seat == 0)
        {
            return (new ScriptReply(Refuse(script, "no such match", now)), false);
        }
        // Reads as 0 when absent or malformed. The full game state passes its own 0 below and
        // ignores this value.
        var after = Long(form, "startmessage");
        return script switch
        {
            "getallgamestat" => (new ScriptReply(new JsonObject
            {
                ["gamedata"] = engine.GameData(seat),
                ["time"] = now,
            }, engine.RecordsSeenBy(seat, 0)), false),
            "allmessages" => (Ok(engine, seat, after, now), false),
            "getdeck" => (new ScriptReply(Deck(engine, seat, now)), false),
            _ => Act(script, engine, seat, form, after, now, RepeatedActions.Digest(script, form)),
        };
    }

    /// <summary>The refusal of a request whose body could not be read as a form.</summary>
    public JsonObject Unreadable(string script) => Refuse(script, "the request could not be read", clock.Now);

    private static (ScriptReply, bool) Act(string script, MatchEngine engine, int seat, IReadOnlyDictionary<string, string> form, long after, long now, string digest)
    {
        // Without this check a resent action would reach the engine a second time. The reply is
        // rebuilt from the remembered time and record bounds instead of the repeat's own, and
        // nothing is saved.
        if (RepeatedActions.Find(engine.State, seat, digest) is { } first)
        {
            return (new ScriptReply(new JsonObject
            {
                ["status"] = "ok",
                ["time"] = first.Time,
            }, engine.RecordsSeenBy(seat, first.After, first.Through)), false);
        }
        // An absent card or ability_id arrives as 0, but an absent newposition as -1, which keeps
        // it distinct from a posted 0. An absent target or trigger arrives as null.
        var result = script switch
        {
            "play" => engine.Play(seat, (int)Long(form, "card"), form.GetValueOrDefault("target"), (int)Long(form, "ability_id"), now),
            "forced" => engine.Forced(seat, form.GetValueOrDefault("trigger"), form.GetValueOrDefault("target"), now),
            "move" => engine.Move(seat, (int)Long(form, "newposition", -1), now),
            "cancel" => engine.Cancel(seat, now),
            "discard" => engine.Discard(seat, (int)Long(form, "card"), now),
            "turn" => engine.Turn(seat, now),
            "concede" => engine.Concede(seat, now),
            _ => ActionResult.Fail("unknown script"),
        };
        if (!result.Ok)
        {
            // A refused action still delivers the records the seat has yet to see; only the status
            // is overwritten. It is not remembered, so the same request sent again is judged
            // afresh.
            var refused = Ok(engine, seat, after, now);
            refused.Fields["status"] = Refusal(result.Error);
            return (refused, false);
        }
        // Must come before returning true: the note goes into engine.State, which the runner saves
        // straight after this.
        RepeatedActions.Remember(engine.State, seat, digest, after, now);
        return (Ok(engine, seat, after, now), true);
    }

    private static ScriptReply Ok(MatchEngine engine, int seat, long after, long now) => new(new JsonObject
    {
        ["status"] = "ok",
        ["time"] = now,
    }, engine.RecordsSeenBy(seat, after));

    private static JsonObject Deck(MatchEngine engine, int seat, long now)
    {
        var (deck, discard) = engine.DeckAndDiscard(seat);
        return new JsonObject
        {
            ["status"] = "ok",
            ["time"] = now,
            ["deck"] = new JsonArray(deck.Select(id => (JsonNode?)id).ToArray()),
            ["discard"] = new JsonArray(discard.Select(id => (JsonNode?)id).ToArray()),
        };
    }

    public static JsonObject Refuse(string script, string reason, long now)
    {
        // The client finds this script's status inside gamedata as well, so the refusal is written
        // at both levels.
        if (script == "getallgamestat")
        {
            return new JsonObject
            {
                ["gamedata"] = new JsonObject { ["status"] = Refusal(reason) },
                ["status"] = Refusal(reason),
                ["time"] = now,
                ["messages"] = new JsonArray(),
            };
        }
        return new JsonObject { ["status"] = Refusal(reason), ["time"] = now, ["messages"] = new JsonArray() };
    }

    /// <summary>
    /// Falls back on missing, empty, non-numeric or overflowing text: " 12 " gives 12, while
    /// "99999999999999999999" exceeds a long and gives the fallback.
    /// </summary>
    private static long Long(IReadOnlyDictionary<string, string> form, string key, long fallback = 0) =>
        long.TryParse(form.GetValueOrDefault(key)?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : fallback;

    public static void Map(WebApplication app)
    {
        foreach (var script in Scripts)
        {
            app.MapPost($"/lxgame/{script}.cgi", async (HttpContext context, GameScripts scripts) =>
            {
                // Keys are case-sensitive in this dictionary, so a field posted as "Game" is not
                // found as "game".
                var form = new Dictionary<string, string>();
                // Any other content type leaves the form empty; lacking a game id, such a request
                // cannot reach a grain.
                if (context.Request.HasFormContentType)
                {
                    IFormCollection posted;
                    try
                    {
                        posted = await context.Request.ReadFormAsync();
                    }
                    catch (Exception exception) when (exception is InvalidDataException or IOException or BadHttpRequestException)
                    {
                        // A body that is no form (a NUL byte, a broken escape, one too large) is the client's fault.
                        return Results.Text(scripts.Unreadable(script).ToJsonString(), "application/json; charset=utf-8", statusCode: 400);
                    }
                    foreach (var (key, value) in posted)
                    {
                        // A field sent twice (the client may repeat "session") counts once.
                        form[key] = value.FirstOrDefault() ?? "";
                    }
                }
                var reply = await scripts.Handle(script, form);
                return Results.Text(reply, "application/json; charset=utf-8");
            });
        }
    }
}
