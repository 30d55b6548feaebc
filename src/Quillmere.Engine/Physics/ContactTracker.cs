using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Quillmere.Engine.Physics;

/// <summary>
/// Finds the pairs that began touching in a step and calls the contact hooks. Solid contacts come from the
/// solver; trigger overlaps are decided here (broad phase, then exact shapes), so a kinematic trigger still
/// notices a static wall. Pairs are remembered from step to step and forgotten when they part.
/// </summary>
internal sealed class ContactTracker
{
    readonly World world;
    readonly AWorld sim;
    readonly BroadPhaseQueryCallback scanCallback;
    // Sized for a busy level from the start, so a new touch in play does not grow them.
    const int Room = 64;
    HashSet<long> triggersNow = new(Room), triggersBefore = new(Room);
    HashSet<long> solidsNow = new(Room), solidsBefore = new(Room);
    readonly List<ContactEvent> events = new(Room);
    readonly List<Component> receivers = new(16);
    int stamp;

    // The collider whose fixture is being scanned.
    Collider? scanCollider;
    Fixture? scanFixture;

    public ContactTracker(World world, AWorld sim)
    {
        this.world = world;
        this.sim = sim;
        scanCallback = ScanProxy;
        isForgotten = Forgotten;
    }

    public int TouchingCount { get { Purge(); return triggersNow.Count + solidsNow.Count; } }

    static long Key(Collider a, Collider b) =>
        a.physicsId < b.physicsId ? ((long)a.physicsId << 32) | (uint)b.physicsId : ((long)b.physicsId << 32) | (uint)a.physicsId;

