namespace Lanes.Client.Decks;

/// <summary>One row of the deck list: a card's name and its number of copies. A left click takes a copy away.</summary>
public sealed class CardInDeck : CardRow
{
    /// <summary>The editor whose deck the row shows; set by the editor that makes it.</summary>
    public DeckEditor? DeckEditor;

    /// <summary>Shows card <paramref name="id"/> with <paramref name="copies"/> copies; an unknown card leaves the row as it was.</summary>
    public void BecomeCard(string id, int copies) => Show(id, copies);

    /// <inheritdoc/>
    protected override void LeftClicked(int id) => DeckEditor?.RemoveFromDeck(id);

    /// <inheritdoc/>
    protected override void OpenZoom(int id) => DeckEditor?.ZoomCard(id);
}
