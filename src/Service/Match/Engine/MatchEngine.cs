/*
 * Runs a two-player lane card match: it deals, checks and carries out the players' actions, and
 * keeps the records that tell each player what happened. A match enters through Create or Resume.
 * A player's action is first tested by CheckPlayer or CheckActive, then against what is on offer:
 * Options for plays, MovePositions for the wheel, the pending forced choice for answers. Choose
 * matches the sent target keys to the offered steps. What passes goes as a delegate to Apply,
 * which runs it on the shared State, flushes the records, and puts State and Records back if it
 * throws. Refusals return as an ActionResult before Apply is reached.
 */
using System.Text;
using System.Text.Json;
using Lanes.Service.Match.Cards;

namespace Lanes.Service.Match.Engine;

/// <summary>
/// One message record; Viewer 0 goes to both players, 1 or 2 only to that player. It is kept as the
/// UTF-8 JSON it was made as, which replies carry as it stands: a match's records are read once, when
/// it is made or loaded, never again for each reply.
/// </summary>
public sealed class MatchRecord
{
    private readonly byte[] utf8;

    /// <param name="json">One JSON object, as the engine wrote it.</param>
    public MatchRecord(int id, int viewer, string json)
    {
        Id = id;
        Viewer = viewer;
        utf8 = Encoding.UTF8.GetBytes(json);
    }

    public int Id { get; }

    public int Viewer { get; }

    /// <summary>
    /// A view over the stored bytes, without a copy; Json below decodes a new string on each call.
    /// </summary>
    public ReadOnlySpan<byte> Utf8 => utf8;

    public string Json => Encoding.UTF8.GetString(utf8);

    /// <summary>
    /// A stored record, checked to be one JSON object: replies copy records without reading them, so
    /// one the store could not give back whole fails here, once, rather than in the replies.
    /// </summary>
    public static MatchRecord Stored(int id, int viewer, string json)
    {
        var record = new MatchRecord(id, viewer, json);
        // Reads the bytes made by the constructor, so the check covers exactly what Utf8 hands out
        // later. Empty text has no token to read and raises JsonException, which becomes a
        // FormatException like the other failures.
        var reader = new Utf8JsonReader(record.utf8);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                throw new FormatException($"stored match record {id} is not a JSON object");
            }
            // Moves to the brace that closes the object, which also parses everything inside it.
            // After that only white space may follow: anything else either reads as another token
            // or raises JsonException.
            reader.Skip();
            if (reader.Read())
            {
                throw new FormatException($"stored match record {id} has more than one JSON value");
            }
        }
        catch (JsonException ex)
        {
            throw new FormatException($"stored match record {id} is not JSON: {ex.Message}", ex);
        }
        return record;
    }
}

/// <summary>
/// Error holds the reason given to the player and is the empty string on success.
/// </summary>
public readonly record struct ActionResult(bool Ok, string Error)
{
    public static ActionResult Success => new(true, "");

    public static ActionResult Fail(string reason) => new(false, reason);
}

/// <summary>
/// The rules of one match. Every action is checked completely before anything changes; an
/// accepted action changes the state and appends the records that tell each player about it.
/// </summary>
public sealed partial class MatchEngine
{
    /// <summary>
    /// Shared by SaveState and LoadState so that both agree on the format. Only public properties
    /// are written, so a value that must survive a restart or a rollback in Apply has to be a
    /// public property with a setter. Ended has none: it is worked out from Winner again after
    /// loading.
    /// </summary>
    private static readonly JsonSerializerOptions StateJson = new() { IncludeFields = false };
    private readonly IMatchCards cards;

    /// <summary>
    /// Keeps the given state and list themselves rather than copies. The engine changes both, so a
    /// caller should not go on editing them.
    /// </summary>
    private MatchEngine(MatchState state, List<MatchRecord> records, IMatchCards cards)
    {
        State = state;
        Records = records;
        this.cards = cards;
    }

