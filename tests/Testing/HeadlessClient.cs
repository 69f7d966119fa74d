using Lanes.Client.Client;

namespace Lanes.Testing;

/// <summary>The whole client started on a headless scene the way the desktop starts it, its platform stores in memory.</summary>
public static class HeadlessClient
{
    /// <summary>
    /// Registers the transport, the scene's log, the settings, the credential store and the random source, then what
    /// <paramref name="extra"/> adds, and starts the client with <paramref name="options"/>.
    /// </summary>
    public static ClientControl Start(Headless h, IHttp http, ISettingsStore settings, ICredentialStore credentials, ISecureRandom random,
        ClientOptions? options = null, Action<Headless>? extra = null)
    {
        h.Scene.Set(http);
        h.Scene.Set<ILog>(h.Log);
        h.Scene.Set(settings);
        h.Scene.Set(credentials);
        h.Scene.Set(random);
        extra?.Invoke(h);
        return ClientStartup.Start(h.Scene, options ?? new ClientOptions());
    }
}
