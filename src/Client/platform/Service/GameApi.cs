namespace Lanes.Client.Platform.Service;

/// <summary>
/// The game channel: one form post to an in-match script, tried up to <see cref="MaxAttempts"/>
/// times. A caller sees either the reply body with <see cref="ServiceRequest.Failed"/> false, or an
/// empty <see cref="ServiceRequest.Body"/> with <see cref="ServiceRequest.Failed"/> true.
/// </summary>
/// <remarks>
/// A try that fails is made again: at once first (the reply was lost on its way), then after growing
/// pauses (<see cref="RetryPauses"/>), so that a service that went away is not flooded. The player
/// hears of a request only when it never got through, on one error screen; while the service cannot
/// be reached the connection banner says so instead, and a request made in that time tries once, since
/// the polls and the table's own refresh keep trying for it.
/// </remarks>
public sealed class GameApi : ServiceRequest
{
    /// <summary>Attempts before the channel gives up.</summary>
    public const int MaxAttempts = 10;

    /// <summary>The error screen of a request that never got through.</summary>
    public const string GaveUpMessage = "Failed after 10 attempts. Did you lose internet or is the server down?";

    /// <summary>Seconds before the second attempt, the third, and so on.</summary>
    public static readonly IReadOnlyList<double> RetryPauses = [0, 0.5, 1, 2, 4, 8, 8, 8, 8];

    /// <summary>A channel over the run's shared state.</summary>
    public GameApi(ServiceChannels shared) : base(shared)
    {
    }

    /// <summary>A channel over the shared state of <paramref name="scene"/> (see <see cref="ServiceChannels.Of"/>).</summary>
    public GameApi(Scene scene) : this(ServiceChannels.Of(scene))
    {
    }

    /// <summary>The game session token, shared by every game request; each match table copies it from the platform channel.</summary>
    public override string Session
    {
        get => Shared.GameSession;
        set => Shared.GameSession = value ?? "";
    }

    /// <summary>The full address of the request under way.</summary>
    public string Url = "";

    /// <summary>The number of the attempt about to be made, from 1.</summary>
    public int Attempt;

    /// <summary>
    /// Posts <paramref name="form"/> to the game script <paramref name="script"/>, with "session"
    /// appended once when set, trying again after each failed transfer. Returns <see cref="ServiceRequest.Body"/>.
    /// A failed try puts up no screen of its own; a request that never got through shows
    /// <see cref="GaveUpMessage"/> once, unless it is <paramref name="quiet"/>: a quiet request's caller
    /// keeps trying by itself and tells the player so.
    /// </summary>
    public async Task<string> Request(string script, Form form, bool showError, bool quiet = false)
    {
        Url = Prepare(ServiceContract.GameFamily, script, form);
        Attempt = 1;
        var awayAlready = Shared.Connection.Lost;
        HttpOutcome? last = null;

        while (Attempt <= MaxAttempts)
        {
            var outcome = await Shared.Send(Url, form);
            Attempt++;
            if (!outcome.Failed) return Succeed(outcome);

            last = outcome;
            Shared.Log.Error("Error downloading: " + Url + " - " + (outcome.Error ?? "") + " " + (outcome.Body ?? ""));
            if (awayAlready && outcome.Unreachable) break;
            if (Attempt <= MaxAttempts && Shared.Scheduler is { } scheduler && RetryPauses[Attempt - 2] > 0)
                await scheduler.Delay(RetryPauses[Attempt - 2]);
        }

        Failed = true;
        Body = "";
        // The one screen of a request that never got through, whatever the caller asked for its tries.
        if (!quiet && !Shared.ShownByBanner(last!, Shared.Connection.Lost)) Shared.ShowError(GaveUpMessage);
        return Body;
    }
}
