using System.Globalization;
using Lanes.Client.Client;
using Lanes.Client.Events;
using Lanes.Client.Platform;

namespace Lanes.Client.Decks;

/// <summary>
/// One row of a deck chooser: in the deck editor's chooser it loads the deck, in a queue chooser
/// (<see cref="Chooser"/> set) it joins the chooser's queue with the deck.
/// </summary>
public sealed class DeckOption : Behaviour
{
    /// <summary>The deck editor screen, when there is one.</summary>
    public Node? DeckEditorScreen;

    public ClientControl? Client;

    /// <summary>The key or title the row stands for.</summary>
    public string DeckName = "";

    public TextField DeckNameField = null!;

    public Node? ParentNode;

    /// <summary>Event id (event deck row), the deck's id (queue row), or 0 (own deck row in the editor).</summary>
    public int DeckId;

    public bool InDeckEditor = true;

    /// <summary>Queue rows only: whether the join asks for timed games.</summary>
    public bool Timed;

    /// <summary>The queue chooser the row belongs to; none in the editor.</summary>
    public DeckSelector? Chooser;

    protected override void Start()
    {
        Client ??= Scene?.Get<ClientControl>();
        DeckEditorScreen ??= Client?.DeckEditorScreen;
    }

    public void ChangeDeckName(string name)
    {
        DeckName = name ?? "";
        DeckNameField.Text = DeckName;
    }

    public void ChangeDeckId(int id) => DeckId = id;

    public void ClickedOn()
    {
        if (Chooser != null)
        {
            Timed = Chooser.Pick(DeckId.ToString(CultureInfo.InvariantCulture), Timed);
            return;
        }

        var controller = Client ?? Scene?.Get<ClientControl>();
        if (controller == null) return;
        var key = DeckId > 0 ? DeckId.ToString(CultureInfo.InvariantCulture) : DeckName;
        controller.LoadDeck?.Invoke(key);
        controller.CloseLoad?.Invoke();
    }
}
