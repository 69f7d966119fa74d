/*
 * Keeps named secrets in one JSON object that maps each name to the Base64 text of a sealed blob.
 * Writing gets or creates the key, seals the secret, then loads the entries, changes one and
 * rewrites the whole file through AtomicFile; reading walks the same path backwards. The work is
 * done synchronously, so the returned tasks are already complete. Expected storage and decryption
 * failures are logged and become null or false instead of reaching the caller.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lanes.Client.Platform;

namespace Lanes.Desktop.Platform;

/// <summary>
/// Secrets in a file only the user can read, each sealed with AES-GCM under a random per-user key kept
/// beside it (also readable only by the user). The entry's name is bound into each seal, so a value
/// copied under another name does not open.
/// </summary>
public sealed class EncryptedFileCredentialStore : ICredentialStore
{
    /// <summary>
    /// 32 bytes selects AES-256. LoadKey rejects a key file of any other length.
    /// </summary>
    private const int KeySize = 32;
    /// <summary>
    /// Nonce and tag lengths also fix the blob's layout, nonce then tag then ciphertext, so
    /// changing either makes entries already on disk unreadable.
    /// </summary>
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string dir;
    private readonly ILog log;

    /// <summary>Keeps its files in <paramref name="directory"/> (created mode 700 when missing).</summary>
    public EncryptedFileCredentialStore(string directory, ILog log)
    {
        dir = directory;
        this.log = log;
    }

    /// <summary>The sealed secrets.</summary>
    public string DataPath => Path.Combine(dir, "credentials.json");

    /// <summary>The key that seals them.</summary>
    public string KeyPath => Path.Combine(dir, "credentials.key");

    /// <inheritdoc/>
    public Task<string?> ReadAsync(string key) => Task.FromResult(Read(key));

    /// <inheritdoc/>
    public Task<bool> WriteAsync(string key, string secret) => Task.FromResult(Write(key, secret));

    /// <inheritdoc/>
    public Task DeleteAsync(string key)
    {
        try
        {
            var entries = LoadEntries();
            // Needs no key, so an entry can be removed even when the key file is missing or
            // damaged. An unknown name causes no rewrite.
            if (entries.Remove(key)) SaveEntries(entries);
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            log.Warning($"Could not delete the stored {key}: {e.Message}");
        }
        return Task.CompletedTask;
    }

    private string? Read(string key)
    {
        try
        {
            // Nothing stored yet is a normal state, so it gives null without a warning.
            if (!File.Exists(DataPath) || !File.Exists(KeyPath)) return null;
            var entries = LoadEntries();
            // An absent name gives null; a value that is not a string makes GetValue throw
            // InvalidOperationException, caught below.
            if (entries[key]?.GetValue<string>() is not { } sealedText) return null;
            var blob = Convert.FromBase64String(sealedText);
            // The shortest valid blob is 12 + 16 = 28 bytes, an empty secret. A 5-byte secret
            // makes 33 bytes, stored as 44 Base64 characters.
            if (blob.Length < NonceSize + TagSize) return null;
            var nonce = blob.AsSpan(0, NonceSize);
            var tag = blob.AsSpan(NonceSize, TagSize);
            var cipher = blob.AsSpan(NonceSize + TagSize);
            var plain = new byte[cipher.Length];
            // A read must not create a key, because creating one deletes the data file.
            using var aes = new AesGcm(LoadKey(create: false) ?? throw new CryptographicException("the key file is missing"), TagSize);
            // Throws when the key, name, nonce, tag or ciphertext does not match, so altered text
            // is not returned.
            aes.Decrypt(nonce, cipher, tag, plain, Encoding.UTF8.GetBytes(key));
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (IsStorageFault(e) || e is CryptographicException or FormatException or InvalidOperationException)
        {
            log.Warning($"The stored {key} could not be read: {e.Message}");
            return null;
        }
    }

    private bool Write(string key, string secret)
    {
        try
        {
            // Must run before LoadEntries: making a new key deletes the data file, and entries
            // loaded earlier would be saved back under a key that cannot open them.
            var k = LoadKey(create: true)!;
            // GCM needs a fresh nonce for each seal under the same key, even when the same secret
            // is stored again.
            var nonce = RandomNumberGenerator.GetBytes(NonceSize);
            var plain = Encoding.UTF8.GetBytes(secret);
            var cipher = new byte[plain.Length];
            var tag = new byte[TagSize];
            using (var aes = new AesGcm(k, TagSize)) aes.Encrypt(nonce, plain, cipher, tag, Encoding.UTF8.GetBytes(key));
            var blob = new byte[NonceSize + TagSize + cipher.Length];
            nonce.CopyTo(blob, 0);
            tag.CopyTo(blob, NonceSize);
            cipher.CopyTo(blob, NonceSize + TagSize);
            var entries = LoadEntries();
            entries[key] = Convert.ToBase64String(blob);
            SaveEntries(entries);
            return true;
        }
        catch (Exception e) when (IsStorageFault(e) || e is CryptographicException)
        {
            log.Warning($"The {key} could not be stored: {e.Message}");
            return false;
        }
    }

    private static bool IsStorageFault(Exception e) => e is IOException or UnauthorizedAccessException or JsonException;

    private void EnsureDirectory()
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dir);
            return;
        }
        if (!Directory.Exists(dir)) Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Returns null only when the file is missing and create is false, which is why Write can
    /// assert a non-null result.
    /// </summary>
    private byte[]? LoadKey(bool create)
    {
        if (File.Exists(KeyPath))
        {
            RestrictToOwner(KeyPath);
            var bytes = File.ReadAllBytes(KeyPath);
            if (bytes.Length == KeySize) return bytes;
            // A damaged key cannot open the old entries; a new one would silently orphan them, so refuse.
            throw new CryptographicException($"the key file {KeyPath} is damaged");
        }
        if (!create) return null;
        EnsureDirectory();
        var key = RandomNumberGenerator.GetBytes(KeySize);
        AtomicFile.Write(KeyPath, key, ownerOnly: true);
        // Entries sealed under a lost key can never be opened again.
        if (File.Exists(DataPath)) File.Delete(DataPath);
        return key;
    }

    /// <summary>
    /// A missing file or a root that is not an object counts as empty. Malformed JSON throws
    /// instead, so Write returns false and leaves the file as it was.
    /// </summary>
    private JsonObject LoadEntries()
    {
        if (!File.Exists(DataPath)) return new JsonObject();
        RestrictToOwner(DataPath);
        return JsonNode.Parse(File.ReadAllText(DataPath)) as JsonObject ?? new JsonObject();
    }

    private void SaveEntries(JsonObject entries)
    {
        EnsureDirectory();
        AtomicFile.Write(DataPath, Encoding.UTF8.GetBytes(entries.ToJsonString()), ownerOnly: true);
    }

    private void RestrictToOwner(string file)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = File.GetUnixFileMode(file);
        // Tests for any right beyond owner read and write: 644 leaves 044 and is narrowed to 600,
        // while 600 or 400 leaves 0 and stays.
        if ((mode & ~OwnerOnly) == 0) return;
        log.Warning($"{file} was readable by others; restricting it to its owner");
        File.SetUnixFileMode(file, OwnerOnly);
    }
}
