using System.Collections.Concurrent;

namespace Lanes.Service.Lobby;

/// <summary>The numbered lobby messages a player's "poll" collects. Numbers come from one growing
/// sequence, so each player's messages grow too.</summary>
public sealed class LobbyMessages(PlatformContext context)
{
    public const int PollLimit = 200;

    private readonly ConcurrentDictionary<long, Seen> nothingAfter = new();

    /// <summary>How long a message is kept after it was posted.</summary>
    public static readonly TimeSpan KeptFor = TimeSpan.FromDays(30);

    public static void Post(DbConnection connection, long playerId, string text, long now)
    {
        if (playerId <= 0)
        {
            return; // bots read no lobby
        }

        connection.Execute(
            "INSERT INTO lobby_messages (player_id, text, created) VALUES ($p, $t, $n);",
            ("$p", playerId), ("$t", text), ("$n", now));
    }

    /// <summary>
    /// Deletes the messages posted before <paramref name="before"/>. Once no session that was open
    /// when a message was posted is still valid, the message has been delivered or never will be: a
    /// sign-in starts its poll after the player's latest message.
    /// </summary>
    public static void Prune(DbConnection connection, long before) =>
        connection.Execute("DELETE FROM lobby_messages WHERE created < $b;", ("$b", before));

    public static long LastNumber(DbConnection connection, long playerId) =>
        connection.ScalarLong("SELECT MAX(id) FROM lobby_messages WHERE player_id = $p;", ("$p", playerId)) ?? 0;

    /// <summary>
    /// The player's messages after <paramref name="after"/>. A player that has nothing new is told so from
    /// memory while no platform write was committed since a read found nothing after that number: most
    /// polls find nothing, and a post is always part of such a write.
    /// </summary>
    public JsonObject Poll(long playerId, long after)
    {
        var commits = context.Commits;
        var count = commits?.Value ?? 0;
        if (commits is not null && nothingAfter.TryGetValue(playerId, out var seen) && seen.Commits == count && after >= seen.After)
        {
            return Reply([]);
        }

        var rows = context.Read(connection => connection.Query(
            "SELECT id, text FROM lobby_messages WHERE player_id = $p AND id > $a ORDER BY id LIMIT $l;",
            reader => (Id: reader.GetInt64(0), Text: reader.GetString(1)),
            ("$p", playerId), ("$a", after), ("$l", PollLimit)));
        if (commits is not null && rows.Count < PollLimit)
        {
            // The count was read before the rows: a post committed since then has moved it on.
            nothingAfter[playerId] = new Seen(rows.Count == 0 ? after : rows[^1].Id, count);
        }

        return Reply(rows);
    }

    private static JsonObject Reply(List<(long Id, string Text)> rows)
    {
        var messages = new JsonArray();
        foreach (var (id, text) in rows)
        {
            messages.Add(new JsonObject { ["messageId"] = id, ["message"] = text });
        }

        return new JsonObject { ["status"] = "Success", ["messages"] = messages };
    }

    /// <summary>No message of the player has a number above <paramref name="After"/>, as a read found
    /// it when the database's commit count stood at <paramref name="Commits"/>.</summary>
    private sealed record Seen(long After, long Commits);
}
