namespace Lanes.EndToEnd.Tests.Support;

/// <summary>A transport that passes every post on and keeps the longest reply body each script gave, as samples of real replies.</summary>
public sealed class RecordingHttp(IHttp inner) : IHttp
{
    private readonly Dictionary<string, string> longest = new(StringComparer.Ordinal);

    /// <summary>The longest reply body of each script that got through, by script name.</summary>
    public IReadOnlyDictionary<string, string> Replies
    {
        get
        {
            lock (longest) return new Dictionary<string, string>(longest);
        }
    }

    public async Task<HttpOutcome> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var outcome = await inner.PostFormAsync(url, form).ConfigureAwait(false);
        if (!outcome.Failed && Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            var script = Path.GetFileNameWithoutExtension(uri.AbsolutePath);
            lock (longest)
            {
                if (!longest.TryGetValue(script, out var kept) || kept.Length < outcome.Body.Length) longest[script] = outcome.Body;
            }
        }
        return outcome;
    }
}
