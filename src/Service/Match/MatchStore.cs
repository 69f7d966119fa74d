using Lanes.Service.Match.Engine;

namespace Lanes.Service.Match;

/// <summary>
/// Keeps matches in the service database: the state as one JSON text, replaced after every
/// accepted action, and the message records, appended. Both in one transaction, so a restart, or
/// another silo taking the match over, finds it exactly as its last accepted action left it. The
/// statements are plain SQL with "@" parameters, which SQLite and PostgreSQL both read, and run on
/// the database's kept connections.
/// </summary>
public sealed class MatchStore(IDatabase database)
{
    private readonly object migrateGate = new();
    private volatile bool migrated;

    private T Use<T>(Func<DbConnection, T> body) => database.Use(connection =>
    {
        if (!migrated)
        {
            lock (migrateGate)
            {
                if (!migrated)
                {
                    Migrate(connection);
                    migrated = true;
                }
            }
        }
        return body(connection);
    });

    private static void Migrate(DbConnection connection)
    {
        const string tables = """
            CREATE TABLE IF NOT EXISTS match_state (
                match_id BIGINT PRIMARY KEY,
                ended INTEGER NOT NULL,
                state TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS match_record (
                match_id BIGINT NOT NULL,
                message_id INTEGER NOT NULL,
                viewer INTEGER NOT NULL,
                record TEXT NOT NULL,
                PRIMARY KEY (match_id, message_id));
            """;
        try
        {
            Execute(connection, null, tables);
        }
        catch (DbException)
        {
            // Two silos creating the tables at the same moment: one of them wins, and then they exist.
            Execute(connection, null, tables);
        }
    }

    /// <summary>A statement with "@" parameters, which every database the store may sit in reads alike.</summary>
    internal static Statement Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var statement = new Statement(connection, sql, transaction);
        foreach (var (name, value) in parameters)
        {
            statement.With(name, value);
        }
        return statement;
    }

    private static void Execute(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var statement = Command(connection, transaction, sql, parameters);
        statement.Command.ExecuteNonQuery();
    }

    /// <summary>Saves the state and the records with ids above <paramref name="savedThrough"/>; returns the new high mark.
    /// A record saved before (by an activation that died before it could answer) is written again unchanged, never twice.</summary>
    public int Save(MatchEngine engine, int savedThrough) => Use(connection =>
    {
        using var transaction = connection.BeginTransaction();
        Execute(connection, transaction, """
            INSERT INTO match_state (match_id, ended, state) VALUES (@id, @ended, @state)
            ON CONFLICT (match_id) DO UPDATE SET ended = excluded.ended, state = excluded.state
            """,
            ("@id", engine.State.MatchId), ("@ended", engine.State.Ended ? 1 : 0), ("@state", engine.SaveState()));
        var high = savedThrough;
        foreach (var r in engine.Records)
        {
            if (r.Id <= savedThrough)
            {
                continue;
            }
            Execute(connection, transaction, """
                INSERT INTO match_record (match_id, message_id, viewer, record) VALUES (@id, @mid, @viewer, @record)
                ON CONFLICT (match_id, message_id) DO UPDATE SET viewer = excluded.viewer, record = excluded.record
                """,
                ("@id", engine.State.MatchId), ("@mid", r.Id), ("@viewer", r.Viewer), ("@record", r.Json));
            high = r.Id;
        }
        transaction.Commit();
        return high;
    });

    public IReadOnlyList<long> RunningMatchIds() => Use(connection =>
    {
        using var statement = Command(connection, null, "SELECT match_id FROM match_state WHERE ended = 0 ORDER BY match_id");
        using var reader = statement.Command.ExecuteReader();
        var ids = new List<long>();
        while (reader.Read())
        {
            ids.Add(reader.GetInt64(0));
        }
        return ids;
    });

    /// <summary>The saved state and records of a match, or null when it was never stored.</summary>
    public (MatchState State, List<MatchRecord> Records)? Load(long matchId) => Use<(MatchState, List<MatchRecord>)?>(connection =>
    {
        string? json;
        using (var statement = Command(connection, null, "SELECT state FROM match_state WHERE match_id = @id", ("@id", matchId)))
        {
            json = statement.Command.ExecuteScalar() as string;
        }
        if (json is null)
        {
            return null;
        }
        var records = new List<MatchRecord>();
        using (var statement = Command(connection, null, "SELECT message_id, viewer, record FROM match_record WHERE match_id = @id ORDER BY message_id", ("@id", matchId)))
        {
            using var reader = statement.Command.ExecuteReader();
            while (reader.Read())
            {
                records.Add(MatchRecord.Stored(reader.GetInt32(0), reader.GetInt32(1), reader.GetString(2)));
            }
        }
        return (MatchEngine.LoadState(json), records);
    });
}
