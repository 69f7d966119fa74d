using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Events;

/// <summary>The leave button of an event panel.</summary>
public sealed class LeaveEventButton : Behaviour
{
    public ClientControl? Client;

    public int EventId;

    public void DropEvent()
    {
        var controller = Client ?? Scene?.Get<ClientControl>();
        if (controller == null) return;
        var id = EventId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        controller.Scheduler.Run(() => controller.DropEvent(id), "dropevent");
    }
}
