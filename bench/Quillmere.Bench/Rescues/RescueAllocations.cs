using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Autopilot;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;
using Quillmere.Game.Stealth;

namespace Quillmere.Bench.Rescues;

/// <summary>
/// Bytes a frame in steady play of every rescue: the autopilot flies each one headless with the draw list
/// built every frame, as the window does, twice in one process, the second flight measured. Frames count
/// from a settle time (past the start grace and the pilot's first plan) until the frame the rocket enters
/// the portal or the level ends, that frame left out.
/// A second flight of each rescue has every sentry hunt the rocket once the grace is over, for sightings,
/// volleys, hits and dodges. Goal: 0 B in every rescue.
/// </summary>
public static class RescueAllocations
{
    public const float SettleSeconds = 4f;
    public const float LimitSeconds = 420f;

    public readonly record struct Result(string Scene, int Frames, long Bytes, int DirtyFrames, long Worst, bool Finished)
    {
        public double PerFrame => Frames > 0 ? (double)Bytes / Frames : 0;

        public override string ToString() => FormattableString.Invariant(
            $"{Scene}: {PerFrame,8:0.0} B a frame over {Frames,5} frames; {DirtyFrames,4} frames allocated, worst {Worst,6} B") +
            (Finished ? "" : " (not finished)");
    }

    /// <summary>
    /// Flies every authored rescue (or those whose names contain <paramref name="only"/>), calm and hunted, a
    /// line each, then the summary. With <paramref name="perFrame"/> every allocating frame is printed.
    /// </summary>
    public static void Run(string? only = null, bool perFrame = false)
    {
        Log.ConsoleLevel = LogLevel.Error;
        foreach (bool hunted in new[] { false, true })
        {
            Console.WriteLine(hunted ? "hunted by every sentry once the grace is over:" : "the autopilot's own flight:");
            var results = new List<Result>();
            foreach (var (name, _) in RescueSurvey.AuthoredRescues())
            {
                if (only != null && !name.Contains(only, StringComparison.Ordinal)) continue;
                var r = Fly(name, hunted, perFrame);
                results.Add(r);
                Console.WriteLine(r);
            }
            if (results.Count == 0) return;
            var dirty = results.Where(r => r.Bytes > 0).ToList();
            Console.WriteLine($"{results.Count - dirty.Count} of {results.Count} rescues at 0 B a frame" + (dirty.Count == 0 ? "" :
                FormattableString.Invariant($"; the rest {dirty.Min(r => r.PerFrame):0.0} to {dirty.Max(r => r.PerFrame):0.0} B a frame")));
        }
    }

    // One list for every flight, as the window keeps one for the whole run: it grows to the largest frame once.
    static readonly DrawList list = new() { ScreenWidth = 540, ScreenHeight = 960 };

    public static Result Fly(string scene, bool hunted, bool perFrame)
    {
        string dataDir = BenchData.NewDataDir();
        try
        {
            using var host = new HeadlessHost(new HostOptions { Headless = true, DataDir = dataDir, Seed = 1, Scene = scene, Ads = "off" });
            AutopilotSwitch.Install(host.World);
            if (!host.Boot(typeof(SaveSystem).Assembly)) throw new InvalidOperationException($"{scene} did not load");
            // The program draws the fonts' glyphs while its window opens.
            InkStyle.PrewarmFonts();
            // The rescue is flown twice in one process and the second flight measured: what a running game has
            // made once for good (glyphs, sound clips, the solver's contact store, the draw list at its largest)
            // is in place, as it is for a player's second rescue.
            Play(host, scene, hunted, measure: false, perFrame: false);
            if (!host.World.Scenes.LoadNow(scene)) throw new InvalidOperationException($"{scene} did not load again");
            return Play(host, scene, hunted, measure: true, perFrame);
        }
        finally
        {
            BenchData.Delete(dataDir);
        }
    }

    static Result Play(HeadlessHost host, string scene, bool hunted, bool measure, bool perFrame)
    {
        var gm = GameManager.InScene() ?? throw new InvalidOperationException($"{scene} has no level controller");
        bool Over() => gm.LevelComplete || gm.isGameOver || Ghost.Instance is not { IsAlive: true } rocket || rocket.ControlsLocked;

        int frame = 0;
        for (; frame < SettleSeconds * 60 && !Over(); frame++)
        {
            Frame(host);
            if (hunted && gm.LevelTime > 3.1f && gm.TimesSpotted == 0)
                foreach (var w in Watcher.All) w.BeginHunt();
        }
        int frames = 0, dirty = 0;
        long total = 0, worst = 0;
        for (; frame < LimitSeconds * 60 && !Over(); frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame(host);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The frame that ends play starts the portal's spiral, the results and the save: not steady play.
            if (Over()) break;
            frames++;
            if (bytes == 0 || !measure) continue;
            total += bytes;
            dirty++;
            worst = Math.Max(worst, bytes);
            if (perFrame) Console.WriteLine($"  {scene} frame {frame}: {bytes} B");
        }
        return new Result(scene, frames, total, dirty, worst, Over());
    }

    static void Frame(HeadlessHost host)
    {
        host.Step(1);
        host.World.Rendering.Collect(list);
    }
}
