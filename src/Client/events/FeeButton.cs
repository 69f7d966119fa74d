using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Events;

/// <summary>A fee button of an event panel: joins the event paying this fee.</summary>
public sealed class FeeButton : Behaviour
{
    public ClientControl? Client;

    /// <summary>The currency part of the fee, sent as the fee's name.</summary>
    public string Currency = "";

    public int EventId;

    public Button Button = null!;

    public void ClickedOn()
    {
        var controller = Client ?? Scene?.Get<ClientControl>();
        if (controller == null) return;
        controller.Scheduler.Run(() => controller.JoinEvent(EventId, Currency), "joinevent");
    }
}
