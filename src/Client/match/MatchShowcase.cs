namespace Lanes.Client.Match;

/// <summary>
/// A match table in the middle of a recorded match, without a service: the window test scene
/// "match" shows it so that the table's look can be checked and pictured, with the player choosing
/// a target for a spell, so the marks, the pointer arrow and the log all show. The tutorial and the
/// rules page explain the table on the same position, with every keyword on the board.
/// </summary>
public static class MatchShowcase
{
    // Ids below 20 are the opponent's (player 1), the rest ours.
    private sealed record Piece(int Id, string Zone, int Lane, string Name, string Faction, string Type, string Subtype,
        int Attack, int Health, string Art, string Keywords = "{}", string Text = "", int Cost = 1);

    private static readonly Piece[] Pieces =
    {
        new(11, "play", 2, "Pyre Guard", "Pyrand", "Creature", "Soldier", 3, 4, "PyreGuard1", "{\"Armor\":1}", Cost: 3),
        new(12, "play", 3, "Tide Leech", "Mortis", "Creature", "Fish", 2, 2, "TideLeech1", "{\"Drain\":1}", Cost: 2),
        new(13, "play", 5, "Storm Hawk", "Ferrox", "Creature", "Bird", 3, 2, "StormHawk1", "{\"Swift\":1}", Cost: 3),
        new(21, "play", 1, "Mossback Turtle", "Verdan", "Creature", "Beast", 1, 4, "Mossback1", "{\"Guard\":1,\"Armor\":1}", Cost: 2),
        new(22, "play", 3, "Elder Oak", "Verdan", "Creature", "Treant", 5, 6, "ElderOak1", "{\"Regenerate\":2}", Cost: 5),
        new(23, "play", 4, "Thornling", "Verdan", "Creature", "Plant", 1, 2, "Thornling1", "{\"Regenerate\":1}", Cost: 1),
        new(24, "play", 2, "Sky Archer", "Ferrox", "Creature", "Archer", 2, 2, "SkyArcher1", "{\"Ranged\":1}", Cost: 2),
        new(31, "hand", 0, "Firebolt", "Pyrand", "Spell", "Evocation", 0, 0, "Firebolt1", Text: "Deal 3 damage to any target.", Cost: 2),
        new(32, "hand", 0, "Cinder Imp", "Pyrand", "Creature", "Demon", 2, 2, "CinderImp1", Text: "When <this> enters, deal 1 damage to an enemy creature.", Cost: 2),
        new(33, "hand", 0, "Magma Hulk", "Pyrand", "Creature", "Elemental", 5, 5, "MagmaHulk1", Cost: 6),
        new(34, "hand", 0, "Flame Wave", "Pyrand", "Spell", "Evocation", 0, 0, "FlameWave1", Text: "Deal 1 damage to each enemy creature.", Cost: 4),
        new(35, "hand", 0, "Ember Sage", "Pyrand", "Creature", "Mage", 2, 3, "EmberSage1", Text: "<i>Pay 1 gold: deal 1 damage to a creature</i> (once per turn).", Cost: 3),
        new(36, "hand", 0, "Ashclaw Whelp", "Pyrand", "Creature", "Dragon", 2, 1, "Ashclaw1", "{\"Swift\":1}", Cost: 1),
    };

    /// <summary>Builds the table under the scene's root and plays the recorded state into it once it has started.</summary>
    public static GameController Build(Scene scene)
    {
        var t = GameControllerLayout.Build(scene.Root, null);
        Stage(t, ChoosingTarget);
        return t;
    }

    /// <summary>
    /// Makes <paramref name="t"/>, a table that plays alone, show the recorded position once it has
    /// started, then runs <paramref name="then"/> on it.
    /// </summary>
    public static void Stage(GameController t, Action<GameController>? then = null)
    {
        t.Tutorial = true;
        t.GameId = 14;
        t.RunTask(async () =>
        {
            await t.Scheduler.NextFrame();
            await t.Scheduler.NextFrame();
            Position(t);
            then?.Invoke(t);
        }, "match showcase");
    }

    /// <summary>The id of the spell in our hand that can be played now.</summary>
    public const int Firebolt = 31;

