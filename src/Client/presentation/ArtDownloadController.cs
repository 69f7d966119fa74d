namespace Lanes.Client.Presentation;

/// <summary>The card art download at start-up in <paramref name="scene"/>, with its status line and time left on <paramref name="panel"/>.</summary>
public sealed class ArtDownloadController(Scene scene, ArtStatusPanel panel)
{
    /// <summary>The asset label of the card pictures.</summary>
    public const string ArtLabel = "cardartlabel";

    /// <summary>The picture loaded after the download to show that the art can be read.</summary>
    public const string ArtProbeKey = "ashclaw1";

    private const double BytesPerMegabyte = 1048576;

    private Scheduler Scheduler => scene.Scheduler;

    private ILog Log => scene.Get<ILog>() ?? scene.Scheduler.Log;

    private void SetArtStatus(string text) => panel.Status.Text = text;

    private void SetEta(string text) => panel.Eta.Text = text;

    private void HideArtPanel() => panel.Node.SetActive(false);

    /// <summary>Start-up step: runs the art download on the scheduler beside sign-in.</summary>
    public void StartArtDownload() => Scheduler.Run(() => DownloadArt(ArtLabel), "DownloadArt");

    /// <summary>
    /// Asks how much of <paramref name="label"/> is missing, downloads it with a progress line once a
    /// second, then loads the probe picture. Sign-in and play go on meanwhile.
    /// </summary>
    public async Task DownloadArt(string label)
    {
        SetArtStatus("Checking download size...");
        var bundles = scene.Get<IArtBundles>();
        long downloadSize;
        try
        {
            downloadSize = bundles == null ? -1 : await bundles.GetDownloadSizeAsync(label);
        }
        catch (Exception e)
        {
            Log.Warning("Art download size could not be read: " + e.Message);
            downloadSize = -1;
        }
        if (bundles == null) Log.Warning("No art bundles registered: the card art cannot be downloaded.");
        if (downloadSize < 0)
        {
            SetArtStatus("Failed to get download size!");
            return;
        }
        if (downloadSize == 0)
        {
            SetArtStatus("All assets already downloaded!");
            HideArtPanel();
            return;
        }

        SetArtStatus("Starting download...");
        var download = bundles!.Download(label);
        var startTime = Scheduler.Time;
        while (true)
        {
            if (download.IsDone)
            {
                SetArtStatus(download.Error == null ? "Download complete! Now loading art" : "Download failed!" + download.Error);
                SetEta("");
                Log.Info($"Art download of {label} ended: {download.Error ?? "Succeeded"}, {download.DownloadedBytes} of {downloadSize} bytes");
                download.Release();
                var load = bundles.LoadAsset(ArtProbeKey);
                Scheduler.Run(() => UpdateDeserializationProgress(load), "UpdateDeserializationProgress");
                return;
            }
            var downloaded = download.DownloadedBytes;
            var elapsed = Scheduler.Time - startTime;
            var speed = elapsed > 0 ? downloaded / elapsed : 0;
            SetArtStatus(DownloadLine(download.Progress, speed));
            SetEta(TimeLeft(downloadSize - downloaded, speed));
            await Scheduler.Delay(1);
        }
    }

    /// <summary>"Downloading 50% - 2.50 MB/s": the fraction done rounded half to even, the average speed in MB/s.</summary>
    public static string DownloadLine(float fraction, double bytesPerSecond)
    {
        var percent = (int)Math.Round((double)fraction * 100, MidpointRounding.ToEven);
        return string.Format(CultureInfo.InvariantCulture, "Downloading {0}% - {1:F2} MB/s", percent, bytesPerSecond / BytesPerMegabyte);
    }

    /// <summary>
    /// "mm:ss left" for the bytes still missing at the average speed, rounded up to whole seconds.
    /// Before anything arrived there is no speed to divide by, so the time left is not guessed.
    /// </summary>
    public static string TimeLeft(long remainingBytes, double bytesPerSecond)
    {
        if (bytesPerSecond <= 0 || double.IsNaN(bytesPerSecond)) return "--:-- left";
        // A hair of slack so that frame times summed from fractions do not add a whole second.
        var secs = (long)Math.Ceiling(Math.Max(0, remainingBytes) / bytesPerSecond - 1e-6);
        secs = Math.Max(0, secs);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2} left", secs / 60, secs % 60);
    }

    /// <summary>Follows the loading of the probe picture each frame; hides the panel once it is read.</summary>
    public async Task UpdateDeserializationProgress(IAssetLoad operation)
    {
        SetArtStatus("Deserializing...");
        while (true)
        {
            if (operation.Completion.IsCompleted)
            {
                Sprite? sprite = null;
                try
                {
                    sprite = await operation.Completion;
                }
                catch (Exception e)
                {
                    Log.Warning("Art probe could not be loaded: " + e.Message);
                }
                if (sprite != null)
                {
                    HideArtPanel();
                }
                else
                {
                    Log.Warning($"Art probe \"{ArtProbeKey}\" is not available");
                    SetEta("Failed!");
                }
                return;
            }
            SetEta(LoadLine(operation.Progress));
            await Scheduler.NextFrame();
        }
    }

    /// <summary>"40% done": the share of the probe picture loaded so far, in whole percent, never 100 before it is done.</summary>
    public static string LoadLine(float fraction)
    {
        // A hair of slack, so that 0.29 read back from a float is 29, not 28.
        var percent = (int)Math.Floor((Math.Clamp(float.IsNaN(fraction) ? 0 : fraction, 0, 1) * 100.0) + 1e-3);
        return Math.Min(percent, 99).ToString(CultureInfo.CurrentCulture) + "% done";
    }
}
