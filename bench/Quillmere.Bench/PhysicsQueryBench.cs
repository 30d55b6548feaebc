/*
 * Scatters colliders over an arena in Setup and prepares the rays and circles to test against
 * them, so the benchmarks spend their time on queries and not on making input. Both benchmarks run
 * the same queries and return the summed results; the second also shifts ten of the colliders
 * between batches of rays, so the gap between the two figures is the cost of querying a world that
 * keeps changing. The hit buffers are reused by each query and their contents are never read.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Engine.Physics;

namespace Quillmere.Bench;

/// <summary>
/// A frame's worth of level-geometry questions: 200 ray casts and 50 circle overlaps against 300 static
/// colliders (circles, boxes and concave rocks) spread over a 120 × 120 arena. Goal: 0.5 ms for the lot.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBench
{
    const int Colliders = 300, Rays = 200, Overlaps = 50;

    HeadlessHost host = null!;
    string dataDir = null!;
    readonly RaycastHit[] hits = new RaycastHit[16];
    readonly Collider[] found = new Collider[16];
    readonly Vector2[] rayOrigins = new Vector2[Rays];
    readonly Vector2[] rayDirections = new Vector2[Rays];
    readonly float[] rayLengths = new float[Rays];
    readonly Vector2[] circleCenters = new Vector2[Overlaps];
    readonly float[] circleRadii = new float[Overlaps];
    /// <summary>
    /// Holds every thirtieth collider, ten in all, and each is a circle because 30 is a multiple of
    /// 3. The moving benchmark indexes it up to 9, so changing Colliders, Rays or either step means
    /// checking that the counts still match.
    /// </summary>
    readonly List<Transform> sentries = new();
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench", Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new HostOptions { Headless = true, DataDir = dataDir, Seed = 7 });
        // A fixed seed makes runs comparable. Walls, rays and circles all draw from this one
        // sequence, so adding or reordering a draw changes everything generated after it.
        var random = new Random(7);
        Vector2 Spot() => new((float)random.NextDouble() * 120f - 60f, (float)random.NextDouble() * 120f - 60f);

        for (int i = 0; i < Colliders; i++)
        {
            var o = new SceneObject($"Wall {i}");
            if (i % 30 == 0) sentries.Add(o.Transform);
            o.Transform.Position2 = Spot();
            o.Transform.Rotation = (float)random.NextDouble() * 360f;
            switch (i % 3)
            {
                case 0:
                    o.AddComponent<CircleCollider>().radius = 0.5f + (float)random.NextDouble() * 1.5f;
                    break;
                case 1:
                    o.AddComponent<BoxCollider>().size = new Vector2(0.5f + (float)random.NextDouble() * 4f, 0.5f + (float)random.NextDouble() * 2f);
                    break;
                default:
                    o.AddComponent<PolygonCollider>().SetPath(Rock(random, 1f + (float)random.NextDouble() * 2f));
                    break;
            }
        }
        for (int i = 0; i < Rays; i++)
        {
            rayOrigins[i] = Spot();
            float a = (float)random.NextDouble() * MathF.Tau;
            rayDirections[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            rayLengths[i] = 5f + (float)random.NextDouble() * 20f;
        }
        for (int i = 0; i < Overlaps; i++)
        {
            circleCenters[i] = Spot();
            circleRadii[i] = 0.3f + (float)random.NextDouble() * 2f;
        }
        host.Step(2);
    }

    /// <summary>A lumpy, often concave outline like a generated asteroid.</summary>
    static Vector2[] Rock(Random random, float radius)
    {
        var pts = new Vector2[14];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = i * MathF.Tau / pts.Length;
            // Corners sit at 65 to 100 percent of the radius, at steadily rising angles, so the
            // outline can dent inwards but never crosses itself.
            float r = radius * (0.65f + 0.35f * (float)random.NextDouble());
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        // The folder is unique to this setup, and one that can't be deleted because of an I/O
        // error is left behind without failing the run.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark]
    public int RaysAndOverlaps()
    {
        int total = 0;
        for (int i = 0; i < Rays; i++) total += Physics2D.Raycast(rayOrigins[i], rayDirections[i], rayLengths[i], hits);
        for (int i = 0; i < Overlaps; i++) total += Physics2D.OverlapCircle(circleCenters[i], circleRadii[i], found);
        return total;
    }

    /// <summary>The same with ten sentries stepping their transforms in between, as turrets do every frame.</summary>
    [Benchmark]
    public int RaysAndOverlapsWhileSentriesMove()
    {
        int total = 0;
        frame++;
        for (int i = 0; i < Rays; i++)
        {
            // Before each batch of 20 rays one sentry moves, so ray 40 moves sentries[2]. The
            // direction flips with the parity of frame, so two calls cancel out and the sentries
            // stay near their starting places however long the benchmark runs.
            if (i % 20 == 0) sentries[i / 20].Translate(new Vector2((frame & 1) == 0 ? 0.05f : -0.05f, 0f));
            total += Physics2D.Raycast(rayOrigins[i], rayDirections[i], rayLengths[i], hits);
        }
        for (int i = 0; i < Overlaps; i++) total += Physics2D.OverlapCircle(circleCenters[i], circleRadii[i], found);
        return total;
    }
}
