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
        o.SetActive(false);
        Assert.False(s.IsRunning);
        o.SetActive(true);
        var s2 = r.StartSequence(r.Frames());
        SceneObject.Destroy(o);
        tw.Step(1);
        Assert.False(s2.IsRunning);
    }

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
}
