using System.Globalization;
using Lanes.Client.Platform;

namespace Lanes.Client.Match;

/// <summary>The next-match button: shown while another match waits for the player. It sits on a holder node that stays active.</summary>
public sealed class nextturnbutton : Behaviour
{
    public gamecontroller gc = null!;
    public Button nextgamebutton = null!;
    public Image image = null!;

    /// <inheritdoc/>
    protected override void Update(float deltaTime) => redraw();

    private static readonly Color Shown = new(0, 0, 0, 1);
    private static readonly Color Hidden = new(0, 0, 0, 0);

    /// <summary>Shows the button while some other match has a true entry.</summary>
    public void redraw()
    {
        var waiting = false;
        var turns = gc.cc?.gamesturn;
        if (turns != null)
        {
            foreach (var (game, ours) in turns)
            {
                if (game == gc.gameid || !ours) continue;
                waiting = true;
                break;
            }
        }
        // Hiding the button, even within one frame, makes the pointer forget a press on it, so it
        // changes only when the answer does.
        if (nextgamebutton.ActiveSelf != waiting) nextgamebutton.SetActive(waiting);
        image.Color = waiting ? Shown : Hidden;
    }

    /// <summary>Switches to the next match after this one that waits for the player, wrapping to the first.</summary>
    public void gotonextgame()
    {
        var cc = gc.cc;
        if (cc == null) return;
        var log = gc.log;
        var numbers = cc.gamesturn.Keys.Where(k => k != gc.gameid).Order().ToList();
        log.Info("We're going to next game");
        foreach (var n in numbers)
        {
            if (n > gc.gameid && cc.gamesturn[n])
            {
                cc.switchfocus(n.ToString(CultureInfo.InvariantCulture));
                return;
            }
        }
        log.Info("didnt find a newer game, wrapping");
        foreach (var n in numbers)
        {
            log.Info(n.ToString(CultureInfo.InvariantCulture));
            if (cc.gamesturn[n])
            {
                log.Info("our turn, switching!");
                cc.switchfocus(n.ToString(CultureInfo.InvariantCulture));
                return;
            }
        }
    }
}
