/*
 * Keeps the events on offer and the players' entries in them, from the paid fee to the last
 * counted match. Seed fills the events table and the lookups read it back. Join takes the fee and
 * inserts a membership, the queue code then moves its status through SetStatus, and RecordResult
 * adds each finished game and pays the prize when the event completes. The static methods work on
 * the caller's connection, so their changes belong to the caller's unit of work, while the
 * instance methods open their own through the context.
 */
using Lanes.Service.Collection;

namespace Lanes.Service.Events;

/// <summary>
/// One row of the events table. GamesNeeded 0 means the event never completes, and PrizePerWin is
/// in gold, paid once on completion rather than after each win.
/// </summary>
public sealed record EventDefinition(long Id, string Name, string Kind, string Fees, string QueueKey, bool Timed, int GamesNeeded, int PrizePerWin)
{
    public const string Constructed = "constructed";
    public const string Draft = "draft";
    public const string Challenge = "challenge";

    /// <summary>The fees as (amount, currency part) in their listed order; "100:Gold,1:Ticket".</summary>
    public IEnumerable<(long Amount, string Currency)> FeeList()
    {
        foreach (var fee in Fees.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = fee.Split(':');
            // Malformed entries are skipped, not reported: "Gold" has one part and "x:Gold" no
            // number. NumberStyles.None also refuses a sign, so an amount is never negative and
            // Join cannot credit a player through a fee.
            if (parts.Length == 2 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var amount))
            {
                yield return (amount, parts[1]);
            }
        }
    }

    /// <summary>
    /// A single zero fee is enough, whatever else is listed. QueueService lets a player without a
    /// membership queue for a free event; the match then counts for no event.
    /// </summary>
    public bool IsFree => FeeList().Any(fee => fee.Amount == 0);

    /// <summary>
    /// A challenge event claims every room, so "Challenge-abc" belongs to it as well as the bare
    /// prefix. Other kinds need the exact key, case included.
    /// </summary>
    public bool UsesQueue(string queueKey) => Kind == Challenge
        ? queueKey.StartsWith(QueueService.ChallengePrefix, StringComparison.Ordinal)
        : queueKey == QueueKey;
}

public sealed record Membership(long RowId, long PlayerId, long EventId, string Status, long Wins, long Games);

/// <summary>The events on offer and the players' memberships in them.</summary>
public sealed class EventService(PlatformContext context, DraftService drafts)
{
    /// <summary>
    /// The status is stored as this text and compared by QueueService, so renaming a value strands
    /// existing rows. Queueing turns Ready into Queued and pairing turns that into Playing; a
    /// result leads to Ready or Complete, while leaving the queue or a failed start goes back to
    /// Ready.
    /// </summary>
    public const string Drafting = "Drafting";
    public const string Ready = "Ready";
    public const string Queued = "Queued";
    public const string Playing = "Playing";
    public const string Complete = "Complete";

    public static readonly IReadOnlyList<EventDefinition> BuiltIn =
    [
        new(1, "Constructed Ladder", EventDefinition.Constructed, "0:Gold", "ladder", false, 20, 10),
        new(2, "Timed Championship", EventDefinition.Constructed, "100:Gold,1:Ticket", "championship", true, 5, 60),
        new(3, "Faction Draft", EventDefinition.Draft, "300:Gold,2:Ticket", "draft", false, 3, 150),
        new(4, "Challenge Rooms", EventDefinition.Challenge, "0:Gold", QueueService.ChallengePrefix, false, 0, 0),
    ];

    /// <summary>Stores the built-in events on first start; with <paramref name="reset"/> the stored
    /// definitions are replaced by the built-in ones (memberships are kept).</summary>
    public static void Seed(DbConnection connection, bool reset)
    {
        // The delete and the inserts share one transaction, so a failed reset does not leave the
        // table empty.
        connection.InTransaction(() =>
        {
            if (reset)
            {
                connection.Execute("DELETE FROM events;");
            }

            foreach (var e in BuiltIn)
            {
                // On a start without reset, a row whose id is already stored is left as it is, so
                // a changed built-in definition reaches an existing database only through a reset.
                connection.Execute(
                    """
                    INSERT INTO events (id, name, kind, fees, queue_key, timed, games_needed, prize_per_win)
                    VALUES ($i, $n, $k, $f, $q, $t, $g, $p) ON CONFLICT DO NOTHING;
                    """,
                    ("$i", e.Id), ("$n", e.Name), ("$k", e.Kind), ("$f", e.Fees), ("$q", e.QueueKey), ("$t", e.Timed ? 1 : 0), ("$g", e.GamesNeeded), ("$p", e.PrizePerWin));
            }
        });
    }

