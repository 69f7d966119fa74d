namespace Lanes.Client.Cards;

/// <summary>A view that shows a card, so that resting the pointer on it shows the card enlarged (<see cref="HoverZoom"/>).</summary>
public interface IHoverCard
{
    /// <summary>The catalogue id of the card under the pointer at screen point <paramref name="pointer"/>; 0 for none.</summary>
    int HoverCardId(Vector2 pointer);
}
