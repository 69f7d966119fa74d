using Lanes.Client.Events;
using Lanes.Client.Platform;
using Lanes.Client.Presentation;
using Lanes.Client.Progress;

namespace Lanes.Client.Client;

/// <summary>
/// Builds the main lobby: a top bar with the player, level and currencies, the running matches on the
/// left, events and queues on the right, the navigation bar at the bottom and the notices column.
/// </summary>
public static class MainLayout
{
    private const float TopBar = 96;
    private const float BottomBar = 72;

    /// <summary>
    /// Builds the lobby into <paramref name="parent"/>, makes it the lobby screen of <paramref name="client"/>'s
    /// lobby, hands its lists and readouts to the events and the progress it shows, and returns it.
    /// </summary>
    public static MainScreen Build(Node parent, ClientControl client, IImageResources? images)
    {
        var screen = parent.Add(new Node("MainScreen") { Surface = new DrawingSurface() }).Stretch();
        var backdrop = screen.Add(new Image("MainBackground") { RaycastTarget = true }).Stretch();
        Theme.SetPicture(backdrop, images, Theme.LobbyBackground, Theme.Table);

        // ----- Top bar: who, how far, how rich -----
        var top = screen.Add(new Image("TopBar") { Color = Theme.TableDark with { A = 0.92f } });
        top.AnchorMin = new(0, 1);
        top.AnchorMax = new(1, 1);
        top.Pivot = new(0.5f, 1);
        top.SizeDelta = new(0, TopBar);
        top.Add(new Image("TopBarEdge") { Color = Theme.PanelEdge, RaycastTarget = false })
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 0), new(4000, 2));

        var avatarFrame = top.Add(new Image("AvatarFrame") { Color = Theme.PanelEdge })
            .Place(new(0, 0.5f), new(0, 0.5f), new(16, 0), new(76, 76));
        var avatar = avatarFrame.Add(new Image("Avatar") { Color = Theme.Panel, PreserveAspect = true, RaycastTarget = false }).Stretch(3, 3, 3, 3);

        var name = top.Add(Theme.Label("PlayerName", "", Theme.HeadingSize, Theme.Text, HAlign.Left, true));
        name.Wrap = false;
        name.AutoSizeMin = 14;
        name.RichText = false;
        name.Place(new(0, 1), new(0, 1), new(108, -10), new(380, 36));

        top.Add(Theme.Label("LevelCaption", "Level", Theme.SmallSize, Theme.TextDim))
            .Place(new(0, 0), new(0, 0), new(108, 14), new(50, 30));
        var level = top.Add(Theme.Label("LevelCurrent", "–", Theme.HeadingSize, Theme.Gold, HAlign.Center, true))
            .Place(new(0, 0), new(0, 0), new(156, 12), new(44, 34));
        var exp = top.Add(new Slider("ExpTrack"))
            .Place(new(0, 0), new(0, 0), new(206, 20), new(240, 20));
        Theme.StyleBar(exp);
        // The service counts experience within a level from 0 to 99.
        exp.MaxValue = 100;
        var next = top.Add(Theme.Label("LevelNext", "–", Theme.BodySize, Theme.TextDim, HAlign.Center, true))
            .Place(new(0, 0), new(0, 0), new(452, 12), new(40, 34));
        var expText = top.Add(Theme.Label("ExpCurrent", "", Theme.SmallSize - 2, Theme.Gold))
            .Place(new(0, 0), new(0, 0), new(206, 0), new(120, 22));
        top.Add(Theme.Label("ExpCaption", "experience / 100", Theme.SmallSize - 3, Theme.TextDim, HAlign.Right))
            .Place(new(0, 0), new(0, 0), new(326, 0), new(120, 22));

        var gold = Currency(top, "Gold", images, Theme.GoldIcon, Theme.Gold, -300);
        var gems = Currency(top, "Gems", images, Theme.GemIcon, Theme.Faction["G"], -160);
        var tickets = Currency(top, "Tickets", images, Theme.TicketIcon, Theme.Faction["P"], -20);

        // ----- Running matches -----
        var matches = screen.Add(Theme.PanelNode("MatchesPanel"));
        matches.AnchorMin = new(0, 0);
        matches.AnchorMax = new(0, 1);
        matches.Pivot = new(0, 0.5f);
        matches.OffsetMin = new(16, BottomBar + 12);
        matches.OffsetMax = new(16 + 420, -(TopBar + 14));
        PanelHeading(matches, "MatchesHeading", "Your matches and queues");
        var noMatches = matches.Add(Theme.Label("NoMatches", "No match running.",
            Theme.SmallSize + 1, Theme.TextDim, HAlign.Center));
        noMatches.Place(new(0.5f, 1), new(0.5f, 1), new(0, -90), new(360, 60));
        var gameList = matches.Add(new Node("GameLabels")
        {
            ClipChildren = true,
            Layout = new VerticalLayout { Spacing = 8, Padding = new Padding(12, 12, 4, 12), ControlChildHeight = true, ControlChildWidth = true },
        }).Stretch(0, 0, 0, 58);

        // ----- Events and queues -----
        var events = screen.Add(Theme.PanelNode("EventsPanel"));
        events.AnchorMin = new(0, 0);
        events.AnchorMax = new(1, 1);
        events.Pivot = new(0.5f, 0.5f);
        events.OffsetMin = new(452, BottomBar + 12);
        events.OffsetMax = new(-16, -(TopBar + 14));
        PanelHeading(events, "EventsHeading", "Events and queues");
        // A quick match: any of the player's decks against whoever (or whichever bot) is waiting.
        var quick = events.Add(new Image("QuickMatch") { Color = Theme.PanelInset, RaycastTarget = false });
        quick.AnchorMin = new(0, 1);
        quick.AnchorMax = new(1, 1);
        quick.Pivot = new(0.5f, 1);
        quick.OffsetMin = new(14, -116);
        quick.OffsetMax = new(-14, -62);
        quick.Add(Theme.Label("QuickMatchCaption", "Quick match", Theme.BodySize + 1, Theme.Gold, HAlign.Left, true))
            .Place(new(0, 0.5f), new(0, 0.5f), new(14, 0), new(150, 36));
        quick.Add(Theme.Label("QuickMatchHint", "with one of your decks", Theme.SmallSize - 1, Theme.TextDim))
            .Place(new(0, 0.5f), new(0, 0.5f), new(160, 0), new(200, 30));
        var untimed = quick.Add(Theme.ButtonNode("QuickUntimedButton", "Untimed", Theme.Accent, Theme.TextOnAccent, Theme.SmallSize + 2))
            .Place(new(1, 0.5f), new(1, 0.5f), new(-150, 0), new(136, 40));
        var timed = quick.Add(Theme.ButtonNode("QuickTimedButton", "Timed", Theme.Accent, Theme.TextOnAccent, Theme.SmallSize + 2))
            .Place(new(1, 0.5f), new(1, 0.5f), new(-8, 0), new(136, 40));

        var noEvents = events.Add(Theme.Label("NoEvents", "No events to show yet.", Theme.SmallSize + 1, Theme.TextDim, HAlign.Center));
        noEvents.Place(new(0.5f, 1), new(0.5f, 1), new(0, -160), new(600, 40));
        var eventsList = events.Add(new Node("EventsList")
        {
            ClipChildren = true,
            Layout = new GridLayout
            {
                Columns = 2,
                CellSize = new(EventLayout.Width, EventLayout.Height),
                CellSpacing = new(12, 12),
                Padding = new Padding(14, 14, 4, 14),
            },
        }).Stretch(0, 0, 0, 124);

        // ----- Bottom bar -----
        var bottom = screen.Add(new Image("BottomBar") { Color = Theme.TableDark with { A = 0.92f } });
        bottom.AnchorMin = new(0, 0);
        bottom.AnchorMax = new(1, 0);
        bottom.Pivot = new(0.5f, 0);
        bottom.SizeDelta = new(0, BottomBar);
        bottom.Add(new Image("BottomBarEdge") { Color = Theme.PanelEdge, RaycastTarget = false })
            .Place(new(0.5f, 1), new(0.5f, 1), new(0, 0), new(4000, 2));
        var deck = Nav(bottom, "DeckButton", "Decks", -330);
        var packs = Nav(bottom, "PacksButton", "Packs", -110);
        var rewards = Nav(bottom, "RewardsButton", "Rewards", 110);
        var history = Nav(bottom, "HistoryButton", "History", 330);
        var settings = bottom.Add(Theme.ButtonNode("SettingsButton", "Settings", Theme.ButtonQuiet, Theme.Text, Theme.SmallSize + 1))
            .Place(new(1, 0.5f), new(1, 0.5f), new(-16, 0), new(140, 44));

        // ----- Notices: last, so they draw over the panels -----
        var notices = screen.Add(new Node("Notices")
        {
            Layout = new VerticalLayout { Spacing = 10, ControlChildHeight = true, ControlChildWidth = true },
        });
        notices.Place(new(1, 1), new(1, 1), new(-24, -(TopBar + 24)), new(NoticeLayout.Width, 520));

        // ----- Deck choosers: over the whole lobby while open -----
        var chooser = DeckSelectorLayout.Build(screen, false, client.Events);
        var challenge = DeckSelectorLayout.Build(screen, true, client.Events);

        var readouts = new ProgressReadouts
        {
            Gold = gold,
            Ticket = tickets,
            GreenGem = gems,
            ExpTrack = exp,
            ExpCurrent = expText,
            LevelCurrent = level,
            LevelNext = next,
        };
        var main = screen.AddBehaviour(new MainScreen
        {
            NameField = name,
            AvatarImage = avatar,
            Readouts = readouts,
            GameLabelField = gameList,
            EventsField = eventsList,
            AchievementsField = notices,
            NoMatches = noMatches,
            NoEvents = noEvents,
            DeckButton = deck,
            PacksButton = packs,
            RewardsButton = rewards,
            SettingsButton = settings,
        });

        client.Lobby.Screen = main;
        client.Progress.Readouts = readouts;
        client.Progress.AchievementsField = notices;
        client.Events.EventsField = eventsList;
        client.Events.QueueLabelField = gameList;
        client.Events.DeckSelector = chooser;
        client.Events.ChallengeDeckSelector = challenge;

        deck.Clicked += () => client.SwitchFocus("Deck");
        packs.Clicked += client.FocusPacks;
        rewards.Clicked += client.FocusRewards;
        history.Clicked += () => client.SwitchFocus(HistoryScreen.ScreenName);
        untimed.Clicked += () => client.Events.OpenChooser(false, false, "untimed");
        timed.Clicked += () => client.Events.OpenChooser(false, true, "timed");
        screen.AddBehaviour(new ShortcutMap { Title = "Lobby" })
            .Add(new KeyChord(Key.Q), "Quick match, untimed", untimed)
            .Add(new KeyChord(Key.Q, Shift: true), "Quick match, timed", timed);
        return main;
    }

    private static void PanelHeading(Node panel, string name, string text)
    {
        panel.Add(Theme.Label(name, text, Theme.HeadingSize - 2, Theme.Gold, HAlign.Left, true))
            .Place(new(0, 1), new(0, 1), new(18, -10), new(380, 36));
        var rule = panel.Add(new Image(name + "Rule") { Color = Theme.PanelEdge with { A = 0.5f }, RaycastTarget = false });
        rule.AnchorMin = new(0, 1);
        rule.AnchorMax = new(1, 1);
        rule.Pivot = new(0.5f, 1);
        rule.OffsetMin = new(16, -52);
        rule.OffsetMax = new(-16, -50);
    }

    private static TextField Currency(Node bar, string name, IImageResources? images, string icon, Color tint, float right)
    {
        var chip = bar.Add(new Image(name + "Chip") { Color = Theme.PanelInset, RaycastTarget = false })
            .Place(new(1, 0.5f), new(1, 0.5f), new(right, 0), new(128, 48));
        chip.Add(Theme.Picture(name + "Icon", images, icon, tint)).Place(new(0, 0.5f), new(0, 0.5f), new(8, 0), new(34, 34)).RaycastTarget = false;
        // Unknown until the inventory arrives: a dash, never a made-up zero.
        var count = chip.Add(Theme.Label(name + "Count", "–", Theme.BodySize + 2, Theme.Text, HAlign.Right, true))
            .Place(new(1, 0.5f), new(1, 0.5f), new(-10, 0), new(78, 36));
        count.Wrap = false;
        count.AutoSizeMin = 12;
        return count;
    }

    private static Button Nav(Node bar, string name, string label, float x) =>
        bar.Add(Theme.ButtonNode(name, label, Theme.Accent, Theme.TextOnAccent, Theme.BodySize))
            .Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(x, 0), new(200, 48));
}
