using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;

namespace Quillmere.Bench;

/// <summary>Steady play of the first rescue: controller, portal, floating astronauts and the 48 atmosphere specks.</summary>
[MemoryDiagnoser]
public class LevelPlayBench
{
    HeadlessHost host = null!;
    readonly DrawList list = new() { ScreenWidth = 540, ScreenHeight = 960 };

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

    /// <summary>The same frames with the draw list built each frame, as a window would.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void Frames600Drawn()
    {
        for (int i = 0; i < 600; i++)
        {
            host.Step(1);
            host.World.Rendering.Collect(list);
        }
    }
}
