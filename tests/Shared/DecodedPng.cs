/*
 * Turns a PNG held in memory into raw pixel bytes, failing the calling test on the first broken
 * rule. Read walks the chunks, checking each with BitwiseCrc and gathering the IDAT data, then
 * inflates that data as one stream. Rows are rebuilt top to bottom and left to right, because each
 * filter, Paeth included, predicts from bytes already restored.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Lanes.Tests.Shared;

/// <summary>
/// A strict PNG reader for the tests: checks the signature, every chunk's CRC (with its own bitwise
/// CRC, not the encoder's table), the IHDR fields and the inflated size, then undoes the row filters.
/// The service's art and the window's screenshots are read with it.
/// </summary>
public sealed record DecodedPng(int Width, int Height, int Channels, byte[] Pixels, IReadOnlyList<string> Chunks)
{
    public static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// CRC-32 taken one bit at a time, lowest bit first; empty input gives 0.
    /// </summary>
    public static uint BitwiseCrc(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }

    public static DecodedPng Read(byte[] file)
    {
        Assert.True(file.AsSpan(0, 8).SequenceEqual(Signature), "PNG signature");
        var chunks = new List<string>();
        var idat = new MemoryStream();
        int width = 0, height = 0, channels = 0;
        var offset = 8;
        while (offset < file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(offset));
            var type = Encoding.ASCII.GetString(file, offset + 4, 4);
            var data = file.AsSpan(offset + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(offset + 8 + length));
            // The CRC covers the four type bytes and the data but not the length field, hence
            // length + 4.
            Assert.Equal(BitwiseCrc(file.AsSpan(offset + 4, length + 4)), crc);
            chunks.Add(type);
            switch (type)
            {
                case "IHDR":
                    Assert.Equal(13, length);
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    Assert.Equal(8, data[8]);
                    // Only 8-bit RGBA (6) and RGB (2) pass, so a channel is one byte and a pixel
                    // is 4 or 3.
                    channels = data[9] switch { 6 => 4, 2 => 3, var other => throw new InvalidDataException($"colour type {other}") };
                    Assert.Equal(0, data[10]);
                    Assert.Equal(0, data[11]);
                    Assert.Equal(0, data[12]);
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
            }
            // Length counts the data alone; the length, type and CRC fields add 4 bytes each.
            offset += 12 + length;
        }
        Assert.Equal(file.Length, offset);
        Assert.Equal("IHDR", chunks[0]);
        Assert.Equal("IEND", chunks[^1]);

        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(idat, CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }
        var raw = inflated.ToArray();
        var stride = width * channels;
        // Each row carries one filter byte before its pixels: a 2x2 RGBA image has stride 8 and
        // inflates to 2 * 9 = 18 bytes.
        Assert.Equal(height * (stride + 1), raw.Length);

        var pixels = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var i = 0; i < stride; i++)
            {
                var value = raw[y * (stride + 1) + 1 + i];
                // Left means the same channel one pixel back, and neighbours outside the image
                // count as 0.
                int left = i >= channels ? pixels[y * stride + i - channels] : 0;
                int up = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int upLeft = i >= channels && y > 0 ? pixels[(y - 1) * stride + i - channels] : 0;
                var predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The sum wraps modulo 256, as the filters require: 200 + 100 is stored as 44.
                pixels[y * stride + i] = (byte)(value + predicted);
            }
        }
        return new DecodedPng(width, height, channels, pixels, chunks);
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c, an order the encoder must share. For 10, 20, 12, p is 18
        // and the distances are 8, 2, 6, so b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
