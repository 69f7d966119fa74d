using Lanes.Client.Client;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;

namespace Lanes.Client.Events;

/// <summary>
/// The panel of one event in the lobby: its title, its fee buttons while the player is not in it, and
/// the player's standing with the leave, queue, draft and view-deck buttons while they are.
/// </summary>
public sealed class EventPanel : Behaviour
{
    /// <summary>Shown while the player is in the event.</summary>
    public Node StatusField = null!;

    /// <summary>Holds the fee buttons; shown while the player is not in the event.</summary>
    public Node JoinField = null!;

    public TextField Title = null!;
    public TextField StatusTitle = null!;

    /// <summary>The membership last shown for an event that is not drafting; none until then.</summary>
    public JsonValue Membership = JsonValue.None;

    public Button QueueButton = null!;
    public Button DraftButton = null!;

    /// <summary>The queue a join through a deck chooser asks for (from the layout).</summary>
    public string QueueType = "";

    public ClientControl? Client;

    /// <summary>True when the panel joins through a deck chooser with a saved deck (from the layout).</summary>
    public bool Constructed;

    /// <summary>Whether the panel's joins ask for timed games (from the layout).</summary>
    public bool Timed;

    public TextField Wins = null!;
    public TextField Lost = null!;
    public TextField Remaining = null!;

    /// <summary>The event's name.</summary>
    public string EventName = "";

    // ----- Our own widgets -----

    /// <summary>Whether the queue button opens the challenge chooser (from the layout).</summary>
    public bool Challenge;

    /// <summary>The open-draft behaviour on <see cref="DraftButton"/>.</summary>
    public Lanes.Client.Events.OpenDraftButton OpenDraft = null!;

    /// <summary>The leave button's behaviour.</summary>
    public LeaveEventButton LeaveButton = null!;

    public Button ViewDeckButton = null!;

    /// <summary>What the panel says of the event while the player is not in it (from the layout).</summary>
    public string Description = "";

    private ClientControl? Controller => Client ??= Scene?.Get<ClientControl>();

    protected override void Start() => Client ??= Scene?.Get<ClientControl>();

    /// <summary>Opens the deck editor on the event's deck.</summary>
    public void ClickedViewDeck()
    {
        var controller = Controller;
        if (controller == null) return;
        controller.SwitchFocus("Deck");
        controller.LoadDeck?.Invoke(Membership["eventid"].Value);
    }

    /// <summary>Joins the event's queue: straight away, or through a deck chooser for a saved deck.</summary>
    public void ClickedJoinQueue(bool challenge)
    {
        var controller = Controller;
        if (controller == null) return;
        if (!Constructed)
        {
            controller.Scheduler.Run(JoinQueue, "queue");
            return;
        }
        controller.OpenChooser(challenge, Timed, QueueType);
    }

    /// <summary>The event queue task: joins with the event's own deck through the membership.</summary>
    public async Task JoinQueue()
    {
        var controller = Controller;
        if (controller == null) return;
        var form = new Form();
        form.Add(ServiceContract.EventId, Membership["rowid"].Int);
        form.Add(ServiceContract.Timed, Timed || Membership["timed"].Flag);
        var api = controller.Platform();
        await api.Request(ServiceContract.JoinQueue, form, true);
        controller.Log.Info(api.Body);
        controller.ShowRefusal(api);
        await controller.GetEvents();
        await controller.GetQueues();
    }
}
