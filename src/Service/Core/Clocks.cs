namespace Lanes.Service.Core;

/// <summary>The real service clock: Unix time in whole seconds.</summary>
public sealed class SystemClock : IServiceClock
{
    public long Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}

/// <summary>A clock that only moves when told to; tests use it for queue waits and match clocks.</summary>
public sealed class ManualClock(long start = 1_800_000_000) : IServiceClock
{
    private long now = start;

    public long Now => Interlocked.Read(ref now);

    public void Advance(long seconds) => Interlocked.Add(ref now, seconds);

    public void Set(long value) => Interlocked.Exchange(ref now, value);
}
