using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Progress;

/// <summary>Builds the packs and rewards screens and plugs their tasks into the controller.</summary>
public static class ProgressLayout
{
    public static void Build(Node parent, ClientControl cc, IImageResources? images)
    {
        PacksLayout.Build(parent, cc, images);
        RewardsLayout.Build(parent, cc, images);
        cc.getachievementstask = cc.getachievements;
        cc.clientachievementtask = cc.clientachievement;
    }
}
