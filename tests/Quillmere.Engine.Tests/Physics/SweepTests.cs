using System.Numerics;
using Quillmere.Engine.Physics;
using static Quillmere.Engine.Tests.Physics.PhysicsFixtures;

namespace Quillmere.Engine.Tests.Physics;

/// <summary>
/// Fast bodies that start far from a thin wall (so the first steps have nothing within reach) must still be
/// caught by the swept pass once they close in, however they are driven.
/// </summary>
public class SweepTests
{
    sealed class Pusher : Component
    {
        public Vector2 force;
        Rigidbody rb = null!;
        protected internal override void Start() => rb = GetComponent<Rigidbody>()!;
        protected internal override void FixedUpdate() => rb.AddForce(force);
    }

    sealed class Mover : Component
    {
        public Vector2 velocity;
        Rigidbody rb = null!;
        protected internal override void Start() => rb = GetComponent<Rigidbody>()!;
        protected internal override void FixedUpdate() => rb.MovePosition(rb.Position + velocity * Time.DeltaTime);
    }

    public enum Drive { Velocity, Force, MoveRequest }

    [Theory]
    [InlineData(Drive.Velocity, true, 150f)]
    [InlineData(Drive.Velocity, false, 150f)]
    [InlineData(Drive.Force, true, 20000f)]   // from rest: only the pending force says how far it can go
    [InlineData(Drive.MoveRequest, true, 150f)]
    public void Fast_circle_does_not_pass_a_thin_wall(Drive drive, bool continuous, float amount)
    {
        using var tw = new TestWorld();
        Wall(new Vector2(12, 0), new Vector2(0.05f, 20));
        var ship = Circle(Vector2.Zero, 0.1f, "Ship");
        var rb = Body(ship, RigidbodyType.Dynamic);
        rb.continuousCollision = continuous;
        rb.freezeRotation = true;
        switch (drive)
        {
            case Drive.Velocity: rb.Velocity = new Vector2(amount, 0); break;
            case Drive.Force: ship.SceneObject.AddComponent<Pusher>().force = new Vector2(amount, 0); break;
            default: ship.SceneObject.AddComponent<Mover>().velocity = new Vector2(amount, 0); break;
        }

        tw.Host.RunSeconds(1f);
        Assert.True(ship.Transform.Position2.X < 12f, $"the ship passed the wall: {ship.Transform.Position2}");
    }

    /// <summary>The floor pair is measured after each solve and left out of the swept pass; the wall ahead must not be.</summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(150f)]
    public void Circle_sliding_along_a_floor_stops_at_a_thin_wall(float speed)
    {
        using var tw = new TestWorld();
        Wall(new Vector2(0, -0.5f), new Vector2(40, 1), "Floor");
        Wall(new Vector2(12, 1), new Vector2(0.05f, 2));
        var ship = Circle(new Vector2(8, 0.2f), 0.2f, "Ship");
        var rb = Body(ship, RigidbodyType.Dynamic);
        rb.continuousCollision = true;
        rb.freezeRotation = true;
        rb.Velocity = new Vector2(speed, 0);
        ship.SceneObject.AddComponent<Pusher>().force = new Vector2(0f, -20f); // pressed onto the floor
        var log = ship.SceneObject.AddComponent<ContactLog>();

        tw.Host.RunSeconds(3f);
        Assert.True(ship.Transform.Position2.X < 12f, $"the ship passed the wall: {ship.Transform.Position2}");
        Assert.InRange(ship.Transform.Position2.Y, 0.15f, 0.25f);   // still on the floor, not sunk into it
        Assert.Equal(2, log.Collisions.Count);
    }

    [Fact]
    public void Spinning_bar_does_not_swing_through_a_thin_wall()
    {
        using var tw = new TestWorld();
        Wall(new Vector2(0, 3.2f), new Vector2(20, 0.05f));
        // The bar's centre stays put; only its turn could carry an end into the wall.
        var bar = Wall(Vector2.Zero, new Vector2(8, 0.1f), "Bar");
        var rb = Body(bar, RigidbodyType.Dynamic);
        rb.continuousCollision = true;
        rb.AngularVelocity = 2000f;
        var log = bar.SceneObject.AddComponent<ContactLog>();

        tw.Host.RunSeconds(0.5f);
        Assert.NotEmpty(log.Collisions);
        Assert.True(bar.Transform.Position2.Y < 3.2f, $"the bar crossed the wall: {bar.Transform.Position2}");
    }

    [Fact]
    public void Ship_hits_a_wall_it_is_pushed_into_from_rest()
    {
        using var tw = new TestWorld();
        var wall = Wall(new Vector2(2, 0), new Vector2(0.05f, 10));
        var ship = Circle(Vector2.Zero, 0.3f, "Ship");
        var rb = Body(ship, RigidbodyType.Dynamic);
        rb.continuousCollision = true;
        ship.SceneObject.AddComponent<Pusher>().force = new Vector2(50, 0);
        var log = ship.SceneObject.AddComponent<ContactLog>();

        tw.Host.RunSeconds(2f);
        var hit = Assert.Single(log.Collisions);
        Assert.Same(wall, hit.OtherCollider);
        Assert.InRange(ship.Transform.Position2.X, 1.6f, 1.7f);
    }

