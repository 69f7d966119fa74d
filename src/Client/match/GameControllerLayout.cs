using System.Numerics;
using Lanes.Client.Cards;
using Lanes.Client.Platform;
using Lanes.Client.Presentation;

namespace Lanes.Client.Match;

/// <summary>
/// Builds a match table at the reference 1280x720: the opponent's panel top left and ours bottom
/// left with the action wheel between them, five lanes per side in the middle, the hand fanned
/// along the bottom, and the log, turn button and match buttons on the right.
/// </summary>
/// <remarks>
/// Use: <c>var table = GameControllerLayout.Build(scene.Root, host); table.GameId = number;</c> The
/// table's node is hidden by the caller as needed (its drawing surface is <c>ParentCanvas</c>); the
/// table starts on the next frame, fetches the match and starts its message poll.
/// </remarks>
public static class GameControllerLayout
{
    /// <summary>The table's felt when no background picture is installed.</summary>
    public static readonly Color TableColor = Color.FromBytes(18, 30, 26);

    /// <summary>The table backgrounds the player can choose, by number.</summary>
    public static readonly IReadOnlyList<string> Backgrounds = Enumerable.Range(0, 5).Select(i => $"backgrounds/table_{i}").ToList();

    /// <summary>Installed level progress pictures, by progress value.</summary>
    public const int ProgressSteps = 11;

    /// <summary>Levels of an upgrade chain the card zoom shows side by side.</summary>
    public const int ZoomSlots = 3;

    private static readonly Color LaneColor = Color.FromBytes(255, 255, 255, 18);
    private static readonly Color LaneEdge = Color.FromBytes(150, 122, 72, 90);
    private static readonly Vector2 LaneSize = new(148, 172);
    private const float BoardLeft = 262;
    private const float LaneGap = 4;

