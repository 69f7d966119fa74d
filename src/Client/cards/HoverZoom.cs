namespace Lanes.Client.Cards;

/// <summary>
/// Shows a card enlarged beside the pointer once the pointer has rested on it for
/// <see cref="RestSeconds"/>, on any screen: whatever view under the pointer says which card it
/// shows (<see cref="IHoverCard"/>). The enlarged card goes as soon as the pointer leaves that
/// card, and while a button is held (a drag, a press) none shows.
/// </summary>
public sealed class HoverZoom : Behaviour
{
    /// <summary>How long the pointer rests on a card before it is shown enlarged.</summary>
    public const double RestSeconds = 0.5;

    /// <summary>How far the pointer may wander and still be resting, in pixels.</summary>
    public const float Wander = 4;

    /// <summary>Space between the pointer and the enlarged card.</summary>
    public const float Gap = 24;

    /// <summary>The enlarged card.</summary>
    public required FullCardView Card { get; init; }

    /// <summary>The card under the pointer, shown or waiting to be; 0 for none.</summary>
    public int CardId { get; private set; }

    /// <summary>True while the enlarged card is shown.</summary>
    public bool Showing => Card.Node.ActiveSelf;

    private double restingSince;
    private Vector2 restingAt;

    protected override void Update(float deltaTime)
    {
        if (Scene is not { } scene) return;
        var events = scene.Events;
        var pointer = events.PointerPosition;
        var id = events.IsButtonDown(PointerButton.Left) || events.IsButtonDown(PointerButton.Right) ? 0 : CardUnder(events.HoveredNode, pointer);
        var now = scene.Scheduler.Time;
        if (id != CardId)
        {
            CardId = id;
            Rest(now, pointer);
            Hide();
        }
        if (id == 0) return;
        if (!Showing)
        {
            if (Vector2.Distance(pointer, restingAt) > Wander) Rest(now, pointer);
            else if (now - restingSince + 1e-9 >= RestSeconds) Show(id);
        }
        if (Showing) PlaceBeside(pointer);
    }

    private void Rest(double now, Vector2 pointer)
    {
        restingSince = now;
        restingAt = pointer;
    }

    /// <summary>The card that the nearest card view at or above <paramref name="hit"/> shows at the pointer.</summary>
    public static int CardUnder(Node? hit, Vector2 pointer)
    {
        for (var n = hit; n != null; n = n.Parent)
        {
            if (n.GetBehaviour<IHoverCard>() is { } view) return view.HoverCardId(pointer);
        }
        return 0;
    }

    private void Show(int id)
    {
        if (!Card.Catalogue.AllCards.ContainsKey(Cards.Card.Key(id))) return;
        Card.BecomeCard(Cards.Card.Key(id));
        Card.Node.SetActive(true);
        Node.SetAsLastSibling();
    }

    /// <summary>Takes the enlarged card away.</summary>
    public void Hide()
    {
        if (Card.Node.ActiveSelf) Card.Node.SetActive(false);
    }

    // To the left of the pointer where it fits (a card's tooltip opens to its right), else to its
    // right, and kept inside the screen.
    private void PlaceBeside(Vector2 pointer)
    {
        var holder = Node;
        var local = holder.ScreenToLocal(pointer);
        var area = holder.Rect;
        var size = Card.Node.SizeDelta;
        var x = local.X - Gap - size.X >= area.X ? local.X - Gap - size.X : local.X + Gap;
        x = Math.Clamp(x, area.X, Math.Max(area.X, area.XMax - size.X));
        var y = Math.Clamp(local.Y - size.Y / 2, area.Y, Math.Max(area.Y, area.YMax - size.Y));
        Card.Node.AnchoredPosition = new Vector2(x - area.X, y - area.Y);
    }
}
