using System.Data.Common;
using Lanes.Service.Contracts;
using Microsoft.Data.Sqlite;

namespace Lanes.Service.Storage;

/// <summary>The service's SQLite file. Every connection waits for a busy writer instead of
/// failing, so the platform side and the match engine can write from their own threads.</summary>
public sealed class SqliteDatabase : IDatabase
{
    private readonly string connectionString;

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
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();

        using var connection = Open();
        // WAL keeps readers off the writer's back; FULL sync so an answered write survives a kill.
        connection.Execute("PRAGMA journal_mode=WAL;");
    }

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
        foreach (var part in new[] { file, file + "-wal", file + "-shm", file + "-journal" })
        {
            if (File.Exists(part) && (File.GetUnixFileMode(part) & ~OwnerOnly) != 0)
            {
                File.SetUnixFileMode(part, OwnerOnly);
            }
        }
    }

    public DbConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        connection.Execute("PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON; PRAGMA synchronous=FULL;");
        return connection;
    }
}
