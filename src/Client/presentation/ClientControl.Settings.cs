using System.Globalization;
using Lanes.Client.Match;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;
using Lanes.Client.Presentation;

namespace Lanes.Client.Client;

/// <summary>The player's sound and screen settings, the effect sounds, the avatar and the settings menu.</summary>
public partial class ClientControl
{
    public const string VolumeKey = "volume";
    public const string MusicVolumeKey = "musicvolume";
    public const string BackgroundKey = "background";

    public const float DefaultVolume = 0.5f;
    public const float DefaultMusicVolume = 0.25f;

    /// <summary>The effect volume, 0 to 1.</summary>
    public float Volume = DefaultVolume;

    /// <summary>The music volume, 0 to 1.</summary>
    public float MusicVolume = DefaultMusicVolume;

    public Slider? VolumeSlider;
    public Slider? MusicVolumeSlider;

    /// <summary>The music source; its volume follows the music slider.</summary>
    public SoundSource MusicPlayer = new("music");

    public SoundSource AlertSound = new("alert");
    public SoundSource GameStartSound = new("gamestart");
    public SoundSource BattleSound = new("battle");
    public SoundSource HealthSound = new("health");
    public SoundSource DamageSound = new("damage");

    /// <summary>The display's resolutions, in the platform's order.</summary>
    public IReadOnlyList<Resolution> Resolutions = Array.Empty<Resolution>();

    public Dropdown? ResolutionsDropdown;

    /// <summary>The avatar chooser.</summary>
    public Node? AvatarField;

    /// <summary>The table backgrounds the player can choose, by number.</summary>
    public IReadOnlyList<string> Backgrounds = GameControllerLayout.Backgrounds;

    /// <summary>The chosen table background.</summary>
    public int OurBackground;

    /// <summary>The settings menu panel.</summary>
    public Node? Menu;

    public Button? SettingsButton;
    public Toggle? FullScreen;

    private ISettingsStore? Store => Scene?.Get<ISettingsStore>();

    private IAppControl? App => Scene?.Get<IAppControl>();

    /// <summary>Restores the stored settings and fills the resolution choice; runs once at start-up.</summary>
    public void RestoreSettings()
    {
        var app = App;
        Resolutions = app?.SupportedResolutions ?? Array.Empty<Resolution>();
        OurBackground = Store?.GetInt(BackgroundKey, 0) ?? 0;

        if (ResolutionsDropdown != null)
        {
            ResolutionsDropdown.ClearOptions();
            ResolutionsDropdown.AddOptions(Resolutions.Select(r =>
                r.Width.ToString(CultureInfo.InvariantCulture) + "x" + r.Height.ToString(CultureInfo.InvariantCulture)));
            var selected = 0;
            if (app != null)
            {
                var current = app.CurrentResolution;
                for (var i = 0; i < Resolutions.Count; i++)
                    if (Resolutions[i].Width == current.Width && Resolutions[i].Height == current.Height) selected = i;
            }
            ResolutionsDropdown.SetValueWithoutNotify(selected);
            ResolutionsDropdown.RefreshShownValue();
        }

        // A hand-edited or damaged store must not leave a volume outside the sliders' range.
        Volume = StoredVolume(VolumeKey, DefaultVolume);
        VolumeSlider?.SetValueWithoutNotify(Volume);
        MusicVolume = StoredVolume(MusicVolumeKey, DefaultMusicVolume);
        MusicVolumeSlider?.SetValueWithoutNotify(MusicVolume);
        ApplyMusicVolume(MusicVolume);
        FullScreen?.SetIsOnWithoutNotify(app?.FullScreen ?? false);
    }

    private float StoredVolume(string key, float fallback)
    {
        var v = Store?.GetFloat(key, fallback) ?? fallback;
        return float.IsFinite(v) ? Math.Clamp(v, 0, 1) : fallback;
    }

    /// <summary>Plays one of the five effect sounds at the effect volume; silent before sign-in, nothing for other names.</summary>
    public void PlaySound(string name)
    {
        if (SignInState == SignInState.NotLoggedIn) return;
        var source = name switch
        {
            "alert" => AlertSound,
            "gamestart" => GameStartSound,
            "battle" => BattleSound,
            "health" => HealthSound,
            "damage" => DamageSound,
            _ => null,
        };
        if (source == null) return;
        if (source == AlertSound) Log.Info("Playing sound!");
        source.Volume = Volume;
        source.Play(Scene?.Get<ISound>());
    }

    /// <summary>The effect-volume slider: stores the volume and plays a sample of it.</summary>
    public void SetVolume(float v)
    {
        Volume = v;
        Store?.SetFloat(VolumeKey, v);
        PlaySound("alert");
    }

    /// <summary>The music-volume slider.</summary>
    public void SetMusicVolume(float v)
    {
        MusicVolume = v;
        Store?.SetFloat(MusicVolumeKey, v);
        ApplyMusicVolume(v);
    }

    private void ApplyMusicVolume(float v)
    {
        MusicPlayer.Volume = v;
        Scene?.Get<ISound>()?.SetMusicVolume(v);
    }

    /// <summary>Switches the screen to resolution <paramref name="index"/> of the list, keeping the full-screen mode.</summary>
    public void SetResolution(int index)
    {
        if (App is not { } app || index < 0 || index >= Resolutions.Count) return;
        app.SetResolution(Resolutions[index], app.FullScreen);
    }

    /// <summary>Full screen on or off, for this run only.</summary>
    public void FullScreenToggle(bool on)
    {
        if (App is not { } app) return;
        app.SetResolution(app.CurrentResolution, on);
    }

    /// <summary>Chooses the table background, stores it and shows it behind every running table.</summary>
    public void SetBackground(int n)
    {
        Log.Info("Settign background to " + n.ToString(CultureInfo.InvariantCulture));
        OurBackground = n;
        Store?.SetInt(BackgroundKey, n);
        foreach (var table in GamesRunning.Values)
        {
            if (table.Node.IsDestroyed) continue;
            Log.Info("Attempting to set background of this game: " + table.Node.Name);
            table.UpdateBackground(n);
        }
    }

    /// <summary>Opens the avatar chooser.</summary>
    public void ShowAvatars() => AvatarField?.SetActive(true);

    /// <summary>Shows avatar <paramref name="n"/> at once, tells the service, and closes the chooser.</summary>
    public void SetAvatar(int n)
    {
        Scheduler.Run(() => SetAvatarInner(n), "setavatar");
        ShowAvatar(n);
        AvatarField?.SetActive(false);
    }

    /// <summary>Sends the avatar choice; the service hands it back at the next sign-in.</summary>
    public async Task SetAvatarInner(int n)
    {
        var api = Platform();
        await api.Request(ServiceContract.Avatar, new Form().Add(ServiceContract.Avatar, n), true);
        if (api.Failed) return;
        // The reply carries nothing the client needs; reading it only reports a malformed one.
        _ = JsonValue.Parse(api.Body, Log, ServiceContract.Avatar);
    }

    /// <summary>Opens the settings menu over the current screen.</summary>
    public void SettingsButtonClicked()
    {
        if (Menu == null) return;
        FullScreen?.SetIsOnWithoutNotify(App?.FullScreen ?? false);
        Menu.SetActive(true);
        Menu.SetAsLastSibling();
    }

    /// <summary>Closes the settings menu.</summary>
    public void ReturnToGameClick()
    {
        AvatarField?.SetActive(false);
        Menu?.SetActive(false);
    }

    /// <summary>Ends the application.</summary>
    public void ExitGameClick() => App?.Quit();
}
