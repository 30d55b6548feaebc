/*
 * Measures whole frames, simulation and draw collection together, of a scene built in code. Setup
 * registers the scene under a name, boots the host on that name and runs some frames untimed. The
 * benchmark then steps the same host on and on, so an invocation starts from the state the last
 * one left. Cleanup disposes the host before deleting its data folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Stealth;

namespace Quillmere.Bench;

/// <summary>
/// A busy stealth level: 12 sentries (180 cone rays a frame), 30 asteroids, the fog sketching around a
/// rocket, and the frame's draw list (goal: at most 1 ms a frame, 0 bytes).
/// </summary>
[MemoryDiagnoser]
public class StealthLevelBench
{
    const string SceneName = "Stealth Bench";

    HeadlessHost? host;
    string? dataDir;
    /// <summary>
    /// One list serves all the frames, so the benchmark itself allocates none while timed.
    /// </summary>
    readonly DrawList list = new() { ScreenWidth = 540, ScreenHeight = 960 };

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        dataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench", Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new HostOptions { Headless = true, DataDir = dataDir, Seed = 1, Scene = SceneName, Ads = "off" });
        host.World.Scenes.Register(SceneName, _ =>
        {
            new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().orthographicSize = 8f;
            var rocket = BenchRocket.Cloaked();
            rocket.AddComponent<FogOfWar>();
            for (int i = 0; i < 30; i++)
            {
                var rock = new SceneObject("Rock");
                // A grid of six columns 5.6 apart and five rows 7 apart: rock 0 lies at (-14, -14)
                // and rock 29 (column 5, row 4) at (14, 14).
                rock.Transform.Position = new Vector3(-14f + i % 6 * 5.6f, -14f + i / 6 * 7f, 0f);
                var a = rock.AddComponent<Asteroid>();
                a.radius = 0.9f;
                a.seed = i + 1;
            }
            for (int i = 0; i < 12; i++)
            {
                // Twelve equal steps of 30 degrees on a circle of radius 9 round the origin.
                float ang = i * MathF.Tau / 12f;
                Prefabs.Instantiate("Turret", new Vector3(MathF.Cos(ang) * 9f, MathF.Sin(ang) * 9f, 0f), 0f).AddComponent<Watcher>();
            }
        });
        // The flag is static, so a value left by earlier code in the process would carry over into
        // this scene.
        GameManager.isPaused = false;
        if (!host.Boot(typeof(SaveSystem).Assembly)) throw new InvalidOperationException("bench scene did not load");
        // Two seconds of play at 60 frames a second, so that first-frame work stays out of the
        // timing.
        host.Step(120);
    }

    /// <summary>Ten seconds of play with drawing; divide by 600 for a frame.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void Frames600Drawn()
    {
        for (int i = 0; i < 600; i++)
        {
            // One frame at a time, since a single Step(600) would leave only the last frame to
            // collect.
            host!.Step(1);
            host.World.Rendering.Collect(list);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (dataDir != null && Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }
}
