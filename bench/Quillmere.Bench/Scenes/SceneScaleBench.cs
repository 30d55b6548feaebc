using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Quillmere.Engine;

namespace Quillmere.Bench.Scenes;

/// <summary>
/// Scenes far bigger than any rescue (6,000, 60,000 and 600,000 objects; the last over the game's cap, raised
/// here on purpose): the time must grow with the objects and no faster. The baseline reads the same file the
/// bare way, parsing it and making one plain object per entry, the least any reader of it does; the "per
/// object" column and the ratio to the baseline must stay level from size to size.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
[Config(typeof(PerObjectConfig))]
public class SceneScaleBench
{
    const string SceneName = "ScaleScene";
    const string EmptyScene = "Empty";

    string root = "";
    string text = "";
    HeadlessHost? host;

    [Params(6_000, 60_000, 600_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        root = SceneLoadBench.NewResources();
        text = Scene(Objects);
        File.WriteAllText(Path.Combine(root, "Resources", "Scenes", SceneName + ".json"), text);
        SceneFiles.MaxObjects = Math.Max(SceneFiles.DefaultMaxObjects, Objects + 1000);
        host = new HeadlessHost(new HostOptions { Headless = true, DataDir = Path.Combine(root, "data") });
        Resources.Root = Path.Combine(root, "Resources");
        host.World.Scenes.Register(EmptyScene, _ => { });
    }

    /// <summary>
    /// Groups of a thousand under "Field N", like a level's "Asteroids" or "Turrets": in every ten entries two
    /// turret prefabs (three objects each, a template and a path inside), a solid box, a kinematic drifter with
    /// a trigger ring lying over it (the solver's bodies and remembered pairs of a level), and five plain
    /// objects with a component pointing at the level controller. The count is of objects built.
    /// </summary>
    static string Scene(int objects)
    {
        var sb = new StringBuilder("{ \"objects\": [ { \"name\": \"GameManager\" }");
        int made = 1, group = 0;
        while (made < objects)
        {
            sb.Append($",\n{{ \"name\": \"Field {group}\", \"children\": [");
            made++;
            for (int i = 0; i < 1000 && made < objects; i++)
            {
                if (i > 0) sb.Append(',');
                string at = string.Create(CultureInfo.InvariantCulture, $"[{i % 40}, {i / 40 + group * 30}]");
                switch (i % 10)
                {
                    case 0 or 1 when objects - made >= 3:
                        sb.Append($$"""{ "prefab": "BenchTurret", "name": "Turret {{i}}", "transform": { "position": {{at}} }, "overrides": { "": { "BenchPart": { "speed": {{i}} } } } }""");
                        made += 3;
                        break;
                    case 2:
                        sb.Append($$"""{ "name": "Wall {{i}}", "transform": { "position": {{at}} }, "components": [ { "type": "BoxCollider", "fields": { "size": [0.5, 0.5] } } ] }""");
                        made++;
                        break;
                    case 3:
                        sb.Append($$"""{ "name": "Drifter {{i}}", "transform": { "position": {{at}} }, "components": [ { "type": "Rigidbody", "fields": { "bodyType": "Kinematic" } }, { "type": "CircleCollider", "fields": { "radius": 0.4 } } ] }""");
                        made++;
                        break;
                    case 4:
                        // Over the drifter before it, as an astronaut's pick-up ring may lie over a rock: a touching pair.
                        string over = string.Create(CultureInfo.InvariantCulture, $"[{(i - 1) % 40}, {(i - 1) / 40 + group * 30}]");
                        sb.Append($$"""{ "name": "Ring {{i}}", "transform": { "position": {{over}} }, "components": [ { "type": "CircleCollider", "fields": { "radius": 0.6, "isTrigger": true } } ] }""");
                        made++;
                        break;
                    default:
                        sb.Append($$"""{ "name": "Rock {{i}}", "transform": { "position": {{at}}, "rotation": {{i * 7}}, "scale": 1.5 }, "components": [ { "type": "BenchPart", "fields": { "tint": "#AA8844", "target": "GameManager", "offset": [1, 2] } } ] }""");
                        made++;
                        break;
                }
            }
            sb.Append("] }");
            group++;
        }
        sb.Append("] }");
        return sb.ToString();
    }

    sealed class Plain
    {
        public string? Name;
        public double X, Y;
        public readonly List<Plain> Children = new();
    }

    /// <summary>The file parsed and one plain object made per entry: what the loader does at the least.</summary>
    [Benchmark(Baseline = true)]
    public int BareRead()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "Resources", "Scenes", SceneName + ".json")));
        var roots = new List<Plain>();
        int count = 0;
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray()) roots.Add(Make(o, ref count));
        return count;
    }

    static Plain Make(JsonElement o, ref int count)
    {
        count++;
        var p = new Plain { Name = o.TryGetProperty("name", out var n) ? n.GetString() : null };
        if (o.TryGetProperty("transform", out var t) && t.TryGetProperty("position", out var pos))
        {
            p.X = pos[0].GetDouble();
            p.Y = pos[1].GetDouble();
        }
        if (o.TryGetProperty("children", out var children))
            foreach (var c in children.EnumerateArray()) p.Children.Add(Make(c, ref count));
        return p;
    }

    [Benchmark]
    public SceneDocument ReadAndValidate() => SceneFiles.LoadScene(SceneName);

    /// <summary>Read, built, woken, one frame run (starts, physics), then unloaded again by the next scene.</summary>
    [Benchmark]
    public int LoadToFirstFrameAndLeave()
    {
        var scenes = host!.World.Scenes;
        if (!scenes.LoadNow(SceneName)) throw new InvalidOperationException("the scene did not load");
        host.Step(1);
        int roots = scenes.Active.RootObjects.Count;
        scenes.LoadNow(EmptyScene);
        return roots;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        SceneFiles.MaxObjects = SceneFiles.DefaultMaxObjects;
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    sealed class PerObjectConfig : ManualConfig
    {
        public PerObjectConfig() => AddColumn(new PerObjectColumn());
    }

    /// <summary>The mean divided by the objects: level from size to size when the growth is linear.</summary>
    sealed class PerObjectColumn : IColumn
    {
        public string Id => "PerObject";
        public string ColumnName => "Per object";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => "Mean time divided by the scene's objects";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var report = summary[benchmarkCase];
            if (report?.ResultStatistics is not { } stats) return "-";
            int objects = (int)benchmarkCase.Parameters["Objects"];
            return (stats.Mean / objects).ToString("0.00", CultureInfo.InvariantCulture) + " ns";
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    }
}
