using Lanes.Client.Platform;
using Lanes.Client.Presentation;

namespace Lanes.Client.Progress;

/// <summary>Builds a pop-up notice: a framed card with a gold title and a body, sized for a column of notices.</summary>
public static class NoticeLayout
{
    public const float Width = 340;
    public const float Height = 96;

    /// <summary>Builds one notice into <paramref name="container"/>, counting its time while <paramref name="screens"/> shows the lobby, and returns it.</summary>
    public static AchievementDisplay Build(Node container, IScreens screens)
    {
        var root = container.Add(Theme.PanelNode("Notice"));
        root.SizeDelta = new(Width, Height);
        root.LayoutElement = new LayoutElement { PreferredWidth = Width, PreferredHeight = Height };
        root.Add(new Image("NoticeStripe") { Color = Theme.Accent, RaycastTarget = false })
            .Place(new(0, 0), new(0, 0), new(2, 2), new(6, Height - 4));
        var title = root.Add(Theme.Label("NoticeTitle", "", Theme.BodySize, Theme.Gold, HAlign.Left, true));
        title.AutoSizeMin = 12;
        title.Wrap = false;
        title.Place(new(0, 1), new(0, 1), new(18, -8), new(Width - 30, 30));
        var body = root.Add(Theme.Label("NoticeText", "", Theme.SmallSize + 1, Theme.Text));
        body.VerticalAlignment = VAlign.Top;
        body.AutoSizeMin = 11;
        body.RichText = false;
        body.Place(new(0, 1), new(0, 1), new(18, -40), new(Width - 30, Height - 48));
        return root.AddBehaviour(new AchievementDisplay { BodyField = body, TitleField = title, Screens = screens });
    }
}
