using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Events;

/// <summary>A fee button of an event panel: joins the event paying this fee.</summary>
public sealed class joinbuttonscript : Behaviour
{
    public ClientControl? cc;

    /// <summary>The currency part of the fee, sent as the fee's name.</summary>
    public string currency = "";

    public int eventid;

    public Button button = null!;

    public void clickedon()
    {
        var controller = cc ?? Scene?.Get<ClientControl>();
        if (controller == null) return;
        controller.Scheduler.Run(() => controller.joinevent(eventid, currency), "joinevent");
    }
}
