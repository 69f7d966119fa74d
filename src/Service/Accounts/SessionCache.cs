using System.Collections.Concurrent;

namespace Lanes.Service.Accounts;

/// <summary>
/// The sessions in use, remembered for a short time so that a request need not hash its token and
/// read the database again. A remembered session is trusted only while the database's revocation
/// count is the one read before its row was (a sign-out in any process on the database moves it once
/// its delete is committed), only while its own age is within the session lifetime, and for at most
/// <see cref="KeepSeconds"/>. Without a count every process can see (a cluster), nothing is remembered.
/// </summary>
public sealed class SessionCache(IChangeCounter? revocations)
{
    /// <summary>How long a row read stays trusted for (service seconds).</summary>
    public const long KeepSeconds = 30;

    // A sweep of the stale entries follows this many new ones, so the cache holds about the sessions of
    // the last half minute.
    private const int SweepEvery = 4096;

    private readonly ConcurrentDictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private int sinceSweep;

    private sealed record Entry(long PlayerId, long Created, long ReadAt, long Revocations);

    /// <summary>The player of <paramref name="token"/>, from memory or else through <paramref name="read"/>
    /// (the stored player and creation time, or null); null unless it was created at or after <paramref name="oldest"/>.</summary>
    public long? PlayerOf(string token, long now, long oldest, Func<string, (long PlayerId, long Created)?> read)
    {
        if (revocations is null)
        {
            return read(token) is { } row && row.Created >= oldest ? row.PlayerId : null;
        }

        // Read before the row: a sign-out committed after this moment moves the count past it.
        var count = revocations.Value;
        if (entries.TryGetValue(token, out var entry) && entry.Revocations == count && now >= entry.ReadAt && now - entry.ReadAt < KeepSeconds)
        {
            return entry.Created >= oldest ? entry.PlayerId : null;
        }

        var stored = read(token);
        if (stored is not { } found)
        {
            entries.TryRemove(token, out _);
            return null;
        }

        entries[token] = new Entry(found.PlayerId, found.Created, now, count);
        if (Interlocked.Increment(ref sinceSweep) >= SweepEvery)
        {
            Interlocked.Exchange(ref sinceSweep, 0);
            Sweep(now);
        }

        return found.Created >= oldest ? found.PlayerId : null;
    }

    /// <summary>Forgets a session whose row was deleted; call after the delete is committed.</summary>
    public void Revoked(string token)
    {
        revocations?.Advance();
        entries.TryRemove(token, out _);
    }

    private void Sweep(long now)
    {
        foreach (var (token, entry) in entries)
        {
            if (now < entry.ReadAt || now - entry.ReadAt >= KeepSeconds)
            {
                entries.TryRemove(new KeyValuePair<string, Entry>(token, entry));
            }
        }
    }

    /// <summary>How many sessions are remembered (for tests).</summary>
    internal int Count => entries.Count;
}
