namespace Lanes.Client.Presentation;

/// <summary>One named sound with its own volume; the platform plays it, or stays silent without audio.</summary>
public sealed class SoundSource
{
    public SoundSource(string clip) => this.Clip = clip;

    /// <summary>The sound's name as the platform knows it.</summary>
    public readonly string Clip;

    /// <summary>0 to 1.</summary>
    public float Volume = 1;

    /// <summary>Plays the sound from the start at <see cref="Volume"/>.</summary>
    public void Play(ISound? sound) => sound?.Play(Clip, Volume);
}
