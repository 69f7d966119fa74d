using Lanes.Service.Match.Bots;
using Lanes.Service.Match.Cards;
using Lanes.Service.Match.Engine;

namespace Lanes.Service.Match;

/// <summary>
/// One running match: its engine, how far its records are saved, its bot. Whoever holds it applies
/// one thing at a time (the match grain does); every change is saved, state and new records in one
/// transaction, before the caller gets an answer, and the end is reported once.
/// </summary>
public sealed class MatchRunner
{
    private readonly MatchStore store;
    private readonly IBotStrategy bot;
    private readonly IMatchResults results;
    private readonly ILogger? logger;
    private int savedThrough;

    private MatchRunner(MatchEngine engine, int savedThrough, MatchStore store, IMatchCards cards, IMatchResults results, ILogger? logger)
    {
        Engine = engine;
        this.savedThrough = savedThrough;
        this.store = store;
        this.results = results;
        this.logger = logger;
        bot = engine.State.Tutorial ? new TutorialBot(cards) : new MatchBot(cards);
    }

    public MatchEngine Engine { get; }

    /// <summary>Ended and reported: nothing will change it any more.</summary>
    public bool Finished => Engine.State.Ended && Engine.State.ResultReported;

    /// <summary>Creates and saves a new match.</summary>
    public static MatchRunner Start(long matchId, MatchSeat seat1, MatchSeat seat2, bool timed, bool tutorial, long now, ulong seed,
        MatchStore store, IMatchCards cards, IMatchResults results, ILogger? logger = null)
    {
        var engine = MatchEngine.Create(matchId, seat1, seat2, timed, now, seed, cards, tutorial);
        var runner = new MatchRunner(engine, 0, store, cards, results, logger);
        runner.savedThrough = store.Save(engine, 0);
        return runner;
    }

    /// <summary>The match as it was last saved, or null when it was never stored.</summary>
    public static MatchRunner? Load(long matchId, MatchStore store, IMatchCards cards, IMatchResults results, ILogger? logger = null)
    {
        var saved = store.Load(matchId);
        if (saved is null)
        {
            return null;
        }
        var engine = MatchEngine.Resume(saved.Value.State, saved.Value.Records, cards);
        var runner = new MatchRunner(engine, saved.Value.Records.LastOrDefault()?.Id ?? 0, store, cards, results, logger);
        // A match whose end was saved but whose report was lost with its silo is reported now.
        runner.Report();
        return runner;
    }

    /// <summary>Runs a request against the match. The action returns true when it changed the
    /// match, which is then saved before the reply is handed back.</summary>
    public T Apply<T>(Func<MatchEngine, (T Reply, bool Changed)> action)
    {
        var (reply, changed) = action(Engine);
        if (changed)
        {
            savedThrough = store.Save(Engine, savedThrough);
        }
        Report();
        return reply;
    }

    /// <summary>Runs the clocks and, once a second of service time, the bot that has the move (the
    /// tutorial's own bot in a practice match).</summary>
    public void Tick(long now)
    {
        if (Finished)
        {
            return;
        }
        var changed = Engine.Tick(now);
        if (!Engine.State.Ended && now >= Engine.State.NextBotAction && BotToMove(Engine) is var seat and > 0)
        {
            changed |= bot.Act(Engine, seat, now);
            Engine.State.NextBotAction = now + 1;
        }
        if (changed)
        {
            savedThrough = store.Save(Engine, savedThrough);
        }
        Report();
    }

    /// <summary>The seat of a bot that has the next move, or 0.</summary>
    private static int BotToMove(MatchEngine engine)
    {
        var state = engine.State;
        var seat = state.Forced?.Player ?? state.Turn;
        return seat > 0 && state.Player(seat).IsBot ? seat : 0;
    }

    // The platform records the result first: its record of the match accepts one report and ignores
    // any repeat, so a silo that dies between the two steps costs nothing but a repeated report.
    private void Report()
    {
        var state = Engine.State;
        if (!state.Ended || state.ResultReported)
        {
            return;
        }
        try
        {
            results.MatchEnded(state.MatchId, state.Player(state.Winner).PlayerId, state.Player(3 - state.Winner).PlayerId);
        }
        catch (Exception ex)
        {
            logger?.LogError(ex, "Reporting the end of match {MatchId} failed", state.MatchId);
            return;
        }
        state.ResultReported = true;
        savedThrough = store.Save(Engine, savedThrough);
    }
}
