using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

// Simulated players against the silos named on the command line, spread over them in turn. First every
// player signs up and signs in, a few at a time (see below); then, for the measured SECONDS, each polls the
// lobby every 0.5 s, queues for an untimed match (against another player or the bot), polls its match
// every 3 s and, on its turn, ends it after a human's pause, conceding after six turns and queueing again.
// Bounded in players and time, loopback only.
//   Lanes.Load --players N --seconds S [--sign-ins K] URL [URL ...]
var players = 200;
var seconds = 60;
// The service counts a sign-in as failed from the moment it starts until it succeeds, and holds back an
// address after 20 failures; every simulated player comes from 127.0.0.1, so fewer than that may be under
// way at once. Each also costs a PBKDF2 of 600,000 iterations, which is the point of it.
var signInsAtOnce = 12;
var urls = new List<Uri>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--players":
            players = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--seconds":
            seconds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--sign-ins":
            signInsAtOnce = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        default:
            var url = new Uri(args[i]);
            if (!System.Net.IPAddress.TryParse(url.Host, out var address) || !System.Net.IPAddress.IsLoopback(address))
            {
                Console.Error.WriteLine($"{url} is not a loopback address: the simulation only loads silos of this machine.");
                return 2;
            }

            urls.Add(url);
            break;
    }
}

if (urls.Count == 0 || players is < 1 or > 5000 || seconds is < 1 or > 1800 || signInsAtOnce is < 1 or > 16)
{
    Console.Error.WriteLine("usage: Lanes.Load --players N (1-5000) --seconds S (1-1800) [--sign-ins K (1-16)] URL [URL ...]");
    return 2;
}

var clients = urls.Select(u => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = players + 16, PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5) })
{
    BaseAddress = u,
    Timeout = TimeSpan.FromSeconds(30),
}).ToList();
var run = Guid.NewGuid().ToString("N")[..6];
var clock = Stopwatch.StartNew();

// Sign-up and sign-in, a few at a time, with their own figures: they measure the password hash.
var signIns = new Figures();
var gate = new SemaphoreSlim(signInsAtOnce);
var signInStart = clock.Elapsed;
var signInDeadline = signInStart + TimeSpan.FromMinutes(15);
var accounts = await Task.WhenAll(Enumerable.Range(0, players).Select(async number =>
{
    var http = clients[number % clients.Count];
    var name = $"load{run}{number}";
    await gate.WaitAsync();
    try
    {
        if (clock.Elapsed > signInDeadline)
        {
            return null;
        }

        await signIns.Post(clock, http, "register", "lxplatform/register.cgi", ("username", name), ("password", "pw" + run), ("password2", "pw" + run), ("email", ""));
        var login = await signIns.Post(clock, http, "login", "lxplatform/login.cgi", ("username", name), ("password", "pw" + run), ("version", "1"));
        var session = (string?)login?["session"];
        if (session is null)
        {
            return null;
        }

        var decks = await signIns.Post(clock, http, "getdecks", "lxplatform/getdecks.cgi", ("session", session));
        return new Account(http, session, login!["playerid"]?.ToString() ?? "", decks?["decks"]?[0]?["deckid"]?.ToString() ?? "0");
    }
    finally
    {
        gate.Release();
    }
}));
var signInTime = (clock.Elapsed - signInStart).TotalSeconds;
var signedIn = accounts.OfType<Account>().ToList();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"sign-up and sign-in of {players} players, {signInsAtOnce} at a time: {signInTime:F1} s, {signedIn.Count / signInTime:F1} players/s; login p50 {signIns.Percentile("login", 0.50):F0} ms, p99 {signIns.Percentile("login", 0.99):F0} ms; errors {signIns.Errors}, refused {signIns.Refused}"));
if (signedIn.Count == 0)
{
    return 1;
}

// The measured window: only requests started inside it count.
var load = new Figures();
var windowStart = clock.Elapsed;
var stop = windowStart + TimeSpan.FromSeconds(seconds);
var matches = 0;
var ended = 0;
var turns = 0;

async Task Lobby(Account account)
{
    var last = "0";
    while (clock.Elapsed < stop)
    {
        var poll = await load.Post(clock, account.Http, "lobby poll", "lxplatform/poll.cgi", ("lastNumber", last), ("session", account.Session));
        last = poll?["messages"]?.AsArray().LastOrDefault()?["messageId"]?.ToString() ?? last;
        await Task.Delay(500);
    }
}

async Task Play(Account account)
{
    while (clock.Elapsed < stop)
    {
        await load.Post(clock, account.Http, "queue", "lxplatform/joinqueue.cgi", ("deckid", account.Deck), ("queuetype", "untimed"), ("timed", "0"), ("session", account.Session));
        string? game = null;
        while (game is null && clock.Elapsed < stop)
        {
            await Task.Delay(3000);
            var mine = await load.Post(clock, account.Http, "queue", "lxplatform/mygames.cgi", ("session", account.Session));
            // A match just ended can be listed until the platform has taken its result.
            game = mine?["games"]?.AsArray().Select(g => g?["gameId"]?.ToString()).FirstOrDefault(id => id != account.LastGame);
        }

        if (game is null)
        {
            return;
        }

        account.LastGame = game;
        Interlocked.Increment(ref matches);
        // The table opens on the whole state, then follows the match's records.
        var state = await load.Post(clock, account.Http, "match state", "lxgame/getallgamestat.cgi", ("game", game), ("session", account.Session));
        var table = new Table(state?["gamedata"]?["players"]?["1"]?["playerid"]?.ToString() == account.PlayerId ? 1 : 2);
        table.Read(state, whole: true);
        var taken = 0;
        while (table.Winner == 0 && clock.Elapsed < stop)
        {
            if (table.Turn == table.Seat)
            {
                // A human's pause, then the turn ends; after a few turns the player concedes.
                await Task.Delay(2000 + Random.Shared.Next(2000));
                var script = ++taken > 6 ? "concede" : "turn";
                Interlocked.Increment(ref turns);
                var reply = await load.Post(clock, account.Http, "action", $"lxgame/{script}.cgi", ("game", game), ("startmessage", table.After), ("session", account.Session));
                if (!table.Read(reply))
                {
                    table.Read(await load.Post(clock, account.Http, "match state", "lxgame/getallgamestat.cgi", ("game", game), ("session", account.Session)), whole: true);
                }
            }
            else
            {
                await Task.Delay(3000);
                table.Read(await load.Post(clock, account.Http, "match poll", "lxgame/allmessages.cgi", ("game", game), ("startmessage", table.After), ("session", account.Session)));
            }
        }

        if (table.Winner != 0)
        {
            Interlocked.Increment(ref ended);
        }
    }
}

