using Lanes.Client.Cards;

namespace Lanes.Client.Match;

/// <summary>
/// Builds a match table: the opponent's panel top left and ours bottom left with the action wheel
/// between them, five lanes per side in the middle, the hand fanned along the bottom, and the log,
/// turn button and match buttons in a column on the right. Everything is anchored to the edges of a
/// stage that covers the window and is never smaller than 1280x720 reference units: a narrower or
/// shorter window draws the stage smaller (<see cref="ScaleToFit"/>), so every control stays on screen.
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

    /// <summary>The ring around the wheel's current position.</summary>
    public const string WheelRingPicture = "ui/wheel_ring";

    /// <summary>Where the wheel's positions stand, from its centre: 0 to 3 clockwise from the top.</summary>
    public static readonly IReadOnlyList<Vector2> WheelSpots = new[] { new Vector2(0, 62), new Vector2(62, 0), new Vector2(0, -62), new Vector2(-62, 0) };

    /// <summary>The smallest stage the table is laid out for, in reference units.</summary>
    public static readonly Vector2 StageSize = new(1280, 720);

    /// <summary>Where the reason a card cannot be played stands: over the hover preview's top.</summary>
    private const float NoticeHeight = 312;

    /// <summary>How much larger than a hand card the hover preview is.</summary>
    public const float PreviewScale = 1.75f;

    /// <summary>How much larger than a hand card the candidates of a forced play are.</summary>
    public const float CandidateScale = 1.35f;

    /// <summary>How much larger than a hand card the deck viewer's cards are, so that their rules read.</summary>
    public const float ViewerScale = 1.6f;

    private static readonly Color LaneColor = Color.FromBytes(255, 255, 255, 18);
    private static readonly Color LaneEdge = Color.FromBytes(150, 122, 72, 90);
    private static readonly Vector2 LaneSize = new(148, 172);
    private const float LaneGap = 4;
    private const float RowGap = 8;

    /// <summary>Width of the board: five lanes and the gaps between them.</summary>
    public static readonly float BoardWidth = 5 * LaneSize.X + 4 * LaneGap;

    /// <summary>Where the hand's cards stand: above the bottom edge, between the two side columns.</summary>
    public static readonly Vector2 HandSize = new(760, 200);

    /// <summary>Width of the column at each side: the panels and wheel at the left, the log and buttons at the right.</summary>
    public const float ColumnWidth = 250;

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

        // Everything else stands on the stage, which fits the window.
        var stage = root.Add(new Node("tablestage"));
        stage.AddBehaviour(new ScaleToFit { MinimumSize = StageSize }).Fit();

        var board = BuildBoard(stage);
        // Ours bottom left, theirs top left.
        var ours = PlayerPanel(stage, "self", false);
        var theirs = PlayerPanel(stage, "opp", true);
        var wheel = BuildWheel(stage);
        var column = BuildRightColumn(stage);
        // The rules page belongs to the client around the table; a table that plays alone has none.
        column.Rules.Clicked += () => host?.ShowRules();
        column.Rules.SetActive(host != null);
        // Buttons to the player's other running matches, along the top edge between the panels.
        var others = stage.Add(new Node("othergames")).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -6),
            new Vector2(BoardWidth, 30));

        var arrows = stage.Add(new Node("arrowlocations")).Stretch();

        // The spell card display stands between the two rows of lanes, over the first lanes.
        var spell = CardViewLayout.HandCard(board.Area);
        spell.Node.Name = "spellcard";
        spell.Node.AnchoredPosition = new Vector2(-BoardWidth / 2 + 118, 0);
        spell.Node.SetActive(false);

        var hand = stage.Add(new Node("handfield")).Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 6), HandSize);
        hand.AddBehaviour(new HandFan());

        // The instruction of the target step, over the opponent's lanes.
        var targetText = board.Area.Add(Theme.Line("targettext", "", 20, Theme.Gold, HAlign.Center, true, 12, rich: true))
            .Centered(0, LaneSize.Y + RowGap / 2 + 24, BoardWidth, 34);

        // A hovered hand card, enlarged with its rules; it never takes the pointer from the card under it.
        var preview = CardViewLayout.HandCard(stage, null, PreviewScale);
        preview.Node.Name = "handpreview";
        preview.Node.BlocksRaycasts = false;
        preview.Node.AnchorMin = preview.Node.AnchorMax = new Vector2(0.5f, 0);
        preview.Node.Pivot = new Vector2(0.5f, 0);
        preview.Node.SetActive(false);

        // Why a card cannot be played, above the hand and its enlarged card.
        var notice = FadingText(stage, "playnotice", new Vector2(0.5f, 0), new Vector2(0, NoticeHeight), new Vector2(720, 36), 17,
            Theme.Warning);

        var banner = FadingText(stage, "yourturnbanner", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(560, 110), 52, Theme.Gold);

        // A table that plays alone has a catalogue of its own, empty.
        var catalogue = host?.Catalogue ?? new CardCatalogue(container.Scene!);
        var overlays = BuildOverlays(stage, catalogue, readOnly);

        var dragLayer = stage.Add(new Node("draglayer")).Stretch();

        var t = new GameController
        {
            ReadOnly = readOnly,
            Host = host,
            Catalogue = catalogue,
            ParentCanvas = root.Surface!,
            Stage = stage,
            CardInHandPrefab = parent => CardViewLayout.HandCard(parent),
            ViewerCardPrefab = parent => CardViewLayout.HandCard(parent, null, ViewerScale),
            CandidateCardPrefab = parent => CardViewLayout.HandCard(parent, null, CandidateScale),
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
            OurFreeTime = ours.FreeTime,
            OurAvatar = ours.Avatar,
            OurLifeFlash = ours.Flash,
            OurBodies = ours.Bodies,
            OurPanel = ours.Panel,
            OurPanelGlow = ours.Glow,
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
            OpponentFreeTime = theirs.FreeTime,
            OpponentAvatar = theirs.Avatar,
            OpponentLifeFlash = theirs.Flash,
            OpponentBodies = theirs.Bodies,
            OpponentPanel = theirs.Panel,
            OpponentPanelGlow = theirs.Glow,
            OpponentLevelDisplay = theirs.LevelLabel,
            OpponentThresholdFire = theirs.Fire,
            OpponentThresholdEarth = theirs.Earth,
            OpponentThresholdWater = theirs.Water,
            OpponentThresholdAir = theirs.Air,
            WheelButtons = wheel.Buttons,
            WheelHighlights = wheel.Markers,
            WheelCurrent = wheel.Current,
            GameNumber = column.GameNumber,
            RightColumn = column.Column,
            ConcedeButton = column.Concede,
            DeckButton = column.Deck,
            DiscardButton = column.Deck,
            MatchLog = column.Log,
            TurnButton = column.Turn,
            LobbyButton = column.Lobby,
            TurnButtonText = column.Turn.Label!,
            TurnButtonGlow = column.TurnGlow,
            ArrowLocations = arrows,
            SpellCard = spell,
            HandField = hand,
            HandPreview = preview,
            TargetText = targetText,
            PlayNotice = notice,
            TurnBanner = banner,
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
            DiscardPanel = overlays.Discard.Panel,
            DiscardQuestion = overlays.Discard.Question,
            WonBanner = overlays.Won.Panel,
            LostBanner = overlays.Lost.Panel,
            WonSummary = overlays.Won.Summary,
            LostSummary = overlays.Lost.Summary,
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
        root.AddBehaviour(new HandHover { Table = t });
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
        overlays.Discard.Yes.Clicked += t.ConfirmDiscard;
        overlays.Discard.No.Clicked += t.KeepCard;
        // Escape closes the viewer, the two questions and the summary like their buttons that change nothing.
        overlays.Deck.Display.AddBehaviour(new Dismissable(t.HideDeck));
        overlays.Concede.Panel.AddBehaviour(new Dismissable(t.HideConcede));
        overlays.Discard.Panel.AddBehaviour(new Dismissable(t.KeepCard));
        foreach (var banner in new[] { overlays.Won, overlays.Lost })
        {
            banner.Leave.Clicked += t.ReturnToMain;
            banner.Stay.Clicked += t.ClearBanner;
            banner.Summary.PlayAgain.Clicked += t.PlayAgain;
            banner.Summary.WatchReplay.Clicked += t.WatchReplay;
            banner.Panel.AddBehaviour(new Dismissable(t.ClearBanner));
        }
    }

    private sealed record Board(Node Area, Image[] Ours, Image[] Theirs, Node OurRow, Node TheirRow);

    // The board's area spans the height between the hand and the top edge; the two rows of lanes stand
    // at its middle, ours below, so a taller window gives the room around them.
    private static Board BuildBoard(Node stage)
    {
        var area = stage.Add(new Node("board"));
        area.AnchorMin = new Vector2(0.5f, 0);
        area.AnchorMax = new Vector2(0.5f, 1);
        area.OffsetMin = new Vector2(-BoardWidth / 2, HandSize.Y - 16);
        area.OffsetMax = new Vector2(BoardWidth / 2, -60);
        var ours = new Image[5];
        var theirs = new Image[5];
        var ourY = -(LaneSize.Y + RowGap) / 2;
        var theirY = (LaneSize.Y + RowGap) / 2;
        for (var i = 0; i < 5; i++)
        {
            var x = -BoardWidth / 2 + LaneSize.X / 2 + i * (LaneSize.X + LaneGap);
            ours[i] = LaneArea(area, "lane" + (i + 1), "l" + (i + 1), new Vector2(x, ourY));
            theirs[i] = LaneArea(area, "olane" + (i + 1), "ol" + (i + 1), new Vector2(x, theirY));
        }
        var ourRow = area.Add(new Node("position")).Centered(0, ourY, BoardWidth, LaneSize.Y);
        var theirRow = area.Add(new Node("position2")).Centered(0, theirY, BoardWidth, LaneSize.Y);
        return new Board(area, ours, theirs, ourRow, theirRow);
    }

    private static Image LaneArea(Node area, string key, string target, Vector2 centre)
    {
        area.Add(new Image(key + "edge") { Color = LaneEdge, RaycastTarget = false }).Centered(centre.X, centre.Y, LaneSize.X, LaneSize.Y);
        var lane = area.Add(new Image(key) { Color = LaneColor }).Centered(centre.X, centre.Y, LaneSize.X - 2, LaneSize.Y - 2);
        var overlay = CardViewLayout.Glow(lane, lane.Scene?.Get<IImageResources>(), key + "mark", 10);
        var mark = lane.AddBehaviour(new Highlight { Overlay = overlay, MarkKey = key, TargetKey = target });
        mark.Hook(lane, true);
        lane.AddBehaviour(new DropZone { IsCard = false }).Hook();
        return lane;
    }

    private sealed record PanelFields(
        Node Panel, Image Glow, TextField Name, TextField Life, TextField Level, Image Progress, TextField Gold, TextField Clock,
        TextField FreeTime, Image Avatar, TextField Flash, TextField Bodies, TextField LevelLabel, TextField Fire, TextField Earth,
        TextField Water, TextField Air);

    private static PanelFields PlayerPanel(Node stage, string key, bool top)
    {
        var images = stage.Scene?.Get<IImageResources>();
        var corner = new Vector2(0, top ? 1 : 0);
        var panel = stage.Add(Theme.PanelNode(key + "panel")).Place(corner, corner, new Vector2(10, top ? -10 : 10), new Vector2(240, 170));
        // The mark and the turn's glow ring the panel from behind its fill, so that the panel stays readable.
        var overlay = panel.Add(new Image(key + "mark") { Color = Color.Clear, RaycastTarget = false }).Stretch(-4, -4, -4, -4);
        overlay.SetAsFirstSibling();
        var glow = CardViewLayout.Glow(panel, images, key + "turnglow", 16);
        glow.SetAsFirstSibling();
        var mark = panel.AddBehaviour(new Highlight { Overlay = overlay, MarkKey = key, TargetKey = key });
        mark.Hook(panel, true);
        panel.AddBehaviour(new DropZone { IsCard = false }).Hook();

        var avatar = panel.Add(new Image(key + "avatar") { Color = Theme.ButtonQuiet, RaycastTarget = false, PreserveAspect = true })
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -8), new Vector2(72, 72));
        var name = panel.Add(Theme.Line(key + "name", "", 17, Theme.Text, HAlign.Left, true, 10, rich: true))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(88, -8), new Vector2(144, 24));
        var heart = panel.Add(new Image(key + "lifeplate") { Color = Color.FromBytes(150, 40, 40), RaycastTarget = false })
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(88, -36), new Vector2(58, 40));
        var life = heart.Add(Theme.Label(key + "life", "", 24, Theme.Text, HAlign.Center, true)).Stretch();
        // The change of life flashes over the avatar, where it hides nothing that changes meanwhile.
        var flash = panel.Add(Theme.Label(key + "flash", "", 30, GameController.HealColor, HAlign.Center, true))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -24), new Vector2(72, 40));
        flash.SetActive(false);
        var clock = panel.Add(Theme.Label(key + "clock", "", 16, Theme.Gold, HAlign.Right, true))
            .Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-8, -34), new Vector2(80, 24));
        clock.Wrap = false;
        // The free time of a timed turn, counting down under the bank until the bank starts to run.
        var free = panel.Add(Theme.Label(key + "freetime", "", 12, Theme.TextDim, HAlign.Right))
            .Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-8, -56), new Vector2(90, 18));
        free.Wrap = false;

        var levelLabel = panel.Add(Theme.Label(key + "levellabel", "Lv", 13, Theme.TextDim))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -86), new Vector2(24, 20));
        var level = panel.Add(Theme.Label(key + "level", "", 15, Theme.Text, HAlign.Left, true))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(32, -86), new Vector2(30, 20));
        var bar = panel.Add(new Image(key + "progressback") { Color = Theme.InputWell, RaycastTarget = false })
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(64, -90), new Vector2(100, 12));
        var progress = bar.Add(new Image(key + "progress") { Color = Theme.Gold, RaycastTarget = false, FillAmount = 0 }).Stretch();

        // The gold is drawn with the coin of the cards' cost, so that the two are read together.
        var coin = panel.Add(new Image(key + "goldicon") { Color = Theme.Gold, RaycastTarget = false })
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(170, -84), new Vector2(22, 22));
        Theme.SetPicture(coin, images, CardFaceLayout.CostPicture, Theme.Gold);
        var gold = panel.Add(Theme.Label(key + "gold", "", 16, Theme.Gold, HAlign.Left, true))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(196, -84), new Vector2(40, 22));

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

        return new PanelFields(panel, glow, name, life, level, progress, gold, clock, free, avatar, flash, bodies, levelLabel,
            thresholds[0], thresholds[1], thresholds[2], thresholds[3]);
    }

    private sealed record Wheel(List<Button> Buttons, List<Node> Markers, Node Current);

    private static Wheel BuildWheel(Node stage)
    {
        var wheel = stage.Add(new Image("actionwheel") { Color = Color.FromBytes(0, 0, 0, 70), RaycastTarget = false })
            .Place(new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(130, 5), new Vector2(200, 200));
        var picture = stage.Scene?.Get<IImageResources>()?.Load("ui/wheel");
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
        var spots = WheelSpots;
        var buttons = new List<Button>();
        var markers = new List<Node>();
        // Where the wheel stands now: a bright ring around that position's button.
        var current = wheel.Add(new Image("wheelcurrent") { Color = Theme.Text, RaycastTarget = false }).Centered(0, 0, 76, 76);
        Theme.SetPicture(current, stage.Scene?.Get<IImageResources>(), WheelRingPicture, Theme.Text);
        current.SetActive(false);
        for (var i = 0; i < 4; i++)
        {
            var marker = wheel.Add(new Image("wheelmarker" + i) { Color = Theme.Gold, RaycastTarget = false }).Centered(spots[i].X, spots[i].Y, 62, 62);
            marker.SetActive(false);
            markers.Add(marker);
            // Over the wheel's own picture the buttons are see-through, so its quarter shows.
            var fill = picture != null ? Theme.Faction[letters[i]].WithAlpha(0.35f) : Theme.Faction[letters[i]];
            buttons.Add(wheel.Add(Theme.ButtonNode("wheel" + i, letters[i], fill, Theme.Text, 18)).Centered(spots[i].X, spots[i].Y, 54, 54));
        }
        current.SetAsLastSibling();
        return new Wheel(buttons, markers, current);
    }

    private sealed record RightColumn(
        Node Column, TextField GameNumber, Button Concede, Button Lobby, Button Deck, Button Rules, Node NextHolder, Image NextBack, Button Next,
        MatchLog Log, Button Turn, Image TurnGlow);

    // The column hugs the right edge and runs the stage's height: buttons at the top, the turn button
    // at the bottom, the log filling what lies between.
    private static RightColumn BuildRightColumn(Node stage)
    {
        var images = stage.Scene?.Get<IImageResources>();
        var column = stage.Add(new Node("rightcolumn"));
        column.AnchorMin = new Vector2(1, 0);
        column.AnchorMax = new Vector2(1, 1);
        column.OffsetMin = new Vector2(-ColumnWidth + 10, 10);
        column.OffsetMax = new Vector2(-10, -6);
        var topLeft = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);
        var gameNumber = column.Add(Theme.Label("gamenumber", "", 15, Theme.TextDim, HAlign.Left))
            .Place(topLeft, topLeft, Vector2.Zero, new Vector2(120, 28));

        var concede = column.Add(Theme.ButtonNode("concedebutton", "Concede", Theme.ButtonDanger, Theme.Text, 14))
            .Place(topRight, topRight, Vector2.Zero, new Vector2(112, 28));
        // Lobby, deck and rules share the second row.
        var third = (ColumnWidth - 20 - 12) / 3;
        var main = column.Add(Theme.ButtonNode("mainbutton", "Lobby", Theme.ButtonQuiet, Theme.Text, 14))
            .Place(topLeft, topLeft, new Vector2(0, -34), new Vector2(third, 28));
        var deck = column.Add(Theme.ButtonNode("deckbutton", "Deck", Theme.ButtonQuiet, Theme.Text, 14))
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(third, 28));
        var rules = column.Add(Theme.ButtonNode("rulesbutton", "Rules", Theme.ButtonQuiet, Theme.Text, 14))
            .Place(topRight, topRight, new Vector2(0, -34), new Vector2(third, 28));

        var holder = column.Add(new Node("nextgame")).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -68), new Vector2(ColumnWidth - 20, 34));
        var back = holder.Add(new Image("nextgameback") { Color = Color.Clear, RaycastTarget = false }).Stretch();
        var next = holder.Add(Theme.ButtonNode("nextgamebutton", "Next match waiting", Theme.Accent, null, 15)).Stretch(2, 2, 2, 2);
        next.SetActive(false);

        var logpanel = column.Add(Theme.PanelNode("logpanel", Theme.PanelInset)).Stretch(0, 114, 0, 108);
        logpanel.Add(Theme.Label("logtitle", "Match log", 14, Theme.TextDim, HAlign.Center))
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -2), new Vector2(ColumnWidth - 20, 22));
        // Inside the panel's frame, as wide as the entries under it.
        var search = logpanel.Add(Theme.Input("logsearch", "Search the log", false))
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(ColumnWidth - 32, 26));
        search.TextComponent.FontSize = 13;
        var scroll = logpanel.Add(new ScrollView("logscroll")).Stretch(6, 6, 6, 54);
        scroll.Content.Name = "logfield";
        if (scroll.Content.Layout is VerticalLayout list) list.Spacing = 4;
        scroll.AddVerticalScrollbar(8);
        var log = new MatchLog(scroll.Content, scroll, CardViewLayout.LogEntry);
        search.ValueChanged += log.Filter;

        var tb = column.Add(Theme.ButtonNode("turnbutton", "", Theme.Accent, null, 22))
            .Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(220, 70));
        tb.Label!.AutoSizeMin = 12;
        tb.Label.Wrap = false;
        // The glow that says the turn button is all that is left to press.
        var glow = CardViewLayout.Glow(tb, images, "turnbuttonglow", 9);
        glow.SetAsFirstSibling();
        return new RightColumn(column, gameNumber, concede, main, deck, rules, holder, back, next, log, tb, glow);
    }

    private sealed record DeckViewer(Node Display, Button DeckTab, Button DiscardTab, Button Close, Node DeckPage, Node DeckCards, Node DiscardPage, Node DiscardCards);

    private sealed record Dialog(Node Panel, TextField Question, Button Yes, Button No);

    private sealed record BannerParts(Node Panel, Button Leave, Button Stay, MatchSummary Summary);

    private sealed record Overlays(
        Node ExtraTargetsDisplay, Node ExtraTargetsCards, CardZoom Zoom, DeckViewer Deck, Dialog Concede, Dialog Discard, BannerParts Won,
        BannerParts Lost);

    private static Overlays BuildOverlays(Node stage, CardCatalogue catalogue, bool readOnly)
    {
        // Candidates of a forced play, large enough to read their rules.
        var candidate = CardViewLayout.HandCardSize * CandidateScale;
        // As wide as the board between the side columns: four candidates side by side, the log left clear.
        var extra = stage.Add(Theme.PanelNode("extratargetsdisplay")).Centered(0, 50, BoardWidth, candidate.Y + 70);
        extra.Add(Theme.Label("extratitle", "Choose a card", 20, Theme.Gold, HAlign.Center, true))
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(600, 30));
        var extraCards = extra.Add(new Node("extratargetscards")
        {
            Layout = new HorizontalLayout { Spacing = 16, ChildAlignment = Alignment.MiddleCenter, ControlChildWidth = false, ControlChildHeight = false },
        }).Stretch(14, 12, 14, 44);
        extra.SetActive(false);

        // Deck and discard viewer: a scrolling grid of cards large enough to read.
        var deck = stage.Add(Theme.PanelNode("deckdisplay")).Centered(0, 0, 1060, 660);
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

        // The card zoom: the upgrade chain, its tips and the references, from the host's catalogue
        // (an empty one for a table that plays alone). It opens over the deck viewer too.
        var zoom = FullCardLayout.Zoom(stage, catalogue, ZoomSlots, false);

        var concede = Confirmation(stage, "concede", "Concede this match?", "Concede", "Keep playing");
        var discard = Confirmation(stage, "discard", "", "Discard", "Keep it");

        return new Overlays(extra, extraCards, zoom,
            new DeckViewer(deck, deckTab, discardTab, close, deckPage, deckCards, discardPage, discardCards),
            concede, discard,
            Banner(stage, "wonbanner", GameController.Victory, Theme.Gold, !readOnly),
            Banner(stage, "lostbanner", GameController.Defeat, Theme.Warning, !readOnly));
    }

    // A question over a shade that keeps the table from being clicked meanwhile, with a button that
    // does it and one that does not.
    private static Dialog Confirmation(Node stage, string name, string question, string yes, string no)
    {
        var shade = stage.Add(new Image(name + "panel") { Color = Theme.Shade }).Stretch();
        var panel = shade.Add(Theme.PanelNode(name + "dialog")).Centered(0, 0, 460, 180);
        var text = panel.Add(Theme.Label(name + "text", question, Theme.HeadingSize - 4, Theme.Text, HAlign.Center, true))
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(420, 64));
        text.AutoSizeMin = 14;
        var yesButton = panel.Add(Theme.ButtonNode(name + "yes", yes, Theme.ButtonDanger, Theme.Text))
            .Place(new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-10, 24), new Vector2(170, 46));
        var noButton = panel.Add(Theme.ButtonNode(name + "no", no, Theme.ButtonQuiet, Theme.Text))
            .Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(10, 24), new Vector2(170, 46));
        shade.SetActive(false);
        return new Dialog(shade, text, yesButton, noButton);
    }

    private static Node ViewerGrid(Node page, string name)
    {
        var scroll = page.Add(new ScrollView(name + "scroll")).Stretch(0, 0, 14, 0);
        scroll.AddVerticalScrollbar(10);
        var cell = CardViewLayout.HandCardSize * ViewerScale;
        var grid = scroll.Content;
        grid.Name = name;
        grid.Layout = new GridLayout
        {
            CellSize = cell,
            CellSpacing = new Vector2(8, 10),
            Padding = new Padding(4, 4, 4, 4),
            ControlChildWidth = false,
            ControlChildHeight = false,
        };
        return grid;
    }

    // Over a match the player played, the summary stands over a shade that holds the table back; over a
    // replay, whose own controls go on, it leaves the table as it is.
    private static BannerParts Banner(Node stage, string name, string title, Color color, bool modal)
    {
        var shade = stage.Add(new Image(name) { Color = modal ? Theme.Shade : Color.Clear, RaycastTarget = modal }).Stretch();
        var banner = shade.Add(Theme.PanelNode(name + "panel", Color.FromBytes(12, 14, 16, 240))).Centered(0, 0, 600, 380);
        var heading = banner.Add(Theme.Label(name + "title", title, Theme.TitleSize + 8, color, HAlign.Center, true))
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(560, 70));
        heading.RaycastTarget = false;
        // Where the player stands now: the level and its experience bar.
        var standing = banner.Add(new Node(name + "standing"))
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -98), new Vector2(460, 26));
        var level = standing.Add(Theme.Label(name + "level", "", Theme.BodySize, Theme.Gold, HAlign.Left, true))
            .Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(110, 26));
        level.Wrap = false;
        var bar = standing.Add(new Slider(name + "bar")).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(112, 0), new Vector2(250, 14));
        Theme.StyleBar(bar);
        var barText = standing.Add(Theme.Label(name + "bartext", "", Theme.SmallSize, Theme.TextDim, HAlign.Right))
            .Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(90, 26));
        barText.Wrap = false;
        standing.SetActive(false);
        // Room for five lines (the experience, the gold, two rewards of a level and the level itself),
        // fewer standing in the middle of it.
        var earned = banner.Add(Theme.Label(name + "earned", "", Theme.BodySize + 2, Theme.Text, HAlign.Center))
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -128), new Vector2(560, 112));
        earned.AutoSizeMin = 14;
        // Play again and Watch replay side by side; the one left when the other is hidden stands in the middle.
        var next = banner.Add(new Node(name + "next")
        {
            Layout = new HorizontalLayout { Spacing = 20, ChildAlignment = Alignment.MiddleCenter, ControlChildWidth = false, ControlChildHeight = false },
        }).Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 86), new Vector2(560, 48));
        var again = next.Add(Theme.ButtonNode(name + "again", "Play again", Theme.Accent));
        again.SizeDelta = new Vector2(200, 48);
        var replay = next.Add(Theme.ButtonNode(name + "replay", "Watch replay", Theme.ButtonQuiet, Theme.Text));
        replay.SizeDelta = new Vector2(200, 48);
        var leave = banner.Add(Theme.ButtonNode(name + "leave", "Back to lobby", Theme.ButtonQuiet, Theme.Text))
            .Place(new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-10, 24), new Vector2(200, 46));
        var stay = banner.Add(Theme.ButtonNode(name + "stay", "View table", Theme.ButtonQuiet, Theme.Text))
            .Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(10, 24), new Vector2(200, 46));
        shade.SetActive(false);
        return new BannerParts(shade, leave, stay, new MatchSummary
        {
            Earned = earned,
            PlayAgain = again,
            WatchReplay = replay,
            Standing = standing,
            Level = level,
            Bar = bar,
            BarText = barText,
        });
    }

    // A line that shows for a moment and fades, over everything that could cover it.
    private static FadingText FadingText(Node stage, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var back = stage.Add(new Image(name) { Color = Color.FromBytes(10, 12, 14, 215), RaycastTarget = false })
            .Place(anchor, new Vector2(0.5f, anchor.Y), position, size);
        back.BlocksRaycasts = false;
        var text = back.Add(Theme.Label(name + "text", "", fontSize, color, HAlign.Center, true)).Stretch(12, 2, 12, 2);
        text.AutoSizeMin = fontSize * 0.6f;
        text.RaycastTarget = false;
        var fade = back.AddBehaviour(new FadingText { Back = back, Text = text });
        back.SetActive(false);
        return fade;
    }
}

