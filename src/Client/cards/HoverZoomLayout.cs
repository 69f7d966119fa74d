namespace Lanes.Client.Cards;

/// <summary>Builds the hover zoom: one enlarged full card view over everything, which never takes the pointer.</summary>
public static class HoverZoomLayout
{
    /// <summary>How much larger than a full card view the enlarged card is.</summary>
    public const float Scale = 1.2f;

    /// <summary>The enlarged card's drawing order: above the tooltips' (32000).</summary>
    public const int SortingOrder = 32001;

    /// <summary>Builds the hover zoom at the top of <paramref name="root"/> over <paramref name="catalogue"/>.</summary>
    public static HoverZoom Build(Node root, CardCatalogue catalogue)
    {
        // Over everything, the tooltips too.
        var holder = root.Add(new Node("HoverZoom")
        {
            BlocksRaycasts = false,
            Surface = new DrawingSurface { OverrideSorting = true, SortingOrder = SortingOrder },
        }).Stretch();
        var card = FullCardLayout.Card(holder, catalogue, Scale);
        card.Node.Name = "HoverZoomCard";
        card.Node.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, card.Node.SizeDelta);
        card.Node.BlocksRaycasts = false;
        card.Zoomed = true;
        card.Node.SetActive(false);
        return holder.AddBehaviour(new HoverZoom { Card = card });
    }
}
