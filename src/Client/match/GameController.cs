using Lanes.Client.Cards;

namespace Lanes.Client.Match;

/// <summary>
/// One match table: mirrors the service's state of one running match. Its methods say, in order,
/// what the full refresh, each message of the stream and each player action do to the table. It
/// holds no game rules; the service's texts are read by <see cref="MessageReader"/>, and the table
/// owns the objects that hold the rest: <see cref="Targeting"/> (the player's target choice and its
/// rules), <see cref="Clock"/> (the turn clocks) and <see cref="MatchLog"/> (the log). The widgets
/// are filled by <see cref="GameControllerLayout.Build"/>; what the table needs from the client
/// around it comes through <see cref="Host"/>.
/// </summary>
public partial class GameController : Behaviour
{
    /// <summary>When true the table skips the full refresh at start (the tutorial drives it).</summary>
    public bool Tutorial;

    /// <summary>
    /// A table that only shows a match (a replay): it sends nothing, its turn button, wheel, concede
    /// and targeting stay off, and whoever drives it applies the records itself.
    /// </summary>
    public bool ReadOnly { get; init; }

    /// <summary>True while the player may act at the table: the match runs and the table is not read-only.</summary>
    public bool TakesPlays => Winner <= 0 && !ReadOnly;

    /// <summary>
    /// False leaves the turn with the player even when nothing more can be played: the practice
    /// match waits for the player to press Battle and End Turn.
    /// </summary>
    public bool EndsTurnsByItself = true;

    /// <summary>The match number; set by the match list before the table starts.</summary>
    public int GameId;

    /// <summary>The highest message number seen.</summary>
    public int LastMessageNumber;

    /// <summary>Our player number, the opponent's, and whose turn it is.</summary>
    public int OurPlayerNumber, OpponentPlayerNumber, Turn;

    /// <summary>Our player number and the opponent's, as the readers of the service's texts take them.</summary>
    public Seats Seats => new(OurPlayerNumber, OpponentPlayerNumber);

    /// <summary>The "gamedata" of the last full refresh.</summary>
    public JsonValue GameData = JsonValue.None;

    /// <summary>Play options by object id text: one target list per way the object can be played now.</summary>
    public Dictionary<string, List<JsonValue>> PlayOptions;

    /// <summary>Match object records by object id text.</summary>
    public Dictionary<string, JsonValue> ObjectsInPlay;

    /// <summary>Message numbers already applied, for the table's whole life.</summary>
    public Dictionary<int, bool> MessagesProcessed;

    /// <summary>Board slot text ("1" to "10"), "hand" or "special" per object id; for diagnostics.</summary>
    public Dictionary<string, string> LaneInfo;

    /// <summary>The label the turn button returns to when a selection ends.</summary>
    public string TurnButtonShouldBe = "";

    /// <summary>The winning player once the match has ended, else 0.</summary>
    public int Winner;

    /// <summary>A message parse is applying messages.</summary>
    public bool DoingParse;

    /// <summary>The turn clocks: the service's time, the start of the turn and both banks.</summary>
    public MatchClock Clock { get; } = new();

    /// <summary>The player's target choice: what is being played, the targets chosen for it and the marks.</summary>
    public Targeting Targeting => targeting ??= new Targeting(() => Seats, text => TargetText.Text = text);

    private Targeting? targeting;

    // ----- What the layout builder fills -----

    /// <summary>The client around the table; null for a table that plays alone.</summary>
    public IMatchHost? Host { get; init; }

    /// <summary>The card catalogue the table's views and log read: the host's.</summary>
    public required CardCatalogue Catalogue { get; init; }

    /// <summary>The table's drawing surface; its views draw while it does.</summary>
    public required DrawingSurface ParentCanvas { get; init; }

    /// <summary>The stage the table's parts stand on; it fits the window.</summary>
    public required Node Stage { get; init; }

    public required Func<Node, CardInHand> CardInHandPrefab { get; init; }

    /// <summary>A card of the deck viewer: larger than a hand card, so that its rules read.</summary>
    public required Func<Node, CardInHand> ViewerCardPrefab { get; init; }

