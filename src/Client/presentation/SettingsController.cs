namespace Lanes.Client.Presentation;

/// <summary>
/// The player's sound and screen settings, the effect sounds, the table background, the avatar choice and the
/// settings menu, in <paramref name="scene"/>, with the table backgrounds the player can choose from;
/// <paramref name="signedIn"/> says whether a player is signed in, as nothing sounds before.
/// </summary>
public sealed class SettingsController(Scene scene, IReadOnlyList<string> backgrounds, Func<bool> signedIn)
{
    public const string VolumeKey = "volume";
    public const string MusicVolumeKey = "musicvolume";
    public const string BackgroundKey = "background";

    /// <summary>The settings key of the interface size: how much larger than at 100 % the window and everything in it are.</summary>
    public const string UiScaleKey = "uiscale";

    /// <summary>The interface sizes the player chooses from.</summary>
    public static readonly IReadOnlyList<float> UiScales = new[] { 1f, 1.25f, 1.5f, 1.75f, 2f };

    /// <summary>Whether a match table ends the player's turn by itself when nothing can be played: 1 on, 0 off.</summary>
    public const string AutoPassKey = "autopass";

    public const float DefaultVolume = 0.5f;
    public const float DefaultMusicVolume = 0.25f;

    /// <summary>The effect volume, 0 to 1.</summary>
    public float Volume = DefaultVolume;

    /// <summary>The music volume, 0 to 1.</summary>
    public float MusicVolume = DefaultMusicVolume;

    /// <summary>The music source; its volume follows the music slider.</summary>
    public SoundSource MusicPlayer = new("music");

    public SoundSource AlertSound = new("alert");
    public SoundSource GameStartSound = new("gamestart");
    public SoundSource BattleSound = new("battle");
    public SoundSource HealthSound = new("health");
    public SoundSource DamageSound = new("damage");

    /// <summary>The display's resolutions, in the platform's order.</summary>
    public IReadOnlyList<Resolution> Resolutions = Array.Empty<Resolution>();

    /// <summary>The table backgrounds the player can choose, by number.</summary>
    public IReadOnlyList<string> Backgrounds { get; } = backgrounds;

    /// <summary>The chosen table background.</summary>
    public int OurBackground;

    /// <summary>The interface size, 1 to 2.</summary>
    public float UiScale = 1;

    /// <summary>True while a player is signed in.</summary>
    public bool SignedIn => signedIn();

    /// <summary>Raised when the player asks to sign out from the menu.</summary>
    public event Action? SignOutRequested;

    /// <summary>Whether the tables pass the turn by themselves when nothing can be played; on unless the player turned it off.</summary>
    public bool AutoPass = true;

    /// <summary>The settings menu, once its layout has built it.</summary>
    public SettingsMenu? Menu { get; set; }

    /// <summary>Raised with the number of a background the player chose, after it is stored.</summary>
    public event Action<int>? BackgroundChanged;

    /// <summary>Raised with the number of an avatar the player chose, as its request goes out.</summary>
    public event Action<int>? AvatarChosen;

    private ISettingsStore? Store => scene.Get<ISettingsStore>();

    private IAppControl? App => scene.Get<IAppControl>();

    private ILog Log => scene.Get<ILog>() ?? scene.Scheduler.Log;

    /// <summary>Restores the stored settings and fills the resolution choice; runs once at start-up.</summary>
    public void RestoreSettings()
    {
        var app = App;
        Resolutions = app?.SupportedResolutions ?? Array.Empty<Resolution>();
        OurBackground = Store?.GetInt(BackgroundKey, 0) ?? 0;
        AutoPass = (Store?.GetInt(AutoPassKey, 1) ?? 1) != 0;
        Menu?.AutoPass?.SetIsOnWithoutNotify(AutoPass);

        if (Menu?.ResolutionsDropdown is { } dropdown)
        {
            dropdown.ClearOptions();
            dropdown.AddOptions(Resolutions.Select(r =>
                r.Width.ToString(CultureInfo.InvariantCulture) + "x" + r.Height.ToString(CultureInfo.InvariantCulture)));
            SelectCurrentResolution();
        }
        UiScale = StoredScale();
        Menu?.UiScaleDropdown.SetValueWithoutNotify(NearestScale(UiScale));

        // A hand-edited or damaged store must not leave a volume outside the sliders' range.
        Volume = StoredVolume(VolumeKey, DefaultVolume);
        Menu?.VolumeSlider.SetValueWithoutNotify(Volume);
        MusicVolume = StoredVolume(MusicVolumeKey, DefaultMusicVolume);
        Menu?.MusicVolumeSlider.SetValueWithoutNotify(MusicVolume);
        ApplyMusicVolume(MusicVolume);
        Menu?.FullScreen.SetIsOnWithoutNotify(app?.FullScreen ?? false);
    }

    /// <summary>Marks the window's size in the resolution choice: the last entry that equals it, else the first.</summary>
    public void SelectCurrentResolution()
    {
        if (Menu?.ResolutionsDropdown is not { } dropdown || dropdown.IsExpanded) return;
        var selected = 0;
        if (App is { } app)
        {
            var current = app.CurrentResolution;
            for (var i = 0; i < Resolutions.Count; i++)
                if (Resolutions[i].Width == current.Width && Resolutions[i].Height == current.Height) selected = i;
        }
        dropdown.SetValueWithoutNotify(selected);
        dropdown.RefreshShownValue();
    }

    /// <summary>The stored interface size, within 1 to 2; a damaged value reads as 1.</summary>
    public float StoredScale()
    {
        var v = Store?.GetFloat(UiScaleKey, 1) ?? 1;
        return float.IsFinite(v) ? Math.Clamp(v, UiScales[0], UiScales[^1]) : 1;
    }

