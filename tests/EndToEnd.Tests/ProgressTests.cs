using Lanes.Client.Progress;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// Packs and rewards against the real service: a newcomer opens a starter pack from the packs
/// screen, finishes the tutorial, and sees both achievements come in through the lobby poll.
/// </summary>
public sealed class ProgressTests() : AgainstService(new(randomSeed: 11))
{
    private static readonly Color Dimmed = new(0, 0, 0, 0.7058824f);

    [Fact]
    public async Task A_newcomer_opens_a_starter_pack_and_earns_the_pack_and_tutorial_achievements()
    {
        await E2e.SignUp("tamsin", "lane-walker-5");

        // The rewards screen: ten achievements in their periods, and the levels above the first.
        Assert.Equal(10, Client.Progress.Achievements.Count);
        Assert.Equal(2, Client.Progress.Rewards!.DailyField.LiveChildren().Count);
        Assert.Equal(5, Client.Progress.Rewards!.OneTimeField.LiveChildren().Count);
        Assert.Equal(Enumerable.Range(2, 29), Client.Progress.Rewards!.LevelField.Live<LevelReward>().Select(r => r.Level));
        var collector = Client.Progress.Achievements["10"].Display!;
        Assert.Equal("0/1", collector.ProgressField!.Text);

        // The packs screen shows the two starter packs; open one.
        H.Click(H.Node("PacksButton"));
        Assert.Equal("Packs", Client.Focus);
        var button = Client.Progress.Packs!.PackField.Live<PackButton>().Single();
        Assert.Equal(("pack.basic", "2"), (button.Sku, button.CountText.Text));
        var before = Client.Progress.Inventory.Where(e => e.Key.StartsWith("card.", StringComparison.Ordinal)).Sum(e => e.Value.Count);
        H.Click(button.Node);
        Assert.True(await E2e.Until(() => Client.Progress.Packs!.OpenField.LiveChildren().Count > 0), "no pack contents: " + E2e.Recent);
        Assert.Equal("1", button.CountText.Text);
        // Each card lies face down in its reveal slot until it turns over.
        var cards = Client.Progress.Packs!.OpenField.LiveChildren().SelectMany(n => n.Descendants()).Select(n => n.GetBehaviour<CardInHand>()).OfType<CardInHand>().ToList();
        var counted = cards.Sum(c => c.NumberOfCards.ActiveSelf ? int.Parse(c.NumberOfCardsText.Text, System.Globalization.CultureInfo.InvariantCulture) : 1);
        Assert.Equal(5, counted);
        Assert.All(cards, c => Assert.False(string.IsNullOrEmpty(c.CardName.Text)));
        Assert.Equal(before + 5, Client.Progress.Inventory.Where(e => e.Key.StartsWith("card.", StringComparison.Ordinal)).Sum(e => e.Value.Count));

        // The tutorial's last screen reports its achievement; the poll brings both achievements.
        Client.Progress.ClosePack();
        Client.SwitchFocus("Tutorial3");
        Client.SwitchFocus("Main");
        Assert.True(await E2e.Until(() => collector.Blackout!.Color == Dimmed && Client.Progress.Achievements["8"].Display!.Blackout!.Color == Dimmed, 40),
            "achievements not announced: " + E2e.Recent);
        Assert.Equal("Done", collector.ProgressField!.Text);
        Assert.Equal("Done", Client.Progress.Achievements["8"].Display!.ProgressField!.Text);
        Assert.True(H.Log.Contains("Achievement! 10"));
        Assert.True(H.Log.Contains("Achievement! 8"));
        Assert.Empty(Client.OpenErrors());
    }
}
