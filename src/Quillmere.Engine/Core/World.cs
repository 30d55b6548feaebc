using Quillmere.Engine.Controls;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine;

/// <summary>
/// Everything one running game owns: objects, scenes, clocks, physics, drawing, the frame loop and the
/// engine's services. Hosts create one and make it current on their thread; game code reaches it through
/// the static façades, so two worlds on two threads (tests side by side) never meet.
/// </summary>
public sealed class World
{
    /// <summary>
    /// Set by test assemblies: every thread always reads its own world, even while a world is alone in the
    /// process, so a test that forgot to start one fails the same way every time.
    /// </summary>
    public const string PerThreadOnlySwitch = "Quillmere.Engine.WorldPerThreadOnly";

    [ThreadStatic] static World? current;

    // While a world is alone in the process (the game, a benchmark) the façades read it from here, which
    // costs nothing in a frame; from a second world on each thread reads its own.
    static World? solo;
    static readonly List<World> alive = new();
    static readonly bool soloAllowed = !(AppContext.TryGetSwitch(PerThreadOnlySwitch, out bool perThread) && perThread);

    /// <summary>The world game code on this thread talks to.</summary>
    public static World Active => solo ?? current ?? throw NoWorld();
    public static World? Current => solo ?? current;

    static InvalidOperationException NoWorld() => new("No world is running.");

    readonly List<Component> updaters = new();
    readonly List<Component> lateUpdaters = new();
    readonly List<Component> fixedUpdaters = new();
    readonly List<Component> startQueue = new();
    readonly List<Component> startBatch = new();
    readonly List<IFrameSystem> systems = new();
    readonly List<(SceneObject Obj, double At)> delayedDestroys = new();
    readonly List<object> destroyQueue = new();
    readonly List<SceneObject> deferred = new();
    int deferDepth;
    /// <summary>The cloner's map for putting copies back; kept so a reset allocates nothing.</summary>
    internal CloneMap? cloneScratch;
    int nextInstanceId = 1;
    bool listsDirty;

    public Clock Clock { get; } = new();
    public SceneManager Scenes { get; }
    public SequenceRunner Sequences { get; }
    public PhysicsWorld Physics { get; }
    public RenderWorld Rendering { get; }
    /// <summary>Keyboard, gamepad, pointers and actions; polled first thing every frame.</summary>
    public InputSystem Input { get; }
    public HookErrorPolicy HookErrors { get; set; } = HookErrorPolicy.Log;
    /// <summary>Storage, preferences, resources, audio, ads, consent, random: this world's own set.</summary>
    public EngineServices Services { get; }

    /// <summary>A replay playing: it gives each frame its time and its actions' values in place of the host's.</summary>
    public IFrameFeed? Feed { get; set; }

    /// <summary>Hears every frame once its input has been read (a recorder).</summary>
    public IFrameTap? Tap { get; set; }

    public World()
    {
        if (soloAllowed)
            lock (alive)
            {
                alive.Add(this);
                solo = alive.Count == 1 ? this : null;
            }
        Services = new EngineServices(this);
        Scenes = new SceneManager(this);
        Sequences = new SequenceRunner(this);
        Physics = new PhysicsWorld(this);
        Rendering = new RenderWorld(this);
        Input = new InputSystem(new VirtualInputDevices());
        systems.Add(Input);
    }

    /// <summary>Makes this the world of the calling thread until another is made current.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>
    /// Makes this the calling thread's world until the scope is disposed, then the one before: for work done
    /// for this world on a thread that is not its own (signal handlers, loading on other cores).
    /// </summary>
    public EngineContext.Scope Enter() => EngineContext.For(this).Enter();

    internal static void SetCurrent(World? world) => current = world;

    /// <summary>The calling thread has no world after this, if this one was its world.</summary>
    public void Leave() { if (current == this) current = null; }

    /// <summary>True once the host that ran this world has closed it.</summary>
    public bool HasEnded { get; private set; }

