/*
 * Builds a complete PNG in memory from a pixel buffer. Encode checks the size, decides between
 * three and four channels, has Filter turn the pixels into filtered rows, compresses them and
 * writes the chunks in the order the format demands: IHDR, IDAT, IEND. Filter tries each filter
 * type through ApplyFilter, and WriteChunk adds the length and checksum that frame each chunk.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Lanes.ArtPainting.Imaging;

/// <summary>Writes 8-bit RGBA or RGB PNG files: one IDAT chunk, adaptive per-row filters.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Encodes straight (not premultiplied) RGBA bytes, 4 per pixel, rows top to bottom.</summary>
    /// <param name="dropAlpha">Write RGB when every pixel is opaque, which makes opaque pictures smaller.</param>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, bool dropAlpha = true)
    {
        // Tested before the length, since two negative sizes have a positive product: -2 by -2
        // would match a 16-byte buffer.
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A PNG needs at least one pixel.");
        }
        // A product beyond the int range throws OverflowException here instead of wrapping to a
        // length that might match.
        if (rgba.Length != checked(width * height * 4))
        {
            throw new ArgumentException("The pixel buffer does not match the size.", nameof(rgba));
        }

        var channels = dropAlpha && IsOpaque(rgba) ? 3 : 4;
        var raw = Filter(width, height, rgba, channels);

        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bit depth
        header[9] = (byte)(channels == 4 ? 6 : 2); // colour type: RGBA or RGB
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR", header);

        using (var compressed = new MemoryStream())
        {
            // The zlib stream has to be disposed before the buffer is read, because that writes
            // its last block and checksum. leaveOpen keeps compressed.Length readable afterwards.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                zlib.Write(raw);
            }
            // GetBuffer returns the whole backing array, which can be longer than the data.
            WriteChunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        }

        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
            {
                return false;
            }
        }
        return true;
    }

    // Each row gets the filter whose output has the smallest sum of absolute signed bytes,
    // the usual heuristic that lets deflate find the most repetition.
    private static byte[] Filter(int width, int height, ReadOnlySpan<byte> rgba, int channels)
    {
        var stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        // Starts as zeros, which is what the filters assume above the first row.
        var previous = new byte[stride];
        var current = new byte[stride];
        var candidate = new byte[stride];
        var best = new byte[stride];

        for (var y = 0; y < height; y++)
        {
            var source = rgba.Slice(y * width * 4, width * 4);
            for (var x = 0; x < width; x++)
            {
                for (var c = 0; c < channels; c++)
                {
                    current[x * channels + c] = source[x * 4 + c];
                }
            }

            var bestType = 0;
            var bestScore = long.MaxValue;
            for (var type = 0; type < 5; type++)
            {
                var score = ApplyFilter(type, current, previous, candidate, channels);
                // Strictly smaller, so a tie keeps the lower filter type. Swapping the arrays
                // leaves the winner in best and lets the next try overwrite the loser.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    (best, candidate) = (candidate, best);
                }
            }

            var offset = y * (stride + 1);
            raw[offset] = (byte)bestType;
            best.CopyTo(raw, offset + 1);
            (previous, current) = (current, previous);
        }
        return raw;
    }

    private static long ApplyFilter(int type, byte[] row, byte[] above, byte[] output, int bpp)
    {
        long score = 0;
        for (var i = 0; i < row.Length; i++)
        {
            // The neighbour is one whole pixel back, so red is compared with red; the first pixel
            // has none and uses 0.
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = above[i];
            int upLeft = i >= bpp ? above[i - bpp] : 0;
            var predicted = type switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) >> 1,
                _ => Paeth(left, up, upLeft),
            };
            // The cast wraps modulo 256, which a decoder undoes: 5 - 250 = -245 is stored as 11
            // and scores 11.
            var value = (byte)(row[i] - predicted);
            output[i] = value;
            score += Math.Abs((int)(sbyte)value); // widened first: a difference of -128 has no sbyte negation
        }
        return score;
    }

    /// <summary>
    /// Returns whichever of left, up and upper left is closest to a + b - c. With 100, 50 and 60
    /// the estimate is 90, the gaps are 10, 40 and 30, and 100 wins. Ties must go to a, then b,
    /// because decoders resolve them in that order.
    /// </summary>
    internal static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
        {
            return a;
        }
        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);

        Span<byte> typeBytes = stackalloc byte[4];
        for (var i = 0; i < 4; i++)
        {
            typeBytes[i] = (byte)type[i];
        }
        output.Write(typeBytes);
        output.Write(data);

        // The checksum covers the type and the data but not the length. One running value goes
        // through both calls and is inverted at the end.
        var crc = Crc32.Update(0xFFFFFFFFu, typeBytes);
        crc = Crc32.Update(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }
}
