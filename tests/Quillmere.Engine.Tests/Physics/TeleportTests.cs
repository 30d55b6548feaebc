using System.Numerics;
using Quillmere.Engine.Physics;

namespace Quillmere.Engine.Tests.Physics;

public class TeleportTests
{
    sealed class Pusher : Component
    {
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
        Assert.True(ship.Transform.Position.X > 10f, $"ended at {ship.Transform.Position}");
    }
}
