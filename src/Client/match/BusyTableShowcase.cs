/*
 * Fills a match table from one invented game reply instead of a running match. Build returns the
 * table at once and leaves the filling to a task two frames later, so a caller must let frames
 * pass before it measures. Play writes card records and catalogue entries under shared ids, adds
 * the log, and applies it all as a single reply. Targeting, arrows and zoom come last, because
 * they need the hand views, board views and play options present after that. Values are computed
 * from ids and indexes, so equal arguments give equal content.
 */
using System.Text;
using Lanes.Client.Cards;

namespace Lanes.Client.Match;

/// <summary>
/// A match table as full as a late turn makes it, without a service: ten creatures, ten cards in the
/// hand, a long log, three arrows and the card zoom open. The benchmarks time its frames and weigh
/// it, with logs of different lengths.
/// </summary>
public static class BusyTableShowcase
{
    private static readonly string[] TipNames = { "Armor", "Swift", "Drain", "Guard" };

    private static readonly string[] Factions = { "Pyrand", "Verdan", "Mortis", "Ferrox" };

    /// <summary>
    /// Picked by id % 6, so id 3 has two keywords and id 5, with the empty object, has none.
    /// </summary>
    private static readonly string[] Keywords = { "{\"Armor\":1}", "{\"Swift\":1}", "{\"Drain\":1}", "{\"Guard\":1,\"Armor\":1}", "{\"Regenerate\":2}", "{}" };

    /// <summary>Builds the table under <paramref name="container"/> and fills it once it has started.</summary>
    public static GameController Build(Node container, int logEntries = 40, int gameId = 14)
    {
        var t = GameControllerLayout.Build(container, null);
        t.Tutorial = true;
        t.GameId = gameId;
        var scheduler = container.Scene!.Scheduler;
        // The container must already belong to a scene, whose scheduler supplies the two frames
        // awaited here.
        t.RunTask(async () =>
        {
            await scheduler.NextFrame();
            await scheduler.NextFrame();
            Play(t, logEntries);
        }, "busy table");
        return t;
    }

    // Art the service draws, so that each card shows a picture of its own as in a real match.
    private static readonly string[] ArtNames =
    {
        "Ashclaw", "CinderImp", "Firebolt", "PyreGuard", "FlameWave", "EmberSage", "Phoenix", "MagmaHulk", "Mossback", "Thornling",
        "WildGrowth", "GroveKeeper", "VerdantBlessing", "StoneColossus", "ElderOak", "BriarLash", "TideLeech", "DrownedScout", "Undertow", "DeepOracle",
    };

    /// <summary>
    /// Division and remainder run left to right, so the suffix is 1 + ((id / 20) % 3): id 3 gives
    /// PyreGuard1 and id 23 gives PyreGuard2. Ids below 60 therefore never share a key.
    /// </summary>
    private static string Art(int id) => ArtNames[id % ArtNames.Length] + (1 + id / ArtNames.Length % 3).ToString(CultureInfo.InvariantCulture);

    private static string Name(int id) => "Card " + id.ToString(CultureInfo.InvariantCulture);

    // Ids 1-5 are the opponent's creatures, 21-25 ours, 31-40 our hand; we sit in seat 2.
    private static void Play(GameController t, int logEntries)
    {
        var objects = new StringBuilder("{");
        // Adds one object record and the catalogue card it refers to. Both use the same id and the
        // same formulas for attack, health and cost, so the table and the zoom agree: id 31 has
        // attack 2, health 5 and cost 3.
        void Piece(int id, string zone, int lane, int owner, bool spell)
        {
            // The opening brace already counts as one character, so the first record gets no
            // comma.
            if (objects.Length > 1) objects.Append(',');
            var faction = Factions[id % Factions.Length];
            objects.Append(CultureInfo.InvariantCulture,
                $"\"{id}\":{{\"zone\":\"{zone}\",\"lane\":{lane},\"owner\":{owner},\"CardId\":{id},\"Name\":\"{Name(id)}\",\"Faction\":\"{faction}\"," +
                $"\"CardType\":\"{(spell ? "Spell" : "Creature")}\",\"subtype\":\"Soldier\",\"Text\":\"When it enters, deal 1 damage to a creature.\"," +
                $"\"Attack\":{1 + id % 5},\"Health\":{2 + id % 4},\"maxhealth\":{2 + id % 4},\"Cost\":{id % 7},\"Cardart\":\"{Art(id)}\"," +
                $"\"keyword\":{Keywords[id % Keywords.Length]},\"level\":{1 + id % 3}}}");
            var card = t.Catalogue.AllCards[Card.Key(id)] = new Card
            {
                CardId = id,
                Name = Name(id),
                CardArt = Art(id),
                Level = 1,
                Attack = 1 + id % 5,
                Health = 2 + id % 4,
                Cost = id % 7,
                Rarity = "Rare",
                Text = "When it enters, deal 1 damage to a creature.",
                FlavorText = "The lanes remember every march.",
                CardType = spell ? "Spell" : "Creature",
                Faction = faction,
                Subtype = "Soldier",
            };
            // Takes one to four names: id 21 gets Armor and Swift, id 23 gets all four.
            card.Keywords.AddRange(TipNames.Take(1 + id % TipNames.Length));
        }
        foreach (var tip in TipNames) t.Catalogue.Tips[tip] = tip + ": what it does, said in a sentence or two so that the box has lines to wrap.";
        for (var lane = 1; lane <= 5; lane++)
        {
            Piece(lane, "play", lane, 1, false);
            Piece(20 + lane, "play", lane, 2, false);
        }
        var hand = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            // Cards 31, 34, 37 and 40 are spells, the other six creatures.
            Piece(31 + i, "hand", 0, 2, i % 3 == 0);
            hand.Add(31 + i);
        }
        objects.Append('}');

