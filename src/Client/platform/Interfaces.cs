namespace Lanes.Client.Platform;

/// <summary>The outcome of one form post: whether the transfer failed, why, and the body that arrived.</summary>
/// <param name="Failed">True for a connection error, an HTTP status of 400 or above, or a body that failed to arrive or decode.</param>
/// <param name="Error">The transport's description of the failure; empty on success.</param>
/// <param name="Body">The reply body as UTF-8 text; may be empty, also on failure.</param>
/// <param name="Status">The HTTP status the service answered with; 0 when no answer came (the service could not be reached, or the reply broke off).</param>
public sealed record HttpOutcome(bool Failed, string Error, string Body, int Status = 0)
{
    /// <summary>True when the service could not be reached at all: no HTTP status came back.</summary>
    public bool Unreachable => Failed && Status == 0;
}

/// <summary>Posts form-encoded requests. Implementations never throw; every failure is an outcome.</summary>
public interface IHttp
{
    /// <summary>Posts <paramref name="form"/> as application/x-www-form-urlencoded to <paramref name="url"/>.</summary>
    Task<HttpOutcome> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> form);
}

/// <summary>A persistent key-value store for player settings. Writes are kept across runs.</summary>
public interface ISettingsStore
{
    /// <summary>True when the key holds a value.</summary>
    bool HasKey(string key);

    /// <summary>The stored text, or <paramref name="fallback"/> when absent.</summary>
    string GetString(string key, string fallback = "");

    /// <summary>Stores a text value.</summary>
    void SetString(string key, string value);

    /// <summary>The stored number, or <paramref name="fallback"/> when absent or not a number.</summary>
    float GetFloat(string key, float fallback = 0f);

    /// <summary>Stores a number.</summary>
    void SetFloat(string key, float value);

    /// <summary>The stored integer, or <paramref name="fallback"/> when absent or not an integer.</summary>
    int GetInt(string key, int fallback = 0);

    /// <summary>Stores an integer.</summary>
    void SetInt(string key, int value);

    /// <summary>Removes a key.</summary>
    void Delete(string key);
}

/// <summary>The platform's protected store for secrets such as the remembered password.</summary>
public interface ICredentialStore
{
    /// <summary>The secret under <paramref name="key"/>, or null when none is stored or it cannot be read.</summary>
    Task<string?> ReadAsync(string key);

    /// <summary>Stores a secret; false when the store refused it.</summary>
    Task<bool> WriteAsync(string key, string secret);

    /// <summary>Forgets a secret.</summary>
    Task DeleteAsync(string key);
}

/// <summary>A cryptographically secure source of random numbers.</summary>
public interface ISecureRandom
{
    /// <summary>A uniformly drawn integer in [0, <paramref name="maxExclusive"/>).</summary>
    int Next(int maxExclusive);
}

/// <summary>The time source of the frame loop, in seconds since some fixed start.</summary>
public interface IClock
{
    /// <summary>Seconds elapsed, never decreasing.</summary>
    double Now { get; }
}

/// <summary>Plays the game's named sounds ("alert", "gamestart", "battle", "health", "damage").</summary>
public interface ISound
{
    /// <summary>Plays a named effect at a volume from 0 to 1. Silent when no audio device exists.</summary>
    void Play(string name, float volume);

    /// <summary>Sets the volume of the background music, 0 to 1.</summary>
    void SetMusicVolume(float volume);
}

/// <summary>The system clipboard as plain text.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or the empty text.</summary>
    string GetText();

    /// <summary>Replaces the clipboard's text.</summary>
    void SetText(string text);
}

/// <summary>A screen resolution the display supports.</summary>
public readonly record struct Resolution(int Width, int Height)
{
    /// <inheritdoc/>
    public override string ToString() => $"{Width} x {Height}";
}

/// <summary>Control of the application and its window.</summary>
public interface IAppControl
{
    /// <summary>The resolutions the display supports, smallest first.</summary>
    IReadOnlyList<Resolution> SupportedResolutions { get; }

    /// <summary>The current window size.</summary>
    Resolution CurrentResolution { get; }

    /// <summary>Whether the window covers the screen.</summary>
    bool FullScreen { get; }

    /// <summary>Resizes the window and sets full screen.</summary>
    void SetResolution(Resolution resolution, bool fullScreen);

    /// <summary>Keeps the screen from sleeping while the game runs.</summary>
    void KeepAwake();