    /// <summary>A candidate of a forced play: larger than a hand card, with its rules.</summary>
    public required Func<Node, CardInHand> CandidateCardPrefab { get; init; }

    public required Func<Node, CardOnBoard> CardOnBoardPrefab { get; init; }
    public required Func<Node, Arrow> ArrowPrefab { get; init; }

    /// <summary>Level progress pictures by progress value (a missing picture is null and draws a plain bar).</summary>
    public required IReadOnlyList<Sprite?> ProgressSprites { get; init; }

    public required Image Background { get; init; }
    public required Image HighlightAll { get; init; }

    /// <summary>Our lane areas and the opponent's, lane 1 first.</summary>
    public required IReadOnlyList<Image> OurLanes { get; init; }

    /// <inheritdoc cref="OurLanes"/>
    public required IReadOnlyList<Image> OpponentLanes { get; init; }

    public required Node OurLaneRow { get; init; }
    public required Node OpponentLaneRow { get; init; }

    // Our panel.
    public required TextField OurName { get; init; }
    public required TextField OurLife { get; init; }
    public required TextField OurLifeFlash { get; init; }
    public required TextField OurBodies { get; init; }
    public required Image OurAvatar { get; init; }
    public required TextField OurClock { get; init; }

    /// <summary>The free time left of our timed turn, under our clock; empty otherwise.</summary>
    public required TextField OurFreeTime { get; init; }

    /// <summary>Our panel, and the glow around it while it is our turn.</summary>
    public required Node OurPanel { get; init; }

    /// <inheritdoc cref="OurPanel"/>
    public required Image OurPanelGlow { get; init; }
    public required TextField Level { get; init; }
    public required TextField LevelDisplay { get; init; }
    public required Image LevelProgress { get; init; }
    public required TextField Gold { get; init; }
    public required TextField ThresholdFire { get; init; }
    public required TextField ThresholdEarth { get; init; }
    public required TextField ThresholdWater { get; init; }
    public required TextField ThresholdAir { get; init; }

    // The opponent's panel.
    public required TextField OpponentName { get; init; }
    public required TextField OpponentLife { get; init; }
    public required TextField OpponentLifeFlash { get; init; }
    public required TextField OpponentBodies { get; init; }
    public required Image OpponentAvatar { get; init; }
    public required TextField OpponentClock { get; init; }

    /// <summary>The free time left of the opponent's timed turn; empty otherwise.</summary>
    public required TextField OpponentFreeTime { get; init; }

    /// <summary>The opponent's panel, and the glow around it while it is their turn.</summary>
    public required Node OpponentPanel { get; init; }

    /// <inheritdoc cref="OpponentPanel"/>
    public required Image OpponentPanelGlow { get; init; }
    public required TextField OpponentLevel { get; init; }
    public required TextField OpponentLevelDisplay { get; init; }
    public required Image OpponentLevelProgress { get; init; }
    public required TextField OpponentGold { get; init; }
    public required TextField OpponentThresholdFire { get; init; }
    public required TextField OpponentThresholdEarth { get; init; }
    public required TextField OpponentThresholdWater { get; init; }
    public required TextField OpponentThresholdAir { get; init; }

    /// <summary>The action wheel's buttons, and one marker per wheel position.</summary>
    public required IReadOnlyList<Image> WheelButtons { get; init; }

    /// <inheritdoc cref="WheelButtons"/>
    public required IReadOnlyList<Node> WheelHighlights { get; init; }

    /// <summary>The ring around the wheel's current position, shown once the table knows it.</summary>
    public required Node WheelCurrent { get; init; }

    /// <summary>The column at the right: match number, concede, lobby, deck, next match, log and turn button.</summary>
    public required Node RightColumn { get; init; }

    public required TextField GameNumber { get; init; }

    /// <summary>The button that opens the concede confirmation.</summary>
    public required Button ConcedeButton { get; init; }

    public required Node ConcedePanel { get; init; }
    public required Node DeckButton { get; init; }
    public required Node DiscardButton { get; init; }

    /// <summary>The match log.</summary>
    public required MatchLog MatchLog { get; init; }

