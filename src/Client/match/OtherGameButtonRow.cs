namespace Lanes.Client.Match;

/// <summary>
/// The row of buttons inside a match table that lead to the player's other running matches. It is
/// rebuilt only when the number of running matches changes.
/// </summary>
public sealed class OtherGameButtonRow : Behaviour
{
    /// <summary>The table this row belongs to; its host knows the running matches.</summary>
    public GameController? Table;

    /// <summary>The number of running matches when the row was last built.</summary>
    public int LastCount;

    /// <summary>One other-match button, built into the row.</summary>
    public Func<Node, OtherGameButton> ButtonPrefab = OtherGameButtonLayout.BuildButton;

    /// <summary>Where the buttons go; the behaviour's own node when not set.</summary>
    public Node? Row;

    protected override void Update(float deltaTime)
    {
        var host = Table?.Host;
        if (host == null) return;
        var count = host.RunningGames.Count;
        if (count == LastCount) return;
        var container = Row ?? Node;
        container.DestroyChildren();
        if (count > 1)
        {
            foreach (var number in host.RunningGames)
            {
                if (number == Table!.GameId) continue;
                var b = ButtonPrefab(container);
                b.Host = host;
                b.GameId = number;
                b.SetText("Game: " + number.ToString(CultureInfo.InvariantCulture));
            }
        }
        LastCount = count;
    }
}

/// <summary>One button of the other-match row.</summary>
public sealed class OtherGameButton : Behaviour
{
    public IMatchHost? Host;

    /// <summary>The match it leads to.</summary>
    public int GameId;

    public TextField? Label;

    internal void SetText(string text)
    {
        if (Label != null) Label.Text = text;
    }

    /// <summary>Switches to this button's match.</summary>
    public void Clicked()
    {
        Host?.SwitchFocus(GameId.ToString(CultureInfo.InvariantCulture));
    }
}
