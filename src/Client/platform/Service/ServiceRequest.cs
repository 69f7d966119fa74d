namespace Lanes.Client.Platform.Service;

/// <summary>
/// What a request on either channel has in common: the run's shared state, the channel's session
/// token appended to the form, the reply's <see cref="Body"/> and <see cref="Failed"/>, and how a
/// failure reaches the error screen.
/// </summary>
public abstract class ServiceRequest
{
    private protected ServiceRequest(ServiceChannels shared) => Shared = shared;

    private protected ServiceChannels Shared { get; }

    /// <summary>The channel's session token, shared by every request of that channel in the run.</summary>
    public abstract string Session { get; set; }

    /// <summary>Where failures are shown, shared by both channels.</summary>
    public IErrorScreen? ErrorScreen
    {
        get => Shared.ErrorScreen;
        set => Shared.ErrorScreen = value;
    }

    /// <summary>The reply body; after a failure, what the channel leaves there (see each channel).</summary>
    public string Body = "";

    /// <summary>True when the transfer failed.</summary>
    public bool Failed;

    /// <summary>After a failed transfer, the text its error screen shows ("Error " and the transport's description).</summary>
    public string FailureText = "";

    // The transport's description of the last failure.
    private protected string FailureDescription = "";

    /// <summary>Puts the last failure on the error screen now, for a caller that asked for no screen at first (a dropped reply shows none).</summary>
    public void ShowFailureText() => ShowFailure(FailureText, FailureDescription, Failed);

    /// <summary>The address of <paramref name="script"/> in <paramref name="family"/>; "session" is appended to the form when signed in.</summary>
    private protected string Prepare(string family, string script, Form form)
    {
        var url = Shared.Address.ScriptUrl(family, script);
        if (Session.Length > 0) form.Add(ServiceContract.Session, Session);
        return url;
    }

    /// <summary>Takes a transfer that got through: its body, whatever it says.</summary>
    private protected string Succeed(HttpOutcome outcome)
    {
        Body = outcome.Body ?? "";
        Failed = false;
        return Body;
    }

    /// <summary>Puts <paramref name="text"/> on the error screen when <paramref name="show"/>, except for a reply dropped half-way, which the player is not shown.</summary>
    private protected void ShowFailure(string text, string description, bool show)
    {
        if (show && !ServiceChannels.IsDroppedReply(description)) Shared.ShowError(text);
    }
}
