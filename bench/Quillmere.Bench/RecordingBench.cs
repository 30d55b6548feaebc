using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Quillmere.Bench;

/// <summary>
/// What recording costs a frame: rescue 6 flown on a gamepad stick that moves every frame (the heaviest input
/// to record), with the recorder running and with it taken out of the same world. The recorder's own calls
/// are also timed alone, to show they write into buffers already there.
/// </summary>
[MemoryDiagnoser]
public class RecordingBench
{
    StickFlight flight = null!;

    [GlobalSetup]
    public void Setup()
    {
        flight = new StickFlight(6, Path.Combine(Path.GetTempPath(), "quillmere-bench-recording"), 0.8f);
        // Past the starts, and far enough that the recorder's buffers have grown to a long run's size.
        flight.Fly(20000);
    }

    [GlobalCleanup]
    public void Cleanup() => flight.Dispose();

    /// <summary>600 frames of play with the recorder; divide by 600 for a frame.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = 600)]
    public void Recorded()
    {
        flight.Host.World.Tap = flight.Recorder;
        flight.Fly(600);
    }

    /// <summary>The same play with the recorder's frame hook taken out.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void NotRecorded()
    {
        flight.Host.World.Tap = null;
        flight.Fly(600);
        flight.Host.World.Tap = flight.Recorder;
    }

    /// <summary>The recorder's frame hook alone, on a frame whose stick moved.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void HookAlone()
    {
        var w = flight.Host.World;
        for (int i = 0; i < 600; i++)
        {
            flight.Devices.LeftStick = new Vector2(MathF.Cos(i * 0.05f), 0.3f);
            w.Input.Poll();
            flight.Recorder.OnInputRead(w);
        }
    }
}
