using System.Text;

namespace Lanes.Client.Decks;

/// <summary>
/// The short code of a deck that players paste to one another. Its bytes are a version, the number
/// of distinct cards, then for each card in ascending id order the step from the previous id and
/// the copies, every number a variable-length integer (seven bits a byte, low bits first, the top
/// bit set on all but the last byte); a 16-bit checksum over those bytes ends it, and the whole is
/// written in unpadded base64url. The same deck always gives the same code.
/// </summary>
public static class DeckCode
{
    /// <summary>The version this client writes and the only one it reads.</summary>
    public const byte Version = 1;

    /// <summary>More distinct cards or copies than any deck holds; a code past them is no deck.</summary>
    public const int MaxEntries = 200;

    /// <summary>The most copies of one card a code may carry.</summary>
    public const int MaxCopies = 99;

    /// <summary>The longest code read; a longer text is no deck code.</summary>
    public const int MaxLength = 2048;

    /// <summary>The code of the deck <paramref name="cards"/> (card id to copies); entries with no copy are left out.</summary>
    public static string Encode(IReadOnlyDictionary<int, int> cards) => Encode(cards, Version);

    /// <summary>The code of a deck as version <paramref name="version"/> would write it, for codes of other versions.</summary>
    internal static string Encode(IReadOnlyDictionary<int, int> cards, byte version)
    {
        var entries = cards.Where(e => e.Value > 0 && e.Key > 0).OrderBy(e => e.Key).ToList();
        var bytes = new List<byte> { version };
        WriteVarint(bytes, (uint)entries.Count);
        var previous = 0;
        foreach (var (id, copies) in entries)
        {
            WriteVarint(bytes, (uint)(id - previous));
            WriteVarint(bytes, (uint)copies);
            previous = id;
        }
        var sum = Checksum(bytes);
        bytes.Add((byte)(sum >> 8));
        bytes.Add((byte)sum);
        return Convert.ToBase64String(bytes.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>
    /// Reads a code back into its deck (card id to copies), or says in the player's words why it cannot:
    /// a text that is no deck code, one damaged on the way, or one from a version this client does not know.
    /// </summary>
    public static DeckCodeReading Decode(string? code)
    {
        var text = (code ?? "").Trim();
        if (text.Length == 0) return DeckCodeReading.Refused("There is no deck code to read: copy a code first.");
        if (text.Length > MaxLength) return DeckCodeReading.Refused("This is not a deck code: it is far too long.");
        if (text.Any(c => !IsCodeLetter(c))) return DeckCodeReading.Refused("This is not a deck code: it has letters a deck code never has.");
        var bytes = FromBase64Url(text);
        if (bytes == null) return DeckCodeReading.Refused("This deck code is damaged: letters are missing or added.");
        if (bytes.Length < 4) return DeckCodeReading.Refused("This deck code is damaged: it is too short.");
        var body = bytes.AsSpan(0, bytes.Length - 2);
        var sum = (ushort)((bytes[^2] << 8) | bytes[^1]);
        if (Checksum(body.ToArray()) != sum) return DeckCodeReading.Refused("This deck code is damaged: part of it is missing or changed.");
        if (body[0] != Version)
            return DeckCodeReading.Refused("This deck code was made by another version of the game (version "
                + body[0].ToString(CultureInfo.InvariantCulture) + "); this one reads version "
                + Version.ToString(CultureInfo.InvariantCulture) + " codes.");

        var at = 1;
        var damaged = DeckCodeReading.Refused("This deck code is damaged: its cards cannot be read.");
        if (!ReadVarint(body, ref at, out var count) || count > MaxEntries) return damaged;
        var cards = new Dictionary<int, int>();
        long id = 0;
        for (var i = 0; i < count; i++)
        {
            if (!ReadVarint(body, ref at, out var step) || !ReadVarint(body, ref at, out var copies)) return damaged;
            // Ids rise strictly, so every step is at least one and a card never comes twice.
            id += step;
            if (step == 0 || id > int.MaxValue || copies == 0 || copies > MaxCopies) return damaged;
            cards[(int)id] = (int)copies;
        }
        if (at != body.Length) return damaged;
        return new DeckCodeReading(cards, null);
    }

    private static void WriteVarint(List<byte> bytes, uint value)
    {
        while (value >= 0x80)
        {
            bytes.Add((byte)(value | 0x80));
            value >>= 7;
        }
        bytes.Add((byte)value);
    }

    private static bool ReadVarint(ReadOnlySpan<byte> bytes, ref int at, out uint value)
    {
        value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (at >= bytes.Length) return false;
            var b = bytes[at++];
            if (shift == 28 && b > 0x0F) return false;
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return true;
        }
        return false;
    }

    /// <summary>CRC-16/CCITT-FALSE: catches every change of one or two bytes and every burst up to 16 bits.</summary>
    private static ushort Checksum(IEnumerable<byte> bytes)
    {
        ushort crc = 0xFFFF;
        foreach (var b in bytes)
        {
            crc ^= (ushort)(b << 8);
            for (var bit = 0; bit < 8; bit++)
                crc = (crc & 0x8000) != 0 ? (ushort)((crc << 1) ^ 0x1021) : (ushort)(crc << 1);
        }
        return crc;
    }

    private static bool IsCodeLetter(char c) => c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_';

    private static byte[]? FromBase64Url(string text)
    {
        var sb = new StringBuilder(text.Length + 3);
        foreach (var c in text) sb.Append(c switch { '-' => '+', '_' => '/', _ => c });
        if (sb.Length % 4 == 1) return null;
        while (sb.Length % 4 != 0) sb.Append('=');
        try
        {
            return Convert.FromBase64String(sb.ToString());
        }
        catch (FormatException)
        {
            return null;
        }
    }
}

/// <summary>What reading a deck code gave: the deck, or why there is none.</summary>
/// <param name="Cards">Card id to copies; empty when refused.</param>
/// <param name="Refusal">Why the code was refused, in the player's words; null when it was read.</param>
public sealed record DeckCodeReading(IReadOnlyDictionary<int, int> Cards, string? Refusal)
{
    /// <summary>A reading that refused the code.</summary>
    public static DeckCodeReading Refused(string why) => new(new Dictionary<int, int>(), why);

    /// <summary>True when the code was read.</summary>
    public bool Ok => Refusal == null;
}
