using System.Diagnostics;
using Lanes.Client.Platform.Service;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// A match table against the real local service and its bot: the table follows the match's
/// messages for a minute of service clock, and a forced resync rebuilds exactly the service's state.
/// </summary>
public sealed class MatchTableTests(Xunit.Abstractions.ITestOutputHelper output) : AgainstService(new(randomSeed: 23))
{
    private async Task<GameController> QueueAgainstTheBot()
    {
        await E2e.SignUp("orin", "lane-walker-9", "orin@example.net");
        return await E2e.QueueAgainstTheBot();
    }

    [Fact]
    public async Task The_table_follows_a_minute_of_the_bots_match_and_a_resync_equals_the_service()
    {
        var table = await QueueAgainstTheBot();
        Assert.Equal(Client.Lobby.Screen!.NameField.Text, table.OurName.Text);
        Assert.Equal("untimed", table.OurClock.Text);

        var turns = new HashSet<int>();
        var turnChanges = 0;
        var lastTurn = table.Turn;
        var handSizes = new HashSet<int>();
        var boardSeen = false;
        var lives = new HashSet<string>();
        var watch = Stopwatch.StartNew();
        for (var second = 0; second < 60 && table.Winner == 0; second++)
        {
            E2e.ServiceClock.Advance(1);
            var until = watch.Elapsed.TotalSeconds + 0.3;
            while (watch.Elapsed.TotalSeconds < until)
            {
                // On our turn the player presses the turn button: battle, then end the turn.
                if (table.Turn == table.OurPlayerNumber && table.TurnButton.Interactable && !table.DoingParse && table.Targeting.ForcedPlay == null)
                    table.EndTurn();
                H.Frame(0.02);
                await Task.Delay(2);
                if (table.Turn != lastTurn)
                {
                    turnChanges++;
                    lastTurn = table.Turn;
                }
                turns.Add(table.Turn);
                handSizes.Add(table.HandViews().Count());
                boardSeen |= table.AllLanes.Any(l => GameController.BoardViews(l).Any());
                lives.Add(table.OurLife.Text + "/" + table.OpponentLife.Text);
            }
        }

        Assert.Empty(E2e.Errors);
        Assert.True(turnChanges >= 2, "turn changes: " + turnChanges + " turn " + table.Turn + " we " + table.OurPlayerNumber + " button " +
            table.TurnButton.Interactable + " '" + table.TurnButtonText.Text + "' forced " + table.Targeting.ForcedPlay?.Json + "\n" +
            string.Join("\n", E2e.Http.Scripts.TakeLast(15)) + "\n" + string.Join("\n", H.Log.Lines.Where(l => !l.StartsWith("this is message")).TakeLast(40)));
        Assert.Equal(new[] { 1, 2 }, turns.Order());
        Assert.True(handSizes.Count >= 2, "the hand never changed");
        Assert.True(boardSeen, "no creature ever entered a lane");
        Assert.True(lives.Count >= 2 || table.Winner > 0, "no life ever changed");
        Assert.True(table.LastMessageNumber > 10);

        // Resync on our turn, while the bot waits, then compare with the service's own full state.
        Assert.True(await E2e.Until(() => table.Turn == table.OurPlayerNumber && !table.DoingParse, 30) || table.Winner > 0);
        var refreshes = E2e.Http.Scripts.Count(s => s == "getallgamestat");
        table.Resync();
        Assert.True(await E2e.Until(() => E2e.Http.Scripts.Count(s => s == "getallgamestat") > refreshes && table.TurnButtonText.Text != "resyncing"));
        await E2e.Until(() => false, 0.3);

        var state = await E2e.Request(true, ServiceContract.GetAllGameStat, new Form().Add(ServiceContract.Game, table.GameId));
        var us = state["gamedata"]["players"][table.OurPlayerNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        Assert.Equal(us["hand"].Select(id => id.Int), table.HandViews().Select(v => v.CardNumber));
        foreach (var (player, areas) in new[] { (table.OurPlayerNumber, table.OurLanes), (table.OpponentPlayerNumber, table.OpponentLanes) })
        {
            var lanes = state["gamedata"]["lane"][player.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            for (var lane = 1; lane <= 5; lane++)
            {
                var expected = lanes[lane.ToString(System.Globalization.CultureInfo.InvariantCulture)].Int;
                var shown = GameController.BoardViews(areas[lane - 1]).Select(v => v.CardNumber).ToList();
                Assert.Equal(expected == 0 ? new List<int>() : new List<int> { expected }, shown);
            }
        }
        Assert.Empty(E2e.Errors);
    }

    /// <summary>Moves the service clock on, a second at a time, while the client runs, until <paramref name="done"/> holds.</summary>
    private async Task<bool> PlayOnUntil(Func<bool> done, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed.TotalSeconds < seconds)
        {
            E2e.ServiceClock.Advance(1);
            await E2e.Until(done, 0.15);
        }
        return done();
    }

    [Fact]
    public async Task Our_turn_stays_open_while_the_wheel_can_move_and_the_deck_viewer_shows_nothing_as_playable()
    {
        var table = await QueueAgainstTheBot();
        Assert.True(await PlayOnUntil(() => table.Turn == table.OurPlayerNumber && !table.DoingParse), "the turn never came to us");

        // No threshold yet, so no card can be played; only the wheel can move.
        Assert.Empty(table.PlayOptions);
        Assert.Contains(table.WheelHighlights, w => w.ActiveSelf);
        var turns = E2e.Http.Scripts.Count(s => s == "turn");
        for (var i = 0; i < 40; i++)
        {
            H.Frame(0.1);
            await Task.Delay(5);
        }
        Assert.Equal(turns, E2e.Http.Scripts.Count(s => s == "turn"));
        Assert.Equal(table.OurPlayerNumber, table.Turn);

        H.Click(table.DeckButton);
        Assert.True(await E2e.Until(() => table.DeckCards.Children.Count > 0), "the deck viewer stayed empty");
        H.Frame(0);
        Assert.All(table.DeckCards.Children, c => Assert.Equal(0, c.GetBehaviour<Pulse>()!.Image.Color.A));
        Assert.Empty(E2e.Errors);
    }

    /// <summary>What the table shows of a match: the hand, each lane's creature, both lives and every log line.</summary>
    private static string Snapshot(GameController t) =>
        string.Join("|", t.HandViews().Select(v => v.CardNumber)) + " / " +
        string.Join(",", t.AllLanes.Select(l => string.Join("+", GameController.BoardViews(l).Where(v => !v.Dying).Select(v => v.CardNumber)))) + " / " +
        t.OurLife.Text + ":" + t.OpponentLife.Text + " / winner " + t.Winner + "\n" +
        string.Join("\n", t.MatchLog.Field.Children.Where(c => !c.IsDestroyPending).Select(c => c.GetBehaviour<LogEntry>()!.LinkTextField.Text));

    [Fact]
    public async Task A_whole_untimed_match_is_played_to_its_end_through_the_table()
    {
        var table = await QueueAgainstTheBot();
        var player = new TablePlayer(H);
        var tally = player.Tally;
        // A player acts a little after the last reply, never in the middle of a parse.
        await player.PlayToTheEnd(table, E2e.ServiceClock, 200, () => !table.DoingParse && E2e.Http.Scripts.Count > 0);

        var summary = $"plays {tally.HandPlays} abilities {tally.Abilities} forced {tally.Forced} wheel {tally.Wheel} button {tally.TurnButton} " +
                      $"life {table.OurLife.Text}/{table.OpponentLife.Text} winner {table.Winner}";
        output.WriteLine(summary);
        Assert.True(table.Winner > 0, "the match did not end: " + summary + "\n" + string.Join("\n", H.Log.Lines.TakeLast(30)));
        Assert.Empty(E2e.Errors);
        Assert.True(tally.HandPlays > 0 && tally.Wheel > 0 && tally.TurnButton > 0, summary);
        Assert.True(table.Winner == table.OurPlayerNumber ? table.WonBanner.ActiveSelf : table.LostBanner.ActiveSelf, summary);
        Assert.True(Client.Lobby.GamesTurn[table.GameId]);

        // The match's replay, played to its end, shows the board, hands, life and log the live table ends with.
        var live = Snapshot(table);
        H.Scheduler.Run(() => Client.Replays.Watch(table.GameId, "Main"));
        Assert.True(await E2e.Until(() => Client.Replays.Screen?.Table != null), "the replay did not open: " + E2e.Recent);
        var replay = Client.Replays.Screen!;
        replay.Pause();
        replay.SeekTo(replay.Count);
        Assert.Equal(live, Snapshot(replay.Table!));
        Assert.True(replay.Replay.Turns >= 3, summary);

        // Back to turn 3 and forward again: the same end, and turn 3 itself as a straight run reaches it.
        replay.JumpToTurn(3);
        var turn3 = Snapshot(replay.Table!);
        while (replay.Position < replay.Count) replay.StepForward();
        Assert.Equal(live, Snapshot(replay.Table!));
        replay.SeekTo(0);
        while (replay.Turn < 3) replay.StepForward();
        Assert.Equal(turn3, Snapshot(replay.Table!));

        // Saved to a file, the match reads back whole, with the cards its views and log show.
        var file = ReplayFile.Write(replay.Replay, Client.Catalogue);
        var read = ReplayFile.Read(file, H.Scene, out var problem);
        Assert.True(read != null, problem);
        Assert.Equal(replay.Replay.ToJson().Json, read.Replay.ToJson().Json);
        var shown = table.HandViews().Select(v => v.CardNumber).Concat(table.AllLanes.SelectMany(GameController.BoardViews).Select(v => v.CardNumber));
        Assert.All(shown, id => Assert.True(read.Catalogue.AllCards.ContainsKey(table.ObjectsInPlay[id.ToString(System.Globalization.CultureInfo.InvariantCulture)]["CardId"].Value)));
        // A run that is asked to keeps the file (the README's picture of the replay table is taken from one).
        if (Environment.GetEnvironmentVariable("LANES_KEEP_REPLAY") is { Length: > 0 } keep) File.WriteAllText(keep, file);
        H.Frame(0);
        H.Click(replay.Table!.LobbyButton);
        H.Frame(0);
        Assert.Equal("Main", Client.Focus);
        Assert.Empty(E2e.Errors);

        table.ReturnToMain();
        H.Frame(0);
        Assert.Equal("Main", Client.Focus);
        Assert.True(table.Node.IsDestroyed);
        Assert.False(Client.Lobby.GamesTurn.ContainsKey(table.GameId));
    }

    [Fact]
    public async Task Two_matches_at_once_are_followed_the_timed_one_counts_and_the_next_match_button_leads_between_them()
    {
        var untimed = await QueueAgainstTheBot();
        var timed = await E2e.QueueAgainstTheBot("timed");
        Assert.Equal(2, Client.Lobby.GamesRunning.Count);
        Assert.True(timed.Clock.Timed);
        Assert.Equal("untimed", untimed.OurClock.Text);
        Assert.Matches(@"^\d+:\d\d$", timed.OurClock.Text);
        Assert.Matches(@"^\d+:\d\d$", timed.OpponentClock.Text);

        // Let the bots take their turns until both tables wait for us; both keep polling while hidden.
        var watch = Stopwatch.StartNew();
        while (!(untimed.Turn == untimed.OurPlayerNumber && timed.Turn == timed.OurPlayerNumber) && watch.Elapsed.TotalSeconds < 60)
        {
            E2e.ServiceClock.Advance(1);
            await E2e.Until(() => false, 0.15);
        }
        Assert.True(untimed.Turn == untimed.OurPlayerNumber && timed.Turn == timed.OurPlayerNumber, "the bots did not hand both turns over");
        await E2e.Until(() => !untimed.DoingParse && !timed.DoingParse, 2);
        Assert.True(Client.Lobby.GamesTurn[untimed.GameId] && Client.Lobby.GamesTurn[timed.GameId]);

        // On the timed table our bank stands still for the free period, then runs down.
        var bank = timed.OurClock.Text;
        var start = timed.Clock.LastTurn;
        E2e.ServiceClock.Set(start + 140);
        await E2e.Until(() => timed.Clock.ServerTime >= start + 140, 10);
        Assert.Equal(bank, timed.OurClock.Text);
        E2e.ServiceClock.Set(start + 170);
        Assert.True(await E2e.Until(() => timed.OurClock.Text != bank, 15), "our clock did not run: " + timed.OurClock.Text);
        Assert.Matches(@"^\d+:\d\d$", timed.OurClock.Text);

        // The next-match button leads from one table to the other.
        Client.SwitchFocus(untimed.GameId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        H.Frame(0);
        H.Frame(0);
        Assert.True(untimed.NextMatch!.NextGameButton.ActiveSelf);
        H.Click(untimed.NextMatch.NextGameButton);
        Assert.Equal(timed.GameId.ToString(System.Globalization.CultureInfo.InvariantCulture), Client.Focus);
        H.Frame(0);
        H.Click(timed.NextMatch!.NextGameButton);
        Assert.Equal(untimed.GameId.ToString(System.Globalization.CultureInfo.InvariantCulture), Client.Focus);
        Assert.Empty(E2e.Errors);
    }
}
