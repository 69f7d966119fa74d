using System.Reflection;
using Lanes.Service.Core;
using Npgsql;
using Xunit.Sdk;

namespace Lanes.Service.Tests.Support;

/// <summary>
/// The PostgreSQL server the tests may use: LANES_TEST_POSTGRES names it (a postgres:// URL or a
/// connection string of a user that may create databases); ./test starts a private one. Each test
/// gets a database of its own, dropped at the end.
/// </summary>
public static class PostgresServer
{
    public const string Variable = "LANES_TEST_POSTGRES";

    public static string? Url => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } url ? url : null;

    public static string SkipReason => $"no PostgreSQL server for the tests: {Variable} is not set (./test starts one when PostgreSQL is installed)";

    /// <summary>A new empty database; its connection string, and the action that drops it.</summary>
    public static (string ConnectionString, Func<Task> Drop) NewDatabase()
    {
        var server = Url ?? throw new InvalidOperationException(SkipReason);
        var admin = Lanes.Service.Storage.PostgresDatabase.ToConnectionString(server);
        var name = "lanes_test_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(admin))
        {
            connection.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name} TEMPLATE template0 ENCODING 'UTF8';", connection);
            create.ExecuteNonQuery();
        }

        var database = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
        return (database, async () =>
        {
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(admin);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE);", connection);
            await drop.ExecuteNonQueryAsync();
        }
        );
    }
}

/// <summary>Where a test's service keeps its data: a fresh SQLite file or a fresh PostgreSQL database.</summary>
public sealed class TestStore : IAsyncDisposable
{
    private readonly Func<Task>? drop;

    private TestStore(string kind, string directory, string? postgres, Func<Task>? drop)
    {
        Kind = kind;
        Directory = directory;
        Postgres = postgres;
        this.drop = drop;
    }

    public const string Sqlite = "sqlite";
    public const string PostgreSql = "postgres";

    public string Kind { get; }

    /// <summary>The service folder (the SQLite file lives here).</summary>
    public string Directory { get; }

    public string? Postgres { get; }

    public static TestStore Create(string kind)
    {
        var directory = TestService.NewDirectory();
        if (kind == PostgreSql)
        {
            var (connection, drop) = PostgresServer.NewDatabase();
            return new TestStore(kind, directory, connection, drop);
        }

        return new TestStore(kind, directory, null, null);
    }

    /// <summary>Points the service's options at this store.</summary>
    public void Apply(ServiceOptions options)
    {
        options.DatabasePath = Path.Combine(Directory, "service.db");
        options.Postgres = Postgres;
    }

    public Task<TestService> StartService(Action<ServiceOptions>? configure = null) =>
        TestService.StartAsync(options =>
        {
            Apply(options);
            configure?.Invoke(options);
        }, Directory);

    public async ValueTask DisposeAsync()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (drop is not null)
        {
            await drop();
        }

        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind is harmless.
        }
        catch (UnauthorizedAccessException)
        {
            // Likewise.
        }
    }
}

/// <summary>A theory row for the SQLite store.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class SqliteStoreAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[TestStore.Sqlite]];
}

/// <summary>A theory row for the PostgreSQL store, skipped with the reason when no server is configured.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class PostgresStoreAttribute : DataAttribute
{
    public override string? Skip
    {
        get => PostgresServer.Url is null ? PostgresServer.SkipReason : null;
        set => throw new NotSupportedException("The skip reason follows the environment.");
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[TestStore.PostgreSql]];
}
