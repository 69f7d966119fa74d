using Lanes.Client.Cards;
using Lanes.Client.Decks;
using Lanes.Client.Events;
using Lanes.Client.Match;
using Lanes.Client.Progress;

namespace Lanes.Client.Client;

/// <summary>
/// The client controller: it owns the controller of every subsystem and wires them together once, and
/// it owns what they share, the current screen with its switching and the error screens over them.
/// </summary>
public sealed class ClientControl : Behaviour, IScreens
{
    private readonly Scene scene;

    /// <summary>The controllers of a client in <paramref name="scene"/>, wired to one another.</summary>
    public ClientControl(Scene scene)
    {
        this.scene = scene;
        Catalogue = new CardCatalogue(scene);
        Decks = new DecksController(scene);
        Events = new EventsController(scene, this, Decks, Catalogue);
        Progress = new ProgressController(scene, this, Catalogue);
        MatchHost = new MatchHost(this);
        Replays = new ReplaysController(scene, this, MatchHost);
        Lobby = new LobbyController(scene, this, Catalogue, Decks, Events, Progress, MatchHost);
        Session = new SessionController(scene, this, Lobby);
        Settings = new SettingsController(scene, GameControllerLayout.Backgrounds, () => Session.SignInState != SignInState.NotLoggedIn);
        Settings.BackgroundChanged += ShowBackground;
        Settings.AvatarChosen += Lobby.ShowAvatar;
        Settings.SignOutRequested += AskToSignOut;
    }

    // ----- The subsystems' controllers -----

    /// <summary>Sign-in and registration.</summary>
    public SessionController Session { get; }

    /// <summary>The lobby, its poll and the running matches.</summary>
    public LobbyController Lobby { get; }

    /// <summary>The card catalogue and the tips.</summary>
    public CardCatalogue Catalogue { get; }

    /// <summary>The saved decks and the deck editor.</summary>
    public DecksController Decks { get; }

    /// <summary>Events, queues and drafts.</summary>
    public EventsController Events { get; }

    /// <summary>Inventory, packs, levels and achievements.</summary>
    public ProgressController Progress { get; }

    /// <summary>Sound, screen and appearance settings.</summary>
    public SettingsController Settings { get; }

    /// <summary>What the match tables reach of the client.</summary>
    public IMatchHost MatchHost { get; }

    /// <summary>Replays of finished matches and replay files.</summary>
    public ReplaysController Replays { get; }

    /// <summary>The history of finished matches, once its layout has built it.</summary>
    public HistoryScreen? History { get; set; }

    /// <summary>The card art download, once its status panel is built.</summary>
    public ArtDownloadController? Art { get; set; }

    // ----- Screens -----

    /// <summary>The screen now shown; none until the first switch that shows one.</summary>
    public Node? FocusObject;

    /// <summary>The name of the current screen.</summary>
    public string Focus { get; private set; } = "Login";

    /// <summary>The tutorial screens: the table explained, the practice match, and decks, packs and events.</summary>
    public Node? Tutorial;
    public Node? Tutorial2;
    public Node? Tutorial3;

    /// <summary>The practice match's screen.</summary>
    public PracticeTutorial? Practice;

    /// <summary>The rules page and the How to play panel, over any screen.</summary>
    public RulesPage? Rules;

    /// <inheritdoc cref="Rules"/>
    public HowToPlay? HowToPlay;

    /// <summary>The notice that the service cannot be reached, once its layout has built it.</summary>
    public ConnectionBanner? ConnectionBanner { get; set; }

    /// <summary>The error screen: built at the top level of the scene.</summary>
    public Func<Node, ErrorScreen> ErrorScreenPrefab = ErrorLayout.Build;

    /// <summary>The question asked before what cannot be taken back, once its layout has built it.</summary>
    public ConfirmDialog? ConfirmDialog { get; set; }

    /// <inheritdoc/>
    public void Confirm(string title, string text, string yes, Action whenYes, Action? whenNo = null)
    {
        // Without a dialog to ask with there is no one to ask: the action stays undone.
        if (ConfirmDialog == null)
        {
            Log.Warning("No dialog to ask \"" + title + "\"; nothing was done.");
            whenNo?.Invoke();
            return;
        }
        ConfirmDialog.Ask(title, text, yes, whenYes, "Cancel", whenNo);
    }

    /// <summary>The tooltips of the whole client.</summary>
    public TooltipManager? TooltipManager;

    /// <summary>The interface's event system (keyboard focus of the input fields), taken at start-up.</summary>
    public EventSystem? EventSystem;

    private ILog Log => scene.Get<ILog>() ?? scene.Scheduler.Log;

