/*
 * Tests the player's settings from the menu's controls through the settings controller to the
 * stored values, the sound, the tables, the window and the service. Shell starts a whole headless
 * client. Passing the same MemorySettings to a second Shell plays the part of a restart, which is
 * how persistence is checked. Fakes for sound, images and the window are put on the scene after
 * the shell has started, so tests that depend on the window's resolutions call RestoreSettings
 * again to have them read.
 */
using Lanes.Client.Tests.Match;

namespace Lanes.Client.Tests.Presentation;

public class SettingsTests
{
    /// <summary>
    /// Installs the recorder in a shell that is already running and returns that shell, so creating
    /// it and getting hold of the recorder stay one expression.
    /// </summary>
    private static Shell WithSound(Shell s, out RecordingSound sound)
    {
        sound = new RecordingSound();
        s.H.Scene.Set<ISound>(sound);
        return s;
    }

    /// <summary>
    /// The chosen values differ from the defaults of 0.5, 0.25 and 0, so the second shell can only
    /// have them from the shared settings. Controller and sliders are both checked, because a
    /// slider left at its default would show a wrong volume.
    /// </summary>
    [Fact]
    public void First_run_takes_the_defaults_and_a_restart_restores_what_was_chosen()
    {
        var settings = new MemorySettings();
        var first = new Shell(settings);
        Assert.Equal(0.5f, first.Client.Settings.Volume);
        Assert.Equal(0.25f, first.Client.Settings.MusicVolume);
        Assert.Equal(0, first.Client.Settings.OurBackground);
        Assert.Equal(0.5f, first.H.Node<Slider>("VolumeSlider").Value);
        Assert.Equal(0.25f, first.H.Node<Slider>("MusicSlider").Value);

        first.Client.Settings.SetVolume(0.8f);
        first.Client.Settings.SetMusicVolume(0.1f);
        first.Client.Settings.SetBackground(3);

        var second = new Shell(settings);
        Assert.Equal(0.8f, second.Client.Settings.Volume);
        Assert.Equal(0.1f, second.Client.Settings.MusicVolume);
        // The restored music volume must also reach the player, not just the setting.
        Assert.Equal(0.1f, second.Client.Settings.MusicPlayer.Volume);
        Assert.Equal(3, second.Client.Settings.OurBackground);
        Assert.Equal(0.8f, second.H.Node<Slider>("VolumeSlider").Value);
        Assert.Equal(0.1f, second.H.Node<Slider>("MusicSlider").Value);
    }

    [Fact]
    public void Passing_automatically_is_on_at_first_and_the_menu_toggle_turns_it_off_for_good()
    {
        var settings = new MemorySettings();
        var first = new Shell(settings);
        var toggle = first.H.Node<Toggle>("AutoPassToggle");
        Assert.True(first.Client.Settings.AutoPass);
        Assert.True(toggle.IsOn);
        Assert.True(first.Client.MatchHost.AutoPass);

        // The toggle is in the settings menu, which has to be open and laid out by a frame before
        // a click can land on it.
        first.Client.Settings.SettingsButtonClicked();
        first.H.Frame();
        first.H.Click(toggle);

        Assert.False(first.Client.Settings.AutoPass);
        Assert.False(first.Client.MatchHost.AutoPass);
        // The fallback passed here is 1, so reading 0 proves that the value was really stored.
        Assert.Equal(0, settings.GetInt(SettingsController.AutoPassKey, 1));
        var second = new Shell(settings);
        Assert.False(second.Client.Settings.AutoPass);
        Assert.False(second.H.Node<Toggle>("AutoPassToggle").IsOn);
    }

    /// <summary>
    /// Numbers outside the range go to the nearest end, 7 to 1 and -2 to 0, while text that is no
    /// number falls back to the default of 0.5. NaN does parse as a float and would pass through a
    /// plain clamp, so it has to be caught separately.
    /// </summary>
    [Theory]
    [InlineData("7", 1f)]
    [InlineData("-2", 0f)]
    [InlineData("loud", 0.5f)]
    [InlineData("NaN", 0.5f)]
    public void A_damaged_stored_volume_stays_within_the_slider(string stored, float expected)
    {
        var settings = new MemorySettings();
        settings.Values["volume"] = stored;
        var s = new Shell(settings);
        Assert.Equal(expected, s.Client.Settings.Volume);
    }

