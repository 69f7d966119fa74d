namespace Lanes.Service.Core;

/// <summary>
/// Whether the silo has started and brought back its running matches and waiting queues. The HTTP
/// front listens while the silo is still starting, so a sign-in or a lobby poll is answered at once;
/// only the requests that go through grains (game scripts, joining a queue, draft picks) wait here.
/// </summary>
public sealed class SiloReadiness
{
    private readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task WhenReady => ready.Task;

    public void Ready() => ready.TrySetResult();

    /// <summary>The silo did not start: whatever waits fails instead of waiting for ever.</summary>
    public void Failed(Exception exception) => ready.TrySetException(new InvalidOperationException("The service's silo did not start.", exception));
}