    // Our side is player 2 here: with no signed-in player the table takes the second seat.
    private static void Position(GameController t)
    {
        var objects = JsonValue.Object();
        foreach (var p in Pieces)
        {
            var owner = p.Id < 20 ? 1 : 2;
            objects[p.Id.ToString(CultureInfo.InvariantCulture)] = JsonValue.Parse(
                $"{{\"zone\":\"{p.Zone}\",\"lane\":{p.Lane},\"owner\":{owner},\"CardId\":{p.Id},\"Name\":\"{p.Name}\",\"Faction\":\"{p.Faction}\"," +
                $"\"CardType\":\"{p.Type}\",\"subtype\":\"{p.Subtype}\",\"Text\":\"{p.Text}\",\"Attack\":{p.Attack},\"Health\":{p.Health}," +
                $"\"maxhealth\":{p.Health},\"Cardart\":\"{p.Art}\",\"keyword\":{p.Keywords},\"level\":1,\"Cost\":{p.Cost}}}");
        }
        var reply = JsonValue.Parse(
            "{\"gamedata\":{\"status\":\"ok\",\"players\":{" +
            "\"1\":{\"playerid\":0,\"timebank\":214,\"name\":\"Bot Galewing\",\"life\":9,\"level\":2,\"avatar\":3,\"levelprogress\":6,\"gold\":1," +
            "\"threshold\":{\"R\":1,\"G\":0,\"P\":1,\"T\":2}}," +
            "\"2\":{\"playerid\":0,\"timebank\":262,\"name\":\"Orin\",\"life\":14,\"level\":3,\"avatar\":5,\"levelprogress\":2," +
            "\"hand\":[31,32,33,34,35,36],\"gold\":5,\"threshold\":{\"R\":3,\"G\":2,\"P\":0,\"T\":0}}}," +
            "\"timed\":1,\"lastturn\":990,\"turn\":2,\"turnbutton\":\"Battle\",\"objects\":" + objects.Json + "," +
            "\"lane\":{\"1\":{\"2\":11,\"3\":12,\"5\":13},\"2\":{\"1\":21,\"2\":24,\"3\":22,\"4\":23}}," +
            "\"hidden\":{\"2\":{\"moveoptions\":\"0,1\",\"handplayable\":\"31:[{\\\"text\\\":\\\"Choose a target for Firebolt\\\",\\\"o\\\":[2,3,5],\\\"players\\\":[1]}];32:[{\\\"l\\\":[2,5]}]\"}}}," +
            "\"time\":1100,\"messages\":[" +
            "{\"messageid\":40,\"turn\":1,\"logmessage\":\"Turn 7: Bot Galewing begins their turn with 6 gold.\"}," +
            "{\"messageid\":41,\"turn\":1,\"logmessage\":\"Bot Galewing played <link=13><b>Storm Hawk</b></link> in lane 5.\"}," +
            "{\"messageid\":42,\"turn\":1,\"logmessage\":\"<b>Storm Hawk</b> strikes Orin for 3.\"}," +
            "{\"messageid\":43,\"turn\":1,\"logmessage\":\"Bot Galewing ended their turn.\"}," +
            "{\"messageid\":44,\"turn\":2,\"logmessage\":\"Turn 8: Orin begins their turn with 5 gold.\"}," +
            "{\"messageid\":45,\"turn\":2,\"logmessage\":\"Orin moved the wheel to R (R 3).\"}]}");
        t.ApplyGameData(reply);
        // There is no service behind this table.
        t.StopPolling();
    }

    // The player has picked Firebolt and is pointing at the opponent's Tide Leech.
    private static void ChoosingTarget(GameController t)
    {
        var firebolt = t.HandViews().FirstOrDefault(h => h.CardNumber == Firebolt);
        if (firebolt == null) return;
        t.Dehighlight();
        t.Targeting.ChooseFor(firebolt, t.PlayOptions[GameController.Dec(Firebolt)][0]);
        t.TurnButtonText.Text = "Discard";
        t.ShowSpellCard(Firebolt);
        t.NewArrow(t.SpellCard.Node, t.OpponentLane3);
        t.OpponentLifeFlash.Text = "-3";
        t.OpponentLifeFlash.Color = GameController.DamageColor;
        t.OpponentLifeFlash.SetActive(true);
        // The turn began a while ago: its banner has gone, and the wheel stands where the log says it moved.
        t.TurnBanner.Hide();
        t.MovedWheelTo(0);
    }
}
