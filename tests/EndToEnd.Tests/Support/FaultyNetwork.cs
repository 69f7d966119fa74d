namespace Lanes.EndToEnd.Tests.Support;

/// <summary>
/// A bad network between the client and the service, from a fixed seed: each request is delayed a
/// little, and some never reach the service, some get an HTTP 500 from the way, some reach it but
/// their reply is lost or cut off mid-body. What reached the service is kept per match action, with
/// every reply the service gave it, so that a test can tell an action applied twice.
/// </summary>
public sealed class FaultyNetwork(IHttp service, int seed) : IHttp
{
    private readonly Random random = new(seed);

    /// <summary>Game scripts that change a match; a repeat of one must change nothing.</summary>
    public static readonly IReadOnlySet<string> Actions = new HashSet<string> { "play", "forced", "move", "cancel", "discard", "turn", "concede" };

    /// <summary>While false every request goes through untouched.</summary>
    public bool On { get; set; }

    /// <summary>Faults made so far, by kind.</summary>
    public Dictionary<string, int> Faults { get; } = new();

    /// <summary>
    /// Each match action that reached the service (its script and fields, without the session), with
    /// the reply the service gave every copy of it, in order.
    /// </summary>
    public Dictionary<string, List<string>> Delivered { get; } = new();

    public async Task<HttpOutcome> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        if (!On) return await service.PostFormAsync(url, form);
        int pick, delay;
        lock (random)
        {
            pick = random.Next(100);
            delay = random.Next(120);
        }
        await Task.Delay(delay);
        var script = Path.GetFileNameWithoutExtension(new Uri(url).AbsolutePath);
        if (pick < 10) return Fault(script, "dropped on the way", new HttpOutcome(true, "Connection refused", ""));
        if (pick < 20) return Fault(script, "HTTP 500", new HttpOutcome(true, "HTTP/1.1 500 Internal Server Error", "", 500));

        var outcome = await service.PostFormAsync(url, form);
        if (!outcome.Failed && Actions.Contains(script))
        {
            var key = script + "?" + string.Join("&", form.Where(f => f.Key != "session").OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key + "=" + f.Value));
            lock (Delivered)
            {
                if (!Delivered.TryGetValue(key, out var replies)) Delivered[key] = replies = new();
                replies.Add(outcome.Body);
            }
        }
        if (pick < 30) return Fault(script, "reply lost", new HttpOutcome(true, "Connection reset by peer", ""));
        if (pick < 40) return Fault(script, "reply cut", new HttpOutcome(true, "Unable to read data from the transport connection: the response ended prematurely", ""));
        return outcome;
    }

    /// <summary>The script and kind of the last fault made, for telling which request an error screen came from.</summary>
    public string LastFault { get; private set; } = "";

    private HttpOutcome Fault(string script, string kind, HttpOutcome outcome)
    {
        lock (Faults)
        {
            Faults[kind] = Faults.GetValueOrDefault(kind) + 1;
            LastFault = script + ": " + kind;
        }
        return outcome;
    }
}
