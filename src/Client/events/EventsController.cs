using Lanes.Client.Cards;
using Lanes.Client.Decks;

namespace Lanes.Client.Events;

/// <summary>Events and queues: the event panels, joining and leaving events and queues, the queue labels, and the drafts.</summary>
public sealed class EventsController
{
    private readonly Scene scene;
    private readonly CardCatalogue catalogue;

    /// <summary>
    /// The events of <paramref name="scene"/>'s client, shown over <paramref name="screens"/>; a queue
    /// is joined with one of the saved <paramref name="decks"/>, and the drafts show cards of <paramref name="catalogue"/>.
    /// </summary>
    public EventsController(Scene scene, IScreens screens, DecksController decks, CardCatalogue catalogue)
    {
        this.scene = scene;
        this.catalogue = catalogue;
        Screens = screens;
        SavedDecks = decks;
        EventPrefab = (container, record) => EventLayout.Build(container, record, this);
        FeeButtonPrefab = joinField => EventLayout.FeeButton(joinField, this);
        QueueLabelPrefab = container => QueueLabelLayout.Build(container, this);
    }

    /// <summary>The screens the event views switch between and report errors on.</summary>
    public IScreens Screens { get; }

    /// <summary>The saved decks, reloaded whenever an event may have changed them.</summary>
    public DecksController SavedDecks { get; }

    /// <summary>The event panel template; the layout picks each panel's queue settings from its event record.</summary>
    public Func<Node, JsonValue, EventPanel> EventPrefab;

    /// <summary>One fee button of an event panel.</summary>
    public Func<Node, FeeButton> FeeButtonPrefab;

    /// <summary>One queue label among the running matches.</summary>
    public Func<Node, QueueLabel> QueueLabelPrefab;

    /// <summary>Where the event panels go, once the lobby is built.</summary>
    public Node? EventsField { get; set; }

    /// <summary>Where the queue labels go: the lobby's list of running matches, once it is built.</summary>
    public Node? QueueLabelField { get; set; }

    /// <summary>The chooser for plain queues.</summary>
    public DeckSelector? DeckSelector { get; set; }

    /// <summary>The chooser for challenge rooms (asks for a room name).</summary>
    public DeckSelector? ChallengeDeckSelector { get; set; }

    /// <summary>The draft state per event id.</summary>
    public readonly Dictionary<string, DraftData> DraftStates = new();

    /// <summary>Event rows on screen.</summary>
    public readonly Dictionary<string, Node> EventsDisplayed = new();

    private Scheduler Scheduler => scene.Scheduler;

    internal ILog Log => scene.Get<ILog>() ?? scene.Scheduler.Log;

    /// <summary>A fresh platform channel for one request.</summary>
    internal PlatformApi Platform() => new(scene);

    private void ShowError(string text) => Screens.ShowError(text);

    /// <summary>The queue type of the last queue panel opened.</summary>
    public string QueueName = "";

    /// <summary>The event list task: the panels of the events on offer and the player's standing in each.</summary>
    public async Task GetEvents()
    {
        var form = new Form();
        var api = Platform();
        await api.Request(ServiceContract.GetEvents, form, true);
        var listing = JsonValue.Parse(api.Body, Log, ServiceContract.GetEvents);
        var listingFailed = api.Failed || !listing.IsObject;
        // The same form again: the channel appends the session a second time, as the service expects to tolerate.
        await api.Request(ServiceContract.GetMyEvents, form, true);
        var memberships = JsonValue.Parse(api.Body, Log, ServiceContract.GetMyEvents);

        // A listing that did not arrive is no reason to take every panel down.
        if (!listingFailed && EventsField != null && !EventsField.IsDestroyed)
        {
            ShowEvents(listing["events"]);
            if (!api.Failed && memberships.IsObject) await ShowMemberships(memberships["result"]);
        }
        Scheduler.Run(SavedDecks.GetMyDecks, "getmydecks");
    }

