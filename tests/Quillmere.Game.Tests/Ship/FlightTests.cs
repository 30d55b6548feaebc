/*
 * Checks how the rocket flies: the prefab's setup, thrust, braking, drag, turning, knocks, locked
 * controls and walls. ShipRig feeds stick or key input and runs frames, while its Probe records
 * velocity, knock and rotation per physics step, so that rates can be checked step by step and not
 * only by their end result. Tests that need such records remember Probe.Steps.Count first and skip
 * to it afterwards. The tests at the end call FlightMath directly for the turning, thrust and
 * input rules that the stepped flights rely on.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Tests.Ship;

public class FlightTests
{
    /// <summary>
    /// Length of a physics step in seconds, which turns a rate into a change per recorded step: 34
    /// a second is 0.68 and 22 a second is 0.44.
    /// </summary>
    const float Step = 0.02f;

    [Fact]
    public void The_prefab_is_a_tagged_interpolated_dynamic_rocket_that_registers_itself_and_dresses_on_its_first_frame()
    {
        using var rig = new ShipRig();
        var g = rig.Ghost;
        Assert.Same(g, Ghost.Instance);
        Assert.Equal("Player", g.Tag);
        Assert.Equal(RigidbodyType.Dynamic, rig.Body.BodyType);
        Assert.Equal(RigidbodyInterpolation.Interpolate, rig.Body.Interpolation);
        Assert.True(rig.Body.ContinuousCollision);
        Assert.False(rig.Body.FreezeRotation);
        Assert.NotNull(g.GetComponent<Collider>());
        Assert.NotNull(g.GetComponent<PlayerInput>());
        Assert.Equal(5, g.sr!.sortingOrder);
        Assert.Same(rig.Manager, g.gamemanager);   // found by the name "GameManager"
        Assert.Same(g.GetComponent<ShipFX>(), g.fx);

        var trail = Assert.IsType<TrailRenderer>(g.trail);
        Assert.Equal((0.22f, 0.05f, 4), (trail.time, trail.minVertexDistance, trail.sortingOrder));
        Assert.Equal(0.35f, trail.widthCurve.Evaluate(0f), 4);
        Assert.Equal(0f, trail.widthCurve.Evaluate(1f), 4);
        Assert.Equal(0.7f, trail.StartColor.A, 4);
        Assert.Equal(0f, trail.EndColor.A, 4);
        Assert.False(trail.Emitting);
    }

    [Fact]
    public void Instance_is_cleared_only_by_the_rocket_that_holds_it()
    {
        using var rig = new ShipRig();
        var first = rig.Ghost;
        // A new rocket takes over Instance as soon as it is created, even while the first one
        // still exists.
        var second = Prefabs.Instantiate("Ghost").GetComponent<Ghost>()!;
        Assert.Same(second, Ghost.Instance);
        // Destroying the older rocket must not clear a reference that now belongs to the newer
        // one, so the cleanup has to compare before it clears.
        SceneObject.Destroy(first.SceneObject);
        rig.Step();
        Assert.Same(second, Ghost.Instance);
        SceneObject.Destroy(second.SceneObject);
        rig.Step();
        Assert.Null(Ghost.Instance);
    }

    [Fact]
    public void Full_stick_reaches_cruise_speed_in_a_quarter_second_and_release_coasts_to_a_stop_in_about_0_63_s()
    {
        using var rig = new ShipRig();
        rig.Stick(Vector2.UnitX);
        float rise = rig.RunUntil(() => rig.Ghost.Speed >= 5f - 1e-4f);
        Assert.InRange(rise, 0.21f, 0.26f);                       // 5 / 22 = 0.227 s
        Assert.Equal(1f, rig.Ghost.InputStrength);

        rig.Run(0.5f);
        // Measures the distance the body really covers, since Speed alone would not show whether
        // the velocity reaches the physics.
        var p0 = rig.Body.Position;
        rig.Run(1f);
        Assert.InRange(Vector2.Distance(p0, rig.Body.Position), 4.9f, 5.1f);   // really flies at 5

        rig.Stick(Vector2.Zero);
        // The wait is for exactly zero, so the drag has to land on zero without overshooting or
        // creeping towards it.
        float coast = rig.RunUntil(() => rig.Ghost.Speed == 0f);
        Assert.InRange(coast, 0.6f, 0.67f);                         // 5 / 8 = 0.625 s
        Assert.Equal(Vector2.Zero, rig.Ghost.Velocity);
    }

    [Fact]
    public void Reversing_brakes_at_counter_thrust_until_past_perpendicular_then_accelerates_at_engine_thrust()
    {
        using var rig = new ShipRig();
        rig.Stick(Vector2.UnitX);
        rig.Run(0.5f);
        rig.Stick(-Vector2.UnitX);
        int from = rig.Probe.Steps.Count;
        rig.Run(0.6f);
        // Starts one record before the reversal, so that the first braking step has a value to be
        // compared with. The half second flown earlier guarantees that this record exists.
        var steps = rig.Probe.Steps.Skip(from - 1).Select(s => s.Velocity.X).ToList();
        // Pairs neighbouring records and keeps those where the velocity falls, which drops the
        // steady stretch once -5 is reached.
        var changes = steps.Zip(steps.Skip(1), (a, b) => (Before: a, After: b)).Where(c => c.Before > c.After + 1e-5f).ToList();

        var braking = changes.Where(c => c.Before > 0f).ToList();
        // Leaves out the last, shortened step that lands on -5. Braking ends near 5 - 8 × 0.68 =
        // -0.44, so about ten full steps of 0.44 follow before that one.
        var thrusting = changes.Where(c => c.Before <= 0f && c.After > -5f + 1e-4f).ToList();
        // 5 / 0.68 is 7.35, so the eighth step crosses zero. It still changes by the full 0.68,
        // because the rate is chosen from the velocity before the step.
        Assert.Equal(8, braking.Count);                            // 5 / 0.68 per step
        Assert.All(braking, c => Assert.Equal(34f * Step, c.Before - c.After, 3));
        Assert.True(thrusting.Count >= 9);
        Assert.All(thrusting, c => Assert.Equal(22f * Step, c.Before - c.After, 3));
        Assert.Equal(-5f, steps[^1], 3);
    }

    [Fact]
    public void The_nose_turns_at_540_degrees_a_second_the_shorter_way_and_keeps_its_heading_when_released()
    {
        using var rig = new ShipRig();
        rig.Stick(-Vector2.UnitY);                                  // nose up, stick down: a half turn
        // A half turn may end at 180 or at -180 depending on its direction. DeltaAngle treats the
        // two as equal.
        float turn = rig.RunUntil(() => MathF.Abs(Mathx.DeltaAngle(rig.Body.Rotation, 180f)) < 0.01f);
        Assert.InRange(turn, 0.32f, 0.37f);                         // 180 / 540 = 0.33 s
        float settled = rig.Body.Rotation;
        rig.Stick(Vector2.Zero);
        rig.Run(0.5f);
        Assert.Equal(settled, rig.Body.Rotation, 3);

        using var across = new ShipRig(rotation: 170f);
        // The stick points to where the nose would be at -170 degrees, 20 degrees beyond 170
        // across the seam. The body's rotation is not wrapped, so it ends at 190.
        across.Stick(FlightMath.NoseOf(-170f));
        int from = across.Probe.Steps.Count;
        across.Run(0.2f);
        var headings = across.Probe.Steps.Skip(from).Select(s => s.Rotation).ToList();
        Assert.All(headings, h => Assert.InRange(h, 169.99f, 190.01f));   // 20 degrees through 180, not 340 back
        Assert.Equal(190f, headings[^1], 2);
    }

    [Fact]
    public void An_unnormalised_keyboard_diagonal_flies_at_cruise_speed()
    {
        using var rig = new ShipRig();
        rig.Key(Key.Up, true);
        rig.Key(Key.Right, true);
        rig.Run(0.6f);
        // The keys give a raw input of length 1.41. Without the cap on its strength the rocket
        // would fly diagonally at about 7.07 and not at 5.
        Assert.Equal(new Vector2(1, 1), rig.Ghost.moveInput);
        Assert.Equal(1f, rig.Ghost.InputStrength);
        Assert.Equal(5f, rig.Ghost.Speed, 3);
        var p0 = rig.Body.Position;
        rig.Run(1f);
        Assert.InRange(Vector2.Distance(p0, rig.Body.Position), 4.9f, 5.1f);
        Assert.Equal(-45f, rig.Body.Rotation, 2);
    }

    [Fact]
    public void A_stick_inside_the_dead_zone_drifts_at_the_drag_rate_and_never_turns_the_nose()
    {
        using var rig = new ShipRig();
        var small = new Vector2(407f / 4096f, 0f);                 // squared length 0.00987, on the stick's 1/4096 steps
        rig.Stick(small);
        rig.Run(1f);
        Assert.Equal(0f, rig.Body.Rotation, 4);
        // The small input still sets a target speed of 0.0994 × 5 = 0.497, although it is too weak
        // to turn the nose.
        Assert.Equal(small.X * 5f, rig.Ghost.velocity.X, 4);
        var first = rig.Probe.Steps[1].Velocity.X - rig.Probe.Steps[0].Velocity.X;
        // The first change is 8 × 0.02 = 0.16, the drag rate. Engine thrust would have given 0.44.
        Assert.Equal(MathF.Min(8f * Step, small.X * 5f), first, 4);
    }

    [Fact]
    public void A_knock_dies_away_in_0_28_s_whatever_the_stick_does_and_does_not_count_as_distance()
    {
        using var rig = new ShipRig();
        rig.Stick(Vector2.UnitX);
        rig.Ghost.TakeHit(rig.Body.Position + new Vector2(0, 1));   // from above: knocked down
        Assert.Equal(new Vector2(0, -7f), rig.Ghost.knockVelocity);
        int from = rig.Probe.Steps.Count;
        rig.Run(0.4f);
        var knocks = rig.Probe.Steps.Skip(from).Select(s => s.Knock.Length()).ToList();
        // The knock loses 0.5 per step, so index 12, the thirteenth step, still holds 0.5 and the
        // next one reaches zero.
        Assert.True(knocks[12] > 0f);
        Assert.Equal(0f, knocks[13]);                               // 7 / 25 = 0.28 s = 14 steps
        Assert.InRange(rig.Ghost.DistanceMoved, 0f, 5f * 0.4f + 0.1f);
    }

    [Fact]
    public void Locked_controls_hold_the_rocket_still_yet_still_read_the_stick()
    {
        using var rig = new ShipRig();
        rig.Stick(Vector2.UnitX);
        rig.Run(0.5f);
        rig.Ghost.ControlsLocked = true;
        rig.Stick(Vector2.UnitY);
        // One frame passes before the reference position is taken, and then half a second with the
        // stick held up must change nothing.
        rig.Step();
        var p0 = rig.Body.Position;
        float r0 = rig.Body.Rotation;
        rig.Run(0.5f);
        Assert.Equal(p0, rig.Body.Position);
        Assert.Equal(r0, rig.Body.Rotation);
        // The lock stops what the stick does but not the reading of it, so moveInput and
        // InputStrength stay current.
        Assert.Equal(Vector2.UnitY, rig.Ghost.moveInput);
        Assert.Equal(1f, rig.Ghost.InputStrength);
        rig.PressDash();
        Assert.False(rig.Ghost.IsDashing);
    }

    [Fact]
    public void Walls_stop_the_rocket()
    {
        using var rig = new ShipRig();
        ShipRig.Wall(new Vector2(3f, 0f), new Vector2(1f, 10f));
        rig.Stick(Vector2.UnitX);
        rig.Run(2f);
        // The wall's near face is at x = 2.5, so the centre can get to 2.05 at most. The 0.01
        // allows for slight overlap in the contact.
        Assert.InRange(rig.Body.Position.X, 2f - 0.45f - 0.05f, 2.5f - 0.45f + 0.01f);
    }

    /// <summary>
    /// The result moves from the current value by the shorter difference, limited to the step, and
    /// may leave the ±180 range. From -170 to 170 the short way is -20, within the step of 100, so
    /// the result is -190.
    /// </summary>
    public static TheoryData<float, float, float, float> Turns => new()
    {
        // current, target, step, expected
        { 0f, 90f, 10f, 10f },
        { 0f, -90f, 10f, -10f },
        { 170f, -170f, 10.8f, 180.8f },
        { 180.8f, -170f, 10.8f, 190f },       // stays next to the current value, no jump to -170
        { -170f, 170f, 100f, -190f },
        { 45f, 45f, 10f, 45f },
    };

    [Theory, MemberData(nameof(Turns))]
    public void Turning_takes_the_short_way_and_never_wraps(float current, float target, float step, float expected) =>
        Assert.Equal(expected, FlightMath.TurnToward(current, target, step), 3);

    [Fact]
    public void The_thrust_rate_follows_the_stick_and_the_drift()
    {
        // A very weak stick gets the drag rate even when it points against the drift, so this case
        // comes before the braking one.
        Assert.Equal(8f, FlightMath.ThrustRate(new Vector2(0.05f, 0f), new Vector2(0.25f, 0), new Vector2(-3, 0), 22, 8, 34));
        Assert.Equal(34f, FlightMath.ThrustRate(-Vector2.UnitX, new Vector2(-5, 0), new Vector2(3, 0), 22, 8, 34));
        // Braking needs an input that points against the drift. At a right angle the engine rate
        // applies.
        Assert.Equal(22f, FlightMath.ThrustRate(Vector2.UnitY, new Vector2(0, 5), new Vector2(3, 0), 22, 8, 34));   // perpendicular
        // Input longer than 1 is shortened to length 1, while (0.3, 0.4), with length 0.5, passes
        // unchanged so that a half-pushed stick keeps its strength.
        Assert.Equal(new Vector2(1, 1) / MathF.Sqrt(2), FlightMath.CappedInput(new Vector2(1, 1)));
        Assert.Equal(new Vector2(0.3f, 0.4f), FlightMath.CappedInput(new Vector2(0.3f, 0.4f)));
    }
}
