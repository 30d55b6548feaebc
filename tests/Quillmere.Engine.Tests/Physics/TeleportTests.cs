/*
 * Covers two changes made through the transform rather than the body: a jump across a wall, and a
 * trigger that grows by scaling. In the first, a fixed hook moves the body relative to its own
 * position, so a stale position would undo the jump. In the second, the scale rises between single
 * steps and the enter count shows when the contact begins.
 */
using System.Numerics;
using Quillmere.Engine.Physics;

namespace Quillmere.Engine.Tests.Physics;

public class TeleportTests
{
    sealed class Pusher : Component
    {
        /// <summary>
        /// Must be assigned before the first fixed update, which uses it unchecked.
        /// </summary>
        public Rigidbody? rb;
        protected internal override void FixedUpdate() => rb!.MovePosition(rb.Position + new Vector2(0.01f, 0));
    }

    [Fact]
    public void A_body_placed_by_code_is_where_its_fixed_hooks_see_it_before_they_move_it()
    {
        using var tw = new TestWorld();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(5, 0, 0);
        wall.AddComponent<BoxCollider>().size = new Vector2(1, 10);
        var ship = new SceneObject("Ship");
        var rb = ship.AddComponent<Rigidbody>();
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        rb.continuousCollision = true;
        ship.AddComponent<CircleCollider>().radius = 0.4f;
        ship.AddComponent<Pusher>().rb = rb;
        tw.Step(10);

        ship.Transform.Position = new Vector3(10, 0, 0); // across the wall
        tw.Step(10);
        // Ten pushes of 0.01 should end near 10.1; pushing from the old position would leave the
        // ship near 0.1, before the wall.
        Assert.True(ship.Transform.Position.X > 10f, $"ended at {ship.Transform.Position}");
    }
}

public class ReshapeTests
{
    sealed class Counter : Component
    {
        public int enters;
        protected internal override void OnTriggerEnter(Collider other) => enters++;
    }

    [Fact]
    public void A_growing_circle_trigger_reaches_what_it_did_not_before()
    {
        using var tw = new TestWorld();
        var portal = new SceneObject("Portal");
        portal.AddComponent<CircleCollider>().isTrigger = true;
        var counter = portal.AddComponent<Counter>();
        var ship = new SceneObject("Ship");
        // The ship's near edge is at x = 0.9, out of the portal's reach at scale 1.
        ship.Transform.Position = new Vector3(1.2f, 0, 0);
        ship.AddComponent<Rigidbody>();
        ship.AddComponent<CircleCollider>().radius = 0.3f;
        tw.Step(10);
        Assert.Equal(0, counter.enters);
        for (int i = 0; i < 30; i++)
        {
            // The scale climbs from 1 to 2.45. Growth continues after first contact, so the single
            // enter also shows that reshaping does not restart a touch.
            portal.Transform.LocalScale = new Vector3(1f + i * 0.05f, 1f + i * 0.05f, 1);
            tw.Step(1);
        }
        Assert.Equal(1, counter.enters);
        var hits = new Collider[4];
        int n = Physics2D.OverlapCircle(new Vector2(-1.1f, 0), 0.01f, hits); // beyond the unscaled radius
        Assert.Equal(1, n);
        Assert.Same(portal, hits[0].SceneObject);
    }
}
