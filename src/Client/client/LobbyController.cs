using System.Text.RegularExpressions;
using Lanes.Client.Cards;
using Lanes.Client.Decks;
using Lanes.Client.Events;
using Lanes.Client.Match;
using Lanes.Client.Progress;

namespace Lanes.Client.Client;

/// <summary>
/// The lobby: the load sequence after sign-in, the lobby poll and its messages, the player's name and
/// avatar, and the running matches with their labels and one hidden table each.
/// </summary>
public sealed class LobbyController
{
    /// <summary>Seconds from the end of the load sequence to the first poll.</summary>
    public const double PollFirst = 5;

    /// <summary>Seconds between polls.</summary>
    public const double PollEvery = 0.5;

    /// <summary>The most running matches the lobby lists and keeps a table for.</summary>
    public const int MaxRunningMatches = 32;

    private readonly Scene scene;
    private readonly IScreens screens;
    private readonly CardCatalogue catalogue;
    private readonly DecksController decks;
    private readonly EventsController events;
    private readonly ProgressController progress;

    /// <summary>
    /// The lobby of <paramref name="scene"/>'s client; the load sequence and the poll fill every subsystem's
    /// lists, and the tables of the running matches reach the client through <paramref name="tables"/>.
    /// </summary>
    public LobbyController(Scene scene, IScreens screens, CardCatalogue catalogue, DecksController decks, EventsController events,
        ProgressController progress, IMatchHost tables)
    {
        this.scene = scene;
        this.screens = screens;
        this.catalogue = catalogue;
        this.decks = decks;
        this.events = events;
        this.progress = progress;
        Outcomes = new MatchOutcomes(progress, catalogue);
        GameLabelPrefab = container => GameLabelLayout.Build(container, screens);
        GamePrefab = container => GameControllerLayout.Build(container, tables);
    }

    /// <summary>The lobby screen, once its layout has built it.</summary>
    public MainScreen? Screen { get; set; }

    /// <summary>The number of the last lobby message seen.</summary>
    public int LastNumber;

    private readonly MessageNumbers messageNumbers = new();

    /// <summary>The pictures of the avatars, by the service's avatar number.</summary>
    public IReadOnlyList<string> Avatars = Theme.Avatars;

    /// <summary>A match table, built at the top level of the scene, with the client as its host.</summary>
    public Func<Node, GameController> GamePrefab;

    /// <summary>One running-match label.</summary>
    public Func<Node, GameLabel> GameLabelPrefab;

    /// <summary>The match table of each running match.</summary>
    public readonly Dictionary<int, GameController> GamesRunning = new();

    /// <summary>Whether it is the player's turn in each running match.</summary>
    public readonly Dictionary<int, bool> GamesTurn = new();

    /// <summary>The queue and deck each match came from, and what a finished one earned, for its table's summary.</summary>
    internal MatchOutcomes Outcomes { get; }

    /// <summary>The repeating poll timer; one for the whole run, however often the player signs in.</summary>
    public TimerHandle? PollTimer { get; private set; }

    /// <summary>Seconds between two readings of the match list that no lobby message asked for.</summary>
    public const double MatchListEvery = 30;

    /// <summary>The first wait before a match list that got no readable answer is asked for again; each later wait is twice as long, up to <see cref="ServiceConnection.LongestWait"/>.</summary>
    public const double MatchListRetryFirst = 1;

    /// <summary>The timer that reads the match list now and then.</summary>
    public TimerHandle? MatchListTimer { get; private set; }

    private bool pollWaiting;
    private int restoredSeen;
    private bool gamesRunning, gamesAgain;

    /// <summary>Whether the service answers, once a transport is there to ask it.</summary>
    private ServiceConnection? Connection => scene.Get<IHttp>() != null ? ServiceChannels.Of(scene).Connection : null;

    private Scheduler Scheduler => scene.Scheduler;

    private ILog Log => scene.Get<ILog>() ?? scene.Scheduler.Log;

