namespace Lanes.Client.Client;

/// <summary>One running match in the lobby list: opponent, deck, queue and whose turn it is.</summary>
public sealed class GameLabel : Behaviour
{
    /// <summary>The colour of a turn that is ours.</summary>
    public static readonly Color YourTurn = new(0.663f, 0.459f, 0.914f, 1);

    /// <summary>The colour of a turn that is the opponent's.</summary>
    public static readonly Color EnemyTurn = new(0, 1, 1, 1);

    /// <summary>The screens a click on the label switches.</summary>
    public required IScreens Screens { get; init; }

    public required TextField OpponentName { get; init; }
    public required TextField DeckName { get; init; }
    public string Opponent = "";
    public string Deck = "";
    public string GameType = "";
    public int GameId;
    public required TextField GameTypeField { get; init; }
    public required TextField TurnField { get; init; }
    public required TextField TurnField2 { get; init; }

    /// <summary>"yours", "opponent" or not set.</summary>
    public string? CurrentTurn;

    /// <summary>Shows the label's fields and whose turn it is.</summary>
    public void Redraw()
    {
        OpponentName.Text = Opponent;
        DeckName.Text = Deck;
        GameTypeField.Text = GameType;
        switch (CurrentTurn)
        {
            case "yours":
                TurnField.Text = "Your";
                TurnField.Color = YourTurn;
                TurnField2.Color = YourTurn;
                break;
            case "opponent":
                TurnField.Text = "Enemy";
                TurnField.Color = EnemyTurn;
                TurnField2.Color = EnemyTurn;
                break;
            default:
                TurnField.Text = "Unknown";
                break;
        }
    }

    /// <summary>Switches to this label's match.</summary>
    public void Play()
    {
        Screens.SwitchFocus(GameId.ToString(CultureInfo.InvariantCulture));
    }
}
