/*
 * Checks the clock and the order of work in the Scheduler: one-shot and repeating timers, awaits
 * for frames and seconds, the end of a frame, errors, and work handed over from other threads.
 * Headless moves time by hand, through Frame for one frame of a given length or Step for a stretch
 * cut into such frames. Nothing fires between frames, so callbacks see the time of the first frame
 * at or after their due time. The tests note times or names in a list and compare the whole
 * sequence.
 */
namespace Lanes.Client.Tests.Platform;

public class SchedulerTests
{
    [Theory]
    // Frames that divide the period: the first firing after the delay, then one every period.
    [InlineData(5.0, 0.5, 6.01, 0.1, new[] { 5.0, 5.5, 6.0 })]
    // Frames of 0.3 s: each firing is at the first frame on or after 0.5, 1.5, 2.5, ... and a
    // frame that comes late does not push the later firings back.
    [InlineData(0.5, 1.0, 6.0, 0.3, new[] { 0.6, 1.5, 2.7, 3.6, 4.5, 5.7 })]
    public void A_repeating_timer_fires_first_after_its_delay_then_on_its_own_cadence(double delay, double period, double run, double frame, double[] expected)
    {
        var game = new Headless();
        var times = new List<double>();
        // Rounding hides the small errors that build up when frame times are added. With frames of
        // 0.3 the firing due at 2.5 comes at 2.7, but the next stays due at 3.5 and so comes at
        // 3.6.
        game.Scheduler.Every(delay, period, () => times.Add(Math.Round(game.Scheduler.Time, 2)));

        game.Step(run, frame);

        Assert.Equal(expected, times);
    }

    [Fact]
    public void A_slow_frame_fires_a_repeating_timer_once_and_skips_the_missed_periods()
    {
        var game = new Headless();
        var times = new List<double>();
        game.Scheduler.Every(1, 1, () => times.Add(game.Scheduler.Time));

        // At 3.5 the firings for 1, 2 and 3 are all due and become one; the next is due at 4. The
        // frame at 3.9 is too early for it and the one at 4.6 fires it.
        game.Frame(3.5);
        game.Frame(0.4);
        game.Frame(0.7);

        Assert.Equal(new[] { 3.5, 4.6 }, times.Select(t => Math.Round(t, 2)));
    }

    [Fact]
    public void A_cancelled_timer_fires_no_more()
    {
        var game = new Headless();
        var fired = 0;
        var poll = game.Scheduler.Every(0, 1, () => fired++);
        // The frames run from 0.5 to 2.5, and the firings due at 0, 1 and 2 come at 0.5, 1.0 and
        // 2.0. A fourth would come at 3.0 without the cancel.
        game.Step(2.5, 0.5);
        poll.Cancel();
        game.Step(5, 0.5);

        Assert.Equal(3, fired);
        Assert.True(poll.IsCancelled);
    }

    [Fact]
    public void A_delayed_call_made_while_timers_fire_waits_for_a_later_frame()
    {
        var game = new Headless();
        var order = new List<string>();
        game.Scheduler.After(0, () =>
        {
            order.Add("first");
            // The inner call is due at once, yet must wait: if it ran in the same pass, a callback
            // that keeps scheduling itself with no delay would never let the frame end.
            game.Scheduler.After(0, () => order.Add("second"));
        });

        game.Frame();
        Assert.Equal(new[] { "first" }, order);
        game.Frame();
        Assert.Equal(new[] { "first", "second" }, order);
    }

    [Fact]
    public void Waits_for_frames_and_seconds_resume_on_the_main_thread_in_order()
    {
        var game = new Headless();
        var steps = new List<string>();
        var mainThread = Environment.CurrentManagedThreadId;
        game.Scheduler.Run(async () =>
        {
            // Run carries out the task up to its first await straight away, so this is the count
            // before any stepping.
            var frame = game.Scheduler.FrameCount;
            await game.Scheduler.NextFrame();
            steps.Add($"next frame +{game.Scheduler.FrameCount - frame}");
            await game.Scheduler.Delay(1);
            // The second is counted from the frame at 0.25 where the first wait ended, which gives
            // 1.25.
            steps.Add($"after 1s at {Math.Round(game.Scheduler.Time, 2)}");
            steps.Add(Environment.CurrentManagedThreadId == mainThread ? "main thread" : "other thread");
        });

        game.Step(2, 0.25);

        Assert.Equal(new[] { "next frame +1", "after 1s at 1.25", "main thread" }, steps);
    }