    private static int NearestScale(float scale)
    {
        var best = 0;
        for (var i = 1; i < UiScales.Count; i++)
            if (Math.Abs(UiScales[i] - scale) < Math.Abs(UiScales[best] - scale)) best = i;
        return best;
    }

    /// <summary>
    /// Sets the interface size: the window grows or shrinks by the same measure, everything in it with
    /// it, as far as the screen allows. In full screen the game already fills the screen; the size is
    /// kept for the window.
    /// </summary>
    public void SetUiScale(int index)
    {
        if (index < 0 || index >= UiScales.Count) return;
        var before = UiScale;
        UiScale = UiScales[index];
        Store?.SetFloat(UiScaleKey, UiScale);
        if (App is not { } app || app.FullScreen || before <= 0) return;
        // The window as it would be at 100 %: the one the scale was last applied to, unless the player
        // has resized it since, so that a size the screen cut short does not shrink the way back.
        var current = app.CurrentResolution;
        if (scaledWindow != current || baseWindow is not { } unscaled)
            unscaled = new Resolution((int)MathF.Round(current.Width / before), (int)MathF.Round(current.Height / before));
        baseWindow = unscaled;
        scaledWindow = ScaledWindow(unscaled, UiScale, Largest(app));
        app.SetResolution(scaledWindow.Value, false);
    }

    private Resolution? baseWindow;
    private Resolution? scaledWindow;

    /// <summary>A window of <paramref name="window"/> grown by <paramref name="factor"/>, kept at its shape inside <paramref name="screen"/>.</summary>
    public static Resolution ScaledWindow(Resolution window, float factor, Resolution screen)
    {
        var w = window.Width * factor;
        var h = window.Height * factor;
        if (screen.Width > 0 && screen.Height > 0)
        {
            var k = Math.Min(1, Math.Min(screen.Width / w, screen.Height / h));
            w *= k;
            h *= k;
        }
        return new Resolution((int)MathF.Round(w), (int)MathF.Round(h));
    }

    private static Resolution Largest(IAppControl app)
    {
        var all = app.SupportedResolutions;
        return all.Count == 0 ? default : all.OrderBy(r => (long)r.Width * r.Height).Last();
    }

    /// <summary>What the interface size does now: nothing more in full screen, or no more than the screen allows.</summary>
    public string UiScaleNote()
    {
        if (App is not { } app) return "";
        if (app.FullScreen) return "Full screen already fills the screen; this size is for the window.";
        var screen = Largest(app);
        var window = app.CurrentResolution;
        if (UiScale > 1 && screen.Width > 0 && (window.Width >= screen.Width || window.Height >= screen.Height))
            return "The window is as large as the screen allows.";
        return "Grows the window and everything in it.";
    }

    private float StoredVolume(string key, float fallback)
    {
        var v = Store?.GetFloat(key, fallback) ?? fallback;
        return float.IsFinite(v) ? Math.Clamp(v, 0, 1) : fallback;
    }

    /// <summary>Plays one of the five effect sounds at the effect volume; silent before sign-in, nothing for other names.</summary>
    public void PlaySound(string name)
    {
        if (!signedIn()) return;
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
        source.Play(scene.Get<ISound>());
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
        scene.Get<ISound>()?.SetMusicVolume(v);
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

    /// <summary>The "pass automatically" toggle: stores the choice; every table follows it from its next parse.</summary>
    public void SetAutoPass(bool on)
    {
        AutoPass = on;
        Store?.SetInt(AutoPassKey, on ? 1 : 0);
    }

    /// <summary>Chooses the table background, stores it and has it shown behind every running table.</summary>
    public void SetBackground(int n)
    {
        Log.Info("Settign background to " + n.ToString(CultureInfo.InvariantCulture));
        OurBackground = n;
        Store?.SetInt(BackgroundKey, n);
        BackgroundChanged?.Invoke(n);
    }

    /// <summary>Opens the avatar chooser.</summary>
    public void ShowAvatars() => Menu?.AvatarChooser.SetActive(true);

    /// <summary>Shows avatar <paramref name="n"/> at once, tells the service, and closes the chooser.</summary>
    public void SetAvatar(int n)
    {
        scene.Scheduler.Run(() => SetAvatarInner(n), "setavatar");
        AvatarChosen?.Invoke(n);
        Menu?.AvatarChooser.SetActive(false);
    }

    /// <summary>Sends the avatar choice; the service hands it back at the next sign-in.</summary>
    public async Task SetAvatarInner(int n)
    {
        var api = new PlatformApi(scene);
        await api.Request(ServiceContract.Avatar, new Form().Add(ServiceContract.AvatarNumber, n), true);
        if (api.Failed) return;
        // The reply carries nothing the client needs; reading it only reports a malformed one.
        _ = JsonValue.Parse(api.Body, Log, ServiceContract.Avatar);
    }

    /// <summary>Opens the settings menu over the current screen.</summary>
    public void SettingsButtonClicked()
    {
        if (Menu == null) return;
        Menu.FullScreen.SetIsOnWithoutNotify(App?.FullScreen ?? false);
        // The window may have been resized by hand since the menu was last open.
        SelectCurrentResolution();
        Menu.Node.SetActive(true);
        Menu.Node.SetAsLastSibling();
    }

    /// <summary>Closes the settings menu.</summary>
    public void ReturnToGameClick()
    {
        Menu?.AvatarChooser.SetActive(false);
        Menu?.Node.SetActive(false);
    }

    /// <summary>The menu's sign-out button: the client asks the player and signs out.</summary>
    public void SignOutClicked() => SignOutRequested?.Invoke();

    /// <summary>Ends the application.</summary>
    public void ExitGameClick() => App?.Quit();
}
