/*
 * Puts together the node trees for the tutorial screens, the How to play menu and the rules page,
 * wires their buttons, and stores the results on the client controller. Build runs the helpers in
 * order, and the rules page has to exist before the menu, which opens it. The three screens start
 * with a disabled drawing surface, while the two overlays start as inactive nodes. The practice
 * panel, the menu and the rules page are laid out in full here; the table and screens tutorials
 * get just an empty screen and a behaviour.
 */
namespace Lanes.Client.Client;

/// <summary>
/// Builds the three tutorial screens, the How to play panel and the rules page, all hidden, and hands
/// them to the client controller. The tutorial screens build their content when they are shown.
/// </summary>
public static class TutorialScreensLayout
{
    /// <summary>Over the screens and tables, under the settings menu and the error screens.</summary>
    public const int PanelSortingOrder = 790;

    /// <summary>Builds everything into <paramref name="root"/>, after every screen it may show over.</summary>
    public static void Build(Node root, ClientControl client)
    {
        // The names passed here are the strings the menu hands to Go and TableTutorial hands to
        // SwitchFocus, so a renamed screen has to be renamed there too.
        var table = Screen(root, "Tutorial");
        table.AddBehaviour(new TableTutorial { Screens = client });
        client.Tutorial = table;

        var practice = Screen(root, "Tutorial2");
        client.Tutorial2 = practice;
        client.Practice = Practice(practice, client);

        var screens = Screen(root, "Tutorial3");
        // These references are read from the client once, at this point, so the client has to hold
        // its decks, progress, lobby and events before Build runs. The deck map stays current
        // afterwards because GetMyDecks clears and refills the same map.
        screens.AddBehaviour(new ScreensTutorial
        {
            Screens = client,
            Decks = client.Decks,
            Progress = client.Progress,
            Lobby = client.Lobby,
            Events = client.Events,
        });
        client.Tutorial3 = screens;

        // Built before the menu, because HowToPlayPanel takes the page's Open method while wiring
        // its buttons.
        client.Rules = Rules(root);
        client.HowToPlay = HowToPlayPanel(root, client, client.Rules);
    }

    private static Node Screen(Node root, string name)
    {
        var screen = root.Add(new Node(name) { Surface = new DrawingSurface() }).Stretch();
        // Hides the screen by its surface alone; the node itself stays active, unlike the
        // overlays, which are deactivated.
        screen.Surface!.Enabled = false;
        return screen;
    }

