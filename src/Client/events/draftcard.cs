using System.Globalization;
using Lanes.Client.Cards;
using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Events;

/// <summary>
/// A small offered-card view that picks on click. The draft screen offers full card views; this one
/// serves a layout that binds a single card to a pick, so it sends at once, through the channel's
/// error screen and without retries.
/// </summary>
public sealed class draftcard : Behaviour
{
    public ClientControl? cc;

    /// <summary>The card shown, as decimal text.</summary>
    public string cardid = "";

    public TextField cardname = null!, cost = null!;
    public Image? cardartfield;
    public draft draft = null!;
    public int cardnumber;
    public TextField text = null!, attack = null!, health = null!;
    public Node? spellplate;
    public Image cardart = null!;
    public Image? factionimage;
    public DrawingSurface? parentcanvas, ourcanvas;
    public bool needupdate = true;

    /// <summary>The face's widgets, as the face rules fill them.</summary>
    public CardFaceWidgets face = new();

    protected override void Start() => cc ??= Scene?.Get<ClientControl>();

    /// <summary>Wires the face and the click; called once by the builder.</summary>
    public void hook()
    {
        face = new CardFaceWidgets { name = cardname, rules = text, attack = attack, health = health, art = cardart, art2 = cardartfield };
        if (spellplate != null) face.plates.Add(spellplate);
        Node.PointerClick += e =>
        {
            if (e.Button == PointerButton.Right) ShowChain();
            else pickthis();
        };
    }

    /// <summary>Shows catalogue card <paramref name="newcardid"/>; an unknown id keeps the previous card.</summary>
    public void becomecard(string newcardid)
    {
        var controller = cc ?? Scene?.Get<ClientControl>();
        if (controller == null || !controller.allcards.ContainsKey(newcardid))
        {
            Log?.Info("Card not found!");
            return;
        }
        cardid = newcardid;
        cardnumber = int.TryParse(newcardid, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        needupdate = true;
    }

    protected override void Update(float deltaTime)
    {
        if (!needupdate || cc == null || !cc.allcards.TryGetValue(cardid, out var c)) return;
        var f = CardFaces.Full(c);
        face.Apply(f, Scene);
        cost.Text = c.Cost.ToString(CultureInfo.InvariantCulture);
        needupdate = false;
    }

    /// <summary>Sends this card as the pick.</summary>
    public void pickthis() => Scene?.Scheduler.Run(Pick, "draftcard pick");

    private async Task Pick()
    {
        var controller = cc ?? Scene?.Get<ClientControl>();
        if (controller == null) return;
        var form = new Form();
        form.Add(ServiceContract.Event, draft.eventid);
        form.Add(ServiceContract.Pick, cardid);
        var api = controller.Platform();
        await api.request(ServiceContract.Draft, form, true);
        Log?.Info(api.apiResult);
        if (draft.Node.IsDestroyed) return;
        // A failed transfer has already put up its error screen and is no draft reply.
        if (!api.error && !draft.updatedata(api.apiResult)) return;
        draft.updatedisplay();
    }

    // The zoom's first three slots show the chain from its base card up.
    private void ShowChain()
    {
        var controller = cc ?? Scene?.Get<ClientControl>();
        if (controller == null || !controller.allcards.TryGetValue(cardid, out var c)) return;
        draft.fullcarddisplay.SetActive(true);
        var chain = UpgradeChain.WholeChain(controller.allcards, c);
        var slots = draft.carddisplay;
        var used = Math.Min(Math.Min(chain.Count, 3), slots.Count);
        for (var i = 0; i < used; i++)
        {
            slots[i].Node.SetActive(true);
            slots[i].becomecard(card.Key(chain[i].CardId));
        }
        for (var i = used; i < Math.Min(3, slots.Count); i++) slots[i].Node.SetActive(false);
    }

    private ILog? Log => Scene?.Get<ILog>() ?? Scene?.Scheduler.Log;
}
