using System.Text.Json;
using Lanes.Service.Content;
using Lanes.Service.Decks;
using Lanes.Service.Packs;
using Lanes.Service.Progress;

namespace Lanes.Service.Events;

/// <summary>The stored state of one pod: seat 0 is the player, seats 1..7 are bots.</summary>
public sealed class DraftState
{
    public List<string> Factions { get; set; } = [];

    public int Round { get; set; }

    public int Pick { get; set; }

    public List<List<int>> Packs { get; set; } = [];

    public List<List<int>> Pools { get; set; } = [];

    /// <summary>The pod's printed cards not dealt yet, in dealing order.</summary>
    public List<int> PrintRun { get; set; } = [];

    public bool Complete { get; set; }
}

/// <summary>Drafts: a pod of 8 seats drafts 3 rounds of 10-card packs, passing left, right, left.
/// The packs are dealt from a shuffled print run of the pod's two factions, and no seat takes more
/// copies of a card than a deck may hold, so the finished pool is a legal two-faction deck unless
/// the pod runs out of distinct cards.</summary>
public sealed class DraftService(PlatformContext context, IGrainFactory grains)
{
    public const int Seats = 8;
    public const int Rounds = 3;
    public const int PackSize = 10;
    public const string CompleteText = "Draft Complete";

    private static readonly string[] FactionNames = ["Pyrand", "Verdan", "Mortis", "Ferrox"];

    private static readonly Dictionary<string, int> RarityRank = new()
    {
        ["Common"] = 0,
        ["Uncommon"] = 1,
        ["Rare"] = 2,
        ["Legendary"] = 3,
    };

    public void Create(DbConnection connection, long membershipId)
    {
        var first = context.Random(FactionNames.Length);
        var second = (first + 1 + context.Random(FactionNames.Length - 1)) % FactionNames.Length;
        var state = new DraftState { Factions = [FactionNames[first], FactionNames[second]] };
        state.Factions.Sort(StringComparer.Ordinal);
        for (var seat = 0; seat < Seats; seat++)
        {
            state.Pools.Add([]);
        }

        DealPacks(state);
        Save(connection, membershipId, state);
    }

    public static DraftState? Load(DbConnection connection, long membershipId)
    {
        var text = connection.ScalarText("SELECT state FROM drafts WHERE membership_id = $m;", ("$m", membershipId));
        return text is null ? null : JsonSerializer.Deserialize(text, DraftJson.Default.DraftState);
    }

    private static void Save(DbConnection connection, long membershipId, DraftState state) => connection.Execute(
        """
        INSERT INTO drafts (membership_id, state) VALUES ($m, $s)
        ON CONFLICT (membership_id) DO UPDATE SET state = $s;
        """,
        ("$m", membershipId), ("$s", JsonSerializer.Serialize(state, DraftJson.Default.DraftState)));

    /// <summary>Answers "draft" through the pod's grain, so the picks of one pod are applied one at a time
    /// whichever silo they came through.</summary>
    public async Task<System.Text.Json.Nodes.JsonNode> DraftInPod(long playerId, string? eventText, string? pickText)
    {
        var e = context.Read(connection => EventService.ParseEvent(connection, eventText));
        var answer = await grains.GetGrain<IDraftGrain>(DraftGrain.KeyOf(playerId, e.Id)).Draft(pickText);
        return answer.Refusal is { } refusal ? throw new RefusedException(refusal) : JsonNode.Parse(answer.Reply!)!;
    }

