using Lanes.Client.Cards;
using Lanes.Client.Client;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;

namespace Lanes.Client.Match;

/// <summary>
/// One match table: mirrors the service's state of one running match. It holds no rules; the
/// widgets are filled by <see cref="gamecontrollerLayout.Build"/>, the state by the full refresh
/// and the message stream.
/// </summary>
public partial class gamecontroller : Behaviour
{
    /// <summary>When true the table skips the full refresh at start (the tutorial drives it).</summary>
    public bool tutorial;

    /// <summary>The match number; set by the match list before the table starts.</summary>
    public int gameid;

    /// <summary>The highest message number seen.</summary>
    public int lastmessagenumber;

    /// <summary>The client controller, found when the table starts.</summary>
    public ClientControl? cc;

    /// <summary>Our player number, the opponent's, and whose turn it is.</summary>
    public int weare, opponent, turn;

    public TextField name1 = null!, health1 = null!, bodies1 = null!;
    public TextField Heal = null!, Heal2 = null!;
    public Image avatar1 = null!;
    public Node position = null!, position2 = null!;
    public TextField name2 = null!, health2 = null!, bodies2 = null!;
    public Image avatar2 = null!;

    /// <summary>The log's entries and the template of one entry.</summary>
    public Node logfield = null!;
    public Func<Node, clickonlog> logprefab = null!;

    public List<Image> wheelimage1 = new();

    public Button turnbutton = null!;
    public TextField turnbuttontext = null!;

    /// <summary>The label the turn button returns to when a selection ends.</summary>
    public string turnbuttonshouldbe = "";

    public TextField gold = null!, ogold = null!;
    public TextField threshold_fire = null!, threshold_earth = null!, threshold_air = null!, threshold_water = null!;
    public TextField othreshold_fire = null!, othreshold_earth = null!, othreshold_air = null!, othreshold_water = null!;
    public TextField targettext = null!;
    public TextField timer1 = null!, timer2 = null!;
    public Node concedepanel = null!;

    /// <summary>The button that opens the concede confirmation.</summary>
    public Button concedebutton = null!;

    /// <summary>The ability id sent with a play; −1 until the first ability of the match is chosen.</summary>
    public int targettingindex;

    public TextField leveldisplay = null!;
    public Image levelprogress = null!;
    public TextField oppleveldisplay = null!;
    public Image opplevelprogress = null!;

    /// <summary>Level progress pictures by progress value (a missing picture is null and draws a plain bar).</summary>
    public List<Sprite?> progresssprites = new();

    public Func<Node, cardinhand> cardinhandprefab = null!;
    public Func<Node, cardinplay> cardinplayprefab = null!;
    public Node handfield = null!;

    /// <summary>The "gamedata" of the last full refresh.</summary>
    public JsonValue gamedata = JsonValue.None;

    public DrawingSurface parentcanvas = null!;

    /// <summary>Play options by object id text: one target list per way the object can be played now.</summary>
    public Dictionary<string, List<JsonValue>> handplayable;

    /// <summary>The pending forced play, or null.</summary>
    public JsonValue? forceplayable;

    /// <summary>Target marks of lanes, players and objects.</summary>
    public Dictionary<string, int> highlight;

    /// <summary>Match object records by object id text.</summary>
    public Dictionary<string, JsonValue> objectsinplay;

    /// <summary>Message numbers already applied, for the table's whole life.</summary>
    public Dictionary<int, bool> messagesproccessed;

    public Image highlightall = null!;
    public Image lane1 = null!, lane2 = null!, lane3 = null!, lane4 = null!, lane5 = null!;
    public Image olane1 = null!, olane2 = null!, olane3 = null!, olane4 = null!, olane5 = null!;

    /// <summary>The log's scroll view.</summary>
    public ScrollView scrollRect = null!;

    public bool targetting;
    public cardinhand? selectedinhand;
    public cardinplay? selectedinplay;
    public bool forcescrolldown;

    /// <summary>Chosen target keys, one list per target step.</summary>
    public List<List<string>> targetsnew;

    public int targetindex;

    /// <summary>The target list being chosen, or null.</summary>
    public JsonValue? targetinfo;

    public Node wonbanner = null!, lostbanner = null!;

    /// <summary>One marker per action-wheel position.</summary>
    public List<Node> wheelhighlights = new();

    /// <summary>The table's card zoom; the fields below are its display parts.</summary>
    public CardZoom zoom = null!;

