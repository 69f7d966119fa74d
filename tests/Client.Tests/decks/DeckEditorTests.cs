/*
 * Drives the deck editor of a signed-in Shell through its collection list, deck rows, zoom, save
 * panel, text import and deck chooser. The constructor empties the catalogue, so a test first adds
 * its cards with Add, gives ownership with Own, and calls OpenEditor to bring the editor up and
 * draw it. Tests that look at the list after changing the catalogue or a filter field call Filter
 * again. Input goes through clicks on nodes or straight to the editor's methods, and service
 * replies are set on s.Http before the call that needs them, with Settle letting them arrive.
 */
using Lanes.Client.Decks;
using Lanes.Client.Progress;

namespace Lanes.Client.Tests.Decks;

/// <summary>The deck editor: browsing and filtering the collection, building, checking and saving a deck, deck list text, saved decks.</summary>
public sealed class DeckEditorTests
{
    private readonly Shell s;
    private readonly DeckEditor de;

    public DeckEditorTests()
    {
        s = new Shell().SignedIn();
        s.Client.Catalogue.AllCards.Clear();
        // Fetches the editor as a behaviour of its own node, so these tests work on the component
        // that sits in the scene.
        de = s.Client.Decks.Editor!.Node!.GetBehaviour<DeckEditor>()!;
    }

    /// <summary>
    /// The defaults make a released, common, level one Pyrand creature with no next level (LevelsTo
    /// 0), so a test names just what matters to it. The card is stored under Card.Key(id), and
    /// adding the same id again replaces it.
    /// </summary>
    private Card Add(int id, string name, string faction = "Pyrand", string type = "Creature", int level = 1, int levelsTo = 0,
        string rarity = "Common", string status = "Released", string text = "", string set = "set1", int levelsFrom = 0, params string[] keywords)
    {
        var c = new Card
        {
            CardId = id,
            Name = name,
            Faction = faction,
            CardType = type,
            Level = level,
            LevelsTo = levelsTo,
            LevelsFrom = levelsFrom,
            Rarity = rarity,
            Status = status,
            Text = text,
            Set = set,
            Keywords = keywords.ToList(),
        };
        s.Client.Catalogue.AllCards[Card.Key(id)] = c;
        return c;
    }

    /// <summary>
    /// Sets the count rather than adding to it. A card for which this is not called has no
    /// inventory entry, which the editor shows as "Not owned".
    /// </summary>
    private void Own(int id, int copies) => s.Client.Progress.Inventory["card." + Card.Key(id)] = new Inventory { Count = copies };

    private void Many(int n)
    {
        // Two-digit names keep name order equal to id order: Many(11) gives "Card 00" to "Card 10"
        // with ids 100 to 110, so 110 is the card that falls on the second page.
        for (var i = 0; i < n; i++) Add(100 + i, $"Card {i:D2}");
    }

    /// <summary>
    /// The slots of a page stay in Cards even when there is nothing to show in them, so inactive
    /// ones are left out. The result is the ids on the current page in slot order.
    /// </summary>
    private List<string> Shown() => de.Cards.Where(c => c.Node.ActiveSelf).Select(c => c.CardId).ToList();

    private void OpenEditor()
    {
        s.Client.SwitchFocus("Deck");
        s.H.Frame();
    }

    [Fact]
    public void Paging_moves_by_ten_and_the_buttons_follow_what_lies_beyond()
    {
        Many(11);
        OpenEditor();
        Assert.Equal(10, Shown().Count);
        Assert.True(de.NextButton.Interactable);
        Assert.False(de.PreviousButton.Interactable);

        s.H.Click(de.NextButton);
        Assert.Equal(new[] { "110" }, Shown());
        Assert.False(de.NextButton.Interactable);
        Assert.True(de.PreviousButton.Interactable);

        s.H.Click(de.PreviousButton);
        Assert.Equal(0, de.Offset);
        Assert.False(de.PreviousButton.Interactable);
        Assert.Equal(10, Shown().Count);

        // Ten cards fill the first page exactly. Next must go off here, or it would lead to an
        // empty page.
        s.Client.Catalogue.AllCards.Remove("110");
        de.Filter();
        Assert.False(de.NextButton.Interactable);

        s.Client.Catalogue.AllCards.Clear();
        de.Filter();
        Assert.Empty(Shown());
        Assert.False(de.NextButton.Interactable);
    }

