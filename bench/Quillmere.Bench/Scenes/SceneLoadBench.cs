/*
 * Times a generated scene in two ways: read into a SceneDocument, and loaded into a headless
 * world. Setup writes two prefab files and the scene file into a fresh temporary folder, starts a
 * host with its data there and points Resources.Root at the folder. Both benchmarks then ask for
 * the scene by name, so they depend on that root staying set. Cleanup removes it all.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Quillmere.Engine;

namespace Quillmere.Bench.Scenes;

/// <summary>Reading and building a level-sized scene: 40 turret prefab instances, 150 rocks, a small interface.</summary>
[MemoryDiagnoser]
public class SceneLoadBench
{
    string root = "";
    HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        root = NewResources();
        var sb = new StringBuilder("{ \"objects\": [ { \"name\": \"GameManager\" },\n");
        // Each entry ends in a comma, which stays valid JSON because the UI object appended last
        // closes the array.
        for (int i = 0; i < 40; i++)
            sb.Append($$"""{ "prefab": "BenchTurret", "name": "Turret {{i}}", "transform": { "position": [{{i}}, 3] }, "overrides": { "": { "BenchPart": { "speed": {{i}} } } } },""").Append('\n');
        // Rocks fill 15 columns by 10 rows: i = 149 sits at (14, 9).
        for (int i = 0; i < 150; i++)
            sb.Append($$"""{ "name": "Rock {{i}}", "transform": { "position": [{{i % 15}}, {{i / 15}}], "rotation": {{i * 7}}, "scale": 1.5 }, "components": [ { "type": "BenchPart", "fields": { "tint": "#AA8844", "target": "GameManager" } } ] },""").Append('\n');
        sb.Append("""{ "name": "UI", "children": [ { "name": "Lives", "children": [ { "name": "Heart" } ] }, { "name": "Astro" } ] } ] }""");
        File.WriteAllText(Path.Combine(root, "Resources", "Scenes", "BenchLevel.json"), sb.ToString());

        host = new HeadlessHost(new HostOptions { Headless = true, DataDir = Path.Combine(root, "data") });
        Resources.Root = Path.Combine(root, "Resources");
    }

    /// <summary>A throwaway folder with Resources/Scenes and the bench's two prefabs: a bullet, and a turret firing it.</summary>
    internal static string NewResources()
    {
        string root = Path.Combine(Path.GetTempPath(), "quillmere-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Scenes"));
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Prefabs"));
        // File names must match the names in the JSON: the scene asks for BenchTurret, whose
        // bullet field asks for BenchBullet.
        File.WriteAllText(Path.Combine(root, "Resources", "Prefabs", "BenchBullet.json"),
            """{ "tag": "Bullet", "components": [ { "type": "BenchPart", "fields": { "speed": 9 } } ] }""");
        File.WriteAllText(Path.Combine(root, "Resources", "Prefabs", "BenchTurret.json"), """
            { "components": [ { "type": "BenchPart", "fields": { "bullet": { "prefab": "BenchBullet" }, "muzzle": "Barrel/Tip" } } ],
              "children": [ { "name": "Barrel", "children": [ { "name": "Tip", "transform": { "position": [0, 0.5] } } ] } ] }
            """);
        return root;
    }

    [Benchmark]
    public SceneDocument ReadAndValidate() => SceneFiles.LoadScene("BenchLevel");

    [Benchmark]
    public bool LoadIntoWorld() => host!.World.Scenes.LoadNow("BenchLevel");

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host's data folder lies inside root, so the host is disposed before the folder is
        // deleted.
        host?.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