    /// <summary>Starts <see cref="GetEvents"/> without waiting for it.</summary>
    public void FetchEvents() => Scheduler.Run(GetEvents, "getevents");

    private void ShowEvents(JsonValue events)
    {
        var listed = new HashSet<string>();
        foreach (var e in events) listed.Add(IdText(e["EventId"].Int));
        foreach (var key in EventsDisplayed.Keys.ToList())
        {
            if (listed.Contains(key)) continue;
            EventsDisplayed[key].Destroy();
            EventsDisplayed.Remove(key);
        }

        foreach (var e in events)
        {
            var id = e["EventId"].Int;
            var key = IdText(id);
            if (EventsDisplayed.TryGetValue(key, out var shown) && shown.GetBehaviour<EventPanel>() is { } existing)
            {
                existing.JoinField.SetActive(true);
                existing.StatusField.SetActive(false);
                // Not (or no longer) in the event: its name without a stale status, and no buttons
                // that only a member can use.
                existing.Title.Text = existing.EventName;
                existing.StatusTitle.Text = existing.Description;
                existing.ShowStatus("");
                existing.QueueButton.SetActive(false);
                existing.DraftButton.SetActive(false);
                continue;
            }

            var panel = EventPrefab(EventsField!, e);
            panel.EventName = e["EventName"].Value;
            panel.Title.Text = panel.EventName;
            foreach (var fee in e["EntryFees"].Value.Split(','))
            {
                if (fee.Trim().Length == 0) continue;
                var parts = fee.Split(':');
                var amount = parts[0].Trim();
                var currency = parts.Length > 1 ? parts[1].Trim() : "";
                var button = FeeButtonPrefab(panel.JoinField);
                button.Currency = currency;
                button.Amount = amount;
                button.EventId = id;
                button.EventName = panel.EventName;
                button.Button.Label!.Text = FeeLabel(amount, currency);
            }
            EventsDisplayed[key] = panel.Node;
        }
    }

    /// <summary>The label of a fee button: the amount and the currency's icon, or its name when it has none.</summary>
    public static string FeeLabel(string amount, string currency)
    {
        if (currency.Contains("Gold", StringComparison.Ordinal)) return amount + "  <sprite index=2>";
        if (currency.Contains("Ticket", StringComparison.Ordinal)) return amount + "  <sprite index=1>";
        if (currency.Contains("Gems", StringComparison.Ordinal)) return amount + "  <sprite index=3>";
        return currency.Length == 0 ? amount : amount + " " + currency;
    }

    private async Task ShowMemberships(JsonValue result)
    {
        foreach (var record in result)
        {
            var eventid = record["eventid"];
            if (eventid.Kind == JsonKind.Number && eventid.Int == 0)
            {
                Log.Info("null");
                continue;
            }
            var id = eventid.Int;
            var key = IdText(id);
            if (!EventsDisplayed.TryGetValue(key, out var node) || node.IsDestroyed || node.GetBehaviour<EventPanel>() is not { } panel) continue;

            panel.JoinField.SetActive(false);
            panel.StatusField.SetActive(true);
            // The status stands in its own badge: a name and a status run together read as one long name.
            panel.Title.Text = panel.EventName;
            panel.ShowStatus(record["Status"].Value);
            panel.StatusTitle.Text = "";
            var won = record["wins"].Int;
            var played = record["gamesplayed"].Int;
            panel.Wins.Text = record["wins"].Value;
            panel.Lost.Text = IdText(played - won);
            panel.Remaining.Text = IdText(record["gamesneeded"].Int - played);
            panel.LeaveButton.EventId = id;

            if (record["Status"].Json.Contains("Drafting", StringComparison.Ordinal))
            {
                panel.DraftButton.SetActive(true);
                panel.OpenDraft.DraftId = key;
                panel.QueueButton.SetActive(false);
                if (!DraftStates.ContainsKey(key)) await StartDraft(id, key);
            }
            else
            {
                panel.Membership = record;
                panel.DraftButton.SetActive(false);
                panel.QueueButton.SetActive(true);
                var status = record["Status"].Value;
                if (status.Contains("Queued", StringComparison.Ordinal)) panel.QueueButton.SetActive(false);
                if (status.Contains("Playing", StringComparison.Ordinal)) panel.QueueButton.SetActive(false);
            }
        }
    }