    /// <summary>
    /// Apply puts a newly loaded object here when an action throws, so a MatchState or PlayerState
    /// held from before a call may no longer belong to the match. Read it through State again after
    /// each action.
    /// </summary>
    public MatchState State { get; private set; }

    public List<MatchRecord> Records { get; }

    /// <summary>
    /// Deals and starts a match. A tutorial match deals both decks in the order given and seat 1
    /// goes first, so that its lessons come up in the order its decks were laid out for.
    /// </summary>
    public static MatchEngine Create(long matchId, MatchSeat seat1, MatchSeat seat2, bool timed, long now, ulong seed, IMatchCards cards, bool tutorial = false)
    {
        var state = new MatchState { MatchId = matchId, Timed = timed, Rng = seed, Tutorial = tutorial };
        var engine = new MatchEngine(state, [], cards);
        var seats = new[] { seat1, seat2 };
        for (var i = 0; i < 2; i++)
        {
            var seat = seats[i];
            // Ids without a card definition are dropped, so a dealt deck can be shorter than the
            // seat's list.
            var deck = seat.Deck.Where(id => cards.Find(id) is not null).ToList();
            // Deck gets its own copy of the list while DeckList keeps the other, so shuffling or
            // drawing from Deck leaves DeckList in its given order.
            var player = new PlayerState
            {
                Number = i + 1,
                PlayerId = seat.PlayerId,
                IsBot = seat.IsBot,
                Name = CleanName(seat.Name),
                Avatar = seat.AvatarNum,
                Deck = [.. deck],
                DeckList = deck,
            };
            if (!tutorial)
            {
                MatchRandom.Shuffle(state, player.Deck);
            }
            state.Players.Add(player);
            // Added in step with Players, so index i in both lists belongs to seat i + 1.
            state.Sent.Add(new SentView());
        }
        // Below gives 0 or 1, so the result is seat 1 or 2. It draws from the same generator as
        // the two shuffles before it; changing the order of these calls changes the match that a
        // given seed produces.
        var first = tutorial ? 1 : 1 + MatchRandom.Below(state, 2);
        engine.Log($"The match begins: {state.Player(1).Name} against {state.Player(2).Name}. {state.Player(first).Name} goes first.");
        foreach (var player in state.Players)
        {
            engine.Draw(player, MatchRules.OpeningHand);
        }
        // Needs both players in the state and their opening hands drawn. Create does not go
        // through Apply, so it has to call Flush itself, and an exception here reaches the caller.
        engine.StartTurn(first, now);
        engine.Flush();
        return engine;
    }

    /// <summary>
    /// Takes the match up as it stands: nothing is dealt, logged or flushed.
    /// </summary>
    public static MatchEngine Resume(MatchState state, List<MatchRecord> records, IMatchCards cards) => new(state, records, cards);

    public string SaveState() => JsonSerializer.Serialize(State, StateJson);

    /// <summary>
    /// The JSON literal null gives the FormatException; malformed text raises JsonException
    /// instead.
    /// </summary>
    public static MatchState LoadState(string json) =>
        JsonSerializer.Deserialize<MatchState>(json, StateJson) ?? throw new FormatException("empty match state");

    /// <summary>
    /// Returns the seat as 1 or 2, or 0 when the id plays in neither. Bot seats are passed over
    /// whatever their PlayerId. A 0 can be handed on to the actions, since CheckPlayer refuses it.
    /// </summary>
    public int SeatOf(long playerId)
    {
        for (var i = 0; i < State.Players.Count; i++)
        {
            if (!State.Players[i].IsBot && State.Players[i].PlayerId == playerId)
            {
                return i + 1;
            }
        }
        return 0;
    }

    // ---- actions ----

