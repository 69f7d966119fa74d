namespace Lanes.Client.Platform.Service;

/// <summary>
/// Guards a stream of numbered messages (the lobby's, a match's) against a number no service would
/// send. The service numbers upwards, a few at a time; a damaged reply can carry a number near the
/// top of the range, and asking for what comes after it would shut out every later message for good.
/// A number far above the highest one seen is believed only when the next reply brings it again.
/// </summary>
public sealed class MessageNumbers
{
    /// <summary>How far above the highest number seen a new one may lie and still be believed at once.</summary>
    public const long MaxStep = 1_000_000;

    private HashSet<long> doubtedBefore = new();
    private HashSet<long> doubted = new();

    /// <summary>A new reply begins: only what the reply before it doubted can it confirm.</summary>
    public void NextReply()
    {
        (doubtedBefore, doubted) = (doubted, doubtedBefore);
        doubted.Clear();
    }

    /// <summary>
    /// True for a number a stream may start from: from 0 up to, not including, the top of the 32-bit
    /// range, where the readings clamp what lies beyond and after which nothing could follow.
    /// </summary>
    public static bool InRange(long number) => number is >= 0 and < int.MaxValue;

    /// <summary>True when <paramref name="number"/> may stand as a message number after <paramref name="highest"/>.</summary>
    public bool Believes(long number, long highest)
    {
        if (!InRange(number)) return false;
        if (number <= highest + MaxStep || doubtedBefore.Contains(number)) return true;
        // A reply full of such numbers remembers a few; the next one confirms from them.
        if (doubted.Count < 16) doubted.Add(number);
        return false;
    }
}
