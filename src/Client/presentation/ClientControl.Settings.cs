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
    public float volume = DefaultVolume;

    /// <summary>The music volume, 0 to 1.</summary>
    public float musicvolume = DefaultMusicVolume;

    public Slider? volumeslider;
    public Slider? musicvolumeslider;

    /// <summary>The music source; its volume follows the music slider.</summary>
    public SoundSource musicplayer = new("music");

    public SoundSource alert = new("alert");
    public SoundSource gamestart = new("gamestart");
    public SoundSource battle = new("battle");
    public SoundSource soundhealth = new("health");
    public SoundSource sounddamage = new("damage");

    /// <summary>The display's resolutions, in the platform's order.</summary>
    public IReadOnlyList<Resolution> resolutions = Array.Empty<Resolution>();

    public Dropdown? resolutionsdropdown;

    /// <summary>The avatar chooser.</summary>
    public Node? avatarfield;

    /// <summary>The table backgrounds the player can choose, by number.</summary>
    public IReadOnlyList<string> backgrounds = gamecontrollerLayout.Backgrounds;

    /// <summary>The chosen table background.</summary>
    public int ourbackground;

    /// <summary>The settings menu panel.</summary>
    public Node? menu;

    public Button? settingsbutton;
    public Toggle? fullscreen;

    private ISettingsStore? Store => Scene?.Get<ISettingsStore>();

    private IAppControl? App => Scene?.Get<IAppControl>();

    /// <summary>Restores the stored settings and fills the resolution choice; runs once at start-up.</summary>
    public void restoresettings()
    {
        var app = App;
        resolutions = app?.SupportedResolutions ?? Array.Empty<Resolution>();
        ourbackground = Store?.GetInt(BackgroundKey, 0) ?? 0;

        if (resolutionsdropdown != null)
        {
            resolutionsdropdown.ClearOptions();
            resolutionsdropdown.AddOptions(resolutions.Select(r =>
                r.Width.ToString(CultureInfo.InvariantCulture) + "x" + r.Height.ToString(CultureInfo.InvariantCulture)));
            var selected = 0;
            if (app != null)
            {
                var current = app.CurrentResolution;
                for (var i = 0; i < resolutions.Count; i++)
                    if (resolutions[i].Width == current.Width && resolutions[i].Height == current.Height) selected = i;
            }
            resolutionsdropdown.SetValueWithoutNotify(selected);
            resolutionsdropdown.RefreshShownValue();
        }

        // A hand-edited or damaged store must not leave a volume outside the sliders' range.
        volume = StoredVolume(VolumeKey, DefaultVolume);
        volumeslider?.SetValueWithoutNotify(volume);
        musicvolume = StoredVolume(MusicVolumeKey, DefaultMusicVolume);
        musicvolumeslider?.SetValueWithoutNotify(musicvolume);
        ApplyMusicVolume(musicvolume);
        fullscreen?.SetIsOnWithoutNotify(app?.FullScreen ?? false);
    }

    private float StoredVolume(string key, float fallback)
    {
        var v = Store?.GetFloat(key, fallback) ?? fallback;
        return float.IsFinite(v) ? Math.Clamp(v, 0, 1) : fallback;
    }

    /// <summary>Plays one of the five effect sounds at the effect volume; silent before sign-in, nothing for other names.</summary>
    public void playsound(string name)
    {
        if (clientState == clientStates.NotLoggedIn) return;
        var source = name switch
        {
            "alert" => alert,
            "gamestart" => gamestart,
            "battle" => battle,
            "health" => soundhealth,
            "damage" => sounddamage,
            _ => null,
        };
        if (source == null) return;
        if (source == alert) Log.Info("Playing sound!");
        source.volume = volume;
        source.Play(Scene?.Get<ISound>());
    }

    /// <summary>The effect-volume slider: stores the volume and plays a sample of it.</summary>
    public void setvolume(float v)
    {
        volume = v;
        Store?.SetFloat(VolumeKey, v);
        playsound("alert");
    }

    /// <summary>The music-volume slider.</summary>
    public void setmusicvolume(float v)
    {
        musicvolume = v;
        Store?.SetFloat(MusicVolumeKey, v);
        ApplyMusicVolume(v);
    }

    private void ApplyMusicVolume(float v)
    {
        musicplayer.volume = v;
        Scene?.Get<ISound>()?.SetMusicVolume(v);
    }

    /// <summary>Switches the screen to resolution <paramref name="index"/> of the list, keeping the full-screen mode.</summary>
    public void SetResolution(int index)
    {
        if (App is not { } app || index < 0 || index >= resolutions.Count) return;
        app.SetResolution(resolutions[index], app.FullScreen);
    }

    /// <summary>Full screen on or off, for this run only.</summary>
    public void fullscreentoggle(bool on)
    {
        if (App is not { } app) return;
        app.SetResolution(app.CurrentResolution, on);
    }

    /// <summary>Chooses the table background, stores it and shows it behind every running table.</summary>
    public void setbackground(int n)
    {
        Log.Info("Settign background to " + n.ToString(CultureInfo.InvariantCulture));
        ourbackground = n;
        Store?.SetInt(BackgroundKey, n);
        foreach (var table in gamesrunning.Values)
        {
            if (table.Node.IsDestroyed) continue;
            Log.Info("Attempting to set background of this game: " + table.Node.Name);
            table.updatebackground(n);
        }
    }

    /// <summary>Opens the avatar chooser.</summary>
    public void showavatars() => avatarfield?.SetActive(true);

    /// <summary>Shows avatar <paramref name="n"/> at once, tells the service, and closes the chooser.</summary>
    public void setavatar(int n)
    {
        Scheduler.Run(() => setavatarinner(n), "setavatar");
        ShowAvatar(n);
        avatarfield?.SetActive(false);
    }

    /// <summary>Sends the avatar choice; the service hands it back at the next sign-in.</summary>
    public async Task setavatarinner(int n)
    {
        var api = Platform();
        await api.request(ServiceContract.Avatar, new Form().Add(ServiceContract.Avatar, n), true);
        if (api.error) return;
        // The reply carries nothing the client needs; reading it only reports a malformed one.
        _ = JsonValue.Parse(api.apiResult, Log, ServiceContract.Avatar);
    }

    /// <summary>Opens the settings menu over the current screen.</summary>
    public void settingsbuttonclicked()
    {
        if (menu == null) return;
        fullscreen?.SetIsOnWithoutNotify(App?.FullScreen ?? false);
        menu.SetActive(true);
        menu.SetAsLastSibling();
    }

    /// <summary>Closes the settings menu.</summary>
    public void returntogameclick()
    {
        avatarfield?.SetActive(false);
        menu?.SetActive(false);
    }

    /// <summary>Ends the application.</summary>
    public void exitgameclick() => App?.Quit();
}
