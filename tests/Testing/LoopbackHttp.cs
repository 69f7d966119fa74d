namespace Lanes.Testing;

/// <summary>
/// A real form poster for end-to-end tests against the local service: plain HttpClient, loopback
/// addresses only, every failure turned into an outcome as the client's transport contract asks.
/// </summary>
public sealed class LoopbackHttp : IHttp, IDisposable
{
    private readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>Every script posted, in order (the path's last part without ".cgi").</summary>
    public List<string> Scripts { get; } = new();

    public async Task<HttpOutcome> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsLoopback)
            return new HttpOutcome(true, "Refused: not a loopback address", "");
        lock (Scripts) Scripts.Add(Path.GetFileNameWithoutExtension(uri.AbsolutePath));
        try
        {
            using var content = new FormUrlEncodedContent(form);
            using var response = await client.PostAsync(uri, content).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            var status = (int)response.StatusCode;
            return status >= 400
                ? new HttpOutcome(true, "HTTP/1.1 " + status + " " + response.ReasonPhrase, body, status)
                : new HttpOutcome(false, "", body, status);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return new HttpOutcome(true, e.Message, "");
        }
    }

    public void Dispose() => client.Dispose();
}