    /// <summary>
    /// The reader goes by position, so the column list and the constructor arguments must change
    /// together.
    /// </summary>
    public static List<EventDefinition> All(DbConnection connection) => connection.Query(
        "SELECT id, name, kind, fees, queue_key, timed, games_needed, prize_per_win FROM events ORDER BY id;",
        reader => new EventDefinition(
            reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4),
            reader.GetInt64(5) != 0, reader.GetInt32(6), reader.GetInt32(7)));

    public static EventDefinition? Find(DbConnection connection, long eventId) =>
        All(connection).FirstOrDefault(e => e.Id == eventId);

    /// <summary>
    /// The newest row wins if a player has several for one event; null means the player is not in
    /// it.
    /// </summary>
    public static Membership? MembershipIn(DbConnection connection, long playerId, long eventId) => connection.Query(
        "SELECT id, player_id, event_id, status, wins, games FROM memberships WHERE player_id = $p AND event_id = $e ORDER BY id DESC LIMIT 1;",
        ReadMembership, ("$p", playerId), ("$e", eventId)).FirstOrDefault();

    /// <summary>
    /// The player id is part of the condition, so a row id belonging to someone else finds nothing.
    /// </summary>
    public static Membership? MembershipByRow(DbConnection connection, long playerId, long rowId) => connection.Query(
        "SELECT id, player_id, event_id, status, wins, games FROM memberships WHERE player_id = $p AND id = $r;",
        ReadMembership, ("$p", playerId), ("$r", rowId)).FirstOrDefault();

    /// <summary>
    /// A null id does nothing, which lets callers pass the membership of a bot or of a match
    /// outside any event without checking first.
    /// </summary>
    public static void SetStatus(DbConnection connection, long? membershipId, string status)
    {
        if (membershipId is long id)
        {
            connection.Execute("UPDATE memberships SET status = $s WHERE id = $i;", ("$s", status), ("$i", id));
        }
    }

    /// <summary>
    /// Expects the columns in the order id, player_id, event_id, status, wins, games; each query
    /// that uses it must select them so.
    /// </summary>
    private static Membership ReadMembership(DbDataReader reader) => new(
        reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetString(3), reader.GetInt64(4), reader.GetInt64(5));

    public JsonObject List() => context.Read(connection =>
    {
        var events = new JsonArray();
        foreach (var e in All(connection))
        {
            events.Add(new JsonObject
            {
                ["EventId"] = e.Id,
                ["EventName"] = e.Name,
                ["EntryFees"] = e.Fees,
                ["EventType"] = e.Kind,
                ["QueueKey"] = e.QueueKey,
                ["timed"] = e.Timed,
                ["gamesneeded"] = e.GamesNeeded,
            });
        }

        return new JsonObject { ["status"] = "Success", ["events"] = events };
    });

    public JsonObject MyEvents(long playerId) => context.Read(connection =>
    {
        var events = All(connection).ToDictionary(e => e.Id);
        var result = new JsonArray();
        foreach (var m in connection.Query(
            "SELECT id, player_id, event_id, status, wins, games FROM memberships WHERE player_id = $p ORDER BY id;",
            ReadMembership, ("$p", playerId)))
        {
            // A membership can outlive its event, since a reset replaces the definitions only.
            // Such a row is left out of the list.
            if (!events.TryGetValue(m.EventId, out var e))
            {
                continue;
            }

            result.Add(new JsonObject
            {
                ["eventid"] = m.EventId,
                ["Status"] = m.Status,
                ["wins"] = m.Wins.ToString(CultureInfo.InvariantCulture),
                ["gamesplayed"] = m.Games,
                // An event without a game count never ends; it shows no games remaining.
                ["gamesneeded"] = e.GamesNeeded > 0 ? e.GamesNeeded : m.Games,
                ["rowid"] = m.RowId,
                ["timed"] = e.Timed,
                ["EventName"] = e.Name,
            });
        }

        return new JsonObject { ["status"] = "Success", ["result"] = result };
    });

    /// <summary>Joins an event by paying one of its fees, named by its currency part ("Gold").</summary>
    public JsonObject Join(long playerId, string? eventText, string? sku) => context.Write(connection =>
    {
        var e = ParseEvent(connection, eventText);
        if (MembershipIn(connection, playerId, e.Id) is not null)
        {
            throw new RefusedException("You are already in this event. Leave it first to enter again.");
        }

        // The cast to a nullable tuple makes "no match" come out as null; a plain tuple would
        // default to (0, null), slip past the ?? and count as a free entry. The currency must
        // match exactly after trimming, so "gold" is refused.
        var fee = e.FeeList().Where(f => f.Currency == (sku ?? "").Trim()).Select(f => ((long, string)?)f).FirstOrDefault()
            ?? throw new RefusedException("That is not an entry fee of this event.");
        var item = CurrencyItem(fee.Item2);
        var now = context.Now;
        if (fee.Item1 > 0)
        {
            // Checked before anything is written and within the same write as the deduction, so a
            // refusal leaves the inventory untouched.
            if (Inventory.Count(connection, playerId, item) < fee.Item1)
            {
                throw new RefusedException($"You cannot pay the entry fee of {fee.Item1} {Inventory.DisplayName(item)}.");
            }

            Inventory.Add(connection, playerId, item, -fee.Item1, now);
        }

        // A draft entry starts as Drafting because queueing is refused in that status until a deck
        // has been drafted.
        var status = e.Kind == EventDefinition.Draft ? Drafting : Ready;
        connection.Execute(
            "INSERT INTO memberships (player_id, event_id, status, joined) VALUES ($p, $e, $s, $j);",
            ("$p", playerId), ("$e", e.Id), ("$s", status), ("$j", now));
        // Must be read before another insert on this connection; both the draft and the reply are
        // tied to this id.
        var rowId = connection.LastId();
        if (e.Kind == EventDefinition.Draft)
        {
            drafts.Create(connection, rowId);
        }

        return new JsonObject { ["status"] = "Success", ["message"] = "Joined " + e.Name, ["rowid"] = rowId };
    });

    /// <summary>Leaves an event: its queue entries, draft and event deck go with it. The fee is not
    /// returned. A match already running plays on but no longer counts for the event.</summary>
    public JsonObject Leave(long playerId, string? eventText) => context.Write(connection =>
    {
        var e = ParseEvent(connection, eventText);
        var membership = MembershipIn(connection, playerId, e.Id) ?? throw new RefusedException("You are not in this event.");
        // The queue entries go first, so no waiting entry is left to be paired for a membership
        // that no longer exists.
        connection.Execute("DELETE FROM queue_entries WHERE membership_id = $m;", ("$m", membership.RowId));
        connection.Execute("DELETE FROM decks WHERE player_id = $p AND event_id = $e;", ("$p", playerId), ("$e", e.Id));
        connection.Execute("DELETE FROM memberships WHERE id = $m;", ("$m", membership.RowId));
        return new JsonObject { ["status"] = "Success", ["message"] = "Left " + e.Name };
    });

    /// <summary>
    /// Only plain digits are accepted, with blanks around them trimmed: " 3 " is event 3, while
    /// null, "-3" and "3.0" are refused with the same message as an unknown id.
    /// </summary>
    public static EventDefinition ParseEvent(DbConnection connection, string? eventText)
    {
        if (!long.TryParse((eventText ?? "").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            throw new RefusedException("There is no such event.");
        }

        return Find(connection, id) ?? throw new RefusedException("There is no such event.");
    }

    /// <summary>
    /// Maps the currency part of a fee to its inventory item. A name without its own case gets a
    /// prefix, so "Dust" becomes "Currency.Dust".
    /// </summary>
    public static string CurrencyItem(string currency) => currency switch
    {
        "Gold" => Inventory.Gold,
        "Gems" => Inventory.Gems,
        "Ticket" => Inventory.Ticket,
        _ => "Currency." + currency,
    };

    /// <summary>Counts a finished match for a membership; completing the event pays its prize.</summary>
    public static void RecordResult(DbConnection connection, PlatformContext context, long? membershipId, bool won)
    {
        if (membershipId is not long id)
        {
            return;
        }

        var m = connection.Query(
            "SELECT id, player_id, event_id, status, wins, games FROM memberships WHERE id = $i;",
            ReadMembership, ("$i", id)).FirstOrDefault();
        if (m is null)
        {
            return; // left the event while the match ran
        }

        var e = Find(connection, m.EventId);
        var wins = m.Wins + (won ? 1 : 0);
        var games = m.Games + 1;
        // An event that was removed, or one with no game count, never completes; the game is still
        // counted and the membership returns to Ready.
        var complete = e is not null && e.GamesNeeded > 0 && games >= e.GamesNeeded;
        connection.Execute(
            "UPDATE memberships SET wins = $w, games = $g, status = $s WHERE id = $i;",
            ("$w", wins), ("$g", games), ("$s", complete ? Complete : Ready), ("$i", id));
        // The prize covers all wins at once: two wins in the three games of the Faction Draft pay
        // 2 * 150 = 300 gold. QueueService refuses to queue a Complete membership, which keeps
        // further games from paying again.
        if (complete && e!.PrizePerWin > 0 && wins > 0)
        {
            Inventory.Add(connection, m.PlayerId, Inventory.Gold, wins * e.PrizePerWin, context.Now);
        }
    }
}