    /// <summary>A drafting event seen for the first time: its state, its hidden screen, the picks so far.</summary>
    private async Task StartDraft(int id, string key)
    {
        // Stored before the request, so an overlapping run finds it and makes no second screen.
        var state = new DraftData { EventId = key };
        DraftStates[key] = state;
        var (screen, updatedisplay) = DraftLayout.Build(scene.Root, id, state, this, catalogue);
        Screens.Hide(screen);
        state.Screen = screen;

        var form = new Form();
        form.Add(ServiceContract.Event, id);
        var api = Platform();
        await api.Request(ServiceContract.Draft, form, true);
        var result = JsonValue.Parse(api.Body, Log, ServiceContract.Draft)["result"];
        // The state is new, so reading the reply into it appends to empty lists.
        state.Read(result);

        // The player left the event while the picks were on their way: its screen is gone.
        if (!DraftStates.ContainsKey(key) || screen.IsDestroyed || screen.IsDestroyPending) return;
        updatedisplay();
        Screens.SwitchFocus("D" + key);
    }

    /// <summary>
    /// A fee button was pressed: a fee that costs something is paid only after the player said yes
    /// to it; a free entry joins at once.
    /// </summary>
    public void AskToJoin(FeeButton fee)
    {
        void Join() => Scheduler.Run(() => JoinEvent(fee.EventId, fee.Currency), "joinevent");
        if (!Invariant.TryReadInt(fee.Amount, out var amount) || amount <= 0)
        {
            Join();
            return;
        }
        var price = ItemNames.Amount(amount, ItemNames.CurrencyItem(fee.Currency), _ => null);
        var name = fee.EventName.Length > 0 ? fee.EventName : "this event";
        Screens.Confirm("Enter " + name + "?", "Entering costs " + price + ". It is paid as soon as you enter.", "Pay " + price, Join);
    }

    /// <summary>Joins an event by paying the fee in <paramref name="currency"/>.</summary>
    public async Task JoinEvent(int eventId, string currency)
    {
        var form = new Form();
        form.Add(ServiceContract.Event, eventId);
        form.Add(ServiceContract.Sku, currency);
        var api = Platform();
        await api.Request(ServiceContract.JoinEvent, form, true);
        Log.Info("joinresult: " + api.Body);
        Screens.ShowRefusal(api);
        FetchEvents();
    }

    /// <summary>Leaves an event; its draft screen goes first.</summary>
    public async Task DropEvent(string eventId)
    {
        var form = new Form();
        form.Add(ServiceContract.Event, eventId);
        if (DraftStates.TryGetValue(eventId, out var draft))
        {
            draft.Screen?.Destroy();
            DraftStates.Remove(eventId);
        }
        var api = Platform();
        await api.Request(ServiceContract.LeaveEvent, form, true);
        Screens.ShowRefusal(api);
        Scheduler.Run(GetEvents, "getevents");
        Scheduler.Run(SavedDecks.GetMyDecks, "getmydecks");
    }

    /// <summary>Shows the chooser for a queue: the challenge chooser or the plain one, set to the queue's clock and type.</summary>
    public void OpenChooser(bool challenge, bool timed, string queueType)
    {
        var chooser = challenge ? ChallengeDeckSelector : DeckSelector;
        if (chooser == null) return;
        (challenge ? DeckSelector : ChallengeDeckSelector)?.Close();
        chooser.Timed = timed;
        chooser.Show();
        QueueName = queueType;
    }

