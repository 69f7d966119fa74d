using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Lanes.Client.Cards;

namespace Lanes.Client.Match;

/// <summary>
/// A replay saved as a small versioned JSON file (".lanesreplay"): the match's records with the
/// catalogue entries and tips its cards need, so it plays without a service. The file names its
/// format and version, and carries the SHA-256 of its content, so that a file that is no replay,
/// one of a newer version, or one that was cut short or changed is refused with a message.
/// </summary>
public static class ReplayFile
{
    /// <summary>The ending of a replay file's name.</summary>
    public const string Extension = ".lanesreplay";

    /// <summary>The "format" a replay file names.</summary>
    public const string Format = "lanesreplay";

    /// <summary>The version this client writes, and the newest it reads.</summary>
    public const int Version = 1;

    /// <summary>The largest file read as a replay: a long match's records are a few megabytes.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    /// <summary>What a file that is no replay is told.</summary>
    public const string NotAReplay = "This file is not a Lanes replay.";

    /// <summary>What a file whose content does not match its checksum, or cannot be read as one, is told.</summary>
    public const string Damaged = "This replay file is damaged or was changed after it was saved.";

    private static readonly Regex Link = new(@"link=(\d+)", RegexOptions.CultureInvariant);

    /// <summary>A replay read from a file, with the catalogue of the cards it shows.</summary>
    public sealed record Contents(Replay Replay, CardCatalogue Catalogue);

    /// <summary>The file's text for <paramref name="replay"/>, with the entries of <paramref name="catalogue"/> that its cards need.</summary>
    public static string Write(Replay replay, CardCatalogue catalogue)
    {
        var content = replay.ToJson();
        var cards = JsonValue.Array();
        foreach (var id in CardsNeeded(replay, catalogue)) cards.Add(CardCatalogue.WriteCard(catalogue.AllCards[id]));
        content["cards"] = cards;
        var tips = JsonValue.Array();
        foreach (var (name, text) in catalogue.Tips)
        {
            var tip = JsonValue.Object();
            tip["name"] = name;
            tip["tip"] = text;
            tip["shownumber"] = catalogue.ShowsKeywordNumber.GetValueOrDefault(name) ? 1 : 0;
            tips.Add(tip);
        }
        content["tips"] = tips;
        var file = JsonValue.Object();
        file["format"] = Format;
        file["version"] = Version;
        file["sha256"] = Checksum(content);
        file["replay"] = content;
        return file.Json;
    }

    /// <summary>
    /// Reads a replay file's text into the replay and a catalogue of its own for <paramref name="scene"/>.
    /// Null, with the message for the player, when the text is no replay, of a newer version, or damaged.
    /// </summary>
    public static Contents? Read(string? text, Scene scene, out string problem)
    {
        problem = "";
        if (!JsonValue.TryParse(text, out var file, out _) || !file.IsObject)
        {
            // A replay cut short still begins like one.
            problem = text != null && text.Contains("\"" + Format + "\"", StringComparison.Ordinal) ? Damaged : NotAReplay;
            return null;
        }
        if (file["format"].Text != Format || file["version"].Int < 1)
        {
            problem = NotAReplay;
            return null;
        }
        if (file["version"].Int > Version)
        {
            problem = "This replay was saved by a newer version of Lanes (file version " + file["version"].Value +
                "); this version reads replays up to version " + GameController.Dec(Version) + ".";
            return null;
        }
        var content = file["replay"];
        if (file["sha256"].Text != Checksum(content) || Replay.Read(content, out _) is not { } replay)
        {
            problem = Damaged;
            return null;
        }
        var catalogue = new CardCatalogue(scene);
        foreach (var c in content["cards"])
        {
            if (c["CardId"].Text is { } id) catalogue.AllCards[id] = CardCatalogue.ReadCard(c);
        }
        foreach (var tip in content["tips"])
        {
            if (tip["name"].Text is not { } name) continue;
            catalogue.Tips[name] = tip["tip"].Value;
            catalogue.ShowsKeywordNumber[name] = tip["shownumber"].Int >= 1;
        }
        return new Contents(replay, catalogue);
    }

    /// <summary>A file name for the replay: its date, the opponent and the match number, with nothing a file system would refuse.</summary>
    public static string FileName(Replay replay)
    {
        var date = DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(replay.Game["date"].Long, 0, 253402300799)).UtcDateTime;
        var opponent = new string(replay.Seats[2 - replay.Seat].Name.Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray()).Trim('-');
        return date.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) + " " +
            (opponent.Length > 0 ? opponent + " " : "") + "match " + GameController.Dec(replay.GameId) + Extension;
    }

    /// <summary>
    /// The catalogue ids the replay shows: the cards of its objects and its log's links, with every
    /// level of their upgrade chains and the cards they refer to, which the card zoom shows too.
    /// </summary>
    public static IReadOnlyList<string> CardsNeeded(Replay replay, CardCatalogue catalogue)
    {
        var wanted = new Queue<string>();
        foreach (var m in replay.Messages)
        {
            if (m["object"].Flag && MessageReader.Object(m["object"].Value, out _) is { } read) wanted.Enqueue(read.Record["CardId"].Value);
            foreach (System.Text.RegularExpressions.Match link in Link.Matches(m["logmessage"].Value)) wanted.Enqueue(link.Groups[1].Value);
        }
        var needed = new SortedSet<string>(StringComparer.Ordinal);
        while (wanted.TryDequeue(out var id))
        {
            if (!catalogue.AllCards.TryGetValue(id, out var card) || !needed.Add(id)) continue;
            wanted.Enqueue(Card.Key(card.LevelsFrom));
            wanted.Enqueue(Card.Key(card.LevelsTo));
            foreach (var reference in (card.References ?? "").Split(',')) wanted.Enqueue(reference.Trim());
        }
        return needed.ToList();
    }

    private static string Checksum(JsonValue content) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(content.Json)));
}
