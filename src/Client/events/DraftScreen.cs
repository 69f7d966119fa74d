using Lanes.Client.Cards;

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
public sealed class DraftScreen : Behaviour, IDraftCards
{
    /// <summary>Consecutive failed transfers after which a pick gives up.</summary>
    public const int MaxErrors = 10;

    public const string TooManyErrors = "Too many errors picking a card!";

    /// <summary>The events the draft belongs to: its picks, its errors and its end go through them.</summary>
    public required EventsController Events { get; init; }

    /// <summary>The catalogue the offer and the pool show.</summary>
    public required CardCatalogue Catalogue { get; init; }

    public required DraftData Data { get; init; }

    /// <summary>Holds the offered cards.</summary>
    public required Node CardsToPickArea { get; init; }

    /// <summary>Holds the pool rows.</summary>
    public required Node CardsPickedField { get; init; }

    /// <summary>One pool row.</summary>
    public required Func<Node, CardInDraftDeck> CardsInDraftPrefab { get; init; }

    /// <summary>One offered card, at the given scale.</summary>
    public required Func<Node, float, FullCardView> CardsToDraftPrefab { get; init; }

    public required int EventId { get; init; }

    /// <summary>The card zoom: the upgrade chain, the tips and the reference buttons.</summary>
    public required CardZoom Zoom { get; init; }

    public Node FullCardDisplay => Zoom.FullCardDisplay;
    public IReadOnlyList<FullCardView> CardDisplay => Zoom.Slots;
    public TextField TipsField => Zoom.TipsField;
    public TextField? FlavorDisplay => Zoom.FlavorDisplay;
    public Node ReferenceContainer => Zoom.ReferenceContainer;
    public Func<Node, Button> ReferenceButtonPrefab => Zoom.ReferenceButtonPrefab;

    public required Image Faction1 { get; init; }
    public required Image Faction2 { get; init; }

    /// <summary>The number of cards picked.</summary>
    public required TextField CountField { get; init; }

    /// <summary>Which pick this is of how many: "Pick 4 of 30".</summary>
    public required TextField PickField { get; init; }

    /// <summary>The card chosen for the next pick; 0 when none.</summary>
    public int Selected { get; set; }

    /// <summary>Consecutive failed pick transfers.</summary>
    public int ConsecutiveErrors;

    /// <summary>How many steps up its upgrade chain each card is shown.</summary>
    public int LevelToDisplay = 2;

    public SortMode CurrentSort = SortMode.Name;
    public bool Ascending = true;

    /// <summary>Raised after every redraw, so the screen's controls can show the current order.</summary>
    public event Action? Redrawn;

    private ILog? log;

    /// <summary>Switches to the lobby; the draft stays alive and hidden.</summary>
    public void GoToMain() => Events.Screens.SwitchFocus("Main");

    /// <summary>Starts <see cref="DoPick"/> without waiting, as a task of the screen: its reply does nothing once the screen is gone.</summary>
    public void FinalizePick() => RunTask(DoPick, "dopick");

    /// <summary>Sends the selected card as this pick.</summary>
    public Task DoPick()
    {
        if (Selected == 0)
        {
            Log?.Info("nothing selected");
            return Task.CompletedTask;
        }
        // A second press before the reply would spend the same choice on the next offer.
        if (Picking)
        {
            Log?.Info("a pick is already on its way");
            return Task.CompletedTask;
        }
        return Pick(Selected);
    }

    /// <summary>True from sending a pick until its reply (or its last retry's) has been applied.</summary>
    public bool Picking { get; private set; }

    // The retry carries its card with it: the reply of the failed attempt clears the selection.
    private async Task Pick(int pick)
    {
        // The service is always sent the level-1 card, whatever level the offer shows.
        if (Catalogue.AllCards.TryGetValue(Card.Key(pick), out var shown)) pick = UpgradeChain.BaseCard(Catalogue.AllCards, shown).CardId;

        Picking = true;
        var form = new Form();
        form.Add(ServiceContract.Event, EventId);
        form.Add(ServiceContract.Pick, pick);
        var api = Events.Platform();
        await api.Request(ServiceContract.Draft, form, false);
        Picking = false;
        if (Node.IsDestroyed) return;

        if (!api.Failed)
        {
            ConsecutiveErrors = 0;
        }
        else if (ConsecutiveErrors < MaxErrors)
        {
            ConsecutiveErrors++;
            RunTask(() => Pick(pick), "dopick");
        }
        else
        {
            Events.Screens.ShowError(TooManyErrors);
        }

        Selected = 0;
        // A failed transfer's body is no draft reply: the state stays as it was, and the redraw
        // brings back a card that was dropped on the pick zone.
        if (!api.Failed && !UpdateData(api.Body)) return;
        UpdateDisplay();
    }

