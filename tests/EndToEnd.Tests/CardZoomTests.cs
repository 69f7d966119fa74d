using Lanes.Client.Cards;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// The card zoom on the service's own catalogue and tips: after the load sequence a zoom on a
/// second-level card shows its chain, the tips the service explains and a reference button.
/// </summary>
public sealed class CardZoomTests() : AgainstService(new(randomSeed: 5, manualClock: false))
{
    [Fact]
    public async Task A_zoom_on_the_services_catalogue_shows_the_chain_its_tips_and_the_referenced_token()
    {
        await E2e.SignUp("vela", "lane-walker-9", "vela@example.net");

        var empress = Client.Catalogue.AllCards.Values.Single(c => c.Name == "Phoenix Empress");
        var zoom = FullCardLayout.Zoom(H.Root, Client.Catalogue, 3, true);
        H.Frame();
        zoom.Zoom(empress.CardId);
        H.Frame();

        Assert.Equal(new[] { "Phoenix Matriarch", "Phoenix Empress", "Phoenix Eternal" },
            zoom.Slots.Where(s => s.Node.ActiveSelf).Select(s => s.CardName.Text).ToArray());
        Assert.Contains("<B>Token:</B> " + Client.Catalogue.Tips["Token"], zoom.TipsField.Text, StringComparison.Ordinal);
        Assert.Contains("<B>Swift:</B> " + Client.Catalogue.Tips["Swift"], zoom.TipsField.Text, StringComparison.Ordinal);
        Assert.StartsWith("Flavor: ", zoom.FlavorDisplay!.Text, StringComparison.Ordinal);

        var reference = Assert.Single(zoom.ReferenceContainer.Children);
        Assert.Equal("<B>References: </b>Phoenix Hatchling", ((Button)reference).Label!.Text);
        H.Click(reference);
        H.Frame();
        Assert.Equal("Phoenix Hatchling", zoom.Slots[0].CardName.Text);
    }
}