    /// <summary>
    /// Builds a match table's subtree into <paramref name="container"/> and returns the table, which
    /// reaches the client around it through <paramref name="host"/> (none for a table that plays alone).
    /// A <paramref name="readOnly"/> table only shows a match: it has no turn button, concede, deck
    /// viewer or next-match button, and its driver applies the records.
    /// </summary>
    public static GameController Build(Node container, IMatchHost? host, bool readOnly = false)
    {
        var images = container.Scene?.Get<IImageResources>();
        var root = container.Add(new Node("gametable") { Surface = new DrawingSurface() }).Stretch();
        var progress = Enumerable.Range(0, ProgressSteps).Select(i => images?.Load("Sprites/levelprogress_" + i)).ToList();

        var background = root.Add(new Image("background") { Color = TableColor }).Stretch();
        var highlightAll = root.Add(new Image("highlightall") { Color = Color.Clear, RaycastTarget = false }).Stretch();

        var board = BuildBoard(root);
        // Ours bottom left, theirs top left.
        var ours = PlayerPanel(root, "self", new Vector2(10, 10));
        var theirs = PlayerPanel(root, "opp", new Vector2(10, 720 - 10 - 170));
        var wheel = BuildWheel(root);
        var column = BuildRightColumn(root);
        // The rules page belongs to the client around the table; a table that plays alone has none.
        var rules = root.Add(Theme.ButtonNode("rulesbutton", "Rules", Theme.ButtonQuiet, Theme.Text, 14))
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(1040, 104), new Vector2(220, 34));
        rules.Clicked += () => host?.ShowRules();
        rules.SetActive(host != null);
        // Buttons to the player's other running matches, along the top edge between the panels.
        var others = root.Add(new Node("othergames")).Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(270, -6), new Vector2(740, 30));

        var arrows = root.Add(new Node("arrowlocations")).Stretch();

        // The spell card display stands between the two rows of lanes.
        var spell = CardViewLayout.HandCard(root);
        spell.Node.Name = "spellcard";
        spell.Node.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(BoardLeft + 378 - 640, 388), CardViewLayout.HandCardSize);
        spell.Node.AnchoredPosition = new Vector2(BoardLeft + 378 - 640 - 260, 388);
        spell.Node.SetActive(false);

        var hand = root.Add(new Node("handfield")).Place(new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(BoardLeft + 378, 4),
            new Vector2(760, 190));
        hand.AddBehaviour(new HandFan());

        var targetText = root.Add(Theme.Label("targettext", "", 20, Theme.Gold, HAlign.Center, true))
            .Place(new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(BoardLeft + 378, -112), new Vector2(740, 34));
        targetText.Wrap = false;
        targetText.AutoSizeMin = 12;

        // A table that plays alone has a catalogue of its own, empty.
        var catalogue = host?.Catalogue ?? new CardCatalogue(container.Scene!);
        var overlays = BuildOverlays(root, catalogue);

        var dragLayer = root.Add(new Node("draglayer")).Stretch();

        var t = new GameController
        {
            ReadOnly = readOnly,
            Host = host,
            Catalogue = catalogue,
            ParentCanvas = root.Surface!,
            CardInHandPrefab = parent => CardViewLayout.HandCard(parent),
            CardOnBoardPrefab = CardViewLayout.BoardCard,
            ArrowPrefab = CardViewLayout.Arrow,
            ProgressSprites = progress,
            Background = background,
            HighlightAll = highlightAll,
            OurLanes = board.Ours,
            OpponentLanes = board.Theirs,
            OurLaneRow = board.OurRow,
            OpponentLaneRow = board.TheirRow,
            OurName = ours.Name,
            OurLife = ours.Life,
            Level = ours.Level,
            LevelProgress = ours.Progress,
            Gold = ours.Gold,
            OurClock = ours.Clock,
            OurAvatar = ours.Avatar,
            OurLifeFlash = ours.Flash,
            OurBodies = ours.Bodies,
            LevelDisplay = ours.LevelLabel,
            ThresholdFire = ours.Fire,
            ThresholdEarth = ours.Earth,
            ThresholdWater = ours.Water,
            ThresholdAir = ours.Air,
            OpponentName = theirs.Name,
            OpponentLife = theirs.Life,
            OpponentLevel = theirs.Level,
            OpponentLevelProgress = theirs.Progress,
            OpponentGold = theirs.Gold,
            OpponentClock = theirs.Clock,
            OpponentAvatar = theirs.Avatar,
            OpponentLifeFlash = theirs.Flash,
            OpponentBodies = theirs.Bodies,
            OpponentLevelDisplay = theirs.LevelLabel,
            OpponentThresholdFire = theirs.Fire,
            OpponentThresholdEarth = theirs.Earth,
            OpponentThresholdWater = theirs.Water,
            OpponentThresholdAir = theirs.Air,
            WheelButtons = wheel.Buttons,
            WheelHighlights = wheel.Markers,
            GameNumber = column.GameNumber,
            ConcedeButton = column.Concede,
            DeckButton = column.Deck,
            DiscardButton = column.Deck,
            MatchLog = column.Log,
            TurnButton = column.Turn,
            LobbyButton = column.Lobby,
            TurnButtonText = column.Turn.Label!,
            ArrowLocations = arrows,
            SpellCard = spell,
            HandField = hand,
            TargetText = targetText,
            ExtraTargetsDisplay = overlays.ExtraTargetsDisplay,
            ExtraTargetsCards = overlays.ExtraTargetsCards,
            Zoom = overlays.Zoom,
            FullCardDisplay = overlays.Zoom.FullCardDisplay,
            DisplayCards = overlays.Zoom.Slots,
            TipsField = overlays.Zoom.TipsField,
            ReferenceContainer = overlays.Zoom.ReferenceContainer,
            ReferenceButtonPrefab = overlays.Zoom.ReferenceButtonPrefab,
            DeckDisplay = overlays.Deck.Display,
            DeckViewField = overlays.Deck.DeckPage,
            DeckCards = overlays.Deck.DeckCards,
            DiscardField = overlays.Deck.DiscardPage,
            DiscardCards = overlays.Deck.DiscardCards,
            ConcedePanel = overlays.Concede.Panel,
            WonBanner = overlays.Won.Panel,
            LostBanner = overlays.Lost.Panel,
            DragLayer = dragLayer,
        };

        Connect(t, wheel, column, overlays);
        GameController.AddShortcuts(root, t, wheel.Buttons, column.Turn, column.Next, column.Deck);
        if (readOnly)
        {
            foreach (var n in new Node[] { column.Turn, column.Concede, column.Deck, column.NextHolder }) n.SetActive(false);
        }
        t.NextMatch = column.NextHolder.AddBehaviour(new NextMatchButton { Table = t, NextGameButton = column.Next, Image = column.NextBack });
        column.Next.Clicked += t.NextMatch.GoToNextGame;
        OtherGameButtonLayout.BuildRow(others, t);

        root.AddBehaviour(t);
        return t;
    }

    // The table's buttons, connected once the table exists.
    private static void Connect(GameController t, Wheel wheel, RightColumn column, Overlays overlays)
    {
        for (var i = 0; i < wheel.Buttons.Count; i++)
        {
            var place = i;
            wheel.Buttons[i].Clicked += () => t.ActionWheel(place);
        }
        column.Concede.Clicked += t.ShowConcede;
        column.Lobby.Clicked += t.ReturnToMain;
        column.Deck.Clicked += t.ViewDeck;
        column.Turn.Clicked += t.EndTurn;
        overlays.Zoom.ZoomCard = t.ZoomCard;
        overlays.Deck.DeckTab.Clicked += t.SwitchToDeck;
        overlays.Deck.DiscardTab.Clicked += t.SwitchToDiscard;
        overlays.Deck.Close.Clicked += t.HideDeck;
        overlays.Concede.Yes.Clicked += () =>
        {
            t.Concede();
            t.HideConcede();
        };
        overlays.Concede.No.Clicked += t.HideConcede;
        // Escape closes the viewer and the concede question like their buttons.
        overlays.Deck.Display.AddBehaviour(new Dismissable(t.HideDeck));
        overlays.Concede.Panel.AddBehaviour(new Dismissable(t.HideConcede));
        foreach (var banner in new[] { overlays.Won, overlays.Lost })
        {
            banner.Leave.Clicked += t.ReturnToMain;
            banner.Stay.Clicked += t.ClearBanner;
        }
    }

    private static float LaneX(int index) => BoardLeft + index * (LaneSize.X + LaneGap);

    private sealed record Board(Image[] Ours, Image[] Theirs, Node OurRow, Node TheirRow);

    private static Board BuildBoard(Node root)
    {
        var ours = new Image[5];
        var theirs = new Image[5];
        for (var i = 0; i < 5; i++)
        {
            ours[i] = LaneArea(root, "lane" + (i + 1), "l" + (i + 1), new Vector2(LaneX(i), 206));
            theirs[i] = LaneArea(root, "olane" + (i + 1), "ol" + (i + 1), new Vector2(LaneX(i), 386));
        }
        var ourRow = root.Add(new Node("position")).Place(Vector2.Zero, Vector2.Zero, new Vector2(BoardLeft, 206), new Vector2(756, 172));
        var theirRow = root.Add(new Node("position2")).Place(Vector2.Zero, Vector2.Zero, new Vector2(BoardLeft, 386), new Vector2(756, 172));
        return new Board(ours, theirs, ourRow, theirRow);
    }

    private static Image LaneArea(Node root, string key, string target, Vector2 lowerLeft)
    {
        root.Add(new Image(key + "edge") { Color = LaneEdge, RaycastTarget = false })
            .Place(Vector2.Zero, Vector2.Zero, lowerLeft, LaneSize);
        var lane = root.Add(new Image(key) { Color = LaneColor })
            .Place(Vector2.Zero, Vector2.Zero, lowerLeft + new Vector2(LaneSize.X / 2, LaneSize.Y / 2), LaneSize - new Vector2(2, 2));
        lane.Pivot = new Vector2(0.5f, 0.5f);
        var overlay = lane.Add(new Image(key + "mark") { Color = Color.Clear, RaycastTarget = false }).Stretch();
        var mark = lane.AddBehaviour(new Highlight { Overlay = overlay, MarkKey = key, TargetKey = target });
        mark.Hook(lane, true);
        lane.AddBehaviour(new DropZone { IsCard = false }).Hook();
        return lane;
    }

    private sealed record PanelFields(
        TextField Name, TextField Life, TextField Level, Image Progress, TextField Gold, TextField Clock, Image Avatar,
        TextField Flash, TextField Bodies, TextField LevelLabel, TextField Fire, TextField Earth, TextField Water, TextField Air);

    private static PanelFields PlayerPanel(Node root, string key, Vector2 lowerLeft)
    {
        var panel = root.Add(Theme.PanelNode(key + "panel")).Place(Vector2.Zero, Vector2.Zero, lowerLeft, new Vector2(240, 170));
        // The mark rings the panel from behind its fill, so that the panel stays readable while marked.
        var overlay = panel.Add(new Image(key + "mark") { Color = Color.Clear, RaycastTarget = false }).Stretch(-4, -4, -4, -4);
        overlay.SetAsFirstSibling();
        var mark = panel.AddBehaviour(new Highlight { Overlay = overlay, MarkKey = key, TargetKey = key });
        mark.Hook(panel, true);
        panel.AddBehaviour(new DropZone { IsCard = false }).Hook();

        var avatar = panel.Add(new Image(key + "avatar") { Color = Theme.ButtonQuiet, RaycastTarget = false, PreserveAspect = true })
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -8), new Vector2(72, 72));
        var name = panel.Add(Theme.Label(key + "name", "", 17, Theme.Text, HAlign.Left, true))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(88, -8), new Vector2(144, 24));
        name.Wrap = false;
        name.AutoSizeMin = 10;
        var heart = panel.Add(new Image(key + "lifeplate") { Color = Color.FromBytes(150, 40, 40), RaycastTarget = false })
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(88, -36), new Vector2(58, 40));
        var life = heart.Add(Theme.Label(key + "life", "", 24, Theme.Text, HAlign.Center, true)).Stretch();
        var flash = panel.Add(Theme.Label(key + "flash", "", 26, GameController.HealColor, HAlign.Center, true))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(150, -36), new Vector2(50, 40));
        flash.SetActive(false);
        var clock = panel.Add(Theme.Label(key + "clock", "", 16, Theme.Gold, HAlign.Right, true))
            .Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-8, -40), new Vector2(80, 30));
        clock.Wrap = false;

        var levelLabel = panel.Add(Theme.Label(key + "levellabel", "Lv", 13, Theme.TextDim))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -86), new Vector2(24, 20));
        var level = panel.Add(Theme.Label(key + "level", "", 15, Theme.Text, HAlign.Left, true))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(32, -86), new Vector2(30, 20));
        var bar = panel.Add(new Image(key + "progressback") { Color = Theme.InputWell, RaycastTarget = false })
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(64, -90), new Vector2(100, 12));
        var progress = bar.Add(new Image(key + "progress") { Color = Theme.Gold, RaycastTarget = false, FillAmount = 0 }).Stretch();

        panel.Add(new Image(key + "goldicon") { Color = Theme.Gold, RaycastTarget = false })
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(172, -86), new Vector2(18, 18));
        var gold = panel.Add(Theme.Label(key + "gold", "", 16, Theme.Gold, HAlign.Left, true))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(194, -84), new Vector2(40, 22));

        var thresholds = new TextField[4];
        var letters = new[] { "R", "G", "P", "T" };
        for (var i = 0; i < 4; i++)
        {
            var box = panel.Add(new Image(key + "threshold" + letters[i]) { Color = Theme.Faction[letters[i]], RaycastTarget = false })
                .Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(8 + i * 57, 8), new Vector2(52, 40));
            thresholds[i] = box.Add(Theme.Label(key + "thresholdvalue" + letters[i], "0", 20, Theme.TextOnAccent, HAlign.Center, true)).Stretch();
        }
        var bodies = panel.Add(Theme.Label(key + "bodies", "", 12, Theme.TextDim))
            .Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(8, 50), new Vector2(220, 18));

        return new PanelFields(name, life, level, progress, gold, clock, avatar, flash, bodies, levelLabel,
            thresholds[0], thresholds[1], thresholds[2], thresholds[3]);
    }

    private sealed record Wheel(List<Button> Buttons, List<Node> Markers);

    private static Wheel BuildWheel(Node root)
    {
        var wheel = root.Add(new Image("actionwheel") { Color = Color.FromBytes(0, 0, 0, 70), RaycastTarget = false })
            .Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(130, 365), new Vector2(200, 200));
        var picture = root.Scene?.Get<IImageResources>()?.Load("ui/wheel");
        if (picture != null)
        {
            wheel.Sprite = picture;
            wheel.Color = Color.White;
        }
        else
        {
            wheel.Add(Theme.Label("wheeltitle", "Wheel", 14, Theme.TextDim, HAlign.Center)).Centered(0, 0, 80, 24);
        }
        var letters = new[] { "R", "G", "P", "T" };
        // Positions 0 to 3 clockwise from the top: fire, earth, water, air.
        var spots = new[] { new Vector2(0, 62), new Vector2(62, 0), new Vector2(0, -62), new Vector2(-62, 0) };
        var buttons = new List<Button>();
        var markers = new List<Node>();
        for (var i = 0; i < 4; i++)
        {
            var marker = wheel.Add(new Image("wheelmarker" + i) { Color = Theme.Gold, RaycastTarget = false }).Centered(spots[i].X, spots[i].Y, 62, 62);
            marker.SetActive(false);
            markers.Add(marker);
            // Over the wheel's own picture the buttons are see-through, so its quarter shows.
            var fill = picture != null ? Theme.Faction[letters[i]].WithAlpha(0.35f) : Theme.Faction[letters[i]];
            buttons.Add(wheel.Add(Theme.ButtonNode("wheel" + i, letters[i], fill, Theme.Text, 18)).Centered(spots[i].X, spots[i].Y, 54, 54));
        }
        return new Wheel(buttons, markers);
    }

    private sealed record RightColumn(
        TextField GameNumber, Button Concede, Button Lobby, Button Deck, Node NextHolder, Image NextBack, Button Next, MatchLog Log, Button Turn);

    private static RightColumn BuildRightColumn(Node root)
    {
        const float x = 1030;
        var gameNumber = root.Add(Theme.Label("gamenumber", "", 15, Theme.TextDim, HAlign.Left))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -6), new Vector2(120, 24));

        var concede = root.Add(Theme.ButtonNode("concedebutton", "Concede", Theme.ButtonDanger, Theme.Text, 14))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(x + 124, -6), new Vector2(112, 28));
        var main = root.Add(Theme.ButtonNode("mainbutton", "Lobby", Theme.ButtonQuiet, Theme.Text, 14))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -38), new Vector2(112, 28));
        var deck = root.Add(Theme.ButtonNode("deckbutton", "Deck", Theme.ButtonQuiet, Theme.Text, 14))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(x + 124, -38), new Vector2(112, 28));

        var holder = root.Add(new Node("nextgame")).Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -72), new Vector2(236, 34));
        var back = holder.Add(new Image("nextgameback") { Color = Color.Clear, RaycastTarget = false }).Stretch();
        var next = holder.Add(Theme.ButtonNode("nextgamebutton", "Next match waiting", Theme.Accent, null, 15)).Stretch(2, 2, 2, 2);
        next.SetActive(false);

        var logpanel = root.Add(Theme.PanelNode("logpanel", Theme.PanelInset))
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(x, 240), new Vector2(240, 370));
        logpanel.Add(Theme.Label("logtitle", "Match log", 14, Theme.TextDim, HAlign.Center))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -2), new Vector2(240, 22));
        var search = logpanel.Add(Theme.Input("logsearch", "Search the log", false))
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(228, 26));
        search.TextComponent.FontSize = 13;
        var scroll = logpanel.Add(new ScrollView("logscroll")).Stretch(6, 6, 6, 54);
        scroll.Content.Name = "logfield";
        if (scroll.Content.Layout is VerticalLayout column) column.Spacing = 4;
        scroll.AddVerticalScrollbar(8);
        var log = new MatchLog(scroll.Content, scroll, CardViewLayout.LogEntry);
        search.ValueChanged += log.Filter;

        var tb = root.Add(Theme.ButtonNode("turnbutton", "", Theme.Accent, null, 22))
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(x + 10, 150), new Vector2(220, 70));
        tb.Label!.AutoSizeMin = 12;
        tb.Label.Wrap = false;
        return new RightColumn(gameNumber, concede, main, deck, holder, back, next, log, tb);
    }

    private sealed record DeckViewer(Node Display, Button DeckTab, Button DiscardTab, Button Close, Node DeckPage, Node DeckCards, Node DiscardPage, Node DiscardCards);

    private sealed record ConcedeDialog(Node Panel, Button Yes, Button No);

    private sealed record BannerParts(Node Panel, Button Leave, Button Stay);

    private sealed record Overlays(
        Node ExtraTargetsDisplay, Node ExtraTargetsCards, CardZoom Zoom, DeckViewer Deck, ConcedeDialog Concede, BannerParts Won, BannerParts Lost);

    private static Overlays BuildOverlays(Node root, CardCatalogue catalogue)
    {
        // Candidates of a forced play.
        var extra = root.Add(Theme.PanelNode("extratargetsdisplay")).Centered(-20 + BoardLeft + 378 - 640, 60, 720, 240);
        extra.Add(Theme.Label("extratitle", "Choose a card", 18, Theme.Gold, HAlign.Center, true))
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(400, 26));
        var extraCards = extra.Add(new Node("extratargetscards")
        {
            Layout = new HorizontalLayout { Spacing = 10, ChildAlignment = Alignment.MiddleCenter, ControlChildWidth = false, ControlChildHeight = false },
        }).Stretch(10, 8, 10, 32);
        extra.SetActive(false);

        // The card zoom: the upgrade chain, its tips and the references, from the host's catalogue
        // (an empty one for a table that plays alone).
        var zoom = FullCardLayout.Zoom(root, catalogue, ZoomSlots, false);

        // Deck and discard viewer.
        var deck = root.Add(Theme.PanelNode("deckdisplay")).Centered(0, 0, 960, 600);
        var deckTab = deck.Add(Theme.ButtonNode("decktab", "Deck", Theme.ButtonQuiet, Theme.Text, 16))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, -10), new Vector2(120, 32));
        var discardTab = deck.Add(Theme.ButtonNode("discardtab", "Discard", Theme.ButtonQuiet, Theme.Text, 16))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(140, -10), new Vector2(120, 32));
        var close = deck.Add(Theme.ButtonNode("deckclose", "Close", Theme.ButtonDanger, Theme.Text, 16))
            .Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, -10), new Vector2(100, 32));
        var deckPage = deck.Add(new Node("deckviewfield")).Stretch(12, 12, 12, 52);
        var deckCards = ViewerGrid(deckPage, "deckcards");
        var discardPage = deck.Add(new Node("discardfield")).Stretch(12, 12, 12, 52);
        var discardCards = ViewerGrid(discardPage, "discardcards");
        discardPage.SetActive(false);
        deck.SetActive(false);

        // Concede confirmation.
        var concede = root.Add(Theme.PanelNode("concedepanel")).Centered(0, 40, 420, 170);
        concede.Add(Theme.Label("concedetext", "Concede this match?", Theme.HeadingSize, Theme.Text, HAlign.Center, true))
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(380, 40));
        var yes = concede.Add(Theme.ButtonNode("concedeyes", "Concede", Theme.ButtonDanger, Theme.Text))
            .Place(new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-10, 24), new Vector2(150, 44));
        var no = concede.Add(Theme.ButtonNode("concedeno", "Keep playing", Theme.ButtonQuiet, Theme.Text))
            .Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(10, 24), new Vector2(150, 44));
        concede.SetActive(false);

        return new Overlays(extra, extraCards, zoom,
            new DeckViewer(deck, deckTab, discardTab, close, deckPage, deckCards, discardPage, discardCards),
            new ConcedeDialog(concede, yes, no),
            Banner(root, "wonbanner", "Victory", Theme.Gold),
            Banner(root, "lostbanner", "Defeat", Theme.Warning));
    }

    private static Node ViewerGrid(Node page, string name)
    {
        // Cards keep their own size inside the cells; the grid is drawn at a smaller scale.
        var grid = page.Add(new Node(name)
        {
            Layout = new GridLayout { CellSize = CardViewLayout.HandCardSize, CellSpacing = new Vector2(6, 6), Columns = 12, ControlChildWidth = false, ControlChildHeight = false },
            Pivot = new Vector2(0, 1),
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(0, 1),
        });
        grid.SizeDelta = new Vector2(12 * 126, 4 * 174);
        grid.Scale = new Vector2(0.6f, 0.6f);
        return grid;
    }

    private static BannerParts Banner(Node root, string name, string title, Color color)
    {
        var banner = root.Add(Theme.PanelNode(name, Color.FromBytes(12, 14, 16, 235))).Centered(-130, 60, 520, 200);
        banner.Add(Theme.Label(name + "title", title, Theme.TitleSize + 8, color, HAlign.Center, true))
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(480, 70));
        var leave = banner.Add(Theme.ButtonNode(name + "leave", "Back to lobby", Theme.Accent))
            .Place(new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-10, 24), new Vector2(180, 46));
        var stay = banner.Add(Theme.ButtonNode(name + "stay", "View table", Theme.ButtonQuiet, Theme.Text))
            .Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(10, 24), new Vector2(180, 46));
        banner.SetActive(false);
        return new BannerParts(banner, leave, stay);
    }
}

