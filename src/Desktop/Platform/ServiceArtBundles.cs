/*
 * Fetches card pictures over HTTP, keeps them on disk and hands them out as sprites. Download and
 * GetDownloadSizeAsync fetch a label's manifest through ManifestAsync, which stores it; Load then
 * finds a picture's label in the stored manifests and turns to the cache folders when none lists
 * the key. Bulk downloads and single loads both test a picture with IsCached and get a missing one
 * through FetchOnce, so they share a fetch already running. The manifests, the running fetches and
 * the verified ids are each guarded by a lock on the collection itself. Progress objects are
 * updated from background tasks and read through volatile or interlocked fields.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Lanes.Desktop.Platform;

/// <summary>
/// The card art as the game service offers it: a manifest per label listing each picture's key, size
/// and SHA-256, and the pictures themselves. Pictures are kept in the user's cache directory and only
/// those missing or changed are fetched again; each is checked against its hash before it is kept.
/// </summary>
public sealed partial class ServiceArtBundles : IArtBundles, IDisposable
{
    private readonly string baseUrl;
    private readonly string cacheDir;
    private readonly SpriteFiles files;
    private readonly ILog log;
    private readonly HttpClient client;
    /// <summary>
    /// The manifest last fetched for each label. Use it only under its lock; Load works on a copy
    /// from Snapshot.
    /// </summary>
    private readonly Dictionary<string, Manifest> manifests = new();
    /// <summary>
    /// Fetches still running, by "label/key". An entry leaves when its task ends, whatever the
    /// result, so a failed picture can be tried again.
    /// </summary>
    private readonly Dictionary<string, Task<bool>> fetching = new();
    /// <summary>
    /// Ids "label/key/sha256" whose file matched its hash during this run. The hash is part of the
    /// id, so a manifest with a new hash for the same key makes IsCached look at the file again.
    /// </summary>
    private readonly HashSet<string> verified = new();

    /// <summary>One picture of a manifest.</summary>
    public sealed record Entry(string Key, long Size, string Sha256);

    /// <summary>A label's list of pictures.</summary>
    public sealed record Manifest(string Label, IReadOnlyList<Entry> Files);

    /// <summary>Reads from the service at <paramref name="serviceBaseUrl"/>, caching under <paramref name="cacheDirectory"/>.</summary>
    public ServiceArtBundles(string serviceBaseUrl, string cacheDirectory, SpriteFiles files, ILog log, HttpMessageHandler? handler = null)
    {
        // The request addresses add "/art/..." themselves; a slash kept here would be doubled.
        baseUrl = serviceBaseUrl.TrimEnd('/');
        cacheDir = cacheDirectory;
        this.files = files;
        this.log = log;
        client = handler != null ? new HttpClient(handler) : new HttpClient();
        client.Timeout = TimeSpan.FromSeconds(60);
    }

    /// <summary>
    /// Neither a dot nor a slash can occur, so a name such as "../x" cannot lead out of the cache
    /// folder or the art path.
    /// </summary>
    [GeneratedRegex("^[a-z0-9_-]{1,64}$")]
    private static partial Regex PlainName();

    /// <summary>True for a key or label that can safely name a file and a URL path segment.</summary>
    public static bool IsPlainName(string? name) => name != null && PlainName().IsMatch(name);

    /// <summary>
    /// Label and key must have passed IsPlainName: ManifestAsync checks the label, ParseManifest
    /// each key.
    /// </summary>
    private string FileOf(string label, string key) => Path.Combine(cacheDir, "art", label, key + ".png");

    /// <inheritdoc/>
    public async Task<long> GetDownloadSizeAsync(string label)
    {
        var manifest = await ManifestAsync(label).ConfigureAwait(false);
        // -1 means the size is unknown because no manifest came; 0 means that every listed picture
        // is cached.
        if (manifest == null) return -1;
        long missing = 0;
        foreach (var e in manifest.Files)
            if (!IsCached(label, e)) missing += e.Size;
        return missing;
    }

    /// <inheritdoc/>
    public IBundleDownload Download(string label)
    {
        var d = new BundleDownload();
        // Nobody awaits this task. RunDownload catches its own exceptions and reports the end
        // through d, which is how the caller learns of it.
        _ = RunDownload(label, d);
        return d;
    }

    /// <inheritdoc/>
    public Task<Sprite?> LoadAssetAsync(string key) => Load(key, null);

    /// <inheritdoc/>
    public IAssetLoad LoadAsset(string key)
    {
        var load = new AssetLoad();
        // Load runs up to its first unfinished await before Completion is set, so the progress may
        // already have counted something by then.
        load.Completion = Load(key, load);
        return load;
    }

    /// <summary>
    /// The picture of <paramref name="key"/>. With <paramref name="progress"/> the whole file is read, so
    /// that what the progress counts is the picture's bytes fetched and read; without it the header
    /// is enough to hand out the sprite.
    /// </summary>
    private async Task<Sprite?> Load(string key, AssetLoad? progress)
    {
        // The key becomes part of a file name below, also where no manifest has vouched for it.
        if (!IsPlainName(key)) return null;
        // The copy lets the loop await without holding the lock. The first manifest listing the
        // key decides the label.
        foreach (var (label, manifest) in Snapshot())
        {
            var entry = manifest.Files.FirstOrDefault(e => e.Key == key);
            if (entry == null) continue;
            // A picture the download has not reached yet is fetched on its own.
            if (!IsCached(label, entry))
            {
                // The bytes count twice, once fetched and once read back from disk: a picture of
                // 1000 bytes expects 2000, of which FetchOnce adds 1000 and Read the other 1000.
                progress?.Expect(2 * entry.Size);
                if (!await FetchOnce(label, entry, progress).ConfigureAwait(false)) return null;
            }
            else
            {
                progress?.Expect(entry.Size);
            }
            return await Read(key, FileOf(label, key), progress).ConfigureAwait(false);
        }
        // Without a manifest (the service is away) what was kept from earlier runs still serves.
        var artDir = Path.Combine(cacheDir, "art");
        if (!Directory.Exists(artDir)) return null;
        // Also reached when manifests are held but none lists the key. The first label folder with
        // the file serves, and the expected size comes from the disk.
        foreach (var dir in Directory.EnumerateDirectories(artDir))
        {
            var file = Path.Combine(dir, key + ".png");
            if (!File.Exists(file)) continue;
            progress?.Expect(new FileInfo(file).Length);
            return await Read(key, file, progress).ConfigureAwait(false);
        }
        return null;
    }

    private async Task<Sprite?> Read(string key, string file, AssetLoad? progress)
    {
        if (progress == null) return SpriteFor(key, file);
        try
        {
            await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
            var head = new byte[PngHeaderSize];
            var headRead = 0;
            var buffer = new byte[ChunkSize];
            int n;
            while ((n = await stream.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                // One read may return less than the header, so it is gathered across reads: after
                // a first read of 10 bytes the next gives 14, and from then on take is 0 and bytes
                // are only counted.
                var take = Math.Min(n, PngHeaderSize - headRead);
                if (take > 0)
                {
                    Array.Copy(buffer, 0, head, headRead, take);
                    headRead += take;
                }
                progress.Add(n);
            }
            // Without a size nothing is registered and the load ends in null.
            if (SpriteFiles.PngSize(head) is not { } size) return null;
            files.Register(key, file, scaledDown: true);
            // Sets the progress to 1 even if the counted bytes differ from the expected ones.
            progress.Finish();
            return new Sprite(key, size.Width, size.Height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Art {key} could not be read: {e.Message}");
            return null;
        }
    }

    private Sprite? SpriteFor(string key, string file)
    {
        if (SpriteFiles.PngSize(file) is not { } size) return null;
        files.Register(key, file, scaledDown: true);
        return new Sprite(key, size.Width, size.Height);
    }

    private List<KeyValuePair<string, Manifest>> Snapshot()
    {
        lock (manifests) return manifests.ToList();
    }

    /// <summary>
    /// Asks the service on each call. A failure returns null before the store is touched, so a
    /// manifest fetched earlier stays in use for Load.
    /// </summary>
    private async Task<Manifest?> ManifestAsync(string label)
    {
        if (!IsPlainName(label))
        {
            log.Warning($"Art label \"{label}\" is not a plain name");
            return null;
        }
        try
        {
            // Returning at the headers leaves the body unbuffered, so that ReadAtMost can stop it
            // at the limit.
            using var response = await client.GetAsync($"{baseUrl}/art/{label}/manifest.json", HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                log.Warning($"Art manifest for {label}: HTTP {(int)response.StatusCode}");
                return null;
            }
            var json = await ReadAtMost(response, MaxManifestBytes).ConfigureAwait(false);
            if (json == null)
            {
                log.Warning($"Art manifest for {label} is longer than {MaxManifestBytes / (1 << 20)} MB; not read");
                return null;
            }
            var manifest = ParseManifest(label, json);
            if (manifest == null)
            {
                log.Warning($"Art manifest for {label} is malformed");
                return null;
            }
            lock (manifests) manifests[label] = manifest;
            return manifest;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // A download cut off because the game is closing is no fault to report.
            if (!closing) log.Warning($"Art manifest for {label} could not be fetched: {e.Message}");
            return null;
        }
    }

    /// <summary>The longest manifest read: a list of every picture's name, size and hash is a small fraction of it.</summary>
    public const int MaxManifestBytes = 4 << 20;

    // The body as it streams in, or null once it runs past max bytes: a service that never stops
    // sending cannot fill the memory.
    private static async Task<byte[]?> ReadAtMost(HttpResponseMessage response, int max)
    {
        // A declared length over the limit is refused before reading. With no declared length the
        // comparison is false and the loop below does the counting.
        if (response.Content.Headers.ContentLength > max) return null;
        await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        using var bytes = new MemoryStream();
        var buffer = new byte[ChunkSize];
        int n;
        while ((n = await body.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            // Tested before the write, so the buffer never holds more than max; a body of exactly
            // max bytes is accepted.
            if (bytes.Length + n > max) return null;
            bytes.Write(buffer, 0, n);
        }
        return bytes.ToArray();
    }

    /// <summary>The manifest in <paramref name="json"/>, or null when it is not one; entries with unsafe keys or bad sizes are dropped.</summary>
    public static Manifest? ParseManifest(string label, byte[] json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("files", out var list) || list.ValueKind != JsonValueKind.Array) return null;
            var entries = new List<Entry>();
            foreach (var f in list.EnumerateArray())
            {
                // A bad entry is skipped and the rest of the list still counts; only a wrong outer
                // shape or broken JSON rejects the whole manifest.
                if (f.ValueKind != JsonValueKind.Object) continue;
                var key = f.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
                var sha = f.TryGetProperty("sha256", out var h) && h.ValueKind == JsonValueKind.String ? h.GetString() : null;
                // -1 stands for a size that is missing, not a number or not a whole one, and fails
                // the range check below.
                long size = f.TryGetProperty("size", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt64(out var n) ? n : -1;
                // A SHA-256 is 32 bytes, hence 64 hex digits. Sizes from 0 to 64 MB inclusive
                // pass, which also bounds what Fetch holds in memory.
                if (!IsPlainName(key) || sha is not { Length: 64 } || !sha.All(Uri.IsHexDigit) || size < 0 || size > 64 << 20) continue;
                // Lower case, because the computed hashes are lower case and are compared as plain
                // strings.
                entries.Add(new Entry(key!, size, sha.ToLowerInvariant()));
            }
            return new Manifest(label, entries);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Goes from cheap to costly: the verified set, then existence and length, then the hash of the
    /// whole file. The hash is thus computed once per run for a good file.
    /// </summary>
    private bool IsCached(string label, Entry e)
    {
        var id = label + "/" + e.Key + "/" + e.Sha256;
        lock (verified)
            if (verified.Contains(id)) return true;
        var file = FileOf(label, e.Key);
        try
        {
            if (!File.Exists(file) || new FileInfo(file).Length != e.Size) return false;
            if (Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file))) != e.Sha256) return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unreadable file counts as missing, so the caller fetches it again.
            return false;
        }
        // The lock is not held while hashing. Two callers may check the same file at once, and
        // adding the id twice changes nothing.
        lock (verified) verified.Add(id);
        return true;
    }

    private const int ChunkSize = 16 * 1024;
    /// <summary>
    /// A PNG starts with an 8-byte signature, 8 bytes for the first chunk's length and type, then
    /// width and height in 4 bytes each: 24 in all.
    /// </summary>
    private const int PngHeaderSize = 24;

    /// <summary>
    /// Joins the running fetch of this picture or starts one; every caller gets the same result.
    /// </summary>
    private async Task<bool> FetchOnce(string label, Entry e, AssetLoad? progress = null)
    {
        Task<bool> fetch;
        // What this caller's own fetch has already added to its progress. For a picture of 1000
        // bytes the top-up at the end is 0 after an own fetch and 1000 after a joined one, where
        // this stays 0.
        long reported = 0;
        lock (fetching)
        {
            var id = label + "/" + e.Key;
            if (fetching.TryGetValue(id, out var running))
            {
                fetch = running;
            }
            else
            {
                fetch = Fetch(label, e, progress == null ? null : bytes =>
                {
                    Interlocked.Add(ref reported, bytes);
                    progress.Add(bytes);
                });
                fetching[id] = fetch;
                // The continuation is queued and needs the same lock, so even for a fetch that has
                // already ended the removal comes after the entry was added.
                _ = fetch.ContinueWith(_ =>
                {
                    lock (fetching) fetching.Remove(id);
                }, TaskScheduler.Default);
            }
        }
        var fetched = await fetch.ConfigureAwait(false);
        // A fetch another caller started counts for this load only once it has ended.
        if (fetched) progress?.Add(e.Size - Interlocked.Read(ref reported));
        return fetched;
    }

    private async Task<bool> Fetch(string label, Entry e, Action<long>? received)
    {
        try
        {
            using var response = await client.GetAsync($"{baseUrl}/art/{label}/files/{e.Key}.png", HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            // An error status becomes an HttpRequestException, handled below like a broken
            // connection.
            response.EnsureSuccessStatusCode();
            await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            // Never more than the manifest promised: a longer answer is not the picture.
            using var bytes = new MemoryStream((int)Math.Min(e.Size, ChunkSize * 64));
            var buffer = new byte[ChunkSize];
            int n;
            while ((n = await body.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                // Leaving here keeps n above 0, which the check below takes as too long. With a
                // size of 20000, reads of 16384 and 5000 bytes would make 21384, so the second is
                // not kept.
                if (bytes.Length + n > e.Size) break;
                bytes.Write(buffer, 0, n);
                received?.Invoke(n);
            }
            var data = bytes.ToArray();
            if (n > 0 || data.LongLength != e.Size || Convert.ToHexStringLower(SHA256.HashData(data)) != e.Sha256)
            {
                log.Warning($"Art {e.Key} does not match its manifest; not kept");
                return false;
            }
            // Reached only with matching length and hash, so a rejected answer leaves any older
            // file as it was.
            AtomicFile.Write(FileOf(label, e.Key), data);
            // The hash was just computed from these bytes, which spares IsCached from reading the
            // file back.
            lock (verified) verified.Add(label + "/" + e.Key + "/" + e.Sha256);
            return true;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException or UnauthorizedAccessException)
        {
            if (!closing) log.Warning($"Art {e.Key} could not be fetched: {ex.Message}");
            return false;
        }
    }

    private async Task RunDownload(string label, BundleDownload d)
    {
        try
        {
            var manifest = await ManifestAsync(label).ConfigureAwait(false);
            if (manifest == null)
            {
                d.Finish("Failed");
                return;
            }
            // Only missing pictures enter the total, so progress starts at 0 even when much of the
            // label is cached.
            var missing = manifest.Files.Where(e => !IsCached(label, e)).ToList();
            var total = missing.Sum(e => e.Size);
            d.Start(total);
            long processed = 0;
            var failures = 0;
            foreach (var e in missing)
            {
                // Looked at between pictures; one already being fetched is finished and kept
                // first.
                if (d.Released)
                {
                    log.Info($"Art download of {label} released before its end");
                    d.Finish("Released");
                    return;
                }
                if (await FetchOnce(label, e).ConfigureAwait(false)) d.Add(e.Size);
                else failures++;
                // Failures count here but not in DownloadedBytes. With pictures of 100, 300 and
                // 600 bytes and the second failing, Progress reaches 1 while DownloadedBytes ends
                // at 700.
                processed += e.Size;
                d.Progress = total > 0 ? (float)((double)processed / total) : 1f;
            }
            d.Finish(failures == 0 ? null : "Failed");
            if (failures > 0 && !closing) log.Warning($"Art download of {label}: {failures} of {missing.Count} pictures failed");
        }
        catch (Exception e)
        {
            // The last resort for a task nobody awaits: without Finish, a caller waiting for
            // IsDone would wait forever.
            log.Error($"Art download of {label} failed: {e}");
            d.Finish("Failed");
        }
    }

    private volatile bool closing;

    public void Dispose()
    {
        // Set before the client is disposed, so that requests broken off by the disposal find it
        // true and log no warning.
        closing = true;
        client.Dispose();
    }

    /// <summary>One picture loaded by key: the bytes fetched and read so far over all it has to fetch and read.</summary>
    private sealed class AssetLoad : IAssetLoad
    {
        private long done;
        private long total;
        private volatile bool finished;

        public float Progress
        {
            get
            {
                if (finished) return 1f;
                var all = Interlocked.Read(ref total);
                // 0 until something is expected, then the share: 1500 of 2000 gives 0.75. The
                // clamp holds it in range if more is counted than was expected.
                return all <= 0 ? 0f : (float)Math.Clamp((double)Interlocked.Read(ref done) / all, 0, 1);
            }
        }

        public Task<Sprite?> Completion { get; set; } = Task.FromResult<Sprite?>(null);

        public void Expect(long bytes) => Interlocked.Add(ref total, bytes);

        public void Add(long bytes) => Interlocked.Add(ref done, bytes);

        public void Finish() => finished = true;
    }

    private sealed class BundleDownload : IBundleDownload
    {
        private volatile float progress;
        private volatile bool done;
        private volatile bool released;
        private volatile string? error;
        private long downloaded;
        private long total;

        public float Progress
        {
            get => progress;
            set => progress = value;
        }

        public bool IsDone => done;

        public string? Error => error;

        public long DownloadedBytes => Interlocked.Read(ref downloaded);

        public long TotalBytes => Interlocked.Read(ref total);

        public bool Released => released;

        /// <summary>
        /// Only a request; RunDownload acts on it and then ends with the error "Released".
        /// </summary>
        public void Release() => released = true;

        public void Start(long bytes) => Interlocked.Exchange(ref total, bytes);

        public void Add(long bytes) => Interlocked.Add(ref downloaded, bytes);

        /// <summary>
        /// A null failure means success. done is set last, so whoever sees IsDone true also sees
        /// the final Error and Progress; after a failure Progress stays where it was.
        /// </summary>
        public void Finish(string? failure)
        {
            error = failure;
            if (failure == null) progress = 1f;
            done = true;
        }
    }
}
