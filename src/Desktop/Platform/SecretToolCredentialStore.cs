using System.Diagnostics;
using System.Text;

namespace Lanes.Desktop.Platform;

/// <summary>
/// Secrets in the desktop keyring through libsecret's secret-tool. The program runs with an argument
/// list (never through a shell) and the secret travels on its standard input, never on the command line.
/// <paramref name="service"/> is the keyring's "service" attribute: one per profile, so profiles never
/// read each other's secrets.
/// </summary>
public sealed class SecretToolCredentialStore(string program, ILog log, string service = "lanes") : ICredentialStore
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>The secret-tool on the PATH, or null.</summary>
    public static string? Find() => ExecutableSearch.Find("secret-tool");

    /// <inheritdoc/>
    public async Task<string?> ReadAsync(string key)
    {
        var r = await RunAsync(null, "lookup", "service", service, "key", key).ConfigureAwait(false);
        return r is { Code: 0 } && r.Value.Output.Length > 0 ? r.Value.Output : null;
    }

    /// <inheritdoc/>
    public async Task<bool> WriteAsync(string key, string secret)
    {
        var r = await RunAsync(secret, "store", "--label=Lanes " + key, "service", service, "key", key).ConfigureAwait(false);
        if (r is { Code: 0 }) return true;
        log.Warning($"The keyring refused the {key}: {r?.Error.Trim() ?? "secret-tool did not run"}");
        return false;
    }

    /// <inheritdoc/>
    public async Task DeleteAsync(string key) => await RunAsync(null, "clear", "service", service, "key", key).ConfigureAwait(false);

    /// <summary>True when the keyring answers at all (a session without a keyring daemon makes secret-tool fail).</summary>
    public async Task<bool> IsUsableAsync()
    {
        var r = await RunAsync(null, "search", "service", service).ConfigureAwait(false);
        return r is { Code: 0 };
    }

    private async Task<(int Code, string Output, string Error)?> RunAsync(string? input, params string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (input != null) await p.StandardInput.WriteAsync(input).ConfigureAwait(false);
            p.StandardInput.Close();
            using var cts = new CancellationTokenSource(Limit);
            try
            {
                await p.WaitForExitAsync(cts.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                log.Warning("secret-tool did not answer in time");
                return null;
            }
            return (p.ExitCode, await output.ConfigureAwait(false), await error.ConfigureAwait(false));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            log.Warning($"secret-tool failed: {e.Message}");
            return null;
        }
    }
}

/// <summary>
/// The keyring when it works on this machine, the owner-only file otherwise. The choice is made once, on
/// first use, so a machine without a keyring daemon does not try it on every call.
/// </summary>
public sealed class DesktopCredentialStore(SecretToolCredentialStore? keyring, OwnerOnlyFileCredentialStore file, ILog log) : ICredentialStore
{
    private Task<ICredentialStore>? chosen;

    /// <summary>The store for this user: the keyring if secret-tool is installed, with the file under the data directory as fallback.</summary>
    public static DesktopCredentialStore ForUser(XdgPaths paths, ILog log)
    {
        var tool = SecretToolCredentialStore.Find();
        return new DesktopCredentialStore(tool != null ? new SecretToolCredentialStore(tool, log, paths.KeyringService) : null,
            new OwnerOnlyFileCredentialStore(paths.DataDir, log), log);
    }

    private Task<ICredentialStore> Store() => chosen ??= Choose();

    private async Task<ICredentialStore> Choose()
    {
        if (keyring != null && await keyring.IsUsableAsync().ConfigureAwait(false))
        {
            log.Info("Credentials: desktop keyring");
            return keyring;
        }
        log.Info("Credentials: no desktop keyring; a remembered password is kept in plain text in " + file.DataPath + ", a file readable by its owner only");
        return file;
    }

    /// <inheritdoc/>
    public async Task<string?> ReadAsync(string key)
    {
        var store = await Store().ConfigureAwait(false);
        var value = await store.ReadAsync(key).ConfigureAwait(false);
        // A secret saved while the keyring was unavailable is still in the file.
        if (value == null && store != file) value = await file.ReadAsync(key).ConfigureAwait(false);
        return value;
    }

    /// <inheritdoc/>
    public async Task<bool> WriteAsync(string key, string secret) =>
        await (await Store().ConfigureAwait(false)).WriteAsync(key, secret).ConfigureAwait(false);

    /// <inheritdoc/>
    public async Task DeleteAsync(string key) => await (await Store().ConfigureAwait(false)).DeleteAsync(key).ConfigureAwait(false);
}
