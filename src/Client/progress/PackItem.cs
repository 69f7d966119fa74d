namespace Lanes.Client.Progress;

/// <summary>The view of one item of an opened pack that is not a card: its picture and its count.</summary>
public sealed class PackItem : Behaviour
{
    public required Image Image { get; init; }
    public required TextField Text { get; init; }

    /// <summary>A readable name of the item under the count; not part of the item's own text.</summary>
    public TextField? Caption { get; init; }

    /// <summary>Shows the text and the picture that the item name calls for.</summary>
    public void Set(string itemName, string text)
    {
        this.Text.Text = text;
        if (Caption != null) Caption.Text = ItemNames.Name(itemName);
        ShowPicture(Image, Node.Scene?.Get<IImageResources>(), itemName);
    }

    /// <summary>
    /// The picture for an item name; each later test that matches replaces an earlier one. Null when
    /// none matches, which keeps the configured picture.
    /// </summary>
    public static string? PictureFor(string itemName)
    {
        string? picture = null;
        if (itemName.Contains("pack.basic", StringComparison.Ordinal)) picture = "Sprites/pack1";
        else if (itemName.Contains("pack", StringComparison.Ordinal)) picture = "Sprites/pack2";
        if (itemName.Contains("Currency.Gold", StringComparison.Ordinal)) picture = Theme.GoldIcon;
        if (itemName.Contains("Currency.Gems", StringComparison.Ordinal)) picture = Theme.GemIcon;
        if (itemName.Contains("Currency.Ticket", StringComparison.Ordinal)) picture = Theme.TicketIcon;
        return picture;
    }

    /// <summary>Puts the item's picture into <paramref name="image"/>; an item without one, or a picture not installed, keeps what it shows.</summary>
    public static void ShowPicture(Image image, IImageResources? images, string itemName)
    {
        if (PictureFor(itemName) is not { } path) return;
        var sprite = images?.Load(path);
        if (sprite == null) return;
        image.Sprite = sprite;
        image.Color = Color.White;
    }
}
