/*
 * Compares Shape.Distance with values worked out by hand, for plain shapes, turned and combined
 * ones, and ridges of ground. Each row gives a shape, a point and the expected distance, and one
 * theory checks them all within 0.05. The sloped ridge has its own test because its nearest edge
 * is not straight above the point.
 */
using Lanes.ArtPainting.Imaging;

namespace Lanes.Service.Tests.Art;

/// <summary>Every edge the painters draw comes from these distances: the sign decides inside, the value the blend.</summary>
public class ShapeTests
{
    /// <summary>
    /// Two rows worked through: (18, 10) lies 8 from the circle's centre, less the radius 5 gives
    /// 3; (13, 14) lies 3 and 4 beyond the square's corner, which gives 5. An outline of 2 on
    /// radius 10 starts at 9, so the centre of the ring is 9 outside it.
    /// </summary>
    public static TheoryData<string, Shape, float, float, float> Distances() => new()
    {
        { "circle centre", new Circle(10, 10, 5), 10, 10, -5 },
        { "circle outside", new Circle(10, 10, 5), 18, 10, 3 },
        { "box side", new RoundRect(0, 0, 20, 10, 0), 25, 5, 5 },
        { "box inside", new RoundRect(0, 0, 20, 10, 0), 10, 5, -5 },
        { "rounded corner", new RoundRect(0, 0, 20, 20, 5), 0, 0, 5 * MathF.Sqrt(2) - 5 },
        { "square polygon inside", Geometry.Poly((0, 0), (10, 0), (10, 10), (0, 10)), 5, 3, -3 },
        { "square polygon outside", Geometry.Poly((0, 0), (10, 0), (10, 10), (0, 10)), 13, 14, 5 },
        { "reversed winding", Geometry.Poly((0, 10), (10, 10), (10, 0), (0, 0)), 5, 3, -3 },
        { "capsule middle", new Capsule(0, 0, 20, 0, 2), 10, 5, 3 },
        { "ellipse tip", new Ellipse(0, 0, 10, 4), 12, 0, 2 },
        { "ellipse turned", new Ellipse(0, 0, 10, 4, MathF.PI / 2), 0, 12, 2 },
        { "ring hole", new Circle(0, 0, 10).Outline(2), 0, 0, 9 },
        { "minus cuts a hole", new Circle(0, 0, 10).Minus(new Circle(0, 0, 4)), 0, 0, 4 },
        { "ground below a flat ridge", new HeightField(0, 100, [50, 50, 50], 100), 30, 60, -10 },
        { "sky above a flat ridge", new HeightField(0, 100, [50, 50, 50], 100), 30, 45, 5 },
        { "beyond the ridge's end", new HeightField(0, 100, [50, 50, 50], 100), 104, 80, 4 },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Distances_are_signed_and_close(string what, Shape shape, float x, float y, float expected)
    {
        Assert.True(MathF.Abs(shape.Distance(x, y) - expected) < 0.05f, $"{what}: {shape.Distance(x, y)} instead of {expected}");
    }

    [Fact]
    public void A_sloped_ridge_measures_across_its_slope()
    {
        // A 45 degree slope: a point 10 below the line lies 10/sqrt(2) from it.
        var ridge = new HeightField(0, 100, [0, 100], 200);
        // The expected distance is about -7.07, negative because y grows downwards and the point
        // is in the ground, so adding 7.07 should leave nearly zero.
        Assert.True(MathF.Abs(ridge.Distance(50, 60) + 10 / MathF.Sqrt(2)) < 0.05f);
    }
}
