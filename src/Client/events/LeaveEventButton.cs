namespace Lanes.Client.Events;

/// <summary>The leave button of an event panel.</summary>
public sealed class LeaveEventButton : Behaviour
{
    public required EventsController Events { get; init; }

    public int EventId;

    public void DropEvent()
    {
        var id = Invariant.Text(EventId);
        Scene?.Scheduler.Run(() => Events.DropEvent(id), "dropevent");
    }
}
