namespace Lanes.Client.Match;

/// <summary>What a finished match earned the player, as the lobby's messages after its result told it.</summary>
/// <param name="Experience">Experience gained; null while the client cannot tell (a level gained without the level list).</param>
/// <param name="Gold">Gold gained.</param>
/// <param name="LevelReached">The account level reached, when the match raised it.</param>
/// <param name="Items">Everything else it brought (a level's ticket or pack), each as a player reads it ("1 ticket").</param>
public sealed record MatchEarnings(int? Experience, int Gold, int? LevelReached, IReadOnlyList<string> Items)
{
    /// <summary>What a result brings before its messages have said more: nothing yet.</summary>
    public static readonly MatchEarnings None = new(0, 0, null, Array.Empty<string>());

    /// <summary>The account level before the match; 0 while the client has not heard it.</summary>
    public int LevelBefore { get; init; }

    /// <summary>The level the player stands at now.</summary>
    public int Level => LevelReached ?? LevelBefore;

    /// <summary>The experience the player has within <see cref="Level"/> now.</summary>
    public int ExperienceInLevel { get; init; }

    /// <summary>How much experience <see cref="Level"/> spans; null when the list of levels does not tell.</summary>
    public int? LevelSpan { get; init; }
}

/// <summary>The part of an end-of-match banner that tells what the match earned, and its buttons to play again or watch it.</summary>
public sealed class MatchSummary
{
    public required TextField Earned { get; init; }

    /// <summary>Queues again with the same queue and deck; hidden when the client cannot tell them.</summary>
    public required Button PlayAgain { get; init; }

    /// <summary>Opens the replay of the match that just ended; hidden over a replay, which is one already.</summary>
    public required Button WatchReplay { get; init; }

    /// <summary>The level the player stands at after the match, with the bar of its experience.</summary>
    public required Node Standing { get; init; }

    public required TextField Level { get; init; }
    public required Slider Bar { get; init; }
    public required TextField BarText { get; init; }

    /// <summary>
    /// Shows where the player stands after the match: the level, and the bar filled with its experience.
    /// Nothing while the earnings are still on their way, or when the level's size is not known.
    /// </summary>
    public void ShowStanding(MatchEarnings? earnings)
    {
        var known = earnings is { Level: > 0, LevelSpan: > 0 };
        if (Standing.ActiveSelf != known) Standing.SetActive(known);
        if (!known) return;
        var span = earnings!.LevelSpan!.Value;
        var now = Math.Clamp(earnings.ExperienceInLevel, 0, span);
        Level.Text = "Level " + Invariant.Text(earnings.Level);
        Bar.MaxValue = span;
        Bar.Value = now;
        BarText.Text = Invariant.Text(now) + " / " + Invariant.Text(span);
    }

    /// <summary>The text of the earnings, one line each; the wait while they are still on their way.</summary>
    public static string Text(MatchEarnings? earnings)
    {
        if (earnings == null) return "Counting what you earned...";
        var lines = new List<string>
        {
            earnings.Experience is { } exp ? "+" + Invariant.Text(exp) + " experience" : "Experience gained",
            "+" + Invariant.Text(earnings.Gold) + " gold",
        };
        lines.AddRange(earnings.Items.Select(item => "+" + item));
        if (earnings.LevelReached is { } level) lines.Add("<color=#F0C85A>Level " + Invariant.Text(level) + " reached!</color>");
        return string.Join("\n", lines);
    }
}
