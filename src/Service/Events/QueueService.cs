using System.Text.RegularExpressions;
using Lanes.Service.Accounts;
using Lanes.Service.Collection;
using Lanes.Service.Decks;
using Lanes.Service.Lobby;

namespace Lanes.Service.Events;

/// <summary>A match the platform has recorded and the engine is to start.</summary>
public sealed record PairedMatch(long MatchId, MatchSeat Seat1, MatchSeat Seat2, bool Timed, bool Tutorial = false);

/// <summary>Queues: players wait with a deck under a queue key; two players of the same key and
/// clock are paired, and a lone player gets a bot when nobody came within the bot wait. Challenge
/// rooms ("Challenge-" + room) are for players who arranged to meet, so they never get a bot. The
/// tutorial queue seats its player at once against the tutorial's bot, both with the tutorial's decks.</summary>
public sealed partial class QueueService(PlatformContext context, IServiceProvider services, IGrainFactory grains, ILogger<QueueService> logger)
{
    public const string ChallengePrefix = "Challenge-";

    /// <summary>The practice match of the tutorial: untimed, no deck of the player's, counted nowhere.</summary>
    public const string TutorialQueue = "tutorial";
    public const int MinRoomLength = 3;
    public const int MaxQueueKeyLength = 60;
    public const int MaxQueuesPerPlayer = 5;

    private static readonly string[] BotNames = ["Bot Cinder", "Bot Mossback", "Bot Tidecaller", "Bot Galewing", "Bot Emberline", "Bot Thornwick"];

    [GeneratedRegex(@"^[\p{L}\p{N}][\p{L}\p{N} _.,'!?#-]*$")]
    private static partial Regex QueueKeyPattern();

    /// <summary>Puts the player in the queue, then lets the queue's grain pair it at once. The grain
    /// pairs one join at a time, so a request waits its turn without holding a thread meanwhile.</summary>
    public async Task<JsonObject> Join(long playerId, IReadOnlyDictionary<string, string?> form)
    {
        var (reply, queueKey, timed) = context.Write(connection => JoinInside(connection, playerId, form));
        await grains.GetGrain<IQueueGrain>(QueueGrain.KeyOf(queueKey, timed)).Pair(context.Now);
        return reply;
    }