    public void Collect(List<Rigidbody> bodies)
    {
        Purge();
        (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
        (solidsBefore, solidsNow) = (solidsNow, solidsBefore);
        triggersNow.Clear();
        solidsNow.Clear();
        CollectSolids();
        CollectTriggers(bodies);
    }

    void CollectSolids()
    {
        var head = sim.ContactList;
        for (var c = head.Next; c != null && c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            Fixture fa = c.FixtureA, fb = c.FixtureB;
            if (fa.IsSensor || fb.IsSensor) continue;
            if (fa.Tag is not Collider ca || fb.Tag is not Collider cb) continue;
            long key = Key(ca, cb);
            if (!solidsNow.Add(key) || solidsBefore.Contains(key)) continue;

            c.GetWorldManifold(out var n, out var pts);
            Vector2 point = pts[0].ToNumerics();
            if (c.Manifold.PointCount > 1) point = (point + pts[1].ToNumerics()) * 0.5f;
            Vector2 normal = n.ToNumerics();
            if (ca.physicsId > cb.physicsId) { (ca, cb) = (cb, ca); normal = -normal; }
            events.Add(new ContactEvent(ca, cb, true, point, normal, VelocityOf(ca), VelocityOf(cb)));
        }
    }

    static Vector2 VelocityOf(Collider c) => c.host?.stepVelocity ?? Vector2.Zero;

    void CollectTriggers(List<Rigidbody> bodies)
    {
        stamp++;
        var broadPhase = sim.ContactManager.BroadPhase;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body == null || !rb.body.Enabled) continue;
            for (int k = 0; k < rb.colliders.Count; k++)
            {
                var c = rb.colliders[k];
                c.scanStamp = stamp;
                scanCollider = c;
                for (int f = 0; f < c.fixtures.Count; f++)
                {
                    scanFixture = c.fixtures[f];
                    // The fixture's stored box can lag a moved body; take it from the pose after the step.
                    rb.body.GetTransform(out ATransform xf);
                    scanFixture.Shape.ComputeAABB(out AABB box, ref xf, 0);
                    broadPhase.Query(scanCallback, ref box);
                }
            }
        }
        scanCollider = null;
        scanFixture = null;
    }

    bool ScanProxy(int proxyId)
    {
        var fixture = sim.ContactManager.BroadPhase.GetProxy(proxyId).Fixture;
        var self = scanCollider!;
        if (fixture.Tag is not Collider other || other == self) return true;
        if (!scanFixture!.IsSensor && !fixture.IsSensor) return true;  // solid pairs are the solver's
        if (other.host != null && other.host == self.host) return true;  // one body does not touch itself
        if (other.scanStamp == stamp) return true;                      // that side already scanned this pair
        long key = Key(self, other);
        if (triggersNow.Contains(key) || !FixtureGeometry.Overlap(scanFixture, fixture)) return true;
        triggersNow.Add(key);
        if (!triggersBefore.Contains(key))
        {
            var (a, b) = self.physicsId < other.physicsId ? (self, other) : (other, self);
            events.Add(new ContactEvent(a, b, false, default, default, default, default));
        }
        return true;
    }

    /// <summary>Drops every remembered pair of a collider that left the simulation (before the next step looks).</summary>
    public void Forget(int colliderId)
    {
        if (triggersNow.Count > 0 || solidsNow.Count > 0) forgotten.Add(colliderId);
    }

    // Forgetting is batched: unloading a scene of many colliders costs one sweep of the pairs, not one each.
    readonly HashSet<int> forgotten = new(Room);
    readonly Predicate<long> isForgotten;

    void Purge()
    {
        if (forgotten.Count == 0) return;
        triggersNow.RemoveWhere(isForgotten);
        solidsNow.RemoveWhere(isForgotten);
        forgotten.Clear();
    }

    bool Forgotten(long key) => forgotten.Contains((int)(key >> 32)) || forgotten.Contains((int)(uint)key);

    /// <summary>Calls the hooks for the pairs found, in collider-id order. Hooks may destroy or add colliders.</summary>
    public void Deliver()
    {
        if (events.Count == 0) return;
        events.Sort(ContactEvent.Order);
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Solid)
                {
                    DeliverCollision(e.A, e.B, e.Point, -e.NormalAToB, e.VelocityA - e.VelocityB);
                    DeliverCollision(e.B, e.A, e.Point, e.NormalAToB, e.VelocityB - e.VelocityA);
                }
                else
                {
                    DeliverTrigger(e.A, e.B);
                    DeliverTrigger(e.B, e.A);
                }
            }
        }
        finally
        {
            events.Clear();
            receivers.Clear();
        }
    }

    void DeliverTrigger(Collider self, Collider other)
    {
        if (self.destroyed || other.destroyed) return;
        var rbObject = self.host?.SceneObject;
        for (int pass = 0; pass < 2; pass++)
        {
            var target = pass == 0 ? self.SceneObject : rbObject;
            if (target == null || (pass == 1 && target == self.SceneObject)) continue;
            if (!GatherReceivers(target, trigger: true)) continue;
            for (int r = 0; r < receivers.Count; r++)
            {
                var comp = receivers[r];
                if (comp.destroyed || !comp.enabledState || other.destroyed) continue;
                try { comp.OnTriggerEnter(other); }
                catch (Exception ex) { world.ReportHookError(ex, comp, "OnTriggerEnter"); }
            }
        }
    }

    void DeliverCollision(Collider self, Collider other, Vector2 point, Vector2 normal, Vector2 relative)
    {
        if (self.destroyed || other.destroyed) return;
        var rbObject = self.host?.SceneObject;
        var collision = new Collision(self, other, point, normal, relative);
        for (int pass = 0; pass < 2; pass++)
        {
            var target = pass == 0 ? self.SceneObject : rbObject;
            if (target == null || (pass == 1 && target == self.SceneObject)) continue;
            if (!GatherReceivers(target, trigger: false)) continue;
            for (int r = 0; r < receivers.Count; r++)
            {
                var comp = receivers[r];
                if (comp.destroyed || !comp.enabledState || other.destroyed) continue;
                try { comp.OnCollisionEnter(collision); }
                catch (Exception ex) { world.ReportHookError(ex, comp, "OnCollisionEnter"); }
            }
        }
    }

    /// <summary>Copies the object's listening components, so hooks may add or remove components safely.</summary>
    bool GatherReceivers(SceneObject target, bool trigger)
    {
        receivers.Clear();
        if (target.destroyed) return false;
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || !c.enabledState) continue;
            if (trigger ? c.hooks.TriggerEnter : c.hooks.CollisionEnter) receivers.Add(c);
        }
        return receivers.Count > 0;
    }
}
