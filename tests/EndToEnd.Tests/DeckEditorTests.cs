/*
 * Drives the deck editor by clicking its nodes in a headless client, with a fake clipboard
 * registered in place of a system one so that text can be exported and imported. Both tests sign
 * up, wait for decks and catalogue to load, then open the editor with DeckButton. One follows a
 * deck through load, export, import and save; the other filters the card list, then tries to save
 * a deck that is one card short. Checks on service answers poll with Until, while purely local
 * effects are asserted straight after the click.
 */
using Lanes.Client.Decks;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// The deck editor against the real service: a newcomer loads a starter deck, copies it out as text,
/// builds a new deck from that text under another name and saves it, and the service lists it.
/// </summary>
public sealed class DeckEditorTests() : AgainstService(new(randomSeed: 5, register: client => client.Scene.Set<IClipboard>(new FakeClipboard())))
{
    [Fact]
    public async Task A_starter_deck_goes_out_as_text_comes_back_and_is_saved_under_a_new_name()
    {
        await E2e.SignUp("maren", "deck-smith-7", loaded: () => Client.Decks.Decks.Count >= 2 && Client.Catalogue.AllCards.Count > 0);

        H.Click(H.Node("DeckButton"));
        H.Frame();
        Assert.Equal("Deck", Client.Focus);
        var de = Client.Decks.Editor!.Node!.GetBehaviour<DeckEditor>()!;
        Assert.Equal(10, de.Cards.Count(c => c.Node.ActiveSelf));

        H.Click(H.Node("LoadDeckButton"));
        H.Frame();
        // Rows already marked for destruction can still be among the children, so the first live
        // one is taken.
        var first = de.LoadDecksField.Children.First(c => !c.IsDestroyPending).GetBehaviour<DeckOption>()!;
        var starter = first.DeckName;
        H.Click(first.Node);
        H.Frame();
        Assert.Equal(starter, de.DeckNameField.Text);
        Assert.Equal("30/30", de.Count.Text);
        // A copy, so the expected cards stay put when the editor's own deck is emptied and
        // refilled below.
        var cards = new Dictionary<int, int>(de.CardsInDeck);

        H.Click(H.Node("ExportButton"));
        H.Click(H.Node("NewDeckButton"));
        // Proves that the cards compared after the import came from the clipboard and were not
        // left over.
        Assert.Empty(de.CardsInDeck);
        H.Click(H.Node("ImportButton"));
        Assert.Equal(cards, de.CardsInDeck);

        de.DeckNameField.Text = "Copy of " + starter;
        H.Click(H.Node("SaveDeckButton"));
        Assert.Equal("", de.ErrorsField.Text);
        H.Click(H.Node("SaveNewButton"));
        Assert.True(await E2e.Until(() => Client.Decks.Decks.ContainsKey("Copy of " + starter)), "not saved: " + E2e.Recent);
        Assert.True(de.SaveComplete.ActiveSelf);
        Assert.Contains(H.Log.Lines, l => l.StartsWith("finished saving. ", StringComparison.Ordinal) && l.Contains("Success", StringComparison.Ordinal));
        // The saved deck lists one id per copy, so grouping restores the counts: "7, 7, 9" becomes
        // 7 twice and 9 once.
        var saved = Client.Decks.Decks["Copy of " + starter]["cards"].Value.Split(',').Select(p => int.Parse(p.Trim(), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(cards, saved.GroupBy(x => x).ToDictionary(g => g.Key, g => g.Count()));
    }

    [Fact]
    public async Task The_search_finds_a_top_level_text_and_a_deck_the_service_refuses_stays_in_the_editor_with_its_reason()
    {
        await E2e.SignUp("tamsin", "deck-smith-8", loaded: () => Client.Decks.Decks.Count >= 2 && Client.Catalogue.AllCards.Count > 0);
        H.Click(H.Node("DeckButton"));
        H.Frame();
        var de = Client.Decks.Editor!.Node!.GetBehaviour<DeckEditor>()!;

        // "Cinder Tyrant" is the top of the Cinder Imp's chain, and only its name says "tyrant".
        H.Click(H.Node("FiltersButton"));
        H.Frame();
        de.FilterUniversal.Text = "tyrant";
        H.Click(H.Node("ApplyFiltersButton"));
        var imp = Client.Catalogue.AllCards.Values.Single(c => c.Name == "Cinder Imp");
        Assert.Contains(imp.CardId, de.PossibleCards);
        // The match may lie higher up a chain, but the list holds only the level 1 cards that a
        // deck is built from.
        Assert.All(de.PossibleCards, id => Assert.Equal(1, Client.Catalogue.AllCards[id.ToString(System.Globalization.CultureInfo.InvariantCulture)].Level));

        // A starter deck less one card: the service says what is wrong, and nothing is lost.
        H.Click(H.Node("LoadDeckButton"));
        H.Frame();
        H.Click(de.LoadDecksField.Children.First(c => !c.IsDestroyPending));
        H.Frame();
        // Takes one copy out, leaving 29 of the 30 cards.
        de.RemoveFromDeck(de.CardsInDeck.Keys.First());
        var cards = new Dictionary<int, int>(de.CardsInDeck);
        de.DeckNameField.Text = "Short deck";
        H.Click(H.Node("SaveDeckButton"));
        Assert.Contains("Not enough cards! Only 29 cards", de.ErrorsField.Text, StringComparison.Ordinal);
        H.Click(H.Node("SaveNewButton"));
        // The field already holds the editor's own warning, which did not block the save, so the
        // wait looks for the prefix that marks the service's refusal.
        Assert.True(await E2e.Until(() => de.ErrorsField.Text.StartsWith("The deck was not saved:", StringComparison.Ordinal)), "no refusal: " + E2e.Recent);

        Assert.Contains("A deck needs exactly 30 cards, this one has 29.", de.ErrorsField.Text, StringComparison.Ordinal);
        Assert.False(de.SaveComplete.ActiveSelf);
        Assert.True(de.SaveField.ActiveSelf);
        Assert.Equal(cards, de.CardsInDeck);
        Assert.Equal("Short deck", de.DeckNameField.Text);
        Assert.False(Client.Decks.Decks.ContainsKey("Short deck"));
        Assert.Empty(E2e.Errors);
    }
}
