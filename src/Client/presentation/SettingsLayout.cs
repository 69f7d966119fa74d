/*
 * Connects two separate node trees under one root, the menu and the avatar chooser, to a single
 * `SettingsController`. `Build` creates the controls first, gathers them in a `SettingsMenu`,
 * publishes that as `settings.Menu`, and only then subscribes the controller's handlers and hides
 * the tree. Player input then runs from a control's event to the controller, while stored values
 * come back through `settings.Menu`, so `Build` has to run before `RestoreSettings` for the
 * controls to show them. The methods keep no state here; what lasts lives in the nodes and the
 * controller.
 */
namespace Lanes.Client.Presentation;

/// <summary>
/// Builds the settings menu and the avatar chooser as panels over every screen, and hands their
/// controls to the settings. The menu has two columns of labelled rows (sound and screen on the left,
/// looks and play on the right) and the way out along the bottom: return, sign out, exit.
/// </summary>
public static class SettingsLayout
{
    /// <summary>Over the screens and match tables, under the error screens.</summary>
    public const int MenuSortingOrder = 800;

    /// <summary>
    /// Higher than `MenuSortingOrder` because the chooser is opened from the menu and is its
    /// sibling, not its child: with a lower order it would open behind the menu.
    /// </summary>
    public const int ChooserSortingOrder = 810;

    private const float Width = 980;
    private const float Height = 560;

    /// <summary>The texts of the UI scale choice, in the order of <see cref="SettingsController.UiScales"/>.</summary>
    public static IEnumerable<string> UiScaleOptions => SettingsController.UiScales.Select(s => Invariant.Text((int)MathF.Round(s * 100)) + " %");

