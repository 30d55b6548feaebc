using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Ship;

namespace Quillmere.Bench;

/// <summary>
/// Frames of two turrets at a rocket in a small walled room (goal: well inside a 0.4 ms level frame). Firing:
/// volleys every half second, bullets made and burst on the rocket. Warning: both turrets held in their
/// warning, sight tested every frame, no bullet made or destroyed (goal: 0 bytes).
/// </summary>
[MemoryDiagnoser]
public class TurretBench
{
    const string SceneName = "Turret Bench";

    HeadlessHost? host;
    string? dataDir;

    void Build(float fireRate, float telegraph)
    {
        Log.ConsoleLevel = LogLevel.Error;
        dataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench", Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new HostOptions { Headless = true, DataDir = dataDir, Seed = 1, Scene = SceneName });
        host.World.Scenes.Register(SceneName, _ =>
        {
            var rocket = new SceneObject("Rocket") { Tag = "Player" };
            rocket.Transform.Position = new Vector3(0f, -3f, 0f);
            rocket.AddComponent<Rigidbody>().gravityScale = 0f;
            rocket.AddComponent<CircleCollider>().radius = 0.4f;
            rocket.AddComponent<Ghost>();
            for (int i = 0; i < 8; i++)
            {
                var wall = new SceneObject("Wall");
                wall.Transform.Position = new Vector3(MathF.Cos(i * 0.785f) * 9f, MathF.Sin(i * 0.785f) * 9f, 0f);
                wall.AddComponent<BoxCollider>().size = new Vector2(2f, 2f);
            }
            foreach (var x in new[] { -2f, 2f })
            {
                var t = Prefabs.Instantiate(x < 0 ? "Turret" : "TurretDouble", new Vector3(x, 2f, 0f), 0f).GetComponent<Enemyfollow>()!;
                t.FireRate = fireRate;
                t.telegraphTime = telegraph;
            }
        });
        GameManager.isPaused = false;
        if (!host.Boot(typeof(SaveSystem).Assembly)) throw new InvalidOperationException("bench scene did not load");
        host.Step(120); // past first frames, first volleys and the first bursts' particle growth
    }

    [GlobalSetup(Target = nameof(FiringFrames600))]
    public void SetupFiring() => Build(0.5f, 0.2f);

    [GlobalSetup(Target = nameof(WarningFrames600))]
    public void SetupWarning() => Build(1f, 1e9f);

    /// <summary>Ten seconds of two turrets firing; divide by 600 for a frame.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void FiringFrames600() => host!.Step(600);

    /// <summary>Ten seconds of two turrets warning, nothing made or destroyed.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void WarningFrames600() => host!.Step(600);

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (dataDir != null && Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }
}
