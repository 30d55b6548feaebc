using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;

namespace Quillmere.Bench.Rescues;

/// <summary>
/// Each authored build-list scene loaded from its file to its first drawn frame, as the game does between
/// scenes (the start-up hooks and prefab reads are behind it). Goal: at most 100 ms.
/// </summary>
[MemoryDiagnoser]
public class LevelLoadBench
{
    HeadlessHost host = null!;
    string dataDir = "";
    readonly DrawList list = new() { ScreenWidth = 540, ScreenHeight = 960 };

    public static IEnumerable<string> Scenes() => RescueSurvey.AuthoredScenes().Select(s => s.Name);

    [ParamsSource(nameof(Scenes))]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        dataDir = BenchData.NewDataDir();
        host = new HeadlessHost(new HostOptions { Headless = true, DataDir = dataDir, Seed = 1, Scene = "0", Ads = "off" });
        if (!host.Boot(typeof(SaveSystem).Assembly)) throw new InvalidOperationException("the menu did not load");
        host.Step(2);
    }

    [Benchmark]
    public int LoadToFirstFrame()
    {
        var scenes = host.World.Scenes;
        if (!scenes.LoadNow(Scene, scenes.IndexOf(Scene))) throw new InvalidOperationException($"{Scene} did not load");
        host.Step(1);
        host.World.Rendering.Collect(list);
        return list.VertexCount;
    }

    /// <summary>Loads each scene over and over, saying what stays on the heap after every hundred loads.</summary>
    public static void Look()
    {
        foreach (var scene in Scenes())
        {
            var b = new LevelLoadBench { Scene = scene };
            b.Setup();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (int round = 1; round <= 4; round++)
            {
                clock.Restart();
                for (int i = 0; i < 100; i++) b.LoadToFirstFrame();
                double ms = clock.Elapsed.TotalMilliseconds / 100;
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                Console.WriteLine($"{scene}: {round * 100} loads, {ms:0.00} ms a load, {GC.GetTotalMemory(false) / 1e6:0.0} MB live");
            }
            b.Cleanup();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        BenchData.Delete(dataDir);
    }
}
