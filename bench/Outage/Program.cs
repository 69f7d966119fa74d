/*
 * Runs as one top-level sequence: parse options, start the service, sign a headless client in,
 * queue matches, warm up, kill the service, sample, restart it and report. The client advances
 * only when Frame is called, mostly through RunFor, so it draws no frame while the sequence awaits
 * a request or a service start. Take turns the shared counters (http, shown, clock) into a Sample,
 * and the report is made of differences between samples. The exit code is 0 when play recovered, 1
 * when it did not and 2 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Lanes.Client.Client;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Service;
using Lanes.Outage;
using Lanes.Testing;

// A signed-in client with matches against the bot loses its service for a while (the service process
// is killed) and gets it back (started again on the same database). Measured: the client's memory
// (managed heap after a full collection, and the whole process) and its CPU time through the outage,
// the requests it sent, its error screens and banner, and how long it takes to play on afterwards.
//   Lanes.Outage [--minutes M] [--matches N]
var minutes = 10.0;
var matches = 5;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // A value that does not parse or is out of range fails the guard and falls to the usage
        // text, so "--minutes 0" and "--minutes 121" both end with code 2.
        case "--minutes" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m is > 0 and <= 120:
            minutes = m;
            i++;
            break;
        case "--matches" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 5:
            matches = n;
            i++;
            break;
        default:
            Console.Error.WriteLine("usage: Lanes.Outage [--minutes M (up to 120)] [--matches N (1-5)]");
            return 2;
    }
}

using var service = new ServiceProcess();
var address = new Uri(service.Address + "/");
try
{
    await service.StartAsync();
    using var direct = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
    const string name = "Outlast", password = "through-the-storm-7";
    // The account has to exist before the client signs in with it below. The reply is not examined
    // here, so a refused registration shows only at sign-in.
    await Post(direct, "register", ("username", name), ("password", password), ("password2", password), ("email", "outlast@example.net"));

    // The client: the real controllers and widget tree, frames at 60 per second of real time.
    var h = new Headless(testMovesBetweenThreads: true);
    var log = new CountingLog();
    var http = new CountingHttp(new LoopbackHttp());
    // The substitutes are set on the scene before ClientStartup.Start receives it. Requests sent
    // through the direct HttpClient bypass this counter, so only the client's own posts are
    // reported.
    h.Scene.Set<IHttp>(http);
    h.Scene.Set<ILog>(log);
    h.Scene.Set<ISettingsStore>(new MemorySettings());
    h.Scene.Set<ICredentialStore>(new MemoryCredentials());
    h.Scene.Set<ISecureRandom>(new ScriptedRandom(4, 8, 15, 16, 23, 42));
    var client = ClientStartup.Start(h.Scene, new ClientOptions { Service = address.ToString().TrimEnd('/') });
    var shown = 0;
    // The factory is kept in its own variable first; a wrapper that read the property again would
    // call itself without end.
    var prefab = client.ErrorScreenPrefab;
    client.ErrorScreenPrefab = parent =>
    {
        shown++;
        return prefab(parent);
    };
    var clock = Stopwatch.StartNew();
    var last = clock.Elapsed;
    // Hands the client the real time since the previous frame began, capped at 0.1 s so that a
    // long pause, such as a full collection, does not arrive as one huge step. The rest of 16 ms
    // is slept away: 5 ms of work leaves 11 ms, 20 ms leaves none.
    void Frame()
    {
        var now = clock.Elapsed;
        h.Frame(Math.Min(0.1, (now - last).TotalSeconds));
        last = now;
        Thread.Sleep(Math.Max(0, 16 - (int)(clock.Elapsed - now).TotalMilliseconds));
    }
    // Runs frames until the condition holds or the time is up, and tells whether it held. The
    // condition is tested before each frame and once more after the deadline, so a success in the
    // last frame still counts. Without a condition the full time passes and the result is true.
    bool RunFor(double seconds, Func<bool>? until = null)
    {
        var end = clock.Elapsed + TimeSpan.FromSeconds(seconds);
        while (clock.Elapsed < end)
        {
            if (until?.Invoke() == true) return true;
            Frame();
        }
        return until?.Invoke() ?? true;
    }

    Frame();
    client.Session.Screen!.UsernameField.Text = name;
    client.Session.Screen!.PasswordField.Text = password;
    client.Session.Login();
    // A HowToPlay that is null or inactive passes; an active one keeps the wait going, up to 120 s
    // in all.
    if (!RunFor(120, () => client.Lobby.PollTimer != null && client.HowToPlay?.Node.ActiveInHierarchy != true && client.Lobby.Screen != null))
        throw new InvalidOperationException("the client did not sign in and load: " + log.Recent);
    client.HowToPlay?.Close();

    // Matches against the bot, queued from a second session of the same player; the client hears of them through its lobby poll.
    var session = (string)(await Post(direct, "login", ("username", name), ("password", password), ("version", "1")))["session"]!;
    var decks = (await Post(direct, "getdecks", ("session", session)))["decks"]!.AsArray();
    for (var i = 0; i < matches; i++)
    {
        // Decks are reused in turn when there are fewer than matches: three decks and five matches
        // give 0, 1, 2, 0, 1.
        var deck = (long)decks[i % decks.Count]!["deckid"]!;
        await Post(direct, "joinqueue", ("deckid", deck.ToString(CultureInfo.InvariantCulture)), ("queuetype", "untimed"), ("session", session));
        // The result is ignored on purpose of pacing only: a match that takes longer than 2.5 s to
        // appear is picked up by the longer wait after the loop.
        RunFor(2.5, () => client.Lobby.GamesRunning.Count > i);
    }
    if (!RunFor(60, () => client.Lobby.GamesRunning.Count >= matches && client.Lobby.GamesRunning.Values.All(t => t.Polling)))
        Console.WriteLine($"note: {client.Lobby.GamesRunning.Count} of {matches} matches arrived");
    // A fixed copy, so the recovery check looks at the same tables that were running before the
    // outage.
    var tables = client.Lobby.GamesRunning.Values.ToList();
    Console.WriteLine($"signed in with {tables.Count} matches against the bot; warming up for 60 s");
    RunFor(60);

    var samples = new List<Sample>();
    // Arguments are evaluated left to right, so the collection runs before the working set and CPU
    // time are read; its own CPU cost is therefore part of the sample. Error screens that are
    // destroyed or about to be are not counted as open.
    Sample Take(string phase) => new(phase, clock.Elapsed.TotalSeconds, ManagedAfterCollection(), Process.GetCurrentProcess().WorkingSet64,
        Process.GetCurrentProcess().TotalProcessorTime, http.Count, shown, client.ErrorScreens.Count(e => !e.Node.IsDestroyed && !e.Node.IsDestroyPending),
        client.ConnectionBanner?.Shown == true ? client.ConnectionBanner.Message.Text : "");

    // The baseline must be taken before the kill, because every difference in the report starts
    // from it.
    samples.Add(Take("service up"));
    service.Kill();
    var outageStart = clock.Elapsed;
    // Ten samples for a short outage, otherwise one each 30 s: 2 minutes gives a 12 s interval, 10
    // minutes gives 30 s.
    var every = Math.Min(30, minutes * 60 / 10);
    // The time is checked only between intervals, so the outage can overrun by up to one. As
    // minutes is above zero the body runs at least once, and the report relies on having an outage
    // sample.
    while ((clock.Elapsed - outageStart).TotalMinutes < minutes)
    {
        RunFor(every);
        samples.Add(Take("outage"));
        Console.WriteLine(samples[^1]);
    }

    var refreshes = tables.ToDictionary(t => t.GameId, _ => 0);
    http.Posted = script =>
    {
        if (script == ServiceContract.GetAllGameStat) foreach (var t in tables) refreshes[t.GameId]++;
    };
    await service.StartAsync();
    // Taken after StartAsync has returned, so the recovery time leaves out the wait for the
    // service to start.
    var back = clock.Elapsed;
    var recovered = RunFor(90, () => client.ConnectionBanner?.Shown == false && tables.All(t => t.Polling && !t.Refreshing && t.TurnButtonText.Text != Lanes.Client.Match.GameController.Reconnecting)
        && refreshes.Values.Sum() >= tables.Count);
    var recovery = (clock.Elapsed - back).TotalSeconds;
    samples.Add(Take("service back"));

    var start = samples[0];
    // The last sample is "service back", so the one before it is the end of the outage; recovery
    // work stays out of the CPU and request figures.
    var end = samples[^2];
    var outageSamples = samples.Where(s => s.Phase == "outage").ToList();
    // CPU seconds per second of real time: 30 s of CPU over 600 s gives 0.05, printed as 5.0 %.
    // Several busy threads can push it above 100 %.
    var cpu = (end.Cpu - start.Cpu).TotalSeconds / (end.Seconds - start.Seconds);
    Console.WriteLine();
    Console.WriteLine($"outage of {minutes:0.#} min under {tables.Count} matches:");
    Console.WriteLine($"  managed heap after a full collection: {Mb(start.Managed)} at the start, {Mb(end.Managed)} at the end ({Percent(start.Managed, end.Managed)}), highest {Mb(outageSamples.Max(s => s.Managed))}");
    Console.WriteLine($"  process working set: {Mb(start.WorkingSet)} at the start, {Mb(end.WorkingSet)} at the end ({Percent(start.WorkingSet, end.WorkingSet)}), highest {Mb(outageSamples.Max(s => s.WorkingSet))}");
    Console.WriteLine($"  CPU: {cpu * 100:0.0} % of one core on average (frames at 60 per second included)");
    Console.WriteLine($"  requests sent: {end.Requests - start.Requests} in {end.Seconds - start.Seconds:0} s; error screens put up: {end.Shown - start.Shown}, open at the end: {end.Open}");
    Console.WriteLine($"  banner at the end: \"{end.Banner}\"");
    Console.WriteLine($"  service back: {(recovered ? "every table fetched anew and playing" : "NOT recovered")} after {recovery:0.0} s; banner {(client.ConnectionBanner?.Shown == true ? "still up" : "gone")}");
    return recovered ? 0 : 1;
}
finally
{
    // Also reached when sign-in or a request throws, so the service process does not outlive the
    // run.
    service.Kill();
}

static long ManagedAfterCollection()
{
    // The first collection finds objects with finalizers, the wait lets those run, and the second
    // frees what they had kept alive; otherwise dead objects would count as growth.
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    return GC.GetTotalMemory(forceFullCollection: true);
}

static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

static string Percent(long from, long to) => ((to - from) * 100.0 / from).ToString("+0.0;-0.0", CultureInfo.InvariantCulture) + " %";

// Returns an object whatever the reply looks like: text not starting with a brace is wrapped, so a
// bare ok becomes {"status":"ok"}. The HTTP status code is not checked.
static async Task<JsonObject> Post(HttpClient http, string script, params (string Name, string Value)[] fields)
{
    using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
    using var response = await http.PostAsync($"lxplatform/{script}.cgi", content);
    var text = await response.Content.ReadAsStringAsync();
    return JsonNode.Parse(text.StartsWith('{') ? text : "{\"status\":" + System.Text.Json.JsonSerializer.Serialize(text) + "}")!.AsObject();
}

/// <summary>
/// Cpu, Requests and Shown are running totals, so only the difference of two samples describes a
/// stretch of time; Managed, WorkingSet and Open are values of the moment.
/// </summary>
internal sealed record Sample(string Phase, double Seconds, long Managed, long WorkingSet, TimeSpan Cpu, int Requests, int Shown, int Open, string Banner)
{
    public override string ToString() =>
        $"{Seconds,6:0} s  heap {Managed / 1048576.0,6:0.0} MB  process {WorkingSet / 1048576.0,6:0.0} MB  cpu {Cpu.TotalSeconds,6:0.0} s  requests {Requests,5}  screens {Shown} ({Open} open)  {Banner}";
}
