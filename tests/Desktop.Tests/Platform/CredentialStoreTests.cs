/*
 * Tests the file store for secrets alone, then behind DesktopCredentialStore, which tries the
 * keyring first and falls back to the file. The keyring is played by small shell scripts standing
 * in for secret-tool, so those tests return at once on Windows. Each test works in its own
 * temporary folder, and new store objects over the same folder show what really reached the disk.
 */
namespace Lanes.Desktop.Tests.Platform;

public sealed class CredentialStoreTests() : TempFolderTests("lanes-credentials-")
{
    private readonly TestLog log = new();

    /// <summary>
    /// A subfolder that does not exist at first, so the store has to create it and its permissions
    /// can be checked too.
    /// </summary>
    private string StoreDir => Path.Combine(Dir, "lanes");

    [Fact]
    public async Task A_secret_is_kept_in_an_owner_only_file_that_says_what_it_is_and_reads_back()
    {
        var store = new OwnerOnlyFileCredentialStore(StoreDir, log);
        Assert.Null(await store.ReadAsync("password"));
        Assert.True(await store.WriteAsync("password", "hunter2-ünïcode"));

        // A new store object proves that the secret comes from the file and not from memory; the
        // accented letters check the encoding.
        Assert.Equal("hunter2-ünïcode", await new OwnerOnlyFileCredentialStore(StoreDir, log).ReadAsync("password"));
        var text = File.ReadAllText(store.DataPath);
        Assert.Contains("plain text", text, StringComparison.Ordinal);
        Assert.Contains("readable by its owner only", text, StringComparison.Ordinal);
        if (!OperatingSystem.IsWindows())
        {
            var ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            Assert.Equal(ownerOnly, File.GetUnixFileMode(store.DataPath));
            // A folder also needs the execute bit, or its owner could not open the files inside.
            Assert.Equal(ownerOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(StoreDir));
        }
        // The note is no secret of its own.
        Assert.Null(await store.ReadAsync(OwnerOnlyFileCredentialStore.NoteKey));

        await store.DeleteAsync("password");
        Assert.Null(await store.ReadAsync("password"));
        // Searches only for the plain ASCII start, which would be found even if the file escaped
        // the accented letters.
        Assert.DoesNotContain("hunter2", File.ReadAllText(store.DataPath), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_sealed_files_of_an_earlier_version_are_removed_and_nothing_is_read_from_them()
    {
        Directory.CreateDirectory(StoreDir);
        // The old file uses the same name and the same key, so a careless read would hand back the
        // sealed text as the password.
        File.WriteAllText(Path.Combine(StoreDir, "credentials.json"), "{\"password\":\"q82kUxVKtUMujl6HPWZ8sVeH8mT0KueI\"}");
        File.WriteAllBytes(Path.Combine(StoreDir, "credentials.key"), new byte[32]);
        var store = new OwnerOnlyFileCredentialStore(StoreDir, log);

        Assert.Null(await store.ReadAsync("password"));
        Assert.False(File.Exists(Path.Combine(StoreDir, "credentials.key")));
        Assert.True(await store.WriteAsync("password", "new"));
        Assert.Equal("new", await store.ReadAsync("password"));
    }

    /// <summary>
    /// Three kinds of damage: no JSON, JSON that is not an object, and a value that is not a
    /// string.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[\"password\"]")]
    [InlineData("{\"password\": 12}")]
    public async Task A_damaged_file_reads_as_nothing_and_the_next_write_replaces_it(string damaged)
    {
        var store = new OwnerOnlyFileCredentialStore(StoreDir, log);
        // Writing first creates the folder, so the damaged text has somewhere to go.
        await store.WriteAsync("password", "secret");
        File.WriteAllText(store.DataPath, damaged);

        Assert.Null(await store.ReadAsync("password"));
        Assert.True(await store.WriteAsync("password", "again"));
        Assert.Equal("again", await store.ReadAsync("password"));
    }

    [Fact]
    public async Task A_file_opened_up_to_others_is_closed_again()
    {
        if (OperatingSystem.IsWindows()) return;
        var store = new OwnerOnlyFileCredentialStore(StoreDir, log);
        await store.WriteAsync("password", "secret");
        // Adds read access for others, mode 604. Reading has to return the secret and also put the
        // mode back to 600.
        File.SetUnixFileMode(store.DataPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);

        Assert.Equal("secret", await store.ReadAsync("password"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.DataPath));
    }

    [Fact]
    public async Task Without_a_working_keyring_the_file_store_serves()
    {
        if (OperatingSystem.IsWindows()) return;
        // A secret-tool that always fails stands for a session without a keyring daemon.
        var fake = Path.Combine(Dir, "secret-tool");
        File.WriteAllText(fake, "#!/bin/sh\necho 'no keyring' >&2\nexit 1\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var store = new DesktopCredentialStore(new SecretToolCredentialStore(fake, log), new OwnerOnlyFileCredentialStore(StoreDir, log), log);

        Assert.True(await store.WriteAsync("password", "pw"));
        Assert.Equal("pw", await store.ReadAsync("password"));
        // The file shows where the secret went once the keyring had refused it.
        Assert.True(File.Exists(Path.Combine(StoreDir, "credentials.json")));
    }

    [Fact]
    public async Task The_keyring_gets_the_secret_on_standard_input_and_never_in_its_arguments()
    {
        if (OperatingSystem.IsWindows()) return;
        // A stand-in secret-tool that records its arguments and input, and answers lookups from what it stored.
        var fake = Path.Combine(Dir, "secret-tool");
        var record = Path.Combine(Dir, "calls");
        // Appends the arguments of each call to one file and keeps the input of "store" in
        // another, which "lookup" prints back. Other commands just succeed.
        File.WriteAllText(fake, $"#!/bin/sh\necho \"$@\" >> '{record}'\ncase \"$1\" in\n  store) cat > '{Dir}/stored' ;;\n  lookup) cat '{Dir}/stored' ;;\nesac\nexit 0\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var store = new DesktopCredentialStore(new SecretToolCredentialStore(fake, log), new OwnerOnlyFileCredentialStore(StoreDir, log), log);

        // The quote, semicolon, spaces and $HOME would change if a shell ever interpreted the
        // secret; it must come back exactly.
        Assert.True(await store.WriteAsync("password", "p w'; rm -rf $HOME"));
        Assert.Equal("p w'; rm -rf $HOME", await store.ReadAsync("password"));
        var calls = File.ReadAllText(record);
        Assert.DoesNotContain("rm -rf", calls);
        // Fixes the label and attributes by which the entry is stored; the script joins the
        // arguments with spaces.
        Assert.Contains("store --label=Lanes password service lanes key password", calls);
        // The keyring accepted the secret, so no copy may be left in the file store.
        Assert.False(File.Exists(Path.Combine(StoreDir, "credentials.json")));
    }
}
