using Lanes.Client.Cards;

namespace Lanes.Client.Events;

/// <summary>
/// A small offered-card view that picks on click. The draft screen offers full card views; this one
/// serves a layout that binds a single card to a pick, so it sends at once, through the channel's
/// error screen and without retries.
/// </summary>
public sealed class DraftCard : Behaviour
{
    /// <summary>The catalogue the view shows its card from.</summary>
    public required CardCatalogue Catalogue { get; init; }

    /// <summary>The card shown, as decimal text.</summary>
    public string CardId = "";

    public required TextField CardName { get; init; }
    public required TextField Cost { get; init; }
    public Image? CardArtField { get; init; }
    public required DraftScreen DraftScreen { get; init; }
    public int CardNumber;
    public required TextField Text { get; init; }
    public required TextField Attack { get; init; }
    public required TextField Health { get; init; }
    public Node? SpellPlate { get; init; }
    public required Image CardArt { get; init; }
    public Image? FactionImage { get; init; }
    public DrawingSurface? ParentCanvas, OurCanvas;
    public bool NeedsUpdate = true;

    /// <summary>The face's widgets, as the face rules fill them.</summary>
    public CardFaceWidgets Face = new();

    /// <summary>Wires the face and the click; called once by the builder.</summary>
    public void Hook()
    {
        Face = new CardFaceWidgets { Name = CardName, Rules = Text, Attack = Attack, Health = Health, Art = CardArt, SecondArt = CardArtField };
        if (SpellPlate != null) Face.Plates.Add(SpellPlate);
        Node.PointerClick += e =>
        {
            if (e.Button == PointerButton.Right) ShowChain();
            else PickThis();
        };
    }

    /// <summary>Shows catalogue card <paramref name="cardId"/>; an unknown id keeps the previous card.</summary>
    public void BecomeCard(string cardId)
    {
        if (!Catalogue.AllCards.ContainsKey(cardId))
        {
            Log?.Info("Card not found!");
            return;
        }
        CardId = cardId;
        CardNumber = int.TryParse(cardId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        NeedsUpdate = true;
    }

    protected override void Update(float deltaTime)
    {
        if (!NeedsUpdate || !Catalogue.AllCards.TryGetValue(CardId, out var c)) return;
        var f = CardFaces.Full(c);
        Face.Apply(f, Scene);
        Cost.Text = c.Cost.ToString(CultureInfo.InvariantCulture);
        NeedsUpdate = false;
    }

    /// <summary>Sends this card as the pick, as a task of the draft screen: the offer's cards are redrawn while it waits.</summary>
    public void PickThis() => DraftScreen.RunTask(Pick, "draftcard pick");

    private async Task Pick()
    {
        var form = new Form();
        form.Add(ServiceContract.Event, DraftScreen.EventId);
        form.Add(ServiceContract.Pick, CardId);
        var api = DraftScreen.Events.Platform();
        await api.Request(ServiceContract.Draft, form, true);
        Log?.Info(api.Body);
        if (DraftScreen.Node.IsDestroyed) return;
        // A failed transfer has already put up its error screen and is no draft reply.
        if (!api.Failed && !DraftScreen.UpdateData(api.Body)) return;
        DraftScreen.UpdateDisplay();
    }

    // The zoom's first three slots show the chain from its base card up.
    private void ShowChain()
    {
        if (!Catalogue.AllCards.TryGetValue(CardId, out var c)) return;
        DraftScreen.FullCardDisplay.SetActive(true);
        var chain = UpgradeChain.WholeChain(Catalogue.AllCards, c);
        var slots = DraftScreen.CardDisplay;
        var used = Math.Min(Math.Min(chain.Count, 3), slots.Count);
        for (var i = 0; i < used; i++)
        {
            slots[i].Node.SetActive(true);
            slots[i].BecomeCard(Card.Key(chain[i].CardId));
        }
        for (var i = used; i < Math.Min(3, slots.Count); i++) slots[i].Node.SetActive(false);
    }

    private ILog? Log => Scene?.Get<ILog>() ?? Scene?.Scheduler.Log;
}
