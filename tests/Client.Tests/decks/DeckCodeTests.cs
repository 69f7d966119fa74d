/*
 * Checks the text form of a deck, first on DeckCode itself and then through the deck editor's
 * copy, paste and undo. The first tests call Encode and Decode directly on the Known deck. The
 * others drive the editor that the constructor prepares: a signed-in Shell whose catalogue holds
 * the three cards of Known, with a FakeClipboard set in the scene. xUnit builds a new instance for
 * each test case, so the deck, its undo steps, the clipboard and the error list start afresh.
 */
using Lanes.Client.Decks;

namespace Lanes.Client.Tests.Decks;

/// <summary>Deck codes: their form, what they refuse, and Copy code / Paste code in the deck editor with its undo.</summary>
public sealed class DeckCodeTests
{
    /// <summary>
    /// Maps card id to copies, 2 + 1 + 3 = 6 cards together. The ids match the catalogue the
    /// constructor fills, so one deck serves the codec and the editor tests; a change here also
    /// changes the literal code and the "6/30" they expect.
    /// </summary>
    private static readonly Dictionary<int, int> Known = new() { [12] = 2, [40] = 1, [300] = 3 };

    [Fact]
    public void A_deck_has_one_short_url_safe_code_whatever_the_order_of_its_cards()
    {
        var code = DeckCode.Encode(Known);
        // The form is fixed: codes pasted from an older build keep reading the same deck.
        Assert.Equal("AQMMAhwBhAIDqlE", code);
        // Filled in the opposite order, so equal codes show that Encode does not depend on the
        // order in which a dictionary yields its entries.
        var reversed = new Dictionary<int, int>();
        foreach (var (id, copies) in Known.Reverse()) reversed[id] = copies;
        Assert.Equal(code, DeckCode.Encode(reversed));
        Assert.Equal(Known, DeckCode.Decode(code).Cards);
        Assert.Equal(Known, DeckCode.Decode("  " + code + "\n").Cards);

        // Entries without a copy are no part of the deck.
        Assert.Equal(code, DeckCode.Encode(new Dictionary<int, int>(Known) { [77] = 0 }));
        // A refused code has no cards either, so Ok is what tells a readable empty deck from a
        // refusal.
        var empty = DeckCode.Decode(DeckCode.Encode(new Dictionary<int, int>()));
        Assert.True(empty.Ok);
        Assert.Empty(empty.Cards);
    }

