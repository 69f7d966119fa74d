using System.Buffers.Binary;

namespace Lanes.Desktop.Platform;

/// <summary>
/// Which file holds the picture of each sprite key. Sprites are handed out without touching the GPU;
/// the renderer turns a key into a texture the first time it draws it.
/// </summary>
public sealed class SpriteFiles
{
    private readonly Dictionary<string, string> files = new();
    private readonly HashSet<string> mipmapped = new();

    /// <summary>
    /// Records that <paramref name="key"/> is drawn from <paramref name="file"/>; <paramref name="scaledDown"/>
    /// for a picture drawn far below its size (card art), which then gets mipmaps.
    /// </summary>
    public void Register(string key, string file, bool scaledDown = false)
    {
        lock (files)
        {
            files[key] = file;
            if (scaledDown) mipmapped.Add(key);
            else mipmapped.Remove(key);
        }
    }

    /// <summary>True for a key registered as drawn far below its size.</summary>
    public bool IsMipmapped(string key)
    {
        lock (files) return mipmapped.Contains(key);
    }

    /// <summary>The file behind <paramref name="key"/>, or null.</summary>
    public string? FileOf(string key)
    {
        lock (files) return files.TryGetValue(key, out var f) ? f : null;
    }

    /// <summary>Width and height from a PNG file's header, or null when it is not a PNG.</summary>
    public static (int Width, int Height)? PngSize(string file)
    {
        try
        {
            using var fs = File.OpenRead(file);
            Span<byte> head = stackalloc byte[24];
            return fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length ? null : PngSize(head);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Width and height from the first 24 bytes of a PNG, or null when they are not a PNG header.</summary>
    public static (int Width, int Height)? PngSize(ReadOnlySpan<byte> head)
    {
        if (head.Length < 24) return null;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature) || !head[12..16].SequenceEqual("IHDR"u8)) return null;
        var w = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        var h = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        return w > 0 && h > 0 ? (w, h) : null;
    }
}

/// <summary>The images installed with the client: PNG files under Resources/images, named by their relative path without extension.</summary>
public sealed class InstalledImages : IImageResources
{
    private readonly string root;
    private readonly SpriteFiles files;
    private readonly Dictionary<string, Sprite?> cache = new();

    public InstalledImages(string root, SpriteFiles files)
    {
        this.root = Path.GetFullPath(root);
        this.files = files;
    }

    /// <inheritdoc/>
    public Sprite? Load(string path)
    {
        if (cache.TryGetValue(path ?? "", out var known)) return known;
        var sprite = Find(path ?? "");
        cache[path ?? ""] = sprite;
        return sprite;
    }

    private Sprite? Find(string path)
    {
        var relative = path.Replace('\\', '/').Trim();
        if (relative.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) relative = relative[..^4];
        // Paths come from service data (card frames, icons); none may leave the image folder.
        if (relative.Length == 0 || relative.StartsWith('/') || relative.Split('/').Any(p => p is "" or "." or ".."))
            return null;
        var file = Path.GetFullPath(Path.Combine(root, relative + ".png"));
        if (!file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(file)) return null;
        if (SpriteFiles.PngSize(file) is not { } size) return null;
        var key = relative;
        files.Register(key, file);
        return new Sprite(key, size.Width, size.Height);
    }
}
