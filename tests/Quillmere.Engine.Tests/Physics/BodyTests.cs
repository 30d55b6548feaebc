/*
 * Checks how rigid bodies move, collide and keep in step with their transforms, by running a test
 * world for a number of frames or seconds and comparing positions, velocities and logged contacts.
 * Frames last 1/60 s while physics advances in steps of 0.02 s, so a frame may run no step. That
 * is why a body's Position and its transform can differ when it is interpolated. Small components
 * in the class act as game scripts, requesting moves in FixedUpdate or rescaling in Update.
 */
using System.Numerics;
using Quillmere.Engine.Physics;
using static Quillmere.Engine.Tests.Physics.PhysicsFixtures;

namespace Quillmere.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>Flies like the rocket: clears its velocity and asks for a move each physics step.</summary>
    sealed class Thruster : Component
    {
        public Vector2 velocity;
        Rigidbody rb = null!;
        protected internal override void Start() => rb = GetComponent<Rigidbody>()!;
        protected internal override void FixedUpdate()
        {
            // Leaves the move request as the only thing that carries the body, so the wall has to
            // stop requests as well as plain velocity.
            rb.Velocity = Vector2.Zero;
            // Turns a speed into this step's target: 40 units a second over 0.02 s asks for 0.8
            // units.
            rb.MovePosition(rb.Position + velocity * Time.DeltaTime);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dynamic_body_is_stopped_by_a_wall(bool moveRequests)
    {
        using var tw = new TestWorld();
        var wall = Wall(new Vector2(5, 0), new Vector2(1, 10));
        var ship = Circle(Vector2.Zero, 0.5f, "Ship");
        var rb = Body(ship, RigidbodyType.Dynamic);
        // At 0.8 units a step the ship could otherwise end a step overlapping the wall before it
        // is stopped.
        rb.continuousCollision = true;
        var log = ship.SceneObject.AddComponent<ContactLog>();
        if (moveRequests) ship.SceneObject.AddComponent<Thruster>().velocity = new Vector2(40, 0);
        else rb.Velocity = new Vector2(40, 0);

        tw.Host.RunSeconds(1f);
        float x = ship.Transform.Position2.X;
        // The wall is centred at 5 and one unit wide, and the ship's radius is 0.5, so its centre
        // comes to rest near 4. Unhindered, it would be at 40 by now.
        Assert.InRange(x, 3.9f, 4.01f);           // resting against the wall's face at 4.5
        // The thruster keeps pushing into the wall for the rest of the second, and that must still
        // count as one contact.
        var hit = Assert.Single(log.Collisions);
        Assert.Same(wall, hit.OtherCollider);
        Assert.Equal(-1f, hit.Normal.X, 3);        // from the wall toward the ship
        Assert.InRange(hit.Point.X, 4.4f, 4.6f);
        // The approach speed against a wall at rest. It must be 40 in both cases, so a move
        // request has to report the speed it implies.
        Assert.Equal(40f, hit.RelativeVelocity.X, 1);
    }

    [Fact]
    public void Moving_kinematic_body_pushes_a_dynamic_one()
    {
        using var tw = new TestWorld();
        var pusher = Wall(new Vector2(-3, 0), new Vector2(1, 4), "Asteroid");
        var rb = Body(pusher, RigidbodyType.Kinematic);
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        var pusherLog = pusher.SceneObject.AddComponent<ContactLog>();
        var ship = Circle(Vector2.Zero, 0.5f, "Ship");
        Body(ship, RigidbodyType.Dynamic);
        var drift = pusher.SceneObject.AddComponent<Drifter>();
        drift.velocity = new Vector2(3, 0);

        tw.Host.RunSeconds(3f);
        float front = pusher.Transform.Position2.X + 0.5f;
        // Three seconds at 3 units a second take the pusher from -3 to about 6. It meets the ship
        // after about two units.
        Assert.True(pusher.Transform.Position2.X > 5f, $"pusher at {pusher.Transform.Position2}");
        // The ship's centre should sit one radius, 0.5, ahead of the pusher's front. The margin
        // covers small gaps and the pusher's interpolated transform, which may trail its body by
        // up to 3 × 0.02 = 0.06.
        Assert.InRange(ship.Transform.Position2.X, front + 0.3f, front + 0.7f);
        Assert.Single(pusherLog.Collisions);
        // The move request carries its velocity for its own step only.
        Assert.Equal(Vector2.Zero, rb.Velocity);
    }

    /// <summary>
    /// Unlike Thruster it never clears the velocity, so the zero the test finds at the end is the
    /// body's own doing.
    /// </summary>
    sealed class Drifter : Component
    {
        public Vector2 velocity;
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.MovePosition(rb.Position + velocity * Time.DeltaTime);
        }
    }

    [Fact]
    public void Interpolated_body_places_its_transform_between_the_last_two_steps()
    {
        using var tw = new TestWorld();
        var plain = Body(Circle(new Vector2(0, 0), 0.1f, "Plain"), RigidbodyType.Dynamic);
        var smooth = Body(Circle(new Vector2(0, 5), 0.1f, "Smooth"), RigidbodyType.Dynamic);
        smooth.interpolation = RigidbodyInterpolation.Interpolate;
        plain.Velocity = smooth.Velocity = new Vector2(6, 0);

        bool sawBetween = false;
        for (int i = 0; i < 30; i++)
        {
            tw.Step();
            // Without interpolation the transform matches the latest step exactly, which makes
            // this body the reference for the smooth one.
            Assert.Equal(plain.Position, plain.Transform.Position2);
            float x = smooth.Transform.Position2.X;
            // One step covers 6 × 0.02 = 0.12 units, so the transform may trail the body by that
            // much and must not run ahead of it. The 1e-4 allows for rounding.
            Assert.InRange(x, smooth.Position.X - 6f * 0.02f - 1e-4f, smooth.Position.X + 1e-4f);
            // The range check alone would also pass if the transform always sat on the latest
            // step, so at least one frame has to fall visibly behind.
            if (x < smooth.Position.X - 1e-3f) sawBetween = true;
        }
        Assert.True(sawBetween);
        Assert.Equal(6f * 0.5f, plain.Position.X, 2);   // 30 frames of 1/60 s: 25 steps of 0.02 s
    }

    /// <summary>
    /// Writes to the transform on each frame, between physics steps too, with a width swinging from
    /// 0.9 to 1.1.
    /// </summary>
    sealed class Squash : Component
    {
        protected internal override void Update() =>
            Transform.LocalScale = new Vector3(1f + 0.1f * MathF.Sin(Time.Now * 20f), 1f, 1f);
    }

    [Fact]
    public void Rescaling_an_interpolated_body_every_frame_does_not_hold_it_back()
    {
        using var tw = new TestWorld();
        var ship = Circle(Vector2.Zero, 0.5f, "Ship");
        var rb = Body(ship, RigidbodyType.Dynamic);
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        ship.SceneObject.AddComponent<Squash>();
        rb.Velocity = new Vector2(6, 0);
        tw.Host.RunSeconds(1f);
        // If each scale change also pushed the trailing, interpolated position back into the body,
        // it would lose distance every frame and fall short of 6.
        Assert.InRange(rb.Position.X, 5.8f, 6.2f);
        // The radius follows the larger scale, so it exceeds 0.5 only while the sine is positive.
        // Near one second, sin(20) is about 0.91, which gives a radius of about 0.55.
        Assert.True(ship.WorldRadius > 0.5f);   // the collider still grows with the squash
    }

    [Fact]
    public void Time_scale_zero_stops_every_body()
    {
        using var tw = new TestWorld();
        var rb = Body(Circle(Vector2.Zero, 0.5f, "Ship"), RigidbodyType.Dynamic);
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        rb.Velocity = new Vector2(3, 1);
        var kin = Body(Circle(new Vector2(10, 0), 0.5f, "Rock"), RigidbodyType.Kinematic);
        kin.AngularVelocity = 90f;
        // Seven frames are about 0.117 s, not a whole number of 0.02 s steps, so the pause catches
        // the interpolated body between two steps.
        tw.Step(7);
        Time.TimeScale = 0f;
        // Runs one frame at zero scale before taking the reference, so the values compared are
        // both from the paused state.
        tw.Step();
        var pos = rb.Transform.Position2;
        float turn = kin.Transform.Rotation;
        tw.Host.RunSeconds(2f);
        Assert.Equal(pos, rb.Transform.Position2);
        Assert.Equal(turn, kin.Transform.Rotation);
        Time.TimeScale = 1f;
        tw.Step(3);
        Assert.NotEqual(pos, rb.Transform.Position2);
    }

    [Fact]
    public void Transform_moves_teleport_bodies_and_move_static_colliders()
    {
        using var tw = new TestWorld();
        var rb = Body(Circle(Vector2.Zero, 0.5f, "Ship"), RigidbodyType.Dynamic);
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        tw.Step(3);
        // An interpolated body must not glide there from its old place: a few frames later body
        // and transform both hold exactly this point.
        rb.Transform.Position2 = new Vector2(20, 3);
        tw.Step(3);
        Assert.Equal(new Vector2(20, 3), rb.Position);
        Assert.Equal(new Vector2(20, 3), rb.Transform.Position2);

        // A sentry stepping its own position drags its static collider along, also for queries in the same frame.
        var sentry = Circle(Vector2.Zero, 0.6f, "Sentry");
        var buffer = new Collider[4];
        // Lets the simulation take in the sentry at the origin first, so the queries below prove
        // that a later move is noticed without another step.
        tw.Step();
        sentry.Transform.Position2 = new Vector2(-8, 0);
        Assert.Equal(0, Physics2D.OverlapCircle(Vector2.Zero, 0.1f, buffer));
        Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(-8, 0), 0.1f, buffer));
        Assert.Same(sentry, buffer[0]);
    }

    [Fact]
    public void Unsimulated_body_neither_collides_nor_shows_and_returns_where_its_transform_went()
    {
        using var tw = new TestWorld();
        var ship = Circle(Vector2.Zero, 0.5f, "Ship");
        var rb = Body(ship, RigidbodyType.Dynamic);
        var buffer = new Collider[2];
        tw.Step(2);
        Assert.Equal(1, Physics2D.OverlapPoint(Vector2.Zero, buffer));

        rb.Simulated = false;
        // No frame has run since the switch, so the change must reach queries at once.
        Assert.Equal(0, Physics2D.OverlapPoint(Vector2.Zero, buffer));
        // Set while the body is out of the simulation: ten frames later the transform must still
        // be where it was put by hand.
        rb.Velocity = new Vector2(5, 0);
        ship.Transform.Position2 = new Vector2(0, 4);   // the portal spiral moves the transform by hand
        tw.Step(10);
        Assert.Equal(new Vector2(0, 4), ship.Transform.Position2);

        rb.Simulated = true;
        tw.Step(2);
        // X is not checked, because the velocity given in the meantime points along it. The query
        // that follows uses the body's own position for the same reason.
        Assert.Equal(0f, rb.Position.Y - 4f, 3);
        Assert.Equal(1, Physics2D.OverlapPoint(rb.Position, buffer));
    }

    [Fact]
    public void Mass_sets_the_response_to_impulses_and_a_bad_mass_falls_back_to_one()
    {
        using var tw = new TestWorld();
        var heavy = Body(Circle(Vector2.Zero, 0.5f, "Heavy"), RigidbodyType.Dynamic);
        heavy.mass = 4f;
        var broken = Body(Circle(new Vector2(5, 0), 0.5f, "Broken"), RigidbodyType.Dynamic);
        broken.mass = -2f;
        var warnings = new List<string>();
        // Kept in a variable so the same delegate can be removed in the finally block; otherwise
        // it would go on listening after a failed assertion.
        Action<LogLevel, string> listen = (level, text) => { if (level == LogLevel.Warning) warnings.Add(text); };
        Log.AddListener(listen);
        try
        {
            tw.Step(2);
            heavy.AddImpulse(new Vector2(8, 0));
            broken.AddImpulse(new Vector2(8, 0));
            // The change in speed is impulse over mass: 8 / 4 = 2 here, and 8 / 1 = 8 for the body
            // whose mass of -2 was replaced by one.
            Assert.Equal(2f, heavy.Velocity.X, 4);
            Assert.Equal(8f, broken.Velocity.X, 4);
            Assert.Contains(warnings, w => w.Contains("'Broken'") && w.Contains("mass of -2"));
        }
        finally { Log.RemoveListener(listen); }
    }

    [Fact]
    public void Gravity_is_zero_unless_set_and_scales_per_body()
    {
        using var tw = new TestWorld();
        var a = Body(Circle(Vector2.Zero, 0.5f, "A"), RigidbodyType.Dynamic);
        var b = Body(Circle(new Vector2(5, 0), 0.5f, "B"), RigidbodyType.Dynamic);
        b.gravityScale = 0f;
        tw.Host.RunSeconds(1f);
        // An exact zero after a full second shows that no gravity acts by default.
        Assert.Equal(Vector2.Zero, a.Position);
        Physics2D.Gravity = new Vector2(0, -10);
        tw.Host.RunSeconds(1f);
        // One second at -10 gives about -10; the margin absorbs a step more or less.
        Assert.InRange(a.Velocity.Y, -10.5f, -9.5f);
        Assert.Equal(0f, b.Velocity.Y);
    }
}
