using Lanes.Client.Cards;

namespace Lanes.Client.Match;

/// <summary>
/// What a replay's table reaches of the client: the player's look, sounds and error screen, a
/// catalogue (the client's, or the one a replay file brought), and no running match: a replay is
/// not one, so it tells the lobby nothing. Leaving the table (its lobby button) ends the replay.
/// </summary>
internal sealed class ReplayHost(IMatchHost? client, CardCatalogue catalogue, Action leave) : IMatchHost
{
    /// <summary>The player id that a replay's first state gives the seat of the player who saw the match.</summary>
    public const int ViewerId = 1;

    public int UserId => ViewerId;

    public CardCatalogue Catalogue => catalogue;

    public IReadOnlyList<string> Avatars => client?.Avatars ?? Theme.Avatars;

    public int OurBackground => client?.OurBackground ?? 0;

    public IReadOnlyCollection<int> RunningGames => [];

    public IReadOnlyDictionary<int, bool> GamesTurn { get; } = new Dictionary<int, bool>();

    public void PlaySound(string sound) => client?.PlaySound(sound);

    public void ShowError(string text) => client?.ShowError(text);

    public void SetGamesTurn(int gameId, bool waiting)
    {
    }

    public void ForgetGamesTurn(int gameId)
    {
    }

    public void ShowTurn(int gameId, bool ours)
    {
    }

    public void SwitchFocus(string screen) => leave();

    // A replay is watched already.
    public void WatchReplay(int gameId)
    {
    }

    public void ShowRules() => client?.ShowRules();

    // A replay plays nothing itself, earns nothing and cannot be queued for again.
    public bool AutoPass => false;

    public MatchEarnings? Earnings(int gameId) => null;

    public bool CanPlayAgain(int gameId) => false;

    public void PlayAgain(int gameId, bool timed)
    {
    }
}
