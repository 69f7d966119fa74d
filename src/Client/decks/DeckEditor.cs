using Lanes.Client.Cards;

namespace Lanes.Client.Decks;

/// <summary>
/// The deck editor: the collection browser with its filters on the left, the deck under construction on
/// the right, the save panel, the saved-deck chooser and the deck list text through the clipboard.
/// </summary>
public sealed partial class DeckEditor : Behaviour, IDeckEditorCards
{
    public const int PageSize = 10;
    public const int DeckSize = 30;

    /// <summary>Copies of one card a deck may hold.</summary>
    public const int MaxCopies = 3;

    /// <summary>The deck id the plain save sends; no operation changes it.</summary>
    public int DeckId;

    /// <summary>The catalogue the editor browses.</summary>
    public required CardCatalogue Catalogue { get; init; }

    /// <summary>The saved decks the editor loads from and refreshes after a save.</summary>
    public required DecksController SavedDecks { get; init; }

    /// <summary>How many copies of a card the player owns; null for a card the inventory does not list.</summary>
    public required Func<int, int?> OwnedCopies { get; init; }

    /// <summary>The name of an event the lobby shows, by its id; null for one it does not show.</summary>
    public required Func<int, string?> EventName { get; init; }

    /// <summary>The page slots; slot i knows its number i.</summary>
    public required IReadOnlyList<FullCardView> Cards { get; init; }

    /// <summary>The filter result, in display order.</summary>
    public List<int> PossibleCards = new();

    /// <summary>The deck under construction: card id to copies. A card is here only with one copy or more.</summary>
    public Dictionary<int, int> CardsInDeck = new();

    /// <summary>Index in <see cref="PossibleCards"/> of the page's first card.</summary>
    public int Offset;

    public required Button NextButton { get; init; }
    public required Button PreviousButton { get; init; }
    public required Node DeckListField { get; init; }
    public required Func<Node, CardInDeck> CardInDeckPrefab { get; init; }
    public required TextField Count { get; init; }
    public required InputField DeckNameField { get; init; }
    public required Node LoadOptionsField { get; init; }
    public required Node LoadDecksField { get; init; }
    public Func<Node, Action<DeckOption>, DeckOption> DeckPrefab = DeckOptionLayout.Build;
    public required Node SaveField { get; init; }
    public required Node SaveComplete { get; init; }
    public required Node Filters { get; init; }

    /// <summary>The buttons that open the filters and the save panel; the tutorial points at them.</summary>
    public Button? FiltersButton { get; init; }

    /// <inheritdoc cref="FiltersButton"/>
    public Button? SaveButton { get; init; }
    public required Node ClipboardPanel { get; init; }
    public required TextField ErrorsField { get; init; }

    /// <summary>Says the deck passed every check, while the errors field is empty.</summary>
    public required Node SaveReadyField { get; init; }
    public required Dropdown SavedDecksList { get; init; }
    public required Dropdown CardStatus { get; init; }
    public required InputField FilterName { get; init; }
    public required InputField FilterText { get; init; }
    public required InputField FilterKeywords { get; init; }
    public required InputField FilterSubtype { get; init; }
    public required InputField FilterUniversal { get; init; }
    public required InputField ClipboardInput { get; init; }
    public required Dropdown FilterSet { get; init; }
    public required Toggle OwnedOnly { get; init; }
    public required Toggle CreaturesOnly { get; init; }
    public required Toggle SpellsOnly { get; init; }
    public required Toggle VerdanToggle { get; init; }
    public required Toggle FerroxToggle { get; init; }
    public required Toggle PyrandToggle { get; init; }
    public required Toggle MortisToggle { get; init; }

    /// <summary>The card zoom: the enlarged upgrade chain, its tips, references and flavour line.</summary>
    public required CardZoom Zoom { get; init; }

    /// <summary>The zoom's panel.</summary>
    public Node FullCardDisplay => Zoom.FullCardDisplay;

    /// <summary>The card ids present at the previous deck redraw; only newer rows fade in.</summary>
    public HashSet<int> PreviousCardIds = new();

    /// <summary>How many steps up its upgrade chain each listed card is shown; the page opens on the cards as they are, level 1.</summary>
    public int LevelToDisplay;

