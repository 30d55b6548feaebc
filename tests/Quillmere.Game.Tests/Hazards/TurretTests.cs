/*
 * Checks when a turret warns, chases, fires, holds or freezes as the rocket's distance, walls,
 * locked controls and pause change. A test asks TurretRig for a turret whose first shot is already
 * due, places the rocket, steps frames and reads Charging, chargeEnd, nextfiretime and the
 * transform. The setup callback runs before the turret's first frame, while the rocket is parked
 * far off, so no warning is under way when the test begins. Values that the first frame works out,
 * such as the base colour and the next shot time, have to be overwritten after that frame.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;

namespace Quillmere.Game.Tests.Hazards;

public class TurretTests
{
    /// <summary>
    /// A warning starts within 4 units, a chase runs between 4 and 8, and the turret chases at 2
    /// units per second.
    /// </summary>
    const float Range = 4f, Sight = 8f, Chase = 2f;

    /// <summary>
    /// Fixes the values that the distances and times in these tests are worked out from. Tests that
    /// need another speed or rate assign it after this call, or it would be overwritten.
    /// </summary>
    static void Ranged(Enemyfollow t)
    {
        t.shootingRange = Range;
        t.lineofSite = Sight;
        t.speed = Chase;
        t.FireRate = 1f;
    }

    [Theory]
    [InlineData(2f, true, false)]
    [InlineData(Range, true, false)]   // exactly in range: fired at, not chased
    [InlineData(6f, false, true)]
    [InlineData(Sight, false, false)]  // exactly at the outer radius: left alone
    [InlineData(9f, false, false)]
    public void Rocket_distance_decides_between_warning_chasing_and_nothing(float distance, bool warns, bool chases)
    {
        using var rig = new TurretRig();
        var turret = rig.Turret(Vector2.Zero, Ranged);
        rig.PlaceRocket(new Vector2(distance, 0f));
        rig.Step();

        Assert.Equal(warns, turret.Charging);
        float moved = turret.Transform.Position2.X;
        // After a single step a chasing turret has moved one frame's travel; otherwise it must not
        // have moved at all, so that check has no tolerance.
        if (chases) Assert.Equal(Chase * TurretRig.Frame, moved, 4);
        else Assert.Equal(0f, moved);
        Assert.Equal(0f, turret.Transform.Position.Y);
    }

    [Fact]
    public void A_chase_never_overshoots_and_stops_at_the_edge_of_range()
    {
        using var rig = new TurretRig();
        var turret = rig.Turret(Vector2.Zero, t => { Ranged(t); t.speed = 50f; });
        turret.nextfiretime = 1e6f; // no warning, so the chase alone shows
        rig.PlaceRocket(new Vector2(7f, 0f));
        rig.Step();
        float x = turret.Transform.Position.X;
        Assert.True(x > 0f && x < 7f);
        // The turret has 3 units to cover before the rocket is in range. The last step may start
        // just outside range and carry it one full step inside, which is why the lower bound below
        // is Range less one step.
        rig.RunSeconds(1f);
        // It creeps while out of range and stops once inside it.
        Assert.InRange(7f - turret.Transform.Position.X, Range - 50f * TurretRig.Frame, Range);
    }

    [Fact]
    public void A_warning_survives_up_to_the_grace_distance_and_its_volley_fires()
    {
        using var rig = new TurretRig();
        var turret = rig.Turret(Vector2.Zero, Ranged);
        rig.PlaceRocket(new Vector2(3.9f, 0f));
        rig.Step();
        Assert.True(turret.Charging);

        // 1.15 * 4 = 4.6, so 4.59 is too far to start a warning but near enough to keep one that
        // is running.
        rig.PlaceRocket(new Vector2(1.15f * Range - 0.01f, 0f));
        Assert.True(rig.RunUntil(() => TurretRig.Bullets().Count > 0, 1f));
        Assert.False(turret.Charging);
        // 4.59 also lies in the chase band, so a turret that was not warning would have moved.
        Assert.Equal(Vector2.Zero, turret.Transform.Position2); // no chase while warning
    }

    [Fact]
    public void A_warning_is_cancelled_beyond_the_grace_distance_and_the_look_comes_back()
    {
        using var rig = new TurretRig();
        var turret = rig.Turret(Vector2.Zero, t => { Ranged(t); t.speed = 0f; }); // no creeping back into range
        // Taken before the rocket comes near, so these are the colour and scale a cancelled
        // warning must return to.
        var baseColor = turret.sr!.color;
        var baseScale = turret.Transform.LocalScale;
        rig.PlaceRocket(new Vector2(3.9f, 0f));
        rig.RunSeconds(0.3f);
        Assert.True(turret.Charging);
        Assert.NotEqual(baseColor, turret.sr.color);
        Assert.True(turret.Transform.LocalScale.X > baseScale.X);

        // 4.61 is just past the grace distance of 4.6, and one step is enough to cancel.
        rig.PlaceRocket(new Vector2(1.15f * Range + 0.01f, 0f));
        rig.Step();
        Assert.False(turret.Charging);
        // -1 is the value of chargeEnd when no warning is running.
        Assert.Equal(-1f, turret.chargeEnd);
        Assert.Equal(baseColor, turret.sr.color);
        Assert.Equal(baseScale, turret.Transform.LocalScale);
        Assert.Equal(0f, turret.nextfiretime); // a cancelled warning does not push the next shot back
        rig.RunSeconds(1f);
        Assert.Empty(TurretRig.Bullets());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_wall_between_muzzle_and_rocket_holds_the_warning_unless_sight_is_not_required(bool requireSight, bool warns)
    {
        using var rig = new TurretRig();
        // The wall spans x 1.35 to 1.65 and y -1.5 to 1.5, squarely across the line from the
        // turret to the rocket at x = 3.
        TurretRig.Wall(new Vector2(1.5f, 0f), new Vector2(0.3f, 3f));
        var turret = rig.Turret(Vector2.Zero, t => { Ranged(t); t.requireLineOfSight = requireSight; });
        rig.PlaceRocket(new Vector2(3f, 0f));
        rig.RunSeconds(0.2f);
        Assert.Equal(warns, turret.Charging);
    }

    [Fact]
    public void Losing_sight_cancels_a_warning_at_once_and_regaining_it_starts_a_new_one()
    {
        using var rig = new TurretRig();
        // The wall lies above the turret, at y 1.35 to 1.65. It leaves the line to (3, 0) open and
        // blocks the one to (0, 3).
        TurretRig.Wall(new Vector2(0f, 1.5f), new Vector2(3f, 0.3f));
        var turret = rig.Turret(Vector2.Zero, Ranged);
        rig.PlaceRocket(new Vector2(3f, 0f));
        rig.RunSeconds(0.2f);
        Assert.True(turret.Charging);

        rig.PlaceRocket(new Vector2(0f, 3f)); // same distance, behind the wall
        rig.Step();
        Assert.False(turret.Charging);
        rig.RunSeconds(1f);
        Assert.Empty(TurretRig.Bullets());

        rig.PlaceRocket(new Vector2(3f, 0f));
        rig.Step();
        // The cancelled warning left the shot due, so a new one starts on the first frame with a
        // clear view.
        Assert.True(turret.Charging);
    }

    [Fact]
    public void An_undisturbed_turret_warns_ahead_of_its_shot_and_fires_every_FireRate()
    {
        using var rig = new TurretRig();
        var turret = rig.Turret(Vector2.Zero, t => { Ranged(t); t.FireRate = 1.3f; t.telegraphTime = 0.4f; });
        rig.PlaceRocket(new Vector2(3f, 0f));
        // With the shot two seconds off, the first warning can be seen to wait until about 1.6 s
        // instead of starting at once.
        turret.nextfiretime = rig.Now + 2f;

        var warnings = new List<float>();
        var volleys = new List<float>();
        bool wasCharging = false;
        float lastNext = turret.nextfiretime;
        for (int i = 0; i < 600; i++)
        {
            // Read before the step, because a volley overwrites nextfiretime with the time of the
            // next one.
            float due = turret.nextfiretime;
            rig.Step();
            if (turret.Charging && !wasCharging) warnings.Add(rig.Now);
            wasCharging = turret.Charging;
            // A changed nextfiretime marks a volley, so the count does not depend on finding
            // bullets.
            if (turret.nextfiretime != lastNext)
            {
                Assert.True(rig.Now >= due, "a volley fired before its time");
                volleys.Add(rig.Now);
                lastNext = turret.nextfiretime;
            }
        }

        // Volleys fall near 2, 3.3, 4.6 s and so on, about seven in 600 frames, so six leaves room
        // for frame rounding. The lists pair up by index below, which holds only while each
        // warning ends in a volley.
        Assert.True(volleys.Count >= 6);
        for (int i = 1; i < volleys.Count; i++)
            Assert.InRange(volleys[i] - volleys[i - 1], 1.3f - 0.001f, 1.3f + TurretRig.Frame + 0.001f);
        // Each warning begins one telegraph ahead of the volley it ends in (to within a frame).
        for (int i = 0; i < volleys.Count; i++)
            Assert.InRange(volleys[i] - warnings[i], 0.4f - 0.001f, 0.4f + TurretRig.Frame + 0.001f);
    }

    [Fact]
    public void A_rocket_arriving_late_is_warned_at_once_and_fired_at_one_telegraph_later()
    {
        using var rig = new TurretRig();
        var turret = rig.Turret(Vector2.Zero, Ranged);
        // Beyond the outer radius of 8, so the turret idles for three seconds with its shot long
        // overdue.
        rig.PlaceRocket(new Vector2(20f, 0f));
        rig.RunSeconds(3f);
        Assert.False(turret.Charging);

        rig.PlaceRocket(new Vector2(3f, 0f));
        rig.Step();
        float began = rig.Now;
        Assert.True(turret.Charging);
        // Being overdue does not shorten the warning: it runs its full length from the frame it
        // began.
        Assert.Equal(began + turret.telegraphTime, turret.chargeEnd, 4);
        Assert.True(rig.RunUntil(() => TurretRig.Bullets().Count > 0, 1f));
        Assert.InRange(rig.Now - began, turret.telegraphTime - 0.001f, turret.telegraphTime + TurretRig.Frame + 0.001f);
    }

    [Fact]
    public void Locked_controls_cancel_the_warning_and_freeze_the_turret()
    {
        using var rig = new TurretRig();
        var turret = rig.Turret(Vector2.Zero, Ranged);
        rig.PlaceRocket(new Vector2(3f, 0f));
        rig.RunSeconds(0.2f);
        Assert.True(turret.Charging);

        rig.Rocket.ControlsLocked = true;
        rig.Step();
        Assert.False(turret.Charging);
        // The shot is still due and the rocket in range, so only the lock holds fire here.
        rig.RunSeconds(2f);
        Assert.Empty(TurretRig.Bullets());

        rig.PlaceRocket(new Vector2(6f, 0f)); // in the chase band, still locked
        rig.RunSeconds(1f);
        Assert.Equal(Vector2.Zero, turret.Transform.Position2);
    }

    [Fact]
    public void Pause_freezes_the_turret_and_keeps_a_warning_under_way()
    {
        using var rig = new TurretRig();
        var turret = rig.Turret(Vector2.Zero, Ranged);
        rig.PlaceRocket(new Vector2(3f, 0f));
        rig.RunSeconds(0.2f);
        float end = turret.chargeEnd;
        var look = turret.sr!.color;

        GameManager.isPaused = true;
        // This distance would cancel the warning in a running turret, so an unchanged chargeEnd
        // and colour show that pause stops the check itself.
        rig.PlaceRocket(new Vector2(0f, 30f));
        rig.RunSeconds(1f);
        Assert.Equal(end, turret.chargeEnd);
        Assert.Equal(look, turret.sr.color);
        Assert.Empty(TurretRig.Bullets());
    }

    [Fact]
    public void A_chase_step_into_a_wall_is_skipped_and_the_turret_waits()
    {
        using var rig = new TurretRig();
        var wall = TurretRig.Wall(new Vector2(2f, 0f), new Vector2(0.4f, 4f));
        var turret = rig.Turret(Vector2.Zero, t =>
        {
            Ranged(t);
            t.speed = 3f;
            t.Transform.LocalScale = new Vector3(1.5f, 2f, 1f); // the body radius follows the larger scale
        });
        rig.PlaceRocket(new Vector2(7f, 0f));
        rig.RunSeconds(3f);

        // The larger scale is 2, so the radius is 0.32 * 2 = 0.64.
        Assert.Equal(0.32f * 2f, turret.bodyRadius, 5);
        float x = turret.Transform.Position.X;
        float gap = 1.8f - x; // the wall's near face
        // A step that would bring the centre within 0.9 of the radius, 0.576, is not taken. The
        // turret therefore stops there or up to one step of 3 * Frame short of it.
        Assert.InRange(gap, 0.9f * turret.bodyRadius, 0.9f * turret.bodyRadius + 3f * TurretRig.Frame + 0.001f);
        rig.RunSeconds(1f);
        // Exact equality, because a skipped step must leave the position untouched, without
        // jitter.
        Assert.Equal(x, turret.Transform.Position.X);

        // With the wall gone the rocket is still between 4 and 8 units away, so the chase must
        // pick up again.
        SceneObject.Destroy(wall);
        rig.RunSeconds(0.5f);
        Assert.True(turret.Transform.Position.X > x);
    }

    [Fact]
    public void Warning_glows_toward_danger_and_swells_then_the_volley_recoils_back_to_the_base_look()
    {
        using var rig = new TurretRig();
        SaveSystem.Data.reduceMotion = true; // steady glow, so it rises without flicker
        var turret = rig.Turret(Vector2.Zero, Ranged);
        turret.sr!.color = Color.White;
        // The first frame is already over, so the base colour is set by hand along with the
        // sprite's. White lets the red channel alone measure the glow.
        turret.baseColor = Color.White;
        var danger = GameTheme.I.danger;
        rig.PlaceRocket(new Vector2(3f, 0f));

        float lastGlow = -1f, lastScale = 0f;
        while (true)
        {
            rig.Step();
            // Leaves before the checks, because the volley's frame no longer shows the warning
            // look.
            if (!turret.Charging) break;
            float k = TurretMath.ChargeProgress(turret.chargeEnd, rig.Now, turret.telegraphTime);
            float glow = (1f - turret.sr.color.R) / (1f - danger.R);
            Assert.Equal(k, glow, 3);
            // The swell follows the same progress as the glow: halfway through, the scale is 1.09.
            Assert.Equal(1f + 0.18f * k, turret.Transform.LocalScale.X, 4);
            Assert.True(glow >= lastGlow && turret.Transform.LocalScale.X >= lastScale);
            lastGlow = glow;
            lastScale = turret.Transform.LocalScale.X;
        }
        Assert.True(lastGlow > 0.9f);

        // The volley's frame: base colour, and the recoil's first dip already showing.
        Assert.Equal(Color.White, turret.sr.color);
        // The list starts with the volley's own frame, then takes ten more, by which time the
        // scale must be exactly 1 again.
        var dip = new List<float> { turret.Transform.LocalScale.X };
        for (int i = 0; i < 10; i++) { rig.Step(); dip.Add(turret.Transform.LocalScale.X); }
        Assert.True(dip[0] < 1f);
        Assert.InRange(dip.Min(), 0.88f, 0.9f);
        Assert.Equal(1f, dip[^1]);
    }

    [Fact]
    public void The_warning_flickers_with_the_pulse_when_motion_is_not_reduced()
    {
        using var rig = new TurretRig();
        SaveSystem.Data.reduceMotion = false;
        // A two-second warning gives the pulse time to reach both its low and its high point.
        var turret = rig.Turret(Vector2.Zero, t => { Ranged(t); t.telegraphTime = 2f; t.FireRate = 5f; });
        turret.baseColor = Color.White;
        var danger = GameTheme.I.danger;
        rig.PlaceRocket(new Vector2(3f, 0f));
        rig.Step();
        float min = 1f, max = 0f;
        while (turret.Charging)
        {
            float k = TurretMath.ChargeProgress(turret.chargeEnd, rig.Now, turret.telegraphTime);
            // Dividing by the progress takes out the steady rise and leaves the pulse factor,
            // expected between 0.6 and 1. The floor of 1e-3 avoids dividing by zero when the
            // warning has just begun.
            float ratio = (1f - turret.sr!.color.R) / (1f - danger.R) / MathF.Max(k, 1e-3f);
            // Early frames are left out, since a small progress would magnify rounding in the
            // colour.
            if (k > 0.2f) { min = MathF.Min(min, ratio); max = MathF.Max(max, ratio); }
            rig.Step();
        }
        Assert.InRange(min, 0.6f - 0.01f, 0.65f);
        Assert.InRange(max, 0.95f, 1f + 0.01f);
    }

    [Fact]
    public void A_double_turret_fires_one_bullet_per_muzzle_and_skips_empty_ones()
    {
        using var rig = new TurretRig();
        // Puts an empty slot ahead of the prefab's right muzzle, so the loop must go on past the
        // null. The left muzzle is bulletPoint, which makes two bullets in all.
        var turret = rig.Turret(Vector2.Zero, t => { Ranged(t); t.extraBulletPoints = [null, t.extraBulletPoints![0]]; }, "TurretDouble");
        rig.PlaceRocket(new Vector2(0f, 3.5f));
        Assert.True(rig.RunUntil(() => TurretRig.Bullets().Count > 0, 1f));

        var bullets = TurretRig.Bullets();
        Assert.Equal(2, bullets.Count);
        var spots = bullets.Select(b => b.Transform.Position2).OrderBy(p => p.X).ToArray();
        // They have moved one frame at most since they left the muzzles.
        Assert.Equal(-0.15f, spots[0].X, 1);
        Assert.Equal(0.15f, spots[1].X, 1);
        Assert.All(bullets, b => Assert.Equal(0f, b.Transform.Rotation));
        Assert.All(bullets, b => Assert.NotNull(b.GetComponent<Bullet>()));
    }

    [Fact]
    public void Without_a_muzzle_the_turret_fires_from_itself_and_without_a_template_it_keeps_its_rhythm()
    {
        using var rig = new TurretRig();
        var turret = rig.Turret(new Vector2(1f, 1f), t => { Ranged(t); t.bulletPoint = null; });
        Assert.Equal(new Vector2(1f, 1f), turret.Muzzle());
        rig.PlaceRocket(new Vector2(1f, 4f));
        Assert.True(rig.RunUntil(() => TurretRig.Bullets().Count > 0, 1f));

        // Removed only after a volley has fired, so the check below is about timing alone:
        // nextfiretime must still move on when there is nothing to fire.
        turret.bullet = null;
        float next = turret.nextfiretime;
        rig.RunSeconds(1.5f);
        Assert.True(turret.nextfiretime > next);
    }

    [Fact]
    public void A_turret_without_sprite_or_circle_warns_by_scale_and_keeps_the_default_body_radius()
    {
        using var rig = new TurretRig();
        // Built without a prefab, so the test runs the first frame itself and only then makes the
        // shot due.
        var o = new SceneObject("Bare");
        var turret = o.AddComponent<Enemyfollow>();
        Ranged(turret);
        rig.Step();
        turret.nextfiretime = 0f;
        rig.PlaceRocket(new Vector2(3f, 0f));
        rig.RunSeconds(0.3f);
        Assert.Null(turret.sr);
        Assert.Equal(0.5f, turret.bodyRadius);
        Assert.True(turret.Charging);
        Assert.True(turret.Transform.LocalScale.X > 1f);
    }

    [Fact]
    public void With_no_rocket_in_the_scene_a_turret_does_nothing()
    {
        // The rig's Rocket stays null here, so PlaceRocket must not be called.
        using var rig = new TurretRig(withRocket: false);
        var turret = rig.Turret(Vector2.Zero, Ranged);
        rig.RunSeconds(3f);
        Assert.Null(turret.player);
        Assert.False(turret.Charging);
        Assert.Equal(Vector2.Zero, turret.Transform.Position2);
        Assert.Empty(TurretRig.Bullets());
    }

    [Fact]
    public void First_shots_are_staggered_between_the_minimum_delay_and_FireRate()
    {
        using var rig = new TurretRig();
        var times = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            // Instantiated directly, because rig.Turret would set nextfiretime to zero and wipe
            // out the delay under test.
            var t = Prefabs.Instantiate("Turret", new Vector3(i * 3f, 0f, 0f), 0f).GetComponent<Enemyfollow>()!;
            t.FireRate = 2f;
            rig.Step();
            // Measured after the step that set it, so up to one frame of the delay may already be
            // gone; the lower bound allows for that.
            times.Add(t.nextfiretime - rig.Now);
        }
        Assert.All(times, d => Assert.InRange(d, 0.3f - TurretRig.Frame - 0.001f, 2f));
        // Guards against one fixed delay while tolerating a few equal values among the twelve.
        Assert.True(times.Distinct().Count() > 6);
    }

    /// <summary>
    /// The volume falls in a straight line from 0.9 at no distance to 0.2 at 12 units, so 6 gives
    /// 0.9 - 0.35 = 0.55. Beyond 12 it stays at 0.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.9f)]
    [InlineData(6f, 0.55f)]
    [InlineData(12f, 0.2f)]
    [InlineData(40f, 0.2f)]
    public void Shot_volume_falls_with_distance(float distance, float volume) =>
        Assert.Equal(volume, Enemyfollow.ProximityVolume(distance), 5);
}
