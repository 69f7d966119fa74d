namespace Lanes.Client.Platform;

/// <summary>The outcome of reading or writing one file: whether it failed, why, and the text read or the path written.</summary>
/// <param name="Failed">True when the file could not be read or written.</param>
/// <param name="Error">What went wrong, in words a player can act on; empty on success.</param>
/// <param name="Text">The file's text after a read, the full path after a write.</param>
public sealed record FileOutcome(bool Failed, string Error, string Text);

/// <summary>The player's replay files: the folder they are saved in, and reading and writing them. Implementations never throw.</summary>
public interface IReplayFiles
{
    /// <summary>The folder replays are saved in, as the player would type it.</summary>
    string Folder { get; }

    /// <summary>The full paths of the replay files in <see cref="Folder"/>, newest first; empty when there is none or no folder.</summary>
    IReadOnlyList<string> List();

    /// <summary>Writes <paramref name="text"/> to a new file named <paramref name="fileName"/> in <see cref="Folder"/> (never over another file).</summary>
    Task<FileOutcome> SaveAsync(string fileName, string text);

    /// <summary>Reads the file at <paramref name="path"/>; one larger than <paramref name="maxBytes"/> is refused unread.</summary>
    Task<FileOutcome> ReadAsync(string path, long maxBytes);
}
