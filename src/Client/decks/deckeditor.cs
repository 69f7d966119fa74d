using System.Globalization;
using Lanes.Client.Cards;
using Lanes.Client.Client;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;

namespace Lanes.Client.Decks;

/// <summary>
/// The deck editor: the collection browser with its filters on the left, the deck under construction on
/// the right, the save panel, the saved-deck chooser and the deck list text through the clipboard.
/// </summary>
public sealed partial class deckeditor : Behaviour, IDeckEditorCards
{
    public const int PageSize = 10;
    public const int DeckSize = 30;

    /// <summary>Copies of one card a deck may hold.</summary>
    public const int MaxCopies = 3;

    /// <summary>The deck id the plain save sends; no operation changes it.</summary>
    public int deckid;

    public ClientControl? cc;

    /// <summary>The page slots; slot i knows its number i.</summary>
    public draftcard2[] cards = Array.Empty<draftcard2>();

    /// <summary>The filter result, in display order.</summary>
    public List<int> possiblecards = new();

    /// <summary>The deck under construction: card id to copies. A card is here only with one copy or more.</summary>
    public Dictionary<int, int> Cardsindeck = new();

    /// <summary>Index in <see cref="possiblecards"/> of the page's first card.</summary>
    public int offset;

    public Button nextbutton = null!;
    public Button prevbutton = null!;
    public Node decklistfield = null!;
    public Func<Node, cardindeck> cardindeckprefab = null!;
    public TextField count = null!;
    public InputField decknamefield = null!;
    public Node loadoptionsfield = null!;
    public Node loaddecksfield = null!;
    public Func<Node, deckoption> deckprefab = DeckOptionLayout.Build;
    public Node savefield = null!;
    public Node savecomplete = null!;
    public Node filters = null!;
    public Node webglfields = null!;
    public TextField errorsfield = null!;

    /// <summary>Says the deck passed every check, while the errors field is empty.</summary>
    public Node? savereadyfield;
    public Dropdown savedeckslist = null!;
    public Dropdown cardstatus = null!;
    public InputField filtername = null!;
    public InputField filtertext = null!;
    public InputField filterkeywords = null!;
    public InputField filtersubtype = null!;
    public InputField filteruniversal = null!;
    public InputField tempinput = null!;
    public Dropdown filterset = null!;
    public Toggle owned = null!;
    public Toggle ships = null!;
    public Toggle effects = null!;
    public Toggle verdantoggle = null!;
    public Toggle ferroxtoggle = null!;
    public Toggle pyrandtoggle = null!;
    public Toggle mortistoggle = null!;

    /// <summary>The card zoom: the enlarged upgrade chain, its tips, references and flavour line.</summary>
    public CardZoom zoom = null!;
    public Node fullcarddisplay = null!;
    public List<draftcard2> carddisplay = new();
    public TextField tipsfield = null!;
    public TextField? flavordisplay;

    /// <summary>The card ids present at the previous deck redraw; only newer rows fade in.</summary>
    public HashSet<int> previousCardIDs = new();

    /// <summary>How many steps up its upgrade chain each listed card is shown.</summary>
    public int leveltodisplay = 1;

    public Func<Node, Button>? referenceButtonPrefab;
    public Node? referenceContainer;

    private ILog Log => Scene?.Get<ILog>() ?? Scene?.Scheduler.Log ?? Quiet.Instance;

    private IReadOnlyDictionary<string, card> Catalogue => cc?.allcards ?? (IReadOnlyDictionary<string, card>)new Dictionary<string, card>();

    protected override void Start()
    {
        cc ??= Scene?.Get<ClientControl>();
    }

    private static int Compare(string? a, string? b) => string.Compare(a ?? "", b ?? "", CultureInfo.CurrentCulture, CompareOptions.None);

    private static bool Contains(string? text, string part) =>
        (text ?? "").ToLower(CultureInfo.CurrentCulture).Contains(part, StringComparison.Ordinal);

    private card? Find(int id) => Catalogue.GetValueOrDefault(card.Key(id));

    // ----- Collection browser -----

