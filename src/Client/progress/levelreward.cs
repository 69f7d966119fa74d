using System.Globalization;
using Lanes.Client.Platform;

namespace Lanes.Client.Progress;

/// <summary>One reward of the level strip: the level that brings it, its picture and its amount.</summary>
public sealed class levelreward : Behaviour
{
    public Image iconfield = null!;
    public TextField levelfield = null!;
    public TextField amountfield = null!;

    /// <summary>Configured: the gold, gems and ticket pictures, in that order.</summary>
    public List<Sprite?> sprites = new();

    /// <summary>The pictures by item name, filled at each redraw from <see cref="sprites"/>.</summary>
    public readonly Dictionary<string, Sprite?> images = new();

    /// <summary>The level shown.</summary>
    public int ourlevel;

    /// <summary>Laid over the view; transparent until dimmed.</summary>
    public Image? blackout;

    /// <summary>A readable name of the reward under the amount.</summary>
    public TextField? caption;

    /// <summary>Fills the view with the level, the amount and the picture of the rewarded item.</summary>
    public void redraw(int level, int amount, string icon)
    {
        images.Clear();
        images["Currency.Gold"] = sprites.Count > 0 ? sprites[0] : null;
        images["Currency.Gems"] = sprites.Count > 1 ? sprites[1] : null;
        images["Currency.Ticket"] = sprites.Count > 2 ? sprites[2] : null;
        levelfield.Text = level.ToString(CultureInfo.InvariantCulture);
        ourlevel = level;
        amountfield.Text = amount.ToString(CultureInfo.InvariantCulture);
        if (caption != null) caption.Text = noncard.ItemName(icon);
        if (images.TryGetValue(icon, out var picture) && picture != null)
        {
            iconfield.Sprite = picture;
            iconfield.Color = Color.White;
        }
    }

    /// <summary>Dims the view: the overlay turns black at 180/255.</summary>
    public void dim()
    {
        if (blackout != null) blackout.Color = new Color(0, 0, 0, 0.7058824f);
    }
}
