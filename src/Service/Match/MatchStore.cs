using Lanes.Service.Contracts;
using Lanes.Service.Match.Engine;
using Microsoft.Data.Sqlite;

namespace Lanes.Service.Match;

/// <summary>
/// Keeps matches in the service database: the state as one JSON text, replaced after every
/// accepted action, and the message records, appended. Both in one transaction, so a restart
/// finds each match exactly as its last accepted action left it.
/// </summary>
public sealed class MatchStore(IDatabase database)
{
    private readonly object migrateGate = new();
    private bool migrated;

    private SqliteConnection Open()
    {
        var connection = database.Open();
        lock (migrateGate)
        {
            if (!migrated)
            {
                using var command = connection.CreateCommand();
                command.CommandText = """
                    CREATE TABLE IF NOT EXISTS match_state (
                        match_id INTEGER PRIMARY KEY,
                        ended INTEGER NOT NULL,
                        state TEXT NOT NULL);
                    CREATE TABLE IF NOT EXISTS match_record (
                        match_id INTEGER NOT NULL,
                        message_id INTEGER NOT NULL,
                        viewer INTEGER NOT NULL,
                        record TEXT NOT NULL,
                        PRIMARY KEY (match_id, message_id));
                    """;
                command.ExecuteNonQuery();
                migrated = true;
            }
        }
        return connection;
    }

    /// <summary>Saves the state and the records with ids above <paramref name="savedThrough"/>; returns the new high mark.</summary>
    public int Save(MatchEngine engine, int savedThrough)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        using (var command = connection.CreateCommand())
        {
            command.Transaction = transaction;
            command.CommandText = """
                INSERT INTO match_state (match_id, ended, state) VALUES ($id, $ended, $state)
                ON CONFLICT (match_id) DO UPDATE SET ended = excluded.ended, state = excluded.state
                """;
            command.Parameters.AddWithValue("$id", engine.State.MatchId);
            command.Parameters.AddWithValue("$ended", engine.State.Ended ? 1 : 0);
            command.Parameters.AddWithValue("$state", engine.SaveState());
            command.ExecuteNonQuery();
        }
        var high = savedThrough;
        using (var command = connection.CreateCommand())
        {
            command.Transaction = transaction;
            command.CommandText = "INSERT OR REPLACE INTO match_record (match_id, message_id, viewer, record) VALUES ($id, $mid, $viewer, $record)";
            var id = command.Parameters.Add("$id", SqliteType.Integer);
            var mid = command.Parameters.Add("$mid", SqliteType.Integer);
            var viewer = command.Parameters.Add("$viewer", SqliteType.Integer);
            var record = command.Parameters.Add("$record", SqliteType.Text);
            id.Value = engine.State.MatchId;
            foreach (var r in engine.Records)
            {
                if (r.Id <= savedThrough)
                {
                    continue;
                }
                mid.Value = r.Id;
                viewer.Value = r.Viewer;
                record.Value = r.Json;
                command.ExecuteNonQuery();
                high = r.Id;
            }
        }
        transaction.Commit();
        return high;
    }

    public IReadOnlyList<long> RunningMatchIds()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT match_id FROM match_state WHERE ended = 0 ORDER BY match_id";
        using var reader = command.ExecuteReader();
        var ids = new List<long>();
        while (reader.Read())
        {
            ids.Add(reader.GetInt64(0));
        }
        return ids;
    }

    /// <summary>The saved state and records of a match, or null when it was never stored.</summary>
    public (MatchState State, List<MatchRecord> Records)? Load(long matchId)
    {
        using var connection = Open();
        string? json;
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT state FROM match_state WHERE match_id = $id";
            command.Parameters.AddWithValue("$id", matchId);
            json = command.ExecuteScalar() as string;
        }
        if (json is null)
        {
            return null;
        }
        var records = new List<MatchRecord>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT message_id, viewer, record FROM match_record WHERE match_id = $id ORDER BY message_id";
            command.Parameters.AddWithValue("$id", matchId);
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                records.Add(new MatchRecord(reader.GetInt32(0), reader.GetInt32(1), reader.GetString(2)));
            }
        }
        return (MatchEngine.LoadState(json), records);
    }
}
