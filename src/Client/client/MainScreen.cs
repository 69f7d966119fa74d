using Lanes.Client.Platform;

namespace Lanes.Client.Client;

/// <summary>
/// The main lobby: the player's name and avatar, currencies, experience and level, the running
/// matches, room for events and queues, the notices, and the buttons to the other screens.
/// </summary>
public sealed class MainScreen : Behaviour
{
    public TextField NameField = null!;
    public Image AvatarImage = null!;
    public TextField Gold = null!;
    public TextField Ticket = null!;
    public TextField GreenGem = null!;
    public Slider ExpTrack = null!;
    public TextField ExpCurrent = null!;
    public TextField LevelCurrent = null!;
    public TextField LevelNext = null!;

    /// <summary>The running matches and the queues joined.</summary>
    public Node GameLabelField = null!;

    /// <summary>Where the event list goes.</summary>
    public Node EventsField = null!;

    /// <summary>The column of pop-up notices.</summary>
    public Node AchievementsField = null!;


    public Button DeckButton = null!;
    public Button PacksButton = null!;
    public Button RewardsButton = null!;
    public Button SettingsButton = null!;

    public ClientControl? Client;

    /// <summary>What the two lists say while they are empty.</summary>
    public TextField NoMatches = null!;
    public TextField NoEvents = null!;

    private static bool HasRows(Node list)
    {
        foreach (var c in list.Children)
            if (c.ActiveSelf && !c.IsDestroyPending) return true;
        return false;
    }

    protected override void Start()
    {
        Client ??= Scene?.Get<ClientControl>();
    }

    protected override void Update(float deltaTime)
    {
        if (Client == null) return;
        NoMatches.SetActive(!HasRows(GameLabelField));
        NoEvents.SetActive(!HasRows(EventsField));
    }
}