await Task.WhenAll(signedIn.Select(async account =>
{
    // Players arrive over the first three seconds rather than all in one instant.
    await Task.Delay(Random.Shared.Next(3000));
    await Task.WhenAll(Lobby(account), Play(account));
}));

var window = (stop - windowStart).TotalSeconds;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"silos {urls.Count}, players {signedIn.Count}, {window:F0} s: {load.Count / window:F0} requests/s, p50 {load.Percentile(null, 0.50):F1} ms, p99 {load.Percentile(null, 0.99):F1} ms, errors {load.Errors}, refused {load.Refused}; matches {matches} (ended {ended}), turns ended {turns}"));
foreach (var kind in load.Kinds)
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  {kind,-12} {load.CountOf(kind) / window,7:F1}/s  p50 {load.Percentile(kind, 0.50),7:F1} ms  p99 {load.Percentile(kind, 0.99),7:F1} ms"));
}

return load.Errors == 0 ? 0 : 1;

internal sealed record Account(HttpClient Http, string Session, string PlayerId, string Deck)
{
    public string? LastGame { get; set; }
}

/// <summary>What one player knows of its match from the records: whose turn, who won, the last record read.</summary>
internal sealed class Table(int seat)
{
    public int Seat { get; } = seat;

    public long Turn { get; private set; }

    public long Winner { get; private set; }

    public string After { get; private set; } = "0";

    /// <summary>Reads a reply's records (and, for a whole state, its turn and winner); false when the reply was refused.</summary>
    public bool Read(JsonObject? reply, bool whole = false)
    {
        if (reply is null || Figures.IsRefusal(reply))
        {
            return false;
        }

        if (whole && reply["gamedata"] is JsonObject data)
        {
            Turn = data["turn"]?.GetValue<long>() ?? Turn;
            Winner = data["ended"]?.GetValue<long>() ?? Winner;
        }

        foreach (var record in reply["messages"]?.AsArray() ?? [])
        {
            After = record?["messageid"]?.ToString() ?? After;
            Turn = record?["turn"]?.GetValue<long>() ?? Turn;
            Winner = record?["ended"]?.GetValue<long>() ?? Winner;
        }

        return true;
    }
}

/// <summary>Latencies by kind of request, errors (no answer, an HTTP error, no JSON) and refusals.</summary>
internal sealed class Figures
{
    private readonly Dictionary<string, List<double>> latencies = [];
    private long errors;
    private long refused;

    public long Errors => Interlocked.Read(ref errors);

    public long Refused => Interlocked.Read(ref refused);

    public IEnumerable<string> Kinds
    {
        get
        {
            lock (latencies)
            {
                return latencies.Keys.Order(StringComparer.Ordinal).ToList();
            }
        }
    }

    public long Count
    {
        get
        {
            lock (latencies)
            {
                return latencies.Values.Sum(l => (long)l.Count);
            }
        }
    }

    public long CountOf(string kind)
    {
        lock (latencies)
        {
            return latencies.TryGetValue(kind, out var list) ? list.Count : 0;
        }
    }

    public double Percentile(string? kind, double p)
    {
        List<double> all;
        lock (latencies)
        {
            all = kind is null ? latencies.Values.SelectMany(l => l).ToList() : [.. latencies.GetValueOrDefault(kind) ?? []];
        }

        all.Sort();
        return all.Count == 0 ? 0 : all[Math.Min(all.Count - 1, (int)(p * all.Count))];
    }

    public static bool IsRefusal(JsonObject reply) =>
        reply["status"]?.ToString() is { } status && status.StartsWith("failed", StringComparison.OrdinalIgnoreCase);

    public async Task<JsonObject?> Post(Stopwatch clock, HttpClient http, string kind, string path, params (string, string)[] fields)
    {
        var started = clock.Elapsed;
        try
        {
            using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
            using var response = await http.PostAsync(path, content);
            var text = await response.Content.ReadAsStringAsync();
            var measured = (clock.Elapsed - started).TotalMilliseconds;
            lock (latencies)
            {
                if (!latencies.TryGetValue(kind, out var list))
                {
                    latencies[kind] = list = [];
                }

                list.Add(measured);
            }

            // "register" answers plain text; every other script a JSON object.
            if (!response.IsSuccessStatusCode || (!text.StartsWith('{') && kind != "register"))
            {
                Interlocked.Increment(ref errors);
                return null;
            }

            var reply = text.StartsWith('{') ? JsonNode.Parse(text)!.AsObject() : new JsonObject { ["status"] = text.Contains("Success", StringComparison.Ordinal) ? "Success" : "failed" };
            if (IsRefusal(reply))
            {
                Interlocked.Increment(ref refused);
            }

            return reply;
        }
        catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            Interlocked.Increment(ref errors);
            return null;
        }
    }
}