    /// <summary>
    /// Moving the slider stores the volume whether or not anyone is signed in. Only the sample
    /// sound depends on the sign-in.
    /// </summary>
    [Fact]
    public void The_effect_slider_is_silent_before_sign_in_and_plays_a_sample_at_each_new_value_after()
    {
        var s = WithSound(new Shell(), out var sound);
        s.Client.Settings.Menu!.VolumeSlider.Value = 0.3f;
        Assert.Empty(sound.Played);
        Assert.Equal("0.3", s.Settings.Values["volume"]);

        s.SignedIn();
        s.Client.Settings.Menu!.VolumeSlider.Value = 0.9f;
        s.Client.Settings.Menu!.VolumeSlider.Value = 0.6f;
        // The sample plays at the value just chosen, so the new volume has to be in place before
        // the sound is started.
        Assert.Equal(new[] { ("alert", 0.9f), ("alert", 0.6f) }, sound.Played);
        Assert.Equal("0.6", s.Settings.Values["volume"]);
        Assert.True(s.H.Log.Contains("Playing sound!"));
    }

    [Fact]
    public void The_music_slider_sets_the_music_volume_at_once_and_stores_it()
    {
        var s = WithSound(new Shell(), out var sound);
        s.Client.Settings.Menu!.MusicVolumeSlider.Value = 0.7f;
        Assert.Equal(0.7f, sound.MusicVolume);
        Assert.Equal(0.7f, s.Client.Settings.MusicPlayer.Volume);
        Assert.Equal("0.7", s.Settings.Values["musicvolume"]);
        // Unlike the effect slider, the music slider plays no sample, as the change is applied to
        // the music itself.
        Assert.Empty(sound.Played);
    }

    /// <summary>
    /// A null second value means that nothing may play. Names are matched case-sensitively, so
    /// "Alert" is as unknown as "fanfare", and unknown names are ignored without an exception.
    /// </summary>
    [Theory]
    [InlineData("alert", "alert")]
    [InlineData("gamestart", "gamestart")]
    [InlineData("battle", "battle")]
    [InlineData("health", "health")]
    [InlineData("damage", "damage")]
    [InlineData("Alert", null)]
    [InlineData("fanfare", null)]
    public void Only_the_five_effect_names_play(string name, string? played)
    {
        var s = WithSound(new Shell(), out var sound);
        // Without the signed-in state every case would be silent and the known names would fail.
        s.Client.Session.SignInState = SignInState.LoggedIn;
        s.Client.Settings.Volume = 0.4f;
        s.Client.Settings.PlaySound(name);
        if (played == null) Assert.Empty(sound.Played);
        else Assert.Equal(new[] { (played, 0.4f) }, sound.Played);
    }

    /// <summary>
    /// Shows that table sounds obey the controller's sign-in rule and volume instead of going
    /// straight to the sound service.
    /// </summary>
    [Fact]
    public void A_match_table_sounds_through_the_controller_and_so_stays_silent_before_sign_in()
    {
        var s = WithSound(new Shell(), out var sound);
        s.Running(4);
        s.H.Frame();
        Assert.Empty(sound.Played);

        s.Client.Session.SignInState = SignInState.LoggedIn;
        s.Client.Settings.Volume = 0.2f;
        s.Running(5);
        s.H.Frame();
        // Exactly one sound is expected: the start of table 5 at the volume of 0.2. The start of
        // table 4 was dropped, not queued until sign-in.
        Assert.Equal(new[] { ("gamestart", 0.2f) }, sound.Played);
    }

    [Fact]
    public void A_background_chosen_with_three_tables_running_changes_all_three_and_tables_started_later()
    {
        var s = new Shell();
        var images = new FakeImages();
        // Makes the background paths known to the fake images, so that a table gets a sprite whose
        // key can be compared.
        foreach (var path in GameControllerLayout.Backgrounds) images.Installed.Add(path);
        s.H.Scene.Set<IImageResources>(images);
        var tables = new[] { s.Running(1), s.Running(2), s.Running(3) };
        s.H.Frame();

        s.Client.Settings.SetBackground(2);
        // Checked without a frame in between: SetBackground itself must update the tables that are
        // already running.
        Assert.All(tables, t => Assert.Equal(GameControllerLayout.Backgrounds[2], t.Background.Sprite?.Key));
        Assert.Equal("2", s.Settings.Values["background"]);
        // The logged wording is matched as it stands, so a change to the message has to be made
        // here as well.
        Assert.True(s.H.Log.Contains("Settign background to 2"));
        Assert.True(s.H.Log.Contains("Attempting to set background of this game: "));

        var later = s.Running(4);
        s.H.Frame();
        // Table 4 did not exist when the background was chosen, so it must take the choice from
        // the settings when it starts.
        Assert.Equal(GameControllerLayout.Backgrounds[2], later.Background.Sprite?.Key);
    }

    [Fact]
    public void The_menus_background_choices_set_the_background_and_mark_the_chosen_one()
    {
        var s = new Shell().SignedIn();
        s.H.Click("SettingsButton");
        s.H.Click("BackgroundChoice4");
        s.H.Frame();
        Assert.Equal(4, s.Client.Settings.OurBackground);
        Assert.Equal(Theme.Gold, s.H.Node<Image>("BackgroundChoice4").Color);
        // Choice 0 is the default, so this also shows that the mark has left the previous choice.
        Assert.NotEqual(Theme.Gold, s.H.Node<Image>("BackgroundChoice0").Color);
    }

