namespace Lanes.Client.Platform.Service;

/// <summary>
/// Whether the service can be reached, as every transfer on either channel tells it. When none has got
/// an answer for <see cref="LostAfter"/> seconds, and they still fail, the connection counts as lost:
/// the polls then stop asking on their own and one of them at a time tries again, first after
/// <see cref="FirstWait"/> seconds and then twice as long each time up to <see cref="LongestWait"/>.
/// The first transfer that gets through again restores it. A bad network that loses a request here
/// and there, among others that get through, is no outage: the channels' own retries deal with it.
/// </summary>
/// <remarks>Touched on the main thread only: the channels report from their tasks, which resume there.</remarks>
public sealed class ServiceConnection
{
    /// <summary>Seconds from losing the connection to the first new try.</summary>
    public const double FirstWait = 1;

    /// <summary>The longest wait between two tries while the service cannot be reached.</summary>
    public const double LongestWait = 30;

    /// <summary>Seconds of transfers that get no answer, with none getting one, before the connection counts as lost.</summary>
    public const double LostAfter = 5;

    // When the transfers began to get no answer; null while the last one got one.
    private double? silentSince;

    private double wait = FirstWait;
    private bool trying;
    private double tryStarted;

    // A try whose answer never came (its task ended with its screen) stops holding the others back after this long.
    private const double TryGivenUpAfter = 120;

    /// <summary>True from <see cref="LostAfter"/> seconds of transfers without an answer until one that gets one.</summary>
    public bool Lost { get; private set; }

    /// <summary>The time (scheduler seconds) at which the next try may go while the connection is lost.</summary>
    public double NextTry { get; private set; }

    /// <summary>
    /// How often the connection has come back. A match table or list that counted another number
    /// since it last asked has missed what happened meanwhile and fetches itself whole.
    /// </summary>
    public int Restored { get; private set; }

    /// <summary>
    /// True while someone is signed in and the polls keep trying: a transfer that finds the service
    /// away is then shown once, by the connection banner, rather than on an error screen of its own.
    /// </summary>
    public bool Watched { get; set; }

    /// <summary>
    /// Whether a poll may go at <paramref name="now"/>: always while the service answers; while it
    /// does not, one poll when the next try is due, and no other until that one is answered.
    /// </summary>
    public bool MayPoll(double now)
    {
        if (!Lost) return true;
        if ((trying && now - tryStarted < TryGivenUpAfter) || now < NextTry) return false;
        trying = true;
        tryStarted = now;
        return true;
    }

    /// <summary>Takes in the outcome of one transfer made at <paramref name="now"/>.</summary>
    public void Report(HttpOutcome outcome, double now)
    {
        if (!outcome.Unreachable)
        {
            silentSince = null;
            if (!Lost) return;
            Lost = false;
            trying = false;
            wait = FirstWait;
            Restored++;
            return;
        }
        if (!Lost)
        {
            silentSince ??= now;
            if (now - silentSince < LostAfter) return;
            Lost = true;
            wait = FirstWait;
            NextTry = now + wait;
            return;
        }
        // Requests that were on their way when the service went away fail one after the other; only a
        // try that was due moves the next one further off.
        if (trying || now >= NextTry)
        {
            wait = Math.Min(wait * 2, LongestWait);
            NextTry = now + wait;
        }
        trying = false;
    }
}
