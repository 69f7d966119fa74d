using System.Data.Common;
using System.Text.Json.Nodes;
using Lanes.Service.Core;
using Lanes.Service.Storage;

namespace Lanes.Service.Lobby;

/// <summary>The numbered lobby messages a player's "poll" collects. Numbers come from one growing
/// sequence, so each player's messages grow too.</summary>
public sealed class LobbyMessages(PlatformContext context)
{
    public const int PollLimit = 200;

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

    public static long LastNumber(DbConnection connection, long playerId) =>
        connection.ScalarLong("SELECT MAX(id) FROM lobby_messages WHERE player_id = $p;", ("$p", playerId)) ?? 0;

    public JsonObject Poll(long playerId, long after) => context.Read(connection =>
    {
        var messages = new JsonArray();
        foreach (var (id, text) in connection.Query(
            "SELECT id, text FROM lobby_messages WHERE player_id = $p AND id > $a ORDER BY id LIMIT $l;",
            reader => (reader.GetInt64(0), reader.GetString(1)),
            ("$p", playerId), ("$a", after), ("$l", PollLimit)))
        {
            messages.Add(new JsonObject { ["messageId"] = id, ["message"] = text });
        }

        return new JsonObject { ["status"] = "Success", ["messages"] = messages };
    });
}
