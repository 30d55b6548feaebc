using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Physics;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;

namespace Quillmere.Bench;

/// <summary>
/// One frame of the rocket in steady flight (steering round a circle, flame and exhaust on) among 20 walls,
/// with a level controller in the scene. Goal: a small part of a 0.3 ms level frame and no allocation.
/// </summary>
[MemoryDiagnoser]
public class FlightBench
{
    const int Frames = 600;

    HeadlessHost host = null!;
    InputAction move = null!;
    readonly object stick = new();
    string dataDir = "";
    float angle;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        dataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench", Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new HostOptions { Headless = true, DataDir = dataDir, Seed = 1 });
        Sfx.Bootstrap();
        new SceneObject("GameManager").AddComponent<GameManager>();
        // A ring of walls well outside the circle the rocket flies, so it never touches one.
        for (int i = 0; i < 20; i++)
        {
            var wall = new SceneObject("Wall" + i);
            wall.Transform.Position2 = VectorMath.FromAngle(i * 18f) * 14f;
            wall.Transform.Rotation = i * 18f;
            wall.AddComponent<BoxCollider>().size = new Vector2(1f, 4f);
        }
        Prefabs.Instantiate("Ghost");
        move = host.World.Input.FindAction(Quillmere.Game.Core.ControlMap.Move)!;
        // Past the first frames and long enough for the exhaust to reach its steady count.
        for (int i = 0; i < 1200; i++) Frame();
    }

    void Frame()
    {
        // Stick turning at 1 rad/s: at 5 units/s the rocket circles with a radius of about 5.
        angle += 1f / 60f;
        move.SetControl(stick, new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); }
        catch (IOException) { }
    }

    /// <summary>Ten seconds of flight; divide by 600 for a frame.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void SteadyFlight600()
    {
        for (int i = 0; i < Frames; i++) Frame();
    }
}
