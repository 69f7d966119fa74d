namespace Lanes.Desktop.Platform;

/// <summary>
/// The per-user directories of the freedesktop base-directory convention, each with "lanes" appended.
/// A variable that is unset, empty or relative is ignored, as the convention asks.
/// </summary>
public sealed class XdgPaths
{
    private readonly Func<string, string?> env;

    public XdgPaths(Func<string, string?>? environment = null) => env = environment ?? Environment.GetEnvironmentVariable;

    /// <summary>Where settings live: $XDG_CONFIG_HOME/lanes, by default ~/.config/lanes.</summary>
    public string ConfigDir => Resolve("XDG_CONFIG_HOME", ".config");

    /// <summary>Where user data lives: $XDG_DATA_HOME/lanes, by default ~/.local/share/lanes.</summary>
    public string DataDir => Resolve("XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>Where downloads that can be fetched again live: $XDG_CACHE_HOME/lanes, by default ~/.cache/lanes.</summary>
    public string CacheDir => Resolve("XDG_CACHE_HOME", ".cache");

    private string Resolve(string variable, string fallbackUnderHome)
    {
        var value = env(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return Path.Combine(value, "lanes");
        var home = env("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, fallbackUnderHome, "lanes");
    }
}
