using Lanes.Client.Platform;

namespace Lanes.Client.Client;

/// <summary>Builds the client's screens into a scene and attaches the controller that switches between them.</summary>
public static class ClientLayout
{
    /// <summary>Builds the sign-in screen, the lobby and the controller; every screen starts hidden but the sign-in screen.</summary>
    public static ClientControl Build(Scene scene)
    {
        var images = scene.Get<IImageResources>();
        var holder = scene.Root.Add(new Node("ClientControl"));
        var cc = holder.AddBehaviour(new ClientControl());
        MainLayout.Build(scene.Root, cc, images).Client = cc;
        LoginLayout.Build(scene.Root, cc, images);
        Progress.ProgressLayout.Build(scene.Root, cc, images);
        Decks.DeckEditorLayout.Build(scene.Root, cc);
        Presentation.SettingsLayout.Build(scene.Root, cc, images);
        cc.TooltipManager = scene.Get<TooltipManager>() ?? scene.Root.Add(new Node("Tooltips")).AddBehaviour(new TooltipManager());
        return cc;
    }
}
