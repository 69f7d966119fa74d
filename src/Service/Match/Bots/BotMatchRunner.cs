using Lanes.Service.Match.Cards;
using Lanes.Service.Match.Engine;

namespace Lanes.Service.Match.Bots;

/// <summary>
/// Plays a whole match bot against bot with no service around it, one action per simulated
/// second, and can print the message stream as player 1 receives it. For debugging and benchmarks.
/// </summary>
public static class BotMatchRunner
{
    /// <summary>Enough for any match: fatigue ends one long before this.</summary>
    public const int MaxActions = 20_000;

    public static MatchEngine Play(IMatchCards cards, IReadOnlyList<int> deck1, IReadOnlyList<int> deck2, ulong seed, bool timed = false, TextWriter? stream = null, Action<MatchEngine>? afterEachAction = null)
    {
        var bot = new MatchBot(cards);
        long now = 1_000;
        var engine = MatchEngine.Create(1, new MatchSeat(0, true, "Bot One", 1, deck1), new MatchSeat(0, true, "Bot Two", 2, deck2), timed, now, seed, cards);
        var printed = 0L;
        for (var i = 0; i < MaxActions && !engine.State.Ended; i++)
        {
            now++;
            var seat = engine.State.Forced?.Player ?? engine.State.Turn;
            if (!bot.Act(engine, seat, now))
            {
                throw new InvalidOperationException($"The bot of seat {seat} found no action in match state turn {engine.State.TurnNumber}.");
            }
            afterEachAction?.Invoke(engine);
            printed = Print(engine, stream, printed);
        }
        Print(engine, stream, printed);
        return engine;
    }

    private static long Print(MatchEngine engine, TextWriter? stream, long after)
    {
        if (stream is null)
        {
            return after;
        }
        foreach (var record in engine.RecordsFor(1, after))
        {
            stream.WriteLine(record!.ToJsonString());
            after = (long)record["messageid"]!;
        }
        return after;
    }

    /// <summary>Prints a seeded match of the first and last starter decks, then who won.</summary>
    public static void PrintStarterMatch(CardLibrary cards, ulong seed, TextWriter output)
    {
        var decks = cards.StarterDecks;
        var engine = Play(cards, decks[0], decks[^1], seed, stream: output);
        output.WriteLine($"winner: {engine.State.Winner} after {engine.State.TurnNumber} turns, {engine.State.NextMessageId - 1} records");
    }
}
