/*
 * Checks JsonSettingsStore, which keeps typed values in a JSON file, and XdgPaths, which derives
 * the folders from environment variables and an optional profile name. A restart is played by
 * opening a second store on the same file, so whatever it reads must have come from disk. The two
 * meet in ForUser, which opens the store belonging to a set of paths. TestLog collects the
 * warnings.
 */
namespace Lanes.Desktop.Tests.Platform;

public sealed class SettingsStoreTests() : TempFolderTests("lanes-settings-")
{
    private readonly TestLog log = new();

    /// <summary>
    /// The "lanes" folder does not exist when a test begins, so the store has to create it before
    /// its first save.
    /// </summary>
    private string SettingsFile => Path.Combine(Dir, "lanes", "settings.json");

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        var first = new JsonSettingsStore(SettingsFile, log);
        first.SetString("username", "Ærøskøbing \"quoted\"");
        first.SetFloat("volume", 0.35f);
        first.SetInt("background", 2);
        first.SetString("gone", "x");
        first.Delete("gone");

        // The first store is never closed or flushed, so each Set and Delete must have reached the
        // file by the time it returned.
        var second = new JsonSettingsStore(SettingsFile, log);
        Assert.Equal("Ærøskøbing \"quoted\"", second.GetString("username"));
        Assert.Equal(0.35f, second.GetFloat("volume"));
        Assert.Equal(2, second.GetInt("background"));
        Assert.False(second.HasKey("gone"));
        Assert.Equal("fallback", second.GetString("gone", "fallback"));
        // A file that does not exist yet is a normal first start and gives no warning.
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_write_torn_by_a_crash_leaves_the_last_good_settings()
    {
        var store = new JsonSettingsStore(SettingsFile, log);
        store.SetFloat("volume", 0.8f);
        // A crash mid-write leaves only a partial temp file; the real file was never touched.
        File.WriteAllText(SettingsFile + ".tmp", "{ \"volume\": 0.1, \"musicvol");

        var reopened = new JsonSettingsStore(SettingsFile, log);
        Assert.Equal(0.8f, reopened.GetFloat("volume"));
        reopened.SetInt("background", 1);
        // The leftover partial file does not block the next save, and none remains after it.
        Assert.False(File.Exists(SettingsFile + ".tmp"));
        Assert.Equal(1, new JsonSettingsStore(SettingsFile, log).GetInt("background"));
    }

    [Theory]
    [InlineData("{ \"volume\": 0.")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_from_defaults(string content)
    {
        // The file is written before any store exists, so the test must make the folder itself.
        // The cases are cut-off JSON, valid JSON that is not an object, and bytes that are not
        // JSON.
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
        File.WriteAllText(SettingsFile, content);

        var store = new JsonSettingsStore(SettingsFile, log);
        Assert.Equal(0.5f, store.GetFloat("volume", 0.5f));
        // The copy set aside holds exactly the old content, so nothing of the user's is lost when
        // the next save writes a new file.
        Assert.Equal(content, File.ReadAllText(SettingsFile + ".bad"));
        Assert.Contains(log.Warnings, w => w.Contains("could not be read"));
        store.SetFloat("volume", 0.2f);
        Assert.Equal(0.2f, new JsonSettingsStore(SettingsFile, log).GetFloat("volume"));
    }

    [Fact]
    public void Readings_of_the_wrong_kind_give_the_fallback()
    {
        var store = new JsonSettingsStore(SettingsFile, log);
        store.SetString("name", "abc");
        store.SetFloat("half", 2.5f);
        store.SetString("numeric", "7");
        // JSON has no number for NaN, so the value is not kept and the key does not exist
        // afterwards.
        store.SetFloat("nan", float.NaN);

        Assert.Equal(9, store.GetInt("name", 9));
        Assert.Equal(1.5f, store.GetFloat("name", 1.5f));
        // 2.5 is not a whole number, so the caller gets its fallback of 4, not a rounded 2 or 3.
        // The text "7" does read as an integer.
        Assert.Equal(4, store.GetInt("half", 4));
        Assert.Equal(7, store.GetInt("numeric"));
        Assert.False(store.HasKey("nan"));
        Assert.Equal(2.5f, new JsonSettingsStore(SettingsFile, log).GetFloat("half"));
    }

    [Theory]
    [InlineData("/cfg", null, "/cfg/lanes")]
    [InlineData("relative/cfg", "/home/p", "/home/p/.config/lanes")]
    [InlineData("", "/home/p", "/home/p/.config/lanes")]
    [InlineData(null, "/home/p", "/home/p/.config/lanes")]
    public void The_config_directory_follows_the_base_directory_rules(string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        // Variables are read through a delegate, so the tests need not change the environment of
        // the whole process. Only an absolute XDG_CONFIG_HOME counts; a relative, empty or unset
        // one falls back to .config under HOME.
        var paths = new XdgPaths(k => env.GetValueOrDefault(k));
        Assert.Equal(expected, paths.ConfigDir);
    }

    [Fact]
    public void A_profile_keeps_its_settings_and_sign_in_apart_and_shares_the_art()
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ada", ["XDG_DATA_HOME"] = "/data" };
        var plain = new XdgPaths(k => env.GetValueOrDefault(k));
        var second = new XdgPaths(k => env.GetValueOrDefault(k), "second");
        Assert.Equal("/home/ada/.config/lanes", plain.ConfigDir);
        Assert.Equal("/home/ada/.config/lanes/profiles/second", second.ConfigDir);
        Assert.Equal("/data/lanes/profiles/second", second.DataDir);
        // The cache folder is the same for both, while the config folder, data folder and keyring
        // name differ by profile.
        Assert.Equal(plain.CacheDir, second.CacheDir);
        Assert.Equal(("lanes", "lanes-profile-second"), (plain.KeyringService, second.KeyringService));
        // The profile name becomes part of a folder path, so a name that climbs out of the
        // profiles folder is refused.
        Assert.Throws<ArgumentException>(() => new XdgPaths(k => env.GetValueOrDefault(k), "../escape"));
    }

    [Fact]
    public void Two_profiles_remember_their_own_settings()
    {
        var root = Directory.CreateTempSubdirectory("lanes-profiles-");
        try
        {
            var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = root.FullName };
            var one = JsonSettingsStore.ForUser(new XdgPaths(k => env.GetValueOrDefault(k), "one"), new ConsoleLog());
            var two = JsonSettingsStore.ForUser(new XdgPaths(k => env.GetValueOrDefault(k), "two"), new ConsoleLog());
            one.SetString("username", "ada");
            two.SetString("username", "brin");
            // Opened anew to read from disk, after the other profile has saved the same key.
            Assert.Equal("ada", JsonSettingsStore.ForUser(new XdgPaths(k => env.GetValueOrDefault(k), "one"), new ConsoleLog()).GetString("username"));
            Assert.Equal("brin", two.GetString("username"));
            // The store without a profile has a file of its own and sees neither name.
            Assert.False(JsonSettingsStore.ForUser(new XdgPaths(k => env.GetValueOrDefault(k)), new ConsoleLog()).HasKey("username"));
        }
        finally
        {
            root.Delete(true);
        }
    }
}
