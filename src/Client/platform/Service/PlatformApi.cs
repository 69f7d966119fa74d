namespace Lanes.Client.Platform.Service;

/// <summary>
/// The platform channel: one form post to an account, lobby, collection, event or progression
/// script, one attempt. Make one per request, await <see cref="Request"/>, then read
/// <see cref="ServiceRequest.Body"/> and <see cref="ServiceRequest.Failed"/>; after a failure the
/// body is the failed reply's (often empty).
/// </summary>
public sealed class PlatformApi : ServiceRequest
{
    /// <summary>A channel over the run's shared state.</summary>
    public PlatformApi(ServiceChannels shared) : base(shared)
    {
    }

    /// <summary>A channel over the shared state of <paramref name="scene"/> (see <see cref="ServiceChannels.Of"/>).</summary>
    public PlatformApi(Scene scene) : this(ServiceChannels.Of(scene))
    {
    }

    /// <summary>The platform session token, shared by every platform request of the run.</summary>
    public override string Session
    {
        get => Shared.PlatformSession;
        set => Shared.PlatformSession = value ?? "";
    }

    /// <summary>
    /// Posts <paramref name="form"/> to the platform script <paramref name="script"/>, with "session"
    /// appended to the form when signed in. Returns <see cref="ServiceRequest.Body"/>.
    /// </summary>
    public async Task<string> Request(string script, Form form, bool showError)
    {
        var address = Prepare(ServiceContract.PlatformFamily, script, form);

        var lostBefore = Shared.Connection.Lost;
        var outcome = await Shared.Send(address, form);
        if (!outcome.Failed) return Succeed(outcome);

        var description = outcome.Error ?? "";
        var body = outcome.Body ?? "";
        Shared.Log.Error("Error downloading: " + address + " - '" + description + "' - " + body);
        // While the service is away the connection banner says so, once for every request.
        FailureText = "Error " + description;
        FailureDescription = description;
        ShowFailure(FailureText, description, showError && !Shared.ShownByBanner(outcome, lostBefore));
        Failed = true;
        Body = body;
        return Body;
    }
}
