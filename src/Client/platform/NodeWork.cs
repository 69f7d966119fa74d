namespace Lanes.Client.Platform;

/// <summary>
/// The waiting work that belongs to one node: the timers registered through it, cancelled when it is
/// destroyed, and the context its tasks resume on, which drops every continuation once it is gone.
/// </summary>
internal sealed class NodeWork
{
    private readonly Node node;
    private readonly List<TimerHandle> timers = new();
    private NodeContext? context;

    internal NodeWork(Node node) => this.node = node;

    /// <summary>True once the node is destroyed or about to be at the end of the frame.</summary>
    internal bool IsGone => node.IsDestroyed || node.IsDestroyPending;

    internal void Run(Scheduler scheduler, Func<Task> work, string what)
    {
        if (IsGone) return;
        scheduler.Start(work, what, ContextOn(scheduler));
    }

    internal TimerHandle After(Scheduler scheduler, double seconds, Action action) =>
        Track(scheduler.After(seconds, Guard(scheduler, action)));

    internal TimerHandle Every(Scheduler scheduler, double first, double every, Action action) =>
        Track(scheduler.Every(first, every, Guard(scheduler, action)));

    /// <summary>Cancels every timer of the node; its context already refuses work, since the node is gone.</summary>
    internal void Cancel()
    {
        foreach (var t in timers) t.Cancel();
        timers.Clear();
    }

    private TimerHandle Track(TimerHandle timer)
    {
        if (IsGone)
        {
            timer.Cancel();
            return timer;
        }
        // Fired one-shot timers and cancelled ones leave the list, so a node that keeps scheduling stays small.
        timers.RemoveAll(static t => t.IsCancelled);
        timers.Add(timer);
        return timer;
    }

    // A timer's call runs under the node's context too, so the work it starts belongs to the node.
    private Action Guard(Scheduler scheduler, Action action) => () =>
    {
        if (IsGone) return;
        using (new Scheduler.ContextScope(ContextOn(scheduler))) action();
    };

    private NodeContext ContextOn(Scheduler scheduler)
    {
        if (context == null || context.Scheduler != scheduler) context = new NodeContext(this, scheduler);
        return context;
    }

    /// <summary>
    /// Resumes the node's awaits on the main thread like the scheduler's own context, but only while
    /// the node lives: what is posted after it is gone, or is still queued when it goes, never runs.
    /// </summary>
    internal sealed class NodeContext : SynchronizationContext
    {
        private readonly NodeWork owner;

        internal NodeContext(NodeWork owner, Scheduler scheduler)
        {
            this.owner = owner;
            Scheduler = scheduler;
        }

        internal Scheduler Scheduler { get; }

        // Called from any thread (a transfer that completes elsewhere); the main thread checks again before running.
        public override void Post(SendOrPostCallback d, object? state)
        {
            if (owner.IsGone) return;
            Scheduler.Context.Post(_ =>
            {
                if (owner.IsGone) return;
                // Installed while the continuation runs, so the task's next await comes back here as well.
                using (new Scheduler.ContextScope(this)) d(state);
            }, null);
        }

        public override void Send(SendOrPostCallback d, object? state) => Post(d, state);

        public override SynchronizationContext CreateCopy() => this;
    }
}
