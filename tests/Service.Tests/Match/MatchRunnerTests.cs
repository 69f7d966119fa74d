/*
 * Tests the runner that keeps a match alive between requests: it ticks the bots, stores the state
 * and reports the result. Time comes from a manual clock, so nothing happens until a test advances
 * it and calls Tick. Start and Load each open a new store on the same database file, which means a
 * loaded runner knows just what the earlier one had saved. Results collects the reported endings
 * of both, so a second report of the same match would show.
 */
using Lanes.Service.Contracts;
using Lanes.Service.Core;
using Lanes.Service.Match;
using Lanes.Service.Storage;

namespace Lanes.Service.Tests.Match;

public sealed class MatchRunnerTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test instance, so tests running side by side never meet in one
    /// database file.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "lanes-match-tests", Guid.NewGuid().ToString("N"));
    private readonly ManualClock clock = new(5_000);
    private readonly Results results = new();

    private sealed class Results : IMatchResults
    {
        public List<(long Match, long Winner, long Loser)> Ended { get; } = [];

        public void MatchEnded(long matchId, long winnerPlayerId, long loserPlayerId)
        {
            // Locked because a runner may report from another thread.
            lock (Ended)
            {
                Ended.Add((matchId, winnerPlayerId, loserPlayerId));
            }
        }
    }

    private MatchStore NewStore() => new(new SqliteDatabase(Path.Combine(directory, "service.db")));

    private MatchRunner Start(long matchId, MatchSeat seat1, MatchSeat seat2, bool timed) =>
        MatchRunner.Start(matchId, seat1, seat2, timed, false, clock.Now, 77, NewStore(), BotMatchTests.Catalogue, results);

    private MatchRunner? Load(long matchId) => MatchRunner.Load(matchId, NewStore(), BotMatchTests.Catalogue, results);

    public void Dispose()
    {
        // Pooled connections keep the database file open, and on some systems an open file cannot
        // be deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind is harmless.
        }
    }

    /// <summary>
    /// Bots have player id 0, which is why a bot shows up as 0 in a reported result.
    /// </summary>
    private static MatchSeat Bot(string name) => new(0, true, name, 0, BotMatchTests.Catalogue.StarterDecks[0]);

    [Fact]
    public void Bots_act_once_a_second_of_service_clock_and_the_end_is_reported_once()
    {
        var runner = Start(11, Bot("A"), Bot("B"), timed: true);
        // Apply runs a function on the engine and returns its first value. The second says whether
        // the match was changed, so plain reads pass false.
        var records = () => runner.Apply(e => (e.Records.Count, false));
        var start = records();
        runner.Tick(clock.Now);
        runner.Tick(clock.Now);
        // The clock still stands at the start second, so no bot has acted, however often Tick is
        // called.
        Assert.Equal(start, records());

        clock.Advance(1);
        runner.Tick(clock.Now);
        var afterOne = records();
        Assert.True(afterOne > start);
        runner.Tick(clock.Now);
        Assert.Equal(afterOne, records());

        // The bound turns a match that never ends into a failed test rather than an endless loop.
        for (var i = 0; i < 5000 && results.Ended.Count == 0; i++)
        {
            clock.Advance(1);
            runner.Tick(clock.Now);
        }
        var ended = Assert.Single(results.Ended);
        // Both seats are bots, so winner and loser are 0 and only the match id tells anything.
        Assert.Equal((11L, 0L, 0L), ended);
        Assert.True(runner.Finished);
        clock.Advance(1);
        runner.Tick(clock.Now);
        Assert.Single(results.Ended);

        // Once its grain has gone, the ended match is read back as it was, and not reported again.
        var final = runner.Apply(e => (e.SaveState(), false));
        // Loading from the store must yield the same saved text, and doing so must not trigger a
        // second report.
        Assert.Equal(final, Load(11)!.Apply(e => (e.SaveState(), false)));
        Assert.Single(results.Ended);
    }

    [Fact]
    public void A_restarted_service_resumes_a_match_exactly()
    {
        var runner = Start(12, new MatchSeat(501, false, "Human", 3, BotMatchTests.Catalogue.StarterDecks[0]), Bot("Bot"), timed: false);
        var human = new Lanes.Service.Match.Bots.MatchBot(BotMatchTests.Catalogue);
        for (var i = 0; i < 40; i++)
        {
            clock.Advance(1);
            runner.Tick(clock.Now);
            // The bot logic plays the human's side here. It acts just when a choice is pending for
            // player 1 or, with none pending, when player 1 is on turn; Tick handles the other
            // seat.
            runner.Apply(e => (0, (e.State.Forced?.Player ?? e.State.Turn) == 1 && human.Act(e, 1, clock.Now)));
        }
        // Both the state and the records are compared, because a reconnecting client reads old
        // records by message id.
        var saved = runner.Apply(e => (new[] { e.SaveState(), e.RecordsFor(1, 0).ToJsonString() }, false));

        var restarted = Load(12)!;
        var resumed = restarted.Apply(e => (new[] { e.SaveState(), e.RecordsFor(1, 0).ToJsonString() }, false));
        Assert.Equal(saved, resumed);

        // It goes on from there, with message numbers that keep growing.
        var last = restarted.Apply(e => (e.State.NextMessageId, false));
        restarted.Apply(e => (0, e.Concede(1, clock.Now).Ok));
        // A client drops or misreads messages whose numbers start again, so the counter has to
        // continue from the stored value.
        Assert.True(restarted.Apply(e => (e.State.NextMessageId, false)) > last);
        // The bot wins as player 0 against player 501, and the report comes from the reloaded
        // runner.
        Assert.Equal((12L, 0L, 501L), Assert.Single(results.Ended));
        // A match that was never stored loads as null, not as an empty match.
        Assert.Null(Load(99));
    }

    [Fact]
    public void A_practice_match_is_dealt_in_order_and_its_bot_keeps_to_the_gentle_line_after_a_restart()
    {
        var content = Lanes.Service.Content.Catalogue.LoadEmbedded();
        var runner = MatchRunner.Start(13, new MatchSeat(501, false, "Pupil", 3, content.TutorialDeck!.Cards), Bot("Tutor") with { Deck = content.TutorialBotDeck!.Cards },
            timed: false, tutorial: true, clock.Now, 77, NewStore(), BotMatchTests.Catalogue, results);
        // The opening hand equals the first six cards of the deck list, which proves that a
        // tutorial deck is not shuffled.
        Assert.Equal(content.TutorialDeck.Cards.Take(6), runner.Apply(e => (e.State.Player(1).Hand.Select(id => e.State.Objects[id].CardId).ToList(), false)));

        // The pupil plays nothing: the ordinary bot would fill its lanes, the tutorial's bot never outnumbers the pupil.
        for (var turn = 0; turn < 6; turn++)
        {
            if (turn == 3)
            {
                // Swapping the runner halfway makes turns 3 to 5 depend on what was stored,
                // including the tutorial flag.
                runner = Load(13)!;
            }
            // The first call fights the battle and the second ends the turn; the second is skipped
            // if the first is refused.
            runner.Apply(e => (0, e.Turn(1, clock.Now).Ok && e.Turn(1, clock.Now).Ok));
            // Ten seconds of clock let the bot finish its whole turn, which the check on Turn
            // below confirms.
            for (var i = 0; i < 10; i++)
            {
                clock.Advance(1);
                runner.Tick(clock.Now);
            }
            var state = runner.Apply(e => (e.State, false));
            Assert.Equal(1, state.Turn);
            Assert.True(state.Tutorial);
            // The pupil has no creatures, so a bot that never outnumbers the pupil must keep its
            // five lanes empty.
            Assert.All(state.Player(2).Lanes, id => Assert.Equal(0, id));
        }
    }
}
