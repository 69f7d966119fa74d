using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Lanes.Client.Cards;
using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Decks;

/// <summary>The deck list as plain text through the clipboard, and the saved-deck chooser.</summary>
public sealed partial class deckeditor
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

    private bool OnScreenClipboard => cc?.webgltricks == true || Scene?.Get<IClipboard>() == null;

    /// <summary>The deck list text: one "Nx name" line per distinct card, each ended by "\r\n".</summary>
    public string DeckListText()
    {
        var sb = new StringBuilder();
        foreach (var (id, copies) in Cardsindeck)
            sb.Append(copies.ToString(CultureInfo.InvariantCulture)).Append("x ").Append(Find(id)?.name ?? "").Append("\r\n");
        return sb.ToString();
    }

    public void export()
    {
        var text = DeckListText();
        if (OnScreenClipboard)
        {
            ShowClipboardPanel();
            tempinput.Text = text.Replace("\r\n", " ", StringComparison.Ordinal).TrimEnd();
            Scene?.Events.Focus(tempinput);
            tempinput.SelectAll();
        }
        Scene?.Get<IClipboard>()?.SetText(text);
    }

    public void import()
    {
        if (OnScreenClipboard)
        {
            ShowClipboardPanel();
            return;
        }
        var text = Scene?.Get<IClipboard>()?.GetText() ?? "";
        Log.Info("Clipboard Text: " + text);
        importfromstring(text);
    }

    public void import2()
    {
        importfromstring(PanelLineStart().Replace(tempinput.Text, "\n"));
        webglfields.SetActive(false);
    }

    public void closewebgl() => webglfields.SetActive(false);

    private void ShowClipboardPanel()
    {
        webglfields.SetActive(true);
        webglfields.SetAsLastSibling();
    }

    /// <summary>Replaces the deck under construction by the deck the text lists.</summary>
    public void importfromstring(string clipboardText)
    {
        var lines = LineBreak().Split(clipboardText ?? "");
        newdeck();
        foreach (var line in lines)
        {
            var m = DeckLine().Match(line);
            if (!m.Success) continue;
            Log.Info("match success " + line);
            Log.Info(m.Value);
            Log.Info(m.Groups[1].Value);
            var name = m.Groups[2].Value;
            var c = Catalogue.Values.FirstOrDefault(x => x.name == name);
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
                addtodeck_inner(c.CardId);
                Log.Info(card.Key(c.CardId));
            }
        }
        redrawdeck();
    }

    // ----- Saved decks -----

    /// <summary>Fills and shows the saved-deck chooser: event decks first, then own decks by name.</summary>
    public void openload()
    {
        loaddecksfield.DestroyChildren();
        loadoptionsfield.SetActive(true);
        loadoptionsfield.SetAsLastSibling();
        var own = new List<string>();
        var events = new List<string>();
        var eventIds = new Dictionary<string, int>(StringComparer.Ordinal);
        if (cc != null)
        {
            foreach (var record in cc.decks.Values)
            {
                var ev = ClientControl.DeckEvent(record);
                if (ev <= 0)
                {
                    var name = record["deckname"].Value;
                    if (!own.Contains(name)) own.Add(name);
                    continue;
                }
                if (!cc.eventsdisplayed.TryGetValue(ev.ToString(CultureInfo.InvariantCulture), out var panel)) continue;
                if (panel.GetBehaviour<Events.eventscript>() is not { } script) continue;
                eventIds[script.titlestring] = ev;
                if (!events.Contains(script.titlestring)) events.Add(script.titlestring);
            }
        }
        own.Sort(Compare);
        foreach (var title in events)
        {
            var row = deckprefab(loaddecksfield);
            row.de = Node;
            row.cc = cc;
            row.changedeckname("event: " + title);
            row.changedeckid(eventIds[title]);
        }
        foreach (var name in own)
        {
            var row = deckprefab(loaddecksfield);
            row.de = Node;
            row.cc = cc;
            row.changedeckname(name);
        }
    }

    public void closeload()
    {
        loaddecksfield.DestroyChildren();
        loadoptionsfield.SetActive(false);
    }

    /// <summary>Makes the saved deck under <paramref name="newdeckname"/> the deck under construction; an unknown key changes nothing.</summary>
    public void loaddeck(string newdeckname)
    {
        Log.Info("loading deck " + newdeckname);
        if (cc == null || !cc.decks.TryGetValue(newdeckname, out var record))
        {
            Log.Warning("No saved deck under " + newdeckname + "; the deck is left as it was.");
            return;
        }
        Cardsindeck = new Dictionary<int, int>();
        decknamefield.Text = newdeckname;
        foreach (var piece in record["cards"].Value.Split(','))
        {
            if (int.TryParse(piece.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)) addtodeck_inner(id);
            else if (piece.Trim().Length > 0) Log.Warning("Saved deck piece is not a card id: " + piece);
        }
        redrawdeck();
        filter();
    }
}
