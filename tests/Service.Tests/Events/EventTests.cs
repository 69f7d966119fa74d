/*
 * Covers listing, joining and leaving events, with the player's gold, inventory and memberships
 * read back after each change. A new player starts with 500 gold, the figure the balance checks
 * build on. Joining takes an event id and a "sku" naming the currency to pay with, and a player
 * can hold an event only once until leaving it.
 */
namespace Lanes.Service.Tests.Events;

public class EventTests
{
    [Fact]
    public async Task The_event_list_offers_a_ladder_a_timed_event_a_draft_and_challenge_rooms_with_fees()
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Browser");

        var events = (await service.Post(player, "getevents"))["events"]!.AsArray();

        Assert.Equal(4, events.Count);
        Assert.All(events, e =>
        {
            Assert.True((long)e!["EventId"]! > 0);
            Assert.False(string.IsNullOrEmpty((string?)e["EventName"]));
            // The fees are a comma-separated list of amount and currency, such as "100:Gold". An
            // empty list would split into one empty piece and fail the pattern.
            Assert.All(((string)e["EntryFees"]!).Split(','), fee => Assert.Matches("^[0-9]+:(Gold|Ticket|Gems)$", fee));
        });
        Assert.Contains(events, e => (string?)e!["EventType"] == "draft");
    }

    [Fact]
    public async Task Joining_pays_the_chosen_fee_and_shows_the_membership()
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Joiner");

        var joined = await service.Post(player, "joinevent", ("event", "2"), ("sku", "Gold"));
        var mine = (await service.Post(player, "getmyevents"))["result"]!.AsArray();

        Assert.Equal("Success", (string?)joined["status"]);
        // 500 at the start less the fee of 100.
        Assert.Equal(400, await service.Count(player, "Currency.Gold"));
        Assert.Contains("new:Currency.Gold:-100", await service.Messages(player));
        var membership = Assert.Single(mine)!;
        Assert.Equal(2, (long)membership["eventid"]!);
        Assert.Equal("Ready", (string?)membership["Status"]);
        // Wins arrive as text while the other counts arrive as numbers; the casts would throw if
        // either kind changed.
        Assert.Equal("0", (string?)membership["wins"]);
        Assert.Equal(0, (long)membership["gamesplayed"]!);
        Assert.Equal(5, (long)membership["gamesneeded"]!);
        Assert.True((long)membership["rowid"]! > 0);
        Assert.True((bool)membership["timed"]!);
    }

    /// <summary>
    /// The last value says which join must fail. With 3, the loop makes two paid joins and the
    /// third is refused; with 2, only one join is paid first.
    /// </summary>
    [Theory]
    [InlineData("3", "Gold", 2)]
    [InlineData("2", "Ticket", 3)]
    public async Task A_fee_the_player_cannot_pay_is_refused_and_changes_nothing(string eventId, string sku, int joins)
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Poor");
        for (var i = 1; i < joins; i++)
        {
            Assert.Equal("Success", (string?)(await service.Post(player, "joinevent", ("event", eventId), ("sku", sku)))["status"]);
            // Leaving is needed between joins, or the next one would be refused as a second
            // membership and not for lack of money.
            Assert.Equal("Success", (string?)(await service.Post(player, "leaveevent", ("event", eventId)))["status"]);
        }

        // Taken after the paid joins, so the comparison covers the refused one alone.
        var before = (await service.Post(player, "getinventory")).ToJsonString();

        var reply = await service.Post(player, "joinevent", ("event", eventId), ("sku", sku));

        Assert.Contains("failed", (string)reply["status"]!);
        Assert.Contains("cannot pay", (string)reply["message"]!);
        Assert.Equal(before, (await service.Post(player, "getinventory")).ToJsonString());
        Assert.Empty((await service.Post(player, "getmyevents"))["result"]!.AsArray());
    }

    /// <summary>
    /// The rows are a currency that event 2 does not ask for, no currency at all, an unknown event
    /// and an id that is not a number.
    /// </summary>
    [Theory]
    [InlineData("2", "Gems")]
    [InlineData("2", "")]
    [InlineData("99", "Gold")]
    [InlineData("x", "Gold")]
    public async Task A_fee_the_event_does_not_ask_or_an_unknown_event_is_refused(string eventId, string sku)
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Odd");

        var reply = await service.Post(player, "joinevent", ("event", eventId), ("sku", sku));

        Assert.Contains("failed", (string)reply["status"]!);
        Assert.Equal(500, await service.Count(player, "Currency.Gold"));
    }

    [Fact]
    public async Task Joining_twice_is_refused_and_leaving_frees_the_event()
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Twice");
        await service.Post(player, "joinevent", ("event", "1"), ("sku", "Gold"));

        var second = await service.Post(player, "joinevent", ("event", "1"), ("sku", "Gold"));
        var left = await service.Post(player, "leaveevent", ("event", "1"));
        // The first leave has already ended the membership, so there is nothing left to leave and
        // the call must fail.
        var leftAgain = await service.Post(player, "leaveevent", ("event", "1"));

        Assert.Contains("failed", (string)second["status"]!);
        Assert.Equal("Success", (string?)left["status"]);
        Assert.Contains("failed", (string)leftAgain["status"]!);
        Assert.Empty((await service.Post(player, "getmyevents"))["result"]!.AsArray());
    }
}
