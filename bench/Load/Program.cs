using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

// Simulated players against the silos named on the command line, spread over them in turn: each signs
// up, polls the lobby every 0.5 s, queues for an untimed match against the bot, polls its match every
// 3 s and, on its turn, ends it after a human's pause. Bounded in players and time, loopback only.
//   Lanes.Load --players N --seconds S URL [URL ...]
var players = 200;
var seconds = 60;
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

if (urls.Count == 0 || players is < 1 or > 5000 || seconds is < 1 or > 1800)
{
    Console.Error.WriteLine("usage: Lanes.Load --players N (1-5000) --seconds S (1-1800) URL [URL ...]");
    return 2;
}

var clients = urls.Select(u => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 512 })
{
    BaseAddress = u,
    Timeout = TimeSpan.FromSeconds(30),
}).ToList();
var latencies = new List<double>();
var errors = 0L;
var started = Stopwatch.StartNew();
var stop = TimeSpan.FromSeconds(seconds);
var run = Guid.NewGuid().ToString("N")[..6];

async Task<JsonObject?> Post(HttpClient http, string path, params (string, string)[] fields)
{
    var watch = Stopwatch.StartNew();
    try
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        using var response = await http.PostAsync(path, content);
        var text = await response.Content.ReadAsStringAsync();
        var measured = watch.Elapsed.TotalMilliseconds;
        lock (latencies)
        {
            latencies.Add(measured);
        }

        // "register" answers plain text; every other script a JSON object.
        if (!response.IsSuccessStatusCode || (!text.StartsWith('{') && !path.EndsWith("register.cgi", StringComparison.Ordinal)))
        {
            Interlocked.Increment(ref errors);
            return null;
        }

        return text.StartsWith('{') ? JsonNode.Parse(text)!.AsObject() : [];
    }
    catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
    {
        Interlocked.Increment(ref errors);
        return null;
    }
}

async Task Player(int number)
{
    var http = clients[number % clients.Count];
    var name = $"load{run}{number}";
    // Sign-ups spread over the first seconds, as players arrive.
    await Task.Delay(number * 2000 / players);
    await Post(http, "lxplatform/register.cgi", ("username", name), ("password", "pw"), ("password2", "pw"), ("email", ""));

    var login = await Post(http, "lxplatform/login.cgi", ("username", name), ("password", "pw"), ("version", "1"));
    var session = (string?)login?["session"];
    if (session is null)
    {
        return;
    }

    var decks = await Post(http, "lxplatform/getdecks.cgi", ("session", session));
    var deck = decks?["decks"]?[0]?["deckid"]?.ToString() ?? "0";
    var lobby = Task.Run(async () =>
    {
        var last = "0";
        while (started.Elapsed < stop)
        {
            var poll = await Post(http, "lxplatform/poll.cgi", ("lastNumber", last), ("session", session));
            last = poll?["messages"]?.AsArray().LastOrDefault()?["messageId"]?.ToString() ?? last;
            await Task.Delay(500);
        }
    });

    while (started.Elapsed < stop)
    {
        await Post(http, "lxplatform/joinqueue.cgi", ("deckid", deck), ("queuetype", "untimed"), ("timed", "0"), ("session", session));
        string? game = null;
        while (game is null && started.Elapsed < stop)
        {
            await Task.Delay(3000);
            game = (await Post(http, "lxplatform/mygames.cgi", ("session", session)))?["games"]?.AsArray().FirstOrDefault()?["gameId"]?.ToString();
        }

        var after = "0";
        var turns = 0;
        while (game is not null && started.Elapsed < stop)
        {
            var poll = await Post(http, "lxgame/allmessages.cgi", ("game", game), ("startmessage", after), ("session", session));
            var records = poll?["messages"]?.AsArray() ?? [];
            after = records.LastOrDefault()?["messageid"]?.ToString() ?? after;
            var state = await Post(http, "lxgame/getallgamestat.cgi", ("game", game), ("session", session));
            var data = state?["gamedata"];
            if (data?["ended"]?.GetValue<long>() is > 0)
            {
                break;
            }

            var seat = data?["players"]?["1"]?["playerid"]?.ToString() == login!["playerid"]?.ToString() ? 1 : 2;
            if (data?["turn"]?.GetValue<long>() == seat)
            {
                // A human's pause, then the turn ends; after a few turns the player concedes.
                await Task.Delay(2000 + Random.Shared.Next(2000));
                var script = ++turns > 6 ? "concede" : "turn";
                await Post(http, $"lxgame/{script}.cgi", ("game", game), ("startmessage", after), ("session", session));
            }
            else
            {
                await Task.Delay(3000);
            }
        }
    }

    await lobby;
}

await Task.WhenAll(Enumerable.Range(0, players).Select(Player));
var elapsed = started.Elapsed.TotalSeconds;
latencies.Sort();
double Percentile(double p) => latencies.Count == 0 ? 0 : latencies[Math.Min(latencies.Count - 1, (int)(p * latencies.Count))];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"silos {urls.Count}, players {players}, {elapsed:F0} s: {latencies.Count / elapsed:F0} requests/s, p50 {Percentile(0.50):F1} ms, p99 {Percentile(0.99):F1} ms, errors {errors}"));
return 0;
