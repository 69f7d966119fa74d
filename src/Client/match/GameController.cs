using Lanes.Client.Cards;
using Lanes.Client.Client;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;

namespace Lanes.Client.Match;

/// <summary>
/// One match table: mirrors the service's state of one running match. It holds no rules; the
/// widgets are filled by <see cref="GameControllerLayout.Build"/>, the state by the full refresh
/// and the message stream.
/// </summary>
public partial class GameController : Behaviour
{
    /// <summary>When true the table skips the full refresh at start (the tutorial drives it).</summary>
    public bool Tutorial;

    /// <summary>The match number; set by the match list before the table starts.</summary>
    public int GameId;

    /// <summary>The highest message number seen.</summary>
    public int LastMessageNumber;

    /// <summary>The client around the table; null for a table that plays alone.</summary>
    public IMatchHost? Host;

    /// <summary>Our player number, the opponent's, and whose turn it is.</summary>
    public int OurPlayerNumber, OpponentPlayerNumber, Turn;

    /// <summary>Our player number and the opponent's, as the readers of the service's texts take them.</summary>
    public Seats Seats => new(OurPlayerNumber, OpponentPlayerNumber);

    public TextField OurName = null!, OurLife = null!, OurBodies = null!;
    public TextField OurLifeFlash = null!, OpponentLifeFlash = null!;
    public Image OurAvatar = null!;
    public Node OurLaneRow = null!, OpponentLaneRow = null!;
    public TextField OpponentName = null!, OpponentLife = null!, OpponentBodies = null!;
    public Image OpponentAvatar = null!;

    /// <summary>The match log.</summary>
    public MatchLog MatchLog = null!;

    public List<Image> WheelButtons = new();

    public Button TurnButton = null!;
    public TextField TurnButtonText = null!;

    /// <summary>The label the turn button returns to when a selection ends.</summary>
    public string TurnButtonShouldBe = "";

    public TextField Gold = null!, OpponentGold = null!;
    public TextField ThresholdFire = null!, ThresholdEarth = null!, ThresholdAir = null!, ThresholdWater = null!;
    public TextField OpponentThresholdFire = null!, OpponentThresholdEarth = null!, OpponentThresholdAir = null!, OpponentThresholdWater = null!;
    public TextField TargetText = null!;
    public TextField OurClock = null!, OpponentClock = null!;
    public Node ConcedePanel = null!;

    /// <summary>The button that opens the concede confirmation.</summary>
    public Button ConcedeButton = null!;

    public TextField LevelDisplay = null!;
    public Image LevelProgress = null!;
    public TextField OpponentLevelDisplay = null!;
    public Image OpponentLevelProgress = null!;

    /// <summary>Level progress pictures by progress value (a missing picture is null and draws a plain bar).</summary>
    public List<Sprite?> ProgressSprites = new();

    public Func<Node, CardInHand> CardInHandPrefab = null!;
    public Func<Node, CardOnBoard> CardOnBoardPrefab = null!;
    public Node HandField = null!;

    /// <summary>The "gamedata" of the last full refresh.</summary>
    public JsonValue GameData = JsonValue.None;

    public DrawingSurface ParentCanvas = null!;

    /// <summary>Play options by object id text: one target list per way the object can be played now.</summary>
    public Dictionary<string, List<JsonValue>> PlayOptions;

    /// <summary>Match object records by object id text.</summary>
    public Dictionary<string, JsonValue> ObjectsInPlay;

    /// <summary>Message numbers already applied, for the table's whole life.</summary>
    public Dictionary<int, bool> MessagesProcessed;

    public Image HighlightAll = null!;
    public Image Lane1 = null!, Lane2 = null!, Lane3 = null!, Lane4 = null!, Lane5 = null!;
    public Image OpponentLane1 = null!, OpponentLane2 = null!, OpponentLane3 = null!, OpponentLane4 = null!, OpponentLane5 = null!;


    public Node WonBanner = null!, LostBanner = null!;

    /// <summary>One marker per action-wheel position.</summary>
    public List<Node> WheelHighlights = new();

