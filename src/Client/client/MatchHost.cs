using Lanes.Client.Cards;
using Lanes.Client.Decks;
using Lanes.Client.Match;

namespace Lanes.Client.Client;

/// <summary>
/// What the match tables need of the client, gathered from the controllers that own it: the signed-in
/// player from the session, the catalogue, the look and the sounds from the settings, the running
/// matches and their labels from the lobby, the screens and the error screen from the client controller.
/// </summary>
internal sealed class MatchHost : IMatchHost
{
    private readonly ClientControl client;

    /// <summary>The host of <paramref name="client"/>'s tables; it reads the controllers each time it is asked.</summary>
    public MatchHost(ClientControl client) => this.client = client;

    public int UserId => client.Session.UserId;

    public CardCatalogue Catalogue => client.Catalogue;

    public IReadOnlyList<string> Avatars => client.Lobby.Avatars;

    public int OurBackground => client.Settings.OurBackground;

    public IReadOnlyCollection<int> RunningGames => client.Lobby.GamesRunning.Keys;

    public IReadOnlyDictionary<int, bool> GamesTurn => client.Lobby.GamesTurn;

    public void PlaySound(string sound) => client.Settings.PlaySound(sound);

    public void ShowError(string text) => client.ShowError(text);

    public void SetGamesTurn(int gameId, bool waiting) => client.Lobby.GamesTurn[gameId] = waiting;

    public void ForgetGamesTurn(int gameId) => client.Lobby.GamesTurn.Remove(gameId);

    public void ShowTurn(int gameId, bool ours)
    {
        // The labels are the lobby's rows; a walk of the whole scene for each turn record would cost
        // more than the rest of the record together.
        if (client.Lobby.Screen?.GameLabelField is not { } rows) return;
        foreach (var row in rows.Children)
        {
            if (row.GetBehaviour<GameLabel>() is not { } label || label.GameId != gameId) continue;
            label.CurrentTurn = ours ? "yours" : "opponent";
            label.Redraw();
        }
    }

    public void SwitchFocus(string screen) => client.SwitchFocus(screen);

    public void WatchReplay(int gameId) => client.Scheduler.Run(() => client.Replays.Watch(gameId, "Main"), "watchreplay");

    public void ShowRules() => client.Rules?.Open();

    public bool AutoPass => client.Settings.AutoPass;

    public MatchEarnings? Earnings(int gameId) => client.Lobby.Outcomes.Earnings(gameId);

    public bool CanPlayAgain(int gameId) => SavedDeckOf(gameId) != null;

    public void PlayAgain(int gameId, bool timed)
    {
        if (client.Lobby.Outcomes.Origin(gameId) is not { } origin || SavedDeckOf(gameId) is not { } deckId) return;
        // A challenge room is joined by its name; any other queue by its key, as its chooser would.
        const string room = "Challenge-";
        var events = client.Events;
        if (origin.Queue.StartsWith(room, StringComparison.Ordinal))
        {
            client.Scheduler.Run(() => events.JoinConstructedQueue(deckId, timed, origin.Queue[room.Length..]), "playagain");
            return;
        }
        events.QueueName = origin.Queue;
        client.Scheduler.Run(() => events.JoinConstructedQueue(deckId, timed, ""), "playagain");
    }

    // The id of the player's own saved deck the match was played with; none for a drafted event deck,
    // which its event queues with, or a deck no longer saved.
    private string? SavedDeckOf(int gameId)
    {
        if (client.Lobby.Outcomes.Origin(gameId) is not { } origin) return null;
        if (!client.Decks.Decks.TryGetValue(origin.Deck, out var record) || DecksController.DeckEvent(record) > 0) return null;
        return record["deckid"].Present ? record["deckid"].Value : null;
    }
}
