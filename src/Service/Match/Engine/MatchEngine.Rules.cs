/*
 * Carries out accepted actions on the shared match State and writes the log records players
 * receive. A play or ability pays its cost and hands its effects to RunEffects, which applies them
 * one by one and collects deaths and defeats after each. Effects that need a decision wait in
 * PendingForced; NextForced opens one at a time as State.Forced, and ResolveForced applies the
 * answer. Battle, EndTurn and StartTurn drive the turn. Players are numbered 1 and 2, so 3 -
 * player is the opponent, and lanes count from 1 with object id 0 for an empty one.
 */
using Lanes.Service.Match.Cards;

namespace Lanes.Service.Match.Engine;

// What happens once an action has been accepted: plays, effects, battle, turns and the end.
public sealed partial class MatchEngine
{
    /// <summary>
    /// Expects a legal, affordable play: gold and lane are not checked here. For a creature, the
    /// first chosen key must be its lane, such as "l3".
    /// </summary>
    private void PlayFromHand(int player, MatchObject obj, List<Chosen> chosen)
    {
        var p = State.Player(player);
        var def = Def(obj);
        p.Gold -= def.Cost;
        p.Hand.Remove(obj.Id);
        if (def.IsCreature)
        {
            var lane = int.Parse(chosen[0].Key!.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture);
            Enter(p, obj, lane);
            Log($"{p.Name} played {Link(obj)}.");
            Flush();
            // No targets came with the play of a creature, so effects that need one are queued as
            // choices, to be answered once it stands on the board.
            RunEffects(player, obj, def.OnPlay, [], triggered: true);
            return;
        }
        // The spell leaves for the discard pile before its effects run. Its source is therefore
        // not in play, so its damage neither drains nor earns level progress, and the targets
        // "Self" and "Opposite" find nothing.
        obj.Zone = Zones.Discard;
        p.DiscardPile.Add(obj.Id);
        Flush();
        // Target ids are read before the effects run, because a target that dies leaves its lane
        // and could no longer be found by its key.
        var targets = chosen.Select(c => TargetObjectId(player, c)).Where(id => id != 0).ToList();
        Add(0, r =>
        {
            r["changestate"] = string.Join(",", new[] { obj.Id }.Concat(targets));
            r["logmessage"] = $"{p.Name} cast {Link(obj)}{TargetWords(player, chosen)}.";
        });
        RunEffects(player, obj, def.OnPlay, chosen, triggered: false);
    }

    private void UseAbility(int player, MatchObject obj, int abilityId, List<Chosen> chosen)
    {
        var p = State.Player(player);
        var ability = Def(obj).Abilities.First(a => a.AbilityId == abilityId);
        p.Gold -= ability.GoldCost;
        // The use is noted whether or not the ability is once per turn. The list is cleared when
        // the owner's next turn starts or when the creature enters a lane.
        obj.AbilitiesUsed.Add(abilityId);
        var targets = chosen.Select(c => TargetObjectId(player, c)).Where(id => id != 0).ToList();
        Add(0, r =>
        {
            r["changestate"] = string.Join(",", new[] { obj.Id }.Concat(targets));
            r["logmessage"] = $"{Link(obj)} used {Plain(ability.Name)}{TargetWords(player, chosen)}.";
        });
        // The creature is still in play here, so unlike a spell's, its damage counts for Drain and
        // level progress.
        RunEffects(player, obj, ability.Effects, chosen, triggered: false);
    }

    /// <summary>
    /// Puts an object in a lane from 1 to LaneCount. The lane is not checked for being empty: its
    /// id is simply overwritten, so callers pass a free one.
    /// </summary>
    private void Enter(PlayerState p, MatchObject obj, int lane)
    {
        obj.Zone = Zones.Play;
        obj.Lane = lane;
        // A creature that enters without Swift is sick and sits out battles until its owner's next
        // turn starts.
        obj.Sick = obj.Keywords.GetValueOrDefault("Swift") <= 0;
        obj.ArmorUsed = 0;
        obj.AbilitiesUsed.Clear();
        p.Lanes[lane - 1] = obj.Id;
    }

