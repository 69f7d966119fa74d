using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Presentation;

/// <summary>
/// The art download's status panel: a small two-line plate in the lower-left corner, just above the
/// lobby's bottom bar, drawn above every screen and letting every pointer through, so the player can
/// sign in and play while the art arrives.
/// </summary>
public static class ArtStatusLayout
{
    public const float Width = 360;
    public const float Height = 48;

    /// <summary>Clear of the lobby's 72-unit bottom bar and its buttons.</summary>
    public const float Bottom = 80;

    /// <summary>Above the screens and the error screens, below drop-down lists and tooltips.</summary>
    public const int SortingOrder = 20000;

    /// <summary>Builds the panel at the top level of <paramref name="scene"/> and hands its two texts to <paramref name="cc"/>.</summary>
    public static Node Build(Scene scene, ClientControl cc)
    {
        var panel = scene.Root.Add(new Image("ArtStatusPanel")
        {
            Color = Theme.TableDark with { A = 0.8f },
            RaycastTarget = false,
            BlocksRaycasts = false,
            Surface = new DrawingSurface { OverrideSorting = true, SortingOrder = SortingOrder },
        });
        panel.Place(new(0, 0), new(0, 0), new(12, Bottom), new(Width, Height));

        var status = panel.Add(Theme.Label("Artloadedstatus", "", Theme.SmallSize, Theme.Text));
        status.RaycastTarget = false;
        status.Wrap = false;
        status.AutoSizeMin = 10;
        status.RichText = false;
        status.Place(new(0, 1), new(0, 1), new(10, -3), new(Width - 20, 22));

        var eta = panel.Add(Theme.Label("ETAtext", "", Theme.SmallSize - 1, Theme.TextDim));
        eta.RaycastTarget = false;
        eta.Wrap = false;
        eta.RichText = false;
        eta.Place(new(0, 0), new(0, 0), new(10, 3), new(Width - 20, 20));

        cc.Artloadedstatus = status;
        cc.ETAtext = eta;
        return panel;
    }
}
