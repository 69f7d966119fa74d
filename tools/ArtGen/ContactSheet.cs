/*
 * Composes overview pictures for checking generated art by eye. Draw halves the pictures and puts
 * them in a grid, while Cards puts a few of them behind sample frames at full size. Both return a
 * new canvas and leave saving to the caller.
 */
using Lanes.ArtPainting;
using Lanes.ArtPainting.Imaging;
using Lanes.ArtPainting.Painting;

namespace Lanes.ArtGen;

/// <summary>Lays pictures out in a grid on one canvas at half size.</summary>
public static class ContactSheet
{
    /// <summary>
    /// The column count must be at least 1, since it is used as a divisor.
    /// </summary>
    public static Canvas Draw(IReadOnlyList<ArtFile> files, int columns = 6)
    {
        var pictures = new Canvas[files.Count];
        // Pictures finish in any order, but each goes into the slot of its own index, so the grid
        // follows the list.
        Parallel.For(0, files.Count, i => pictures[i] = Half(files[i].Draw()));
        // Cells fit the widest and tallest picture plus 2 pixels on each side. Max throws on an
        // empty list, hence the size of 1 for that case.
        var cellW = pictures.Length == 0 ? 1 : pictures.Max(p => p.Width) + 4;
        var cellH = pictures.Length == 0 ? 1 : pictures.Max(p => p.Height) + 4;
        // Rounds up: 13 pictures in 6 columns give 18 / 6 = 3 rows.
        var rows = Math.Max(1, (pictures.Length + columns - 1) / columns);
        var sheet = new Canvas(cellW * Math.Min(columns, Math.Max(1, pictures.Length)), cellH * rows);
        sheet.Fill(sheet.Whole, Rgba.Hex("#202020"));
        for (var i = 0; i < pictures.Length; i++)
        {
            sheet.Draw(pictures[i], (i % columns) * cellW + 2, (i / columns) * cellH + 2);
        }
        return sheet;
    }

    /// <summary>Sample cards: card art behind each kind of frame, the way the client composes a face.</summary>
    public static Canvas Cards(IReadOnlyList<ArtFile> art)
    {
        var sheet = new Canvas(4 * 204 + 2 * 404 + 8, 572);
        sheet.Fill(sheet.Whole, Rgba.Hex("#202020"));
        for (var i = 0; i < 4; i++)
        {
            var f = Faction.All[i];
            // Steps of 7 spread the samples over the list, and the remainder keeps them inside it:
            // ten pictures give indexes 3, 0, 7 and 4.
            var picture = art.Count == 0 ? CardArtPainter.Placeholder() : art[(i * 7 + 3) % art.Count].Draw();
            sheet.Draw(Compose(picture, FramePainter.Draw(f, 1 + i % 3, spell: false, FrameLayout.Small), FrameLayout.Small), 4 + i * 204, 4);
            sheet.Draw(Compose(picture, FramePainter.Draw(f, 3 - i % 3, spell: true, FrameLayout.Small), FrameLayout.Small), 4 + i * 204, 288);
        }
        var big = art.Count == 0 ? CardArtPainter.Placeholder() : art[0].Draw();
        sheet.Draw(Compose(big, FramePainter.Draw(Faction.Pyrand, 1, spell: false, FrameLayout.Large), FrameLayout.Large), 4 * 204 + 4, 4);
        sheet.Draw(Compose(big, FramePainter.Draw(Faction.Mortis, 2, spell: true, FrameLayout.Large), FrameLayout.Large), 4 * 204 + 408, 4);
        return sheet;
    }

    private static Canvas Compose(Canvas art, Canvas frame, FrameLayout layout)
    {
        var card = new Canvas(frame.Width, frame.Height);
        var box = layout.Art;
        // The art is made 2 pixels larger and starts 1 pixel early, so its edges reach under the
        // frame: a box from 10.5 to 90.5 gets art from 9 to 91. The frame must be drawn
        // afterwards.
        var scaled = art.Resized((int)(box.X1 - box.X0) + 2, (int)(box.Y1 - box.Y0) + 2);
        card.Draw(scaled, (int)box.X0 - 1, (int)box.Y0 - 1);
        card.Draw(frame, 0, 0);
        return card;
    }

    private static Canvas Half(Canvas source) => source.Resized(Math.Max(1, source.Width / 2), Math.Max(1, source.Height / 2));
}
