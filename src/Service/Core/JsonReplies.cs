using System.Buffers;
using System.Text.Json;

namespace Lanes.Service.Core;

/// <summary>Reads the UTF-8 text a reply was written as; it is valid during the call only.</summary>
public delegate T Utf8Reader<out T>(ReadOnlySpan<byte> utf8);

/// <summary>
/// Writes replies as UTF-8 JSON through one buffer and writer kept per thread. A writer asks its buffer
/// for 4 KiB at a time, so a buffer of its own per reply would cost far more than the reply's text,
/// on every request.
/// </summary>
public static class JsonReplies
{
    // A buffer that grew past this for one large reply is let go, so that it holds no memory afterwards.
    private const int KeepAtMost = 1 << 20;

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? kept;

    [ThreadStatic]
    private static Utf8JsonWriter? keptWriter;

    /// <summary>Writes one reply with <paramref name="write"/> and hands its text to <paramref name="read"/>.</summary>
    public static T Write<T>(Action<Utf8JsonWriter> write, Utf8Reader<T> read)
    {
        var buffer = kept ?? new ArrayBufferWriter<byte>(8192);
        var writer = keptWriter ?? new Utf8JsonWriter(buffer);
        // A reply written while another is (from inside a write) takes a buffer of its own.
        kept = null;
        keptWriter = null;
        try
        {
            writer.Reset(buffer);
            write(writer);
            writer.Flush();
            return read(buffer.WrittenSpan);
        }
        finally
        {
            if (buffer.Capacity <= KeepAtMost)
            {
                buffer.ResetWrittenCount();
                writer.Reset(buffer);
                kept = buffer;
                keptWriter = writer;
            }
        }
    }
}
