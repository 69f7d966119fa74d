using System.Diagnostics;
using Lanes.Client.Client;
using Lanes.Client.Match;
using Lanes.Client.Platform;
using Lanes.EndToEnd.Tests.Support;
using Lanes.Testing;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// A match table against the real local service and its bot: the table follows the match's
/// messages for a minute of service clock, and a forced resync rebuilds exactly the service's state.
/// </summary>
public sealed class MatchTableTests : IAsyncLifetime
{
    private readonly ClientAgainstService e2e = new(randomSeed: 23);
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public MatchTableTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    private Headless h => e2e.H;

    private ClientControl cc => e2e.Cc;

    public Task InitializeAsync() => e2e.InitializeAsync();

    public Task DisposeAsync() => e2e.DisposeAsync();

    private async Task<gamecontroller> QueueAgainstTheBot()
    {
        e2e.Register("orin", "lane-walker-9", "orin@example.net");
        Assert.True(await e2e.Until(() => cc.PollTimer != null), "the load sequence did not finish");

        var decks = await e2e.Request(false, ServiceContract.GetDecks, new Form());
        var join = await e2e.Request(false, ServiceContract.JoinQueue,
            new Form().Add(ServiceContract.DeckId, decks["decks"][0]["deckid"].Int).Add(ServiceContract.QueueType, "untimed"));
        Assert.DoesNotContain("ailed", join["status"].Value);
        e2e.ServiceClock.Advance(15);
        Assert.True(await e2e.Until(() => cc.gamesrunning.Count == 1), "no match arrived");
        var table = cc.gamesrunning.Values.Single();
        Assert.True(await e2e.Until(() => table.name1.Text.Length > 0 && table.polling), "the table did not load its match");
        return table;
    }

