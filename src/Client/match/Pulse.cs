namespace Lanes.Client.Match;

/// <summary>The highlight of a hand view: playable, targetable, chosen or selected.</summary>
public sealed class Pulse : Behaviour
{
    /// <summary>The view it belongs to.</summary>
    public required CardInHand View { get; init; }

    // The theme's glows, as on the board: green playable, gold choosable, orange chosen or being played.
    public Color PlayableColor = Color.FromBytes(120, 220, 120);
    public Color TargetColor = Theme.Gold;
    public Color ChosenTargetColor = Color.FromBytes(240, 140, 60);
    public Color HoverColor = Color.FromBytes(255, 244, 190);
    public Color PlayingColor = Color.FromBytes(255, 170, 60);

    /// <summary>The element's image.</summary>
    public required Image Image { get; init; }

    /// <inheritdoc/>
    protected override void Update(float deltaTime) => Redraw();

    /// <summary>Sets the colour for the view's state; run each frame.</summary>
    public void Redraw()
    {
        var t = View.Table;
        if (t == null) return;
        var key = GameController.Dec(View.CardNumber);
        var choice = t.Targeting;
        if (t.TakesPlays && t.Turn == t.OurPlayerNumber && !choice.Choosing && t.PlayOptions.ContainsKey(key))
        {
            Image.Color = View.Hovering ? HoverColor : PlayableColor;
        }
        else if (choice.Choosing && choice.TargetMarks.TryGetValue(key, out var m))
        {
            if (m == 3)
            {
                Image.Color = PlayingColor;
                t.Log.Info("we're 3");
            }
            else if (m == 2)
            {
                Image.Color = ChosenTargetColor;
            }
            else
            {
                Image.Color = View.Hovering ? HoverColor : TargetColor;
            }
        }
        else if (choice.SelectedInHand == View)
        {
            Image.Color = PlayingColor;
        }
        else
        {
            Image.Color = Image.Color.WithAlpha(0);
        }
    }
}
