using Quillmere.Engine;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Stealth;

namespace Quillmere.Bench.Rescues;

/// <summary>What a rescue holds once it has started: the figures that decide how heavy its frames are.</summary>
public readonly record struct RescueLoad(string Scene, int BuildIndex, int Watchers, int Asteroids, int Objects)
{
    /// <summary>Watchers cost the most (cone rays and sight lines every frame), then asteroids, then plain objects.</summary>
    public bool HeavierThan(RescueLoad other) =>
        (Watchers, Asteroids, Objects).CompareTo((other.Watchers, other.Asteroids, other.Objects)) > 0;

    public override string ToString() =>
        $"{Scene} (build index {BuildIndex}): {Watchers} Watchers, {Asteroids} asteroids, {Objects} objects";
}

/// <summary>Looks at every rescue of the build list that has a scene file, so the benchmarks follow the levels as they are authored.</summary>
public static class RescueSurvey
{
    /// <summary>Build-list scenes whose files exist, in build order.</summary>
    public static IEnumerable<(string Name, int Index)> AuthoredScenes()
    {
        var names = SceneBuildList.Names().ToArray();
        // Read before any world runs; the build list's scenes are never among the demos.
        for (int i = 0; i < names.Length; i++)
            if (File.Exists(Path.Combine(Resources.DefaultRoot, "Scenes", names[i] + ".json"))) yield return (names[i], i);
    }

    public static IEnumerable<(string Name, int Index)> AuthoredRescues() =>
        AuthoredScenes().Where(s => s.Index >= SceneBuildList.RescueIndex(1));

    /// <summary>Loads each authored rescue in one throwaway host and returns the heaviest.</summary>
    public static RescueLoad Heaviest()
    {
        string dataDir = BenchData.NewDataDir();
        try
        {
            using var host = new HeadlessHost(new HostOptions { Headless = true, DataDir = dataDir, Seed = 1, Scene = "0", Ads = "off" });
            if (!host.Boot(typeof(SaveSystem).Assembly)) throw new InvalidOperationException("the menu did not load");
            RescueLoad? best = null;
            foreach (var (name, index) in AuthoredRescues())
            {
                if (!host.World.Scenes.LoadNow(name, index)) throw new InvalidOperationException($"{name} did not load");
                host.Step(2); // the level controller adds Watchers and the atmosphere on its first frame
                var load = Measure(host.World, name, index);
                if (best is not RescueLoad b || load.HeavierThan(b)) best = load;
            }
            return best ?? throw new InvalidOperationException("no rescue scene is authored yet");
        }
        finally
        {
            BenchData.Delete(dataDir);
        }
    }

    public static RescueLoad Measure(World world, string name, int index)
    {
        int objects = 0;
        foreach (var root in world.Scenes.Active.RootObjects) objects += CountTree(root.Transform);
        return new RescueLoad(name, index, Watcher.All.Count, SceneObject.FindObjectsOfType<Asteroid>().Count, objects);
    }

    static int CountTree(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountTree(t.GetChild(i));
        return n;
    }
}

/// <summary>Throwaway data folders with the first-flight coaching already done, so a level starts straight into play.</summary>
public static class BenchData
{
    public static string NewDataDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quillmere-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "save.json"), """{ "onboardingDone": true }""");
        return dir;
    }

    public static void Delete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
