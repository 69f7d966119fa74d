using System.Globalization;
using Lanes.Client.Cards;
using Lanes.Client.Platform;

namespace Lanes.Client.Decks;

/// <summary>One row of the deck list: a card's name and its number of copies. A left click takes a copy away.</summary>
public sealed class CardInDeck : Behaviour, IHoverCard
{
    /// <inheritdoc/>
    public int HoverCardId(System.Numerics.Vector2 pointer) => Invariant.ReadInt(CardId);

    /// <summary>The catalogue the row names its card from.</summary>
    public required CardCatalogue Catalogue { get; init; }

    /// <summary>The card's id in decimal.</summary>
    public string CardId = "";

    public required TextField CardName { get; init; }

    /// <summary>Left to the layout.</summary>
    public TextField? Cost;

    public required TextField Number { get; init; }

    /// <summary>In a draft pool the row only shows the card: no removal, no editor.</summary>
    public bool InDraftPool;

    /// <summary>The editor whose deck the row shows; set by the editor that makes it.</summary>
    public DeckEditor? DeckEditor;

    /// <summary>Left to the layout.</summary>
    public Image[] Thresholds = Array.Empty<Image>();

    /// <summary>Opens the zoom for a card id; the editor's by default, a draft screen may set its own.</summary>
    public Action<int>? OpenZoom;

    private LongPress? press;

    /// <summary>Shows card <paramref name="id"/> with <paramref name="copies"/> copies; an unknown card leaves the row as it was.</summary>
    public void BecomeCard(string id, int copies)
    {
        if (!Catalogue.AllCards.TryGetValue(id, out var c))
        {
            (Scene?.Get<ILog>() ?? Scene?.Scheduler.Log)?.Info("Card not found!");
            return;
        }
        CardId = id;
        Number.Text = copies.ToString(CultureInfo.InvariantCulture);
        CardName.Text = c.Name ?? "";
    }

    /// <summary>Wires the row's pointer events: a held press opens the zoom (a press that moves scrolls the list instead).</summary>
    public void Hook()
    {
        press = Node.AddBehaviour(new LongPress(LongPress.RowHold));
        press.LongPressed += Zoom;
        Node.PointerClick += OnClick;
    }

    private void OnClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Right)
        {
            Zoom();
            return;
        }
        // The release that ends a long press is not a click that takes a copy away.
        if (e.Button != PointerButton.Left || press is { Fired: true }) return;
        if (InDraftPool) return;
        if (int.TryParse(CardId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) DeckEditor?.RemoveFromDeck(id);
    }

    private void Zoom()
    {
        if (!int.TryParse(CardId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return;
        if (OpenZoom != null) OpenZoom(id);
        else DeckEditor?.ZoomCard(id);
    }
}
