using System.Globalization;
using Lanes.Client.Events;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;

namespace Lanes.Client.Client;

/// <summary>Events and queues: the event panels, joining and leaving events and queues, the queue labels.</summary>
public partial class ClientControl
{
    /// <summary>The event panel template; the layout picks each panel's queue settings from its event record.</summary>
    public Func<Node, JsonValue, eventscript> eventprefab = EventLayout.Build;

    /// <summary>One fee button of an event panel.</summary>
    public Func<Node, joinbuttonscript> joinbuttonprefab = EventLayout.FeeButton;

    /// <summary>One queue label among the running matches.</summary>
    public Func<Node, queuelabelcontrol> queuelabelprefab = QueueLabelLayout.Build;

    /// <summary>The chooser for plain queues.</summary>
    public Lanes.Client.Events.deckselector? deckselector;

    /// <summary>The chooser for challenge rooms (asks for a room name).</summary>
    public Lanes.Client.Events.deckselector? deckselector2;

    /// <summary>The queue type of the last queue panel opened.</summary>
    public string queuename = "";

    /// <summary>The event list task: the panels of the events on offer and the player's standing in each.</summary>
    public async Task getevents()
    {
        var form = new Form();
        var api = Platform();
        await api.request(ServiceContract.GetEvents, form, true);
        var listing = JsonValue.Parse(api.apiResult, Log, ServiceContract.GetEvents);
        var listingFailed = api.error || !listing.IsObject;
        // The same form again: the channel appends the session a second time, as the service expects to tolerate.
        await api.request(ServiceContract.GetMyEvents, form, true);
        var memberships = JsonValue.Parse(api.apiResult, Log, ServiceContract.GetMyEvents);

        // A listing that did not arrive is no reason to take every panel down.
        if (!listingFailed && eventsfield != null && !eventsfield.IsDestroyed)
        {
            ShowEvents(listing["events"]);
            if (!api.error && memberships.IsObject) await ShowMemberships(memberships["result"]);
        }
        Scheduler.Run(getmydecks, "getmydecks");
    }

    /// <summary>Starts <see cref="getevents"/> without waiting for it.</summary>
    public void fetchevents() => Scheduler.Run(getevents, "getevents");

    private void ShowEvents(JsonValue events)
    {
        var listed = new HashSet<string>();
        foreach (var e in events) listed.Add(IdText(e["EventId"].Int));
        foreach (var key in eventsdisplayed.Keys.ToList())
        {
            if (listed.Contains(key)) continue;
            eventsdisplayed[key].Destroy();
            eventsdisplayed.Remove(key);
        }

        foreach (var e in events)
        {
            var id = e["EventId"].Int;
            var key = IdText(id);
            if (eventsdisplayed.TryGetValue(key, out var shown) && shown.GetBehaviour<eventscript>() is { } existing)
            {
                existing.joinfield.SetActive(true);
                existing.statusfield.SetActive(false);
                // Not (or no longer) in the event: its name without a stale status, and no buttons
                // that only a member can use.
                existing.title.Text = existing.titlestring;
                existing.Statustitle.Text = existing.description;
                existing.queuebutton.SetActive(false);
                existing.draftbutton.SetActive(false);
                continue;
            }

            var panel = eventprefab(eventsfield!, e);
            panel.cc = this;
            panel.titlestring = e["EventName"].Value;
            panel.title.Text = panel.titlestring;
            foreach (var fee in e["EntryFees"].Value.Split(','))
            {
                if (fee.Trim().Length == 0) continue;
                var parts = fee.Split(':');
                var amount = parts[0].Trim();
                var currency = parts.Length > 1 ? parts[1].Trim() : "";
                var button = joinbuttonprefab(panel.joinfield);
                button.cc = this;
                button.currency = currency;
                button.eventid = id;
                button.button.Label!.Text = FeeLabel(amount, currency);
            }
            eventsdisplayed[key] = panel.Node;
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
            if (!eventsdisplayed.TryGetValue(key, out var node) || node.IsDestroyed || node.GetBehaviour<eventscript>() is not { } panel) continue;

            panel.joinfield.SetActive(false);
            panel.statusfield.SetActive(true);
            panel.title.Text = panel.titlestring + " " + record["Status"].Value;
            panel.Statustitle.Text = "";
            var won = record["wins"].Int;
            var played = record["gamesplayed"].Int;
            panel.wins.Text = record["wins"].Value;
            panel.lost.Text = IdText(played - won);
            panel.remaining.Text = IdText(record["gamesneeded"].Int - played);
            panel.dropbutton.cc = this;
            panel.dropbutton.eventid = id;

            if (record["Status"].Json.Contains("Drafting", StringComparison.Ordinal))
            {
                panel.draftbutton.SetActive(true);
                panel.draftopen.draftid = key;
                panel.queuebutton.SetActive(false);
                if (!draftdata.ContainsKey(key)) await StartDraft(id, key);
            }
            else
            {
                panel.eventinfo = record;
                panel.draftbutton.SetActive(false);
                panel.queuebutton.SetActive(true);
                var status = record["Status"].Value;
                if (status.Contains("Queued", StringComparison.Ordinal)) panel.queuebutton.SetActive(false);
                if (status.Contains("Playing", StringComparison.Ordinal)) panel.queuebutton.SetActive(false);
            }
        }
    }

