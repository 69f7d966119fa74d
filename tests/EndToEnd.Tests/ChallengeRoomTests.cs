using System.Diagnostics;
using Lanes.Client.Decks;
using Lanes.Client.Events;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// Two players on one machine: two clients against one service enter the same challenge room with the
/// clock ticked, are paired with each other (never with a bot), play their turns through the tables'
/// keys, and the timed match ends when the player on turn lets the bank run out.
/// </summary>
public sealed class ChallengeRoomTests() : AgainstService(new(randomSeed: 31, startClient: false))
{
    private const string Room = "tea-room";

    private readonly List<(Headless H, ClientControl Cc)> players = new();

    private string Recent => string.Join(" || ", players.Select(p => string.Join(" | ", p.H.Log.Lines.TakeLast(12))));

    // Steps both clients' frames while the service answers, until done holds.
    private async Task<bool> Until(Func<bool> done, double seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (done()) return true;
            foreach (var (h, _) in players) h.Frame(0.01);
            await Task.Delay(2);
        }
        return done();
    }

    private static List<DeckOption> Rows(DeckSelector chooser) => chooser.DeckContainer.Live<DeckOption>();

    // Through the lobby's own panels: the challenge event's free entry, its queue button, the room and the clock, a deck.
    private async Task EnterTheRoom(Headless h, ClientControl cc)
    {
        var panel = cc.Events.EventsDisplayed.Values.Select(n => n.GetBehaviour<EventPanel>()!).Single(p => p.Challenge);
        if (!panel.StatusField.ActiveSelf)
        {
            h.Click(panel.JoinField.Children.Single(c => c.GetBehaviour<FeeButton>() != null));
            Assert.True(await Until(() => panel.StatusField.ActiveSelf && panel.QueueButton.ActiveSelf), "not entered: " + Recent);
        }
        h.Click(panel.QueueButton);
        h.Frame();
        var chooser = cc.Events.ChallengeDeckSelector!;
        Assert.True(chooser.Node.ActiveSelf);
        h.Click(chooser.RoomName!);
        h.Type(Room);
        h.Click(chooser.TimedToggle!);
        Assert.True(chooser.TimedToggle!.IsOn);
        Assert.True(await Until(() => Rows(chooser).Count > 0), "no decks to choose: " + Recent);
        h.Click(Rows(chooser)[0].Node);
        Assert.True(await Until(() => !chooser.Node.ActiveSelf), "the chooser stayed open: " + Recent);
    }

    [Fact]
    public async Task Two_players_meet_in_a_challenge_room_and_play_a_timed_match_to_its_end()
    {
        // The second window opens once the first has signed up.
        foreach (var (name, password) in new[] { ("odalys", "first-seat-1"), ("pellam", "second-seat-2") })
        {
            var (h, cc) = E2e.StartClient();
            players.Add((h, cc));
            // Each with an address of their own: the clients' scripted randomness would make them the same one.
            ClientAgainstService.Register(h, cc, name, password, name + "@example.net");
            Assert.True(await Until(() => cc.Lobby.PollTimer != null && cc.Decks.Decks.Count >= 2 && cc.Events.EventsDisplayed.Count > 0),
                "the lobby did not load: " + Recent);
        }

        // The first waits alone in the room long past the bot's wait: a room is for the friend it names.
        await EnterTheRoom(players[0].H, players[0].Cc);
        E2e.ServiceClock.Advance(30);
        await Until(() => false, 1.5);
        Assert.All(players, p => Assert.Empty(p.Cc.Lobby.GamesRunning));

        await EnterTheRoom(players[1].H, players[1].Cc);
        E2e.ServiceClock.Advance(1);
        Assert.True(await Until(() => players.All(p => p.Cc.Lobby.GamesRunning.Count == 1)), "not paired: " + Recent);
        var tables = players.Select(p => p.Cc.Lobby.GamesRunning.Values.Single()).ToList();
        Assert.True(await Until(() => tables.All(t => t.OurName.Text.Length > 0 && t.Polling)), "the tables did not load: " + Recent);

        // One match, two seats, the clock they chose, each other as opponents, each table in front.
        Assert.Equal(tables[0].GameId, tables[1].GameId);
        Assert.Equal(new[] { 1, 2 }, tables.Select(t => t.OurPlayerNumber).Order());
        Assert.All(tables, t => Assert.True(t.Clock.Timed));
        Assert.Equal(("odalys", "pellam"), (tables[0].OurName.Text, tables[0].OpponentName.Text));
        Assert.Equal(("pellam", "odalys"), (tables[1].OurName.Text, tables[1].OpponentName.Text));
        Assert.All(players, p => Assert.Equal(tables[0].GameId.ToString(System.Globalization.CultureInfo.InvariantCulture), p.Cc.Focus));

        // Three turns, each ended by the player on turn with Space, as the turn button would.
        for (var turn = 0; turn < 3; turn++)
        {
            Assert.True(await Until(() => tables.Any(t => t.Turn == t.OurPlayerNumber && t.TurnButton.Interactable && !t.DoingParse)), "nobody's turn: " + Recent);
            var mover = tables.FindIndex(t => t.Turn == t.OurPlayerNumber);
            var before = tables[mover].Turn;
            for (var press = 0; press < 4 && tables[mover].Turn == before; press++)
            {
                await Until(() => tables[mover].TurnButton.Interactable && !tables[mover].DoingParse, 10);
                players[mover].H.Press(Key.Space);
                await Until(() => tables[mover].Turn != before, 3);
            }
            Assert.True(await Until(() => tables.All(t => t.Turn != before)), "the turn did not pass: " + Recent);
        }

        // The player on turn lets the free period and the whole bank run out: the match ends on both tables.
        Assert.True(await Until(() => tables.All(t => !t.DoingParse) && tables[0].Turn == tables[1].Turn, 10));
        var late = tables.FindIndex(t => t.Turn == t.OurPlayerNumber);
        E2e.ServiceClock.Advance(150 + 300 + 1);
        Assert.True(await Until(() => tables.All(t => t.Winner > 0), 40), "the match did not end: " + Recent);
        Assert.True(tables[late].LostBanner.ActiveSelf);
        Assert.True(tables[1 - late].WonBanner.ActiveSelf);
        Assert.Contains(tables[late].MatchLog.Entries(), e => e.LinkTextField.PlainText.Contains("ran out of time", StringComparison.Ordinal));
        Assert.True(await Until(() => players[late].H.Log.Contains("GAME Lost!") && players[1 - late].H.Log.Contains("GAME WON!"), 20),
            "the lobbies were not told: " + Recent);
        Assert.All(players, p => Assert.Empty(p.Cc.OpenErrors()));
    }
}

