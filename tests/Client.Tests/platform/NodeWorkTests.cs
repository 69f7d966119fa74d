/*
 * Checks that work started by a behaviour ends with its node: awaited requests, timers and delays
 * must do nothing once the view is destroyed, while those of live views go on. InventoryView
 * supplies tasks waiting on held replies, and BlinkingView supplies timers and waits on the clock.
 * Both write into lists given by the test, which then steps frames and compares what was recorded.
 * The last tests cover how a failing task is logged and that the Scheduler accepts calls from its
 * own thread only.
 */
namespace Lanes.Client.Tests.Platform;

public class NodeWorkTests
{
    /// <summary>A view that asks the service for its text and shows the reply, then asks again.</summary>
    private sealed class InventoryView(TextField label, List<string> steps) : Behaviour
    {
        /// <summary>
        /// The two awaits are the points where a closed view can be stopped. The steps tell them
        /// apart: "shown" needs the first reply, "asked again" the second.
        /// </summary>
        public void Refresh() => RunTask(async () =>
        {
            var api = new PlatformApi(Scene!);
            await api.Request("getinventory", new Form(), true);
            label.Text = api.Body;
            steps.Add("shown " + api.Body);
            await api.Request("getinventory", new Form(), true);
            steps.Add("asked again");
        }, "getinventory");
    }

    private static (Headless Game, FakeHttp Http) Game()
    {
        var game = new Headless();
        // Replies are held until the test releases them, so it decides whether a reply arrives
        // before or after a screen closes.
        var http = new FakeHttp().On("getinventory", "gold 5").Hold("getinventory");
        game.Scene.Set<IHttp>(http);
        game.Scene.Set<ILog>(game.Log);
        return (game, http);
    }

