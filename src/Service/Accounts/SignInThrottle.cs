namespace Lanes.Service.Accounts;

/// <summary>
/// Slows down password guessing. Failed sign-ins are counted per account name and per address; after
/// a few, each further try must wait, twice as long after every failure, up to <see cref="LongestWait"/>.
/// An attempt counts as failed from the moment it starts, so guesses sent in parallel are held back
/// too; a successful sign-in clears its account's count. Unknown names are counted like known ones,
/// so the throttle tells nothing about which names exist.
/// </summary>
public sealed class SignInThrottle
{
    /// <summary>Failed sign-ins of one account before the waits begin.</summary>
    public const int FreeAccountFailures = 5;

    /// <summary>Failed sign-ins from one address before the waits begin; several players may share an address.</summary>
    public const int FreeAddressFailures = 20;

    /// <summary>The wait after the first failure beyond the free ones, in seconds.</summary>
    public const int FirstWait = 2;

    /// <summary>The longest wait, in seconds.</summary>
    public const int LongestWait = 15 * 60;

    /// <summary>Seconds after its last failure that a count is forgotten.</summary>
    public const int Memory = 60 * 60;

    private readonly Dictionary<string, Failures> accounts = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, Failures> addresses = new(StringComparer.Ordinal);
    private readonly object gate = new();

    private sealed class Failures
    {
        public int Count;
        public long Last;
    }

    /// <summary>
    /// Starts an attempt at <paramref name="now"/>. Returns the seconds to wait when the account or the
    /// address must wait first (the attempt is then not made), or 0 when it may go on; an attempt that
    /// goes on counts as failed until <see cref="Succeeded"/> says otherwise.
    /// </summary>
    public long Begin(string account, string? address, long now)
    {
        lock (gate)
        {
            Forget(now);
            var wait = Math.Max(WaitOf(accounts, account, FreeAccountFailures, now), address is null ? 0 : WaitOf(addresses, address, FreeAddressFailures, now));
            if (wait > 0)
            {
                return wait;
            }
            Count(accounts, account, now);
            if (address is not null)
            {
                Count(addresses, address, now);
            }
            return 0;
        }
    }

    /// <summary>The attempt begun for <paramref name="account"/> signed in: its account starts afresh.</summary>
    public void Succeeded(string account, string? address)
    {
        lock (gate)
        {
            accounts.Remove(account);
            // The address keeps its other failures; only this attempt was no guess.
            if (address is not null && addresses.TryGetValue(address, out var failures) && --failures.Count <= 0)
            {
                addresses.Remove(address);
            }
        }
    }

    /// <summary>The refusal's text for a wait of <paramref name="seconds"/>.</summary>
    public static string Message(long seconds)
    {
        var when = seconds < 120
            ? seconds.ToString(CultureInfo.InvariantCulture) + (seconds == 1 ? " second" : " seconds")
            : ((seconds + 59) / 60).ToString(CultureInfo.InvariantCulture) + " minutes";
        return $"Too many failed sign-ins. Please try again in {when}.";
    }

    private static long WaitOf(Dictionary<string, Failures> table, string key, int free, long now)
    {
        if (!table.TryGetValue(key, out var failures) || failures.Count < free || now - failures.Last > Memory)
        {
            return 0;
        }
        var doublings = Math.Min(failures.Count - free, 20);
        var wait = Math.Min((long)FirstWait << doublings, LongestWait);
        return Math.Max(0, failures.Last + wait - now);
    }

    private static void Count(Dictionary<string, Failures> table, string key, long now)
    {
        if (!table.TryGetValue(key, out var failures))
        {
            table[key] = failures = new Failures();
        }
        if (now - failures.Last > Memory)
        {
            failures.Count = 0;
        }
        failures.Count++;
        failures.Last = now;
    }

    // Guessing with ever new names must not grow the tables without end.
    private void Forget(long now)
    {
        if (accounts.Count + addresses.Count < 1024)
        {
            return;
        }
        foreach (var table in new[] { accounts, addresses })
        {
            foreach (var stale in table.Where(e => now - e.Value.Last > Memory).Select(e => e.Key).ToList())
            {
                table.Remove(stale);
            }
        }
    }
}
