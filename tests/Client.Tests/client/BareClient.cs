namespace Lanes.Client.Tests.Client;

/// <summary>
/// The client's controller on a headless scene, not started: a scripted service and the scene's log, and the
/// controller puts up the channels' error screens. The test drives the part it is about by hand.
/// </summary>
internal static class BareClient
{
    /// <summary>Registers the service and the log on <paramref name="h"/>'s scene (after what the test set there) and adds the controller.</summary>
    public static ClientControl On(Headless h, FakeHttp http)
    {
        h.Scene.Set<IHttp>(http);
        h.Scene.Set<ILog>(h.Log);
        var client = h.Root.Add(new Node("Client")).AddBehaviour(new ClientControl(h.Scene));
        ServiceChannels.Of(h.Scene).ErrorScreen = client;
        return client;
    }
}
