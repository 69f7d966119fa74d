using System.Numerics;
using Lanes.Client.Platform;
using Lanes.Desktop.Rendering;

namespace Lanes.Desktop.Tests.Rendering;

public sealed class TextTransformTests
{
    private static readonly RectF Box = new(-50, -25, 100, 50);

    [Fact]
    public void Upright_text_starts_at_the_run_measured_down_from_the_upper_left_corner()
    {
        // A box centred at (200, 100) on screen (y up) in a 720-pixel-tall window.
        var world = Matrix3x2.CreateTranslation(200, 100);
        var m = Renderer.TextTransform(world, Box, 10, 5, 1, 720);
        // Upper-left corner is (150, 125) y up, row 595 from the top; the run is 10 right and 5 down.
        Assert.Equal(new Vector2(160, 600), Vector2.Transform(Vector2.Zero, m));
        // Glyph space is y down like the window: one pixel down the glyph is one row down.
        Assert.Equal(new Vector2(160, 601), Vector2.Transform(new Vector2(0, 1), m));
    }

    [Fact]
    public void Turned_and_scaled_nodes_carry_their_text_with_them()
    {
        // Turned a quarter turn anticlockwise (y up) and doubled: the text's baseline runs up the screen.
        var world = Matrix3x2.CreateScale(2) * Matrix3x2.CreateRotation(MathF.PI / 2) * Matrix3x2.CreateTranslation(640, 360);
        var m = Renderer.TextTransform(world, Box, 0, 0, 2, 720);
        var origin = Vector2.Transform(Vector2.Zero, m);
        var along = Vector2.Transform(new Vector2(10, 0), m) - origin;
        // Local upper-left (-50, 25) turned: (-25, -50) doubled (-50, -100), then placed: (590, 260) y up, row 460.
        Assert.Equal(590, origin.X, 3);
        Assert.Equal(460, origin.Y, 3);
        // Ten glyph pixels at two pixels per unit are five units, doubled to ten pixels, pointing up the window.
        Assert.Equal(0, along.X, 3);
        Assert.Equal(-10, along.Y, 3);
    }
}
