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

    /// <summary>Shows the button when some other match has a true entry.</summary>
    public void redraw()
    {
        nextgamebutton.SetActive(false);
        image.Color = new Color(0, 0, 0, 0);
        var turns = gc.cc?.gamesturn;
        if (turns == null) return;
        foreach (var (game, ours) in turns)
        {
            if (game == gc.gameid || !ours) continue;
            image.Color = new Color(0, 0, 0, 1);
            nextgamebutton.SetActive(true);
            return;
        }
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
