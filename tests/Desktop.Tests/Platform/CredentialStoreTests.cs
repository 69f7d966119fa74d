using System.Text;

namespace Lanes.Desktop.Tests.Platform;

public sealed class CredentialStoreTests() : TempFolderTests("lanes-credentials-")
{
    private readonly TestLog log = new();

    private string StoreDir => Path.Combine(Dir, "lanes");

    [Fact]
    public async Task A_secret_is_kept_sealed_in_owner_only_files_and_reads_back()
    {
        var store = new EncryptedFileCredentialStore(StoreDir, log);
        Assert.Null(await store.ReadAsync("password"));
        Assert.True(await store.WriteAsync("password", "hunter2-ünïcode"));

        Assert.Equal("hunter2-ünïcode", await new EncryptedFileCredentialStore(StoreDir, log).ReadAsync("password"));
        Assert.DoesNotContain("hunter2", File.ReadAllText(store.DataPath), StringComparison.Ordinal);
        if (!OperatingSystem.IsWindows())
        {
            var ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            Assert.Equal(ownerOnly, File.GetUnixFileMode(store.DataPath));
            Assert.Equal(ownerOnly, File.GetUnixFileMode(store.KeyPath));
            Assert.Equal(ownerOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(StoreDir));
        }

        await store.DeleteAsync("password");
        Assert.Null(await store.ReadAsync("password"));
    }

    [Fact]
    public async Task A_sealed_value_moved_under_another_name_does_not_open()
    {
        var store = new EncryptedFileCredentialStore(StoreDir, log);
        await store.WriteAsync("password", "secret");
        var json = File.ReadAllText(store.DataPath).Replace("\"password\"", "\"other\"");
        File.WriteAllText(store.DataPath, json);

        Assert.Null(await store.ReadAsync("other"));
    }

    [Fact]
    public async Task Damaged_files_read_as_nothing_and_a_damaged_key_is_not_replaced()
    {
        var store = new EncryptedFileCredentialStore(StoreDir, log);
        await store.WriteAsync("password", "secret");

        File.WriteAllText(store.DataPath, "{\"password\": \"not base64!\"}");
        Assert.Null(await store.ReadAsync("password"));

        File.WriteAllBytes(store.KeyPath, Encoding.ASCII.GetBytes("short"));
        Assert.Null(await store.ReadAsync("password"));
        Assert.False(await store.WriteAsync("password", "new"));
        Assert.Equal("short", File.ReadAllText(store.KeyPath));
    }

    [Fact]
    public async Task Files_opened_up_to_others_are_closed_again()
    {
        if (OperatingSystem.IsWindows()) return;
        var store = new EncryptedFileCredentialStore(StoreDir, log);
        await store.WriteAsync("password", "secret");
        File.SetUnixFileMode(store.KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);

        Assert.Equal("secret", await store.ReadAsync("password"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.KeyPath));
    }

    [Fact]
    public async Task Without_a_working_keyring_the_file_store_serves()
    {
        if (OperatingSystem.IsWindows()) return;
        // A secret-tool that always fails stands for a session without a keyring daemon.
        var fake = Path.Combine(Dir, "secret-tool");
        File.WriteAllText(fake, "#!/bin/sh\necho 'no keyring' >&2\nexit 1\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var store = new DesktopCredentialStore(new SecretToolCredentialStore(fake, log), new EncryptedFileCredentialStore(StoreDir, log), log);

        Assert.True(await store.WriteAsync("password", "pw"));
        Assert.Equal("pw", await store.ReadAsync("password"));
        Assert.True(File.Exists(Path.Combine(StoreDir, "credentials.json")));
    }

    [Fact]
    public async Task The_keyring_gets_the_secret_on_standard_input_and_never_in_its_arguments()
    {
        if (OperatingSystem.IsWindows()) return;
        // A stand-in secret-tool that records its arguments and input, and answers lookups from what it stored.
        var fake = Path.Combine(Dir, "secret-tool");
        var record = Path.Combine(Dir, "calls");
        File.WriteAllText(fake, $"#!/bin/sh\necho \"$@\" >> '{record}'\ncase \"$1\" in\n  store) cat > '{Dir}/stored' ;;\n  lookup) cat '{Dir}/stored' ;;\nesac\nexit 0\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var store = new DesktopCredentialStore(new SecretToolCredentialStore(fake, log), new EncryptedFileCredentialStore(StoreDir, log), log);

        Assert.True(await store.WriteAsync("password", "p w'; rm -rf $HOME"));
        Assert.Equal("p w'; rm -rf $HOME", await store.ReadAsync("password"));
        var calls = File.ReadAllText(record);
        Assert.DoesNotContain("rm -rf", calls);
        Assert.Contains("store --label=Lanes password service lanes key password", calls);
        Assert.False(File.Exists(Path.Combine(StoreDir, "credentials.json")));
    }
}
