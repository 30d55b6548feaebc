using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Game.Core;

namespace Quillmere.Bench;

/// <summary>
/// The first rescue under the fog with the rocket sweeping new ground every frame, so the lamp sketches and
/// the map uploads each frame: the fog's worst steady case. Compare with <see cref="LevelPlayBench"/>.
/// </summary>
[MemoryDiagnoser]
public class FogBench
{
    HeadlessHost host = null!;
    SceneObject rocket = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        host = new HeadlessHost(new HostOptions { Headless = true, Scene = "2", Seed = 1,
            DataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench-fog") });
        host.Boot(typeof(GameManager).Assembly);
        host.Step(10);
        rocket = SceneObject.FindWithTag("Player") ?? throw new InvalidOperationException("no rocket");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>600 frames with the rocket on a wide circle; divide by 600 for a frame.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void Frames600Sweeping()
    {
        for (int i = 0; i < 600; i++)
        {
            float a = ++frame * 0.02f;
            rocket.Transform.Position2 = new Vector2(7f * MathF.Cos(a), 12f * MathF.Sin(a));
            host.Step(1);
        }
    }
}
