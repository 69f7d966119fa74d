using Lanes.Client.Platform;
using Lanes.Client.Presentation;

namespace Lanes.Client.Progress;

/// <summary>The view of one item of an opened pack that is not a card: its picture and its count.</summary>
public sealed class noncard : Behaviour
{
    public Image image = null!;
    public TextField text = null!;

    /// <summary>A readable name of the item under the count; not part of the item's own text.</summary>
    public TextField? caption;

    /// <summary>Shows the text and the picture that the item name calls for.</summary>
    public void set(string imagename, string text)
    {
        this.text.Text = text;
        if (caption != null) caption.Text = ItemName(imagename);
        ShowPicture(image, Node.Scene?.Get<IImageResources>(), imagename);
    }

    /// <summary>
    /// The picture for an item name; each later test that matches replaces an earlier one. Null when
    /// none matches, which keeps the configured picture.
    /// </summary>
    public static string? PictureFor(string imagename)
    {
        string? picture = null;
        if (imagename.Contains("pack.basic", StringComparison.Ordinal)) picture = "Sprites/pack1";
        else if (imagename.Contains("pack", StringComparison.Ordinal)) picture = "Sprites/pack2";
        if (imagename.Contains("Currency.Gold", StringComparison.Ordinal)) picture = Theme.GoldIcon;
        if (imagename.Contains("Currency.Gems", StringComparison.Ordinal)) picture = Theme.GemIcon;
        if (imagename.Contains("Currency.Ticket", StringComparison.Ordinal)) picture = Theme.TicketIcon;
        return picture;
    }

    /// <summary>Puts the item's picture into <paramref name="image"/>; an item without one, or a picture not installed, keeps what it shows.</summary>
    public static void ShowPicture(Image image, IImageResources? images, string imagename)
    {
        if (PictureFor(imagename) is not { } path) return;
        var sprite = images?.Load(path);
        if (sprite == null) return;
        image.Sprite = sprite;
        image.Color = Color.White;
    }

    /// <summary>How the player reads an item name.</summary>
    public static string ItemName(string imagename) => imagename switch
    {
        "Currency.Gold" => "Gold",
        "Currency.Gems" => "Gems",
        "Currency.Ticket" => "Tickets",
        _ when imagename.StartsWith("pack.", StringComparison.Ordinal) => pack.PackName(imagename),
        _ => imagename,
    };
}