    public ActionResult Play(int player, int objectId, string? target, int abilityId, long now)
    {
        if (CheckActive(player) is { } refused)
        {
            return refused;
        }
        // A hand card is offered with AbilityId 0 and matches whatever ability id was sent, while
        // an ability must match exactly. Since Options lists only legal plays, finding the option
        // also proves cost, threshold and lane space.
        var option = Options(player).FirstOrDefault(o => o.ObjectId == objectId && (o.AbilityId == 0 || o.AbilityId == abilityId));
        if (option is null)
        {
            return ActionResult.Fail(State.Objects.TryGetValue(objectId, out var o) && o.Owner == player
                ? "that card cannot be played now"
                : "that is not one of your cards");
        }
        // An option without steps needs no target, so keys sent with it are ignored, though the
        // text must still parse.
        if (!Choose(option.Steps, player, target, option.Steps.Count == 0, out var chosen))
        {
            return ActionResult.Fail("that target is not offered");
        }
        return Apply(now, () =>
        {
            var obj = State.Objects[objectId];
            if (option.AbilityId == 0)
            {
                PlayFromHand(player, obj, chosen);
            }
            else
            {
                UseAbility(player, obj, option.AbilityId, chosen);
            }
        });
    }

    /// <summary>
    /// Uses CheckPlayer because CheckActive refuses while a choice is pending, which is just when
    /// this is called.
    /// </summary>
    public ActionResult Forced(int player, string? trigger, string? target, long now)
    {
        if (CheckPlayer(player) is { } refused)
        {
            return refused;
        }
        var forced = State.Forced;
        if (forced is null || forced.Player != player)
        {
            return ActionResult.Fail("there is no choice to make");
        }
        // The trigger number ties the answer to one particular choice, so a late answer to an
        // earlier one is refused. The comparison is on text: for trigger 7, " 7 " matches but "07"
        // and null do not.
        if (trigger?.Trim() != forced.Trigger.ToString(CultureInfo.InvariantCulture))
        {
            return ActionResult.Fail("that choice is no longer open");
        }
        var steps = new[] { forced.Step() };
        // There is one step and keys are not ignored, so a true result means chosen holds exactly
        // one entry and chosen[0] below exists.
        if (!Choose(steps, player, target, false, out var chosen))
        {
            return ActionResult.Fail("that target is not offered");
        }
        return Apply(now, () => ResolveForced(forced, chosen[0]));
    }

    public ActionResult Cancel(int player, long now)
    {
        if (CheckPlayer(player) is { } refused)
        {
            return refused;
        }
        var forced = State.Forced;
        if (forced is null || forced.Player != player)
        {
            return ActionResult.Fail("there is no choice to cancel");
        }
        if (!forced.CanCancel)
        {
            return ActionResult.Fail("this choice cannot be cancelled");
        }
        return Apply(now, () =>
        {
            State.Forced = null;
            NextForced();
        });
    }

    public ActionResult Move(int player, int position, long now)
    {
        if (CheckActive(player) is { } refused)
        {
            return refused;
        }
        // MovePositions also covers the phase and the one move per turn, and yields only 0 to 3,
        // so the index into Letters below stays in range.
        if (!MovePositions(player).Contains(position))
        {
            return ActionResult.Fail("that wheel position is not offered");
        }
        return Apply(now, () =>
        {
            var p = State.Player(player);
            var letter = MatchRules.Letters[position];
            p.WheelPosition = position;
            p.MovedThisTurn = true;
            // The point is gained for the position chosen, even if the wheel stays where it was.
            // Moving from 1 to 2 raises P, from 0 to 1 on the first visit.
            p.Threshold[letter]++;
            Log($"{p.Name} moved the wheel to {letter} ({letter} {p.Threshold[letter]}).");
        });
    }

    public ActionResult Discard(int player, int objectId, long now)
    {
        // CheckActive does not look at the phase, so a discard is accepted both before and after
        // battle.
        if (CheckActive(player) is { } refused)
        {
            return refused;
        }
        if (!State.Player(player).Hand.Contains(objectId))
        {
            return ActionResult.Fail("that card is not in your hand");
        }
        return Apply(now, () =>
        {
            var obj = State.Objects[objectId];
            ToDiscard(obj);
            Log($"{State.Player(player).Name} discarded {Link(obj)}.");
        });
    }

