/*
 * Drives a Charger through its cycle of drift, lock-on, rush and stun, one 1/60 s frame at a time,
 * and reads its state, aim line and position between frames. Several tests get their charger from
 * Ready, which lets start-up run and then makes an attack due, so the next step with a rocket in
 * range and in sight begins the lock-on. From there RunUntil waits for a state, and the checks
 * that follow depend on the exact frame it stopped in. The pause flag, the save data and the
 * rocket instance are static, so they reach the charger without being passed to it.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;

namespace Quillmere.Game.Tests.Hazards;

public class ChargerTests
{
    /// <summary>
    /// One step of the rig. States change only on frame boundaries, so limits on time allow one
    /// Frame and limits on distance allow the travel of one: 14 units/s * 1/60 s = 0.233 units.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>A charger at the origin, ready to attack at once; reduce motion keeps it from trembling.</summary>
    static Charger Ready(HazardRig rig, bool steady = true)
    {
        // Set before the charger exists, so that its first frame already sees the choice.
        SaveSystem.Data.reduceMotion = steady;
        var c = rig.Hazard<Charger>(0, 0);
        // Start-up runs in this step and picks a first attack time of its own; a zero written
        // before it would be overwritten.
        rig.Step();
        c.nextAttack = 0f;
        return c;
    }

    [Fact]
    public void Start_sets_up_the_aim_line_body_radius_and_a_first_attack_within_two_seconds()
    {
        using var rig = new HazardRig();
        var obj = new SceneObject("Charger");
        // The sides differ so that the radius shows which one it comes from: 0.4 is half of 0.8,
        // not half of 1.6.
        obj.AddComponent<Quillmere.Engine.Physics.BoxCollider>().size = new Vector2(1.6f, 0.8f);
        var c = obj.AddComponent<Charger>();
        rig.Step();
        Assert.Equal(0.4f, c.bodyRadius, 5);
        // nextAttack is a time on the game clock, not a delay, so the upper limit leaves a frame
        // for the time already gone at start-up.
        Assert.InRange(c.nextAttack, 0.8f, 2f + Frame);
        var aim = Assert.IsType<LineRenderer>(c.aim);
        Assert.Equal(Charger.AimName, aim.Name);
        Assert.False(aim.Enabled);
        Assert.Equal(2, aim.PositionCount);
        Assert.Equal(0.08f, aim.widthMultiplier);
        Assert.Equal(1, aim.sortingOrder);
        Assert.True(aim.useWorldSpace);
        Assert.Equal(Charger.State.Drift, c.state);
    }

    [Fact]
    public void Drifts_toward_a_rocket_in_range_but_holds_within_two_and_a_half_units()
    {
        using var rig = new HazardRig();
        var rocket = rig.Rocket(6, 0);
        var c = rig.Hazard<Charger>(0, 0);
        rig.Step();
        // Puts the attack far off, so that drifting is the only thing that can move the charger.
        c.nextAttack = 1000f;
        rig.RunSeconds(1f);
        // One second at 1.2 units/s; the rounding to one decimal absorbs a frame more or less. The
        // rocket is then still about 4.8 units off, well outside the holding distance of 2.5.
        Assert.Equal(1.2f, c.Transform.Position.X, 1);
        Assert.Equal(0f, c.Transform.Rotation, 1); // faces the rocket

        // Out of range: it stays.
        rocket.Transform.Position = new Vector3(11f, 0f, 0f);
        // The gap is now about 9.8 units, which is beyond the range for drifting.
        float x = c.Transform.Position.X;
        rig.RunSeconds(0.5f);
        Assert.Equal(x, c.Transform.Position.X, 4);

        // Close by: it holds its place, yet still attacks.
        rocket.Transform.Position = new Vector3(x + 2f, 0f, 0f);
        rig.RunSeconds(0.5f);
        Assert.Equal(x, c.Transform.Position.X, 4);
        // Makes an attack due with the rocket only 2 units away, which shows that the holding
        // distance limits movement and not attacks.
        c.nextAttack = 0f;
        rig.Step();
        Assert.Equal(Charger.State.LockOn, c.state);
    }

    [Fact]
    public void The_aim_freezes_at_seventy_percent_so_a_late_sidestep_escapes_the_rush()
    {
        using var rig = new HazardRig();
        var rocket = rig.Rocket(5, 0);
        var c = Ready(rig);

        rig.Step();
        Assert.Equal(Charger.State.LockOn, c.state);
        Assert.True(c.aim!.Enabled);
        // Read after the step that began the lock-on, so the times below count from its first
        // frame.
        float start = rig.Now;

        // Early in the lock-on the aim follows the rocket upward.
        rocket.Transform.Position = new Vector3(0f, 5f, 0f);
        rig.RunSeconds(0.3f);
        // The rocket stands straight above the charger, so the tracked direction is (0, 1).
        Assert.Equal(1f, c.rushDir.Y, 3);
        Assert.Equal(0.5f, c.aim.StartColor.A, 3); // steady under reduce motion
        Assert.Equal(0.06f, c.aim.widthMultiplier);

        // Past 70 % a sidestep no longer moves the aim; the line thickens.
        rig.RunUntil(() => rig.Now - start >= 0.7f * c.lockOnTime + Frame, 1f);
        var frozenAim = c.rushDir;
        rocket.Transform.Position = new Vector3(4f, 0f, 0f);
        rig.Step(3);
        Assert.Equal(Charger.State.LockOn, c.state);
        Assert.Equal(frozenAim, c.rushDir);
        Assert.Equal(0.85f, c.aim.StartColor.A, 3);
        Assert.Equal(0.12f, c.aim.widthMultiplier);
        // Taken while the charger is steady in its lock-on, this is also the point the rush starts
        // from, and the distance below is measured from it.
        var from = c.Transform.Position2;
        // The line ends 13 units along the frozen aim, the same length as a full rush, so it shows
        // the player the whole path.
        Assert.Equal(new Vector3(from + 13f * frozenAim, 0f), c.aim.GetPosition(1));

        Assert.True(rig.RunUntil(() => c.state == Charger.State.Rush, 0.5f));
        Assert.Equal(c.lockOnTime, rig.Now - start, 1);
        Assert.False(c.aim.Enabled);
        Assert.Equal(c.baseColor, c.SceneObject.GetComponent<SpriteRenderer>()!.color);

        // A full rush: 13 units straight up, then the stun, then the cooldown.
        Assert.True(rig.RunUntil(() => c.state == Charger.State.Stunned, 1.5f));
        // The rush advances in whole frames and ends in the first one that reaches 13 units, so it
        // may overshoot by less than one step of 0.233.
        Assert.InRange(Vector2.Distance(from, c.Transform.Position2), 13f, 13f + 14f * Frame);
        var went = Vector2.Normalize(c.Transform.Position2 - from);
        Assert.Equal(1f, Vector2.Dot(frozenAim, went), 4);
        Assert.False(c.hitWall);
        float stunStart = rig.Now;
        Assert.True(rig.RunUntil(() => c.state == Charger.State.Drift, 2f));
        Assert.Equal(1.1f, rig.Now - stunStart, 1);
        // The cooldown of 1.4 s counts from the end of the stun, not from the end of the rush.
        Assert.Equal(rig.Now + 1.4f, c.nextAttack, 3);
        Assert.Equal(VectorMath.Angle(frozenAim), c.Transform.Rotation, 0); // the wobble has died away
    }

    [Fact]
    public void A_rush_stops_short_of_a_wall_with_the_thud()
    {
        using var rig = new HazardRig();
        rig.Wall(6.5f, 0f, 1f, 10f); // face at x = 6
        // In front of the wall, so sight is clear, while the 13 units of the rush lead past the
        // rocket into the wall.
        rig.Rocket(4, 0);
        var c = Ready(rig);
        Assert.True(rig.RunUntil(() => c.state == Charger.State.Stunned, 3f));
        Assert.True(c.hitWall);
        float x = c.Transform.Position.X;
        // The body of the 1-unit sprite reaches 0.5 from its centre, so 5.5 is the furthest it can
        // stand. It gives up the step that would touch, and so stops up to 0.233 short, at 5.267
        // or beyond.
        Assert.InRange(x, 6f - 0.5f - 14f * Frame, 6f - 0.5f);
        rig.RunSeconds(0.5f);
        Assert.Equal(x, c.Transform.Position.X, 4); // no further travel while stunned
    }

    [Fact]
    public void A_rush_that_starts_against_a_wall_stops_at_once()
    {
        using var rig = new HazardRig();
        rig.Wall(1.5f, 0f, 1f, 10f); // face at x = 1, the body's edge at 0.5
        rig.Rocket(-4, 0);
        var c = Ready(rig);
        // The lock-on has to begin with the rocket on the open side; behind the wall it would be
        // out of sight and no attack would start.
        rig.Step();
        c.Transform.Position = new Vector3(0.4f, 0f, 0f);
        // The rocket crosses to the far side of the wall while the aim still tracks it.
        var rocket = Ghost();
        rocket.Transform.Position = new Vector3(4f, 0f, 0f);
        Assert.True(rig.RunUntil(() => c.state != Charger.State.LockOn, 1f));
        // At x = 0.4 the body's edge is at 0.9, only 0.1 from the wall and less than one step of
        // 0.233. The first state seen after the lock-on is therefore the stun, with no distance
        // covered.
        Assert.Equal(Charger.State.Stunned, c.state);
        Assert.True(c.hitWall);
        Assert.Equal(0.4f, c.Transform.Position.X, 4);
    }

    /// <summary>
    /// Needs a rocket placed by the rig beforehand, since Instance is taken to be set.
    /// </summary>
    static Quillmere.Game.Ship.Ghost Ghost() => Quillmere.Game.Ship.Ghost.Instance!;

    [Fact]
    public void No_attack_without_sight_but_sight_lost_during_the_lock_on_does_not_stop_it()
    {
        using var rig = new HazardRig();
        rig.Rocket(5, 0);
        var wall = rig.Wall(2.5f, 0f, 0.4f, 4f);
        var c = Ready(rig);
        // The attack is due all this time, so only the missing sight can be holding it back.
        rig.RunSeconds(1f);
        Assert.Equal(Charger.State.Drift, c.state);

        SceneObject.DestroyImmediate(wall);
        rig.Step(2);
        Assert.Equal(Charger.State.LockOn, c.state);
        // Blocks the view again after the lock-on has begun; the rush must still follow, because
        // sight counts only for starting an attack.
        rig.Wall(2.5f, 0f, 0.4f, 4f);
        Assert.True(rig.RunUntil(() => c.state == Charger.State.Rush, 1f));
    }

    [Fact]
    public void A_pause_or_a_lock_during_the_lock_on_cancels_it_without_cooldown()
    {
        using var rig = new HazardRig();
        var rocket = rig.Rocket(5, 0);
        var c = Ready(rig);
        rig.RunSeconds(0.3f);
        Assert.Equal(Charger.State.LockOn, c.state);

        GameManager.isPaused = true;
        rig.Step();
        Assert.Equal(Charger.State.Drift, c.state);
        Assert.False(c.aim!.Enabled);
        // Still the zero from Ready: a cancelled lock-on sets no new time, which is why one step
        // after the pause is enough to lock on again.
        Assert.Equal(0f, c.nextAttack);
        rig.Step(10);
        Assert.Equal(Charger.State.Drift, c.state);

        GameManager.isPaused = false;
        rig.Step();
        Assert.Equal(Charger.State.LockOn, c.state);

        rocket.ControlsLocked = true;
        rig.Step();
        Assert.Equal(Charger.State.Drift, c.state);
        rocket.ControlsLocked = false;
        rig.Step();
        Assert.Equal(Charger.State.LockOn, c.state);
    }

    [Fact]
    public void A_rush_cut_short_by_locked_controls_ends_in_a_stun_without_the_wall_effects()
    {
        using var rig = new HazardRig();
        var rocket = rig.Rocket(5, 0);
        var c = Ready(rig);
        Assert.True(rig.RunUntil(() => c.state == Charger.State.Rush, 1f));
        // Five steps cover 5 * 0.233 = 1.17 units, far enough to show a rush under way and far
        // short of its 13.
        rig.Step(5);
        rocket.ControlsLocked = true;
        rig.Step();
        Assert.Equal(Charger.State.Stunned, c.state);
        Assert.False(c.hitWall);
        Assert.InRange(c.Transform.Position.X, 1f, 3f);
        // The stun runs out even while frozen; then the charger waits.
        rig.RunSeconds(1.2f);
        // 1.2 s is just over the stun time of 1.1 s. The attack does not come back, since the
        // controls are still locked.
        Assert.Equal(Charger.State.Drift, c.state);
        Assert.False(c.aim!.Enabled);
    }

    [Fact]
    public void The_body_trembles_during_the_lock_on_unless_motion_is_reduced()
    {
        foreach (bool steady in new[] { true, false })
        {
            using var rig = new HazardRig();
            rig.Rocket(0, 6);
            var c = Ready(rig, steady);
            rig.Step();
            Assert.Equal(Charger.State.LockOn, c.state);
            var at = c.Transform.Position2;
            rig.RunSeconds(0.7f);
            // Rules out the rush as the cause of the movement measured next.
            Assert.Equal(Charger.State.LockOn, c.state);
            float moved = Vector2.Distance(at, c.Transform.Position2);
            if (steady) Assert.Equal(0f, moved);
            else Assert.True(moved > 0.001f, $"moved {moved}");
        }
    }

    [Fact]
    public void A_rush_speed_that_would_never_finish_falls_back_with_a_warning()
    {
        using var rig = new HazardRig();
        using var log = new LogRecorder();
        rig.Rocket(5, 0);
        var c = rig.Hazard<Charger>(0, 0);
        // Both values are set before the first step, because start-up checks them. At speed 0 the
        // 13 units would never be covered, and a timer compared with NaN would never run out.
        c.rushSpeed = 0f;
        c.stunTime = float.NaN;
        rig.Step();
        Assert.Equal(14f, c.rushSpeed);
        Assert.Equal(1.1f, c.stunTime);
        Assert.Contains(log.Of(LogLevel.Warning), m => m.Contains("rushSpeed 0") && m.Contains("using 14"));
        c.nextAttack = 0f;
        // A rush at the fallback speed takes 13 / 14 = 0.93 s, so the limit leaves ample time for
        // the lock-on before it.
        Assert.True(rig.RunUntil(() => c.state == Charger.State.Stunned, 2.5f));
    }

    /// <summary>
    /// Zero at both ends means the body neither jumps when the stun begins nor is left tilted from
    /// its rush heading when it ends.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.1f, 0f)]
    public void The_stun_wobble_starts_and_ends_level(float s, float expected) =>
        Assert.Equal(expected, Charger.StunWobble(s, 1.1f), 4);
}
