namespace Lanes.Client.Match;

/// <summary>The turn clocks on screen and the lobby's record of whose turn it is.</summary>
public partial class GameController
{
    /// <summary>The clock step of each frame: one service second at a time, counting down the bank on turn.</summary>
    internal void ClockStep(float deltaTime)
    {
        if (Clock.Step(deltaTime, Turn, Seats) is { } shown) ClockText(shown.Side).Text = shown.Text;
    }

    /// <summary>Sets one player's clock from a "time" value.</summary>
    internal void ApplyTime(string text)
    {
        if (MessageReader.Time(text, Seats) is { } reading) ClockText(reading.Side).Text = Clock.Apply(reading);
    }

    private TextField ClockText(Side side) => side == Side.Ours ? OurClock : OpponentClock;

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
