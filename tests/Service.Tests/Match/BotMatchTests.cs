/*
 * Plays whole matches directly on the match engine, without the service around it. Bot matches
 * over the embedded catalogue check that games end, that the record stream rebuilds the state the
 * engine reports to each player, and that it gives away nothing of the opponent's hand. The
 * tutorial test walks through the practice match: it makes the pupil's moves itself, lets BotTurn
 * answer, and later hands the pupil's seat to a MatchBot. Time is a plain number there, raised by
 * BotTurn and handed back, so the caller must keep the returned value.
 */
using Lanes.Service.Contracts;
using Lanes.Service.Match.Bots;
using Lanes.Service.Match.Cards;
using Lanes.Service.Match.Engine;

namespace Lanes.Service.Tests.Match;

public class BotMatchTests
{
    /// <summary>
    /// Parsed on first use and then shared, since reading the embedded JSON for each test would be
    /// wasted work. Tests must therefore treat the library as read-only.
    /// </summary>
    private static readonly Lazy<CardLibrary> Content = new(() =>
    {
        using var stream = typeof(CardLibrary).Assembly.GetManifestResourceStream("Lanes.Service.Content.cards.json")!;
        return CardLibrary.Parse(new StreamReader(stream).ReadToEnd());
    });

    internal static CardLibrary Catalogue => Content.Value;

    [Fact]
    public void Two_hundred_bot_matches_of_the_catalogue_run_to_their_end()
    {
        var cards = Catalogue;
        var decks = cards.StarterDecks;
        Assert.True(decks.Count >= 2);
        // Indexed by the winner's seat number, so slots 1 and 2 count wins and slot 0 would take a
        // match that ended without a winner.
        var endings = new int[3];
        for (ulong seed = 1; seed <= 200; seed++)
        {
            // Dividing the seed by 2 for the second deck makes the pairings vary. With two decks,
            // seeds 1 to 4 give the index pairs (1,0), (0,1), (1,1) and (0,0), so each deck meets
            // itself and the other from both seats.
            var deck1 = decks[(int)(seed % (ulong)decks.Count)];
            var deck2 = decks[(int)((seed / 2) % (ulong)decks.Count)];
            var engine = BotMatchRunner.Play(cards, deck1, deck2, seed, timed: seed % 2 == 0);
            Assert.True(engine.State.Ended, $"match {seed} did not end");
            endings[engine.State.Winner]++;
        }
        // Both seats win some: the bots really play, and neither seat is favoured by a fault.
        Assert.True(endings[1] > 20 && endings[2] > 20, $"wins: {endings[1]} and {endings[2]}");
    }

    [Fact]
    public void Replaying_the_records_of_a_whole_match_gives_the_reported_state_for_each_player()
    {
        var cards = Catalogue;
        var decks = cards.StarterDecks;
        var replays = new[] { new RecordReplay(1), new RecordReplay(2) };
        var seen = new long[2];
        var checks = 0;
        // The check runs after each action, so a record that is missing or wrong shows up at the
        // action that caused it, not as a puzzling difference at the end.
        var engine = BotMatchRunner.Play(cards, decks[0], decks[^1], seed: 42, timed: true, afterEachAction: e =>
        {
            for (var v = 1; v <= 2; v++)
            {
                // Fetches what is newer than this viewer's last seen message. The list is made at
                // once because the records are gone through several times below.
                var records = MatchFixture.Records(e, v, seen[v - 1]).ToList();
                if (records.Count > 0)
                {
                    seen[v - 1] = (long)records[^1]["messageid"]!;
                }
                replays[v - 1].Apply(records);
                replays[v - 1].AssertMatches(e.GameData(v));
                AssertNothingHidden(e, v, records);
            }
            checks++;
        });
        Assert.True(engine.State.Ended);
        // Guards against a callback that hardly ever ran, which would let the comparisons above
        // pass without proving anything.
        Assert.True(checks > 20);
        Assert.Contains(engine.Records, r => r.Json.Contains("\"battle\"", StringComparison.Ordinal));
        // Hand changes, choices and options go only to their own player.
        Assert.All(engine.Records.Where(r => r.Json.Contains("\"draws\"", StringComparison.Ordinal)
            || r.Json.Contains("\"handplayable\"", StringComparison.Ordinal)
            || r.Json.Contains("\"forcedaction\"", StringComparison.Ordinal)), r => Assert.NotEqual(0, r.Viewer));
    }