    /// <summary>
    /// Runs an effect list. Chosen targets come with the play for spells and abilities; for a
    /// creature that enters (triggered) each chosen kind becomes a choice the player makes next.
    /// </summary>
    private void RunEffects(int player, MatchObject source, IReadOnlyList<EffectDef> effects, List<Chosen> chosen, bool triggered)
    {
        // Target kinds that already have a choice waiting, so that two effects aimed at the same
        // kind ask the player once and share the answer.
        var queued = new List<string>();
        foreach (var effect in effects)
        {
            if (State.Ended)
            {
                return;
            }
            // For an entering creature, effects with a chosen target or marked optional wait for
            // the player; the others in the list are applied at once, ahead of those choices.
            if (triggered && (TargetKinds.IsChosen(effect.Target) || effect.Optional))
            {
                var kind = effect.Target ?? "";
                if (queued.Contains(kind))
                {
                    continue;
                }
                queued.Add(kind);
                // One choice carries the effects of this kind together. It can be cancelled only
                // if all of them are optional; a single mandatory one makes the player answer.
                State.PendingForced.Add(new ForcedPlay
                {
                    Player = player,
                    Source = source.Id,
                    Kind = ForcedKinds.Trigger,
                    TargetKind = kind,
                    CanCancel = effects.Where(e => (e.Target ?? "") == kind).All(e => e.Optional),
                    Effects = effects.Where(e => (e.Target ?? "") == kind).ToList(),
                });
                continue;
            }
            var choice = chosen.FirstOrDefault(c => c.Kind == effect.Target);
            // The step for this kind had no answer, for instance because nothing could be
            // targeted. The effect is skipped and the rest of the list goes on.
            if (TargetKinds.IsChosen(effect.Target) && choice is null)
            {
                continue;
            }
            ApplyEffect(player, source, effect, choice);
            // Deaths and defeats are settled after each effect, so the next one meets a board
            // without the dead, and the check at the top stops the list once the match has ended.
            CheckDeaths();
            CheckLife();
        }
    }

    /// <summary>
    /// Applies one effect but leaves creatures at zero health on the board and does not check the
    /// players' life after damage. The caller has to run CheckDeaths and then CheckLife.
    /// </summary>
    private void ApplyEffect(int player, MatchObject source, EffectDef effect, Chosen? choice)
    {
        var p = State.Player(player);
        switch (effect.Type)
        {
            case "Damage":
                foreach (var target in Targets(player, source, effect.Target, choice, players: true))
                {
                    Damage(source, target, effect.Amount);
                }
                break;
            case "Heal":
                // Without a target, Heal goes to the owner, while Buff and AddKeyword go to the
                // source itself.
                foreach (var target in Targets(player, source, effect.Target ?? "Owner", choice, players: true))
                {
                    Heal(target, effect.Amount);
                }
                break;
            case "Draw":
                Draw(p, Math.Max(0, effect.Amount));
                break;
            case "Discover":
                // The reveal waits until NextForced opens the choice, so it sees the deck as it is
                // then. An amount of 0 or less means the standard number of cards.
                State.PendingForced.Add(new ForcedPlay { Player = player, Source = source.Id, Kind = ForcedKinds.Discover, Amount = effect.Amount > 0 ? effect.Amount : MatchRules.DiscoverCount });
                break;
            case "Summon":
                Summon(p, effect.CardId, Math.Max(1, effect.Amount));
                break;
            case "Buff":
                foreach (var target in Targets(player, source, effect.Target ?? "Self", choice, players: false))
                {
                    if (target.Creature is { } c)
                    {
                        // A buff may be negative. A creature with 2 attack and 3 health given -3
                        // and -3 ends at 0 attack and 0 health, with its maximum held at 1, and
                        // the next CheckDeaths removes it.
                        c.Attack = Math.Max(0, c.Attack + effect.Attack);
                        c.Health += effect.Health;
                        c.MaxHealth = Math.Max(1, c.MaxHealth + effect.Health);
                    }
                }
                break;
            case "AddKeyword":
                foreach (var target in Targets(player, source, effect.Target ?? "Self", choice, players: false))
                {
                    if (target.Creature is { } c && !string.IsNullOrEmpty(effect.Keyword))
                    {
                        // Numbers add up: Armor 1 given Armor 2 becomes 3. A missing amount counts
                        // as 1, so the keyword takes hold.
                        c.Keywords[effect.Keyword] = c.Keywords.GetValueOrDefault(effect.Keyword) + Math.Max(1, effect.Amount);
                        if (effect.Keyword == "Swift")
                        {
                            // Swift gained on the board acts like Swift on entering: the creature
                            // can battle this turn.
                            c.Sick = false;
                        }
                    }
                }
                break;
            case "Gold":
                p.Gold += effect.Amount;
                break;
            case "Destroy":
                foreach (var target in Targets(player, source, effect.Target, choice, players: false))
                {
                    if (target.Creature is { } c)
                    {
                        // Setting health to 0 passes by armor and leaves the removal to
                        // CheckDeaths, so death effects run as for any other death.
                        c.Health = 0;
                    }
                }
                break;
            default:
                // Rules data may grow ahead of the engine; an effect it does not know does nothing.
                break;
        }
    }