    /// <summary>Rebuilds the filter result from the catalogue and the controls, sorts it and shows the page at <see cref="offset"/>.</summary>
    public void filter()
    {
        possiblecards = new List<int>();
        var catalogue = Catalogue;
        var universal = filteruniversal.Text.ToLower(CultureInfo.CurrentCulture);
        var name = filtername.Text.ToLower(CultureInfo.CurrentCulture);
        var subtype = filtersubtype.Text.ToLower(CultureInfo.CurrentCulture);
        var rules = filtertext.Text.ToLower(CultureInfo.CurrentCulture);
        var keywords = filterkeywords.Text.ToLower(CultureInfo.CurrentCulture);
        var anyFaction = pyrandtoggle.IsOn || mortistoggle.IsOn || ferroxtoggle.IsOn || verdantoggle.IsOn;
        var status = cardstatus.SelectedText;
        var set = filterset.Value;

        foreach (var c in catalogue.Values)
        {
            if (c.rarity == "Token" || c.level != 1) continue;
            if (c.status != status) continue;
            if (universal.Length > 0 && !UniversalMatch(catalogue, c, universal)) continue;
            if (name.Length > 0 && !Contains(c.name, name)) continue;
            if (subtype.Length > 0 && !Contains(c.subtype, subtype)) continue;
            if (rules.Length > 0 && !Contains(c.text, rules)) continue;
            if (keywords.Length > 0 && !c.keywords.Any(k => Contains(k, keywords))) continue;
            if (anyFaction && FactionOff(c.faction)) continue;
            if (effects.IsOn && !(c.CardType ?? "").Contains("Spell", StringComparison.Ordinal)) continue;
            if (ships.IsOn && !(c.CardType ?? "").Contains("Creature", StringComparison.Ordinal)) continue;
            if (owned.IsOn && (cc == null || !cc.inventory.ContainsKey("card." + card.Key(c.CardId)))) continue;
            if (set > 0 && c.set != "set" + set.ToString(CultureInfo.InvariantCulture)) continue;
            possiblecards.Add(c.CardId);
        }

        possiblecards.Sort((a, b) => Compare(Find(a)?.name, Find(b)?.name));
        if (possiblecards.Count < offset) offset = 0;

        var filled = 0;
        for (var i = 0; i < cards.Length && offset + i < possiblecards.Count; i++)
        {
            var shown = UpgradeChain.WalkUp(catalogue, possiblecards[offset + i], leveltodisplay);
            cards[i].becomecard(card.Key(shown?.CardId ?? possiblecards[offset + i]));
            cards[i].Node.SetActive(true);
            filled = i + 1;
        }
        nextbutton.Interactable = true;
        for (var i = filled; i < cards.Length; i++) cards[i].Node.SetActive(false);
        if (offset + PageSize >= possiblecards.Count) nextbutton.Interactable = false;
    }

    private bool FactionOff(string? faction) => faction switch
    {
        "Pyrand" => !pyrandtoggle.IsOn,
        "Mortis" => !mortistoggle.IsOn,
        "Ferrox" => !ferroxtoggle.IsOn,
        "Verdan" => !verdantoggle.IsOn,
        _ => false,
    };

    // Every level of the chain counts, its top card too: a text found only in a higher level lists the
    // level-1 card. The chain walk ends at a card the catalogue lacks and never loops.
    private static bool UniversalMatch(IReadOnlyDictionary<string, card> catalogue, card start, string search) =>
        UpgradeChain.Levels(catalogue, start).Any(c =>
            Contains(c.name, search) || Contains(c.subtype, search) || Contains(c.text, search) ||
            Contains(c.rarity, search) || Contains(c.faction, search) || Contains(c.CardType, search) ||
            c.keywords.Any(k => Contains(k, search)));

    public void nextpage()
    {
        offset += PageSize;
        prevbutton.Interactable = true;
        filter();
    }

    public void lastpage()
    {
        offset -= PageSize;
        if (offset < 1)
        {
            offset = 0;
            prevbutton.Interactable = false;
        }
        filter();
    }

    public void openfilters() => filters.SetActive(true);

    public void closefilters()
    {
        filters.SetActive(false);
        filter();
    }

    public void setleveltodisplay(int level)
    {
        leveltodisplay = level;
        filter();
    }

    // ----- Card zoom -----

    /// <summary>Opens the zoom on catalogue card <paramref name="cardnumber"/>: its upgrade chain, tips and references.</summary>
    public void dezoomcard(int cardnumber)
    {
        zoom.Zoom(cardnumber);
        fullcarddisplay.SetAsLastSibling();
    }

    /// <summary>Closes the zoom.</summary>
    public void closezoom() => fullcarddisplay.SetActive(false);

    // ----- Deck under construction -----

    /// <summary>Adds the card of page slot <paramref name="slot"/> (the listed level-1 card), at most 3 copies.</summary>
    public void addtodeck(int slot)
    {
        var index = offset + slot;
        if (index < 0 || index >= possiblecards.Count) return;
        var id = possiblecards[index];
        if (Cardsindeck.TryGetValue(id, out var have) && have >= MaxCopies) return;
        addtodeck_inner(id);
        redrawdeck();
    }

