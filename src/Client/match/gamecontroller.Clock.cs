using System.Globalization;

namespace Lanes.Client.Match;

/// <summary>The turn clocks and the lobby's record of whose turn it is.</summary>
public partial class gamecontroller
{
    /// <summary>The first seconds of a turn that do not use the bank.</summary>
    public const int FreePeriod = 150;

    /// <summary>
    /// Minutes, a colon, two-digit seconds: 95 shows 1:35. A used-up bank shows a leading minus
    /// (-0:05) rather than the "0:0-5" that plain arithmetic would give.
    /// </summary>
    public static string clockformat(int seconds)
    {
        if (seconds < 0) return "-" + clockformat(-seconds);
        var m = seconds / 60;
        var s = seconds % 60;
        return m.ToString(CultureInfo.InvariantCulture) + (s < 10 ? ":0" : ":") + s.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Both clocks after a full refresh: the bank of the player on turn less the time used beyond the free period.</summary>
    internal void showclocksafterrefresh(int turnnow)
    {
        var used = servertime - lastturn - FreePeriod;
        var s1 = timebank1;
        if (used > 0 && turnnow == weare) s1 -= used;
        var s2 = timebank2;
        if (used > 0 && turnnow == opponent) s2 -= used;
        timer1.Text = clockformat(s1);
        timer2.Text = clockformat(s2);
    }

    /// <summary>The clock step of each frame: one service second at a time, counting down the bank on turn.</summary>
    internal void clockstep(float deltaTime)
    {
        if (!timed) return;
        timeadjustment += deltaTime;
        if (timeadjustment <= 1.0f) return;
        servertime += 1;
        timeadjustment -= 1.0f;
        var used = servertime - lastturn - FreePeriod;
        if (used <= 0) return;
        if (turn == weare) timer1.Text = clockformat(timebank1 - used);
        else timer2.Text = clockformat(timebank2 - used);
    }

    /// <summary>A "time" value: player, bank in seconds and turn start, joined by ':'.</summary>
    internal void applytime(string text)
    {
        var parts = text.Split(':');
        if (parts.Length < 3 || !StrictInt(parts[1], out var bank) || !StrictInt(parts[2], out var start)) return;
        if (parts[0] == Dec(weare))
        {
            timebank1 = bank;
            timer1.Text = clockformat(bank);
        }
        else
        {
            timebank2 = bank;
            timer2.Text = clockformat(bank);
        }
        lastturn = start;
    }

    /// <summary>Tells the lobby's labels and the controller whose turn it is in this match.</summary>
    public void updateturn(bool ours)
    {
        if (cc == null) return;
        var root = Scene?.Root;
        if (root != null)
        {
            foreach (var label in root.Descendants().Select(n => n.GetBehaviour<Client.gamelabelcontrol>()).OfType<Client.gamelabelcontrol>())
            {
                if (label.gameid != gameid) continue;
                label.currentturn = ours ? "yours" : "opponent";
                label.redraw();
            }
        }
        // A finished match waits for the player to look at it whatever turn records still arrive.
        cc.gamesturn[gameid] = ours || winner > 0;
    }

    /// <summary>Hides the won and lost banners.</summary>
    public void clearbanner()
    {
        wonbanner.SetActive(false);
        lostbanner.SetActive(false);
    }
}