    /// <summary>
    /// Names a creature or a player: each one built here has exactly one of the two set.
    /// </summary>
    private readonly record struct Target(MatchObject? Creature, PlayerState? Player);

    /// <summary>
    /// Collects targets into a list before anything is applied. With players false, "Owner" and
    /// "Opponent" give nothing, but a chosen "self" or "opp" key still yields a player, which is
    /// why Buff, AddKeyword and Destroy test for a creature.
    /// </summary>
    private List<Target> Targets(int player, MatchObject source, string? kind, Chosen? choice, bool players)
    {
        var me = State.Player(player);
        var them = State.Player(3 - player);
        var list = new List<Target>();
        switch (kind)
        {
            case "Self":
                // A source that is dead, or a spell already discarded, has no self on the board to
                // act on.
                if (source.Zone == Zones.Play)
                {
                    list.Add(new Target(source, null));
                }
                break;
            case "Owner":
                if (players)
                {
                    list.Add(new Target(null, me));
                }
                break;
            case "Opponent":
                if (players)
                {
                    list.Add(new Target(null, them));
                }
                break;
            case "Opposite":
                // The zone is tested first because a creature off the board has lane 0, which
                // would index before the start of the array.
                if (source.Zone == Zones.Play && them.Lanes[source.Lane - 1] is var opposite and not 0)
                {
                    list.Add(new Target(State.Objects[opposite], null));
                }
                break;
            case "AllEnemyCreatures":
                list.AddRange(OccupiedLanes(them).Select(l => new Target(State.Objects[them.Lanes[l - 1]], null)));
                break;
            case "AllFriendlyCreatures":
                list.AddRange(OccupiedLanes(me).Select(l => new Target(State.Objects[me.Lanes[l - 1]], null)));
                break;
            case "AllCreatures":
                list.AddRange(OccupiedLanes(me).Select(l => new Target(State.Objects[me.Lanes[l - 1]], null)));
                list.AddRange(OccupiedLanes(them).Select(l => new Target(State.Objects[them.Lanes[l - 1]], null)));
                break;
            default:
                // Reached by the chosen kinds and by a missing or unknown kind. Without an
                // answered choice the list stays empty and the effect does nothing.
                if (choice?.Key is { } key)
                {
                    if (key == "self")
                    {
                        list.Add(new Target(null, me));
                    }
                    else if (key == "opp")
                    {
                        list.Add(new Target(null, them));
                    }
                    else if (TargetObjectId(player, choice) is var id and not 0)
                    {
                        list.Add(new Target(State.Objects[id], null));
                    }
                }
                break;
        }
        // A creature that died earlier in the same list is no longer a target.
        return list.Where(t => t.Player is not null || t.Creature!.Zone == Zones.Play).ToList();
    }

    /// <summary>The object a lane key names: "l3" the player's own lane 3, "ol3" the opponent's.</summary>
    private int TargetObjectId(int player, Chosen choice)
    {
        var key = choice.Key;
        // A lane step says where a creature is to stand, so it names no target. Zero is the answer
        // for no object, including an empty lane and the keys "self" and "opp".
        if (key is null || choice.Kind == TargetKinds.Lane)
        {
            return 0;
        }
        if (key.StartsWith("ol", StringComparison.Ordinal) && int.TryParse(key.AsSpan(2), out var enemyLane))
        {
            return State.Player(3 - player).Lanes[enemyLane - 1];
        }
        if (key.StartsWith('l') && int.TryParse(key.AsSpan(1), out var ownLane))
        {
            return State.Player(player).Lanes[ownLane - 1];
        }
        // A bare number is an object id, accepted only if the match knows that object.
        return int.TryParse(key, out var id) && State.Objects.ContainsKey(id) ? id : 0;
    }

