using Lanes.Client.Cards;

namespace Lanes.Client.Match;

/// <summary>
/// The small card view of the match table: a card in the hand, the spell card display, a candidate
/// of a forced play, or a card of the deck viewer. It draws its face when asked and turns the
/// player's pointer into the table's selection and targeting.
/// </summary>
public sealed class CardInHand : TableCard, IHoverCard
{
    /// <inheritdoc/>
    /// <remarks>A card of the table's hand shows itself enlarged, with its current values, where it stands.</remarks>
    public int HoverCardId(System.Numerics.Vector2 pointer) =>
        Dragging || (Table != null && Node.Parent == Table.HandField) ? 0 : CardNumber > 0 ? Record?["CardId"].Int ?? 0 : RawCardNumber;

    /// <summary>Redraw request; true when the view is created.</summary>
    public bool NeedsUpdate = true;

    /// <summary>Catalogue card id shown; 0 for a match object.</summary>
    public int RawCardNumber;

    /// <summary>Rules text; catalogue cards only, and only on views that have one.</summary>
    public required TextField? Text { get; init; }

    public required Node SpellPlate { get; init; }
    public required Node NumberOfCards { get; init; }
    public required TextField NumberOfCardsText { get; init; }

    /// <summary>The catalogue of a view outside a table (an opened pack); a table's views use the table's.</summary>
    public CardCatalogue? Catalogue { get; init; }

    public bool Hovering;
    public bool Dragging;
    public Node? ParentTransform;
    public bool DontReturn;

    /// <summary>Keeps the dragged card's place open in the hand until the drag ends.</summary>
    public Node? Placeholder;
    public required TextField? Subtype { get; init; }

    private LongPress? press;

    /// <summary>The face's widgets, as the face rules fill them.</summary>
    public CardFaceWidgets Face = new();

    /// <summary>Connects the view's pointer handlers to its node; called once by the builder.</summary>
    internal void Hook()
    {
        Face = FaceWidgets();
        Face.Rules = Text;
        Face.Subtype = Subtype;
        Face.Plates.Add(SpellPlate);
        Node.PointerClick += OnPointerClick;
        Node.BeginDrag += OnBeginDrag;
        Node.Drag += OnDrag;
        Node.EndDrag += OnEndDrag;
        press = Node.AddBehaviour(new LongPress(LongPress.CardHold));
        press.LongPressed += OnLongPress;
        Node.PointerEnter += _ => Hovering = true;
        Node.PointerExit += _ => Hovering = false;
    }

    private IReadOnlyDictionary<string, Card>? Cards => (Catalogue ?? Table?.Catalogue)?.AllCards;

    /// <summary>Binds the view to match object <paramref name="id"/> and draws it.</summary>
    public void SetCardNumber(int id)
    {
        if (id != CardNumber) ShowPlates();
        CardNumber = id;
        RawCardNumber = 0;
        NeedsUpdate = true;
        Step();
    }

    /// <summary>Binds the view to catalogue card <paramref name="id"/> and draws it.</summary>
    public void SetRawCardNumber(int id)
    {
        if (id != RawCardNumber) ShowPlates();
        CardNumber = 0;
        RawCardNumber = id;
        NeedsUpdate = true;
        Step();
    }

    // A view bound to another card starts as a new view would: a spell it showed hid the stat plate,
    // and a creature's face leaves the plate as it finds it.
    private void ShowPlates()
    {
        foreach (var plate in Face.Plates) plate.SetActive(true);
    }

    /// <summary>Shows the count badge.</summary>
    public void SetNumberOfCards(int n)
    {
        NumberOfCards.SetActive(true);
        NumberOfCardsText.Text = GameController.Dec(n);
    }

    /// <inheritdoc/>
    protected override void Update(float deltaTime) => Step();

    /// <inheritdoc/>
    protected override void OnDestroy() => Placeholder?.Destroy();

    private void Step()
    {
        if (!FollowTableSurface()) return;
        var r = Record;
        if (RawCardNumber != 0 || r == null)
        {
            if (NeedsUpdate)
            {
                if (RawCardNumber > 0) UpdateRaw();
                NeedsUpdate = false;
            }
        }
        else if (NeedsUpdate || r["needupdate"].Int > 0)
        {
            NeedsUpdate = false;
            r["needupdate"] = 0;
            UpdateGameObject();
        }
    }

    /// <summary>Composes the face from the match object.</summary>
    public void UpdateGameObject()
    {
        var r = Record;
        if (r == null) return;
        Card? card = null;
        Cards?.TryGetValue(r["CardId"].Value, out card);
        Face.Apply(CardFaces.HandObject(r, card, (Catalogue ?? Table?.Catalogue)?.ShowsKeywordNumber), Node.Scene);
    }

