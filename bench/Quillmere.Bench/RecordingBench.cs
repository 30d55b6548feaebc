using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Game.Core;
using Quillmere.Game.Replay;

namespace Quillmere.Bench;

/// <summary>
/// What recording costs a frame: rescue 6 flown on a gamepad stick that moves every frame (the heaviest input
/// to record), with the recorder running and with it taken out of the same world. The recorder's own calls
/// are also timed alone, to show they write into buffers already there.
/// </summary>
[MemoryDiagnoser]
public class RecordingBench
{
    HeadlessHost host = null!;
    RunRecorder recorder = null!;
    VirtualInputDevices devices = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        host = new HeadlessHost(new HostOptions { Headless = true, Scene = SceneBuildList.RescueIndex(6).ToString(), Seed = 1, Ads = "off",
            DataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench-recording") });
        host.Boot(typeof(GameManager).Assembly);
        recorder = RunRecorder.For(host.World)!;
        recorder.KeepOnShelf = false;
        devices = (VirtualInputDevices)host.World.Input.Devices;
        devices.GamepadPresent = true;
        // Past the starts, and far enough that the recorder's buffers have grown to a long run's size.
        for (int i = 0; i < 20000; i++) Fly();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    void Fly()
    {
        // A slow circle of the stick: a new value every frame; the rocket stays near its start.
        float a = frame++ * 0.05f;
        devices.LeftStick = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.8f;
        host.Step(1);
    }

    /// <summary>600 frames of play with the recorder; divide by 600 for a frame.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = 600)]
    public void Recorded()
    {
        host.World.Tap = recorder;
        for (int i = 0; i < 600; i++) Fly();
    }

    /// <summary>The same play with the recorder's frame hook taken out.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void NotRecorded()
    {
        host.World.Tap = null;
        for (int i = 0; i < 600; i++) Fly();
        host.World.Tap = recorder;
    }

    /// <summary>The recorder's frame hook alone, on a frame whose stick moved.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void HookAlone()
    {
        var w = host.World;
        for (int i = 0; i < 600; i++)
        {
            devices.LeftStick = new Vector2(MathF.Cos(i * 0.05f), 0.3f);
            w.Input.Poll();
            recorder.OnInputRead(w);
        }
    }
}
