using System.Globalization;
using Lanes.Client.Events;
using Lanes.Client.Match;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;
using Lanes.Client.Progress;

namespace Lanes.Client.Client;

/// <summary>The sign-in state. Only the sound player reads it: nothing sounds while not signed in.</summary>
public enum SignInState
{
    NotLoggedIn = 0,
    AttemptingLogin = 1,
    LoggedIn = 2,
    LoginFailed = 3,
    NotAllowedToLogin = 4,
    Registering = 5,
}

/// <summary>The one client controller: sign-in state, shared maps, the current screen and its switching.</summary>
public partial class ClientControl : Behaviour
{
    public SignInState SignInState = SignInState.NotLoggedIn;

    /// <summary>The screen now shown; none until the first switch that shows one.</summary>
    public Node? FocusObject;

    /// <summary>The name of the current screen.</summary>
    public string Focus = "Login";

    // ----- Screens, each set by its layout builder -----

    /// <summary>The sign-in screen and its login widget.</summary>
    public LoginScreen? LoginScreen;

    /// <summary>The main lobby.</summary>
    public MainScreen? MainScreen;

    public Node? DeckEditorScreen;
    public Node? RewardsField;
    public Node? PacksDisplay;

    /// <summary>The settings menu, once it is built.</summary>
    public Node? SettingsMenu;

    /// <summary>Where the event rows go.</summary>
    public Node? EventsField;

    /// <summary>The art download's status and time left.</summary>
    public TextField? ArtStatus;
    public TextField? EtaText;

    public Node? Tutorial;
    public Node? Tutorial2;
    public Node? Tutorial3;

    // ----- Templates -----

    /// <summary>The error screen: built at the top level of the scene.</summary>
    public Func<Node, ErrorScreen> ErrorScreenPrefab = ErrorLayout.Build;

    /// <summary>A match table, built at the top level of the scene with its host.</summary>
    public Func<Node, IMatchHost, GameController> GamePrefab = GameControllerLayout.Build;

    /// <summary>One running-match label.</summary>
    public Func<Node, GameLabel> GameLabelPrefab = GameLabelLayout.Build;

    /// <summary>One pop-up notice.</summary>
    public Func<Node, AchievementDisplay> AchievementsPrefab = NoticeLayout.Build;

    // ----- Shared maps -----

    /// <summary>The match table of each running match.</summary>
    public readonly Dictionary<int, GameController> GamesRunning = new();

    /// <summary>Whether it is the player's turn in each running match.</summary>
    public readonly Dictionary<int, bool> GamesTurn = new();

    /// <summary>The draft state per event id.</summary>
    public readonly Dictionary<string, DraftData> DraftStates = new();

    /// <summary>Event rows on screen.</summary>
    public readonly Dictionary<string, Node> EventsDisplayed = new();

    /// <summary>Saved decks by name and by event id.</summary>
    public readonly Dictionary<string, JsonValue> Decks = new();

    /// <summary>Account levels by the level number's text.</summary>
    public readonly Dictionary<string, JsonValue> Levels = new();

    /// <summary>Inventory by item name.</summary>
    public readonly Dictionary<string, Inventory> Inventory = new();

    /// <summary>Achievements by id text.</summary>
    public readonly Dictionary<string, Achievement> Achievements = new();

    /// <summary>The player's id, compared with the players of a match.</summary>
    public int UserId;

    /// <summary>The pictures of the avatars, by the service's avatar number.</summary>
    public IReadOnlyList<string> Avatars = Presentation.Theme.Avatars;

    /// <summary>The tooltips of the whole client.</summary>
    public TooltipManager? TooltipManager;

    /// <summary>The interface's event system (keyboard focus of the input fields).</summary>
    public EventSystem? EventSystem;

    // ----- Services of the platform, found in the scene -----

    internal ILog Log => Scene?.Get<ILog>() ?? Scene?.Scheduler.Log ?? NullLog.Instance;