    /// <summary>Composes the face from the catalogue card.</summary>
    public void UpdateRaw()
    {
        NeedsUpdate = false;
        var cards = Cards;
        if (cards == null || !cards.TryGetValue(GameController.Dec(RawCardNumber), out var card)) return;
        Face.Apply(CardFaces.HandCatalogue(card), Node.Scene);
    }

    /// <summary>Art completion: shows the loaded art while the view still exists.</summary>
    public void AdjustSprite(Sprite? result)
    {
        if (Node.IsDestroyed) return;
        Face.ShowArt(result);
    }

    /// <summary>Opens the card zoom with the catalogue card.</summary>
    public override void ShowFullCard()
    {
        var t = Table;
        var cards = Cards;
        if (t == null || cards == null) return;
        string id;
        if (CardNumber > 0)
        {
            var r = Record;
            if (r == null) return;
            id = r["CardId"].Value;
        }
        else
        {
            id = GameController.Dec(RawCardNumber);
        }
        if (!cards.TryGetValue(id, out var card)) return;
        t.ZoomCard(card.CardId);
    }

    /// <summary>A click: zoom, cancel or choose, select for play or for discarding.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        var t = Table;
        // A finished match takes no clicks; a replay still lets its cards be looked at.
        if (t == null || (t.Winner > 0 && !t.ReadOnly) || !TakesPlayClick(e, t)) return;
        // A catalogue card (deck viewer, enlarged card) is no card of the match: selecting it would
        // play or discard object 0.
        if (CardNumber == 0) return;
        var key = GameController.Dec(CardNumber);
        var choice = t.Targeting;
        if (choice.Choosing)
        {
            if (choice.SelectedInHand == this)
            {
                choice.LetGoOfHandCard();
                choice.StopChoosing();
                t.TurnButtonText.Text = t.TurnButtonShouldBe;
                return;
            }
            if (choice.CurrentStep["raw"].Any(x => x.Value == key)) t.ClickOnTarget(key);
            return;
        }

        if (choice.SelectedInHand == this)
        {
            choice.LetGoOfHandCard();
            t.TurnButtonText.Text = t.TurnButtonShouldBe;
            t.EnableTurnButton();
            return;
        }
        if (t.PlayOptions.TryGetValue(key, out var options) && options.Count > 0)
        {
            t.Dehighlight();
            choice.ChooseFor(this, options[0]);
            t.TurnButtonText.Text = "Discard";
        }
        else
        {
            if (t.Turn == t.OurPlayerNumber)
            {
                t.TurnButtonText.Text = "Discard";
                choice.PickForDiscard(this);
            }
            choice.StopChoosing();
            // The player tried to play it: say why it cannot be.
            t.ExplainUnplayable(this);
        }
    }

    private void OnLongPress()
    {
        if (LastEventData != null && !Dragging) ShowFullCard();
    }

    private void OnBeginDrag(PointerEventData e)
    {
        var t = Table;
        if (t == null || !t.TakesPlays || e.Button != PointerButton.Left || CardNumber == 0) return;
        if (t.Targeting.ForcedPlay != null)
        {
            Dragging = false;
            return;
        }
        OnPointerClick(e);
        Dragging = true;
        ParentTransform = Node.Parent;
        if (ParentTransform != null)
        {
            Placeholder = new Node("placeholder") { SizeDelta = Node.SizeDelta };
            ParentTransform.Add(Placeholder);
            Placeholder.SetSiblingIndex(Node.SiblingIndex);
        }
        Node.SetParent(t.DragLayer);
        Node.AnchorMin = Node.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        Node.Rotation = 0;
        Node.BlocksRaycasts = false;
        Node.SetAsLastSibling();
        Follow(e.Position);
    }

    private void OnDrag(PointerEventData e)
    {
        if (Dragging && Table != null) Follow(e.Position);
    }

    private void Follow(System.Numerics.Vector2 screen)
    {
        var parent = Node.Parent;
        if (parent == null) return;
        var local = parent.ScreenToLocal(screen);
        // The drag layer's pivot is its centre, where the view's anchors sit.
        Node.AnchoredPosition = local - parent.Rect.Center;
    }

    private void OnEndDrag(PointerEventData e)
    {
        var t = Table;
        if (t == null || !Dragging) return;
        Dragging = false;
        Placeholder?.Destroy();
        Placeholder = null;
        if (!DontReturn)
        {
            BackToHand();
            OnPointerClick(e);
        }
        else if (t.Targeting.SelectedInHand != this)
        {
            Node.Destroy();
        }
        else
        {
            BackToHand();
        }
        Node.BlocksRaycasts = true;
        DontReturn = false;
    }

    private void BackToHand()
    {
        if (ParentTransform == null || ParentTransform.IsDestroyed) return;
        Node.SetParent(ParentTransform);
        Node.SetAsLastSibling();
    }
}
