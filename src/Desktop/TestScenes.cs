using System.Numerics;
using Lanes.Client.Platform;

namespace Lanes.Desktop;

/// <summary>
/// Fixed widget trees for the window tests (the hidden --test-scene option). Their places and colours
/// are part of the tests' contract: change them together.
/// </summary>
public static class TestScenes
{
    public static readonly string[] Names = { "pixels" };

    /// <summary>Builds the named tree under the root; false for an unknown name.</summary>
    public static bool Build(string name, Scene scene)
    {
        switch (name)
        {
            case "pixels":
                Pixels(scene.Root);
                return true;
            default:
                return false;
        }
    }

    // At 1280x720 one unit is one pixel; positions are from the lower-left corner, y up.
    private static void Pixels(Node root)
    {
        var background = new Image("Background") { Color = Color.FromBytes(24, 28, 36) };
        root.Add(background);
        background.Stretch();

        // A red block at x 100-300, y 100-250.
        var red = new Image("Red") { Color = Color.Red, AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero };
        root.Add(red);
        red.AnchoredPosition = new Vector2(100, 100);
        red.SizeDelta = new Vector2(200, 150);

        // A white headline across the top left, y 560-640.
        var text = new TextField("Headline")
        {
            Text = "Lanes <b>render</b> <color=#FFD040>check</color> ★",
            FontSize = 48,
            Color = Color.White,
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.Zero,
            Pivot = Vector2.Zero,
            Wrap = false,
        };
        root.Add(text);
        text.AnchoredPosition = new Vector2(100, 560);
        text.SizeDelta = new Vector2(900, 80);

        // A clip window at x 400-600, y 100-300 holding a green child that spills over it to x 700.
        var clip = new Node("Clip") { ClipChildren = true, AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero };
        root.Add(clip);
        clip.AnchoredPosition = new Vector2(400, 100);
        clip.SizeDelta = new Vector2(200, 200);
        var green = new Image("Green") { Color = Color.Green, AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero };
        clip.Add(green);
        green.AnchoredPosition = new Vector2(0, 50);
        green.SizeDelta = new Vector2(300, 100);

        // A yellow bar at x 800-1000, y 100-140 filled to one half from the left.
        var bar = new Image("Bar") { Color = Color.Yellow, FillAmount = 0.5f, AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero };
        root.Add(bar);
        bar.AnchoredPosition = new Vector2(800, 100);
        bar.SizeDelta = new Vector2(200, 40);

        // A blue square of 100 turned by 45 degrees about its centre at (900, 350).
        var turned = new Image("Turned") { Color = Color.Blue, AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Rotation = 45 };
        root.Add(turned);
        turned.AnchoredPosition = new Vector2(900, 350);
        turned.SizeDelta = new Vector2(100, 100);

        var small = new TextField("Small")
        {
            Text = "Rich text: <s>struck</s>, <b>bold</b>, icons <sprite index=1> <sprite index=2>, symbols € • → ✓ ✗ …",
            FontSize = 20,
            Color = Color.FromBytes(220, 225, 235),
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.Zero,
            Pivot = Vector2.Zero,
        };
        root.Add(small);
        small.AnchoredPosition = new Vector2(100, 470);
        small.SizeDelta = new Vector2(1000, 60);
    }
}
