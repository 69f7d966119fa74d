using Lanes.Client.Platform;

namespace Lanes.Client.Events;

/// <summary>A fee button of an event panel: joins the event paying this fee.</summary>
public sealed class FeeButton : Behaviour
{
    public required EventsController Events { get; init; }

    /// <summary>The currency part of the fee, sent as the fee's name.</summary>
    public string Currency = "";

    public int EventId;

    public required Button Button { get; init; }

    public void ClickedOn() => Scene?.Scheduler.Run(() => Events.JoinEvent(EventId, Currency), "joinevent");
}
