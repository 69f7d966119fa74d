namespace Lanes.Client.Match;

/// <summary>One side of a replayed match: what its panel shows, which its records never say.</summary>
public readonly record struct ReplaySeat(string Name, int Avatar);

/// <summary>
/// A finished match as one player saw it: their seat, both panels and every message record they
/// were sent, in order. Applied one after the other to an empty table the records rebuild the match
/// as it stood after each; <see cref="TurnStarts"/> says where each turn began.
/// </summary>
public sealed class Replay
{
    private Replay(int gameId, int seat, bool timed, int winner, IReadOnlyList<ReplaySeat> seats, IReadOnlyList<JsonValue> messages, JsonValue game)
    {
        GameId = gameId;
        Seat = seat;
        Timed = timed;
        Winner = winner;
        Seats = seats;
        Messages = messages;
        Game = game;
        var starts = new List<int>();
        for (var i = 0; i < messages.Count; i++)
        {
            if (messages[i]["turn"].Int > 0) starts.Add(i);
        }
        TurnStarts = starts;
    }

    /// <summary>The match number.</summary>
    public int GameId { get; }

    /// <summary>The player number of the player who saw the match (1 or 2).</summary>
    public int Seat { get; }

    /// <summary>The match had clocks.</summary>
    public bool Timed { get; }

    /// <summary>The winning player number; 0 when the records end before a winner.</summary>
    public int Winner { get; }

    /// <summary>Player 1's panel, then player 2's.</summary>
    public IReadOnlyList<ReplaySeat> Seats { get; }

    /// <summary>The records, in the order they were sent.</summary>
    public IReadOnlyList<JsonValue> Messages { get; }

    /// <summary>The match as the history lists it: "opponent", "result", "date", "mydeck", "event", "turns", "duration".</summary>
    public JsonValue Game { get; }

    /// <summary>The index in <see cref="Messages"/> of the record that begins each turn, turn 1 first.</summary>
    public IReadOnlyList<int> TurnStarts { get; }

    /// <summary>How many turns the records hold.</summary>
    public int Turns => TurnStarts.Count;

    /// <summary>The number of the turn under way once the first <paramref name="position"/> records are applied; 0 before the first.</summary>
    public int TurnAt(int position)
    {
        var turn = 0;
        while (turn < TurnStarts.Count && TurnStarts[turn] < position) turn++;
        return turn;
    }

    /// <summary>
    /// Reads a "replay" reply (and the same shape kept in a replay file). Null, with the reason, when
    /// it is no replay: no seat of 1 or 2, no records, a record that is no object, or numbers that
    /// do not grow.
    /// </summary>
    public static Replay? Read(JsonValue reply, out string problem)
    {
        problem = "";
        var seat = reply["seat"].Int;
        var messages = reply["messages"];
        if (!reply.IsObject || seat is not (1 or 2) || !messages.IsArray || messages.Count == 0)
        {
            problem = "It holds no match.";
            return null;
        }
        var list = new List<JsonValue>();
        var last = 0;
        foreach (var m in messages)
        {
            if (!m.IsObject || m["messageid"].Int <= last)
            {
                problem = "Its records are not in order.";
                return null;
            }
            last = m["messageid"].Int;
            list.Add(m);
        }
        var players = reply["players"];
        var seats = new[] { ReadSeat(players["1"]), ReadSeat(players["2"]) };
        return new Replay(reply["game"]["gameId"].Int, seat, reply["timed"].Int > 0, reply["winner"].Int, seats, list, reply["game"]);
    }

    private static ReplaySeat ReadSeat(JsonValue player) => new(player["name"].Value, player["avatar"].Int);

    /// <summary>The replay in the shape <see cref="Read"/> takes.</summary>
    public JsonValue ToJson()
    {
        var players = JsonValue.Object();
        for (var i = 0; i < Seats.Count; i++)
        {
            var p = JsonValue.Object();
            p["name"] = Seats[i].Name;
            p["avatar"] = Seats[i].Avatar;
            players[GameController.Dec(i + 1)] = p;
        }
        var messages = JsonValue.Array();
        foreach (var m in Messages) messages.Add(m);
        var json = JsonValue.Object();
        json["game"] = Game;
        json["seat"] = Seat;
        json["timed"] = Timed ? 1 : 0;
        json["winner"] = Winner;
        json["players"] = players;
        json["messages"] = messages;
        return json;
    }

    /// <summary>
    /// The table before the first record, as a full refresh would give it: both panels, no cards, nobody's
    /// turn. Our seat is told by its player id, 1, which a replay's host gives as the signed-in player.
    /// </summary>
    public JsonValue InitialState()
    {
        var players = JsonValue.Object();
        for (var i = 0; i < Seats.Count; i++)
        {
            var p = JsonValue.Object();
            p["playerid"] = i + 1 == Seat ? ReplayHost.ViewerId : 0;
            p["name"] = Seats[i].Name;
            p["avatar"] = Seats[i].Avatar;
            players[GameController.Dec(i + 1)] = p;
        }
        var gamedata = JsonValue.Object();
        gamedata["status"] = "ok";
        gamedata["players"] = players;
        gamedata["timed"] = Timed ? 1 : 0;
        gamedata["turn"] = 0;
        var reply = JsonValue.Object();
        reply["gamedata"] = gamedata;
        reply["time"] = 0;
        reply["messages"] = JsonValue.Array();
        return reply;
    }
}