    /// <summary>
    /// Gliding a hair past a wall and beside a drifting block, near enough for the broad phase to pair them, the
    /// swept pass has nothing to find and so copies no shapes; the thin wall across the way must still stop it.
    /// </summary>
    [Fact]
    public void Gliding_past_walls_and_a_drifting_block_costs_the_swept_pass_nothing_and_a_wall_ahead_still_stops_it()
    {
        using var tw = new TestWorld();
        Wall(new Vector2(0, -0.55f), new Vector2(60, 0.6f), "Floor");
        Wall(new Vector2(20, 0.5f), new Vector2(0.05f, 3f));
        var block = Wall(new Vector2(-1.5f, 0.68f), new Vector2(1f, 0.3f), "Block");
        var drift = Body(block, RigidbodyType.Kinematic);
        drift.Velocity = new Vector2(12f, 0f);
        var ship = Circle(new Vector2(-1, 0.29f), 0.2f, "Ship");   // 0.04 above the floor, 0.04 below the block
        var rb = Body(ship, RigidbodyType.Dynamic);
        rb.continuousCollision = true;
        rb.freezeRotation = true;
        rb.Velocity = new Vector2(12f, 0f);
        var log = ship.SceneObject.AddComponent<ContactLog>();

        tw.Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        tw.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(log.Collisions);

        drift.Velocity = Vector2.Zero;
        rb.Velocity = new Vector2(150f, 0f);
        tw.Host.RunSeconds(1f);
        Assert.True(ship.Transform.Position2.X < 20f, $"the ship passed the wall: {ship.Transform.Position2}");
        Assert.Single(log.Collisions);
    }

    /// <summary>A fast block swept at a resting ship is caught by the swept pass, though neither is still.</summary>
    [Fact]
    public void A_fast_kinematic_bar_does_not_pass_through_a_ship()
    {
        using var tw = new TestWorld();
        var ship = Circle(Vector2.Zero, 0.3f, "Ship");
        var rb = Body(ship, RigidbodyType.Dynamic);
        rb.continuousCollision = true;
        var bar = Wall(new Vector2(-4f, 0f), new Vector2(0.05f, 4f), "Bar");
        // 1.75 a step: it stands at -0.5 one step and at 1.25 the next, never overlapping the ship in between.
        Body(bar, RigidbodyType.Kinematic).Velocity = new Vector2(87.5f, 0f);
        var log = ship.SceneObject.AddComponent<ContactLog>();

        tw.Host.RunSeconds(0.2f);
        Assert.Single(log.Collisions);
    }

    static object? sink;

    // Throws its body at the ship again and again, from the same place at the same speed.
    sealed class Rammer : Component
    {
        public Vector2 from, velocity;
        Rigidbody rb = null!;
        int steps;
        protected internal override void Start() => rb = GetComponent<Rigidbody>()!;
        protected internal override void FixedUpdate()
        {
            if (steps++ % 20 != 0) return;
            rb.Position = from;
            rb.Velocity = velocity;
        }
    }

    /// <summary>
    /// A ship held against a wall by its thrust and rammed from behind, again and again, by a block thrown at
    /// it at dash speed, so the swept pass sweeps pressed pairs every step and sub-steps an impact each throw.
    /// Measuring those pairs ourselves must leave every step where the library's own measuring puts it, and
    /// copy no shapes: what is left is the little list the library makes for each impact it resolves.
    /// </summary>
    [Fact]
    public void Pressed_and_rammed_against_a_wall_the_pass_goes_as_the_library_s_own_and_copies_no_shapes()
    {
        (List<Vector2> Path, long Bytes, int Impacts) Run(bool ownPass)
        {
            using var tw = new TestWorld();
            tw.World.Physics.Sweeps.OwnPass = ownPass;
            Wall(new Vector2(2, 0), new Vector2(0.05f, 100));
            var ship = Circle(Vector2.Zero, 0.3f, "Ship");
            var rb = Body(ship, RigidbodyType.Dynamic);
            rb.continuousCollision = true;
            ship.SceneObject.AddComponent<Pusher>().force = new Vector2(400, 0);
            var ram = Wall(new Vector2(-3, 0.1f), new Vector2(0.6f, 0.5f), "Ram");
            var ramBody = Body(ram, RigidbodyType.Dynamic);
            ramBody.continuousCollision = true;
            var throws = ram.SceneObject.AddComponent<Rammer>();
            throws.from = new Vector2(-3, 0f);
            throws.velocity = new Vector2(90, 0); // dash speed

            var path = new List<Vector2>(400);
            void Step()
            {
                tw.Step();
                path.Add(ship.Transform.Position2);
                path.Add(ram.Transform.Position2);
            }
            for (int i = 0; i < 60; i++) Step();
            int impacts = tw.World.Physics.Sweeps.Impacts;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return (path, bytes, tw.World.Physics.Sweeps.Impacts - impacts);
        }

        long list = GC.GetAllocatedBytesForCurrentThread();
        sink = new object[2];
        list = GC.GetAllocatedBytesForCurrentThread() - list;

        var library = Run(ownPass: false);
        var ours = Run(ownPass: true);
        Assert.Equal(library.Path, ours.Path);
        Assert.True(ours.Impacts >= 4, $"only {ours.Impacts} impacts resolved in six throws");
        for (int i = 0; i < ours.Path.Count; i += 2) Assert.True(ours.Path[i].X < 2f, $"the ship passed the wall: {ours.Path[i]}");
        Assert.True(library.Bytes > ours.Bytes, $"the library's measuring made {library.Bytes} B");
        Assert.Equal(ours.Impacts * list, ours.Bytes);
    }
}
