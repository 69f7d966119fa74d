using System.Globalization;
using Lanes.Client.Platform;

namespace Lanes.Client.Client;

/// <summary>One running match in the lobby list: opponent, deck, queue and whose turn it is.</summary>
public sealed class GameLabel : Behaviour
{
    /// <summary>The colour of a turn that is ours.</summary>
    public static readonly Color YourTurn = new(0.663f, 0.459f, 0.914f, 1);

    /// <summary>The colour of a turn that is the opponent's.</summary>
    public static readonly Color EnemyTurn = new(0, 1, 1, 1);

    public TextField OpponentName = null!;
    public TextField DeckName = null!;
    public string Opponent = "";
    public string Deck = "";
    public string GameType = "";
    public int GameId;
    public ClientControl? Client;
    public TextField GameTypeField = null!;
    public TextField TurnField = null!;
    public TextField TurnField2 = null!;

    /// <summary>"yours", "opponent" or not set.</summary>
    public string? CurrentTurn;

    protected override void Start()
    {
        Client ??= Scene?.Get<ClientControl>();
    }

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
        (Client ?? Scene?.Get<ClientControl>())?.SwitchFocus(GameId.ToString(CultureInfo.InvariantCulture));
    }
}
