using Lanes.Client.Presentation;

namespace Lanes.Testing;

/// <summary>What a tutorial dimmer leaves uncovered, read back from its four panels.</summary>
public static class DimmerFrames
{
    /// <summary>The rectangle the dimmer leaves uncovered, and the element's own, both from the centre of the dimmer's surface.</summary>
    public static (RectF Framed, RectF Element) Frame(TutorialDimmer dimmer, Node element)
    {
        var framed = new RectF(dimmer.LeftDim.OffsetMax.X, dimmer.BottomDim.OffsetMax.Y,
            dimmer.RightDim.OffsetMin.X - dimmer.LeftDim.OffsetMax.X, dimmer.TopDim.OffsetMin.Y - dimmer.BottomDim.OffsetMax.Y);
        var surface = dimmer.CanvasRect!;
        var corners = element.WorldCorners();
        var min = surface.ScreenToLocal(corners[0]) - surface.Rect.Center;
        var max = surface.ScreenToLocal(corners[2]) - surface.Rect.Center;
        return (framed, new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y));
    }

    /// <summary>True when the dimmer is on, its slide over, and it frames <paramref name="element"/> to half a unit.</summary>
    public static bool Frames(TutorialDimmer dimmer, Node element)
    {
        if (!dimmer.Node.ActiveInHierarchy || dimmer.Sliding || dimmer.CanvasRect == null) return false;
        var (framed, expected) = Frame(dimmer, element);
        return new[] { (framed.X, expected.X), (framed.Y, expected.Y), (framed.XMax, expected.XMax), (framed.YMax, expected.YMax) }
            .All(p => MathF.Abs(p.Item1 - p.Item2) < 0.5f);
    }
}