    public ActionResult Turn(int player, long now)
    {
        if (CheckActive(player) is { } refused)
        {
            return refused;
        }
        return Apply(now, () =>
        {
            // One request serves two purposes: in the main phase it starts the battle, in the
            // other phase it ends the turn.
            if (State.Phase == MatchPhase.Main)
            {
                Battle(player);
            }
            else
            {
                EndTurn(player, now);
            }
        });
    }

    public ActionResult Concede(int player, long now)
    {
        // Only CheckPlayer is used, so a player may concede on the opponent's turn or while a
        // choice is open. 3 - player turns seat 1 into 2 and 2 into 1.
        if (CheckPlayer(player) is { } refused)
        {
            return refused;
        }
        return Apply(now, () => EndMatch(3 - player, $"{State.Player(player).Name} conceded. {State.Player(3 - player).Name} wins."));
    }

    /// <summary>Runs the clock: the player on turn loses when the bank is spent. True when something changed.</summary>
    public bool Tick(long now)
    {
        // Turn 0 has no player behind it, so it must be ruled out before State.Player is called.
        if (!State.Timed || State.Ended || State.Turn == 0)
        {
            return false;
        }
        var active = State.Player(State.Turn);
        // The free period is used up before the bank counts. With LastTurn 1000, FreePeriod 150
        // and a bank of 300, the left side is 299 at 1449 and play goes on; at 1450 it is 300 and
        // the player loses.
        if (now - State.LastTurn - MatchRules.FreePeriod < active.TimeBank)
        {
            return false;
        }
        return Apply(now, () =>
        {
            active.TimeBank = 0;
            EndMatch(3 - active.Number, $"{active.Name} ran out of time. {State.Player(3 - active.Number).Name} wins.");
        }).Ok;
    }

    /// <summary>
    /// Null means the player may go on; callers return any other result as it is.
    /// </summary>
    private ActionResult? CheckPlayer(int player)
    {
        if (player is not (1 or 2))
        {
            return ActionResult.Fail("you are not playing in this match");
        }
        return State.Ended ? ActionResult.Fail("the match has ended") : null;
    }

    /// <summary>
    /// Adds to CheckPlayer that it is the player's turn and that no forced choice is open,
    /// whichever player that choice belongs to.
    /// </summary>
    private ActionResult? CheckActive(int player)
    {
        if (CheckPlayer(player) is { } refused)
        {
            return refused;
        }
        if (State.Turn != player)
        {
            return ActionResult.Fail("it is not your turn");
        }
        return State.Forced is not null ? ActionResult.Fail("a choice must be made first") : null;
    }

    // A validated action runs here; should it throw all the same, the match goes back to where
    // it was so a fault in one effect can never leave a half-applied action behind.
    private ActionResult Apply(long now, Action action)
    {
        // The snapshot includes Rng, so after a rollback the same action draws the same random
        // numbers again. Records are not part of the state; they are cut back to their old count,
        // which works only as long as actions append to the end of the list.
        var before = SaveState();
        var recordCount = Records.Count;
        try
        {
            action();
            // Runs before Flush so that a choice it brings up is already in the state when the
            // records are made.
            NextForced();
            Flush();
            if (State.Turn != 0 && State.Player(State.Turn).IsBot)
            {
                // Gives the bot a time later than now without bringing forward a later one: at now
                // 500, a value of 480 becomes 501 and 510 stays.
                State.NextBotAction = Math.Max(State.NextBotAction, now + 1);
            }
            return ActionResult.Success;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            State = LoadState(before);
            Records.RemoveRange(recordCount, Records.Count - recordCount);
            return ActionResult.Fail("the action could not be carried out");
        }
    }

    // ---- what may be played ----

