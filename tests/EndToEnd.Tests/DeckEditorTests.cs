using Lanes.Client.Client;
using Lanes.Client.Decks;
using Lanes.Client.Platform;
using Lanes.EndToEnd.Tests.Support;
using Lanes.Testing;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// The deck editor against the real service: a newcomer loads a starter deck, copies it out as text,
/// builds a new deck from that text under another name and saves it, and the service lists it.
/// </summary>
public sealed class DeckEditorTests : IAsyncLifetime
{
    private readonly ClientAgainstService e2e = new(randomSeed: 5, register: client => client.Scene.Set<IClipboard>(new FakeClipboard()));

    private Headless h => e2e.H;

    private ClientControl cc => e2e.Cc;

    public Task InitializeAsync() => e2e.InitializeAsync();

    public Task DisposeAsync() => e2e.DisposeAsync();

    [Fact]
    public async Task A_starter_deck_goes_out_as_text_comes_back_and_is_saved_under_a_new_name()
    {
        e2e.Register("maren", "deck-smith-7");
        Assert.True(await e2e.Until(() => cc.PollTimer != null && cc.decks.Count >= 2 && cc.allcards.Count > 0), "not loaded: " + e2e.Recent);

        h.Click(h.Node("DeckButton"));
        h.Frame();
        Assert.Equal("Deck", cc.focus);
        var de = cc.deckeditor!.GetBehaviour<deckeditor>()!;
        Assert.Equal(10, de.cards.Count(c => c.Node.ActiveSelf));

        h.Click(h.Node("LoadDeckButton"));
        h.Frame();
        var first = de.loaddecksfield.Children.First(c => !c.IsDestroyPending).GetBehaviour<deckoption>()!;
        var starter = first.deckname;
        h.Click(first.Node);
        h.Frame();
        Assert.Equal(starter, de.decknamefield.Text);
        Assert.Equal("30/30", de.count.Text);
        var cards = new Dictionary<int, int>(de.Cardsindeck);

        h.Click(h.Node("ExportButton"));
        h.Click(h.Node("NewDeckButton"));
        Assert.Empty(de.Cardsindeck);
        h.Click(h.Node("ImportButton"));
        Assert.Equal(cards, de.Cardsindeck);

        de.decknamefield.Text = "Copy of " + starter;
        h.Click(h.Node("SaveDeckButton"));
        Assert.Equal("", de.errorsfield.Text);
        h.Click(h.Node("SaveNewButton"));
        Assert.True(await e2e.Until(() => cc.decks.ContainsKey("Copy of " + starter)), "not saved: " + e2e.Recent);
        Assert.True(de.savecomplete.ActiveSelf);
        Assert.Contains(h.Log.Lines, l => l.StartsWith("finished saving. ", StringComparison.Ordinal) && l.Contains("Success", StringComparison.Ordinal));
        var saved = cc.decks["Copy of " + starter]["cards"].Value.Split(',').Select(p => int.Parse(p.Trim(), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(cards, saved.GroupBy(x => x).ToDictionary(g => g.Key, g => g.Count()));
    }

    [Fact]
    public async Task The_search_finds_a_top_level_text_and_a_deck_the_service_refuses_stays_in_the_editor_with_its_reason()
    {
        e2e.Register("tamsin", "deck-smith-8");
        Assert.True(await e2e.Until(() => cc.PollTimer != null && cc.decks.Count >= 2 && cc.allcards.Count > 0), "not loaded: " + e2e.Recent);
        h.Click(h.Node("DeckButton"));
        h.Frame();
        var de = cc.deckeditor!.GetBehaviour<deckeditor>()!;

        // "Cinder Tyrant" is the top of the Cinder Imp's chain, and only its name says "tyrant".
        h.Click(h.Node("FiltersButton"));
        h.Frame();
        de.filteruniversal.Text = "tyrant";
        h.Click(h.Node("ApplyFiltersButton"));
        var imp = cc.allcards.Values.Single(c => c.name == "Cinder Imp");
        Assert.Contains(imp.CardId, de.possiblecards);
        Assert.All(de.possiblecards, id => Assert.Equal(1, cc.allcards[id.ToString(System.Globalization.CultureInfo.InvariantCulture)].level));

        // A starter deck less one card: the service says what is wrong, and nothing is lost.
        h.Click(h.Node("LoadDeckButton"));
        h.Frame();
        h.Click(de.loaddecksfield.Children.First(c => !c.IsDestroyPending));
        h.Frame();
        de.removefromdeck(de.Cardsindeck.Keys.First());
        var cards = new Dictionary<int, int>(de.Cardsindeck);
        de.decknamefield.Text = "Short deck";
        h.Click(h.Node("SaveDeckButton"));
        Assert.Contains("Not enough cards! Only 29 cards", de.errorsfield.Text, StringComparison.Ordinal);
        h.Click(h.Node("SaveNewButton"));
        Assert.True(await e2e.Until(() => de.errorsfield.Text.StartsWith("The deck was not saved:", StringComparison.Ordinal)), "no refusal: " + e2e.Recent);

        Assert.Contains("A deck needs exactly 30 cards, this one has 29.", de.errorsfield.Text, StringComparison.Ordinal);
        Assert.False(de.savecomplete.ActiveSelf);
        Assert.True(de.savefield.ActiveSelf);
        Assert.Equal(cards, de.Cardsindeck);
        Assert.Equal("Short deck", de.decknamefield.Text);
        Assert.False(cc.decks.ContainsKey("Short deck"));
        Assert.Empty(e2e.Errors);
    }
}
