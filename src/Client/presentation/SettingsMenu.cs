using Lanes.Client.Platform;

namespace Lanes.Client.Presentation;

/// <summary>The settings menu: keeps the chosen background marked and the avatar preview current.</summary>
public sealed class SettingsMenu : Behaviour
{
    public required SettingsController Settings { get; init; }
    public required IScreens Screens { get; init; }
    public required Slider VolumeSlider { get; init; }
    public required Slider MusicVolumeSlider { get; init; }
    public required Dropdown ResolutionsDropdown { get; init; }
    public required Toggle FullScreen { get; init; }
    public required Image AvatarPreview { get; init; }
    public required Button AvatarButton { get; init; }
    public required IReadOnlyList<Image> BackgroundChoices { get; init; }
    public required Button ReturnButton { get; init; }
    public required Button ExitButton { get; init; }
    public required Node AvatarChooser { get; init; }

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
    }
}