    public Node fullcarddisplay = null!;
    public List<draftcard2> displaycards = new();
    public TextField tipsfield = null!;
    public TextField level = null!, olevel = null!;
    public Node extratargetsdisplay = null!, extratargetscards = null!;
    public Node deckdisplay = null!, deckcards = null!, deckviewfield = null!, discardfield = null!, discardcards = null!;
    public Node discardbutton = null!, deckbutton = null!;
    public Image background = null!;
    public TextField gamenumber = null!;

    /// <summary>The winning player once the match has ended, else 0.</summary>
    public int winner;

    /// <summary>Service clock in seconds and the start of the current turn.</summary>
    public int servertime, lastturn;

    public float timeadjustment;
    public int timebank1, timebank2;
    public bool timed;

    /// <summary>A message parse is applying messages.</summary>
    public bool doingparse;

    public Node referenceContainer = null!;
    public Func<Node, Button>? referenceButtonPrefab;

    /// <summary>A hand view standing on the board to show a spell being played.</summary>
    public cardinhand spellcard = null!;

    /// <summary>Board slot text ("1" to "10"), "hand" or "special" per object id; for diagnostics.</summary>
    public Dictionary<string, string> laneinfo;

    public Func<Node, arrow> arrowprefab = null!;
    public Node arrowlocations = null!;

    public List<Image> ourLanes = new(), opponentLanes = new(), allLanes = new();

    /// <summary>Where a dragged hand card is drawn, above the hand and the board.</summary>
    public Node draglayer = null!;

    /// <summary>The next-match button's behaviour.</summary>
    public nextturnbutton? nextmatch;

    // The one message poll of this table; a later refresh keeps it instead of starting another.
    private TimerHandle? pollTimer;

    // The other timers this table started; they end with it.
    private readonly List<TimerHandle> timers = new();

    /// <summary>True while a full refresh is on its way or being retried; message parses wait for it.</summary>
    public bool refreshing;

    // How many refreshes have been applied, and the highest message number the latest one delivered.
    private int refreshcount, refreshedupto;

    /// <summary>Seconds before a refresh that got no readable reply is tried again; each later wait is twice as long.</summary>
    public const double FirstRefreshRetrySeconds = 1;

    /// <summary>The longest wait between two tries of a refresh.</summary>
    public const double MaxRefreshRetrySeconds = 30;

    /// <summary>Creates a table with its empty maps.</summary>
    public gamecontroller()
    {
        targettingindex = -1;
        handplayable = new Dictionary<string, List<JsonValue>>();
        highlight = new Dictionary<string, int>();
        objectsinplay = new Dictionary<string, JsonValue>();
        messagesproccessed = new Dictionary<int, bool>();
        targetsnew = new List<List<string>>();
        laneinfo = new Dictionary<string, string>();
    }

    /// <summary>The table's log, the scene's scheduler log.</summary>
    internal ILog log => Scene?.Scheduler.Log ?? NullLog.Instance;

    internal Scheduler scheduler => Scene!.Scheduler;

    internal IImageResources? images => Scene?.Get<IImageResources>();

    /// <summary>The name diagnostics give the table.</summary>
    public string name => Node.Name;

    /// <summary>True while the poll timer runs.</summary>
    public bool polling => pollTimer is { IsCancelled: false };

    /// <summary>True once the table has been destroyed or is about to be; a reply that comes back then is dropped.</summary>
    internal bool gone => Node.IsDestroyed || Node.IsDestroyPending || Node.Scene == null;

    /// <inheritdoc/>
    protected override void Start()
    {
        cc = Scene?.Get<ClientControl>();
        // The lane lists are made before the refresh starts: a reply that is already there is applied at once.
        ourLanes = new List<Image> { lane1, lane2, lane3, lane4, lane5 };
        opponentLanes = new List<Image> { olane1, olane2, olane3, olane4, olane5 };
        allLanes = ourLanes.Concat(opponentLanes).ToList();
        if (Scene?.Get<IHttp>() != null)
        {
            var channels = ServiceChannels.Of(Scene);
            new GAMEAPI(channels).session = new API(channels).session;
        }
        if (!tutorial) scheduler.Run(getgamedata, "getgamedata");
        playsound("gamestart");
        gamenumber.Text = "Game: " + gameid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        updatebackground(cc?.ourbackground ?? Scene?.Get<ISettingsStore>()?.GetInt("background", 0) ?? 0);
        log.Info("finished start of game");
    }