    /// <summary>
    /// Applies a draft reply to <see cref="Data"/>. False when the draft is over (the screen is on its
    /// way out) or the reply holds no draft state, which leaves the state as it was.
    /// </summary>
    public bool UpdateData(string replyText)
    {
        var reply = Log is { } l ? JsonValue.Parse(replyText, l, ServiceContract.Draft) : JsonValue.Parse(replyText);
        var result = reply["result"];
        if (result.Json.Contains("Draft Complete", StringComparison.Ordinal))
        {
            Log?.Info("We finished drafting!");
            Events.FinishDraft(Node);
            return false;
        }

        // A refusal ("That card is not offered in this pick.") still carries the state; the player is told why.
        if (reply["status"].Value.Contains("failed", StringComparison.OrdinalIgnoreCase) && reply["message"].Value is { Length: > 2 } message)
        {
            Events.Screens.ShowError(message);
        }
        if (!result.IsObject)
        {
            Log?.Warning("draft reply without a draft state: " + replyText);
            return true;
        }

        Data.Read(result);
        return true;
    }

    /// <summary>Redraws the offer, the pool, the count and the faction symbols from <see cref="Data"/>.</summary>
    public void UpdateDisplay()
    {
        Clear(CardsToPickArea);
        Clear(CardsPickedField);

        var tally = new Dictionary<string, int>();
        var order = new List<string>();
        foreach (var id in Data.PickHistorySkus)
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
        CountField.Text = Data.PickHistorySkus.Count.ToString(CultureInfo.InvariantCulture);
        PickField.Text = Data.PickText();

        var allcards = Catalogue.AllCards;
        foreach (var id in SortPool(order, tally, allcards, CurrentSort, Ascending))
        {
            var row = CardsInDraftPrefab(CardsPickedField);
            row.DraftScreen = this;
            row.BecomeCard(Walk(allcards, id), tally[id]);
        }

        foreach (var id in Data.CurrentPickSkus)
        {
            var view = CardsToDraftPrefab(CardsToPickArea, 0.8f);
            view.DraftScreen = this;
            view.CardId = id;
            view.BecomeCard(Walk(allcards, id));
        }

        ShowFactions();
        Redrawn?.Invoke();
    }

    /// <summary>
    /// The pool's identifiers in display order. The sort is stable both ways, so equal keys keep the
    /// order of their first pick; identifiers the catalogue lacks come last, in pick order.
    /// </summary>
    public static List<string> SortPool(IReadOnlyList<string> firstPicked, IReadOnlyDictionary<string, int> tally,
        IReadOnlyDictionary<string, Card> allCards, SortMode mode, bool ascending)
    {
        var known = firstPicked.Where(allCards.ContainsKey).ToList();
        var unknown = firstPicked.Where(id => !allCards.ContainsKey(id));
        IEnumerable<string> sorted = mode switch
        {
            SortMode.Attack => ByNumber(known, id => allCards[id] is { IsCreature: true } c ? c.Attack : -1, ascending),
            SortMode.Health => ByNumber(known, id => allCards[id] is { IsCreature: true } c ? c.Health : -1, ascending),
            SortMode.Subtype => ByText(known, id => allCards[id].Subtype ?? "", ascending),
            SortMode.Number => ByNumber(known, id => tally[id], ascending),
            _ => ByText(known, id => allCards[id].Name ?? "", ascending),
        };
        return sorted.Concat(unknown).ToList();
    }

    private static IEnumerable<string> ByNumber(List<string> ids, Func<string, int> key, bool ascending) =>
        ascending ? ids.OrderBy(key) : ids.OrderByDescending(key);

    private static IEnumerable<string> ByText(List<string> ids, Func<string, string> key, bool ascending) =>
        ascending ? ids.OrderBy(key, StringComparer.CurrentCulture) : ids.OrderByDescending(key, StringComparer.CurrentCulture);

    // An identifier the catalogue lacks is shown as it is.
    private string Walk(IReadOnlyDictionary<string, Card> allCards, string id) =>
        allCards.TryGetValue(id, out var c) ? Card.Key(UpgradeChain.WalkUp(allCards, c, LevelToDisplay).CardId) : id;

    private void ShowFactions()
    {
        Faction1.Sprite = null;
        Faction2.Sprite = null;
        var keys = Data.Factions.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();
        var images = Scene?.Get<IImageResources>();
        for (var i = 0; i < keys.Count; i++)
        {
            var target = i == 0 ? Faction1 : Faction2;
            Theme.SetPicture(target, images, FactionSymbol(keys[i]), Theme.PanelEdge);
        }
        Faction1.SetActive(keys.Count >= 1);
        Faction2.SetActive(keys.Count >= 2);
    }

    /// <summary>The installed picture of a faction's symbol.</summary>
    public static string FactionSymbol(string faction) => "draft/" + faction.ToLowerInvariant() + "_symbol";

    public void SetSortMode(SortMode mode)
    {
        CurrentSort = mode;
        UpdateDisplay();
    }

    public void ToggleSortDirection()
    {
        Ascending = !Ascending;
        UpdateDisplay();
    }

    public void UpdateLevel(int level)
    {
        LevelToDisplay = level;
        UpdateDisplay();
    }

    /// <summary>Opens the zoom for catalogue card <paramref name="cardNumber"/>'s chain.</summary>
    public void ZoomCard(int cardNumber) => Zoom.Zoom(cardNumber);

    private static void Clear(Node container)
    {
        foreach (var child in container.Children.ToArray())
        {
            // Detached at once, so this frame's layout sees only the new ones.
            child.SetParent(null);
            child.Destroy();
        }
    }

    private ILog? Log => log ??= Scene?.Get<ILog>() ?? Scene?.Scheduler.Log;
}
