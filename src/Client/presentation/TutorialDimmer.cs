namespace Lanes.Client.Presentation;

/// <summary>
/// Darkens everything around one interface element: four panels slide in from the surface's edges
/// until they frame the target. The panels let pointer input through.
/// </summary>
public sealed class TutorialDimmer : Behaviour
{
    /// <summary>The element left uncovered.</summary>
    public Node? Target;

    public float DimAlpha = 0.7f;

    /// <summary>Seconds.</summary>
    public float SlideDuration = 1.5f;

    /// <summary>The drawing surface the dimmer covers; found when the dimmer starts.</summary>
    public Node? CanvasRect { get; private set; }

    public Image TopDim { get; } = CreatePanel("TopDim");
    public Image BottomDim { get; } = CreatePanel("BottomDim");
    public Image LeftDim { get; } = CreatePanel("LeftDim");
    public Image RightDim { get; } = CreatePanel("RightDim");

    /// <summary>One slide: the target's corners in surface coordinates (from its centre), the time so far and the surface's size.</summary>
    private sealed class Slide
    {
        public float Left, Bottom, Right, Top, Elapsed, Width, Height;
    }

    private readonly List<Slide> slides = new();

    /// <summary>The four panels go under the dimmer's node, in the dimness it was given.</summary>
    protected override void Awake()
    {
        foreach (var panel in new[] { TopDim, BottomDim, LeftDim, RightDim })
        {
            panel.Color = new Color(0, 0, 0, DimAlpha);
            Node.Add(panel);
        }
    }

    protected override void Start()
    {
        CanvasRect = Node.NearestSurface() ?? Scene!.Root;
        SlideIn();
    }

    /// <summary>Slides the panels in again from the edges.</summary>
    public void SlideInAgain() => SlideIn();

    private static Image CreatePanel(string name)
    {
        var panel = new Image(name) { RaycastTarget = false };
        panel.AnchorMin = new Vector2(0.5f, 0.5f);
        panel.AnchorMax = new Vector2(0.5f, 0.5f);
        panel.Pivot = new Vector2(0.5f, 0.5f);
        return panel;
    }

    public static void SetPanelRect(Node rect, Vector2 min, Vector2 max)
    {
        rect.OffsetMin = min;
        rect.OffsetMax = max;
    }

    /// <summary>Starts a slide towards where the target is now; the frames carry it on.</summary>
    public void SlideIn()
    {
        if (Target == null || CanvasRect == null) return;
        var corners = Target.WorldCorners();
        var centre = CanvasRect.Rect.Center;
        var b = CanvasRect.ScreenToLocal(corners[0]) - centre;
        var t = CanvasRect.ScreenToLocal(corners[2]) - centre;
        slides.Add(new Slide { Left = b.X, Bottom = b.Y, Right = t.X, Top = t.Y, Width = CanvasRect.Rect.Width, Height = CanvasRect.Rect.Height });
    }

    /// <summary>True while a slide is still moving the panels.</summary>
    public bool Sliding => slides.Count > 0;

    protected override void Update(float deltaTime)
    {
        for (var i = 0; i < slides.Count; i++)
        {
            var s = slides[i];
            if (s.Elapsed < SlideDuration)
            {
                s.Elapsed += deltaTime;
                var t = SlideDuration > 0 ? Math.Clamp(s.Elapsed / SlideDuration, 0, 1) : 1;
                Step(s, t);
            }
            if (s.Elapsed >= SlideDuration)
            {
                Final(s);
                slides.RemoveAt(i--);
            }
        }
    }

    private void Step(Slide s, float t)
    {
        float hw = s.Width / 2, hh = s.Height / 2;
        SetPanelRect(TopDim, new(-hw, hh + (s.Top - hh) * t), new(hw, hh));
        SetPanelRect(BottomDim, new(-hw, -hh), new(hw, -hh + (s.Bottom + hh) * t));
        SetPanelRect(LeftDim, new(-hw, s.Bottom), new(-hw + (s.Left + hw) * t, s.Top));
        SetPanelRect(RightDim, new(hw + (s.Right - hw) * t, s.Bottom), new(hw, s.Top));
    }

    private void Final(Slide s)
    {
        float hw = s.Width / 2, hh = s.Height / 2;
        SetPanelRect(TopDim, new(-hw, s.Top), new(hw, hh));
        SetPanelRect(BottomDim, new(-hw, -hh), new(hw, s.Bottom));
        SetPanelRect(LeftDim, new(-hw, s.Bottom), new(s.Left, s.Top));
        SetPanelRect(RightDim, new(s.Right, s.Bottom), new(hw, s.Top));
    }
}