    public required Button TurnButton { get; init; }

    /// <summary>The button that leads back to the lobby.</summary>
    public required Button LobbyButton { get; init; }
    public required TextField TurnButtonText { get; init; }

    /// <summary>Glows while the turn button is all that is left to press.</summary>
    public required Image TurnButtonGlow { get; init; }

    /// <summary>Where arrows are drawn.</summary>
    public required Node ArrowLocations { get; init; }

    /// <summary>A hand view standing on the board to show a spell being played.</summary>
    public required CardInHand SpellCard { get; init; }

    public required Node HandField { get; init; }

    /// <summary>The hovered hand card, enlarged with its rules.</summary>
    public required CardInHand HandPreview { get; init; }

    /// <summary>Why a card the player tried cannot be played; it fades.</summary>
    public required FadingText PlayNotice { get; init; }

    /// <summary>"Your turn", at the start of each of our turns; it fades.</summary>
    public required FadingText TurnBanner { get; init; }

    /// <summary>The instruction of the current target step.</summary>
    public required TextField TargetText { get; init; }

    /// <summary>The candidates of a forced play that reveals them.</summary>
    public required Node ExtraTargetsDisplay { get; init; }

    /// <inheritdoc cref="ExtraTargetsDisplay"/>
    public required Node ExtraTargetsCards { get; init; }

    /// <summary>The table's card zoom; the members below are its display parts.</summary>
    public required CardZoom Zoom { get; init; }

    public required Node FullCardDisplay { get; init; }
    public required IReadOnlyList<FullCardView> DisplayCards { get; init; }
    public required TextField TipsField { get; init; }
    public required Node ReferenceContainer { get; init; }
    public required Func<Node, Button> ReferenceButtonPrefab { get; init; }

    /// <summary>The deck and discard viewer: its panel, pages and card grids.</summary>
    public required Node DeckDisplay { get; init; }

    /// <inheritdoc cref="DeckDisplay"/>
    public required Node DeckViewField { get; init; }

    /// <inheritdoc cref="DeckDisplay"/>
    public required Node DeckCards { get; init; }

    /// <inheritdoc cref="DeckDisplay"/>
    public required Node DiscardField { get; init; }

    /// <inheritdoc cref="DeckDisplay"/>
    public required Node DiscardCards { get; init; }

    /// <summary>The question before a discard, with its two buttons.</summary>
    public required Node DiscardPanel { get; init; }

    /// <inheritdoc cref="DiscardPanel"/>
    public required TextField DiscardQuestion { get; init; }

    /// <summary>The end-of-match banners: a summary of the result, what it earned, and the ways on.</summary>
    public required Node WonBanner { get; init; }

    /// <inheritdoc cref="WonBanner"/>
    public required Node LostBanner { get; init; }

    /// <summary>What each banner says the match earned, and its button to play again.</summary>
    public required MatchSummary WonSummary { get; init; }

    /// <inheritdoc cref="WonSummary"/>
    public required MatchSummary LostSummary { get; init; }

    /// <summary>Where a dragged hand card is drawn, above the hand and the board.</summary>
    public required Node DragLayer { get; init; }

    /// <summary>The next-match button's behaviour; it belongs to the table, so the builder adds it once the table exists.</summary>
    public NextMatchButton? NextMatch { get; internal set; }

    /// <summary>Our lane areas, then the opponent's: board slots 1 to 10.</summary>
    public IReadOnlyList<Image> AllLanes => allLanes ??= OurLanes.Concat(OpponentLanes).ToList();

    private IReadOnlyList<Image>? allLanes;

    public Image Lane1 => OurLanes[0];
    public Image Lane2 => OurLanes[1];
    public Image Lane3 => OurLanes[2];
    public Image Lane4 => OurLanes[3];
    public Image Lane5 => OurLanes[4];
    public Image OpponentLane1 => OpponentLanes[0];
    public Image OpponentLane2 => OpponentLanes[1];
    public Image OpponentLane3 => OpponentLanes[2];
    public Image OpponentLane4 => OpponentLanes[3];
    public Image OpponentLane5 => OpponentLanes[4];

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

