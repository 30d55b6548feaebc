using System.Collections;

namespace Quillmere.Engine;

/// <summary>Runs a world's sequences: after the fixed hooks of each physics step, and after the frame hooks.</summary>
public sealed class SequenceRunner
{
    readonly World world;
    // Room for a busy moment of play, so a burst of effects does not grow the list.
    readonly List<Sequence> running = new(64);
    int pass;

    internal SequenceRunner(World world) => this.world = world;

    public int Count => running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var s = Reuse(owner, routine) ?? new Sequence(owner, routine);
        if (routine is Routine r) r.sequence = s;
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Sequence not started: {owner} is inactive or destroyed.");
            s.Stop();
            return s;
        }
        if (!s.listed)
        {
            running.Add(s);
            s.listed = true;
        }
        Advance(s);
        return s;
    }

    internal void Prepare(Component owner, Routine routine)
    {
        if (routine.sequence is { } s && s.Owner == owner) return;
        s = new Sequence(owner, routine);
        s.Stop();
        routine.sequence = s;
    }

    /// <summary>
    /// The sequence a routine ran in last time, made ready to run it again; null when there is none to reuse.
    /// One still in the list keeps its place there, and the pass under way does not resume it again.
    /// </summary>
    Sequence? Reuse(Component owner, IEnumerator routine)
    {
        if (routine is not Routine { sequence: { } s } || s.Owner != owner) return null;
        if (s.IsRunning) s.Stop();
        s.Restart(routine);
        if (s.listed) s.restartPass = pass;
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
        pass++;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var s = running[i];
            if (s.restartPass == pass) continue;
            if (s.IsRunning && s.waitingFixed) { s.waitingFixed = false; Advance(s); }
        }
    }

    /// <summary>Resumes sequences waiting on frames and clocks.</summary>
    internal void RunFrame()
    {
        var clock = world.Clock;
        int frame = clock.FrameCount;
        pass++;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var s = running[i];
            if (!s.IsRunning || s.waitingFixed || s.restartPass == pass) continue;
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
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.IsRunning) running[kept++] = s;
            else s.listed = false;
        }
        if (kept < running.Count) running.RemoveRange(kept, running.Count - kept);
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
