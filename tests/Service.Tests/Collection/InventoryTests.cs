/*
 * Starts a test service, creates a player and checks the holdings that getinventory lists, where
 * the start of each sku tells currencies, packs and cards apart.
 */
namespace Lanes.Service.Tests.Collection;

public class InventoryTests
{
    [Fact]
    public async Task A_new_account_holds_currencies_packs_and_a_starter_collection()
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("New");

        var skus = (await service.Post(player, "getinventory"))["skus"]!.AsArray();

        // ToDictionary throws on a repeated key, so a sku listed twice fails here.
        var items = skus.ToDictionary(s => (string)s!["sku"]!, s => (long)s!["number"]!);
        Assert.Equal(500, items["Currency.Gold"]);
        Assert.Equal(2, items["Currency.Ticket"]);
        Assert.Equal(0, items["Currency.Gems"]);
        Assert.Equal(2, items["pack.basic"]);
        Assert.Equal(20, items.Keys.Count(k => k.StartsWith("card.", StringComparison.Ordinal)));
        Assert.All(skus, s => Assert.Equal(0, (long)s!["accountbound"]!));
    }
}
