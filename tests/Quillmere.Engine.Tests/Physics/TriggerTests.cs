/*
 * Checks when trigger contacts are reported, to which objects, and how often. ContactLog
 * components record what each object hears while the TestWorld steps, and the tests compare those
 * lists after movement, deactivation, destruction or reuse of a collider. Mover drives the bullet
 * of the first theory in one of three ways, while the other tests set velocities or positions
 * themselves. Several tests depend on edits falling between steps, or inside a contact callback,
 * so the order of edits and steps is part of what they check.
 */
using System.Numerics;
using Quillmere.Engine.Physics;
using static Quillmere.Engine.Tests.Physics.PhysicsFixtures;

namespace Quillmere.Engine.Tests.Physics;

public class TriggerTests
{
    public enum Drive { MovePosition, Velocity, Transform }

    [Theory]
    [InlineData(Drive.MovePosition)]
    [InlineData(Drive.Velocity)]
    [InlineData(Drive.Transform)]
    public void Kinematic_bullet_trigger_notices_a_static_wall(Drive drive)
    {
        using var tw = new TestWorld();
        // The wall's near face is at x = 4.5, so the bullet of radius 0.2 touches it from x = 4.3.
        // Half a second at speed 10 brings it to about 5, inside the wall.
        var wall = Wall(new Vector2(5, 0), new Vector2(1, 10));
        var wallLog = wall.SceneObject.AddComponent<ContactLog>();
        var bullet = Circle(Vector2.Zero, 0.2f, "Bullet", trigger: true);
        var rb = Body(bullet, RigidbodyType.Kinematic);
        var log = bullet.SceneObject.AddComponent<ContactLog>();
        var mover = bullet.SceneObject.AddComponent<Mover>();
        // Both fields are set before the world first runs, because Start reads them to launch the
        // Velocity case.
        mover.drive = drive;
        mover.speed = 10f;

        tw.Host.RunSeconds(0.5f);
        Assert.Equal(new Collider[] { wall }, log.Triggers);
        Assert.Equal(new Collider[] { bullet }, wallLog.Triggers);
        // A kinematic trigger is not stopped by the wall.
        Assert.True(bullet.Transform.Position2.X > 4.5f, $"bullet at {bullet.Transform.Position2}");
        _ = rb;
    }

    sealed class Mover : Component
    {
        public Drive drive;
        public float speed;
        Rigidbody rb = null!;
        protected internal override void Start()
        {
            rb = GetComponent<Rigidbody>()!;
            // Velocity is set once and left to carry the body; the other two drives move it again
            // on each of their updates.
            if (drive == Drive.Velocity) rb.Velocity = new Vector2(speed, 0);
        }
        protected internal override void FixedUpdate()
        {
            if (drive == Drive.MovePosition) rb.MovePosition(rb.Position + new Vector2(speed * Time.DeltaTime, 0));
        }
        protected internal override void Update()
        {
            // Moves the transform directly, bypassing the body, so the physics has to pick the
            // change up from there.
            if (drive == Drive.Transform) Transform.Translate(new Vector2(speed * Time.DeltaTime, 0));
        }
    }

