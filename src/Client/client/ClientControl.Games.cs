using System.Globalization;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;

namespace Lanes.Client.Client;

/// <summary>The running matches of the lobby: their labels and one hidden table per match.</summary>
public partial class ClientControl
{
    /// <summary>The container of the running-match labels (and of the queue labels).</summary>
    public Node? gamelabelfield;

    /// <summary>The match list task: rebuilds the labels and creates a table for each new match.</summary>
    public async Task getgames()
    {
        var api = Platform();
        await api.request(ServiceContract.MyGames, new Form(), true);
        // A failed transfer's body is no match list: the labels stay as they were.
        var reply = api.error ? JsonValue.None : JsonValue.Parse(api.apiResult, Log, ServiceContract.MyGames);
        if (reply.Present && gamelabelfield != null && !gamelabelfield.IsDestroyed)
        {
            gamelabelfield.DestroyChildren();
            foreach (var entry in reply["games"])
            {
                var label = gamelabelprefab(gamelabelfield);
                label.cc = this;
                label.opponent = entry["opponent"].Value;
                label.deck = entry["mydeck"].Value;
                label.gameid = entry["gameId"].Int;
                label.gametype = entry["queuekey"].Value;
                // A new label for a match whose table already told whose turn it is shows that turn,
                // not "Unknown" until the table's next turn change.
                if (gamesturn.TryGetValue(label.gameid, out var ours)) label.currentturn = ours ? "yours" : "opponent";
                label.redraw();
                Log.Info(entry.Json);
                Log.Info("got this game data");

                var number = entry["gameId"].Int;
                if (gamesrunning.ContainsKey(number)) continue;
                var table = gameprefab(Scene!.Root);
                gamesrunning[number] = table;
                Hide(table.Node);
                table.gameid = number;
                if (focus == "Main") switchfocus(entry["gameId"].Value);
            }
        }
        else if (!api.error && !reply.Present && api.apiResult.Length > 0)
        {
            Log.Warning("mygames: the reply could not be read; the match list is left as it was.");
        }
        Scheduler.Run(getqueues, "getqueues");
    }

    /// <summary>The label of a running match, or null when the list does not show it.</summary>
    public gamelabelcontrol? GameLabel(int gameid)
    {
        if (gamelabelfield == null) return null;
        foreach (var c in gamelabelfield.Children)
        {
            if (c.IsDestroyPending) continue;
            if (c.GetBehaviour<gamelabelcontrol>() is { } label && label.gameid == gameid) return label;
        }
        return null;
    }

    /// <summary>The decimal text of a match number, as the screen names use it.</summary>
    internal static string GameName(int gameid) => gameid.ToString(CultureInfo.InvariantCulture);
}
