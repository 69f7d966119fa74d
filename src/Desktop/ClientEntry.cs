using System.Numerics;
using Lanes.Client.Platform;

namespace Lanes.Desktop;

/// <summary>Starts the game client in the scene once the platform services are registered.</summary>
public static class ClientEntry
{
    public static void Start(Scene scene, DesktopOptions options, ILog log)
    {
        // The client's own start-up is not in this build yet: show where the window is pointed.
        var background = new Image("Background") { Color = Color.FromBytes(24, 28, 36) };
        scene.Root.Add(background);
        background.Stretch();
        var title = new TextField("Title")
        {
            Text = "<b>Lanes</b>",
            FontSize = 64,
            Alignment = HAlign.Center,
            Color = Color.FromBytes(240, 200, 90),
        };
        scene.Root.Add(title).Centered(0, 60, 800, 90);
        var line = new TextField("Service")
        {
            Text = "Service: " + (options.Service ?? "local"),
            FontSize = 22,
            Alignment = HAlign.Center,
            Color = Color.FromBytes(200, 205, 215),
        };
        scene.Root.Add(line).Centered(0, -20, 800, 40);
        _ = log;
        _ = Vector2.Zero;
    }
}
