namespace Lanes.Client.Client;

/// <summary>Builds an error screen: a shade over everything and a framed message with a close button.</summary>
public static class ErrorLayout
{
    /// <summary>Builds one error screen into <paramref name="parent"/> (the scene's top level) and returns it.</summary>
    public static ErrorScreen Build(Node parent)
    {
        var root = parent.Add(new Node("ErrorScreen")
        {
            Surface = new DrawingSurface { OverrideSorting = true, SortingOrder = ErrorScreen.BaseSortingOrder },
        }).Stretch();
        // The shade takes the clicks so that nothing behind the message reacts while it is up.
        root.Add(new Image("ErrorShade") { Color = Theme.Shade with { A = 0.35f } }).Stretch();

        var panel = root.Add(Theme.PanelNode("ErrorPanel")).Centered(0, 20, 620, 300);
        panel.AddBehaviour(new ShrinkToFit());
        panel.Add(new Image("ErrorBand") { Color = Theme.ButtonDanger, RaycastTarget = false })
            .Place(new(0, 1), new(0, 1), new(2, -2), new(616, 52));
        panel.Add(Theme.Label("ErrorTitle", "Something went wrong", Theme.HeadingSize, Theme.Text, HAlign.Left, true))
            .Place(new(0, 1), new(0, 1), new(22, -2), new(560, 52));

        var message = panel.Add(Theme.Label("ErrorText", "", Theme.BodySize, Theme.Text));
        message.VerticalAlignment = VAlign.Top;
        message.AutoSizeMin = 12;
        message.RichText = false;
        message.Stretch(24, 76, 24, 72);

        var close = panel.Add(Theme.ButtonNode("ErrorClose", "Close"))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 18), new(180, 44));

        var screen = root.AddBehaviour(new ErrorScreen { MessageField = message, Panel = panel, CloseButton = close });
        close.Clicked += screen.Dismiss;
        // Escape takes down the newest error screen, as its close button does.
        root.AddBehaviour(new Dismissable(screen.Dismiss));
        return screen;
    }
}