    /// <inheritdoc/>
    protected override void Update(float deltaTime)
    {
        clockstep(deltaTime);
        if (forcescrolldown)
        {
            forcescrolldown = false;
            scheduler.Run(ForceScrollDown, "ForceScrollDown");
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        pollTimer?.Cancel();
        foreach (var t in timers) t.Cancel();
        timers.Clear();
    }

    /// <summary>Calls <paramref name="action"/> once, <paramref name="seconds"/> from now, unless the table is destroyed first.</summary>
    internal TimerHandle after(double seconds, Action action)
    {
        timers.RemoveAll(t => t.IsCancelled);
        var handle = scheduler.After(seconds, action);
        timers.Add(handle);
        return handle;
    }

    /// <summary>Waits <paramref name="seconds"/>; a task waiting here ends there if the table is destroyed meanwhile.</summary>
    internal Task pause(double seconds)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        after(seconds, () => done.TrySetResult());
        return done.Task;
    }

    /// <summary>Stops the message poll (a table with no service behind it).</summary>
    public void stoppolling() => pollTimer?.Cancel();

    /// <summary>Shows background picture <paramref name="backgroundnum"/> of the controller behind the table.</summary>
    public void updatebackground(int backgroundnum)
    {
        log.Info("updating this game's background to " + backgroundnum);
        if (backgroundnum < 0 || backgroundnum >= gamecontrollerLayout.Backgrounds.Count) return;
        var sprite = images?.Load(gamecontrollerLayout.Backgrounds[backgroundnum]);
        background.Sprite = sprite;
        background.Color = sprite != null ? Color.White : gamecontrollerLayout.TableColor;
    }

    /// <summary>Plays a named effect at the player's volume; silent when the platform has no sound.</summary>
    internal void playsound(string sound)
    {
        if (cc != null)
        {
            cc.playsound(sound);
            return;
        }
        var store = Scene?.Get<ISettingsStore>();
        var volume = store != null && store.HasKey("volume") ? store.GetFloat("volume", 1f) : 1f;
        Scene?.Get<ISound>()?.Play(sound, volume);
    }

    /// <summary>
    /// The full refresh: reads the whole match and rebuilds panels, hand, board and play options.
    /// Without a readable reply (the channel gave up) it tries again, waiting longer each time,
    /// until one comes; the turn button says that the table is reconnecting meanwhile.
    /// </summary>
    public async Task getgamedata()
    {
        refreshing = true;
        try
        {
            var wait = FirstRefreshRetrySeconds;
            // The player hears of the first failure from the channel; the retries only update the label.
            var quiet = false;
            while (true)
            {
                var body = await gamerequest(ServiceContract.GetAllGameStat, new Form().Add(ServiceContract.Game, gameid), quiet);
                if (body == null) return;
                var reply = JsonValue.Parse(body);
                if (reply.IsObject)
                {
                    applygamedata(reply);
                    return;
                }
                log.Warning("Unable to read the reply of getallgamestat for game " + gameid + "; trying again in " + wait + " s");
                turnbuttontext.Text = Reconnecting;
                turnbutton.Interactable = false;
                await pause(wait);
                if (gone) return;
                wait = Math.Min(wait * 2, MaxRefreshRetrySeconds);
                quiet = true;
            }
        }
        finally
        {
            refreshing = false;
        }
    }

