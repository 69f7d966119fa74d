using System.Diagnostics;
using System.Reflection;
using Raylib_cs;

namespace Lanes.Desktop.Platform;

/// <summary>The window and the application: sizes, full screen, staying awake, version, quitting, the browser.</summary>
public sealed class RaylibAppControl(ILog log, Scheduler scheduler, BrowserLauncher browser) : IAppControl
{
    // raylib cannot list a monitor's video modes; these are the common ones, offered up to the monitor's size.
    private static readonly Resolution[] Common =
    {
        new(800, 600), new(1024, 576), new(1024, 768), new(1280, 720), new(1280, 800), new(1280, 1024),
        new(1366, 768), new(1440, 900), new(1600, 900), new(1680, 1050), new(1920, 1080), new(1920, 1200),
        new(2560, 1080), new(2560, 1440), new(2560, 1600), new(3440, 1440), new(3840, 2160),
    };

    private TimerHandle? awake;

    /// <summary>True once <see cref="Quit"/> was called; the frame loop ends after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <inheritdoc/>
    public IReadOnlyList<Resolution> SupportedResolutions
    {
        get
        {
            var monitor = Raylib.GetCurrentMonitor();
            var mw = Raylib.GetMonitorWidth(monitor);
            var mh = Raylib.GetMonitorHeight(monitor);
            return ResolutionsUpTo(mw, mh);
        }
    }

    /// <summary>The common resolutions that fit a monitor of <paramref name="width"/> by <paramref name="height"/>, plus the monitor's own, smallest first.</summary>
    public static IReadOnlyList<Resolution> ResolutionsUpTo(int width, int height)
    {
        if (width <= 0 || height <= 0) return Common;
        var list = Common.Where(r => r.Width <= width && r.Height <= height).ToList();
        var own = new Resolution(width, height);
        if (!list.Contains(own)) list.Add(own);
        return list.OrderBy(r => r.Width).ThenBy(r => r.Height).ToList();
    }

    /// <inheritdoc/>
    public Resolution CurrentResolution => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <inheritdoc/>
    public bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    // The size to go back to on leaving full screen: the window's before, or one chosen meanwhile.
    private Resolution? windowed;

    /// <summary>
    /// Resizes the window, or covers the screen. Full screen covers it at the screen's own resolution
    /// (a borderless window as large as the monitor), never by switching the monitor to the window's
    /// size; a size chosen while in full screen is the one the window takes on leaving it.
    /// </summary>
    public void SetResolution(Resolution resolution, bool fullScreen)
    {
        if (resolution.Width <= 0 || resolution.Height <= 0) return;
        var full = FullScreen;
        if (fullScreen)
        {
            if (full)
            {
                if (resolution != CurrentResolution) windowed = resolution;
                return;
            }
            windowed = CurrentResolution;
            Raylib.ToggleBorderlessWindowed();
            return;
        }
        if (full)
        {
            // Asked for the size the screen has now is asking for the window as it was.
            var back = resolution == CurrentResolution ? windowed ?? resolution : resolution;
            if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
            else Raylib.ToggleBorderlessWindowed();
            windowed = null;
            Raylib.SetWindowSize(back.Width, back.Height);
            return;
        }
        Raylib.SetWindowSize(resolution.Width, resolution.Height);
    }

    /// <inheritdoc/>
    public void KeepAwake()
    {
        if (awake != null) return;
        var tool = ExecutableSearch.Find("xdg-screensaver");
        if (tool == null)
        {
            log.Info("xdg-screensaver is not installed: the screen saver is left alone");
            return;
        }
        // Resetting the idle timer now and then keeps the screen on without holding a lock we could leak.
        awake = scheduler.Every(0, 50, () =>
        {
            try
            {
                var psi = new ProcessStartInfo(tool) { UseShellExecute = false };
                psi.ArgumentList.Add("reset");
                using var p = Process.Start(psi);
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                log.Warning($"xdg-screensaver failed: {e.Message}");
                awake?.Cancel();
            }
        });
    }

    /// <inheritdoc/>
    public string VersionText => Version(Assembly.GetEntryAssembly() ?? typeof(RaylibAppControl).Assembly);

    /// <summary>The informational version of <paramref name="assembly"/> without the build metadata after "+".</summary>
    public static string Version(Assembly assembly)
    {
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }

    /// <inheritdoc/>
    public bool IsPhone => false;

    /// <inheritdoc/>
    public void Quit() => QuitRequested = true;

    /// <inheritdoc/>
    public bool OpenUrl(string url) => browser.Open(url);
}