    /// <summary>
    /// Builds the end of a log line, such as " on A and B", or nothing when no target has a name.
    /// It reads the lanes as they stand, so it belongs before the effects that could empty them.
    /// </summary>
    private string TargetWords(int player, List<Chosen> chosen)
    {
        var names = new List<string>();
        foreach (var c in chosen)
        {
            if (c.Key == "self")
            {
                names.Add(State.Player(player).Name);
            }
            else if (c.Key == "opp")
            {
                names.Add(State.Player(3 - player).Name);
            }
            else if (TargetObjectId(player, c) is var id and not 0)
            {
                names.Add(Link(State.Objects[id]));
            }
        }
        return names.Count == 0 ? "" : " on " + string.Join(" and ", names);
    }

    /// <summary>Deals damage; armor soaks up to its number each turn. Returns the damage dealt.</summary>
    private int Damage(MatchObject? source, Target target, int amount)
    {
        if (amount <= 0)
        {
            return 0;
        }
        var dealt = amount;
        if (target.Creature is { } c)
        {
            // ArmorUsed remembers what was soaked this turn. With Armor 2, a first hit of 3 deals
            // 1 and a second hit of 3 deals all 3; StartTurn then makes the armor whole again.
            var armor = Math.Max(0, c.Keywords.GetValueOrDefault("Armor") - c.ArmorUsed);
            var soaked = Math.Min(armor, amount);
            c.ArmorUsed += soaked;
            dealt = amount - soaked;
            c.Health -= dealt;
        }
        else if (target.Player is { } p)
        {
            p.Life -= dealt;
        }
        // Only a source still in play drains and earns progress. A creature struck down to zero in
        // battle is still in play until CheckDeaths, so its return blow counts too.
        if (source is { Zone: Zones.Play } && dealt > 0)
        {
            var owner = State.Player(source.Owner);
            if (source.Keywords.GetValueOrDefault("Drain") > 0)
            {
                owner.Life = Math.Min(MatchRules.StartingLife, owner.Life + dealt);
            }
            // All damage that gets past armor counts toward the level, whether it hits a player or
            // a creature, including what goes beyond the creature's remaining health.
            Progress(owner, dealt);
        }
        return dealt;
    }

    /// <summary>
    /// A negative amount heals nothing. Creatures stop at their own maximum and players at the
    /// starting life.
    /// </summary>
    private static void Heal(Target target, int amount)
    {
        if (target.Creature is { } c)
        {
            c.Health = Math.Min(c.MaxHealth, c.Health + Math.Max(0, amount));
        }
        else if (target.Player is { } p)
        {
            p.Life = Math.Min(MatchRules.StartingLife, p.Life + Math.Max(0, amount));
        }
    }

    private void Progress(PlayerState p, int damage)
    {
        if (p.Level >= MatchRules.MaxLevel)
        {
            return;
        }
        p.Progress += damage;
        // A large hit can give several levels, and the remainder carries over. Taking 10 damage
        // per level as an example, 23 damage from zero gives two levels and leaves 3.
        while (p.Progress >= MatchRules.DamagePerLevel && p.Level < MatchRules.MaxLevel)
        {
            p.Progress -= MatchRules.DamagePerLevel;
            p.Level++;
            Log($"{p.Name} reached level {p.Level}.");
            // Cards in hand rise with the player at once. Cards in the deck are raised when they
            // reach the hand, and creatures already on the board keep their level.
            foreach (var id in p.Hand)
            {
                Upgrade(State.Objects[id], p.Level);
            }
        }
        // Progress means nothing at the top level, so the remainder is dropped.
        if (p.Level >= MatchRules.MaxLevel)
        {
            p.Progress = 0;
        }
    }