    internal Scheduler Scheduler => Scene?.Scheduler ?? throw new InvalidOperationException("The controller is not in a scene.");

    /// <summary>Start-up: keep awake, log, show the sign-in screen, take the event system, reach the channels.</summary>
    protected override void Start()
    {
        Startup();
    }

    private bool startedUp;

    /// <summary>Runs the start-up steps once; the composition root calls it so that the first frame already shows the sign-in screen.</summary>
    public void Startup()
    {
        if (startedUp) return;
        startedUp = true;
        Scene?.Get<IAppControl>()?.KeepAwake();
        Log.Info("Starting");
        SwitchFocus("Login");
        EventSystem = Scene?.Events;
        RegisterWithChannels();
        RestoreSettings();
        StartArtDownload();
        if (Scene?.Get<IAppControl>() is { IsPhone: true } && TooltipManager != null)
        {
            TooltipManager.ShowDelay = 0;
            TooltipManager.TouchSupport = true;
        }
    }

    /// <summary>The controller reports the channels' failures; both channels share it.</summary>
    private void RegisterWithChannels()
    {
        if (Scene is not { } scene || scene.Get<IHttp>() == null)
        {
            Log.Warning("No transport registered: the client cannot reach the service.");
            return;
        }
        ServiceChannels.Of(scene).Client = this;
    }

    /// <summary>A fresh platform channel for one request.</summary>
    internal PlatformApi Platform() => new(Scene ?? throw new InvalidOperationException("The controller is not in a scene."));

    // ----- Screen switching -----

    /// <summary>Shows the named screen and hides the others; see the screen names on <see cref="Focus"/>.</summary>
    public void SwitchFocus(string name)
    {
        var previous = Focus;
        Hide(LoginScreen?.Node);
        Hide(DeckEditorScreen);
        Hide(MainScreen?.Node);
        Hide(Tutorial);
        Hide(Tutorial2);
        Hide(Tutorial3);
        Hide(RewardsField);
        Hide(PacksDisplay);
        if (FocusObject != null) Hide(FocusObject);

        if (int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) &&
            GamesRunning.TryGetValue(number, out var table))
        {
            if (table.Node.IsDestroyed || table.Node.IsDestroyPending)
            {
                SwitchFocus("Main");
                return;
            }
            ShowOn(table.Node);
        }

        switch (name)
        {
            case "Main":
                ShowOn(MainScreen?.Node);
                break;
            case "Login":
                ShowOn(LoginScreen?.Node);
                break;
            case "Deck":
                ShowOn(DeckEditorScreen);
                // The catalogue, the inventory or a loaded deck may have changed since the editor was last shown.
                DeckEditorScreen?.GetBehaviour<Decks.DeckEditor>()?.Filter();
                break;
            case "Rewards":
                ShowOn(RewardsField);
                break;
            case "Packs":
                ShowOn(PacksDisplay);
                break;
            case "Tutorial":
                ShowOn(Tutorial);
                break;
            case "Tutorial2":
                ShowOn(Tutorial2);
                break;
            case "Tutorial3":
                ShowOn(Tutorial3);
                // Only the client sees the tutorial finished, so it reports the achievement itself.
                Scheduler.Run(() => ClientAchievement(TutorialAchievement, 1), "clientachievement");
                break;
        }

        if (previous.StartsWith('D') && DraftStates.TryGetValue(previous[1..], out var old)) Hide(old.Screen);
        if (name.StartsWith('D') && DraftStates.TryGetValue(name[1..], out var draft))
        {
            Log.Info("getting draft data: " + name[1..]);
            ShowOn(draft.Screen);
        }