    [Fact]
    public async Task The_table_follows_a_minute_of_the_bots_match_and_a_resync_equals_the_service()
    {
        var table = await QueueAgainstTheBot();
        Assert.Equal(cc.namefield!.Text, table.name1.Text);
        Assert.Equal("untimed", table.timer1.Text);

        var turns = new HashSet<int>();
        var turnChanges = 0;
        var lastTurn = table.turn;
        var handSizes = new HashSet<int>();
        var boardSeen = false;
        var lives = new HashSet<string>();
        var watch = Stopwatch.StartNew();
        for (var second = 0; second < 60 && table.winner == 0; second++)
        {
            e2e.ServiceClock.Advance(1);
            var until = watch.Elapsed.TotalSeconds + 0.3;
            while (watch.Elapsed.TotalSeconds < until)
            {
                // On our turn the player presses the turn button: battle, then end the turn.
                if (table.turn == table.weare && table.turnbutton.Interactable && !table.doingparse && table.forceplayable == null)
                    table.endturn();
                h.Frame(0.02);
                await Task.Delay(2);
                if (table.turn != lastTurn)
                {
                    turnChanges++;
                    lastTurn = table.turn;
                }
                turns.Add(table.turn);
                handSizes.Add(table.handviews().Count());
                boardSeen |= table.allLanes.Any(l => gamecontroller.boardviews(l).Any());
                lives.Add(table.health1.Text + "/" + table.health2.Text);
            }
        }

        Assert.Empty(e2e.Errors);
        Assert.True(turnChanges >= 2, "turn changes: " + turnChanges + " turn " + table.turn + " we " + table.weare + " button " +
            table.turnbutton.Interactable + " '" + table.turnbuttontext.Text + "' forced " + table.forceplayable?.Json + "\n" +
            string.Join("\n", e2e.Http.Scripts.TakeLast(15)) + "\n" + string.Join("\n", h.Log.Lines.Where(l => !l.StartsWith("this is message")).TakeLast(40)));
        Assert.Equal(new[] { 1, 2 }, turns.Order());
        Assert.True(handSizes.Count >= 2, "the hand never changed");
        Assert.True(boardSeen, "no creature ever entered a lane");
        Assert.True(lives.Count >= 2 || table.winner > 0, "no life ever changed");
        Assert.True(table.lastmessagenumber > 10);

        // Resync on our turn, while the bot waits, then compare with the service's own full state.
        Assert.True(await e2e.Until(() => table.turn == table.weare && !table.doingparse, 30) || table.winner > 0);
        var refreshes = e2e.Http.Scripts.Count(s => s == "getallgamestat");
        table.resync();
        Assert.True(await e2e.Until(() => e2e.Http.Scripts.Count(s => s == "getallgamestat") > refreshes && table.turnbuttontext.Text != "resyncing"));
        await e2e.Until(() => false, 0.3);

        var state = await e2e.Request(true, ServiceContract.GetAllGameStat, new Form().Add(ServiceContract.Game, table.gameid));
        var us = state["gamedata"]["players"][table.weare.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        Assert.Equal(us["hand"].Select(id => id.Int), table.handviews().Select(v => v.cardnumber));
        foreach (var (player, areas) in new[] { (table.weare, table.ourLanes), (table.opponent, table.opponentLanes) })
        {
            var lanes = state["gamedata"]["lane"][player.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            for (var lane = 1; lane <= 5; lane++)
            {
                var expected = lanes[lane.ToString(System.Globalization.CultureInfo.InvariantCulture)].Int;
                var shown = gamecontroller.boardviews(areas[lane - 1]).Select(v => v.cardnumber).ToList();
                Assert.Equal(expected == 0 ? new List<int>() : new List<int> { expected }, shown);
            }
        }
        Assert.Empty(e2e.Errors);
    }

    /// <summary>Moves the service clock on, a second at a time, while the client runs, until <paramref name="done"/> holds.</summary>
    private async Task<bool> PlayOnUntil(Func<bool> done, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed.TotalSeconds < seconds)
        {
            e2e.ServiceClock.Advance(1);
            await e2e.Until(done, 0.15);
        }
        return done();
    }

    [Fact]
    public async Task Our_turn_stays_open_while_the_wheel_can_move_and_the_deck_viewer_shows_nothing_as_playable()
    {
        var table = await QueueAgainstTheBot();
        Assert.True(await PlayOnUntil(() => table.turn == table.weare && !table.doingparse), "the turn never came to us");

        // No threshold yet, so no card can be played; only the wheel can move.
        Assert.Empty(table.handplayable);
        Assert.Contains(table.wheelhighlights, w => w.ActiveSelf);
        var turns = e2e.Http.Scripts.Count(s => s == "turn");
        for (var i = 0; i < 40; i++)
        {
            h.Frame(0.1);
            await Task.Delay(5);
        }
        Assert.Equal(turns, e2e.Http.Scripts.Count(s => s == "turn"));
        Assert.Equal(table.weare, table.turn);

        h.Click(table.deckbutton);
        Assert.True(await e2e.Until(() => table.deckcards.Children.Count > 0), "the deck viewer stayed empty");
        h.Frame(0);
        Assert.All(table.deckcards.Children, c => Assert.Equal(0, c.GetBehaviour<pulse>()!.image.Color.A));
        Assert.Empty(e2e.Errors);
    }

    // ----- A player that uses only the table's own operations -----

    private sealed class Tally
    {
        public int HandPlays, Abilities, Forced, Wheel, TurnButton, Actions;
    }

    private Node? TargetNode(gamecontroller t, string key)
    {
        if (key.StartsWith("ol", StringComparison.Ordinal)) return t.opponentLanes[int.Parse(key[2..], System.Globalization.CultureInfo.InvariantCulture) - 1];
        if (key.StartsWith('l')) return t.ourLanes[int.Parse(key[1..], System.Globalization.CultureInfo.InvariantCulture) - 1];
        if (key == "self") return h.Node("selfpanel");
        if (key == "opp") return h.Node("opppanel");
        return null;
    }

    /// <summary>Chooses the first target the current step allows, by clicking it where the player would.</summary>
    private void AnswerStep(gamecontroller t)
    {
        var s = t.targetinfo![t.targetindex];
        string? key = null;
        if (s["l"].Count > 0) key = "l" + s["l"][0].Int;
        else if (s["o"].Count > 0) key = "ol" + s["o"][0].Int;
        else if (s["players"].Count > 0) key = s["players"][0].Int == t.weare ? "self" : "opp";
        else if (s["raw"].Count > 0) key = s["raw"][0].Value;
        key ??= "self";
        var node = TargetNode(t, key);
        if (node != null)
        {
            h.Click(node);
            return;
        }
        var view = t.handviews().Concat(t.extratargetscards.Children.Select(c => c.GetBehaviour<cardinhand>()).OfType<cardinhand>())
            .FirstOrDefault(v => v.cardnumber.ToString(System.Globalization.CultureInfo.InvariantCulture) == key);
        if (view != null) h.Click(view.Node);
        else t.clickontarget(key);
    }

    /// <summary>One decision on our turn: answer, move the wheel, play a card, use an ability, or press the turn button.</summary>
    private void Act(gamecontroller t, Tally tally, ref bool movedThisTurn, ref int actionsThisTurn)
    {
        tally.Actions++;
        actionsThisTurn++;
        if (t.targetting && t.targetinfo != null)
        {
            if (t.forceplayable != null && t.targetindex == 0 && t.targetsnew.Count > 0 && t.targetsnew[0].Count == 0) tally.Forced++;
            AnswerStep(t);
            return;
        }
        if (!t.turnbutton.Interactable) return;
        var marker = t.wheelhighlights.FindIndex(m => m.ActiveSelf);
        if (!movedThisTurn && marker >= 0)
        {
            movedThisTurn = true;
            tally.Wheel++;
            h.Click(t.wheelimage1[marker]);
            return;
        }
        if (actionsThisTurn < 12)
        {
            var hand = t.handviews().FirstOrDefault(v => t.handplayable.ContainsKey(v.cardnumber.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            if (hand != null)
            {
                tally.HandPlays++;
                h.Click(hand.Node);
                return;
            }
            var creature = t.allLanes.SelectMany(gamecontroller.boardviews)
                .FirstOrDefault(v => t.handplayable.ContainsKey(v.cardnumber.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            if (creature != null)
            {
                tally.Abilities++;
                h.Click(creature.Node);
                if (creature.choices.ActiveSelf)
                {
                    h.Frame(0);
                    var button = creature.choicescontent.Children.FirstOrDefault(c => !c.IsDestroyPending);
                    if (button != null) h.Click(button);
                }
                return;
            }
        }
        tally.TurnButton++;
        h.Click(t.turnbutton);
    }

    [Fact]
    public async Task A_whole_untimed_match_is_played_to_its_end_through_the_table()
    {
        var table = await QueueAgainstTheBot();
        var tally = new Tally();
        var moved = false;
        var actionsThisTurn = 0;
        var lastTurnSeen = -1;
        var lastAction = TimeSpan.Zero;
        var watch = Stopwatch.StartNew();
        while (table.winner == 0 && watch.Elapsed.TotalSeconds < 200)
        {
            e2e.ServiceClock.Advance(1);
            var until = watch.Elapsed.TotalSeconds + 0.12;
            while (watch.Elapsed.TotalSeconds < until && table.winner == 0)
            {
                h.Frame(0.05);
                await Task.Delay(1);
                if (table.turn != lastTurnSeen)
                {
                    lastTurnSeen = table.turn;
                    moved = false;
                    actionsThisTurn = 0;
                }
                var ours = table.turn == table.weare;
                var idle = !table.doingparse && e2e.Http.Scripts.Count > 0;
                // A player acts a little after the last reply, never in the middle of a parse.
                if (ours && idle && watch.Elapsed - lastAction > TimeSpan.FromMilliseconds(60))
                {
                    Act(table, tally, ref moved, ref actionsThisTurn);
                    lastAction = watch.Elapsed;
                }
            }
        }

        var summary = $"plays {tally.HandPlays} abilities {tally.Abilities} forced {tally.Forced} wheel {tally.Wheel} button {tally.TurnButton} " +
                      $"life {table.health1.Text}/{table.health2.Text} winner {table.winner}";
        output.WriteLine(summary);
        Assert.True(table.winner > 0, "the match did not end: " + summary + "\n" + string.Join("\n", h.Log.Lines.TakeLast(30)));
        Assert.Empty(e2e.Errors);
        Assert.True(tally.HandPlays > 0 && tally.Wheel > 0 && tally.TurnButton > 0, summary);
        Assert.True(table.winner == table.weare ? table.wonbanner.ActiveSelf : table.lostbanner.ActiveSelf, summary);
        Assert.True(cc.gamesturn[table.gameid]);

        table.returntomain();
        h.Frame(0);
        Assert.Equal("Main", cc.focus);
        Assert.True(table.Node.IsDestroyed);
        Assert.False(cc.gamesturn.ContainsKey(table.gameid));
    }

    [Fact]
    public async Task Two_matches_at_once_are_followed_the_timed_one_counts_and_the_next_match_button_leads_between_them()
    {
        var untimed = await QueueAgainstTheBot();
        var decks = await e2e.Request(false, ServiceContract.GetDecks, new Form());
        var join = await e2e.Request(false, ServiceContract.JoinQueue,
            new Form().Add(ServiceContract.DeckId, decks["decks"][0]["deckid"].Int).Add(ServiceContract.QueueType, "timed"));
        Assert.DoesNotContain("ailed", join["status"].Value);
        e2e.ServiceClock.Advance(15);
        Assert.True(await e2e.Until(() => cc.gamesrunning.Count == 2), "the second match did not arrive");
        var timed = cc.gamesrunning.Values.Single(t => t != untimed);
        Assert.True(await e2e.Until(() => timed.name1.Text.Length > 0 && timed.polling));
        Assert.True(timed.timed);
        Assert.Equal("untimed", untimed.timer1.Text);
        Assert.Matches(@"^\d+:\d\d$", timed.timer1.Text);
        Assert.Matches(@"^\d+:\d\d$", timed.timer2.Text);

        // Let the bots take their turns until both tables wait for us; both keep polling while hidden.
        var watch = Stopwatch.StartNew();
        while (!(untimed.turn == untimed.weare && timed.turn == timed.weare) && watch.Elapsed.TotalSeconds < 60)
        {
            e2e.ServiceClock.Advance(1);
            await e2e.Until(() => false, 0.15);
        }
        Assert.True(untimed.turn == untimed.weare && timed.turn == timed.weare, "the bots did not hand both turns over");
        await e2e.Until(() => !untimed.doingparse && !timed.doingparse, 2);
        Assert.True(cc.gamesturn[untimed.gameid] && cc.gamesturn[timed.gameid]);

        // On the timed table our bank stands still for the free period, then runs down.
        var bank = timed.timer1.Text;
        var start = timed.lastturn;
        e2e.ServiceClock.Set(start + 140);
        await e2e.Until(() => timed.servertime >= start + 140, 10);
        Assert.Equal(bank, timed.timer1.Text);
        e2e.ServiceClock.Set(start + 170);
        Assert.True(await e2e.Until(() => timed.timer1.Text != bank, 15), "our clock did not run: " + timed.timer1.Text);
        Assert.Matches(@"^\d+:\d\d$", timed.timer1.Text);

        // The next-match button leads from one table to the other.
        cc.switchfocus(untimed.gameid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        h.Frame(0);
        h.Frame(0);
        Assert.True(untimed.nextmatch!.nextgamebutton.ActiveSelf);
        h.Click(untimed.nextmatch.nextgamebutton);
        Assert.Equal(timed.gameid.ToString(System.Globalization.CultureInfo.InvariantCulture), cc.focus);
        h.Frame(0);
        h.Click(timed.nextmatch!.nextgamebutton);
        Assert.Equal(untimed.gameid.ToString(System.Globalization.CultureInfo.InvariantCulture), cc.focus);
        Assert.Empty(e2e.Errors);
    }
}
