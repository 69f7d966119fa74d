using Lanes.Client.Platform.Service;

namespace Lanes.Testing;

/// <summary>One post the client made, with a copy of its form as it was sent.</summary>
public sealed record FakeRequest(string Url, string Family, string Script, IReadOnlyList<KeyValuePair<string, string>> Form)
{
    /// <summary>The value of the last field of that name, or null when the form has none.</summary>
    public string? Field(string name)
    {
        for (var i = Form.Count - 1; i >= 0; i--)
        {
            if (Form[i].Key == name) return Form[i].Value;
        }
        return null;
    }

    /// <summary>The field names in the order sent.</summary>
    public IEnumerable<string> FieldNames => Form.Select(p => p.Key);

    /// <summary>How many fields carry <paramref name="name"/>.</summary>
    public int CountOf(string name) => Form.Count(p => p.Key == name);
}

/// <summary>
/// A scripted service: a switch on the script name that answers recorded replies and records every
/// request. Replies can be fixed, computed from the request, queued per attempt (failures included)
/// or held back until the test releases them, to show requests that overlap.
/// </summary>
/// <example>
/// <code>
/// var http = new FakeHttp()
///     .On("gettips", "{\"tips\": []}")
///     .Fail("allmessages", times: 2)
///     .On("login", r => r.Field("password") == "pw" ? "{\"status\":\"Success\"}" : "{\"status\":\"Failed\"}");
/// </code>
/// </example>
public sealed class FakeHttp : IHttp
{
    private readonly Dictionary<string, Func<FakeRequest, HttpOutcome>> answers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Queue<HttpOutcome>> queued = new(StringComparer.Ordinal);
    private readonly HashSet<string> held = new(StringComparer.Ordinal);
    private readonly List<(FakeRequest Request, TaskCompletionSource<HttpOutcome> Reply)> pending = new();

    /// <summary>Every request in the order made.</summary>
    public List<FakeRequest> Requests { get; } = new();

    /// <summary>The requests to one script, in order.</summary>
    public IReadOnlyList<FakeRequest> To(string script) => Requests.Where(r => r.Script == script).ToList();

    /// <summary>The last request to a script; fails the test when there was none.</summary>
    public FakeRequest Last(string script) =>
        Requests.LastOrDefault(r => r.Script == script) ?? throw new Xunit.Sdk.XunitException($"no request to '{script}'");

    /// <summary>Requests held back and not yet answered.</summary>
    public int PendingCount => pending.Count;

    /// <summary>While true the service cannot be reached: every request fails as a refused connection, whatever is scripted.</summary>
    public bool Down { get; set; }

    /// <summary>The outcome for a script nobody scripted; a test that forgot a reply sees the 404 in the log.</summary>
    public HttpOutcome Unscripted { get; set; } = new(true, "HTTP/1.1 404 Not Found", "");

    /// <summary>Answers <paramref name="script"/> with <paramref name="body"/> every time.</summary>
    public FakeHttp On(string script, string body) => On(script, _ => Ok(body));

    /// <summary>Answers <paramref name="script"/> with a body computed from the request.</summary>
    public FakeHttp On(string script, Func<FakeRequest, string> body) => On(script, r => Ok(body(r)));

    /// <summary>Answers <paramref name="script"/> with an outcome computed from the request.</summary>
    public FakeHttp On(string script, Func<FakeRequest, HttpOutcome> answer)
    {
        answers[script] = answer;
        return this;
    }

    /// <summary>Queues outcomes for the next attempts at <paramref name="script"/>; after them the standing answer applies.</summary>
    public FakeHttp Then(string script, params HttpOutcome[] outcomes)
    {
        if (!queued.TryGetValue(script, out var q)) queued[script] = q = new Queue<HttpOutcome>();
        foreach (var o in outcomes) q.Enqueue(o);
        return this;
    }

    /// <summary>Makes the next <paramref name="times"/> attempts at <paramref name="script"/> fail.</summary>
    public FakeHttp Fail(string script, int times = 1, string error = "Cannot connect to destination host", string body = "") =>
        Then(script, Enumerable.Repeat(Failure(error, body), times).ToArray());

    /// <summary>Makes every attempt at <paramref name="script"/> fail.</summary>
    public FakeHttp FailAlways(string script, string error = "Cannot connect to destination host", string body = "") =>
        On(script, _ => Failure(error, body));

    /// <summary>Holds the replies of <paramref name="script"/> until <see cref="Release"/> or <see cref="ReleaseAll"/>.</summary>
    public FakeHttp Hold(string script)
    {
        held.Add(script);
        return this;
    }

    /// <summary>Stops holding <paramref name="script"/>; replies already held stay held until released.</summary>
    public FakeHttp Unhold(string script)
    {
        held.Remove(script);
        return this;
    }

    /// <summary>Answers the oldest held request (of <paramref name="script"/>, or of any script); false when none waits.</summary>
    public bool Release(string? script = null)
    {
        var i = pending.FindIndex(p => script == null || p.Request.Script == script);
        if (i < 0) return false;
        var (request, reply) = pending[i];
        pending.RemoveAt(i);
        reply.SetResult(Answer(request));
        return true;
    }

    /// <summary>Answers every held request in the order made.</summary>
    public void ReleaseAll()
    {
        while (Release())
        {
        }
    }

    /// <summary>A successful transfer.</summary>
    public static HttpOutcome Ok(string body) => new(false, "", body, 200);

    /// <summary>A failed transfer with the transport's description and whatever body arrived.</summary>
    public static HttpOutcome Failure(string error = "Cannot connect to destination host", string body = "") => new(true, error, body);

    /// <summary>An HTTP error status with a body.</summary>
    public static HttpOutcome Status(int code, string body = "") => new(true, "HTTP/1.1 " + code, body, code);

    /// <inheritdoc/>
    public Task<HttpOutcome> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var request = Parse(url, form);
        Requests.Add(request);
        if (!held.Contains(request.Script)) return Task.FromResult(Answer(request));
        // Resumed later, on the game's main thread, like a reply that arrives in a later frame.
        var reply = new TaskCompletionSource<HttpOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        pending.Add((request, reply));
        return reply.Task;
    }

    private HttpOutcome Answer(FakeRequest request)
    {
        if (Down) return Failure();
        if (queued.TryGetValue(request.Script, out var q) && q.Count > 0) return q.Dequeue();
        return answers.TryGetValue(request.Script, out var answer) ? answer(request) : Unscripted;
    }

    private static FakeRequest Parse(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        // ".../family/script.cgi"
        var path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : url;
        var parts = path.Trim('/').Split('/');
        var file = parts[^1];
        var script = file.EndsWith(".cgi", StringComparison.Ordinal) ? file[..^4] : file;
        var family = parts.Length >= 2 ? parts[^2] : "";
        return new FakeRequest(url, family, script, form.ToArray());
    }
}
