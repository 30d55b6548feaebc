/*
 * Checks how the reduce-motion setting in the save data reaches the pulse wave and the cameras'
 * look-ahead. The pulse reads the setting on each call, while the cameras take it only when
 * ConfigureCameras runs, so the camera test has to call it again after the toggle. Both tests
 * create a TestGame before they touch SaveSystem.Data or any scene object.
 */
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;

namespace Quillmere.Game.Tests.Core;

public class ComfortTests
{
    [Fact]
    public void Pulse_is_a_2_5_hz_wave_that_holds_steady_under_reduce_motion_read_live()
    {
        using var game = new TestGame();
        // At 2.5 Hz one period is 0.4 s, so these samples fall on the midpoint, the crest, the
        // trough and the midpoint again.
        Assert.Equal(0.5f, Comfort.Pulse(0f), 5);
        Assert.Equal(1f, Comfort.Pulse(0.1f), 5);
        Assert.Equal(0f, Comfort.Pulse(0.3f), 5);
        Assert.Equal(0.5f, Comfort.Pulse(0.4f), 5);

        SaveSystem.Data.reduceMotion = true;
        Assert.True(Comfort.ReduceMotion);
        Assert.Equal(1f, Comfort.Pulse(0f));
        Assert.Equal(1f, Comfort.Pulse(0.3f));

        SaveSystem.Data.reduceMotion = false;
        Assert.Equal(0f, Comfort.Pulse(0.3f), 5);
    }

    /// <summary>
    /// The starting values differ from what ConfigureCameras is expected to write (0.1, 12 and
    /// false), so the later checks cannot pass on untouched framing.
    /// </summary>
    static LookaheadFraming FramedCamera(string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<FollowCamera>();
        var framing = o.AddComponent<LookaheadFraming>();
        framing.lookaheadTime = 0.5f;
        framing.lookaheadSmoothing = 3f;
        framing.lookaheadIgnoreY = true;
        return framing;
    }

    [Fact]
    public void Cameras_with_framing_get_the_look_ahead_settings_at_level_start_only()
    {
        using var game = new TestGame();
        var a = FramedCamera("CamA");
        var b = FramedCamera("CamB");
        var bare = new SceneObject("Bare").AddComponent<FollowCamera>();
        // Framing without a follow camera is not a camera rig of ours.
        var stray = new SceneObject("Stray").AddComponent<LookaheadFraming>();
        stray.lookaheadTime = 0.5f;

        Comfort.ConfigureCameras();

        foreach (var f in new[] { a, b })
        {
            Assert.Equal(0.1f, f.lookaheadTime);
            Assert.Equal(12f, f.lookaheadSmoothing);
            Assert.False(f.lookaheadIgnoreY);
        }
        Assert.Null(bare.GetComponent<LookaheadFraming>());
        Assert.Equal(0.5f, stray.lookaheadTime);

        // Toggling the setting mid-level leaves the cameras until the next level start.
        SaveSystem.Data.reduceMotion = true;
        game.Step(10);
        Assert.Equal(0.1f, a.lookaheadTime);

        Comfort.ConfigureCameras();
        Assert.Equal(0f, a.lookaheadTime);
        Assert.Equal(0f, b.lookaheadTime);
        Assert.Equal(12f, b.lookaheadSmoothing);
    }
}
