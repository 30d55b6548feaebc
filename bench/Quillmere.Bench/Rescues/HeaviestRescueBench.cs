using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Ship;
using Quillmere.Game.Stealth;

namespace Quillmere.Bench.Rescues;

/// <summary>
/// The heaviest authored rescue (most Watchers, then asteroids, then objects; chosen when the benchmark
/// starts) in steady play with a rocket circling a sentry, so the searchlights sweep, a hunter fires and
/// bullets fly. Goal: at most 1 ms and 0 bytes a frame, with and without the draw list.
/// </summary>
[MemoryDiagnoser]
public class HeaviestRescueBench
{
    HeadlessHost host = null!;
    string dataDir = "";
    OrbitPilot pilot = null!;
    readonly DrawList list = new() { ScreenWidth = 540, ScreenHeight = 960 };

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        var heaviest = RescueSurvey.Heaviest();
        Console.WriteLine($"// heaviest rescue: {heaviest}");
        dataDir = BenchData.NewDataDir();
        host = new HeadlessHost(new HostOptions
        {
            Headless = true, DataDir = dataDir, Seed = 1, Ads = "off",
            Scene = heaviest.BuildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        var devices = new VirtualInputDevices { GamepadPresent = true };
        host.World.Input.Devices = devices;
        if (!host.Boot(typeof(SaveSystem).Assembly)) throw new InvalidOperationException($"{heaviest.Scene} did not load");
        host.Step(2);
        pilot = OrbitPilot.Start(devices);
        // Warm up: the first sighting, the first volley, the first hits and their effects all happen once.
        Play(900);
        Console.WriteLine($"// after warm-up: {pilot.Describe()}");
        if (!pilot.InPlay) throw new InvalidOperationException($"{heaviest.Scene} is not in play after the warm-up: {pilot.Describe()}");
    }

    void Play(int frames, bool draw = false)
    {
        for (int i = 0; i < frames; i++)
        {
            pilot.Steer();
            host.Step(1);
            if (draw) host.World.Rendering.Collect(list);
        }
    }

    /// <summary>Ten seconds of play; divide by 600 for a frame.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void Frames600() => Play(600);

    /// <summary>The same frames with the draw list built each frame, as the window does.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void Frames600Drawn() => Play(600, draw: true);

    /// <summary>
    /// Plays the benchmark's scene for a minute, saying every ten seconds what goes on and what the frames
    /// allocated, and how many frames allocated nothing.
    /// </summary>
    public static void Look()
    {
        var b = new HeaviestRescueBench();
        b.Setup();
        for (int s = 1; s <= 6; s++)
        {
            long total = 0;
            int clean = 0;
            for (int i = 0; i < 600; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                b.Play(1, draw: true);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                total += bytes;
                if (bytes == 0) clean++;
            }
            Console.WriteLine($"{s * 10,3} s: {total / 600.0,6:0.0} B a frame, {clean} of 600 frames allocated nothing; {b.pilot.Describe()}");
        }
        b.Cleanup();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// at the end: {pilot.Describe()}");
        host.Dispose();
        BenchData.Delete(dataDir);
    }
}

/// <summary>
/// Flies the rocket round and round a sentry through the gamepad stick, so it keeps crossing the searchlight
/// and the hunt never settles. The hull is topped up so the run never ends in a game over.
/// </summary>
public sealed class OrbitPilot
{
    const float Radius = 3.5f;
    readonly VirtualInputDevices devices;
    readonly Watcher target;
    readonly GameManager manager;
    readonly Ghost rocket;
    readonly List<SceneObject> bullets = new();

    OrbitPilot(VirtualInputDevices devices, Watcher target, GameManager manager, Ghost rocket)
    {
        this.devices = devices;
        this.target = target;
        this.manager = manager;
        this.rocket = rocket;
    }

    public static OrbitPilot Start(VirtualInputDevices devices)
    {
        var manager = GameManager.InScene() ?? throw new InvalidOperationException("the rescue has no level controller");
        var rocket = Ghost.Instance ?? throw new InvalidOperationException("the rescue has no rocket");
        if (Watcher.All.Count == 0) throw new InvalidOperationException("the rescue has no Watcher to circle");
        var start = rocket.Transform.Position2;
        var target = Watcher.All.MinBy(w => Vector2.DistanceSquared(w.Transform.Position2, start))!;
        // Leaving through the portal would end the level; keep it well out of the way.
        if (SceneObject.FindObjectOfType<Portal>() is { } portal) portal.Transform.Position = new Vector3(1000f, 1000f, 0f);
        // A rescue that opens on a tutorial card waits frozen under it; put it away and fly.
        foreach (var card in SceneObject.FindObjectsOfType<Tutorial>()) card.closetutorial();
        if (GameManager.isPaused) manager.resumeGame();
        return new OrbitPilot(devices, target, manager, rocket);
    }

    public void Steer()
    {
        manager.Lives = 100;
        Vector2 from = target.Transform.Position2, at = rocket.Transform.Position2;
        Vector2 out_ = at - from;
        float d = out_.Length();
        Vector2 radial = d > 1e-3f ? out_ / d : Vector2.UnitX;
        var tangent = new Vector2(-radial.Y, radial.X);
        var stick = tangent + radial * Math.Clamp((Radius - d) * 0.8f, -1f, 1f);
        devices.LeftStick = stick.LengthSquared() > 1f ? Vector2.Normalize(stick) : stick;
    }

    /// <summary>Flying, not paused, over or finished: the frames measured are frames of play.</summary>
    public bool InPlay => !GameManager.isPaused && !manager.isGameOver && !manager.LevelComplete && Watcher.All.Exists(w => w.IsHunting);

    public string Describe()
    {
        int hunting = 0;
        foreach (var w in Watcher.All) if (w.IsHunting) hunting++;
        bullets.Clear();
        SceneObject.FindAllWithTag(Ghost.BulletTag, bullets);
        return $"{hunting} of {Watcher.All.Count} Watchers hunting, {bullets.Count} bullets, spotted {manager.TimesSpotted} times, " +
            $"hit {manager.HitsTaken} times, paused {GameManager.isPaused}, game over {manager.isGameOver}, complete {manager.LevelComplete}";
    }
}
