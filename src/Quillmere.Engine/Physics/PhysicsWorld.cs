using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillmere.Engine.Physics;

/// <summary>
/// The world's 2D physics: keeps the solver's bodies and fixtures in step with the scene's rigid bodies,
/// colliders and transforms, runs the fixed steps, tracks contacts and answers queries.
/// </summary>
public sealed class PhysicsWorld
{
    readonly World world;
    AWorld sim;
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> colliders = new();
    readonly List<Shape> shapeScratch = new();
    ContactTracker contacts;
    PhysicsQueries queries;
    ContinuousGuard sweeps;
    internal ContinuousGuard Sweeps => sweeps;
    int nextColliderId = 1;
    bool structureDirty = true;
    bool bodiesChanged = true;

    // Transforms carrying colliders or bodies that moved since the last sync: a query brings just these up to
    // date, so a level where every sentry steps and then looks costs each look its own move, not the level's.
    readonly List<Transform> moved = new(64);
    int syncPass;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        (sim, contacts, queries, sweeps) = NewSimulation(world, this);
    }

    static (AWorld, ContactTracker, PhysicsQueries, ContinuousGuard) NewSimulation(World world, PhysicsWorld physics)
    {
        var broadPhase = new SolvedHook();
        var sim = new AWorld(broadPhase) { Gravity = AVec.Zero };
        // Triggers are decided by our own overlap pass; the solver never needs contacts for them.
        sim.ContactManager.ContactFilter = static (a, b) => !a.IsSensor && !b.IsSensor;
        var sweeps = new ContinuousGuard(sim, physics.bodies);
        broadPhase.BeforePairing = sweeps.SettleAll;
        broadPhase.AfterPairing = sweeps.AfterPairing;
        return (sim, new ContactTracker(world, sim), new PhysicsQueries(physics, sim), sweeps);
    }

    // While a scene is torn down, solver bodies are set aside rather than removed one by one: the solver finds
    // each in a list, so removing tens of thousands costs the square of their number.
    int teardowns;
    readonly List<Body> setAside = new();

    /// <summary>A whole scene is about to be destroyed.</summary>
    internal void BeginTeardown() => teardowns++;

    /// <summary>
    /// The scene is gone. When nothing of ours is left in the solver, a fresh one replaces it at once;
    /// otherwise the bodies set aside are removed after all.
    /// </summary>
    internal void EndTeardown()
    {
        if (--teardowns > 0) return;
        Compact();
        if (bodies.Count == 0 && colliders.Count == 0)
        {
            // Its proxy numbers, pair order and free lists depend on every body it ever held: a scene that
            // starts on a fresh solver plays the same whatever was played before it, which replays rely on.
            // Only its spare contacts and island scratch carry over; both are set afresh at every use.
            var old = sim;
            (sim, contacts, queries, sweeps) = NewSimulation(world, this);
            SolverCarryOver.Carry(old, sim);
            nextColliderId = 1;
            structureDirty = bodiesChanged = true;
        }
        else foreach (var b in setAside) sim.Remove(b);
        setAside.Clear();
    }

    void RemoveBody(Body b)
    {
        if (teardowns > 0) setAside.Add(b);
        else sim.Remove(b);
    }

    /// <summary>Acceleration applied to dynamic bodies, scaled by each body's gravity scale. Zero by default.</summary>
    public Vector2 Gravity { get; set; }

    public int BodyCount { get { Compact(); return bodies.Count; } }
    public int ColliderCount { get { Compact(); return colliders.Count; } }

    /// <summary>Pairs touching after the last step (triggers and solid contacts).</summary>
    public int TouchingPairCount => contacts.TouchingCount;

    // ---------------------------------------------------------------- queries

    /// <summary>Every collider along the segment (triggers included), nearest first, into the caller's buffer.</summary>
    public int Raycast(Vector2 origin, Vector2 direction, float distance, RaycastHit[] results) =>
        queries.Raycast(origin, direction, distance, results);

    /// <summary>Every collider overlapping the circle (triggers included), into the caller's buffer.</summary>
    public int OverlapCircle(Vector2 center, float radius, Collider[] results) => queries.OverlapCircle(center, radius, results);

    /// <summary>The nearest collider along the segment that <paramref name="accept"/> takes; nothing beyond it is looked at.</summary>
    public bool RaycastNearest(Vector2 origin, Vector2 direction, float distance, Func<Collider, bool> accept, out RaycastHit hit) =>
        queries.RaycastNearest(origin, direction, distance, accept, out hit);

    /// <summary>Rays from one point, each cut at the nearest collider <paramref name="accept"/> takes.</summary>
    public void RaycastFan(Vector2 origin, ReadOnlySpan<Vector2> directions, float distance, Func<Collider, bool> accept, Span<float> distances) =>
        queries.RaycastFan(origin, directions, distance, accept, distances);

    /// <summary>Some collider overlapping the circle that <paramref name="accept"/> takes, or null; the search stops at the first.</summary>
    public Collider? OverlapCircleAny(Vector2 center, float radius, Func<Collider, bool> accept) =>
        queries.OverlapCircleAny(center, radius, accept);

    public int OverlapPoint(Vector2 point, Collider[] results) => queries.OverlapPoint(point, results);

    /// <summary>Brings the simulation up to date with transforms and collider fields now.</summary>
    public void SyncTransforms() => Sync();

    internal void EnsureSynced()
    {
        if (structureDirty || bodiesChanged) Sync();
        else if (moved.Count > 0) SyncMoved();
    }

    internal void NoteMoved(Transform t)
    {
        if (t.physicsNoted == syncPass) return;
        t.physicsNoted = syncPass;
        moved.Add(t);
    }

    void ForgetMoved()
    {
        moved.Clear();
        syncPass++;
    }

    /// <summary>Brings the moved transforms' bodies, then their colliders, up to date, as a whole sync would.</summary>
    void SyncMoved()
    {
        for (int i = 0; i < moved.Count; i++)
        {
            var comps = moved[i].SceneObject.components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Rigidbody rb) SyncBody(rb);
        }
        for (int i = 0; i < moved.Count; i++)
        {
            var comps = moved[i].SceneObject.components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Collider c && !c.destroyed) SyncCollider(c);
        }
        for (int i = 0; i < moved.Count; i++)
        {
            var comps = moved[i].SceneObject.components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Rigidbody { massDirty: true } rb) ApplyMass(rb);
        }
        ForgetMoved();
    }

    internal void MarkStructureDirty() => structureDirty = true;

    internal void Forget(Collider c) => contacts.Forget(c.physicsId);

    // ---------------------------------------------------------------- registration

    internal void OnComponentAdded(Component c)
    {
        if (c is Rigidbody or Collider) c.SceneObject.physicsParts++;
        switch (c)
        {
            case Rigidbody rb:
                bodies.Add(rb);
                bodiesChanged = true;
                break;
            case Collider col:
                col.physicsId = nextColliderId++;
                colliders.Add(col);
                structureDirty = true;
                break;
        }
    }

    internal void OnComponentRemoved(Component c)
    {
        if (c is Rigidbody or Collider) c.SceneObject.physicsParts--;
        switch (c)
        {
            case Rigidbody rb:
                for (int i = rb.colliders.Count - 1; i >= 0; i--)
                {
                    var col = rb.colliders[i];
                    Detach(col);
                    col.syncedVersion = int.MinValue;
                }
                if (rb.body != null) RemoveBody(rb.body);
                rb.body = null;
                removalsPending = true;
                bodiesChanged = true;
                break;
            case Collider col:
                Detach(col);
                removalsPending = true;
                break;
        }
    }

    // Removal is batched: unloading a scene of many colliders costs one sweep, not one search each.
    bool removalsPending;

    void Compact()
    {
        if (!removalsPending) return;
        removalsPending = false;
        bodies.RemoveAll(static rb => rb.destroyed);
        colliders.RemoveAll(static c => c.destroyed);
    }

    // ---------------------------------------------------------------- frame

    /// <summary>One fixed step: sync, move bodies, then deliver contact-begin calls.</summary>
    internal void Step(float dt)
    {
        Sync();
        Vector2 gravity = Gravity;
        for (int i = 0; i < bodies.Count; i++) PrepareStep(bodies[i], dt, gravity);
        bool skipSweeps = sweeps.CanSkip(bodies);
        if (skipSweeps) sweeps.SetIgnored(true);
        else sweeps.BeginStep(dt);
        try { sim.Step(dt); }
        finally
        {
            if (skipSweeps) sweeps.SetIgnored(false);
            sweeps.EndStep();
        }
        for (int i = 0; i < bodies.Count; i++) FinishStep(bodies[i]);
        contacts.Collect(bodies);
        contacts.Deliver();
    }

    /// <summary>Once a frame after the fixed steps; moving bodies place their transforms.</summary>
    internal void AfterSteps(float alpha)
    {
        Compact();
        bool wasSynced = !structureDirty && !bodiesChanged && moved.Count == 0;
        for (int i = 0; i < bodies.Count; i++) WriteBack(bodies[i], alpha);
        // Our own writes agree with the simulation; they need no resync.
        if (wasSynced) MarkWritesSynced();
    }

    void MarkWritesSynced()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            for (int k = 0; k < rb.colliders.Count; k++)
            {
                var col = rb.colliders[k];
                if (col.built && col.enabledState) col.syncedVersion = col.Transform.Version;
            }
        }
        ForgetMoved();
    }

    void PrepareStep(Rigidbody rb, float dt, Vector2 gravity)
    {
        var b = rb.body;
        rb.movedThisStep = rb.rotatedThisStep = false;
        rb.stepReach = rb.stepTurn = 0f;
        if (b == null || !b.Enabled)
        {
            rb.hasMove = rb.hasRotationMove = false;
            rb.pendingForce = Vector2.Zero;
            rb.pendingTorque = 0f;
            return;
        }
        Vector2 stepForce = default;
        float stepTorque = 0f;
        if (b.BodyType == ABodyType.Dynamic)
        {
            Vector2 force = rb.pendingForce;
            if (rb.gravityScale != 0f && gravity != Vector2.Zero) force += gravity * rb.gravityScale * b.Mass;
            stepForce = force;
            stepTorque = rb.pendingTorque;
            if (force != Vector2.Zero) b.ApplyForce(force.ToAether());
            if (rb.pendingTorque != 0f) b.ApplyTorque(rb.pendingTorque);
        }
        rb.pendingForce = Vector2.Zero;
        rb.pendingTorque = 0f;

        if (b.BodyType == ABodyType.Static)
        {
            if (rb.hasMove) rb.Transform.Position2 = rb.moveTarget;
            if (rb.hasRotationMove) rb.Transform.Rotation = rb.rotationTarget;
            if (rb.hasMove || rb.hasRotationMove) Teleport(rb);
        }
        else
        {
            if (rb.hasMove)
            {
                rb.savedVelocity = b.LinearVelocity.ToNumerics();
                b.LinearVelocity = ((rb.moveTarget - b.Position.ToNumerics()) / dt).ToAether();
                rb.movedThisStep = true;
            }
            if (rb.hasRotationMove)
            {
                rb.savedAngular = b.AngularVelocity;
                b.AngularVelocity = (rb.rotationTarget * Mathx.Deg2Rad - b.Rotation) / dt;
                rb.rotatedThisStep = true;
            }
        }
        rb.hasMove = rb.hasRotationMove = false;
        ContinuousGuard.Bound(rb, b, dt, stepForce, stepTorque);
        rb.stepVelocity = b.BodyType == ABodyType.Static ? Vector2.Zero : b.LinearVelocity.ToNumerics();
    }

    static void FinishStep(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null || !b.Enabled) return;
        // A move request carries its velocity for one step only.
        if (rb.movedThisStep) b.LinearVelocity = rb.savedVelocity.ToAether();
        if (rb.rotatedThisStep) b.AngularVelocity = rb.savedAngular;
        rb.previousPosition = rb.currentPosition;
        rb.previousRotation = rb.currentRotation;
        rb.currentPosition = b.Position.ToNumerics();
        rb.currentRotation = b.Rotation * Mathx.Rad2Deg;
    }

    void WriteBack(Rigidbody rb, float alpha)
    {
        var b = rb.body;
        if (b == null || !b.Enabled || b.BodyType == ABodyType.Static) return;
        var t = rb.Transform;
        // Code moved the transform since our last write and no step has seen it yet: its pose wins.
        if (MovedByCode(rb)) { Teleport(rb); return; }
        Vector2 pos = rb.currentPosition;
        float rot = rb.currentRotation;
        if (rb.interpolation == RigidbodyInterpolation.Interpolate)
        {
            pos = Vector2.Lerp(rb.previousPosition, rb.currentPosition, alpha);
            rot = rb.previousRotation + (rb.currentRotation - rb.previousRotation) * alpha;
        }
        if (pos == rb.writtenPosition && rot == rb.writtenRotation) return;
        if (pos != rb.writtenPosition) t.Position2 = pos;
        if (rot != rb.writtenRotation) t.Rotation = rot;
        rb.writtenPosition = pos;
        rb.writtenRotation = rot;
        rb.writtenVersion = t.Version;
    }

    /// <summary>
    /// True when something other than us placed the body's transform elsewhere. A change of scale alone (a
    /// squash effect) is no move: snapping to the interpolated pose would lose motion every frame.
    /// </summary>
    static bool MovedByCode(Rigidbody rb)
    {
        var t = rb.Transform;
        if (t.Version == rb.writtenVersion) return false;
        Vector2 p = t.Position2;
        bool moved = !NearlyEqual(p.X, rb.writtenPosition.X) || !NearlyEqual(p.Y, rb.writtenPosition.Y) ||
                     !NearlyEqual(t.Rotation, rb.writtenRotation);
        if (!moved) rb.writtenVersion = t.Version;
        return moved;
    }

    static bool NearlyEqual(float x, float y) => MathF.Abs(x - y) <= 1e-5f * (1f + MathF.Abs(x));

    /// <summary>Puts the body where its transform is, with no sweep and no interpolation from the old place.</summary>
    internal void Teleport(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        var t = rb.Transform;
        Vector2 pos = t.Position2;
        float rot = t.Rotation;
        b.SetTransform(pos.ToAether(), rot * Mathx.Deg2Rad);
        rb.previousPosition = rb.currentPosition = rb.writtenPosition = pos;
        rb.previousRotation = rb.currentRotation = rb.writtenRotation = rot;
        rb.writtenVersion = t.Version;
    }

    // ---------------------------------------------------------------- sync

    internal void Sync()
    {
        Compact();
        for (int i = 0; i < bodies.Count; i++) SyncBody(bodies[i]);
        for (int i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].massDirty) ApplyMass(bodies[i]);
        bodiesChanged = false;
        structureDirty = false;
        ForgetMoved();
    }

    void SyncBody(Rigidbody rb)
    {
        if (rb.destroyed) return;
        var b = rb.body;
        if (b == null)
        {
            var t = rb.Transform;
            b = rb.body = sim.CreateBody(t.Position2.ToAether(), t.Rotation * Mathx.Deg2Rad, ToSolver(rb.bodyType));
            b.Tag = rb;
            b.SleepingAllowed = false; // bodies are few, and sleeping ones miss transform-moved walls
            if (b.BodyType != ABodyType.Static)
            {
                b.LinearVelocity = rb.velocity.ToAether();
                b.AngularVelocity = rb.angularVelocity * Mathx.Deg2Rad;
            }
            rb.massDirty = true;
            Teleport(rb);
        }
        ApplySettings(rb);
        bool want = rb.enabledState && rb.simulated;
        if (b.Enabled != want)
        {
            b.Enabled = want;
            if (want) Teleport(rb);
        }
        else if (want && MovedByCode(rb))
        {
            Teleport(rb);
        }
    }

    internal void ApplySettings(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        var type = ToSolver(rb.bodyType);
        if (b.BodyType != type)
        {
            b.BodyType = type;
            rb.massDirty = true;
        }
        float linear = Sanitize(rb.linearDamping), angular = Sanitize(rb.angularDamping);
        if (b.LinearDamping != linear) b.LinearDamping = linear;
        if (b.AngularDamping != angular) b.AngularDamping = angular;
        if (b.FixedRotation != rb.freezeRotation)
        {
            b.FixedRotation = rb.freezeRotation;
            rb.massDirty = true;
        }
        if (b.IsBullet != rb.continuousCollision) b.IsBullet = rb.continuousCollision;
        if (!rb.mass.Equals(rb.appliedMass)) rb.massDirty = true;
    }

    static float Sanitize(float damping) => float.IsFinite(damping) && damping > 0f ? damping : 0f;

    static ABodyType ToSolver(RigidbodyType type) => type switch
    {
        RigidbodyType.Kinematic => ABodyType.Kinematic,
        RigidbodyType.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };

    void ApplyMass(Rigidbody rb)
    {
        rb.massDirty = false;
        bool changed = !rb.mass.Equals(rb.appliedMass);
        rb.appliedMass = rb.mass;
        var b = rb.body;
        if (b == null || b.BodyType != ABodyType.Dynamic) return;
        float mass = rb.mass;
        if (!(mass > 0f) || !float.IsFinite(mass))
        {
            if (changed) Log.Warning($"Rigidbody on '{rb.Transform.Path}' has a mass of {rb.mass}; using 1.");
            mass = 1f;
        }
        b.ResetMassData();
        float densityMass = b.Mass, densityInertia = b.Inertia;
        b.Mass = mass;
        // Keep the shape's spread of mass: scale the inertia with the mass.
        if (densityMass > 0f && densityInertia > 0f && !b.FixedRotation) b.Inertia = densityInertia * mass / densityMass;
    }

    void SyncCollider(Collider c)
    {
        bool want = c.enabledState && !c.destroyed;
        if (!want)
        {
            // Made switched off with its body (a pooled copy parked for later): build its shapes now, on the body
            // out of the simulation, so the first time it is switched on costs nothing.
            if (!c.built && !c.destroyed && c.host == null && c.ownBody == null && !c.SceneObject.ActiveInHierarchy && FindHost(c) is { body.Enabled: false } parked)
            {
                c.host = parked;
                parked.colliders.Add(c);
                var t0 = c.Transform;
                Build(c, t0.LocalToWorld * InverseRigid(parked.Transform.Position2, parked.Transform.Rotation));
                c.syncedVersion = int.MinValue;
                return;
            }
            // Switched off along with its body (an object set inactive): the fixtures stay on the body, which is
            // out of the simulation, so switching both on again needs no rebuild.
            if (c.host?.body is { Enabled: false } && c.ownBody == null && !c.destroyed) c.syncedVersion = int.MinValue;
            else
            {
                if (c.built || c.ownBody != null || c.host != null) Detach(c);
                c.syncedVersion = int.MinValue;
            }
            return;
        }
        var t = c.Transform;
        int version = t.Version;
        bool moved = version != c.syncedVersion;
        if (moved || bodiesChanged)
        {
            var rb = FindHost(c);
            if (rb != c.host)
            {
                Detach(c);
                c.host = rb;
                rb?.colliders.Add(c);
            }
        }
        var frame = c.host?.Transform ?? t;
        bool rebuild = !c.built || c.isTrigger != c.builtTrigger || c.offset != c.builtOffset || c.ShapeFieldsChanged();
        Matrix3x2 toFrame = c.builtToFrame;
        if (moved || rebuild)
        {
            toFrame = t.LocalToWorld * InverseRigid(frame.Position2, frame.Rotation);
            if (!rebuild && !NearlyEqual(toFrame, c.builtToFrame)) rebuild = true;
        }
        if (rebuild && c.built && c.isTrigger == c.builtTrigger && c.TryReshape(toFrame))
        {
            c.builtOffset = c.offset;
            c.builtToFrame = toFrame;
            c.RememberShapeFields();
            var body = c.fixtures[0].Body;
            body.SetTransform(body.Position, body.Rotation); // refresh the broad-phase box
            if (c.host != null) c.host.massDirty = true;
            else if (moved && c.ownBody != null) c.ownBody.SetTransform(t.Position2.ToAether(), t.Rotation * Mathx.Deg2Rad);
        }
        else if (rebuild) Build(c, toFrame);
        else if (c.host == null && moved && c.ownBody != null)
            c.ownBody.SetTransform(t.Position2.ToAether(), t.Rotation * Mathx.Deg2Rad);
        c.syncedVersion = version;
    }

    static Rigidbody? FindHost(Collider c)
    {
        var rb = c.SceneObject.GetComponentInParent<Rigidbody>();
        return rb != null && rb.body != null ? rb : null;
    }

    void Build(Collider c, in Matrix3x2 toFrame)
    {
        RemoveFixtures(c);
        shapeScratch.Clear();
        string? problem = c.BuildShapes(toFrame, shapeScratch);
        if (problem != c.lastProblem)
        {
            if (problem != null)
                Log.Warning($"{c.GetType().Name} on '{c.Transform.Path}' {problem}" +
                            (shapeScratch.Count == 0 ? "; it collides with nothing." : "."));
            c.lastProblem = problem;
        }

        Body target;
        if (c.host != null)
        {
            if (c.ownBody != null) { sim.Remove(c.ownBody); c.ownBody = null; }
            target = c.host.body!;
            c.host.massDirty = true;
        }
        else
        {
            var t = c.Transform;
            if (c.ownBody == null)
            {
                c.ownBody = sim.CreateBody(t.Position2.ToAether(), t.Rotation * Mathx.Deg2Rad, ABodyType.Static);
                c.ownBody.Tag = c;
            }
            else c.ownBody.SetTransform(t.Position2.ToAether(), t.Rotation * Mathx.Deg2Rad);
            target = c.ownBody;
        }
        for (int i = 0; i < shapeScratch.Count; i++)
        {
            var f = target.CreateFixture(shapeScratch[i]);
            f.IsSensor = c.isTrigger;
            f.Tag = c;
            c.fixtures.Add(f);
        }
        shapeScratch.Clear();
        c.built = true;
        c.builtTrigger = c.isTrigger;
        c.builtOffset = c.offset;
        c.builtToFrame = toFrame;
        c.RememberShapeFields();
    }

    static void RemoveFixtures(Collider c)
    {
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            f.Body?.Remove(f);
        }
        c.fixtures.Clear();
    }

    void Detach(Collider c)
    {
        RemoveFixtures(c);
        if (c.host != null)
        {
            c.host.colliders.Remove(c);
            c.host.massDirty = true;
            c.host = null;
        }
        if (c.ownBody != null)
        {
            RemoveBody(c.ownBody);
            c.ownBody = null;
        }
        c.built = false;
        contacts.Forget(c.physicsId);
    }

    /// <summary>World-to-frame for a frame at <paramref name="position"/> turned by <paramref name="degrees"/>.</summary>
    static Matrix3x2 InverseRigid(Vector2 position, float degrees) =>
        Matrix3x2.CreateTranslation(-position) * Matrix3x2.CreateRotation(-degrees * Mathx.Deg2Rad);

    static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b) =>
        NearlyEqual(a.M11, b.M11) && NearlyEqual(a.M12, b.M12) && NearlyEqual(a.M21, b.M21) &&
        NearlyEqual(a.M22, b.M22) && NearlyEqual(a.M31, b.M31) && NearlyEqual(a.M32, b.M32);
}
