using Lanes.Service.Contracts;
using Microsoft.Data.Sqlite;

namespace Lanes.Service.Storage;

/// <summary>The service's one SQLite file. Every connection waits for a busy writer instead of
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

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        connection.Execute("PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON; PRAGMA synchronous=FULL;");
        return connection;
    }
}

/// <summary>Small helpers so every statement is parameterised and short to write.</summary>
public static class SqlExtensions
{
    public static SqliteCommand Command(this SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }

    public static int Execute(this SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = connection.Command(sql, parameters);
        return command.ExecuteNonQuery();
    }

    public static long? ScalarLong(this SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = connection.Command(sql, parameters);
        var value = command.ExecuteScalar();
        return value is null or DBNull ? null : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string? ScalarText(this SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = connection.Command(sql, parameters);
        var value = command.ExecuteScalar();
        return value is null or DBNull ? null : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static List<T> Query<T>(this SqliteConnection connection, string sql, Func<SqliteDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        using var command = connection.Command(sql, parameters);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
        {
            rows.Add(read(reader));
        }

        return rows;
    }

    /// <summary>Runs the body in one write transaction, taken at once so two writers never
    /// deadlock upgrading their locks; any exception rolls everything back.</summary>
    public static T InTransaction<T>(this SqliteConnection connection, Func<T> body)
    {
        connection.Execute("BEGIN IMMEDIATE;");
        try
        {
            var result = body();
            connection.Execute("COMMIT;");
            return result;
        }
        catch
        {
            connection.Execute("ROLLBACK;");
            throw;
        }
    }

    public static void InTransaction(this SqliteConnection connection, Action body) =>
        connection.InTransaction(() =>
        {
            body();
            return 0;
        });

    public static long LastId(this SqliteConnection connection) =>
        connection.ScalarLong("SELECT last_insert_rowid();") ?? 0;
}