    /// <summary>Every play the player may make now: hand cards first, then abilities on the board.</summary>
    public IReadOnlyList<PlayOption> Options(int player)
    {
        var options = new List<PlayOption>();
        if (State.Ended || State.Turn != player || State.Forced is not null)
        {
            return options;
        }
        var p = State.Player(player);
        foreach (var id in p.Hand)
        {
            var obj = State.Objects[id];
            var def = cards.Find(obj.CardId);
            // A card with no definition is skipped rather than treated as free.
            if (def is null || def.Cost > p.Gold || !ThresholdMet(p, def))
            {
                continue;
            }
            // A creature's only step is its lane, and with no empty lane it is not offered. Other
            // cards are left out when ChosenSteps returns null; an empty list still makes them
            // playable, without a target.
            if (def.IsCreature)
            {
                var empty = EmptyLanes(p);
                if (empty.Count > 0)
                {
                    options.Add(new PlayOption(id, 0, [new TargetStep { Kind = TargetKinds.Lane, OwnLanes = empty, Text = "Choose a lane" }]));
                }
            }
            else if (ChosenSteps(player, def.OnPlay, 0, 0) is { } steps)
            {
                options.Add(new PlayOption(id, 0, steps));
            }
        }
        foreach (var lane in p.Lanes)
        {
            // Lanes hold object ids, and 0 marks an empty lane; NextObjectId starts at 1, so the
            // two do not clash.
            if (lane == 0)
            {
                continue;
            }
            var obj = State.Objects[lane];
            var def = cards.Find(obj.CardId);
            foreach (var ability in def?.Abilities ?? [])
            {
                if (ability.GoldCost > p.Gold || (ability.OncePerTurn && obj.AbilitiesUsed.Contains(ability.AbilityId)))
                {
                    continue;
                }
                if (ChosenSteps(player, ability.Effects, ability.AbilityId, lane) is { } steps)
                {
                    options.Add(new PlayOption(lane, ability.AbilityId, steps));
                }
            }
        }
        return options;
    }

    public IReadOnlyList<int> MovePositions(int player)
    {
        if (State.Ended || State.Turn != player || State.Forced is not null || State.Phase != MatchPhase.Main)
        {
            return [];
        }
        var p = State.Player(player);
        if (p.MovedThisTurn)
        {
            return [];
        }
        // A negative position means the wheel has not been placed yet, so all four are open.
        if (p.WheelPosition < 0)
        {
            return [0, 1, 2, 3];
        }
        // Offers one step back, staying, and one step on, around the circle. Adding 3 steps back
        // without a negative remainder: from 0 the values 3, 0, 1 are returned in order as 0, 1,
        // 3.
        return new[] { p.WheelPosition + 3, p.WheelPosition, p.WheelPosition + 1 }.Select(x => x % 4).Distinct().Order().ToList();
    }

    /// <summary>
    /// An empty letter means no requirement. Otherwise Level is the number of points needed in that
    /// letter: letter G with Level 2 needs at least 2 in G, and a missing letter counts as 0.
    /// </summary>
    private bool ThresholdMet(PlayerState p, CardDef def) =>
        def.Threshold.Length == 0 || p.Threshold.GetValueOrDefault(def.Threshold) >= def.Level;

    /// <summary>
    /// Lane numbers in targets run from 1, while the Lanes array is indexed from 0.
    /// </summary>
    private static List<int> EmptyLanes(PlayerState p) =>
        Enumerable.Range(1, MatchRules.LaneCount).Where(l => p.Lanes[l - 1] == 0).ToList();

    private static List<int> OccupiedLanes(PlayerState p) =>
        Enumerable.Range(1, MatchRules.LaneCount).Where(l => p.Lanes[l - 1] != 0).ToList();