    /// <summary>The application's version text.</summary>
    string VersionText { get; }

    /// <summary>True on phones and tablets; false on desktops.</summary>
    bool IsPhone { get; }

    /// <summary>Ends the application after the current frame.</summary>
    void Quit();

    /// <summary>Opens an http or https address in the browser; any other scheme is refused.</summary>
    bool OpenUrl(string url);
}

/// <summary>Diagnostic lines for the engine's log.</summary>
public interface ILog
{
    /// <summary>An informational line.</summary>
    void Info(string line);

    /// <summary>
    /// False when informational lines are dropped: a caller that would build a long one (a whole
    /// record's text) for every message of a stream asks first.
    /// </summary>
    bool WantsInfo => true;

    /// <summary>A warning line.</summary>
    void Warning(string line);

    /// <summary>An error line.</summary>
    void Error(string line);
}

/// <summary>A log that drops every line, for an object used outside a scene (a test fixture, a tool).</summary>
public sealed class NullLog : ILog
{
    /// <summary>The one instance.</summary>
    public static readonly NullLog Instance = new();

    private NullLog()
    {
    }

    /// <inheritdoc/>
    public bool WantsInfo => false;

    /// <inheritdoc/>
    public void Info(string line)
    {
    }

    /// <inheritdoc/>
    public void Warning(string line)
    {
    }

    /// <inheritdoc/>
    public void Error(string line)
    {
    }
}

/// <summary>An image the backend can draw, named by a stable key.</summary>
/// <param name="Key">The backend's handle, usually the resource path or art key.</param>
/// <param name="Width">Pixel width.</param>
/// <param name="Height">Pixel height.</param>
public sealed record Sprite(string Key, int Width, int Height);

/// <summary>Images installed with the client, loaded by relative path without extension (e.g. "card_frames/lvl1_R_creature_small").</summary>
public interface IImageResources
{
    /// <summary>The image at <paramref name="path"/>, or null when there is none.</summary>
    Sprite? Load(string path);
}

/// <summary>Progress of one bundle download.</summary>
public interface IBundleDownload
{
    /// <summary>0 to 1.</summary>
    float Progress { get; }

    /// <summary>True once the download ended, successfully or not.</summary>
    bool IsDone { get; }

    /// <summary>The failure text, or null.</summary>
    string? Error { get; }

    /// <summary>Bytes downloaded so far.</summary>
    long DownloadedBytes { get; }

    /// <summary>Bytes this download fetches in all; 0 until that is known, or when nothing was missing.</summary>
    long TotalBytes { get; }

    /// <summary>Frees the operation: a download still running stops after the file it is on. Its values are not read afterwards.</summary>
    void Release();
}

/// <summary>Downloadable asset bundles such as the card art.</summary>
public interface IArtBundles
{
    /// <summary>Bytes still to download for <paramref name="label"/>; 0 when all is cached, negative when unknown.</summary>
    Task<long> GetDownloadSizeAsync(string label);

    /// <summary>Starts downloading every asset under <paramref name="label"/>.</summary>
    IBundleDownload Download(string label);

    /// <summary>Loads one downloaded asset by key, or null when it is not available.</summary>
    Task<Sprite?> LoadAssetAsync(string key);

    /// <summary>
    /// Loads one downloaded asset by key, as <see cref="LoadAssetAsync"/> does, with its progress to
    /// follow. A loader that cannot tell how far it has come reports 0 until the load ends, then 1.
    /// </summary>
    IAssetLoad LoadAsset(string key) => new FinishedOrNot(LoadAssetAsync(key));

    private sealed class FinishedOrNot(Task<Sprite?> load) : IAssetLoad
    {
        public float Progress => load.IsCompleted ? 1f : 0f;

        public Task<Sprite?> Completion => load;
    }
}

/// <summary>The loading of one downloaded asset by key.</summary>
public interface IAssetLoad
{
    /// <summary>0 to 1: the share of the asset's bytes read so far.</summary>
    float Progress { get; }

    /// <summary>Ends with the asset, or with null when it is not available.</summary>
    Task<Sprite?> Completion { get; }
}

/// <summary>Measures text for layout. The backend measures with its real fonts; tests use a fixed-width fake.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="size"/> in the regular or bold face.</summary>
    float Measure(string text, float size, bool bold);

    /// <summary>Line height in pixels at <paramref name="size"/>.</summary>
    float LineHeight(float size);
}
