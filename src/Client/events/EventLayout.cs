namespace Lanes.Client.Events;

/// <summary>
/// Builds an event panel and its fee buttons. The panel's queue settings come from the layout, per
/// kind of event the service offers: constructed events queue through a deck chooser under their queue
/// key, challenge rooms through the chooser with a room name, and an event played with its own deck
/// (a draft) through the membership. Every part hangs from the panel's edges, so the panel reads the
/// same at the width of one column or of two.
/// </summary>
public static class EventLayout
{
    public const float Height = 150;
    private const float ButtonHeight = 38;
    private const float Inset = 14;

    /// <summary>The room the status badge takes at the panel's upper-right corner.</summary>
    private const float BadgeWidth = 104;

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
        panel.SizeDelta = new(384, Height);

        // The title leaves the badge its corner, so a long name shrinks rather than running into the status.
        var title = panel.Add(Theme.Line("EventTitle", "", Theme.BodySize + 1, Theme.Gold, HAlign.Left, true, 12));
        Theme.TopStrip(title, -8, 30, Inset, BadgeWidth + Inset);
        var badge = panel.Add(new Image("EventStatusBadge") { Color = Theme.ButtonQuiet, RaycastTarget = false })
            .Place(new(1, 1), new(1, 1), new(-Inset + 4, -10), new(BadgeWidth - 6, 24));
        var status = badge.Add(Theme.Line("EventStatus", "", Theme.SmallSize - 2, Theme.Text, HAlign.Center, true, 9)).Stretch(4, 0, 4, 0);
        badge.SetActive(false);
        var description = Describe(record, settings);
        var statustitle = panel.Add(Theme.Line("EventStatusTitle", description, Theme.SmallSize - 1, Theme.TextDim, minSize: 9));
        Theme.TopStrip(statustitle, -38, 22, Inset, Inset);

        // ----- Not a member: one fee button per entry fee -----
        var join = panel.Add(new Node("EventJoin")
        {
            Layout = new HorizontalLayout { Spacing = 8, ChildAlignment = Alignment.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true },
        });
        Theme.BottomStrip(join, 10, ButtonHeight, Inset, Inset);
        var enter = join.Add(Theme.Line("EventEnterCaption", "Enter for", Theme.SmallSize, Theme.TextDim, minSize: 9));
        enter.LayoutElement = new LayoutElement { PreferredWidth = 74, MinWidth = 50, PreferredHeight = ButtonHeight };

        // ----- A member: standing and what can be done -----
        var member = panel.Add(new Node("EventStatusArea"));
        Theme.BottomStrip(member, 10, 82, Inset, Inset);
        var stats = member.Add(new Node("EventStats")
        {
            Layout = new HorizontalLayout { Spacing = 8, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = true },
        });
        Theme.TopStrip(stats, 0, 40, 0, 0);
        var wins = Stat(stats, "EventWins", "Wins");
        var lost = Stat(stats, "EventLost", "Losses");
        var remaining = Stat(stats, "EventRemaining", "Games left");

        var actions = member.Add(new Node("EventActions")
        {
            Layout = new HorizontalLayout { Spacing = 8, ChildAlignment = Alignment.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true },
        });
        Theme.BottomStrip(actions, 0, ButtonHeight, 0, 92);
        var queue = Action(actions, "EventQueueButton", "Play", Theme.Accent, Theme.TextOnAccent, 92);
        var draft = Action(actions, "EventDraftButton", "Draft", Theme.Accent, Theme.TextOnAccent, 92);
        var viewdeck = Action(actions, "EventViewDeckButton", "View deck", Theme.ButtonQuiet, Theme.Text, 110);
        // Only an event played with its own deck has a deck of its own to view.
        viewdeck.SetActive(!settings.Constructed);
        var leave = member.Add(Theme.ButtonNode("EventLeaveButton", "Leave", Theme.ButtonDanger, Theme.Text, Theme.SmallSize + 1))
            .Place(new(1, 0), new(1, 0), new(0, 0), new(84, ButtonHeight));
        member.SetActive(false);
        queue.SetActive(false);
        draft.SetActive(false);

        var open = draft.AddBehaviour(new OpenDraftButton { Events = events });
        var drop = leave.AddBehaviour(new LeaveEventButton { Events = events });

        var script = panel.AddBehaviour(new EventPanel
        {
            Events = events,
            StatusField = member,
            JoinField = join,
            Title = title,
            StatusTitle = statustitle,
            StatusBadge = status,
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
        button.LayoutElement = new LayoutElement { PreferredWidth = 98, MinWidth = 70, PreferredHeight = ButtonHeight };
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

    private static Button Action(Node row, string name, string label, Color fill, Color text, float width)
    {
        var b = row.Add(Theme.ButtonNode(name, label, fill, text, Theme.SmallSize + 1));
        b.LayoutElement = new LayoutElement { PreferredWidth = width, MinWidth = 70, PreferredHeight = ButtonHeight };
        return b;
    }

    /// <summary>One number of the standing with its caption above it.</summary>
    private static TextField Stat(Node row, string name, string caption)
    {
        var cell = row.Add(new Node(name + "Cell"));
        cell.Add(Theme.Line(name + "Caption", caption, Theme.SmallSize - 2, Theme.TextDim, minSize: 8)).Place(new(0, 1), new(0, 1), new(0, 0), new(88, 18));
        return cell.Add(Theme.Line(name, "0", Theme.BodySize + 1, Theme.Text, HAlign.Left, true)).Place(new(0, 1), new(0, 1), new(0, -16), new(88, 26));
    }
}
