/*
 * Schedules the controller's dropevent task for eventid, doing nothing when no ClientControl is
 * found.
 */
using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Events;

/// <summary>The leave button of an event panel.</summary>
public sealed class dropbuttonscript : Behaviour
{
    public ClientControl? cc;

    public int eventid;

    public void dropevent()
    {
        var controller = cc ?? Scene?.Get<ClientControl>();
        if (controller == null) return;
        // Captured before scheduling, so a later change to eventid cannot redirect the task.
        var id = eventid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        controller.Scheduler.Run(() => controller.dropevent(id), "dropevent");
    }
}
