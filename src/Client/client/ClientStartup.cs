namespace Lanes.Client.Client;

/// <summary>What the composition root tells the client at start.</summary>
public sealed class ClientOptions
{
    /// <summary>The game service's address (for example "http://127.0.0.1:47810"); empty for the default local service.</summary>
    public string Service { get; init; } = "";

    /// <summary>A replay file to play as soon as the client has started; empty for none. Leaving it shows the sign-in screen.</summary>
    public string Replay { get; init; } = "";
}

/// <summary>
/// The one entry point that starts the client in a scene.
/// </summary>
/// <remarks>
/// The composition root first registers the platform services with the scene
/// (<c>scene.Set&lt;IHttp&gt;(...)</c>, and likewise <see cref="ISettingsStore"/>, <see cref="ICredentialStore"/>,
/// <see cref="ISecureRandom"/>, <see cref="ISound"/>, <see cref="IClipboard"/>, <see cref="IAppControl"/>,
/// <see cref="ILog"/>, <see cref="IImageResources"/>, <see cref="IArtBundles"/>), then calls
/// <see cref="Start"/> once and runs <c>scene.Frame()</c> every frame. The sign-in screen shows from the first frame.
/// </remarks>
public static class ClientStartup
{
    /// <summary>Builds the screens (sign-in first), attaches the controller and runs its start-up. Returns the controller.</summary>
    public static ClientControl Start(Scene scene, ClientOptions options)
    {
        scene.Set(options);
        var log = scene.Get<ILog>() ?? scene.Scheduler.Log;
        string? addressProblem = null;
        if (options.Service.Length > 0)
        {
            if (ServiceAddress.TryParse(options.Service, out var address, out var error)) scene.Set(address);
            else addressProblem = error;
        }
        var cc = ClientLayout.Build(scene);
        cc.Art = new ArtDownloadController(scene, ArtStatusLayout.Build(scene));
        cc.Startup();
        if (addressProblem != null)
        {
            log.Error("Service address refused: " + addressProblem);
            cc.ShowError("The service address \"" + options.Service + "\" cannot be used: " + addressProblem +
                " The client talks to the local service at " + ServiceAddress.Default + " instead.");
        }
        log.Info("Service: " + (scene.Get<ServiceAddress>() ?? ServiceAddress.Default));
        if (options.Replay.Length > 0) scene.Scheduler.Run(() => cc.Replays.OpenFile(options.Replay, "Login"), "openreplay");
        return cc;
    }
}
