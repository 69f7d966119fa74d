namespace Lanes.Client.Client;

/// <summary>
/// The one notice that the service cannot be reached: a band at the top of the window, over every
/// screen, with the time left to the next try. It shows while someone is signed in and the connection
/// is lost, and goes by itself once the service answers again.
/// </summary>
public sealed class ConnectionBanner : Behaviour
{
    /// <summary>The notice, before the time of the next try.</summary>
    public const string LostText = "Connection lost — retrying…";

    public required Node Band { get; init; }
    public required TextField Message { get; init; }

    private long shownSeconds = -1;

    /// <summary>True while the band is up.</summary>
    public bool Shown => Band.ActiveSelf;

    /// <inheritdoc/>
    protected override void Update(float deltaTime)
    {
        var connection = Scene?.Get<IHttp>() != null ? ServiceChannels.Of(Scene).Connection : null;
        var lost = connection is { Lost: true, Watched: true };
        if (Band.ActiveSelf != lost) Band.SetActive(lost);
        if (!lost)
        {
            shownSeconds = -1;
            return;
        }
        // The text changes once a second, not every frame.
        var seconds = (long)Math.Ceiling(Math.Max(0, connection!.NextTry - Scene!.Scheduler.Time));
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        Message.Text = LostText + (seconds > 0 ? " next try in " + seconds.ToString(CultureInfo.InvariantCulture) + " s" : " trying now");
    }
}
