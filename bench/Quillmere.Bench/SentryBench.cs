using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Game.Core;
using Quillmere.Game.Stealth;

namespace Quillmere.Bench;

/// <summary>
/// Frames of eight sentries patrolling a walled room around a cloaked rocket: every sentry walks, sweeps and
/// casts its 15 cone rays each frame, the rocket in the middle of their paths (goal: well inside a 0.4 ms
/// level frame, 0 bytes a frame).
/// </summary>
[MemoryDiagnoser]
public class SentryBench
{
    const string SceneName = "Sentry Bench";

    HeadlessHost? host;
    string? dataDir;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        dataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench", Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new HostOptions { Headless = true, DataDir = dataDir, Seed = 1, Scene = SceneName });
        host.World.Scenes.Register(SceneName, _ =>
        {
            BenchRocket.Cloaked();
            for (int i = 0; i < 8; i++)
            {
                var wall = new SceneObject("Wall");
                wall.Transform.Position = new Vector3(MathF.Cos(i * 0.785f) * 12f, MathF.Sin(i * 0.785f) * 12f, 0f);
                wall.AddComponent<BoxCollider>().size = new Vector2(3f, 3f);
            }
            for (int i = 0; i < 8; i++)
            {
                float a = i * 0.785f + 0.39f;
                Prefabs.Instantiate("Turret", new Vector3(MathF.Cos(a) * 6f, MathF.Sin(a) * 6f, 0f), 0f).AddComponent<Watcher>();
            }
        });
        GameManager.isPaused = false;
        if (!host.Boot(typeof(SaveSystem).Assembly)) throw new InvalidOperationException("bench scene did not load");
        host.Step(120);
    }

    /// <summary>Ten seconds of eight calm sentries; divide by 600 for a frame.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void PatrolFrames600() => host!.Step(600);

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (dataDir != null && Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }
}
