/*
 * Checks how SpaceFloat bobs and spins an object while a Drift component also pushes it. With
 * isMoving off the float holds the object to its start; with it on, the drift stays and the bob is
 * added on top. Both tests run 30 steps, half a second, and work out the expected bob from the
 * component's own random offset.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Presentation;
using Quillmere.Game.Tests.Level;

namespace Quillmere.Game.Tests.Presentation;

public class SpaceFloatTests
{
    /// <summary>Something else moving the object, as a sentry's own steering would.</summary>
    sealed class Drift : Component
    {
        public Vector2 velocity;
        protected override void Update() => Transform.Position += new Vector3(velocity * Time.DeltaTime, 0f);
    }

    static (SceneObject Obj, SpaceFloat Float) Make(bool isMoving)
    {
        var o = new SceneObject("Rock");
        o.Transform.Position = new Vector3(3f, 4f, 0f);
        // Drift first so it moves the object before the float reacts each frame.
        o.AddComponent<Drift>().velocity = new Vector2(1f, 0.5f);
        var f = o.AddComponent<SpaceFloat>();
        f.bobHeight = 0.5f;
        f.bobSpeed = 2f;
        f.spinSpeed = 30f;
        f.isMoving = isMoving;
        return (o, f);
    }

    [Fact]
    public void A_still_body_bobs_about_its_start_and_spins()
    {
        using var run = new LevelRun();
        var (o, f) = Make(isMoving: false);
        run.Step(30);
        Assert.Equal(new Vector3(3f, 4f, 0f), f.startPosition);
        Assert.InRange(f.randomOffset, 0f, 2f * MathF.PI);
        float bob = 0.5f * MathF.Sin(Time.Now * 2f + f.randomOffset);
        Assert.Equal(3f, o.Transform.Position.X, 5);
        // Drift has pushed by half a unit, yet X is back at 3: a still body is placed from its
        // start position.
        Assert.Equal(4f + bob, o.Transform.Position.Y, 4);
        Assert.Equal(bob, f.lastBobOffset, 5);
        // 30 degrees a second for half a second.
        Assert.Equal(15f, o.Transform.Rotation, 3);
    }

    [Fact]
    public void A_moving_body_keeps_what_moves_it_and_bobs_on_top()
    {
        using var run = new LevelRun();
        var (o, f) = Make(isMoving: true);
        run.Step(30);
        float bob = 0.5f * MathF.Sin(Time.Now * 2f + f.randomOffset);
        // Half a second of drift at (1, 0.5) adds 0.5 to X and 0.25 to Y, and the bob comes on top
        // of Y.
        Assert.Equal(3.5f, o.Transform.Position.X, 3);
        Assert.Equal(4f + 0.25f + bob, o.Transform.Position.Y, 3);
    }
}
