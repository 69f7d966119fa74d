namespace Lanes.Testing;

/// <summary>A clipboard in memory.</summary>
public sealed class FakeClipboard : IClipboard
{
    /// <summary>The clipboard's text.</summary>
    public string Contents { get; set; } = "";

    /// <summary>How many times something was written.</summary>
    public int Writes { get; private set; }

    public string GetText() => Contents;

    public void SetText(string text)
    {
        Contents = text;
        Writes++;
    }
}

/// <summary>Sounds played with their volumes, and the music volume last set.</summary>
public sealed class RecordingSound : ISound
{
    public List<(string Name, float Volume)> Played { get; } = new();
    public float? MusicVolume { get; private set; }

    /// <summary>The names of the sounds played, in order.</summary>
    public IEnumerable<string> Names => Played.Select(p => p.Name);

    public void Play(string name, float volume) => Played.Add((name, volume));

    public void SetMusicVolume(float volume) => MusicVolume = volume;
}

/// <summary>Images installed with the client: the paths given exist (every path, where <see cref="Everything"/> says so); every load is recorded.</summary>
public sealed class FakeImages(params string[] installed) : IImageResources
{
    public HashSet<string> Installed { get; } = new(installed);
    public bool Everything { get; init; }
    public List<string> Loads { get; } = new();

    public Sprite? Load(string path)
    {
        Loads.Add(path);
        return Everything || Installed.Contains(path) ? new Sprite(path, 64, 64) : null;
    }
}
