/*
 * Checks how sequences, written as iterators or as reusable Routine objects, wait, resume, stop
 * and restart. A component starts a sequence, which runs at once to its first yield; after that
 * each Step of the TestWorld resumes those whose wait is over. The counters in the small
 * components and routines tell how often that happened. Sixty steps make one second, so the
 * expected counts follow from the number of frames and the time scale.
 */
using System.Collections;
using Quillmere.Engine;

namespace Quillmere.Engine.Tests.Core;

public class SequenceTests
{
    sealed class Runner : Component
    {
        public int scaledDone, realDone, frames, fixedResumes;
        public IEnumerator Scaled() { yield return new WaitSeconds(1f); scaledDone++; }
        public IEnumerator Real() { yield return new WaitRealSeconds(1f); realDone++; }
        public IEnumerator Frames() { while (true) { frames++; yield return null; } }
        public IEnumerator Fixed() { while (true) { yield return Wait.FixedStep; fixedResumes++; } }
        /// <summary>
        /// Yielding another iterator waits for it to finish, so the total goes to 1 and then to 11.
        /// </summary>
        public IEnumerator Outer() { yield return Scaled(); scaledDone += 10; }
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_waits_but_not_real_ones()
    {
        using var tw = new TestWorld();
        var r = new SceneObject("r").AddComponent<Runner>();
        r.StartSequence(r.Scaled());
        r.StartSequence(r.Real());
        Time.TimeScale = 0f;
        // One frame more than a second, so that a one-second wait is surely over despite rounding.
        tw.Step(61);
        Assert.Equal(0, r.scaledDone);
        Assert.Equal(1, r.realDone);
        Time.TimeScale = 1f;
        tw.Step(61);
        Assert.Equal(1, r.scaledDone);
    }

    [Fact]
    public void Next_frame_waits_resume_once_a_frame_and_fixed_waits_once_a_step()
    {
        using var tw = new TestWorld();
        var r = new SceneObject("r").AddComponent<Runner>();
        r.StartSequence(r.Frames());
        Assert.Equal(1, r.frames); // runs at once to its first yield
        r.StartSequence(r.Fixed());
        tw.Step(60);
        // One pass when started and one for each of the 60 frames. The same second holds 50 fixed
        // steps of 0.02 s, and the fixed counter grows only after its first wait, so it has no
        // extra one.
        Assert.Equal(61, r.frames);
        Assert.Equal(50, r.fixedResumes);
    }

    [Fact]
    public void Sequences_stop_with_their_owner_and_nest()
    {
        using var tw = new TestWorld();
        var o = new SceneObject("r");
        var r = o.AddComponent<Runner>();
        var s = r.StartSequence(r.Frames());
        var nested = r.StartSequence(r.Outer());
        tw.Step(70);
        Assert.Equal(11, r.scaledDone);
        Assert.False(nested.IsRunning);
        // Switching the owner off ends its sequences at once, with no step needed. Destroying it
        // takes effect at the end of a frame, hence the Step before the last check.
        o.SetActive(false);
        Assert.False(s.IsRunning);
        o.SetActive(true);
        var s2 = r.StartSequence(r.Frames());
        SceneObject.Destroy(o);
        tw.Step(1);
        Assert.False(s2.IsRunning);
    }

    /// <summary>
    /// One real second at each scale: 50 × 0.3 = 15 fixed steps, and none at 0, while the unscaled
    /// clock still counts the full second.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.3f, 15)]
    [InlineData(0f, 0)]
    public void Physics_steps_per_second_follow_time_scale(float scale, int steps)
    {
        using var tw = new TestWorld();
        Time.TimeScale = scale;
        tw.Step(60);
        Assert.Equal(steps, tw.World.Clock.FixedStepCount);
        Assert.Equal(1f * scale, (float)tw.World.Clock.ScaledTime, 3);
        Assert.Equal(1f, (float)tw.World.Clock.UnscaledTime, 3);
    }

