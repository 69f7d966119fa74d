using Npgsql;

namespace Lanes.Service.Storage;

/// <summary>Creates and migrates the platform side's tables. Each step runs once, in order,
/// and the version it reached is stored with it in the same transaction. The tables are written once,
/// in SQLite's words; PostgreSQL gets them translated.</summary>
public static class PlatformSchema
{
    private static readonly string[] SqliteSteps =
    [
        """
        CREATE TABLE players (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            name TEXT NOT NULL COLLATE NOCASE UNIQUE,
            email TEXT NOT NULL COLLATE NOCASE UNIQUE,
            salt BLOB NOT NULL,
            hash BLOB NOT NULL,
            iterations INTEGER NOT NULL,
            avatar INTEGER NOT NULL DEFAULT 0,
            exp INTEGER NOT NULL DEFAULT 0,
            level INTEGER NOT NULL DEFAULT 1,
            created INTEGER NOT NULL);
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id),
            created INTEGER NOT NULL);
        CREATE TABLE lobby_messages (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL REFERENCES players(id),
            text TEXT NOT NULL,
            created INTEGER NOT NULL);
        CREATE INDEX lobby_messages_player ON lobby_messages(player_id, id);
        CREATE TABLE inventory (
            player_id INTEGER NOT NULL REFERENCES players(id),
            sku TEXT NOT NULL,
            number INTEGER NOT NULL,
            accountbound INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (player_id, sku));
        CREATE TABLE decks (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL REFERENCES players(id),
            name TEXT NOT NULL,
            event_id INTEGER NOT NULL DEFAULT 0,
            cards TEXT NOT NULL,
            updated INTEGER NOT NULL);
        CREATE INDEX decks_player ON decks(player_id);
        CREATE TABLE events (
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL,
            kind TEXT NOT NULL,
            fees TEXT NOT NULL,
            queue_key TEXT NOT NULL,
            timed INTEGER NOT NULL,
            games_needed INTEGER NOT NULL,
            prize_per_win INTEGER NOT NULL);
        CREATE TABLE memberships (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL REFERENCES players(id),
            event_id INTEGER NOT NULL,
            status TEXT NOT NULL,
            wins INTEGER NOT NULL DEFAULT 0,
            games INTEGER NOT NULL DEFAULT 0,
            joined INTEGER NOT NULL);
        CREATE INDEX memberships_player ON memberships(player_id);
        CREATE TABLE drafts (
            membership_id INTEGER PRIMARY KEY REFERENCES memberships(id) ON DELETE CASCADE,
            state TEXT NOT NULL);
        CREATE TABLE queue_entries (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL REFERENCES players(id),
            queue_key TEXT NOT NULL,
            timed INTEGER NOT NULL,
            deck_name TEXT NOT NULL,
            deck_cards TEXT NOT NULL,
            membership_id INTEGER,
            joined INTEGER NOT NULL);
        CREATE TABLE platform_matches (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            queue_key TEXT NOT NULL,
            timed INTEGER NOT NULL,
            player1 INTEGER NOT NULL,
            player2 INTEGER NOT NULL,
            name1 TEXT NOT NULL,
            name2 TEXT NOT NULL,
            deck1 TEXT NOT NULL,
            deck2 TEXT NOT NULL,
            membership1 INTEGER,
            membership2 INTEGER,
            status TEXT NOT NULL,
            winner INTEGER,
            created INTEGER NOT NULL,
            ended INTEGER);
        CREATE TABLE achievement_progress (
            player_id INTEGER NOT NULL REFERENCES players(id),
            achievement_id INTEGER NOT NULL,
            period INTEGER NOT NULL,
            progress INTEGER NOT NULL,
            earned INTEGER NOT NULL,
            PRIMARY KEY (player_id, achievement_id, period));
        """,
        // Seats are kept whole so a match recorded just before a crash can still be started.
        """
        ALTER TABLE platform_matches ADD COLUMN cards1 TEXT NOT NULL DEFAULT '';
        ALTER TABLE platform_matches ADD COLUMN cards2 TEXT NOT NULL DEFAULT '';
        ALTER TABLE platform_matches ADD COLUMN avatar1 INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE platform_matches ADD COLUMN avatar2 INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE platform_matches ADD COLUMN engine_started INTEGER NOT NULL DEFAULT 1;
        """,
        // Old lobby messages are deleted by age.
        "CREATE INDEX lobby_messages_created ON lobby_messages(created);",
    ];

    // The same tables in PostgreSQL's words. Names and e-mails compare without regard to case, as
    // SQLite's NOCASE does, through an ICU collation of that name; integers are 64-bit like SQLite's,
    // so every reading of a row is the same on both. A PostgreSQL database started from the shape
    // SQLite's first two steps had reached, so its first step is those two at once.
    private static readonly string[] PostgresSteps =
    [
        "CREATE COLLATION IF NOT EXISTS nocase (provider = icu, locale = 'und-u-ks-level2', deterministic = false);\n" +
            ForPostgres(SqliteSteps[0] + "\n" + SqliteSteps[1]),
        .. SqliteSteps.Skip(2).Select(ForPostgres),
    ];

    private static string ForPostgres(string sqlite) => sqlite
        .Replace("INTEGER PRIMARY KEY AUTOINCREMENT", "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY", StringComparison.Ordinal)
        .Replace("INTEGER", "BIGINT", StringComparison.Ordinal)
        .Replace("BLOB", "BYTEA", StringComparison.Ordinal);

    public static void Migrate(DbConnection connection)
    {
        var steps = connection is NpgsqlConnection ? PostgresSteps : SqliteSteps;
        connection.InTransaction(() => connection.Execute("CREATE TABLE IF NOT EXISTS platform_schema (version INTEGER NOT NULL);"));
        var version = connection.ScalarLong("SELECT MAX(version) FROM platform_schema;") ?? 0;
        for (var step = (int)version; step < steps.Length; step++)
        {
            var current = step;
            connection.InTransaction(() =>
            {
                // Another silo may have taken this step while this one waited for the write lock.
                if ((connection.ScalarLong("SELECT MAX(version) FROM platform_schema;") ?? 0) > current)
                {
                    return;
                }

                connection.Execute(steps[current]);
                connection.Execute("INSERT INTO platform_schema (version) VALUES ($v);", ("$v", current + 1));
            });
        }
    }
}