    [Fact]
    public void The_list_is_in_the_culture_s_order_of_names_and_pages_walk_through_it_in_that_order()
    {
        // The current culture is ambient state that would leak into later tests on the same
        // thread, hence the finally block that puts it back.
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("en-GB");
        try
        {
            var names = new[] { "zebra", "Éclair", "eagle", "Apple", "apple", "Zed", "éclair", "Banana", "ant", "Écu", "cherry", "Cherry" };
            for (var i = 0; i < names.Length; i++) Add(200 + i, names[i]);
            OpenEditor();
            // The expected order comes from a case-sensitive comparer of the same culture, so
            // "apple" and "Apple" have a settled order and accented names sort among the plain
            // ones. Twelve names make a page of ten and a page of two, which are read one after
            // the other.
            var expected = names.Select((n, i) => (n, i)).OrderBy(p => p.n, StringComparer.Create(System.Globalization.CultureInfo.CurrentCulture, false))
                .Select(p => Card.Key(200 + p.i)).ToList();
            var seen = Shown();
            de.NextPage();
            seen.AddRange(Shown());
            Assert.Equal(expected, seen);

            // A card renamed between filters takes its new place.
            s.Client.Catalogue.AllCards[Card.Key(200)].Name = "Aardvark";
            // Id 200 was "zebra". Going back to page one first makes Shown()[0] the first card of
            // the whole list once Filter has sorted by the new name.
            de.PreviousPage();
            de.Filter();
            Assert.Equal(Card.Key(200), Shown()[0]);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Narrowing_the_filter_on_page_three_returns_to_the_first_page_or_leaves_an_empty_page()
    {
        Many(30);
        OpenEditor();
        de.NextPage();
        de.NextPage();
        Assert.Equal(20, de.Offset);

        // Leaves 20 cards with the offset at 20. An offset equal to the count is kept, so the page
        // is empty and Next is off.
        for (var i = 20; i < 30; i++) s.Client.Catalogue.AllCards.Remove(Card.Key(100 + i));
        de.Filter();
        Assert.Equal(20, de.Offset);
        Assert.Empty(Shown());
        Assert.False(de.NextButton.Interactable);

        // Leaves 12 cards, fewer than the offset of 20, and now Filter goes back to offset 0 and
        // shows ten of them.
        for (var i = 12; i < 20; i++) s.Client.Catalogue.AllCards.Remove(Card.Key(100 + i));
        de.Filter();
        Assert.Equal(0, de.Offset);
        Assert.Equal(10, Shown().Count);
    }

    [Fact]
    public void The_filters_drop_tokens_higher_levels_and_cards_failing_each_test()
    {
        Add(1, "Abbot", faction: "Pyrand", keywords: "Swift");
        Add(2, "Crab", faction: "Mortis", type: "Spell");
        Add(3, "Ferro", faction: "Ferrox", type: "Creature Spell");
        Add(4, "Wanderer", faction: "Neutral", levelsTo: 5);
        Add(5, "Wanderer II", faction: "Neutral", level: 2, levelsTo: 6);
        // Two kinds of chain end are covered: this card names itself as its next level, while
        // Cinder Tyrant names none with 0. A search that follows LevelsTo has to stop at both.
        Add(6, "Wanderer III", faction: "Neutral", level: 3, levelsTo: 6, text: "Returns from the mist");
        Add(7, "Spark", rarity: "Token");
        Add(8, "Tester", status: "Testing", set: "set2");
        Add(9, "Lonely", text: "mist", levelsTo: 0);
        Add(10, "Cinder Imp", levelsTo: 11);
        Add(11, "Cinder Fiend", level: 2, levelsTo: 12);
        Add(12, "Cinder Tyrant", level: 3, levelsTo: 0);
        OpenEditor();

        // Reads PossibleCards, which holds the matches of the whole list in name order, and not
        // the slots of one page. Ids 5, 6, 11 and 12 are missing for their level, 7 as a token and
        // 8 as unreleased.
        List<string> Listed() => de.PossibleCards.Select(Card.Key).ToList();
        Assert.Equal(new[] { "1", "10", "2", "3", "9", "4" }, Listed());

        // The name filter ignores case and matches inside a name, so "AB" finds Abbot and Crab.
        // Filters add up, which is why each one is cleared before the next is tried.
        de.FilterName.Text = "AB";
        de.Filter();
        Assert.Equal(new[] { "1", "2" }, Listed());
        de.FilterName.Text = "";

        // Neutral cards pass a faction filter, so Wanderer (4) stays beside the Pyrand cards.
        de.PyrandToggle.IsOn = true;
        de.Filter();
        Assert.Equal(new[] { "1", "10", "9", "4" }, Listed());
        de.PyrandToggle.IsOn = false;

        // With both toggles on a card must be a creature and a spell at once; "Creature Spell" is
        // the one type here that holds both words.
        de.CreaturesOnly.IsOn = true;
        de.SpellsOnly.IsOn = true;
        de.Filter();
        Assert.Equal(new[] { "3" }, Listed());
        de.CreaturesOnly.IsOn = false;
        de.SpellsOnly.IsOn = false;

        // The search reads every level of a chain, its top card (which names no next level) too.
        de.FilterUniversal.Text = "MIST";
        de.Filter();
        // Card 9 matches by its own text. Card 4 is listed because its third level, card 6, has
        // the word: the chain is searched but the level one card stands for it.
        Assert.Equal(new[] { "9", "4" }, Listed());
        de.FilterUniversal.Text = "tyrant";
        de.Filter();
        Assert.Equal(new[] { "10" }, Listed());
        de.FilterUniversal.Text = "";

        de.FilterKeywords.Text = "swi";
        de.Filter();
        Assert.Equal(new[] { "1" }, Listed());
        de.FilterKeywords.Text = "";

        // An inventory entry made without a count is enough for the owned filter to list card 2;
        // the other cards have no entry.
        s.Client.Progress.Inventory["card.2"] = new Inventory();
        de.OwnedOnly.IsOn = true;
        de.Filter();
        Assert.Equal(new[] { "2" }, Listed());
        de.OwnedOnly.IsOn = false;

        de.CardStatus.Value = 1;
        de.FilterSet.Value = 2;
        de.Filter();
        Assert.Equal(new[] { "8" }, Listed());
    }

    [Fact]
    public void Listed_cards_show_the_chosen_level_but_the_deck_gets_the_level_one_card()
    {
        Add(1, "Wanderer", levelsTo: 2);
        Add(2, "Wanderer II", level: 2, levelsTo: 3);
        Add(3, "Wanderer III", level: 3, levelsTo: 3);
        Add(4, "Plain");
        OpenEditor();
        // The editor opens on the cards as they are: level 1.
        Assert.Equal(new[] { "4", "1" }, Shown());
        Assert.Equal("Level 1", s.H.Node<Lanes.Client.Platform.Dropdown>("LevelSelector").Caption.Text);

        // The argument counts from zero, so 1 shows level two and 2 shows level three. Plain has
        // no further level and stays as it is, while card 1 gives way to card 2 and then card 3 in
        // the same slot.
        de.SetLevelToDisplay(1);
        Assert.Equal(new[] { "4", "2" }, Shown());
        de.SetLevelToDisplay(2);
        Assert.Equal(new[] { "4", "3" }, Shown());

        // The slot shows card 3 at this point, yet the deck receives card 1, the start of its
        // chain.
        s.H.Click(de.Cards[1].Node);
        Assert.Equal(new Dictionary<int, int> { [1] = 1 }, de.CardsInDeck);
    }

    [Fact]
    public void Clicks_add_up_to_three_copies_and_rows_take_them_away_sorted_by_name()
    {
        Add(1, "Zephyr");
        Add(2, "Acorn");
        OpenEditor();
        // Acorn sorts before Zephyr, so slot 1 is card 1. The fourth click adds nothing because
        // clicks stop at three copies; with one Acorn that makes 4/30.
        for (var i = 0; i < 4; i++) s.H.Click(de.Cards[1].Node);
        s.H.Click(de.Cards[0].Node);
        s.H.Frame();

        Assert.Equal(3, de.CardsInDeck[1]);
        Assert.Equal("4/30", de.Count.Text);
        // Rows replaced by a redraw can remain among the children until they are destroyed, so
        // those waiting for it are skipped. Without this the old rows would be counted with the
        // new.
        var rows = de.DeckListField.Children.Where(c => !c.IsDestroyPending).Select(c => c.GetBehaviour<CardInDeck>()!).ToList();
        Assert.Equal(new[] { "Acorn", "Zephyr" }, rows.Select(r => r.CardName.Text));
        Assert.Equal("3", rows[1].Number.Text);

        // Clicking a row takes one copy away. It was the last Acorn, so the id leaves CardsInDeck
        // altogether instead of staying with a count of 0.
        s.H.Click(rows[0].Node);
        s.H.Frame();
        Assert.False(de.CardsInDeck.ContainsKey(2));
        Assert.Single(de.DeckListField.Children, c => !c.IsDestroyPending);

        de.RemoveFromDeck(99);
        Assert.Equal("3/30", de.Count.Text);
    }

    [Fact]
    public void Only_rows_of_newly_added_cards_fade_in()
    {
        Add(1, "Acorn");
        Add(2, "Birch");
        OpenEditor();
        de.AddToDeck(0);
        // A full second lets the fade of the Acorn row finish before Birch is added. The redraw
        // that follows must not start it again, so the Acorn row has no RowFade while Birch is
        // still less than half opaque.
        s.H.Step(1);
        de.AddToDeck(1);
        s.H.Frame(0.1);
        var rows = de.DeckListField.Children.Where(c => !c.IsDestroyPending).ToList();
        var birch = rows[1].GetBehaviour<CardInDeck>()!;
        Assert.Null(rows[0].GetBehaviour<RowFade>());
        Assert.True(birch.CardName.Color.A < 0.5f);
        s.H.Step(0.5);
        Assert.Equal(1f, birch.CardName.Color.A, 3);
    }

    [Fact]
    public void A_long_press_or_right_click_on_a_row_opens_the_zoom_without_removing_a_copy()
    {
        Add(1, "Acorn");
        OpenEditor();
        de.AddToDeck(0);
        s.H.Frame();
        var row = de.DeckListField.Children.First(c => !c.IsDestroyPending);
        s.H.RightClick(row);
        Assert.True(de.FullCardDisplay.ActiveSelf);
        s.H.Click(de.FullCardDisplay);
        Assert.False(de.FullCardDisplay.ActiveSelf);

        s.H.LongPress(row, 0.7);
        Assert.True(de.FullCardDisplay.ActiveSelf);
        // The release that ends a long press must not count as a click on the row, which would
        // have taken the copy away.
        Assert.Equal(1, de.CardsInDeck[1]);
        de.CloseZoom();

        // Holding while dragging the list scrolls it and opens nothing.
        var at = Headless.Center(row);
        s.H.MoveTo(at);
        s.H.Events.PointerDown(Lanes.Client.Platform.PointerButton.Left);
        s.H.MoveTo(at + new System.Numerics.Vector2(0, 40));
        // The pointer is held for the same 0.7 as the press that opened the zoom, so the movement
        // of 40 is what makes the difference.
        s.H.Step(0.7, 0.05);
        s.H.Events.PointerUp(Lanes.Client.Platform.PointerButton.Left);
        s.H.Frame();
        Assert.False(de.FullCardDisplay.ActiveSelf);
    }

    [Fact]
    public void A_right_click_on_a_card_in_the_zoom_zooms_on_that_card_and_a_left_click_closes_it()
    {
        Add(1, "Wanderer", levelsTo: 2);
        Add(2, "Wanderer II", level: 2, levelsTo: 3, levelsFrom: 1, text: "Guard the way.");
        Add(3, "Wanderer III", level: 3, levelsTo: 0, levelsFrom: 2);
        Add(4, "Plain");
        OpenEditor();
        // Plain sorts before Wanderer, so slot 1 is card 1. The zoom lays out the three levels of
        // its chain in order.
        s.H.RightClick(de.Cards[1].Node);
        Assert.True(de.FullCardDisplay.ActiveSelf);
        Assert.Equal(new[] { "1", "2", "3" }, de.Zoom.Slots.Select(c => c.CardId));

        // What the zoom shows is drawn again for the card right-clicked in it.
        de.Zoom.TipsField.Text = "stale";
        de.Zoom.FlavorDisplay!.Text = "stale";
        s.H.RightClick(de.Zoom.Slots[2].Node);
        Assert.True(de.FullCardDisplay.ActiveSelf);
        Assert.Equal("Flavor: ", de.Zoom.FlavorDisplay.Text);
        Assert.NotEqual("stale", de.Zoom.TipsField.Text);
        Assert.Equal(new[] { "1", "2", "3" }, de.Zoom.Slots.Select(c => c.CardId));

        s.H.Click(de.Zoom.Slots[2].Node);
        Assert.False(de.FullCardDisplay.ActiveSelf);
        Assert.Empty(de.CardsInDeck);
    }

    /// <summary>
    /// Holds deck size, number of factions, deck name and the exact panel text, where an empty text
    /// means the deck is ready to save. The cases sit on both sides of each limit: 29 and 31 cards
    /// around 30, three factions against two, and a missing name.
    /// </summary>
    public static TheoryData<int, int, string, string> Checks => new()
    {
        { 29, 1, "Named", "Errors/Warnings\r\nNot enough cards! Only 29 cards\r\n" },
        { 31, 1, "Named", "Errors/Warnings\r\nToo many cards!\r\n" },
        { 30, 2, "Named", "" },
        { 30, 3, "Named", "Errors/Warnings\r\nTo many factions, limit of 2\r\n" },
        { 30, 1, "", "Errors/Warnings\r\nNo deck name!\r\n" },
    };

    /// <summary>A deck of <paramref name="size"/> owned cards, three copies a card, spread over <paramref name="factions"/> faction texts.</summary>
    private void LegalCards(int size, int factions, int firstId = 1)
    {
        var names = new[] { "Pyrand", "Mortis", "Oddity" };
        for (var i = 0; i < size; i++)
        {
            // Three copies in a row share an id: 30 cards use ten ids, and 29 use ten with two
            // copies of the last. A firstId of 10 leaves card 1 free for the card a test wants to
            // examine.
            var id = firstId + i / 3;
            if (!s.Client.Catalogue.AllCards.ContainsKey(Card.Key(id)))
            {
                // Factions go round by id, so with two of them the ids alternate between Pyrand
                // and Mortis. Owning three copies keeps these cards from earning an ownership
                // message.
                Add(id, $"Card{id:D2}", faction: names[(id - firstId) % factions]);
                Own(id, 3);
            }
            de.AddToDeckInner(id);
        }
    }

    [Theory]
    [MemberData(nameof(Checks))]
    public void The_save_panel_lists_what_is_wrong_with_the_deck(int size, int factions, string name, string expected)
    {
        OpenEditor();
        LegalCards(size, factions);
        de.RedrawDeck();
        de.DeckNameField.Text = name;
        de.OpenSave();
        Assert.Equal(expected, de.ErrorsField.Text);
        // The ready mark shows exactly when there is no message, while the panel itself opens in
        // both cases.
        Assert.Equal(expected.Length == 0, de.SaveReadyField!.ActiveSelf);
        Assert.True(de.SaveField.ActiveSelf);
    }

    public static TheoryData<int, int, int, string, string> CardRules => new()
    {
        // copies in the deck, copies owned, level, rarity: the one message the card earns
        { 4, 4, 1, "Common", "Too many copies of Firebolt: 4, limit of 3" },
        { 3, 2, 1, "Common", "Not enough copies of Firebolt: 3 in the deck, 2 owned" },
        { 3, 0, 1, "Common", "Not enough copies of Firebolt: 3 in the deck, 0 owned" },
        { 3, 3, 3, "Common", "Not a deck card: Firebolt" },
        { 3, 3, 1, "Token", "Not a deck card: Firebolt" },
    };

    [Theory]
    [MemberData(nameof(CardRules))]
    public void The_save_panel_names_a_card_the_deck_rules_do_not_allow(int copies, int owned, int level, string rarity, string message)
    {
        OpenEditor();
        // The rest of the deck is legal and brings the total to 30, for instance 26 + 4. Firebolt
        // is Pyrand by default, one of the two factions already present, so the card under test
        // accounts for the single message.
        LegalCards(30 - copies, 2, firstId: 10);
        Add(1, "Firebolt", level: level, rarity: rarity);
        // With 0 owned no inventory entry is made at all, and the panel must still report "0
        // owned".
        if (owned > 0) Own(1, owned);
        // AddToDeckInner does not stop at three copies as clicks do, which is how the deck gets to
        // hold four.
        for (var i = 0; i < copies; i++) de.AddToDeckInner(1);
        de.DeckNameField.Text = "Named";
        de.OpenSave();
        Assert.Equal("Errors/Warnings\r\n" + message + "\r\n", de.ErrorsField.Text);
        Assert.False(de.SaveReadyField!.ActiveSelf);
    }

    [Fact]
    public void An_imported_deck_over_the_copy_limit_is_flagged_before_it_is_sent()
    {
        Add(1, "Firebolt", type: "Spell");
        Own(1, 4);
        OpenEditor();
        LegalCards(26, 1, firstId: 10);
        // Writes the 26 filler cards as list lines, because the import replaces the deck and would
        // otherwise drop them. With four Firebolts the deck is 30 again, leaving the copy limit as
        // the one thing wrong; the import itself does not cut the copies down.
        var lines = string.Concat(de.CardsInDeck.Select(e => $"{e.Value}x {s.Client.Catalogue.AllCards[Card.Key(e.Key)].Name}\r\n"));
        de.ImportFromString("4x Firebolt\r\n" + lines);
        de.DeckNameField.Text = "Burn";
        Assert.Equal(4, de.CardsInDeck[1]);
        Assert.Equal("30/30", de.Count.Text);

        s.H.Click(s.H.Node("SaveDeckButton"));
        Assert.Equal("Errors/Warnings\r\nToo many copies of Firebolt: 4, limit of 3\r\n", de.ErrorsField.Text);
    }

    [Fact]
    public void An_unreleased_card_is_named_before_the_name_check()
    {
        Add(1, "Beta Thing", status: "Testing");
        Own(1, 1);
        OpenEditor();
        de.AddToDeckInner(1);
        de.OpenSave();
        // Messages about single cards come first, then the deck size, then the name. The
        // comparison is exact, so a change in this order breaks the test.
        Assert.Equal("Errors/Warnings\r\nNon released card: Beta Thing\r\nNot enough cards! Only 1 cards\r\nNo deck name!\r\n", de.ErrorsField.Text);
    }

    [Fact]
    public void Saving_sends_the_card_list_then_refreshes_the_decks_and_confirms()
    {
        // Two records share the name "Mine" with ids 4 and 9, which makes it matter which of them
        // an overwrite reaches.
        s.Http.On(ServiceContract.GetDecks, """{"decks":[{"deckname":"Mine","eventid":0,"deckid":4,"cards":""},{"deckname":"Mine","eventid":0,"deckid":9,"cards":""}]}""");
        s.H.Scheduler.Run(s.Client.Decks.GetMyDecks);
        s.Settle();
        Add(12, "Acorn");
        Add(40, "Birch");
        s.Http.On(ServiceContract.SaveDeck, """{"status":"Success"}""");
        OpenEditor();

        de.NewDeck();
        s.H.Click(s.H.Node("SaveDeckButton"));
        // An empty, unnamed deck is sent all the same: the card list is an empty string and deckid
        // 0 asks for a new record.
        s.H.Click(s.H.Node("SaveNewButton"));
        s.Settle();
        var empty = s.Http.Last(ServiceContract.SaveDeck);
        Assert.Equal(new[] { "deck", "deckname", "deckid" }, empty.FieldNames.Where(n => n is "deck" or "deckname" or "deckid"));
        Assert.Equal("", empty.Field("deck"));
        Assert.Equal("0", empty.Field("deckid"));
        Assert.True(de.SaveComplete.ActiveSelf);
        Assert.False(de.SaveField.ActiveSelf);
        // The confirmation is closed so that seeing it active again later can be put down to the
        // overwrite.
        de.CloseSaveConfirm();

        de.AddToDeckInner(12);
        de.AddToDeckInner(40);
        de.AddToDeckInner(12);
        de.DeckNameField.Text = "Mine";
        // Counted before the overwrite, so a higher number afterwards shows that the save fetched
        // the decks again.
        var getdecks = s.Http.To(ServiceContract.GetDecks).Count;
        de.OpenSave();
        // Both records carry the name, but the map holds the later one under "Mine" and under "0".
        Assert.Equal(new[] { "None", "Mine", "Mine" }, de.SavedDecksList.Options);
        // The panel has already picked the entry whose name is in the name field. Overwrite sends
        // the id of that entry, hence 9 without a choice being made here.
        Assert.Equal(2, de.SavedDecksList.Value);
        de.Overwrite();
        s.Settle();
        var over = s.Http.Last(ServiceContract.SaveDeck);
        // Copies of a card are sent next to each other although 12 was added before and after 40.
        Assert.Equal("12, 12, 40", over.Field("deck"));
        Assert.Equal("Mine", over.Field("deckname"));
        Assert.Equal("9", over.Field("deckid"));
        Assert.True(de.SaveComplete.ActiveSelf);
        Assert.True(s.Http.To(ServiceContract.GetDecks).Count > getdecks);
        Assert.True(s.H.Log.Contains("finished saving. "));
    }

    public static TheoryData<string, string, int> Refusals => new()
    {
        // how the save went wrong, what the panel then says, error screens the channel put up
        { "refused", "You do not own 3 copies of Acorn.", 0 },
        { "refused without a message", "the service refused it.", 0 },
        { "unreadable", "the service's reply could not be read.", 0 },
        { "unreachable", "the service could not be reached.", 1 },
        { "server error", "The service could not do that.", 1 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_save_that_did_not_go_through_says_why_and_keeps_the_deck(string how, string shown, int errorScreens)
    {
        Add(12, "Acorn");
        Own(12, 2);
        OpenEditor();
        for (var i = 0; i < 3; i++) de.AddToDeckInner(12);
        de.RedrawDeck();
        de.DeckNameField.Text = "Acorns";
        // Turns the case name into a reply: a refusal with or without a message, HTML where JSON
        // is expected, a failed connection, or status 500 with a readable body.
        switch (how)
        {
            case "refused": s.Http.On(ServiceContract.SaveDeck, """{"status":"failed","message":"You do not own 3 copies of Acorn."}"""); break;
            case "refused without a message": s.Http.On(ServiceContract.SaveDeck, """{"status":"failed"}"""); break;
            case "unreadable": s.Http.On(ServiceContract.SaveDeck, "<html>busy</html>"); break;
            case "unreachable": s.Http.Fail(ServiceContract.SaveDeck); break;
            default: s.Http.Then(ServiceContract.SaveDeck, FakeHttp.Status(500, """{"status":"failed","message":"The service could not do that."}""")); break;
        }

        s.H.Click(s.H.Node("SaveDeckButton"));
        s.H.Click(s.H.Node("SaveNewButton"));
        s.Settle();

        Assert.False(de.SaveComplete.ActiveSelf);
        Assert.True(de.SaveField.ActiveSelf);
        // Three cards are too few, so the panel held warnings before the save. The exact match
        // shows that the reason for the failure replaces them instead of being added below.
        Assert.Equal("The deck was not saved:\r\n" + shown + "\r\n", de.ErrorsField.Text);
        Assert.False(de.SaveReadyField!.ActiveSelf);
        Assert.Equal(new Dictionary<int, int> { [12] = 3 }, de.CardsInDeck);
        Assert.Equal("Acorns", de.DeckNameField.Text);
        Assert.Equal("3/30", de.Count.Text);
        Assert.Equal(errorScreens, s.Errors.Count);
    }

    [Fact]
    public void Deck_list_text_round_trips_through_the_clipboard()
    {
        var clip = new FakeClipboard();
        s.H.Scene.Set<Lanes.Client.Platform.IClipboard>(clip);
        Add(1, "Acorn");
        Add(2, "Birch Knight");
        OpenEditor();
        de.AddToDeckInner(1);
        de.AddToDeckInner(1);
        de.AddToDeckInner(2);
        de.Export();
        Assert.Equal("2x Acorn\r\n1x Birch Knight\r\n", clip.Contents);

        de.NewDeck();
        de.Import();
        // The deck was emptied before the import, so these cards can have come only from the
        // clipboard. The list carries no deck name, and the name field stays blank.
        Assert.Equal(new Dictionary<int, int> { [1] = 2, [2] = 1 }, de.CardsInDeck);
        Assert.Equal("", de.DeckNameField.Text);
        Assert.True(s.H.Log.Contains("Clipboard Text: 2x Acorn"));
        // With a system clipboard at hand the text is read directly and the on-screen panel is not
        // opened.
        Assert.False(de.ClipboardPanel.ActiveSelf);
    }

    [Fact]
    public void Export_says_the_list_is_on_the_clipboard_and_the_word_goes_by_itself()
    {
        s.H.Scene.Set<Lanes.Client.Platform.IClipboard>(new FakeClipboard());
        Add(1, "Acorn");
        OpenEditor();
        s.H.Click("ExportButton");
        Assert.True(s.H.IsVisible("DeckNote"));
        Assert.Equal("The deck list is on the clipboard.", s.H.Text("DeckNote"));
        // Nothing is clicked in between, so the note goes away through time alone.
        s.H.Step(3.5);
        Assert.False(s.H.IsVisible("DeckNote"));
    }

    [Fact]
    public void Each_card_of_the_page_says_how_many_the_player_owns_and_the_deck_holds()
    {
        Add(1, "Acorn");
        Add(2, "Birch Knight");
        Own(1, 3);
        OpenEditor();
        Assert.Equal(("Owned 3", "Not owned"), (s.H.Text("CollectionOwned0"), s.H.Text("CollectionOwned1")));

        s.H.Click(de.Cards[0].Node);
        s.H.Click(de.Cards[0].Node);
        // The label follows the deck as cards are added. The part about the deck is left out while
        // the deck holds no copy, as the first check shows.
        Assert.Equal("Owned 3 · 2 in deck", s.H.Text("CollectionOwned0"));
        Assert.True(Lanes.Testing.Headless.IsVisible(s.H.Node("CollectionOwned0")));
    }

    [Theory]
    [InlineData("DeckBackButton")]
    [InlineData("DeckDoneButton")]
    [InlineData("NewDeckButton")]
    public void Leaving_or_starting_anew_with_unsaved_changes_asks_first(string button)
    {
        Add(1, "Acorn");
        OpenEditor();
        // Nothing to lose: straight through.
        s.H.Click(button);
        Assert.False(s.H.IsVisible("ConfirmDialog"));
        // Back and Done have left the editor in the pass before, so it is opened again for the
        // pass with a card in the deck.
        OpenEditor();

        s.H.Click(de.Cards[0].Node);
        s.H.Click(button);
        Assert.True(s.H.IsVisible("ConfirmDialog"));
        Assert.Contains("not saved", s.H.Text("ConfirmText"), StringComparison.Ordinal);
        s.H.Click("ConfirmNo");
        // No keeps both the place and the deck: the focus is still "Deck" and the one card is
        // still there.
        Assert.Equal(("Deck", 1), (s.Client.Focus, de.CardsInDeck.Values.Sum()));

        s.H.Click(button);
        s.H.Click("ConfirmYes");
        if (button == "NewDeckButton") Assert.Empty(de.CardsInDeck);
        else Assert.Equal("Main", s.Client.Focus);
    }

    [Fact]
    public void A_deck_the_service_took_or_one_just_loaded_has_nothing_unsaved()
    {
        Add(1, "Acorn");
        s.Http.On(ServiceContract.SaveDeck, """{"status":"Success"}""");
        OpenEditor();
        s.H.Click(de.Cards[0].Node);
        de.DeckNameField.Text = "Acorns";
        Assert.True(de.HasUnsavedChanges);
        s.H.Click("SaveDeckButton");
        s.H.Click("SaveNewButton");
        s.Settle();
        Assert.False(de.HasUnsavedChanges);
        // Closes the confirmation of the first save before the next card is clicked.
        s.H.Click("SaveCompleteButton");

        s.H.Click(de.Cards[0].Node);
        Assert.True(de.HasUnsavedChanges);
        s.Http.On(ServiceContract.SaveDeck, """{"status":"failed","message":"Not now."}""");
        s.H.Click("SaveDeckButton");
        s.H.Click("SaveNewButton");
        s.Settle();
        // A refused save leaves the change marked as unsaved, so leaving the editor would still
        // ask first.
        Assert.True(de.HasUnsavedChanges);
    }

    /// <summary>
    /// Lines may end in \r, \n or both, and copies of a repeated name add up: 1 + 1 Acorn gives 2.
    /// Blank lines, unknown names, and counts that are missing, negative or not a number are
    /// skipped without stopping the rest. The "x" needs a space after it, so "3xBox Fox" adds
    /// nothing, while an x inside "Box Fox" or "Phoenix" does no harm. Spaces around the number and
    /// a plus sign are accepted: 3 + 1 gives 4. There is no copy limit here.
    /// </summary>
    [Theory]
    [InlineData("5x Acorn", 5, 0)]
    [InlineData("1x Acorn\n2x Birch Knight\r1x Acorn", 2, 2)]
    [InlineData("1x Acorn\r\n\r\nrubbish\r\n3x Nobody\r\nabcx Acorn\r\n-2x Acorn", 1, 0)]
    [InlineData("", 0, 0)]
    [InlineData("2x Box Fox", 0, 0, 2)]
    [InlineData("2x Phoenix Matriarch\r\n1x Box Fox\r\n3xBox Fox\r\nBox Fox", 0, 0, 1, 2)]
    [InlineData(" 3 x Acorn\r\n+1x Acorn", 4, 0)]
    public void Importing_text_builds_the_deck_it_lists(string text, int acorns, int knights, int foxes = 0, int phoenixes = 0)
    {
        Add(1, "Acorn");
        Add(2, "Birch Knight");
        // Shares its name with card 2 but is level two. An import by name must settle on the level
        // one card, so id 3 may not turn up in the deck.
        Add(3, "Birch Knight", level: 2);
        Add(4, "Box Fox");
        Add(5, "Phoenix Matriarch");
        OpenEditor();
        de.DeckNameField.Text = "Old";
        // A fox left over from the old deck would spoil the cases that expect none, which shows
        // that an import replaces the deck, even with empty text.
        de.AddToDeckInner(4);
        de.ImportFromString(text);
        Assert.Equal(acorns, de.CardsInDeck.GetValueOrDefault(1));
        Assert.Equal(knights, de.CardsInDeck.GetValueOrDefault(2));
        Assert.False(de.CardsInDeck.ContainsKey(3));
        Assert.Equal(foxes, de.CardsInDeck.GetValueOrDefault(4));
        Assert.Equal(phoenixes, de.CardsInDeck.GetValueOrDefault(5));
        Assert.Equal("", de.DeckNameField.Text);
    }

    [Fact]
    public void Without_a_system_clipboard_the_on_screen_panel_carries_the_text()
    {
        s.Client.Decks.UseOnScreenClipboard = true;
        Add(1, "Acorn");
        Add(2, "Birch Knight");
        OpenEditor();
        de.AddToDeckInner(1);
        de.AddToDeckInner(2);
        de.AddToDeckInner(2);
        de.Export();
        Assert.True(de.ClipboardPanel.ActiveSelf);
        // The panel's text is one line, with spaces between the entries where the clipboard text
        // has line breaks. The import below has to split this form again, although the names
        // contain spaces too.
        Assert.Equal("1x Acorn 2x Birch Knight", de.ClipboardInput.Text);

        de.CloseClipboardPanel();
        de.NewDeck();
        de.Import();
        Assert.True(de.ClipboardPanel.ActiveSelf);
        // The text is not typed again: the field still holds the exported list after the panel was
        // closed and reopened.
        de.ImportFromPanel();
        Assert.Equal(new Dictionary<int, int> { [1] = 1, [2] = 2 }, de.CardsInDeck);

        de.Import();
        de.ClipboardInput.Text = "3x Acorn";
        de.ImportFromPanel();
        Assert.Equal(3, de.CardsInDeck[1]);
        Assert.False(de.ClipboardPanel.ActiveSelf);
    }

    [Fact]
    public void The_chooser_lists_shown_event_decks_first_then_own_decks_sorted_and_a_row_loads_its_deck()
    {
        Add(12, "Acorn");
        Add(40, "Birch");
        // An eventid of 0 marks a player's own deck. Drafted belongs to event 7, which gets a
        // panel below; Gone belongs to event 8, which has none, so the chooser leaves it out.
        s.Http.On(ServiceContract.GetDecks, """
            {"decks":[{"deckname":"Zulu","eventid":0,"deckid":1,"cards":"40"},
                      {"deckname":"Alpha","eventid":0,"deckid":2,"cards":"12, 12, 40, x"},
                      {"deckname":"Drafted","eventid":7,"deckid":3,"cards":"40, 40"},
                      {"deckname":"Gone","eventid":8,"deckid":4,"cards":"12"}]}
            """);
        s.H.Scheduler.Run(s.Client.Decks.GetMyDecks);
        s.Settle();
        var panel = Lanes.Client.Events.EventLayout.Build(s.H.Root, Lanes.Client.Platform.Json.JsonValue.Parse("{\"EventId\":7}"), s.Client.Events);
        panel.EventName = "Winter Draft";
        // The chooser finds an event by its id as text, so this key has to match the eventid of
        // the Drafted deck for its row to appear.
        s.Client.Events.EventsDisplayed["7"] = panel.Node;
        OpenEditor();

        s.H.Click(s.H.Node("LoadDeckButton"));
        s.H.Frame();
        var rows = de.LoadDecksField.Children.Where(c => !c.IsDestroyPending).Select(c => c.GetBehaviour<DeckOption>()!).ToList();
        Assert.Equal(new[] { "event: Winter Draft", "Alpha", "Zulu" }, rows.Select(r => r.DeckNameField.Text));

        s.H.Click(rows[0].Node);
        s.H.Frame();
        // An event deck goes by its event id and not by its own name: the field reads "7", not
        // "Drafted" or "Winter Draft".
        Assert.Equal("7", de.DeckNameField.Text);
        Assert.Equal(new Dictionary<int, int> { [40] = 2 }, de.CardsInDeck);
        Assert.False(de.LoadOptionsField.ActiveSelf);

        de.LoadDeck("Alpha");
        Assert.Equal("Alpha", de.DeckNameField.Text);
        // The stored list is "12, 12, 40, x". The entry that is no number is passed over and the
        // other three are loaded.
        Assert.Equal(new Dictionary<int, int> { [12] = 2, [40] = 1 }, de.CardsInDeck);
        Assert.Equal("3/30", de.Count.Text);

        // An unknown name leaves both the name field and the cards of the loaded deck untouched.
        de.LoadDeck("Nowhere");
        Assert.Equal("Alpha", de.DeckNameField.Text);
        Assert.Equal(3, de.CardsInDeck.Values.Sum());
    }
}
