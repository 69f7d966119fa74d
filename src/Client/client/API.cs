using Lanes.Client.Platform;

namespace Lanes.Client.Client;

/// <summary>
/// The platform channel: one form post to an account, lobby, collection, event or progression
/// script, one attempt. Make one per request, await <see cref="request"/>, then read
/// <see cref="apiResult"/> and <see cref="error"/>.
/// </summary>
public sealed class API
{
    private readonly ServiceChannels shared;

    /// <summary>A channel over the run's shared state.</summary>
    public API(ServiceChannels shared) => this.shared = shared;

    /// <summary>A channel over the shared state of <paramref name="scene"/> (see <see cref="ServiceChannels.Of"/>).</summary>
    public API(Scene scene) : this(ServiceChannels.Of(scene))
    {
    }

    /// <summary>The platform session token, shared by every platform request of the run.</summary>
    public string session
    {
        get => shared.PlatformSession;
        set => shared.PlatformSession = value ?? "";
    }

    /// <summary>The controller that shows failures, shared by both channels.</summary>
    public ClientControl? cc
    {
        get => shared.cc;
        set => shared.cc = value;
    }

    /// <summary>The reply body; after a failure, the failed reply's body (often empty).</summary>
    public string apiResult = "";

    /// <summary>True when the transfer failed.</summary>
    public bool error;

    /// <summary>
    /// Posts <paramref name="form"/> to the platform script <paramref name="script"/>, with "session"
    /// appended to the form when signed in. Returns <see cref="apiResult"/>.
    /// </summary>
    public async Task<string> request(string script, Form form, bool showerror)
    {
        var address = shared.Address.ScriptUrl(ServiceContract.PlatformFamily, script);
        if (session.Length > 0) form.Add(ServiceContract.Session, session);

        var outcome = await shared.Send(address, form);
        if (!outcome.Failed)
        {
            apiResult = outcome.Body ?? "";
            error = false;
            return apiResult;
        }

        var description = outcome.Error ?? "";
        var body = outcome.Body ?? "";
        shared.Log.Error("Error downloading: " + address + " - '" + description + "' - " + body);
        apiResult = "Error " + description;
        if (showerror && !ServiceChannels.IsDroppedReply(description)) shared.ShowError(apiResult);
        error = true;
        apiResult = body;
        return apiResult;
    }
}
