using System.Numerics;
using Lanes.Client.Client;
using Lanes.Client.Platform.Service;
using Lanes.Client.Presentation;
using Lanes.Desktop.Platform;
using Lanes.Desktop.Rendering;
using Raylib_cs;

namespace Lanes.Desktop;

/// <summary>The window, its frame loop and the platform services the client finds through the scene.</summary>
public sealed class DesktopApp(DesktopOptions options, ILog log)
{
    private static string Installed(params string[] parts) => Path.Combine(new[] { AppContext.BaseDirectory }.Concat(parts).ToArray());

    /// <summary>Opens the window and runs until it is closed or the client quits; the process exit code.</summary>
    public int Run()
    {
        // What needs no window is made while the window opens.
        var paths = new XdgPaths(profile: options.Profile);
        var early = Task.Run(() => (
            Fonts: new FontSet(Installed("fonts", "DejaVuSans.ttf"), Installed("fonts", "DejaVuSans-Bold.ttf")),
            Settings: JsonSettingsStore.ForUser(paths, log),
            Credentials: DesktopCredentialStore.ForUser(paths, log),
            Http: new FormPoster()));
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Profile == null ? "Lanes" : "Lanes - " + options.Profile);
        var (fonts, settings, credentials, poster) = early.GetAwaiter().GetResult();
        using var http = poster;
        if (!Raylib.IsWindowReady())
        {
            log.Error("The window could not be opened");
            return 1;
        }
        OpenAtInterfaceSize(settings);
        // Escape belongs to the game (closing panels), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        var probe = options.Bench is { } bench ? new BenchProbe(bench) : null;
        Raylib.SetTargetFPS(probe is { Uncapped: true } ? 0 : 60);

        if (!fonts.FilesPresent) log.Warning("The fonts are missing from the installation; text uses raylib's built-in font");
        var clock = new SystemClock();
        var scheduler = new Scheduler(clock, log);
        scheduler.InstallOnThisThread();
        var scene = new Scene(scheduler, fonts, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        fonts.Scale = () => scene.ScaleFactor;

        var spriteFiles = new SpriteFiles();
        var images = new InstalledImages(Installed("Resources", "images"), spriteFiles);
        var app = new RaylibAppControl(log, scheduler, new BrowserLauncher(log));
        using var sound = new RaylibSound(log, Installed("Resources", "sounds"));
        sound.Open();
        scene.Set<ILog>(log);
        scene.Set<IHttp>(http);
        scene.Set<ISettingsStore>(settings);
        scene.Set<ICredentialStore>(credentials);
        scene.Set<ISecureRandom>(new SecureRandom());
        scene.Set<ISound>(sound);
        scene.Set<IClipboard>(new RaylibClipboard());
        scene.Set<IReplayFiles>(DesktopReplayFiles.ForUser(paths, log));
        scene.Set<IAppControl>(app);
        scene.Set<IImageResources>(images);
        scene.Set<ITextMeasurer>(fonts);
        // The art comes from the same service the client talks to; a bad --service is reported by the client itself.
        var serviceBase = ServiceAddress.TryParse(options.Service, out var address, out _) ? address.BaseUrl : ServiceAddress.Default.BaseUrl;
        using var art = new ServiceArtBundles(serviceBase, paths.CacheDir, spriteFiles, log);
        scene.Set<IArtBundles>(art);

        if (options.TestScene != null)
        {
            if (!TestScenes.Build(options.TestScene, scene, options.Service))
            {
                log.Error($"Unknown test scene \"{options.TestScene}\" (known: {string.Join(", ", TestScenes.Names)})");
                Raylib.CloseWindow();
                return 2;
            }
        }
        else
        {
            ClientStartup.Start(scene, new ClientOptions { Service = options.Service ?? "", Replay = options.Replay ?? "" });
        }

        var renderer = new Renderer(fonts, spriteFiles, images, log);
        var input = new InputFeeder();
        var exitCode = 0;
        double? firstFrame = null;
        // One list for every frame: the tree's drawing is rebuilt into it without allocating anew.
        var drawList = new List<DrawCommand>();
        var frames = 0;
        var lastPresented = double.NegativeInfinity;
        try
        {
            while (!Raylib.WindowShouldClose() && !app.QuitRequested)
            {
                var frameStart = Raylib.GetTime();
                var w = Raylib.GetScreenWidth();
                var h = Raylib.GetScreenHeight();
                if (w > 0 && h > 0 && (w != (int)scene.ScreenSize.X || h != (int)scene.ScreenSize.Y)) scene.Resize(new Vector2(w, h));
                probe?.BeforeFrame();
                input.Feed(scene.Events, h);
                Guard("frame", scene.Frame);
                sound.Update();
                firstFrame ??= clock.Now;
                frames++;
                var due = options.QuitAfter is { } after && clock.Now - firstFrame >= after && frames >= 3;

                // The window already shows an unchanged frame; it is put up again now and then all the same,
                // for a window manager that lost what a covered window showed.
                var present = due || clock.Now - lastPresented >= RepresentSeconds;
                var presented = false;
                Guard("drawing", () =>
                {
                    scene.BuildDrawList(drawList);
                    presented = renderer.Frame(drawList, w, h, present, () =>
                    {
                        if (due && options.Screenshot != null && !SaveScreenshot(options.Screenshot)) exitCode = 3;
                    });
                });
                if (presented)
                {
                    lastPresented = clock.Now;
                }
                else
                {
                    // No swap, so no wait in it either: take the input and wait for the next frame here.
                    Raylib.PollInputEvents();
                    if (probe is not { Uncapped: true }) WaitForNextFrame(frameStart);
                }
                if (due || probe?.AfterFrame(clock.Now, presented) == true) break;
            }
        }
        finally
        {
            renderer.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private const double FrameSeconds = 1.0 / 60;

    // How often an unchanged frame is put up again.
    private const double RepresentSeconds = 1;

    private static void WaitForNextFrame(double frameStart)
    {
        var left = FrameSeconds - (Raylib.GetTime() - frameStart);
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    /// <summary>
    /// Without --size the window opens at the default size grown by the player's interface size (a
    /// high-density screen shows a readable window from the first start), as far as the screen allows.
    /// </summary>
    private void OpenAtInterfaceSize(JsonSettingsStore settings)
    {
        if (options.SizeGiven) return;
        var scale = settings.GetFloat(SettingsController.UiScaleKey, 1);
        if (!float.IsFinite(scale) || scale <= 1) return;
        scale = Math.Min(scale, SettingsController.UiScales[^1]);
        var monitor = Raylib.GetCurrentMonitor();
        var screen = new Resolution(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var size = SettingsController.ScaledWindow(new Resolution(options.Width, options.Height), scale, screen);
        Raylib.SetWindowSize(size.Width, size.Height);
    }

    private string? lastFailure;

    // The scene already catches what its behaviours and handlers throw; this keeps a fault anywhere
    // else in a frame from closing the window, logging each distinct failure once rather than every frame.
    private void Guard(string what, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            var text = $"{what} failed: {e}";
            if (text != lastFailure) log.Error(text);
            lastFailure = text;
        }
    }

    private bool SaveScreenshot(string file)
    {
        // Read the frame before it is swapped away: after the swap the back buffer is undefined.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(image, file))
            {
                log.Info($"Screenshot saved to {file}");
                return true;
            }
            log.Error($"The screenshot could not be written to {file}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
