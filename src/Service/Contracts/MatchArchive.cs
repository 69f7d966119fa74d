namespace Lanes.Service.Contracts;

/// <summary>One side of a stored match, as its records name it nowhere: the name and avatar shown on its panel.</summary>
public sealed record ArchivedSeat(string Name, int Avatar);

/// <summary>
/// A finished match as one of its players saw it: that player's seat, the clocks, the winning seat,
/// the turns it lasted, both seats' panels and the message records that player was sent, in order.
/// </summary>
public sealed record ArchivedMatch(int Seat, bool Timed, int Winner, int Turns, IReadOnlyList<ArchivedSeat> Seats, IReadOnlyList<string> Records);

/// <summary>Implemented by the match engine's storage: what it keeps of a match once it has ended.</summary>
public interface IMatchArchive
{
    /// <summary>How many turns stored match <paramref name="matchId"/> lasted; null when nothing is stored for it.</summary>
    int? Turns(long matchId);

    /// <summary>
    /// The stored match as player <paramref name="playerId"/> saw it; null unless the match is stored,
    /// has ended and that player sat in it.
    /// </summary>
    ArchivedMatch? Replay(long matchId, long playerId);
}
