using Lanes.Service.Match.Cards;
using Orleans.Runtime;

namespace Lanes.Service.Match;

/// <summary>A match, as one activation in the whole cluster, keyed by the match id.</summary>
public interface IMatchGrain : IGrainWithIntegerKey
{
    /// <summary>Starts the match the platform recorded; a match that already exists is left as it is.
    /// A tutorial match is dealt in order, seat 1 first, and its bot plays the tutorial's line.</summary>
    Task Start(MatchSeat seat1, MatchSeat seat2, bool timed, bool tutorial);

    /// <summary>A player's game script; the JSON reply, or null when there is no such match.</summary>
    Task<string?> Handle(string script, long playerId, Dictionary<string, string> form);

    /// <summary>Runs the clocks and the bot at the given service time (the grain's timer does this on its own).</summary>
    Task Tick(long now);

    /// <summary>Brings the match back into memory, so its clocks and bot go on without a request.</summary>
    Task Wake();
}

/// <summary>
/// Owns one match's engine. Orleans hands it one call at a time, so actions are applied one after the
/// other whichever silo's HTTP front they came through. Each change is saved, state and new records in
/// one transaction, before the reply leaves. While the match runs, a grain timer runs its clocks and bot
/// four times a second and a reminder stays registered, so that when the silo holding it dies the
/// reminder service activates it on another silo, where it goes on from its last saved state.
/// </summary>
[CollectionAgeLimit(Minutes = 10)]
public sealed class MatchGrain(
    MatchStore store,
    IMatchCards cards,
    IMatchResults results,
    IServiceClock clock,
    MatchHost host,
    ILogger<MatchGrain> logger) : Grain, IMatchGrain, IRemindable
{
    public const string KeepRunning = "keep-running";

    /// <summary>How often the timer runs the clocks and the bot; the bot itself moves once a second of service time.</summary>
    public static readonly TimeSpan TickPeriod = TimeSpan.FromMilliseconds(250);

    /// <summary>How soon after its silo's death a match with nobody asking for it is brought back.</summary>
    public static readonly TimeSpan ReminderPeriod = TimeSpan.FromMinutes(1);

    private MatchRunner? runner;
    private IGrainTimer? timer;

    private long MatchId => this.GetPrimaryKeyLong();

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        host.Activated(MatchId);
        runner = MatchRunner.Load(MatchId, store, cards, results, logger);
        await KeepRunningWhileUnfinished();
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        host.Deactivated(MatchId);
        return Task.CompletedTask;
    }

    public async Task Start(MatchSeat seat1, MatchSeat seat2, bool timed, bool tutorial)
    {
        if (runner is not null)
        {
            logger.LogWarning("Match {MatchId} was started twice; the second start is ignored", MatchId);
            return;
        }
        runner = MatchRunner.Start(MatchId, seat1, seat2, timed, tutorial, clock.Now, host.NextSeed(), store, cards, results, logger);
        logger.LogInformation("Match {MatchId} started: {Name1} against {Name2}", MatchId, seat1.Name, seat2.Name);
        await KeepRunningWhileUnfinished();
    }

    public async Task<string?> Handle(string script, long playerId, Dictionary<string, string> form)
    {
        if (runner is null)
        {
            // Nothing stored under this id: a stray request must not keep an activation alive.
            DeactivateOnIdle();
            return null;
        }
        var now = clock.Now;
        var reply = runner.Apply(engine => GameScripts.Answer(engine, script, playerId, form, now));
        await KeepRunningWhileUnfinished();
        return reply.ToJsonString();
    }

    public async Task Tick(long now)
    {
        if (runner is null)
        {
            return;
        }
        try
        {
            runner.Tick(now);
        }
        catch (Exception ex)
        {
            logger.LogError(ex, "Match {MatchId} failed on a tick", MatchId);
        }
        await KeepRunningWhileUnfinished();
    }

    public Task Wake() => Task.CompletedTask;

    public Task ReceiveReminder(string reminderName, TickStatus status) => KeepRunningWhileUnfinished();

    /// <summary>A running match has its timer and its reminder; a finished one lets both go and is
    /// collected when nobody has looked at it for a while.</summary>
    private async Task KeepRunningWhileUnfinished()
    {
        if (runner is { Finished: false })
        {
            timer ??= this.RegisterGrainTimer(() => Tick(clock.Now), new GrainTimerCreationOptions
            {
                DueTime = TickPeriod,
                Period = TickPeriod,
                KeepAlive = true,
            });
            if (await this.GetReminder(KeepRunning) is null)
            {
                await this.RegisterOrUpdateReminder(KeepRunning, ReminderPeriod, ReminderPeriod);
            }
            return;
        }
        timer?.Dispose();
        timer = null;
        if (runner is not null && await this.GetReminder(KeepRunning) is { } reminder)
        {
            await this.UnregisterReminder(reminder);
        }
    }
}
