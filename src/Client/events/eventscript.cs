using Lanes.Client.Client;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;

namespace Lanes.Client.Events;

/// <summary>
/// The panel of one event in the lobby: its title, its fee buttons while the player is not in it, and
/// the player's standing with the leave, queue, draft and view-deck buttons while they are.
/// </summary>
public sealed class eventscript : Behaviour
{
    /// <summary>Shown while the player is in the event.</summary>
    public Node statusfield = null!;

    /// <summary>Holds the fee buttons; shown while the player is not in the event.</summary>
    public Node joinfield = null!;

    public TextField title = null!;
    public TextField Statustitle = null!;

    /// <summary>The membership last shown for an event that is not drafting; none until then.</summary>
    public JsonValue eventinfo = JsonValue.None;

    public Button queuebutton = null!;
    public Button draftbutton = null!;

    /// <summary>The queue a join through a deck chooser asks for (from the layout).</summary>
    public string queuetype = "";

    public ClientControl? cc;

    /// <summary>True when the panel joins through a deck chooser with a saved deck (from the layout).</summary>
    public bool constructed;

    /// <summary>Whether the panel's joins ask for timed games (from the layout).</summary>
    public bool timed;

    public TextField wins = null!;
    public TextField lost = null!;
    public TextField remaining = null!;

    /// <summary>The event's name.</summary>
    public string titlestring = "";

    // ----- Our own widgets -----

    /// <summary>Whether the queue button opens the challenge chooser (from the layout).</summary>
    public bool challenge;

    /// <summary>The open-draft behaviour on <see cref="draftbutton"/>.</summary>
    public Lanes.Client.Events.draftbutton draftopen = null!;

    /// <summary>The leave button's behaviour.</summary>
    public dropbuttonscript dropbutton = null!;

    public Button viewdeckbutton = null!;

    /// <summary>What the panel says of the event while the player is not in it (from the layout).</summary>
    public string description = "";

    private ClientControl? Cc => cc ??= Scene?.Get<ClientControl>();

    protected override void Start() => cc ??= Scene?.Get<ClientControl>();

    /// <summary>Opens the deck editor on the event's deck.</summary>
    public void clickedviewdeck()
    {
        var controller = Cc;
        if (controller == null) return;
        controller.switchfocus("Deck");
        controller.loaddeck?.Invoke(eventinfo["eventid"].Value);
    }

    /// <summary>Joins the event's queue: straight away, or through a deck chooser for a saved deck.</summary>
    public void clickedjoinqueue(bool challenge)
    {
        var controller = Cc;
        if (controller == null) return;
        if (!constructed)
        {
            controller.Scheduler.Run(queue, "queue");
            return;
        }
        controller.openchooser(challenge, timed, queuetype);
    }

    /// <summary>The event queue task: joins with the event's own deck through the membership.</summary>
    public async Task queue()
    {
        var controller = Cc;
        if (controller == null) return;
        var form = new Form();
        form.Add(ServiceContract.EventId, eventinfo["rowid"].Int);
        form.Add(ServiceContract.Timed, timed || eventinfo["timed"].Flag);
        var api = controller.Platform();
        await api.request(ServiceContract.JoinQueue, form, true);
        controller.Log.Info(api.apiResult);
        controller.ShowRefusal(api);
        await controller.getevents();
        await controller.getqueues();
    }
}
