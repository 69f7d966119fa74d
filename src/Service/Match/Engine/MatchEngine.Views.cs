/*
 * Turns the match state into the JSON each player receives, either as numbered records holding
 * only changes or as the whole-state object from GameData. Flush walks the card objects, then the
 * public values, then each player's private values; it compares each with State.Sent, passes
 * differences to Add and stores what was told. RecordsSeenBy later picks from that list by id and
 * viewer. Both forms share Face and the text helpers, so a format change there reaches both.
 * Players are numbered 1 and 2 while arrays are indexed by number minus one, and viewer 0 on a
 * record means both players.
 */
namespace Lanes.Service.Match.Engine;

// What each player sees. Records are made by comparing what a player may see now with what
// that player has been told (SentView), so replaying the records always arrives at the same
// picture that the whole-state reply gives.
public sealed partial class MatchEngine
{
    /// <summary>Appends one record; the builder fills its keys after "messageid".</summary>
    private void Add(int viewer, Action<JsonObject> fill)
    {
        // The record becomes text as soon as fill returns, so later state changes can't alter it.
        // A fill must not call Add itself, because the id has not advanced yet and would be used
        // twice.
        var record = new JsonObject { ["messageid"] = State.NextMessageId };
        fill(record);
        Records.Add(new MatchRecord(State.NextMessageId, viewer, record.ToJsonString()));
        // Advancing last means a fill that throws uses up no id.
        State.NextMessageId++;
    }

    /// <summary>The records after <paramref name="after"/>, up to <paramref name="through"/>, that this player may see.</summary>
    public List<MatchRecord> RecordsSeenBy(int viewer, long after, long through = long.MaxValue)
    {
        var list = new List<MatchRecord>();
        // Ids grow with the list, so the first record to send is found by a binary search.
        var lo = 0;
        // With ids 1 to 5 and after = 3, lo and hi go 0,5 then 3,5 then 3,4 then 3,3, and index 3
        // holds id 4. If after is at or past the last id, lo ends at Records.Count and the result
        // is empty.
        var hi = Records.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (Records[mid].Id <= after)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        for (var i = lo; i < Records.Count && Records[i].Id <= through; i++)
        {
            var record = Records[i];
            // Records for the other player are skipped, so one player's ids can have gaps; a gap
            // does not mean a lost record.
            if (record.Viewer == 0 || record.Viewer == viewer)
            {
                list.Add(record);
            }
        }
        return list;
    }

    /// <summary>The same records read into JSON nodes, for code that looks inside them (bots' tools, tests).</summary>
    public JsonArray RecordsFor(int viewer, long after, long through = long.MaxValue) =>
        new([.. RecordsSeenBy(viewer, after, through).Select(r => JsonNode.Parse(r.Utf8))]);

    /// <summary>
    /// KnownTo is checked first and regardless of zone, so an object once marked as known stays
    /// visible wherever it goes next.
    /// </summary>
    private bool Visible(MatchObject obj, int viewer) =>
        obj.KnownTo[viewer - 1]
        || obj.Zone is Zones.Play or Zones.Discard
        || (obj.Zone == Zones.Hand && obj.Owner == viewer);

    /// <summary>The match object record as a player sees it.</summary>
    public JsonObject Face(MatchObject obj)
    {
        var def = Def(obj);
        var keywords = new JsonObject();
        // Flush compares faces as text, so the keywords need a fixed order; otherwise the same
        // keywords listed differently would be sent as a change. The order in which keys are added
        // below matters for the same reason.
        foreach (var (name, value) in obj.Keywords.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            keywords[name] = value;
        }
        var face = new JsonObject
        {
            ["zone"] = obj.Zone,
        };
        if (obj.Zone == Zones.Play)
        {
            face["lane"] = obj.Lane;
        }
        face["owner"] = obj.Owner;
        face["CardId"] = obj.CardId;
        face["Name"] = def.Name;
        face["Faction"] = def.Faction;
        face["CardType"] = def.CardType;
        face["subtype"] = def.Subtype;
        face["Text"] = def.Text;
        face["Attack"] = obj.Attack;
        face["Health"] = obj.Health;
        face["maxhealth"] = obj.MaxHealth;
        face["Cardart"] = def.CardArt;
        face["keyword"] = keywords;
        face["level"] = def.Level;
        face["Cost"] = def.Cost;
        // The flag is 1 only for a sick object in play; in other zones it is 0 even if Sick is
        // still set.
        face["ss"] = obj.Zone == Zones.Play && obj.Sick ? 1 : 0;
        if (obj.Keywords.ContainsKey("Armor"))
        {
            face["armorthisturn"] = obj.ArmorUsed;
        }
        return face;
    }

