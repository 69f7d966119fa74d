using Lanes.Client.Cards;

namespace Lanes.Client.Decks;

/// <summary>
/// A list row naming one catalogue card and its copies (the deck list's and the draft pool's). A held
/// press or a right click opens the card's zoom; what a plain left click does is the list's own.
/// </summary>
public abstract class CardRow : Behaviour, IHoverCard
{
    /// <inheritdoc/>
    public int HoverCardId(System.Numerics.Vector2 pointer) => Invariant.ReadInt(CardId);

    /// <summary>The catalogue the row names its card from.</summary>
    public required CardCatalogue Catalogue { get; init; }

    /// <summary>The card shown, as decimal text.</summary>
    public string CardId = "";

    public required TextField CardName { get; init; }

    /// <summary>Left to the layout.</summary>
    public TextField? Cost;

    public required TextField Number { get; init; }

    /// <summary>Left to the layout.</summary>
    public Image[] Thresholds = Array.Empty<Image>();

    private LongPress? press;

    /// <summary>The scene's log, where the row has one.</summary>
    protected ILog? Log => Scene?.Get<ILog>() ?? Scene?.Scheduler.Log;

    /// <summary>
    /// Names card <paramref name="cardId"/> with <paramref name="copies"/> copies and returns its record;
    /// a card the catalogue lacks leaves the row as it was, and is null.
    /// </summary>
    protected Card? Show(string cardId, int copies)
    {
        if (!Catalogue.AllCards.TryGetValue(cardId, out var c))
        {
            Log?.Info("Card not found!");
            return null;
        }
        CardId = cardId;
        Number.Text = copies.ToString(CultureInfo.InvariantCulture);
        CardName.Text = c.Name ?? "";
        return c;
    }

    /// <summary>Wires the row's pointer events; called once by the builder. A press that moves scrolls the list instead.</summary>
    public void Hook()
    {
        press = Node.AddBehaviour(new LongPress(LongPress.RowHold));
        press.LongPressed += () => Zoom(false);
        Node.PointerClick += OnClick;
    }

    private void OnClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Right)
        {
            Zoom(true);
            return;
        }
        // The release that ends a long press is not a click of its own.
        if (e.Button != PointerButton.Left || press is { Fired: true }) return;
        if (int.TryParse(CardId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) LeftClicked(id);
    }

    private void Zoom(bool rightClick)
    {
        if (rightClick) RightClicked();
        if (int.TryParse(CardId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) OpenZoom(id);
    }

    /// <summary>Opens the zoom of card <paramref name="id"/>.</summary>
    protected abstract void OpenZoom(int id);

    /// <summary>A plain left click on the row showing card <paramref name="id"/>.</summary>
    protected virtual void LeftClicked(int id)
    {
    }

    /// <summary>A right click, before the zoom opens.</summary>
    protected virtual void RightClicked()
    {
    }
}
