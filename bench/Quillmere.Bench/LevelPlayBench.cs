using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Game.Core;

namespace Quillmere.Bench;

/// <summary>Steady play of the first rescue: controller, portal, floating astronauts and the 48 atmosphere specks.</summary>
[MemoryDiagnoser]
public class LevelPlayBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        host = new HeadlessHost(new HostOptions { Headless = true, Scene = "2", Seed = 1,
            DataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench-level") });
        host.Boot(typeof(GameManager).Assembly);
        host.Step(10); // past the first-frame starts and the specks' creation
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>600 frames (ten seconds of play); divide by 600 for a frame.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void Frames600() => host.Step(600);
}
