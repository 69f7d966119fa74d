using Lanes.Client.Cards;
using Lanes.Client.Client;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;

namespace Lanes.Client.Match;

/// <summary>
/// The small card view of the match table: a card in the hand, the spell card display, a candidate
/// of a forced play, or a card of the deck viewer. It draws its face when asked and turns the
/// player's pointer into the table's selection and targeting.
/// </summary>
public sealed class cardinhand : Behaviour
{
    /// <summary>Redraw request; true when the view is created.</summary>
    public bool needupdate = true;

    /// <summary>Object id of the match object shown; 0 for a catalogue card.</summary>
    public int cardnumber;

    /// <summary>Catalogue card id shown; 0 for a match object.</summary>
    public int rawcardnumber;

    public TextField cardname = null!;

    /// <summary>Rules text; catalogue cards only, and only on views that have one.</summary>
    public TextField? text;

    public TextField attack = null!, health = null!;
    public Node spellplate = null!;
    public Image cardart = null!;
    public DrawingSurface? parentcanvas;
    public DrawingSurface ourcanvas = null!;
    public gamecontroller? gamescriptlink;
    public Node numberofcards = null!;
    public TextField numberofcardstext = null!;
    public ClientControl? cc;
    public bool hovering;
    public bool dragging;
    public Node? parenttransform;
    public bool dontreturn;

    /// <summary>Keeps the dragged card's place open in the hand until the drag ends.</summary>
    public Node? placeholder;
    public TextField? subtype;
    public Image frame = null!;
    public TooltipTrigger ourtooltip = null!;
    public bool isPressing;
    public float pressTimer;
    public float longPressThreshold = 0.5f;
    public PointerEventData? lastEventData;

    /// <summary>The face's widgets, as the face rules fill them.</summary>
    public CardFaceWidgets face = new();

    /// <summary>Connects the view's pointer handlers to its node; called once by the builder.</summary>
    internal void hook()
    {
        face = new CardFaceWidgets
        {
            name = cardname,
            rules = text,
            subtype = subtype,
            attack = attack,
            health = health,
            frame = frame,
            art = cardart,
            tooltip = body => ourtooltip.BodyText = body,
            missingImageColor = CardViewLayout.FrameFallback,
        };
        face.plates.Add(spellplate);
        Node.PointerClick += OnPointerClick;
        Node.BeginDrag += OnBeginDrag;
        Node.Drag += OnDrag;
        Node.EndDrag += OnEndDrag;
        Node.PointerDown += OnPointerDown;
        Node.PointerUp += OnPointerUp;
        Node.PointerEnter += _ => hovering = true;
        Node.PointerExit += _ => hovering = false;
    }

    private ClientControl? controller => cc ??= Node.Scene?.Get<ClientControl>() ?? gamescriptlink?.cc;

    /// <inheritdoc/>
    protected override void Start() => cc ??= Scene?.Get<ClientControl>();

    /// <summary>Binds the view to match object <paramref name="id"/> and draws it.</summary>
    public void setcardnumber(int id)
    {
        cardnumber = id;
        rawcardnumber = 0;
        needupdate = true;
        step(0);
    }

    /// <summary>Binds the view to catalogue card <paramref name="id"/> and draws it.</summary>
    public void setrawcardnumber(int id)
    {
        cardnumber = 0;
        rawcardnumber = id;
        needupdate = true;
        step(0);
    }

    /// <summary>Shows the count badge.</summary>
    public void setnumberofcards(int n)
    {
        numberofcards.SetActive(true);
        numberofcardstext.Text = gamecontroller.Dec(n);
    }

    /// <inheritdoc/>
    protected override void Update(float deltaTime) => step(deltaTime);

    /// <inheritdoc/>
    protected override void OnDestroy() => placeholder?.Destroy();

    private JsonValue? record =>
        gamescriptlink != null && gamescriptlink.objectsinplay.TryGetValue(gamecontroller.Dec(cardnumber), out var r) ? r : null;

    private void step(float deltaTime)
    {
        if (parentcanvas == null) return;
        ourcanvas.Enabled = parentcanvas.Enabled;
        var r = record;
        if (rawcardnumber != 0 || r == null)
        {
            if (needupdate)
            {
                if (rawcardnumber > 0) updateraw();
                needupdate = false;
            }
        }
        else if (needupdate || r["needupdate"].Int > 0)
        {
            needupdate = false;
            r["needupdate"] = 0;
            updategameobject();
        }

        if (isPressing && lastEventData != null && !dragging)
        {
            pressTimer += deltaTime;
            if (pressTimer >= longPressThreshold)
            {
                isPressing = false;
                pressTimer = 0;
                ShowFullCard();
            }
        }
    }

    /// <summary>Composes the face from the match object.</summary>
    public void updategameobject()
    {
        var r = record;
        if (r == null) return;
        face.Apply(CardFaces.HandObject(r), Node.Scene);
    }

