/*
 * Recolours a hand card's image each frame from the controller's turn, targeting and selection
 * state, which it only reads. The first matching case wins: playable, then marked during
 * targeting, then selected; otherwise the image turns transparent.
 */
using Lanes.Client.Platform;

namespace Lanes.Client.Match;

/// <summary>The highlight of a hand view: playable, targetable, chosen or selected.</summary>
public sealed class pulse : Behaviour
{
    /// <summary>The view it belongs to.</summary>
    public cardinhand card = null!;

    public Color highlight = new(0.2f, 0.9f, 0.3f, 1);
    public Color targethighlight = new(0.2f, 0.45f, 1f, 1);
    public Color targethighlightalreadytargetting = new(1f, 0.5f, 0.5f, 1);
    public Color hoverhighlight = new(1f, 0.95f, 0.45f, 1);
    public Color playinghighlight = new(1f, 0.6f, 0.1f, 1);

    /// <summary>The element's image.</summary>
    public Image image = null!;

    /// <inheritdoc/>
    protected override void Update(float deltaTime) => redraw();

    /// <summary>Sets the colour for the view's state; run each frame.</summary>
    public void redraw()
    {
        var t = card.gamescriptlink;
        if (t == null) return;
        // Both the playable set and the marks are looked up by this one key.
        var key = gamecontroller.Dec(card.cardnumber);
        // Tested before the selection, so a selected card that is still playable keeps the
        // playable colour until targeting starts.
        if (t.turn == t.weare && !t.targetting && t.handplayable.ContainsKey(key))
        {
            image.Color = card.hovering ? hoverhighlight : highlight;
        }
        else if (t.targetting && t.highlight.TryGetValue(key, out var m))
        {
            if (m == 3)
            {
                image.Color = playinghighlight;
                t.log.Info("we're 3");
            }
            else if (m == 2)
            {
                image.Color = targethighlightalreadytargetting;
            }
            else
            {
                // Any mark other than 2 or 3 lands here, the only marked case that reacts to
                // hovering.
                image.Color = card.hovering ? hoverhighlight : targethighlight;
            }
        }
        else if (t.selectedinhand == card)
        {
            image.Color = playinghighlight;
        }
        else
        {
            // Clears only the alpha; the other branches assign a whole colour, which makes the
            // image visible again.
            image.Color = image.Color.WithAlpha(0);
        }
    }
}
