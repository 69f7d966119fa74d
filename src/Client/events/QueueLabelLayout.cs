using Lanes.Client.Platform;
using Lanes.Client.Presentation;

namespace Lanes.Client.Events;

/// <summary>Builds a queue label for the running-match list: the queue, the deck waiting in it, and a leave button.</summary>
public static class QueueLabelLayout
{
    public const float Height = 52;

    public static QueueLabel Build(Node container, EventsController events)
    {
        var row = container.Add(new Image("QueueLabel") { Color = Theme.PanelInset });
        row.SizeDelta = new(360, Height);
        row.LayoutElement = new LayoutElement { PreferredHeight = Height, FlexibleWidth = 1 };
        row.Add(new Image("QueueLabelEdge") { Color = Theme.Gold, RaycastTarget = false })
            .Place(new(0, 0), new(0, 0), new(0, 0), new(4, Height));
        var queue = row.Add(Theme.Label("QueueLabelQueue", "", Theme.BodySize, Theme.Text, HAlign.Left, true));
        queue.Wrap = false;
        queue.RichText = false;
        queue.AutoSizeMin = 11;
        queue.Place(new(0, 1), new(0, 1), new(14, -4), new(250, 24));
        var deck = row.Add(Theme.Label("QueueLabelDeck", "", Theme.SmallSize - 1, Theme.TextDim));
        deck.Wrap = false;
        deck.RichText = false;
        deck.AutoSizeMin = 10;
        deck.Place(new(0, 0), new(0, 0), new(14, 4), new(200, 20));
        var waiting = row.Add(Theme.Label("QueueLabelWaiting", "waiting for an opponent", Theme.SmallSize - 2, Theme.Gold, HAlign.Right));
        waiting.Place(new(1, 0), new(1, 0), new(-100, 4), new(170, 20));
        var leave = row.Add(Theme.ButtonNode("QueueLabelLeave", "Leave", Theme.ButtonQuiet, Theme.Text, Theme.SmallSize))
            .Place(new(1, 0.5f), new(1, 0.5f), new(-8, 0), new(82, 34));

        var label = row.AddBehaviour(new QueueLabel { Events = events, QueueName = queue, DeckName = deck });
        leave.Clicked += label.ClickedOn;
        return label;
    }
}
