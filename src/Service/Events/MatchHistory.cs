namespace Lanes.Service.Events;

/// <summary>
/// The player's finished matches: "history" lists them newest first, a page at a time, and
/// "replay" answers one of them with the records the player was sent during it. Only the player's
/// own finished matches are read; any other match id is refused the same way, whether it exists or not.
/// </summary>
public sealed class MatchHistory(PlatformContext context, IMatchArchive archive)
{
    /// <summary>Matches on one page of the history.</summary>
    public const int PageSize = 20;

    /// <summary>What a match that counted for no event is called: one from the quick-match queues.</summary>
    public const string QuickMatch = "Quick match";

    private const string NotYours = "There is no finished match of yours with that number.";

    private sealed record Row(long Id, bool First, string Opponent, string Deck, string QueueKey, bool Won, long Created, long Ended, string? EventName);

    private const string Columns = """
        SELECT m.id, CASE WHEN m.player1 = $p THEN 1 ELSE 0 END, CASE WHEN m.player1 = $p THEN m.name2 ELSE m.name1 END,
               CASE WHEN m.player1 = $p THEN m.deck1 ELSE m.deck2 END, m.queue_key, CASE WHEN m.winner = $p THEN 1 ELSE 0 END, m.created, m.ended,
               (SELECT e.name FROM memberships s JOIN events e ON e.id = s.event_id
                WHERE s.id = CASE WHEN m.player1 = $p THEN m.membership1 ELSE m.membership2 END)
        FROM platform_matches m
        WHERE m.status = 'ended' AND (m.player1 = $p OR m.player2 = $p)
        """;

    /// <summary>Page <paramref name="page"/> (from 1; anything below reads as 1) of the player's finished matches, newest first.</summary>
    public JsonObject List(long playerId, long page)
    {
        page = Math.Max(1, page);
        var (total, rows) = context.Read(connection =>
        {
            var count = connection.ScalarLong("SELECT COUNT(*) FROM platform_matches WHERE status = 'ended' AND (player1 = $p OR player2 = $p);", ("$p", playerId)) ?? 0;
            var list = connection.Query(Columns + " ORDER BY m.ended DESC, m.id DESC LIMIT $n OFFSET $o;", Read,
                ("$p", playerId), ("$n", PageSize), ("$o", (page - 1) * PageSize));
            return (count, list);
        });
        var games = new JsonArray();
        foreach (var row in rows)
        {
            games.Add(Entry(row, archive.Turns(row.Id) ?? 0));
        }
        return new JsonObject
        {
            ["status"] = "ok",
            ["page"] = page,
            ["pages"] = Math.Max(1, (total + PageSize - 1) / PageSize),
            ["total"] = total,
            ["games"] = games,
        };
    }

    /// <summary>One finished match of the player's with the records they were sent, in order; refused for any other match.</summary>
    public JsonObject Replay(long playerId, string? game)
    {
        if (!long.TryParse(game?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var matchId))
        {
            throw new RefusedException(NotYours);
        }
        var row = context.Read(connection => connection.Query(Columns + " AND m.id = $i;", Read, ("$p", playerId), ("$i", matchId)).FirstOrDefault());
        // The platform's record says whose match it is; the stored match must agree before anything is sent.
        if (row is null || archive.Replay(matchId, playerId) is not { } match)
        {
            throw new RefusedException(NotYours);
        }
        var players = new JsonObject();
        for (var seat = 1; seat <= match.Seats.Count; seat++)
        {
            players[seat.ToString(CultureInfo.InvariantCulture)] = new JsonObject
            {
                ["name"] = match.Seats[seat - 1].Name,
                ["avatar"] = match.Seats[seat - 1].Avatar,
            };
        }
        return new JsonObject
        {
            ["status"] = "ok",
            ["game"] = Entry(row, match.Turns),
            ["seat"] = match.Seat,
            ["timed"] = match.Timed ? 1 : 0,
            ["winner"] = match.Winner,
            ["players"] = players,
            ["messages"] = new JsonArray(match.Records.Select(r => JsonNode.Parse(r)).ToArray()),
        };
    }

    private static Row Read(System.Data.Common.DbDataReader r) => new(r.GetInt64(0), r.GetInt64(1) != 0, r.GetString(2), r.GetString(3), r.GetString(4),
        r.GetInt64(5) != 0, r.GetInt64(6), r.IsDBNull(7) ? r.GetInt64(6) : r.GetInt64(7), r.IsDBNull(8) ? null : r.GetString(8));

    private static JsonObject Entry(Row row, int turns) => new()
    {
        ["gameId"] = row.Id,
        ["opponent"] = row.Opponent,
        ["result"] = row.Won ? "won" : "lost",
        ["date"] = row.Ended,
        ["mydeck"] = row.Deck,
        ["event"] = row.EventName ?? EventOf(row.QueueKey),
        ["queuekey"] = row.QueueKey,
        ["turns"] = turns,
        ["duration"] = Math.Max(0, row.Ended - row.Created),
    };

    // A match outside every event is named by its queue: the quick matches' own, or a named queue's.
    private static string EventOf(string queueKey) => queueKey is "timed" or "untimed" ? QuickMatch : queueKey;
}
