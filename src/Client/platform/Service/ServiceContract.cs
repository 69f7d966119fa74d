namespace Lanes.Client.Platform.Service;

/// <summary>
/// Everything the client relies on from the game service by name: the two script families, every
/// script and every form field. Nothing else in the client spells these words, so a renamed script
/// or field changes here only.
/// </summary>
public static class ServiceContract
{
    // ----- Families: the path that prefixes a script, "/" + family + "/" + script + ".cgi" -----

    /// <summary>Account, lobby, collection, event and progression scripts (the platform channel).</summary>
    public const string PlatformFamily = "lxplatform";

    /// <summary>In-match scripts (the game channel).</summary>
    public const string GameFamily = "lxgame";

    /// <summary>The extension every script carries.</summary>
    public const string ScriptExtension = ".cgi";

    // ----- Platform scripts -----

    public const string Login = "login";
    public const string Register = "register";
    public const string Poll = "poll";
    public const string MyGames = "mygames";
    public const string GetCardData = "getcarddata";
    public const string GetTips = "gettips";
    public const string SaveDeck = "savedeck";
    public const string GetDecks = "getdecks";
    public const string GetEvents = "getevents";
    public const string GetMyEvents = "getmyevents";
    public const string JoinEvent = "joinevent";
    public const string LeaveEvent = "leaveevent";
    public const string JoinQueue = "joinqueue";
    public const string LeaveQueue = "leavequeue";
    public const string GetMyQueues = "getmyqueues";
    public const string Draft = "draft";
    public const string GetInventory = "getinventory";
    public const string OpenContainer = "opencontainer";
    public const string Levels = "levels";
    public const string Achievements = "achievements";
    public const string ClaimAchievement = "claimachievement";
    public const string Avatar = "avatar";
    public const string Logout = "logout";
    public const string History = "history";
    public const string Replay = "replay";

    // ----- Game scripts -----

    public const string GetAllGameStat = "getallgamestat";
    public const string AllMessages = "allmessages";
    public const string Play = "play";
    public const string Forced = "forced";
    public const string Move = "move";
    public const string Cancel = "cancel";
    public const string Discard = "discard";
    public const string Turn = "turn";
    public const string GetDeck = "getdeck";
    public const string Concede = "concede";

    /// <summary>The scripts of the platform family, for checks that a script goes to the right channel.</summary>
    public static readonly IReadOnlyList<string> PlatformScripts =
    [
        Login, Register, Poll, MyGames, GetCardData, GetTips, SaveDeck, GetDecks, GetEvents, GetMyEvents,
        JoinEvent, LeaveEvent, JoinQueue, LeaveQueue, GetMyQueues, Draft, GetInventory, OpenContainer,
        Levels, Achievements, ClaimAchievement, Avatar, Logout, History, Replay,
    ];

    /// <summary>The scripts of the game family.</summary>
    public static readonly IReadOnlyList<string> GameScripts =
    [
        GetAllGameStat, AllMessages, Play, Forced, Move, Cancel, Discard, Turn, GetDeck, Concede,
    ];

    // ----- Form fields -----

    /// <summary>The session token; appended last by the channels, never by a caller.</summary>
    public const string Session = "session";

    // Sign-in and registration.
    public const string Username = "username";
    public const string Password = "password";
    public const string Version = "version";
    public const string Password2 = "password2";
    public const string Email = "email";

    // Lobby poll.
    public const string LastNumber = "lastNumber";

    // Match actions and polls.
    public const string Game = "game";
    public const string StartMessage = "startmessage";
    public const string Card = "card";
    public const string Target = "target";
    public const string AbilityId = "ability_id";
    public const string Trigger = "trigger";
    public const string NewPosition = "newposition";

    // Match history.
    public const string Page = "page";

    // Decks.
    public const string Deck = "deck";
    public const string DeckName = "deckname";
    public const string DeckId = "deckid";

    // Events, queues and drafts.
    public const string Event = "event";
    public const string Sku = "sku";
    public const string EventId = "eventid";
    public const string Timed = "timed";
    public const string QueueType = "queuetype";
    public const string QueueId = "queueid";
    public const string Pick = "pick";

    // Inventory, achievements and appearance.
    public const string Container = "container";
    public const string Achievement = "achievement";
    public const string Progress = "progress";
    public const string AvatarNumber = "avatar";
}
