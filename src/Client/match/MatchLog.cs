using System.Text.RegularExpressions;
using Lanes.Client.Cards;

namespace Lanes.Client.Match;

/// <summary>
/// The match log of one table: an entry per message with a log line, coloured by whose turn it
/// was, with the tooltip of the card its link names, and scrolled to the newest entry once the
/// layout has taken new entries in. A search shows only the entries whose text holds what the
/// player typed (letter case ignored); an empty search shows them all.
/// </summary>
public sealed class MatchLog
{
    private static readonly Regex LinkPattern = new(@"link=(\d+)", RegexOptions.CultureInvariant);

    /// <summary>A log showing its entries in <paramref name="field"/>, the content of <paramref name="scrollView"/>.</summary>
    public MatchLog(Node field, ScrollView scrollView, Func<Node, LogEntry> entryPrefab)
    {
        Field = field;
        ScrollView = scrollView;
        EntryPrefab = entryPrefab;
    }

    /// <summary>The log's entries.</summary>
    public Node Field { get; }

    /// <summary>The log's scroll view.</summary>
    public ScrollView ScrollView { get; }

    /// <summary>The template of one entry.</summary>
    public Func<Node, LogEntry> EntryPrefab { get; }

    /// <summary>What the entries shown must contain; empty for all of them.</summary>
    public string Search { get; private set; } = "";

    /// <summary>Shows only the entries whose text contains <paramref name="search"/>; clearing it shows every entry and scrolls to the newest.</summary>
    public void Filter(string search)
    {
        Search = search.Trim();
        foreach (var entry in Entries()) Show(entry);
        if (Search.Length == 0) ScrollDownPending = true;
    }

    /// <summary>The entries, oldest first.</summary>
    public IEnumerable<LogEntry> Entries() =>
        Field.Children.Where(c => !c.IsDestroyPending && !c.IsDestroyed).Select(c => c.GetBehaviour<LogEntry>()).OfType<LogEntry>();

    /// <summary>True when the entry's text, tags left out, holds the search.</summary>
    public bool Matches(LogEntry entry) =>
        Search.Length == 0 || entry.LinkTextField.PlainText.Contains(Search, StringComparison.CurrentCultureIgnoreCase);

    private void Show(LogEntry entry) => entry.Node.SetActive(Matches(entry));

    /// <summary>True once an entry was added and the log has not yet been scrolled down to it.</summary>
    public bool ScrollDownPending { get; private set; }

    /// <summary>
    /// Adds one entry for message <paramref name="m"/>. A message of the stream is coloured when its
    /// "turn" reads as a player number, one of the refresh when "turn" reads as true: blue for
    /// <paramref name="ourPlayerNumber"/>, red for the other.
    /// </summary>
    public LogEntry Add(JsonValue m, bool fromStream, int ourPlayerNumber, IReadOnlyDictionary<string, Card>? catalogue)
    {
        var entry = EntryPrefab(Field);
        var value = m["logmessage"].Value;

        // The text as sent, not its JSON form written out again: no escape can make or break a link's digits.
        var match = LinkPattern.Match(value);
        var body = match.Success && catalogue != null && catalogue.TryGetValue(match.Groups[1].Value, out var card)
            ? Tooltip(card, catalogue)
            : null;
        entry.Tooltip.SetText(TooltipTrigger.BodyTextField, body ?? "");
        entry.Tooltip.Enabled = body != null;

        var t = m["turn"];
        var colour = fromStream ? t.Int >= 1 : t.Flag;
        if (!colour) entry.LinkTextField.Text = value;
        else if (t.Int == ourPlayerNumber) entry.LinkTextField.Text = "<color=blue>" + value + "</color>";
        else entry.LinkTextField.Text = "<color=red>" + value + "</color>";

        Show(entry);
        ScrollDownPending = true;
        return entry;
    }

    // A long match names the same few cards in thousands of lines: each card's tooltip is composed
    // once for the catalogue it came from.
    private readonly Dictionary<Card, string> tooltips = new(ReferenceEqualityComparer.Instance);
    private IReadOnlyDictionary<string, Card>? tooltipsFrom;

    private string Tooltip(Card card, IReadOnlyDictionary<string, Card> catalogue)
    {
        if (!ReferenceEquals(tooltipsFrom, catalogue))
        {
            tooltips.Clear();
            tooltipsFrom = catalogue;
        }
        if (!tooltips.TryGetValue(card, out var text)) tooltips[card] = text = CardFaces.CatalogueTooltip(card);
        return text;
    }

    /// <summary>True when a message's log line says that a player ended their turn.</summary>
    public static bool EndsATurn(JsonValue m) => m["logmessage"].Value.Contains("ended their turn", StringComparison.Ordinal);

    /// <summary>Takes the pending scroll: true once after entries were added.</summary>
    public bool TakeScrollDown()
    {
        var pending = ScrollDownPending;
        ScrollDownPending = false;
        return pending;
    }

    /// <summary>Scrolls to the newest entry; the layout is brought up to date before and after.</summary>
    public void ScrollToNewest(Scene? scene)
    {
        scene?.UpdateLayout();
        ScrollView.VerticalNormalizedPosition = 0;
        scene?.UpdateLayout();
    }
}