    public static TheoryData<string, string> Refused()
    {
        var good = DeckCode.Encode(Known);
        // Puts 'A' in the sixth place, or 'B' if 'A' stands there already, so the text surely
        // differs from the good code while its length stays the same.
        var flipped = good[..5] + (good[5] == 'A' ? 'B' : 'A') + good[6..];
        return new TheoryData<string, string>
        {
            { "", "There is no deck code to read" },
            { "2x Ashclaw", "This is not a deck code: it has letters" },
            { "A", "This deck code is damaged" },
            { good[..^3], "This deck code is damaged" },
            { flipped, "This deck code is damaged: part of it is missing or changed." },
            { good + "AA", "This deck code is damaged" },
            { DeckCode.Encode(Known, 2), "This deck code was made by another version of the game (version 2); this one reads version 1 codes." },
            { new string('A', DeckCode.MaxLength + 1), "far too long" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_foreign_or_unknown_version_code_is_refused_with_its_reason(string code, string message)
    {
        var reading = DeckCode.Decode(code);
        Assert.False(reading.Ok);
        Assert.Empty(reading.Cards);
        Assert.Contains(message, reading.Refusal, StringComparison.Ordinal);
    }

    private readonly Shell s;
    private readonly DeckEditor de;
    private readonly FakeClipboard clip = new();

    public DeckCodeTests()
    {
        s = new Shell().SignedIn();
        // With the shell's own cards gone, 12, 40 and 300 are the ids the editor knows; the
        // refusal of 777 and 9001 rests on this.
        s.Client.Catalogue.AllCards.Clear();
        foreach (var (id, name) in new[] { (12, "Acorn"), (40, "Birch Knight"), (300, "Cinder Hound") })
            s.Client.Catalogue.AllCards[Card.Key(id)] = new Card { CardId = id, Name = name, Faction = "Verdan", CardType = "Creature", Level = 1, Status = "Released" };
        s.H.Scene.Set<IClipboard>(clip);
        de = s.Client.Decks.Editor!;
        s.Client.SwitchFocus("Deck");
        s.H.Frame();
    }

    [Fact]
    public void Copy_code_and_Paste_code_carry_the_deck_through_the_clipboard_and_undo_takes_the_paste_back()
    {
        foreach (var (id, copies) in Known)
            for (var i = 0; i < copies; i++) de.AddToDeckInner(id);
        de.RedrawDeck();
        s.H.Click(s.H.Node("CopyCodeButton"));
        Assert.Equal("AQMMAhwBhAIDqlE", clip.Contents);

        // Another deck with its own name stands in the editor before the paste. A merge would show
        // up as two copies of 40 and "7/30", and undo has a name as well as cards to bring back.
        de.NewDeck();
        de.DeckNameField.Text = "Scratch";
        de.AddToDeckInner(40);
        de.RedrawDeck();
        s.H.Click(s.H.Node("PasteCodeButton"));
        Assert.Equal(Known, de.CardsInDeck);
        Assert.Equal("6/30", de.Count.Text);
        Assert.Equal("", de.DeckNameField.Text);
        Assert.Empty(s.Errors);

        s.H.Click(s.H.Node("UndoButton"));
        Assert.Equal(new Dictionary<int, int> { [40] = 1 }, de.CardsInDeck);
        Assert.Equal("Scratch", de.DeckNameField.Text);
        Assert.Equal("1/30", de.Count.Text);
    }

    [Theory]
    [InlineData("AQMMAhwBhAIDqlX", "This deck code is damaged")]
    [InlineData("not a code!", "This is not a deck code")]
    public void A_code_that_cannot_be_read_says_why_and_leaves_the_deck_as_it_was(string code, string message)
    {
        de.AddToDeckInner(40);
        de.RedrawDeck();
        clip.Contents = code;
        s.H.Click(s.H.Node("PasteCodeButton"));
        Assert.Contains(message, Assert.Single(s.Errors), StringComparison.Ordinal);
        Assert.Equal(new Dictionary<int, int> { [40] = 1 }, de.CardsInDeck);
        // Neither AddToDeckInner nor a refused paste records an undo step, so nothing is left to
        // take back.
        Assert.False(de.CanUndo);
    }

    [Fact]
    public void A_code_naming_cards_this_catalogue_lacks_is_refused_with_their_ids()
    {
        // Card 12 is known, yet the deck stays empty: one unknown id refuses the whole code. The
        // unknown ids go in as 9001 then 777 to show that the message lists them ascending.
        clip.Contents = DeckCode.Encode(new Dictionary<int, int> { [12] = 1, [9001] = 2, [777] = 1 });
        de.PasteCode();
        Assert.Equal("This deck code names cards this game does not know (777, 9001).", Assert.Single(s.Errors));
        Assert.Empty(de.CardsInDeck);
    }

    [Fact]
    public void Without_a_clipboard_the_panel_shows_the_code_and_its_import_reads_a_pasted_code()
    {
        s.Client.Decks.UseOnScreenClipboard = true;
        de.AddToDeckInner(300);
        de.RedrawDeck();
        de.CopyCode();
        Assert.True(de.ClipboardPanel.ActiveSelf);
        var code = de.ClipboardInput.Text;
        Assert.Equal(DeckCode.Encode(new Dictionary<int, int> { [300] = 1 }), code);

        de.NewDeck();
        de.PasteCode();
        s.H.Frame();
        de.ClipboardInput.Text = " " + code + " ";
        s.H.Click(s.H.Node("ClipboardImportButton"));
        Assert.Empty(s.Errors);
        Assert.Equal(new Dictionary<int, int> { [300] = 1 }, de.CardsInDeck);
        Assert.False(de.ClipboardPanel.ActiveSelf);

        // A damaged code keeps the panel open for another try; a deck list still imports as a list.
        de.PasteCode();
        de.ClipboardInput.Text = code[..^2];
        s.H.Click(s.H.Node("ClipboardImportButton"));
        Assert.True(de.ClipboardPanel.ActiveSelf);
        Assert.Contains("damaged", Assert.Single(s.Errors), StringComparison.Ordinal);
        s.Client.ErrorScreens[^1].Dismiss();
        s.H.Frame();
        de.ClipboardInput.Text = "2x Acorn";
        s.H.Click(s.H.Node("ClipboardImportButton"));
        // The same import button takes codes and lists. The list replaces the deck, so the copy of
        // 300 is gone.
        Assert.Equal(new Dictionary<int, int> { [12] = 2 }, de.CardsInDeck);
    }

    [Fact]
    public void Undo_takes_back_each_change_to_the_deck_in_turn()
    {
        s.Client.Decks.Decks["Greens"] = Lanes.Client.Platform.Json.JsonValue.Parse("{\"deckname\":\"Greens\",\"deckid\":4,\"cards\":\"40, 40\"}");
        // Filter rebuilds PossibleCards from the catalogue. AddToDeck takes a position in that
        // list, while RemoveFromDeck takes a card id.
        de.Filter();
        var acorn = de.PossibleCards.IndexOf(12);
        de.AddToDeck(acorn);
        de.AddToDeck(acorn);
        de.RemoveFromDeck(12);
        de.LoadDeck("Greens");
        de.ImportFromString("3x Cinder Hound");
        // The five changes leave {12:1}, {12:2}, {12:1}, {40:2} and {300:3} in turn. Undo steps
        // back from the last, so the first state recorded is the Greens deck and the final one the
        // empty deck. Each state is copied so that a later undo cannot alter what was recorded.
        var states = new List<Dictionary<int, int>>();
        while (de.CanUndo)
        {
            de.Undo();
            states.Add(new Dictionary<int, int>(de.CardsInDeck));
        }
        Assert.Equal(new[]
        {
            new Dictionary<int, int> { [40] = 2 },
            new Dictionary<int, int> { [12] = 1 },
            new Dictionary<int, int> { [12] = 2 },
            new Dictionary<int, int> { [12] = 1 },
            new Dictionary<int, int>(),
        }, states);
        Assert.Equal("", de.DeckNameField.Text);

        // Removing a card the deck lacks changes nothing and leaves nothing to undo.
        de.RemoveFromDeck(300);
        Assert.False(de.CanUndo);
    }
}