    /// <summary>Counts frames up to a limit, then waits a scaled second, like an iterator with a loop and a wait.</summary>
    sealed class Countdown : Routine
    {
        public int frames, limit, finished;
        public bool zeroWaits;
        bool waited;
        /// <summary>
        /// Rewinds the run but keeps the finished count, which therefore adds up over runs.
        /// Returning the same object lets a restart be written in one expression with nothing
        /// allocated.
        /// </summary>
        public Countdown Set(int n) { limit = n; frames = 0; waited = false; return this; }
        /// <summary>
        /// Each call is one resumption: true means wait, for Yield if it was set and otherwise for
        /// the next frame, and false ends the run. With a limit of 3, calls one to three count, the
        /// fourth starts the wait and the fifth finishes.
        /// </summary>
        protected override bool Step()
        {
            if (frames < limit)
            {
                frames++;
                // A wait that is over at once resumes in the next pass, as after a frame.
                if (zeroWaits) Yield = Seconds(0f);
                return true;
            }
            if (!waited) { waited = true; Yield = Seconds(1f); return true; }
            finished++;
            return false;
        }
    }

    sealed class Host : Component
    {
        public readonly Countdown countdown = new();
        public Countdown? restartFrom;
        /// <summary>
        /// Clears the request after using it, so a routine is restarted in a single pass and not
        /// again every frame.
        /// </summary>
        public IEnumerator Restarter() { while (true) { if (restartFrom != null) StartSequence(restartFrom.Set(3)); restartFrom = null; yield return null; } }
    }

    [Fact]
    public void A_routine_runs_like_an_iterator_and_runs_again_in_the_same_sequence_without_allocating()
    {
        using var tw = new TestWorld();
        // A run on another object first takes the one-time costs, so the measurement sees only
        // what a start itself allocates.
        var warm = new SceneObject("warm").AddComponent<Host>();
        warm.PrepareSequence(warm.countdown);
        warm.StartSequence(warm.countdown.Set(1));
        var h = new SceneObject("h").AddComponent<Host>();
        h.PrepareSequence(h.countdown);
        long start = GC.GetAllocatedBytesForCurrentThread();
        var first = h.StartSequence(h.countdown.Set(3));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start); // prepared: even the first start
        Assert.Equal(1, h.countdown.frames); // at once to its first yield, as an iterator does
        tw.Step(2);
        Assert.Equal(3, h.countdown.frames);
        tw.Step(30);
        Assert.True(h.countdown.IsRunning); // the scaled second
        // With the 30 before, 70 frames have passed since counting ended, more than the roughly 61
        // that the wait needs.
        tw.Step(40);
        Assert.False(first.IsRunning);
        Assert.Equal(1, h.countdown.finished);

        tw.Step(1); // the finished sequence has left the runner's list
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = h.StartSequence(h.countdown.Set(3));
        tw.Step(80);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The sequence object is reused, so a reference kept from the first run now stands for the
        // second.
        Assert.Same(first, again);
        Assert.Equal(2, h.countdown.finished);
    }

    [Fact]
    public void Starting_a_running_routine_again_restarts_it_once_and_a_pass_under_way_does_not_resume_it_twice()
    {
        using var tw = new TestWorld();
        var h = new SceneObject("h").AddComponent<Host>();
        h.StartSequence(h.countdown.Set(50));
        tw.Step(10);
        Assert.Equal(11, h.countdown.frames);
        h.StartSequence(h.countdown.Set(50));
        Assert.Equal(1, h.countdown.frames);
        tw.Step(10);
        Assert.Equal(11, h.countdown.frames); // one resumption a frame: the earlier run is gone
        // The restart took the place of the running entry and did not add another.
        Assert.Equal(1, tw.World.Sequences.Count);

        // Restarted from a step of a sequence ahead of it in the frame's pass: not resumed again in that pass.
        var h2 = new SceneObject("h2").AddComponent<Host>();
        // A zero wait is over immediately, so the restarted routine would be due again in the same
        // pass if nothing held it back.
        h2.countdown.zeroWaits = true;
        h2.StartSequence(h2.Restarter());
        h2.StartSequence(h2.countdown.Set(50));
        // Set only after the restarter made its first pass and found nothing to do, so the restart
        // happens inside the next step. The restarter was started first and so runs ahead of the
        // countdown.
        h2.restartFrom = h2.countdown;
        tw.Step(1);
        // The 1 comes from the restart itself; a second resumption in that pass would have made it
        // 2.
        Assert.Equal(1, h2.countdown.frames);
        tw.Step(1);
        Assert.Equal(2, h2.countdown.frames);
    }
}
