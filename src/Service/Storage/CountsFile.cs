using System.IO.MemoryMappedFiles;

namespace Lanes.Service.Storage;

/// <summary>
/// Counts kept in a small file beside the SQLite database and mapped into memory, so every service
/// process on that file (they share one machine: SQLite wants a local file) sees each step at once,
/// without a read of the database.
/// </summary>
public sealed unsafe class CountsFile : IDisposable
{
    public const int Slots = 2;

    private readonly MemoryMappedViewAccessor view;

    public CountsFile(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(path, options))
        {
            if (stream.Length < Slots * sizeof(long))
            {
                stream.SetLength(Slots * sizeof(long));
            }
        }

        // The mapping outlives the file's handle.
        using var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, Slots * sizeof(long), MemoryMappedFileAccess.ReadWrite);
        view = file.CreateViewAccessor(0, Slots * sizeof(long), MemoryMappedFileAccess.ReadWrite);
    }

    public IChangeCounter Counter(int slot) => slot is >= 0 and < Slots ? new Slot(this, slot) : throw new ArgumentOutOfRangeException(nameof(slot));

    // Each use holds the mapping for its moment, so a use that comes after Dispose is refused
    // (ObjectDisposedException) instead of reading memory that is gone.
    private long Read(int slot)
    {
        var handle = view.SafeMemoryMappedViewHandle;
        byte* start = null;
        handle.AcquirePointer(ref start);
        try
        {
            return Volatile.Read(ref ((long*)(start + view.PointerOffset))[slot]);
        }
        finally
        {
            handle.ReleasePointer();
        }
    }

    private void Advance(int slot)
    {
        var handle = view.SafeMemoryMappedViewHandle;
        byte* start = null;
        handle.AcquirePointer(ref start);
        try
        {
            Interlocked.Increment(ref ((long*)(start + view.PointerOffset))[slot]);
        }
        finally
        {
            handle.ReleasePointer();
        }
    }

    public void Dispose() => view.Dispose();

    private sealed class Slot(CountsFile file, int slot) : IChangeCounter
    {
        public long Value => file.Read(slot);

        public void Advance() => file.Advance(slot);
    }
}

/// <summary>A count for a database only this process can open (an in-memory one).</summary>
public sealed class LocalCounter : IChangeCounter
{
    private long value;

    public long Value => Interlocked.Read(ref value);

    public void Advance() => Interlocked.Increment(ref value);
}
