namespace Lanes.Client.Presentation;

/// <summary>The settings menu: keeps the chosen background marked, the avatar preview and the interface size's note current.</summary>
public sealed class SettingsMenu : Behaviour
{
    public required SettingsController Settings { get; init; }
    public required Slider VolumeSlider { get; init; }
    public required Slider MusicVolumeSlider { get; init; }
    public required Dropdown ResolutionsDropdown { get; init; }
    public required Toggle FullScreen { get; init; }

    /// <summary>The interface size, 100 % to 200 %.</summary>
    public required Dropdown UiScaleDropdown { get; init; }

    /// <summary>What the interface size does in the window as it is now.</summary>
    public required TextField UiScaleNote { get; init; }

    /// <summary>"Pass automatically when nothing can be played".</summary>
    public Toggle? AutoPass { get; init; }
    public required Image AvatarPreview { get; init; }
    public required Button AvatarButton { get; init; }
    public required IReadOnlyList<Image> BackgroundChoices { get; init; }
    public required Button ReturnButton { get; init; }

    /// <summary>Ends the session; there only while a player is signed in.</summary>
    public required Button SignOutButton { get; init; }

    public required Button ExitButton { get; init; }
    public required Node AvatarChooser { get; init; }

    /// <summary>The column of rows about looks and play, where a setting of play gets its row.</summary>
    public required Node PlayRows { get; init; }

    /// <summary>The avatar the lobby shows, which the preview copies; none without a lobby.</summary>
    public Image? ShownAvatar { get; init; }

    protected override void Update(float deltaTime)
    {
        for (var i = 0; i < BackgroundChoices.Count; i++)
            BackgroundChoices[i].Color = i == Settings.OurBackground ? Theme.Gold : Theme.PanelInset;
        if (ShownAvatar is { } shown)
        {
            AvatarPreview.Sprite = shown.Sprite;
            AvatarPreview.Color = shown.Color;
        }
        SignOutButton.SetActive(Settings.SignedIn);
        // The window changes size by hand, by the interface size and by full screen alike.
        Settings.SelectCurrentResolution();
        UiScaleNote.Text = Settings.UiScaleNote();
    }
}