    /// <summary>A drafting event seen for the first time: its state, its hidden screen, the picks so far.</summary>
    private async Task StartDraft(int id, string key)
    {
        // Stored before the request, so an overlapping run finds it and makes no second screen.
        var state = new draftData { eventId = key };
        draftdata[key] = state;
        if (Scene == null) return;
        var (screen, updatedisplay) = DraftLayout.Build(Scene.Root, id, state);
        Hide(screen);
        state.displayobj = screen;

        var form = new Form();
        form.Add(ServiceContract.Event, id);
        var api = Platform();
        await api.request(ServiceContract.Draft, form, true);
        var result = JsonValue.Parse(api.apiResult, Log, ServiceContract.Draft)["result"];
        foreach (var sku in result["cardspicked"]) state.PickHistorySkus.Add(sku.Value);
        foreach (var sku in result["cardsavailable"]) state.CurrentPickSkus.Add(sku.Value);
        foreach (var (faction, count) in result["factions"].Members) state.factions[faction] = count.Int;

        // The player left the event while the picks were on their way: its screen is gone.
        if (!draftdata.ContainsKey(key) || screen.IsDestroyed || screen.IsDestroyPending) return;
        updatedisplay();
        switchfocus("D" + key);
    }

    /// <summary>Joins an event by paying the fee in <paramref name="currency"/>.</summary>
    public async Task joinevent(int eventid, string currency)
    {
        var form = new Form();
        form.Add(ServiceContract.Event, eventid);
        form.Add(ServiceContract.Sku, currency);
        var api = Platform();
        await api.request(ServiceContract.JoinEvent, form, true);
        Log.Info("joinresult: " + api.apiResult);
        ShowRefusal(api);
        fetchevents();
    }

    /// <summary>Leaves an event; its draft screen goes first.</summary>
    public async Task dropevent(string eventid)
    {
        var form = new Form();
        form.Add(ServiceContract.Event, eventid);
        if (draftdata.TryGetValue(eventid, out var draft))
        {
            draft.displayobj?.Destroy();
            draftdata.Remove(eventid);
        }
        var api = Platform();
        await api.request(ServiceContract.LeaveEvent, form, true);
        ShowRefusal(api);
        Scheduler.Run(getevents, "getevents");
        Scheduler.Run(getmydecks, "getmydecks");
    }

    /// <summary>Shows the chooser for a queue: the challenge chooser or the plain one, set to the queue's clock and type.</summary>
    public void openchooser(bool challenge, bool timed, string queuetype)
    {
        var chooser = challenge ? deckselector2 : deckselector;
        if (chooser == null) return;
        (challenge ? deckselector : deckselector2)?.close();
        chooser.timed = timed;
        chooser.show();
        queuename = queuetype;
    }

    /// <summary>Joins a queue with a saved deck; <paramref name="queue"/> is a challenge room, or empty for <see cref="queuename"/>.</summary>
    public async Task joinconqueue(string deckid, bool timed, string queue)
    {
        var queuetype = queue.Length > 0 ? "Challenge-" + queue : queuename;
        var form = new Form();
        form.Add(ServiceContract.DeckId, deckid);
        form.Add(ServiceContract.QueueType, queuetype);
        form.Add(ServiceContract.Timed, timed);
        var api = Platform();
        await api.request(ServiceContract.JoinQueue, form, true);
        var reply = JsonValue.Parse(api.apiResult, Log, ServiceContract.JoinQueue);
        if (reply["status"].Json.Contains("failed", StringComparison.Ordinal)) showerror(api.apiResult);
        await getevents();
        Log.Info("Reloadinig queues");
        Scheduler.Run(getqueues, "getqueues");
        deckselector?.close();
        deckselector2?.close();
    }

    /// <summary>Rebuilds the queue labels among the running matches.</summary>
    public async Task getqueues()
    {
        var api = Platform();
        await api.request(ServiceContract.GetMyQueues, new Form(), true);
        var reply = JsonValue.Parse(api.apiResult, Log, ServiceContract.GetMyQueues);
        // Like the match labels: a reply that did not arrive leaves the labels as they were.
        if (api.error || !reply.IsObject || gamelabelfield == null || gamelabelfield.IsDestroyed) return;
        foreach (var child in gamelabelfield.Children)
        {
            if (child.GetBehaviour<queuelabelcontrol>() != null) child.Destroy();
        }
        foreach (var record in reply["result"])
        {
            var label = queuelabelprefab(gamelabelfield);
            label.cc = this;
            label.redraw(record["queuekey"].Value, record["deckname"].Value);
            label.queueid = record["rowid"].Int;
        }
    }

    /// <summary>Leaves a queue.</summary>
    public async Task leavequeue(string queueid)
    {
        var form = new Form();
        form.Add(ServiceContract.QueueId, queueid);
        var api = Platform();
        await api.request(ServiceContract.LeaveQueue, form, true);
        ShowRefusal(api);
        Scheduler.Run(getqueues, "getqueues");
        Scheduler.Run(getevents, "getevents");
    }

    /// <summary>
    /// A refusal the service explains ("status" failed, with a "message"): the player sees why nothing
    /// changed instead of a list that silently stays as it was.
    /// </summary>
    internal void ShowRefusal(API api)
    {
        if (api.error) return;
        var reply = JsonValue.Parse(api.apiResult);
        if (!reply["status"].Value.Contains("failed", StringComparison.OrdinalIgnoreCase)) return;
        var message = reply["message"].Value;
        showerror(message.Length > 2 ? message : api.apiResult);
    }

    private static string IdText(int id) => id.ToString(CultureInfo.InvariantCulture);
}