/// <summary>
/// Fans the hand's cards along a gentle arc inside the hand's area, overlapping them when the hand is
/// large, and tilting them less the more there are, so that even the outer cards of a full hand stay
/// whole above the bottom edge and clear of the side columns. A hovered card lifts.
/// </summary>
public sealed class HandFan : Behaviour
{
    /// <summary>Degrees between neighbouring cards in a small hand.</summary>
    public float Step = 4;

    /// <summary>The most the outer cards of a hand tilt, in degrees.</summary>
    public float MaxTilt = 12;

    /// <summary>How far a hovered card lifts.</summary>
    public float Lift = 18;

    /// <summary>How much lower a card sits for each step from the middle of the hand, squared.</summary>
    public float Arc = 0.6f;

    /// <summary>The gap under the lowest corner of the outer cards.</summary>
    public float Bottom = 4;

    /// <inheritdoc/>
    protected override void Update(float deltaTime) => Arrange();

    /// <summary>Places every card of the hand; run each frame.</summary>
    public void Arrange()
    {
        // A dragged card's placeholder keeps its slot, so the hand does not close up under the drag.
        var cards = Node.Children.Where(c => !c.IsDestroyPending && (c.GetBehaviour<CardInHand>() is { Dragging: false } || c.Name == "placeholder")).ToList();
        var n = cards.Count;
        if (n == 0) return;
        var card = CardViewLayout.HandCardSize;
        var outer = (n - 1) / 2f;
        var step = outer > 0 ? Math.Min(Step, MaxTilt / outer) : 0;
        // The outer cards, tilted most, reach furthest: they stay inside the hand's area, and sit lowest
        // with their lowest corner just above the bottom edge.
        var outerTilt = outer * step * MathF.PI / 180;
        var reach = card.X / 2 * MathF.Cos(outerTilt) + card.Y / 2 * MathF.Sin(outerTilt);
        var spacing = n > 1 ? Math.Min(112, (Node.SizeDelta.X - 2 * reach) / (n - 1)) : 0;
        var middle = Bottom + Arc * outer * outer + card.Y / 2 * MathF.Cos(outerTilt) + card.X / 2 * MathF.Sin(outerTilt);
        for (var i = 0; i < n; i++)
        {
            var offset = i - outer;
            var c = cards[i];
            c.AnchorMin = c.AnchorMax = new Vector2(0.5f, 0);
            c.Pivot = new Vector2(0.5f, 0.5f);
            var hovered = c.GetBehaviour<CardInHand>()?.Hovering ?? false;
            var tilt = -offset * step;
            c.AnchoredPosition = new Vector2(offset * spacing, middle - Arc * offset * offset + (hovered ? Lift : 0));
            c.Rotation = tilt;
        }
    }
}
