namespace Lanes.Client.Events;

/// <summary>A queue the player waits in, shown among the running matches; its button leaves the queue.</summary>
public sealed class QueueLabel : Behaviour
{
    public required EventsController Events { get; init; }
    public required TextField QueueName { get; init; }
    public required TextField DeckName { get; init; }
    public string Deck = "";
    public string Queue = "";
    public int QueueId;

    public void Redraw(string queue, string deck)
    {
        QueueName.Text = "Queue - " + Texts.UppercaseFirst(queue);
        DeckName.Text = deck ?? "";
    }

    public void ClickedOn()
    {
        var id = QueueId.ToString(CultureInfo.InvariantCulture);
        Scene?.Scheduler.Run(() => Events.LeaveQueue(id), "leavequeue");
    }
}
