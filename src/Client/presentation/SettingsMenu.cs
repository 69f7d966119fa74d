using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Presentation;

/// <summary>The settings menu: keeps the chosen background marked and the avatar preview current; Escape closes it.</summary>
public sealed class SettingsMenu : Behaviour
{
    public ClientControl cc = null!;
    public Slider volumeslider = null!;
    public Slider musicvolumeslider = null!;
    public Dropdown resolutionsdropdown = null!;
    public Toggle fullscreen = null!;
    public Image avatarpreview = null!;
    public Button avatarbutton = null!;
    public List<Image> backgroundchoices = new();
    public Button returnbutton = null!;
    public Button exitbutton = null!;
    public Node avatarchooser = null!;

    /// <summary>Whether an error screen was up last frame: the Escape that takes it down must not close the menu too.</summary>
    private bool errorshown;

    protected override void Update(float deltaTime)
    {
        for (var i = 0; i < backgroundchoices.Count; i++)
            backgroundchoices[i].Color = i == cc.ourbackground ? Theme.Gold : Theme.PanelInset;
        if (cc.avatarimage is { } shown)
        {
            avatarpreview.Sprite = shown.Sprite;
            avatarpreview.Color = shown.Color;
        }
        // Escape belongs to an error screen while one is up.
        var errors = cc.ErrorScreens.Any(e => !e.Node.IsDestroyed && !e.Node.IsDestroyPending);
        if (cc.system is { } events && events.GetKeyDown(Key.Escape) && !errors && !errorshown)
        {
            if (avatarchooser.ActiveSelf) avatarchooser.SetActive(false);
            else if (!resolutionsdropdown.IsExpanded) cc.returntogameclick();
        }
        errorshown = errors;
    }
}