    /// <summary>Sends every difference between what each player may see and what they were told.</summary>
    private void Flush()
    {
        foreach (var obj in State.Objects.Values)
        {
            var json = new string?[2];
            var changed = new bool[2];
            for (var v = 1; v <= 2; v++)
            {
                // Being visible once sets KnownTo for good, so a card that leaves play for a
                // hidden zone still has its later changes sent to this player.
                if (Visible(obj, v))
                {
                    obj.KnownTo[v - 1] = true;
                }
                if (!obj.KnownTo[v - 1])
                {
                    // An object this player has never seen keeps a null text and changed = false,
                    // so nothing about it is sent or stored.
                    continue;
                }
                json[v - 1] = Face(obj).ToJsonString();
                // An object not sent before yields null here, which differs from any face, so
                // first sight always produces a record.
                changed[v - 1] = State.Sent[v - 1].Objects.GetValueOrDefault(obj.Id) != json[v - 1];
            }
            // Face does not depend on the viewer, so one shared record serves when both need the
            // update. The other branch covers a single recipient: a card player 1 already knew
            // that is now revealed to player 2 gives changed = false, true and one record for
            // player 2.
            if (changed[0] && changed[1] && json[0] == json[1])
            {
                Add(0, r => r["object"] = $"{obj.Id}:{json[0]}");
            }
            else
            {
                for (var v = 1; v <= 2; v++)
                {
                    if (changed[v - 1])
                    {
                        // The lambda captures the loop variable, which works because Add runs it
                        // before v moves on.
                        Add(v, r => r["object"] = $"{obj.Id}:{json[v - 1]}");
                    }
                }
            }
            for (var v = 1; v <= 2; v++)
            {
                if (changed[v - 1])
                {
                    State.Sent[v - 1].Objects[obj.Id] = json[v - 1]!;
                }
            }
        }

        // Lanes, life, levels and resources are public: one record for both players.
        var sent = State.Sent[0];
        var lanes = new List<string>();
        for (var p = 1; p <= 2; p++)
        {
            for (var l = 1; l <= MatchRules.LaneCount; l++)
            {
                var id = State.Player(p).Lanes[l - 1];
                // Both players' lanes share one flat array, player 1 first. If LaneCount were 5,
                // player 2's lane 3 would be slot 5 + 3 - 1 = 7.
                var slot = (p - 1) * MatchRules.LaneCount + l - 1;
                if (sent.Lanes[slot] != id)
                {
                    lanes.Add($"{p}:{l}:{id}");
                    // Only the first player's copy is compared for public values, so both copies
                    // must be written together to stay equal.
                    foreach (var s in State.Sent)
                    {
                        s.Lanes[slot] = id;
                    }
                }
            }
        }
        var life = LifeText();
        var levels = LevelsText();
        var resources = ResourcesText();
        var record = new JsonObject();
        if (lanes.Count > 0)
        {
            record["lane"] = string.Join(";", lanes);
        }
        if (life != sent.Life)
        {
            record["life"] = life;
        }
        if (levels != sent.Levels)
        {
            record["levels"] = levels;
        }
        if (resources != sent.Resources)
        {
            record["resources"] = resources;
        }
        foreach (var s in State.Sent)
        {
            s.Life = life;
            s.Levels = levels;
            s.Resources = resources;
        }
        if (record.Count > 0)
        {
            Add(0, r => Copy(record, r));
        }

        if (State.Timed)
        {
            for (var p = 1; p <= 2; p++)
            {
                var time = TimeText(p);
                // The text includes LastTurn, so a new LastTurn sends a record for both clocks
                // even if neither time bank moved. Each clock gets its own record because both use
                // the key "time".
                if (time != sent.Time[p - 1])
                {
                    Add(0, r => r["time"] = time);
                    foreach (var s in State.Sent)
                    {
                        s.Time[p - 1] = time;
                    }
                }
            }
        }

        for (var v = 1; v <= 2; v++)
        {
            var view = State.Sent[v - 1];
            var mine = new JsonObject();
            var hand = State.Player(v).Hand;
            // Cards that left the hand come first as negative ids, then new ones as positive ids:
            // told 4,7 and now 7,9 gives "-4:9". A mere reordering gives nothing. ToList must run
            // before view.Hand is replaced, since the query reads it lazily.
            var draws = view.Hand.Where(id => !hand.Contains(id)).Select(id => -id)
                .Concat(hand.Where(id => !view.Hand.Contains(id)))
                .ToList();
            if (draws.Count > 0)
            {
                mine["draws"] = string.Join(":", draws);
                // The hand is copied, because sharing the live list would hide later changes from
                // the comparison.
                view.Hand = [.. hand];
            }
            var forced = ForcedText(v);
            if (forced != view.Forced)
            {
                // An empty text means no forced play remains, which is sent as "{}" while the
                // stored value stays empty for the next comparison.
                mine["forcedaction"] = forced.Length == 0 ? "{}" : forced;
                view.Forced = forced;
            }
            var playable = PlayableText(v);
            if (playable != view.Playable)
            {
                mine["handplayable"] = playable;
                view.Playable = playable;
            }
            var label = Label(v);
            if (label != view.Label)
            {
                // The turn record already puts "Opponent's Turn" on the button.
                if (label != MatchRules.OpponentsTurn)
                {
                    mine["gold"] = label;
                }
                // Stored even when not sent, so that the player's own label counts as a change
                // when their turn returns.
                view.Label = label;
            }
            var moves = MoveText(v);
            if (moves != view.MoveOptions)
            {
                mine["moveoptions"] = moves;
                view.MoveOptions = moves;
            }
            if (mine.Count > 0)
            {
                Add(v, r => Copy(mine, r));
            }
        }
    }

