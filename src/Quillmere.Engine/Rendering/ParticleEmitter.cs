using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>
/// Emits, moves and draws particles as textured quads: bursts by hand, a steady rate while playing, lifetime,
/// speed, size and rotation drawn from ranges, colour and size over each particle's life, gravity and drag, in
/// local or world space, on game or real time. Emitted particles keep moving whether or not the emitter plays.
/// </summary>
public sealed class ParticleEmitter : Renderer, ISimulatedRenderer
{
    /// <summary>Starts playing on the first frame unless played or stopped by hand before that.</summary>
    public bool playOnAwake = true;
    /// <summary>Keeps emitting at the rate for ever; otherwise the rate runs for <see cref="duration"/> seconds.</summary>
    public bool looping = true;
    public float duration = 5f;
    public ParticleSpace simulationSpace = ParticleSpace.Local;
    /// <summary>Runs on real time, so particles keep moving through pauses and hit-stops.</summary>
    public bool useUnscaledTime;
    public int maxParticles = 1000;

    public FloatRange startLifetime = 5f;
    public FloatRange startSpeed = 5f;
    /// <summary>Diameter in world units.</summary>
    public FloatRange startSize = 1f;
    /// <summary>Degrees about z.</summary>
    public FloatRange startRotation = 0f;
    /// <summary>Degrees per second.</summary>
    public FloatRange angularVelocity = 0f;
    public Color startColor = Color.White;

    /// <summary>Multiplies the start colour over each particle's life (0 at birth, 1 at death); none keeps it.</summary>
    public Gradient? colorOverLifetime;
    /// <summary>Multiplies the start size over each particle's life; none keeps it.</summary>
    public Curve? sizeOverLifetime;

    /// <summary>World units per second squared, in the simulation space.</summary>
    public Vector2 gravity;
    /// <summary>Speed lost per second as a fraction (exponential), 0 for none.</summary>
    public float drag;

    public bool emissionEnabled = true;
    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime = 10f;

    public EmitterShape shape = EmitterShape.Cone;
    public float shapeRadius = 1f;
    /// <summary>Half the cone's spread in degrees.</summary>
    public float shapeAngle = 25f;
    /// <summary>The cone's axis in degrees in the emitter's space: 0 is +x, 90 is +y.</summary>
    public float coneDirection = 90f;

    /// <summary>Seed of this emitter's own random numbers; 0 takes one from the object's id.</summary>
    public int randomSeed;

    Particle[] particles = Array.Empty<Particle>();
    int count;
    bool playing, controlled;
    float playTime, emitDebt;
    SeededRandom? random;

    public bool IsPlaying => playing;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    SeededRandom Random => random ??= new SeededRandom(randomSeed != 0 ? randomSeed : SceneObject.InstanceId * 7919 + 17);

    protected internal override void Start()
    {
        if (playOnAwake && !controlled) Play();
    }

    /// <summary>Starts (or restarts) rate emission.</summary>
    public void Play()
    {
        controlled = true;
        if (!playing) { playTime = 0f; emitDebt = 0f; }
        playing = true;
    }

    /// <summary>Stops rate emission; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        controlled = true;
        playing = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits particles at once from the emitter's shape and ranges.</summary>
    public void Emit(int particleCount)
    {
        var none = default(ParticleEmitParams);
        Emit(none, particleCount);
    }

    /// <summary>Makes room for this many particles now (up to <see cref="maxParticles"/>), so bursts in play never grow the store.</summary>
    public void Reserve(int capacity)
    {
        capacity = Math.Min(capacity, Math.Max(maxParticles, 0));
        if (particles.Length < capacity) Array.Resize(ref particles, capacity);
    }

    /// <summary>Emits particles at once; what <paramref name="overrides"/> sets replaces the emitter's own values.</summary>
    public void Emit(in ParticleEmitParams overrides, int particleCount = 1)
    {
        int room = Math.Max(0, maxParticles) - count;
        int n = Math.Min(particleCount, room);
        if (n <= 0) return;
        if (particles.Length < count + n) Array.Resize(ref particles, Math.Min(Math.Max(maxParticles, 1), Math.Max(count + n, particles.Length * 2)));
        var rnd = Random;
        bool world = simulationSpace == ParticleSpace.World;
        Vector2 origin = world ? Transform.Position2 : Vector2.Zero;
        float turn = world ? Transform.Rotation : 0f;
        for (int i = 0; i < n; i++)
        {
            ShapePoint(rnd, out var offset, out var dir);
            ref var p = ref particles[count++];
            p.Position = overrides.HasPosition ? overrides.Position : origin + VectorMath.Rotate(offset, turn);
            p.Velocity = overrides.HasVelocity ? overrides.Velocity : VectorMath.Rotate(dir, turn) * startSpeed.Pick(rnd);
            p.Lifetime = MathF.Max(1e-4f, overrides.HasStartLifetime ? overrides.StartLifetime : startLifetime.Pick(rnd));
            p.StartSize = overrides.HasStartSize ? overrides.StartSize : startSize.Pick(rnd);
            p.Rotation = overrides.HasRotation ? overrides.Rotation : startRotation.Pick(rnd);
            p.AngularVelocity = angularVelocity.Pick(rnd);
            p.StartColor = overrides.HasStartColor ? overrides.StartColor : startColor;
            p.Age = 0f;
            Refresh(ref p);
        }
    }

