using Lanes.Client.Platform.Json;

namespace Lanes.Client.Client;

/// <summary>The player's saved decks, kept under their names and under their event ids.</summary>
public partial class ClientControl
{
    /// <summary>Loads a saved deck into the deck editor by its key in <see cref="Decks"/>; wired in by the editor.</summary>
    public Action<string>? LoadDeck;

    /// <summary>Closes the editor's saved-deck chooser; wired in by the editor.</summary>
    public Action? CloseLoad;

    /// <summary>Set where the client cannot reach the system clipboard: the deck editor then offers an on-screen text panel.</summary>
    public bool UseOnScreenClipboard;

    /// <summary>The deck list task: replaces <see cref="Decks"/> by the service's list.</summary>
    public async Task GetMyDecks()
    {
        Log.Info("Getting decks");
        var api = Platform();
        await api.Request(ServiceContract.GetDecks, new Form(), true);
        var reply = JsonValue.Parse(api.Body, Log, ServiceContract.GetDecks);
        // A failed transfer or an unreadable body says nothing about the decks: emptying the map would
        // leave the player with no deck to queue with until the next reload.
        if (api.Failed || !reply.IsObject)
        {
            Log.Warning("getdecks: no deck list in the reply; the decks are left as they were.");
            return;
        }

        Decks.Clear();
        foreach (var record in reply["decks"])
        {
            var name = record["deckname"];
            if (!name.Present)
            {
                Log.Warning("getdecks: a deck without a name is left out: " + record.Json);
                continue;
            }
            Decks[name.Value] = record;
            Decks[DeckEvent(record).ToString(System.Globalization.CultureInfo.InvariantCulture)] = record;
        }
    }

    /// <summary>The event a deck belongs to; 0 or less for the player's own decks.</summary>
    internal static int DeckEvent(JsonValue record) => record["eventid"].Int;
}