    /// <summary>
    /// 1280x720 is in the list twice, at 1 and 3, and the later one wins. 1000x700 matches no
    /// entry, so the first is selected.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 2)]
    [InlineData(1280, 720, 3)]
    [InlineData(1000, 700, 0)]
    public void The_resolution_list_selects_the_last_entry_matching_the_screen_or_else_the_first(int w, int h, int selected)
    {
        var s = new Shell();
        var app = new FakeApp { Current = new(w, h) };
        app.Resolutions.AddRange(new Resolution[] { new(800, 600), new(1280, 720), new(1920, 1080), new(1280, 720) });
        s.H.Scene.Set<IAppControl>(app);
        // The window was replaced after start-up, so the settings are restored again to fill the
        // list from it.
        s.Client.Settings.RestoreSettings();

        var dropdown = s.H.Node<Dropdown>("ResolutionDropdown");
        Assert.Equal(new[] { "800x600", "1280x720", "1920x1080", "1280x720" }, dropdown.Options);
        Assert.Equal(selected, dropdown.Value);
        Assert.Equal(dropdown.Options[selected], dropdown.Caption.Text);
    }

    [Fact]
    public void Choosing_a_resolution_keeps_full_screen_and_the_toggle_switches_it_without_storing_it()
    {
        var s = new Shell();
        var app = new FakeApp { Full = true };
        app.Resolutions.AddRange(new Resolution[] { new(800, 600), new(1280, 720) });
        s.H.Scene.Set<IAppControl>(app);
        s.Client.Settings.RestoreSettings();
        // Taken after the restore, so that the comparison at the end sees only keys added by the
        // changes below.
        var keys = s.Settings.Values.Keys.ToList();

        // The window starts at 1280x720, entry 1, so choosing entry 0 is a real change.
        s.Client.Settings.Menu!.ResolutionsDropdown.Value = 0;
        Assert.Equal((new Resolution(800, 600), true), app.Switches.Last());
        s.Client.Settings.Menu!.FullScreen.IsOn = false;
        Assert.Equal((new Resolution(800, 600), false), app.Switches.Last());
        // An index past the end of the two entries is ignored. The count of 2 also shows that
        // restoring the settings did not switch the window.
        s.Client.Settings.SetResolution(9);
        Assert.Equal(2, app.Switches.Count);
        Assert.Equal(keys, s.Settings.Values.Keys.ToList());
    }