    /// <summary>
    /// Builds both panels hidden into <paramref name="root"/> and wires them to <paramref name="settings"/>;
    /// the preview copies <paramref name="shownAvatar"/>, the avatar the lobby shows.
    /// </summary>
    public static SettingsMenu Build(Node root, SettingsController settings, IReadOnlyList<string> avatars, Image? shownAvatar, IImageResources? images)
    {
        var menuRoot = root.Add(new Node("SettingsMenu")
        {
            Surface = new DrawingSurface { OverrideSorting = true, SortingOrder = MenuSortingOrder },
        }).Stretch();
        menuRoot.Add(new Image("SettingsShade") { Color = Theme.Shade, RaycastTarget = true }).Stretch();
        var panel = menuRoot.Add(Theme.PanelNode("SettingsPanel")).Centered(0, 0, Width, Height);
        panel.AddBehaviour(new ShrinkToFit());
        panel.Add(Theme.Line("SettingsTitle", "Settings", Theme.TitleSize - 8, Theme.Gold, HAlign.Center, true))
            .Place(new(0.5f, 1), new(0.5f, 1), new(0, -16), new(600, 50));

        // The heading and rows stack in the order they are added, so the order of the statements
        // below is the order on screen.
        var left = Column(panel, "SettingsSoundAndScreen", "Sound and screen", 0);
        var right = Column(panel, "SettingsLooksAndPlay", "Looks and play", 1);

        var volume = Theme.LabelledRow(left, "Volume", "Effects volume").Add(new Slider("VolumeSlider")).Stretch(0, 12, 0, 12);
        StyleSlider(volume);
        var music = Theme.LabelledRow(left, "Music", "Music volume").Add(new Slider("MusicSlider")).Stretch(0, 12, 0, 12);
        StyleSlider(music);
        // Left without options here: `RestoreSettings` fills it from the platform's list, and the
        // index it reports is looked up in `settings.Resolutions`, so both must keep the same
        // order.
        var resolution = Theme.LabelledRow(left, "Resolution", "Window size").Add(StyleDropdown(new Dropdown("ResolutionDropdown"))).Stretch(0, 7, 0, 7);
        var full = Theme.LabelledRow(left, "FullScreen", "Full screen").Add(Theme.Toggle("FullScreenToggle", "Fill the screen")).Stretch(0, 10, 0, 10);
        var scaleRow = Theme.LabelledRow(left, "UiScale", "Interface size", 76);
        var scale = Theme.TopStrip(scaleRow.Add(StyleDropdown(new Dropdown("UiScaleDropdown"))), -4, 38, 0, 0);
        // `SetUiScale` takes the position in this list as an index into `UiScales`. The texts are
        // derived from that same list, so option 2 reads "150 %" and selects 1.5.
        scale.AddOptions(UiScaleOptions);
        // Starts empty because `SettingsMenu.Update` writes the text, which depends on the
        // window's current size and full-screen mode.
        var scaleNote = scaleRow.Add(Theme.Line("UiScaleNote", "", Theme.SmallSize - 3, Theme.TextDim, minSize: 8));
        Theme.BottomStrip(scaleNote, 0, 30, 0, 0);

        var avatarRow = Theme.LabelledRow(right, "Avatar", "Avatar", 76);
        var avatarFrame = avatarRow.Add(new Image("AvatarPreviewFrame") { Color = Theme.PanelEdge, RaycastTarget = false })
            .Place(new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(64, 64));
        // The plain panel colour is what shows when there is no lobby avatar to copy; otherwise
        // `SettingsMenu.Update` replaces both sprite and colour.
        var avatarPreview = avatarFrame.Add(new Image("AvatarPreview") { Color = Theme.Panel, PreserveAspect = true, RaycastTarget = false })
            .Stretch(3, 3, 3, 3);
        var avatarButton = avatarRow.Add(Theme.ButtonNode("ChooseAvatarButton", "Choose avatar", Theme.ButtonQuiet, Theme.Text, Theme.SmallSize + 1))
            .Place(new(0, 0.5f), new(0, 0.5f), new(80, 0), new(180, 44));

        var backgrounds = Theme.LabelledRow(right, "Background", "Table background", 64);
        backgrounds.Layout = new HorizontalLayout { Spacing = 6, ChildAlignment = Alignment.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true };
        var choices = new List<Image>();
        for (var i = 0; i < settings.Backgrounds.Count; i++)
        {
            // A `for` loop has one variable shared by all its closures, so each handler needs its
            // own copy. Capturing `i` with three backgrounds would make every click ask for number
            // 3, which is past the end.
            var n = i;
            var frame = backgrounds.Add(new Button("BackgroundChoice" + i) { Color = Theme.PanelInset });
            frame.LayoutElement = new LayoutElement { PreferredWidth = 64, PreferredHeight = 46 };
            // The inset of 3 leaves a rim of the button visible around the picture. That rim is
            // the selection mark: `SettingsMenu.Update` turns the chosen button's colour gold.
            var thumb = frame.Add(new Image("BackgroundThumb" + i) { RaycastTarget = false, Cover = true }).Stretch(3, 3, 3, 3);
            Theme.SetPicture(thumb, images, settings.Backgrounds[i], Theme.Table);
            frame.Clicked += () => settings.SetBackground(n);
            // The position in this list must equal the background's number, since
            // `SettingsMenu.Update` compares it with `OurBackground`.
            choices.Add(frame);
        }

        var autoPass = Theme.LabelledRow(right, "AutoPass", "Match turns", 64).Add(Theme.Toggle("AutoPassToggle", "Pass automatically when nothing can be played"))
            .Stretch(0, 6, 0, 6);
        autoPass.Label.Wrap = true;
        autoPass.Label.FontSize = Theme.SmallSize;
        autoPass.Label.AutoSizeMin = Theme.SmallSize - 4;

        // ----- The way out -----
        var exits = panel.Add(new Node("SettingsExits")
        {
            Layout = new HorizontalLayout { Spacing = 16, ChildAlignment = Alignment.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true },
        });
        Theme.BottomStrip(exits, 30, 52, 30, 30);
        // `SettingsMenu.Update` shows this button only while a player is signed in, so the row has
        // to look right with two buttons as well as three.
        var signOut = Exit(exits, Theme.ButtonNode("SignOutButton", "Sign out", Theme.ButtonQuiet, Theme.Text, Theme.BodySize));
        var exit = Exit(exits, Theme.ButtonNode("ExitGameButton", "Exit game", Theme.ButtonDanger, Theme.Text, Theme.BodySize));
        var back = Exit(exits, Theme.ButtonNode("ReturnToGameButton", "Return to game", Theme.Accent, Theme.TextOnAccent, Theme.BodySize));

        var version = panel.Add(Theme.Line("SettingsVersion", "", Theme.SmallSize - 3, Theme.TextDim, HAlign.Right))
            .Place(new(1, 0), new(1, 0), new(-14, 6), new(240, 20));
        version.AddBehaviour(new AutoVersion());

        // Built before the menu behaviour, which requires the finished chooser node as its
        // `AvatarChooser`.
        var chooser = BuildChooser(root, settings, avatars, images);

        var menu = menuRoot.AddBehaviour(new SettingsMenu
        {
            Settings = settings,
            VolumeSlider = volume,
            MusicVolumeSlider = music,
            ResolutionsDropdown = resolution,
            FullScreen = full,
            UiScaleDropdown = scale,
            UiScaleNote = scaleNote,
            AutoPass = autoPass,
            AvatarPreview = avatarPreview,
            AvatarButton = avatarButton,
            BackgroundChoices = choices,
            ReturnButton = back,
            SignOutButton = signOut,
            ExitButton = exit,
            AvatarChooser = chooser,
            ShownAvatar = shownAvatar,
            PlayRows = right,
        });
        // Until this is set, the controller's `Menu?.` calls do nothing: stored values would not
        // reach the controls and `ShowAvatars` would open nothing.
        settings.Menu = menu;
        // Dismissing takes the same route as the return button, which also hides the chooser.
        // Hiding `menuRoot` alone would leave the chooser on screen, as it is a sibling.
        menuRoot.AddBehaviour(new Dismissable(settings.ReturnToGameClick));

        // These handlers store values and act on the window or the sound. Code that only brings a
        // control up to date must therefore use the `WithoutNotify` setters, as `RestoreSettings`
        // does; otherwise restoring the volume would store it again and could play the sample.
        volume.ValueChanged += settings.SetVolume;
        music.ValueChanged += settings.SetMusicVolume;
        resolution.ValueChanged += settings.SetResolution;
        full.ValueChanged += settings.FullScreenToggle;
        scale.ValueChanged += settings.SetUiScale;
        autoPass.ValueChanged += settings.SetAutoPass;
        avatarButton.Clicked += settings.ShowAvatars;
        back.Clicked += settings.ReturnToGameClick;
        signOut.Clicked += settings.SignOutClicked;
        exit.Clicked += settings.ExitGameClick;

        menuRoot.SetActive(false);
        return menu;
    }

