using System.Net;
using System.Text.Json;

namespace Lanes.Bench;

/// <summary>
/// Lobby polls from many clients at once, each posting its next poll as soon as the last is answered,
/// against a server on this machine's loopback only; bounded in time and stopping by itself.
/// </summary>
public sealed class PollLoad : IDisposable
{
    private readonly HttpClient http;
    private readonly Uri baseAddress;

    public PollLoad(int port, int clients)
    {
        baseAddress = new Uri($"http://127.0.0.1:{port}/");
        http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            BaseAddress = baseAddress,
            Timeout = TimeSpan.FromSeconds(30),
        };
    }

    public void Dispose() => http.Dispose();

    private async Task<string> Post(string script, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using var reply = await http.PostAsync("lxplatform/" + script + ".cgi", content);
        return await reply.Content.ReadAsStringAsync();
    }

    /// <summary>Signs up <paramref name="count"/> players and returns a session and the newest lobby message number of each.</summary>
    public async Task<List<(string Session, long Last)>> SignUp(int count)
    {
        // One at a time, as players do: the service slows down a flood of sign-ins from one address.
        var players = new List<(string, long)>();
        for (var i = 0; i < count; i++)
        {
            var name = $"bench{Environment.ProcessId}x{i}";
            const string password = "lanes-bench-password";
            await Post("register", ("username", name), ("password", password), ("password2", password), ("email", name + "@example.net"));
            string? session = null;
            for (var attempt = 0; attempt < 10 && session == null; attempt++)
            {
                using var login = JsonDocument.Parse(await Post("login", ("username", name), ("password", password), ("version", "9.9.9")));
                session = login.RootElement.TryGetProperty("session", out var s) ? s.GetString() : null;
                if (string.IsNullOrEmpty(session))
                {
                    if (attempt == 9) throw new InvalidOperationException("the bench player could not sign in: " + login.RootElement);
                    session = null;
                    await Task.Delay(TimeSpan.FromSeconds(2));
                }
            }
            using var poll = JsonDocument.Parse(await Post("poll", ("session", session!), ("lastNumber", "0")));
            long last = 0;
            if (poll.RootElement.TryGetProperty("messages", out var messages))
                foreach (var m in messages.EnumerateArray())
                    last = Math.Max(last, m.GetProperty("messageId").GetInt64());
            players.Add((session!, last));
        }
        return players;
    }

    /// <summary>
    /// <paramref name="clients"/> loops of polls for <paramref name="seconds"/>, the players shared among them
    /// in turn; the polls answered each second and the 99th percentile of their latency in milliseconds.
    /// Without <paramref name="every"/> each loop posts its next poll as soon as the last is answered (the
    /// service's saturation); with it each polls on that period, as the game does, the loops' first polls
    /// spread over one period, and a poll's latency counts from when it was due, so that a reply that
    /// holds up the polls behind it is charged to them too.
    /// </summary>
    public async Task<(double PerSecond, double P99)> Run(IReadOnlyList<(string Session, long Last)> players, int clients, double seconds, TimeSpan? every = null)
    {
        var stop = Stopwatch.StartNew();
        var latencies = new List<double>[clients];
        var failures = 0;
        var loops = Enumerable.Range(0, clients).Select(async c =>
        {
            await Task.Yield();
            var mine = latencies[c] = new List<double>();
            var (session, last) = players[c % players.Count];
            var lastText = last.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var period = every ?? TimeSpan.Zero;
            var due = period * c / clients;
            while (stop.Elapsed.TotalSeconds < seconds)
            {
                if (period > TimeSpan.Zero)
                {
                    var wait = due - stop.Elapsed;
                    if (wait > TimeSpan.Zero) await Task.Delay(wait);
                }
                else
                {
                    due = stop.Elapsed;
                }
                try
                {
                    var body = await Post("poll", ("session", session), ("lastNumber", lastText));
                    if (body.Length == 0) Interlocked.Increment(ref failures);
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref failures);
                }
                mine.Add((stop.Elapsed - due).TotalMilliseconds);
                due += period;
            }
        }).ToArray();
        await Task.WhenAll(loops);
        var elapsed = stop.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).OrderBy(x => x).ToList();
        if (failures > all.Count / 100) throw new InvalidOperationException($"{failures} of {all.Count} polls failed");
        var p99 = all.Count == 0 ? double.NaN : all[Math.Min(all.Count - 1, (int)(all.Count * 0.99))];
        return (all.Count / elapsed, p99);
    }

    /// <summary>The same loops against the bare reference, which needs no players.</summary>
    public static IReadOnlyList<(string Session, long Last)> Anonymous { get; } = new[] { ("reference", 0L) };

    /// <summary>True while something answers on the port.</summary>
    public static bool Listening(int port)
    {
        try
        {
            using var c = new System.Net.Sockets.TcpClient();
            c.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }
}
