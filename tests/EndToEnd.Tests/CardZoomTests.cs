using Lanes.Client.Cards;
using Lanes.Client.Client;
using Lanes.Client.Platform;
using Lanes.EndToEnd.Tests.Support;
using Lanes.Testing;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// The card zoom on the service's own catalogue and tips: after the load sequence a zoom on a
/// second-level card shows its chain, the tips the service explains and a reference button.
/// </summary>
public sealed class CardZoomTests : IAsyncLifetime
{
    private readonly ClientAgainstService e2e = new(randomSeed: 5, manualClock: false);

    private Headless h => e2e.H;

    private ClientControl cc => e2e.Cc;

    public Task InitializeAsync() => e2e.InitializeAsync();

    public Task DisposeAsync() => e2e.DisposeAsync();

    [Fact]
    public async Task A_zoom_on_the_services_catalogue_shows_the_chain_its_tips_and_the_referenced_token()
    {
        e2e.Register("vela", "lane-walker-9", "vela@example.net");
        Assert.True(await e2e.Until(() => cc.PollTimer != null), "the load sequence did not finish");

        var empress = cc.allcards.Values.Single(c => c.name == "Phoenix Empress");
        var zoom = FullCardLayout.Zoom(h.Root, 3, true);
        h.Frame();
        zoom.Zoom(empress.CardId);
        h.Frame();

        Assert.Equal(new[] { "Phoenix Matriarch", "Phoenix Empress", "Phoenix Eternal" },
            zoom.slots.Where(s => s.Node.ActiveSelf).Select(s => s.cardname.Text).ToArray());
        Assert.Contains("<B>Token:</B> " + cc.tips["Token"], zoom.tipsfield.Text, StringComparison.Ordinal);
        Assert.Contains("<B>Swift:</B> " + cc.tips["Swift"], zoom.tipsfield.Text, StringComparison.Ordinal);
        Assert.StartsWith("Flavor: ", zoom.flavordisplay!.Text, StringComparison.Ordinal);

        var reference = Assert.Single(zoom.referenceContainer.Children);
        Assert.Equal("<B>References: </b>Phoenix Hatchling", ((Button)reference).Label!.Text);
        h.Click(reference);
        h.Frame();
        Assert.Equal("Phoenix Hatchling", zoom.slots[0].cardname.Text);
    }
}
