/*
 * Keeps replays as text files in one folder under the user's data directory. List returns full
 * paths that ReadAsync takes as they are. Both async methods answer with a FileOutcome whose first
 * field is true on failure and whose second is then the message; its third holds the written path
 * after a save and the file's text after a read.
 */
namespace Lanes.Desktop.Platform;

/// <summary>
/// Replay files in $XDG_DATA_HOME/lanes/replays (by default ~/.local/share/lanes/replays). Saving
/// never replaces a file: a name already taken gets a number. Every failure is an outcome with a
/// message, never an exception.
/// </summary>
public sealed class DesktopReplayFiles(string folder, ILog log) : IReplayFiles
{
    /// <summary>The ending of a replay file's name.</summary>
    public const string Extension = ".lanesreplay";

    /// <summary>The replays folder of this user.</summary>
    public static DesktopReplayFiles ForUser(XdgPaths paths, ILog log) => new(Path.Combine(paths.DataDir, "replays"), log);

    public string Folder { get; } = folder;

    public IReadOnlyList<string> List()
    {
        try
        {
            // SaveAsync creates the folder, so before the first save there is nothing to list.
            if (!Directory.Exists(Folder)) return [];
            // Newest first, by the time of the last write.
            return new DirectoryInfo(Folder).GetFiles("*" + Extension).OrderByDescending(f => f.LastWriteTimeUtc).Select(f => f.FullName).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("The replays folder could not be listed: " + e.Message);
            return [];
        }
    }

    public async Task<FileOutcome> SaveAsync(string fileName, string text)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            // Directory parts are cut off so the file lands in Folder, then the last extension
            // goes: "old/duel.lanesreplay" becomes "duel".
            var name = Path.GetFileNameWithoutExtension(Path.GetFileName(fileName));
            var path = Path.Combine(Folder, name + Extension);
            // With "duel" taken, the next tries are "duel (2)", then "duel (3)".
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(Folder, name + " (" + n + ")" + Extension);
            var bytes = System.Text.Encoding.UTF8.GetBytes(text);
            await Task.Run(() => AtomicFile.Write(path, bytes));
            return new FileOutcome(false, "", path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new FileOutcome(true, e.Message, "");
        }
    }

    public async Task<FileOutcome> ReadAsync(string path, long maxBytes)
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) return new FileOutcome(true, "there is no file " + path + ".", "");
            // The length comes from the file's metadata, so an oversized file is refused before
            // its content is read; exactly maxBytes passes.
            if (file.Length > maxBytes) return new FileOutcome(true, path + " is too large to be a replay.", "");
            return new FileOutcome(false, "", await File.ReadAllTextAsync(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new FileOutcome(true, e.Message, "");
        }
    }
}
