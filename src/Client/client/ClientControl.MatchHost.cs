/*
 * Exposes the controller's own state to the match tables through explicit interface members,
 * reachable only through an IMatchHost reference; ShowTurn alone works on the scene, not on
 * GamesTurn.
 */
using Lanes.Client.Cards;
using Lanes.Client.Match;

namespace Lanes.Client.Client;

// What the match tables need of the controller, and nothing more.
public partial class ClientControl : IMatchHost
{
    int IMatchHost.UserId => UserId;

    IReadOnlyDictionary<string, Card> IMatchHost.AllCards => AllCards;

    IReadOnlyDictionary<string, bool> IMatchHost.ShowsKeywordNumber => ShowsKeywordNumber;

    IReadOnlyList<string> IMatchHost.Avatars => Avatars;

    int IMatchHost.OurBackground => OurBackground;

    IReadOnlyCollection<int> IMatchHost.RunningGames => GamesRunning.Keys;

    IReadOnlyDictionary<int, bool> IMatchHost.GamesTurn => GamesTurn;

    /// <summary>
    /// Adds the game or overwrites its entry, so repeated calls are harmless.
    /// </summary>
    void IMatchHost.SetGamesTurn(int gameId, bool waiting) => GamesTurn[gameId] = waiting;

    void IMatchHost.ForgetGamesTurn(int gameId) => GamesTurn.Remove(gameId);

    void IMatchHost.ShowTurn(int gameId, bool ours)
    {
        var root = Scene?.Root;
        if (root == null) return;
        // OfType drops the nulls from nodes without a label; the loop doesn't stop at a match, so
        // several labels of one game all change.
        foreach (var label in root.Descendants().Select(n => n.GetBehaviour<GameLabel>()).OfType<GameLabel>())
        {
            if (label.GameId != gameId) continue;
            label.CurrentTurn = ours ? "yours" : "opponent";
            label.Redraw();
        }
    }
}
