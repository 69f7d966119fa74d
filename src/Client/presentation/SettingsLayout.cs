using System.Numerics;
using Lanes.Client.Platform;

namespace Lanes.Client.Presentation;

/// <summary>
/// Builds the settings menu (volumes, resolution, full screen, avatar, table background, exit) and the
/// avatar chooser as panels over every screen, and hands their controls to the settings.
/// </summary>
public static class SettingsLayout
{
    /// <summary>Over the screens and match tables, under the error screens.</summary>
    public const int MenuSortingOrder = 800;

    public const int ChooserSortingOrder = 810;

    private const float LabelX = 40;
    private const float ControlX = 250;
    private const float ControlWidth = 360;

    /// <summary>
    /// Builds both panels hidden into <paramref name="root"/> and wires them to <paramref name="settings"/>;
    /// the preview copies <paramref name="shownAvatar"/>, the avatar the lobby shows.
    /// </summary>
    public static SettingsMenu Build(Node root, SettingsController settings, IScreens screens, IReadOnlyList<string> avatars,
        Image? shownAvatar, IImageResources? images)
    {
        var menuRoot = root.Add(new Node("SettingsMenu")
        {
            Surface = new DrawingSurface { OverrideSorting = true, SortingOrder = MenuSortingOrder },
        }).Stretch();
        menuRoot.Add(new Image("SettingsShade") { Color = Theme.Shade, RaycastTarget = true }).Stretch();
        var panel = menuRoot.Add(Theme.PanelNode("SettingsPanel")).Centered(0, 0, 680, 610);

        panel.Add(Theme.Label("SettingsTitle", "Settings", Theme.TitleSize - 8, Theme.Gold, HAlign.Center, true))
            .Place(new(0.5f, 1), new(0.5f, 1), new(0, -18), new(600, 50));
        var rule = panel.Add(new Image("SettingsRule") { Color = Theme.PanelEdge with { A = 0.5f }, RaycastTarget = false });
        rule.Place(new(0.5f, 1), new(0.5f, 1), new(0, -76), new(600, 2));

        RowLabel(panel, "VolumeCaption", "Effects volume", -110);
        var volume = panel.Add(new Slider("VolumeSlider")).Place(new(0, 1), new(0, 0.5f), new(ControlX, -110), new(ControlWidth, 28));
        StyleSlider(volume);

        RowLabel(panel, "MusicCaption", "Music volume", -170);
        var music = panel.Add(new Slider("MusicSlider")).Place(new(0, 1), new(0, 0.5f), new(ControlX, -170), new(ControlWidth, 28));
        StyleSlider(music);

        RowLabel(panel, "ResolutionCaption", "Resolution", -230);
        var resolution = panel.Add(new Dropdown("ResolutionDropdown")).Place(new(0, 1), new(0, 0.5f), new(ControlX, -230), new(ControlWidth, 38));
        StyleDropdown(resolution);

        RowLabel(panel, "FullScreenCaption", "Full screen", -290);
        var full = panel.Add(new Toggle("FullScreenToggle")).Place(new(0, 1), new(0, 0.5f), new(ControlX, -290), new(ControlWidth, 32));
        full.Background.Color = Theme.InputWell;
        full.Background.SizeDelta = new Vector2(28, 28);
        full.Checkmark.Color = Theme.Gold;
        full.Label.Text = "Fill the whole screen";
        full.Label.FontSize = Theme.SmallSize + 1;
        full.Label.Color = Theme.TextDim;
        full.Label.OffsetMin = new Vector2(40, full.Label.OffsetMin.Y);

        RowLabel(panel, "AvatarCaption", "Avatar", -365);
        var avatarFrame = panel.Add(new Image("AvatarPreviewFrame") { Color = Theme.PanelEdge, RaycastTarget = false })
            .Place(new(0, 1), new(0, 0.5f), new(ControlX, -365), new(64, 64));
        var avatarPreview = avatarFrame.Add(new Image("AvatarPreview") { Color = Theme.Panel, PreserveAspect = true, RaycastTarget = false })
            .Stretch(3, 3, 3, 3);
        var avatarButton = panel.Add(Theme.ButtonNode("ChooseAvatarButton", "Choose avatar", Theme.ButtonQuiet, Theme.Text, Theme.SmallSize + 1))
            .Place(new(0, 1), new(0, 0.5f), new(ControlX + 84, -365), new(180, 44));

        RowLabel(panel, "BackgroundCaption", "Table background", -455);
        var choices = new List<Image>();
        for (var i = 0; i < settings.Backgrounds.Count; i++)
        {
            var n = i;
            var frame = panel.Add(new Button("BackgroundChoice" + i) { Color = Theme.PanelInset })
                .Place(new(0, 1), new(0, 0.5f), new(ControlX + i * 74, -455), new(68, 48));
            var thumb = frame.Add(new Image("BackgroundThumb" + i) { RaycastTarget = false }).Stretch(3, 3, 3, 3);
            Theme.SetPicture(thumb, images, settings.Backgrounds[i], Theme.Table);
            frame.Clicked += () => settings.SetBackground(n);
            choices.Add(frame);
        }

        var back = panel.Add(Theme.ButtonNode("ReturnToGameButton", "Return to game", Theme.Accent, Theme.TextOnAccent, Theme.BodySize))
            .Place(new(0.5f, 0), new(1, 0), new(-12, 28), new(240, 52));
        var exit = panel.Add(Theme.ButtonNode("ExitGameButton", "Exit game", Theme.ButtonDanger, Theme.Text, Theme.BodySize))
            .Place(new(0.5f, 0), new(0, 0), new(12, 28), new(240, 52));

        var version = panel.Add(Theme.Label("SettingsVersion", "", Theme.SmallSize - 3, Theme.TextDim, HAlign.Right))
            .Place(new(1, 0), new(1, 0), new(-14, 4), new(240, 20));
        version.AddBehaviour(new AutoVersion());

        var chooser = BuildChooser(root, settings, avatars, images);

        var menu = menuRoot.AddBehaviour(new SettingsMenu
        {
            Settings = settings,
            Screens = screens,
            VolumeSlider = volume,
            MusicVolumeSlider = music,
            ResolutionsDropdown = resolution,
            FullScreen = full,
            AvatarPreview = avatarPreview,
            AvatarButton = avatarButton,
            BackgroundChoices = choices,
            ReturnButton = back,
            ExitButton = exit,
            AvatarChooser = chooser,
            ShownAvatar = shownAvatar,
        });
        settings.Menu = menu;
        menuRoot.AddBehaviour(new Dismissable(settings.ReturnToGameClick));

        volume.ValueChanged += settings.SetVolume;
        music.ValueChanged += settings.SetMusicVolume;
        resolution.ValueChanged += settings.SetResolution;
        full.ValueChanged += settings.FullScreenToggle;
        avatarButton.Clicked += settings.ShowAvatars;
        back.Clicked += settings.ReturnToGameClick;
        exit.Clicked += settings.ExitGameClick;

        menuRoot.SetActive(false);
        return menu;
    }

