using Lanes.Client.Platform;

namespace Lanes.Client.Client;

/// <summary>
/// The main lobby: the player's name and avatar, currencies, experience and level, the running
/// matches, room for events and queues, the notices, and the buttons to the other screens.
/// </summary>
public sealed class MainScreen : Behaviour
{
    public TextField namefield = null!;
    public Image avatarimage = null!;
    public TextField gold = null!;
    public TextField ticket = null!;
    public TextField greengem = null!;
    public Slider exptrack = null!;
    public TextField expcurrent = null!;
    public TextField levelcurrent = null!;
    public TextField levelnext = null!;

    /// <summary>The running matches and the queues joined.</summary>
    public Node gamelabelfield = null!;

    /// <summary>Where the event list goes.</summary>
    public Node eventsfield = null!;

    /// <summary>The column of pop-up notices.</summary>
    public Node achievementsfield = null!;


    public Button deckbutton = null!;
    public Button packsbutton = null!;
    public Button rewardsbutton = null!;
    public Button settingsbutton = null!;

    public ClientControl? cc;

    /// <summary>What the two lists say while they are empty.</summary>
    public TextField nomatches = null!;
    public TextField noevents = null!;

    private static bool HasRows(Node list)
    {
        foreach (var c in list.Children)
            if (c.ActiveSelf && !c.IsDestroyPending) return true;
        return false;
    }

    protected override void Start()
    {
        cc ??= Scene?.Get<ClientControl>();
    }

    protected override void Update(float deltaTime)
    {
        if (cc == null) return;
        nomatches.SetActive(!HasRows(gamelabelfield));
        noevents.SetActive(!HasRows(eventsfield));
    }
}