    [Fact]
    public void The_end_of_frame_comes_after_behaviours_and_layout_of_that_frame()
    {
        var game = new Headless();
        var order = new List<string>();
        var recorder = game.Root.AddBehaviour(new Recorder(order));
        // 10 px text: 5 px a character, 12 px a line; two words fit a line of 20.
        var text = game.Root.Add(new TextField("Entry") { Text = "a b", Fit = ContentFit.Height, FontSize = 10 })
            .Place(new(0, 1), new(0, 1), default, new(20, 0));
        game.Frame();

        game.Scheduler.Run(async () =>
        {
            order.Add("start");
            // At 5 px a character a line of 20 holds two letters and their space, so six letters
            // make three lines, 3 * 12 = 36. Reading 36 at the end of the frame proves that layout
            // has already run.
            text.Text = "a b c d e f";
            await game.Scheduler.EndOfFrame();
            order.Add($"end of frame {game.Scheduler.FrameCount}, height {text.Height}");
            // Awaited from within the end of a frame, this resumes at the end of the following one
            // and not at once.
            await game.Scheduler.EndOfFrame();
            order.Add($"end of frame {game.Scheduler.FrameCount}");
        });
        // No frame has run since the task started, so this is still the count before the two
        // frames below.
        var frame = game.Scheduler.FrameCount;
        game.Frame();
        game.Frame();

        Assert.Equal(new[]
        {
            "start", $"update {frame + 1}", $"end of frame {frame + 1}, height 36", $"update {frame + 2}", $"end of frame {frame + 2}",
        }, order.Where(o => o != $"update {frame}"));
        _ = recorder;
    }

    private sealed class Recorder(List<string> order) : Behaviour
    {
        /// <summary>
        /// Writes to the same list as the task, so the list shows which of the two ran first within
        /// a frame.
        /// </summary>
        protected override void Update(float deltaTime) => order.Add($"update {Scene!.Scheduler.FrameCount}");
    }

    [Fact]
    public void A_failing_task_or_timer_is_logged_and_the_others_go_on()
    {
        var game = new Headless();
        var fired = 0;
        game.Scheduler.Run(async () =>
        {
            await game.Scheduler.Delay(0.1);
            throw new InvalidOperationException("lost reply");
        }, "getgames");
        game.Scheduler.After(0.1, () => throw new InvalidOperationException("bad timer"));
        // Due at the same time as the failing timer and added after it, so it runs only if that
        // error does not stop the rest.
        game.Scheduler.After(0.1, () => fired++);
        // This throws before there is any task to await, so Run itself has to catch it and log it
        // under the given name.
        game.Scheduler.Run(() => throw new InvalidOperationException("at once"), "loadall");

        game.Step(0.5);

        Assert.Equal(1, fired);
        Assert.Contains(game.Log.Errors, e => e.StartsWith("getgames failed", StringComparison.Ordinal) && e.Contains("lost reply", StringComparison.Ordinal));
        Assert.Contains(game.Log.Errors, e => e.Contains("bad timer", StringComparison.Ordinal));
        Assert.Contains(game.Log.Errors, e => e.StartsWith("loadall failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_in_the_next_frame()
    {
        var game = new Headless();
        var ran = new List<int>();
        // Posting to the context is the way in for other threads; the thread number recorded shows
        // where the work really ran.
        var t = new Thread(() => game.Scheduler.Context.Post(_ => ran.Add(Environment.CurrentManagedThreadId), null));
        t.Start();
        t.Join();
        // The other thread has finished by now, so an empty list means that Post only queued the
        // work.
        Assert.Empty(ran);

        game.Frame();

        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, ran);
    }
}
