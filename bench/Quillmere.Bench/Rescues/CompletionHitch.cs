using System.Diagnostics;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Game.Core;
using Quillmere.Game.Replay;
using Quillmere.Game.Ship;

namespace Quillmere.Bench.Rescues;

/// <summary>
/// How long the frame takes in which a rescue is cleared: the unlock, the save, the results and the run's
/// recording written to the shelf. Rescue 1 is flown on the gamepad stick for a few seconds, the portal put
/// under the rocket, and every frame timed until the results show: once in a fresh process (everything done
/// for the first time) and then four more times in it. The pieces of that frame are then timed on their own,
/// warm, and (in a child process) each the first time it runs.
/// </summary>
public static class CompletionHitch
{
    const string Scene = "Level 01";
    static bool NoWarmup;

    public static void Run(string[] args)
    {
        Log.ConsoleLevel = LogLevel.Error;
        // "--no-warmup" leaves out what the program does after its boot, to see the frame without it.
        NoWarmup = args.Contains("--no-warmup");
        if (args.Length >= 2 && args[0] == "cold")
        {
            ColdPieces(args[1]);
            return;
        }
        string dataDir = BenchData.NewDataDir();
        try
        {
            var host = Boot(dataDir, out var devices);
            var times = new List<double>();
            for (int round = 0; round < 5; round++)
            {
                if (round > 0 && !host.World.Scenes.LoadNow(Scene)) throw new InvalidOperationException($"{Scene} did not load again");
                times.Add(ClearOnce(host, devices));
            }
            Console.WriteLine(FormattableString.Invariant(
                $"frame that clears {Scene}: first {times[0]:0.00} ms; then {string.Join(", ", times.Skip(1).Select(t => t.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))} ms"));

            var run = RunRecorder.For(host.World)?.LastRun ?? throw new InvalidOperationException("no run was recorded");
            WarmPieces(run);
            host.Dispose();
            RunChild(dataDir);
        }
        finally
        {
            BenchData.Delete(dataDir);
        }
    }

    static HeadlessHost Boot(string dataDir, out VirtualInputDevices devices)
    {
        var host = new HeadlessHost(new HostOptions { Headless = true, DataDir = dataDir, Seed = 1, Scene = Scene, Ads = "off" });
        devices = new VirtualInputDevices { GamepadPresent = true };
        host.World.Input.Devices = devices;
        if (!host.Boot(typeof(SaveSystem).Assembly)) throw new InvalidOperationException($"{Scene} did not load");
        // As the program does after its boot, on another core, seconds before any rescue can be cleared.
        if (!NoWarmup) WriteWarmup.Start().Wait();
        return host;
    }

    /// <summary>Flies the rescue for three seconds, then into the portal; the slowest frame up to the results, in ms.</summary>
    static double ClearOnce(HeadlessHost host, VirtualInputDevices devices)
    {
        host.Step(2);
        var gm = GameManager.InScene() ?? throw new InvalidOperationException($"{Scene} has no level controller");
        foreach (var card in SceneObject.FindObjectsOfType<Tutorial>()) card.closetutorial();
        if (GameManager.isPaused) gm.resumeGame();
        for (int f = 0; f < 180; f++)
        {
            devices.LeftStick = new Vector2(MathF.Cos(f * 0.05f), MathF.Sin(f * 0.05f)) * 0.6f;
            host.Step(1);
        }
        devices.LeftStick = Vector2.Zero;
        var portal = SceneObject.FindObjectOfType<Portal>() ?? throw new InvalidOperationException($"{Scene} has no portal");
        double worst = 0;
        for (int f = 0; f < 600 && !gm.LevelComplete; f++)
        {
            if (Ghost.Instance is { } rocket && !portal.entered) portal.Transform.Position = rocket.Transform.Position;
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1);
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        if (!gm.LevelComplete) throw new InvalidOperationException($"{Scene} was not cleared");
        return worst;
    }

    /// <summary>Each piece of the clearing frame, warm: the fastest of twenty.</summary>
    static void WarmPieces(ReplayFile run)
    {
        byte[] bytes = run.ToBytes();
        Console.WriteLine($"the run: {run.Frames.Length} frame bytes, {bytes.Length} bytes written");
        Report("warm", Pieces(run), 20);
    }

    static void RunChild(string dataDir)
    {
        var self = Environment.ProcessPath!;
        var dll = typeof(CompletionHitch).Assembly.Location;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (!self.EndsWith("Quillmere.Bench", StringComparison.Ordinal)) psi.ArgumentList.Add(dll);
        foreach (var a in new[] { "--hitch", "cold", dataDir }) psi.ArgumentList.Add(a);
        if (NoWarmup) psi.ArgumentList.Add("--no-warmup");
        using var p = Process.Start(psi)!;
        Console.Write(p.StandardOutput.ReadToEnd());
        p.WaitForExit();
    }

    /// <summary>In a fresh process: the recording kept by the first run, each piece the first time, then warm.</summary>
    static void ColdPieces(string dataDir)
    {
        using var host = new HeadlessHost(new HostOptions { Headless = true, DataDir = dataDir, Seed = 1, Scene = "0", Ads = "off" });
        if (!host.Boot(typeof(SaveSystem).Assembly)) throw new InvalidOperationException("the menu did not load");
        if (!NoWarmup) WriteWarmup.Start().Wait();
        host.Step(2);
        var bytes = File.ReadAllBytes(Path.Combine(dataDir, ReplayShelf.LastName(1)));
        var run = ReplayFile.FromBytes(bytes, out var problem) ?? throw new InvalidOperationException(problem);
        Report("first time", Pieces(run), 1);
    }

    static (string Name, Action Act)[] Pieces(ReplayFile run)
    {
        int n = 0;
        return
        [
            ("recording to bytes", () => run.ToBytes()),
            ("best read and parsed", () => ReplayShelf.Best(1)),
            ("file written (temporary file, flush to disk, rename)", () => Storage.WriteBytes("replays/bench.qmr", run.Frames, "bench", extra: true)),
            ("ReplayShelf.Keep", () => ReplayShelf.Keep(run)),
            ("Prefs.Flush", () => { Prefs.SetInt("bench", ++n); Prefs.Flush(); }),
            ("SaveSystem.Save", () => SaveSystem.Save()),
        ];
    }

    static void Report(string when, (string Name, Action Act)[] pieces, int rounds)
    {
        foreach (var (name, act) in pieces)
        {
            double best = double.MaxValue;
            for (int i = 0; i < rounds; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                act();
                best = Math.Min(best, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            Console.WriteLine(FormattableString.Invariant($"  {when,-10} {name,-55} {best,8:0.00} ms"));
        }
    }
}
