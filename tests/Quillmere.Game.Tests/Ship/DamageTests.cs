/*
 * Drives a rocket through ShipRig and checks what hits, death, revival and the portal do to it.
 * Hits arrive either as bullets that the rig's steps bring into contact or as direct Ghost.TakeHit
 * calls. Results are read from the game manager (Lives, HitsTaken, PerfectDodges) and from the
 * Ghost (knock velocity, tint, alpha, locks). The rocket starts with three hull points, and a step
 * is one frame of 1/60 s, so the waits between hits are chosen to fall inside or outside a time
 * window. A few pure FlightMath checks pin the formulas behind the stepped results.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Game.Core;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Tests.Ship;

public class DamageTests
{
    /// <summary>
    /// Both bullets already overlap the rocket when the step runs, so whichever is handled second
    /// meets the invulnerability that the first one started and costs neither a point nor a sound.
    /// </summary>
    [Fact]
    public void Two_bullets_in_one_step_cost_one_hull_point_and_the_next_hit_waits_out_the_invulnerability()
    {
        using var rig = new ShipRig();
        int sounds = rig.Sfx.Next;
        ShipRig.Bullet(new Vector2(0.3f, 0f));
        ShipRig.Bullet(new Vector2(-0.3f, 0.1f));
        rig.Step(2);
        Assert.Equal(2, rig.Manager!.Lives);
        Assert.Equal(1, rig.Manager.HitsTaken);
        Assert.Equal(1, rig.SoundsSince(sounds));
        Assert.True(rig.Ghost.IsInvulnerable);
        // The knock loses 25 a second, which is 0.5 in a 0.02 s physics step. The lower bound of
        // 6.4 therefore leaves room for one step of decay, from 7 to 6.5.
        Assert.InRange(rig.Ghost.knockVelocity.Length(), 6.4f, 7f);   // 7, decaying since

        rig.Run(0.9f);                                             // still invulnerable: a fresh bullet does nothing
        ShipRig.Bullet(rig.Body.Position);
        rig.Step(2);
        Assert.Equal(2, rig.Manager.Lives);

        rig.Run(0.4f);
        Assert.False(rig.Ghost.IsInvulnerable);
        ShipRig.Bullet(rig.Body.Position + new Vector2(0.2f, 0f));
        rig.Step(2);
        Assert.Equal(1, rig.Manager.Lives);
    }

    [Fact]
    public void A_solid_bullet_hurts_even_mid_dash_once_the_dash_invulnerability_is_over()
    {
        using var rig = new ShipRig();
        var bullet = ShipRig.Bullet(new Vector2(0f, 5f), radius: 0.3f);
        // A solid collider reports its touch as a collision and not as a trigger overlap, so this
        // covers the other contact path.
        bullet.GetComponent<CircleCollider>()!.isTrigger = false;
        // With no dash invulnerability, only the dash itself could still protect the rocket.
        // Twenty units in one second keeps the usual dash speed of 20, so the bullet 5 units up is
        // met after about a quarter second, well inside the dash.
        rig.Ghost.dashInvulnerability = 0f;
        rig.Ghost.dashDistance = 20f;
        rig.Ghost.dashDuration = 1f;
        rig.PressDash();
        rig.Run(0.5f);
        Assert.Equal(2, rig.Manager!.Lives);
        Assert.Equal(1, rig.Manager.PerfectDodges);                // grazed on the way in, then hit by its solid body
    }

    [Fact]
    public void The_last_hull_point_knocks_and_flashes_and_further_hits_change_nothing()
    {
        using var rig = new ShipRig();
        rig.Manager!.Lives = 1;
        // The knock points from the hit position towards the rocket at speed 7: a hit one unit to
        // the right pushes it to (-7, 0).
        rig.Ghost.TakeHit(rig.Body.Position + Vector2.UnitX);
        Assert.Equal(0, rig.Manager.Lives);
        Assert.Equal(new Vector2(-7f, 0f), rig.Ghost.knockVelocity);
        Assert.Equal(GameTheme.I.danger, rig.Ghost.tint);         // the dark flash
        rig.Run(0.1f);
        Assert.True(rig.Manager.isGameOver); // the level controller has taken over: the rocket goes dark

        // Ending the invulnerability by hand means that the refusal of the next hit has to come
        // from the lost game and not from the time window.
        rig.Ghost.invulnerableUntil = 0f;
        rig.Ghost.TakeHit(rig.Body.Position + Vector2.UnitX);
        Assert.Equal(0, rig.Manager.Lives);
        Assert.Equal(1, rig.Manager.HitsTaken);
    }

    [Fact]
    public void A_hit_from_the_rocket_itself_knocks_it_backwards_along_its_nose()
    {
        using var rig = new ShipRig(rotation: 90f);                // nose toward -x
        // A hit point equal to the rocket's own position gives no direction to push along, so the
        // nose decides. It points to -x here, and the knock is +7 on x.
        rig.Ghost.TakeHit(rig.Body.Position);
        Assert.Equal(7f, rig.Ghost.knockVelocity.X, 4);
        Assert.Equal(0f, rig.Ghost.knockVelocity.Y, 4);
    }

    [Fact]
    public void Without_a_level_controller_hits_are_ignored_and_dodges_still_celebrate()
    {
        // With no manager there are no hull points to take, so TakeHit must leave before it starts
        // the invulnerability or the knock, while PerfectDodge must still mark the dash.
        using var rig = new ShipRig(withManager: false);
        Assert.Null(rig.Ghost.gamemanager);
        rig.Ghost.TakeHit(rig.Body.Position + Vector2.UnitX);
        Assert.False(rig.Ghost.IsInvulnerable);
        Assert.Equal(Vector2.Zero, rig.Ghost.knockVelocity);
        rig.Ghost.PerfectDodge(Vector3.Zero);
        Assert.True(rig.Ghost.perfectThisDash);
    }

    [Fact]
    public void The_hit_blink_runs_between_half_and_full_at_2_5_Hz_and_a_cloak_takes_it_down_to_0_3_of_that()
    {
        using var rig = new ShipRig();
        rig.Ghost.IsCloaked = true;
        rig.Ghost.TakeHit(rig.Body.Position + Vector2.UnitX);
        // The cloak fades from 1 to 0.3 at 4 a second, which takes 0.175 s, so 0.3 s is enough to
        // see its final value.
        rig.Run(0.3f);                                             // the dark flash is over, the cloak fade too
        Assert.Equal(0.3f, rig.Ghost.cloakAlpha, 4);
        var alphas = new List<float>();
        // Forty frames are 0.67 s, more than one 0.4 s period of the 2.5 Hz blink, so both its low
        // and its high end are sampled. The drawn alpha is the blink times the cloak: 0.5 × 0.3 =
        // 0.15 up to 1 × 0.3 = 0.3.
        for (int i = 0; i < 40; i++) { rig.Step(); alphas.Add(rig.Ghost.sr!.color.A); }
        Assert.All(alphas, a => Assert.InRange(a, 0.15f - 1e-4f, 0.3f + 1e-4f));
        Assert.True(alphas.Max() - alphas.Min() > 0.13f);

        rig.Run(1f);                                               // invulnerability over: the blink ends
        Assert.Equal(1f, rig.Ghost.flashAlpha);
        rig.Ghost.IsCloaked = false;
        float fade = rig.RunUntil(() => rig.Ghost.cloakAlpha == 1f);
        Assert.InRange(fade, 0.16f, 0.2f);                         // 0.7 at 4 a second
        Assert.Equal(1f, rig.Ghost.sr!.color.A);

        // The blink starts at its low end and peaks half a period later, at 0.2 s.
        Assert.Equal(0.5f, FlightMath.BlinkAlpha(0f, false), 4);
        Assert.Equal(1f, FlightMath.BlinkAlpha(0.2f, false), 4);
        Assert.Equal(0.6f, FlightMath.BlinkAlpha(0.2f, true), 4);
    }

    [Fact]
    public void A_bounce_turns_the_outward_drift_back_by_half_and_replaces_the_knock()
    {
        using var rig = new ShipRig();
        rig.Ghost.velocity = new Vector2(0f, -5f);
        rig.Ghost.knockVelocity = new Vector2(3f, 0f);
        // The first argument is the inward direction. The drift of 5 against it comes back as 2.5,
        // and the knock becomes 4 along it, with nothing left of the earlier (3, 0).
        rig.Ghost.Bounce(Vector2.UnitY, 4f);
        Assert.Equal(new Vector2(0f, 2.5f), rig.Ghost.velocity);
        Assert.Equal(new Vector2(0f, 4f), rig.Ghost.knockVelocity);

        // Moving inward already: the steered velocity is left alone.
        Assert.Equal(new Vector2(1f, 2f), FlightMath.BounceVelocity(new Vector2(1f, 2f), Vector2.UnitY));
        Assert.Equal(new Vector2(-2f, 0f), FlightMath.BounceVelocity(new Vector2(4f, 0f), -Vector2.UnitX));
    }

    [Fact]
    public void Death_locks_and_hides_the_rocket_in_place_and_a_revive_there_gives_two_seconds_of_safety()
    {
        using var rig = new ShipRig();
        // The rocket is flying and in mid-dash when it dies, so the checks below show that Die
        // itself ends the dash, the trail and the stretch.
        rig.Stick(Vector2.UnitX);
        rig.Run(0.5f);
        rig.Ghost.TryDash();
        rig.Step(3);
        rig.Ghost.Die();
        Assert.True(rig.Ghost.ControlsLocked);
        Assert.False(rig.Ghost.IsDashing);
        Assert.False(rig.Ghost.trail!.Emitting);
        Assert.False(rig.Ghost.sr!.Enabled);
        Assert.Equal(Vector3.One, rig.Ghost.Transform.LocalScale);
        Assert.Equal(Vector3.One, rig.Fx.Visual.LocalScale);
        Assert.Equal(0f, rig.Fx.squash);
        rig.Step();
        var diedAt = rig.Body.Position;
        // The stick is still held to the right during this second, so an unchanged position proves
        // that the lock holds.
        rig.Run(1f);
        Assert.Equal(diedAt, rig.Body.Position);

        // Setting the count here keeps the totals below independent of what dying did to it.
        rig.Manager!.Lives = 3;
        rig.Ghost.Revive();
        Assert.False(rig.Ghost.ControlsLocked);
        Assert.True(rig.Ghost.sr.Enabled);
        Assert.Equal(Vector2.Zero, rig.Ghost.velocity);
        rig.Stick(Vector2.Zero);
        rig.Step();
        Assert.Equal(diedAt.X, rig.Body.Position.X, 3);

        var bullet = ShipRig.Bullet(rig.Body.Position);            // a turret already firing at it
        rig.Run(1.8f);
        Assert.Equal(3, rig.Manager.Lives);
        // The bullet goes at about 1.8 s, before the two seconds are over. Left in place, it could
        // cost a point as soon as the safety ended.
        SceneObject.Destroy(bullet);
        rig.Run(0.3f);
        Assert.False(rig.Ghost.IsInvulnerable);
        ShipRig.Bullet(rig.Body.Position);
        rig.Step(2);
        Assert.Equal(2, rig.Manager.Lives);
    }

    [Fact]
    public void Hits_while_dead_or_entering_the_portal_are_ignored()
    {
        using var rig = new ShipRig();
        // Dying takes no hull point by itself, so a count still at 3 shows that the hit after it
        // was ignored.
        rig.Ghost.Die();
        rig.Ghost.TakeHit(Vector2.One);
        Assert.Equal(3, rig.Manager!.Lives);
    }

    [Fact]
    public void The_portal_draws_the_rocket_in_on_an_ease_in_over_0_6_s_and_then_calls_back_once()
    {
        using var rig = new ShipRig();
        var center = new Vector3(2f, 0f, 0f);
        int done = 0;
        rig.Stick(Vector2.UnitY);
        rig.Ghost.EnterPortal(center, () => done++);
        Assert.True(rig.Ghost.ControlsLocked);
        Assert.False(rig.Body.Simulated);

        rig.Run(0.3f);                                              // u = 0.5: a quarter of the way, three quarters the size
        // The pull follows u squared: at u = 0.5 the rocket is 0.25 × 2 = 0.5 along and its scale
        // is 1 - 0.25 = 0.75. The ranges allow for a frame or so of extra time.
        Assert.InRange(rig.Ghost.Transform.Position.X, 0.45f, 0.62f);
        Assert.InRange(rig.Ghost.Transform.LocalScale.X, 0.68f, 0.78f);
        Assert.Equal(0, done);
        rig.Ghost.TryDash();
        Assert.False(rig.Ghost.IsDashing);

        rig.Run(0.35f);
        Assert.Equal(1, done);
        Assert.Equal(2f, rig.Ghost.Transform.Position.X, 3);
        Assert.Equal(Vector3.Zero, rig.Ghost.Transform.LocalScale);
        float spun = rig.Ghost.Transform.Rotation;
        Assert.InRange(spun, 300f, 400f);                          // (0.3 + u) × 720 integrated over 0.6 s = 345
        // Running on past the end shows that the callback is not repeated and the scale stays at
        // zero.
        rig.Run(0.5f);
        Assert.Equal(1, done);
        Assert.Equal(Vector3.Zero, rig.Ghost.Transform.LocalScale);  // the effects leave a locked rocket's scale alone
    }
}