    /// <summary>The table's card zoom; the fields below are its display parts.</summary>
    public CardZoom Zoom = null!;

    public Node FullCardDisplay = null!;
    public List<FullCardView> DisplayCards = new();
    public TextField TipsField = null!;
    public TextField Level = null!, OpponentLevel = null!;
    public Node ExtraTargetsDisplay = null!, ExtraTargetsCards = null!;
    public Node DeckDisplay = null!, DeckCards = null!, DeckViewField = null!, DiscardField = null!, DiscardCards = null!;
    public Node DiscardButton = null!, DeckButton = null!;
    public Image Background = null!;
    public TextField GameNumber = null!;

    /// <summary>The winning player once the match has ended, else 0.</summary>
    public int Winner;

    /// <summary>The turn clocks: the service's time, the start of the turn and both banks.</summary>
    public MatchClock Clock { get; } = new();

    /// <summary>A message parse is applying messages.</summary>
    public bool DoingParse;

    public Node ReferenceContainer = null!;
    public Func<Node, Button>? ReferenceButtonPrefab;

    /// <summary>A hand view standing on the board to show a spell being played.</summary>
    public CardInHand SpellCard = null!;

    /// <summary>Board slot text ("1" to "10"), "hand" or "special" per object id; for diagnostics.</summary>
    public Dictionary<string, string> LaneInfo;

    public Func<Node, Arrow> ArrowPrefab = null!;
    public Node ArrowLocations = null!;

    public List<Image> OurLanes = new(), OpponentLanes = new(), AllLanes = new();

    /// <summary>Where a dragged hand card is drawn, above the hand and the board.</summary>
    public Node DragLayer = null!;

    /// <summary>The next-match button's behaviour.</summary>
    public NextMatchButton? NextMatch;

    // The one message poll of this table; a later refresh keeps it instead of starting another. It
    // and the table's other timers and tasks are the node's, so they end with the table.
    private TimerHandle? pollTimer;

    /// <summary>True while a full refresh is on its way or being retried; message parses wait for it.</summary>
    public bool Refreshing;

    // How many refreshes have been applied, and the highest message number the latest one delivered.
    private int refreshCount, refreshedUpTo;

    /// <summary>Seconds before a refresh that got no readable reply is tried again; each later wait is twice as long.</summary>
    public const double FirstRefreshRetrySeconds = 1;

    /// <summary>The longest wait between two tries of a refresh.</summary>
    public const double MaxRefreshRetrySeconds = 30;

    /// <summary>The player's target choice: what is being played and the targets chosen for it.</summary>
    public Targeting Targeting { get; }

    /// <summary>Creates a table with its empty maps.</summary>
    public GameController()
    {
        Targeting = new Targeting(() => Seats, text => TargetText.Text = text);
        PlayOptions = new Dictionary<string, List<JsonValue>>();
        ObjectsInPlay = new Dictionary<string, JsonValue>();
        MessagesProcessed = new Dictionary<int, bool>();
        LaneInfo = new Dictionary<string, string>();
    }

    /// <summary>The table's log, the scene's scheduler log.</summary>
    internal ILog Log => Scene?.Scheduler.Log ?? NullLog.Instance;

    internal Scheduler Scheduler => Scene!.Scheduler;

    internal IImageResources? Images => Scene?.Get<IImageResources>();

    /// <summary>The name diagnostics give the table.</summary>
    public string Name => Node.Name;

    /// <summary>True while the poll timer runs.</summary>
    public bool Polling => pollTimer is { IsCancelled: false };

    /// <summary>True once the table has been destroyed or is about to be; a reply that comes back then is dropped.</summary>
    internal bool IsGone => Node.IsDestroyed || Node.IsDestroyPending || Node.Scene == null;

