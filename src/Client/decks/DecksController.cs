namespace Lanes.Client.Decks;

/// <summary>The player's saved decks, kept under their names and under their event ids, and the deck editor that loads them.</summary>
public sealed class DecksController
{
    private readonly Scene scene;

    /// <summary>The saved decks of <paramref name="scene"/>'s client, loaded through its service channels.</summary>
    public DecksController(Scene scene) => this.scene = scene;

    /// <summary>Saved decks by name and by event id.</summary>
    public readonly Dictionary<string, JsonValue> Decks = new();

    /// <summary>
    /// The deck editor: built the first time it is asked for (when its screen is first shown, usually),
    /// by <see cref="BuildEditor"/>; null where nothing builds one.
    /// </summary>
    public DeckEditor? Editor
    {
        get
        {
            if (editor == null && BuildEditor is { } build)
            {
                // Once only, even if building it asks for it again.
                BuildEditor = null;
                editor = build();
            }
            return editor;
        }
        set => editor = value;
    }

    private DeckEditor? editor;

    /// <summary>The deck editor if it has been built, without building it.</summary>
    public DeckEditor? BuiltEditor => editor;

    /// <summary>Builds the deck editor when it is first asked for; the client's layout sets it.</summary>
    public Func<DeckEditor>? BuildEditor { get; set; }

    /// <summary>Set where the client cannot reach the system clipboard: the deck editor then offers an on-screen text panel.</summary>
    public bool UseOnScreenClipboard;

    private ILog Log => scene.Get<ILog>() ?? scene.Scheduler.Log;

    /// <summary>The deck list task: replaces <see cref="Decks"/> by the service's list.</summary>
    public async Task GetMyDecks()
    {
        Log.Info("Getting decks");
        var api = new PlatformApi(scene);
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
            Decks[DeckEvent(record).ToString(CultureInfo.InvariantCulture)] = record;
        }
    }

    /// <summary>The player signed out: that account's decks are forgotten and the editor starts empty.</summary>
    public void EndSession()
    {
        Decks.Clear();
        Editor?.NewDeck();
    }

    /// <summary>The event a deck belongs to; 0 or less for the player's own decks.</summary>
    public static int DeckEvent(JsonValue record) => record["eventid"].Int;
}
