using System.Globalization;
using Lanes.Client.Platform.Json;
using Lanes.Client.Platform.Service;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// A whole match against the bot through a network that drops requests, answers some with HTTP 500
/// and loses or cuts off replies: the match starts and ends, the table ends as the service's state,
/// no action reaches the service twice with a different answer, and the player sees a handful of error
/// screens at most.
/// </summary>
public sealed class FaultyNetworkTests(Xunit.Abstractions.ITestOutputHelper output) : AgainstService(new(randomSeed: 23, register: h => h.Scene.Set<IHttp>(new FaultyNetwork(h.Scene.Get<IHttp>()!, seed: 18))))
{

    /// <summary>The most error screens a whole match through the bad network may put up.</summary>
    private const int AHandful = 5;

    [Fact]
    public async Task A_whole_match_through_drops_500s_and_cut_replies_ends_as_the_service_has_it_with_no_action_applied_twice()
    {
        var faults = (FaultyNetwork)H.Scene.Get<IHttp>()!;
        var shown = new List<(ErrorScreen Screen, string After)>();
        var prefab = Client.ErrorScreenPrefab;
        Client.ErrorScreenPrefab = parent =>
        {
            var screen = prefab(parent);
            shown.Add((screen, faults.LastFault));
            return screen;
        };
        await E2e.SignUp("weather", "storm-proof-3", "weather@example.net");
        var decks = await E2e.Request(false, ServiceContract.GetDecks, new Form());
        var join = await E2e.Request(false, ServiceContract.JoinQueue,
            new Form().Add(ServiceContract.DeckId, decks["decks"][0]["deckid"].Int).Add(ServiceContract.QueueType, "untimed"));
        Assert.DoesNotContain("ailed", join["status"].Value);

        // From here on the network is bad: the start of the match, too, has to come through it.
        faults.On = true;
        E2e.ServiceClock.Advance(15);
        Assert.True(await E2e.Until(() => Client.Lobby.GamesRunning.Count == 1, 60), "the match never showed: " + E2e.Recent);
        var table = Client.Lobby.GamesRunning.Values.Single();
        Assert.True(await E2e.Until(() => table.OurName.Text.Length > 0 && table.Polling, 60), "the table did not load its match: " + E2e.Recent);

        var player = new TablePlayer(H);
        // The player reads an error screen and closes it, as one would; acts only once the table has answered,
        // never in the middle of a parse or a refresh.
        await player.PlayToTheEnd(table, E2e.ServiceClock, 300, () => !table.DoingParse && !table.Refreshing && !table.ActionPending, () =>
        {
            if (Client.ErrorScreens.FirstOrDefault(e => !e.Node.IsDestroyed && !e.Node.IsDestroyPending) is { } error) H.Click(error.CloseButton);
        });
        var tally = player.Tally;
        var summary = $"plays {tally.HandPlays} abilities {tally.Abilities} wheel {tally.Wheel} button {tally.TurnButton}; faults " +
                      string.Join(", ", faults.Faults.Select(f => f.Key + " " + f.Value)) + $"; {shown.Count} error screens: " + string.Join(" | ", shown.Select(e => e.Screen.Text + " (after " + e.After + ")"));
        output.WriteLine(summary);
        Assert.True(table.Winner > 0, "the match did not end: " + summary + $"\nturn button '{table.TurnButtonText.Text}' {table.TurnButton.Interactable}, " +
            $"forced {table.Targeting.ForcedPlay?.Json}, last message {table.LastMessageNumber}, turn {table.Turn} (we {table.OurPlayerNumber})\n" + E2e.Recent);

        // Every action that reached the service more than once got the first answer again: nothing was applied twice.
        var repeated = faults.Delivered.Where(d => d.Value.Count > 1).ToList();
        output.WriteLine($"{faults.Delivered.Count} actions reached the service, {repeated.Count} of them more than once");
        Assert.NotEmpty(repeated);
        Assert.All(repeated, d => Assert.All(d.Value, reply => Assert.Equal(d.Value[0], reply)));

        // Once the table has settled, it shows what the service has.
        faults.On = false;
        Assert.True(await E2e.Until(() => !table.DoingParse && !table.Refreshing, 30));
        var state = await E2e.Request(true, ServiceContract.GetAllGameStat, new Form().Add(ServiceContract.Game, table.GameId));
        AssertShows(table, state["gamedata"]);
        Assert.InRange(shown.Count, 0, AHandful);
    }

    /// <summary>The table's hand, lanes and lives are the service's.</summary>
    internal static void AssertShows(GameController table, JsonValue gamedata)
    {
        string Seat(int n) => n.ToString(CultureInfo.InvariantCulture);
        var us = gamedata["players"][Seat(table.OurPlayerNumber)];
        Assert.Equal(us["hand"].Select(id => id.Int), table.HandViews().Select(v => v.CardNumber));
        Assert.Equal(us["life"].Value, table.OurLife.Text);
        Assert.Equal(gamedata["players"][Seat(table.OpponentPlayerNumber)]["life"].Value, table.OpponentLife.Text);
        foreach (var (seat, areas) in new[] { (table.OurPlayerNumber, table.OurLanes), (table.OpponentPlayerNumber, table.OpponentLanes) })
        {
            for (var lane = 1; lane <= 5; lane++)
            {
                var expected = gamedata["lane"][Seat(seat)][Seat(lane)].Int;
                var shown = GameController.BoardViews(areas[lane - 1]).Where(v => !v.Dying).Select(v => v.CardNumber).ToList();
                Assert.Equal(expected == 0 ? new List<int>() : new List<int> { expected }, shown);
            }
        }
    }
}
