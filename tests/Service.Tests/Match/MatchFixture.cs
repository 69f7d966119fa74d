using Lanes.Service.Contracts;
using Lanes.Service.Match.Cards;
using Lanes.Service.Match.Engine;

namespace Lanes.Service.Tests.Match;

/// <summary>Small card fixtures and helpers to set up positions in a match.</summary>
internal static class MatchFixture
{
    public const int Grunt = 1;          // R, cost 1, 2/2
    public const int Ogre = 2;           // R, cost 3, level 1, 4/5
    public const int Knight = 3;         // G, Armor 2, 1/4
    public const int Wall = 4;           // G, Guard, 0/6
    public const int Runner = 5;         // R, Swift, 2/1
    public const int Leech = 6;          // P, Drain, 3/3
    public const int Archer = 7;         // T, Ranged, 2/2
    public const int Troll = 8;          // G, Regenerate 2, 3/6
    public const int Bolt = 9;           // R spell, 3 damage to any target
    public const int Oracle = 10;        // P, Discover 3 on entering, 1/1
    public const int Sage = 11;          // R, ability: pay 1 gold, 1 damage to a creature
    public const int Imp = 12;           // R, enters: 1 damage to an enemy creature
    public const int Grunt2 = 13;        // level 2 of Grunt, 3/3
    public const int Blessing = 14;      // G spell: heal 4 (owner) and draw 1
    public const int Mystery = 15;       // R, an effect of a kind the engine does not know
    public const int Spark = 16;         // R, may deal 1 damage to an enemy creature on entering (optional)
    public const int Bomber = 17;        // R, enters: 2 damage to the opponent, then summons a Dud
    public const int Dud = 18;           // a token the catalogue lacks (FaultyCards fails to read it)

    public static readonly CardLibrary Cards = new(
    [
        Creature(Grunt, "Grunt", "R", 1, 2, 2) with { LevelsTo = Grunt2 },
        Creature(Grunt2, "Grunt Captain", "R", 1, 3, 3) with { Level = 2 },
        Creature(Ogre, "Ogre", "R", 3, 4, 5),
        Creature(Knight, "Knight", "G", 2, 1, 4, ("Armor", 2)),
        Creature(Wall, "Wall", "G", 2, 0, 6, ("Guard", 1)),
        Creature(Runner, "Runner", "R", 1, 2, 1, ("Swift", 1)),
        Creature(Leech, "Leech", "P", 2, 3, 3, ("Drain", 1)),
        Creature(Archer, "Archer", "T", 2, 2, 2, ("Ranged", 1)),
        Creature(Troll, "Troll", "G", 3, 3, 6, ("Regenerate", 2)),
        Spell(Bolt, "Bolt", "R", 1, new EffectDef("Damage", 3, "Any")),
        Creature(Oracle, "Oracle", "P", 1, 1, 1) with { OnPlay = [new EffectDef("Discover", 3)] },
        Creature(Sage, "Sage", "R", 1, 1, 3) with
        {
            Abilities = [new AbilityDef(1, "Pay 1 gold: deal 1 damage to a creature", 1, true, [new EffectDef("Damage", 1, "Creature")])],
        },
        Creature(Imp, "Imp", "R", 1, 1, 1) with { OnPlay = [new EffectDef("Damage", 1, "EnemyCreature")] },
        Spell(Blessing, "Blessing", "G", 1, new EffectDef("Heal", 4, "Owner"), new EffectDef("Draw", 1)),
        Creature(Mystery, "Mystery", "R", 1, 1, 1) with { OnPlay = [new EffectDef("Teleport", 1, "Elsewhere")] },
        Creature(Spark, "Spark", "R", 1, 1, 1) with { OnPlay = [new EffectDef("Damage", 1, "EnemyCreature", Optional: true)] },
        Creature(Bomber, "Bomber", "R", 1, 1, 1) with { OnPlay = [new EffectDef("Damage", 2, "Opponent"), new EffectDef("Summon", 1, CardId: Dud)] },
    ]);

    public static CardDef Creature(int id, string name, string letter, int cost, int attack, int health, params (string, int)[] keywords) =>
        Card(id, name, letter, "Creature", cost) with
        {
            Attack = attack,
            Health = health,
            Keywords = keywords.ToDictionary(k => k.Item1, k => k.Item2),
        };

    public static CardDef Spell(int id, string name, string letter, int cost, params EffectDef[] effects) =>
        Card(id, name, letter, "Spell", cost) with { OnPlay = effects };

    // A card of one faction whose threshold is that faction's letter.
    private static CardDef Card(int id, string name, string letter, string type, int cost) => new()
    {
        CardId = id,
        Name = name,
        Threshold = letter,
        Faction = letter,
        CardType = type,
        Cost = cost,
    };

    public static MatchSeat Seat(long id, string name, int card = Grunt, bool bot = false) =>
        new(id, bot, name, 1, Enumerable.Repeat(card, 30).ToList());

    /// <summary>A match where player 1 is on turn in its main phase, with rich gold and thresholds.</summary>
    public static MatchEngine Started(bool timed = false, int deckCard = Grunt, long now = 1000, IMatchCards? cards = null)
    {
        // Seeds 1 and 2 decide who goes first; pick the one that gives player 1.
        for (ulong seed = 1; ; seed++)
        {
            var engine = MatchEngine.Create(7, Seat(101, "Alice", deckCard), Seat(202, "Bob", deckCard), timed, now, seed, cards ?? Cards);
            if (engine.State.Turn == 1)
            {
                return engine;
            }
        }
    }

    public static void Rich(MatchEngine engine, int player, int gold = 10, int threshold = 3)
    {
        var p = engine.State.Player(player);
        p.Gold = gold;
        foreach (var letter in MatchRules.Letters)
        {
            p.Threshold[letter] = threshold;
        }
    }

    public static string Keys(params string[] keys) => TargetText.Format(keys);

    public static string Id(MatchObject obj) => obj.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static IEnumerable<JsonObject> Records(MatchEngine engine, int viewer, long after = 0) =>
        engine.RecordsFor(viewer, after).Select(n => n!.AsObject());

    /// <summary>Ends the current turn, and more, until the given player's next turn has begun.</summary>
    public static void PassTo(MatchEngine engine, int player, long now)
    {
        var guard = 0;
        do
        {
            Assert.True(engine.Turn(engine.State.Turn, now).Ok);
            Assert.True(guard++ < 10);
        }
        while (!(engine.State.Turn == player && engine.State.Phase == MatchPhase.Main));
    }
}

/// <summary>The fixture cards, except that reading one card throws, as a damaged catalogue entry would.</summary>
internal sealed class FaultyCards(IMatchCards cards, int faulty) : IMatchCards
{
    public CardDef? Find(int cardId) => cardId == faulty ? throw new InvalidDataException($"card {cardId} cannot be read") : cards.Find(cardId);
}