    /// <summary>Rebuilds the table from a full refresh's reply.</summary>
    public void applygamedata(JsonValue reply)
    {
        gamedata = reply["gamedata"];
        servertime = reply["time"].Int;

        if (gamedata["status"].Json.Contains("failed", StringComparison.Ordinal))
        {
            cc?.showerror(gamedata.Json);
            return;
        }

        var players = gamedata["players"];

        // We sit in seat 1 when its player is the one signed in.
        if (cc != null && players["1"]["playerid"].Int == cc.userid)
        {
            weare = 1;
            opponent = 2;
        }
        else
        {
            weare = 2;
            opponent = 1;
        }
        var us = players[Dec(weare)];
        var them = players[Dec(opponent)];

        if (gamedata["timed"].Int < 1)
        {
            timer1.Text = "untimed";
            timer2.Text = "untimed";
            timed = false;
        }
        else
        {
            timed = true;
            timebank1 = us["timebank"].Int;
            timebank2 = them["timebank"].Int;
            lastturn = gamedata["lastturn"].Int;
            showclocksafterrefresh(gamedata["turn"].Int);
        }

        if (gamedata["turn"].Int == weare)
        {
            enableturnbutton();
            cleararrows();
            if (gamedata["turnbutton"].Flag)
            {
                turnbuttontext.Text = gamedata["turnbutton"].Value;
                turnbuttonshouldbe = gamedata["turnbutton"].Value;
            }
        }
        else
        {
            turnbutton.Interactable = false;
            turnbuttontext.Text = OpponentsTurn;
            turnbuttonshouldbe = OpponentsTurn;
        }

        foreach (var (key, record) in gamedata["objects"].Members)
        {
            objectsinplay[key] = record;
            if (record["zone"].Text == "play")
            {
                var slot = record["lane"].Int;
                if (record["owner"].Int != weare)
                {
                    slot += 5;
                    log.Info("opponent's creature");
                }
                laneinfo[key] = Dec(slot);
            }
        }

        var lanes = gamedata["lane"];
        placeboard(lanes[Dec(weare)], ourLanes);
        placeboard(lanes[Dec(opponent)], opponentLanes);

        name1.Text = us["name"].Value;
        health1.Text = us["life"].Value;
        level.Text = us["level"].Value;
        showavatar(avatar1, us["avatar"].Int);
        showprogress(levelprogress, us["levelprogress"].Int);
        turn = gamedata["turn"].Int;
        updateturn(turn == weare);
        showavatar(avatar2, them["avatar"].Int);
        name2.Text = them["name"].Value;
        health2.Text = them["life"].Value;
        olevel.Text = them["level"].Value;
        showprogress(opplevelprogress, them["levelprogress"].Int);

        if (us.Present)
        {
            foreach (var id in us["hand"])
            {
                newhandcard(id.Int);
            }
        }

        if (us["gold"].Present) gold.Text = us["gold"].Value;
        if (them["gold"].Present) ogold.Text = them["gold"].Value;

        setthresholds(us, threshold_fire, threshold_earth, threshold_water, threshold_air);
        setthresholds(them, othreshold_fire, othreshold_earth, othreshold_water, othreshold_air);

        // The service sends an empty "forceplay" array when nothing is pending; like a forced action
        // without "targets" in the stream, that is no forced play, and entering it would lock the turn button.
        var forced = gamedata["forceplay"][0];
        if (gamedata["forceplay"].Present && gamedata["turn"].Int == weare && forced["targets"].Present)
        {
            forceplayable = forced;
            enterforcedplay();
        }

        // What only we may see: where the wheel may move and what we may play.
        var hidden = gamedata["hidden"][Dec(weare)];
        if (hidden.Present)
        {
            // The markers show exactly the positions offered now: one left from before a resync would
            // offer a move the service refuses, and would hold back the automatic end of the turn.
            if (hidden["moveoptions"].Present) applymoveoptions(TrimQuotes(hidden["moveoptions"].Json));
            if (hidden["handplayable"].Flag) addplayoptions(hidden["handplayable"]);
        }

        // The service also says when the match is over ("ended" names the winner, 0 while it runs):
        // the messages of a refresh are not applied, so this is how a table that rebuilt itself
        // across the end, or first loaded after it, learns of it.
        endmatch(gamedata["ended"].Int);

        parsemessageslogonly(reply["messages"]);
        refreshedupto = reply["messages"].Select(m => m["messageid"].Int).DefaultIfEmpty(0).Max();
        refreshcount++;

        // A finished match has nothing more to say.
        if (!polling && winner <= 0) pollTimer = scheduler.Every(2, 3, getallmessages);
    }

    private void placeboard(JsonValue side, List<Image> areas)
    {
        foreach (var (key, value) in side.Members)
        {
            var id = value.Int;
            if (id == 0) continue;
            for (var d = 1; d <= 5; d++)
            {
                if (!key.Contains((char)('0' + d))) continue;
                newboardcard(areas[d - 1], id);
            }
        }
    }

    private static void setthresholds(JsonValue player, TextField fire, TextField earth, TextField water, TextField air)
    {
        var t = player["threshold"];
        if (!t.Present || t.Json.Contains("null", StringComparison.Ordinal)) return;
        foreach (var (key, value) in t.Members)
        {
            if (key.Contains('R')) fire.Text = value.Value;
            if (key.Contains('G')) earth.Text = value.Value;
            if (key.Contains('P')) water.Text = value.Value;
            if (key.Contains('T')) air.Text = value.Value;
        }
    }

