/*
 * Runs follow cameras and camera shake through simulated frames and compares where the camera ends
 * up with where its target is. Rig ties a Mover to a FollowCamera with look-ahead framing, and
 * stepping the fixture moves the target and lets the follow camera drive fx.Camera. Shake stays
 * apart from that position: it appears in ShakeOffset and in the drawn view. The shape test needs
 * no world and samples CameraImpulses.Displacement directly.
 */
using System.Numerics;
using Quillmere.Engine.Rendering;
using static Quillmere.Engine.Tests.Rendering.RenderFixture;

namespace Quillmere.Engine.Tests.Rendering;

public class CameraRigTests
{
    /// <summary>
    /// Moves at a constant velocity in game time, so it stands still while Time.TimeScale is 0.
    /// </summary>
    sealed class Mover : Component
    {
        public Vector2 velocity;
        protected internal override void Update() => Transform.Translate(velocity * Time.DeltaTime);
    }

    /// <summary>
    /// Call it after the fixture is made. The target starts at (2, 1), away from the origin, so a
    /// camera that never moved cannot pass for one that followed.
    /// </summary>
    static (Mover target, FollowCamera follow, LookaheadFraming framing) Rig(RenderFixture fx, float lookahead, bool ignoreY = false)
    {
        var target = Add<Mover>("Ghost", new Vector2(2, 1));
        var vcam = Add<FollowCamera>("CM vcam");
        vcam.follow = target.Transform;
        var framing = vcam.AddComponent<LookaheadFraming>();
        framing.lookaheadTime = lookahead;
        framing.lookaheadSmoothing = 12f;
        framing.lookaheadIgnoreY = ignoreY;
        return (target, vcam, framing);
    }

    [Fact]
    public void Follow_camera_jumps_to_its_target_then_leads_it_by_velocity_times_lookahead()
    {
        using var fx = new RenderFixture();
        var (target, _, _) = Rig(fx, 0.1f);
        fx.Step();
        Near(new Vector2(2, 1), fx.Camera.Transform.Position2);
        Assert.Equal(-10f, fx.Camera.Transform.Position.Z); // depth is the camera's own

        // The expected lead is velocity times look-ahead time: 6 x 0.1 = 0.6 and -3 x 0.1 = -0.3.
        // Two seconds leave the smoothing time to settle within 0.01.
        target.velocity = new Vector2(6, -3);
        fx.Seconds(2f);
        var lead = fx.Camera.Transform.Position2 - target.Transform.Position2;
        Near(new Vector2(0.6f, -0.3f), lead, 0.01f);

        // The lead eases back when the target stops.
        target.velocity = Vector2.Zero;
        fx.Seconds(1f);
        Near(target.Transform.Position2, fx.Camera.Transform.Position2, 0.01f);
    }

    [Theory]
    [InlineData(0f, false, 0f, 0f)]    // no look-ahead time: locked on the target
    [InlineData(0.1f, true, 0.6f, 0f)] // horizontal only
    public void Lookahead_time_zero_or_ignoring_y_removes_the_lead(float time, bool ignoreY, float leadX, float leadY)
    {
        using var fx = new RenderFixture();
        var (target, _, _) = Rig(fx, time, ignoreY);
        target.velocity = new Vector2(6, 6);
        fx.Seconds(2f);
        Near(new Vector2(leadX, leadY), fx.Camera.Transform.Position2 - target.Transform.Position2, 0.01f);
    }

    [Fact]
    public void Damping_lags_behind_and_the_highest_priority_camera_drives()
    {
        using var fx = new RenderFixture();
        var (target, vcam, _) = Rig(fx, 0f);
        // Look-ahead is 0 here, so damping alone can open a gap. The target covers 4 x 0.25 = 1
        // unit, of which the camera must still be more than 0.3 behind.
        vcam.damping = 0.5f;
        fx.Step();
        target.velocity = new Vector2(4, 0);
        fx.Seconds(0.25f);
        float gap = target.Transform.Position2.X - fx.Camera.Transform.Position2.X;
        Assert.True(gap > 0.3f, $"gap {gap}");

        var other = Add<FollowCamera>("Other");
        other.follow = Add<Mover>("Elsewhere", new Vector2(-20, 0)).Transform;
        other.priority = 20;
        fx.Step(2);
        Near(new Vector2(-20, 0), fx.Camera.Transform.Position2);
        // With the priority 20 camera off, the first one takes over again and has to bring the
        // view back from x = -20 to its target on the positive side.
        other.Enabled = false;
        fx.Step(60);
        Assert.True(fx.Camera.Transform.Position2.X > 0f);
    }