    [Fact]
    public void Trigger_enter_fires_once_per_touch_and_again_after_parting()
    {
        using var tw = new TestWorld();
        var zone = Circle(Vector2.Zero, 1f, "Astronaut", trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        // The ship's collider sits on a child; the body's object hears the contact too.
        var ship = new SceneObject("Ship");
        ship.Transform.Position2 = new Vector2(-5, 0);
        var rb = ship.AddComponent<Rigidbody>();
        var shipLog = ship.AddComponent<ContactLog>();
        var hull = Circle(Vector2.Zero, 0.5f, "Hull");
        // Keeping the local position puts the hull on the ship at x = -5. Keeping the world
        // position would leave it at the origin, already inside the zone.
        hull.SceneObject.SetParent(ship, worldPositionStays: false);
        var hullLog = hull.SceneObject.AddComponent<ContactLog>();

        // The radii add up to 1.5, so contact lasts from x = -1.5 to 1.5. The ship is near -1
        // after 2 seconds, touching, and near 5 after 3 more, clear of the zone.
        rb.Velocity = new Vector2(2, 0);
        tw.Host.RunSeconds(2f);                    // passes into and sits inside the zone for a while
        Assert.Single(zoneLog.Triggers);
        Assert.Same(hull, zoneLog.Triggers[0]);
        Assert.Equal(new Collider[] { zone }, hullLog.Triggers);
        Assert.Equal(new Collider[] { zone }, shipLog.Triggers);

        tw.Host.RunSeconds(3f);                    // out the other side
        Assert.Single(zoneLog.Triggers);
        rb.Velocity = new Vector2(-2, 0);
        tw.Host.RunSeconds(3f);                    // back through
        // The return trip ends near x = -1, still touching, so exactly one new enter has been
        // added.
        Assert.Equal(2, zoneLog.Triggers.Count);
        Assert.Empty(hullLog.Collisions);
    }

    [Fact]
    public void Destroyed_or_deactivated_colliders_leave_no_stale_pair()
    {
        using var tw = new TestWorld();
        var zone = Circle(Vector2.Zero, 1f, "Portal", trigger: true);
        var log = zone.SceneObject.AddComponent<ContactLog>();
        var visitor = Circle(Vector2.Zero, 0.3f, "Visitor");
        Body(visitor, RigidbodyType.Kinematic);
        tw.Step(3);
        Assert.Single(log.Triggers);
        // Checking the pair count as well as the log catches a pair that lingers without reporting
        // anything.
        Assert.Equal(1, tw.World.Physics.TouchingPairCount);

        // Off and on again between two steps still counts as leaving.
        visitor.SceneObject.SetActive(false);
        // No step runs while the visitor is off, so the old pair must be dropped by the switch
        // itself and not by a later step finding the two apart.
        visitor.SceneObject.SetActive(true);
        tw.Step(3);
        Assert.Equal(2, log.Triggers.Count);

        SceneObject.Destroy(visitor.SceneObject);
        tw.Step(3);
        Assert.Equal(0, tw.World.Physics.TouchingPairCount);

        // Placed where the destroyed visitor stood: a leftover pair could hide this enter or name
        // the wrong collider.
        var next = Circle(Vector2.Zero, 0.3f, "Next");
        Body(next, RigidbodyType.Kinematic);
        tw.Step(3);
        Assert.Equal(3, log.Triggers.Count);
        Assert.Same(next, log.Triggers[2]);
    }

    [Fact]
    public void A_bullet_made_switched_off_is_built_while_parked_and_unseen_until_it_flies()
    {
        using var tw = new TestWorld();
        var wall = Wall(new Vector2(5, 0), new Vector2(1, 10));
        var bullet = Circle(new Vector2(5, 0), 0.2f, "Bullet", trigger: true);
        var rb = Body(bullet, RigidbodyType.Kinematic);
        var log = bullet.SceneObject.AddComponent<ContactLog>();
        bullet.SceneObject.SetActive(false);

        // Parked inside the wall: its shape is made now, yet nothing touches or finds it.
        tw.Step(5);
        Assert.True(bullet.built);
        var shape = Assert.Single(bullet.fixtures);
        Assert.Empty(log.Triggers);
        var found = new Collider[4];
        // The parked bullet shares this centre, so a count of 1 shows that the query skips it.
        Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(5, 0), 0.3f, found));
        Assert.Same(wall, found[0]);

        // Fired from elsewhere, it flies on the same shape and meets the wall once.
        bullet.Transform.Position2 = Vector2.Zero;
        bullet.SceneObject.SetActive(true);
        rb.Velocity = new Vector2(10, 0);
        tw.Host.RunSeconds(0.5f);
        // The same fixture object as before shows that activation reuses the shape instead of
        // building another.
        Assert.Same(shape, Assert.Single(bullet.fixtures));
        Assert.Equal(new Collider[] { wall }, log.Triggers);
    }

    [Fact]
    public void Hooks_may_destroy_and_add_colliders_while_contacts_are_delivered()
    {
        using var tw = new TestWorld();
        // The two walls meet at x = 0, so the bullet at the origin touches both at once and has
        // two enters due in the same step.
        var left = Wall(new Vector2(-0.5f, 0), new Vector2(1, 1), "Left");
        var right = Wall(new Vector2(0.5f, 0), new Vector2(1, 1), "Right");
        var rightLog = right.SceneObject.AddComponent<ContactLog>();
        var bullet = Circle(Vector2.Zero, 0.2f, "Bullet", trigger: true);
        Body(bullet, RigidbodyType.Kinematic);
        var log = bullet.SceneObject.AddComponent<ContactLog>();
        CircleCollider? spawned = null;
        log.onTrigger = (self, other) =>
        {
            // The first touch pops the bullet on the spot and leaves a marker trigger behind.
            spawned = Circle(new Vector2(0, 3), 0.5f, "Pop", trigger: true);
            // Destroying at once, during delivery, is what puts the second pending enter to the
            // test.
            SceneObject.DestroyImmediate(self.SceneObject);
        };

        tw.Step(3);
        Assert.Single(log.Triggers);
        Assert.Same(left, log.Triggers[0]);   // lower collider id first
        Assert.Empty(rightLog.Triggers);      // the bullet was gone before its second touch was delivered
        Assert.NotNull(spawned);
        // The marker was created inside the callback, and must still end up as a collider that
        // queries can find.
        Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(0, 3), 0.1f, new Collider[4]));
    }

    [Fact]
    public void Static_triggers_do_not_report_against_static_walls()
    {
        using var tw = new TestWorld();
        var wall = Wall(Vector2.Zero, new Vector2(2, 2));
        // Neither object has a body, and the zone lies wholly within the wall, so the overlap is
        // certain and the silence comes from both being static.
        var zone = Circle(Vector2.Zero, 0.5f, "Zone", trigger: true);
        var log = zone.SceneObject.AddComponent<ContactLog>();
        tw.Step(5);
        Assert.Empty(log.Triggers);
        _ = wall;
    }
}