    private static void showpicture(Image image, IReadOnlyList<Sprite?>? pictures, int index)
    {
        if (pictures == null || index < 0 || index >= pictures.Count) return;
        image.Sprite = pictures[index];
        if (pictures[index] != null) image.Color = Color.White;
    }

    /// <summary>Shows progress picture <paramref name="index"/>; without installed pictures the bar fills to match.</summary>
    internal void showprogress(Image image, int index)
    {
        if (index < 0 || index >= progresssprites.Count) return;
        var sprite = progresssprites[index];
        image.Sprite = sprite;
        image.FillAmount = sprite != null ? 1 : index / (float)Math.Max(1, progresssprites.Count - 1);
    }

    private void showavatar(Image image, int index)
    {
        var list = cc?.avatars;
        if (list == null || index < 0 || index >= list.Count) return;
        var sprite = images?.Load(list[index]);
        if (sprite == null) return;
        image.Sprite = sprite;
        image.Color = Color.White;
    }

    /// <summary>Adds the play options of a play options text to <see cref="handplayable"/>.</summary>
    internal void addplayoptions(JsonValue text)
    {
        foreach (var piece in TrimQuotes(text.Json).Split(';'))
        {
            var colon = piece.IndexOf(':');
            if (colon <= 0) continue;
            var id = piece[..colon];
            var option = JsonValue.Parse(piece[(colon + 1)..].Replace("\\", ""));
            if (!handplayable.TryGetValue(id, out var list))
            {
                list = new List<JsonValue>();
                handplayable[id] = list;
            }
            list.Add(option);
        }
    }

    /// <summary>Creates a hand view at the end of the hand, bound to object <paramref name="id"/>.</summary>
    internal cardinhand newhandcard(int id)
    {
        var view = cardinhandprefab(handfield);
        view.gamescriptlink = this;
        view.parentcanvas = parentcanvas;
        view.setcardnumber(id);
        return view;
    }

    /// <summary>Creates a board view in <paramref name="area"/>, bound to object <paramref name="id"/>.</summary>
    internal cardinplay newboardcard(Image area, int id)
    {
        var view = cardinplayprefab(area);
        view.gamescriptlink = this;
        view.parentcanvas = parentcanvas;
        view.setcardnumber(id);
        return view;
    }

    /// <summary>The board views standing in a lane area, in order.</summary>
    public static IEnumerable<cardinplay> boardviews(Node area) =>
        area.Children.Where(c => !c.IsDestroyPending && !c.IsDestroyed)
            .Select(c => c.GetBehaviour<cardinplay>()).OfType<cardinplay>();

    /// <summary>The hand views in the hand, in order.</summary>
    public IEnumerable<cardinhand> handviews() =>
        handfield.Children.Where(c => !c.IsDestroyPending && !c.IsDestroyed)
            .Select(c => c.GetBehaviour<cardinhand>()).OfType<cardinhand>();

    /// <summary>
    /// Sends one game script with the session and returns its reply text (empty after a failure), or
    /// null when the table is gone by the time the reply is back: nothing is left to show it on.
    /// </summary>
    private async Task<string?> gamerequest(string script, Form form, bool quiet = false)
    {
        if (Scene?.Get<IHttp>() == null) return "";
        var body = await new GAMEAPI(Scene).request(script, form, true, quiet);
        // A reply is handled after its starter has gone on, even when it was at hand at once.
        await Task.Yield();
        return gone ? null : body;
    }

    internal const string OpponentsTurn = "Opponent's Turn";

    /// <summary>The turn button's label while a refresh that got no readable reply is being retried.</summary>
    public const string Reconnecting = "Reconnecting...";

    internal static string Dec(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The integer reading of a piece of a split text (a text that is no number reads 0).</summary>
    internal static int ReadInt(string piece) => JsonValue.From(piece).Int;

    /// <summary>Reads a piece as an integer only when it is a number; pieces that are not are skipped by the callers.</summary>
    internal static bool StrictInt(string piece, out int value)
    {
        value = 0;
        if (!double.TryParse(piece, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _)) return false;
        value = JsonValue.From(piece).Int;
        return true;
    }

    /// <summary>Removes quotation marks from both ends of a text form.</summary>
    internal static string TrimQuotes(string text) => text.Trim('"');

    private sealed class NullLog : ILog
    {
        public static readonly NullLog Instance = new();

        public void Info(string line)
        {
        }

        public void Warning(string line)
        {
        }

        public void Error(string line)
        {
        }
    }
}
