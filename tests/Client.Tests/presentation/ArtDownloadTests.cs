/*
 * Drives the client's art download from start-up to the hidden or stuck status panel, with time
 * and answers under the test's control. StartedClient registers a log and a ScriptedArt on a
 * headless scene, starts the client, and exposes the panel's two text lines. A test then completes
 * the size query, changes the running download or completes the probe load, and advances frames so
 * that the client can react before the assertions. The order matters: size query first, then the
 * download, then the probe. The last two theories call the controller's text formatting directly,
 * without a scene.
 */
namespace Lanes.Client.Tests.Presentation;

public class ArtDownloadTests
{
    /// <summary>A download whose progress the test moves by hand.</summary>
    private sealed class ScriptedDownload : IBundleDownload
    {
        public float Progress { get; set; }
        public bool IsDone { get; set; }
        public string? Error { get; set; }
        public long DownloadedBytes { get; set; }
        public long TotalBytes { get; set; }
        /// <summary>
        /// Counted rather than flagged, so a test can tell a single release from a repeated one.
        /// </summary>
        public int Releases { get; private set; }

        public void Release() => Releases++;
    }

    /// <summary>An asset system whose answers the test gives when it likes.</summary>
    private sealed class ScriptedArt : IArtBundles
    {
        /// <summary>
        /// Left pending until the test sets a result or exception. With asynchronous continuations
        /// the waiting client code does not run inside the test's SetResult call, so a frame must
        /// follow before asserting.
        /// </summary>
        public TaskCompletionSource<long> Size { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public TaskCompletionSource<Sprite?> Probe { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// The one download handed out for whatever label is asked, so a test can change its state
        /// before or after the client requests it.
        /// </summary>
        public ScriptedDownload Running { get; } = new();
        public List<string> Downloads { get; } = new();
        public List<string> Loads { get; } = new();
        public List<string> SizeQueries { get; } = new();

        public Task<long> GetDownloadSizeAsync(string label)
        {
            SizeQueries.Add(label);
            return Size.Task;
        }

        public IBundleDownload Download(string label)
        {
            Downloads.Add(label);
            return Running;
        }

        public Task<Sprite?> LoadAssetAsync(string key)
        {
            Loads.Add(key);
            return Probe.Task;
        }

        /// <summary>How far the probe's load has come, as the test says.</summary>
        public float ProbeProgress { get; set; }

        /// <summary>
        /// Goes through LoadAssetAsync, so the key is recorded in Loads and the handle completes
        /// with the same Probe task.
        /// </summary>
        public IAssetLoad LoadAsset(string key) => new ProbeLoad(this, LoadAssetAsync(key));

        /// <summary>
        /// Reads the progress from the owning ScriptedArt at every access, so a test can move it
        /// after the client already holds the handle. Progress and completion are independent:
        /// progress may reach 1 while the task is still pending.
        /// </summary>
        private sealed class ProbeLoad(ScriptedArt art, Task<Sprite?> completion) : IAssetLoad
        {
            public float Progress => art.ProbeProgress;

            public Task<Sprite?> Completion => completion;
        }
    }

    /// <summary>The client started as the desktop starts it, with the scripted art.</summary>
    private sealed class StartedClient
    {
        /// <summary>
        /// The services must be on the scene before ClientStartup.Start, because the size query is
        /// already made by the time the first test looks. A null art leaves the asset system
        /// unregistered. The closing frame of zero seconds lets the client update without moving
        /// the clock, so later second counts start from 0.
        /// </summary>
        public StartedClient(ScriptedArt? art)
        {
            H.Scene.Set<ILog>(H.Log);
            if (art != null) H.Scene.Set<IArtBundles>(art);
            Client = ClientStartup.Start(H.Scene, new ClientOptions());
            H.Frame(0);
        }

        public Headless H { get; } = new();
        public ClientControl Client { get; }
        public string Status => H.Text("Artloadedstatus");
        public string Eta => H.Text("ETAtext");
        public bool PanelShown => H.IsVisible("ArtStatusPanel");

        /// <summary>Moves the clock by whole seconds, one frame each, so that times stay exact.</summary>
        public void Seconds(int n)
        {
            for (var i = 0; i < n; i++) H.Frame(1.0);
        }
    }

    /// <summary>
    /// A size of 0 bytes means there is nothing to fetch: the panel goes away, and neither the
    /// download nor the probe load is started.
    /// </summary>
    [Fact]
    public void Nothing_missing_hides_the_panel_without_downloading()
    {
        var art = new ScriptedArt();
        var c = new StartedClient(art);
        Assert.Equal("Checking download size...", c.Status);
        Assert.True(c.PanelShown);
        Assert.Equal(new[] { "cardartlabel" }, art.SizeQueries);

        art.Size.SetResult(0);
        c.H.Frame(0);

        Assert.Equal("All assets already downloaded!", c.Status);
        Assert.False(c.PanelShown);
        Assert.Empty(art.Downloads);
        Assert.Empty(art.Loads);
    }

    /// <summary>
    /// Labels that the test compares by text to set up its case. A new label needs its own branch
    /// there, otherwise the size query stays pending.
    /// </summary>
    public static TheoryData<string> SizeFailures => new() { "negative", "thrown", "no asset system" };

    [Theory]
    [MemberData(nameof(SizeFailures))]
    public void A_failed_size_query_ends_the_task_and_leaves_the_panel_up(string failure)
    {
        var art = new ScriptedArt();
        // In this case nothing can answer the query, and the client must reach the same failure
        // text as for a negative size or an exception.
        var c = new StartedClient(failure == "no asset system" ? null : art);
        if (failure == "negative") art.Size.SetResult(-1);
        if (failure == "thrown") art.Size.SetException(new HttpRequestException("refused"));
        c.Seconds(3);

        Assert.Equal("Failed to get download size!", c.Status);
        Assert.True(c.PanelShown);
        // The panel that stays up takes no pointer hits from the screens under it.
        var panel = c.H.Node("ArtStatusPanel");
        // A hit may land on a child of the panel, so the inner loop climbs from the hit node to
        // the root and requires that the panel is not among its ancestors. A ray that hits nothing
        // passes too.
        foreach (var n in new[] { panel, c.H.Node("Artloadedstatus"), c.H.Node("ETAtext") })
        {
            var hit = c.H.Scene.Raycast(Headless.Center(n));
            for (var p = hit; p != null; p = p.Parent) Assert.NotSame(panel, p);
        }
        Assert.Empty(art.Downloads);
        // An expected failure of the query is shown to the player but must not reach the log as an
        // error.
        Assert.Empty(c.H.Log.Errors);
    }

    [Fact]
    public void The_download_reports_its_average_speed_and_time_left_each_second_then_loads_the_probe()
    {
        var art = new ScriptedArt();
        var c = new StartedClient(art);
        // 104,857,600 bytes are 100 MB, counting 1,048,576 bytes to the MB.
        art.Size.SetResult(104_857_600);
        c.H.Frame(0);

        // Nothing has arrived at the instant the download starts: no speed, so no time left is guessed.
        Assert.Equal(new[] { "cardartlabel" }, art.Downloads);
        Assert.Equal("Downloading 0% - 0.00 MB/s", c.Status);
        Assert.Equal("--:-- left", c.Eta);

        // Nineteen updates pass with no bytes received, so the time left is still unknown when
        // half of the data arrives at once.
        c.Seconds(19);
        var d = art.Running;
        d.DownloadedBytes = 52_428_800;
        d.Progress = 0.5f;
        c.H.Frame(0.5);
        // Between the once-a-second updates the lines keep their last texts.
        Assert.Equal("--:-- left", c.Eta);
        c.H.Frame(0.5);
        // The speed is an average since the start, not over the last second: 52,428,800 bytes in
        // 20 seconds is 2,621,440 bytes a second, or 2.50 MB/s. The other 52,428,800 bytes at that
        // rate take 20 more seconds.
        Assert.Equal("Downloading 50% - 2.50 MB/s", c.Status);
        Assert.Equal("00:20 left", c.Eta);

        d.DownloadedBytes = 104_857_600;
        d.Progress = 1f;
        d.IsDone = true;
        c.Seconds(1);

        Assert.Equal(1, d.Releases);
        Assert.Equal(new[] { "ashclaw1" }, art.Loads);
        Assert.Equal("Deserializing...", c.Status);
        Assert.Equal("0% done", c.Eta);
        Assert.True(c.PanelShown);

        // The line follows the loader's own count, frame by frame.
        art.ProbeProgress = 0.4f;
        c.H.Frame();
        Assert.Equal("40% done", c.Eta);
        art.ProbeProgress = 1f;
        c.H.Frame();
        // A reported progress of 1 is held at 99% because the load's task is still pending. Only
        // its completion ends the step and hides the panel.
        Assert.Equal("99% done", c.Eta);

        art.Probe.SetResult(new Sprite("ashclaw1", 256, 192));
        c.H.Frame();
        Assert.False(c.PanelShown);
        Assert.Single(art.Downloads);
    }

    /// <summary>
    /// The probe is loaded even when the download ended with an error, and its own outcome decides
    /// the final text. A null sprite and a thrown exception must end the same way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_download_still_loads_the_probe_and_a_failed_probe_shows_failed(bool probeThrows)
    {
        var art = new ScriptedArt();
        var c = new StartedClient(art);
        art.Size.SetResult(1000);
        c.H.Frame(0);
        art.Running.Error = "Failed";
        art.Running.IsDone = true;
        c.Seconds(1);

        Assert.Equal(1, art.Running.Releases);
        Assert.Equal(new[] { "ashclaw1" }, art.Loads);
        if (probeThrows) art.Probe.SetException(new IOException("unreadable"));
        else art.Probe.SetResult(null);
        c.H.Frame();

        Assert.Equal("Deserializing...", c.Status);
        Assert.Equal("Failed!", c.Eta);
        Assert.True(c.PanelShown);
        // The download's error is kept as an ordinary log line, while the error list stays empty.
        Assert.Contains(c.H.Log.Lines, l => l.Contains("Art download of cardartlabel ended: Failed", StringComparison.Ordinal));
        Assert.Empty(c.H.Log.Errors);
    }

    /// <summary>
    /// The fractions are exact in binary, so the ties are real: 12.5 goes down to the even 12 and
    /// 37.5 goes up to the even 38. Rounding halves away from zero would give 13 for the first.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "Downloading 12% - 0.00 MB/s")]
    [InlineData(0.375f, "Downloading 38% - 0.00 MB/s")]
    [InlineData(0.5f, "Downloading 50% - 0.00 MB/s")]
    [InlineData(1f, "Downloading 100% - 0.00 MB/s")]
    public void The_percent_rounds_halves_to_even(float fraction, string line) =>
        Assert.Equal(line, ArtDownloadController.DownloadLine(fraction, 0));

    /// <summary>
    /// Bytes left are divided by bytes per second and rounded up: 1001 / 1000 is 1.001 and shows 2
    /// seconds. Minutes do not roll over into hours, so 3725 seconds read 62:05 and 6000 read
    /// 100:00. A negative remainder counts as zero.
    /// </summary>
    [Theory]
    [InlineData(3_725_000L, 1000.0, "62:05 left")]
    [InlineData(52_428_800L, 2_621_440.0, "00:20 left")]
    [InlineData(1001L, 1000.0, "00:02 left")]
    [InlineData(0L, 1000.0, "00:00 left")]
    [InlineData(-500L, 1000.0, "00:00 left")]
    [InlineData(6_000_000L, 1000.0, "100:00 left")]
    public void The_time_left_rounds_up_to_whole_seconds_in_minutes_and_seconds(long remaining, double speed, string text) =>
        Assert.Equal(text, ArtDownloadController.TimeLeft(remaining, speed));
}