    /// <summary>Composes the face from the catalogue card.</summary>
    public void updateraw()
    {
        needupdate = false;
        var c = controller;
        if (c == null || !c.allcards.TryGetValue(gamecontroller.Dec(rawcardnumber), out var card)) return;
        face.Apply(CardFaces.HandCatalogue(card), Node.Scene);
    }

    /// <summary>Art completion: shows the loaded art while the view still exists.</summary>
    public void adjustsprite(Sprite? result)
    {
        if (Node.IsDestroyed) return;
        face.ShowArt(result);
    }

    /// <summary>Opens the card zoom with the catalogue card.</summary>
    public void ShowFullCard()
    {
        var t = gamescriptlink;
        var c = controller;
        if (t == null || c == null) return;
        string id;
        if (cardnumber > 0)
        {
            var r = record;
            if (r == null) return;
            id = r["CardId"].Value;
        }
        else
        {
            id = gamecontroller.Dec(rawcardnumber);
        }
        if (!c.allcards.TryGetValue(id, out var card)) return;
        t.gamezoomcard(card.CardId);
    }

    /// <summary>A click: zoom, cancel or choose, select for play or for discarding.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        var t = gamescriptlink;
        if (t == null || t.winner > 0) return;
        if (e.Button == PointerButton.Right)
        {
            ShowFullCard();
            return;
        }
        if (e.Button != PointerButton.Left) return;
        lastEventData = e;
        // A catalogue card (deck viewer, enlarged card) is no card of the match: selecting it would
        // play or discard object 0.
        if (cardnumber == 0) return;
        var key = gamecontroller.Dec(cardnumber);
        if (t.targetting)
        {
            if (t.selectedinhand == this)
            {
                t.selectedinhand = null;
                t.targetsnew.Clear();
                t.highlight.Clear();
                t.targetting = false;
                t.turnbuttontext.Text = t.turnbuttonshouldbe;
                return;
            }
            var raw = t.targetinfo?[t.targetindex]["raw"] ?? JsonValue.None;
            if (raw.Any(x => x.Value == key)) t.clickontarget(key);
            return;
        }

        if (t.selectedinhand == this)
        {
            t.selectedinhand = null;
            t.turnbuttontext.Text = t.turnbuttonshouldbe;
            t.enableturnbutton();
            return;
        }
        if (t.handplayable.TryGetValue(key, out var options) && options.Count > 0)
        {
            t.dehighlight();
            t.targetsnew.Add(new List<string>());
            t.highlighttargets(options[0]);
            t.selectedinhand = this;
            t.targetting = true;
            t.turnbuttontext.Text = "Discard";
        }
        else
        {
            if (t.turn == t.weare)
            {
                t.turnbuttontext.Text = "Discard";
                t.selectedinhand = this;
            }
            t.targetsnew.Clear();
            t.highlight.Clear();
            t.targetting = false;
        }
    }

    private void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || dragging) return;
        pressTimer = 0;
        isPressing = true;
    }

    private void OnPointerUp(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        isPressing = false;
        pressTimer = 0;
    }

    private void OnBeginDrag(PointerEventData e)
    {
        var t = gamescriptlink;
        if (t == null || t.winner > 0 || e.Button != PointerButton.Left || cardnumber == 0) return;
        if (t.forceplayable != null)
        {
            dragging = false;
            return;
        }
        OnPointerClick(e);
        dragging = true;
        parenttransform = Node.Parent;
        if (parenttransform != null)
        {
            placeholder = new Node("placeholder") { SizeDelta = Node.SizeDelta };
            parenttransform.Add(placeholder);
            placeholder.SetSiblingIndex(Node.SiblingIndex);
        }
        Node.SetParent(t.draglayer);
        Node.AnchorMin = Node.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        Node.Rotation = 0;
        Node.BlocksRaycasts = false;
        Node.SetAsLastSibling();
        follow(e.Position);
    }

    private void OnDrag(PointerEventData e)
    {
        if (dragging && gamescriptlink != null) follow(e.Position);
    }

    private void follow(System.Numerics.Vector2 screen)
    {
        var parent = Node.Parent;
        if (parent == null) return;
        var local = parent.ScreenToLocal(screen);
        // The drag layer's pivot is its centre, where the view's anchors sit.
        Node.AnchoredPosition = local - parent.Rect.Center;
    }

    private void OnEndDrag(PointerEventData e)
    {
        var t = gamescriptlink;
        if (t == null || !dragging) return;
        dragging = false;
        placeholder?.Destroy();
        placeholder = null;
        if (!dontreturn)
        {
            backtohand();
            OnPointerClick(e);
        }
        else if (t.selectedinhand != this)
        {
            Node.Destroy();
        }
        else
        {
            backtohand();
        }
        Node.BlocksRaycasts = true;
        dontreturn = false;
    }

    private void backtohand()
    {
        if (parenttransform == null || parenttransform.IsDestroyed) return;
        Node.SetParent(parenttransform);
        Node.SetAsLastSibling();
    }
}
