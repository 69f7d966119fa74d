using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Lanes.Service.Match;

/// <summary>
/// This silo's side of the matches: starts matches for the platform side through their grains,
/// knows which match grains are active here, and brings the stored running matches back after a
/// start. The grains themselves own the engines.
/// </summary>
public sealed class MatchHost(IGrainFactory grains, MatchStore store, IServiceClock clock, ILogger<MatchHost> logger, Func<ulong>? seeds = null) : IMatchStarter
{
    private readonly ConcurrentDictionary<long, byte> active = new();
    private readonly Func<ulong> seeds = seeds ?? (() => BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)));

    public long Now => clock.Now;

    /// <summary>The matches whose grains are active on this silo.</summary>
    public IReadOnlyCollection<long> ActiveHere => [.. active.Keys];

    public void StartMatch(long matchId, MatchSeat seat1, MatchSeat seat2, bool timed, bool tutorial = false) =>
        grains.GetGrain<IMatchGrain>(matchId).Start(seat1, seat2, timed, tutorial).GetAwaiter().GetResult();

    /// <summary>Runs the clocks and bots of the matches active here at the given time, and waits
    /// for them (their timers do the same on their own).</summary>
    public void Tick(long now) =>
        Task.WhenAll(ActiveHere.Select(id => grains.GetGrain<IMatchGrain>(id).Tick(now))).GetAwaiter().GetResult();

    /// <summary>Wakes every stored match that has not ended, so their clocks and bots go on after a
    /// restart of the whole service. In a cluster each match wakes on one silo only, wherever
    /// Orleans places it; waking one twice changes nothing.</summary>
    public async Task WakeRunningMatches()
    {
        foreach (var id in store.RunningMatchIds())
        {
            try
            {
                await grains.GetGrain<IMatchGrain>(id).Wake();
            }
            catch (Exception ex)
            {
                logger.LogError(ex, "Match {MatchId} could not be brought back", id);
            }
        }
    }

    internal ulong NextSeed() => seeds();

    internal void Activated(long matchId) => active[matchId] = 0;

    internal void Deactivated(long matchId) => active.TryRemove(matchId, out _);
}