    /// <summary>
    /// The label starts as "loading", so a reply that was never shown can be told from one that
    /// was.
    /// </summary>
    private static (Node Screen, TextField Label, InventoryView View) Screen(Headless game, string name, List<string> steps)
    {
        var screen = game.Root.Add(new Node(name));
        var label = screen.Add(new TextField(name + "Label") { Text = "loading" });
        return (screen, label, screen.AddBehaviour(new InventoryView(label, steps)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screen_closed_while_its_request_is_in_flight_does_nothing_with_the_reply(bool replyAlreadyIn)
    {
        var (game, http) = Game();
        var closedSteps = new List<string>();
        var openSteps = new List<string>();
        var closed = Screen(game, "Closed", closedSteps);
        // The open screen is the control: it shares the same held service, so its finished steps
        // prove that the replies really arrived.
        var open = Screen(game, "Open", openSteps);
        closed.View.Refresh();
        open.View.Refresh();
        game.Frame();

        // The reply can arrive before the screen closes and still wait for the next frame to be handled.
        if (replyAlreadyIn) http.ReleaseAll();
        closed.Screen.Destroy();
        if (!replyAlreadyIn) http.ReleaseAll();
        game.Frames(3);
        // The open view sent its second request after the first reply, and that one is held too.
        http.ReleaseAll();
        game.Frames(3);

        Assert.Equal("loading", closed.Label.Text);
        Assert.Empty(closedSteps);
        Assert.Equal("gold 5", open.Label.Text);
        Assert.Equal(new[] { "shown gold 5", "asked again" }, openSteps);
        // Stopping a task because its screen closed is no failure and leaves nothing in the log.
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void A_task_stops_at_the_first_await_after_its_screen_closes_even_in_the_middle()
    {
        var (game, http) = Game();
        var steps = new List<string>();
        var view = Screen(game, "Inventory", steps);
        view.View.Refresh();
        game.Frame();
        // Only the first reply is released; the frame after it shows the text and sends the second
        // request.
        http.Release();
        game.Frame();
        Assert.Equal(new[] { "shown gold 5" }, steps);

        view.Screen.Destroy();
        game.Frame();
        http.ReleaseAll();
        game.Frames(3);

        Assert.Equal(new[] { "shown gold 5" }, steps);
        // Both requests went out before the screen closed, so the task was stopped while waiting
        // for the second reply.
        Assert.Equal(2, http.To("getinventory").Count);
    }

    /// <summary>A view with a one-shot timer, a repeating one and a delayed step in a task.</summary>
    private sealed class BlinkingView(List<string> fired) : Behaviour
    {
        /// <summary>
        /// The handles are kept so that a test can see them cancelled after the view is gone.
        /// </summary>
        public TimerHandle? Once;
        public TimerHandle? Repeat;

        protected override void Start()
        {
            Once = ScheduleAfter(1, () => fired.Add("once"));
            Repeat = ScheduleEvery(0.5, 0.5, () => fired.Add("repeat"));
            RunTask(async () =>
            {
                await Delay(1);
                fired.Add("delayed");
                // This waits on the scheduler itself and not through the behaviour's own Delay, so
                // a task is covered with both kinds of wait.
                await Scene!.Scheduler.NextFrame();
                fired.Add("next frame");
            });
        }
    }

    [Fact]
    public void The_timers_of_a_destroyed_view_never_fire_while_a_live_views_do()
    {
        var game = new Headless();
        var gone = new List<string>();
        var live = new List<string>();
        var panel = game.Root.Add(new Node("Panel"));
        var doomed = panel.Add(new Node("Row")).AddBehaviour(new BlinkingView(gone));
        game.Root.Add(new Node("Other")).AddBehaviour(new BlinkingView(live));
        game.Frame(0.1);
        // The clock is at 0.6 s, where the half-second timer has come due and the one-second timer
        // and delay have not.
        game.Frame(0.5);
        Assert.Equal(new[] { "repeat" }, gone);

        // Destroying the panel takes the row's timers with it.
        panel.Destroy();
        game.Frame(0);
        game.Step(3, 0.1);

        Assert.Equal(new[] { "repeat" }, gone);
        Assert.True(doomed.Once!.IsCancelled);
        Assert.True(doomed.Repeat!.IsCancelled);
        // The repeats are left out because only the order of the one-shot steps matters here.
        Assert.Equal(new[] { "once", "delayed", "next frame" }, live.Where(f => f != "repeat"));
        // Half-second firings up to about 3.6 s come to seven; the lower bound leaves room for
        // rounding of frame times.
        Assert.True(live.Count(f => f == "repeat") >= 6);
    }

    [Fact]
    public void A_view_outside_the_scene_starts_nothing()
    {
        var fired = new List<string>();
        var detached = new Node("Detached").AddBehaviour(new BlinkingView(fired));
        var ran = false;

        detached.RunTask(() =>
        {
            ran = true;
            return Task.CompletedTask;
        });

        Assert.False(ran);
        // The caller still gets a handle, one that is already cancelled, so it needs no null
        // check.
        Assert.True(detached.ScheduleAfter(0, () => ran = true).IsCancelled);
    }

    [Fact]
    public void A_failing_task_of_a_view_is_logged_under_its_name()
    {
        var game = new Headless();
        var view = game.Root.Add(new Node("Row")).AddBehaviour(new BlinkingView(new List<string>()));
        view.RunTask(async () =>
        {
            await view.Delay(0.1);
            // The exception comes after an await, so it ends up in the task and not with the
            // caller of RunTask. The log entry starts with the name passed to RunTask, not with
            // that of the node.
            throw new InvalidOperationException("bad reply");
        }, "getdecks");

        game.Step(0.5);

        Assert.Contains(game.Log.Errors, e => e.StartsWith("getdecks failed", StringComparison.Ordinal) && e.Contains("bad reply", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs a method name with a call to it. The name must match the method, because the test
    /// looks for "Scheduler." and that name in the error message.
    /// </summary>
    public static TheoryData<string, Action<Scheduler>> EntryPoints() => new()
    {
        { "After", s => s.After(0, () => { }) },
        { "Every", s => s.Every(0, 1, () => { }) },
        { "Delay", s => s.Delay(0) },
        { "NextFrame", s => s.NextFrame() },
        { "EndOfFrame", s => s.EndOfFrame() },
        { "Run", s => s.Run(() => Task.CompletedTask) },
    };

    [Theory]
    [MemberData(nameof(EntryPoints))]
    public void A_scheduler_call_from_another_thread_is_refused(string entry, Action<Scheduler> call)
    {
        var game = new Headless();
        game.Frame();
        Exception? refused = null;
        var other = new Thread(() =>
        {
            // The exception is caught on the other thread, since an unhandled one there would end
            // the test process. Join makes sure it is stored before it is read.
            try
            {
                call(game.Scheduler);
            }
            catch (Exception e)
            {
                refused = e;
            }
        });
        other.Start();
        other.Join();

        var error = Assert.IsType<InvalidOperationException>(refused);
        Assert.Contains("Scheduler." + entry, error.Message, StringComparison.Ordinal);
        // The main thread may make the same call, also from inside the work of a view.
        call(game.Scheduler);
        var view = game.Root.Add(new Node("View")).AddBehaviour(new BlinkingView(new List<string>()));
        view.RunTask(async () =>
        {
            await view.Delay(0.1);
            // After the await the code must be back on the main thread; if not, this call would be
            // refused and the error logged.
            call(game.Scheduler);
        });
        game.Step(0.5);
        Assert.Empty(game.Log.Errors);
    }
}