    /// <summary>
    /// Values are cloned because a JsonNode can have only one parent, and these already belong to
    /// the source object.
    /// </summary>
    private static void Copy(JsonObject from, JsonObject to)
    {
        foreach (var (key, value) in from)
        {
            to[key] = value?.DeepClone();
        }
    }

    private string LifeText() => string.Join(";", State.Players.Select(p => $"{p.Number}:{p.Life}"));

    private string LevelsText() => string.Join(";", State.Players.Select(p => $"{p.Number}:{p.Level}-{p.Progress}"));

    /// <summary>Gold and thresholds, which the client otherwise learns only from a whole-state reply.</summary>
    private string ResourcesText() =>
        string.Join(";", State.Players.Select(p => $"{p.Number}:{p.Gold}:" + string.Join(":", MatchRules.Letters.Select(l => p.Threshold[l]))));

    private string TimeText(int p) => $"{p}:{State.Player(p).TimeBank}:{State.LastTurn}";

    /// <summary>
    /// Once the match has ended both players get the opponent's-turn label, whoever's turn it is.
    /// </summary>
    private string Label(int viewer) =>
        State.Ended || State.Turn != viewer ? MatchRules.OpponentsTurn
        : State.Phase == MatchPhase.Main ? MatchRules.BattleLabel : MatchRules.EndTurnLabel;