    /// <summary>Adds one copy, with no limit.</summary>
    public void addtodeck_inner(int id)
    {
        Cardsindeck[id] = Cardsindeck.TryGetValue(id, out var have) ? have + 1 : 1;
    }

    public void removefromdeck(int id)
    {
        if (Cardsindeck.TryGetValue(id, out var have))
        {
            if (have - 1 <= 0) Cardsindeck.Remove(id);
            else Cardsindeck[id] = have - 1;
        }
        redrawdeck();
    }

    /// <summary>Rebuilds the deck rows, sorted by name, and the counter; rows of newly added cards fade in.</summary>
    public void redrawdeck()
    {
        var now = new HashSet<int>(Cardsindeck.Keys);
        decklistfield.DestroyChildren();
        // Cards the catalogue lacks go last, under their number.
        var order = Cardsindeck.Keys
            .OrderBy(id => Find(id) == null ? 1 : 0)
            .ThenBy(id => Find(id)?.name ?? "", Comparer<string>.Create(Compare))
            .ToList();
        var total = 0;
        foreach (var id in order)
        {
            var row = cardindeckprefab(decklistfield);
            row.cc = cc;
            row.deckeditor = this;
            row.becomecard(card.Key(id), Cardsindeck[id]);
            if (Find(id) == null)
            {
                row.cardid = card.Key(id);
                row.number.Text = Cardsindeck[id].ToString(CultureInfo.InvariantCulture);
            }
            total += Cardsindeck[id];
            if (!previousCardIDs.Contains(id)) FadeIn(row.Node);
        }
        previousCardIDs = now;
        count.Text = total.ToString(CultureInfo.InvariantCulture) + "/" + DeckSize.ToString(CultureInfo.InvariantCulture);
    }

    public void newdeck()
    {
        Cardsindeck = new Dictionary<int, int>();
        redrawdeck();
        decknamefield.Text = "";
    }

    /// <summary>Fades a new row in over 0.4 seconds.</summary>
    public void FadeIn(Node row) => row.AddBehaviour(new RowFade());

    /// <summary>The card list text: each id once per copy, joined by ", ".</summary>
    public string CardListText() =>
        string.Join(", ", Cardsindeck.SelectMany(e => Enumerable.Repeat(card.Key(e.Key), Math.Max(0, e.Value))));

    // ----- Save panel -----

    public void opensave()
    {
        savefield.SetActive(true);
        savefield.SetAsLastSibling();
        errorsfield.Text = "";
        var messages = DeckProblems();
        savereadyfield?.SetActive(messages.Count == 0);
        if (messages.Count > 0)
        {
            var text = "Errors/Warnings\r\n" + string.Concat(messages.Select(m => m + "\r\n"));
            errorsfield.Text = text;
            Log.Info(text);
        }

        savedeckslist.ClearOptions();
        var options = new List<string> { "None" };
        if (cc != null) options.AddRange(cc.decks.Values.Select(d => d["deckname"].Value));
        savedeckslist.AddOptions(options);
        var selected = options.FindLastIndex(o => o == decknamefield.Text);
        savedeckslist.SetValueWithoutNotify(selected < 0 ? 0 : selected);
        savedeckslist.RefreshShownValue();
    }

