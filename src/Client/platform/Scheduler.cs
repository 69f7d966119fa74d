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

    /// <summary>A handle for a call that will never be made.</summary>
    internal static TimerHandle Cancelled(Action action)
    {
        var t = new TimerHandle(double.PositiveInfinity, 0, action);
        t.Cancel();
        return t;
    }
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
    private readonly Func<bool>? isHostThread;
    private readonly MainThreadContext context;
    private readonly List<TimerHandle> timers = new();
    private readonly List<TaskCompletionSource> frameWaiters = new();
    private readonly List<TaskCompletionSource> endOfFrameWaiters = new();
    private TimerHandle[] timerSnapshot = Array.Empty<TimerHandle>();
    private double lastFrameTime;
    private volatile int mainThread = Environment.CurrentManagedThreadId;
    private const double TimeSlack = 1e-6;

    /// <summary>Creates a scheduler on <paramref name="clock"/>; failures of its work go to <paramref name="log"/>.</summary>
    /// <param name="clock">The frame clock.</param>
    /// <param name="log">Where failed work is reported.</param>
    /// <param name="isMainThread">
    /// For a host whose main thread is not one fixed thread (an async test whose own code resumes
    /// on other threads between frames): tells whether the calling thread may act as the main
    /// thread. By default that is the thread that runs the frames or installed the context.
    /// </param>
    public Scheduler(IClock clock, ILog log, Func<bool>? isMainThread = null)
    {
        this.clock = clock;
        this.log = log;
        isHostThread = isMainThread;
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

    /// <summary>Installs the context on the calling thread, which becomes the main thread.</summary>
    public void InstallOnThisThread()
    {
        mainThread = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(context);
    }

    /// <summary>
    /// True on the main thread: the thread that runs the frames (or installed the context, or that the
    /// host's rule accepts), and any code running under the scheduler's context or a node's, which only
    /// the main thread ever installs.
    /// </summary>
    public bool IsMainThread =>
        IsOwnContext(SynchronizationContext.Current) ||
        (isHostThread?.Invoke() ?? Environment.CurrentManagedThreadId == mainThread);

    private bool IsOwnContext(SynchronizationContext? current) =>
        current == context || current is NodeWork.NodeContext node && node.Scheduler == this;

    // The timers and the waiter lists are the main thread's alone; work from another thread comes
    // in through Context.Post, never through these calls.
    private void AssertMainThread(string entry)
    {
        if (IsMainThread) return;
        throw new InvalidOperationException(
            $"Scheduler.{entry} was called from another thread; post to Scheduler.Context to reach the main thread.");
    }

    /// <summary>
    /// Runs one frame of waiting work: takes the clock's time, resumes frame waiters, fires due timers
    /// and runs every continuation posted so far.
    /// </summary>
    public void RunFrame()
    {
        // Whoever runs the frames is the main thread (a test host may move between threads between frames).
        mainThread = Environment.CurrentManagedThreadId;
        using (EnterContext())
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
    }

    /// <summary>
    /// Ends the frame's waiting work: resumes what waits for the end of the frame (after behaviours
    /// and layout ran) and runs what that posts. The scene calls it last in each frame.
    /// </summary>
    public void RunEndOfFrame()
    {
        if (endOfFrameWaiters.Count == 0) return;
        mainThread = Environment.CurrentManagedThreadId;
        using (EnterContext())
        {
            Release(endOfFrameWaiters);
            context.Drain();
        }
    }

    /// <summary>Installs the scheduler's context on this thread until the returned scope is disposed, then puts back the one before.</summary>
    internal ContextScope EnterContext() => new(context);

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
        AssertMainThread(nameof(After));
        var t = new TimerHandle(Time + Math.Max(0, seconds), 0, action);
        timers.Add(t);
        return t;
    }

    /// <summary>Calls <paramref name="action"/> first after <paramref name="first"/> seconds, then every <paramref name="every"/> seconds.</summary>
    public TimerHandle Every(double first, double every, Action action)
    {
        AssertMainThread(nameof(Every));
        if (every <= 0) throw new ArgumentOutOfRangeException(nameof(every));
        var t = new TimerHandle(Time + Math.Max(0, first), every, action);
        timers.Add(t);
        return t;
    }

    /// <summary>Completes at the start of the next frame.</summary>
    public Task NextFrame()
    {
        AssertMainThread(nameof(NextFrame));
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        frameWaiters.Add(tcs);
        return tcs.Task;
    }

    /// <summary>Completes at the end of the current frame, after behaviours and layout have run.</summary>
    public Task EndOfFrame()
    {
        AssertMainThread(nameof(EndOfFrame));
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        endOfFrameWaiters.Add(tcs);
        return tcs.Task;
    }

    /// <summary>Completes once <paramref name="seconds"/> of frame time have passed.</summary>
    public Task Delay(double seconds)
    {
        AssertMainThread(nameof(Delay));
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
        Start(work, what, context);
    }

    /// <summary>Starts <paramref name="work"/> with <paramref name="resumeOn"/> installed, so that its awaits resume through it.</summary>
    internal void Start(Func<Task> work, string what, SynchronizationContext resumeOn)
    {
        AssertMainThread(nameof(Run));
        Task task;
        try
        {
            using (new ContextScope(resumeOn)) task = work();
        }
        catch (Exception e)
        {
            log.Error($"{what} failed: {e}");
            return;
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
        if (IsOwnContext(SynchronizationContext.Current)) log.Error(line);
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

    /// <summary>A synchronization context installed for a stretch of main-thread work; disposing puts back the one before.</summary>
    internal readonly struct ContextScope : IDisposable
    {
        private readonly SynchronizationContext? previous;

        internal ContextScope(SynchronizationContext context)
        {
            previous = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(context);
        }

        public void Dispose() => SynchronizationContext.SetSynchronizationContext(previous);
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