    /// <summary>Under each page slot: how many copies of its card the player owns, and how many the deck holds.</summary>
    public IReadOnlyList<TextField>? OwnedLabels { get; init; }

    /// <summary>A short word on what a button did where nothing else shows it; it goes by itself.</summary>
    public TextField? Note { get; init; }

    /// <summary>The screens the editor leaves for, and asks the player on.</summary>
    public IScreens? Screens { get; init; }

    // The deck and its name as last loaded, saved or started: changes since then are not kept anywhere.
    private (Dictionary<int, int> Cards, string Name) kept = (new(), "");

    private ILog Log => Scene?.Get<ILog>() ?? Scene?.Scheduler.Log ?? NullLog.Instance;

    private IReadOnlyDictionary<string, Card> AllCards => Catalogue.AllCards;

    private static int Compare(string? a, string? b) => string.Compare(a ?? "", b ?? "", CultureInfo.CurrentCulture, CompareOptions.None);

    // The lower-case form of each text searched, and the place of each name in the catalogue's order of
    // names, made once: a filter then matches and sorts without lower-casing or comparing texts again.
    private readonly Dictionary<string, string> lowered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> nameRanks = new(StringComparer.Ordinal);
    private CultureInfo? keysCulture;

    private void KeepCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        if (ReferenceEquals(culture, keysCulture)) return;
        lowered.Clear();
        nameRanks.Clear();
        byCard.Clear();
        keysCulture = culture;
    }

    private string Lower(string? text)
    {
        text ??= "";
        if (!lowered.TryGetValue(text, out var lower)) lowered[text] = lower = text.ToLower(keysCulture!);
        return lower;
    }

    /// <summary>
    /// The place of <paramref name="name"/> among the catalogue's names in the culture's order; names
    /// that compare equal share a place, so ordering by places orders exactly as comparing the names.
    /// </summary>
    private int RankOf(string? name)
    {
        name ??= "";
        if (nameRanks.TryGetValue(name, out var rank)) return rank;
        var names = AllCards.Values.Select(c => c.Name ?? "").Append("").Append(name).Distinct(StringComparer.Ordinal).ToArray();
        var keys = names.Select(n => keysCulture!.CompareInfo.GetSortKey(n, CompareOptions.None)).ToArray();
        Array.Sort(keys, names, Comparer<SortKey>.Create(SortKey.Compare));
        nameRanks.Clear();
        rankGeneration++;
        for (var i = 0; i < names.Length; i++)
            nameRanks[names[i]] = i > 0 && SortKey.Compare(keys[i - 1], keys[i]) == 0 ? nameRanks[names[i - 1]] : i;
        return nameRanks[name];
    }

    private bool Contains(string? text, string part) => Lower(text).Contains(part, StringComparison.Ordinal);

    // Per card (by reference), its name's place and lower-case form, for as long as its name stays the same.
    private readonly Dictionary<Card, (string? Name, int Generation, int Rank, string Lower)> byCard = new(ReferenceEqualityComparer.Instance);

    // Counts the times the places were made afresh (a name new to them came), which moves every place.
    private int rankGeneration;

    private (int Rank, string Lower) NameOf(Card c)
    {
        if (byCard.TryGetValue(c, out var known) && ReferenceEquals(known.Name, c.Name) && known.Generation == rankGeneration) return (known.Rank, known.Lower);
        var rank = RankOf(c.Name);
        var lower = Lower(c.Name);
        byCard[c] = (c.Name, rankGeneration, rank, lower);
        return (rank, lower);
    }

    private Card? Find(int id) => AllCards.GetValueOrDefault(Card.Key(id));

    // ----- Collection browser -----

    /// <summary>Rebuilds the filter result from the catalogue and the controls, sorts it and shows the page at <see cref="Offset"/>.</summary>
    public void Filter()
    {
        KeepCulture();
        PossibleCards = new List<int>();
        var listed = new List<Card>();
        var catalogue = AllCards;
        var universal = FilterUniversal.Text.ToLower(CultureInfo.CurrentCulture);
        var name = FilterName.Text.ToLower(CultureInfo.CurrentCulture);
        var subtype = FilterSubtype.Text.ToLower(CultureInfo.CurrentCulture);
        var rules = FilterText.Text.ToLower(CultureInfo.CurrentCulture);
        var keywords = FilterKeywords.Text.ToLower(CultureInfo.CurrentCulture);
        var anyFaction = PyrandToggle.IsOn || MortisToggle.IsOn || FerroxToggle.IsOn || VerdanToggle.IsOn;
        var status = CardStatus.SelectedText;
        var set = FilterSet.Value;

        foreach (var c in catalogue.Values)
        {
            if (c.Rarity == "Token" || c.Level != 1) continue;
            if (c.Status != status) continue;
            if (universal.Length > 0 && !UniversalMatch(catalogue, c, universal)) continue;
            if (name.Length > 0 && !NameOf(c).Lower.Contains(name, StringComparison.Ordinal)) continue;
            if (subtype.Length > 0 && !Contains(c.Subtype, subtype)) continue;
            if (rules.Length > 0 && !Contains(c.Text, rules)) continue;
            if (keywords.Length > 0 && !c.Keywords.Any(k => Contains(k, keywords))) continue;
            if (anyFaction && FactionOff(c.Faction)) continue;
            if (SpellsOnly.IsOn && !(c.CardType ?? "").Contains("Spell", StringComparison.Ordinal)) continue;
            if (CreaturesOnly.IsOn && !(c.CardType ?? "").Contains("Creature", StringComparison.Ordinal)) continue;
            if (OwnedOnly.IsOn && OwnedCopies(c.CardId) == null) continue;
            if (set > 0 && c.Set != "set" + set.ToString(CultureInfo.InvariantCulture)) continue;
            PossibleCards.Add(c.CardId);
            listed.Add(c);
        }

        // By name in the player's culture, through each name's place in the catalogue's order.
        var ids = PossibleCards.ToArray();
        var ranks = new int[ids.Length];
        int generation;
        do
        {
            generation = rankGeneration;
            for (var i = 0; i < ids.Length; i++) ranks[i] = NameOf(listed[i]).Rank;
        }
        while (generation != rankGeneration);
        Array.Sort(ranks, ids);
        PossibleCards = new List<int>(ids);
        ShowPage();
    }

    /// <summary>Shows the page at <see cref="Offset"/> of the last filter's result (the first page past its end).</summary>
    private void ShowPage()
    {
        var catalogue = AllCards;
        if (PossibleCards.Count < Offset) Offset = 0;

        var filled = 0;
        for (var i = 0; i < Cards.Count && Offset + i < PossibleCards.Count; i++)
        {
            var shown = UpgradeChain.WalkUp(catalogue, PossibleCards[Offset + i], LevelToDisplay);
            Cards[i].BecomeCard(Card.Key(shown?.CardId ?? PossibleCards[Offset + i]));
            Cards[i].Node.SetActive(true);
            ShowOwned(i, PossibleCards[Offset + i]);
            filled = i + 1;
        }
        NextButton.Interactable = true;
        for (var i = filled; i < Cards.Count; i++) Cards[i].Node.SetActive(false);
        if (Offset + PageSize >= PossibleCards.Count) NextButton.Interactable = false;
    }

    /// <summary>"Owned 3 · 2 in deck" under page slot <paramref name="slot"/>, for the level-1 card <paramref name="id"/>.</summary>
    private void ShowOwned(int slot, int id)
    {
        if (OwnedLabels == null || slot >= OwnedLabels.Count) return;
        var owned = Math.Max(0, OwnedCopies(id) ?? 0);
        var inDeck = CardsInDeck.GetValueOrDefault(id);
        var label = OwnedLabels[slot];
        label.Text = (owned == 0 ? "Not owned" : "Owned " + Invariant.Text(owned)) + (inDeck > 0 ? " · " + Invariant.Text(inDeck) + " in deck" : "");
        label.Color = owned == 0 ? Theme.Warning : inDeck > 0 ? Theme.Gold : Theme.TextDim;
    }

    private bool FactionOff(string? faction) => faction switch
    {
        "Pyrand" => !PyrandToggle.IsOn,
        "Mortis" => !MortisToggle.IsOn,
        "Ferrox" => !FerroxToggle.IsOn,
        "Verdan" => !VerdanToggle.IsOn,
        _ => false,
    };

    // Every level of the chain counts, its top card too: a text found only in a higher level lists the
    // level-1 card. The chain walk ends at a card the catalogue lacks and never loops.
    private bool UniversalMatch(IReadOnlyDictionary<string, Card> catalogue, Card start, string search) =>
        UpgradeChain.Levels(catalogue, start).Any(c =>
            Contains(c.Name, search) || Contains(c.Subtype, search) || Contains(c.Text, search) ||
            Contains(c.Rarity, search) || Contains(c.Faction, search) || Contains(c.CardType, search) ||
            c.Keywords.Any(k => Contains(k, search)));

    // Paging keeps the filter's sorted result: only the page shown changes.
    public void NextPage()
    {
        Offset += PageSize;
        PreviousButton.Interactable = true;
        ShowPage();
    }

    public void PreviousPage()
    {
        Offset -= PageSize;
        if (Offset < 1)
        {
            Offset = 0;
            PreviousButton.Interactable = false;
        }
        ShowPage();
    }

    public void OpenFilters() => Filters.SetActive(true);

    public void CloseFilters()
    {
        Filters.SetActive(false);
        Filter();
    }

    public void SetLevelToDisplay(int level)
    {
        LevelToDisplay = level;
        Filter();
    }

    // ----- Card zoom -----

    /// <summary>Opens the zoom on catalogue card <paramref name="cardNumber"/>: its upgrade chain, tips and references.</summary>
    public void ZoomCard(int cardNumber)
    {
        Zoom.Zoom(cardNumber);
        FullCardDisplay.SetAsLastSibling();
    }

    /// <summary>Closes the zoom.</summary>
    public void CloseZoom() => FullCardDisplay.SetActive(false);

    // ----- Deck under construction -----

    /// <summary>Adds the card of page slot <paramref name="slot"/> (the listed level-1 card), at most 3 copies.</summary>
    public void AddToDeck(int slot)
    {
        var index = Offset + slot;
        if (index < 0 || index >= PossibleCards.Count) return;
        var id = PossibleCards[index];
        if (CardsInDeck.TryGetValue(id, out var have) && have >= MaxCopies) return;
        RememberForUndo();
        AddToDeckInner(id);
        RedrawDeck();
    }

    /// <summary>Adds one copy, with no limit.</summary>
    public void AddToDeckInner(int id)
    {
        CardsInDeck[id] = CardsInDeck.TryGetValue(id, out var have) ? have + 1 : 1;
    }

    public void RemoveFromDeck(int id)
    {
        if (CardsInDeck.TryGetValue(id, out var have))
        {
            RememberForUndo();
            if (have - 1 <= 0) CardsInDeck.Remove(id);
            else CardsInDeck[id] = have - 1;
        }
        RedrawDeck();
    }

    /// <summary>Rebuilds the deck rows, sorted by name, and the counter; rows of newly added cards fade in.</summary>
    public void RedrawDeck()
    {
        var now = new HashSet<int>(CardsInDeck.Keys);
        DeckListField.DestroyChildren();
        // Cards the catalogue lacks go last, under their number.
        var order = CardsInDeck.Keys
            .OrderBy(id => Find(id) == null ? 1 : 0)
            .ThenBy(id => Find(id)?.Name ?? "", Comparer<string>.Create(Compare))
            .ToList();
        var total = 0;
        foreach (var id in order)
        {
            var row = CardInDeckPrefab(DeckListField);
            row.DeckEditor = this;
            row.BecomeCard(Card.Key(id), CardsInDeck[id]);
            if (Find(id) == null)
            {
                row.CardId = Card.Key(id);
                row.Number.Text = CardsInDeck[id].ToString(CultureInfo.InvariantCulture);
            }
            total += CardsInDeck[id];
            if (!PreviousCardIds.Contains(id)) FadeIn(row.Node);
        }
        PreviousCardIds = now;
        // The page says how many of each card the deck now holds.
        for (var i = 0; i < Cards.Count && Offset + i < PossibleCards.Count; i++)
            if (Cards[i].Node.ActiveSelf) ShowOwned(i, PossibleCards[Offset + i]);
        Count.Text = total.ToString(CultureInfo.InvariantCulture) + "/" + DeckSize.ToString(CultureInfo.InvariantCulture);
        DeckChanged?.Invoke(CardsInDeck);
    }

    public void NewDeck()
    {
        if (CardsInDeck.Count > 0 || DeckNameField.Text.Length > 0) RememberForUndo();
        CardsInDeck = new Dictionary<int, int>();
        RedrawDeck();
        DeckNameField.Text = "";
        Keep();
    }

    // ----- Unsaved changes -----

    /// <summary>True when the deck or its name differ from what was last loaded, saved or started.</summary>
    public bool HasUnsavedChanges =>
        DeckNameField.Text != kept.Name || CardsInDeck.Count != kept.Cards.Count ||
        CardsInDeck.Any(e => kept.Cards.GetValueOrDefault(e.Key) != e.Value);

    /// <summary>Takes the deck as it is now as the one that is kept (loaded, saved or new).</summary>
    private void Keep() => Keep(new Dictionary<int, int>(CardsInDeck), DeckNameField.Text);

    private void Keep(Dictionary<int, int> cards, string name) => kept = (cards, name);

    /// <summary>Back to the lobby; with changes that are not saved, only once the player says so.</summary>
    public void Leave() => UnlessUnsaved("Leave the deck editor?", "Leave without saving", () => Screens?.SwitchFocus("Main"));

    /// <summary>The New button: a new, empty deck; with changes that are not saved, only once the player says so.</summary>
    public void AskNewDeck() => UnlessUnsaved("Start a new deck?", "Start a new deck", NewDeck);

    private void UnlessUnsaved(string question, string yes, Action then)
    {
        if (!HasUnsavedChanges || Screens == null)
        {
            then();
            return;
        }
        Screens.Confirm(question, "The changes to this deck are not saved. Save the deck first to keep them.", yes, then);
    }

    /// <summary>Says a word on what a button did, under the deck list; it goes by itself.</summary>
    public void Tell(string text)
    {
        if (Note == null) return;
        Note.Text = text;
        // Shown again from the start, so a second word stays as long as the first.
        Note.SetActive(false);
        Note.SetActive(true);
    }

    /// <summary>Fades a new row in over 0.4 seconds.</summary>
    public void FadeIn(Node row) => row.AddBehaviour(new RowFade());

    /// <summary>The card list text: each id once per copy, joined by ", ".</summary>
    public string CardListText() =>
        string.Join(", ", CardsInDeck.SelectMany(e => Enumerable.Repeat(Card.Key(e.Key), Math.Max(0, e.Value))));

    // ----- Save panel -----

    public void OpenSave()
    {
        SaveField.SetActive(true);
        SaveField.SetAsLastSibling();
        ErrorsField.Text = "";
        var messages = DeckProblems();
        SaveReadyField.SetActive(messages.Count == 0);
        if (messages.Count > 0)
        {
            var text = "Errors/Warnings\r\n" + string.Concat(messages.Select(m => m + "\r\n"));
            ErrorsField.Text = text;
            Log.Info(text);
        }

        SavedDecksList.ClearOptions();
        var options = new List<string> { "None" };
        options.AddRange(SavedDecks.Decks.Values.Select(d => d["deckname"].Value));
        SavedDecksList.AddOptions(options);
        var selected = options.FindLastIndex(o => o == DeckNameField.Text);
        SavedDecksList.SetValueWithoutNotify(selected < 0 ? 0 : selected);
        SavedDecksList.RefreshShownValue();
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
        foreach (var (id, copies) in CardsInDeck)
        {
            total += copies;
            var c = Find(id);
            if (c == null)
            {
                messages.Add("Unknown card: " + Card.Key(id));
                continue;
            }
            factions.Add(c.Faction ?? "");
            if (c.Status != "Released") messages.Add("Non released card: " + c.Name);
            // An import or a saved deck can bring any card by name or id; only collectible base cards are played.
            if (c.Rarity == "Token" || c.Level != 1) messages.Add("Not a deck card: " + c.Name);
            if (copies > MaxCopies)
                messages.Add("Too many copies of " + c.Name + ": " + Invariant.Text(copies) + ", limit of " + Invariant.Text(MaxCopies));
            var owned = OwnedCopies(id) ?? 0;
            if (copies > owned)
                messages.Add("Not enough copies of " + c.Name + ": " + Invariant.Text(copies) + " in the deck, " + Invariant.Text(Math.Max(0, owned)) + " owned");
        }
        if (factions.Count > 2) messages.Add("To many factions, limit of 2");
        if (total < DeckSize) messages.Add("Not enough cards! Only " + Invariant.Text(total) + " cards");
        else if (total > DeckSize) messages.Add("Too many cards!");
        if (DeckNameField.Text.Length == 0) messages.Add("No deck name!");
        return messages;
    }


    public void SaveNew() => StartSave(CardListText(), DeckNameField.Text, 0);

    public void Overwrite()
    {
        var chosen = SavedDecksList.SelectedText;
        var id = 0;
        if (SavedDecksList.Value > 0)
        {
            foreach (var d in SavedDecks.Decks.Values)
                if (d["deckname"].Value == chosen) id = d["deckid"].Int;
        }
        StartSave(CardListText(), DeckNameField.Text, id);
    }

    public void Save()
    {
        var list = CardListText();
        Log.Info(list);
        StartSave(list, DeckNameField.Text, DeckId);
    }

    private void StartSave(string cards, string deckName, int id)
    {
        // What is sent is what counts as kept once the service took it, whatever changes meanwhile.
        var sent = (new Dictionary<int, int>(CardsInDeck), DeckNameField.Text);
        RunTask(async () =>
        {
            if (await SaveInner(cards, deckName, id)) Keep(sent.Item1, sent.Item2);
        }, "savedeck");
    }

    /// <summary>
    /// Sends the deck and refreshes the saved decks. Only a deck the service took is confirmed; a
    /// refusal or a failed transfer keeps the save panel open with the reason, and the deck and its
    /// name stay as they were so the player can put it right and save again.
    /// </summary>
    public async Task<bool> SaveInner(string cards, string deckName, int id)
    {
        var form = new Form().Add(ServiceContract.Deck, cards).Add(ServiceContract.DeckName, deckName).Add(ServiceContract.DeckId, id);
        var api = new PlatformApi(Scene ?? throw new InvalidOperationException("The deck editor is not in a scene."));
        await api.Request(ServiceContract.SaveDeck, form, true);
        Log.Info("finished saving. " + api.Body);
        Scene?.Scheduler.Run(SavedDecks.GetMyDecks, "getmydecks");

        var refusal = SaveRefusal(api);
        if (refusal != null)
        {
            SaveReadyField.SetActive(false);
            ErrorsField.Text = NotSavedHeading + "\r\n" + refusal + "\r\n";
            SaveField.SetActive(true);
            return false;
        }
        SaveField.SetActive(false);
        SaveComplete.SetActive(true);
        SaveComplete.SetAsLastSibling();
        return true;
    }

    /// <summary>The heading of the save panel's text after a save that did not go through.</summary>
    public const string NotSavedHeading = "The deck was not saved:";

    /// <summary>Why the service did not keep the deck, or null when it did.</summary>
    private static string? SaveRefusal(PlatformApi api)
    {
        var reply = JsonValue.Parse(api.Body);
        var message = reply["message"].Value;
        if (api.Failed) return message.Length > 0 ? message : "the service could not be reached.";
        if (!reply.IsObject) return "the service's reply could not be read.";
        if (!reply["status"].Value.Contains("failed", StringComparison.OrdinalIgnoreCase)) return null;
        return message.Length > 0 ? message : "the service refused it.";
    }

    public void CloseSaveConfirm() => SaveComplete.SetActive(false);

    public void HideSave()
    {
        SavedDecksList.Hide();
        SaveField.SetActive(false);
    }
}

/// <summary>Fades a deck row from transparent to opaque over 0.4 seconds.</summary>
internal sealed class RowFade : Behaviour
{
    public const float Duration = 0.4f;
    private float elapsed;
    private bool done;
    private Fader? fader;

    /// <summary>How far the fade has come, 0 to 1.</summary>
    public float Opacity => fader?.Opacity ?? 0;

    protected override void Start()
    {
        fader = new Fader(Node);
        fader.Apply(0);
    }

    protected override void Update(float deltaTime)
    {
        if (done) return;
        elapsed += deltaTime;
        fader?.Apply(elapsed / Duration);
        done = elapsed >= Duration;
    }
}
