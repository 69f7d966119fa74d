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
    /// <summary>
    /// Creates the shared state over a transport and a log, for the service at <paramref name="address"/>;
    /// with a <paramref name="scheduler"/> the game channel pauses between its tries and the connection
    /// knows the time.
    /// </summary>
    public ServiceChannels(IHttp http, ILog log, ServiceAddress address, Scheduler? scheduler = null)
    {
        Http = http;
        Log = log;
        Address = address;
        Scheduler = scheduler;
    }

    /// <summary>The main thread's scheduler: its time, and the pauses between the game channel's tries.</summary>
    public Scheduler? Scheduler { get; }

    /// <summary>Whether the service can be reached, from the outcomes of both channels.</summary>
    public ServiceConnection Connection { get; } = new();

    /// <summary>The scheduler's time, or 0 without one.</summary>
    public double Now => Scheduler?.Time ?? 0;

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
            scene.Get<ServiceAddress>() ?? ServiceAddress.Default, scene.Scheduler);
        scene.Set(shared);
        return shared;
    }

    /// <summary>Shows a failure on the error screen, or logs it while none is registered.</summary>
    internal void ShowError(string text)
    {
        if (ErrorScreen == null)
        {
            if (text.Length > 2) Log.Warning("No error screen for: " + text);
            return;
        }
        // A bad network fails request after request the same way: the player hears of it once a minute at most.
        if (shownAt.TryGetValue(text, out var at) && Now - at < SameFailureQuiet && Scheduler != null)
        {
            Log.Info("Not shown again so soon: " + text);
            return;
        }
        if (shownAt.Count >= 64) shownAt.Clear();
        shownAt[text] = Now;
        ErrorScreen.ShowError(text);
    }

    /// <summary>Seconds in which the same transfer failure is not put before the player a second time.</summary>
    public const double SameFailureQuiet = 60;

    private readonly Dictionary<string, double> shownAt = new(StringComparer.Ordinal);

    /// <summary>
    /// Sends one post and tells the connection how it went; a transport that throws counts as a failed
    /// transfer, so no exception leaves a channel.
    /// </summary>
    internal async Task<HttpOutcome> Send(string url, Form form)
    {
        HttpOutcome outcome;
        try
        {
            outcome = await Http.PostFormAsync(url, form.Pairs.ToArray());
        }
        catch (Exception e)
        {
            outcome = new HttpOutcome(true, e.Message, "");
        }
        Connection.Report(outcome, Now);
        return outcome;
    }

    /// <summary>
    /// True when a failure is the service being away, known to be since before the request, while the
    /// connection banner says so: no error screen of its own. The failure that finds the service gone
    /// still shows one, and the same text is not shown twice.
    /// </summary>
    internal bool ShownByBanner(HttpOutcome outcome, bool lostBefore) => outcome.Unreachable && lostBefore && Connection.Watched;

    internal static bool IsDroppedReply(string description) =>
        description.Contains("Unable to read data", StringComparison.OrdinalIgnoreCase);
}
