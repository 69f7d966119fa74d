using Lanes.Service.Contracts;

namespace Lanes.Service.Hosting;

/// <summary>Drives every registered <see cref="IServiceTick"/> about four times a second with the
/// service clock's time. One failing tick is logged and never stops the others.</summary>
public sealed class ServiceTicker(IServiceProvider services, IServiceClock clock, ILogger<ServiceTicker> logger) : BackgroundService
{
    public static readonly TimeSpan Period = TimeSpan.FromMilliseconds(250);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Period);
        var ticks = services.GetServices<IServiceTick>().ToList();
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                TickAll(ticks, clock.Now);
            }
        }
        catch (OperationCanceledException)
        {
            // Shutting down.
        }
    }

    private void TickAll(IEnumerable<IServiceTick> ticks, long now)
    {
        foreach (var tick in ticks)
        {
            try
            {
                tick.Tick(now);
            }
            catch (Exception exception)
            {
                logger.LogError(exception, "Tick of {Tick} failed", tick.GetType().Name);
            }
        }
    }
}
