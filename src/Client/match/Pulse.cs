using Lanes.Client.Platform;

namespace Lanes.Client.Match;

/// <summary>The highlight of a hand view: playable, targetable, chosen or selected.</summary>
public sealed class Pulse : Behaviour
{
    /// <summary>The view it belongs to.</summary>
    public required CardInHand View { get; init; }

    public Color PlayableColor = new(0.2f, 0.9f, 0.3f, 1);
    public Color TargetColor = new(0.2f, 0.45f, 1f, 1);
    public Color ChosenTargetColor = new(1f, 0.5f, 0.5f, 1);
    public Color HoverColor = new(1f, 0.95f, 0.45f, 1);
    public Color PlayingColor = new(1f, 0.6f, 0.1f, 1);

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
        if (t.Turn == t.OurPlayerNumber && !choice.Choosing && t.PlayOptions.ContainsKey(key))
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
