namespace Lanes.Client.Decks;

/// <summary>
/// One row of a deck chooser: a saved deck's name, and what a click on it does, which the chooser
/// that made it says (the deck editor's loads the deck, a queue chooser joins its queue with it).
/// </summary>
public sealed class DeckOption : Behaviour
{
    /// <summary>The key or title the row stands for.</summary>
    public string DeckName = "";

    public required TextField DeckNameField { get; init; }

    /// <summary>What a click on the row does.</summary>
    public required Action<DeckOption> Picked { get; init; }

    /// <summary>Event id (event deck row), the deck's id (queue row), or 0 (own deck row in the editor).</summary>
    public int DeckId;

    /// <summary>Queue rows only: whether the join asks for timed games.</summary>
    public bool Timed;

    public void ChangeDeckName(string name)
    {
        DeckName = name ?? "";
        DeckNameField.Text = DeckName;
    }

    public void ChangeDeckId(int id) => DeckId = id;

    public void ClickedOn() => Picked(this);
}