    /// <inheritdoc/>
    protected override void Start()
    {
        // The lane lists are made before the refresh starts: a reply that is already there is applied at once.
        OurLanes = new List<Image> { Lane1, Lane2, Lane3, Lane4, Lane5 };
        OpponentLanes = new List<Image> { OpponentLane1, OpponentLane2, OpponentLane3, OpponentLane4, OpponentLane5 };
        AllLanes = OurLanes.Concat(OpponentLanes).ToList();
        if (Scene?.Get<IHttp>() != null)
        {
            var channels = ServiceChannels.Of(Scene);
            new GameApi(channels).Session = new PlatformApi(channels).Session;
        }
        if (!Tutorial) RunTask(GetGameData, "getgamedata");
        PlaySound("gamestart");
        GameNumber.Text = "Game: " + GameId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        UpdateBackground(Host?.OurBackground ?? Scene?.Get<ISettingsStore>()?.GetInt("background", 0) ?? 0);
        Log.Info("finished start of game");
    }

    /// <inheritdoc/>
    protected override void Update(float deltaTime)
    {
        ClockStep(deltaTime);
        if (MatchLog.TakeScrollDown()) RunTask(ForceScrollDown, "ForceScrollDown");
    }

    /// <summary>Stops the message poll (a table with no service behind it).</summary>
    public void StopPolling() => pollTimer?.Cancel();

    /// <summary>Shows background picture <paramref name="backgroundNumber"/> of the controller behind the table.</summary>
    public void UpdateBackground(int backgroundNumber)
    {
        Log.Info("updating this game's background to " + backgroundNumber);
        if (backgroundNumber < 0 || backgroundNumber >= GameControllerLayout.Backgrounds.Count) return;
        var sprite = Images?.Load(GameControllerLayout.Backgrounds[backgroundNumber]);
        Background.Sprite = sprite;
        Background.Color = sprite != null ? Color.White : GameControllerLayout.TableColor;
    }

