using System.Globalization;

namespace Lanes.Client.Match;

/// <summary>The turn clocks and the lobby's record of whose turn it is.</summary>
public partial class GameController
{
    /// <summary>The first seconds of a turn that do not use the bank.</summary>
    public const int FreePeriod = 150;

    /// <summary>
    /// Minutes, a colon, two-digit seconds: 95 shows 1:35. A used-up bank shows a leading minus
    /// (-0:05) rather than the "0:0-5" that plain arithmetic would give.
    /// </summary>
    public static string ClockFormat(int seconds)
    {
        if (seconds < 0) return "-" + ClockFormat(-seconds);
        var m = seconds / 60;
        var s = seconds % 60;
        return m.ToString(CultureInfo.InvariantCulture) + (s < 10 ? ":0" : ":") + s.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Both clocks after a full refresh: the bank of the player on turn less the time used beyond the free period.</summary>
    internal void ShowClocksAfterRefresh(int turnNow)
    {
        var used = ServerTime - LastTurn - FreePeriod;
        var s1 = OurTimeBank;
        if (used > 0 && turnNow == OurPlayerNumber) s1 -= used;
        var s2 = OpponentTimeBank;
        if (used > 0 && turnNow == OpponentPlayerNumber) s2 -= used;
        OurClock.Text = ClockFormat(s1);
        OpponentClock.Text = ClockFormat(s2);
    }

    /// <summary>The clock step of each frame: one service second at a time, counting down the bank on turn.</summary>
    internal void ClockStep(float deltaTime)
    {
        if (!Timed) return;
        TimeAdjustment += deltaTime;
        if (TimeAdjustment <= 1.0f) return;
        ServerTime += 1;
        TimeAdjustment -= 1.0f;
        var used = ServerTime - LastTurn - FreePeriod;
        if (used <= 0) return;
        if (Turn == OurPlayerNumber) OurClock.Text = ClockFormat(OurTimeBank - used);
        else OpponentClock.Text = ClockFormat(OpponentTimeBank - used);
    }

    /// <summary>Sets one player's clock from a "time" value.</summary>
    internal void ApplyTime(string text)
    {
        if (MessageReader.Time(text, Seats) is not { } reading) return;
        if (reading.Side == Side.Ours)
        {
            OurTimeBank = reading.Bank;
            OurClock.Text = ClockFormat(reading.Bank);
        }
        else
        {
            OpponentTimeBank = reading.Bank;
            OpponentClock.Text = ClockFormat(reading.Bank);
        }
        LastTurn = reading.TurnStart;
    }

    /// <summary>Tells the lobby's labels and the controller whose turn it is in this match.</summary>
    public void UpdateTurn(bool ours)
    {
        if (Host == null) return;
        Host.ShowTurn(GameId, ours);
        // A finished match waits for the player to look at it whatever turn records still arrive.
        Host.SetGamesTurn(GameId, ours || Winner > 0);
    }

    /// <summary>Hides the won and lost banners.</summary>
    public void ClearBanner()
    {
        WonBanner.SetActive(false);
        LostBanner.SetActive(false);
    }
}
