/*
 * Checks particle emission, ageing, drawing and clearing by stepping a RenderFixture world and
 * reading the emitter's particle list or the collected vertices. BurstEmitter prepares a stopped
 * emitter and Burst feeds it particles by hand, so two of the tests know each start value exactly.
 * The other two use the emitter's own settings, once through its rate and once through Emit with a
 * count. The numbers rest on a step of 1/60 second and on four vertices per particle.
 */
using System.Numerics;
using Quillmere.Engine.Rendering;
using static Quillmere.Engine.Tests.Rendering.RenderFixture;

namespace Quillmere.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    /// <summary>Set up like the game's shared burst emitter: stopped, world space, no rate, drag, shrinking.</summary>
    static ParticleEmitter BurstEmitter(bool unscaled)
    {
        var pe = Add<ParticleEmitter>("FxParticles");
        pe.Stop(clear: true);
        pe.playOnAwake = false;
        pe.looping = false;
        pe.simulationSpace = ParticleSpace.World;
        pe.useUnscaledTime = unscaled;
        pe.maxParticles = 600;
        pe.startSpeed = 0f;
        pe.emissionEnabled = false;
        pe.shape = EmitterShape.None;
        pe.drag = 3f;
        pe.sizeOverLifetime = Curve.Linear(0, 1, 1, 0);
        return pe;
    }

    /// <summary>
    /// Spreads count particles evenly over a full circle at speed 4, with angles in degrees.
    /// Particle 0 therefore flies along +X, which lets a test check its X values alone.
    /// </summary>
    static void Burst(ParticleEmitter pe, Vector2 at, int count, float lifetime)
    {
        for (int i = 0; i < count; i++)
        {
            var p = new ParticleEmitParams
            {
                Position = at,
                Velocity = VectorMath.FromAngle(i * 360f / count) * 4f,
                StartColor = Color.Red,
                StartSize = 0.22f,
                StartLifetime = lifetime,
            };
            pe.Emit(p);
        }
    }

    [Fact]
    public void A_burst_emits_n_particles_that_age_slow_down_shrink_and_die_after_their_lifetime()
    {
        using var fx = new RenderFixture();
        var pe = BurstEmitter(unscaled: false);
        // A frame passes before the burst, so the IsPlaying check below also shows that the
        // emitter did not start by itself.
        fx.Step();
        Burst(pe, new Vector2(2, 3), 14, 0.5f);
        Assert.Equal(14, pe.ParticleCount);
        Assert.False(pe.IsPlaying);

        fx.Step(15); // a quarter second
        var p = pe.Particles[0];
        Assert.Equal(0.25f, p.Age, 3);
        // Drag 3 decays speed roughly as 4 * exp(-3t). At 0.25 s that is about 1.89, and the bound
        // uses 0.24 s, about 1.95, to leave room for the stepping method.
        Assert.True(p.Velocity.X < 4f * MathF.Exp(-3f * 0.24f) && p.Velocity.X > 0f);
        // Without drag the particle would reach 2 + 4 * 0.25 = 3. With it the distance is about 4
        // / 3 * (1 - 0.47) = 0.70, so X is near 2.7.
        Assert.True(p.Position.X > 2.5f && p.Position.X < 3f);
        // Half the lifetime has gone, so the linear 1 to 0 size curve gives 0.22 * 0.5 = 0.11.
        Assert.Equal(0.11f, p.Size, 2);
        Assert.Equal(14 * 4, fx.Collect().VertexCount);

        // 15 + 16 = 31 frames are about 0.517 s, just past the 0.5 s lifetime.
        fx.Step(16);
        Assert.Equal(0, pe.ParticleCount);
        Assert.Equal(0, fx.Collect().VertexCount);
    }

    [Theory]
    [InlineData(true, 0)]   // on real time a burst plays out through a pause
    [InlineData(false, 10)] // on game time it freezes
    public void Particles_follow_their_clock_when_time_is_stopped(bool unscaled, int left)
    {
        using var fx = new RenderFixture();
        var pe = BurstEmitter(unscaled);
        fx.Step();
        Time.TimeScale = 0f;
        Burst(pe, Vector2.Zero, 10, 0.4f);
        // Half a second outlasts the 0.4 s lifetime, so the count left depends only on which clock
        // the emitter reads.
        fx.Seconds(0.5f);
        Assert.Equal(left, pe.ParticleCount);
    }

    [Fact]
    public void Playing_emits_at_its_rate_from_the_shape_within_its_ranges_up_to_the_cap()
    {
        using var fx = new RenderFixture();
        var pe = Add<ParticleEmitter>("ExhaustPuffs", new Vector2(0, -1));
        pe.simulationSpace = ParticleSpace.World;
        pe.rateOverTime = 30f;
        pe.startLifetime = new FloatRange(0.6f, 1.1f);
        pe.startSpeed = new FloatRange(0.4f, 1.1f);
        pe.startSize = new FloatRange(0.18f, 0.32f);
        pe.startColor = new Color(0, 0, 0, 0.7f);
        pe.shape = EmitterShape.Cone;
        pe.shapeAngle = 12f;
        pe.shapeRadius = 0.05f;
        pe.coneDirection = -90f;
        pe.colorOverLifetime = new Gradient(
            new[] { new GradientColorKey(Color.White, 0) },
            new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(0.7f, 0.4f), new GradientAlphaKey(0, 1) });
        pe.sizeOverLifetime = Curve.EaseInOut(0, 0.7f, 1, 2.4f);

        fx.Step(30); // plays by itself from the first frame
        Assert.True(pe.IsPlaying);
        // 30 per second for half a second is 15, and 14 allows for rounding at the edge of a
        // frame. None has died yet, because the shortest lifetime is 0.6 s.
        Assert.InRange(pe.ParticleCount, 14, 15);
        foreach (var p in pe.Particles)
        {
            Assert.InRange(p.Lifetime, 0.6f, 1.1f);
            Assert.InRange(p.StartSize, 0.18f, 0.32f);
            float speed = p.Velocity.Length();
            Assert.InRange(speed, 0.4f, 1.1f);
            // The cone opens 12 degrees to either side of straight down; the extra 0.01 absorbs
            // float error.
            Assert.InRange(VectorMath.Angle(p.Velocity), -90f - 12.01f, -90f + 12.01f);
            Assert.True(p.Color.A <= 0.7f);
        }

        // A plain Stop ends emission but lets living particles finish, so the wait must exceed the
        // longest lifetime of 1.1 s.
        pe.Stop();
        fx.Seconds(1.2f);
        Assert.Equal(0, pe.ParticleCount);

        pe.maxParticles = 5;
        // Emit works on a stopped emitter too, but the cap still holds: 20 asked for, 5 made.
        pe.Emit(20);
        Assert.Equal(5, pe.ParticleCount);
        pe.Stop(clear: true);
        Assert.Equal(0, pe.ParticleCount);
    }

    [Fact]
    public void Local_particles_move_with_their_object_and_world_particles_stay_behind()
    {
        using var fx = new RenderFixture();
        var local = Add<ParticleEmitter>("local");
        var world = Add<ParticleEmitter>("world");
        world.simulationSpace = ParticleSpace.World;
        foreach (var pe in new[] { local, world })
        {
            pe.playOnAwake = false;
            pe.startSpeed = 0f;
            pe.shape = EmitterShape.None;
            pe.startSize = 1f;
            // Emitted while both objects are still at the origin. The move comes afterwards, so
            // only the simulation space can separate the two results.
            pe.Emit(1);
        }
        local.Transform.Position = new Vector3(5, 0, 0);
        world.Transform.Position = new Vector3(5, 0, 0);
        fx.Step();
        var v = fx.Collect().Vertices;
        // Corners 0 and 2 of a quad are opposite, so their midpoint is the particle's centre. The
        // local emitter's quad comes first, and the world one starts at vertex 4.
        Near(new Vector2(5, 0), (v[0].Position + v[2].Position) / 2);
        Near(Vector2.Zero, (v[4].Position + v[6].Position) / 2);
    }
}
