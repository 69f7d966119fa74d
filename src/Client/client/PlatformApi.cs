using Lanes.Client.Platform;

namespace Lanes.Client.Client;

/// <summary>
/// The platform channel: one form post to an account, lobby, collection, event or progression
/// script, one attempt. Make one per request, await <see cref="Request"/>, then read
/// <see cref="Body"/> and <see cref="Failed"/>.
/// </summary>
public sealed class PlatformApi
{
    private readonly ServiceChannels shared;

    /// <summary>A channel over the run's shared state.</summary>
    public PlatformApi(ServiceChannels shared) => this.shared = shared;

    /// <summary>A channel over the shared state of <paramref name="scene"/> (see <see cref="ServiceChannels.Of"/>).</summary>
    public PlatformApi(Scene scene) : this(ServiceChannels.Of(scene))
    {
    }

    /// <summary>The platform session token, shared by every platform request of the run.</summary>
    public string Session
    {
        get => shared.PlatformSession;
        set => shared.PlatformSession = value ?? "";
    }

    /// <summary>The controller that shows failures, shared by both channels.</summary>
    public ClientControl? Client
    {
        get => shared.Client;
        set => shared.Client = value;
    }

    /// <summary>The reply body; after a failure, the failed reply's body (often empty).</summary>
    public string Body = "";

    /// <summary>True when the transfer failed.</summary>
    public bool Failed;

    /// <summary>
    /// Posts <paramref name="form"/> to the platform script <paramref name="script"/>, with "session"
    /// appended to the form when signed in. Returns <see cref="Body"/>.
    /// </summary>
    public async Task<string> Request(string script, Form form, bool showError)
    {
        var address = shared.Address.ScriptUrl(ServiceContract.PlatformFamily, script);
        if (Session.Length > 0) form.Add(ServiceContract.Session, Session);

        var outcome = await shared.Send(address, form);
        if (!outcome.Failed)
        {
            Body = outcome.Body ?? "";
            Failed = false;
            return Body;
        }

        var description = outcome.Error ?? "";
        var body = outcome.Body ?? "";
        shared.Log.Error("Error downloading: " + address + " - '" + description + "' - " + body);
        Body = "Error " + description;
        if (showError && !ServiceChannels.IsDroppedReply(description)) shared.ShowError(Body);
        Failed = true;
        Body = body;
        return Body;
    }
}
