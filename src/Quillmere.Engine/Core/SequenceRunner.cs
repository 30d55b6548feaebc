using System.Collections;

namespace Quillmere.Engine;

/// <summary>Runs a world's sequences: after the fixed hooks of each physics step, and after the frame hooks.</summary>
public sealed class SequenceRunner
{
    readonly World world;
    readonly List<Sequence> running = new();

    internal SequenceRunner(World world) => this.world = world;

    public int Count => running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var s = new Sequence(owner, routine);
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Sequence not started: {owner} is inactive or destroyed.");
            s.Stop();
            return s;
        }
        running.Add(s);
        Advance(s);
        return s;
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in running)
            if (s.Owner == owner && s.IsRunning) s.Stop();
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var s in running)
            if (s.IsRunning && s.Owner.SceneObject == obj) s.Stop();
    }

    /// <summary>Resumes sequences waiting for a physics step.</summary>
    internal void RunFixed()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var s = running[i];
            if (s.IsRunning && s.waitingFixed) { s.waitingFixed = false; Advance(s); }
        }
    }

    /// <summary>Resumes sequences waiting on frames and clocks.</summary>
    internal void RunFrame()
    {
        var clock = world.Clock;
        int frame = clock.FrameCount;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var s = running[i];
            if (!s.IsRunning || s.waitingFixed) continue;
            if (!s.Owner.IsAlive) { s.Stop(); continue; }
            bool ready = s.wait switch
            {
                null => s.yieldFrame < frame,
                WaitSeconds => clock.ScaledTime >= s.resumeAt,
                WaitRealSeconds => clock.UnscaledTime >= s.resumeAt,
                WaitUntil u => u.Condition(),
                Sequence other => !other.IsRunning,
                _ => true,
            };
            if (ready) Advance(s);
        }
        Compact();
    }

    void Compact()
    {
        // RemoveAll with a static lambda allocates nothing, and does nothing when all still run.
        running.RemoveAll(static s => !s.IsRunning);
    }

    void Advance(Sequence s)
    {
        while (s.IsRunning && s.stack.Count > 0)
        {
            var it = s.stack.Peek();
            bool moved;
            try
            {
                moved = it.MoveNext();
            }
            catch (Exception e)
            {
                s.Stop();
                world.ReportHookError(e, s.Owner, "sequence");
                return;
            }
            if (!s.IsRunning) return; // stopped from inside
            if (!moved)
            {
                s.stack.Pop();
                if (s.stack.Count == 0) { s.Finish(); return; }
                continue; // parent resumes at once, as if the nested run were one step
            }
            object? y = it.Current;
            switch (y)
            {
                case IEnumerator nested:
                    s.stack.Push(nested);
                    continue;
                case WaitSeconds w:
                    s.resumeAt = world.Clock.ScaledTime + w.Seconds;
                    break;
                case WaitRealSeconds w:
                    s.resumeAt = world.Clock.UnscaledTime + w.Seconds;
                    break;
                case WaitFixedStep:
                    s.waitingFixed = true;
                    break;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    break;
            }
            s.wait = y;
            s.yieldFrame = world.Clock.FrameCount;
            return;
        }
    }
}
