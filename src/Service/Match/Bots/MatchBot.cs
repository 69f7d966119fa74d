/*
 * Chooses a bot's next action by scoring what the engine offers and submitting the best of it. Act
 * is the entry point and makes one accepted action per call, so the caller calls it again until
 * the turn passes or the match ends. It tries, in order, an open choice, a wheel move, the ranked
 * plays and finally Turn. BestKey and Score weigh targets for both forced choices and plays, while
 * NeededLetters steers the wheel. The bot keeps no state between calls: it reads everything from
 * the engine's state and the card catalogue, and changes the match through engine calls alone.
 */
using Lanes.Service.Match.Cards;
using Lanes.Service.Match.Engine;

namespace Lanes.Service.Match.Bots;

/// <summary>
/// A bot seat. It makes one legal action per call through the same checks as a human: it answers
/// choices, moves the wheel toward the threshold its cards need, plays its most expensive card,
/// aims at the most valuable enemy it can kill, then battles and ends its turn.
/// </summary>
public sealed class MatchBot(IMatchCards cards) : IBotStrategy
{
    /// <summary>Makes one action for the player; false when it is not the player's move.</summary>
    public bool Act(MatchEngine engine, int player, long now)
    {
        var state = engine.State;
        if (state.Ended)
        {
            return false;
        }
        // An open choice comes before the turn check because it may belong to the player whose
        // turn it is not. While the other player owes an answer, this bot can do nothing and
        // returns false.
        if (state.Forced is { } forced)
        {
            return forced.Player == player && AnswerForced(engine, forced, player, now);
        }
        if (state.Turn != player)
        {
            return false;
        }
        var moves = engine.MovePositions(player);
        // A refused move is not an error: control falls through to the plays below.
        if (moves.Count > 0 && engine.Move(player, ChoosePosition(state, player, moves), now).Ok)
        {
            return true;
        }
        // Plays are tried from the best rank down until the engine accepts one. When none is
        // accepted, Turn moves the match on, so the bot does not stall with cards it cannot use.
        foreach (var (option, keys) in RankedPlays(engine, player))
        {
            if (engine.Play(player, option.ObjectId, TargetText.Format(keys), option.AbilityId, now).Ok)
            {
                return true;
            }
        }
        return engine.Turn(player, now).Ok;
    }

    private bool AnswerForced(MatchEngine engine, ForcedPlay forced, int player, long now)
    {
        var state = engine.State;
        string? key;
        switch (forced.Kind)
        {
            case ForcedKinds.Discard:
                // Keep the cards worth the most: throw away the cheapest.
                key = forced.Candidates.OrderBy(id => Def(state, id)?.Cost ?? 0).Select(Text).FirstOrDefault();
                break;
            case ForcedKinds.Discover:
                // Discover takes the most expensive card. The sort is stable, so among equal costs
                // the first revealed wins.
                key = forced.Candidates.OrderByDescending(id => Def(state, id)?.Cost ?? 0).Select(Text).FirstOrDefault();
                break;
            default:
                var step = forced.Step();
                // With nothing to aim at, the answer carries no keys, which accepts the effect as
                // it is.
                if (!step.Offers)
                {
                    key = null;
                    break;
                }
                var (best, score) = BestKey(state, player, step, forced.Effects);
                // A negative score means that even the best target hurts the bot's own side. The
                // choice is then declined if it can be, otherwise the least bad key is sent.
                if (score < 0 && forced.CanCancel)
                {
                    return engine.Cancel(player, now).Ok;
                }
                key = best;
                break;
        }
        var keys = key is null ? Array.Empty<string>() : [key];
        if (engine.Forced(player, Text(forced.Trigger), TargetText.Format(keys), now).Ok)
        {
            return true;
        }
        // Cancelling is the last resort when the engine refuses the answer. A false here means
        // that the bot found no action at all.
        return forced.CanCancel && engine.Cancel(player, now).Ok;
    }

