namespace Lanes.Client.Presentation;

/// <summary>Builds a tutorial's guide: the dimmer over the whole surface and the step panel with its controls.</summary>
public static class TutorialLayout
{
    /// <summary>The panel's distance from the screen's edge.</summary>
    public const float PanelMargin = 12;

    public static readonly Vector2 PanelSize = new(640, 178);

    /// <summary>
    /// Builds the guide into <paramref name="parent"/>, whose rectangle it covers; the panels slide in
    /// over <paramref name="slideSeconds"/>. With <paramref name="escapeLeaves"/> Escape leaves the
    /// tutorial when nothing above it takes the key first.
    /// </summary>
    public static TutorialGuide Build(Node parent, bool escapeLeaves, float slideSeconds = 1.5f)
    {
        var root = parent.Add(new Node("TutorialGuide")).Stretch();
        var dimmer = root.Add(new Node("TutorialDimmer")).Stretch().AddBehaviour(new TutorialDimmer { SlideDuration = slideSeconds });

        var panel = root.Add(Theme.PanelNode("TutorialPanel")).Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, PanelMargin), PanelSize);
        panel.RaycastTarget = true;
        var title = panel.Add(Theme.Line("TutorialTitle", "", Theme.BodySize + 2, Theme.Gold, HAlign.Left, true, 12, rich: true))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(18, -10), new Vector2(440, 30));
        var counter = panel.Add(Theme.Label("TutorialCounter", "", Theme.SmallSize - 2, Theme.TextDim, HAlign.Right))
            .Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-104, -12), new Vector2(70, 24));
        var close = panel.Add(Theme.ButtonNode("TutorialClose", "Leave", Theme.ButtonDanger, Theme.Text, Theme.SmallSize - 2))
            .Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, -10), new Vector2(84, 28));
        var text = panel.Add(new TextField("TutorialText") { FontSize = Theme.SmallSize + 1, Color = Theme.Text, VerticalAlignment = VAlign.Top })
            .Stretch(18, 58, 18, 46);
        text.AutoSizeMin = 11;
        // Back and the replay side by side; a step without Back has the replay where Back was.
        var controls = panel.Add(new Node("TutorialControls")
        {
            Layout = new HorizontalLayout { Spacing = 10, ControlChildWidth = false, ControlChildHeight = false },
        }).Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(14, 12), new Vector2(300, 38));
        var back = controls.Add(Theme.ButtonNode("TutorialBack", "Back", Theme.ButtonQuiet, Theme.Text, Theme.SmallSize));
        back.SizeDelta = new Vector2(110, 38);
        var replay = controls.Add(Theme.ButtonNode("TutorialReplay", "Show me again", Theme.ButtonQuiet, Theme.Text, Theme.SmallSize));
        replay.SizeDelta = new Vector2(170, 38);
        var next = panel.Add(Theme.ButtonNode("TutorialNext", "Next", Theme.Accent, Theme.TextOnAccent, Theme.SmallSize + 1))
            .Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-14, 12), new Vector2(150, 38));

        var guide = root.AddBehaviour(new TutorialGuide
        {
            Dimmer = dimmer,
            Panel = panel,
            TitleField = title,
            TextField = text,
            Counter = counter,
            NextButton = next,
            BackButton = back,
            ReplayButton = replay,
            CloseButton = close,
        });
        if (escapeLeaves) root.AddBehaviour(new Dismissable(guide.Leave));
        next.Clicked += guide.Next;
        back.Clicked += guide.Back;
        replay.Clicked += guide.Replay;
        close.Clicked += guide.Leave;
        return guide;
    }
}
