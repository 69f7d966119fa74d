namespace Lanes.Client.Platform.Service;

/// <summary>
/// The game channel: one form post to an in-match script, tried up to <see cref="MaxAttempts"/>
/// times. A caller sees either the reply body with <see cref="ServiceRequest.Failed"/> false, or an
/// empty <see cref="ServiceRequest.Body"/> with <see cref="ServiceRequest.Failed"/> true.
/// </summary>
public sealed class GameApi : ServiceRequest
{
    /// <summary>Attempts before the channel gives up.</summary>
    public const int MaxAttempts = 10;

    /// <summary>The last error screen of a request that never got through.</summary>
    public const string GaveUpMessage = "Failed after 10 attempts. Did you lose internet or is the server down?";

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
    /// appended once when set, retrying at once after each failed transfer. Returns <see cref="ServiceRequest.Body"/>.
    /// A <paramref name="quiet"/> request puts up no error screen at all, for a caller that keeps
    /// trying by itself and tells the player so.
    /// </summary>
    public async Task<string> Request(string script, Form form, bool showError, bool quiet = false)
    {
        Url = Prepare(ServiceContract.GameFamily, script, form);
        Attempt = 1;

        while (Attempt <= MaxAttempts)
        {
            var outcome = await Shared.Send(Url, form);
            Attempt++;
            if (!outcome.Failed) return Succeed(outcome);

            var description = outcome.Error ?? "";
            var body = outcome.Body ?? "";
            Shared.Log.Error("Error downloading: " + Url + " - " + description + " " + body);
            ShowFailure("Error " + description + body, description, !quiet && showError);
            Failed = true;
            if (!quiet) Shared.ShowError(body);
            Body = "";
        }

        if (!quiet) Shared.ShowError(GaveUpMessage);
        Failed = true;
        Body = "";
        return Body;
    }
}