    /// <summary>Answers "draft": the state, or with "pick" first takes that card from the offer.
    /// A pick not in the offer, or of a card the pool already holds as many copies of as a deck may
    /// hold, is refused and the unchanged state comes back with the refusal.</summary>
    public JsonObject Draft(long playerId, string? eventText, string? pickText) => context.Write(connection =>
    {
        var e = EventService.ParseEvent(connection, eventText);
        var membership = EventService.MembershipIn(connection, playerId, e.Id) ?? throw new RefusedException("You are not in this event.");
        var state = Load(connection, membership.RowId) ?? throw new RefusedException("This event has no draft.");
        if (state.Complete)
        {
            return new JsonObject { ["status"] = "Success", ["result"] = CompleteText };
        }

        if (string.IsNullOrWhiteSpace(pickText))
        {
            return Reply("Success", null, state);
        }

        if (!int.TryParse(pickText.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pick) || !state.Packs[0].Contains(pick))
        {
            return Reply("failed", "That card is not offered in this pick.", state);
        }

        if (!Allowed(state, 0).Contains(pick))
        {
            var name = context.Catalogue.Find(pick)?.Name ?? "that card";
            return Reply("failed", $"You already have {DeckService.MaxCopies} copies of {name}, as many as a deck may hold. Pick another card.", state);
        }

        Take(state, 0, pick);
        for (var seat = 1; seat < Seats; seat++)
        {
            Take(state, seat, BotChoice(Allowed(state, seat)));
        }

        Pass(state);
        if (state.Complete)
        {
            // The pool is the event deck; the event's matches play it.
            connection.Execute("DELETE FROM decks WHERE player_id = $p AND event_id = $e;", ("$p", playerId), ("$e", e.Id));
            DeckService.Insert(connection, playerId, e.Name, e.Id, state.Pools[0], context.Now);
            EventService.SetStatus(connection, membership.RowId, EventService.Ready);
            Achievements.Count(connection, context, playerId, AchievementTrigger.DraftCompleted, 1);
            Save(connection, membership.RowId, state);
            return new JsonObject { ["status"] = "Success", ["result"] = CompleteText };
        }

        Save(connection, membership.RowId, state);
        return Reply("Success", null, state);
    });

    private static void Take(DraftState state, int seat, int card)
    {
        state.Packs[seat].Remove(card);
        state.Pools[seat].Add(card);
    }

    /// <summary>The cards of a seat's pack it may take: those it holds fewer copies of than a deck
    /// may hold, or the whole pack when the pod had nothing else for it.</summary>
    private static List<int> Allowed(DraftState state, int seat)
    {
        var allowed = state.Packs[seat].Where(card => MayTake(state, seat, card)).ToList();
        return allowed.Count > 0 ? allowed : state.Packs[seat];
    }

    private static bool MayTake(DraftState state, int seat, int card) =>
        state.Pools[seat].Count(held => held == card) < DeckService.MaxCopies;

    /// <summary>Bots take the rarest card, then the dearest, then the lowest id.</summary>
    private int BotChoice(List<int> pack) => pack
        .Select(id => context.Catalogue.Find(id))
        .OfType<CatalogueCard>()
        .OrderByDescending(card => RarityRank.GetValueOrDefault(card.Rarity))
        .ThenByDescending(card => card.Cost)
        .ThenBy(card => card.CardId)
        .First().CardId;

    private void Pass(DraftState state)
    {
        state.Pick++;
        if (state.Packs[0].Count == 0)
        {
            state.Round++;
            state.Pick = 0;
            if (state.Round >= Rounds)
            {
                state.Complete = true;
                state.Packs = [];
                state.PrintRun = [];
                return;
            }

            DealPacks(state);
            return;
        }

        // Rounds 1 and 3 pass to the left (seat + 1), round 2 to the right.
        var left = state.Round % 2 == 0;
        var passed = new List<List<int>>(new List<int>[Seats]);
        for (var seat = 0; seat < Seats; seat++)
        {
            var to = left ? (seat + 1) % Seats : (seat + Seats - 1) % Seats;
            passed[to] = state.Packs[seat];
        }

        state.Packs = passed;
        OfferEverySeatACard(state);
    }

    private void DealPacks(DraftState state)
    {
        state.Packs = [];
        for (var seat = 0; seat < Seats; seat++)
        {
            var pack = new List<int>();
            while (pack.Count < PackSize && Draw(state, _ => true) is int card)
            {
                pack.Add(card);
            }

            state.Packs.Add(pack);
        }

        OfferEverySeatACard(state);
    }

