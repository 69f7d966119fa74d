/*
 * Stands in for the application window in tests: the test sets what the client reads, and the
 * client's requests are recorded in lists and a counter for assertions.
 */
namespace Lanes.Client.Tests.Presentation;

/// <summary>A window with a fixed list of resolutions; records what the client asks of it.</summary>
public sealed class FakeApp : IAppControl
{
    public List<Resolution> Resolutions { get; } = new();
    public Resolution Current { get; set; } = new(1280, 720);
    public bool Full { get; set; }
    public List<(Resolution Resolution, bool FullScreen)> Switches { get; } = new();
    public List<string> Opened { get; } = new();
    public int Quits { get; private set; }

    public IReadOnlyList<Resolution> SupportedResolutions => Resolutions;
    public Resolution CurrentResolution => Current;
    public bool FullScreen => Full;
    public string VersionText { get; set; } = "1.4.2";
    public bool IsPhone => false;

    /// <summary>
    /// Records the request and then takes it over as the current state, so the client's next read
    /// sees the switch as done.
    /// </summary>
    public void SetResolution(Resolution resolution, bool fullScreen)
    {
        Switches.Add((resolution, fullScreen));
        Current = resolution;
        Full = fullScreen;
    }

    public void KeepAwake()
    {
    }

    public void Quit() => Quits++;

    public bool OpenUrl(string url)
    {
        if (!url.StartsWith("https://", StringComparison.Ordinal) && !url.StartsWith("http://", StringComparison.Ordinal)) return false;
        Opened.Add(url);
        return true;
    }
}
