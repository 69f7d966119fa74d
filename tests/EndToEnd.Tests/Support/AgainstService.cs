namespace Lanes.EndToEnd.Tests.Support;

/// <summary>
/// A test class whose every test runs against a fresh service, with the client the options start on it:
/// it forwards its lifetime to them, so the tests keep only their own story.
/// </summary>
public abstract class AgainstService(ClientAgainstService e2e) : IAsyncLifetime
{
    protected ClientAgainstService E2e { get; } = e2e;

    /// <summary>The client started with the service.</summary>
    protected Headless H => E2e.H;

    protected ClientControl Client => E2e.Client;

    public Task InitializeAsync() => E2e.InitializeAsync();

    public Task DisposeAsync() => E2e.DisposeAsync();
}
