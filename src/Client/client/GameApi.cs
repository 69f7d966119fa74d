using Lanes.Client.Platform;

namespace Lanes.Client.Client;

/// <summary>
/// The game channel: one form post to an in-match script, tried up to <see cref="MaxAttempts"/>
/// times. A caller sees either the reply body with <see cref="Failed"/> false, or an empty
/// <see cref="Body"/> with <see cref="Failed"/> true.
/// </summary>
public sealed class GameApi
{
    /// <summary>Attempts before the channel gives up.</summary>
    public const int MaxAttempts = 10;

    /// <summary>The last error screen of a request that never got through.</summary>
    public const string GaveUpMessage = "Failed after 10 attempts. Did you lose internet or is the server down?";

    private readonly ServiceChannels shared;

    /// <summary>A channel over the run's shared state.</summary>
    public GameApi(ServiceChannels shared) => this.shared = shared;

    /// <summary>A channel over the shared state of <paramref name="scene"/> (see <see cref="ServiceChannels.Of"/>).</summary>
    public GameApi(Scene scene) : this(ServiceChannels.Of(scene))
    {
    }

    /// <summary>The game session token, shared by every game request; each match table copies it from the platform channel.</summary>
    public string Session
    {
        get => shared.GameSession;
        set => shared.GameSession = value ?? "";
    }

    /// <summary>The controller that shows failures, shared by both channels.</summary>
    public ClientControl? Client
    {
        get => shared.Client;
        set => shared.Client = value;
    }

    /// <summary>The reply body; empty after a request whose attempts all failed.</summary>
    public string Body = "";

    /// <summary>True when the last attempt failed.</summary>
    public bool Failed;

    /// <summary>The full address of the request under way.</summary>
    public string Url = "";

    /// <summary>The number of the attempt about to be made, from 1.</summary>
    public int Attempt;

    /// <summary>
    /// Posts <paramref name="form"/> to the game script <paramref name="script"/>, with "session"
    /// appended once when set, retrying at once after each failed transfer. Returns <see cref="Body"/>.
    /// A <paramref name="quiet"/> request puts up no error screen at all, for a caller that keeps
    /// trying by itself and tells the player so.
    /// </summary>
    public async Task<string> Request(string script, Form form, bool showError, bool quiet = false)
    {
        Url = shared.Address.ScriptUrl(ServiceContract.GameFamily, script);
        if (Session.Length > 0) form.Add(ServiceContract.Session, Session);
        Attempt = 1;

        while (Attempt <= MaxAttempts)
        {
            var outcome = await shared.Send(Url, form);
            Attempt++;
            if (!outcome.Failed)
            {
                Failed = false;
                Body = outcome.Body ?? "";
                return Body;
            }

            var description = outcome.Error ?? "";
            var body = outcome.Body ?? "";
            shared.Log.Error("Error downloading: " + Url + " - " + description + " " + body);
            Body = "Error " + description + body;
            if (!quiet && showError && !ServiceChannels.IsDroppedReply(description)) shared.ShowError(Body);
            Failed = true;
            if (!quiet) shared.ShowError(body);
            Body = "";
        }

        if (!quiet) shared.ShowError(GaveUpMessage);
        Failed = true;
        Body = "";
        return Body;
    }
}
