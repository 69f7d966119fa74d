using System.Globalization;
using Lanes.Client.Cards;
using Lanes.Client.Client;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;

namespace Lanes.Client.Events;

/// <summary>The order of the draft pool.</summary>
public enum SortMode
{
    Name = 0,
    Attack = 1,
    Health = 2,
    Subtype = 3,
    Number = 4,
}

/// <summary>
/// The draft screen of one event: the cards offered for the next pick, the pool picked so far and the
/// draft's factions. The service holds the draft; the screen sends the chosen card and shows what comes back.
/// </summary>
public sealed class draft : Behaviour, IDraftCards
{
    /// <summary>Consecutive failed transfers after which a pick gives up.</summary>
    public const int MaxErrors = 10;

    public const string TooManyErrors = "Too many errors picking a card!";

    public ClientControl? cc;

    public draftData data = new();

    /// <summary>Holds the offered cards.</summary>
    public Node cardstopickarea = null!;

    /// <summary>Holds the pool rows.</summary>
    public Node cardspickedfield = null!;

    /// <summary>One pool row.</summary>
    public Func<Node, cardindraftdeck> cardsindraftprefab = DraftLayout.PoolRow;

    /// <summary>One offered card, at the given scale.</summary>
    public Func<Node, float, draftcard2> cardstodraftprefab = FullCardLayout.Card;

    public int eventid;

    /// <summary>The card zoom: the upgrade chain, the tips and the reference buttons.</summary>
    public CardZoom zoom = null!;

    public Node fullcarddisplay => zoom.fullcarddisplay;
    public IReadOnlyList<draftcard2> carddisplay => zoom.slots;
    public TextField tipsfield => zoom.tipsfield;
    public TextField? flavordisplay => zoom.flavordisplay;
    public Node referenceContainer => zoom.referenceContainer;
    public Func<Node, Button> referenceButtonPrefab => zoom.referenceButtonPrefab;

    public Image faction1 = null!, faction2 = null!;

    /// <summary>The number of cards picked.</summary>
    public TextField countfield = null!;

    /// <summary>The card chosen for the next pick; 0 when none.</summary>
    public int selected { get; set; }

    /// <summary>Consecutive failed pick transfers.</summary>
    public int error;

    /// <summary>How many steps up its upgrade chain each card is shown.</summary>
    public int leveltodisplay = 2;

    public SortMode currentSort = SortMode.Name;
    public bool ascending = true;

    /// <summary>Raised after every redraw, so the screen's controls can show the current order.</summary>
    public event Action? Redrawn;

    private ILog? log;

    protected override void Start() => Find();

    /// <summary>Switches to the lobby; the draft stays alive and hidden.</summary>
    public void gomain() => Find()?.switchfocus("Main");

    /// <summary>Starts <see cref="dopick"/> without waiting.</summary>
    public void finalizepick()
    {
        if (Scene is { } scene) scene.Scheduler.Run(dopick, "dopick");
    }

    /// <summary>Sends the selected card as this pick.</summary>
    public Task dopick()
    {
        if (selected == 0)
        {
            Log?.Info("nothing selected");
            return Task.CompletedTask;
        }
        // A second press before the reply would spend the same choice on the next offer.
        if (picking)
        {
            Log?.Info("a pick is already on its way");
            return Task.CompletedTask;
        }
        return Pick(selected);
    }

    /// <summary>True from sending a pick until its reply (or its last retry's) has been applied.</summary>
    public bool picking { get; private set; }

    // The retry carries its card with it: the reply of the failed attempt clears the selection.
    private async Task Pick(int pick)
    {
        var controller = Find();
        if (controller == null) return;
        // The service is always sent the level-1 card, whatever level the offer shows.
        if (controller.allcards.TryGetValue(card.Key(pick), out var shown)) pick = UpgradeChain.BaseCard(controller.allcards, shown).CardId;

        picking = true;
        var form = new Form();
        form.Add(ServiceContract.Event, eventid);
        form.Add(ServiceContract.Pick, pick);
        var api = controller.Platform();
        await api.request(ServiceContract.Draft, form, false);
        picking = false;
        if (Node.IsDestroyed) return;

        if (!api.error)
        {
            error = 0;
        }
        else if (error < MaxErrors)
        {
            error++;
            Scene?.Scheduler.Run(() => Pick(pick), "dopick");
        }
        else
        {
            controller.showerror(TooManyErrors);
        }

        selected = 0;
        // A failed transfer's body is no draft reply: the state stays as it was, and the redraw
        // brings back a card that was dropped on the pick zone.
        if (!api.error && !updatedata(api.apiResult)) return;
        updatedisplay();
    }

    /// <summary>
    /// Applies a draft reply to <see cref="data"/>. False when the draft is over (the screen is on its
    /// way out) or the reply holds no draft state, which leaves the state as it was.
    /// </summary>
    public bool updatedata(string dataasstring)
    {
        var controller = Find();
        var reply = Log is { } l ? JsonValue.Parse(dataasstring, l, ServiceContract.Draft) : JsonValue.Parse(dataasstring);
        var result = reply["result"];
        if (result.Json.Contains("Draft Complete", StringComparison.Ordinal))
        {
            Log?.Info("We finished drafting!");
            controller?.finishdraft(Node);
            return false;
        }

        // A refusal ("That card is not offered in this pick.") still carries the state; the player is told why.
        if (reply["status"].Value.Contains("failed", StringComparison.OrdinalIgnoreCase) && reply["message"].Value is { Length: > 2 } message)
        {
            controller?.showerror(message);
        }
        if (!result.IsObject)
        {
            Log?.Warning("draft reply without a draft state: " + dataasstring);
            return true;
        }

        data.PickHistorySkus.Clear();
        foreach (var sku in result["cardspicked"]) data.PickHistorySkus.Add(sku.Value);
        data.CurrentPickSkus.Clear();
        foreach (var sku in result["cardsavailable"]) data.CurrentPickSkus.Add(sku.Value);
        foreach (var (faction, count) in result["factions"].Members) data.factions[faction] = count.Int;
        return true;
    }

