namespace Lanes.Service.Match.Engine;

/// <summary>SplitMix64 over a state kept in the match, so a saved match draws the same numbers after a restart.</summary>
public static class MatchRandom
{
    public static ulong Next(MatchState state)
    {
        state.Rng += 0x9E3779B97F4A7C15UL;
        var z = state.Rng;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A number from 0 to count - 1.</summary>
    public static int Below(MatchState state, int count) => count <= 1 ? 0 : (int)(Next(state) % (ulong)count);

    public static void Shuffle<T>(MatchState state, IList<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = Below(state, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
