namespace Lanes.Service.Contracts;

// The seam between the platform side of the service (accounts, queues, events, lobby)
// and the match engine. The platform side pairs seats and records the match; the engine
// runs it and reports how it ended.

/// <summary>One side of a match as the platform side pairs it. PlayerId is 0 for a bot.</summary>
[GenerateSerializer, Immutable]
public sealed record MatchSeat(long PlayerId, bool IsBot, string Name, int AvatarNum, IReadOnlyList<int> Deck);

/// <summary>Implemented by the match engine: starts a match the platform side has recorded.</summary>
public interface IMatchStarter
{
    /// <param name="tutorial">A practice match: dealt in order, seat 1 first, its bot on the tutorial's line.</param>
    void StartMatch(long matchId, MatchSeat seat1, MatchSeat seat2, bool timed, bool tutorial = false);
}

/// <summary>Implemented by the platform side: told once when a match ends. A bot's id is 0.</summary>
public interface IMatchResults
{
    void MatchEnded(long matchId, long winnerPlayerId, long loserPlayerId);
}

/// <summary>Implemented by the platform side: the player a session token belongs to, or null.</summary>
public interface ISessionResolver
{
    long? PlayerOf(string? session);
}

/// <summary>The one service clock, in whole seconds. Tests substitute a manual one.</summary>
public interface IServiceClock
{
    long Now { get; }
}
