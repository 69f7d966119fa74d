namespace Lanes.Desktop.Platform;

/// <summary>
/// The per-user directories of the freedesktop base-directory convention, each with "lanes" appended.
/// A variable that is unset, empty or relative is ignored, as the convention asks.
/// </summary>
/// <remarks>
/// A named profile (<c>--profile NAME</c>) keeps its settings and remembered sign-in apart, under
/// "profiles/NAME" in those directories, so two windows on one machine can be two players; the
/// downloaded art is the same for all and stays shared.
public sealed class XdgPaths
{
    private readonly Func<string, string?> env;

    public XdgPaths(Func<string, string?>? environment = null, string? profile = null)
    {
        env = environment ?? Environment.GetEnvironmentVariable;
        if (profile != null && !IsProfileName(profile)) throw new ArgumentException($"\"{profile}\" is no profile name", nameof(profile));
        Profile = profile;
    }

    /// <summary>The profile, or null for the default one.</summary>
    public string? Profile { get; }

    /// <summary>True for a name a profile may have: 1 to 32 letters, digits, "-" or "_", so it is safe as a folder name.</summary>
    public static bool IsProfileName(string name) =>
        name.Length is >= 1 and <= 32 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>Where settings live: $XDG_CONFIG_HOME/lanes, by default ~/.config/lanes; a profile's in profiles/NAME below it.</summary>
    public string ConfigDir => OfProfile(Resolve("XDG_CONFIG_HOME", ".config"));

    /// <summary>Where user data lives: $XDG_DATA_HOME/lanes, by default ~/.local/share/lanes; a profile's in profiles/NAME below it.</summary>
    public string DataDir => OfProfile(Resolve("XDG_DATA_HOME", Path.Combine(".local", "share")));

    /// <summary>The keyring's service name for the remembered password: "lanes", or "lanes-profile-NAME".</summary>
    public string KeyringService => Profile == null ? "lanes" : "lanes-profile-" + Profile;

    private string OfProfile(string dir) => Profile == null ? dir : Path.Combine(dir, "profiles", Profile);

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