    private int ChoosePosition(MatchState state, int player, IReadOnlyList<int> moves)
    {
        var p = state.Player(player);
        var need = NeededLetters(state, p);
        // Letters come most wanted first, so the first one in reach wins even if a later one is in
        // reach too.
        foreach (var letter in need)
        {
            var target = MatchRules.Letters.IndexOf(letter);
            if (moves.Contains(target))
            {
                return target;
            }
        }
        // Nothing needed is in reach: step toward the first needed letter.
        if (need.Count > 0 && p.WheelPosition >= 0)
        {
            var target = MatchRules.Letters.IndexOf(need[0]);
            // The wheel has four positions, and a step of 3 is one step backward. From 0 toward 2
            // the distance is 2, so it goes forward to 1; from 0 toward 3 the distance is 3, so it
            // goes backward to 3.
            var step = (target - p.WheelPosition + 4) % 4 <= 2 ? 1 : 3;
            var toward = (p.WheelPosition + step) % 4;
            if (moves.Contains(toward))
            {
                return toward;
            }
        }
        // Staying put is preferred when it is allowed. The caller has checked that moves is not
        // empty, so moves[0] exists.
        return moves.Contains(p.WheelPosition) ? p.WheelPosition : moves[0];
    }

    /// <summary>The deck's threshold letters, most wanted first: a letter short of what the hand needs leads.</summary>
    private List<string> NeededLetters(MatchState state, PlayerState p)
    {
        // Counts come from the whole deck list, not from the cards left to draw. A letter found
        // only on cards outside that list is not returned, even if the hand is short of it.
        var counts = new Dictionary<string, int>();
        foreach (var cardId in p.DeckList)
        {
            var letter = BaseLetter(cardId);
            if (letter is not null)
            {
                counts[letter] = counts.GetValueOrDefault(letter) + 1;
            }
        }
        var shortInHand = new Dictionary<string, int>();
        foreach (var id in p.Hand)
        {
            var obj = state.Objects[id];
            var letter = BaseLetter(obj.CardId);
            if (letter is not null && p.Threshold.GetValueOrDefault(letter) < LevelOf(obj))
            {
                shortInHand[letter] = shortInHand.GetValueOrDefault(letter) + 1;
            }
        }
        // Ties in hand need go to the letter whose threshold is lowest for its share of the deck,
        // in whole numbers. Threshold 1 with 20 cards gives 10 / 20 = 0 and leads threshold 2 with
        // 10 cards, which gives 20 / 10 = 2.
        return counts.Keys
            .OrderByDescending(l => shortInHand.GetValueOrDefault(l))
            .ThenBy(l => p.Threshold.GetValueOrDefault(l) * 10 / Math.Max(1, counts[l]))
            .ThenByDescending(l => counts[l])
            .ToList();
    }

    private string? BaseLetter(int cardId) => cards.Find(cardId)?.Threshold is { Length: > 0 } letter ? letter : null;

    private int LevelOf(MatchObject obj) => cards.Find(obj.CardId)?.Level ?? 1;

    private IEnumerable<(PlayOption Option, List<string> Keys)> RankedPlays(MatchEngine engine, int player)
    {
        var state = engine.State;
        var plays = new List<(PlayOption, List<string>, int)>();
        foreach (var option in engine.Options(player))
        {
            var obj = state.Objects[option.ObjectId];
            var def = cards.Find(obj.CardId);
            if (def is null)
            {
                continue;
            }
            // Ability id 0 stands for playing the card itself, so its OnPlay effects are scored
            // instead of an ability's.
            var effects = option.AbilityId == 0 ? def.OnPlay : def.Abilities.First(a => a.AbilityId == option.AbilityId).Effects;
            var keys = new List<string>();
            var total = 0;
            var sensible = true;
            foreach (var step in option.Steps)
            {
                if (!step.Offers)
                {
                    continue;
                }
                // A lane is a place to stand and not a target, so it adds a key but no score.
                if (step.Kind == TargetKinds.Lane)
                {
                    keys.Add(BestLane(state, player, step));
                    continue;
                }
                // Keys must follow the order of the steps that offer something. One step with no
                // target worth taking drops the whole option.
                var (key, score) = BestKey(state, player, step, effects.Where(e => e.Target == step.Kind).ToList());
                if (key is null || score < 0)
                {
                    sensible = false;
                    break;
                }
                keys.Add(key);
                total += score;
            }
            if (!sensible)
            {
                continue;
            }
            // Cards before abilities, the most expensive first.
            var rank = option.AbilityId == 0 ? 1000 + def.Cost * 10 + total : total;
            // A card costing 4 with no target score ranks 1040. An ability that would finish the
            // enemy player scores 1050 and is tried before it.
            plays.Add((option, keys, rank));
        }
        return plays.OrderByDescending(p => p.Item3).Select(p => (p.Item1, p.Item2));
    }