    [Fact]
    public void The_stream_tool_prints_a_whole_match()
    {
        using var output = new StringWriter();
        BotMatchRunner.PrintStarterMatch(Catalogue, 3, output);
        // Empty entries are dropped so that the final line break does not leave an empty last line
        // in place of the winner.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("winner: ", lines[^1], StringComparison.Ordinal);
        Assert.Contains(lines, l => l.Contains("\"ended\"", StringComparison.Ordinal));
    }

    /// <summary>Another player's hand cards, draws, choices and options never reach this player.</summary>
    private static void AssertNothingHidden(MatchEngine engine, int viewer, IEnumerable<JsonObject> records)
    {
        foreach (var r in records)
        {
            if (r["object"] is { } o)
            {
                var text = (string)o!;
                // The text has a prefix, a colon and then JSON. Cutting at the first colon leaves
                // the colons inside the JSON alone: 12:{"owner":2} gives {"owner":2}.
                var face = JsonNode.Parse(text[(text.IndexOf(':') + 1)..])!;
                var owner = (int)face["owner"]!;
                var zone = (string)face["zone"]!;
                // The pattern takes in both zones before the && applies, so this reads as: another
                // player's card, in either the hand or the deck.
                Assert.False(owner != viewer && zone is Zones.Hand or Zones.Deck, $"player {viewer} was shown {text}");
            }
            // Compared with the turn as it stands after the action. A viewer who is not on turn
            // may get an absent or an empty options text, but no options.
            if (engine.State.Turn != viewer)
            {
                Assert.True(r["handplayable"] is null || (string)r["handplayable"]! == "", $"options leaked: {r}");
            }
        }
    }

    // The practice match: its decks dealt in order and its gentle bot bring up the tutorial's lessons
    // one after the other, and a player who follows them wins the match.

    private static MatchEngine Practice(ulong seed)
    {
        // The full name is needed because plain Catalogue means this class's card library. The
        // decks come from the content loaded here, while the engine looks cards up in that
        // library.
        var content = Lanes.Service.Content.Catalogue.LoadEmbedded();
        return MatchEngine.Create(3, new MatchSeat(41, false, "Pupil", 1, content.TutorialDeck!.Cards),
            new MatchSeat(0, true, content.TutorialBotDeck!.Name, 2, content.TutorialBotDeck.Cards), false, 1000, seed, Catalogue, tutorial: true);
    }

    private static string NameOf(MatchEngine engine, int objectId) => Catalogue.Find(engine.State.Objects[objectId].CardId)!.Name;

    private static List<string> Hand(MatchEngine engine) => engine.State.Player(1).Hand.Select(id => NameOf(engine, id)).ToList();

    /// <summary>The option that plays the named hand card.</summary>
    private static PlayOption Option(MatchEngine engine, string name) =>
        engine.Options(1).Single(o => o.AbilityId == 0 && NameOf(engine, o.ObjectId) == name);

    /// <summary>Lets the bot play until it is the player's move again.</summary>
    private static long BotTurn(MatchEngine engine, long now)
    {
        var bot = new TutorialBot(Catalogue);
        // A pending forced choice decides who must act, ahead of the turn: if the bot's turn waits
        // on a choice of player 1, the loop stops and leaves it to the caller. The limit of 50
        // keeps a bot that makes no progress from looping for ever.
        for (var i = 0; i < 50 && !engine.State.Ended && (engine.State.Forced?.Player ?? engine.State.Turn) == 2; i++)
        {
            Assert.True(bot.Act(engine, 2, ++now));
        }
        return now;
    }