    /// <summary>Joins a queue with a saved deck; <paramref name="queue"/> is a challenge room, or empty for <see cref="QueueName"/>.</summary>
    public async Task JoinConstructedQueue(string deckId, bool timed, string queue)
    {
        var queuetype = queue.Length > 0 ? "Challenge-" + queue : QueueName;
        var form = new Form();
        form.Add(ServiceContract.DeckId, deckId);
        form.Add(ServiceContract.QueueType, queuetype);
        form.Add(ServiceContract.Timed, timed);
        var api = Platform();
        await api.Request(ServiceContract.JoinQueue, form, true);
        var reply = JsonValue.Parse(api.Body, Log, ServiceContract.JoinQueue);
        if (reply["status"].Json.Contains("failed", StringComparison.Ordinal)) ShowError(api.Body);
        await GetEvents();
        Log.Info("Reloadinig queues");
        Scheduler.Run(GetQueues, "getqueues");
        DeckSelector?.Close();
        ChallengeDeckSelector?.Close();
    }

    /// <summary>The player signed out: the drafts, the event panels and the queue labels of that account go.</summary>
    public void EndSession()
    {
        foreach (var draft in DraftStates.Values) draft.Screen?.Destroy();
        DraftStates.Clear();
        foreach (var panel in EventsDisplayed.Values) panel.Destroy();
        EventsDisplayed.Clear();
        if (QueueLabelField != null)
            foreach (var child in QueueLabelField.Children)
                if (child.GetBehaviour<QueueLabel>() != null) child.Destroy();
        DeckSelector?.Close();
        ChallengeDeckSelector?.Close();
    }

    /// <summary>Rebuilds the queue labels among the running matches.</summary>
    public async Task GetQueues()
    {
        var api = Platform();
        await api.Request(ServiceContract.GetMyQueues, new Form(), true);
        var reply = JsonValue.Parse(api.Body, Log, ServiceContract.GetMyQueues);
        // Like the match labels: a reply that did not arrive leaves the labels as they were.
        if (api.Failed || !reply.IsObject || QueueLabelField == null || QueueLabelField.IsDestroyed) return;
        foreach (var child in QueueLabelField.Children)
        {
            if (child.GetBehaviour<QueueLabel>() != null) child.Destroy();
        }
        foreach (var record in reply["result"])
        {
            var label = QueueLabelPrefab(QueueLabelField);
            label.Redraw(record["queuekey"].Value, record["deckname"].Value);
            label.QueueId = record["rowid"].Int;
        }
    }

    /// <summary>Leaves a queue.</summary>
    public async Task LeaveQueue(string queueId)
    {
        var form = new Form();
        form.Add(ServiceContract.QueueId, queueId);
        var api = Platform();
        await api.Request(ServiceContract.LeaveQueue, form, true);
        Screens.ShowRefusal(api);
        Scheduler.Run(GetQueues, "getqueues");
        Scheduler.Run(GetEvents, "getevents");
    }

    /// <summary>Opens the deck editor on an event's own deck.</summary>
    public void OpenEventDeck(string eventId)
    {
        Screens.SwitchFocus("Deck");
        SavedDecks.Editor?.LoadDeck(eventId);
    }

    /// <summary>The name of event <paramref name="eventId"/> as its panel shows it; null while no panel shows it.</summary>
    public string? EventName(int eventId) =>
        EventsDisplayed.TryGetValue(IdText(eventId), out var node) && node.GetBehaviour<EventPanel>() is { } panel ? panel.EventName : null;

    /// <summary>A draft screen's end: refresh events and decks, drop the screen, back to the lobby.</summary>
    public void FinishDraft(Node draftScreen)
    {
        Scheduler.Run(GetEvents, "getevents");
        Scheduler.Run(SavedDecks.GetMyDecks, "getmydecks");
        draftScreen.Destroy();
        Screens.SwitchFocus("Main");
    }

    private static string IdText(int id) => id.ToString(CultureInfo.InvariantCulture);
}
