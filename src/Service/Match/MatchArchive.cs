using Lanes.Service.Match.Engine;

namespace Lanes.Service.Match;

/// <summary>
/// Reads finished matches back from what the match store saved: the state for the seats and the
/// turns, and the records a seat was sent (those for both players and those for that seat alone).
/// It reads the database, never the running matches, so it answers the same whichever process
/// holds a match.
/// </summary>
public sealed class MatchArchive(IDatabase database) : IMatchArchive
{
    public int? Turns(long matchId) => LoadState(matchId)?.TurnNumber;

    public ArchivedMatch? Replay(long matchId, long playerId)
    {
        var state = LoadState(matchId);
        if (state is null || !state.Ended)
        {
            return null;
        }
        var seat = state.Players.FindIndex(p => !p.IsBot && p.PlayerId == playerId) + 1;
        if (seat == 0)
        {
            return null;
        }
        var records = database.Use(connection =>
        {
            var list = new List<string>();
            using var statement = MatchStore.Command(connection, null, "SELECT record FROM match_record WHERE match_id = @id AND (viewer = 0 OR viewer = @seat) ORDER BY message_id",
                ("@id", matchId), ("@seat", seat));
            using var reader = statement.Command.ExecuteReader();
            while (reader.Read())
            {
                list.Add(reader.GetString(0));
            }
            return list;
        });
        return new ArchivedMatch(seat, state.Timed, state.Winner, state.TurnNumber,
            state.Players.Select(p => new ArchivedSeat(p.Name, p.Avatar)).ToList(), records);
    }

    private MatchState? LoadState(long matchId) => database.Use(connection =>
    {
        using var statement = MatchStore.Command(connection, null, "SELECT state FROM match_state WHERE match_id = @id", ("@id", matchId));
        return statement.Command.ExecuteScalar() is string json ? MatchEngine.LoadState(json) : null;
    });
}
