namespace Lanes.Client.Platform.Service;

/// <summary>
/// What the request channels share for the whole run: the transport, the log, the service address,
/// the two session tokens and the error screen that shows their failures.
/// </summary>
/// <remarks>
/// One instance lives in the scene (<see cref="Of"/>), so a channel object made for one request
/// (<c>new PlatformApi(scene)</c>) finds the run's state without globals, and a test that builds a fresh
/// scene starts signed out.
/// </remarks>
public sealed class ServiceChannels
{
    /// <summary>Creates the shared state over a transport and a log, for the service at <paramref name="address"/>.</summary>
    public ServiceChannels(IHttp http, ILog log, ServiceAddress address)
    {
        Http = http;
        Log = log;
        Address = address;
    }

    /// <summary>The transport.</summary>
    public IHttp Http { get; }

    /// <summary>Where the failure lines go.</summary>
    public ILog Log { get; }

    /// <summary>The service.</summary>
    public ServiceAddress Address { get; }

    /// <summary>The platform channel's session token; written by each successful sign-in. Empty before the first.</summary>
    public string PlatformSession = "";

    /// <summary>The game channel's session token; copied from the platform token by each match table when it starts.</summary>
    public string GameSession = "";

    /// <summary>Where the channels show their failures; registered once by the client when it starts.</summary>
    public IErrorScreen? ErrorScreen;

    /// <summary>
    /// The scene's shared state, created on first use from the scene's <see cref="IHttp"/> (required),
    /// its <see cref="ILog"/> (else the scheduler's) and its <see cref="ServiceAddress"/> (else the local service).
    /// </summary>
    public static ServiceChannels Of(Scene scene)
    {
        var shared = scene.Get<ServiceChannels>();
        if (shared != null) return shared;
        shared = new ServiceChannels(scene.Require<IHttp>(), scene.Get<ILog>() ?? scene.Scheduler.Log,
            scene.Get<ServiceAddress>() ?? ServiceAddress.Default);
        scene.Set(shared);
        return shared;
    }

    /// <summary>Shows a failure on the error screen, or logs it while none is registered.</summary>
    internal void ShowError(string text)
    {
        if (ErrorScreen != null) ErrorScreen.ShowError(text);
        else if (text.Length > 2) Log.Warning("No error screen for: " + text);
    }

    /// <summary>Sends one post; a transport that throws counts as a failed transfer, so no exception leaves a channel.</summary>
    internal async Task<HttpOutcome> Send(string url, Form form)
    {
        try
        {
            return await Http.PostFormAsync(url, form.Pairs.ToArray());
        }
        catch (Exception e)
        {
            return new HttpOutcome(true, e.Message, "");
        }
    }

    internal static bool IsDroppedReply(string description) =>
        description.Contains("Unable to read data", StringComparison.OrdinalIgnoreCase);
}
