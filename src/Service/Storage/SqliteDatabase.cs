using Microsoft.Data.Sqlite;

namespace Lanes.Service.Storage;

/// <summary>The service's SQLite file. Every connection waits for a busy writer instead of
/// failing, so the platform side and the match engine can write from their own threads. The
/// connections are set up once and kept open with their prepared statements: a request borrows one.</summary>
public sealed class SqliteDatabase : IDatabase, IDisposable
{
    private readonly string connectionString;
    private readonly Stack<KeptConnection> idle = new();
    private readonly int keepAtMost = Math.Max(8, 2 * Environment.ProcessorCount);
    private readonly CountsFile? counts;
    private bool disposed;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <param name="path">The file; created readable by its owner only.</param>
    /// <param name="ownFolder">The folder is the service's own (the default one): it is restricted to its owner even when it exists.</param>
    public SqliteDatabase(string path, bool ownFolder = false)
    {
        if (!IsMemory(path))
        {
            RestrictToOwner(Path.GetFullPath(path), ownFolder);
        }

        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            // The service keeps its own connections open (see Use); a pool below it would keep them twice.
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();

        using (var connection = Open())
        {
            // WAL keeps readers off the writer's back; FULL sync so an answered write survives a kill.
            connection.Execute("PRAGMA journal_mode=WAL;");
        }

        if (IsMemory(path))
        {
            Revocations = new LocalCounter();
            Commits = new LocalCounter();
        }
        else
        {
            counts = new CountsFile(path + CountsSuffix);
            Revocations = counts.Counter(0);
            Commits = counts.Counter(1);
        }
    }

    /// <summary>The file beside the database that holds the counts every process on it shares.</summary>
    public const string CountsSuffix = "-counts";

    private static bool IsMemory(string path) =>
        path.Length == 0 || path.StartsWith(':') || path.Contains("mode=memory", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The file holds every account's password hash: it is created readable by its owner only, and so
    /// are the folders made for it. SQLite gives its journal files the rights of the database file.
    /// An existing folder is left as it is unless it is the service's own; it may hold other things.
    /// </summary>
    private static void RestrictToOwner(string file, bool ownFolder)
    {
        var directory = Path.GetDirectoryName(file);
        if (OperatingSystem.IsWindows())
        {
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
            return;
        }
        const UnixFileMode ownerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        if (!string.IsNullOrEmpty(directory) && !Directory.Exists(directory))
        {
            Directory.CreateDirectory(directory, ownerOnlyFolder);
        }
        else if (ownFolder && !string.IsNullOrEmpty(directory) && (File.GetUnixFileMode(directory) & ~ownerOnlyFolder) != 0)
        {
            File.SetUnixFileMode(directory, ownerOnlyFolder);
        }
        if (!File.Exists(file))
        {
            using var created = new FileStream(file, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerOnly });
        }
        foreach (var part in new[] { file, file + "-wal", file + "-shm", file + "-journal", file + CountsSuffix })
        {
            if (File.Exists(part) && (File.GetUnixFileMode(part) & ~OwnerOnly) != 0)
            {
                File.SetUnixFileMode(part, OwnerOnly);
            }
        }
    }

    /// <summary>Every process on this file maps the same counts, so a step through one reaches the others at once.</summary>
    public IChangeCounter Revocations { get; }

    public IChangeCounter Commits { get; }

    public DbConnection Open() => SetUp(new SqliteConnection(connectionString));

    public T Use<T>(Func<DbConnection, T> body)
    {
        var connection = Borrow();
        try
        {
            return body(connection);
        }
        finally
        {
            GiveBack(connection);
        }
    }

    private KeptConnection Borrow()
    {
        lock (idle)
        {
            if (idle.TryPop(out var connection))
            {
                return connection;
            }
        }

        return SetUp(new KeptConnection(connectionString));
    }

    // A connection comes back unless it is broken or still inside a transaction (a rollback that
    // failed): the next borrower must find it as a fresh one would be.
    private void GiveBack(KeptConnection connection)
    {
        if (connection.State == System.Data.ConnectionState.Open && SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) != 0)
        {
            lock (idle)
            {
                if (!disposed && idle.Count < keepAtMost)
                {
                    idle.Push(connection);
                    return;
                }
            }
        }

        connection.Dispose();
    }

    private static TConnection SetUp<TConnection>(TConnection connection)
        where TConnection : SqliteConnection
    {
        connection.Open();
        using var pragmas = new SqliteCommand("PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON; PRAGMA synchronous=FULL;", connection);
        pragmas.ExecuteNonQuery();
        return connection;
    }

    public void Dispose()
    {
        KeptConnection[] kept;
        lock (idle)
        {
            disposed = true;
            kept = [.. idle];
            idle.Clear();
        }

        foreach (var connection in kept)
        {
            connection.Dispose();
        }

        counts?.Dispose();
    }

    /// <summary>A connection that keeps a command per statement text, each prepared when it is first
    /// asked for: the statements are a fixed set, so they are parsed once per connection.</summary>
    private sealed class KeptConnection(string connectionString) : SqliteConnection(connectionString), IKeptStatements
    {
        // Far more than the service's statements; text made up at run time past that is not kept.
        private const int MostKept = 512;

        private readonly Dictionary<string, SqliteCommand> kept = new(StringComparer.Ordinal);
        private readonly HashSet<DbCommand> inUse = [];

        public DbCommand? Take(string sql)
        {
            if (!kept.TryGetValue(sql, out var command))
            {
                if (kept.Count >= MostKept)
                {
                    return null;
                }

                command = CreateCommand();
                command.CommandText = sql;
                // Without an explicit Prepare the provider parses the text again at every execution.
                command.Prepare();
                kept.Add(sql, command);
            }
            else if (inUse.Contains(command))
            {
                // The same text again while its reader is still open: that one runs on a command of its own.
                return null;
            }

            inUse.Add(command);
            command.Parameters.Clear();
            return command;
        }

        public void GiveBack(DbCommand command) => inUse.Remove(command);

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                foreach (var command in kept.Values)
                {
                    command.Dispose();
                }

                kept.Clear();
                inUse.Clear();
            }

            base.Dispose(disposing);
        }
    }
}
