using System.Globalization;
using System.Numerics;
using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Cards;

/// <summary>What a full card view on the deck editor's collection page asks of the editor.</summary>
public interface IDeckEditorCards
{
    /// <summary>Adds the card shown in collection slot <paramref name="slot"/> of the current page to the deck.</summary>
    void addtodeck(int slot);

    /// <summary>Opens the deck editor's card zoom for catalogue card <paramref name="cardnumber"/>.</summary>
    void dezoomcard(int cardnumber);
}

/// <summary>What a full card view on the draft screen asks of the draft screen.</summary>
public interface IDraftCards
{
    /// <summary>The card id of the selected pick; 0 when none.</summary>
    int selected { get; set; }

    /// <summary>Opens the draft screen's card zoom for catalogue card <paramref name="cardnumber"/>.</summary>
    void draftzoomcard(int cardnumber);

    /// <summary>Sends the selected pick.</summary>
    Task dopick();
}

/// <summary>
/// The large card view: one catalogue card with its full face. It serves the collection page (a click
/// adds to the deck), the slots of every card zoom (a click closes the zoom) and the draft offer (a
/// click or a drag picks). A right click or a held press opens the owning screen's zoom.
/// </summary>
public sealed class draftcard2 : Behaviour
{
    /// <summary>Time the current press began; 0 when no press is being timed.</summary>
    public float down;

    /// <summary>How long a press must last to count as a zoom request.</summary>
    public float downtime = 0.5f;

    /// <summary>Selection mark on the draft screen.</summary>
    public Image? pulse;

    public bool dragging;

    /// <summary>Where the view sat when the drag began, and its place there.</summary>
    public Node? parenttransform;
    public int index;

    /// <summary>Set by the draft screen's drop target when it accepts the view.</summary>
    public bool dontreturn;

    /// <summary>The gap left in the row during a drag.</summary>
    public Node? placeholder;

    /// <summary>The view sits in a card zoom panel.</summary>
    public bool zoomed;

    /// <summary>The zoom panel a click closes; when unset, the node two levels above the view.</summary>
    public Node? zoompanel;

    /// <summary>The view's slot number on the collection page.</summary>
    public int offset;

    /// <summary>The deck editor that owns the view; none elsewhere.</summary>
    public IDeckEditorCards? de;

    public ClientControl? cc;

    /// <summary>The card id shown, as text.</summary>
    public string cardid = "";

    public TextField cardname = null!;

    /// <summary>Optional second art image.</summary>
    public Image? cardartfield;

    /// <summary>The draft screen that owns the view; none elsewhere.</summary>
    public IDraftCards? draft;

    /// <summary>The card id shown.</summary>
    public int cardnumber;

    /// <summary>Keyword line and rules text.</summary>
    public TextField text = null!;

    /// <summary>Stats, each on a plate (its parent).</summary>
    public TextField attack = null!, health = null!;

    public Image cardart = null!;
    public Image rarity = null!;

    /// <summary>Redraw request; true when the view is created.</summary>
    public bool needupdate = true;

    public TextField subtype = null!;
    public Image frameimage = null!;

    /// <summary>The face's widgets, as the face rules fill them.</summary>
    public CardFaceWidgets face = new();

    private ILog? log;

    // The current press already opened the zoom, so its release is no click on the card.
    private bool heldopen;

    /// <summary>Connects the widgets and pointer handlers; called once by the builder.</summary>
    internal void hook()
    {
        face = new CardFaceWidgets
        {
            name = cardname,
            rules = text,
            subtype = subtype,
            attack = attack,
            health = health,
            frame = frameimage,
            rarity = rarity,
            art = cardart,
            art2 = cardartfield,
            missingImageColor = Match.CardViewLayout.FrameFallback,
        };
        foreach (var plate in new[] { attack.Parent, health.Parent })
        {
            if (plate != null && plate != Node) face.plates.Add(plate);
        }
        Node.PointerDown += _ =>
        {
            down = Now();
            heldopen = false;
        };
        Node.PointerUp += _ => down = 0;
        Node.PointerClick += OnPointerClick;
        Node.BeginDrag += OnBeginDrag;
        Node.Drag += OnDrag;
        Node.EndDrag += OnEndDrag;
    }

    /// <inheritdoc/>
    protected override void Start() => Find();

    /// <summary>Shows the catalogue card with id text <paramref name="cardid"/>; an unknown id keeps the previous card.</summary>
    public void becomecard(string cardid)
    {
        Find();
        if (cc == null || !cc.allcards.ContainsKey(cardid))
        {
            Log?.Info("Card not found!");
            return;
        }
        this.cardid = cardid;
        cardnumber = ReadInt(cardid);
        needupdate = true;
        Step();
    }

    /// <inheritdoc/>
    protected override void Update(float deltaTime) => Step();

