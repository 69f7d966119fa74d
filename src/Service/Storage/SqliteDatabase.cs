using System.Data.Common;
using Lanes.Service.Contracts;
using Microsoft.Data.Sqlite;

namespace Lanes.Service.Storage;

/// <summary>The service's SQLite file. Every connection waits for a busy writer instead of
/// failing, so the platform side and the match engine can write from their own threads.</summary>
public sealed class SqliteDatabase : IDatabase
{
    private readonly string connectionString;

    public SqliteDatabase(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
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

    public DbConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        connection.Execute("PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON; PRAGMA synchronous=FULL;");
        return connection;
    }
}