    /// <summary>Creates a table with its empty maps.</summary>
    public GameController()
    {
        PlayOptions = new Dictionary<string, List<JsonValue>>();
        ObjectsInPlay = new Dictionary<string, JsonValue>();
        MessagesProcessed = new Dictionary<int, bool>();
        LaneInfo = new Dictionary<string, string>();
    }

    /// <summary>
    /// True while the table's diagnostics and sounds are held back: a replay sets it while it rebuilds
    /// a match record by record, which would otherwise fill the log and play every sound at once.
    /// </summary>
    public bool Quiet { get; set; }

    /// <summary>The table's log, the scene's scheduler log.</summary>
    internal ILog Log => Quiet ? NullLog.Instance : Scene?.Scheduler.Log ?? NullLog.Instance;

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
        // A hidden table is not laid out: its log scrolls down once it is shown.
        if (!Scene.IsHidden(Node) && MatchLog.TakeScrollDown()) RunTask(ForceScrollDown, "ForceScrollDown");
        ShowTurnState();
        KeepDialogsCurrent();
    }

    /// <summary>The clocks count on behind a hidden table.</summary>
    protected internal override bool UpdatesWhileHidden => true;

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
        if (Quiet) return;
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
                var body = await GameRequest(ServiceContract.GetAllGameStat, MatchForm(), quiet);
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
        // The whole state's views come after whatever a run of records has planned.
        MakePlannedViews();
        // A whole state is the newest there is: nothing the connection missed before it is missing.
        if (Scene?.Get<IHttp>() != null) restoredSeen = ServiceChannels.Of(Scene).Connection.Restored;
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
        // The first look at a match on our turn announces it as a turn change would.
        if (refreshCount == 0 && GameData["turn"].Int == OurPlayerNumber && Turn != OurPlayerNumber) AnnounceOurTurn();
        Turn = GameData["turn"].Int;
        UpdateTurn(Turn == OurPlayerNumber);
        ShowAvatar(OpponentAvatar, them["avatar"].Int);
        OpponentName.Text = them["name"].Value;
        OpponentLife.Text = them["life"].Value;
        OpponentLevel.Text = them["level"].Value;
        ShowProgress(OpponentLevelProgress, them["levelprogress"].Int);

        if (us.Present)
        {
            foreach (var id in Limit(us["hand"], MaxHandViews, "hand"))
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
        if (!ReadOnly && !Polling && Winner <= 0) pollTimer = ScheduleEvery(2, 3, GetAllMessages);
    }

    private void PlaceBoard(JsonValue side, IReadOnlyList<Image> areas)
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

    /// <summary>The most cards the hand shows; the service's hand limit is far below it.</summary>
    public const int MaxHandViews = 50;

    /// <summary>The most cards the deck viewer and a forced play's candidates show.</summary>
    public const int MaxCardViews = 200;

    /// <summary>The first <paramref name="most"/> elements of a list from a reply; a longer list is cut, and the log says so.</summary>
    internal IEnumerable<JsonValue> Limit(JsonValue list, int most, string what)
    {
        if (list.Count > most) Log.Warning($"Game {GameId}: the {what} list has {list.Count} entries; only the first {most} are shown.");
        return list.Take(most);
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

    /// <summary>The board views standing in a lane area, in order; views planned in a run of records are made first.</summary>
    public static IEnumerable<CardOnBoard> BoardViews(Node area)
    {
        area.GetBehaviourInParents<GameController>()?.MakePlannedViews();
        return StandingBoardViews(area);
    }

    /// <summary>The hand views in the hand, in order; views planned in a run of records are made first.</summary>
    public IEnumerable<CardInHand> HandViews()
    {
        MakePlannedViews();
        return StandingHandViews();
    }

    /// <summary>
    /// Sends one game script with the session and returns its reply text (empty after a failure), or
    /// null when the table is gone by the time the reply is back: nothing is left to show it on.
    /// </summary>
    private async Task<string?> GameRequest(string script, Form form, bool quiet = false)
    {
        if (ReadOnly) return null;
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
