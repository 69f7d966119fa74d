/*
 * Hands one parent and one progress controller to both screen layouts, packs first.
 */
using Lanes.Client.Cards;

namespace Lanes.Client.Progress;

/// <summary>Builds the packs and rewards screens.</summary>
public static class ProgressLayout
{
    public static void Build(Node parent, ProgressController progress, CardCatalogue catalogue, IImageResources? images)
    {
        // Sets progress.Packs; while that is null, GetInventory makes no pack buttons.
        PacksLayout.Build(parent, progress, catalogue, images);
        RewardsLayout.Build(parent, progress, images);
    }
}