    /// <summary>This world is over: its host calls it when it closes (as does whoever made a bare one).</summary>
    public void End()
    {
        if (HasEnded) return;
        HasEnded = true;
        if (!soloAllowed) return;
        lock (alive)
        {
            alive.Remove(this);
            solo = alive.Count == 1 ? alive[0] : null;
        }
    }

    public void AddSystem(IFrameSystem system) { if (!systems.Contains(system)) systems.Add(system); }
    public void RemoveSystem(IFrameSystem system) => systems.Remove(system);
    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    internal int NextInstanceId() => nextInstanceId++;

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of wall time.</summary>
    public void Frame(float realDelta)
    {
        // A frame always runs against its own world, whichever one the thread made current last.
        var previous = current;
        current = this;
        try { RunFrame(realDelta); }
        finally { current = previous; }
    }

    void RunFrame(float realDelta)
    {
        var clock = Clock;
        var feed = Feed;
        if (feed != null) realDelta = feed.BeginFrame(this, realDelta);
        if (!(realDelta >= 0f)) realDelta = 0f;
        clock.FrameCount++;
        clock.UnscaledDelta = realDelta;
        clock.UnscaledTime += realDelta;
        float scaled = MathF.Min(realDelta, clock.MaximumDeltaTime) * clock.TimeScale * clock.GameSpeed;
        clock.ScaledDelta = scaled;
        clock.ScaledTime += scaled;

        // 1. input
        for (int i = 0; i < systems.Count; i++) systems[i].OnInput(this);
        Input.UpdateActions(feed); // after on-screen controls have reported this frame
        Tap?.OnInputRead(this);

        // 2. physics
        RunStarts();
        clock.accumulator += scaled;
        double fixedDt = clock.FixedDeltaTime;
        while (clock.accumulator + 1e-9 >= fixedDt && fixedDt > 0)
        {
            clock.accumulator -= fixedDt;
            if (clock.accumulator < 0) clock.accumulator = 0;
            clock.FixedTime += fixedDt;
            clock.FixedStepCount++;
            clock.InFixedStep = true;
            try
            {
                // Bodies whose transforms code moved are placed first, so fixed hooks read where they are now.
                Physics.EnsureSynced();
                CallHooks(fixedUpdaters, Hook.Fixed);
                Sequences.RunFixed();
                Physics.Step((float)fixedDt);
            }
            finally { clock.InFixedStep = false; }
        }
        Physics.AfterSteps(clock.FixedAlpha);

        // 3. update
        RunStarts();
        CallHooks(updaters, Hook.Update);
        Sequences.RunFrame();
        CallHooks(lateUpdaters, Hook.Late);
        for (int i = 0; i < systems.Count; i++) systems[i].OnLateFrame(this);

        // 4. housekeeping
        Housekeeping();
    }

    enum Hook { Update, Late, Fixed }

