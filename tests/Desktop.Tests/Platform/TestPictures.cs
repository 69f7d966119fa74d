namespace Lanes.Desktop.Tests.Platform;

/// <summary>The smallest files the picture readers take for a PNG: the signature and a header with the size.</summary>
internal static class TestPictures
{
    /// <summary>A PNG header of <paramref name="w"/> by <paramref name="h"/>; <paramref name="tag"/> makes otherwise equal pictures differ.</summary>
    public static byte[] Png(int w, int h, byte tag = 0)
    {
        var b = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 };
        b.AddRange("IHDR"u8.ToArray());
        b.AddRange(BitConverter.GetBytes(w).Reverse());
        b.AddRange(BitConverter.GetBytes(h).Reverse());
        b.AddRange(new byte[] { 8, 6, 0, 0, 0, 0, 0, 0, tag });
        return b.ToArray();
    }
}
