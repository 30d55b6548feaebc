using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Game.Autopilot;
using Quillmere.Game.Core;

namespace Quillmere.Bench;

/// <summary>
/// The pilot's planning on the big test ground (an 80-unit arena, 12 sentries): building the grid with the
/// sentries' cost once a level, and one path across the whole arena (goals: the grid well under 0.2 s; a
/// path under 20 ms, allocating nothing).
/// </summary>
[MemoryDiagnoser]
public class AutopilotBench
{
    const string SceneName = "Autopilot Expanse";

    HeadlessHost? host;
    string? dataDir;
    NavGrid? grid;
    readonly List<Vector2> path = new(256);

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        dataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "save.json"), "{\"onboardingDone\": true}");
        host = new HeadlessHost(new HostOptions { Headless = true, DataDir = dataDir, Seed = 1, Scene = SceneName, Ads = "off" });
        if (!host.Boot(typeof(SaveSystem).Assembly)) throw new InvalidOperationException("bench scene did not load");
        host.Step(10);
        grid = LevelMap.Build(0.45f);
        LevelMap.AddWatcherCost(grid);
    }

    [Benchmark]
    public NavGrid BuildGrid()
    {
        var g = LevelMap.Build(0.45f);
        LevelMap.AddWatcherCost(g);
        return g;
    }

    [Benchmark]
    public bool PathAcross() => grid!.FindPath(new Vector2(0f, -37f), new Vector2(-35f, 36f), path);

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (dataDir != null && Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }
}
