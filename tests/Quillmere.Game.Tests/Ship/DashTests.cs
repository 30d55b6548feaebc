/*
 * Checks the dash from the button press to the end of its cooldown: direction, length, exit speed,
 * trail, sound, squash and the perfect dodges it earns. A test builds a ShipRig, starts a dash
 * with PressDash or Ghost.TryDash, then steps frames until the dash or a time window is over. The
 * timeline behind the numbers is 0.2 s of dash at 20 units a second, followed by a 2 s cooldown.
 * Ghost.Dashed and GameManager.isPaused are static, so they are reached through their types and
 * not through the rig.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Game.Core;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Tests.Ship;

public class DashTests
{
    [Fact]
    public void A_free_dash_along_the_stick_ends_on_its_time_after_about_four_units_and_leaves_at_cruise_speed()
    {
        using var rig = new ShipRig();
        int dashed = 0;
        Ghost.Dashed += () => dashed++;
        // Sfx.Next serves as a bookmark: taken before the dash, it lets SoundsSince count just the
        // sounds that begin after it.
        int sounds = rig.Sfx.Next;
        var start = rig.Body.Position;
        rig.Stick(Vector2.UnitX);
        rig.PressDash();

        Assert.True(rig.Ghost.IsDashing);
        Assert.Equal(1, dashed);
        Assert.Equal(1, rig.SoundsSince(sounds));
        Assert.True(rig.Ghost.trail!.Emitting);
        Assert.Equal(20f, rig.Ghost.Speed);
        // Zero degrees is nose up and positive angles turn left, so +x is -90. At the normal 540
        // degrees a second this turn would need about 0.17 s, so the dash has to set the heading
        // directly.
        Assert.Equal(-90f, rig.Body.Rotation, 3);                  // faced the dash at once

        float took = rig.RunUntil(() => !rig.Ghost.IsDashing, 1f);
        // The dash is 0.2 s at 20 a second, or 4 units. Both ranges leave room for the end falling
        // between frames and physics steps.
        Assert.InRange(took, 0.15f, 0.23f);
        Assert.InRange(rig.Body.Position.X - start.X, 3.7f, 4.5f);
        // Leaving at 5 and not at 20 means the dash speed is dropped to cruise speed when it ends.
        Assert.Equal(5f, rig.Ghost.velocity.X, 4);
        Assert.Equal(0f, rig.Ghost.velocity.Y, 4);

        rig.Run(0.1f);
        Assert.False(rig.Ghost.trail.Emitting);                    // lingers 0.08 s after the dash
        Assert.Equal(1, dashed);
    }

    [Fact]
    public void With_the_stick_released_the_dash_goes_along_the_nose()
    {
        using var rig = new ShipRig(rotation: 90f);                // nose toward -x
        var start = rig.Body.Position;
        // No stick is set, so the direction can come only from the rotation given to the rig.
        rig.PressDash();
        rig.RunUntil(() => !rig.Ghost.IsDashing, 1f);
        var moved = rig.Body.Position - start;
        Assert.InRange(-moved.X, 3.7f, 4.5f);
        Assert.InRange(moved.Y, -0.01f, 0.01f);
        Assert.Equal(-5f, rig.Ghost.velocity.X, 4);
    }

    [Fact]
    public void A_dash_into_a_wall_ends_on_the_impact_and_still_leaves_at_cruise_speed_and_the_ring_keeps_its_timeline()
    {
        using var rig = new ShipRig();
        // The wall is 1 high around y = 2.5. The rocket reaches 0.45 from its centre, so it stops
        // near y = 1.55.
        ShipRig.Wall(new Vector2(0f, 2.5f), new Vector2(10f, 1f));  // face at y = 2
        // NaN makes a missing event fail the test: the loop condition below would be false at
        // once, the readings would stay empty and Assert.Contains would find nothing.
        float dashStart = float.NaN;
        Ghost.Dashed += () => dashStart = rig.Now;
        rig.PressDash();
        float took = rig.RunUntil(() => !rig.Ghost.IsDashing, 1f);

        Assert.InRange(took, 0.05f, 0.13f);                        // about 1.55 units at 20/s, not the full 0.2 s
        Assert.InRange(rig.Body.Position.Y, 1.4f, 2f - 0.45f + 0.01f);
        Assert.Equal(0f, rig.Ghost.velocity.X, 4);
        Assert.Equal(5f, rig.Ghost.velocity.Y, 4);

        // 0 through the dash's own 0.2 s, then rising over the 2 s cooldown.
        var readings = new List<(float T, float Ready)>();
        // Dash and cooldown take 2.2 s together, counted from the start of the dash even though
        // the wall ended it early. Sampling to 2.4 s also catches the full ring.
        while (rig.Now - dashStart < 2.4f)
        {
            readings.Add((rig.Now - dashStart, rig.Ghost.DashReady01));
            rig.Step();
        }
        Assert.All(readings.Where(r => r.T < 0.2f), r => Assert.Equal(0f, r.Ready));
        Assert.All(readings.Where(r => r.T >= 0.2f && r.T < 2.2f), r => Assert.InRange(r.Ready, (r.T - 0.2f) / 2f - 1e-4f, (r.T - 0.2f) / 2f + 1e-4f));
        // Assert.All accepts an empty list, so this makes sure that the middle of the cooldown was
        // really sampled: (1.2 - 0.2) / 2 = 0.5.
        Assert.Contains(readings, r => MathF.Abs(r.T - 1.2f) < 0.01f && MathF.Abs(r.Ready - 0.5f) < 0.01f);
        Assert.All(readings.Where(r => r.T >= 2.2f + 1f / 60f), r => Assert.Equal(1f, r.Ready));
        Assert.False(rig.Ghost.isDashOnCooldown);
    }

    [Fact]
    public void TryDash_is_refused_while_paused_dashing_or_cooling_down()
    {
        using var rig = new ShipRig();
        int dashed = 0;
        Ghost.Dashed += () => dashed++;

        GameManager.isPaused = true;
        rig.Ghost.TryDash();
        Assert.Equal(0, dashed);
        // The pause has to be lifted before the next attempts, or they would be refused for the
        // wrong reason.
        GameManager.isPaused = false;

        rig.Ghost.TryDash();
        rig.Ghost.TryDash();                                       // mid-dash
        Assert.Equal(1, dashed);
        rig.Run(1f);
        rig.Ghost.TryDash();                                       // cooling down
        Assert.Equal(1, dashed);
        // This brings the time since the dash to 2.3 s, just past the 2.2 s of dash and cooldown.
        rig.Run(1.3f);
        rig.Ghost.TryDash();
        Assert.Equal(2, dashed);
    }

    public static TheoryData<string> DashSources => new() { "D", "DpadUp", "South", "Space" };

    [Theory, MemberData(nameof(DashSources))]
    public void The_keyboard_and_gamepad_dash(string source)
    {
        using var rig = new ShipRig();
        switch (source)
        {
            case "D": rig.Key(Key.D, true); break;
            case "Space": rig.Key(Key.Space, true); break;
            case "DpadUp": rig.Devices.SetButton(GamepadButton.DpadUp, true); break;
            // South has no case of its own and is handled here, so a misspelt name in DashSources
            // would press South too.
            default: rig.Devices.SetButton(GamepadButton.South, true); break;
        }
        rig.Step();
        Assert.True(rig.Ghost.IsDashing);
    }

    [Fact]
    public void Three_bullets_grazed_in_one_dash_are_three_dodges_but_one_celebration()
    {
        using var rig = new ShipRig();
        // The rocket flies straight up along x = 0 and passes the bullets at a distance of 0.8,
        // close enough to graze but not to touch.
        for (int i = 1; i <= 3; i++) ShipRig.Bullet(new Vector2(0.8f, i));   // beside the path, inside 1.1
        rig.Step();
        int sounds = rig.Sfx.Next;
        rig.PressDash();
        rig.Run(0.5f);

        // Dodges are counted per bullet, while perfectThisDash limits the celebration to one per
        // dash, so three dodges add a single sound.
        Assert.Equal(3, rig.Manager!.PerfectDodges);
        Assert.Equal(2, rig.SoundsSince(sounds));                  // the dash and one "PERFECT!"
        Assert.True(rig.Ghost.perfectThisDash);
        Assert.Equal(3, rig.Manager.Lives);
    }

    [Fact]
    public void A_bullet_grazed_and_then_touched_in_the_same_dash_counts_once_and_hurts_nothing()
    {
        using var rig = new ShipRig();
        ShipRig.Bullet(new Vector2(0f, 2f));                       // right in the path
        rig.Step();
        rig.PressDash();
        rig.Run(0.5f);
        // The graze comes first and is counted. The touch that follows falls under the dash
        // invulnerability, so it neither hurts nor counts a second time.
        Assert.Equal(1, rig.Manager!.PerfectDodges);
        Assert.Equal(3, rig.Manager.Lives);
        Assert.Equal(0, rig.Manager.HitsTaken);
    }

    [Fact]
    public void Just_after_a_dash_a_close_bullet_still_counts_and_a_touching_one_is_refused_by_the_dash_invulnerability()
    {
        using var rig = new ShipRig();
        rig.PressDash();
        rig.RunUntil(() => !rig.Ghost.IsDashing, 1f);
        Assert.False(rig.Ghost.IsDashing);
        Assert.True(rig.Ghost.IsInvulnerable);

        ShipRig.Bullet(rig.Body.Position + new Vector2(0.3f, 0f)); // touching, so also close
        rig.Step(2);
        Assert.Equal(1, rig.Manager!.PerfectDodges);
        Assert.Equal(3, rig.Manager.Lives);

        rig.Run(0.3f);                                             // past both windows
        Assert.False(rig.Ghost.IsInvulnerable);
        // The same offset as before now costs a hull point and earns no dodge, which shows that
        // both windows had closed.
        ShipRig.Bullet(rig.Body.Position + new Vector2(0.3f, 0f));
        rig.Step(2);
        Assert.Equal(1, rig.Manager.PerfectDodges);
        Assert.Equal(2, rig.Manager.Lives);
    }

    [Fact]
    public void A_dash_never_shortens_the_invulnerability_of_a_hit()
    {
        using var rig = new ShipRig();
        rig.Ghost.TakeHit(rig.Body.Position + Vector2.UnitX);
        float until = rig.Ghost.invulnerableUntil;
        rig.Run(0.2f);
        // The window of a hit lasts beyond 0.9 s, while that of a dash is over about half a second
        // after its start. A dash that simply overwrote invulnerableUntil would therefore bring
        // the end forward.
        rig.Ghost.TryDash();
        Assert.Equal(until, rig.Ghost.invulnerableUntil);
    }

    [Fact]
    public void The_squash_rises_to_about_0_26_and_is_gone_after_0_28_s()
    {
        // Samples the curve at each millisecond from 0 to 0.28 s to find its peak without
        // depending on frame times.
        var peak = Enumerable.Range(0, 281).Select(i => FlightMath.SquashAmount(i / 1000f, 0.28f)).Max();
        Assert.Equal(0.26f, peak, 2);

        using var rig = new ShipRig();
        rig.PressDash();
        var seen = new List<float>();
        // Twenty-five frames are 0.42 s, longer than the squash. Frames can miss the exact peak,
        // hence the lower bound of 0.25.
        for (int i = 0; i < 25; i++) { seen.Add(rig.Fx.squash); rig.Step(); }
        Assert.InRange(seen.Max(), 0.25f, 0.261f);
        Assert.Equal(0f, rig.Fx.squash);
    }

    [Fact]
    public void A_throwing_dash_listener_does_not_leave_the_rocket_stuck_in_its_dash()
    {
        using var rig = new ShipRig();
        var errors = new List<string>();
        Action<LogLevel, string> listen = (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        Log.AddListener(listen);
        // Log is static and outlives the test, so the listener must be removed even when something
        // in the block throws.
        try
        {
            // The exception must be caught where the event is raised and logged with the event's
            // name. If it escaped, the dash could be left half started.
            Ghost.Dashed += () => throw new InvalidOperationException("boom");
            rig.PressDash();
            rig.Run(0.5f);
        }
        finally { Log.RemoveListener(listen); }
        Assert.False(rig.Ghost.IsDashing);
        Assert.Contains(errors, e => e.Contains("Ghost.Dashed") && e.Contains("boom"));
    }
}
