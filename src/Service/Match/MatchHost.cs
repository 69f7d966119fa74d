using System.Collections.Concurrent;
using System.Security.Cryptography;
using Lanes.Service.Contracts;
using Lanes.Service.Match.Bots;
using Lanes.Service.Match.Cards;
using Lanes.Service.Match.Engine;

namespace Lanes.Service.Match;

/// <summary>
/// Holds the running matches in memory, one lock each. Starts matches for the platform side,
/// runs clocks and bots on the service's ticks, saves after every accepted action and reports
/// each ended match once.
/// </summary>
public sealed class MatchHost : IMatchStarter, IServiceTick
{
    private readonly ConcurrentDictionary<long, RunningMatch> matches = new();
    private readonly IMatchCards cards;
    private readonly MatchStore store;
    private readonly IMatchResults results;
    private readonly IServiceClock clock;
    private readonly ILogger<MatchHost>? logger;
    private readonly Func<ulong> seeds;
    private readonly MatchBot bot;
    private readonly TutorialBot tutorialBot;
    private readonly object loadGate = new();
    private bool loaded;

    public MatchHost(IMatchCards cards, MatchStore store, IMatchResults results, IServiceClock clock, ILogger<MatchHost>? logger = null, Func<ulong>? seeds = null)
    {
        this.cards = cards;
        this.store = store;
        this.results = results;
        this.clock = clock;
        this.logger = logger;
        this.seeds = seeds ?? (() => BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)));
        bot = new MatchBot(cards);
        tutorialBot = new TutorialBot(cards);
    }

    private sealed class RunningMatch(MatchEngine engine, int savedThrough)
    {
        public MatchEngine Engine { get; } = engine;

        public int SavedThrough { get; set; } = savedThrough;

        /// <summary>Service time of the last request; an ended match leaves memory some time after it.</summary>
        public long Touched { get; set; }
    }

    /// <summary>Seconds an ended match stays in memory after its last request; it is read back from the database after that.</summary>
    public const int EndedMatchLinger = 600;

    public void StartMatch(long matchId, MatchSeat seat1, MatchSeat seat2, bool timed, bool tutorial = false)
    {
        EnsureLoaded();
        if (Find(matchId) is not null)
        {
            logger?.LogWarning("Match {MatchId} was started twice; the second start is ignored", matchId);
            return;
        }
        var engine = MatchEngine.Create(matchId, seat1, seat2, timed, clock.Now, seeds(), cards, tutorial);
        var running = new RunningMatch(engine, 0) { Touched = clock.Now };
        lock (running)
        {
            if (!matches.TryAdd(matchId, running))
            {
                return;
            }
            running.SavedThrough = store.Save(engine, 0);
        }
        logger?.LogInformation("Match {MatchId} started: {Name1} against {Name2}", matchId, seat1.Name, seat2.Name);
    }

    public void Tick(long now)
    {
        EnsureLoaded();
        foreach (var (id, running) in matches)
        {
            if (running.Engine.State.Ended && running.Engine.State.ResultReported)
            {
                if (now - running.Touched > EndedMatchLinger)
                {
                    matches.TryRemove(id, out _);
                }
                continue;
            }
            try
            {
                lock (running)
                {
                    var engine = running.Engine;
                    var changed = engine.Tick(now);
                    if (!engine.State.Ended && now >= engine.State.NextBotAction && BotToMove(engine) is var seat and > 0)
                    {
                        changed |= BotOf(engine).Act(engine, seat, now);
                        engine.State.NextBotAction = now + 1;
                    }
                    if (changed)
                    {
                        running.SavedThrough = store.Save(engine, running.SavedThrough);
                    }
                }
                Report(running);
            }
            catch (Exception ex)
            {
                logger?.LogError(ex, "Match {MatchId} failed on a tick", id);
            }
        }
    }

    private IBotStrategy BotOf(MatchEngine engine) => engine.State.Tutorial ? tutorialBot : bot;

    /// <summary>The seat of a bot that has the next move, or 0.</summary>
    private static int BotToMove(MatchEngine engine)
    {
        var state = engine.State;
        var seat = state.Forced?.Player ?? state.Turn;
        return seat > 0 && state.Player(seat).IsBot ? seat : 0;
    }

    /// <summary>
    /// Runs a player's request against a match under its lock. The action returns true when it
    /// changed the match, which is then saved before the lock is let go.
    /// </summary>
    public T? WithMatch<T>(long matchId, Func<MatchEngine, (T Reply, bool Changed)> action)
        where T : class
    {
        EnsureLoaded();
        var running = Find(matchId);
        if (running is null)
        {
            return null;
        }
        T reply;
        lock (running)
        {
            running.Touched = clock.Now;
            var (r, changed) = action(running.Engine);
            if (changed)
            {
                running.SavedThrough = store.Save(running.Engine, running.SavedThrough);
            }
            reply = r;
        }
        Report(running);
        return reply;
    }

    public long Now => clock.Now;

    private RunningMatch? Find(long matchId)
    {
        if (matches.TryGetValue(matchId, out var running))
        {
            return running;
        }
        // Ended matches stay in the database; a player may still look at one.
        var saved = store.Load(matchId);
        if (saved is null)
        {
            return null;
        }
        var loadedMatch = new RunningMatch(MatchEngine.Resume(saved.Value.State, saved.Value.Records, cards), saved.Value.Records.LastOrDefault()?.Id ?? 0)
        {
            Touched = clock.Now,
        };
        return matches.GetOrAdd(matchId, loadedMatch);
    }

    /// <summary>Brings back every running match after a restart, the first time anything asks.</summary>
    private void EnsureLoaded()
    {
        if (loaded)
        {
            return;
        }
        lock (loadGate)
        {
            if (loaded)
            {
                return;
            }
            foreach (var id in store.RunningMatchIds())
            {
                Find(id);
            }
            loaded = true;
        }
    }

    // Told outside the match lock: the platform side may start another match from here.
    private void Report(RunningMatch running)
    {
        var state = running.Engine.State;
        if (!state.Ended || state.ResultReported)
        {
            return;
        }
        long winner, loser;
        lock (running)
        {
            if (state.ResultReported)
            {
                return;
            }
            state.ResultReported = true;
            winner = state.Player(state.Winner).PlayerId;
            loser = state.Player(3 - state.Winner).PlayerId;
            running.SavedThrough = store.Save(running.Engine, running.SavedThrough);
        }
        try
        {
            results.MatchEnded(state.MatchId, winner, loser);
        }
        catch (Exception ex)
        {
            logger?.LogError(ex, "Reporting the end of match {MatchId} failed", state.MatchId);
        }
    }
}