    private void Summon(PlayerState p, int tokenId, int count)
    {
        if (cards.Find(tokenId) is null)
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            // Looked up again for every token, since the last one filled a lane. When the board is
            // full the remaining tokens are lost.
            var empty = EmptyLanes(p);
            if (empty.Count == 0)
            {
                return;
            }
            var token = NewObject(p.Number, tokenId);
            // Summoned tokens enter without running their OnPlay effects and are sick unless they
            // have Swift.
            Enter(p, token, empty[0]);
            Log($"{p.Name} summoned {Link(token)}.");
        }
    }

    private void CheckDeaths()
    {
        // Takes one death at a time and then searches again, because a death effect can kill, heal
        // or summon others and so change who is next.
        while (true)
        {
            var dead = State.Players
                .SelectMany(p => OccupiedLanes(p).Select(l => State.Objects[p.Lanes[l - 1]]))
                .FirstOrDefault(c => c.Health <= 0);
            if (dead is null)
            {
                return;
            }
            var owner = State.Player(dead.Owner);
            // The lane is freed before the death effects run, so a creature that summons on its
            // death can have its own lane refilled.
            owner.Lanes[dead.Lane - 1] = 0;
            dead.Lane = 0;
            dead.Health = 0;
            dead.Zone = Zones.Discard;
            dead.Sick = false;
            owner.DiscardPile.Add(dead.Id);
            Log($"{Link(dead)} died.");
            // Effects that need a chosen target are skipped, as nobody is asked on a death. The
            // dead creature is already discarded, so "Self" and "Opposite" find nothing and its
            // damage earns no progress.
            foreach (var effect in Def(dead).OnDeath.Where(e => !TargetKinds.IsChosen(e.Target)))
            {
                ApplyEffect(owner.Number, dead, effect, null);
            }
        }
    }

    private void CheckLife()
    {
        if (State.Ended)
        {
            return;
        }
        // Both players are looked at before a winner is named, since one effect or blow can bring
        // both down. If player 2 alone is down, 3 - 2 makes player 1 the winner.
        var down = State.Players.Where(p => p.Life <= 0).ToList();
        if (down.Count == 0)
        {
            return;
        }
        // When both fall at once the player whose action it was takes the match.
        var winner = down.Count == 2 ? State.Turn : 3 - down[0].Number;
        EndMatch(winner, $"{State.Player(3 - winner).Name} has no life left. {State.Player(winner).Name} wins.");
    }

    private void EndMatch(int winner, string text)
    {
        // The first result stands; a later call changes nothing.
        if (State.Ended)
        {
            return;
        }
        State.Winner = winner;
        // Open and waiting choices are dropped, so no player still owes an answer in a finished
        // match.
        State.Forced = null;
        State.PendingForced.Clear();
        Flush();
        Add(0, r =>
        {
            r["ended"] = winner;
            r["logmessage"] = text;
        });
    }

    private void Battle(int player)
    {
        var me = State.Player(player);
        var them = State.Player(3 - player);
        Log($"{me.Name} goes to battle.");
        for (var lane = 1; lane <= MatchRules.LaneCount && !State.Ended; lane++)
        {
            // The lane is read afresh on each round because deaths and summons in earlier lanes
            // may have changed it.
            if (me.Lanes[lane - 1] is not (var id and not 0))
            {
                continue;
            }
            var attacker = State.Objects[id];
            // Creatures without attack or still sick do not attack, though they can still be
            // attacked and strike back.
            if (attacker.Attack <= 0 || attacker.Sick)
            {
                continue;
            }
            var defenderId = them.Lanes[lane - 1];
            if (defenderId == 0)
            {
                // Guard creatures stand in the way of a strike at the player.
                defenderId = OccupiedLanes(them).Select(l => them.Lanes[l - 1]).FirstOrDefault(o => State.Objects[o].Keywords.GetValueOrDefault("Guard") > 0);
            }
            if (defenderId != 0)
            {
                var defender = State.Objects[defenderId];
                Add(0, r =>
                {
                    r["battle"] = $"{attacker.Id},{defender.Id}";
                    r["changestate"] = $"{attacker.Id},{defender.Id}";
                    r["logmessage"] = $"{Link(attacker)} battles {Link(defender)}.";
                });
                // Both blows land before deaths are collected, so a defender strikes back even if
                // it was killed. An attacker with 3 attack and 2 health meeting a defender with 2
                // attack and 3 health leaves both dead. A Ranged attacker takes no blow back.
                var back = defender.Attack;
                Damage(attacker, new Target(defender, null), attacker.Attack);
                if (attacker.Keywords.GetValueOrDefault("Ranged") <= 0)
                {
                    Damage(defender, new Target(attacker, null), back);
                }
            }
            else
            {
                Add(0, r =>
                {
                    r["battle"] = $"{attacker.Id}";
                    r["changestate"] = $"{attacker.Id}";
                    r["logmessage"] = $"{Link(attacker)} strikes {them.Name} for {attacker.Attack}.";
                });
                Damage(attacker, new Target(null, them), attacker.Attack);
            }
            // Settled lane by lane, so a Guard killed in lane 1 no longer protects the player in
            // lane 2, and a defeat stops the remaining lanes.
            CheckDeaths();
            CheckLife();
            Flush();
        }
        if (!State.Ended)
        {
            State.Phase = MatchPhase.AfterBattle;
        }
    }

    private void EndTurn(int player, long now)
    {
        var me = State.Player(player);
        if (State.Timed)
        {
            // Only time beyond the free period comes off the bank. With a free period of 30, a
            // turn of 45 costs 15 and a turn of 20 costs nothing; the bank stops at 0.
            me.TimeBank = (int)Math.Max(0, me.TimeBank - Math.Max(0, now - State.LastTurn - MatchRules.FreePeriod));
        }
        // The turn belongs to nobody until StartTurn sets it. CheckLife reads State.Turn to settle
        // a double defeat, so no effects should run in between.
        State.Turn = 0;
        Flush();
        Log($"{me.Name} ended their turn.");
        StartTurn(3 - player, now);
    }

    private void StartTurn(int player, long now)
    {
        var p = State.Player(player);
        State.Turn = player;
        State.Phase = MatchPhase.Main;
        State.TurnNumber++;
        State.LastTurn = now;
        p.TurnsTaken++;
        p.MovedThisTurn = false;
        // Gold is set, not added, so what was left unspent is lost. Income grows by one per own
        // turn up to MaxIncome, plus one for each level above the first: the third turn at level 2
        // gives 3 + 1 = 4, if the cap allows 3.
        p.Gold = Math.Min(p.TurnsTaken, MatchRules.MaxIncome) + (p.Level - 1);
        Add(0, r =>
        {
            r["turn"] = player;
            r["logmessage"] = $"Turn {State.TurnNumber}: {p.Name} begins their turn with {p.Gold} gold.";
        });
        // Armor is restored for creatures on both sides every turn, but sickness and used
        // abilities are cleared just for the player whose turn begins.
        foreach (var obj in State.Objects.Values.Where(o => o.Zone == Zones.Play))
        {
            obj.ArmorUsed = 0;
            if (obj.Owner == player)
            {
                obj.Sick = false;
                obj.AbilitiesUsed.Clear();
            }
        }
        foreach (var lane in OccupiedLanes(p))
        {
            var creature = State.Objects[p.Lanes[lane - 1]];
            if (creature.Keywords.GetValueOrDefault("Regenerate") is var regen and > 0)
            {
                Heal(new Target(creature, null), regen);
            }
            // Start-of-turn effects that need a chosen target are skipped, since no choice is
            // opened for them here.
            foreach (var effect in Def(creature).StartOfTurn.Where(e => !TargetKinds.IsChosen(e.Target)))
            {
                ApplyEffect(player, creature, effect, null);
            }
        }
        // Deaths wait until the loop over the lanes is done, and the draw comes last, so a match
        // decided by these effects ends without it.
        CheckDeaths();
        CheckLife();
        if (!State.Ended)
        {
            Draw(p, 1);
        }
        State.NextBotAction = now + 1;
    }

    /// <summary>
    /// Draws one card at a time and stops if fatigue ends the match. Drawing 3 from an empty deck
    /// with no earlier fatigue costs 1 + 2 + 3 = 6 life.
    /// </summary>
    private void Draw(PlayerState p, int count)
    {
        for (var i = 0; i < count && !State.Ended; i++)
        {
            if (p.Deck.Count == 0)
            {
                // An empty deck hurts more each time, so every match comes to an end.
                p.Fatigue++;
                p.Life -= p.Fatigue;
                Log($"{p.Name} has no cards left to draw and loses {p.Fatigue} life.");
                CheckLife();
                continue;
            }
            var entry = p.Deck[0];
            p.Deck.RemoveAt(0);
            // A positive entry is a card id that becomes an object now. A negative one is the
            // negated id of an object that a Discover already revealed, which is reused so its
            // identity and KnownTo marks survive.
            var obj = entry < 0 ? State.Objects[-entry] : NewObject(p.Number, entry);
            Upgrade(obj, p.Level);
            obj.Zone = Zones.Hand;
            p.Hand.Add(obj.Id);
            // The card joins the hand even over the limit, and the player then chooses what to
            // discard. One choice is queued per card too many.
            if (p.Hand.Count > MatchRules.HandLimit)
            {
                State.PendingForced.Add(new ForcedPlay { Player = p.Number, Source = obj.Id, Kind = ForcedKinds.Discard });
            }
        }
    }

    private MatchObject NewObject(int owner, int cardId)
    {
        // Ids come from a counter kept in the state, so no two objects share one. The caller still
        // has to put the object in a zone.
        var obj = new MatchObject { Id = State.NextObjectId++, Owner = owner };
        SetCard(obj, cardId);
        State.Objects[obj.Id] = obj;
        return obj;
    }

    /// <summary>
    /// Resets the stats to the printed ones, so buffs and damage are lost; zone and lane are
    /// untouched. The keywords are copied because AddKeyword changes them per object and must not
    /// alter the catalogue. An unknown card gets zeros and no keywords.
    /// </summary>
    private void SetCard(MatchObject obj, int cardId)
    {
        var def = cards.Find(cardId);
        obj.CardId = cardId;
        obj.Attack = def?.Attack ?? 0;
        obj.Health = def?.Health ?? 0;
        obj.MaxHealth = def?.Health ?? 0;
        obj.Keywords = def?.Keywords.ToDictionary(k => k.Key, k => k.Value) ?? [];
    }

    private void Upgrade(MatchObject obj, int level)
    {
        var upgraded = CardLibrary.UpTo(cards, obj.CardId, level);
        // Without a higher card the object is left alone, since setting the same card again would
        // wipe its changes.
        if (upgraded != obj.CardId)
        {
            SetCard(obj, upgraded);
        }
    }

    /// <summary>
    /// For cards in hand: it clears no lane, so a creature on the board has to go through
    /// CheckDeaths instead.
    /// </summary>
    private void ToDiscard(MatchObject obj)
    {
        var p = State.Player(obj.Owner);
        p.Hand.Remove(obj.Id);
        obj.Zone = Zones.Discard;
        p.DiscardPile.Add(obj.Id);
    }

    // ---- forced plays ----

    /// <summary>Opens the next waiting choice whose options still exist.</summary>
    private void NextForced()
    {
        // Choices open one at a time in queue order. The continue statements below drop a choice
        // that has lost its point and move on to the next.
        while (State.Forced is null && State.PendingForced.Count > 0 && !State.Ended)
        {
            var forced = State.PendingForced[0];
            State.PendingForced.RemoveAt(0);
            var p = State.Player(forced.Player);
            switch (forced.Kind)
            {
                case ForcedKinds.Discard:
                    // Checked again on opening, because the hand may have shrunk since the draw
                    // that queued this.
                    if (p.Hand.Count <= MatchRules.HandLimit)
                    {
                        continue;
                    }
                    forced.Candidates = [.. p.Hand];
                    forced.Text = "Your hand is full: choose a card to discard";
                    break;
                case ForcedKinds.Discover:
                    // A short deck reveals what it has, and an empty one skips the choice.
                    var reveal = Math.Min(forced.Amount, p.Deck.Count);
                    if (reveal == 0)
                    {
                        continue;
                    }
                    for (var i = 0; i < reveal; i++)
                    {
                        var entry = p.Deck[i];
                        var obj = entry < 0 ? State.Objects[-entry] : NewObject(p.Number, entry);
                        // The revealed card keeps its place in the deck but is now stored as a
                        // negated object id, so the same object is found when it is picked, drawn
                        // or revealed again.
                        p.Deck[i] = -obj.Id;
                        obj.KnownTo[p.Number - 1] = true;
                        forced.Candidates.Add(obj.Id);
                    }
                    forced.Text = "Discover: choose a card to put into your hand";
                    forced.Reveal = true;
                    break;
                default:
                    // A chosen kind needs a step with targets; an optional effect without one gets
                    // a bare step that offers just use or cancel.
                    var step = TargetKinds.IsChosen(forced.TargetKind)
                        ? StepFor(forced.Player, forced.TargetKind)
                        : new TargetStep { Text = "Use this effect, or cancel" };
                    // The choice lapses when there is nothing to choose or when the source died
                    // while waiting.
                    if (step is null || State.Objects[forced.Source].Zone != Zones.Play)
                    {
                        continue;
                    }
                    forced.OwnLanes = step.OwnLanes;
                    forced.EnemyLanes = step.EnemyLanes;
                    forced.Players = step.Players;
                    forced.Text = step.Text;
                    break;
            }
            // A fresh number for each opened choice. The answer must quote it, as the bot does
            // with forced.Trigger.
            forced.Trigger = State.NextTrigger++;
            State.Forced = forced;
        }
    }

    private void ResolveForced(ForcedPlay forced, Chosen chosen)
    {
        // Closed before the answer is applied, because NextForced opens nothing while a choice is
        // still set.
        State.Forced = null;
        var p = State.Player(forced.Player);
        switch (forced.Kind)
        {
            case ForcedKinds.Discard:
                var discarded = State.Objects[int.Parse(chosen.Key!, System.Globalization.CultureInfo.InvariantCulture)];
                ToDiscard(discarded);
                Log($"{p.Name} discarded {Link(discarded)}.");
                break;
            case ForcedKinds.Discover:
                var picked = int.Parse(chosen.Key!, System.Globalization.CultureInfo.InvariantCulture);
                // The cards not taken go to the bottom of the deck, still known to their owner.
                var rest = forced.Candidates.Where(c => c != picked).Select(c => -c).ToList();
                // Every revealed card leaves the deck, then the ones not picked are added at the
                // end. With 41, 42 and 43 revealed above card 7, picking 42 turns -41, -42, -43, 7
                // into 7, -41, -43.
                p.Deck.RemoveAll(e => e < 0 && forced.Candidates.Contains(-e));
                p.Deck.AddRange(rest);
                var card = State.Objects[picked];
                Upgrade(card, p.Level);
                card.Zone = Zones.Hand;
                p.Hand.Add(card.Id);
                Log($"{p.Name} discovered a card.");
                if (p.Hand.Count > MatchRules.HandLimit)
                {
                    // Put at the front of the queue, so the hand is brought back to its limit
                    // before any other waiting choice.
                    State.PendingForced.Insert(0, new ForcedPlay { Player = p.Number, Source = card.Id, Kind = ForcedKinds.Discard });
                }
                break;
            default:
                var source = State.Objects[forced.Source];
                // Zero when the answer names a player or nothing; the record then lists the source
                // alone. It is read before the effects run, while the target is still in its lane.
                var targetId = TargetObjectId(forced.Player, chosen);
                Add(0, r =>
                {
                    r["changestate"] = targetId == 0 ? $"{source.Id}" : $"{source.Id},{targetId}";
                    r["logmessage"] = $"{Link(source)} takes effect{TargetWords(forced.Player, [chosen])}.";
                });
                // With triggered false the effects use the answer now. Passing true would queue
                // the same choice again.
                RunEffects(forced.Player, source, forced.Effects, [chosen], triggered: false);
                break;
        }
    }

    /// <summary>
    /// Sets up a position for tests and scenario tools: puts a new card in a player's hand, or on
    /// the board in the given lane (ready to battle), and reports it as any change is reported.
    /// </summary>
    internal MatchObject Place(int player, int cardId, int lane = 0)
    {
        // Costs no gold, runs no OnPlay effects and does not apply the hand limit.
        var p = State.Player(player);
        var obj = NewObject(player, cardId);
        if (lane > 0)
        {
            Enter(p, obj, lane);
            obj.Sick = false;
        }
        else
        {
            obj.Zone = Zones.Hand;
            p.Hand.Add(obj.Id);
        }
        Flush();
        return obj;
    }

    // ---- helpers ----

    private CardDef Def(MatchObject obj) =>
        cards.Find(obj.CardId) ?? new CardDef { CardId = obj.CardId, Name = "Unknown card" };

    /// <summary>
    /// Gives "&lt;link=12&gt;Name&lt;/link&gt;" for card 12, with the markup characters taken out
    /// of the name so that it cannot break the tag.
    /// </summary>
    private string Link(MatchObject obj) => $"<link={obj.CardId}>{Plain(Def(obj).Name)}</link>";

    /// <summary>Catalogue text inside a log line, with no markup of its own.</summary>
    private static string Plain(string text) => new(text.Where(c => c is not ('<' or '>') && !char.IsControl(c)).ToArray());

    private void Log(string text) => Add(0, r => r["logmessage"] = text);

    /// <summary>Player names go into rich-text log lines: markup characters are dropped.</summary>
    private static string CleanName(string name)
    {
        // Trimmed after the characters are dropped, since removing them can leave spaces at the
        // ends. "<b>Ann" becomes "bAnn", and a name with nothing left becomes "Player".
        var clean = new string(name.Where(c => c is not ('<' or '>' or ';' or ':' or '\\' or '"') && !char.IsControl(c)).ToArray()).Trim();
        return clean.Length == 0 ? "Player" : clean;
    }
}
