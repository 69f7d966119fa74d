namespace Lanes.Client.Presentation;

/// <summary>
/// The art download's status panel: a small two-line plate in the lower-left corner, clear of the
/// sign-in panel and of the lobby bar's buttons, drawn above every screen and letting every pointer
/// through, so the player can sign in and play while the art arrives.
/// </summary>
public static class ArtStatusLayout
{
    public const float Width = 176;
    public const float Height = 44;

    public const float Bottom = 8;

    /// <summary>Above the screens and the error screens, below drop-down lists and tooltips.</summary>
    public const int SortingOrder = 20000;

    /// <summary>Builds the panel at the top level of <paramref name="scene"/>.</summary>
    public static ArtStatusPanel Build(Scene scene)
    {
        var panel = scene.Root.Add(new Image("ArtStatusPanel")
        {
            Color = Theme.TableDark with { A = 0.8f },
            RaycastTarget = false,
            BlocksRaycasts = false,
            Surface = new DrawingSurface { OverrideSorting = true, SortingOrder = SortingOrder },
        });
        panel.Place(new(0, 0), new(0, 0), new(12, Bottom), new(Width, Height));

        var status = panel.Add(Theme.Line("Artloadedstatus", "", Theme.SmallSize - 2, Theme.Text, minSize: 9, rich: true));
        status.RaycastTarget = false;
        status.RichText = false;
        status.Place(new(0, 1), new(0, 1), new(8, -3), new(Width - 16, 20));

        var eta = panel.Add(Theme.Line("ETAtext", "", Theme.SmallSize - 3, Theme.TextDim, minSize: 9, rich: true));
        eta.RaycastTarget = false;
        eta.RichText = false;
        eta.Place(new(0, 0), new(0, 0), new(8, 3), new(Width - 16, 18));

        return panel.AddBehaviour(new ArtStatusPanel { Status = status, Eta = eta });
    }
}

/// <summary>The art download's status panel: the status line and the time left.</summary>
public sealed class ArtStatusPanel : Behaviour
{
    public required TextField Status { get; init; }
    public required TextField Eta { get; init; }
}
