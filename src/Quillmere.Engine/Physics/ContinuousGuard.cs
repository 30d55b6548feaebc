using System.Numerics;
using System.Runtime.CompilerServices;
using Sweep = nkast.Aether.Physics2D.Common.Sweep;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillmere.Engine.Physics;

/// <summary>
/// Decides before a step whether the solver's swept (time of impact) pass can find anything. The library
/// builds fresh shape copies for every pair it sweeps, a little garbage each step while a moving body sits
/// near a wall. When no moving body can reach any other solid fixture within the step, every sweep would
/// report "no impact", so the pass is skipped for that step and what collides stays exactly the same.
/// A body resting on or sliding along a wall is settled after the solve instead: each of its pairs with a still
/// fixture is measured along the path the body really took, and one that cannot come within the library's
/// impact distance is left out of the swept pass for that step.
/// </summary>
internal sealed class ContinuousGuard
{
    // Polygon skin, time-of-impact tolerance and rounding, with room to spare.
    const float Margin = 0.05f;

    // The library's swept pass reports an impact once two cores come within this of their summed skins...
    const float ImpactDepth = 3f * nkast.Aether.Physics2D.Settings.LinearSlop;
    // ...give or take this.
    const float ImpactTolerance = 0.25f * nkast.Aether.Physics2D.Settings.LinearSlop;
    // Room left over that distance.
    const float PairSlack = 0.002f;

    readonly AWorld sim;
    readonly BroadPhaseQueryCallback queryCallback;
    readonly List<Contact> quieted = new(32); // room for every pair a step leaves out, from the start
    Body? scanBody;
    bool scanDynamic, scanCircle, blocked;
    Vector2 scanCenter;
    float scanRadius;

    readonly List<Rigidbody> bodies;
    readonly SweptPass pass;
    bool stepping;

    public ContinuousGuard(AWorld sim, List<Rigidbody> bodies)
    {
        this.sim = sim;
        this.bodies = bodies;
        queryCallback = Check;
        pass = new SweptPass(sim);
        sim.ContactManager.PostSolve = AfterSolve;
    }

    public void BeginStep(float dt)
    {
        stepping = true;
        pass.BeginStep(dt);
    }

    /// <summary>The solver has paired new contacts: the swept pairs are measured from here.</summary>
    public void AfterPairing()
    {
        if (stepping) pass.AfterPairing();
    }

    /// <summary>False leaves the library to measure its swept pairs itself, for comparing the two.</summary>
    internal bool OwnPass { get => pass.Enabled; set => pass.Enabled = value; }

    internal int Impacts => pass.Impacts;