    /// <summary>Redraws the offer, the pool, the count and the faction symbols from <see cref="data"/>.</summary>
    public void updatedisplay()
    {
        var controller = Find();
        Clear(cardstopickarea);
        Clear(cardspickedfield);

        var tally = new Dictionary<string, int>();
        var order = new List<string>();
        foreach (var id in data.PickHistorySkus)
        {
            if (tally.TryGetValue(id, out var n))
            {
                Log?.Info("new value");
                tally[id] = n + 1;
            }
            else
            {
                tally[id] = 1;
                order.Add(id);
            }
        }
        countfield.Text = data.PickHistorySkus.Count.ToString(CultureInfo.InvariantCulture);

        var allcards = controller?.allcards ?? new Dictionary<string, card>();
        foreach (var id in SortPool(order, tally, allcards, currentSort, ascending))
        {
            var row = cardsindraftprefab(cardspickedfield);
            row.cc = controller;
            row.deckeditor = this;
            row.becomecard(Walk(allcards, id), tally[id]);
        }

        foreach (var id in data.CurrentPickSkus)
        {
            var view = cardstodraftprefab(cardstopickarea, 0.8f);
            view.draft = this;
            view.cc = controller;
            view.cardid = id;
            view.becomecard(Walk(allcards, id));
        }

        ShowFactions();
        Redrawn?.Invoke();
    }

    /// <summary>
    /// The pool's identifiers in display order. The sort is stable both ways, so equal keys keep the
    /// order of their first pick; identifiers the catalogue lacks come last, in pick order.
    /// </summary>
    public static List<string> SortPool(IReadOnlyList<string> firstPicked, IReadOnlyDictionary<string, int> tally,
        IReadOnlyDictionary<string, card> allcards, SortMode mode, bool ascending)
    {
        var known = firstPicked.Where(allcards.ContainsKey).ToList();
        var unknown = firstPicked.Where(id => !allcards.ContainsKey(id));
        IEnumerable<string> sorted = mode switch
        {
            SortMode.Attack => ByNumber(known, id => allcards[id] is { IsCreature: true } c ? c.Attack : -1, ascending),
            SortMode.Health => ByNumber(known, id => allcards[id] is { IsCreature: true } c ? c.Health : -1, ascending),
            SortMode.Subtype => ByText(known, id => allcards[id].subtype ?? "", ascending),
            SortMode.Number => ByNumber(known, id => tally[id], ascending),
            _ => ByText(known, id => allcards[id].name ?? "", ascending),
        };
        return sorted.Concat(unknown).ToList();
    }

    private static IEnumerable<string> ByNumber(List<string> ids, Func<string, int> key, bool ascending) =>
        ascending ? ids.OrderBy(key) : ids.OrderByDescending(key);

    private static IEnumerable<string> ByText(List<string> ids, Func<string, string> key, bool ascending) =>
        ascending ? ids.OrderBy(key, StringComparer.CurrentCulture) : ids.OrderByDescending(key, StringComparer.CurrentCulture);

    // An identifier the catalogue lacks is shown as it is.
    private string Walk(IReadOnlyDictionary<string, card> allcards, string id) =>
        allcards.TryGetValue(id, out var c) ? card.Key(UpgradeChain.WalkUp(allcards, c, leveltodisplay).CardId) : id;

    private void ShowFactions()
    {
        faction1.Sprite = null;
        faction2.Sprite = null;
        var keys = data.factions.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();
        var images = Scene?.Get<IImageResources>();
        for (var i = 0; i < keys.Count; i++)
        {
            var target = i == 0 ? faction1 : faction2;
            Presentation.Theme.SetPicture(target, images, FactionSymbol(keys[i]), Presentation.Theme.PanelEdge);
        }
        faction1.SetActive(keys.Count >= 1);
        faction2.SetActive(keys.Count >= 2);
    }

    /// <summary>The installed picture of a faction's symbol.</summary>
    public static string FactionSymbol(string faction) => "draft/" + faction.ToLowerInvariant() + "_symbol";

    public void SetSortMode(SortMode mode)
    {
        currentSort = mode;
        updatedisplay();
    }

    public void ToggleSortDirection()
    {
        ascending = !ascending;
        updatedisplay();
    }

    public void updatelevel(int level)
    {
        leveltodisplay = level;
        updatedisplay();
    }

    /// <summary>Opens the zoom for catalogue card <paramref name="cardnumber"/>'s chain.</summary>
    public void draftzoomcard(int cardnumber) => zoom.Zoom(cardnumber);

    private static void Clear(Node container)
    {
        foreach (var child in container.Children.ToArray())
        {
            // Detached at once, so this frame's layout sees only the new ones.
            child.SetParent(null);
            child.Destroy();
        }
    }

    private ClientControl? Find() => cc ??= Scene?.Get<ClientControl>();

    private ILog? Log => log ??= Scene?.Get<ILog>() ?? Scene?.Scheduler.Log;
}
