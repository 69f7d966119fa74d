using System.Collections.Concurrent;

namespace Lanes.Client.Platform;

/// <summary>A clock the tests move by hand.</summary>
public sealed class ManualClock : IClock
{
    /// <inheritdoc/>
    public double Now { get; private set; }

    /// <summary>Moves time forward by <paramref name="seconds"/>.</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }
}

/// <summary>The wall clock of the running game.</summary>
public sealed class SystemClock : IClock
{
    private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();

    /// <inheritdoc/>
    public double Now => watch.Elapsed.TotalSeconds;
}

/// <summary>A delayed or repeating call; cancelling it stops any further firing.</summary>
public sealed class TimerHandle
{
    internal TimerHandle(double due, double interval, Action action)
    {
        Due = due;
        Interval = interval;
        Action = action;
    }

    internal double Due { get; set; }
    internal double Interval { get; }
    internal Action Action { get; }

    /// <summary>True once cancelled, or once a one-shot timer has fired.</summary>
    public bool IsCancelled { get; private set; }

    /// <summary>Stops the timer.</summary>
    public void Cancel() => IsCancelled = true;

    internal void Finish() => IsCancelled = true;
}

/// <summary>
/// Runs the game's waiting work on the main thread. Continuations of awaited tasks are posted
/// to its synchronization context and run between frames; timers and delays follow the frame
/// clock, so a test that moves a <see cref="ManualClock"/> and steps frames drives them all.
/// </summary>
public sealed class Scheduler
{
    private readonly IClock clock;
    private readonly ILog log;
    private readonly MainThreadContext context;
    private readonly List<TimerHandle> timers = new();
    private readonly List<TaskCompletionSource> frameWaiters = new();
    private readonly List<TaskCompletionSource> endOfFrameWaiters = new();
    private TimerHandle[] timerSnapshot = Array.Empty<TimerHandle>();
    private double lastFrameTime;
    private const double TimeSlack = 1e-6;

    /// <summary>Creates a scheduler on <paramref name="clock"/>; failures of its work go to <paramref name="log"/>.</summary>
    public Scheduler(IClock clock, ILog log)
    {
        this.clock = clock;
        this.log = log;
        context = new MainThreadContext(this);
        Time = clock.Now;
        lastFrameTime = Time;
    }

    /// <summary>The time of the current frame, in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>The duration of the current frame, in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>The number of frames begun so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The context that resumes awaits on the main thread.</summary>
    public SynchronizationContext Context => context;

    /// <summary>The log that receives the failures of scheduled work.</summary>
    public ILog Log => log;

    /// <summary>Installs the context on the calling (main) thread.</summary>
    public void InstallOnThisThread() => SynchronizationContext.SetSynchronizationContext(context);

    /// <summary>
    /// Runs one frame of waiting work: takes the clock's time, resumes frame waiters, fires due timers
    /// and runs every continuation posted so far.
    /// </summary>
    public void RunFrame()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            FrameCount++;
            Time = Math.Max(clock.Now, lastFrameTime);
            DeltaTime = (float)(Time - lastFrameTime);
            lastFrameTime = Time;

