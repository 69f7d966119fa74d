using System.Text;
using System.Text.RegularExpressions;
using Lanes.Client.Cards;

namespace Lanes.Client.Decks;

/// <summary>The deck list as plain text through the clipboard, and the saved-deck chooser.</summary>
public sealed partial class DeckEditor
{
    /// <summary>More copies than this on one line cannot be a deck; such a line is skipped rather than filling memory.</summary>
    public const int MaxCopiesPerLine = 999;

    // The count ends at the first "x ": card names hold "x " themselves ("Phoenix Matriarch"), counts never do.
    [GeneratedRegex("^(.*?)x (.*)$")]
    private static partial Regex DeckLine();

    // The on-screen field holds one line; a list pasted into it arrives with its breaks turned into
    // spaces, so each "Nx " after a blank starts a new line again.
    [GeneratedRegex("\\s+(?=[+-]?\\d+x )")]
    private static partial Regex PanelLineStart();

    [GeneratedRegex("\r\n|\r|\n")]
    private static partial Regex LineBreak();

    private bool OnScreenClipboard => SavedDecks.UseOnScreenClipboard || Scene?.Get<IClipboard>() == null;

    /// <summary>The deck list text: one "Nx name" line per distinct card, each ended by "\r\n".</summary>
    public string DeckListText()
    {
        var sb = new StringBuilder();
        foreach (var (id, copies) in CardsInDeck)
            sb.Append(copies.ToString(CultureInfo.InvariantCulture)).Append("x ").Append(Find(id)?.Name ?? "").Append("\r\n");
        return sb.ToString();
    }

    public void Export()
    {
        var text = DeckListText();
        Copy(text, text.Replace("\r\n", " ", StringComparison.Ordinal).TrimEnd(), "The deck list is on the clipboard.");
    }

    /// <summary>
    /// Puts <paramref name="text"/> on the clipboard and says so; where the on-screen panel stands in for
    /// the clipboard, it opens with <paramref name="shown"/> selected for copying by hand.
    /// </summary>
    private void Copy(string text, string shown, string told)
    {
        if (OnScreenClipboard)
        {
            ShowClipboardPanel();
            ClipboardInput.Text = shown;
            Scene?.Events.Focus(ClipboardInput);
            ClipboardInput.SelectAll();
        }
        if (Scene?.Get<IClipboard>() is { } clipboard)
        {
            clipboard.SetText(text);
            if (!OnScreenClipboard) Tell(told);
        }
    }

    public void Import()
    {
        if (OnScreenClipboard)
        {
            ShowClipboardPanel();
            return;
        }
        var text = Scene?.Get<IClipboard>()?.GetText() ?? "";
        Log.Info("Clipboard Text: " + text);
        ImportFromString(text);
    }

    /// <summary>The panel's import: a deck code when the field holds one word, else a deck list. A refused code keeps the panel open.</summary>
    public void ImportFromPanel()
    {
        if (LooksLikeCode(ClipboardInput.Text) && !DeckLine().IsMatch(ClipboardInput.Text))
        {
            if (ImportCode(ClipboardInput.Text)) ClipboardPanel.SetActive(false);
            return;
        }
        ImportFromString(PanelLineStart().Replace(ClipboardInput.Text, "\n"));
        ClipboardPanel.SetActive(false);
    }

    public void CloseClipboardPanel() => ClipboardPanel.SetActive(false);

    private void ShowClipboardPanel()
    {
        ClipboardPanel.SetActive(true);
        ClipboardPanel.SetAsLastSibling();
    }

    /// <summary>Replaces the deck under construction by the deck the text lists.</summary>
    public void ImportFromString(string clipboardText)
    {
        var lines = LineBreak().Split(clipboardText ?? "");
        NewDeck();
        foreach (var line in lines)
        {
            var m = DeckLine().Match(line);
            if (!m.Success) continue;
            Log.Info("match success " + line);
            Log.Info(m.Value);
            Log.Info(m.Groups[1].Value);
            var name = m.Groups[2].Value;
            var c = AllCards.Values.FirstOrDefault(x => x.Name == name);
            if (c == null) continue;
            if (!int.TryParse(m.Groups[1].Value.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var copies))
            {
                Log.Warning("Deck list line with an unreadable count skipped: " + line);
                continue;
            }
            if (copies > MaxCopiesPerLine)
            {
                Log.Warning("Deck list line with too many copies skipped: " + line);
                continue;
            }
            for (var i = 0; i < copies; i++)
            {
                AddToDeckInner(c.CardId);
                Log.Info(Card.Key(c.CardId));
            }
        }
        RedrawDeck();
    }

    // ----- Saved decks -----

    /// <summary>Fills and shows the saved-deck chooser: event decks first, then own decks by name.</summary>
    public void OpenLoad()
    {
        LoadDecksField.DestroyChildren();
        LoadOptionsField.SetActive(true);
        LoadOptionsField.SetAsLastSibling();
        var own = new List<string>();
        var events = new List<string>();
        var eventIds = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var record in SavedDecks.Decks.Values)
        {
            var ev = DecksController.DeckEvent(record);
            if (ev <= 0)
            {
                var name = record["deckname"].Value;
                if (!own.Contains(name)) own.Add(name);
                continue;
            }
            // An event deck is offered under its event's name, while the lobby shows that event.
            if (EventName(ev) is not { } title) continue;
            eventIds[title] = ev;
            if (!events.Contains(title)) events.Add(title);
        }
        own.Sort(Compare);
        foreach (var title in events)
        {
            var row = DeckPrefab(LoadDecksField, LoadChosen);
            row.ChangeDeckName("event: " + title);
            row.ChangeDeckId(eventIds[title]);
        }
        foreach (var name in own)
        {
            var row = DeckPrefab(LoadDecksField, LoadChosen);
            row.ChangeDeckName(name);
        }
    }

    /// <summary>A chooser row was clicked: loads its deck (an event deck by its event id, an own deck by name) and closes the chooser.</summary>
    public void LoadChosen(DeckOption row)
    {
        var key = row.DeckId > 0 ? row.DeckId.ToString(CultureInfo.InvariantCulture) : row.DeckName;
        CloseLoad();
        // Loading replaces the deck under construction, as New does.
        UnlessUnsaved("Load " + row.DeckName + "?", "Load it", () => LoadDeck(key));
    }

    public void CloseLoad()
    {
        LoadDecksField.DestroyChildren();
        LoadOptionsField.SetActive(false);
    }

    /// <summary>Makes the saved deck under <paramref name="key"/> the deck under construction; an unknown key changes nothing.</summary>
    public void LoadDeck(string key)
    {
        Log.Info("loading deck " + key);
        if (!SavedDecks.Decks.TryGetValue(key, out var record))
        {
            Log.Warning("No saved deck under " + key + "; the deck is left as it was.");
            return;
        }
        RememberForUndo();
        CardsInDeck = new Dictionary<int, int>();
        DeckNameField.Text = key;
        foreach (var piece in record["cards"].Value.Split(','))
        {
            if (int.TryParse(piece.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)) AddToDeckInner(id);
            else if (piece.Trim().Length > 0) Log.Warning("Saved deck piece is not a card id: " + piece);
        }
        RedrawDeck();
        Filter();
        Keep();
    }
}
