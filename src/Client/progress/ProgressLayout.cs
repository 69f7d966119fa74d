using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Progress;

/// <summary>Builds the packs and rewards screens.</summary>
public static class ProgressLayout
{
    public static void Build(Node parent, ClientControl client, IImageResources? images)
    {
        PacksLayout.Build(parent, client, images);
        RewardsLayout.Build(parent, client, images);
    }
}
