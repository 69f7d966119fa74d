using Lanes.ArtGen.Imaging;

namespace Lanes.ArtGen;

/// <summary>Lays pictures out in a grid on one canvas at half size.</summary>
public static class ContactSheet
{
    public static Canvas Draw(IReadOnlyList<ArtFile> files, int columns = 6)
    {
        var pictures = new Canvas[files.Count];
        Parallel.For(0, files.Count, i => pictures[i] = Half(files[i].Draw()));
        var cellW = pictures.Length == 0 ? 1 : pictures.Max(p => p.Width) + 4;
        var cellH = pictures.Length == 0 ? 1 : pictures.Max(p => p.Height) + 4;
        var rows = Math.Max(1, (pictures.Length + columns - 1) / columns);
        var sheet = new Canvas(cellW * Math.Min(columns, Math.Max(1, pictures.Length)), cellH * rows);
        sheet.Fill(sheet.Whole, Rgba.Hex("#202020"));
        for (var i = 0; i < pictures.Length; i++)
        {
            sheet.Draw(pictures[i], (i % columns) * cellW + 2, (i / columns) * cellH + 2);
        }
        return sheet;
    }

    private static Canvas Half(Canvas source)
    {
        var half = new Canvas(Math.Max(1, source.Width / 2), Math.Max(1, source.Height / 2));
        for (var y = 0; y < half.Height; y++)
        {
            for (var x = 0; x < half.Width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var k = 0; k < 4; k++)
                {
                    var p = source.GetPixel(Math.Min(source.Width - 1, x * 2 + k % 2), Math.Min(source.Height - 1, y * 2 + k / 2));
                    r += p.R * p.A;
                    g += p.G * p.A;
                    b += p.B * p.A;
                    a += p.A;
                }
                if (a > 0)
                {
                    half.Fill(new RoundRect(x, y, x + 1, y + 1, 0), new Rgba(r / a, g / a, b / a, a / 4));
                }
            }
        }
        return half;
    }
}
