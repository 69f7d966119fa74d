/*
 * Shows one waiting queue and leaves it on a click, through a job on the controller's scheduler
 * that sends queueid, which must therefore be set before the click.
 */
using System.Globalization;
using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Events;

/// <summary>A queue the player waits in, shown among the running matches; its button leaves the queue.</summary>
public sealed class queuelabelcontrol : Behaviour
{
    public ClientControl? cc;
    public TextField queuename = null!;
    public TextField deckname = null!;
    public string deck = "";
    public string queue = "";
    public int queueid;

    protected override void Start() => cc ??= Scene?.Get<ClientControl>();

    /// <summary>
    /// The parameters hide the fields of the same names, so only the two labels change.
    /// </summary>
    public void redraw(string queue, string deck)
    {
        queuename.Text = "Queue - " + ClientControl.UppercaseFirst(queue);
        deckname.Text = deck ?? "";
    }

    public void clickedon()
    {
        // Without a controller, here or in the scene, the click does nothing.
        var controller = cc ?? Scene?.Get<ClientControl>();
        if (controller == null) return;
        var id = queueid.ToString(CultureInfo.InvariantCulture);
        controller.Scheduler.Run(() => controller.leavequeue(id), "leavequeue");
    }
}
