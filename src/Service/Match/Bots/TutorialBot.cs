using Lanes.Service.Match.Cards;
using Lanes.Service.Match.Engine;

namespace Lanes.Service.Match.Bots;

/// <summary>
/// The practice match's bot: a fixed, gentle line. It moves the wheel and answers choices as the
/// ordinary bot does, but it casts no spells and uses no abilities, and it plays its cheapest
/// creature only while it has fewer creatures on the board than the player, into the lane facing
/// the player's first creature. With the tutorial's decks dealt in order, the player meets each
/// lesson in turn: an open lane for the first creature, an enemy creature for the targeted spell,
/// creatures meeting in opposite lanes, and a match that the player wins.
/// </summary>
public sealed class TutorialBot(IMatchCards cards) : IBotStrategy
{
    private readonly MatchBot ordinary = new(cards);

    public bool Act(MatchEngine engine, int player, long now)
    {
        var state = engine.State;
        if (state.Ended)
        {
            return false;
        }
        if (state.Forced is not null || (state.Turn == player && engine.MovePositions(player).Count > 0))
        {
            return ordinary.Act(engine, player, now);
        }
        if (state.Turn != player)
        {
            return false;
        }
        var me = state.Player(player);
        var them = state.Player(3 - player);
        if (Creatures(me) < Creatures(them) && CheapestCreature(engine, player) is { } creature)
        {
            var lanes = creature.Steps[0].OwnLanes;
            var facing = Enumerable.Range(1, MatchRules.LaneCount).FirstOrDefault(l => them.Lanes[l - 1] != 0 && lanes.Contains(l));
            var lane = facing != 0 ? facing : lanes[0];
            if (engine.Play(player, creature.ObjectId, TargetText.Format(["l" + lane]), 0, now).Ok)
            {
                return true;
            }
        }
        return engine.Turn(player, now).Ok;
    }

    private static int Creatures(PlayerState p) => p.Lanes.Count(id => id != 0);

    private PlayOption? CheapestCreature(MatchEngine engine, int player) =>
        engine.Options(player)
            .Where(o => o.AbilityId == 0 && o.Steps.Count == 1 && o.Steps[0].Kind == TargetKinds.Lane && o.Steps[0].OwnLanes.Count > 0)
            .OrderBy(o => cards.Find(engine.State.Objects[o.ObjectId].CardId)?.Cost ?? 0)
            .FirstOrDefault();
}
