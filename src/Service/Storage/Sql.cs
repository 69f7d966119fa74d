using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Npgsql;

namespace Lanes.Service.Storage;

/// <summary>Small helpers so every statement is parameterised and short to write. Statements are
/// written once with "$name" parameters; for PostgreSQL they become "@name".</summary>
public static partial class SqlExtensions
{
    private static readonly ConcurrentDictionary<string, string> PostgresText = new(StringComparer.Ordinal);

    [GeneratedRegex(@"\$(?=[A-Za-z_])")]
    private static partial Regex ParameterSign();

    /// <summary>The statement with its parameters; the connection's kept, prepared command when it keeps them.</summary>
    public static Statement Command(this DbConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var postgres = connection is NpgsqlConnection;
        var statement = new Statement(connection, postgres ? PostgresText.GetOrAdd(sql, text => ParameterSign().Replace(text, "@")) : sql);
        foreach (var (name, value) in parameters)
        {
            statement.With(postgres ? name.TrimStart('$') : name, value);
        }

        return statement;
    }

    public static int Execute(this DbConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var statement = connection.Command(sql, parameters);
        return statement.Command.ExecuteNonQuery();
    }

    public static long? ScalarLong(this DbConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var statement = connection.Command(sql, parameters);
        var value = statement.Command.ExecuteScalar();
        return value is null or DBNull ? null : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string? ScalarText(this DbConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var statement = connection.Command(sql, parameters);
        var value = statement.Command.ExecuteScalar();
        return value is null or DBNull ? null : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static List<T> Query<T>(this DbConnection connection, string sql, Func<DbDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        using var statement = connection.Command(sql, parameters);
        using var reader = statement.Command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
        {
            rows.Add(read(reader));
        }

        return rows;
    }

    /// <summary>Runs the body in one write transaction that excludes every other writer of the
    /// database; any exception rolls everything back. SQLite takes its write lock at once, so two
    /// writers never deadlock upgrading their locks; PostgreSQL writers, on any silo, queue on one
    /// advisory lock, so a check and the change it guards never interleave with another's.</summary>
    public static T InTransaction<T>(this DbConnection connection, Func<T> body)
    {
        if (connection is NpgsqlConnection)
        {
            connection.Execute("BEGIN; SELECT pg_advisory_xact_lock($k);", ("$k", PostgresDatabase.WriteLockKey));
        }
        else
        {
            connection.Execute("BEGIN IMMEDIATE;");
        }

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

    public static void InTransaction(this DbConnection connection, Action body) =>
        connection.InTransaction(() =>
        {
            body();
            return 0;
        });

    /// <summary>The id the connection's last INSERT gave its row.</summary>
    public static long LastId(this DbConnection connection) =>
        connection.ScalarLong(connection is NpgsqlConnection ? "SELECT lastval();" : "SELECT last_insert_rowid();") ?? 0;
}
