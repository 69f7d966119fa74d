/*
 * Checks pack opening on a running test service: what one pack grants and costs, that a refused
 * request leaves the inventory as it was, and how draws spread over the rarities. The first two
 * tests send "opencontainer" as a client would and compare the reply, the stock and the lobby
 * messages. The last one asks PackService for draws directly, because it needs far more packs than
 * a player owns.
 */
using Lanes.Service.Packs;

namespace Lanes.Service.Tests.Packs;

public class PackTests
{
    [Fact]
    public async Task Opening_a_pack_grants_five_released_base_cards_and_spends_the_pack()
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Opener");
        var catalogue = service.Get<Lanes.Service.Content.Catalogue>();

        var reply = await service.Post(player, "opencontainer", ("container", "pack.basic"));

        var granted = reply["newsku"]!.AsObject();
        // Amounts are summed instead of keys counted: a card drawn twice has one key with the
        // amount 2, so five cards may come under fewer than five keys.
        Assert.Equal(5, granted.Sum(g => (long)g.Value!));
        Assert.All(granted, g =>
        {
            // What follows "card." in the key is the catalogue id, so "card.17" is looked up as
            // 17.
            var card = catalogue.Find(int.Parse(g.Key["card.".Length..], System.Globalization.CultureInfo.InvariantCulture))!;
            Assert.True(card.IsCollectibleBase && card.Released && card.Set == "set1");
        });
        // A new player starts with two packs, so one is left.
        Assert.Equal(1, await service.Count(player, "pack.basic"));
        var messages = await service.Messages(player);
        Assert.Contains("new:pack.basic:-1", messages);
        Assert.Contains("A10", messages);
        // The cards come in the reply only; a lobby grant as well would count them twice.
        Assert.DoesNotContain(messages, m => m.StartsWith("new:card.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("pack.basic")]
    [InlineData("pack.none")]
    [InlineData("Currency.Gold")]
    [InlineData("")]
    public async Task A_pack_the_player_does_not_have_is_refused(string container)
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Empty");
        // Both starting packs are spent first, so that "pack.basic" is refused below for want of
        // stock, while the other cases are refused for their name.
        await service.Post(player, "opencontainer", ("container", "pack.basic"));
        await service.Post(player, "opencontainer", ("container", "pack.basic"));
        var before = (await service.Post(player, "getinventory")).ToJsonString();

        var reply = await service.Post(player, "opencontainer", ("container", container));

        Assert.Contains("failed", (string)reply["status"]!);
        Assert.Equal(before, (await service.Post(player, "getinventory")).ToJsonString());
    }

    [Fact]
    public async Task Rarity_weights_favour_commons_and_every_draw_comes_from_the_set()
    {
        await using var service = await TestService.StartAsync();
        var packs = service.Get<PackService>();
        var catalogue = service.Get<Lanes.Service.Content.Catalogue>();

        var cards = Enumerable.Range(0, 200).SelectMany(_ => packs.DrawPack("set1")).Select(id => catalogue.Find(id)!).ToList();

        Assert.Equal(1000, cards.Count);
        var commons = cards.Count(c => c.Rarity == "Common");
        // 200 packs of five make 1000 draws, so this accepts a share of commons from 60 to 80
        // percent and leaves room for chance.
        Assert.InRange(commons, 600, 800);
        Assert.True(cards.Count(c => c.Rarity == "Rare") < cards.Count(c => c.Rarity == "Uncommon"));
        Assert.All(cards, c => Assert.Equal("set1", c.Set));
    }
}
