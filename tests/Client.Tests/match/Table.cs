namespace Lanes.Client.Tests.Match;

/// <summary>Art bundles that answer every key asked for with a sprite of that key, and record the keys.</summary>
public sealed class FakeArt : IArtBundles
{
    public List<string> Requested { get; } = new();

    public Task<long> GetDownloadSizeAsync(string label) => Task.FromResult(0L);

    public IBundleDownload Download(string label) => throw new NotSupportedException();

    public Task<Sprite?> LoadAssetAsync(string key)
    {
        Requested.Add(key);
        return Task.FromResult<Sprite?>(new Sprite(key, 64, 64));
    }
}

/// <summary>
/// A match table in a fresh headless scene, with a signed-in controller (user id 7), a scripted
/// service, sounds, images and art, and helpers that build recorded replies.
/// </summary>
public sealed class Table
{
    public const int Me = 7;

    public Table(string? gameStat = null, bool start = true, float width = 1280, float height = 720)
    {
        H = new Headless(width, height);
        H.Scene.Set<ISound>(Sound);
        H.Scene.Set<IImageResources>(Images);
        H.Scene.Set<IArtBundles>(Art);
        Client = BareClient.On(H, Http);
        Client.Session.UserId = Me;
        Client.Session.SignInState = SignInState.LoggedIn;
        Http.On("allmessages", Messages());
        if (gameStat != null) Http.On("getallgamestat", gameStat);
        T = GameControllerLayout.Build(H.Root, Client.MatchHost);
        T.GameId = 5;
        if (start) Start();
    }

    public Headless H { get; }
    public FakeHttp Http { get; } = new();
    public RecordingSound Sound { get; } = new();
    public FakeImages Images { get; } = new();
    public FakeArt Art { get; } = new();
    public ClientControl Client { get; }
    public GameController T { get; }

    /// <summary>Runs the first frames: the table starts and its full refresh completes.</summary>
    public void Start()
    {
        H.Frame(0);
        H.Frame(0);
        H.Frame(0);
    }

    /// <summary>Runs frames without moving time until the waiting work has settled.</summary>
    public void Settle(int frames = 4)
    {
        for (var i = 0; i < frames; i++) H.Frame(0);
    }

    /// <summary>Applies a "messages" array as the poll or an action reply would, and lets the parse finish.</summary>
    public void Parse(string messagesJson)
    {
        T.ParseMessages(JsonValue.Parse(messagesJson));
        Settle();
    }

    /// <summary>
    /// A second table, running match <paramref name="gameId"/> beside this one; a practice table, so that it
    /// asks the service nothing of its own.
    /// </summary>
    public GameController OtherMatch(int gameId)
    {
        var other = GameControllerLayout.Build(H.Root, Client.MatchHost);
        other.Tutorial = true;
        other.GameId = gameId;
        Client.Lobby.GamesRunning[gameId] = other;
        return other;
    }

    public void AddCard(Card c) => Client.Catalogue.AllCards[Card.Key(c.CardId)] = c;

    /// <summary>
    /// A long press on a card opens the zoom of <paramref name="cardNumber"/> only once the card has been
    /// clicked before: the first long press leaves it shut.
    /// </summary>
    public void AssertLongPressZoomsOnlyAfterAClick(Node card, double hold, int cardNumber)
    {
        H.LongPress(card, hold);
        Assert.False(T.FullCardDisplay.ActiveSelf);

        H.Click(card);
        H.LongPress(card, hold);
        Assert.True(T.FullCardDisplay.ActiveSelf);
        Assert.Equal(cardNumber, T.DisplayCards[0].CardNumber);
    }

    public IReadOnlyList<CardInHand> Hand => T.HandViews().ToList();

    public IReadOnlyList<CardOnBoard> Board(Image lane) => GameController.BoardViews(lane).ToList();

    public static Vector2 Center(Node n) => Headless.Center(n);

    // ----- Recorded replies -----

    /// <summary>A creature record: owner, zone, lane and the face keys.</summary>
    public static string Creature(int owner, string zone = "play", int lane = 1, string name = "Ashclaw", int attack = 2, int health = 3,
        string extra = "") =>
        $"{{\"zone\":\"{zone}\",\"lane\":{lane},\"owner\":{owner},\"CardId\":12,\"Name\":\"{name}\",\"Faction\":\"Pyrand\"," +
        $"\"CardType\":\"Creature\",\"subtype\":\"Beast\",\"Text\":\"Bites.\",\"Attack\":{attack},\"Health\":{health},\"maxhealth\":{health}," +
        $"\"Cardart\":\"AshClaw1\",\"level\":1{extra}}}";

    /// <summary>A spell record in a hand.</summary>
    public static string Spell(int owner, string zone = "hand") =>
        $"{{\"zone\":\"{zone}\",\"owner\":{owner},\"CardId\":30,\"Name\":\"Bolt\",\"Faction\":\"Verdan\",\"CardType\":\"Spell\"," +
        "\"subtype\":\"Storm\",\"Text\":\"Hit.\",\"Cardart\":\"bolt\",\"level\":2}";

    /// <summary>A whole "getallgamestat" reply; we are player 1 unless <paramref name="ourPlayerNumber"/> says 2.</summary>
    public static string GameStat(
        int ourPlayerNumber = 1,
        int turn = 1,
        string objects = "{}",
        string lanes = "{}",
        string hand = "[]",
        string extraGameData = "",
        string extraUs = "",
        string messages = "[]",
        int time = 1000,
        string status = "ok")
    {
        var ours = $"\"playerid\":{Me},\"timebank\":300,\"name\":\"Me\",\"life\":20,\"level\":2,\"avatar\":0,\"levelprogress\":3," +
                   $"\"hand\":{hand},\"gold\":4{extraUs}";
        var theirs = "\"playerid\":99,\"timebank\":280,\"name\":\"Bot\",\"life\":18,\"level\":1,\"avatar\":1,\"levelprogress\":1,\"gold\":2";
        var one = ourPlayerNumber == 1 ? ours : theirs;
        var two = ourPlayerNumber == 1 ? theirs : ours;
        return "{\"gamedata\":{\"status\":\"" + status + "\",\"players\":{\"1\":{" + one + "},\"2\":{" + two + "}}," +
               $"\"timed\":0,\"lastturn\":900,\"turn\":{turn},\"turnbutton\":\"Battle\",\"objects\":{objects},\"lane\":{lanes}" +
               extraGameData + "},\"time\":" + time + ",\"messages\":" + messages + "}";
    }

    /// <summary>An "allmessages" or action reply.</summary>
    public static string Messages(string messages = "[]", int time = 1000) =>
        "{\"status\":\"ok\",\"time\":" + time + ",\"messages\":" + messages + "}";

    /// <summary>A JSON string holding <paramref name="text"/>, for message values.</summary>
    public static string Str(string text) => JsonValue.From(text).Json;
}
