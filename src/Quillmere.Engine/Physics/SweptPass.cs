using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ASettings = nkast.Aether.Physics2D.Settings;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Sweep = nkast.Aether.Physics2D.Common.Sweep;

namespace Quillmere.Engine.Physics;

/// <summary>
/// Measures the time of impact of every pair the solver's swept pass is about to sweep, before it does, and
/// leaves each result on its contact as already known. The library's pass reads a known time instead of
/// measuring, and its measuring builds fresh copies of both shapes every time; ours feeds the same impact
/// routine shape proxies we keep and refill. The pass itself, its order, its sub-steps and what they solve
/// stay the library's: only who loads the proxies changes.
/// </summary>
/// <remarks>
/// The pass clears every contact's known time when it starts unless the world says its step is still under
/// way, so at the pairing that ends the solve we clear them ourselves, measure, and say the step is under
/// way. After each sub-step the pass forgets the times of the pairs it moved and pairs again: we measure
/// those there, in the order the pass would.
/// </remarks>
internal sealed class SweptPass
{
    // Sub-steps after which the pass leaves a pair alone for the step.
    const int MostSubSteps = 8;

    readonly AWorld sim;
    TOIInput input = new(); // handed on by reference
    // Proxy vertex arrays by vertex count, one set for each side of a pair: the impact routine reads a
    // shape's vertex count off its array's length.
    readonly AVec[][] pointsA, pointsB;
    bool armed, running;

    /// <summary>False leaves the library to measure for itself (for comparing the two).</summary>
    internal bool Enabled = true;

    /// <summary>Impacts the pass has resolved with a sub-step since the world was made.</summary>
    internal int Impacts { get; private set; }

    public SweptPass(AWorld sim)
    {
        this.sim = sim;
        int most = ASettings.MaxPolygonVertices;
        pointsA = new AVec[most + 1][];
        pointsB = new AVec[most + 1][];
        for (int n = 0; n <= most; n++)
        {
            pointsA[n] = new AVec[n];
            pointsB[n] = new AVec[n];
        }
    }

    /// <summary>A step of <paramref name="dt"/> is about to run.</summary>
    public void BeginStep(float dt)
    {
        armed = Enabled && ASettings.ContinuousPhysics && dt > 0f;
        running = false;
    }

    /// <summary>
    /// The step is over. Should the pass not have run after all, the world is told its step is complete
    /// again, or it would skip the next solve.
    /// </summary>
    public void EndStep()
    {
        if (running) StepComplete(sim) = true;
        armed = running = false;
    }

    /// <summary>Called once the broad phase has paired new contacts.</summary>
    public void AfterPairing()
    {
        if (running)
        {
            Impacts++;
            Measure(); // after a sub-step
            return;
        }
        if (!armed) return;
        ref bool complete = ref StepComplete(sim);
        // The step's first pairing, before the solve, comes only when fixtures were added.
        if (!complete || HasNewFixture(sim)) return;
        armed = false;
        StartAfresh();
        complete = false;
        running = true;
        Measure();
    }

    // What the pass does itself at the start of a step.
    void StartAfresh()
    {
        var bodies = sim.BodyList;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            InIsland(b) = false;
            SweepOf(b).Alpha0 = 0f;
        }
        var head = sim.ContactManager.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            SetInIsland(c, false);
            SetToiKnown(c, false);
            ToiCount(c) = 0;
            Toi(c) = 1f;
        }
    }

    /// <summary>Every pair the pass would sweep that has no known time of impact gets one.</summary>
    void Measure()
    {
        var head = sim.ContactManager.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.Enabled || ToiCount(c) > MostSubSteps || ToiKnown(c)) continue;
            Fixture fa = c.FixtureA, fb = c.FixtureB;
            if (fa.IsSensor || fb.IsSensor) continue;
            Body a = fa.Body, b = fb.Body;
            // Swept only when something moves and one side is still, kinematic or a bullet.
            bool movingA = a.Awake && a.BodyType != ABodyType.Static, movingB = b.Awake && b.BodyType != ABodyType.Static;
            if (!movingA && !movingB) continue;
            bool sweptA = (a.IsBullet || a.BodyType != ABodyType.Dynamic) && !a.IgnoreCCD;
            bool sweptB = (b.IsBullet || b.BodyType != ABodyType.Dynamic) && !b.IgnoreCCD;
            if (!sweptA && !sweptB) continue;

            // Both sweeps go on from the later of their two starts.
            ref var sa = ref SweepOf(a);
            ref var sb = ref SweepOf(b);
            float from = MathF.Max(sa.Alpha0, sb.Alpha0);
            if (sa.Alpha0 < from) sa.Advance(from);
            else if (sb.Alpha0 < from) sb.Advance(from);
            if (!Load(ref input.ProxyA, fa.Shape, c.ChildIndexA, pointsA)
                || !Load(ref input.ProxyB, fb.Shape, c.ChildIndexB, pointsB))
                continue; // a shape the game never builds: the pass measures it itself
            input.SweepA = sa;
            input.SweepB = sb;
            input.TMax = 1f;
            TimeOfImpact.CalculateTimeOfImpact(out var output, ref input);
            Toi(c) = output.State == TOIOutputState.Touching ? MathF.Min(from + (1f - from) * output.T, 1f) : 1f;
            SetToiKnown(c, true);
        }
    }

    /// <summary>Loads a proxy with the shape's points as they stand, into the array kept for that count.</summary>
    static bool Load(ref DistanceProxy proxy, Shape shape, int child, AVec[][] points)
    {
        AVec[] into;
        switch (shape)
        {
            case CircleShape circle:
                into = points[1];
                into[0] = circle.Position;
                break;
            case PolygonShape polygon when polygon.Vertices.Count < points.Length:
                var vertices = polygon.Vertices;
                into = points[vertices.Count];
                for (int i = 0; i < into.Length; i++) into[i] = vertices[i];
                break;
            case EdgeShape edge:
                into = points[2];
                into[0] = edge.Vertex1;
                into[1] = edge.Vertex2;
                break;
            case ChainShape chain:
                into = points[2];
                var links = chain.Vertices;
                into[0] = links[child];
                into[1] = child + 1 < links.Count ? links[child + 1] : links[0];
                break;
            default:
                return false;
        }
        ProxyPoints(ref proxy) = into;
        ProxyRadius(ref proxy) = shape.Radius;
        return true;
    }

    // ------------------------------------------------------------ the library's internals

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_stepComplete")]
    static extern ref bool StepComplete(AWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_worldHasNewFixture")]
    static extern ref bool HasNewFixture(AWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    static extern ref Sweep SweepOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_island")]
    static extern ref bool InIsland(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toi")]
    static extern ref float Toi(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toiCount")]
    static extern ref int ToiCount(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_TOIFlag")]
    static extern bool ToiKnown(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_TOIFlag")]
    static extern void SetToiKnown(Contact contact, bool value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IslandFlag")]
    static extern void SetInIsland(Contact contact, bool value);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    static extern ref AVec[] ProxyPoints(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    static extern ref float ProxyRadius(ref DistanceProxy proxy);
}
