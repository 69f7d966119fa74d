using Lanes.Client.Match;

namespace Lanes.Client.Client;

/// <summary>
/// The player's finished matches, newest first, a page at a time: each row says the result in its
/// colour, the opponent, the deck, the event, when and how long, and opens the match's replay.
/// "Open replay" lists the replay files saved on this machine and opens one of them, or any path typed in.
/// </summary>
public sealed class HistoryScreen : Behaviour
{
    /// <summary>The name of this screen.</summary>
    public const string ScreenName = "History";

    /// <summary>Colours of a won and a lost match.</summary>
    public static readonly Color WonColor = Color.FromBytes(96, 200, 110), LostColor = Theme.Warning;

    public required Node Rows { get; init; }
    public required TextField EmptyText { get; init; }
    public required TextField PageText { get; init; }
    public required Button NewerButton { get; init; }
    public required Button OlderButton { get; init; }
    public required Button BackButton { get; init; }
    public required Button OpenReplayButton { get; init; }

    /// <summary>The panel that opens a replay file.</summary>
    public required Node OpenPanel { get; init; }

    public required Node FileRows { get; init; }
    public required TextField FolderText { get; init; }
    public required InputField PathInput { get; init; }
    public required Button OpenButton { get; init; }
    public required Button CloseOpenPanelButton { get; init; }

    /// <summary>Builds one match row into the list.</summary>
    public required Func<Node, HistoryRow> RowPrefab { get; init; }

    /// <summary>Builds one file row into the file list.</summary>
    public required Func<Node, string, Button> FileRowPrefab { get; init; }

    public required IScreens Screens { get; init; }
    public required ReplaysController Replays { get; init; }

    /// <summary>The page shown, from 1, and how many there are.</summary>
    public int Page { get; private set; } = 1;

    /// <inheritdoc cref="Page"/>
    public int Pages { get; private set; } = 1;

    /// <summary>Connects the buttons; called once by the builder.</summary>
    internal void Hook()
    {
        BackButton.Clicked += () => Screens.SwitchFocus("Main");
        NewerButton.Clicked += () => ShowPage(Page - 1);
        OlderButton.Clicked += () => ShowPage(Page + 1);
        OpenReplayButton.Clicked += ShowOpenPanel;
        CloseOpenPanelButton.Clicked += () => OpenPanel.SetActive(false);
        OpenButton.Clicked += () => OpenFile(PathInput.Text.Trim());
        PathInput.Submit += text => OpenFile(text.Trim());
    }

    /// <summary>Loads page <paramref name="page"/> of the history (kept within the pages there are).</summary>
    public void ShowPage(int page) => RunTask(() => Load(Math.Clamp(page, 1, Pages)), "history");

    /// <summary>The history task: asks for one page and rebuilds the rows from it.</summary>
    public async Task Load(int page)
    {
        var api = new PlatformApi(Node.Scene!);
        await api.Request(ServiceContract.History, new Form().Add(ServiceContract.Page, page), true);
        if (api.Failed) return;
        var reply = JsonValue.Parse(api.Body);
        if (!reply["games"].IsArray)
        {
            Screens.ShowRefusal(api);
            return;
        }
        Page = Math.Max(1, reply["page"].Int);
        Pages = Math.Max(1, reply["pages"].Int);
        Rows.DestroyChildren();
        foreach (var game in reply["games"])
        {
            var row = RowPrefab(Rows);
            row.Show(game);
            var id = game["gameId"].Int;
            row.WatchButton.Clicked += () => RunTask(() => Replays.Watch(id, ScreenName), "watchreplay");
        }
        EmptyText.SetActive(reply["games"].Count == 0);
        PageText.Text = "Page " + Page.ToString(CultureInfo.InvariantCulture) + " of " + Pages.ToString(CultureInfo.InvariantCulture);
        NewerButton.Interactable = Page > 1;
        OlderButton.Interactable = Page < Pages;
    }

    /// <summary>Shows the replay files of this machine and the path field.</summary>
    public void ShowOpenPanel()
    {
        OpenPanel.SetActive(true);
        OpenPanel.SetAsLastSibling();
        FileRows.DestroyChildren();
        var files = Node.Scene?.Get<IReplayFiles>();
        FolderText.Text = files == null ? "Replay files cannot be read here." : "Saved in " + files.Folder;
        foreach (var path in files?.List() ?? [])
        {
            var button = FileRowPrefab(FileRows, Path.GetFileName(path));
            button.Clicked += () => OpenFile(path);
        }
        if (PathInput.Text.Length == 0 && files != null) PathInput.SetTextWithoutNotify(files.Folder + Path.DirectorySeparatorChar);
    }

    private void OpenFile(string path)
    {
        if (path.Length == 0) return;
        OpenPanel.SetActive(false);
        RunTask(() => Replays.OpenFile(path, ScreenName), "openreplay");
    }
}

/// <summary>One finished match in the history list.</summary>
public sealed class HistoryRow : Behaviour
{
    public required TextField ResultText { get; init; }
    public required Image ResultChip { get; init; }
    public required TextField OpponentText { get; init; }
    public required TextField DetailText { get; init; }
    public required TextField WhenText { get; init; }
    public required Button WatchButton { get; init; }

    /// <summary>Shows one entry of the "history" reply.</summary>
    public void Show(JsonValue game)
    {
        var won = game["result"].Value == "won";
        ResultText.Text = won ? "Won" : "Lost";
        ResultChip.Color = won ? HistoryScreen.WonColor : HistoryScreen.LostColor;
        OpponentText.Text = "against " + game["opponent"].Value;
        var turns = game["turns"].Int;
        DetailText.Text = game["mydeck"].Value + " · " + game["event"].Value + " · " +
            turns.ToString(CultureInfo.InvariantCulture) + (turns == 1 ? " turn" : " turns") + " · " + Duration(game["duration"].Long);
        WhenText.Text = When(game["date"].Long);
    }

    /// <summary>A duration in seconds as minutes and seconds: 754 is "12 min 34 s".</summary>
    public static string Duration(long seconds)
    {
        seconds = Math.Max(0, seconds);
        var minutes = seconds / 60;
        var s = (seconds % 60).ToString(CultureInfo.InvariantCulture) + " s";
        return minutes == 0 ? s : minutes.ToString(CultureInfo.InvariantCulture) + " min " + s;
    }

    /// <summary>The service time <paramref name="date"/> (Unix seconds) as a local date and time.</summary>
    public static string When(long date) =>
        DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(date, 0, 253402300799)).ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture);
}
