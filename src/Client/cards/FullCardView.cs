namespace Lanes.Client.Cards;

/// <summary>What a full card view on the deck editor's collection page asks of the editor.</summary>
public interface IDeckEditorCards
{
    /// <summary>Adds the card shown in collection slot <paramref name="slot"/> of the current page to the deck.</summary>
    void AddToDeck(int slot);

    /// <summary>Opens the deck editor's card zoom for catalogue card <paramref name="cardNumber"/>.</summary>
    void ZoomCard(int cardNumber);
}

/// <summary>What a full card view on the draft screen asks of the draft screen.</summary>
public interface IDraftCards
{
    /// <summary>The card id of the selected pick; 0 when none.</summary>
    int Selected { get; set; }

    /// <summary>Opens the draft screen's card zoom for catalogue card <paramref name="cardNumber"/>.</summary>
    void ZoomCard(int cardNumber);

    /// <summary>Sends the selected pick, as work of the draft screen (the view that asks may be gone before the reply).</summary>
    void FinalizePick();
}

/// <summary>
/// The large card view: one catalogue card with its full face. It serves the collection page (a click
/// adds to the deck), the slots of every card zoom (a click closes the zoom) and the draft offer (a
/// click or a drag picks). A right click or a held press opens the owning screen's zoom.
/// </summary>
public sealed class FullCardView : Behaviour, IHoverCard
{
    /// <inheritdoc/>
    public int HoverCardId(Vector2 pointer) => Zoomed || Dragging ? 0 : CardNumber;

    /// <summary>Selection mark on the draft screen.</summary>
    public Image? SelectionMark { get; init; }

    public bool Dragging;

    /// <summary>Where the view sat when the drag began, and its place there.</summary>
    public Node? ParentTransform;
    public int Index;

    /// <summary>Set by the draft screen's drop target when it accepts the view.</summary>
    public bool DontReturn;

    /// <summary>The gap left in the row during a drag.</summary>
    public Node? Placeholder;

    /// <summary>The view sits in a card zoom panel.</summary>
    public bool Zoomed;

    /// <summary>The zoom panel a click closes; when unset, the node two levels above the view.</summary>
    public Node? ZoomPanel;

    /// <summary>The view's slot number on the collection page.</summary>
    public int Slot;

    /// <summary>The deck editor that owns the view; none elsewhere.</summary>
    public IDeckEditorCards? DeckEditor;

    /// <summary>The catalogue the view shows its cards from.</summary>
    public required CardCatalogue Catalogue { get; init; }

    /// <summary>The card id shown, as text.</summary>
    public string CardId = "";

    public required TextField CardName { get; init; }

    /// <summary>Optional second art image.</summary>
    public Image? CardArtField { get; init; }

    /// <summary>The draft screen that owns the view; none elsewhere.</summary>
    public IDraftCards? DraftScreen;

    /// <summary>The card id shown.</summary>
    public int CardNumber;

    /// <summary>Keyword line and rules text.</summary>
    public required TextField Text { get; init; }

    /// <summary>Attack, on a plate (its parent).</summary>
    public required TextField Attack { get; init; }

    /// <summary>Health, on a plate (its parent).</summary>
    public required TextField Health { get; init; }

    public required Image CardArt { get; init; }
    public required Image Rarity { get; init; }

    /// <summary>Redraw request; true when the view is created.</summary>
    public bool NeedsUpdate = true;

    public required TextField Subtype { get; init; }
    public required Image FrameImage { get; init; }

    /// <summary>The cost badge; views built without one show no cost.</summary>
    public CostBadge? CostBadge { get; init; }

    /// <summary>The face's widgets, as the face rules fill them.</summary>
    public CardFaceWidgets Face = new();

    private ILog? log;

    private LongPress? press;

    /// <summary>Connects the widgets and pointer handlers; called once by the builder.</summary>
    internal void Hook()
    {
        Face = new CardFaceWidgets
        {
            Name = CardName,
            Rules = Text,
            Subtype = Subtype,
            Attack = Attack,
            Health = Health,
            Frame = FrameImage,
            Rarity = Rarity,
            Art = CardArt,
            SecondArt = CardArtField,
            Cost = CostBadge,
            MissingImageColor = CardFaces.FrameFallback,
            AttackPlate = Attack.Parent != Node ? Attack.Parent : null,
            HealthPlate = Health.Parent != Node ? Health.Parent : null,
        };
        // A press held with any button opens the owning screen's zoom.
        press = Node.AddBehaviour(new LongPress(LongPress.CardHold, anyButton: true));
        press.LongPressed += RightClicked;
        Node.PointerClick += OnPointerClick;
        Node.BeginDrag += OnBeginDrag;
        Node.Drag += OnDrag;
        Node.EndDrag += OnEndDrag;
    }

    /// <summary>Shows the catalogue card with id text <paramref name="cardId"/>; an unknown id keeps the previous card.</summary>
    public void BecomeCard(string cardId)
    {
        if (!Catalogue.AllCards.ContainsKey(cardId))
        {
            Log?.Info("Card not found!");
            return;
        }
        this.CardId = cardId;
        CardNumber = Invariant.ReadInt(cardId);
        NeedsUpdate = true;
        Step();
    }

