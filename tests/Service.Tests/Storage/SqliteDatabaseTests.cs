/*
 * Tests SqliteDatabase on a real file, with the work going through Use, which lends a connection
 * to the given body. xUnit makes a new instance of the class for each test, so the constructor
 * gives each one its own directory and an empty items table, and Dispose removes them. The tests
 * cover a connection abandoned inside a transaction, a statement text used again while its reader
 * is open, and many writers at once.
 */
using System.Data.Common;
using Lanes.Service.Storage;

namespace Lanes.Service.Tests.Storage;

/// <summary>The SQLite store's kept connections: whoever borrows one finds it as a new one would be.</summary>
public sealed class SqliteDatabaseTests : IDisposable
{
    private readonly string directory = TestService.NewDirectory();
    private readonly SqliteDatabase database;

    public SqliteDatabaseTests()
    {
        Directory.CreateDirectory(directory);
        database = new SqliteDatabase(Path.Combine(directory, "kept.db"));
        database.Use(connection => connection.Execute("CREATE TABLE items (id INTEGER PRIMARY KEY, name TEXT NOT NULL);"));
    }

    public void Dispose()
    {
        // The database goes first: on Windows a file that is still open cannot be deleted with its
        // directory.
        database.Dispose();
        Directory.Delete(directory, recursive: true);
    }

    /// <summary>
    /// No table has -1 rows, so a missing result fails the assertions instead of passing for an
    /// empty table.
    /// </summary>
    private long Count() => database.Use(connection => connection.ScalarLong("SELECT COUNT(*) FROM items;")) ?? -1;

    [Fact]
    public void A_connection_left_inside_a_transaction_is_not_lent_again()
    {
        // Throws wants exactly this type, so Use must let the body's exception through unwrapped.
        Assert.Throws<InvalidOperationException>(() => database.Use<int>(connection =>
        {
            // IMMEDIATE takes SQLite's write lock at once, so a transaction left open would hold
            // up the insert further down.
            connection.Execute("BEGIN IMMEDIATE;");
            connection.Execute("INSERT INTO items (name) VALUES ($n);", ("$n", "lost"));
            throw new InvalidOperationException("the body failed before its rollback");
        }));

        // The abandoned transaction went with its connection: nothing of it is seen or kept, and the
        // next writer is not stuck behind it.
        Assert.Equal(0, Count());
        database.Use(connection => connection.InTransaction(() => connection.Execute("INSERT INTO items (name) VALUES ($n);", ("$n", "kept"))));
        Assert.Equal(1, Count());
    }

    [Fact]
    public void A_kept_statement_runs_again_with_its_new_parameters_even_inside_its_own_read()
    {
        const string insert = "INSERT INTO items (name) VALUES ($n);";
        const string names = "SELECT name FROM items WHERE id > $after ORDER BY id;";
        // In the empty table "a" gets id 1 and "b" id 2, so $after 0 selects both and $after 1
        // only "b".
        database.Use(connection => connection.Execute(insert, ("$n", "a")) + connection.Execute(insert, ("$n", "b")));

        // The outer read yields "a", then "b", and the inner query yields "b" each time, hence
        // "a:b" and "b:b". If both shared one command, the inner run would disturb the outer
        // reader.
        var pairs = database.Use(connection =>
        {
            var seen = new List<string>();
            using var outer = connection.Command(names, ("$after", 0L));
            using var reader = outer.Command.ExecuteReader();
            while (reader.Read())
            {
                // The same text while its reader is open: a command of its own, not the kept one.
                var inner = connection.Query(names, r => r.GetString(0), ("$after", 1L));
                seen.Add(reader.GetString(0) + ":" + string.Join(",", inner));
            }
            return seen;
        });

        Assert.Equal(["a:b", "b:b"], pairs);
        // The same text runs with 1 and then with 0; a parameter left over from an earlier run
        // would give the wrong list.
        Assert.Equal(["b"], database.Use(connection => connection.Query(names, r => r.GetString(0), ("$after", 1L))));
        Assert.Equal(["a", "b"], database.Use(connection => connection.Query(names, r => r.GetString(0), ("$after", 0L))));
    }

    [Fact]
    public void Connections_lent_at_once_each_see_the_others_committed_writes()
    {
        Parallel.For(0, 64, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i =>
            database.Use(connection => connection.InTransaction(() => connection.Execute("INSERT INTO items (name) VALUES ($n);", ("$n", "n" + i)))));

        Assert.Equal(64, Count());
        // 64 rows with 64 different names: no insert was lost and none was made twice.
        Assert.Equal(64, database.Use(connection => connection.Query("SELECT DISTINCT name FROM items;", r => r.GetString(0))).Count);
    }
}
