using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanes.Desktop.Platform;

/// <summary>
/// Secrets in plain text in a file only the user can read (mode 600, in a folder of mode 700), for a
/// desktop without a keyring. This protects them from other users of the machine and nothing more:
/// whoever can read the user's files can read them. The file says so itself, and so does the log.
/// The file lives in <paramref name="directory"/>, created when missing.
/// </summary>
/// <remarks>
/// An earlier version sealed the secrets with a key kept in a file beside them, which protected them
/// no better; its two files are removed when found, and the player types the password once more.
/// </remarks>
public sealed class OwnerOnlyFileCredentialStore(string directory, ILog log) : ICredentialStore
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The member of the file that tells a reader what it is.</summary>
    public const string NoteKey = "about";

    /// <summary>What the file is, written into it.</summary>
    public const string Note = "Lanes keeps the password of 'Remember me' here in plain text: this file is readable by its owner only. " +
                               "With a desktop keyring (secret-tool) the password is kept there instead.";

    /// <summary>The secrets.</summary>
    public string DataPath => Path.Combine(directory, "credentials.json");

    // The key file of the earlier sealed store; its presence marks the data file as sealed.
    private string SealedKeyPath => Path.Combine(directory, "credentials.key");

    /// <inheritdoc/>
    public Task<string?> ReadAsync(string key)
    {
        try
        {
            return Task.FromResult(LoadEntries()[key] is JsonValue v && v.TryGetValue<string>(out var secret) ? secret : null);
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            log.Warning($"The stored {key} could not be read: {e.Message}");
            return Task.FromResult<string?>(null);
        }
    }

    /// <inheritdoc/>
    public Task<bool> WriteAsync(string key, string secret)
    {
        try
        {
            JsonObject entries;
            try
            {
                entries = LoadEntries();
            }
            catch (JsonException)
            {
                // Nothing can be read from a damaged file: a new one takes its place.
                log.Warning($"{DataPath} was damaged; it is written anew");
                entries = new JsonObject();
            }
            entries[key] = secret;
            SaveEntries(entries);
            return Task.FromResult(true);
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            log.Warning($"The {key} could not be stored: {e.Message}");
            return Task.FromResult(false);
        }
    }

    /// <inheritdoc/>
    public Task DeleteAsync(string key)
    {
        try
        {
            var entries = LoadEntries();
            if (entries.Remove(key)) SaveEntries(entries);
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            log.Warning($"Could not delete the stored {key}: {e.Message}");
        }
        return Task.CompletedTask;
    }

    private static bool IsStorageFault(Exception e) => e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException;

    private JsonObject LoadEntries()
    {
        if (File.Exists(SealedKeyPath))
        {
            log.Info("Removing the sealed password files of an earlier version; the password is asked for once more.");
            File.Delete(SealedKeyPath);
            if (File.Exists(DataPath)) File.Delete(DataPath);
        }
        if (!File.Exists(DataPath)) return new JsonObject();
        RestrictToOwner(DataPath);
        var entries = JsonNode.Parse(File.ReadAllText(DataPath)) as JsonObject ?? new JsonObject();
        entries.Remove(NoteKey);
        return entries;
    }

    private void SaveEntries(JsonObject entries)
    {
        EnsureDirectory();
        var written = new JsonObject { [NoteKey] = Note };
        foreach (var (name, value) in entries) written[name] = value?.DeepClone();
        AtomicFile.Write(DataPath, Encoding.UTF8.GetBytes(written.ToJsonString(new JsonSerializerOptions { WriteIndented = true })), ownerOnly: true);
    }

    private void EnsureDirectory()
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(directory);
            return;
        }
        if (!Directory.Exists(directory)) Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private void RestrictToOwner(string file)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = File.GetUnixFileMode(file);
        if ((mode & ~OwnerOnly) == 0) return;
        log.Warning($"{file} was readable by others; restricting it to its owner");
        File.SetUnixFileMode(file, OwnerOnly);
    }
}
