using System.Globalization;
using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Events;

/// <summary>A queue the player waits in, shown among the running matches; its button leaves the queue.</summary>
public sealed class QueueLabel : Behaviour
{
    public ClientControl? Client;
    public TextField QueueName = null!;
    public TextField DeckName = null!;
    public string Deck = "";
    public string Queue = "";
    public int QueueId;

    protected override void Start() => Client ??= Scene?.Get<ClientControl>();

    public void Redraw(string queue, string deck)
    {
        QueueName.Text = "Queue - " + ClientControl.UppercaseFirst(queue);
        DeckName.Text = deck ?? "";
    }

    public void ClickedOn()
    {
        var controller = Client ?? Scene?.Get<ClientControl>();
        if (controller == null) return;
        var id = QueueId.ToString(CultureInfo.InvariantCulture);
        controller.Scheduler.Run(() => controller.LeaveQueue(id), "leavequeue");
    }
}
