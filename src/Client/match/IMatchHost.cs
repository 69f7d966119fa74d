using Lanes.Client.Cards;

namespace Lanes.Client.Match;

/// <summary>
/// What a match table needs from the client around it: the signed-in player, the card catalogue,
/// the player's look, sound and settings, the error screen, the lobby's record of whose turn it is in
/// each match, what a finished match earned and how it was queued for, and switching screens. The table gets it from its layout builder; a table without one
/// (the showcase) plays alone and tells nobody.
/// </summary>
public interface IMatchHost
{
    /// <summary>The signed-in player's id, compared with the players of the match to find our seat.</summary>
    int UserId { get; }

    /// <summary>The card catalogue with its tips: the cards the views show, the keywords' tips and numbers.</summary>
    CardCatalogue Catalogue { get; }

    /// <summary>The avatar pictures, by the service's avatar number.</summary>
    IReadOnlyList<string> Avatars { get; }

    /// <summary>The table background the player chose.</summary>
    int OurBackground { get; }

    /// <summary>The numbers of the running matches, each with its own table.</summary>
    IReadOnlyCollection<int> RunningGames { get; }

    /// <summary>Whether it is the player's move in each running match, by match number.</summary>
    IReadOnlyDictionary<int, bool> GamesTurn { get; }

    /// <summary>Plays a named effect at the player's volume.</summary>
    void PlaySound(string sound);

    /// <summary>Puts up an error screen with <paramref name="text"/>.</summary>
    void ShowError(string text);

    /// <summary>Records whether match <paramref name="gameId"/> waits for the player.</summary>
    void SetGamesTurn(int gameId, bool waiting);

    /// <summary>Forgets match <paramref name="gameId"/> in <see cref="GamesTurn"/>: its table is gone.</summary>
    void ForgetGamesTurn(int gameId);

    /// <summary>Shows on the lobby's labels of match <paramref name="gameId"/> whose turn it is.</summary>
    void ShowTurn(int gameId, bool ours);

    /// <summary>Shows the named screen: "Main" for the lobby, a match number's text for that match's table.</summary>
    void SwitchFocus(string screen);

    /// <summary>Plays finished match <paramref name="gameId"/> again from the service's records; leaving it shows the lobby.</summary>
    void WatchReplay(int gameId);

    /// <summary>Opens the rules page over the table.</summary>
    void ShowRules();

    /// <summary>Whether the table ends a turn by itself when nothing can be played (the player's setting).</summary>
    bool AutoPass { get; }

    /// <summary>What finished match <paramref name="gameId"/> earned the player; null until the lobby has heard.</summary>
    MatchEarnings? Earnings(int gameId);

    /// <summary>Whether the client knows the queue and deck match <paramref name="gameId"/> came from, and can queue with them again.</summary>
    bool CanPlayAgain(int gameId);

    /// <summary>Queues again with the queue and deck match <paramref name="gameId"/> came from; <paramref name="timed"/> says whether it had clocks.</summary>
    void PlayAgain(int gameId, bool timed);
}
