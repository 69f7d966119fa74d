using System.Text.Json.Nodes;
using Lanes.Service.Match.Bots;
using Lanes.Service.Match.Cards;
using Lanes.Service.Match.Engine;

namespace Lanes.Service.Tests.Match;

public class BotMatchTests
{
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
        var endings = new int[3];
        for (ulong seed = 1; seed <= 200; seed++)
        {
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
        var engine = BotMatchRunner.Play(cards, decks[0], decks[^1], seed: 42, timed: true, afterEachAction: e =>
        {
            for (var v = 1; v <= 2; v++)
            {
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
                var face = JsonNode.Parse(text[(text.IndexOf(':') + 1)..])!;
                var owner = (int)face["owner"]!;
                var zone = (string)face["zone"]!;
                Assert.False(owner != viewer && zone is Zones.Hand or Zones.Deck, $"player {viewer} was shown {text}");
            }
            if (engine.State.Turn != viewer)
            {
                Assert.True(r["handplayable"] is null || (string)r["handplayable"]! == "", $"options leaked: {r}");
            }
        }
    }
}
