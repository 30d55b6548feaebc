using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Game.Core;
using Quillmere.Game.Stealth;
using Quillmere.Bench.Rescues;

namespace Quillmere.Bench;

/// <summary>
/// How a frame grows with the number of sentries: 10 to 160 Watchers patrolling a field that grows with them
/// (one 12-unit cell each with two wall blocks, and a ring of wall cells round them, so every sentry has the
/// same surroundings), every cone drawn full, around a cloaked rocket. Goal: the cost per Watcher flat from 10 to 160 (within 1.3 x), and 160 at
/// most 1 ms a headless frame. `--sentries` prints the table from alternating rounds.
/// </summary>
[MemoryDiagnoser]
public class SentryScaleBench
{
    const string SceneName = "Sentry Scale Bench";
    public const float Cell = 12f;

    [Params(10, 20, 40, 80, 160)]
    public int Watchers;

    HeadlessHost? host;
    string? dataDir;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        dataDir = BenchData.NewDataDir();
        host = new HeadlessHost(new HostOptions { Headless = true, DataDir = dataDir, Seed = 1, Scene = SceneName, Ads = "off" });
        int n = Watchers;
        host.World.Scenes.Register(SceneName, _ => Build(n));
        GameManager.isPaused = false;
        if (!host.Boot(typeof(SaveSystem).Assembly)) throw new InvalidOperationException("bench scene did not load");
        // Far sentries would draw only a stub; these all draw the full fan, whatever the field's size.
        foreach (var w in Watcher.All) w.detailNear = w.detailFar = 1e6f;
        host.Step(120);
        if (Watcher.All.Count != n) throw new InvalidOperationException($"{Watcher.All.Count} Watchers, not {n}");
    }

    static void Build(int n)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(n)), rows = (n + side - 1) / side;
        var rocket = BenchRocket.Cloaked();
        rocket.Transform.Position = new Vector3(side * Cell * 0.5f, rows * Cell * 0.5f, 0f);
        // A ring of wall-only cells round the sentries' ones, so one at the edge sees what one inside does.
        for (int cy = -1; cy <= rows; cy++)
            for (int cx = -1; cx <= side; cx++)
            {
                var corner = new Vector2(cx, cy) * Cell;
                for (int k = 0; k < 2; k++)
                {
                    var wall = new SceneObject("Wall");
                    wall.Transform.Position = new Vector3(corner + new Vector2(k == 0 ? 2f : 10f, k == 0 ? 10f : 2f), 0f);
                    wall.AddComponent<BoxCollider>().size = new Vector2(2.5f, 1.5f);
                }
            }
        for (int i = 0; i < n; i++)
        {
            var at = new Vector2(i % side + 0.5f, i / side + 0.5f) * Cell;
            Prefabs.Instantiate("Turret", new Vector3(at, 0f), 0f).AddComponent<Watcher>();
        }
    }

    /// <summary>Five seconds of patrol; divide by 300 for a frame.</summary>
    [Benchmark(OperationsPerInvoke = 300)]
    public void Frames300() => host!.Step(300);

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (dataDir != null) BenchData.Delete(dataDir);
    }

    /// <summary>
    /// Rounds taken in turn across the sizes, so the shared machine's load falls on all of them alike: each size
    /// is set up, warmed for ten seconds of play and timed over three runs of 300 frames, the fastest kept. Prints
    /// each size's fastest and median round, per frame and per Watcher.
    /// </summary>
    public static void Table(int rounds = 5)
    {
        int[] sizes = { 10, 20, 40, 80, 160 };
        var times = new List<double>[sizes.Length];
        for (int s = 0; s < sizes.Length; s++) times[s] = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            for (int s = 0; s < sizes.Length; s++)
            {
                // One host at a time: the sentries' list is the process's.
                var b = new SentryScaleBench { Watchers = sizes[s] };
                b.Setup();
                b.host!.Step(600);
                double best = double.MaxValue;
                for (int k = 0; k < 3; k++)
                {
                    var clock = Stopwatch.StartNew();
                    b.Frames300();
                    best = Math.Min(best, clock.Elapsed.TotalMilliseconds / 300.0);
                }
                times[s].Add(best);
                b.Cleanup();
            }
        }
        double basePer = 0;
        for (int s = 0; s < sizes.Length; s++)
        {
            var t = times[s].Order().ToList();
            double min = t[0], med = t[t.Count / 2];
            double per = min * 1000.0 / sizes[s];
            if (s == 0) basePer = per;
            Console.WriteLine(FormattableString.Invariant(
                $"{sizes[s],4} Watchers: {min:0.000} ms a frame fastest, {med:0.000} median; {per:0.00} µs per Watcher ({per / basePer:0.00} x the 10's)"));
        }
    }
}