            Release(frameWaiters);
            context.Drain();
            FireTimers();
            context.Drain();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// Ends the frame's waiting work: resumes what waits for the end of the frame (after behaviours
    /// and layout ran) and runs what that posts. The scene calls it last in each frame.
    /// </summary>
    public void RunEndOfFrame()
    {
        if (endOfFrameWaiters.Count == 0) return;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            Release(endOfFrameWaiters);
            context.Drain();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private static void Release(List<TaskCompletionSource> waiters)
    {
        if (waiters.Count == 0) return;
        // Waiters added while releasing belong to the next frame.
        var batch = waiters.ToArray();
        waiters.Clear();
        foreach (var w in batch) w.TrySetResult();
    }

    private void FireTimers()
    {
        if (timers.Count == 0) return;
        // Timers created while firing wait for a later frame, so a zero-delay repeat cannot spin.
        var count = timers.Count;
        if (timerSnapshot.Length < count) timerSnapshot = new TimerHandle[Math.Max(count, timerSnapshot.Length * 2)];
        timers.CopyTo(timerSnapshot);
        var anyDone = false;
        for (var i = 0; i < count; i++)
        {
            var t = timerSnapshot[i];
            timerSnapshot[i] = null!;
            if (t.IsCancelled)
            {
                anyDone = true;
                continue;
            }
            // A little slack so that frame times summed from fractions still meet a round due time.
            if (t.Due > Time + TimeSlack) continue;
            if (t.Interval > 0)
            {
                // A repeating timer fires once per frame at most; missed periods are skipped, not queued.
                t.Due += t.Interval;
                if (t.Due <= Time + TimeSlack) t.Due = Time + t.Interval;
            }
            else
            {
                t.Finish();
                anyDone = true;
            }
            Invoke(t.Action);
        }
        if (anyDone || timers.Count > count) timers.RemoveAll(static t => t.IsCancelled);
    }

    /// <summary>Calls <paramref name="action"/> once, <paramref name="seconds"/> after the current frame's time.</summary>
    public TimerHandle After(double seconds, Action action)
    {
        var t = new TimerHandle(Time + Math.Max(0, seconds), 0, action);
        timers.Add(t);
        return t;
    }

    /// <summary>Calls <paramref name="action"/> first after <paramref name="first"/> seconds, then every <paramref name="every"/> seconds.</summary>
    public TimerHandle Every(double first, double every, Action action)
    {
        if (every <= 0) throw new ArgumentOutOfRangeException(nameof(every));
        var t = new TimerHandle(Time + Math.Max(0, first), every, action);
        timers.Add(t);
        return t;
    }

    /// <summary>Completes at the start of the next frame.</summary>
    public Task NextFrame()
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        frameWaiters.Add(tcs);
        return tcs.Task;
    }

    /// <summary>Completes at the end of the current frame, after behaviours and layout have run.</summary>
    public Task EndOfFrame()
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        endOfFrameWaiters.Add(tcs);
        return tcs.Task;
    }

    /// <summary>Completes once <paramref name="seconds"/> of frame time have passed.</summary>
    public Task Delay(double seconds)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        After(seconds, () => tcs.TrySetResult());
        return tcs.Task;
    }

    /// <summary>
    /// Starts a task of the game and logs it if it fails, so that no exception escapes into the
    /// frame loop and a failed task leaves the screen usable.
    /// </summary>
    public void Run(Func<Task> work, string what = "task")
    {
        Task task;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            task = work();
        }
        catch (Exception e)
        {
            log.Error($"{what} failed: {e}");
            return;
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        if (task.IsCompleted)
        {
            Report(task, what);
            return;
        }
        // Runs where the task ends, normally the main thread in the middle of a frame, so the failure is logged at once.
        task.ContinueWith(t => Report(t, what), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private void Report(Task task, string what)
    {
        if (!task.IsFaulted) return;
        var line = $"{what} failed: {task.Exception?.GetBaseException()}";
        if (SynchronizationContext.Current == context) log.Error(line);
        else context.Post(_ => log.Error(line), null);
    }

    internal void Invoke(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            log.Error($"scheduled call failed: {e}");
        }
    }

    private sealed class MainThreadContext : SynchronizationContext
    {
        private readonly Scheduler owner;
        private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

        public MainThreadContext(Scheduler owner) => this.owner = owner;

        public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

        // Sending from another thread would block it on the frame loop; work is always queued.
        public override void Send(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

        public override SynchronizationContext CreateCopy() => this;

        public void Drain()
        {
            // Continuations that post further continuations run in the same frame, up to a bound
            // that keeps a runaway chain from freezing the window.
            for (var i = 0; i < 100_000 && queue.TryDequeue(out var item); i++)
            {
                var (cb, st) = item;
                owner.Invoke(() => cb(st));
            }
        }
    }
}
