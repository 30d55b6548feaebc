/*
 * Checks the Feedback service: camera kicks, hit-stops, vibration, particle bursts and floating
 * texts, which the game calls through static methods backed by one lasting object. Most tests
 * build a Rig, call Feedback and step frames of a known length, so every wait can be counted in
 * frames. The effects run on real time, which is why several tests set the time scale to 0 and
 * still expect movement. State shared through statics, such as the pause flag, is set when a Rig
 * is made and again when it is disposed.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Engine.Text;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Tests.Presentation;

public class FeedbackTests
{
    /// <summary>A booted game with a vibration recorder, on frames of a chosen length.</summary>
    sealed class Rig : IDisposable
    {
        public TestGame Game { get; }
        public VibrationRecorder Buzz { get; } = new();

        /// <summary>
        /// The frame length is set before booting so that start-up frames use it too. With boot off
        /// there is no effects object, yet the recorder is still plugged in, so a stray vibration
        /// would be noticed.
        /// </summary>
        public Rig(float frame = 0.01f, bool boot = true)
        {
            Game = new TestGame();
            Game.Host.FrameDelta = frame;
            // The flag is static and could still be set from an earlier test; while it is set,
            // hit-stops are refused.
            GameManager.isPaused = false;
            if (boot) Assert.True(Game.Boot());
            Feedback.Vibrator = Buzz;
        }

        public World World => Game.World;
        /// <summary>
        /// Looks the instance up on each use, so it follows a service that was made anew, and fails
        /// the test if there is none.
        /// </summary>
        public Feedback Fx => Assert.IsType<Feedback>(Feedback.Instance);
        public void Step(int frames = 1) => Game.Step(frames);
        public void RunSeconds(float s) => Game.Host.RunSeconds(s);

        public void Dispose()
        {
            GameManager.isPaused = false;
            Game.Dispose();
        }
    }

    /// <summary>
    /// Finds only active objects: a text that has finished is kept inactive for reuse and so comes
    /// back as null here.
    /// </summary>
    static SceneObject? FindText() => SceneObject.Find("FloatingText");

    [Fact]
    public void Start_up_makes_one_lasting_effects_object_with_its_kick_and_its_burst_emitter()
    {
        using var rig = new Rig();
        var fx = rig.Fx;
        Assert.Equal("Feedback", fx.Name);
        Assert.True(fx.SceneObject.Scene!.IsPersistent);

        var kick = Assert.IsType<CameraShake>(fx.GetComponent<CameraShake>());
        Assert.Equal((ImpulseShape.Bump, 0.2f, new Vector2(0f, -1f), true),
            (kick.shape, kick.duration, kick.defaultVelocity, kick.ignoreTimeScale));

        var p = fx.Particles;
        Assert.Equal("FxParticles", p.Name);
        Assert.Same(fx.SceneObject, p.SceneObject.Parent);
        Assert.False(p.IsPlaying);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.looping);
        Assert.False(p.playOnAwake);
        Assert.Equal(ParticleSpace.World, p.simulationSpace);
        Assert.True(p.useUnscaledTime);
        Assert.Equal(600, p.maxParticles);
        Assert.Equal(FloatRange.Constant(0f), p.startSpeed);
        Assert.False(p.emissionEnabled);
        Assert.Equal(EmitterShape.None, p.shape);
        Assert.Equal(3f, p.drag);
        var size = Assert.IsType<Curve>(p.sizeOverLifetime);
        // Particles shrink in a straight line from full size to nothing over their life.
        Assert.Equal((1f, 0.5f, 0f), (size.Evaluate(0f), size.Evaluate(0.5f), size.Evaluate(1f)));
        var mat = Assert.IsType<Material>(p.material);
        Assert.Equal(Material.DefaultShader, mat.Shader);
        Assert.Same(ProceduralSprites.ThinRing.Texture, mat.MainTexture);
        Assert.Equal(50, p.sortingOrder);

        // Nothing plays by itself once frames run, and the object outlives a scene change.
        Feedback.Bootstrap();
        // Neither a second Bootstrap nor a scene load may replace or double the object; the checks
        // below need the same instance and exactly one of that name.
        rig.World.Scenes.Load(SceneBuildList.Chart);
        rig.Step(3);
        Assert.False(p.IsPlaying);
        Assert.Same(fx, Feedback.Instance);
        Assert.Single(rig.World.AllObjects(true), o => o.Name == "Feedback");
    }

    /// <summary>
    /// Makes one call of each kind. ResetTime cancels a hit-stop but does not put the time scale
    /// back, so if TimeScale had taken effect the scale would still read 0.25 afterwards. That is
    /// how the callers can tell that it was ignored.
    /// </summary>
    static void CallEverything()
    {
        Feedback.Shake(1f);
        Feedback.TimeScale(0.25f, 0.12f);
        Feedback.ResetTime();
        Feedback.Vibrate(40);
        Feedback.Burst(Vector3.Zero, Color.White, 10, 3f, 0.3f);
        Feedback.FloatingText(Vector3.Zero, "+1", Color.White, 5f, 0.9f);
    }

    [Fact]
    public void Without_the_effects_object_every_call_does_nothing()
    {
        using var rig = new Rig(boot: false);
        Assert.Null(Feedback.Instance);
        CallEverything();
        rig.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, rig.World.Rendering.Impulses.Count);
        Assert.Empty(rig.Buzz.Calls);
        Assert.Empty(rig.World.AllObjects(true));

        // Lost after start-up: the same, and a new start-up makes it again.
        Feedback.Bootstrap();
        var first = rig.Fx;
        SceneObject.Destroy(first.SceneObject);
        // Destroy takes effect with the frame, so one must pass before the instance reads as null.
        rig.Step();
        Assert.Null(Feedback.Instance);
        CallEverything();
        rig.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(rig.Buzz.Calls);
        Assert.Null(FindText());
        Feedback.Bootstrap();
        Assert.NotSame(first, Feedback.Instance);
    }

    [Fact]
    public void Reduce_motion_stops_the_kick_and_the_hit_stop_but_not_bursts_texts_or_vibration()
    {
        using var rig = new Rig();
        // Set after booting, so this also shows that the setting is read at each call and not just
        // at start-up.
        SaveSystem.Data.reduceMotion = true;
        CallEverything();
        rig.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(Vector2.Zero, rig.World.Rendering.Impulses.Offset);
        Assert.False(rig.Fx.HitStopRunning);
        // The ten particles are the count that CallEverything asks for, so the burst came through
        // whole.
        Assert.Equal(10, rig.Fx.Particles.ParticleCount);
        Assert.NotNull(FindText());
        Assert.Equal(new long[] { 40 }, rig.Buzz.Calls);
    }

    /// <summary>The camera offset one frame after a kick, from the same random direction every time.</summary>
    static Vector2 KickAfterOneFrame(Rig rig, float strength)
    {
        // Old impulses would add to the offset, and a new random direction would turn it. Clearing
        // and reseeding leave the strength as the only difference, so callers can compare vectors
        // exactly.
        rig.World.Rendering.Impulses.Clear();
        Rng.Seed(11);
        Feedback.Shake(strength);
        rig.Step();
        return rig.World.Rendering.Impulses.Offset;
    }

    [Fact]
    public void A_kick_is_capped_at_strength_one_and_plays_while_time_stands_still()
    {
        using var rig = new Rig();
        var full = KickAfterOneFrame(rig, 1f);
        // Bump envelope one frame into a 0.2 s impulse of size 0.14.
        float expected = 0.14f * MathF.Sin(MathF.PI * 0.01f / 0.2f);
        Assert.Equal(expected, full.Length(), 4);

        // Strength 3 is cut to 1, 0.5 gives half the offset, and 0 gives none.
        Assert.Equal(full, KickAfterOneFrame(rig, 3f));
        Assert.Equal(full * 0.5f, KickAfterOneFrame(rig, 0.5f));
        Assert.Equal(Vector2.Zero, KickAfterOneFrame(rig, 0f));

        Time.TimeScale = 0f;
        Assert.Equal(full, KickAfterOneFrame(rig, 1f));
    }

    [Theory]
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.000001f, 0f, 0f, 0f)]
    [InlineData(0f, -0.5f, 0f, -1f)]
    public void Random_points_become_unit_directions_or_none_at_the_centre(float x, float y, float dx, float dy)
    {
        // (3, 4) has length 5 and becomes (0.6, 0.8). A point as close to the centre as 0.000001
        // counts as having no direction, instead of being blown up to a full unit.
        Assert.Equal(new Vector2(dx, dy), Feedback.DirectionOf(new Vector2(x, y)));
    }

    [Fact]
    public void A_hit_stop_holds_the_time_scale_for_its_real_seconds()
    {
        using var rig = new Rig();
        Feedback.TimeScale(0.25f, 0.12f);
        Assert.Equal(0.25f, Time.TimeScale);
        // Frames last 0.01 s, so 11 of them reach 0.11 s of the 0.12 and two more pass it. The
        // exact twelfth frame is left out, since rounding could tip it either way.
        rig.Step(11);
        Assert.Equal(0.25f, Time.TimeScale);
        Assert.True(rig.Fx.HitStopRunning);
        rig.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(rig.Fx.HitStopRunning);
    }

    [Fact]
    public void A_newer_hit_stop_restarts_the_timer_and_decides_when_time_returns()
    {
        using var rig = new Rig();
        Feedback.TimeScale(0.05f, 0.07f);
        rig.Step(5);
        // This starts 0.05 s in, so the end moves from 0.07 s to 0.17 s. The checks that follow
        // fall at 0.10, 0.16 and 0.18 s.
        Feedback.TimeScale(0.25f, 0.12f);
        Assert.Equal(0.25f, Time.TimeScale);

        // Past the older one's end: the newer one still holds.
        rig.Step(5);
        Assert.Equal(0.25f, Time.TimeScale);
        rig.Step(6);
        Assert.Equal(0.25f, Time.TimeScale);
        rig.Step(2);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Pausing_during_a_hit_stop_keeps_the_game_stopped()
    {
        using var rig = new Rig();

        // As the pause does it: cancel the hit-stop, then stop time.
        Feedback.TimeScale(0.05f, 0.07f);
        rig.Step(2);
        // The order matters: once the timer is cancelled, nothing is left that could set the scale
        // back to 1 after the pause has made it 0.
        Feedback.ResetTime();
        GameManager.isPaused = true;
        Time.TimeScale = 0f;
        Assert.False(rig.Fx.HitStopRunning);
        // Runs well past the 0.07 s at which the cancelled hit-stop would have ended.
        rig.RunSeconds(0.2f);
        Assert.Equal(0f, Time.TimeScale);

        // No new hit-stop while paused.
        Feedback.TimeScale(0.25f, 0.12f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(rig.Fx.HitStopRunning);

        // A hit-stop that ends while paused leaves the time scale alone.
        GameManager.isPaused = false;
        Feedback.TimeScale(0.25f, 0.05f);
        GameManager.isPaused = true;
        Time.TimeScale = 0f;
        // The 0.05 s hit-stop runs out during this time; its end sees the pause flag and must not
        // start time again.
        rig.RunSeconds(0.1f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(rig.Fx.HitStopRunning);

        // ResetTime never touches the time scale itself.
        GameManager.isPaused = false;
        Time.TimeScale = 1f;
        Feedback.TimeScale(0.05f, 1f);
        Feedback.ResetTime();
        rig.RunSeconds(1.5f);
        // The scale stays at 0.05 even after the full second, because the cancelled timer no
        // longer restores it. Whoever calls ResetTime has to set the scale afterwards, as the
        // pause does.
        Assert.Equal(0.05f, Time.TimeScale);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void A_hit_stop_without_a_sensible_length_ends_on_the_next_frame(float seconds)
    {
        using var rig = new Rig();
        using var log = new LogRecorder();
        Feedback.TimeScale(0.25f, seconds);
        rig.Step();
        Assert.Equal(1f, Time.TimeScale);
        // Zero is a quiet way to ask for the shortest stop, while NaN and negative lengths each
        // leave one warning. In all three cases time returns after a single frame.
        Assert.Equal(seconds == 0f ? 0 : 1, log.Of(LogLevel.Warning).Count(m => m.Contains("Feedback.TimeScale", StringComparison.Ordinal)));
    }

    sealed class BrokenVibrator : IVibrator
    {
        /// <summary>
        /// Throws on every call, to show that Feedback keeps a device's failure away from the game.
        /// </summary>
        public bool Vibrate(long milliseconds) => throw new InvalidOperationException("no vibrator service");
    }

    [Fact]
    public void Vibration_follows_the_setting_and_never_fails_loudly()
    {
        using var rig = new Rig();
        Feedback.Vibrate(15);
        Feedback.Vibrate(70);
        Feedback.Vibrate(0);
        Feedback.Vibrate(-5);
        // Only the positive lengths reach the device, in the order they were asked for.
        Assert.Equal(new long[] { 15, 70 }, rig.Buzz.Calls);

        SaveSystem.Data.vibration = false;
        Feedback.Vibrate(160);
        Assert.Equal(2, rig.Buzz.Calls.Count);

        // The desktop has no motor, and a device that throws is ignored too.
        SaveSystem.Data.vibration = true;
        Feedback.Vibrator = null!;
        // Setting null does not leave the service without a vibrator: the property then hands out
        // the desktop one.
        Assert.IsType<DesktopVibrator>(Feedback.Vibrator);
        Feedback.Vibrate(40);
        Feedback.Vibrator = new BrokenVibrator();
        // There is nothing to assert; the test passes if the exception does not get out of this
        // call.
        Feedback.Vibrate(40);
    }

    [Fact]
    public void A_burst_throws_rings_outward_with_the_given_colour_size_and_speed()
    {
        using var rig = new Rig();
        var p = rig.Fx.Particles;
        var at = new Vector3(2f, -1f, 0f);
        var ink = new Color(0.2f, 0.1f, 0.05f, 1f);

        Feedback.Burst(at, ink, 0, 4f, 0.5f);
        Feedback.Burst(at, ink, -3, 4f, 0.5f);
        // Counts of zero and below make no particles and raise no error.
        Assert.Equal(0, p.ParticleCount);

        Feedback.Burst(at, ink, 40, 4f, 0.5f);
        Assert.Equal(40, p.ParticleCount);
        foreach (var q in p.Particles)
        {
            Assert.Equal(new Vector2(2f, -1f), q.Position);
            Assert.Equal(ink, q.StartColor);
            // Each particle draws its own factors: speed is 0.4 to 1 times the given 4, so 1.6 to
            // 4, and size is 0.9 to 1.6 times 0.5, so 0.45 to 0.8.
            Assert.InRange(q.Velocity.Length(), 4f * 0.4f - 1e-4f, 4f + 1e-4f);
            Assert.InRange(q.StartSize, 0.5f * 0.9f - 1e-5f, 0.5f * 1.6f + 1e-5f);
            Assert.InRange(q.Lifetime, 0.35f - 1e-5f, 0.7f + 1e-5f);
        }
        // Drawn from the shared generator: the directions vary.
        Assert.True(p.Particles.ToArray().Select(q => MathF.Round(MathF.Atan2(q.Velocity.Y, q.Velocity.X), 2)).Distinct().Count() > 30);

        // No more than the emitter's cap are ever alive.
        Feedback.Burst(at, ink, 1000, 4f, 0.5f);
        // With 40 alive, asking for 1000 more fills the emitter only up to its limit of 600; the
        // rest are dropped.
        Assert.Equal(600, p.ParticleCount);
    }

    [Fact]
    public void Burst_particles_keep_moving_and_shrinking_while_time_stands_still()
    {
        using var rig = new Rig();
        var p = rig.Fx.Particles;
        Time.TimeScale = 0f;
        Feedback.Burst(Vector3.Zero, Color.White, 8, 5f, 1f);
        // Copied at birth, so the later state has starting speeds to be compared with.
        var born = p.Particles.ToArray();
        rig.Step(10);
        var later = p.Particles.ToArray();
        // A tenth of a second is shorter than the shortest life, 0.35 s, so none may be missing
        // yet.
        Assert.Equal(8, later.Length);
        for (int i = 0; i < later.Length; i++)
        {
            // Even the slowest particle starts at 0.4 * 5 = 2 units a second, enough to pass 0.1
            // units in ten frames despite the drag.
            Assert.True(later[i].Position.Length() > 0.1f);
            // Drag slows them down; the size goes from 1 towards 0 over life.
            Assert.True(later[i].Velocity.Length() < born[i].Velocity.Length());
            Assert.True(later[i].Size < later[i].StartSize);
        }
        rig.RunSeconds(0.8f);
        // By now 0.9 s have gone by, more than the longest life of 0.7 s.
        Assert.Equal(0, p.ParticleCount);
    }

    [Theory]
    [InlineData(0f, 0.6f, 1f)]
    [InlineData(0.075f, 0.875f, 1f)]
    [InlineData(0.15f, 1.15f, 1f)]
    [InlineData(0.25f, 1.075f, 1f)]
    [InlineData(0.35f, 1f, 1f)]
    [InlineData(0.6f, 1f, 1f)]
    [InlineData(0.8f, 1f, 0.5f)]
    [InlineData(1f, 1f, 0f)]
    public void Floating_text_pops_then_settles_then_fades(float u, float scale, float alpha)
    {
        // Here u is the share of the text's life. The scale climbs from 0.6 to 1.15 by 0.15, falls
        // to 1 by 0.35 and stays there; u = 0.075 is halfway up, so 0.875. Alpha holds at 1 until
        // 0.6 and then falls evenly to 0, so 0.8 gives 0.5.
        Assert.Equal(scale, Feedback.TextScaleAt(u), 5);
        Assert.Equal(alpha, Feedback.TextAlphaAt(u), 5);
    }

    [Fact]
    public void A_floating_text_rises_pops_and_fades_on_real_time_then_goes()
    {
        // 0.009 s frames over 0.9 s: one hundredth of the text's life per frame.
        using var rig = new Rig(frame: 0.009f);
        var where = new Vector3(1f, 2f, 0f);
        var orange = new Color(1f, 0.5f, 0f, 1f);
        // With game time stopped, whatever the text does from here on must come from real time.
        Time.TimeScale = 0f;
        Feedback.FloatingText(where, "PERFECT!", orange, 6f, 0.9f);

        var obj = Assert.IsType<SceneObject>(FindText());
        Assert.Same(rig.World.Scenes.Active, obj.Scene);
        var label = Assert.IsType<WorldText>(obj.GetComponent<WorldText>());
        Assert.Equal("PERFECT!", label.text);
        Assert.Same(InkStyle.Hand, label.font);
        Assert.Equal(6f, label.fontSize);
        Assert.True(label.bold);
        Assert.Equal(TextAlign.Center, label.alignment);
        Assert.Equal(0.2f, label.outlineWidth);
        Assert.Equal(GameTheme.I.paper, label.outlineColor);
        Assert.Equal(60, label.sortingOrder);
        // The text starts 0.6 units above the point it was given, and the later heights build on
        // that offset.
        Assert.Equal(where + new Vector3(0f, 0.6f, 0f), obj.Transform.Position);
        Assert.Equal(0.6f, obj.Transform.LocalScale.X, 5);

        // Steps add up across the calls, so the checks fall on frames 14, 15, 16, 34, 35 and 36.
        // Frame 15 is 0.15 of the life, the peak, and frame 35 is where the scale settles at 1.
        float ScaleAfter(int frames) { rig.Step(frames); return obj.Transform.LocalScale.X; }
        Assert.True(ScaleAfter(14) < 1.15f - 0.01f);
        Assert.Equal(1.15f, ScaleAfter(1), 3);          // 0.135 s
        Assert.True(ScaleAfter(1) < 1.15f);
        Assert.True(ScaleAfter(18) > 1f + 0.005f);
        Assert.Equal(1f, ScaleAfter(1), 3);             // 0.315 s
        Assert.Equal(1f, ScaleAfter(1));

        rig.Step(24);                                   // 0.54 s
        Assert.Equal(1f, label.color.A, 3);
        // The alpha is taken from the label itself, so only the red, green and blue parts are
        // compared here.
        Assert.Equal(orange with { A = label.color.A }, label.color);
        // The rise follows a quarter sine wave of 1.2 units, quick at first and then slowing: at
        // 0.6 of the life it has covered about 0.97 of them.
        Assert.Equal(where.Y + 0.6f + 1.2f * MathF.Sin(0.6f * MathF.PI / 2f), obj.Transform.Position.Y, 3);
        rig.Step();
        Assert.True(label.color.A < 0.99f);

        // Completes 100 frames, the whole life: the rise is done at 0.6 + 1.2 = 1.8 and the fade
        // is all but over.
        rig.Step(39);
        Assert.Equal(where.Y + 1.8f, obj.Transform.Position.Y, 3);
        Assert.True(label.color.A < 0.01f);
        rig.Step(3);
        // The object is switched off, not destroyed, which is what lets the next text take it
        // over.
        Assert.False(obj.ActiveInHierarchy);
        Assert.Null(FindText());

        // Kept for the next text, which shows afresh.
        Feedback.FloatingText(Vector3.Zero, "+1", Color.White, 5f, 0.9f);
        Assert.Same(obj, FindText());
        Assert.Equal("+1", label.text);
        Assert.InRange(obj.Transform.Position.Y, 0.6f, 0.65f);   // one frame into its rise
        Assert.Equal(1f, label.color.A);
    }

    [Fact]
    public void A_scene_change_takes_floating_texts_away_and_ends_them_quietly()
    {
        using var rig = new Rig();
        using var log = new LogRecorder();
        var fx = rig.Fx;
        // StartFloatingText hands back the running sequence, which the static call does not, so
        // the test can see it end. Lives of 2 s keep both texts showing when the scene changes.
        var seq = fx.StartFloatingText(Vector3.Zero, "+1", Color.White, 5f, 2f);
        Feedback.FloatingText(Vector3.One, "+2", Color.White, 5f, 2f);
        rig.Step(5);
        Assert.Equal(2, rig.World.AllObjects(true).Count(o => o.Name == "FloatingText"));

        rig.World.Scenes.Load(SceneBuildList.Chart);
        rig.Step(3);
        // The sequence must stop along with its text; running on, it would reach for an object
        // that is gone and could log errors.
        Assert.False(seq.IsRunning);
        Assert.DoesNotContain(rig.World.AllObjects(true), o => o.Name == "FloatingText");
        Assert.Same(fx, Feedback.Instance);
        Assert.Empty(log.Of(LogLevel.Error));

        // And the service goes on in the new scene.
        Feedback.FloatingText(Vector3.Zero, "+3", Color.White, 5f, 0.3f);
        // The earlier texts went with the old scene, so the service must cope with having none
        // left to reuse.
        Assert.NotNull(FindText());
        rig.RunSeconds(0.4f);
        Assert.Null(FindText());
    }
}