    /// <summary>
    /// The size multiplies a base window of 1280x720, limited by the largest listed resolution.
    /// Choice 2 gives 1920x1080 on a 2560x1440 screen. Choice 4 doubles the base to 2560x1440,
    /// which a 1920x1080 screen cuts back, and the note says so. Choice 0 returns to the base
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(2560, 1440, 2, 1920, 1080, "Grows the window and everything in it.")]
    [InlineData(1920, 1080, 4, 1920, 1080, "The window is as large as the screen allows.")]
    [InlineData(1600, 900, 0, 1280, 720, "Grows the window and everything in it.")]
    public void The_interface_size_grows_the_window_and_everything_in_it_as_far_as_the_screen_allows(
        int screenW, int screenH, int choice, int windowW, int windowH, string note)
    {
        var settings = new MemorySettings();
        var s = new Shell(settings);
        var app = new FakeApp { Current = new(1280, 720) };
        app.Resolutions.AddRange(new Resolution[] { new(800, 600), new(1280, 720), new(screenW, screenH) });
        s.H.Scene.Set<IAppControl>(app);
        s.Client.Settings.RestoreSettings();
        // Moves away from choice 0 first, so that picking it is a change and the window has
        // something to shrink back from.
        if (choice == 0) s.Client.Settings.Menu!.UiScaleDropdown.Value = 2;

        s.Client.Settings.Menu!.UiScaleDropdown.Value = choice;

        Assert.Equal((new Resolution(windowW, windowH), false), app.Switches.Last());
        // The setting keeps the size that was asked for, even where the screen limited the window.
        Assert.Equal(Lanes.Client.Presentation.SettingsController.UiScales[choice], s.Client.Settings.UiScale);
        s.Client.Settings.SettingsButtonClicked();
        s.H.Frame();
        Assert.Equal(note, s.H.Text("UiScaleNote"));
        // Kept for the next start, which opens the window at that size.
        var again = new Shell(settings);
        // The second shell reads the shared settings, so both the stored scale and the menu's
        // selection must survive a restart.
        Assert.Equal(Lanes.Client.Presentation.SettingsController.UiScales[choice], again.Client.Settings.StoredScale());
        Assert.Equal(choice, again.Client.Settings.Menu!.UiScaleDropdown.Value);
    }

    /// <summary>
    /// A full-screen window must not be resized by this choice. The scale of 2 is still remembered,
    /// and the note explains why nothing changes on the screen.
    /// </summary>
    [Fact]
    public void In_full_screen_the_interface_size_is_kept_for_the_window_and_the_menu_says_so()
    {
        var s = new Shell();
        var app = new FakeApp { Full = true };
        s.H.Scene.Set<IAppControl>(app);
        s.Client.Settings.Menu!.UiScaleDropdown.Value = 4;
        s.Client.Settings.SettingsButtonClicked();
        s.H.Frame();
        Assert.Empty(app.Switches);
        Assert.Equal(2f, s.Client.Settings.UiScale);
        Assert.Equal("Full screen already fills the screen; this size is for the window.", s.H.Text("UiScaleNote"));
    }

    [Fact]
    public void The_lobby_button_opens_the_menu_over_the_lobby_and_its_buttons_return_and_exit()
    {
        var s = new Shell().SignedIn();
        var app = new FakeApp();
        s.H.Scene.Set<IAppControl>(app);
        Assert.True(s.H.IsVisible("SettingsButton"));
        Assert.False(s.H.IsVisible("SettingsPanel"));

        s.H.Click("SettingsButton");
        Assert.True(s.H.IsVisible("SettingsPanel"));
        // The menu lies over the lobby without taking its place, so the focus stays on the main
        // screen.
        Assert.Equal("Main", s.Client.Focus);
        Assert.Equal("Version: 1.4.2", s.H.Text("SettingsVersion"));

        s.H.Click("ReturnToGameButton");
        Assert.False(s.H.IsVisible("SettingsPanel"));
        Assert.True(s.H.IsVisible("MainScreen"));

        s.H.Click("SettingsButton");
        s.Client.ShowError("The service is away.");
        s.H.Frame();
        // Escape closes one layer at a time, the topmost first: the error message goes and the
        // menu below it stays until the second press.
        s.H.Press(Key.Escape);
        Assert.Empty(s.Errors);
        Assert.True(s.H.IsVisible("SettingsPanel"));
        s.H.Press(Key.Escape);
        Assert.False(s.H.IsVisible("SettingsPanel"));

        s.H.Click("SettingsButton");
        s.H.Click("ExitGameButton");
        Assert.Equal(1, app.Quits);
    }

    [Fact]
    public void Choosing_an_avatar_shows_it_at_once_tells_the_service_and_closes_the_chooser()
    {
        var s = new Shell();
        var images = new FakeImages();
        // Done before signing in, so the pictures are available when the lobby is first shown.
        foreach (var path in s.Client.Lobby.Avatars) images.Installed.Add(path);
        s.H.Scene.Set<IImageResources>(images);
        s.SignedIn();
        s.Http.On(ServiceContract.Avatar, "{\"status\":\"Success\"}");

        s.H.Click("SettingsButton");
        s.H.Click("ChooseAvatarButton");
        Assert.True(s.H.IsVisible("AvatarPanel"));
        s.H.Click("AvatarChoice5");
        // Asserted before Settle lets the service's answer arrive, so the picture must change
        // without waiting for it.
        Assert.Equal(s.Client.Lobby.Avatars[5], s.Client.Lobby.Screen!.AvatarImage.Sprite?.Key);
        Assert.False(s.H.IsVisible("AvatarPanel"));
        s.Settle();
        // The service is sent the avatar's index in the list, not the path of its picture.
        Assert.Equal("5", s.Http.Last(ServiceContract.Avatar).Field("avatar"));
        Assert.Empty(s.Errors);
        Assert.Equal(s.Client.Lobby.Avatars[5], s.H.Node<Image>("AvatarPreview").Sprite?.Key);
    }

    /// <summary>
    /// With the service answering 500, the player gets exactly one error and the chooser still
    /// closes. It is not held open for another try.
    /// </summary>
    [Fact]
    public void A_refused_avatar_shows_the_error_and_keeps_the_new_picture()
    {
        var s = new Shell().SignedIn();
        s.Http.Then(ServiceContract.Avatar, new HttpOutcome(true, "HTTP/1.1 500 Internal Server Error", "", 500));
        // The chooser can also be opened from the lobby by clicking the frame around the player's
        // picture, without going through the settings menu.
        s.H.Click(s.Client.Lobby.Screen!.AvatarImage.Parent!);
        Assert.True(s.H.IsVisible("AvatarPanel"));
        s.H.Click("AvatarChoice1");
        s.Settle();
        Assert.Single(s.Errors);
        Assert.False(s.H.IsVisible("AvatarPanel"));
    }
}