    /// <summary>Where a new particle starts and which way it goes, in the emitter's space.</summary>
    void ShapePoint(SeededRandom rnd, out Vector2 offset, out Vector2 dir)
    {
        var axis = VectorMath.FromAngle(coneDirection);
        switch (shape)
        {
            case EmitterShape.Circle:
                offset = rnd.InsideUnitCircle * shapeRadius;
                dir = VectorMath.NormalizedOrZero(offset);
                if (dir == Vector2.Zero) dir = rnd.OnUnitCircle;
                break;
            case EmitterShape.Cone:
                offset = VectorMath.Perpendicular(axis) * rnd.Range(-shapeRadius, shapeRadius);
                dir = VectorMath.Rotate(axis, rnd.Range(-shapeAngle, shapeAngle));
                break;
            default:
                offset = Vector2.Zero;
                dir = axis;
                break;
        }
    }

    void Refresh(ref Particle p)
    {
        float t = p.NormalizedAge;
        p.Size = p.StartSize * (sizeOverLifetime?.Evaluate(t) ?? 1f);
        p.Color = colorOverLifetime != null ? p.StartColor * colorOverLifetime.Evaluate(t) : p.StartColor;
    }

    void ISimulatedRenderer.Simulate(Clock clock)
    {
        float dt = useUnscaledTime ? MathF.Min(clock.UnscaledDelta, clock.MaximumDeltaTime) : clock.ScaledDelta;
        Simulate(dt);
    }

    /// <summary>Moves the emitter on by <paramref name="dt"/> seconds: ages, moves and culls, then emits at the rate.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        float keep = drag > 0f ? MathF.Exp(-drag * dt) : 1f;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            Refresh(ref p);
            particles[w++] = p; // compacting in place keeps the birth order (the draw order)
        }
        count = w;

        if (!playing) return;
        playTime += dt;
        if (emissionEnabled && rateOverTime > 0f)
        {
            emitDebt += rateOverTime * dt;
            int n = (int)emitDebt;
            if (n > 0) { emitDebt -= n; Emit(n); }
        }
        if (!looping && playTime >= duration) playing = false;
    }

    protected internal override void Draw(RenderContext context)
    {
        if (count == 0) return;
        var list = context.List;
        var tex = MaterialTexture;
        var m = simulationSpace == ParticleSpace.Local ? Transform.LocalToWorld : Matrix3x2.Identity;
        var uv0 = MaterialUv(Vector2.Zero);
        var uv1 = MaterialUv(Vector2.One);
        var verts = list.AllocVertices(count * 4, out int baseVertex);
        var tris = list.AllocTriangles(context.View, tex, material, count * 6);
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            float h = 0.5f * p.Size;
            var ax = VectorMath.FromAngle(p.Rotation) * h;
            var ay = VectorMath.Perpendicular(ax);
            var c = p.Color;
            int v = i * 4;
            verts[v] = new DrawVertex(Vector2.Transform(p.Position - ax - ay, m), uv0, c);
            verts[v + 1] = new DrawVertex(Vector2.Transform(p.Position + ax - ay, m), new Vector2(uv1.X, uv0.Y), c);
            verts[v + 2] = new DrawVertex(Vector2.Transform(p.Position + ax + ay, m), uv1, c);
            verts[v + 3] = new DrawVertex(Vector2.Transform(p.Position - ax + ay, m), new Vector2(uv0.X, uv1.Y), c);
            int b = baseVertex + v, k = i * 6;
            tris[k] = b; tris[k + 1] = b + 1; tris[k + 2] = b + 2;
            tris[k + 3] = b; tris[k + 4] = b + 2; tris[k + 5] = b + 3;
        }
    }
}
