namespace Lanes.Client.Progress;

/// <summary>Builds a pop-up notice: a framed plate with a gold title and a body of up to two lines, as wide as its column.</summary>
public static class NoticeLayout
{
    public const float Height = 78;

    /// <summary>Builds one notice into <paramref name="container"/>, counting its time while <paramref name="screens"/> shows the lobby, and returns it.</summary>
    public static AchievementDisplay Build(Node container, IScreens screens)
    {
        var root = container.Add(Theme.PanelNode("Notice"));
        root.SizeDelta = new(340, Height);
        root.LayoutElement = new LayoutElement { PreferredHeight = Height, MinHeight = Height };
        // A notice tells; it takes no clicks from what lies near it.
        root.RaycastTarget = false;
        var stripe = root.Add(new Image("NoticeStripe") { Color = Theme.Accent, RaycastTarget = false });
        stripe.AnchorMin = new(0, 0);
        stripe.AnchorMax = new(0, 1);
        stripe.Pivot = new(0, 0.5f);
        stripe.OffsetMin = new(2, 2);
        stripe.OffsetMax = new(8, -2);
        var title = root.Add(Theme.Line("NoticeTitle", "", Theme.BodySize - 1, Theme.Gold, HAlign.Left, true, 12)).Stretch(18, Height - 32, 12, 6);
        var body = root.Add(Theme.Label("NoticeText", "", Theme.SmallSize, Theme.Text)).Stretch(18, 6, 12, 32);
        body.VerticalAlignment = VAlign.Top;
        body.AutoSizeMin = 10;
        body.RichText = false;
        return root.AddBehaviour(new AchievementDisplay { BodyField = body, TitleField = title, Screens = screens });
    }
}
