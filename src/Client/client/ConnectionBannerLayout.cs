namespace Lanes.Client.Client;

/// <summary>Builds the connection banner: a band at the top centre, over every screen and dialog, that takes no clicks.</summary>
public static class ConnectionBannerLayout
{
    /// <summary>Above the screens, dialogs and error screens, so that the player sees why nothing moves.</summary>
    public const int SortingOrder = 1500;

    public static ConnectionBanner Build(Node parent)
    {
        var root = parent.Add(new Node("ConnectionBanner")
        {
            Surface = new DrawingSurface { OverrideSorting = true, SortingOrder = SortingOrder },
        }).Stretch();
        root.RaycastTarget = false;
        var band = root.Add(Theme.PanelNode("ConnectionBand", Theme.ButtonDanger))
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(560, 40));
        band.RaycastTarget = false;
        var message = band.Add(Theme.Label("ConnectionText", ConnectionBanner.LostText, Theme.BodySize, Theme.Text, HAlign.Center, true));
        message.RaycastTarget = false;
        message.RichText = false;
        message.Stretch(12, 2, 12, 2);
        band.SetActive(false);
        return root.AddBehaviour(new ConnectionBanner { Band = band, Message = message });
    }
}