        TooltipsToTop();
        Focus = name;
    }

    /// <summary>Shows a screen, lets the tooltips draw over it, and makes it the focus object.</summary>
    private void ShowOn(Node? screen)
    {
        if (screen == null || screen.IsDestroyed) return;
        Show(screen);
        TooltipsOn(screen);
        FocusObject = screen;
    }

    private void TooltipsOn(Node screen) => Tooltips()?.DrawOn(screen);

    private void TooltipsToTop() => Tooltips()?.MoveToTopLevel();

    /// <summary>
    /// The tooltip manager; made again when its container went down with a screen that was destroyed
    /// while the tooltips were drawn on it.
    /// </summary>
    private TooltipManager? Tooltips()
    {
        if (TooltipManager is { } t && (t.Node.IsDestroyed || t.Node.IsDestroyPending) && Scene is { } scene)
        {
            var fresh = scene.Root.Add(new Node("Tooltips")).AddBehaviour(new TooltipManager { ShowDelay = t.ShowDelay, TouchSupport = t.TouchSupport });
            TooltipManager = fresh;
        }
        return TooltipManager;
    }

    /// <summary>
    /// Hides a screen by switching its drawing surface off: its widgets and behaviours stay alive, so a
    /// hidden match table keeps polling. The keyboard focus leaves it, or Enter would still reach a
    /// hidden input.
    /// </summary>
    internal void Hide(Node? screen)
    {
        if (screen == null || screen.IsDestroyed) return;
        screen.Surface ??= new DrawingSurface();
        screen.Surface.Enabled = false;
        if (EventSystem?.Focused is { } f && IsInside(f, screen)) EventSystem.Focus(null);
    }

    internal static void Show(Node screen)
    {
        screen.Surface ??= new DrawingSurface();
        screen.Surface.Enabled = true;
        screen.SetActive(true);
    }

    /// <summary>True when the screen is switched on and active.</summary>
    public static bool IsShown(Node? screen) =>
        screen != null && !screen.IsDestroyed && screen.ActiveInHierarchy && screen.Surface is not { Enabled: false };

    private static bool IsInside(Node n, Node ancestor)
    {
        for (var x = n; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    /// <summary>Switches to the rewards screen.</summary>
    public void FocusRewards() => SwitchFocus("Rewards");

    /// <summary>Switches to the packs screen.</summary>
    public void FocusPacks() => SwitchFocus("Packs");

    /// <summary>Escape takes down the newest error screen, as its close button does.</summary>
    protected override void Update(float deltaTime)
    {
        if (EventSystem == null || !EventSystem.GetKeyDown(Key.Escape)) return;
        for (var i = errorScreens.Count - 1; i >= 0; i--)
        {
            var screen = errorScreens[i];
            if (screen.Node.IsDestroyed || screen.Node.IsDestroyPending) continue;
            screen.Dismiss();
            return;
        }
    }

    // ----- Error screen -----

    /// <summary>The error screens now up, oldest first.</summary>
    public IReadOnlyList<ErrorScreen> ErrorScreens => errorScreens;

    private readonly List<ErrorScreen> errorScreens = new();

    /// <summary>Puts one more error screen up with <paramref name="text"/> when it is longer than 2 characters.</summary>
    public void ShowError(string text)
    {
        if (text == null || text.Length <= 2) return;
        var root = Scene?.Root;
        if (root == null) return;
        var screen = ErrorScreenPrefab(root);
        errorScreens.RemoveAll(e => e.Node.IsDestroyed || e.Node.IsDestroyPending);
        screen.Stack(errorScreens.Count);
        screen.Show(text);
        screen.Dismissed += () => errorScreens.Remove(screen);
        errorScreens.Add(screen);
    }

    // ----- Small shared operations -----

    /// <summary>The text with its first character in upper case; the empty text for none.</summary>
    public static string UppercaseFirst(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return char.ToUpper(text[0], CultureInfo.InvariantCulture) + text[1..];
    }

    /// <summary>A draft screen's end: refresh events and decks, drop the screen, back to the lobby.</summary>
    public void FinishDraft(Node draftScreen)
    {
        Scheduler.Run(GetEvents, "getevents");
        Scheduler.Run(GetMyDecks, "getmydecks");
        draftScreen.Destroy();
        SwitchFocus("Main");
    }
}