    /// <summary>The load sequence: every list the lobby shows, one after the other, then the poll.</summary>
    public async Task LoadAll()
    {
        await RunStep(catalogue.GetTips, "gettips");
        await RunStep(progress.GetInventory, "getinventory");
        await RunStep(decks.GetMyDecks, "getmydecks");
        await RunStep(catalogue.GetCards, "getcards");
        await RunStep(events.GetEvents, "getevents");
        await RunStep(GetGames, "getgames");
        await RunStep(events.GetQueues, "getqueues");
        await RunStep(progress.GetAchievements, "getachievements");
        await RunStep(progress.GetLevels, "getlevels");
        // A second sign-in reloads the lists but keeps the one timer: two timers would poll twice as often.
        PollTimer ??= Scheduler.Every(PollFirst, PollEvery, StartPoll);
        // The match list now and then too: a start whose lobby message was missed is found that way.
        MatchListTimer ??= Scheduler.Every(MatchListEvery, MatchListEvery, () =>
        {
            if (Connection is not { Lost: true }) Scheduler.Run(() => GetGames(queuesAfter: false), "getgames");
        });
        if (Connection is { } connection)
        {
            connection.Watched = true;
            restoredSeen = connection.Restored;
        }
        Loaded?.Invoke();
    }

    /// <summary>A table was made for a running match, with the match's queue key.</summary>
    public event Action<GameController, string>? TableMade;

    /// <summary>The load sequence after a sign-in has finished.</summary>
    public event Action? Loaded;

    /// <summary>One step of the sequence; a step that fails is logged and the sequence goes on, so the poll still starts.</summary>
    private async Task RunStep(Func<Task> step, string what)
    {
        try
        {
            await step();
        }
        catch (Exception e)
        {
            Log.Error(what + " failed: " + e);
        }
    }

    /// <summary>
    /// The player signed out: the poll stops (the next sign-in starts it again), and the tables and
    /// labels of the matches go, as they belong to the account that was signed in.
    /// </summary>
    public void EndSession()
    {
        PollTimer?.Cancel();
        PollTimer = null;
        MatchListTimer?.Cancel();
        MatchListTimer = null;
        if (Connection is { } connection) connection.Watched = false;
        foreach (var table in GamesRunning.Values) table.Node.Destroy();
        GamesRunning.Clear();
        GamesTurn.Clear();
        Screen?.GameLabelField.DestroyChildren();
        LastNumber = 0;
    }

    /// <summary>
    /// Starts one poll, unless one is still on its way (a slow service would have them pile up) or the
    /// service cannot be reached and the next try is not yet due. A poll after the connection came back
    /// also fetches the match list, for the matches that started meanwhile.
    /// </summary>
    public void StartPoll()
    {
        if (pollWaiting) return;
        if (Connection is { } connection)
        {
            if (!connection.MayPoll(Scheduler.Time)) return;
            if (connection.Restored != restoredSeen)
            {
                restoredSeen = connection.Restored;
                Log.Info("The service answers again; the match list is read anew.");
                Scheduler.Run(GetGames, "getgames");
            }
        }
        Scheduler.Run(GetPoll, "poll");
    }

    /// <summary>Seconds the polls may fail one after the other before the player is told.</summary>
    public const double PollErrorAfter = 5;

    // When the polls began to fail, and whether the player has been told since.
    private double? pollFailingSince;
    private bool pollErrorShown;

    /// <summary>
    /// A failed poll is followed by the next one half a second later, with the same number, so a poll
    /// that fails now and then costs nothing and shows nothing. Only polls that keep failing for
    /// <see cref="PollErrorAfter"/> seconds put up their error, once until a poll gets through again;
    /// a service that cannot be reached at all is the connection banner's to tell.
    /// </summary>
    private void PollFailed(PlatformApi api)
    {
        var now = Scheduler.Time;
        if (pollFailingSince is not { } since)
        {
            pollFailingSince = now;
            pollErrorShown = false;
            return;
        }
        if (pollErrorShown || now - since < PollErrorAfter || Connection is { Lost: true, Watched: true }) return;
        pollErrorShown = true;
        api.ShowFailureText();
    }

