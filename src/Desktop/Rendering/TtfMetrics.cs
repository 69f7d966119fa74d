using System.Buffers.Binary;

namespace Lanes.Desktop.Rendering;

/// <summary>
/// The horizontal advances of a TrueType font, read from its tables. raylib keeps each glyph's advance
/// truncated to whole pixels, which squeezes small text (a 13 px space loses a sixth of its width);
/// layout and drawing use these exact advances instead.
/// </summary>
public sealed class TtfMetrics
{
    private readonly ushort[] advances;
    private readonly Dictionary<int, int> glyphs;

    private TtfMetrics(int ascent, int descent, ushort[] advances, Dictionary<int, int> glyphs)
    {
        HeightUnits = ascent - descent;
        this.advances = advances;
        this.glyphs = glyphs;
    }

    /// <summary>Ascent minus descent in font units: the height a raylib font size spans.</summary>
    public int HeightUnits { get; }

    /// <summary>True when the font has its own glyph for <paramref name="codepoint"/>.</summary>
    public bool Has(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>The advance of <paramref name="codepoint"/> in pixels for a raylib font size of <paramref name="pixels"/>.</summary>
    public float Advance(int codepoint, float pixels)
    {
        var g = glyphs.TryGetValue(codepoint, out var id) ? id : 0;
        var units = advances.Length == 0 ? 0 : advances[Math.Min(g, advances.Length - 1)];
        return units * pixels / HeightUnits;
    }

    /// <summary>Reads the metrics of the font file at <paramref name="path"/>; null when it cannot be read.</summary>
    public static TtfMetrics? Load(string path)
    {
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Reads the metrics from the bytes of a font; null when they are not a TrueType font this can read.</summary>
    public static TtfMetrics? Parse(byte[] font)
    {
        try
        {
            var f = font.AsSpan();
            int tables = BinaryPrimitives.ReadUInt16BigEndian(f[4..]);
            var dir = new Dictionary<string, (int Offset, int Length)>();
            for (var i = 0; i < tables; i++)
            {
                var rec = f.Slice(12 + i * 16, 16);
                dir[System.Text.Encoding.ASCII.GetString(rec[..4])] =
                    ((int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]));
            }
            if (!dir.TryGetValue("hhea", out var hhea) || !dir.TryGetValue("hmtx", out var hmtx) || !dir.TryGetValue("cmap", out var cmap))
                return null;
            var h = f.Slice(hhea.Offset, hhea.Length);
            int ascent = BinaryPrimitives.ReadInt16BigEndian(h[4..]);
            int descent = BinaryPrimitives.ReadInt16BigEndian(h[6..]);
            int count = BinaryPrimitives.ReadUInt16BigEndian(h[34..]);
            if (ascent - descent <= 0) return null;
            var advances = new ushort[count];
            for (var i = 0; i < count; i++) advances[i] = BinaryPrimitives.ReadUInt16BigEndian(f[(hmtx.Offset + i * 4)..]);
            var map = ReadCmap(f.Slice(cmap.Offset, cmap.Length));
            return map == null ? null : new TtfMetrics(ascent, descent, advances, map);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static Dictionary<int, int>? ReadCmap(ReadOnlySpan<byte> c)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(c[2..]);
        int best = -1, bestRank = 0;
        for (var i = 0; i < n; i++)
        {
            var rec = c.Slice(4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(c[offset..]);
            // Prefer the full-repertoire table, then the basic-plane one.
            var rank = format == 12 && (platform == 3 && encoding == 10 || platform == 0) ? 2
                : format == 4 && (platform == 3 && encoding == 1 || platform == 0) ? 1 : 0;
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }
        if (best < 0) return null;
        var t = c[best..];
        var map = new Dictionary<int, int>();
        if (bestRank == 2)
        {
            var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
            for (var g = 0; g < groups; g++)
            {
                var r = t.Slice(16 + g * 12, 12);
                var start = (int)BinaryPrimitives.ReadUInt32BigEndian(r);
                var end = (int)BinaryPrimitives.ReadUInt32BigEndian(r[4..]);
                var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(r[8..]);
                for (var cp = start; cp <= end && cp <= 0x10FFFF; cp++) map[cp] = glyph + (cp - start);
            }
            return map;
        }
        int segs = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
        var ends = t[14..];
        var starts = t[(16 + segs * 2)..];
        var deltas = t[(16 + segs * 4)..];
        var rangeOffsets = t[(16 + segs * 6)..];
        for (var s = 0; s < segs; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(ends[(s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(starts[(s * 2)..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(deltas[(s * 2)..]);
            int ro = BinaryPrimitives.ReadUInt16BigEndian(rangeOffsets[(s * 2)..]);
            for (var cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                int glyph;
                if (ro == 0)
                {
                    glyph = (cp + delta) & 0xFFFF;
                }
                else
                {
                    var at = 16 + segs * 6 + s * 2 + ro + (cp - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(t[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[cp] = glyph;
            }
        }
        return map;
    }
}
