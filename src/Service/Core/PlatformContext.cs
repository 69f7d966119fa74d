using Lanes.Service.Content;

namespace Lanes.Service.Core;

/// <summary>What every platform operation shares: the database, the content, the clock, the
/// random source for packs and drafts, and one gate that serialises the platform's writes so a
/// check and the change it guards can never interleave with another request's.</summary>
public sealed class PlatformContext(IDatabase database, Catalogue catalogue, IServiceClock clock, ServiceOptions options)
{
    private readonly object gate = new();
    private readonly Random random = options.RandomSeed is int seed ? new Random(seed) : new Random();

    public Catalogue Catalogue { get; } = catalogue;

    public IServiceClock Clock { get; } = clock;

    public ServiceOptions Options { get; } = options;

    public long Now => Clock.Now;

    /// <summary>Runs a read-and-write operation alone, in one transaction.</summary>
    public T Write<T>(Func<DbConnection, T> body)
    {
        lock (gate)
        {
            var result = database.Use(connection => connection.InTransaction(() => body(connection)));
            database.Commits?.Advance();
            return result;
        }
    }

    /// <summary>Runs a read-only operation; reads see only committed writes.</summary>
    public T Read<T>(Func<DbConnection, T> body) => database.Use(body);

    /// <summary>The database's count of deleted sessions (see <see cref="IDatabase.Revocations"/>).</summary>
    public IChangeCounter? Revocations => database.Revocations;

    /// <summary>The database's count of committed platform writes (see <see cref="IDatabase.Commits"/>).</summary>
    public IChangeCounter? Commits => database.Commits;

    /// <summary>The shared random source; only used under the gate or with its own lock.</summary>
    public int Random(int maxExclusive)
    {
        lock (random)
        {
            return random.Next(maxExclusive);
        }
    }
}

/// <summary>A refusal: the request changes nothing and the reply says why.</summary>
public sealed class RefusedException(string message) : Exception(message);
