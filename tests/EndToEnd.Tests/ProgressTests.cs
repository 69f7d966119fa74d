using Lanes.Client.Client;
using Lanes.Client.Match;
using Lanes.Client.Platform;
using Lanes.Client.Progress;
using Lanes.EndToEnd.Tests.Support;
using Lanes.Testing;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// Packs and rewards against the real service: a newcomer opens a starter pack from the packs
/// screen, finishes the tutorial, and sees both achievements come in through the lobby poll.
/// </summary>
public sealed class ProgressTests : IAsyncLifetime
{
    private readonly ClientAgainstService e2e = new(randomSeed: 11);

    private Headless h => e2e.H;

    private ClientControl cc => e2e.Cc;

    public Task InitializeAsync() => e2e.InitializeAsync();

    public Task DisposeAsync() => e2e.DisposeAsync();

    private static List<Node> Live(Node field) => field.Children.Where(c => !c.IsDestroyPending && !c.IsDestroyed).ToList();

    private static readonly Color Dimmed = new(0, 0, 0, 0.7058824f);

    [Fact]
    public async Task A_newcomer_opens_a_starter_pack_and_earns_the_pack_and_tutorial_achievements()
    {
        e2e.Register("tamsin", "lane-walker-5");
        Assert.True(await e2e.Until(() => cc.PollTimer != null), "the load sequence did not finish: " + e2e.Recent);

        // The rewards screen: ten achievements in their periods, and the levels above the first.
        Assert.Equal(10, cc.achievements.Count);
        Assert.Equal(2, Live(cc.dailyfield!).Count);
        Assert.Equal(5, Live(cc.onetimefield!).Count);
        Assert.Equal(Enumerable.Range(2, 29), Live(cc.levelfield!).Select(n => n.GetBehaviour<levelreward>()!.ourlevel));
        var collector = cc.achievements["10"].display!;
        Assert.Equal("0/1", collector.progressfield!.Text);

        // The packs screen shows the two starter packs; open one.
        h.Click(h.Node("PacksButton"));
        Assert.Equal("Packs", cc.focus);
        var button = Live(cc.packfield!).Single().GetBehaviour<pack>()!;
        Assert.Equal(("pack.basic", "2"), (button.sku, button.number.Text));
        var before = cc.inventory.Where(e => e.Key.StartsWith("card.", StringComparison.Ordinal)).Sum(e => e.Value.number);
        h.Click(button.Node);
        Assert.True(await e2e.Until(() => Live(cc.packopenfield!).Count > 0), "no pack contents: " + e2e.Recent);
        Assert.Equal("1", button.number.Text);
        var cards = Live(cc.packopenfield!).Select(n => n.GetBehaviour<cardinhand>()!).ToList();
        var counted = cards.Sum(c => c.numberofcards.ActiveSelf ? int.Parse(c.numberofcardstext.Text, System.Globalization.CultureInfo.InvariantCulture) : 1);
        Assert.Equal(5, counted);
        Assert.All(cards, c => Assert.False(string.IsNullOrEmpty(c.cardname.Text)));
        Assert.Equal(before + 5, cc.inventory.Where(e => e.Key.StartsWith("card.", StringComparison.Ordinal)).Sum(e => e.Value.number));

        // The tutorial's last screen reports its achievement; the poll brings both achievements.
        cc.closepack();
        cc.switchfocus("Tutorial3");
        cc.switchfocus("Main");
        Assert.True(await e2e.Until(() => collector.blackout!.Color == Dimmed && cc.achievements["8"].display!.blackout!.Color == Dimmed, 40),
            "achievements not announced: " + e2e.Recent);
        Assert.Equal("Done", collector.progressfield!.Text);
        Assert.Equal("Done", cc.achievements["8"].display!.progressfield!.Text);
        Assert.True(h.Log.Contains("Achievement! 10"));
        Assert.True(h.Log.Contains("Achievement! 8"));
        Assert.Empty(cc.ErrorScreens.Where(e => !e.Node.IsDestroyed && !e.Node.IsDestroyPending).Select(e => e.Text));
    }
}