    /// <summary>One of the menu's two columns under its heading; its rows stack from the top.</summary>
    private static Node Column(Node panel, string name, string heading, int index)
    {
        // `index` is 0 for the left half and 1 for the right. On a panel 980 wide each half is
        // 490, and the offsets of 40 outside and 20 inside leave both columns 430 wide with 40
        // between them. The 84 at the top clears the title and the 100 at the bottom clears the
        // exit buttons.
        var column = panel.Add(new Node(name) { Layout = Theme.Rows(8) });
        column.AnchorMin = new(index * 0.5f, 0);
        column.AnchorMax = new(index * 0.5f + 0.5f, 1);
        column.OffsetMin = new(index == 0 ? 40 : 20, 100);
        column.OffsetMax = new(index == 0 ? -20 : -40, -84);
        var title = Theme.Line(name + "Heading", heading, Theme.BodySize, Theme.Gold, HAlign.Left, true);
        column.Add(title).LayoutElement = new LayoutElement { PreferredHeight = 30 };
        return column;
    }

    private static Button Exit(Node row, Button b) => Theme.InRow(row, b, 230, 52);

    private static Node BuildChooser(Node root, SettingsController settings, IReadOnlyList<string> avatars, IImageResources? images)
    {
        var chooser = root.Add(new Node("AvatarChooser")
        {
            Surface = new DrawingSurface { OverrideSorting = true, SortingOrder = ChooserSortingOrder },
        }).Stretch();
        var columns = 4;
        // Rounds up to whole rows: 4 avatars give 7 / 4 = 1 and 5 give 8 / 4 = 2. An empty list
        // gives 0, which `Math.Max` raises to 1 so the panel keeps a usable height.
        var rows = Math.Max(1, (avatars.Count + columns - 1) / columns);
        // Each row takes 124, a cell of 112 and a gap of 12; the other 150 holds the title and the
        // cancel button. Two rows make a panel 398 high.
        var (_, panel) = Theme.Overlay(chooser, "Avatar", 560, 150 + rows * 124, "Choose your avatar");
        // Showing and hiding is done on `chooser` alone, so the overlay inside it has to stay
        // active, or `ShowAvatars` would reveal nothing.
        panel.Parent!.SetActive(true);
        var grid = panel.Add(new Node("AvatarGrid")
        {
            Layout = new GridLayout { Columns = columns, CellSize = new(112, 112), CellSpacing = new(12, 12), Padding = new Padding(14, 14, 0, 0) },
        });
        // The width of 4 * 124 + 16 = 512 is exactly four cells (448), three gaps (36) and the
        // side padding (28). Change the cell size, spacing or padding and this sum must follow.
        grid.Place(new(0.5f, 1), new(0.5f, 1), new(0, -66), new(columns * 124 + 16, rows * 124));
        for (var i = 0; i < avatars.Count; i++)
        {
            var n = i;
            var b = grid.Add(new Button("AvatarChoice" + i) { Color = Theme.PanelInset });
            // The picture lets the pointer through so that clicks land on the button beneath it.
            b.Add(Theme.Picture("AvatarChoicePicture" + i, images, avatars[i], Theme.Panel)).Stretch(4, 4, 4, 4).RaycastTarget = false;
            // No hiding is needed here, as `SetAvatar` closes the chooser itself.
            b.Clicked += () => settings.SetAvatar(n);
        }
        var cancel = panel.Add(Theme.ButtonNode("AvatarCancelButton", "Cancel", Theme.ButtonQuiet, Theme.Text, Theme.BodySize))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 18), new(200, 46));
        // Hides only the chooser, so the player is back in the menu with the avatar unchanged.
        cancel.Clicked += () => chooser.SetActive(false);
        chooser.AddBehaviour(new Dismissable(() => chooser.SetActive(false)));
        chooser.SetActive(false);
        return chooser;
    }

    private static void StyleSlider(Slider s)
    {
        s.Background.Color = Color.FromBytes(58, 52, 40);
        s.Fill.Color = Theme.Gold;
        s.Handle.Color = Theme.Text;
    }

    /// <summary>
    /// Returns the dropdown it was given, so that it can be styled inside the `Add` call that
    /// places it.
    /// </summary>
    private static Dropdown StyleDropdown(Dropdown d)
    {
        Theme.Styled(d, Theme.SmallSize + 2).ItemHeight = 32;
        return d;
    }
}