    private string MoveText(int viewer) =>
        string.Join(",", MovePositions(viewer).Select(i => i.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The play options text: object id, ':', target list; pieces joined by ';'. It lists only what
    /// can be played now; where the wheel may move is told apart, by "moveoptions".
    /// </summary>
    public string PlayableText(int viewer) =>
        string.Join(";", Options(viewer).Select(o => $"{o.ObjectId}:{o.ToJson().ToJsonString(TargetStep.Plain)}"));

    /// <summary>
    /// Gives either an empty string or one JSON object; GameData parses the text again and relies
    /// on that.
    /// </summary>
    private string ForcedText(int viewer)
    {
        var forced = State.Forced;
        if (forced is null || forced.Player != viewer || State.Ended)
        {
            return "";
        }
        return ForcedJson(forced).ToJsonString();
    }

    private static JsonObject ForcedJson(ForcedPlay forced) => new()
    {
        ["targets"] = new JsonArray(forced.Step().ToJson()),
        ["source"] = forced.Source,
        ["cancancel"] = forced.CanCancel ? 1 : 0,
        ["revealtargets"] = forced.Reveal,
        ["trigger"] = forced.Trigger,
    };

    /// <summary>The "gamedata" of the whole-state reply, as this player may see it.</summary>
    public JsonObject GameData(int viewer)
    {
        var players = new JsonObject();
        foreach (var p in State.Players)
        {
            var entry = new JsonObject
            {
                ["playerid"] = p.PlayerId,
                ["timebank"] = p.TimeBank,
                ["name"] = p.Name,
                ["life"] = p.Life,
                ["level"] = p.Level,
                ["avatar"] = p.Avatar,
                ["levelprogress"] = p.Progress,
            };
            // Only the viewer's own entry has a "hand" key; the other player's hand is left out
            // altogether.
            if (p.Number == viewer)
            {
                entry["hand"] = new JsonArray(p.Hand.Select(id => (JsonNode?)id).ToArray());
            }
            entry["gold"] = p.Gold;
            var threshold = new JsonObject();
            foreach (var letter in MatchRules.Letters)
            {
                threshold[letter] = p.Threshold[letter];
            }
            entry["threshold"] = threshold;
            players[p.Number.ToString(CultureInfo.InvariantCulture)] = entry;
        }
        var objects = new JsonObject();
        foreach (var obj in State.Objects.Values)
        {
            // Reading the state here sets neither KnownTo nor Sent, so this reply does not stop
            // the next Flush from sending the same changes as records.
            if (obj.KnownTo[viewer - 1] || Visible(obj, viewer))
            {
                objects[obj.Id.ToString(CultureInfo.InvariantCulture)] = Face(obj);
            }
        }
        var lanes = new JsonObject();
        foreach (var p in State.Players)
        {
            var row = new JsonObject();
            for (var l = 1; l <= MatchRules.LaneCount; l++)
            {
                row[l.ToString(CultureInfo.InvariantCulture)] = p.Lanes[l - 1];
            }
            lanes[p.Number.ToString(CultureInfo.InvariantCulture)] = row;
        }
        var forced = ForcedText(viewer);
        var hidden = new JsonObject
        {
            [viewer.ToString(CultureInfo.InvariantCulture)] = new JsonObject
            {
                ["moveoptions"] = MoveText(viewer),
                ["handplayable"] = PlayableText(viewer),
            },
        };
        return new JsonObject
        {
            ["status"] = "ok",
            ["players"] = players,
            ["timed"] = State.Timed ? 1 : 0,
            ["lastturn"] = State.LastTurn,
            ["turn"] = State.Turn,
            ["turnbutton"] = Label(viewer),
            ["objects"] = objects,
            ["lane"] = lanes,
            ["forceplay"] = forced.Length == 0 ? new JsonArray() : new JsonArray(JsonNode.Parse(forced)),
            ["hidden"] = hidden,
            ["ended"] = State.Winner,
        };
    }

    /// <summary>The player's remaining deck and discard pile as catalogue ids (deck sorted: its order is secret).</summary>
    public (List<int> Deck, List<int> Discard) DeckAndDiscard(int viewer)
    {
        var p = State.Player(viewer);
        // A negative entry is a negated object id, so -12 becomes the CardId of object 12; other
        // entries are already catalogue ids. Sorting comes after this translation, so the result
        // doesn't show which cards were stored as objects.
        var deck = p.Deck.Select(e => e < 0 ? State.Objects[-e].CardId : e).Order().ToList();
        // Unlike the deck, the discard pile keeps its order.
        var discard = p.DiscardPile.Select(id => State.Objects[id].CardId).ToList();
        return (deck, discard);
    }
}
