using System.Numerics;
using System.Text;
using System.Text.Json;
using Lanes.Client.Cards;
using Lanes.Client.Client;
using Lanes.Client.Match;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;

namespace Lanes.Bench;

/// <summary>
/// The client's figures that need no window, timed in this process against their references in turns:
/// the catalogue load, the message parse of a table, and the deck editor's filter and paging.
/// </summary>
public static class ClientBenches
{
    public const int CatalogueCards = 10_000;
    public const int Records = 10_000;

    /// <summary>A fresh scene with the client's screens built in it, as the desktop program starts them.</summary>
    private static (Scene Scene, ManualClock Clock, ClientControl Client) Client()
    {
        var clock = new ManualClock();
        var log = new ErrorsOnlyLog();
        var scene = BenchScene.Create(clock, log);
        scene.Set<ILog>(log);
        var client = ClientLayout.Build(scene);
        client.Startup();
        Frame(scene, clock);
        return (scene, clock, client);
    }

    private static void Frame(Scene scene, ManualClock clock)
    {
        clock.Advance(1.0 / 60);
        scene.Frame();
    }

    private static string Q(string s) => JsonSerializer.Serialize(s);

    // ----- The catalogue -----

    private static readonly string[] Factions = { "Pyrand", "Verdan", "Mortis", "Ferrox" };
    private static readonly string[] Keywords = { "Swift", "Armor", "Guard", "Drain", "Ranged", "Regenerate", "" };