    /// <summary>Plays a named effect at the player's volume; silent when the platform has no sound.</summary>
    internal void PlaySound(string sound)
    {
        if (Host != null)
        {
            Host.PlaySound(sound);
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
    public async Task GetGameData()
    {
        Refreshing = true;
        try
        {
            var wait = FirstRefreshRetrySeconds;
            // The player hears of the first failure from the channel; the retries only update the label.
            var quiet = false;
            while (true)
            {
                var body = await GameRequest(ServiceContract.GetAllGameStat, new Form().Add(ServiceContract.Game, GameId), quiet);
                if (body == null) return;
                var reply = JsonValue.Parse(body);
                if (reply.IsObject)
                {
                    ApplyGameData(reply);
                    return;
                }
                Log.Warning("Unable to read the reply of getallgamestat for game " + GameId + "; trying again in " + wait + " s");
                TurnButtonText.Text = Reconnecting;
                TurnButton.Interactable = false;
                await Delay(wait);
                if (IsGone) return;
                wait = Math.Min(wait * 2, MaxRefreshRetrySeconds);
                quiet = true;
            }
        }
        finally
        {
            Refreshing = false;
        }
    }

    /// <summary>Rebuilds the table from a full refresh's reply.</summary>
    public void ApplyGameData(JsonValue reply)
    {
        GameData = reply["gamedata"];
        Clock.ServerTime = reply["time"].Int;

        if (GameData["status"].Json.Contains("failed", StringComparison.Ordinal))
        {
            Host?.ShowError(GameData.Json);
            return;
        }

        var players = GameData["players"];

        // We sit in seat 1 when its player is the one signed in.
        if (Host != null && players["1"]["playerid"].Int == Host.UserId)
        {
            OurPlayerNumber = 1;
            OpponentPlayerNumber = 2;
        }
        else
        {
            OurPlayerNumber = 2;
            OpponentPlayerNumber = 1;
        }
        var us = players[Dec(OurPlayerNumber)];
        var them = players[Dec(OpponentPlayerNumber)];

        if (GameData["timed"].Int < 1)
        {
            OurClock.Text = "untimed";
            OpponentClock.Text = "untimed";
            Clock.Untimed();
        }
        else
        {
            (OurClock.Text, OpponentClock.Text) =
                Clock.Refresh(us["timebank"].Int, them["timebank"].Int, GameData["lastturn"].Int, GameData["turn"].Int, Seats);
        }

        if (GameData["turn"].Int == OurPlayerNumber)
        {
            EnableTurnButton();
            ClearArrows();
            if (GameData["turnbutton"].Flag)
            {
                TurnButtonText.Text = GameData["turnbutton"].Value;
                TurnButtonShouldBe = GameData["turnbutton"].Value;
            }
        }
        else
        {
            TurnButton.Interactable = false;
            TurnButtonText.Text = OpponentsTurn;
            TurnButtonShouldBe = OpponentsTurn;
        }

        foreach (var (key, record) in GameData["objects"].Members)
        {
            ObjectsInPlay[key] = record;
            if (record["zone"].Text == "play")
            {
                var slot = record["lane"].Int;
                if (record["owner"].Int != OurPlayerNumber)
                {
                    slot += 5;
                    Log.Info("opponent's creature");
                }
                LaneInfo[key] = Dec(slot);
            }
        }

        var lanes = GameData["lane"];
        PlaceBoard(lanes[Dec(OurPlayerNumber)], OurLanes);
        PlaceBoard(lanes[Dec(OpponentPlayerNumber)], OpponentLanes);

        OurName.Text = us["name"].Value;
        OurLife.Text = us["life"].Value;
        Level.Text = us["level"].Value;
        ShowAvatar(OurAvatar, us["avatar"].Int);
        ShowProgress(LevelProgress, us["levelprogress"].Int);
        Turn = GameData["turn"].Int;
        UpdateTurn(Turn == OurPlayerNumber);
        ShowAvatar(OpponentAvatar, them["avatar"].Int);
        OpponentName.Text = them["name"].Value;
        OpponentLife.Text = them["life"].Value;
        OpponentLevel.Text = them["level"].Value;
        ShowProgress(OpponentLevelProgress, them["levelprogress"].Int);

        if (us.Present)
        {
            foreach (var id in us["hand"])
            {
                NewHandCard(id.Int);
            }
        }

        if (us["gold"].Present) Gold.Text = us["gold"].Value;
        if (them["gold"].Present) OpponentGold.Text = them["gold"].Value;

        SetThresholds(us, ThresholdFire, ThresholdEarth, ThresholdWater, ThresholdAir);
        SetThresholds(them, OpponentThresholdFire, OpponentThresholdEarth, OpponentThresholdWater, OpponentThresholdAir);

        // The service sends an empty "forceplay" array when nothing is pending; like a forced action
        // without "targets" in the stream, that is no forced play, and entering it would lock the turn button.
        var forced = GameData["forceplay"][0];
        if (GameData["forceplay"].Present && GameData["turn"].Int == OurPlayerNumber && forced["targets"].Present) EnterForcedPlay(forced);

        // What only we may see: where the wheel may move and what we may play.
        var hidden = GameData["hidden"][Dec(OurPlayerNumber)];
        if (hidden.Present)
        {
            // The markers show exactly the positions offered now: one left from before a resync would
            // offer a move the service refuses, and would hold back the automatic end of the turn.
            if (hidden["moveoptions"].Present) ApplyMoveOptions(TrimQuotes(hidden["moveoptions"].Json));
            if (hidden["handplayable"].Flag) AddPlayOptions(hidden["handplayable"]);
        }

        // The service also says when the match is over ("ended" names the winner, 0 while it runs):
        // the messages of a refresh are not applied, so this is how a table that rebuilt itself
        // across the end, or first loaded after it, learns of it.
        EndMatch(GameData["ended"].Int);

        ParseMessagesLogOnly(reply["messages"]);
        refreshedUpTo = reply["messages"].Select(m => m["messageid"].Int).DefaultIfEmpty(0).Max();
        refreshCount++;

        // A finished match has nothing more to say.
        if (!Polling && Winner <= 0) pollTimer = ScheduleEvery(2, 3, GetAllMessages);
    }

    private void PlaceBoard(JsonValue side, List<Image> areas)
    {
        foreach (var (lane, id) in MessageReader.Board(side)) NewBoardCard(areas[lane - 1], id);
    }

    private static void SetThresholds(JsonValue player, TextField fire, TextField earth, TextField water, TextField air)
    {
        if (MessageReader.Thresholds(player) is not { } t) return;
        if (t.Fire != null) fire.Text = t.Fire;
        if (t.Earth != null) earth.Text = t.Earth;
        if (t.Water != null) water.Text = t.Water;
        if (t.Air != null) air.Text = t.Air;
    }

    private static void ShowPicture(Image image, IReadOnlyList<Sprite?>? pictures, int index)
    {
        if (pictures == null || index < 0 || index >= pictures.Count) return;
        image.Sprite = pictures[index];
        if (pictures[index] != null) image.Color = Color.White;
    }

    /// <summary>Shows progress picture <paramref name="index"/>; without installed pictures the bar fills to match.</summary>
    internal void ShowProgress(Image image, int index)
    {
        if (index < 0 || index >= ProgressSprites.Count) return;
        var sprite = ProgressSprites[index];
        image.Sprite = sprite;
        image.FillAmount = sprite != null ? 1 : index / (float)Math.Max(1, ProgressSprites.Count - 1);
    }

    private void ShowAvatar(Image image, int index)
    {
        var list = Host?.Avatars;
        if (list == null || index < 0 || index >= list.Count) return;
        var sprite = Images?.Load(list[index]);
        if (sprite == null) return;
        image.Sprite = sprite;
        image.Color = Color.White;
    }

    /// <summary>Adds the play options of a play options text to <see cref="PlayOptions"/>.</summary>
    internal void AddPlayOptions(JsonValue text)
    {
        foreach (var (id, targets) in MessageReader.PlayOptions(text))
        {
            if (!PlayOptions.TryGetValue(id, out var list))
            {
                list = new List<JsonValue>();
                PlayOptions[id] = list;
            }
            list.Add(targets);
        }
    }

    /// <summary>Creates a hand view at the end of the hand, bound to object <paramref name="id"/>.</summary>
    internal CardInHand NewHandCard(int id)
    {
        var view = CardInHandPrefab(HandField);
        view.Table = this;
        view.ParentCanvas = ParentCanvas;
        view.SetCardNumber(id);
        return view;
    }

    /// <summary>Creates a board view in <paramref name="area"/>, bound to object <paramref name="id"/>.</summary>
    internal CardOnBoard NewBoardCard(Image area, int id)
    {
        var view = CardOnBoardPrefab(area);
        view.Table = this;
        view.ParentCanvas = ParentCanvas;
        view.SetCardNumber(id);
        return view;
    }

    /// <summary>The board views standing in a lane area, in order.</summary>
    public static IEnumerable<CardOnBoard> BoardViews(Node area) =>
        area.Children.Where(c => !c.IsDestroyPending && !c.IsDestroyed)
            .Select(c => c.GetBehaviour<CardOnBoard>()).OfType<CardOnBoard>();

    /// <summary>The hand views in the hand, in order.</summary>
    public IEnumerable<CardInHand> HandViews() =>
        HandField.Children.Where(c => !c.IsDestroyPending && !c.IsDestroyed)
            .Select(c => c.GetBehaviour<CardInHand>()).OfType<CardInHand>();

    /// <summary>
    /// Sends one game script with the session and returns its reply text (empty after a failure), or
    /// null when the table is gone by the time the reply is back: nothing is left to show it on.
    /// </summary>
    private async Task<string?> GameRequest(string script, Form form, bool quiet = false)
    {
        if (Scene?.Get<IHttp>() == null) return "";
        var body = await new GameApi(Scene).Request(script, form, true, quiet);
        // A reply is handled after its starter has gone on, even when it was at hand at once.
        await Task.Yield();
        return IsGone ? null : body;
    }

    internal const string OpponentsTurn = "Opponent's Turn";

    /// <summary>The turn button's label while a refresh that got no readable reply is being retried.</summary>
    public const string Reconnecting = "Reconnecting...";

    internal static string Dec(int n) => Invariant.Text(n);

    /// <summary>The integer reading of a piece of a split text (a text that is no number reads 0).</summary>
    internal static int ReadInt(string piece) => Invariant.ReadInt(piece);

    /// <summary>Removes quotation marks from both ends of a text form.</summary>
    internal static string TrimQuotes(string text) => text.Trim('"');
}