    private (JsonObject Reply, string QueueKey, bool Timed) JoinInside(DbConnection connection, long playerId, IReadOnlyDictionary<string, string?> form)
    {
        string queueKey;
        bool timed;
        SavedDeck deck;
        long? membershipId = null;
        if ((form.GetValueOrDefault("queuetype") ?? "").Trim() == TutorialQueue)
        {
            deck = TutorialDeck(connection, playerId);
            queueKey = TutorialQueue;
            timed = false;
        }
        else if (string.IsNullOrWhiteSpace(form.GetValueOrDefault("deckid")) && !string.IsNullOrWhiteSpace(form.GetValueOrDefault("eventid")))
        {
            // The event's own queue, with the event's deck (a drafted pool).
            if (!long.TryParse(form["eventid"]!.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var rowId)
                || EventService.MembershipByRow(connection, playerId, rowId) is not { } membership)
            {
                throw new RefusedException("You are not in this event.");
            }

            var e = EventService.Find(connection, membership.EventId) ?? throw new RefusedException("There is no such event.");
            RequireReady(membership);
            deck = DeckService.FindEventDeck(connection, playerId, e.Id)
                ?? throw new RefusedException("This event is played with one of your saved decks: choose a deck to queue with.");
            queueKey = e.Kind == EventDefinition.Challenge ? ChallengePrefix + "event" : e.QueueKey;
            timed = ClockOf(e, form);
            membershipId = membership.RowId;
        }
        else
        {
            if (!long.TryParse((form.GetValueOrDefault("deckid") ?? "").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var deckId)
                || DeckService.Find(connection, playerId, deckId) is not { EventId: 0 } ownDeck)
            {
                throw new RefusedException("That deck does not exist.");
            }

            deck = ownDeck;
            var problem = DeckService.Check(context.Catalogue, deck.Cards, Inventory.OwnedCards(connection, playerId));
            if (problem is not null)
            {
                throw new RefusedException("That deck cannot be played: " + problem);
            }

            queueKey = (form.GetValueOrDefault("queuetype") ?? "").Trim();
            if (queueKey.Length == 0 || queueKey.Length > MaxQueueKeyLength || !QueueKeyPattern().IsMatch(queueKey))
            {
                throw new RefusedException("That is not a queue.");
            }

            if (queueKey.StartsWith(ChallengePrefix, StringComparison.Ordinal) && queueKey.Length - ChallengePrefix.Length < MinRoomLength)
            {
                throw new RefusedException($"Must have room name of at least {MinRoomLength} characters");
            }

            // The plain "timed" and "untimed" queues are what they say, whatever the flag.
            timed = queueKey switch
            {
                "timed" => true,
                "untimed" => false,
                _ => Flag(form.GetValueOrDefault("timed")),
            };
            foreach (var e in EventService.All(connection).Where(e => e.UsesQueue(queueKey)))
            {
                if (e.Kind == EventDefinition.Draft)
                {
                    throw new RefusedException($"{e.Name} is played with the drafted deck, from the event.");
                }

                var membership = EventService.MembershipIn(connection, playerId, e.Id);
                if (membership is not null)
                {
                    RequireReady(membership);
                    membershipId = membership.RowId;
                    timed = ClockOf(e, form);
                    break;
                }

                if (!e.IsFree)
                {
                    throw new RefusedException($"Join {e.Name} before queueing for it.");
                }
            }
        }

        var mine = connection.Query(
            "SELECT queue_key, timed FROM queue_entries WHERE player_id = $p;",
            reader => (reader.GetString(0), reader.GetInt64(1) != 0), ("$p", playerId));
        if (mine.Contains((queueKey, timed)))
        {
            throw new RefusedException("You are already waiting in this queue.");
        }

        if (mine.Count >= MaxQueuesPerPlayer)
        {
            throw new RefusedException($"You can wait in at most {MaxQueuesPerPlayer} queues at once.");
        }

        connection.Execute(
            """
            INSERT INTO queue_entries (player_id, queue_key, timed, deck_name, deck_cards, membership_id, joined)
            VALUES ($p, $q, $t, $n, $c, $m, $j);
            """,
            ("$p", playerId), ("$q", queueKey), ("$t", timed ? 1 : 0), ("$n", deck.Name),
            ("$c", DeckService.CardListText(deck.Cards)), ("$m", membershipId), ("$j", context.Now));
        var rowid = connection.LastId();
        EventService.SetStatus(connection, membershipId, EventService.Queued);
        return (new JsonObject { ["status"] = "Success", ["message"] = "Waiting for an opponent.", ["rowid"] = rowid }, queueKey, timed);
    }

    /// <summary>The tutorial's deck, for a player who has no practice match running: one at a time is enough.</summary>
    private SavedDeck TutorialDeck(DbConnection connection, long playerId)
    {
        var deck = context.Catalogue.TutorialDeck ?? throw new RefusedException("There is no practice match to play.");
        var running = connection.ScalarLong(
            "SELECT COUNT(*) FROM platform_matches WHERE status = 'running' AND queue_key = $q AND player1 = $p;",
            ("$q", TutorialQueue), ("$p", playerId));
        if (running > 0)
        {
            throw new RefusedException("Your practice match is still running.");
        }

        return new SavedDeck(0, deck.Name, 0, deck.Cards);
    }

    /// <summary>An event's matches keep the event's clock, except in challenge rooms: the two players
    /// who meet there choose theirs, and only the same choice pairs them.</summary>
    private static bool ClockOf(EventDefinition e, IReadOnlyDictionary<string, string?> form) =>
        e.Kind == EventDefinition.Challenge ? Flag(form.GetValueOrDefault("timed")) : e.Timed;

