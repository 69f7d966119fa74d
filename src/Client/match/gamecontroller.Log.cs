using System.Text.RegularExpressions;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;

namespace Lanes.Client.Match;

/// <summary>The match log: entries from the refresh and the stream, card tooltips from links, scrolling to the newest.</summary>
public partial class gamecontroller
{
    private static readonly Regex LinkPattern = new(@"link=(\d+)", RegexOptions.CultureInvariant);

    /// <summary>Fills the log from the refresh's messages and raises <see cref="lastmessagenumber"/>; applies nothing else.</summary>
    public void parsemessageslogonly(JsonValue messages)
    {
        foreach (var m in messages)
        {
            var id = m["messageid"].Int;
            if (id > lastmessagenumber) lastmessagenumber = id;
            // The state the refresh built holds this message's outcome; delivered again, it changes nothing.
            if (m["messageid"].Present) messagesproccessed[id] = true;
            if (m["logmessage"].Present && m["logmessage"].Value.Length > 0) addlogentry(m, false);
        }
    }

    /// <summary>Adds one log entry for message <paramref name="m"/>.</summary>
    internal void addlogentry(JsonValue m, bool fromstream)
    {
        var entry = logprefab(logfield);
        var value = m["logmessage"].Value;

        var match = LinkPattern.Match(m["logmessage"].Json);
        var body = match.Success && cc != null && cc.allcards.TryGetValue(match.Groups[1].Value, out var card)
            ? Cards.CardFaces.CatalogueTooltip(card)
            : null;
        entry.tooltip.SetText(TooltipTrigger.BodyTextField, body ?? "");
        entry.tooltip.Enabled = body != null;

        var t = m["turn"];
        var colour = fromstream ? t.Int >= 1 : t.Flag;
        if (!colour) entry.linktextfield.Text = value;
        else if (t.Int == weare) entry.linktextfield.Text = "<color=blue>" + value + "</color>";
        else entry.linktextfield.Text = "<color=red>" + value + "</color>";

        if (fromstream && m["logmessage"].Json.Contains("ended their turn", StringComparison.Ordinal)) playsound("alert");
        forcescrolldown = true;
    }

    /// <summary>Scrolls the log to its newest entry once the layout has taken the new entries in.</summary>
    public async Task ForceScrollDown()
    {
        await scheduler.NextFrame();
        await scheduler.NextFrame();
        if (gone) return;
        Scene?.UpdateLayout();
        scrollRect.VerticalNormalizedPosition = 0;
        Scene?.UpdateLayout();
    }

    /// <summary>Opens the table's card zoom on catalogue card <paramref name="cardnumber"/>: its upgrade chain, tips and references.</summary>
    public void gamezoomcard(int cardnumber)
    {
        fullcarddisplay.SetAsLastSibling();
        zoom.Zoom(cardnumber);
    }

    /// <summary>Closes the card zoom.</summary>
    public void dezoomcard() => fullcarddisplay.SetActive(false);
}

/// <summary>The click handler of one log entry: a click on a card link shows the card enlarged.</summary>
public sealed class clickonlog : Behaviour
{
    public TextField linktextfield = null!;
    public Client.ClientControl? cc;
    public gamecontroller? gamescriptlink;

    /// <summary>The entry's tooltip.</summary>
    public TooltipTrigger tooltip = null!;

    /// <inheritdoc/>
    protected override void Start()
    {
        gamescriptlink ??= Node.GetBehaviourInParents<gamecontroller>();
        cc ??= Scene?.Get<Client.ClientControl>();
    }

    /// <summary>Connects the entry's click; called once by the builder.</summary>
    internal void hook() => Node.PointerClick += OnPointerClick;

    /// <summary>A click on the entry's text.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        var t = gamescriptlink ??= Node.GetBehaviourInParents<gamecontroller>();
        var scene = Node.Scene;
        if (t == null || scene == null) return;
        t.log.Info("clicked on log");
        var link = linktextfield.FindLink(e.Position, scene.Measurer);
        if (link == null) return;
        t.log.Info("Clicked on link! " + link);
        t.log.Info("Right clicked on card: " + link + " " + t.name);
        t.fullcarddisplay.SetActive(true);
        foreach (var d in t.displaycards) d.Node.SetActive(true);
        var controller = cc ?? t.cc;
        if (controller != null && controller.allcards.ContainsKey(link)) t.gamezoomcard(Platform.Json.JsonValue.From(link).Int);
    }
}