    /// <summary>A "getcarddata" reply of <paramref name="count"/> cards in chains of three levels, shaped as the service sends it.</summary>
    public static string CatalogueReply(int count)
    {
        var sb = new StringBuilder("{\"status\":\"ok\",\"result\":[");
        for (var id = 1; id <= count; id++)
        {
            if (id > 1) sb.Append(',');
            var level = (id - 1) % 3 + 1;
            var faction = Factions[id / 3 % Factions.Length];
            var spell = id / 3 % 5 == 0;
            sb.Append(CultureInfo.InvariantCulture,
                $"{{\"CardId\":{id},\"Name\":{Q($"Card {id / 3} of the {faction} lanes")},\"Cardart\":\"Art{id}\",\"FlavorText\":{Q("Small, hungry, and already on fire.")}," +
                $"\"Tooltips\":\"\",\"level\":{level},\"Health\":{1 + id % 7},\"rarity\":\"{(id % 11 == 0 ? "Rare" : "Common")}\",\"Cost\":{id % 9}," +
                $"\"Attack\":{id % 6},\"Text\":{Q(spell ? "Deal 3 damage to any target." : "When <this> enters, draw a card.")},\"CardType\":\"{(spell ? "Spell" : "Creature")}\"," +
                $"\"Faction\":\"{faction}\",\"subtype\":\"Dragon\",\"levels from\":{(level == 1 ? 0 : id - 1)},\"levelsto\":{(level == 3 ? 0 : id + 1)}," +
                $"\"keywords\":\"{Keywords[id % Keywords.Length]}\",\"working\":\"Released\",\"set\":\"set{1 + id % 2}\",\"CardReferences\":\"\"}}");
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>Parse and index of the catalogue against <see cref="JsonDocument.Parse(string, JsonDocumentOptions)"/> of the same text.</summary>
    public static void Catalogue(Figure figure, int rounds)
    {
        var body = CatalogueReply(CatalogueCards);
        var scene = BenchScene.Create(new ManualClock());
        // Warm both up, so that neither pays for the first compilation.
        for (var i = 0; i < 3; i++)
        {
            using (JsonDocument.Parse(body))
            {
            }
            new CardCatalogue(scene).IndexCards(body);
        }
        for (var r = 0; r < rounds; r++)
        {
            var reference = Time(() =>
            {
                using var doc = JsonDocument.Parse(body);
            });
            CardCatalogue? catalogue = null;
            var subject = Time(() =>
            {
                catalogue = new CardCatalogue(scene);
                catalogue.IndexCards(body);
            });
            if (catalogue!.AllCards.Count != CatalogueCards) throw new InvalidOperationException("the catalogue lost cards: " + catalogue.AllCards.Count);
            figure.Add(subject, reference);
        }
    }

    // Collections before each timing, so that the garbage of one timing is not collected in the next.
    private static double Time(Action work)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var w = Stopwatch.StartNew();
        work();
        return w.Elapsed.TotalMilliseconds;
    }

    // ----- The message parse -----

    private const string TableState =
        "{\"gamedata\":{\"status\":\"ok\",\"players\":{" +
        "\"1\":{\"playerid\":0,\"timebank\":214,\"name\":\"Bot Galewing\",\"life\":20,\"level\":2,\"avatar\":3,\"levelprogress\":6,\"gold\":1}," +
        "\"2\":{\"playerid\":0,\"timebank\":262,\"name\":\"Orin\",\"life\":20,\"level\":3,\"avatar\":5,\"levelprogress\":2,\"hand\":[],\"gold\":5}}," +
        "\"timed\":1,\"lastturn\":990,\"turn\":1,\"objects\":{},\"lane\":{\"1\":{},\"2\":{}},\"hidden\":{}},\"time\":1000,\"messages\":[]}";

    /// <summary>
    /// <paramref name="count"/> records of match streams as the service sends them to seat 1: bot against
    /// bot matches of the service's own engine with the starter decks, one after another (a new seed each)
    /// until there are enough, numbered on from one match to the next.
    /// </summary>
    public static string RecordsReply(int count)
    {
        var cards = Lanes.Service.Match.Cards.CardLibrary.LoadContent();
        var decks = cards.StarterDecks;
        var records = new List<System.Text.Json.Nodes.JsonNode>();
        for (ulong seed = 1; records.Count < count; seed++)
        {
            var engine = Lanes.Service.Match.Bots.BotMatchRunner.Play(cards, decks[(int)(seed % (ulong)decks.Count)], decks[(int)((seed + 1) % (ulong)decks.Count)], seed);
            foreach (var r in engine.RecordsFor(1, 0))
            {
                if (records.Count == count) break;
                var record = r!.DeepClone();
                record["messageid"] = records.Count + 1;
                records.Add(record);
            }
        }
        return "{\"status\":\"ok\",\"time\":5000,\"messages\":" + new System.Text.Json.Nodes.JsonArray(records.ToArray()).ToJsonString() + "}";
    }

    /// <summary>A table of the whole client, filled from a refresh, ready for the stream.</summary>
    private static (Scene Scene, ManualClock Clock, GameController Table) Table()
    {
        var (scene, clock, client) = Client();
        client.Catalogue.IndexCards(Lanes.Service.Content.Catalogue.LoadEmbedded().CardDataReply);
        var table = GameControllerLayout.Build(scene.Root, client.MatchHost);
        table.Tutorial = true;
        table.GameId = 7;
        client.Hide(table.Node);
        client.SwitchFocus("7");
        Frame(scene, clock);
        table.ApplyGameData(JsonValue.Parse(TableState));
        table.StopPolling();
        Frame(scene, clock);
        return (scene, clock, table);
    }

    /// <summary>The stream's records through the table's parse (and the frame that lays out what it made) against <see cref="JsonDocument.Parse(string, JsonDocumentOptions)"/> of the same text.</summary>
    public static void MessageParse(Figure figure, int rounds)
    {
        var body = RecordsReply(Records);
        var allocated = new List<double>();
        var collections = new List<double>[] { new(), new(), new() };
        var paused = new List<double>();
        var heap = new List<double>();
        var full = new List<double>();
        for (var r = -1; r < rounds; r++)
        {
            var (scene, clock, table) = Table();
            var reference = Time(() =>
            {
                using var doc = JsonDocument.Parse(body);
            });
            // The stream's own application of each record, without the pauses that let a battle show.
            var bytes = 0L;
            var counts = new int[3];
            var pause = TimeSpan.Zero;
            var subject = Time(() =>
            {
                bytes = GC.GetTotalAllocatedBytes(precise: false);
                for (var g = 0; g < 3; g++) counts[g] = GC.CollectionCount(g);
                pause = GC.GetTotalPauseDuration();
                var reply = JsonValue.Parse(body);
                // The records of one reply are one run, as the stream applies them between two frames.
                using (table.HoldViews())
                {
                    foreach (var m in reply["messages"]) table.EndBattle(table.ApplyRecord(m));
                }
                Frame(scene, clock);
            });
            if (table.LastMessageNumber != Records) throw new InvalidOperationException("the parse stopped at message " + table.LastMessageNumber);
            // The first round only warms up.
            if (r < 0) continue;
            figure.Add(subject, reference);
            allocated.Add((GC.GetTotalAllocatedBytes(precise: false) - bytes) / 1048576.0);
            for (var g = 0; g < 3; g++) collections[g].Add(GC.CollectionCount(g) - counts[g]);
            paused.Add((GC.GetTotalPauseDuration() - pause).TotalMilliseconds);
            // What a full blocking collection of the whole client costs once the table holds the run.
            GC.Collect();
            heap.Add(GC.GetGCMemoryInfo(GCKind.FullBlocking).HeapSizeBytes / 1048576.0);
            var w = Stopwatch.StartNew();
            GC.Collect();
            full.Add(w.Elapsed.TotalMilliseconds);
        }
        figure.Note = $"allocated {Figure.Num(Figure.Median(allocated))} MiB a run; collections of generations 0, 1 and 2 during it: " +
                      string.Join(", ", collections.Select(c => Figure.Num(Figure.Median(c)))) +
                      $"; the collector's pauses {Figure.Num(Figure.Median(paused))} ms; a full collection of the client's " +
                      $"{Figure.Num(Figure.Median(heap))} MiB heap after it, {Figure.Num(Figure.Median(full))} ms";
    }

    // ----- The deck editor -----

    /// <summary>
    /// The worst of a run of filter changes and page turns of the deck editor over the catalogue, against
    /// the 16.7 ms of a frame at 60 frames a second.
    /// </summary>
    public static void DeckEditor(Figure figure, int rounds)
    {
        var (scene, clock, client) = Client();
        client.Catalogue.IndexCards(CatalogueReply(CatalogueCards));
        client.SwitchFocus("Deck");
        Frame(scene, clock);
        var editor = client.Decks.Editor!;
        var filters = new[] { "", "card 1", "lanes", "", "verdan", "card 2", "" };
        for (var r = -1; r < rounds; r++)
        {
            var worst = 0.0;
            foreach (var f in filters)
            {
                editor.FilterName.Text = f;
                worst = Math.Max(worst, Time(editor.Filter));
                for (var page = 0; page < 5; page++) worst = Math.Max(worst, Time(editor.NextPage));
                for (var page = 0; page < 2; page++) worst = Math.Max(worst, Time(editor.PreviousPage));
                Frame(scene, clock);
            }
            if (r >= 0) figure.AddAgainstFixed(worst, 1000.0 / 60);
        }
    }
}