    /// <summary>
    /// The target steps of an effect list: one per chosen target kind, in list order. Null when the
    /// first effect's choice has no legal target; later choices without one are left out.
    /// </summary>
    private List<TargetStep>? ChosenSteps(int player, IReadOnlyList<EffectDef> effects, int abilityId, int sourceId)
    {
        var steps = new List<TargetStep>();
        var kinds = new List<string>();
        for (var i = 0; i < effects.Count; i++)
        {
            var kind = effects[i].Target;
            // Effects with the same target kind share one step, so one answer serves them all. Two
            // enemy creature effects followed by an any-target effect give two steps.
            if (!TargetKinds.IsChosen(kind) || kinds.Contains(kind!))
            {
                continue;
            }
            kinds.Add(kind!);
            var step = StepFor(player, kind!);
            if (step is null)
            {
                // The test is on the place in the effect list, not on the first choice. If effect
                // 0 needs no choice and effect 1 finds no target, the play is still offered
                // without that step.
                if (i == 0)
                {
                    return null;
                }
                continue;
            }
            steps.Add(step);
        }
        if (abilityId > 0)
        {
            var name = cards.Find(State.Objects[sourceId].CardId)?.Abilities.FirstOrDefault(a => a.AbilityId == abilityId)?.Name ?? "";
            // An ability has at least one step, made here if no effect needs a choice, because the
            // first step carries the ability's id and name. Its step count in Play is therefore
            // never 0, and its keys are checked.
            var first = steps.Count > 0 ? steps[0] : new TargetStep();
            steps = [first with { AbilityId = abilityId, AbilityName = name }, .. steps.Skip(1)];
        }
        return steps;
    }

    /// <summary>
    /// Null means there is no legal target. Own and enemy lanes are seen from the given player's
    /// side, but Players holds seat numbers. The any-target kind is available even on an empty
    /// board, since both players can be chosen.
    /// </summary>
    private TargetStep? StepFor(int player, string kind)
    {
        var own = OccupiedLanes(State.Player(player));
        var enemy = OccupiedLanes(State.Player(3 - player));
        return kind switch
        {
            TargetKinds.EnemyCreature when enemy.Count > 0 => new TargetStep { Kind = kind, EnemyLanes = enemy, Text = "Choose an enemy creature" },
            TargetKinds.FriendlyCreature when own.Count > 0 => new TargetStep { Kind = kind, OwnLanes = own, Text = "Choose a friendly creature" },
            TargetKinds.Creature when own.Count + enemy.Count > 0 => new TargetStep { Kind = kind, OwnLanes = own, EnemyLanes = enemy, Text = "Choose a creature" },
            TargetKinds.Any => new TargetStep { Kind = kind, OwnLanes = own, EnemyLanes = enemy, Players = [1, 2], Text = "Choose a creature or a player" },
            _ => null,
        };
    }

    /// <summary>Splits the sent keys over the steps; each step takes one key that it allows.</summary>
    private static bool Choose(IReadOnlyList<TargetStep> steps, int player, string? target, bool ignoreKeys, out List<Chosen> chosen)
    {
        chosen = [];
        var keys = TargetText.Parse(target);
        if (keys is null)
        {
            return false;
        }
        if (ignoreKeys)
        {
            return true;
        }
        // Points at the next unused key; keys are matched to steps strictly in order.
        var index = 0;
        foreach (var step in steps)
        {
            // Such a step uses up a key if one is left, without checking it, and is recorded with
            // a null key. Given two keys for this step and a lane step, the first is dropped and
            // the second is checked against the lane.
            if (!step.Offers)
            {
                // The client sends whatever was clicked for a step that names nothing.
                if (index < keys.Count)
                {
                    index++;
                }
                chosen.Add(new Chosen(step.Kind, null));
                continue;
            }
            if (index >= keys.Count || !step.Allows(keys[index], player))
            {
                return false;
            }
            chosen.Add(new Chosen(step.Kind, keys[index]));
            index++;
        }
        // Leftover keys make the whole target invalid: three keys for two ordinary steps are
        // refused.
        return index == keys.Count;
    }

    /// <summary>
    /// Key is null for a step that had nothing to offer.
    /// </summary>
    private sealed record Chosen(string Kind, string? Key);
}