/// <summary>Fans the hand's cards along a gentle arc, overlapping them when the hand is large.</summary>
public sealed class HandFan : Behaviour
{
    /// <summary>Degrees between neighbouring cards.</summary>
    public float Step = 4;

    /// <inheritdoc/>
    protected override void Update(float deltaTime) => Arrange();

    /// <summary>Places every card of the hand; run each frame.</summary>
    public void Arrange()
    {
        // A dragged card's placeholder keeps its slot, so the hand does not close up under the drag.
        var cards = Node.Children.Where(c => !c.IsDestroyPending && (c.GetBehaviour<CardInHand>() is { Dragging: false } || c.Name == "placeholder")).ToList();
        var n = cards.Count;
        if (n == 0) return;
        var width = Node.SizeDelta.X - CardViewLayout.HandCardSize.X;
        var spacing = n > 1 ? Math.Min(112, width / (n - 1)) : 0;
        for (var i = 0; i < n; i++)
        {
            var offset = i - (n - 1) / 2f;
            var c = cards[i];
            c.AnchorMin = c.AnchorMax = new Vector2(0.5f, 0);
            c.Pivot = new Vector2(0.5f, 0.5f);
            var hovered = c.GetBehaviour<CardInHand>()?.Hovering ?? false;
            c.AnchoredPosition = new Vector2(offset * spacing, 90 - MathF.Abs(offset) * MathF.Abs(offset) * 1.6f + (hovered ? 18 : 0));
            c.Rotation = -offset * Step;
        }
    }
}
