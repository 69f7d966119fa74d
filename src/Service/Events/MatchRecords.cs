/*
 * Lists a player's running matches and closes a match when the engine reports its end or fails to
 * start it. MatchEnded checks the report against the stored row, marks the match ended and then
 * hands out messages, event results, experience and achievements in the same write. Abandon is the
 * other way out: it marks the match failed and frees the memberships without rewarding anyone.
 * QueueService creates the rows as 'running', and both paths look for that status.
 */
using Lanes.Service.Lobby;
using Lanes.Service.Progress;

namespace Lanes.Service.Events;

/// <summary>The platform's record of matches: what "mygames" lists, and what happens to the
/// players when the engine reports the end.</summary>
public sealed class MatchRecords(PlatformContext context, ILogger<MatchRecords> logger) : IMatchResults
{
    public JsonObject MyGames(long playerId) => context.Read(connection =>
    {
        var games = new JsonArray();
        // A match is recorded before the engine holds it, so engine_started keeps it off the list
        // until it can be opened.
        foreach (var (id, p1, n1, n2, d1, d2, key) in connection.Query(
            "SELECT id, player1, name1, name2, deck1, deck2, queue_key FROM platform_matches WHERE status = 'running' AND engine_started = 1 AND (player1 = $p OR player2 = $p) ORDER BY id;",
            reader => (reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetString(5), reader.GetString(6)),
            ("$p", playerId)))
        {
            // The row is stored by seat, so the player's own seat decides which name is the
            // opponent's and which deck is theirs.
            var first = p1 == playerId;
            games.Add(new JsonObject
            {
                ["gameId"] = id,
                ["opponent"] = first ? n2 : n1,
                ["mydeck"] = first ? d1 : d2,
                ["queuekey"] = key,
            });
        }

        return new JsonObject { ["status"] = "Success", ["games"] = games };
    });

    /// <summary>Told once per match by the engine; a repeated or unknown report changes nothing.</summary>
    public void MatchEnded(long matchId, long winnerPlayerId, long loserPlayerId)
    {
        context.Write(connection =>
        {
            // The condition on 'running' is what makes a repeated report harmless: the first one
            // sets 'ended', so the second finds no row.
            var match = connection.Query(
                "SELECT player1, player2, membership1, membership2, queue_key FROM platform_matches WHERE id = $i AND status = 'running';",
                reader => (P1: reader.GetInt64(0), P2: reader.GetInt64(1),
                    M1: reader.IsDBNull(2) ? (long?)null : reader.GetInt64(2), M2: reader.IsDBNull(3) ? (long?)null : reader.GetInt64(3),
                    Practice: reader.GetString(4) == QueueService.TutorialQueue),
                ("$i", matchId)).FirstOrDefault();
            // With no row, FirstOrDefault yields a tuple of zeros and nulls, which equals default.
            if (match == default)
            {
                logger.LogWarning("End of match {Match} reported, but it is not running", matchId);
                return 0;
            }

            // Both seats must be named, in either order. With seats 7 and 0 (a bot), the reports
            // (7, 0) and (0, 7) pass, while (7, 9) is refused and the match stays running.
            var valid = (winnerPlayerId == match.P1 && loserPlayerId == match.P2) || (winnerPlayerId == match.P2 && loserPlayerId == match.P1);
            if (!valid)
            {
                logger.LogError("End of match {Match} names players {Winner} and {Loser} who are not its seats", matchId, winnerPlayerId, loserPlayerId);
                return 0;
            }

            var now = context.Now;
            connection.Execute(
                "UPDATE platform_matches SET status = 'ended', winner = $w, ended = $n WHERE id = $i;",
                ("$w", winnerPlayerId), ("$n", now), ("$i", matchId));
            var number = matchId.ToString(CultureInfo.InvariantCulture);
            foreach (var (player, membership) in new[] { (match.P1, match.M1), (match.P2, match.M2) })
            {
                // A bot sits with player id 0 and has no account to message or reward.
                if (player <= 0)
                {
                    continue;
                }

                var won = player == winnerPlayerId;
                LobbyMessages.Post(connection, player, (won ? "Won game " : "Lost game ") + number, now);
                // The practice match is scripted and can be played again and again: it earns nothing.
                if (match.Practice)
                {
                    continue;
                }

                // Does nothing when the membership is null or was left during the match.
                // Experience and achievements below are still earned then.
                EventService.RecordResult(connection, context, membership, won);
                Levels.AddExperience(connection, context, player, won ? Levels.ExpForWin : Levels.ExpForLoss);
                Achievements.Count(connection, context, player, AchievementTrigger.MatchPlayed, 1);
                if (won)
                {
                    Achievements.Count(connection, context, player, AchievementTrigger.MatchWon, 1);
                }
            }

            return 0;
        });
    }

    /// <summary>A match the engine could not start is closed without a result, and its players
    /// are back where they were before queueing (minus the queue entry).</summary>
    public void Abandon(long matchId) => context.Write(connection =>
    {
        // Read before the update, because afterwards the row is no longer 'running' and the
        // memberships would not be found. No row gives an empty array, so no status is touched.
        var memberships = connection.Query(
            "SELECT membership1, membership2 FROM platform_matches WHERE id = $i AND status = 'running';",
            reader => new[] { reader.IsDBNull(0) ? (long?)null : reader.GetInt64(0), reader.IsDBNull(1) ? (long?)null : reader.GetInt64(1) },
            ("$i", matchId)).FirstOrDefault() ?? [];
        // 'failed' keeps the match out of the running list and out of the history, which reads
        // 'ended' matches only.
        connection.Execute("UPDATE platform_matches SET status = 'failed', ended = $n WHERE id = $i;", ("$n", context.Now), ("$i", matchId));
        foreach (var membership in memberships)
        {
            // Without this the membership would stay Playing, and its player could not queue for
            // the event again. A null one, from a bot or a quick match, is passed over.
            EventService.SetStatus(connection, membership, EventService.Ready);
        }

        return 0;
    });
}
