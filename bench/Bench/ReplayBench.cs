using System.Numerics;
using Lanes.Client.Cards;
using Lanes.Client.Match;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;
using Lanes.Service.Match.Bots;
using Lanes.Service.Contracts;
using Lanes.Service.Match.Cards;
using Lanes.Service.Match.Engine;

namespace Lanes.Bench;

/// <summary>
/// Times a replay's jump to the last turn of a long match: a fresh read-only table, every record
/// up to that turn applied, and the frame that lays it out, as the player waits for it after
/// pulling the turn slider to its end. The match is a bot against a bot of the service's own
/// engine, as player 1 received it; its figure is given as a multiple of one frame at 60 Hz.
/// </summary>
public static class ReplayBench
{
    /// <summary>The frame the jump is measured against: 60 Hz.</summary>
    public const double FrameMs = 1000.0 / 60;

    /// <summary>
    /// A recorded match of 60 turns and more. The bots' own matches end far sooner, so here they only
    /// move the wheel, answer what they must (the discards at the hand limit) and end their turns, until
    /// the decks run out and fatigue ends the match: as long as asked, though lighter per turn than one
    /// with creatures, which is why the records' own share of the time is printed too.
    /// </summary>
    public static Replay LongMatch()
    {
        var cards = CardLibrary.LoadContent();
        var decks = cards.StarterDecks;
        var bot = new MatchBot(cards);
        long now = 1_000;
        var engine = MatchEngine.Create(1, new MatchSeat(0, true, "Bot One", 1, decks[0]), new MatchSeat(0, true, "Bot Two", 2, decks[^1]), false, now, 7, cards);
        for (var i = 0; i < BotMatchRunner.MaxActions && !engine.State.Ended; i++)
        {
            now++;
            var state = engine.State;
            var seat = state.Forced?.Player ?? state.Turn;
            if (state.Forced != null) bot.Act(engine, seat, now);
            else if (engine.MovePositions(seat) is { Count: > 0 } moves) engine.Move(seat, moves[0], now);
            else engine.Turn(seat, now);
        }
        var reply = JsonValue.Parse("{\"game\":{\"gameId\":1},\"seat\":1,\"winner\":" + engine.State.Winner +
            ",\"players\":{\"1\":{\"name\":\"Bot One\",\"avatar\":1},\"2\":{\"name\":\"Bot Two\",\"avatar\":2}},\"messages\":" +
            engine.RecordsFor(1, 0).ToJsonString() + "}");
        return Replay.Read(reply, out _) ?? throw new InvalidOperationException("the recorded match is no replay");
    }

    public static void Run(int runs)
    {
        var replay = LongMatch();
        var clock = new ManualClock();
        var scene = BenchScene.Create(clock);
        var screen = ReplayLayout.Build(scene.Root, replay, null, new CardCatalogue(scene), () => { });
        screen.Pause();
        scene.Frame();
        var last = replay.Turns;
        var jumps = new List<double>();
        var applies = new List<double>();
        var empties = new List<double>();
        for (var i = 0; i < runs + 3; i++)
        {
            var (_, empty) = Time(() => screen.SeekTo(0));
            var (apply, jump) = Time(() => screen.JumpToTurn(last));
            if (i < 3) continue;
            empties.Add(empty);
            applies.Add(apply);
            jumps.Add(jump);
        }
        var median = Median(jumps);
        Console.WriteLine($"replay jump to turn {last} of a {replay.Turns}-turn match ({screen.Position} of {replay.Messages.Count} records), " +
                          $"fresh table and the frame that shows it: median {median:F2} ms, best {jumps.Min():F2} ms, worst {jumps.Max():F2} ms " +
                          $"over {jumps.Count} runs = {median / FrameMs:F2} frames at 60 Hz; the records alone {Median(applies):F2} ms, " +
                          $"an empty table and its frame {Median(empties):F2} ms");

        (double Apply, double Total) Time(Action seek)
        {
            var watch = Stopwatch.StartNew();
            seek();
            var apply = watch.Elapsed.TotalMilliseconds;
            clock.Advance(1.0 / 60);
            scene.Frame();
            return (apply, watch.Elapsed.TotalMilliseconds);
        }
    }

    private static double Median(List<double> times) => times.Order().ElementAt(times.Count / 2);
}
