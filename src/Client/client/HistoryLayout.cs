/*
 * Lays out the match history screen and its replay file panel, then hands the finished nodes to
 * one HistoryScreen behaviour, which holds the logic. Build makes the fixed parts once. The two
 * row builders at the end are passed along as functions, and HistoryScreen calls them for each
 * match or file when it refills a list. The builders only shape a row; its click handler is
 * attached by HistoryScreen, which knows the match number or path behind it.
 */
namespace Lanes.Client.Client;

/// <summary>
/// Builds the history screen at the reference 1280x720: the title with "Open replay" and "Back"
/// along the top, the list of finished matches in a scrolling panel, the pages below it, and the
/// panel that opens a replay file over it all.
/// </summary>
public static class HistoryLayout
{
    private static readonly Vector2 RowSize = new(0, 64);

    /// <summary>Builds the screen into <paramref name="parent"/>, hidden, with <paramref name="client"/>'s screens and replays.</summary>
    public static HistoryScreen Build(Node parent, ClientControl client, IImageResources? images)
    {
        var screen = parent.Add(new Node("HistoryScreen") { Surface = new DrawingSurface() }).Stretch();
        // As a raycast target the backdrop takes the clicks that miss the controls, so they do not
        // reach what lies behind the screen.
        var backdrop = screen.Add(new Image("HistoryBackground") { RaycastTarget = true }).Stretch();
        Theme.SetPicture(backdrop, images, Theme.LobbyBackground, Theme.Table);

        screen.Add(Theme.Label("HistoryTitle", "Match history", Theme.TitleSize, Theme.Gold, HAlign.Left, true))
            .Place(new(0, 1), new(0, 1), new(40, -20), new(500, 50));
        var back = screen.Add(Theme.ButtonNode("HistoryBack", "Back", Theme.ButtonQuiet, Theme.Text))
            .Place(new(1, 1), new(1, 1), new(-40, -24), new(140, 44));
        // The offset of 196 is the Back button's 40 + 140 plus a gap of 16, so moving or widening
        // Back means changing it too.
        var open = screen.Add(Theme.ButtonNode("HistoryOpenReplay", "Open replay", Theme.Accent))
            .Place(new(1, 1), new(1, 1), new(-196, -24), new(180, 44));

        // The insets of 84 and 90 keep the list clear of the title, which ends 70 below the top
        // edge, and of the page buttons, which reach 68 above the bottom.
        var panel = screen.Add(Theme.PanelNode("HistoryPanel")).Stretch(40, 84, 40, 90);
        var scroll = panel.Add(new ScrollView("HistoryScroll")).Stretch(10, 10, 10, 10);
        if (scroll.Content.Layout is VerticalLayout column) column.Spacing = 6;
        scroll.AddVerticalScrollbar(8);
        var empty = panel.Add(Theme.Label("HistoryEmpty", "No finished match yet. Play one, and it can be watched again here.",
            Theme.BodySize, Theme.TextDim, HAlign.Center)).Place(new(0.5f, 1), new(0.5f, 1), new(0, -60), new(800, 40));
        // Hidden until a page has been loaded, because only the reply tells whether there are no
        // matches; HistoryScreen.Load then shows or hides it on each successful load.
        empty.SetActive(false);

        // The three pager parts share the bottom centre as anchor: Newer spans -250 to -110, the
        // page text -100 to 100 and Older 110 to 250, which leaves gaps of 10.
        var newer = screen.Add(Theme.ButtonNode("HistoryNewer", "Newer", Theme.ButtonQuiet, Theme.Text))
            .Place(new(0.5f, 0), new(1, 0), new(-110, 24), new(140, 44));
        var pageText = screen.Add(Theme.Label("HistoryPage", "", Theme.BodySize, Theme.TextDim, HAlign.Center))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 24), new(200, 44));
        var older = screen.Add(Theme.ButtonNode("HistoryOlder", "Older", Theme.ButtonQuiet, Theme.Text))
            .Place(new(0.5f, 0), new(0, 0), new(110, 24), new(140, 44));

        // Added after the list and the buttons so that it lies over them; ShowOpenPanel also moves
        // it to the last place among its siblings when it opens.
        var (openPanel, fileRows, folder, path, openButton, close) = BuildOpenPanel(screen);

        // The replays controller is read from the client once, here, so the client must already
        // have it when the screen is built.
        var history = screen.AddBehaviour(new HistoryScreen
        {
            Rows = scroll.Content,
            EmptyText = empty,
            PageText = pageText,
            NewerButton = newer,
            OlderButton = older,
            BackButton = back,
            OpenReplayButton = open,
            OpenPanel = openPanel,
            FileRows = fileRows,
            FolderText = folder,
            PathInput = path,
            OpenButton = openButton,
            CloseOpenPanelButton = close,
            RowPrefab = Row,
            FileRowPrefab = FileRow,
            Screens = client,
            Replays = client.Replays,
        });
        // Hook subscribes to the buttons stored just above, so it has to follow the construction,
        // and a second call would make each click act twice.
        history.Hook();
        client.History = history;
        return history;
    }

    /// <summary>
    /// The caller unpacks this tuple by position, and Open and Close have the same type, so
    /// swapping them would still compile but exchange what the buttons do.
    /// </summary>
    private static (Node Panel, Node Rows, TextField Folder, InputField Path, Button Open, Button Close) BuildOpenPanel(Node screen)
    {
        var panel = screen.Add(Theme.PanelNode("OpenReplayPanel")).Centered(0, 0, 720, 460);
        panel.Add(Theme.Label("OpenReplayTitle", "Open a replay", Theme.HeadingSize, Theme.Gold, HAlign.Left, true))
            .Place(new(0, 1), new(0, 1), new(20, -14), new(400, 36));
        var folder = panel.Add(Theme.Line("OpenReplayFolder", "", Theme.SmallSize, Theme.TextDim, rich: true))
            .Place(new(0, 1), new(0, 1), new(20, -50), new(680, 24));
        var list = panel.Add(new ScrollView("OpenReplayFiles") { Color = Theme.PanelInset }).Stretch(20, 88, 20, 80);
        if (list.Content.Layout is VerticalLayout column) column.Spacing = 4;
        list.AddVerticalScrollbar(8);
        // The bottom line is filled from both sides of the 720 wide panel: the path runs from 20
        // to 440, Open from 452 to 562 and Close from 580 to 700.
        var path = panel.Add(Theme.Input("OpenReplayPath", "Path of a .lanesreplay file", false))
            .Place(new(0, 0), new(0, 0), new(20, 24), new(420, 44));
        path.CharacterLimit = 4096;
        var open = panel.Add(Theme.ButtonNode("OpenReplayOpen", "Open", Theme.Accent))
            .Place(new(0, 0), new(0, 0), new(452, 24), new(110, 44));
        var close = panel.Add(Theme.ButtonNode("OpenReplayClose", "Close", Theme.ButtonQuiet, Theme.Text))
            .Place(new(1, 0), new(1, 0), new(-20, 24), new(120, 44));
        panel.SetActive(false);
        // Dismissing only hides the panel, so it can be opened again and keeps the path typed in
        // it.
        panel.AddBehaviour(new Dismissable(() => panel.SetActive(false)));
        return (panel, list.Content, folder, path, open, close);
    }

    private static HistoryRow Row(Node rows)
    {
        var row = rows.Add(new Image("HistoryRow") { Color = Theme.PanelInset, RaycastTarget = false });
        row.SizeDelta = RowSize;
        // The chip has no colour of its own here; HistoryRow.Show sets it together with the result
        // text.
        var chip = row.Add(new Image("HistoryResultChip") { RaycastTarget = false }).Place(new(0, 0.5f), new(0, 0.5f), new(10, 0), new(86, 44));
        var result = chip.Add(Theme.Label("HistoryResult", "", Theme.BodySize, Theme.TextOnAccent, HAlign.Center, true)).Stretch();
        var opponent = row.Add(Theme.Label("HistoryOpponent", "", Theme.BodySize + 1, Theme.Text, HAlign.Left, true))
            .Place(new(0, 1), new(0, 1), new(112, -6), new(620, 28));
        // The opponent's name comes from the service, so markup characters in it are shown as
        // plain text.
        opponent.RichText = false;
        opponent.Wrap = false;
        var detail = row.Add(Theme.Line("HistoryDetail", "", Theme.SmallSize, Theme.TextDim))
            .Place(new(0, 0), new(0, 0), new(112, 6), new(700, 24));
        // Insets of 40 and 10 on each side leave a row at most 1180 of the 1280 units, so this
        // text starts no further right than 1180 - 350 = 830, close to the detail text's end at
        // 812.
        var when = row.Add(Theme.Label("HistoryWhen", "", Theme.SmallSize, Theme.TextDim, HAlign.Right))
            .Place(new(1, 0.5f), new(1, 0.5f), new(-150, 0), new(200, 30));
        var watch = row.Add(Theme.ButtonNode("HistoryWatch", "Watch", Theme.Accent, null, Theme.SmallSize + 1))
            .Place(new(1, 0.5f), new(1, 0.5f), new(-12, 0), new(120, 40));
        return row.AddBehaviour(new HistoryRow
        {
            ResultText = result,
            ResultChip = chip,
            OpponentText = opponent,
            DetailText = detail,
            WhenText = when,
            WatchButton = watch,
        });
    }

    /// <summary>
    /// The name is only the caption; ShowOpenPanel keeps the full path in the click handler it
    /// adds.
    /// </summary>
    private static Button FileRow(Node rows, string name)
    {
        var button = rows.Add(Theme.ButtonNode("OpenReplayFile", name, Theme.ButtonQuiet, Theme.Text, Theme.SmallSize + 1));
        button.SizeDelta = new Vector2(0, 38);
        // Label can be null on a button in general, and this line relies on ButtonNode having made
        // one for the caption.
        button.Label!.Alignment = HAlign.Left;
        button.Label.RichText = false;
        return button;
    }
}
