/*
 * Keeps settings, secrets and random numbers in memory so that tests can set them up and read them
 * back directly. Settings of each type share one dictionary of strings, with numbers turned to
 * text and back in the invariant culture. The credential methods finish at once with completed
 * tasks, and the random source walks through a fixed list of numbers, counting its draws.
 */
namespace Lanes.Testing;

/// <summary>A settings store in memory; hand the same instance to a second client to show a restart.</summary>
public sealed class MemorySettings : ISettingsStore
{
    public Dictionary<string, string> Values { get; } = new();

    public bool HasKey(string key) => Values.ContainsKey(key);

    public string GetString(string key, string fallback = "") => Values.TryGetValue(key, out var v) ? v : fallback;

    public void SetString(string key, string value) => Values[key] = value;

    /// <summary>
    /// A missing key and text that does not parse both give the fallback. Text is shared between
    /// the types: after SetFloat stores 0.5, GetInt finds "0.5", which is no integer, and returns
    /// its fallback.
    /// </summary>
    public float GetFloat(string key, float fallback = 0) =>
        Values.TryGetValue(key, out var v) && float.TryParse(v, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public void SetFloat(string key, float value) => Values[key] = value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public int GetInt(string key, int fallback = 0) =>
        Values.TryGetValue(key, out var v) && int.TryParse(v, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public void SetInt(string key, int value) => Values[key] = value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Delete(string key) => Values.Remove(key);
}

/// <summary>A credential store in memory.</summary>
public sealed class MemoryCredentials : ICredentialStore
{
    public Dictionary<string, string> Secrets { get; } = new();

    public Task<string?> ReadAsync(string key) => Task.FromResult(Secrets.TryGetValue(key, out var s) ? s : null);

    public Task<bool> WriteAsync(string key, string secret)
    {
        Secrets[key] = secret;
        return Task.FromResult(true);
    }

    public Task DeleteAsync(string key)
    {
        Secrets.Remove(key);
        return Task.CompletedTask;
    }
}

/// <summary>A random source that plays back a script of numbers (wrapped into range), then repeats it.</summary>
public sealed class ScriptedRandom : ISecureRandom
{
    private readonly int[] script;
    private int next;

    /// <summary>
    /// An empty script becomes a single 0, because Next takes a remainder by the script's length.
    /// </summary>
    public ScriptedRandom(params int[] script) => this.script = script.Length > 0 ? script : new[] { 0 };

    /// <summary>How many numbers were drawn.</summary>
    public int Draws { get; private set; }

    public int Next(int maxExclusive)
    {
        Draws++;
        var v = script[next++ % script.Length];
        // The second remainder lifts negative numbers into range: with a limit of 5, -1 gives -1,
        // then 4, and 7 gives 2, then 7, then 2. A limit of zero throws, after the draw has been
        // counted.
        return ((v % maxExclusive) + maxExclusive) % maxExclusive;
    }
}