    /// <summary>
    /// Every deck rule the deck under construction breaks, in the words the save panel shows: the
    /// service refuses such a deck, so the player learns it here before sending it.
    /// </summary>
    public List<string> DeckProblems()
    {
        var messages = new List<string>();
        var total = 0;
        var factions = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, copies) in Cardsindeck)
        {
            total += copies;
            var c = Find(id);
            if (c == null)
            {
                messages.Add("Unknown card: " + card.Key(id));
                continue;
            }
            factions.Add(c.faction ?? "");
            if (c.status != "Released") messages.Add("Non released card: " + c.name);
            // An import or a saved deck can bring any card by name or id; only collectible base cards are played.
            if (c.rarity == "Token" || c.level != 1) messages.Add("Not a deck card: " + c.name);
            if (copies > MaxCopies)
                messages.Add("Too many copies of " + c.name + ": " + Dec(copies) + ", limit of " + Dec(MaxCopies));
            var owned = cc?.inventory.GetValueOrDefault("card." + card.Key(id))?.number ?? 0;
            if (copies > owned)
                messages.Add("Not enough copies of " + c.name + ": " + Dec(copies) + " in the deck, " + Dec(Math.Max(0, owned)) + " owned");
        }
        if (factions.Count > 2) messages.Add("To many factions, limit of 2");
        if (total < DeckSize) messages.Add("Not enough cards! Only " + Dec(total) + " cards");
        else if (total > DeckSize) messages.Add("Too many cards!");
        if (decknamefield.Text.Length == 0) messages.Add("No deck name!");
        return messages;
    }

    private static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void savenew() => Save(CardListText(), decknamefield.Text, 0);

    public void overwrite()
    {
        var chosen = savedeckslist.SelectedText;
        var id = 0;
        if (cc != null && savedeckslist.Value > 0)
        {
            foreach (var d in cc.decks.Values)
                if (d["deckname"].Value == chosen) id = d["deckid"].Int;
        }
        Save(CardListText(), decknamefield.Text, id);
    }

    public void save()
    {
        var list = CardListText();
        Log.Info(list);
        Save(list, decknamefield.Text, deckid);
    }

    private void Save(string cards, string deckname, int id)
    {
        if (Scene == null) return;
        Scene.Scheduler.Run(() => save_inner(cards, deckname, id), "savedeck");
    }

    /// <summary>
    /// Sends the deck and refreshes the saved decks. Only a deck the service took is confirmed; a
    /// refusal or a failed transfer keeps the save panel open with the reason, and the deck and its
    /// name stay as they were so the player can put it right and save again.
    /// </summary>
    public async Task save_inner(string cards, string deckname, int id)
    {
        var form = new Form().Add("deck", cards).Add("deckname", deckname).Add("deckid", id);
        var api = new API(Scene ?? throw new InvalidOperationException("The deck editor is not in a scene."));
        await api.request(ServiceContract.SaveDeck, form, true);
        Log.Info("finished saving. " + api.apiResult);
        if (cc != null) Scene?.Scheduler.Run(cc.getmydecks, "getmydecks");

        var refusal = SaveRefusal(api);
        if (refusal != null)
        {
            savereadyfield?.SetActive(false);
            errorsfield.Text = NotSavedHeading + "\r\n" + refusal + "\r\n";
            savefield.SetActive(true);
            return;
        }
        savefield.SetActive(false);
        savecomplete.SetActive(true);
        savecomplete.SetAsLastSibling();
    }

    /// <summary>The heading of the save panel's text after a save that did not go through.</summary>
    public const string NotSavedHeading = "The deck was not saved:";

    /// <summary>Why the service did not keep the deck, or null when it did.</summary>
    private static string? SaveRefusal(API api)
    {
        var reply = JsonValue.Parse(api.apiResult);
        var message = reply["message"].Value;
        if (api.error) return message.Length > 0 ? message : "the service could not be reached.";
        if (!reply.IsObject) return "the service's reply could not be read.";
        if (!reply["status"].Value.Contains("failed", StringComparison.OrdinalIgnoreCase)) return null;
        return message.Length > 0 ? message : "the service refused it.";
    }

    public void closesaveconfirm() => savecomplete.SetActive(false);

    public void hidesave()
    {
        savedeckslist.Hide();
        savefield.SetActive(false);
    }
}

/// <summary>A log for an editor outside a scene: nothing to write to.</summary>
internal sealed class Quiet : ILog
{
    public static readonly Quiet Instance = new();

    public void Info(string line) { }

    public void Warning(string line) { }

    public void Error(string line) { }
}

/// <summary>Fades a deck row from transparent to opaque over 0.4 seconds.</summary>
internal sealed class RowFade : Behaviour
{
    public const float Duration = 0.4f;
    private float elapsed;
    private bool done;
    private readonly List<(Node Node, Color Color)> parts = new();

    /// <summary>How far the fade has come, 0 to 1.</summary>
    public float Opacity { get; private set; }

    protected override void Start()
    {
        foreach (var n in new[] { Node }.Concat(Node.Descendants()))
        {
            if (n is TextField t) parts.Add((n, t.Color));
            else if (n is Image i) parts.Add((n, i.Color));
        }
        Apply(0);
    }

    protected override void Update(float deltaTime)
    {
        if (done) return;
        elapsed += deltaTime;
        Apply(Math.Clamp(elapsed / Duration, 0, 1));
        done = elapsed >= Duration;
    }

    private void Apply(float opacity)
    {
        Opacity = opacity;
        foreach (var (n, c) in parts)
        {
            var faded = c with { A = c.A * opacity };
            if (n is TextField t) t.Color = faded;
            else if (n is Image i) i.Color = faded;
        }
    }
}