    private static Node BuildChooser(Node root, SettingsController settings, IReadOnlyList<string> avatars, IImageResources? images)
    {
        var chooser = root.Add(new Node("AvatarChooser")
        {
            Surface = new DrawingSurface { OverrideSorting = true, SortingOrder = ChooserSortingOrder },
        }).Stretch();
        chooser.Add(new Image("AvatarShade") { Color = Theme.Shade, RaycastTarget = true }).Stretch();
        var columns = 4;
        var rows = Math.Max(1, (avatars.Count + columns - 1) / columns);
        var panel = chooser.Add(Theme.PanelNode("AvatarPanel")).Centered(0, 0, 560, 150 + rows * 124);
        panel.Add(Theme.Label("AvatarTitle", "Choose your avatar", Theme.HeadingSize, Theme.Gold, HAlign.Center, true))
            .Place(new(0.5f, 1), new(0.5f, 1), new(0, -14), new(500, 44));
        var grid = panel.Add(new Node("AvatarGrid")
        {
            Layout = new GridLayout { Columns = columns, CellSize = new(112, 112), CellSpacing = new(12, 12), Padding = new Padding(14, 14, 0, 0) },
        });
        grid.Place(new(0.5f, 1), new(0.5f, 1), new(0, -66), new(columns * 124 + 16, rows * 124));
        for (var i = 0; i < avatars.Count; i++)
        {
            var n = i;
            var b = grid.Add(new Button("AvatarChoice" + i) { Color = Theme.PanelInset });
            b.Add(Theme.Picture("AvatarChoicePicture" + i, images, avatars[i], Theme.Panel)).Stretch(4, 4, 4, 4).RaycastTarget = false;
            b.Clicked += () => settings.SetAvatar(n);
        }
        var cancel = panel.Add(Theme.ButtonNode("AvatarCancelButton", "Cancel", Theme.ButtonQuiet, Theme.Text, Theme.BodySize))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 18), new(200, 46));
        cancel.Clicked += () => chooser.SetActive(false);
        chooser.AddBehaviour(new Dismissable(() => chooser.SetActive(false)));
        chooser.SetActive(false);
        return chooser;
    }

    private static void RowLabel(Node panel, string name, string text, float y) =>
        panel.Add(Theme.Label(name, text, Theme.BodySize, Theme.Text)).Place(new(0, 1), new(0, 0.5f), new(LabelX, y), new(200, 34));

    private static void StyleSlider(Slider s)
    {
        s.Background.Color = Color.FromBytes(58, 52, 40);
        s.Fill.Color = Theme.Gold;
        s.Handle.Color = Theme.Text;
    }

    private static void StyleDropdown(Dropdown d)
    {
        d.Color = Theme.InputWell;
        d.Caption.Color = Theme.Text;
        d.Caption.FontSize = Theme.SmallSize + 2;
        d.Arrow.Color = Theme.Gold;
        d.ItemHeight = 32;
        d.ListColor = Theme.PanelInset;
        d.ItemColor = Theme.PanelInset;
        d.SelectedItemColor = Theme.ButtonQuiet;
        d.ItemTextColor = Theme.Text;
    }
}
