using System.Globalization;
using Lanes.Client.Cards;
using Lanes.Client.Platform;

namespace Lanes.Client.Events;

/// <summary>One row of the draft pool: a card's name, its numbers and how many copies were picked.</summary>
public sealed class CardInDraftDeck : Behaviour, IHoverCard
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

    /// <summary>From the layout; no behaviour depends on it.</summary>
    public bool InDraftPool = true;

    /// <summary>The draft screen the row belongs to.</summary>
    public DraftScreen? DraftScreen;

    /// <summary>Tinted by faction.</summary>
    public required Image Background { get; init; }

    /// <summary>Left to the layout.</summary>
    public Image[] Thresholds = Array.Empty<Image>();

    public required TextField Attack { get; init; }
    public required TextField Health { get; init; }
    public required TextField Slash { get; init; }
    public required TextField Subtype { get; init; }

    public Color VerdanColor = Color.FromBytes(52, 86, 46);
    public Color FerroxColor = Color.FromBytes(78, 80, 90);
    public Color PyrandColor = Color.FromBytes(104, 46, 34);
    public Color MortisColor = Color.FromBytes(66, 44, 84);

    private LongPress? press;

    protected override void Start()
    {
        if (DraftScreen == null)
        {
            for (var n = Node.Parent; n != null && DraftScreen == null; n = n.Parent) DraftScreen = n.GetBehaviour<DraftScreen>();
        }
    }

    /// <summary>Shows card <paramref name="cardId"/> with <paramref name="copies"/> copies; an unknown card keeps the template texts.</summary>
    public void BecomeCard(string cardId, int copies)
    {
        if (!Catalogue.AllCards.TryGetValue(cardId, out var c))
        {
            Log?.Info("Card not found!");
            return;
        }
        CardId = cardId;
        Number.Text = copies.ToString(CultureInfo.InvariantCulture);
        CardName.Text = c.Name ?? "";
        if (c.CardType == "Creature")
        {
            Health.Text = c.Health.ToString(CultureInfo.InvariantCulture);
            Attack.Text = c.Attack.ToString(CultureInfo.InvariantCulture);
            Subtype.Text = c.Subtype ?? "";
        }
        else
        {
            Slash.SetActive(false);
            Attack.Text = "Spell";
            Health.SetActive(false);
            Subtype.SetActive(false);
        }
        switch (c.Faction)
        {
            case "Verdan": Background.Color = VerdanColor; break;
            case "Ferrox": Background.Color = FerroxColor; break;
            case "Pyrand": Background.Color = PyrandColor; break;
            case "Mortis": Background.Color = MortisColor; break;
        }
    }

    /// <summary>Wires the row's pointer events; called once by the builder. A held press opens the zoom.</summary>
    public void Hook()
    {
        press = Node.AddBehaviour(new LongPress(LongPress.RowHold));
        press.LongPressed += ShowFullCard;
        Node.PointerClick += OnClick;
    }

    private void OnClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Right)
        {
            Log?.Info("Right clicked on card: " + CardId + " ");
            ShowFullCard();
            return;
        }
        if (e.Button != PointerButton.Left || press is { Fired: true }) return;
        Log?.Info("pointer click");
    }

    /// <summary>Shows the draft screen's zoom with this card's upgrade chain, base card first.</summary>
    public void ShowFullCard()
    {
        if (DraftScreen == null || !int.TryParse(CardId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return;
        DraftScreen.ZoomCard(id);
    }

    private ILog? Log => Scene?.Get<ILog>() ?? Scene?.Scheduler.Log;
}
