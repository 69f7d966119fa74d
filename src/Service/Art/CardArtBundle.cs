using System.Security.Cryptography;
using System.Text.Json;
using Lanes.ArtPainting;
using Lanes.ArtPainting.Content;

namespace Lanes.Service.Art;

/// <summary>One file of the bundle as the manifest lists it.</summary>
public sealed record CardArtFile(string Key, long Size, string Sha256, byte[] Png);

/// <summary>
/// The downloadable card art: one PNG per art name of the catalogue (and the probe picture), drawn
/// by the art painters the first time anyone asks and then held in memory. Pictures are deterministic,
/// so the manifest's hashes stay the same across restarts and a client's cached copy stays valid.
/// With a cache folder the drawn files are also kept on disk, so a restart serves them at once.
/// </summary>
public sealed class CardArtBundle
{
    /// <summary>The asset label the client downloads.</summary>
    public const string Label = "cardartlabel";

    private const string IndexFile = "index.txt";

    private readonly Lazy<Contents> contents;

    /// <param name="cacheFolder">Where drawn bundles are kept between runs; none keeps them in memory only.</param>
    public CardArtBundle(ArtCatalogue catalogue, string? cacheFolder = null, ILogger<CardArtBundle>? logger = null)
    {
        contents = new Lazy<Contents>(() => Build(catalogue, cacheFolder, logger), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The files by key, in key order.</summary>
    public IReadOnlyList<CardArtFile> Files => contents.Value.Files;

    /// <summary>The manifest reply: label, version (a hash over all files), total size and the files.</summary>
    public byte[] ManifestJson => contents.Value.Manifest;

    /// <summary>The manifest's own hash, used as its entity tag.</summary>
    public string Version => contents.Value.Version;

    public CardArtFile? Find(string key) => contents.Value.ByKey.GetValueOrDefault(key);

    /// <summary>A key names a file only when it is a plain lower-case art name; anything else is refused.</summary>
    public static bool IsValidKey(string? key) => ArtCatalogue.IsValidKey(key);

    /// <summary>Names one drawing of one catalogue: changed painters or a changed card give a new folder.</summary>
    /// <remarks>The painters' module id comes from a deterministic build, so it changes exactly when their code does.</remarks>
    public static string CacheKey(ArtCatalogue catalogue)
    {
        var text = string.Join('\n', catalogue.Cards.Select(c => $"{c.Key}|{c.CardName}|{c.Faction}|{c.IsSpell}|{c.Level}|{c.Subtype}"));
        var painters = typeof(CardArt).Assembly.ManifestModule.ModuleVersionId;
        var hash = SHA256.HashData(System.Text.Encoding.UTF8.GetBytes($"artgen {CardArt.Version} {painters}\n{text}"));
        return "v" + CardArt.Version + "-" + Convert.ToHexStringLower(hash)[..16];
    }

    private static Contents Build(ArtCatalogue catalogue, string? cacheFolder, ILogger? logger)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var folder = cacheFolder is null ? null : Path.Combine(cacheFolder, CacheKey(catalogue));
        var files = folder is null ? null : Load(folder, catalogue, logger);
        var drawn = files is null;
        files ??= CardArt.Render(CardArt.Files(catalogue))
            .Select(file =>
            {
                var key = file.Path[..^".png".Length];
                return new CardArtFile(key, file.Png.LongLength, Convert.ToHexStringLower(SHA256.HashData(file.Png)), file.Png);
            })
            .OrderBy(file => file.Key, StringComparer.Ordinal)
            .ToList();
        if (drawn && folder is not null)
        {
            Save(folder, files, logger);
        }

        var version = Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(string.Join('\n', files.Select(f => f.Key + " " + f.Sha256)))));
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("label", Label);
            json.WriteString("version", version);
            json.WriteNumber("totalsize", files.Sum(f => f.Size));
            json.WriteStartArray("files");
            foreach (var file in files)
            {
                json.WriteStartObject();
                json.WriteString("key", file.Key);
                json.WriteNumber("size", file.Size);
                json.WriteString("sha256", file.Sha256);
                json.WriteString("path", "files/" + file.Key + ".png");
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }

        logger?.LogInformation("Card art bundle: {Count} pictures, {Size} bytes, {How} in {Elapsed} ms",
            files.Count, files.Sum(f => f.Size), drawn ? "drawn" : "read from the cache", (long)System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        return new Contents(files, files.ToDictionary(f => f.Key, StringComparer.Ordinal), stream.ToArray(), version);
    }

    // A cached drawing is used only when its index names exactly the catalogue's keys and every
    // file still has its recorded hash; anything else is drawn again.
    private static List<CardArtFile>? Load(string folder, ArtCatalogue catalogue, ILogger? logger)
    {
        try
        {
            var index = Path.Combine(folder, IndexFile);
            if (!File.Exists(index))
            {
                return null;
            }
            var files = new List<CardArtFile>();
            foreach (var line in File.ReadAllLines(index))
            {
                var parts = line.Split(' ');
                if (parts.Length != 2 || !IsValidKey(parts[0]))
                {
                    return null;
                }
                var png = File.ReadAllBytes(Path.Combine(folder, parts[0] + ".png"));
                var hash = Convert.ToHexStringLower(SHA256.HashData(png));
                if (hash != parts[1])
                {
                    logger?.LogWarning("Cached card art {Key} does not match its hash; drawing the bundle again", parts[0]);
                    return null;
                }
                files.Add(new CardArtFile(parts[0], png.LongLength, hash, png));
            }
            var expected = catalogue.Cards.Select(c => c.Key).Order(StringComparer.Ordinal);
            return files.Select(f => f.Key).SequenceEqual(expected) ? files.OrderBy(f => f.Key, StringComparer.Ordinal).ToList() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger?.LogWarning("Cached card art could not be read ({Reason}); drawing it again", e.Message);
            return null;
        }
    }

    // Written into a fresh folder and moved into place, so a reader never finds half a bundle.
    private static void Save(string folder, IReadOnlyList<CardArtFile> files, ILogger? logger)
    {
        var temporary = folder + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(temporary);
            foreach (var file in files)
            {
                File.WriteAllBytes(Path.Combine(temporary, file.Key + ".png"), file.Png);
            }
            File.WriteAllLines(Path.Combine(temporary, IndexFile), files.Select(f => f.Key + " " + f.Sha256));
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
            Directory.Move(temporary, folder);
            RemoveOlderDrawings(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger?.LogWarning("Card art could not be cached in {Folder} ({Reason}); it is served from memory", folder, e.Message);
            try
            {
                if (Directory.Exists(temporary))
                {
                    Directory.Delete(temporary, recursive: true);
                }
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // A leftover temporary folder is harmless; the next start draws into a new one.
            }
        }
    }

    // Drawings of an earlier generator or catalogue are never read again.
    private static void RemoveOlderDrawings(string current)
    {
        var parent = Path.GetDirectoryName(current);
        if (parent is null)
        {
            return;
        }
        foreach (var old in Directory.EnumerateDirectories(parent, "v*-*"))
        {
            if (old != current && !old.Contains(".tmp-", StringComparison.Ordinal))
            {
                try
                {
                    Directory.Delete(old, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Another service may be reading it; it goes at a later start.
                }
            }
        }
    }

    private sealed record Contents(IReadOnlyList<CardArtFile> Files, IReadOnlyDictionary<string, CardArtFile> ByKey, byte[] Manifest, string Version);
}