    /// <summary>The per-frame step: selection mark, long press, and a pending redraw.</summary>
    public void Step()
    {
        Find();
        if (draft != null && pulse != null) pulse.SetActive(ReadInt(cardid) == draft.selected);

        if (down > 0 && !dragging && Now() - down > downtime)
        {
            down = 0;
            heldopen = true;
            rightclicked();
        }

        // While the catalogue lacks the card the request stays pending and is tried again next frame.
        if (needupdate && cc != null && cc.allcards.TryGetValue(card.Key(cardnumber), out var c))
        {
            var f = CardFaces.Full(c);
            if (f.ArtKey != null) Log?.Info("loading art: " + f.ArtKey);
            face.Apply(f, Scene);
            needupdate = false;
        }
    }

    /// <summary>On the draft screen, makes this card the selected pick.</summary>
    public void pickthis()
    {
        if (draft != null) draft.selected = ReadInt(cardid);
    }

    /// <summary>Opens the owning screen's card zoom for this card; nothing on the match table.</summary>
    public void rightclicked()
    {
        Log?.Info("Right clicked on card: " + cardnumber.ToString(CultureInfo.InvariantCulture) + " ");
        if (de != null) de.dezoomcard(cardnumber);
        else draft?.draftzoomcard(ReadInt(cardid));
    }

    /// <summary>Opens the deck editor's zoom for this card, for a control bound to the view.</summary>
    public void dezoomcard() => de?.dezoomcard(cardnumber);

    /// <summary>A click with either button.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        Log?.Info("time:" + Now().ToString(CultureInfo.InvariantCulture));
        if (heldopen)
        {
            // Holding to read a card must not also add or pick it.
            heldopen = false;
        }
        else if (e.Button == PointerButton.Right)
        {
            rightclicked();
        }
        else
        {
            // Any button but the right one: the left, and the middle one of a three-button mouse.
            if (de != null)
            {
                if (!zoomed) de.addtodeck(offset);
                else CloseZoom();
            }
            else if (draft != null)
            {
                pickthis();
            }
            else if (zoomed)
            {
                CloseZoom();
            }
        }
        down = 0;
    }

    private void OnBeginDrag(PointerEventData e)
    {
        Log?.Info("started draging");
        if (draft == null || e.Button != PointerButton.Left) return;
        var from = Node.Parent;
        var above = from?.Parent;
        if (from == null || above == null) return;
        dragging = true;
        parenttransform = from;
        index = Node.SiblingIndex;
        var size = new Vector2(Node.Width, Node.Height);
        Node.SetParent(above);
        Node.AnchorMin = Node.AnchorMax = new Vector2(0.5f, 0.5f);
        Node.SizeDelta = size;
        Node.BlocksRaycasts = false;
        Node.SetAsLastSibling();
        draft.selected = ReadInt(cardid);

        // Keeps the row's gap open while the card is away.
        placeholder = new Node("Placeholder")
        {
            RaycastTarget = false,
            SizeDelta = size,
            LayoutElement = new LayoutElement { PreferredWidth = size.X, PreferredHeight = size.Y, FlexibleWidth = 0, FlexibleHeight = 0 },
        };
        from.Add(placeholder);
        placeholder.SetSiblingIndex(index);
        Follow(e.Position);
    }

    private void OnDrag(PointerEventData e)
    {
        if (dragging) Follow(e.Position);
    }

    private void OnEndDrag(PointerEventData e)
    {
        Log?.Info("ended draging");
        if (!dragging) return;
        dragging = false;
        if (dontreturn)
        {
            Log?.Info("Doing pick");
            if (draft != null) Scene?.Scheduler.Run(draft.dopick, "dopick");
            Node.Destroy();
        }
        else
        {
            Log?.Info("returning because don't return not set");
            if (parenttransform != null && !parenttransform.IsDestroyed)
            {
                Node.SetParent(parenttransform);
                if (placeholder != null && !placeholder.IsDestroyed)
                {
                    placeholder.SetParent(null);
                    placeholder.Destroy();
                }
                Node.SetSiblingIndex(index);
            }
            placeholder = null;
        }
        Node.BlocksRaycasts = true;
        dontreturn = false;
    }

    private void Follow(Vector2 screen)
    {
        var parent = Node.Parent;
        if (parent == null) return;
        // The view's anchors sit at the parent's centre.
        Node.AnchoredPosition = parent.ScreenToLocal(screen) - parent.Rect.Center;
    }

    private void CloseZoom() => (zoompanel ?? Node.Ancestor(2)).SetActive(false);

    private void Find()
    {
        cc ??= Scene?.Get<ClientControl>();
    }

    private ILog? Log => log ??= Scene?.Get<ILog>() ?? Scene?.Scheduler.Log;

    private float Now() => (float)Math.Max(Scene?.Scheduler.Time ?? 0, 1e-6);

    private static int ReadInt(string text) => Platform.Json.JsonValue.From(text).Int;
}
