namespace Lanes.Client.Events;

/// <summary>
/// The panel of one event in the lobby: its title, its fee buttons while the player is not in it, and
/// the player's standing with the leave, queue, draft and view-deck buttons while they are.
/// </summary>
public sealed class EventPanel : Behaviour
{
    /// <summary>The events the panel joins, queues and leaves through.</summary>
    public required EventsController Events { get; init; }

    /// <summary>Shown while the player is in the event.</summary>
    public required Node StatusField { get; init; }

    /// <summary>Holds the fee buttons; shown while the player is not in the event.</summary>
    public required Node JoinField { get; init; }

    public required TextField Title { get; init; }
    public required TextField StatusTitle { get; init; }

    /// <summary>The player's state in the event, in its own badge beside the title while they are in it.</summary>
    public required TextField StatusBadge { get; init; }

    /// <summary>The membership last shown for an event that is not drafting; none until then.</summary>
    public JsonValue Membership = JsonValue.None;

    public required Button QueueButton { get; init; }
    public required Button DraftButton { get; init; }

    /// <summary>The queue a join through a deck chooser asks for (from the layout).</summary>
    public string QueueType { get; init; } = "";

    /// <summary>True when the panel joins through a deck chooser with a saved deck (from the layout).</summary>
    public bool Constructed { get; init; }

    /// <summary>Whether the panel's joins ask for timed games (from the layout).</summary>
    public bool Timed { get; init; }

    public required TextField Wins { get; init; }
    public required TextField Lost { get; init; }
    public required TextField Remaining { get; init; }

    /// <summary>The event's name.</summary>
    public string EventName = "";

    /// <summary>Whether the queue button opens the challenge chooser (from the layout).</summary>
    public bool Challenge { get; init; }

    /// <summary>The open-draft behaviour on <see cref="DraftButton"/>.</summary>
    public required OpenDraftButton OpenDraft { get; init; }

    /// <summary>The leave button's behaviour.</summary>
    public required LeaveEventButton LeaveButton { get; init; }

    public required Button ViewDeckButton { get; init; }

    /// <summary>What the panel says of the event while the player is not in it (from the layout).</summary>
    public string Description { get; init; } = "";

    /// <summary>Shows the player's state in the event in the badge; the empty text takes the badge away.</summary>
    public void ShowStatus(string status)
    {
        StatusBadge.Text = status;
        StatusBadge.Parent?.SetActive(status.Length > 0);
    }

    /// <summary>Opens the deck editor on the event's deck.</summary>
    public void ClickedViewDeck() => Events.OpenEventDeck(Membership["eventid"].Value);

    /// <summary>Joins the event's queue: straight away, or through a deck chooser for a saved deck.</summary>
    public void ClickedJoinQueue(bool challenge)
    {
        if (!Constructed)
        {
            Scene?.Scheduler.Run(JoinQueue, "queue");
            return;
        }
        Events.OpenChooser(challenge, Timed, QueueType);
    }

    /// <summary>The event queue task: joins with the event's own deck through the membership.</summary>
    public async Task JoinQueue()
    {
        var form = new Form();
        form.Add(ServiceContract.EventId, Membership["rowid"].Int);
        form.Add(ServiceContract.Timed, Timed || Membership["timed"].Flag);
        var api = Events.Platform();
        await api.Request(ServiceContract.JoinQueue, form, true);
        Events.Log.Info(api.Body);
        Events.Screens.ShowRefusal(api);
        await Events.GetEvents();
        await Events.GetQueues();
    }
}