    void CallHooks(List<Component> list, Hook hook)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.started || !c.enabledState || c.destroyed) continue;
            try
            {
                switch (hook)
                {
                    case Hook.Update: c.Update(); break;
                    case Hook.Late: c.LateUpdate(); break;
                    default: c.FixedUpdate(); break;
                }
            }
            catch (Exception e) { ReportHookError(e, c, hook.ToString()); }
        }
    }

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // Starts may add components whose Starts then run in the same pass.
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var c in startBatch)
            {
                c.startQueued = false;
                if (c.destroyed || c.started) continue;
                if (!c.enabledState) continue; // re-queued when enabled
                c.started = true;
                Invoke(c, static x => x.Start(), "Start");
            }
        }
        startBatch.Clear();
    }

    void Housekeeping()
    {
        if (delayedDestroys.Count > 0) MarkDueDestroys();
        // In the order marked, and what a destroy marks goes in the same pass; one pass over the queue, not a
        // shift of the whole queue per item.
        int done = 0;
        try
        {
            while (done < destroyQueue.Count)
            {
                var item = destroyQueue[done++];
                if (item is SceneObject o) DestroyNow(o);
                else if (item is Component c) DestroyComponentNow(c);
            }
        }
        finally
        {
            if (done == destroyQueue.Count) destroyQueue.Clear();
            else destroyQueue.RemoveRange(0, done);
        }
        if (listsDirty) CompactLists();
        if (Scenes.HasPendingLoad) Scenes.ExecutePending();
    }

    /// <summary>Marks the delayed destroys that are due, latest-added first, and keeps the rest in their order.</summary>
    void MarkDueDestroys()
    {
        double now = Clock.ScaledTime;
        bool any = false;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (!(now >= delayedDestroys[i].At)) continue;
            MarkForDestroy(delayedDestroys[i].Obj);
            any = true;
        }
        if (!any) return;
        int kept = 0;
        for (int i = 0; i < delayedDestroys.Count; i++)
            if (!(now >= delayedDestroys[i].At)) delayedDestroys[kept++] = delayedDestroys[i];
        delayedDestroys.RemoveRange(kept, delayedDestroys.Count - kept);
    }

    void CompactLists()
    {
        updaters.RemoveAll(static c => c.destroyed);
        lateUpdaters.RemoveAll(static c => c.destroyed);
        fixedUpdaters.RemoveAll(static c => c.destroyed);
        listsDirty = false;
    }

    internal void ReportHookError(Exception e, Component? c, string hook)
    {
        if (HookErrors == HookErrorPolicy.Throw)
            throw new HookException($"{hook} of {c} threw: {e.Message}", e);
        Log.Error($"{hook} of {c} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    void Invoke(Component c, Action<Component> call, string hook)
    {
        try { call(c); }
        catch (Exception e) { ReportHookError(e, c, hook); }
    }

    // ---------------------------------------------------------------- lifecycle

    internal void OnObjectCreated(SceneObject o)
    {
        if (deferDepth > 0) { o.activationDeferred = true; deferred.Add(o); }
    }

    /// <summary>While deferred, new components are attached but not woken (a scene or prefab is being built).</summary>
    internal void BeginDeferredActivation() => deferDepth++;

    internal void EndDeferredActivation()
    {
        if (--deferDepth > 0) return;
        var batch = deferred.ToArray();
        deferred.Clear();
        foreach (var o in batch) o.activationDeferred = false;
        foreach (var o in batch)
        {
            if (o.destroyed) continue;
            var comps = o.components.ToArray();
            foreach (var c in comps) RefreshComponent(c);
        }
    }

    internal Component AddComponent(SceneObject o, Component c)
    {
        if (o.destroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{o.Name}'.");
        c.owner = o;
        c.hooks = ComponentHooks.For(c.GetType());
        o.components.Add(c);
        if (c.hooks.Update) updaters.Add(c);
        if (c.hooks.LateUpdate) lateUpdaters.Add(c);
        if (c.hooks.FixedUpdate) fixedUpdaters.Add(c);
        Physics.OnComponentAdded(c);
        Rendering.OnComponentAdded(c);
        RefreshComponent(c);
        return c;
    }

    /// <summary>Brings a component's woken / enabled state in line with its flags and its object's activity.</summary>
    internal void RefreshComponent(Component c)
    {
        if (c.destroyed) return;
        var o = c.owner;
        if (o.activationDeferred) return;
        bool objectActive = o.ActiveInHierarchy;
        if (objectActive && !c.awoken)
        {
            c.awoken = true;
            Invoke(c, static x => x.Awake(), "Awake");
            if (c.destroyed || !o.ActiveInHierarchy) return;
        }
        bool want = objectActive && c.Enabled && !c.destroyed;
        if (want && !c.enabledState)
        {
            c.enabledState = true;
            Invoke(c, static x => x.OnEnable(), "OnEnable");
            if (!c.started && !c.startQueued && c.enabledState)
            {
                c.startQueued = true;
                startQueue.Add(c);
            }
        }
        else if (!want && c.enabledState)
        {
            c.enabledState = false;
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    internal void MarkForDestroy(SceneObject o)
    {
        if (o.destroyed || o.markedForDestroy) return;
        o.markedForDestroy = true;
        MarkTree(o.Transform);
        destroyQueue.Add(o);
    }

    static void MarkTree(Transform t)
    {
        foreach (var c in t.SceneObject.components) c.markedForDestroy = true;
        foreach (var child in t.children)
        {
            child.SceneObject.markedForDestroy = true;
            MarkTree(child);
        }
    }

    internal void MarkForDestroy(Component c)
    {
        if (c.destroyed || c.markedForDestroy) return;
        c.markedForDestroy = true;
        destroyQueue.Add(c);
    }

    internal void DestroyLater(SceneObject o, float delay)
    {
        if (delay <= 0f) { MarkForDestroy(o); return; }
        delayedDestroys.Add((o, Clock.ScaledTime + delay));
    }

    /// <summary>Destroys an object and its children at once: OnDisable, then OnDestroy, children after parents.</summary>
    internal void DestroyNow(SceneObject o)
    {
        if (o.destroyed) return;
        var all = new List<SceneObject>();
        Collect(o.Transform, all);
        foreach (var x in all)
        {
            foreach (var c in x.components.ToArray())
            {
                if (c.enabledState)
                {
                    c.enabledState = false;
                    Invoke(c, static y => y.OnDisable(), "OnDisable");
                }
            }
        }
        foreach (var x in all)
        {
            Sequences.StopAllOf(x);
            x.MarkDestroyedFlags();
            foreach (var c in x.components.ToArray()) FinishComponent(c);
        }
        if (o.Transform.Parent != null) o.Transform.DetachFromParentSilently();
        else o.Scene?.RemoveRoot(o);
    }

    static void Collect(Transform t, List<SceneObject> into)
    {
        into.Add(t.SceneObject);
        foreach (var child in t.children) Collect(child, into);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledState)
        {
            c.enabledState = false;
            Invoke(c, static y => y.OnDisable(), "OnDisable");
        }
        FinishComponent(c);
        c.owner.components.Remove(c);
    }

    void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        Sequences.StopAll(c);
        bool wasAwake = c.awoken;
        c.destroyed = true;
        listsDirty = true;
        if (wasAwake) Invoke(c, static y => y.OnDestroy(), "OnDestroy");
        Physics.OnComponentRemoved(c);
        Rendering.OnComponentRemoved(c);
    }

    // ---------------------------------------------------------------- lookups

    /// <summary>The live scenes in lookup order: the active scene, then the one that survives loads.</summary>
    internal Scene LiveScene(int i) => i == 0 ? Scenes.Active : Scenes.Persistent;

    internal const int LiveSceneCount = 2;

    // The finds by name, tag and type go over the walk, which allocates nothing, so per-frame callers may use them.

    internal SceneObject? Find(string nameOrPath, bool includeInactive)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var first = nameOrPath.AsSpan(0, slash);
            var rest = nameOrPath.AsSpan(slash + 1);
            for (int s = 0; s < LiveSceneCount; s++)
            {
                var roots = LiveScene(s).RootObjects;
                for (int r = 0; r < roots.Count; r++)
                {
                    var root = roots[r];
                    if (!first.SequenceEqual(root.Name) || (!includeInactive && !root.ActiveInHierarchy)) continue;
                    var t = root.Transform.Find(rest)?.SceneObject;
                    if (t != null && (includeInactive || t.ActiveInHierarchy)) return t;
                }
            }
            return null;
        }
        foreach (var o in AllObjects(includeInactive))
            if (o.Name == nameOrPath) return o;
        return null;
    }

    internal SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects(false))
            if (o.Tag == tag) return o;
        return null;
    }

    internal List<SceneObject> FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (var o in AllObjects(false))
            if (o.Tag == tag) results.Add(o);
        return results;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var o in AllObjects(includeInactive))
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T found && Counts(comps[i], includeInactive)) return found;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive, List<T> results) where T : class
    {
        foreach (var o in AllObjects(includeInactive))
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T found && Counts(comps[i], includeInactive)) results.Add(found);
        }
        return results;
    }

    static bool Counts(Component c, bool includeInactive) => !c.destroyed && (includeInactive || c.IsActiveAndEnabled);

    /// <summary>Every live object in hierarchy order, the active scene first; a foreach over it allocates nothing.</summary>
    public SceneObjectWalk AllObjects(bool includeInactive) => new(this, includeInactive);
}
