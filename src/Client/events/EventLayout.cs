using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;
using Lanes.Client.Presentation;

namespace Lanes.Client.Events;

/// <summary>
/// Builds an event panel and its fee buttons. The panel's queue settings come from the layout, per
/// kind of event the service offers: constructed events queue through a deck chooser under their queue
/// key, challenge rooms through the chooser with a room name, and an event played with its own deck
/// (a draft) through the membership.
/// </summary>
public static class EventLayout
{
    public const float Width = 384;
    public const float Height = 150;
    private const float ButtonHeight = 38;

    /// <summary>The queue settings of a panel for the event in <paramref name="record"/>.</summary>
    public static (bool Constructed, bool Timed, string QueueType, bool Challenge) SettingsFor(JsonValue record)
    {
        var kind = record["EventType"].Value;
        var queueKey = record["QueueKey"].Value;
        if (kind == "challenge") return (true, record["timed"].Flag, "", true);
        // A draft, or any event the service lists without a queue key, plays with the event's own deck.
        if (kind == "draft" || queueKey.Length == 0) return (false, record["timed"].Flag, queueKey, false);
        return (true, record["timed"].Flag, queueKey, false);
    }

    /// <summary>Builds the panel of one event into <paramref name="container"/>, working through <paramref name="events"/>; the event task fills it.</summary>
    public static EventPanel Build(Node container, JsonValue record, EventsController events)
    {
        var settings = SettingsFor(record);
        var panel = container.Add(Theme.PanelNode("EventPanel", Theme.PanelInset));
        panel.SizeDelta = new(Width, Height);

        var title = panel.Add(Theme.Label("EventTitle", "", Theme.BodySize + 1, Theme.Gold, HAlign.Left, true));
        title.Wrap = false;
        title.RichText = false;
        title.AutoSizeMin = 12;
        title.Place(new(0, 1), new(0, 1), new(14, -8), new(Width - 28, 30));
        var description = Describe(record, settings);
        var statustitle = panel.Add(Theme.Label("EventStatusTitle", description, Theme.SmallSize - 1, Theme.TextDim));
        statustitle.Wrap = false;
        statustitle.RichText = false;
        statustitle.AutoSizeMin = 10;
        statustitle.Place(new(0, 1), new(0, 1), new(14, -38), new(Width - 28, 22));

        // ----- Not a member: one fee button per entry fee -----
        var join = panel.Add(new Node("EventJoin")
        {
            Layout = new HorizontalLayout { Spacing = 8, ChildAlignment = Alignment.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true },
        });
        join.AnchorMin = new(0, 0);
        join.AnchorMax = new(1, 0);
        join.Pivot = new(0.5f, 0);
        join.OffsetMin = new(14, 10);
        join.OffsetMax = new(-14, 10 + ButtonHeight);
        var enter = join.Add(Theme.Label("EventEnterCaption", "Enter for", Theme.SmallSize, Theme.TextDim));
        enter.LayoutElement = new LayoutElement { PreferredWidth = 80, PreferredHeight = ButtonHeight };

        // ----- A member: standing and what can be done -----
        var status = panel.Add(new Node("EventStatus"));
        status.AnchorMin = new(0, 0);
        status.AnchorMax = new(1, 0);
        status.Pivot = new(0.5f, 0);
        status.OffsetMin = new(14, 10);
        status.OffsetMax = new(-14, 92);
        var wins = Stat(status, "EventWins", "Wins", 0);
        var lost = Stat(status, "EventLost", "Losses", 92);
        var remaining = Stat(status, "EventRemaining", "Games left", 184);

        var queue = status.Add(Theme.ButtonNode("EventQueueButton", "Play", Theme.Accent, Theme.TextOnAccent, Theme.SmallSize + 1))
            .Place(new(0, 0), new(0, 0), new(0, 0), new(96, ButtonHeight));
        var draft = status.Add(Theme.ButtonNode("EventDraftButton", "Draft", Theme.Accent, Theme.TextOnAccent, Theme.SmallSize + 1))
            .Place(new(0, 0), new(0, 0), new(0, 0), new(96, ButtonHeight));
        var viewdeck = status.Add(Theme.ButtonNode("EventViewDeckButton", "View deck", Theme.ButtonQuiet, Theme.Text, Theme.SmallSize + 1))
            .Place(new(0, 0), new(0, 0), new(104, 0), new(110, ButtonHeight));
        // Only an event played with its own deck has a deck of its own to view.
        viewdeck.SetActive(!settings.Constructed);
        var leave = status.Add(Theme.ButtonNode("EventLeaveButton", "Leave", Theme.ButtonDanger, Theme.Text, Theme.SmallSize + 1))
            .Place(new(1, 0), new(1, 0), new(0, 0), new(84, ButtonHeight));
        status.SetActive(false);
        queue.SetActive(false);
        draft.SetActive(false);

        var open = draft.AddBehaviour(new OpenDraftButton { Events = events });
        var drop = leave.AddBehaviour(new LeaveEventButton { Events = events });

        var script = panel.AddBehaviour(new EventPanel
        {
            Events = events,
            StatusField = status,
            JoinField = join,
            Title = title,
            StatusTitle = statustitle,
            QueueButton = queue,
            DraftButton = draft,
            Wins = wins,
            Lost = lost,
            Remaining = remaining,
            Constructed = settings.Constructed,
            Timed = settings.Timed,
            QueueType = settings.QueueType,
            Challenge = settings.Challenge,
            Description = description,
            OpenDraft = open,
            LeaveButton = drop,
            ViewDeckButton = viewdeck,
        });
        queue.Clicked += () => script.ClickedJoinQueue(script.Challenge);
        draft.Clicked += open.SwitchToDraft;
        viewdeck.Clicked += script.ClickedViewDeck;
        leave.Clicked += drop.DropEvent;
        return script;
    }

    /// <summary>One fee button, into an event panel's join area.</summary>
    public static FeeButton FeeButton(Node joinField, EventsController events)
    {
        var button = joinField.Add(Theme.ButtonNode("EventFeeButton", "", Theme.Accent, Theme.TextOnAccent, Theme.SmallSize + 2));
        button.LayoutElement = new LayoutElement { PreferredWidth = 104, PreferredHeight = ButtonHeight };
        var fee = button.AddBehaviour(new FeeButton { Events = events, Button = button });
        button.Clicked += fee.ClickedOn;
        return fee;
    }

    /// <summary>What the panel says before the player enters: how the event is played.</summary>
    private static string Describe(JsonValue record, (bool Constructed, bool Timed, string QueueType, bool Challenge) settings)
    {
        var games = record["gamesneeded"].Int;
        var clock = settings.Timed ? "Timed" : "Untimed";
        if (settings.Challenge) return "Meet a friend in a named room, with one of your decks";
        if (!settings.Constructed) return clock + (games > 0 ? ", " + games + " games" : "") + ", with the deck you draft";
        return clock + (games > 0 ? ", " + games + " games" : "") + ", with one of your decks";
    }

    private static TextField Stat(Node status, string name, string caption, float x)
    {
        status.Add(Theme.Label(name + "Caption", caption, Theme.SmallSize - 2, Theme.TextDim))
            .Place(new(0, 1), new(0, 1), new(x, 0), new(88, 18));
        var value = status.Add(Theme.Label(name, "0", Theme.BodySize + 1, Theme.Text, HAlign.Left, true));
        value.RichText = false;
        value.Place(new(0, 1), new(0, 1), new(x, -16), new(88, 26));
        return value;
    }
}
