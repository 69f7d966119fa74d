using Npgsql;

namespace Lanes.Service.Storage;

/// <summary>
/// The service's PostgreSQL database, shared by every silo of a cluster. Writers take one
/// transaction-scoped advisory lock, so a check and the change it guards never interleave with
/// another writer's, whichever silo runs it: the same guarantee SQLite's single writer gives.
/// Connections come from Npgsql's pool, and statements run often are prepared on the server once
/// per connection (Npgsql's automatic preparation), unless the connection string says otherwise.
/// </summary>
public sealed class PostgresDatabase : IDatabase, IDisposable
{
    /// <summary>The advisory lock key of the service's writers ("Lanes" in ASCII).</summary>
    public const long WriteLockKey = 0x4C616E6573;

    private readonly NpgsqlDataSource source;

    public PostgresDatabase(string connectionString)
    {
        ConnectionString = ToConnectionString(connectionString);
        var own = new NpgsqlConnectionStringBuilder(ConnectionString);
        if (own.MaxAutoPrepare == 0)
        {
            // Well above the service's own statements; each is prepared after its second use.
            own.MaxAutoPrepare = 256;
            own.AutoPrepareMinUsages = 2;
        }

        source = NpgsqlDataSource.Create(own.ConnectionString);
    }

    /// <summary>The Npgsql form of the connection string (also what Orleans' providers are given).</summary>
    public string ConnectionString { get; }

    /// <summary>Silos on other machines write too, and no count in memory reaches them all.</summary>
    public IChangeCounter? Revocations => null;

    public IChangeCounter? Commits => null;

    public DbConnection Open() => source.OpenConnection();

    public T Use<T>(Func<DbConnection, T> body)
    {
        using var connection = source.OpenConnection();
        return body(connection);
    }

    public void Dispose() => source.Dispose();

    /// <summary>
    /// Accepts an Npgsql connection string or a URL such as
    /// postgres://user:password@host:port/database?sslmode=require and gives the Npgsql form.
    /// </summary>
    public static string ToConnectionString(string text)
    {
        if (!text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) && !text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
        {
            return new NpgsqlConnectionStringBuilder(text).ConnectionString;
        }

        var url = new Uri(text);
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = string.IsNullOrEmpty(url.Host) ? "localhost" : url.Host,
            Port = url.IsDefaultPort || url.Port < 0 ? 5432 : url.Port,
            Database = Uri.UnescapeDataString(url.AbsolutePath.TrimStart('/')) is { Length: > 0 } database ? database : "lanes",
        };
        if (url.UserInfo.Length > 0)
        {
            var colon = url.UserInfo.IndexOf(':');
            builder.Username = Uri.UnescapeDataString(colon < 0 ? url.UserInfo : url.UserInfo[..colon]);
            if (colon >= 0)
            {
                builder.Password = Uri.UnescapeDataString(url.UserInfo[(colon + 1)..]);
            }
        }

        foreach (var pair in url.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=');
            var key = Uri.UnescapeDataString(equals < 0 ? pair : pair[..equals]);
            var value = equals < 0 ? "true" : Uri.UnescapeDataString(pair[(equals + 1)..]);
            try
            {
                builder[key] = value;
            }
            catch (ArgumentException)
            {
                throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"Unknown PostgreSQL connection option \"{key}\"."));
            }
        }

        return builder.ConnectionString;
    }
}
