using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;

namespace Quillmere.Bench;

/// <summary>
/// The level-geometry questions as sentries and turrets ask them (goal: 0 bytes each), and one frame of the
/// "Arena Test" scene in steady play (barrier reveal, spinning and drifting rocks).
/// </summary>
[MemoryDiagnoser]
public class ArenaBench
{
    const int Queries = 100;

    HeadlessHost host = null!;
    readonly Quillmere.Engine.Rendering.DrawList drawList = new();
    string dataDir = null!;
    readonly Vector2[] from = new Vector2[Queries], to = new Vector2[Queries];
    readonly List<Collider> colliders = new();

    [GlobalSetup(Targets = new[] { nameof(IsWallOverLevel), nameof(LineOfSight100), nameof(OverlapsWall100) })]
    public void SetupGeometry()
    {
        Log.ConsoleLevel = LogLevel.Error;
        dataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench", Guid.NewGuid().ToString("N"));

        // A level's worth of walls: the barrier, 24 rocks (some drifting), turrets and triggers in between.
        host = new HeadlessHost(new HostOptions { Headless = true, DataDir = dataDir, Seed = 3 });
        var random = new Random(3);
        Vector2 Spot() => new((float)random.NextDouble() * 36f - 18f, (float)random.NextDouble() * 56f - 28f);
        var barrier = new SceneObject("Barrier");
        foreach (var (name, at, size) in new[]
                 {
                     ("Left", new Vector2(-20.5f, 0f), new Vector2(1f, 62f)), ("Right", new Vector2(20.5f, 0f), new Vector2(1f, 62f)),
                     ("Bottom", new Vector2(0f, -30.5f), new Vector2(42f, 1f)), ("Top", new Vector2(0f, 30.5f), new Vector2(42f, 1f)),
                 })
        {
            var w = new SceneObject(name);
            w.SetParent(barrier);
            w.Transform.Position2 = at;
            w.AddComponent<BoxCollider>().size = size;
        }
        barrier.AddComponent<BoundaryField>();
        for (int i = 0; i < 24; i++)
        {
            var rock = new SceneObject("Rock " + i);
            rock.SetActive(false);
            rock.Transform.Position2 = Spot();
            var a = rock.AddComponent<Asteroid>();
            a.radius = 0.8f + (float)random.NextDouble() * 1.8f;
            a.seed = i;
            a.spin = i % 3 == 0 ? 0f : 8f;
            a.drift = i % 4 == 0 ? new Vector2(1.5f, 0f) : Vector2.Zero;
            rock.SetActive(true);
        }
        for (int i = 0; i < 12; i++)
        {
            var turret = new SceneObject("Turret " + i);
            turret.Transform.Position2 = Spot();
            turret.AddComponent<Enemyfollow>();
            turret.AddComponent<CircleCollider>().radius = 0.6f;
            var pickup = new SceneObject("Astronaut " + i);
            pickup.Transform.Position2 = Spot();
            var t = pickup.AddComponent<CircleCollider>();
            t.isTrigger = true;
        }
        for (int i = 0; i < Queries; i++)
        {
            from[i] = Spot();
            to[i] = Spot();
        }
        host.Step(3);
        foreach (var o in host.World.AllObjects(false))
            foreach (var c in o.Components)
                if (c is Collider col) colliders.Add(col);
    }

    [GlobalSetup(Target = nameof(ArenaSceneFrame))]
    public void SetupScene()
    {
        Log.ConsoleLevel = LogLevel.Error;
        dataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench", Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new HostOptions { Headless = true, DataDir = dataDir, Seed = 3, Scene = "Arena Test" });
        if (!host.Boot(typeof(SaveSystem).Assembly)) throw new InvalidOperationException("Arena Test did not load");
        // Past the start-up frames, the first ripples and every lazily made buffer.
        host.Step(120);
        host.World.Rendering.Collect(drawList);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>The wall rule over every collider of the level (about 70).</summary>
    [Benchmark]
    public int IsWallOverLevel()
    {
        int walls = 0;
        foreach (var c in colliders) if (LevelGeometry.IsWall(c)) walls++;
        return walls;
    }

    /// <summary>100 sight lines of up to 65 units across the level.</summary>
    [Benchmark]
    public int LineOfSight100()
    {
        int clear = 0;
        for (int i = 0; i < Queries; i++) if (LevelGeometry.HasLineOfSight(from[i], to[i])) clear++;
        return clear;
    }

    /// <summary>100 circle checks of 0.9 units, a turret's chase step.</summary>
    [Benchmark]
    public int OverlapsWall100()
    {
        int touching = 0;
        for (int i = 0; i < Queries; i++) if (LevelGeometry.OverlapsWall(from[i], 0.9f)) touching++;
        return touching;
    }

    /// <summary>One 1/60 s frame of the Arena Test scene, drawing included.</summary>
    [Benchmark]
    public void ArenaSceneFrame()
    {
        host.Step(1);
        host.World.Rendering.Collect(drawList);
    }
}