    /// <summary>The poll task: sends the last number seen and handles the messages after it.</summary>
    public async Task GetPoll()
    {
        var form = new Form();
        form.Add(ServiceContract.LastNumber, LastNumber);
        var api = new PlatformApi(scene);
        pollWaiting = true;
        try
        {
            await api.Request(ServiceContract.Poll, form, false);
        }
        finally
        {
            pollWaiting = false;
        }
        if (api.Failed) PollFailed(api);
        else pollFailingSince = null;
        if (api.Body.Length < 2) return;
        var reply = JsonValue.Parse(api.Body, Log, ServiceContract.Poll);
        messageNumbers.NextReply();
        foreach (var message in reply["messages"])
        {
            var number = message["messageId"].Int;
            // Polls overlap when the service is slow, so two replies can carry the same message.
            // A message at or below the last number was handled by the earlier reply; handling it
            // again would count an item grant twice.
            if (number <= LastNumber) continue;
            if (!messageNumbers.Believes(number, LastNumber))
            {
                // Taken, it would make every later poll ask past all the messages still to come.
                Log.Warning("lobby message number " + number.ToString(CultureInfo.InvariantCulture) + " lies far beyond " +
                    LastNumber.ToString(CultureInfo.InvariantCulture) + "; it waits for a second reply to confirm it.");
                break;
            }
            Log.Info("lastnumber: " + LastNumber.ToString(CultureInfo.InvariantCulture));
            LastNumber = number;
            try
            {
                HandleLobbyMessage(message);
            }
            catch (Exception e)
            {
                Log.Error("lobby message " + number.ToString(CultureInfo.InvariantCulture) + " failed: " + e);
            }
        }
    }

    private static readonly Regex WonNumber = new(@"(\d+)$", RegexOptions.CultureInvariant);
    private static readonly Regex LostNumber = new(@"(\d+) ?$", RegexOptions.CultureInvariant);

    /// <summary>Applies every rule of the lobby grammar whose test matches, in order.</summary>
    internal void HandleLobbyMessage(JsonValue message)
    {
        var value = message["message"];
        if (!value.Present)
        {
            Log.Warning("lobby message without text: " + message.Json);
            return;
        }
        var text = value.Value;
        var form = value.Json;
        Outcomes.Read(text, ResultOf(text, form));

        if (form.Contains("GAME STARTED", StringComparison.Ordinal))
        {
            Log.Info("GAME STARTED!");
            RefreshAfterMatchChange();
        }
        if (form.Contains("Won game", StringComparison.Ordinal))
        {
            Log.Info("GAME WON!");
            RemoveEndedGame(WonNumber.Match(text));
            RefreshAfterMatchChange();
            RefreshAchievements();
        }
        if (form.Contains("Lost game", StringComparison.Ordinal))
        {
            Log.Info("GAME Lost! " + text);
            RemoveEndedGame(LostNumber.Match(text));
            RefreshAfterMatchChange();
            RefreshAchievements();
        }
        if (text.StartsWith("new:", StringComparison.Ordinal)) progress.ItemGrant(text);
        if (text.StartsWith("exp:", StringComparison.Ordinal)) progress.ShowExperience(text);
        if (text.StartsWith("level:", StringComparison.Ordinal)) progress.ShowLevel(text);
        if (text.StartsWith('A'))
        {
            progress.AchievementEarned(text);
            Scheduler.Run(decks.GetMyDecks, "getmydecks");
            Scheduler.Run(progress.GetInventory, "getinventory");
        }
    }

