using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Presentation;

/// <summary>The settings menu: keeps the chosen background marked and the avatar preview current; Escape closes it.</summary>
public sealed class SettingsMenu : Behaviour
{
    public ClientControl Client = null!;
    public Slider VolumeSlider = null!;
    public Slider MusicVolumeSlider = null!;
    public Dropdown ResolutionsDropdown = null!;
    public Toggle FullScreen = null!;
    public Image AvatarPreview = null!;
    public Button AvatarButton = null!;
    public List<Image> BackgroundChoices = new();
    public Button ReturnButton = null!;
    public Button ExitButton = null!;
    public Node AvatarChooser = null!;

    /// <summary>Whether an error screen was up last frame: the Escape that takes it down must not close the menu too.</summary>
    private bool errorShown;

    protected override void Update(float deltaTime)
    {
        for (var i = 0; i < BackgroundChoices.Count; i++)
            BackgroundChoices[i].Color = i == Client.OurBackground ? Theme.Gold : Theme.PanelInset;
        if (Client.AvatarImage is { } shown)
        {
            AvatarPreview.Sprite = shown.Sprite;
            AvatarPreview.Color = shown.Color;
        }
        // Escape belongs to an error screen while one is up.
        var errors = Client.ErrorScreens.Any(e => !e.Node.IsDestroyed && !e.Node.IsDestroyPending);
        if (Client.EventSystem is { } events && events.GetKeyDown(Key.Escape) && !errors && !errorShown)
        {
            if (AvatarChooser.ActiveSelf) AvatarChooser.SetActive(false);
            else if (!ResolutionsDropdown.IsExpanded) Client.ReturnToGameClick();
        }
        errorShown = errors;
    }
}