        var messages = new StringBuilder();
        for (var i = 0; i < logEntries; i++)
        {
            if (i > 0) messages.Append(',');
            // The side changes after four entries. Entry 5 has turn 2, names card 21 and reads
            // "Turn 2", while entries 0 to 3 name the opponent's creatures.
            var turn = 1 + i / 4 % 2;
            var card = turn == 1 ? 1 + i % 5 : 21 + i % 5;
            messages.Append(CultureInfo.InvariantCulture,
                $"{{\"messageid\":{i + 1},\"turn\":{turn},\"logmessage\":\"Turn {i / 4 + 1}: <link={card}><b>{Name(card)}</b></link> strikes for {1 + i % 4}.\"}}");
        }
        // The hand and lane ids must match the records made above. The handplayable value is
        // itself a string holding escaped JSON, with cards separated by semicolons; its entry for
        // 31 is the option aimed below.
        var reply = JsonValue.Parse(
            "{\"gamedata\":{\"status\":\"ok\",\"players\":{" +
            "\"1\":{\"playerid\":0,\"timebank\":214,\"name\":\"Bot Galewing\",\"life\":9,\"level\":2,\"avatar\":3,\"levelprogress\":6,\"gold\":1," +
            "\"threshold\":{\"R\":1,\"G\":0,\"P\":1,\"T\":2}}," +
            "\"2\":{\"playerid\":0,\"timebank\":262,\"name\":\"Orin\",\"life\":14,\"level\":3,\"avatar\":5,\"levelprogress\":2," +
            "\"hand\":[" + string.Join(",", hand) + "],\"gold\":5,\"threshold\":{\"R\":3,\"G\":2,\"P\":0,\"T\":0}}}," +
            "\"timed\":0,\"lastturn\":990,\"turn\":2,\"turnbutton\":\"Battle\",\"objects\":" + objects + "," +
            "\"lane\":{\"1\":{\"1\":1,\"2\":2,\"3\":3,\"4\":4,\"5\":5},\"2\":{\"1\":21,\"2\":22,\"3\":23,\"4\":24,\"5\":25}}," +
            "\"hidden\":{\"2\":{\"moveoptions\":\"0,1\",\"handplayable\":\"31:[{\\\"text\\\":\\\"Choose a target\\\",\\\"o\\\":[1,2,3],\\\"players\\\":[1]}];32:[{\\\"l\\\":[2,5]}]\"}}}," +
            "\"time\":1100,\"messages\":[" + messages + "]}");
        t.ApplyGameData(reply);
        // There is no service behind this table.
        t.StopPolling();

        // Our first card is being aimed at the opponent, and two of our creatures have just struck.
        var first = t.HandViews().FirstOrDefault(h => h.CardNumber == 31);
        // Without a view for card 31 the table stays filled, but no aiming, arrows or zoom follow.
        if (first == null) return;
        t.Dehighlight();
        t.Targeting.ChooseFor(first, t.PlayOptions["31"][0]);
        t.ShowSpellCard(31);
        t.NewArrowToMouse(t.SpellCard.Node);
        var ours = t.OurLanes.SelectMany(GameController.BoardViews).ToList();
        var theirs = t.OpponentLanes.SelectMany(GameController.BoardViews).ToList();
        // Pairs creatures by position and stops at the shorter list; with the pointer's arrow this
        // makes three.
        for (var i = 0; i < 2 && i < ours.Count && i < theirs.Count; i++) t.NewArrow(ours[i].Node, theirs[i].Node);
        t.FullCardDisplay.SetActive(true);
        foreach (var d in t.DisplayCards) d.Node.SetActive(true);
        // The zoom takes a catalogue id, which here equals the object id: our creature in lane 3,
        // chosen with all four keywords.
        t.ZoomCard(23);
    }
}
