namespace Lanes.Client.Progress;

/// <summary>One reward of the level strip: the level that brings it, its picture and its amount.</summary>
public sealed class LevelReward : Behaviour
{
    public required Image IconField { get; init; }
    public required TextField LevelField { get; init; }
    public required TextField AmountField { get; init; }

    /// <summary>Configured: the gold, gems and ticket pictures, in that order.</summary>
    public List<Sprite?> Sprites = new();

    /// <summary>The pictures by item name, filled at each redraw from <see cref="Sprites"/>.</summary>
    public readonly Dictionary<string, Sprite?> Images = new();

    /// <summary>The level shown.</summary>
    public int Level;

    /// <summary>Laid over the view; transparent until dimmed.</summary>
    public Image? Blackout { get; init; }

    /// <summary>A readable name of the reward under the amount.</summary>
    public TextField? Caption { get; init; }

    /// <summary>Fills the view with the level, the amount and the picture of the rewarded item.</summary>
    public void Redraw(int level, int amount, string icon)
    {
        Images.Clear();
        Images["Currency.Gold"] = Sprites.Count > 0 ? Sprites[0] : null;
        Images["Currency.Gems"] = Sprites.Count > 1 ? Sprites[1] : null;
        Images["Currency.Ticket"] = Sprites.Count > 2 ? Sprites[2] : null;
        LevelField.Text = level.ToString(CultureInfo.InvariantCulture);
        Level = level;
        AmountField.Text = amount.ToString(CultureInfo.InvariantCulture);
        if (Caption != null) Caption.Text = ItemNames.Name(icon);
        if (Images.TryGetValue(icon, out var picture) && picture != null)
        {
            IconField.Sprite = picture;
            IconField.Color = Color.White;
        }
    }

    /// <summary>Dims the view: the overlay turns black at 180/255.</summary>
    public void Dim()
    {
        if (Blackout != null) Blackout.Color = new Color(0, 0, 0, 0.7058824f);
    }
}
