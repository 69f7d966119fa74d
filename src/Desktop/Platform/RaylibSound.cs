using Raylib_cs;

namespace Lanes.Desktop.Platform;

/// <summary>
/// The game's effects through raylib's audio. A sound file shipped under Resources/sounds (NAME.wav or
/// NAME.ogg) wins; otherwise the effect is synthesised. Without an audio device everything is silent.
/// </summary>
public sealed partial class RaylibSound(ILog log, string soundsDir) : ISound, IDisposable
{
    private readonly Dictionary<string, Sound> sounds = new();
    private Music? music;
    private bool ready;

    /// <summary>The music volume last set, 0 to 1.</summary>
    public float MusicVolume { get; private set; } = 0.25f;

    /// <summary>Opens the audio device and loads the effects; with no device it logs one line and stays silent.</summary>
    public void Open()
    {
        // Audio played into a sink that never waits keeps its thread busy all the time: with no sound
        // card there is nothing to hear, so there is no device to open either.
        if (!SoundCardPresent(File.Exists, path => File.ReadAllText(path), Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")))
        {
            log.Info("No sound card: sound is off");
            return;
        }
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            log.Info("No audio device: sound is off");
            return;
        }
        foreach (var name in SoundSynth.Names)
        {
            var s = LoadFile(name) ?? Synthesised(name);
            if (s is { } sound) sounds[name] = sound;
        }
        var musicFile = new[] { "music.ogg", "music.mp3", "music.wav" }.Select(f => Path.Combine(soundsDir, f)).FirstOrDefault(File.Exists);
        if (musicFile != null)
        {
            var m = Raylib.LoadMusicStream(musicFile);
            if (Raylib.IsMusicValid(m))
            {
                music = m;
                Raylib.SetMusicVolume(m, MusicVolume);
                Raylib.PlayMusicStream(m);
            }
        }
    }

    /// <summary>
    /// False on Linux when the kernel lists no sound card, or when ALSA is pointed at its null sink (as the
    /// start and test scripts do on such machines); true elsewhere.
    /// </summary>
    public static bool SoundCardPresent(Func<string, bool> exists, Func<string, string> read, string? alsaConfig)
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (!string.IsNullOrEmpty(alsaConfig) && exists(alsaConfig) && NullSink().IsMatch(read(alsaConfig))) return false;
            const string cards = "/proc/asound/cards";
            return exists(cards) && !read(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"pcm\.!?default\s*\{\s*type\s+null\s*\}")]
    private static partial System.Text.RegularExpressions.Regex NullSink();

    private Sound? LoadFile(string name)
    {
        foreach (var ext in new[] { ".wav", ".ogg" })
        {
            var file = Path.Combine(soundsDir, name + ext);
            if (!File.Exists(file)) continue;
            var s = Raylib.LoadSound(file);
            if (Raylib.IsSoundValid(s)) return s;
            log.Warning($"Sound file {file} could not be loaded; using the built-in {name}");
        }
        return null;
    }

    private static Sound? Synthesised(string name)
    {
        var bytes = SoundSynth.Wav(name);
        if (bytes == null) return null;
        var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
        try
        {
            var s = Raylib.LoadSoundFromWave(wave);
            return Raylib.IsSoundValid(s) ? s : null;
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    /// <inheritdoc/>
    public void Play(string name, float volume)
    {
        if (!ready || !sounds.TryGetValue(name, out var s)) return;
        Raylib.SetSoundVolume(s, float.IsFinite(volume) ? Math.Clamp(volume, 0, 1) : 0);
        Raylib.PlaySound(s);
    }

    /// <inheritdoc/>
    public void SetMusicVolume(float volume)
    {
        MusicVolume = float.IsFinite(volume) ? Math.Clamp(volume, 0, 1) : 0;
        if (music is { } m) Raylib.SetMusicVolume(m, MusicVolume);
    }

    /// <summary>Feeds the music stream; called once a frame.</summary>
    public void Update()
    {
        if (music is { } m) Raylib.UpdateMusicStream(m);
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        if (music is { } m) Raylib.UnloadMusicStream(m);
        music = null;
        Raylib.CloseAudioDevice();
        ready = false;
    }
}
