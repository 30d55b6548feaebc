/*
 * Checks how the three kinds of turret bullet are aimed, fly, expire and burst, and what a burst
 * does to the barrier. Most tests build a TurretRig, place the rocket, create a bullet and step
 * until it is gone or a time limit passes. The rocket has to be placed before the first step,
 * because that is when a prefab bullet takes its aim. Bullets here are made directly and not
 * through BulletPool.Fire, so IsAlive turning false marks the end of a flight. The final theory
 * needs no flight and asks BulletStyle.ShouldBurst about one collider at a time.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Tests.Hazards;

public class BulletTests
{
    /// <summary>
    /// Plain and Homing are copied from prefabs, while Straight is built in code by
    /// StraightBullet.Fire.
    /// </summary>
    public enum Kind { Plain, Homing, Straight }

    /// <summary>One bullet of a kind at the origin flying toward +x (the rocket's side), past its first frame.</summary>
    static SceneObject Shoot(Kind kind, Vector3 at, float homingTurn = 0f)
    {
        // Only the Straight kind is given +x here. The two prefab kinds head for wherever the
        // rocket stands, so the caller places it on the +x side first.
        SceneObject b;
        switch (kind)
        {
            case Kind.Plain:
                b = Prefabs.Instantiate("Bullet", at, 0f);
                break;
            case Kind.Homing:
                b = Prefabs.Instantiate("HomingBullet", at, 0f);
                // With the default of zero the bullet keeps its first heading, so it flies on past
                // a dashing rocket instead of curving back to it.
                b.GetComponent<HomingBullet>()!.turnRate = homingTurn;
                break;
            default:
                // The last two arguments are speed and lifetime: 6 units per second for 4 seconds.
                b = StraightBullet.Fire(ProceduralSprites.Dot, at, Vector2.UnitX, 6f, 4f).SceneObject;
                b.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
                break;
        }
        return b;
    }

    [Fact]
    public void A_plain_bullet_is_aimed_once_styled_as_danger_and_expires_after_two_seconds()
    {
        using var rig = new TurretRig();
        // The rocket is 5 units away, so the unit direction is (3/5, 4/5) = (0.6, 0.8), and at
        // speed 7 the velocity is (4.2, 5.6).
        rig.PlaceRocket(new Vector2(3f, 4f));
        var b = Prefabs.Instantiate("Bullet", Vector3.Zero, 0f);
        rig.Step();

        var body = b.GetComponent<Rigidbody>()!;
        Assert.Equal(7f * 0.6f, body.Velocity.X, 4);
        Assert.Equal(7f * 0.8f, body.Velocity.Y, 4);
        Assert.Equal("Bullet", b.Tag);
        Assert.True(b.GetComponent<CircleCollider>()!.isTrigger);
        var sr = b.GetComponent<SpriteRenderer>()!;
        Assert.Equal(GameTheme.I.danger, sr.color);
        Assert.Equal(3, sr.sortingOrder);

        rig.PlaceRocket(new Vector2(-3f, 0f)); // dodging does not re-aim it
        rig.RunSeconds(0.5f);
        Assert.Equal(7f * 0.6f, body.Velocity.X, 4);
        Assert.True(b.Transform.Position.X > 1f);

        // Brings the flight to about 1.9 s, where the bullet must still live; the next 0.2 s
        // carries it past the 2 s limit.
        rig.RunSeconds(1.4f);
        Assert.True(b.IsAlive);
        rig.RunSeconds(0.2f);
        Assert.False(b.IsAlive);
    }

    [Fact]
    public void A_plain_bullet_with_the_rocket_at_its_muzzle_stays_where_it_is()
    {
        using var rig = new TurretRig();
        // The same point as the muzzle, so the aim vector has zero length. Normalising it would
        // give NaN; the expected outcome is a velocity of exactly zero.
        rig.PlaceRocket(new Vector2(40f, 40f));
        var b = Prefabs.Instantiate("Bullet", new Vector3(40f, 40f, 0f), 0f);
        rig.Step();
        Assert.Equal(Vector2.Zero, b.GetComponent<Rigidbody>()!.Velocity);
    }

    [Theory]
    [InlineData(Kind.Plain)]
    [InlineData(Kind.Homing)]
    [InlineData(Kind.Straight)]
    public void A_dashing_rocket_passes_through_every_kind_which_then_bursts_on_the_wall(Kind kind)
    {
        using var rig = new TurretRig();
        TurretRig.Wall(new Vector2(6.2f, 0f), new Vector2(0.4f, 4f));
        rig.PlaceRocket(new Vector2(3f, 0f));
        rig.Rocket.isDashing = true;
        var b = Shoot(kind, Vector3.Zero);

        // The wait ends either when the bullet dies or when it is clear of the rocket at x = 3,
        // and the next assertion tells the two apart.
        Assert.True(rig.RunUntil(() => !b.IsAlive || b.Transform.Position.X > 3.8f, 2f));
        Assert.True(b.IsAlive, "the bullet burst on a dashing rocket");
        // Well inside every kind's lifetime, so it ended on the wall.
        Assert.True(rig.RunUntil(() => !b.IsAlive, 1.5f), "the bullet flew through the wall");
        // The wall's near face is at 6.2 - 0.2 = 6. The range leaves room for the bullet's own
        // radius before the face and for one step of travel past it.
        Assert.InRange(b.Transform.Position.X, 5.6f, 6.2f);
    }

    [Theory]
    [InlineData(Kind.Plain)]
    [InlineData(Kind.Homing)]
    [InlineData(Kind.Straight)]
    public void A_rocket_that_is_not_dashing_stops_every_kind(Kind kind)
    {
        using var rig = new TurretRig();
        rig.PlaceRocket(new Vector2(3f, 0f));
        var b = Shoot(kind, Vector3.Zero);
        Assert.True(rig.RunUntil(() => !b.IsAlive, 2f));
        // The range surrounds the rocket at x = 3, so a bullet that missed and expired farther on
        // would fail.
        Assert.InRange(b.Transform.Position.X, 2f, 3.2f);
    }

    [Fact]
    public void A_homing_bullet_grazing_a_wall_flies_on_and_bursts_when_its_own_circle_overlaps_one()
    {
        using var rig = new TurretRig();
        TurretRig.Wall(new Vector2(3f, 0.5f), new Vector2(2f, 0.4f));   // face at y = 0.3, beside the path
        TurretRig.Wall(new Vector2(6.2f, 0f), new Vector2(0.4f, 4f));   // face at x = 6, across it
        rig.PlaceRocket(new Vector2(9f, 0f));

        // Tall collider (0.45 reach) over a wall test of 0.15: the side wall is touched, never overlapped.
        var homing = Prefabs.Instantiate("HomingBullet", new Vector3(0f, 0f, 0f), 0f);
        homing.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        homing.GetComponent<HomingBullet>()!.turnRate = 0f;
        // A control on the same path with the same stretch. Its collider reaches 0.45 up, past the
        // side wall's face at 0.3, and a plain bullet bursts on that contact.
        var plain = Prefabs.Instantiate("Bullet", new Vector3(0f, 0f, 0f), 0f);
        plain.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        rig.Step();
        Assert.Equal(0.15f, homing.GetComponent<HomingBullet>()!.radius, 5);

        float lastAlive = 0f;
        // The time limit stops the loop if the bullet never bursts, and the IsAlive check after it
        // then fails. lastAlive keeps the position from before the final step.
        while (homing.IsAlive && rig.Now < 5f)
        {
            lastAlive = homing.Transform.Position.X;
            rig.Step();
        }
        Assert.False(homing.IsAlive);
        Assert.True(lastAlive < 6f - 0.15f);
        // The circle reaches the face once its centre passes 6 - 0.15 = 5.85. The bullet must be
        // short of that before its last step and at most one frame of travel, at 4.5 units per
        // second, beyond it afterwards.
        Assert.InRange(homing.Transform.Position.X, 6f - 0.15f, 6f - 0.15f + 4.5f * TurretRig.Frame + 0.001f);
        // The plain bullet on the same path ended at the side wall by contact.
        Assert.False(plain.IsAlive);
        // The side wall spans x = 2 to 4, so a bullet that ended before 4.5 ended there and not at
        // the wall across the path.
        Assert.True(plain.Transform.Position.X < 4.5f);
    }

    [Fact]
    public void A_homing_bullet_turns_no_faster_than_its_turn_rate_and_keeps_its_speed()
    {
        using var rig = new TurretRig();
        rig.PlaceRocket(new Vector2(0f, 20f));
        var b = Prefabs.Instantiate("HomingBullet", Vector3.Zero, 0f);
        var homing = b.GetComponent<HomingBullet>()!;
        rig.Step();
        Assert.Equal(Vector2.UnitY, homing.direction);

        // An about-turn of 180 degrees keeps the bullet turning at its limit for the whole loop.
        // The total checked at the end holds only while the turn rate is too low to finish that
        // turn within a second.
        rig.PlaceRocket(new Vector2(0f, -20f)); // straight behind it
        float maxTurn = homing.turnRate * TurretRig.Frame;
        var last = homing.direction;
        var lastPos = b.Transform.Position2;
        float turned = 0f;
        for (int i = 0; i < 60; i++)
        {
            rig.Step();
            // Rounding can push the dot product of two unit vectors slightly above 1, where Acos
            // returns NaN; the clamp prevents that.
            float step = MathF.Acos(Math.Clamp(Vector2.Dot(last, homing.direction), -1f, 1f)) * Mathx.Rad2Deg;
            Assert.True(step <= maxTurn + 0.01f);
            Assert.Equal(1f, homing.direction.Length(), 4);
            Assert.Equal(homing.speed * TurretRig.Frame, Vector2.Distance(lastPos, b.Transform.Position2), 4);
            turned += step;
            last = homing.direction;
            lastPos = b.Transform.Position2;
        }
        // Precision 0 compares whole degrees, which absorbs the rounding summed over 60 steps.
        Assert.Equal(homing.turnRate, turned, 0); // a full second of turning at the limit
    }

    /// <summary>A barrier of four named walls around the 10 x 10 square at the origin.</summary>
    static void Barrier()
    {
        var field = new SceneObject("Barrier");
        // Kept inactive until the four walls and the BoundaryField are attached, so the field does
        // not start on an incomplete barrier. Activation must stay last.
        field.SetActive(false);
        foreach (var (name, at, size) in new[]
        {
            ("Left", new Vector2(-5.5f, 0f), new Vector2(1f, 12f)),
            ("Right", new Vector2(5.5f, 0f), new Vector2(1f, 12f)),
            ("Bottom", new Vector2(0f, -5.5f), new Vector2(12f, 1f)),
            ("Top", new Vector2(0f, 5.5f), new Vector2(12f, 1f)),
        })
        {
            // Each wall is 1 thick and centred 5.5 out, which puts its inner face at 5. The length
            // of 12 makes the walls overlap at the corners.
            var wall = new SceneObject(name);
            wall.SetParent(field);
            wall.Transform.Position = new Vector3(at, 0f);
            wall.AddComponent<BoxCollider>().size = size;
        }
        field.AddComponent<BoundaryField>();
        field.SetActive(true);
    }

    [Theory]
    [InlineData(null, true)]   // into the barrier's own wall
    [InlineData(4.4f, true)]   // a wall 0.6 inside the edge
    [InlineData(3f, false)]
    public void A_bullet_bursting_near_the_barrier_ripples_it_there(float? wallFace, bool ripples)
    {
        using var rig = new TurretRig();
        Barrier();
        // Half the wall's width of 0.4 is added to the centre, so its near face lies exactly at
        // wallFace. With null the bullet flies on to the barrier at x = 5.
        if (wallFace is float face) TurretRig.Wall(new Vector2(face + 0.2f, 0f), new Vector2(0.4f, 4f));
        // Off the bullet's line at y = 1, so the rocket cannot stop it first.
        rig.PlaceRocket(new Vector2(-3f, 3f));
        var b = StraightBullet.Fire(null, new Vector3(0f, 1f, 0f), Vector2.UnitX, 7f, 3f).SceneObject;
        Assert.True(rig.RunUntil(() => !b.IsAlive, 1.5f));

        // A face at 4.4 is 0.6 from the edge and must ripple; one at 3 is 2 away and must not.
        var ripple = SceneObject.Find("BarrierRipple");
        if (!ripples)
        {
            Assert.Null(ripple);
            return;
        }
        Assert.NotNull(ripple);
        Assert.InRange(ripple.Transform.Position.X, (wallFace ?? 5f) - 0.3f, (wallFace ?? 5f) + 0.2f);
        Assert.Equal(1f, ripple.Transform.Position.Y, 4);
        // Repeat brings -180 and 180 to the same value, so either form of the rotation passes.
        Assert.Equal(180f, Mathx.Repeat(ripple.Transform.Rotation, 360f), 2); // facing back into the arena
    }

    [Fact]
    public void StraightBullet_Fire_makes_a_styled_trigger_bullet_that_flies_its_velocity_and_expires()
    {
        using var rig = new TurretRig();
        var b = StraightBullet.Fire(ProceduralSprites.Dot, new Vector3(1f, 2f, 0.5f), new Vector2(0f, -2f), 3f, 1f);
        var o = b.SceneObject;
        Assert.Equal(("SpinnerBullet", "Bullet"), (o.Name, o.Tag));
        // Only the heading of the direction counts: (0, -2) is normalised to (0, -1) and
        // multiplied by the speed 3.
        Assert.Equal(new Vector2(0f, -3f), b.velocity);
        Assert.Equal(RigidbodyType.Kinematic, o.GetComponent<Rigidbody>()!.BodyType);
        var circle = o.GetComponent<CircleCollider>()!;
        Assert.True(circle.isTrigger);
        // The radius is 80% of half the sprite's shorter side, so the collider is a little smaller
        // than the picture.
        Assert.Equal(0.8f * 0.5f * MathF.Min(ProceduralSprites.Dot.Size.X, ProceduralSprites.Dot.Size.Y), circle.radius, 5);
        var sr = o.GetComponent<SpriteRenderer>()!;
        Assert.Same(ProceduralSprites.Dot, sr.sprite);
        Assert.Equal((GameTheme.I.danger, 3), (sr.color, sr.sortingOrder));

        rig.Step(30);
        Assert.Equal(1f, o.Transform.Position.X, 4);
        // Thirty frames are half a second, so y goes from 2 to about 0.5. A further 0.6 s takes
        // the flight past its 1 s lifetime.
        Assert.Equal(2f - 3f * 30 * TurretRig.Frame, o.Transform.Position.Y, 3);
        Assert.Equal(0.5f, o.Transform.Position.Z);
        rig.RunSeconds(0.6f);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void StraightBullet_Fire_without_sprite_or_direction_is_a_small_still_bullet()
    {
        using var rig = new TurretRig();
        // A direction this short counts as none, so the bullet stands still instead of being
        // normalised up to full speed 9. A null sprite gives no size to measure, and the radius
        // falls back to 0.15.
        var b = StraightBullet.Fire(null, new Vector3(-7f, 0f, 0f), new Vector2(0f, 0.000001f), 9f, 4f);
        Assert.Equal(0.15f, b.SceneObject.GetComponent<CircleCollider>()!.radius);
        Assert.Equal(Vector2.Zero, b.velocity);
        rig.Step(10);
        Assert.Equal(new Vector2(-7f, 0f), b.Transform.Position2);
    }

    /// <summary>
    /// Each name selects a case in the switch of What_stops_a_bullet. "wall" has no case and stays
    /// an untagged solid collider, so a misspelt name would be tested as a wall without notice.
    /// </summary>
    public static TheoryData<string, bool> BurstCases => new()
    {
        { "rocket", true },
        { "dashing rocket", false },
        { "player without rocket", true },
        { "wall", true },
        { "trigger", false },
        { "bullet", false },
        { "turret", false },
        { "moving body", false },
    };

    [Theory]
    [MemberData(nameof(BurstCases))]
    public void What_stops_a_bullet(string what, bool bursts)
    {
        // The rig's own rocket is left out, so the only player is the one a case sets up.
        using var rig = new TurretRig(withRocket: false);
        var o = new SceneObject(what);
        Collider c = o.AddComponent<CircleCollider>();
        switch (what)
        {
            case "rocket" or "dashing rocket":
                o.Tag = "Player";
                o.AddComponent<Rigidbody>();
                o.AddComponent<Ghost>().isDashing = what == "dashing rocket";
                break;
            // Has the tag but no Ghost, so there is no dash to ask about and the bullet must
            // burst.
            case "player without rocket": o.Tag = "Player"; break;
            case "trigger": c.isTrigger = true; break;
            case "bullet": o.Tag = "Bullet"; break;
            // Replaces the collider under test with the one on the turret prefab; the plain object
            // made above is then unused.
            case "turret":
                c = Prefabs.Instantiate("Turret").GetComponent<CircleCollider>()!;
                break;
            // A body without the Player tag does not stop a bullet, unlike the bodiless wall.
            case "moving body": o.AddComponent<Rigidbody>().BodyType = RigidbodyType.Kinematic; break;
        }
        Assert.Equal(bursts, BulletStyle.ShouldBurst(c));
    }
}
