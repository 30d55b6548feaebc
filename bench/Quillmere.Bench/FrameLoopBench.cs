using BenchmarkDotNet.Attributes;
using Quillmere.Engine;

namespace Quillmere.Bench;

/// <summary>Engine overhead of one frame with 1,000 objects, each with one per-frame component.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    sealed class Spinner : Component
    {
        float angle;
        protected internal override void Update() => angle += Time.DeltaTime;
    }

    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        host = new HeadlessHost(new HostOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench"), ShareDataFolder = true });
        for (int i = 0; i < 1000; i++) new SceneObject("o" + i).AddComponent<Spinner>();
        host.Step(10); // past the first-frame starts
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>600 frames (ten seconds of play); divide by 600 for a frame.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void Frames600() => host.Step(600);
}
