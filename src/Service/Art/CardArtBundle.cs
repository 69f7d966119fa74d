using System.Security.Cryptography;
using System.Text.Json;
using Lanes.ArtGen;
using Lanes.ArtGen.Content;

namespace Lanes.Service.Art;

/// <summary>One file of the bundle as the manifest lists it.</summary>
public sealed record CardArtFile(string Key, long Size, string Sha256, byte[] Png);

/// <summary>
/// The downloadable card art: one PNG per art name of the catalogue (and the probe picture), drawn
/// by the generator the first time anyone asks and then held in memory. Pictures are deterministic,
/// so the manifest's hashes stay the same across restarts and a client's cached copy stays valid.
/// </summary>
public sealed class CardArtBundle
{
    /// <summary>The asset label the client downloads.</summary>
    public const string Label = "cardartlabel";

    private readonly Lazy<Contents> contents;

    public CardArtBundle(ArtCatalogue catalogue, ILogger<CardArtBundle>? logger = null)
    {
        contents = new Lazy<Contents>(() => Build(catalogue, logger), LazyThreadSafetyMode.ExecutionAndPublication);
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

    private static Contents Build(ArtCatalogue catalogue, ILogger? logger)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var files = ArtGenerator.Render(ArtGenerator.CardArt(catalogue))
            .Select(file =>
            {
                var key = file.Path[..^".png".Length];
                return new CardArtFile(key, file.Png.LongLength, Convert.ToHexStringLower(SHA256.HashData(file.Png)), file.Png);
            })
            .OrderBy(file => file.Key, StringComparer.Ordinal)
            .ToList();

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

        logger?.LogInformation("Card art bundle: {Count} pictures, {Size} bytes, drawn in {Elapsed} ms",
            files.Count, files.Sum(f => f.Size), (long)System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        return new Contents(files, files.ToDictionary(f => f.Key, StringComparer.Ordinal), stream.ToArray(), version);
    }

    private sealed record Contents(IReadOnlyList<CardArtFile> Files, IReadOnlyDictionary<string, CardArtFile> ByKey, byte[] Manifest, string Version);
}
