using System.Security.Cryptography;
using System.Text;
using Lanes.Service.Match.Engine;

namespace Lanes.Service.Match;

/// <summary>
/// Recognises an action sent again. The client's game channel sends a request once more when its
/// reply did not arrive, and the first may well have been applied; the same player sending the same
/// script with the same fields (its "startmessage" included) is that request again. It is answered
/// with the first reply and changes nothing.
/// </summary>
public static class RepeatedActions
{
    /// <summary>Accepted actions remembered per player; a retry follows its first attempt closely.</summary>
    public const int Remembered = 16;

    /// <summary>A digest of the script and every field but the session, whose order and token do not make another action.</summary>
    public static string Digest(string script, IReadOnlyDictionary<string, string> form)
    {
        var text = new StringBuilder(script).Append('\n');
        foreach (var (name, value) in form.Where(f => f.Key != "session").OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            // Lengths first, so that no choice of names and values can make two forms read alike.
            text.Append(name.Length).Append(':').Append(name).Append(value.Length).Append(':').Append(value).Append('\n');
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>The earlier answer to this player's request, or null when it is new.</summary>
    public static AnsweredAction? Find(MatchState state, int seat, string digest) =>
        state.Answered.LastOrDefault(a => a.Seat == seat && a.Request == digest);

    /// <summary>Remembers an accepted action with what its reply held, forgetting the player's oldest beyond <see cref="Remembered"/>.</summary>
    public static void Remember(MatchState state, int seat, string digest, long after, long now)
    {
        state.Answered.Add(new AnsweredAction
        {
            Seat = seat,
            Request = digest,
            After = after,
            Through = state.NextMessageId - 1,
            Time = now,
        });
        var mine = state.Answered.Where(a => a.Seat == seat).ToList();
        foreach (var old in mine.Take(mine.Count - Remembered))
        {
            state.Answered.Remove(old);
        }
    }
}