    /// <summary>
    /// Settles every moving body once the solver has moved them, touching a wall or not: a body flying past
    /// a wall it cannot reach this step would otherwise have that pair swept (and its shapes copied) for nothing.
    /// </summary>
    public void SettleAll()
    {
        if (!stepping) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].body;
            if (b != null && b.Enabled) Settle(b);
        }
    }

    /// <summary>Puts back the pairs left out of this step's swept pass; the next step's contact update would too.</summary>
    public void EndStep()
    {
        if (stepping) pass.EndStep();
        stepping = false;
        for (int i = 0; i < quieted.Count; i++) quieted[i].Enabled = true;
        quieted.Clear();
    }

    // Called by the solver for each touching pair once its island has moved; the bodies' paths are final.
    void AfterSolve(Contact contact, ContactVelocityConstraint impulse)
    {
        Settle(contact.FixtureA.Body);
        Settle(contact.FixtureB.Body);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    static extern ref Sweep SweepOf(Body body);

    /// <summary>
    /// Measures each pair of a moving body with a still or kinematic fixture along the paths as they stand.
    /// Called again whenever the body moves on (an impact's sub-step), so a pair left out on an old path is put
    /// back if the new one could reach it.
    /// </summary>
    void Settle(Body b)
    {
        if (b.BodyType != ABodyType.Dynamic || b.Tag is not Rigidbody) return;
        for (var edge = b.ContactList; edge != null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (c == null || edge.Other.BodyType == ABodyType.Dynamic) continue;
            bool ours = !c.Enabled && quieted.Contains(c);
            if (!c.Enabled && !ours) continue;
            bool clear = CannotHit(b, edge.Other, c);
            if (clear && !ours)
            {
                c.Enabled = false;
                quieted.Add(c);
            }
            else if (!clear && ours)
            {
                c.Enabled = true;
                quieted.Remove(c);
            }
        }
    }

    /// <summary>
    /// True when a moving circle's core stays farther from the other fixture's core than the impact distance
    /// all along the paths the swept pass will test, from the sweeps' starts to their ends. The circle's centre
    /// moves along a straight line but for its turn about the centre of mass; the other's outline is taken where
    /// it ends and the circle's path shifted by the other's move, its own turn allowed for as a margin.
    /// </summary>
    static bool CannotHit(Body b, Body otherBody, Contact c)
    {
        bool mineIsA = c.FixtureA.Body == b;
        Fixture mine = mineIsA ? c.FixtureA : c.FixtureB, other = mineIsA ? c.FixtureB : c.FixtureA;
        if (mine.IsSensor || other.IsSensor || mine.Shape is not CircleShape circle) return false;
        var otherShape = other.Shape;
        if (otherShape is not (PolygonShape or CircleShape)) return false;

        if (!Path(b, circle.Position.ToNumerics(), out var start, out var end, out float bend)) return false;
        float margin = bend;
        if (otherBody.BodyType != ABodyType.Static)
        {
            // Relative to the other at its end pose, the circle starts where it did plus the other's move.
            ref var os = ref SweepOf(otherBody);
            Vector2 shift = os.C.ToNumerics() - os.C0.ToNumerics();
            float turn = MathF.Abs(os.A - os.A0);
            if (!float.IsFinite(shift.X) || !float.IsFinite(shift.Y) || !float.IsFinite(turn)) return false;
            start += shift;
            margin += turn * Arm(otherBody);
        }

        float skins = circle.Radius + otherShape.Radius;
        float impact = MathF.Max(nkast.Aether.Physics2D.Settings.LinearSlop, skins - ImpactDepth) + ImpactTolerance;
        float clear = impact + margin + PairSlack;
        if (otherShape is CircleShape)
        {
            FixtureGeometry.IsCircle(other, out var center, out _);
            return ConvexMath.SegmentDistanceSquared(center, start, end) > clear * clear;
        }
        return FixtureGeometry.SegmentDistanceSquared(other, start, end) > clear * clear;
    }

    /// <summary>
    /// Where a point of the body (local to its centre of mass frame) starts and ends along its sweep, and how far
    /// the turn can bend it off the straight line between.
    /// </summary>
    static bool Path(Body b, Vector2 local, out Vector2 start, out Vector2 end, out float bend)
    {
        ref var sweep = ref SweepOf(b);
        Vector2 arm = local - sweep.LocalCenter.ToNumerics();
        float a0 = sweep.A0, a1 = sweep.A;
        start = sweep.C0.ToNumerics() + Rotate(arm, a0);
        end = sweep.C.ToNumerics() + Rotate(arm, a1);
        bend = MathF.Abs(a1 - a0) * arm.Length();
        return float.IsFinite(start.X) && float.IsFinite(start.Y) && float.IsFinite(end.X) && float.IsFinite(end.Y) && float.IsFinite(bend);
    }

    static Vector2 Rotate(Vector2 v, float angle)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        return new Vector2(cos * v.X - sin * v.Y, sin * v.X + cos * v.Y);
    }

    /// <summary>How far a body may travel in a step of <paramref name="dt"/> with its velocity and pending force.</summary>
    public static void Bound(Rigidbody rb, Body b, float dt, Vector2 force, float torque)
    {
        if (b.BodyType == ABodyType.Static) { rb.stepReach = rb.stepTurn = 0f; return; }
        float speed = b.LinearVelocity.ToNumerics().Length();
        float spin = MathF.Abs(b.AngularVelocity);
        if (b.BodyType == ABodyType.Dynamic)
        {
            if (b.Mass > 0f) speed += dt * force.Length() / b.Mass;
            if (torque != 0f && b.Inertia > 0f) spin += dt * MathF.Abs(torque) / b.Inertia;
            if (b.FixedRotation) spin = 0f;
        }
        // The solver never moves a body farther or turns it more than this in one step.
        rb.stepReach = MathF.Min(speed * dt, nkast.Aether.Physics2D.Settings.MaxTranslation);
        rb.stepTurn = MathF.Min(spin * dt, nkast.Aether.Physics2D.Settings.MaxRotation);
        if (!float.IsFinite(rb.stepReach) || !float.IsFinite(rb.stepTurn)) rb.stepReach = rb.stepTurn = float.PositiveInfinity;
    }

    /// <summary>True when no swept pair can hit this step; call after every body's step bound is set.</summary>
    public bool CanSkip(List<Rigidbody> bodies)
    {
        if (!nkast.Aether.Physics2D.Settings.ContinuousPhysics) return false;
        if (sim.JointList.Count > 0) return false; // joints pull bodies past any bound made here
        float fastest = 0f;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            rb.stepSpan = 0f;
            if (b == null || !b.Enabled || b.BodyType == ABodyType.Static) continue;
            rb.stepSpan = rb.stepReach + rb.stepTurn * Arm(b);
            fastest = MathF.Max(fastest, rb.stepSpan);
        }
        if (!float.IsFinite(fastest)) return false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b == null || !b.Enabled || b.BodyType == ABodyType.Static) continue;
            if (!Clear(rb.stepSpan, b, fastest)) return false;
        }
        return true;
    }

    public void SetIgnored(bool ignore)
    {
        var list = sim.BodyList;
        for (int i = 0; i < list.Count; i++) list[i].IgnoreCCD = ignore;
    }

    /// <summary>Farthest any solid fixture point lies from the body's centre of mass, which it turns about.</summary>
    static float Arm(Body b)
    {
        b.GetTransform(out ATransform xf);
        Vector2 center = b.WorldCenter.ToNumerics();
        float arm = 0f;
        var fixtures = b.FixtureList;
        for (int f = 0; f < fixtures.Count; f++)
        {
            var shape = fixtures[f].Shape;
            if (fixtures[f].IsSensor) continue;
            if (shape is CircleShape circle)
            {
                arm = MathF.Max(arm, Vector2.Distance(center, ATransform.Multiply(circle.Position, ref xf).ToNumerics()));
                continue;
            }
            for (int child = 0; child < shape.ChildCount; child++)
            {
                shape.ComputeAABB(out AABB box, ref xf, child);
                Vector2 lo = box.LowerBound.ToNumerics(), hi = box.UpperBound.ToNumerics();
                arm = MathF.Max(arm, Vector2.Distance(center, (lo + hi) * 0.5f) + Vector2.Distance(lo, hi) * 0.5f);
            }
        }
        return arm;
    }

    /// <summary>False when some solid fixture the body could pair with lies within its reach this step.</summary>
    bool Clear(float span, Body b, float fastest)
    {
        b.GetTransform(out ATransform xf);
        scanBody = b;
        scanDynamic = b.BodyType == ABodyType.Dynamic;
        blocked = false;
        var fixtures = b.FixtureList;
        for (int f = 0; f < fixtures.Count && !blocked; f++)
        {
            var fixture = fixtures[f];
            if (fixture.IsSensor) continue; // sensors never make solver contacts
            var shape = fixture.Shape;
            scanCircle = shape is CircleShape;
            if (shape is CircleShape circle)
            {
                scanCenter = ATransform.Multiply(circle.Position, ref xf).ToNumerics();
                scanRadius = circle.Radius + span + Margin;
            }
            for (int child = 0; child < shape.ChildCount && !blocked; child++)
            {
                shape.ComputeAABB(out AABB box, ref xf, child);
                var grow = new Vector2(span + fastest + Margin);
                var query = new AABB((box.LowerBound.ToNumerics() - grow).ToAether(), (box.UpperBound.ToNumerics() + grow).ToAether());
                sim.ContactManager.BroadPhase.Query(queryCallback, ref query);
            }
        }
        scanBody = null;
        return !blocked;
    }

    bool Check(int proxyId)
    {
        var other = sim.ContactManager.BroadPhase.GetProxy(proxyId).Fixture;
        if (other.IsSensor || other.Body == scanBody) return true;
        var otherType = other.Body.BodyType;
        // The solver pairs bodies only when one of them is dynamic.
        if (!scanDynamic && otherType != ABodyType.Dynamic) return true;
        // A still fixture next to a moving circle: the exact outline decides; anything else near is a maybe.
        if (scanCircle && otherType == ABodyType.Static && other.Shape is PolygonShape or CircleShape &&
            !FixtureGeometry.OverlapsCircle(other, scanCenter, scanRadius)) return true;
        blocked = true;
        return false;
    }
}
