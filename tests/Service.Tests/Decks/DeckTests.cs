/*
 * Exercises getdecks and savedeck through a running test service, with a fresh service and new
 * players in each test. A new player's two starter decks are the baseline: a refused save must
 * leave the count at two, an accepted one makes it three. Illegal decks are made by editing the
 * one legal deck, Ember, so that each differs from it in a single place.
 */
namespace Lanes.Service.Tests.Decks;

public class DeckTests
{
    /// <summary>
    /// Ten card ids, three copies of each, thirty cards in all. The edits below search for the
    /// exact ", " separator and for the 101 triple at the end, so changing the spacing or the last
    /// card would leave those edits without effect.
    /// </summary>
    private const string Ember = "1, 1, 1, 4, 4, 4, 7, 7, 7, 13, 13, 13, 16, 16, 16, 25, 25, 25, 28, 28, 28, 31, 31, 31, 34, 34, 34, 101, 101, 101";

    [Fact]
    public async Task A_new_account_has_two_starter_decks_in_the_list()
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Starter");

        var decks = (await service.Post(player, "getdecks"))["decks"]!.AsArray();

        Assert.Equal(["Ember Grove", "Tide and Storm"], decks.Select(d => (string)d!["deckname"]!));
        Assert.All(decks, d =>
        {
            // Event id 0 marks a deck that belongs to no event; a drafted deck carries its event's
            // id instead.
            Assert.Equal(0, (long)d!["eventid"]!);
            Assert.True((long)d["deckid"]! > 0);
            Assert.Equal(30, ((string)d["cards"]!).Split(", ").Length);
        });
    }

    [Fact]
    public async Task Saving_with_id_0_makes_a_new_deck_and_saving_by_id_overwrites_and_renames_it()
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Builder");

        var created = await service.Post(player, "savedeck", ("deck", Ember), ("deckname", "Mine"), ("deckid", "0"));
        var id = (long)created["deckid"]!;
        // Moves the closing 101 triple to the front. The cards are the same thirty, so the deck
        // stays legal, but the new order shows whether the second save really replaced the stored
        // list.
        var reordered = "101, 101, 101, " + Ember[..Ember.LastIndexOf(", 101, 101, 101", StringComparison.Ordinal)];
        var overwritten = await service.Post(player, "savedeck", ("deck", reordered), ("deckname", "Renamed"), ("deckid", id.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        Assert.Equal("Success", (string?)created["status"]);
        Assert.Equal("Success", (string?)overwritten["status"]);
        var decks = (await service.Post(player, "getdecks"))["decks"]!.AsArray();
        // Two starter decks plus one: the second save reused the id and did not add a fourth deck.
        Assert.Equal(3, decks.Count);
        var mine = decks.Single(d => (long)d!["deckid"]! == id)!;
        Assert.Equal("Renamed", (string?)mine["deckname"]);
        Assert.StartsWith("101, 101, 101, 1", (string)mine["cards"]!);
        Assert.Contains("A7", await service.Messages(player));
    }

    /// <summary>
    /// Each row pairs a label, which the test also uses as the deck name, with a broken copy of
    /// Ember. Swapping the 101 triple keeps thirty entries, so the size rule cannot be what refuses
    /// those rows: "1, 101, 101" gives four copies of card 1 and two of 101. The first two rows
    /// change only the size, to 29 and 31.
    /// </summary>
    public static TheoryData<string, string> IllegalDecks() => new()
    {
        { "29 cards", Ember[..Ember.LastIndexOf(", ", StringComparison.Ordinal)] },
        { "31 cards", Ember + ", 101" },
        { "4 copies", Ember.Replace("101, 101, 101", "1, 101, 101", StringComparison.Ordinal) },
        { "3 factions", Ember.Replace("101, 101, 101", "49, 49, 49", StringComparison.Ordinal) },
        { "unowned card", Ember.Replace("101, 101, 101", "40, 40, 40", StringComparison.Ordinal) },
        { "level 2 card", Ember.Replace("101, 101, 101", "102, 102, 102", StringComparison.Ordinal) },
        { "token", Ember.Replace("101, 101, 101", "98, 98, 98", StringComparison.Ordinal) },
        { "unknown card", Ember.Replace("101, 101, 101", "9999, 9999, 9999", StringComparison.Ordinal) },
        { "not a number", Ember.Replace("101, 101, 101", "101, x, 101", StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(IllegalDecks))]
    public async Task An_illegal_deck_is_refused_and_nothing_is_saved(string why, string cards)
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Cheater");

        var reply = await service.Post(player, "savedeck", ("deck", cards), ("deckname", why), ("deckid", "0"));

        Assert.Contains("failed", (string)reply["status"]!);
        Assert.Equal(2, (await service.Post(player, "getdecks"))["decks"]!.AsArray().Count);
    }

    [Fact]
    public async Task An_unreleased_card_is_refused_even_when_owned()
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Tester");
        var testing = service.Get<Lanes.Service.Content.Catalogue>().Cards.Values.First(c => c.IsCollectibleBase && !c.Released);
        service.Get<Lanes.Service.Core.PlatformContext>().Write(connection =>
        {
            // Gives three copies, as many as the deck below uses, so a lack of copies cannot be
            // the reason for the refusal.
            Lanes.Service.Collection.Inventory.Add(connection, player.Id, "card." + testing.CardId, 3, 0, notify: false);
            return 0;
        });
        var id = testing.CardId.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var reply = await service.Post(player, "savedeck", ("deck", Ember.Replace("101, 101, 101", $"{id}, {id}, {id}", StringComparison.Ordinal)), ("deckname", "T"), ("deckid", "0"));

        Assert.Contains("failed", (string)reply["status"]!);
        // The message is checked too, because a failed status alone would not show which rule
        // refused the deck.
        Assert.Contains("not released", (string)reply["message"]!);
    }

    [Fact]
    public async Task Another_players_deck_cannot_be_overwritten_and_an_empty_name_is_refused()
    {
        await using var service = await TestService.StartAsync();
        var owner = await service.NewPlayer("Owner");
        var other = await service.NewPlayer("Other");
        var ownerDeck = (long)(await service.Post(owner, "getdecks"))["decks"]![0]!["deckid"]!;

        var stolen = await service.Post(other, "savedeck", ("deck", Ember), ("deckname", "Mine now"), ("deckid", ownerDeck.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // A name of two spaces is not empty as a string, yet it must be refused like an empty one.
        var unnamed = await service.Post(other, "savedeck", ("deck", Ember), ("deckname", "  "), ("deckid", "0"));

        Assert.Contains("failed", (string)stolen["status"]!);
        Assert.Contains("failed", (string)unnamed["status"]!);
        // Read back as the owner: a save that reported failure but still wrote would show "Mine
        // now" here.
        Assert.Equal("Ember Grove", (string?)(await service.Post(owner, "getdecks"))["decks"]![0]!["deckname"]);
    }
}
