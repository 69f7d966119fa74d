using Lanes.Client.Cards;

namespace Lanes.Client.Decks;

/// <summary>The deck as a short code through the clipboard, the undo of changes to the deck, and the deck's figures.</summary>
public sealed partial class DeckEditor
{
    /// <summary>How many earlier states of the deck the undo keeps.</summary>
    public const int UndoDepth = 100;

    private readonly List<(Dictionary<int, int> Cards, string Name)> undo = new();

    /// <summary>Raised after every redraw of the deck list, with the deck as it now is.</summary>
    public event Action<IReadOnlyDictionary<int, int>>? DeckChanged;

    /// <summary>Puts a message before the player, for a code that cannot be read; the log only when unset.</summary>
    public Action<string>? ShowMessage { get; init; }

    /// <summary>The figures of the deck under construction.</summary>
    public DeckStatistics Statistics => DeckStatistics.Of(CardsInDeck, AllCards);

    /// <summary>The code of the deck under construction.</summary>
    public string DeckCodeText() => DeckCode.Encode(CardsInDeck);

    /// <summary>True while there is a change to the deck that <see cref="Undo"/> can take back.</summary>
    public bool CanUndo => undo.Count > 0;

    /// <summary>Puts the deck's code on the clipboard (and in the on-screen panel where there is no clipboard).</summary>
    public void CopyCode()
    {
        var code = DeckCodeText();
        Log.Info("Deck code: " + code);
        Copy(code, code, "The deck code is on the clipboard.");
    }

    /// <summary>Replaces the deck by the one whose code is on the clipboard; a code that cannot be read changes nothing and says why.</summary>
    public void PasteCode()
    {
        if (OnScreenClipboard)
        {
            ShowClipboardPanel();
            return;
        }
        ImportCode(Scene?.Get<IClipboard>()?.GetText() ?? "");
    }

    /// <summary>
    /// Makes the deck of <paramref name="code"/> the deck under construction, its name cleared as an
    /// import clears it. A damaged code, one of an unknown version, or one naming cards this
    /// catalogue lacks is refused with its reason and the deck stays as it was. False when refused.
    /// </summary>
    public bool ImportCode(string code)
    {
        var reading = DeckCode.Decode(code);
        var refusal = reading.Refusal;
        if (refusal == null)
        {
            var unknown = reading.Cards.Keys.Where(id => Find(id) == null).Order().ToList();
            if (unknown.Count > 0)
                refusal = "This deck code names cards this game does not know (" + string.Join(", ", unknown.Select(Card.Key)) + ").";
        }
        if (refusal != null)
        {
            Log.Warning("Deck code refused: " + refusal);
            if (ShowMessage != null) ShowMessage(refusal);
            return false;
        }
        RememberForUndo();
        CardsInDeck = new Dictionary<int, int>();
        foreach (var (id, copies) in reading.Cards) CardsInDeck[id] = copies;
        DeckNameField.Text = "";
        RedrawDeck();
        return true;
    }

    /// <summary>True when the on-screen panel's text is one deck code rather than a deck list.</summary>
    private static bool LooksLikeCode(string text)
    {
        var t = text.Trim();
        return t.Length > 0 && !t.Any(char.IsWhiteSpace);
    }

    /// <summary>Keeps the deck as it is now, for the undo; called before each change to it.</summary>
    public void RememberForUndo()
    {
        undo.Add((new Dictionary<int, int>(CardsInDeck), DeckNameField.Text));
        if (undo.Count > UndoDepth) undo.RemoveAt(0);
    }

    /// <summary>Takes back the last change to the deck (a card added or removed, a new, loaded, imported or pasted deck).</summary>
    public void Undo()
    {
        if (undo.Count == 0) return;
        var (cards, name) = undo[^1];
        undo.RemoveAt(undo.Count - 1);
        CardsInDeck = cards;
        DeckNameField.Text = name;
        RedrawDeck();
    }

    /// <summary>Opens the filters with the search of every card text focused.</summary>
    public void Search()
    {
        OpenFilters();
        Filters.SetAsLastSibling();
        Scene?.Events.Focus(FilterUniversal);
        FilterUniversal.ActivateInputField();
        FilterUniversal.SelectAll();
    }
}
