namespace Lanes.Client.Match;

/// <summary>
/// The turn clocks of one match: the service's time in seconds, when the current turn began, and
/// both players' time banks. The bank of the player on turn runs down once the turn has lasted
/// longer than the free period. It works out what each clock shows; the table puts that on screen.
/// </summary>
public sealed class MatchClock
{
    /// <summary>The first seconds of a turn that do not use the bank.</summary>
    public const int FreePeriod = 150;

    /// <summary>The service's clock in seconds, as its latest reply gave it and the frames have counted on since.</summary>
    public int ServerTime { get; set; }

    /// <summary>The service time at which the current turn began.</summary>
    public int LastTurn { get; private set; }

    /// <summary>Frame time not yet counted as a service second.</summary>
    public float TimeAdjustment { get; private set; }

    /// <summary>Both players' time banks in seconds.</summary>
    public int OurTimeBank { get; private set; }

    /// <inheritdoc cref="OurTimeBank"/>
    public int OpponentTimeBank { get; private set; }

    /// <summary>True for a timed match; an untimed one has no clock to run.</summary>
    public bool Timed { get; private set; }

    /// <summary>
    /// Minutes, a colon, two-digit seconds: 95 shows 1:35. A used-up bank shows a leading minus
    /// (-0:05) rather than the "0:0-5" that plain arithmetic would give.
    /// </summary>
    public static string Format(int seconds)
    {
        // Worked in 64 bits: the negation of the most negative int is no int.
        long whole = seconds;
        var sign = whole < 0 ? "-" : "";
        whole = Math.Abs(whole);
        var m = whole / 60;
        var s = whole % 60;
        return sign + m.ToString(CultureInfo.InvariantCulture) + (s < 10 ? ":0" : ":") + s.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The match has no clock.</summary>
    public void Untimed() => Timed = false;

    /// <summary>
    /// A full refresh of a timed match: the banks and the start of the turn. Returns what both clocks
    /// show: the bank of the player on turn (<paramref name="turnNow"/>) less the time used beyond the free period.
    /// </summary>
    public (string Ours, string Opponent) Refresh(int ourBank, int opponentBank, int lastTurn, int turnNow, Seats seats)
    {
        Timed = true;
        OurTimeBank = ourBank;
        OpponentTimeBank = opponentBank;
        LastTurn = lastTurn;
        var used = ServerTime - LastTurn - FreePeriod;
        var ours = OurTimeBank;
        if (used > 0 && turnNow == seats.Ours) ours -= used;
        var theirs = OpponentTimeBank;
        if (used > 0 && turnNow == seats.Opponent) theirs -= used;
        return (Format(ours), Format(theirs));
    }

    /// <summary>
    /// One frame of <paramref name="deltaTime"/> seconds: counts whole service seconds and, past the
    /// free period, gives the new text of the clock of the player on turn; null when no clock changes.
    /// </summary>
    public (Side Side, string Text)? Step(float deltaTime, int turn, Seats seats)
    {
        if (!Timed) return null;
        TimeAdjustment += deltaTime;
        if (TimeAdjustment <= 1.0f) return null;
        ServerTime += 1;
        TimeAdjustment -= 1.0f;
        var used = ServerTime - LastTurn - FreePeriod;
        if (used <= 0) return null;
        return turn == seats.Ours ? (Side.Ours, Format(OurTimeBank - used)) : (Side.Opponent, Format(OpponentTimeBank - used));
    }

    /// <summary>Seconds of the current turn's free period still left; 0 once the bank runs, and for an untimed match.</summary>
    public int FreeLeft() => Timed ? Math.Clamp(FreePeriod - (ServerTime - LastTurn), 0, FreePeriod) : 0;

    /// <summary>A "time" reading: one player's bank and the start of the turn. Returns that player's clock text.</summary>
    public string Apply(ClockReading reading)
    {
        if (reading.Side == Side.Ours) OurTimeBank = reading.Bank;
        else OpponentTimeBank = reading.Bank;
        LastTurn = reading.TurnStart;
        return Format(reading.Bank);
    }
}
