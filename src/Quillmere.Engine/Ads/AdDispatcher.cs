using System.Collections.Concurrent;

namespace Quillmere.Engine.Ads;

/// <summary>
/// The network's clock and threads. Work falls due on the host's unscaled clock, so a headless test steps it
/// like any other frame; a due callback runs on a pool thread while the main loop waits for it, which keeps
/// callers honest about threads and runs still repeat exactly. Actions handed to the main loop run first
/// thing in the next frame.
/// </summary>
internal sealed class AdDispatcher : IFrameSystem
{
    struct Delivery
    {
        public double At;
        public Action? OnMain;
        public Action? OnWorker;
    }

    readonly World world;
    readonly object gate = new();
    readonly List<Delivery> scheduled = new();
    readonly List<Delivery> due = new();
    readonly ConcurrentQueue<Action> mainLoop = new();

    public AdDispatcher(World world) => this.world = world;

    public AdScreen? Screen { get; set; }

    public double Now => world.Clock.UnscaledTime;

    /// <summary>
    /// After <paramref name="delay"/> real seconds: <paramref name="onMain"/> on the main loop (the network's
    /// own state and screens), then <paramref name="onWorker"/> on a worker (the caller's callbacks).
    /// </summary>
    public void Schedule(float delay, Action? onMain, Action? onWorker)
    {
        var d = new Delivery { At = Now + Math.Max(0f, delay), OnMain = onMain, OnWorker = onWorker };
        lock (gate)
        {
            int i = scheduled.Count;
            while (i > 0 && scheduled[i - 1].At > d.At) i--; // equal times keep the order they were asked in
            scheduled.Insert(i, d);
        }
    }

    public void Post(Action action) => mainLoop.Enqueue(action);

    public void OnInput(World w)
    {
        // Only what was handed over before this frame; what these post waits for the next.
        for (int n = mainLoop.Count; n > 0 && mainLoop.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"An action handed to the main loop threw {e.GetType().Name}: {e.Message}"); }
        }

        lock (gate)
        {
            if (scheduled.Count == 0 || scheduled[0].At > Now) return;
            int count = 0;
            while (count < scheduled.Count && scheduled[count].At <= Now) count++;
            for (int i = 0; i < count; i++) due.Add(scheduled[i]);
            scheduled.RemoveRange(0, count);
        }
        for (int i = 0; i < due.Count; i++)
        {
            var d = due[i];
            if (d.OnMain != null)
            {
                try { d.OnMain(); }
                catch (Exception e) { Log.Error($"The ad network failed: {e.GetType().Name}: {e.Message}"); }
            }
            if (d.OnWorker != null) RunOnWorker(d.OnWorker);
        }
        due.Clear();
    }

    public void OnLateFrame(World w) => Screen?.Tick(Now);

    /// <summary>True while nothing is waiting: no scheduled callbacks and no main-loop actions.</summary>
    public bool Idle
    {
        get { lock (gate) return scheduled.Count == 0 && mainLoop.IsEmpty; }
    }

    void RunOnWorker(Action work)
    {
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        // The callback works for this world, and its lines reach whoever listens on the main loop's thread.
        var context = EngineContext.For(world);
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try { context.Run(work); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure != null) Log.Error($"An ad callback threw {failure.GetType().Name}: {failure.Message}");
    }
}