    // The match a "Won game N" or "Lost game N" message is about.
    private static int? ResultOf(string text, string form)
    {
        var match = form.Contains("Won game", StringComparison.Ordinal) ? WonNumber.Match(text)
            : form.Contains("Lost game", StringComparison.Ordinal) ? LostNumber.Match(text) : null;
        return match is { Success: true } && int.TryParse(match.Value.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    private void RefreshAfterMatchChange()
    {
        Scheduler.Run(GetGames, "getgames");
        Scheduler.Run(events.GetEvents, "getevents");
        Scheduler.Run(events.GetQueues, "getqueues");
    }

    // A match's result moves the achievements that count matches played and won.
    private void RefreshAchievements() => Scheduler.Run(progress.GetAchievements, "getachievements");

    private void RemoveEndedGame(System.Text.RegularExpressions.Match match)
    {
        if (!match.Success || !int.TryParse(match.Value.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var number)) return;
        GamesRunning.Remove(number);
        Log.Info("removing game " + number.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The match list task: rebuilds the labels and creates a table for each new match. A list that got
    /// no readable answer is asked for again, after a wait that grows each time, until one comes: a
    /// match that started is never left without its table. Asked for while it is on its way, the list
    /// is read once more after it, not twice at once.
    /// </summary>
    public Task GetGames() => GetGames(queuesAfter: true);

    /// <summary>
    /// <inheritdoc cref="GetGames()"/> The queues are read after it when <paramref name="queuesAfter"/>,
    /// or when it found a new match (whose queue entry the service has taken): a reading now and then
    /// that finds nothing new asks nothing more.
    /// </summary>
    private async Task GetGames(bool queuesAfter)
    {
        if (gamesRunning)
        {
            gamesAgain = true;
            gamesQueuesAfter |= queuesAfter;
            return;
        }
        gamesRunning = true;
        var madeBefore = tablesMade;
        try
        {
            var wait = MatchListRetryFirst;
            do
            {
                gamesAgain = false;
                while (!await ReadGames())
                {
                    Log.Warning("mygames got no readable answer; asking again in " + wait.ToString(CultureInfo.InvariantCulture) + " s");
                    await Scheduler.Delay(wait);
                    wait = Math.Min(wait * 2, ServiceConnection.LongestWait);
                }
            }
            while (gamesAgain);
        }
        finally
        {
            gamesRunning = false;
        }
        queuesAfter |= gamesQueuesAfter || tablesMade != madeBefore;
        gamesQueuesAfter = false;
        if (queuesAfter) Scheduler.Run(events.GetQueues, "getqueues");
    }

    private int tablesMade;
    private bool gamesQueuesAfter;

    /// <summary>One reading of the match list; false when the answer did not come or could not be read.</summary>
    private async Task<bool> ReadGames()
    {
        var api = new PlatformApi(scene);
        // Asked again until answered, and the banner tells of an outage: no screen for one that failed.
        await api.Request(ServiceContract.MyGames, new Form(), false);
        // A failed transfer's body is no match list: the labels stay as they were.
        var reply = api.Failed ? JsonValue.None : JsonValue.Parse(api.Body, Log, ServiceContract.MyGames);
        if (!reply.IsObject) return false;
        if (Screen is { } lobby && !lobby.GameLabelField.IsDestroyed)
        {
            lobby.GameLabelField.DestroyChildren();
            var listed = 0;
            foreach (var entry in reply["games"])
            {
                // A match is known by its number: anything else names no table to open.
                if (!int.TryParse(entry["gameId"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number <= 0)
                {
                    Log.Warning("mygames: a match without a valid number is left out: " + entry["gameId"].Json);
                    continue;
                }
                // Each running match keeps a whole table alive; no player runs this many at once.
                if (++listed > MaxRunningMatches)
                {
                    Log.Warning("mygames: more than " + MaxRunningMatches + " running matches; the rest are left out.");
                    break;
                }
                var label = GameLabelPrefab(lobby.GameLabelField);
                label.Opponent = entry["opponent"].Value;
                label.Deck = entry["mydeck"].Value;
                label.GameId = number;
                label.GameType = entry["queuekey"].Value;
                Outcomes.Remember(label.GameId, label.GameType, label.Deck);
                // A new label for a match whose table already told whose turn it is shows that turn,
                // not "Unknown" until the table's next turn change.
                if (GamesTurn.TryGetValue(label.GameId, out var ours)) label.CurrentTurn = ours ? "yours" : "opponent";
                label.Redraw();
                Log.Info(entry.Json);
                Log.Info("got this game data");

                if (GamesRunning.ContainsKey(number)) continue;
                var table = GamePrefab(scene.Root);
                tablesMade++;
                GamesRunning[number] = table;
                screens.Hide(table.Node);
                table.GameId = number;
                TableMade?.Invoke(table, entry["queuekey"].Value);
                if (screens.Focus == "Main") screens.SwitchFocus(number.ToString(CultureInfo.InvariantCulture));
            }
        }
        return true;
    }

    /// <summary>The label of a running match, or null when the list does not show it.</summary>
    public GameLabel? GameLabel(int gameId)
    {
        if (Screen == null) return null;
        foreach (var c in Screen.GameLabelField.Children)
        {
            if (c.IsDestroyPending) continue;
            if (c.GetBehaviour<GameLabel>() is { } label && label.GameId == gameId) return label;
        }
        return null;
    }

    /// <summary>Shows avatar <paramref name="number"/> in the lobby; a number outside the list shows the first.</summary>
    public void ShowAvatar(int number)
    {
        if (Screen == null || Avatars.Count == 0) return;
        var path = number >= 0 && number < Avatars.Count ? Avatars[number] : Avatars[0];
        Theme.SetPicture(Screen.AvatarImage, scene.Get<IImageResources>(), path, Theme.PanelEdge);
    }
}
