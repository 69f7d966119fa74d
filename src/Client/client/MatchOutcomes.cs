using Lanes.Client.Cards;
using Lanes.Client.Match;
using Lanes.Client.Progress;

namespace Lanes.Client.Client;

/// <summary>
/// What the client knows of its matches beyond their tables: the queue and deck each came from, as the
/// match list names them, and what a finished one earned, from the lobby messages the service sends
/// right after its result (the experience, a level reached and the gold that came with it).
/// </summary>
internal sealed class MatchOutcomes(ProgressController progress, CardCatalogue catalogue)
{
    private readonly Dictionary<int, (string Queue, string Deck)> origins = new();
    private readonly Dictionary<int, MatchEarnings> earnings = new();

    // The match whose result came last, while the messages after it still tell what it earned.
    private int ended;
    private int levelBefore, experienceBefore;

    /// <summary>Remembers the queue key and deck name of a match the match list shows.</summary>
    public void Remember(int gameId, string queue, string deck)
    {
        if (gameId > 0 && queue.Length > 0 && deck.Length > 0) origins[gameId] = (queue, deck);
    }

    /// <summary>The queue key and deck name match <paramref name="gameId"/> came from, if the list named them.</summary>
    public (string Queue, string Deck)? Origin(int gameId) => origins.TryGetValue(gameId, out var o) ? o : null;

    /// <summary>What match <paramref name="gameId"/> earned, once its result has come.</summary>
    public MatchEarnings? Earnings(int gameId) => earnings.TryGetValue(gameId, out var e) ? e : null;

    /// <summary>
    /// Reads one lobby message before the progress views apply it: a result starts a match's earnings,
    /// and the experience, level and item messages straight after it add to them.
    /// </summary>
    public void Read(string text, int? resultOf)
    {
        if (resultOf is { } game)
        {
            ended = game;
            levelBefore = progress.Level;
            experienceBefore = progress.Experience;
            earnings[game] = MatchEarnings.None with
            {
                LevelBefore = levelBefore,
                ExperienceInLevel = experienceBefore,
                LevelSpan = Span(levelBefore),
            };
            return;
        }
        if (ended <= 0 || !earnings.TryGetValue(ended, out var so)) return;
        var pieces = text.Split(':');
        if (text.StartsWith("exp:", StringComparison.Ordinal) && pieces.Length >= 2 && Invariant.TryReadInt(pieces[1], out var exp))
        {
            earnings[ended] = so with { Experience = Gained(so.LevelReached ?? levelBefore, exp), ExperienceInLevel = exp };
            lastExperience = exp;
        }
        else if (text.StartsWith("level:", StringComparison.Ordinal) && pieces.Length >= 2 && Invariant.TryReadInt(pieces[1], out var level))
        {
            earnings[ended] = so with { LevelReached = level, Experience = Gained(level, lastExperience), LevelSpan = Span(level) };
        }
        else if (text.StartsWith("new:Currency.Gold:", StringComparison.Ordinal) && pieces.Length >= 3 && Invariant.TryReadInt(pieces[2], out var gold))
        {
            earnings[ended] = so with { Gold = so.Gold + gold };
        }
        else if (text.StartsWith("new:", StringComparison.Ordinal) && pieces.Length >= 3 && Invariant.TryReadInt(pieces[2], out var count) && count > 0)
        {
            var item = ItemNames.Amount(count, pieces[1], id => catalogue.AllCards.TryGetValue(Card.Key(id), out var c) ? c.Name : null);
            earnings[ended] = so with { Items = so.Items.Append(item).ToList() };
        }
        else if (!text.StartsWith("new:", StringComparison.Ordinal))
        {
            // Another kind of message: what came after the result has all been told.
            ended = 0;
        }
    }

    private int lastExperience;

    // Experience between the standing before the result and the one now; across a level the service's
    // list of levels says where each begins, and without it the gain cannot be told.
    private int? Gained(int levelNow, int experienceNow)
    {
        if (levelNow == levelBefore) return experienceNow >= experienceBefore ? experienceNow - experienceBefore : null;
        if (Start(levelNow) is { } now && Start(levelBefore) is { } before) return now + experienceNow - (before + experienceBefore);
        return null;
    }

    // The experience from the start of a level to the start of the next, from the service's list of levels.
    private int? Span(int level) =>
        level < int.MaxValue && Start(level) is { } start && Start(level + 1) is { } next && next > start ? next - start : null;

    private int? Start(int level) =>
        progress.Levels.TryGetValue(level.ToString(CultureInfo.InvariantCulture), out var entry) && entry["exp"].Present ? entry["exp"].Int : null;
}
