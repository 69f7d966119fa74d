namespace Lanes.Client.Events;

/// <summary>A fee button of an event panel: joins the event paying this fee, once the player said yes to paying it.</summary>
public sealed class FeeButton : Behaviour
{
    public required EventsController Events { get; init; }

    /// <summary>The currency part of the fee, sent as the fee's name.</summary>
    public string Currency = "";

    /// <summary>The fee's amount as the listing wrote it.</summary>
    public string Amount = "";

    public int EventId;

    /// <summary>The name of the event the fee enters.</summary>
    public string EventName = "";

    public required Button Button { get; init; }

    public void ClickedOn() => Events.AskToJoin(this);
}
