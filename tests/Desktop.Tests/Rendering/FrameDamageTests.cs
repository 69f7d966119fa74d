/*
 * Checks FrameDamage, which compares the draw commands of two frames and returns one rectangle
 * that holds all the changes, or null if there are none. Tests copy the shared Screen, change a
 * command or two, and look at the rectangle's edges with some room for a margin.
 */
using System.Numerics;
using Lanes.Client.Platform;
using Lanes.Desktop.Rendering;

namespace Lanes.Desktop.Tests.Rendering;

public sealed class FrameDamageTests
{
    /// <summary>
    /// The rectangle starts at 0,0 and the matrix carries the position, so bounds are right only if
    /// the transform is applied.
    /// </summary>
    private static DrawCommand Quad(float x, float y, float w = 10, float h = 10, Color? color = null) =>
        new(DrawKind.Quad, Matrix3x2.CreateTranslation(x, y), new RectF(0, 0, w, h), null, color ?? Color.White, 1, null, 0, default);

    private static readonly DrawCommand[] Screen =
    {
        Quad(0, 0, 1280, 720), Quad(100, 100), Quad(300, 300), Quad(600, 100), Quad(900, 500),
    };

    [Fact]
    public void The_same_drawing_damages_nothing()
    {
        // The copy is a different array, so the result rests on equal commands, not on the same
        // reference.
        Assert.Null(FrameDamage.Between(Screen, Screen.ToArray()));
    }

    [Fact]
    public void Things_that_move_damage_where_they_were_and_where_they_are_and_nothing_between()
    {
        var after = Screen.ToArray();
        after[1] = Quad(110, 100);
        after[4] = Quad(900, 520);
        var damage = FrameDamage.Between(Screen, after)!.Value;
        // From the first quad's old place to the last one's new place, no further.
        Assert.True(damage.X <= 100 && damage.Y <= 100 && damage.XMax >= 910 && damage.YMax >= 530, damage.ToString());
        // The changes span 100,100 to 910,530, and the margin on each side must stay under 10
        // pixels.
        Assert.True(damage.X > 90 && damage.Y > 90 && damage.XMax < 920 && damage.YMax < 540, damage.ToString());

        var only = Screen.ToArray();
        only[2] = Quad(300, 300, color: Color.Red);
        var small = FrameDamage.Between(Screen, only)!.Value;
        Assert.True(small.Width < 20 && small.Height < 20 && small.Contains(new Vector2(305, 305)), small.ToString());
    }

    [Fact]
    public void A_quad_that_appears_or_goes_damages_its_own_place()
    {
        // The new quad goes in at index 3 and shifts the later ones. Comparing index by index
        // would damage those too and make the area far wider than 20.
        var more = Screen.Take(3).Append(Quad(700, 600)).Concat(Screen.Skip(3)).ToArray();
        var added = FrameDamage.Between(Screen, more)!.Value;
        Assert.True(added.Contains(new Vector2(705, 605)) && added.Width < 20, added.ToString());
        var removed = FrameDamage.Between(more, Screen)!.Value;
        Assert.Equal(added, removed);
    }

    [Fact]
    public void Text_damages_beyond_its_box_for_the_letters_that_reach_past_it()
    {
        var run = new TextRun("Ag", false, Color.White, false, null, -1, 0, 0, 30, 20);
        var text = new DrawCommand(DrawKind.Text, Matrix3x2.CreateTranslation(200, 200), new RectF(0, 0, 100, 20), null, Color.White, 1, run, 16, default);
        var b = FrameDamage.Bounds(text)!.Value;
        // The run is 30 by 20 from 200,200, so it ends at 230,220; the bounds must pass it on all
        // four sides.
        Assert.True(b.X < 200 && b.Y < 200 && b.XMax > 230 && b.YMax > 220, b.ToString());
    }
}