    /// <summary>
    /// A pack that holds only cards its seat already has as many copies of as a deck may hold gets
    /// one of them exchanged for a card of the print run the seat may take, so a pool stays a legal
    /// deck for as long as the pod has distinct cards left for it.
    /// </summary>
    private void OfferEverySeatACard(DraftState state)
    {
        for (var seat = 0; seat < Seats; seat++)
        {
            var pack = state.Packs[seat];
            if (pack.Count == 0 || pack.Exists(card => MayTake(state, seat, card))
                || Draw(state, card => MayTake(state, seat, card)) is not int fresh)
            {
                continue;
            }

            var index = context.Random(pack.Count);
            state.PrintRun.Insert(0, pack[index]);
            pack[index] = fresh;
        }
    }

    /// <summary>
    /// Takes the next card of the print run that <paramref name="wanted"/> accepts. A run that is used
    /// up, or holds no such card, gets a fresh one under it; null when not even a fresh run would do.
    /// </summary>
    private int? Draw(DraftState state, Predicate<int> wanted)
    {
        var index = state.PrintRun.FindLastIndex(wanted);
        if (index < 0)
        {
            var fresh = PrintRun(state.Factions);
            if (!fresh.Exists(wanted))
            {
                return null;
            }

            state.PrintRun.InsertRange(0, fresh);
            index = state.PrintRun.FindLastIndex(wanted);
        }

        var card = state.PrintRun[index];
        state.PrintRun.RemoveAt(index);
        return card;
    }

    /// <summary>
    /// The cards printed for a pod, shuffled. Each rarity's share of the run follows its pack weight
    /// and is spread evenly over that rarity's cards, rounded up, so one run covers every pack of the
    /// pod and no card turns up far more often than the others of its rarity.
    /// </summary>
    private List<int> PrintRun(IReadOnlyList<string> factions)
    {
        var byRarity = context.Catalogue.ReleasedBaseCards.Where(card => factions.Contains(card.Faction))
            .GroupBy(card => card.Rarity).ToDictionary(group => group.Key, group => group.ToList());
        var weights = PackService.RarityWeights.Where(weight => byRarity.ContainsKey(weight.Key)).ToList();
        var total = weights.Sum(weight => weight.Value);
        const int dealt = Seats * PackSize * Rounds;
        var run = new List<int>();
        foreach (var (rarity, weight) in weights)
        {
            var cards = byRarity[rarity];
            var copies = (dealt * weight + total * cards.Count - 1) / (total * cards.Count);
            foreach (var card in cards)
            {
                run.AddRange(Enumerable.Repeat(card.CardId, copies));
            }
        }

        for (var i = run.Count - 1; i > 0; i--)
        {
            var j = context.Random(i + 1);
            (run[i], run[j]) = (run[j], run[i]);
        }

        return run;
    }

    private JsonObject Reply(string status, string? message, DraftState state)
    {
        var factions = new JsonObject();
        foreach (var faction in state.Factions)
        {
            factions[faction] = state.Pools[0].Count(id => context.Catalogue.Find(id)?.Faction == faction);
        }

        var reply = new JsonObject
        {
            ["status"] = status,
            ["result"] = new JsonObject
            {
                ["cardspicked"] = new JsonArray(state.Pools[0].Select(id => (JsonNode)id).ToArray()),
                ["cardsavailable"] = new JsonArray(state.Packs[0].Select(id => (JsonNode)id).ToArray()),
                ["factions"] = factions,
                ["round"] = state.Round + 1,
                ["pick"] = state.Pick + 1,
                ["picks"] = Rounds * PackSize,
            },
        };
        if (message is not null)
        {
            reply["message"] = message;
        }

        return reply;
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(DraftState))]
internal sealed partial class DraftJson : System.Text.Json.Serialization.JsonSerializerContext;