    private static void RequireReady(Membership membership)
    {
        switch (membership.Status)
        {
            case EventService.Drafting:
                throw new RefusedException("Finish the draft first.");
            case EventService.Queued:
                throw new RefusedException("You are already waiting in this event's queue.");
            case EventService.Playing:
                throw new RefusedException("Your match of this event is still running.");
            case EventService.Complete:
                throw new RefusedException("This event is complete. Leave it to enter again.");
        }
    }

    /// <summary>The flag reading: "1", "true" or any other non-empty text but "0"/"false".</summary>
    public static bool Flag(string? text)
    {
        var value = (text ?? "").Trim();
        return value.Length > 0 && value != "0" && !value.Equals("false", StringComparison.OrdinalIgnoreCase);
    }

    public JsonObject Leave(long playerId, string? queueIdText) => context.Write(connection =>
    {
        if (!long.TryParse((queueIdText ?? "").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var queueId))
        {
            throw new RefusedException("You are not waiting in that queue.");
        }

        var membership = connection.Query(
            "SELECT membership_id FROM queue_entries WHERE id = $i AND player_id = $p;",
            reader => reader.IsDBNull(0) ? (long?)null : reader.GetInt64(0),
            ("$i", queueId), ("$p", playerId));
        if (membership.Count == 0)
        {
            throw new RefusedException("You are not waiting in that queue.");
        }

        connection.Execute("DELETE FROM queue_entries WHERE id = $i;", ("$i", queueId));
        EventService.SetStatus(connection, membership[0], EventService.Ready);
        return new JsonObject { ["status"] = "Success", ["message"] = "Left the queue." };
    });