    /// <summary>
    /// Lays the panel out bottom up: buttons from 26 to 78, status from 86 to 116, then the text
    /// from 124 up to 80 below the top edge. In a panel 320 high that leaves the text 116.
    /// </summary>
    private static PracticeTutorial Practice(Node screen, ClientControl client)
    {
        // The pictures come from the scene, so the lookup gives null when the root is not in one.
        var images = screen.Scene?.Get<IImageResources>();
        var backdrop = screen.Add(new Image("PracticeBackground") { RaycastTarget = true }).Stretch();
        Theme.SetPicture(backdrop, images, Theme.LobbyBackground, Theme.Table);
        var panel = screen.Add(Theme.PanelNode("PracticePanel")).Centered(0, 0, 640, 320);
        panel.Add(Theme.Label("PracticeTitle", "Practice match", Theme.TitleSize - 10, Theme.Gold, HAlign.Center, true))
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(580, 48));
        var text = panel.Add(new TextField("PracticeText")
        {
            Text = "A real match against Bot Tutor, a gentle opponent, with a deck made for learning. Each step shows you what to do " +
                "and waits for you: the wheel, a creature, a spell with a target, battle, the end of a turn, a discovered card. " +
                "Win or lose, the match counts for nothing.",
            FontSize = Theme.BodySize - 1,
            Color = Theme.Text,
        }).Stretch(30, 124, 30, 80);
        text.AutoSizeMin = 12;
        var status = panel.Add(Theme.Label("PracticeStatus", "", Theme.SmallSize, Theme.TextDim, HAlign.Center))
            .Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 86), new Vector2(580, 30));
        // Both buttons hang from the middle of the bottom edge. This one has its pivot at its left
        // corner and spans 12 to 252 right of the centre; the lobby button mirrors it with a right
        // pivot and -12, which leaves a gap of 24.
        var start = panel.Add(Theme.ButtonNode("PracticeStart", "Start the match", Theme.Accent, Theme.TextOnAccent, Theme.BodySize))
            .Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(12, 26), new Vector2(240, 52));
        var lobby = panel.Add(Theme.ButtonNode("PracticeLobby", "Back to lobby", Theme.ButtonQuiet, Theme.Text, Theme.BodySize))
            .Place(new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-12, 26), new Vector2(240, 52));
        var practice = screen.AddBehaviour(new PracticeTutorial
        {
            Screens = client,
            Lobby = client.Lobby,
            StartButton = start,
            LobbyButton = lobby,
            Status = status,
        });
        start.Clicked += practice.Begin;
        lobby.Clicked += () => client.SwitchFocus("Main");
        return practice;
    }

    /// <summary>
    /// Returns the overlay still active, so the caller deactivates it once its content and
    /// behaviours are in place. The full-size shade goes in first, behind the panel added later,
    /// and takes the pointer so that clicks beside the panel do not reach the screens below.
    /// </summary>
    private static Node Overlay(Node root, string name)
    {
        var overlay = root.Add(new Node(name)
        {
            Surface = new DrawingSurface { OverrideSorting = true, SortingOrder = PanelSortingOrder },
        }).Stretch();
        overlay.Add(new Image(name + "Shade") { Color = Theme.Shade, RaycastTarget = true }).Stretch();
        return overlay;
    }

    private static HowToPlay HowToPlayPanel(Node root, ClientControl client, RulesPage rules)
    {
        var overlay = Overlay(root, "HowToPlay");
        var panel = overlay.Add(Theme.PanelNode("HowToPlayPanel")).Centered(0, 0, 620, 540);
        var title = panel.Add(Theme.Label("HowToPlayTitle", HowToPlay.MenuTitle, Theme.TitleSize - 10, Theme.Gold, HAlign.Center, true))
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(560, 48));
        var text = panel.Add(new TextField("HowToPlayText") { FontSize = Theme.SmallSize + 1, Color = Theme.Text, Alignment = HAlign.Center })
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -76), new Vector2(560, 84));
        text.AutoSizeMin = 11;
        // Adds a button whose top lies at y, measured from the panel's top edge, with its hint 2
        // below it. An entry takes 72 in height, so steps of 74 keep them apart: the last, at
        // -398, ends at -470, and the close button starts at -484.
        Button Entry(string name, string label, string hint, float y, Color fill, Color ink)
        {
            var b = panel.Add(Theme.ButtonNode(name, label, fill, ink, Theme.BodySize)).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(420, 50));
            panel.Add(Theme.Label(name + "Hint", hint, Theme.SmallSize - 3, Theme.TextDim, HAlign.Center))
                .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y - 52), new Vector2(520, 20));
            return b;
        }
        var tableButton = Entry("HowToPlayTable", "1. The table", "every part of a match table, explained", -176, Theme.Accent, Theme.TextOnAccent);
        var practiceButton = Entry("HowToPlayPractice", "2. A practice match", "play against a gentle bot, one step at a time", -250, Theme.Accent, Theme.TextOnAccent);
        var screensButton = Entry("HowToPlayScreens", "3. Decks, packs and events", "the screens around the matches", -324, Theme.Accent, Theme.TextOnAccent);
        var rulesButton = Entry("HowToPlayRules", "The rules", "the wheel, gold, battle, levels and every keyword", -398, Theme.ButtonQuiet, Theme.Text);
        var close = panel.Add(Theme.ButtonNode("HowToPlayClose", "Close", Theme.ButtonDanger, Theme.Text, Theme.SmallSize + 1))
            .Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(200, 42));
        var how = overlay.AddBehaviour(new HowToPlay
        {
            Screens = client,
            Title = title,
            Text = text,
            TableButton = tableButton,
            PracticeButton = practiceButton,
            ScreensButton = screensButton,
            RulesButton = rulesButton,
            CloseButton = close,
            OpenRules = rules.Open,
        });
        overlay.AddBehaviour(new Dismissable(how.Close));
        tableButton.Clicked += () => how.Go("Tutorial");
        practiceButton.Clicked += () => how.Go("Tutorial2");
        screensButton.Clicked += () => how.Go("Tutorial3");
        rulesButton.Clicked += () =>
        {
            // Both overlays share one sorting order, so the menu is closed before the page opens
            // instead of the two competing for the front.
            how.Close();
            rules.Open();
        };
        close.Clicked += how.Close;
        overlay.SetActive(false);
        return how;
    }

    private static RulesPage Rules(Node root)
    {
        var overlay = Overlay(root, "RulesPage");
        var panel = overlay.Add(Theme.PanelNode("RulesPanel")).Stretch(24, 24, 24, 24);
        panel.Add(Theme.Label("RulesHeading", "The rules", Theme.HeadingSize + 2, Theme.Gold, HAlign.Left, true))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -12), new Vector2(260, 40));
        var close = panel.Add(Theme.ButtonNode("RulesClose", "Close", Theme.ButtonDanger, Theme.Text, Theme.SmallSize + 1))
            .Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-14, -12), new Vector2(130, 40));

        var list = panel.Add(new Node("RulesSections")
        {
            Layout = new VerticalLayout { Spacing = 5, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true },
        });
        // Anchored to the left edge over the full height: the column runs from x 16 to 266, from
        // 16 above the bottom to 62 below the top, clear of the heading that ends at 52. The
        // section's title, text and picture start at 290.
        list.AnchorMin = new Vector2(0, 0);
        list.AnchorMax = new Vector2(0, 1);
        list.Pivot = new Vector2(0, 1);
        list.OffsetMin = new Vector2(16, 16);
        list.OffsetMax = new Vector2(16 + 250, -62);
        var buttons = new List<Button>();
        foreach (var section in RulesPage.Sections)
        {
            // The count before the add is the section's index, so names run from RulesSection0 and
            // a button's place in the list matches its section.
            var b = list.Add(Theme.ButtonNode("RulesSection" + buttons.Count, section.Title, Theme.ButtonQuiet, Theme.Text, Theme.SmallSize));
            b.LayoutElement = new LayoutElement { PreferredHeight = 38, FlexibleHeight = 0 };
            buttons.Add(b);
        }

        var title = panel.Add(Theme.Label("RulesTitle", "", Theme.HeadingSize, Theme.Text, HAlign.Left, true))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(290, -62), new Vector2(600, 36));
        var text = panel.Add(new TextField("RulesText") { FontSize = Theme.SmallSize + 1, Color = Theme.Text });
        // Anchored along the top edge so that the width follows the panel while the height stays
        // 94, from 102 to 196 below the top. The picture begins at 206 and takes the remaining
        // height.
        text.AnchorMin = new Vector2(0, 1);
        text.AnchorMax = new Vector2(1, 1);
        text.Pivot = new Vector2(0, 1);
        text.OffsetMin = new Vector2(290, -196);
        text.OffsetMax = new Vector2(-20, -102);
        text.AutoSizeMin = 11;
        var picture = panel.Add(new Image("RulesPicture") { Color = Theme.InputWell, ClipChildren = true, RaycastTarget = false }).Stretch(290, 16, 20, 206);

        var page = overlay.AddBehaviour(new RulesPage
        {
            SectionButtons = buttons,
            Title = title,
            Text = text,
            Picture = picture,
            CloseButton = close,
        });
        overlay.AddBehaviour(new Dismissable(page.Close));
        for (var i = 0; i < buttons.Count; i++)
        {
            // Each handler needs its own copy: a for loop has one variable shared by its closures,
            // so without this a click on any section would pass the final value, buttons.Count,
            // one past the last index.
            var n = i;
            buttons[i].Clicked += () => page.Show(n);
        }
        close.Clicked += page.Close;
        overlay.SetActive(false);
        return page;
    }
}
