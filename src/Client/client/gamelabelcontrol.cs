using System.Globalization;
using Lanes.Client.Platform;

namespace Lanes.Client.Client;

/// <summary>One running match in the lobby list: opponent, deck, queue and whose turn it is.</summary>
public sealed class gamelabelcontrol : Behaviour
{
    /// <summary>The colour of a turn that is ours.</summary>
    public static readonly Color YourTurn = new(0.663f, 0.459f, 0.914f, 1);

    /// <summary>The colour of a turn that is the opponent's.</summary>
    public static readonly Color EnemyTurn = new(0, 1, 1, 1);

    public TextField opponentname = null!;
    public TextField deckname = null!;
    public string opponent = "";
    public string deck = "";
    public string gametype = "";
    public int gameid;
    public ClientControl? cc;
    public TextField gametypefield = null!;
    public TextField turnfield = null!;
    public TextField turnfield2 = null!;

    /// <summary>"yours", "opponent" or not set.</summary>
    public string? currentturn;

    protected override void Start()
    {
        cc ??= Scene?.Get<ClientControl>();
    }

    /// <summary>Shows the label's fields and whose turn it is.</summary>
    public void redraw()
    {
        opponentname.Text = opponent;
        deckname.Text = deck;
        gametypefield.Text = gametype;
        switch (currentturn)
        {
            case "yours":
                turnfield.Text = "Your";
                turnfield.Color = YourTurn;
                turnfield2.Color = YourTurn;
                break;
            case "opponent":
                turnfield.Text = "Enemy";
                turnfield.Color = EnemyTurn;
                turnfield2.Color = EnemyTurn;
                break;
            default:
                turnfield.Text = "Unknown";
                break;
        }
    }

    /// <summary>Switches to this label's match.</summary>
    public void play()
    {
        (cc ?? Scene?.Get<ClientControl>())?.switchfocus(gameid.ToString(CultureInfo.InvariantCulture));
    }
}
