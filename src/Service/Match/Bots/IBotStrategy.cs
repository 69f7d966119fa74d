using Lanes.Service.Match.Engine;

namespace Lanes.Service.Match.Bots;

/// <summary>How a bot seat chooses its moves: one legal action per call, through the same checks as a human's.</summary>
public interface IBotStrategy
{
    /// <summary>Makes one action for the player; false when it is not the player's move.</summary>
    bool Act(MatchEngine engine, int player, long now);
}
