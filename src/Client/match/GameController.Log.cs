namespace Lanes.Client.Match;

/// <summary>The match log: what the refresh and the stream put in it, and the card zoom its links open.</summary>
public partial class GameController
{
    /// <summary>Fills the log from the refresh's messages and raises <see cref="LastMessageNumber"/>; applies nothing else.</summary>
    public void ParseMessagesLogOnly(JsonValue messages)
    {
        messageNumbers.NextReply();
        foreach (var m in messages)
        {
            if (!IsMessageNumber(m["messageid"], out var id) || !messageNumbers.Believes(id, LastMessageNumber))
            {
                Log.Warning("Game " + GameId + ": the refresh holds a record without a believable message number: " + Shorten(m["messageid"].Json));
                continue;
            }
            if (id > LastMessageNumber) LastMessageNumber = id;
            // The state the refresh built holds this message's outcome; delivered again, it changes nothing.
            MessagesProcessed[id] = true;
            if (m["logmessage"].Present && m["logmessage"].Value.Length > 0) AddLogEntry(m, false);
        }
    }

    /// <summary>Adds one log entry for message <paramref name="m"/>; a turn ended in the stream sounds the alert.</summary>
    internal void AddLogEntry(JsonValue m, bool fromStream)
    {
        MatchLog.Add(m, fromStream, OurPlayerNumber, Catalogue.AllCards);
        if (fromStream && MatchLog.EndsATurn(m)) PlaySound("alert");
    }

    /// <summary>Scrolls the log to its newest entry once the layout has taken the new entries in.</summary>
    public async Task ForceScrollDown()
    {
        await Scheduler.NextFrame();
        await Scheduler.NextFrame();
        if (IsGone) return;
        MatchLog.ScrollToNewest(Scene);
    }

    /// <summary>Opens the table's card zoom on catalogue card <paramref name="cardNumber"/>: its upgrade chain, tips and references.</summary>
    public void ZoomCard(int cardNumber)
    {
        FullCardDisplay.SetAsLastSibling();
        Zoom.Zoom(cardNumber);
    }

    /// <summary>Closes the card zoom.</summary>
    public void CloseZoom() => FullCardDisplay.SetActive(false);
}

/// <summary>The click handler of one log entry: a click on a card link shows the card enlarged.</summary>
public sealed class LogEntry : Behaviour, Cards.IHoverCard
{
    /// <summary>The card of the link under the pointer, when the entry names one there.</summary>
    public int HoverCardId(System.Numerics.Vector2 pointer) =>
        Node.Scene is { } scene && LinkTextField.FindLink(pointer, scene.Measurer) is { } link ? Invariant.ReadInt(link) : 0;

    public required TextField LinkTextField { get; init; }
    public GameController? Table;

    /// <summary>The entry's tooltip.</summary>
    public required TooltipTrigger Tooltip { get; init; }

    /// <inheritdoc/>
    protected override void Start()
    {
        Table ??= Node.GetBehaviourInParents<GameController>();
    }

    /// <summary>Connects the entry's click; called once by the builder.</summary>
    internal void Hook() => Node.PointerClick += OnPointerClick;

    /// <summary>A click on the entry's text.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        var t = Table ??= Node.GetBehaviourInParents<GameController>();
        var scene = Node.Scene;
        if (t == null || scene == null) return;
        t.Log.Info("clicked on log");
        var link = LinkTextField.FindLink(e.Position, scene.Measurer);
        if (link == null) return;
        t.Log.Info("Clicked on link! " + link);
        t.Log.Info("Right clicked on card: " + link + " " + t.Name);
        t.FullCardDisplay.SetActive(true);
        foreach (var d in t.DisplayCards) d.Node.SetActive(true);
        if (t.Catalogue.AllCards.ContainsKey(link)) t.ZoomCard(Platform.Json.JsonValue.From(link).Int);
    }
}
