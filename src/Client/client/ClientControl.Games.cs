using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;

namespace Lanes.Client.Client;

/// <summary>The running matches of the lobby: their labels and one hidden table per match.</summary>
public partial class ClientControl
{
    /// <summary>The container of the running-match labels (and of the queue labels).</summary>
    public Node? GameLabelField;

    /// <summary>The match list task: rebuilds the labels and creates a table for each new match.</summary>
    public async Task GetGames()
    {
        var api = Platform();
        await api.Request(ServiceContract.MyGames, new Form(), true);
        // A failed transfer's body is no match list: the labels stay as they were.
        var reply = api.Failed ? JsonValue.None : JsonValue.Parse(api.Body, Log, ServiceContract.MyGames);
        if (reply.Present && GameLabelField != null && !GameLabelField.IsDestroyed)
        {
            GameLabelField.DestroyChildren();
            foreach (var entry in reply["games"])
            {
                var label = GameLabelPrefab(GameLabelField);
                label.Client = this;
                label.Opponent = entry["opponent"].Value;
                label.Deck = entry["mydeck"].Value;
                label.GameId = entry["gameId"].Int;
                label.GameType = entry["queuekey"].Value;
                // A new label for a match whose table already told whose turn it is shows that turn,
                // not "Unknown" until the table's next turn change.
                if (GamesTurn.TryGetValue(label.GameId, out var ours)) label.CurrentTurn = ours ? "yours" : "opponent";
                label.Redraw();
                Log.Info(entry.Json);
                Log.Info("got this game data");

                var number = entry["gameId"].Int;
                if (GamesRunning.ContainsKey(number)) continue;
                var table = GamePrefab(Scene!.Root, this);
                GamesRunning[number] = table;
                Hide(table.Node);
                table.GameId = number;
                if (Focus == "Main") SwitchFocus(entry["gameId"].Value);
            }
        }
        else if (!api.Failed && !reply.Present && api.Body.Length > 0)
        {
            Log.Warning("mygames: the reply could not be read; the match list is left as it was.");
        }
        Scheduler.Run(GetQueues, "getqueues");
    }

    /// <summary>The label of a running match, or null when the list does not show it.</summary>
    public GameLabel? GameLabel(int gameId)
    {
        if (GameLabelField == null) return null;
        foreach (var c in GameLabelField.Children)
        {
            if (c.IsDestroyPending) continue;
            if (c.GetBehaviour<GameLabel>() is { } label && label.GameId == gameId) return label;
        }
        return null;
    }
}
