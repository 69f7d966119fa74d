/*
 * Assembles one fixed-height row and binds its queue and deck texts to a QueueLabel; both start
 * empty, so the caller fills them through Redraw and sets QueueId.
 */
namespace Lanes.Client.Events;

/// <summary>Builds a queue label for the running-match list: the queue, the deck waiting in it, and a leave button.</summary>
public static class QueueLabelLayout
{
    public const float Height = 52;

    public static QueueLabel Build(Node container, EventsController events)
    {
        var row = Theme.ListRow(container, new Image("QueueLabel"), Height, Theme.Gold);
        var queue = Theme.TopStrip(row.Add(Theme.Line("QueueLabelQueue", "", Theme.BodySize, Theme.Text, HAlign.Left, true, 11)), -4, 24, 14, 100);
        var deck = Theme.BottomStrip(row.Add(Theme.Line("QueueLabelDeck", "", Theme.SmallSize - 1, Theme.TextDim)), 4, 20, 14, 200);
        var waiting = row.Add(Theme.Line("QueueLabelWaiting", "waiting for an opponent", Theme.SmallSize - 2, Theme.Gold, HAlign.Right, minSize: 8));
        // Inset 100 from the right edge to clear the Leave button, which takes up 8 + 82 = 90
        // there.
        waiting.Place(new(1, 0), new(1, 0), new(-100, 4), new(170, 20));
        var leave = row.Add(Theme.ButtonNode("QueueLabelLeave", "Leave", Theme.ButtonQuiet, Theme.Text, Theme.SmallSize))
            .Place(new(1, 0.5f), new(1, 0.5f), new(-8, 0), new(82, 34));

        var label = row.AddBehaviour(new QueueLabel { Events = events, QueueName = queue, DeckName = deck });
        // ClickedOn reads QueueId at click time, so an id assigned after Build is still the one
        // sent.
        leave.Clicked += label.ClickedOn;
        return label;
    }
}