    [Fact]
    public void Shake_impulse_offsets_the_view_then_settles_at_zero_even_with_time_stopped()
    {
        using var fx = new RenderFixture();
        var shake = Add<CameraShake>("Feedback");
        shake.duration = 0.2f;
        fx.Step();
        Time.TimeScale = 0f; // a hit-stop or the pause page
        shake.GenerateImpulseWithVelocity(new Vector3(0.14f, 0, 0));

        var seen = new List<float>();
        // Twelve frames span the 0.2 s duration, so the last one must find the impulse over and
        // removed from the list.
        for (int i = 0; i < 12; i++)
        {
            fx.Step();
            seen.Add(fx.Camera.ShakeOffset.X);
        }
        Assert.Contains(seen, x => x > 0.1f);
        Assert.All(seen, x => Assert.InRange(x, 0f, 0.14f + 1e-5f));
        Assert.Equal(Vector2.Zero, fx.Camera.ShakeOffset); // 0.2 s have passed in real time
        Assert.Equal(0, fx.World.Rendering.Impulses.Count);
        Near(Vector2.Zero, fx.Camera.ViewCenter);

        // The drawn view moves with the shake; the camera's own position does not.
        shake.GenerateImpulse(0.5f);
        fx.Step(6);
        var view = fx.Collect().Views[0];
        // Maps the middle pixel of the 540 x 960 window back to world space. A matrix that cannot
        // be inverted gives the zero matrix, hence a centre of (0, 0), and the check below fails.
        var centre = Vector2.Transform(new Vector2(270, 480), Matrix3x2.Invert(view.ToPixels, out var inv) ? inv : default);
        Assert.True(centre.Y < -0.1f, $"view centre {centre}");
        Assert.Equal(Vector2.Zero, fx.Camera.Transform.Position2);
    }

    [Fact]
    public void Shake_on_game_time_waits_out_a_pause_and_impulses_add_up()
    {
        using var fx = new RenderFixture();
        var shake = Add<CameraShake>("s");
        shake.ignoreTimeScale = false;
        shake.shape = ImpulseShape.Recoil;
        fx.Step();
        Time.TimeScale = 0f;
        shake.GenerateImpulseWithVelocity(new Vector2(0, 1));
        shake.GenerateImpulseWithVelocity(new Vector2(1, 0));
        // A full second passes with game time stopped, yet neither impulse ages: both still stand
        // at full strength and sum to (1, 1).
        fx.Seconds(1f);
        Near(new Vector2(1, 1), fx.Camera.ShakeOffset);
        Time.TimeScale = 1f;
        fx.Seconds(0.25f);
        Assert.Equal(Vector2.Zero, fx.Camera.ShakeOffset);
    }

    [Theory]
    [InlineData(ImpulseShape.Bump)]
    [InlineData(ImpulseShape.Recoil)]
    [InlineData(ImpulseShape.Explosion)]
    [InlineData(ImpulseShape.Rumble)]
    public void Every_shape_stays_within_its_velocity_and_ends_at_rest(ImpulseShape shape)
    {
        // Length 0.5 (a 3-4-5 triangle), so the upper limit below is 0.6, a fifth above the
        // velocity. The lower limit rules out a shape that hardly moves.
        var v = new Vector2(0.3f, -0.4f);
        float peak = 0f;
        for (int i = 0; i <= 200; i++)
        {
            var d = CameraImpulses.Displacement(v, shape, i * 0.001f, 0.2f, 18f, 3);
            Assert.True(float.IsFinite(d.X) && float.IsFinite(d.Y));
            peak = MathF.Max(peak, d.Length());
        }
        Assert.InRange(peak, 0.05f, 0.5f * 1.2f);
        Assert.Equal(Vector2.Zero, CameraImpulses.Displacement(v, shape, 0.2f, 0.2f, 18f, 3));
    }
}
