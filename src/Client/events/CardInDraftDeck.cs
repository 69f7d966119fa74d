using Lanes.Client.Decks;

namespace Lanes.Client.Events;

/// <summary>One row of the draft pool: a card's name, its numbers and how many copies were picked.</summary>
public sealed class CardInDraftDeck : CardRow
{
    /// <summary>The draft screen the row belongs to.</summary>
    public DraftScreen? DraftScreen;

    /// <summary>Tinted by faction.</summary>
    public required Image Background { get; init; }

    public required TextField Attack { get; init; }
    public required TextField Health { get; init; }
    public required TextField Slash { get; init; }
    public required TextField Subtype { get; init; }

    public Color VerdanColor = Color.FromBytes(52, 86, 46);
    public Color FerroxColor = Color.FromBytes(78, 80, 90);
    public Color PyrandColor = Color.FromBytes(104, 46, 34);
    public Color MortisColor = Color.FromBytes(66, 44, 84);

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
        if (Show(cardId, copies) is not { } c) return;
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

    /// <summary>Shows the draft screen's zoom with this card's upgrade chain, base card first.</summary>
    protected override void OpenZoom(int id) => DraftScreen?.ZoomCard(id);

    /// <inheritdoc/>
    protected override void RightClicked() => Log?.Info("Right clicked on card: " + CardId + " ");
}
