using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanes.Desktop.Platform;

/// <summary>
/// The player's settings as one JSON object in a file, rewritten atomically on every change, so a
/// crash or power loss mid-write leaves the last good file in place.
/// </summary>
public sealed class JsonSettingsStore : ISettingsStore
{
    private readonly string path;
    private readonly ILog log;
    private readonly JsonObject values;

    /// <summary>Opens (or starts) the store at <paramref name="path"/>.</summary>
    public JsonSettingsStore(string path, ILog log)
    {
        this.path = path;
        this.log = log;
        values = Load();
    }

    /// <summary>The store in the user's config directory: settings.json under $XDG_CONFIG_HOME/lanes.</summary>
    public static JsonSettingsStore ForUser(XdgPaths paths, ILog log) => new(Path.Combine(paths.ConfigDir, "settings.json"), log);

    /// <summary>The file the settings live in.</summary>
    public string FilePath => path;

    private JsonObject Load()
    {
        if (!File.Exists(path)) return new JsonObject();
        try
        {
            var text = File.ReadAllText(path, new UTF8Encoding(false, true));
            if (JsonNode.Parse(text) is JsonObject obj) return obj;
            throw new JsonException("the file does not hold a JSON object");
        }
        catch (Exception e) when (e is JsonException or IOException or DecoderFallbackException or UnauthorizedAccessException)
        {
            // Keep the unreadable file for inspection instead of overwriting it with defaults.
            var aside = path + ".bad";
            log.Warning($"Settings file {path} could not be read ({e.Message}); starting from defaults, old file kept as {aside}");
            try
            {
                File.Move(path, aside, overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Could not move the unreadable settings file aside: {moveError.Message}");
            }
            return new JsonObject();
        }
    }

    private void Save()
    {
        try
        {
            var bytes = Encoding.UTF8.GetBytes(values.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            AtomicFile.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings could not be saved to {path}: {e.Message}");
        }
    }

    /// <inheritdoc/>
    public bool HasKey(string key) => values[key] is not null;

    /// <inheritdoc/>
    public string GetString(string key, string fallback = "")
    {
        if (values[key] is not JsonValue v) return fallback;
        if (v.TryGetValue<string>(out var s)) return s;
        return v.ToJsonString();
    }

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        values[key] = value;
        Save();
    }

    /// <inheritdoc/>
    public float GetFloat(string key, float fallback = 0f)
    {
        if (values[key] is not JsonValue v) return fallback;
        if (Number(v) is { } d) return (float)d;
        if (v.TryGetValue<string>(out var s) &&
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        return fallback;
    }

    /// <inheritdoc/>
    public void SetFloat(string key, float value)
    {
        // NaN and infinities have no JSON form; they would make the whole file unreadable.
        if (!float.IsFinite(value)) return;
        values[key] = value;
        Save();
    }

    /// <inheritdoc/>
    public int GetInt(string key, int fallback = 0)
    {
        if (values[key] is not JsonValue v) return fallback;
        if (Number(v) is { } d && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        if (v.TryGetValue<string>(out var s) &&
            int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        return fallback;
    }

    // Values set in this run and values read from the file have different backings; their JSON text is common ground.
    private static double? Number(JsonValue v) =>
        v.GetValueKind() == JsonValueKind.Number &&
        double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null;

    /// <inheritdoc/>
    public void SetInt(string key, int value)
    {
        values[key] = value;
        Save();
    }

    /// <inheritdoc/>
    public void Delete(string key)
    {
        if (values.Remove(key)) Save();
    }
}
