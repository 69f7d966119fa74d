namespace Lanes.Client.Match;

/// <summary>The next-match button: shown while another match waits for the player. It sits on a holder node that stays active.</summary>
public sealed class NextMatchButton : Behaviour
{
    public required GameController Table { get; init; }
    public required Button NextGameButton { get; init; }

    /// <summary>The holder's backdrop, shown with the button.</summary>
    public required Image Image { get; init; }

    /// <inheritdoc/>
    protected override void Update(float deltaTime) => Redraw();

    private static readonly Color Shown = new(0, 0, 0, 1);
    private static readonly Color Hidden = new(0, 0, 0, 0);

    /// <summary>Shows the button while some other match has a true entry.</summary>
    public void Redraw()
    {
        var waiting = false;
        var turns = Table.Host?.GamesTurn;
        if (turns != null)
        {
            foreach (var (game, ours) in turns)
            {
                if (game == Table.GameId || !ours) continue;
                waiting = true;
                break;
            }
        }
        // Hiding the button, even within one frame, makes the pointer forget a press on it, so it
        // changes only when the answer does.
        if (NextGameButton.ActiveSelf != waiting) NextGameButton.SetActive(waiting);
        Image.Color = waiting ? Shown : Hidden;
    }

    /// <summary>Switches to the next match after this one that waits for the player, wrapping to the first.</summary>
    public void GoToNextGame()
    {
        var host = Table.Host;
        if (host == null) return;
        var log = Table.Log;
        var numbers = host.GamesTurn.Keys.Where(k => k != Table.GameId).Order().ToList();
        log.Info("We're going to next game");
        foreach (var n in numbers)
        {
            if (n > Table.GameId && host.GamesTurn[n])
            {
                host.SwitchFocus(n.ToString(CultureInfo.InvariantCulture));
                return;
            }
        }
        log.Info("didnt find a newer game, wrapping");
        foreach (var n in numbers)
        {
            log.Info(n.ToString(CultureInfo.InvariantCulture));
            if (host.GamesTurn[n])
            {
                log.Info("our turn, switching!");
                host.SwitchFocus(n.ToString(CultureInfo.InvariantCulture));
                return;
            }
        }
    }
}