    internal Scheduler Scheduler => scene.Scheduler;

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
        scene.Get<IAppControl>()?.KeepAwake();
        Log.Info("Starting");
        SwitchFocus("Login");
        EventSystem = scene.Events;
        RegisterWithChannels();
        Settings.RestoreSettings();
        Art?.StartArtDownload();
        if (scene.Get<IAppControl>() is { IsPhone: true } && TooltipManager != null)
        {
            TooltipManager.ShowDelay = 0;
            TooltipManager.TouchSupport = true;
        }
    }

    /// <summary>The controller reports the channels' failures; both channels share it.</summary>
    private void RegisterWithChannels()
    {
        if (scene.Get<IHttp>() == null)
        {
            Log.Warning("No transport registered: the client cannot reach the service.");
            return;
        }
        ServiceChannels.Of(scene).ErrorScreen = this;
    }

    // ----- Screen switching -----

    /// <summary>Shows the named screen and hides the others; see the screen names on <see cref="Focus"/>.</summary>
    public void SwitchFocus(string name)
    {
        var previous = Focus;
        Hide(Session.Screen?.Node);
        Hide(Decks.BuiltEditor?.Node);
        Hide(Lobby.Screen?.Node);
        Hide(Tutorial);
        Hide(Tutorial2);
        Hide(Tutorial3);
        Hide(Progress.Rewards?.Node);
        Hide(Progress.Packs?.Node);
        Hide(History?.Node);
        Hide(Replays.Screen?.Node);
        if (FocusObject != null) Hide(FocusObject);

        if (int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) &&
            Lobby.GamesRunning.TryGetValue(number, out var table))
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
                ShowOn(Lobby.Screen?.Node);
                break;
            case "Login":
                ShowOn(Session.Screen?.Node);
                break;
            case "Deck":
                ShowOn(Decks.Editor?.Node);
                // The catalogue, the inventory or a loaded deck may have changed since the editor was last shown.
                Decks.Editor?.Filter();
                break;
            case "Rewards":
                ShowOn(Progress.Rewards?.Node);
                break;
            case "Packs":
                ShowOn(Progress.Packs?.Node);
                break;
            case HistoryScreen.ScreenName:
                ShowOn(History?.Node);
                // A match may have finished since the history was last shown.
                if (previous != ReplaysController.ScreenName) History?.ShowPage(1);
                break;
            case ReplaysController.ScreenName:
                ShowOn(Replays.Screen?.Node);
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
                Scheduler.Run(() => Progress.ClientAchievement(ProgressController.TutorialAchievement, 1), "clientachievement");
                break;
        }

        if (previous.StartsWith('D') && Events.DraftStates.TryGetValue(previous[1..], out var old)) Hide(old.Screen);
        if (name.StartsWith('D') && Events.DraftStates.TryGetValue(name[1..], out var draft))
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
        foreach (var told in screen.Behaviours.OfType<IShownScreen>()) told.Shown();
    }

    private void TooltipsOn(Node screen) => Tooltips()?.DrawOn(screen);

    private void TooltipsToTop() => Tooltips()?.MoveToTopLevel();

    /// <summary>
    /// The tooltip manager; made again when its container went down with a screen that was destroyed
    /// while the tooltips were drawn on it.
    /// </summary>
    private TooltipManager? Tooltips()
    {
        if (TooltipManager is { } t && (t.Node.IsDestroyed || t.Node.IsDestroyPending))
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
    public void Hide(Node? screen)
    {
        if (screen == null || screen.IsDestroyed) return;
        var wasShown = screen.Surface is not { Enabled: false };
        screen.Surface ??= new DrawingSurface();
        screen.Surface.Enabled = false;
        if (wasShown)
        {
            foreach (var told in screen.Behaviours.OfType<IShownScreen>()) told.Hidden();
        }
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

    /// <summary>The settings menu's sign-out: asks, then signs out.</summary>
    public void AskToSignOut() => Confirm("Sign out?",
        "You go back to the sign-in screen, and the password is forgotten on this computer. Your matches go on at the service; sign in again to return to them.",
        "Sign out", () => Scheduler.Run(SignOut, "signout"));

    /// <summary>
    /// Ends the session: the service forgets it, every screen lets go of what belonged to the account,
    /// the remembered password is forgotten, and the sign-in screen comes back with the name in it.
    /// </summary>
    public async Task SignOut()
    {
        await Session.SignOut();
        Lobby.EndSession();
        Events.EndSession();
        Progress.EndSession();
        Decks.EndSession();
        Settings.ReturnToGameClick();
        if (scene.Get<ICredentialStore>() is { } credentials) await credentials.DeleteAsync(SessionController.PasswordCredential);
        SwitchFocus("Login");
        if (Session.Screen is { } login)
        {
            login.PasswordField.Text = "";
            login.Say("Signed out.", false);
            EventSystem?.Focus(login.UsernameField.Text.Length > 0 ? login.PasswordField : login.UsernameField);
        }
        Log.Info("Signed out");
    }

    /// <summary>Shows table background <paramref name="n"/> behind every running table.</summary>
    private void ShowBackground(int n)
    {
        foreach (var table in Lobby.GamesRunning.Values)
        {
            if (table.Node.IsDestroyed) continue;
            Log.Info("Attempting to set background of this game: " + table.Node.Name);
            table.UpdateBackground(n);
        }
    }

    // ----- Error screen -----

    /// <summary>The error screens now up, oldest first.</summary>
    public IReadOnlyList<ErrorScreen> ErrorScreens => errorScreens;

    private readonly List<ErrorScreen> errorScreens = new();

    /// <inheritdoc/>
    public bool ErrorShown => errorScreens.Any(e => !e.Node.IsDestroyed && !e.Node.IsDestroyPending);

    /// <summary>The most error screens up at once; a newer one takes the place of the oldest.</summary>
    public const int MaxErrorScreens = 3;

    /// <summary>
    /// Puts an error screen up with <paramref name="text"/> when it is longer than 2 characters. The same
    /// text already up is not shown again, and at most <see cref="MaxErrorScreens"/> are up: a fault that
    /// repeats (a service that keeps failing) stays one screen the player can dismiss.
    /// </summary>
    public void ShowError(string text)
    {
        if (text == null || text.Length <= 2) return;
        errorScreens.RemoveAll(e => e.Node.IsDestroyed || e.Node.IsDestroyPending);
        if (errorScreens.Any(e => e.Text == text)) return;
        while (errorScreens.Count >= MaxErrorScreens) errorScreens[0].Dismiss();
        for (var i = 0; i < errorScreens.Count; i++) errorScreens[i].Stack(i);
        var screen = ErrorScreenPrefab(scene.Root);
        screen.Stack(errorScreens.Count);
        screen.Show(text);
        screen.Dismissed += () => errorScreens.Remove(screen);
        errorScreens.Add(screen);
    }
}
