using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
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
/// </summary>
internal sealed class ContinuousGuard
{
    // Polygon skin, time-of-impact tolerance and rounding, with room to spare.
    const float Margin = 0.05f;

    readonly AWorld sim;
    readonly BroadPhaseQueryCallback queryCallback;
    Body? scanBody;
    bool scanDynamic, scanCircle, blocked;
    Vector2 scanCenter;
    float scanRadius;

    public ContinuousGuard(AWorld sim)
    {
        this.sim = sim;
        queryCallback = Check;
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
