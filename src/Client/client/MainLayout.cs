using Lanes.Client.Events;
using Lanes.Client.Progress;

namespace Lanes.Client.Client;

/// <summary>
/// Builds the main lobby: a top bar with the player, level and currencies, the running matches on the
/// left with the notices stacked under them, events and queues on the right, and the navigation bar
/// at the bottom. Everything hangs from the window's edges, so every window shape shows all of it.
/// </summary>
public static class MainLayout
{
    public const float TopBar = 88;
    public const float BottomBar = 72;
    private const float Margin = 16;
    private const float Gap = 12;

    /// <summary>The share of the width that the matches column takes.</summary>
    public const float MatchesShare = 0.33f;

    /// <summary>The narrowest an event panel gets before the list drops to fewer columns.</summary>
    public const float EventMinWidth = 318;

    /// <summary>
    /// Builds the lobby into <paramref name="parent"/>, makes it the lobby screen of <paramref name="client"/>'s
    /// lobby, hands its lists and readouts to the events and the progress it shows, and returns it.
    /// </summary>
    public static MainScreen Build(Node parent, ClientControl client, IImageResources? images)
    {
        var screen = Theme.Screen(parent, "MainScreen", images);

        // ----- Top bar: who, how far, how rich -----
        var top = Theme.Bar(screen, "TopBar", TopBar);
        var avatarFrame = top.Add(new Image("AvatarFrame") { Color = Theme.PanelEdge })
            .Place(new(0, 0.5f), new(0, 0.5f), new(Margin, 0), new(72, 72));
        var avatar = avatarFrame.Add(new Image("Avatar") { Color = Theme.Panel, PreserveAspect = true, RaycastTarget = false }).Stretch(3, 3, 3, 3);

        var name = top.Add(Theme.Line("PlayerName", "", Theme.HeadingSize, Theme.Text, HAlign.Left, true, 14))
            .Place(new(0, 1), new(0, 1), new(104, -8), new(400, 34));
        var (level, exp, expText, next) = LevelRow(top);
        var (gold, gems, tickets) = Currencies(top, images);

        // ----- Running matches, and the notices under them -----
        var left = screen.Add(new Node("LobbyLeftColumn") { Layout = Theme.Rows(Gap) });
        left.AnchorMin = Vector2.Zero;
        left.AnchorMax = new(MatchesShare, 1);
        left.OffsetMin = new(Margin, BottomBar + Gap);
        left.OffsetMax = new(-Gap / 2, -(TopBar + Gap));
        var matches = left.Add(Theme.PanelNode("MatchesPanel"));
        matches.LayoutElement = new LayoutElement { FlexibleHeight = 1 };
        Theme.Heading(matches, "MatchesHeading", "Your matches and queues");
        var noMatches = matches.Add(Theme.Label("NoMatches", "No match running. Press Quick match or join an event.",
            Theme.SmallSize + 1, Theme.TextDim, HAlign.Center));
        noMatches.AnchorMin = new(0, 1);
        noMatches.AnchorMax = new(1, 1);
        noMatches.Pivot = new(0.5f, 1);
        noMatches.OffsetMin = new(20, -140);
        noMatches.OffsetMax = new(-20, -70);
        var gameList = Theme.List(matches, "GameLabelList", 8, 4, Color.Clear).Stretch(8, 8, 8, 58);
        gameList.Content.Name = "GameLabels";
        // Newest at the bottom, nearest the corner; they never cover the lists, which make room for them.
        var notices = left.Add(new Node("Notices") { Layout = Theme.Rows(8) });
        notices.SetActive(false);

        // ----- Events and queues -----
        var events = screen.Add(Theme.PanelNode("EventsPanel"));
        events.AnchorMin = new(MatchesShare, 0);
        events.AnchorMax = new(1, 1);
        events.OffsetMin = new(Gap / 2, BottomBar + Gap);
        events.OffsetMax = new(-Margin, -(TopBar + Gap));
        Theme.Heading(events, "EventsHeading", "Events and queues");
        var (untimed, timed) = QuickMatch(events);
        var noEvents = events.Add(Theme.Label("NoEvents", "No events to show yet.", Theme.SmallSize + 1, Theme.TextDim, HAlign.Center));
        noEvents.Place(new(0.5f, 1), new(0.5f, 1), new(0, -150), new(600, 40));
        var eventScroll = events.Add(new ScrollView("EventsScroll")).Stretch(8, 8, 8, 124);
        eventScroll.AddVerticalScrollbar(8);
        var eventsList = eventScroll.Content;
        eventsList.Name = "EventsList";
        eventsList.Layout = new GridLayout
        {
            StretchCells = true,
            CellSize = new(EventMinWidth, EventLayout.Height),
            CellSpacing = new(Gap, Gap),
            Padding = new Padding(6, 6, 4, 6),
        };

        // ----- Bottom bar -----
        var bottom = Theme.Bar(screen, "BottomBar", BottomBar, top: false);
        var nav = bottom.Add(new Node("NavButtons")
        {
            Layout = new HorizontalLayout { Spacing = 20, ChildAlignment = Alignment.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true },
        });
        nav.AnchorMin = new(0, 0.5f);
        nav.AnchorMax = new(1, 0.5f);
        nav.OffsetMin = new(180, -24);
        nav.OffsetMax = new(-180, 24);
        var deck = Nav(nav, "DeckButton", "Decks");
        var packs = Nav(nav, "PacksButton", "Packs");
        var rewards = Nav(nav, "RewardsButton", "Rewards");
        var history = Nav(nav, "HistoryButton", "History");
        var howToPlay = Nav(nav, "HowToPlayButton", "How to play");
        var settings = bottom.Add(Theme.ButtonNode("SettingsButton", "Settings", Theme.ButtonQuiet, Theme.Text, Theme.SmallSize + 1))
            .Place(new(1, 0.5f), new(1, 0.5f), new(-Margin, 0), new(140, 44));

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
            GameLabelField = gameList.Content,
            EventsField = eventsList,
            AchievementsField = notices,
            NoMatches = noMatches,
            NoEvents = noEvents,
            DeckButton = deck,
            PacksButton = packs,
            RewardsButton = rewards,
            SettingsButton = settings,
            HowToPlayButton = howToPlay,
        });

        client.Lobby.Screen = main;
        client.Progress.Readouts = readouts;
        client.Progress.AchievementsField = notices;
        client.Events.EventsField = eventsList;
        client.Events.QueueLabelField = gameList.Content;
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

    /// <summary>The level and the next one either side of the experience bar; the experience reads under the bar and moves with it.</summary>
    private static (TextField Level, Slider Exp, TextField ExpText, TextField Next) LevelRow(Node top)
    {
        var row = top.Add(new Node("LevelRow")).Place(new(0, 0), new(0, 0), new(104, 10), new(400, 38));
        row.Add(Theme.Label("LevelCaption", "Level", Theme.SmallSize, Theme.TextDim))
            .Place(new(0, 0.5f), new(0, 0.5f), new(0, 2), new(50, 30));
        var level = row.Add(Theme.Line("LevelCurrent", "–", Theme.HeadingSize, Theme.Gold, HAlign.Center, true))
            .Place(new(0, 0.5f), new(0, 0.5f), new(48, 2), new(44, 34));
        var exp = row.Add(new Slider("ExpTrack")).Place(new(0, 0.5f), new(0, 0.5f), new(98, 6), new(240, 16));
        Theme.StyleBar(exp);
        // The service counts experience within a level from 0 to 99.
        exp.MaxValue = 100;
        var next = row.Add(Theme.Line("LevelNext", "–", Theme.BodySize, Theme.TextDim, HAlign.Center, true))
            .Place(new(0, 0.5f), new(0, 0.5f), new(344, 2), new(44, 34));
        var expText = exp.Add(Theme.Line("ExpCurrent", "", Theme.SmallSize - 2, Theme.Gold))
            .Place(new(0, 0), new(0, 1), new(0, -2), new(80, 18));
        exp.Add(Theme.Line("ExpCaption", "experience / 100", Theme.SmallSize - 3, Theme.TextDim, HAlign.Right))
            .Place(new(1, 0), new(1, 1), new(0, -2), new(150, 18));
        return (level, exp, expText, next);
    }

    /// <summary>The three currency chips, right to left from the bar's right edge.</summary>
    private static (TextField Gold, TextField Gems, TextField Tickets) Currencies(Node top, IImageResources? images)
    {
        var chips = top.Add(new Node("Currencies")
        {
            Layout = new HorizontalLayout { Spacing = 12, ChildAlignment = Alignment.MiddleRight, ControlChildWidth = false, ControlChildHeight = false },
        }).Place(new(1, 0.5f), new(1, 0.5f), new(-Margin, 0), new(420, 48));
        var gold = Currency(chips, "Gold", images, Theme.GoldIcon, Theme.Gold);
        var gems = Currency(chips, "Gems", images, Theme.GemIcon, Theme.Faction["G"]);
        var tickets = Currency(chips, "Tickets", images, Theme.TicketIcon, Theme.Faction["P"]);
        return (gold, gems, tickets);
    }

    private static TextField Currency(Node chips, string name, IImageResources? images, string icon, Color tint)
    {
        var chip = chips.Add(new Image(name + "Chip") { Color = Theme.PanelInset, RaycastTarget = false });
        chip.SizeDelta = new(128, 48);
        chip.Add(Theme.Picture(name + "Icon", images, icon, tint)).Place(new(0, 0.5f), new(0, 0.5f), new(8, 0), new(34, 34)).RaycastTarget = false;
        // Unknown until the inventory arrives: a dash, never a made-up zero.
        return chip.Add(Theme.Line(name + "Count", "–", Theme.BodySize + 2, Theme.Text, HAlign.Right, true, 12))
            .Place(new(1, 0.5f), new(1, 0.5f), new(-10, 0), new(78, 36));
    }

    /// <summary>The quick-match strip under the events heading: any of the player's decks against whoever (or whichever bot) is waiting.</summary>
    private static (Button Untimed, Button Timed) QuickMatch(Node events)
    {
        var quick = events.Add(new Image("QuickMatch") { Color = Theme.PanelInset, RaycastTarget = false });
        quick.AnchorMin = new(0, 1);
        quick.AnchorMax = new(1, 1);
        quick.Pivot = new(0.5f, 1);
        quick.OffsetMin = new(14, -116);
        quick.OffsetMax = new(-14, -62);
        quick.Add(Theme.Line("QuickMatchCaption", "Quick match", Theme.BodySize + 1, Theme.Gold, HAlign.Left, true))
            .Place(new(0, 0.5f), new(0, 0.5f), new(14, 0), new(150, 36));
        var hint = quick.Add(Theme.Line("QuickMatchHint", "with one of your decks", Theme.SmallSize - 1, Theme.TextDim, minSize: 9));
        hint.AnchorMin = new(0, 0.5f);
        hint.AnchorMax = new(1, 0.5f);
        hint.OffsetMin = new(166, -15);
        hint.OffsetMax = new(-300, 15);
        var untimed = quick.Add(Theme.ButtonNode("QuickUntimedButton", "Untimed", Theme.Accent, Theme.TextOnAccent, Theme.SmallSize + 2))
            .Place(new(1, 0.5f), new(1, 0.5f), new(-150, 0), new(136, 40));
        var timed = quick.Add(Theme.ButtonNode("QuickTimedButton", "Timed", Theme.Accent, Theme.TextOnAccent, Theme.SmallSize + 2))
            .Place(new(1, 0.5f), new(1, 0.5f), new(-8, 0), new(136, 40));
        return (untimed, timed);
    }

    private static Button Nav(Node bar, string name, string label) =>
        Theme.InRow(bar, Theme.ButtonNode(name, label, Theme.Accent, Theme.TextOnAccent, Theme.BodySize), 190, 48);
}