    /// <summary>A lane facing an enemy creature it can beat, else an open lane toward the enemy player.</summary>
    private static string BestLane(MatchState state, int player, TargetStep step)
    {
        var them = state.Player(3 - player);
        // Lanes are numbered from 1 and stored from 0, and an id of 0 marks an empty one. With
        // lanes 2 and 3 on offer and an enemy in lane 2 the result is "l3"; if enemies face both,
        // the first lane offered is taken without comparing strength.
        var open = step.OwnLanes.Where(l => them.Lanes[l - 1] == 0).ToList();
        var lane = open.Count > 0 ? open[0] : step.OwnLanes[0];
        return "l" + lane;
    }

    private static (string? Key, int Score) BestKey(MatchState state, int player, TargetStep step, IReadOnlyList<EffectDef> effects)
    {
        string? best = null;
        var bestScore = int.MinValue;
        foreach (var key in step.Keys(player))
        {
            var score = effects.Sum(e => Score(state, player, key, e));
            // The strict comparison keeps the first key on a tie. Without any keys the result is
            // null with int.MinValue, which callers see as a negative score.
            if (score > bestScore)
            {
                best = key;
                bestScore = score;
            }
        }
        return (best, bestScore);
    }

    private static int Score(MatchState state, int player, string key, EffectDef effect)
    {
        var me = state.Player(player);
        var them = state.Player(3 - player);
        MatchObject? creature = null;
        var enemy = false;
        if (key.StartsWith("ol", StringComparison.Ordinal))
        {
            creature = state.Objects.GetValueOrDefault(them.Lanes[key[2] - '1']);
            enemy = true;
        }
        else if (key.StartsWith('l'))
        {
            creature = state.Objects.GetValueOrDefault(me.Lanes[key[1] - '1']);
        }
        var harmful = effect.Type is "Damage" or "Destroy";
        var helpful = effect.Type is "Heal" or "Buff" or "AddKeyword";
        if (creature is not null)
        {
            var armor = Math.Max(0, creature.Keywords.GetValueOrDefault("Armor") - creature.ArmorUsed);
            // Destroy ignores armor, while damage must cover health and unused armor. Against a 3
            // attack, 2 health creature with 1 armor left, 3 damage kills and scores 100 + 32 =
            // 132, but 2 damage scores just its attack, 3. The same creature on the bot's side
            // scores -132.
            var kills = effect.Type == "Destroy" || creature.Health + armor <= effect.Amount;
            var value = creature.Attack * 10 + creature.Health;
            if (harmful)
            {
                return enemy ? (kills ? 100 + value : creature.Attack) : -100 - value;
            }
            if (helpful)
            {
                // Healing counts the health missing, so hurt creatures come first; other help
                // counts a flat 5.
                return enemy ? -100 : 1 + creature.Attack + (effect.Type == "Heal" ? creature.MaxHealth - creature.Health : 5);
            }
            return 0;
        }
        if (key is "self" or "opp")
        {
            var ours = key == "self";
            if (harmful)
            {
                // Lethal damage adds 1000, which puts the enemy player above ordinary creature
                // targets.
                return ours ? -1000 : 50 + (them.Life <= effect.Amount ? 1000 : 0);
            }
            if (helpful)
            {
                return ours ? MatchRules.StartingLife - me.Life : -100;
            }
        }
        return 0;
    }

    /// <summary>
    /// Null for an unknown object or card; the callers then count its cost as 0.
    /// </summary>
    private CardDef? Def(MatchState state, int objectId) =>
        state.Objects.TryGetValue(objectId, out var obj) ? cards.Find(obj.CardId) : null;

    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
