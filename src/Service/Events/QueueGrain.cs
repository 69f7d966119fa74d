using Orleans.Runtime;

namespace Lanes.Service.Events;

/// <summary>One queue (a queue key and its clock), as one activation in the whole cluster.</summary>
public interface IQueueGrain : IGrainWithStringKey
{
    /// <summary>Pairs the queue's waiting players at the given service time, seating a bot with
    /// whoever waited long enough, and starts their matches.</summary>
    Task Pair(long now);
}

/// <summary>
/// Pairs one queue, one pairing at a time whichever silo a player joined through. While players
/// wait for a bot its timer looks again every second, and a reminder stays registered, so that a
/// queue whose silo died is taken up by another silo and its players still get their bot.
/// </summary>
public sealed class QueueGrain(QueueService queues, Contracts.IServiceClock clock, ILogger<QueueGrain> logger) : Grain, IQueueGrain, IRemindable
{
    public const string KeepPairing = "keep-pairing";

    public static readonly TimeSpan PairPeriod = TimeSpan.FromSeconds(1);

    private IGrainTimer? timer;

    /// <summary>The grain key of a queue: its clock, then its key ("1:championship").</summary>
    public static string KeyOf(string queueKey, bool timed) => (timed ? "1:" : "0:") + queueKey;

    private (string QueueKey, bool Timed) Queue
    {
        get
        {
            var key = this.GetPrimaryKeyString();
            return (key[2..], key[0] == '1');
        }
    }

    public override Task OnActivateAsync(CancellationToken cancellationToken) => Pair(clock.Now);

    public async Task Pair(long now)
    {
        var (queueKey, timed) = Queue;
        try
        {
            // Pairing starts matches through their grains and waits for them: off this grain's turn.
            await Task.Run(() => queues.PairQueue(queueKey, timed, now));
        }
        catch (Exception ex)
        {
            logger.LogError(ex, "Pairing queue {Queue} failed", this.GetPrimaryKeyString());
        }
        await KeepPairingWhileWaiting(queueKey, timed);
    }

    public Task ReceiveReminder(string reminderName, TickStatus status) => Task.CompletedTask;

    /// <summary>Challenge rooms wait for the other player, who pairs them by joining; other queues
    /// seat a bot after the wait, so they look again while anybody waits.</summary>
    private async Task KeepPairingWhileWaiting(string queueKey, bool timed)
    {
        var waiting = !queueKey.StartsWith(QueueService.ChallengePrefix, StringComparison.Ordinal)
            && await Task.Run(() => queues.IsWaiting(queueKey, timed));
        if (waiting)
        {
            timer ??= this.RegisterGrainTimer(() => Pair(clock.Now), new GrainTimerCreationOptions
            {
                DueTime = PairPeriod,
                Period = PairPeriod,
                KeepAlive = true,
            });
            if (await this.GetReminder(KeepPairing) is null)
            {
                await this.RegisterOrUpdateReminder(KeepPairing, TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(1));
            }
            return;
        }
        timer?.Dispose();
        timer = null;
        if (await this.GetReminder(KeepPairing) is { } reminder)
        {
            await this.UnregisterReminder(reminder);
        }
    }
}
