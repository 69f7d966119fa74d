using Lanes.Client.Platform;

namespace Lanes.Client.Client;

/// <summary>
/// The game channel: one form post to an in-match script, tried up to <see cref="MaxAttempts"/>
/// times. A caller sees either the reply body with <see cref="error"/> false, or an empty
/// <see cref="apiResult"/> with <see cref="error"/> true.
/// </summary>
public sealed class GAMEAPI
{
    /// <summary>Attempts before the channel gives up.</summary>
    public const int MaxAttempts = 10;

    /// <summary>The last error screen of a request that never got through.</summary>
    public const string GaveUpMessage = "Failed after 10 attempts. Did you lose internet or is the server down?";

    private readonly ServiceChannels shared;

    /// <summary>A channel over the run's shared state.</summary>
    public GAMEAPI(ServiceChannels shared) => this.shared = shared;

    /// <summary>A channel over the shared state of <paramref name="scene"/> (see <see cref="ServiceChannels.Of"/>).</summary>
    public GAMEAPI(Scene scene) : this(ServiceChannels.Of(scene))
    {
    }

    /// <summary>The game session token, shared by every game request; each match table copies it from the platform channel.</summary>
    public string session
    {
        get => shared.GameSession;
        set => shared.GameSession = value ?? "";
    }

    /// <summary>The controller that shows failures, shared by both channels.</summary>
    public ClientControl? cc
    {
        get => shared.cc;
        set => shared.cc = value;
    }

    /// <summary>The reply body; empty after a request whose attempts all failed.</summary>
    public string apiResult = "";

    /// <summary>True when the last attempt failed.</summary>
    public bool error;

    /// <summary>The full address of the request under way.</summary>
    public string url = "";

    /// <summary>The number of the attempt about to be made, from 1.</summary>
    public int attempt;

    /// <summary>
    /// Posts <paramref name="form"/> to the game script <paramref name="script"/>, with "session"
    /// appended once when set, retrying at once after each failed transfer. Returns <see cref="apiResult"/>.
    /// A <paramref name="quiet"/> request puts up no error screen at all, for a caller that keeps
    /// trying by itself and tells the player so.
    /// </summary>
    public async Task<string> request(string script, Form form, bool showerror, bool quiet = false)
    {
        url = shared.Address.ScriptUrl(ServiceContract.GameFamily, script);
        if (session.Length > 0) form.Add(ServiceContract.Session, session);
        attempt = 1;

        while (attempt <= MaxAttempts)
        {
            var outcome = await shared.Send(url, form);
            attempt++;
            if (!outcome.Failed)
            {
                error = false;
                apiResult = outcome.Body ?? "";
                return apiResult;
            }

            var description = outcome.Error ?? "";
            var body = outcome.Body ?? "";
            shared.Log.Error("Error downloading: " + url + " - " + description + " " + body);
            apiResult = "Error " + description + body;
            if (!quiet && showerror && !ServiceChannels.IsDroppedReply(description)) shared.ShowError(apiResult);
            error = true;
            if (!quiet) shared.ShowError(body);
            apiResult = "";
        }

        if (!quiet) shared.ShowError(GaveUpMessage);
        error = true;
        apiResult = "";
        return apiResult;
    }
}