    public JsonObject Mine(long playerId) => context.Read(connection =>
    {
        var result = new JsonArray();
        foreach (var (id, key, deck, timed) in connection.Query(
            "SELECT id, queue_key, deck_name, timed FROM queue_entries WHERE player_id = $p ORDER BY id;",
            reader => (reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3) != 0),
            ("$p", playerId)))
        {
            result.Add(new JsonObject { ["queuekey"] = key, ["deckname"] = deck, ["rowid"] = id, ["timed"] = timed });
        }

        return new JsonObject { ["status"] = "Success", ["result"] = result };
    });

    /// <summary>Has every queue with waiting players paired at the given service time, through their
    /// grains, and waits for them (their timers do the same on their own).</summary>
    public void Tick(long now) => Task.WhenAll(WaitingQueues()
        .Select(queue => grains.GetGrain<IQueueGrain>(QueueGrain.KeyOf(queue.QueueKey, queue.Timed)).Pair(now))).GetAwaiter().GetResult();

    /// <summary>The queues someone waits in.</summary>
    public List<(string QueueKey, bool Timed)> WaitingQueues() => context.Read(connection => connection.Query(
        "SELECT DISTINCT queue_key, timed FROM queue_entries ORDER BY queue_key, timed;",
        reader => (reader.GetString(0), reader.GetInt64(1) != 0)));

    /// <summary>Whether anybody waits in the queue.</summary>
    public bool IsWaiting(string queueKey, bool timed) => context.Read(connection =>
        connection.ScalarLong("SELECT COUNT(*) FROM queue_entries WHERE queue_key = $q AND timed = $t;", ("$q", queueKey), ("$t", timed ? 1 : 0)) > 0);

    /// <summary>Run once at start: tells the engine about matches recorded just before a crash.
    /// Starting a match the engine already has changes nothing.</summary>
    public void StartRecordedMatches() => StartUnstarted(RecordedButNotStarted());

    /// <summary>Matches recorded before a crash that the engine was never told about.</summary>
    private List<PairedMatch> RecordedButNotStarted() => context.Read(connection => connection.Query(
        """
        SELECT id, player1, player2, name1, name2, cards1, cards2, avatar1, avatar2, timed, queue_key
        FROM platform_matches WHERE status = 'running' AND engine_started = 0 ORDER BY id;
        """,
        reader => new PairedMatch(
            reader.GetInt64(0),
            new MatchSeat(reader.GetInt64(1), reader.GetInt64(1) == 0, reader.GetString(3), reader.GetInt32(7), DeckService.ParseCardList(reader.GetString(5)) ?? []),
            new MatchSeat(reader.GetInt64(2), reader.GetInt64(2) == 0, reader.GetString(4), reader.GetInt32(8), DeckService.ParseCardList(reader.GetString(6)) ?? []),
            reader.GetInt64(9) != 0,
            reader.GetString(10) == TutorialQueue)));

    /// <summary>Pairs what can be paired in one queue and starts the matches; its grain calls this, one
    /// pairing at a time. The engine is called only after the records are committed and outside the
    /// gate, so it may call back into the platform.</summary>
    public IReadOnlyList<PairedMatch> PairQueue(string queueKey, bool timed, long now)
    {
        var paired = context.Write(connection => PairInside(connection, queueKey, timed, now));
        StartUnstarted(paired);
        return paired;
    }

    private void StartUnstarted(IReadOnlyList<PairedMatch> paired)
    {
        var starter = services.GetService<IMatchStarter>();
        foreach (var match in paired)
        {
            if (starter is null)
            {
                logger.LogWarning("Match {Match} was paired but no match engine is registered", match.MatchId);
                continue;
            }

            try
            {
                starter.StartMatch(match.MatchId, match.Seat1, match.Seat2, match.Timed, match.Tutorial);
                // Only now may its players see it: a table opened on a match the engine does not hold
                // yet would be told there is no such match.
                context.Write(connection =>
                {
                    connection.Execute("UPDATE platform_matches SET engine_started = 1 WHERE id = $i;", ("$i", match.MatchId));
                    foreach (var seat in new[] { match.Seat1, match.Seat2 }.Where(seat => !seat.IsBot))
                    {
                        LobbyMessages.Post(connection, seat.PlayerId, "GAME STARTED", context.Now);
                    }

                    return 0;
                });
            }
            catch (Exception exception)
            {
                logger.LogError(exception, "The engine could not start match {Match}", match.MatchId);
                services.GetRequiredService<MatchRecords>().Abandon(match.MatchId);
            }
        }
    }

    private sealed record Entry(long Id, long PlayerId, string QueueKey, bool Timed, string DeckName, string Cards, long? MembershipId, long Joined);

    private List<PairedMatch> PairInside(DbConnection connection, string queueKey, bool timed, long now)
    {
        var entries = connection.Query(
            """
            SELECT id, player_id, queue_key, timed, deck_name, deck_cards, membership_id, joined FROM queue_entries
            WHERE queue_key = $q AND timed = $t ORDER BY joined, id;
            """,
            reader => new Entry(
                reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetInt64(3) != 0, reader.GetString(4),
                reader.GetString(5), reader.IsDBNull(6) ? null : reader.GetInt64(6), reader.GetInt64(7)),
            ("$q", queueKey), ("$t", timed ? 1 : 0));
        var matches = new List<PairedMatch>();
        var busy = new HashSet<long>();
        foreach (var group in entries.GroupBy(entry => (entry.QueueKey, entry.Timed)))
        {
            var waiting = group.ToList();
            while (waiting.Count > 0)
            {
                var first = waiting[0];
                waiting.RemoveAt(0);
                if (busy.Contains(first.PlayerId))
                {
                    continue; // paired elsewhere in this round; the entry waits for the next tick
                }

                if (first.QueueKey == TutorialQueue)
                {
                    busy.Add(first.PlayerId);
                    matches.Add(CreateMatch(connection, first, null, now));
                    continue;
                }

                var second = waiting.FirstOrDefault(entry => entry.PlayerId != first.PlayerId && !busy.Contains(entry.PlayerId));
                if (second is not null)
                {
                    waiting.Remove(second);
                    busy.Add(first.PlayerId);
                    busy.Add(second.PlayerId);
                    matches.Add(CreateMatch(connection, first, second, now));
                }
                else if (!first.QueueKey.StartsWith(ChallengePrefix, StringComparison.Ordinal)
                    && now - first.Joined >= context.Options.BotWaitSeconds)
                {
                    busy.Add(first.PlayerId);
                    matches.Add(CreateMatch(connection, first, null, now));
                }
            }
        }

        return matches;
    }

    private PairedMatch CreateMatch(DbConnection connection, Entry first, Entry? second, long now)
    {
        var name1 = AccountService.NameOf(connection, first.PlayerId);
        var seat1 = new MatchSeat(first.PlayerId, false, name1, AccountService.AvatarOf(connection, first.PlayerId), DeckService.ParseCardList(first.Cards) ?? []);
        MatchSeat seat2;
        string deck2;
        if (second is not null)
        {
            seat2 = new MatchSeat(second.PlayerId, false, AccountService.NameOf(connection, second.PlayerId),
                AccountService.AvatarOf(connection, second.PlayerId), DeckService.ParseCardList(second.Cards) ?? []);
            deck2 = second.DeckName;
        }
        else
        {
            (var botDeck, deck2) = BotDeck(connection, first);
            var botName = first.QueueKey == TutorialQueue && context.Catalogue.TutorialBotDeck is { } tutor
                ? tutor.Name
                : BotNames[context.Random(BotNames.Length)];
            seat2 = new MatchSeat(0, true, botName, context.Random(context.Options.AvatarCount), botDeck);
        }

        connection.Execute(
            """
            INSERT INTO platform_matches (queue_key, timed, player1, player2, name1, name2, deck1, deck2, membership1, membership2, status, created,
                cards1, cards2, avatar1, avatar2, engine_started)
            VALUES ($q, $t, $p1, $p2, $n1, $n2, $d1, $d2, $m1, $m2, 'running', $c, $c1, $c2, $a1, $a2, 0);
            """,
            ("$q", first.QueueKey), ("$t", first.Timed ? 1 : 0), ("$p1", seat1.PlayerId), ("$p2", seat2.PlayerId),
            ("$n1", seat1.Name), ("$n2", seat2.Name), ("$d1", first.DeckName), ("$d2", deck2),
            ("$m1", first.MembershipId), ("$m2", second?.MembershipId), ("$c", now),
            ("$c1", DeckService.CardListText(seat1.Deck)), ("$c2", DeckService.CardListText(seat2.Deck)),
            ("$a1", seat1.AvatarNum), ("$a2", seat2.AvatarNum));
        var matchId = connection.LastId();
        foreach (var entry in new[] { first, second })
        {
            if (entry is null)
            {
                continue;
            }

            connection.Execute("DELETE FROM queue_entries WHERE id = $i;", ("$i", entry.Id));
            EventService.SetStatus(connection, entry.MembershipId, EventService.Playing);
        }

        return new PairedMatch(matchId, seat1, seat2, first.Timed, first.QueueKey == TutorialQueue);
    }

    /// <summary>A draft event's bot plays one of the pools the pod's bots drafted, the tutorial's
    /// bot its own deck; everywhere else a bot plays a starter deck.</summary>
    private (IReadOnlyList<int> Cards, string Name) BotDeck(DbConnection connection, Entry opponent)
    {
        if (opponent.QueueKey == TutorialQueue && context.Catalogue.TutorialBotDeck is { } tutorial)
        {
            return (tutorial.Cards, tutorial.Name);
        }

        if (opponent.MembershipId is long membership && DraftService.Load(connection, membership) is { Pools.Count: > 1 } draft)
        {
            var pool = draft.Pools[1 + context.Random(draft.Pools.Count - 1)];
            if (pool.Count == DeckService.DeckSize)
            {
                return (pool, "Draft pool");
            }
        }

        var decks = context.Catalogue.StarterDecks;
        var deck = decks[context.Random(decks.Count)];
        return (deck.Cards, deck.Name);
    }
}