    /// <summary>
    /// Ending a turn takes two calls: the first fights the battle and stops in the phase after it,
    /// the second passes the turn on. It must be called while player 1 is still before the battle.
    /// </summary>
    private static void BattleAndEnd(MatchEngine engine, long now)
    {
        Assert.True(engine.Turn(1, now).Ok);
        Assert.Equal(MatchPhase.AfterBattle, engine.State.Phase);
        Assert.True(engine.Turn(1, now).Ok);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(977UL)]
    public void The_lessons_come_up_in_order_whatever_the_seed(ulong seed)
    {
        var engine = Practice(seed);
        var state = engine.State;
        long now = 1000;

        // The player begins, with the tutorial's first cards.
        Assert.Equal(1, state.Turn);
        // Expected in this exact order for both seeds, which shows that the tutorial deck is dealt
        // unshuffled.
        Assert.Equal(["Gale Sprite", "Undertow", "Deep Oracle", "Storm Hawk", "Tide Leech", "Sky Archer"], Hand(engine));

        // First lesson: any wheel position, then the creature onto a lane; it is Swift and strikes at once.
        Assert.Equal([0, 1, 2, 3], engine.MovePositions(1));
        // Nothing can be played until the wheel has moved, so Move has to come before Option,
        // whose Single throws when no option matches.
        Assert.Empty(engine.Options(1));
        Assert.True(engine.Move(1, 3, now).Ok);
        var sprite = Option(engine, "Gale Sprite");
        Assert.True(engine.Play(1, sprite.ObjectId, TargetText.Format(["l2"]), 0, now).Ok);
        BattleAndEnd(engine, now);
        Assert.Equal(19, state.Player(2).Life);

        // The bot answers with one small creature facing the player's.
        now = BotTurn(engine, now);
        // Target texts count lanes from 1 and the array from 0, so the creature played to l2 faces
        // index 1.
        var facing = state.Player(2).Lanes[1];
        Assert.NotEqual(0, facing);
        Assert.Equal(1, state.Player(2).Lanes.Count(id => id != 0));
        Assert.Equal(20, state.Player(1).Life);

        // Second lesson: the targeted spell on that creature.
        Assert.Contains(2, engine.MovePositions(1));
        Assert.True(engine.Move(1, 2, now).Ok);
        var undertow = Option(engine, "Undertow");
        Assert.Equal([2], undertow.Steps.Single().EnemyLanes);
        // The prefix ol names a lane on the opponent's side, where plain l names one's own.
        Assert.True(engine.Play(1, undertow.ObjectId, TargetText.Format(["ol2"]), 0, now).Ok);
        Assert.Equal(0, state.Player(2).Lanes[1]);
        BattleAndEnd(engine, now);

        // Third lesson: a creature that discovers.
        now = BotTurn(engine, now);
        Assert.True(engine.Move(1, 2, now).Ok);
        var oracle = Option(engine, "Deep Oracle");
        // Taken from the option itself, so the test does not depend on which lanes the earlier
        // battles left open.
        var lane = oracle.Steps.Single().OwnLanes.First();
        Assert.True(engine.Play(1, oracle.ObjectId, TargetText.Format(["l" + lane]), 0, now).Ok);
        var discover = state.Forced;
        Assert.NotNull(discover);
        Assert.Equal(ForcedKinds.Discover, discover.Kind);
        Assert.Equal(3, discover.Candidates.Count);
        // The discovery is answered before the battle: the trigger says which pending choice is
        // meant, and the target carries the chosen candidate as text.
        Assert.True(engine.Forced(1, discover.Trigger.ToString(System.Globalization.CultureInfo.InvariantCulture),
            TargetText.Format([discover.Candidates[0].ToString(System.Globalization.CultureInfo.InvariantCulture)]), now).Ok);
        BattleAndEnd(engine, now);

        // Then the player plays on as any player would, and wins well before the decks run low.
        var player = new MatchBot(Catalogue);
        // BotTurn may finish the match, hence the second look at Ended before the player acts. A
        // match that stalls runs out of rounds and fails the assertion after the loop.
        for (var i = 0; i < 400 && !state.Ended; i++)
        {
            now = BotTurn(engine, now);
            if (!state.Ended) Assert.True(player.Act(engine, 1, ++now));
        }
        Assert.True(state.Ended);
        Assert.Equal(1, state.Winner);
        Assert.InRange(state.TurnNumber, 7, 20);
        Assert.True(state.Player(1).Life >= 10, "the bot was not gentle: the player has " + state.Player(1).Life + " life");
    }
}
