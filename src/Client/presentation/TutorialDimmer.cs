using System.Numerics;
using Lanes.Client.Platform;

namespace Lanes.Client.Presentation;

/// <summary>
/// Darkens everything around one interface element: four panels slide in from the surface's edges
/// until they frame the target. The panels let pointer input through.
/// </summary>
public sealed class TutorialDimmer : Behaviour
{
    /// <summary>The element left uncovered.</summary>
    public Node? targetUI;

    public float dimAlpha = 0.7f;

    /// <summary>Seconds.</summary>
    public float slideDuration = 1.5f;

    /// <summary>The drawing surface the dimmer covers.</summary>
    public Node canvasRect = null!;

    public Image topDim = null!;
    public Image bottomDim = null!;
    public Image leftDim = null!;
    public Image rightDim = null!;

    /// <summary>One slide: the target's corners in surface coordinates (from its centre), the time so far and the surface's size.</summary>
    private sealed class Slide
    {
        public float bx, by, tx, ty, elapsed, w, h;
    }

    private readonly List<Slide> slides = new();

    protected override void Start()
    {
        canvasRect = Node.NearestSurface() ?? Scene!.Root;
        CreateDimPanels();
        SlideIn();
    }

    /// <summary>Slides the panels in again from the edges.</summary>
    public void button() => SlideIn();

    public void CreateDimPanels()
    {
        topDim = CreatePanel("TopDim");
        bottomDim = CreatePanel("BottomDim");
        leftDim = CreatePanel("LeftDim");
        rightDim = CreatePanel("RightDim");
    }

    public Image CreatePanel(string name)
    {
        var panel = Node.Add(new Image(name) { Color = new Color(0, 0, 0, dimAlpha), RaycastTarget = false });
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
        if (targetUI == null || canvasRect == null) return;
        var corners = targetUI.WorldCorners();
        var centre = canvasRect.Rect.Center;
        var b = canvasRect.ScreenToLocal(corners[0]) - centre;
        var t = canvasRect.ScreenToLocal(corners[2]) - centre;
        slides.Add(new Slide { bx = b.X, by = b.Y, tx = t.X, ty = t.Y, w = canvasRect.Rect.Width, h = canvasRect.Rect.Height });
    }

    /// <summary>True while a slide is still moving the panels.</summary>
    public bool Sliding => slides.Count > 0;

    protected override void Update(float deltaTime)
    {
        for (var i = 0; i < slides.Count; i++)
        {
            var s = slides[i];
            if (s.elapsed < slideDuration)
            {
                s.elapsed += deltaTime;
                var t = slideDuration > 0 ? Math.Clamp(s.elapsed / slideDuration, 0, 1) : 1;
                Step(s, t);
            }
            if (s.elapsed >= slideDuration)
            {
                Final(s);
                slides.RemoveAt(i--);
            }
        }
    }

    private void Step(Slide s, float t)
    {
        float hw = s.w / 2, hh = s.h / 2;
        SetPanelRect(topDim, new(-hw, hh + (s.ty - hh) * t), new(hw, hh));
        SetPanelRect(bottomDim, new(-hw, -hh), new(hw, -hh + (s.by + hh) * t));
        SetPanelRect(leftDim, new(-hw, s.by), new(-hw + (s.bx + hw) * t, s.ty));
        SetPanelRect(rightDim, new(hw + (s.tx - hw) * t, s.by), new(hw, s.ty));
    }

    private void Final(Slide s)
    {
        float hw = s.w / 2, hh = s.h / 2;
        SetPanelRect(topDim, new(-hw, s.ty), new(hw, hh));
        SetPanelRect(bottomDim, new(-hw, -hh), new(hw, s.by));
        SetPanelRect(leftDim, new(-hw, s.by), new(s.bx, s.ty));
        SetPanelRect(rightDim, new(s.tx, s.by), new(hw, s.ty));
    }
}