    /// <inheritdoc/>
    protected override void Update(float deltaTime) => Step();

    /// <summary>The per-frame step: selection mark and a pending redraw.</summary>
    public void Step()
    {
        if (DraftScreen != null && SelectionMark != null) SelectionMark.SetActive(Invariant.ReadInt(CardId) == DraftScreen.Selected);

        // While the catalogue lacks the card the request stays pending and is tried again next frame.
        if (NeedsUpdate && Catalogue.AllCards.TryGetValue(Card.Key(CardNumber), out var c))
        {
            var f = CardFaces.Full(c);
            if (f.ArtKey != null) Log?.Info("loading art: " + f.ArtKey);
            Face.Apply(f, Scene);
            NeedsUpdate = false;
        }
    }

    /// <summary>On the draft screen, makes this card the selected pick.</summary>
    public void PickThis()
    {
        if (DraftScreen != null) DraftScreen.Selected = Invariant.ReadInt(CardId);
    }

    /// <summary>Opens the owning screen's card zoom for this card; nothing on the match table.</summary>
    public void RightClicked()
    {
        Log?.Info("Right clicked on card: " + CardNumber.ToString(CultureInfo.InvariantCulture) + " ");
        if (DeckEditor != null) DeckEditor.ZoomCard(CardNumber);
        else DraftScreen?.ZoomCard(Invariant.ReadInt(CardId));
    }

    /// <summary>Opens the deck editor's zoom for this card, for a control bound to the view.</summary>
    public void ZoomCard() => DeckEditor?.ZoomCard(CardNumber);

    /// <summary>A click with either button.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        Log?.Info("time:" + Now().ToString(CultureInfo.InvariantCulture));
        // Holding to read a card must not also add or pick it.
        if (press is { Fired: true }) return;
        if (e.Button == PointerButton.Right)
        {
            RightClicked();
            return;
        }
        // Any button but the right one: the left, and the middle one of a three-button mouse.
        if (DeckEditor != null)
        {
            if (!Zoomed) DeckEditor.AddToDeck(Slot);
            else CloseZoom();
        }
        else if (DraftScreen != null)
        {
            PickThis();
        }
        else if (Zoomed)
        {
            CloseZoom();
        }
    }

    private Vector2 restScale = Vector2.One;

    private void OnBeginDrag(PointerEventData e)
    {
        Log?.Info("started draging");
        if (DraftScreen == null || e.Button != PointerButton.Left) return;
        var from = Node.Parent;
        var above = from?.Parent;
        if (from == null || above == null) return;
        Dragging = true;
        ParentTransform = from;
        Index = Node.SiblingIndex;
        var size = new Vector2(Node.Width, Node.Height);
        // A row shrunk to fit its screen shrinks its cards too: the card keeps that size on the way.
        restScale = Node.Scale;
        Node.Scale = restScale * from.Scale;
        Node.SetParent(above);
        Node.AnchorMin = Node.AnchorMax = new Vector2(0.5f, 0.5f);
        Node.SizeDelta = size;
        Node.BlocksRaycasts = false;
        Node.SetAsLastSibling();
        DraftScreen.Selected = Invariant.ReadInt(CardId);

        // Keeps the row's gap open while the card is away.
        Placeholder = new Node("Placeholder")
        {
            RaycastTarget = false,
            SizeDelta = size,
            LayoutElement = new LayoutElement { PreferredWidth = size.X, PreferredHeight = size.Y, FlexibleWidth = 0, FlexibleHeight = 0 },
        };
        from.Add(Placeholder);
        Placeholder.SetSiblingIndex(Index);
        Follow(e.Position);
    }

    private void OnDrag(PointerEventData e)
    {
        if (Dragging) Follow(e.Position);
    }

    private void OnEndDrag(PointerEventData e)
    {
        Log?.Info("ended draging");
        if (!Dragging) return;
        Dragging = false;
        if (DontReturn)
        {
            Log?.Info("Doing pick");
            DraftScreen?.FinalizePick();
            Node.Destroy();
        }
        else
        {
            Log?.Info("returning because don't return not set");
            if (ParentTransform != null && !ParentTransform.IsDestroyed)
            {
                Node.SetParent(ParentTransform);
                Node.Scale = restScale;
                if (Placeholder != null && !Placeholder.IsDestroyed)
                {
                    Placeholder.SetParent(null);
                    Placeholder.Destroy();
                }
                Node.SetSiblingIndex(Index);
            }
            Placeholder = null;
        }
        Node.BlocksRaycasts = true;
        DontReturn = false;
    }

    private void Follow(Vector2 screen)
    {
        var parent = Node.Parent;
        if (parent == null) return;
        // The view's anchors sit at the parent's centre.
        Node.AnchoredPosition = parent.ScreenToLocal(screen) - parent.Rect.Center;
    }

    private void CloseZoom() => (ZoomPanel ?? Node.Ancestor(2)).SetActive(false);

    private ILog? Log => log ??= Scene?.Get<ILog>() ?? Scene?.Scheduler.Log;

    private float Now() => (float)Math.Max(Scene?.Scheduler.Time ?? 0, 1e-6);
}
