using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Presentation;

/// <summary>
/// The art download's status panel: a slim strip at the bottom centre, drawn above every screen and
/// letting every pointer through, so the player can sign in and play while the art arrives.
/// </summary>
public static class ArtStatusLayout
{
    public const float Width = 460;
    public const float Height = 30;

    /// <summary>Above the screens and the error screens, below drop-down lists and tooltips.</summary>
    public const int SortingOrder = 20000;

    /// <summary>Builds the panel at the top level of <paramref name="scene"/> and hands its two texts to <paramref name="cc"/>.</summary>
    public static Node Build(Scene scene, ClientControl cc)
    {
        var panel = scene.Root.Add(new Image("ArtStatus")
        {
            Color = Theme.TableDark with { A = 0.78f },
            RaycastTarget = false,
            BlocksRaycasts = false,
            Surface = new DrawingSurface { OverrideSorting = true, SortingOrder = SortingOrder },
        });
        panel.Place(new(0.5f, 0), new(0.5f, 0), new(0, 6), new(Width, Height));

        var status = panel.Add(Theme.Label("Artloadedstatus", "", Theme.SmallSize, Theme.TextDim));
        status.RaycastTarget = false;
        status.Wrap = false;
        status.AutoSizeMin = 10;
        status.RichText = false;
        status.Stretch(12, 0, 120, 0);

        var eta = panel.Add(Theme.Label("ETAtext", "", Theme.SmallSize, Theme.Gold, HAlign.Right));
        eta.RaycastTarget = false;
        eta.Wrap = false;
        eta.RichText = false;
        eta.AnchorMin = new(1, 0);
        eta.AnchorMax = new(1, 1);
        eta.Pivot = new(1, 0.5f);
        eta.AnchoredPosition = new(-12, 0);
        eta.SizeDelta = new(104, 0);

        cc.Artloadedstatus = status;
        cc.ETAtext = eta;
        return panel;
    }
}
