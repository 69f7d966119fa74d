using Lanes.Client.Platform;

namespace Lanes.Outage;

/// <summary>A log that counts its lines and keeps the last few, so that a long run does not grow on its own log.</summary>
internal sealed class CountingLog : ILog
{
    private readonly Queue<string> recent = new();

    public int Lines { get; private set; }

    public string Recent => string.Join(" | ", recent);

    public void Info(string line) => Keep(line);

    public void Warning(string line) => Keep(line);

    public void Error(string line) => Keep(line);

    private void Keep(string line)
    {
        Lines++;
        recent.Enqueue(line);
        if (recent.Count > 20) recent.Dequeue();
    }
}

/// <summary>The transport, counting what the client posts.</summary>
internal sealed class CountingHttp(IHttp inner) : IHttp
{
    private int count;

    public int Count => count;

    /// <summary>Told the script of every post, on the client's thread.</summary>
    public Action<string>? Posted { get; set; }

    public Task<HttpOutcome> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        Interlocked.Increment(ref count);
        Posted?.Invoke(Path.GetFileNameWithoutExtension(new Uri(url).AbsolutePath));
        return inner.PostFormAsync(url, form);
    }
}
