/*
 * Times the game's drawing against a bare raylib loop, and also takes and compares pictures. Run
 * reads the mode and options into Args and hands them to one method per mode, whose return value
 * is the exit code. Replay and Game build a FrameRecord of the played world and pass two drawing
 * callbacks to Pair, which alternates and times them; Startup alternates whole processes through
 * Launch instead. Shot writes PNGs that Compare can later measure pixel by pixel. Replay and Shot
 * open their own window through OpenWindow, while Game leaves that to its host.
 */
using System.Diagnostics;
using System.Globalization;
using Quillmere.Bench.Rescues;
using Quillmere.Desktop;
using Quillmere.Desktop.Rendering;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Raylib_cs;

namespace Quillmere.Bench.Window;

/// <summary>
/// Window benchmarks, each side by side with a bare raylib program in the same run, alternating, so a busy
/// machine slows both alike. They need a display (Xvfb will do).
///   replay   the game's renderer drawing a recorded frame against the bare program drawing the same items
///   game     the game's whole frame (simulation, draw list, drawing) against the bare program drawing it
///   shot     draws one frame of a scene played on the fixed clock and writes it as PNG (pictures to compare)
///   startup  the game's process to its first drawn frame against a bare window's, launched in turn
///   compare  DIR_A DIR_B [DIFF_DIR]: how far the same-named PNGs of two folders differ (no window needed)
/// </summary>
public static unsafe class WindowBench
{
    /// <summary>
    /// Defaults stand for options that are not given. Warm is the number of frames played before
    /// anything is recorded; Frames is the number each side draws in a round.
    /// </summary>
    sealed class Args
    {
        public string Scene = "31";
        public int Width = 540, Height = 960;
        public int Rounds = 8, Frames = 120, Warm = 600;
        public string? Out, BareOut, Ours, Bare;
        public bool Pilot = true;
    }

    public static int Run(string[] argv)
    {
        if (argv.Length < 2) { Console.Error.WriteLine("--window replay|game|shot|startup|compare [options]"); return 2; }
        // Compare takes folder names rather than options, so it leaves before the option loop,
        // which would reject them as unknown.
        if (argv[1] == "compare") return Compare(argv.Skip(2).ToArray());
        var a = new Args();
        for (int i = 2; i < argv.Length; i++)
        {
            string key = argv[i];
            // Moves the loop's own index forward, so the value is consumed and not read as the
            // next option.
            string Next() => argv[++i];
            switch (key)
            {
                case "--scene": a.Scene = Next(); break;
                case "--size":
                    var wh = Next().Split('x');
                    a.Width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    a.Height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                    break;
                case "--rounds": a.Rounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--frames": a.Frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--warm": a.Warm = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--out": a.Out = Next(); break;
                case "--bare-out": a.BareOut = Next(); break;
                case "--ours": a.Ours = Next(); break;
                case "--bare": a.Bare = Next(); break;
                case "--no-pilot": a.Pilot = false; break;
                default: Console.Error.WriteLine($"unknown option {key}"); return 2;
            }
        }
        // Keeps lesser log messages from mixing with the printed results.
        Log.ConsoleLevel = LogLevel.Error;
        return argv[1] switch
        {
            "replay" => Replay(a),
            "game" => Game(a),
            "shot" => Shot(a),
            "startup" => Startup(a),
            _ => 2,
        };
    }

    /// <summary>A world on the fixed clock, played for the warm-up frames with the pilot flying.</summary>
    static HeadlessHost Played(Args a, out string dataDir)
    {
        // The folder is handed back through dataDir because the world uses it while it lives; the
        // caller deletes it at the end. The fixed seed and the fixed step count make runs
        // comparable.
        dataDir = BenchData.NewDataDir();
        var host = new HeadlessHost(new HostOptions { Headless = true, DataDir = dataDir, Seed = 1, Ads = "off", Scene = a.Scene }, HookErrorPolicy.Log);
        // The pilot is installed before Boot, so it is in place when the scene starts and steers
        // through the whole warm-up.
        if (a.Pilot) Quillmere.Game.Autopilot.AutopilotSwitch.Install(host.World, 3f);
        if (!host.Boot(GameAssemblies.All.ToArray())) throw new InvalidOperationException($"scene {a.Scene} did not load");
        host.Step(a.Warm);
        return host;
    }

    static void OpenWindow(Args a)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(a.Width, a.Height, "Quillmere bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window (is DISPLAY set?)");
        // Zero means no target, so raylib adds no waiting of its own to the frame times.
        Raylib.SetTargetFPS(0);
    }

    static int Replay(Args a)
    {
        // The window comes first because the renderer and the bare program both need its graphics
        // context.
        OpenWindow(a);
        using var host = Played(a, out string dir);
        var list = new DrawList { ScreenWidth = a.Width, ScreenHeight = a.Height };
        // The record and the draw list are taken with no step of the world between them, so both
        // sides draw the same moment. Neither is rebuilt during the rounds, which leaves only
        // drawing in the timings.
        var rec = FrameRecord.Take(host.World, a.Width, a.Height);
        host.World.Rendering.Collect(list);
        Console.WriteLine($"scene {a.Scene} at {a.Width}x{a.Height}: {rec.Describe()}; draw list {list.CommandCount} commands, {list.VertexCount} vertices, {list.IndexCount / 3} triangles");
        using var renderer = new RaylibRenderer();
        using var bare = new BareReplay();
        Console.WriteLine($"bare: {bare.UploadPoints(rec)} items set shader values");
        Pair(a, "renderer, recorded frame", n => { for (int i = 0; i < n; i++) renderer.Render(list); }, n => { for (int i = 0; i < n; i++) bare.Draw(rec); });
        // The counter runs on from frame to frame, so the difference around one extra Render is
        // what a single frame sends. Pair has drawn many frames by then, so first-time uploads are
        // not in it.
        int sent = renderer.UniformUploads;
        renderer.Render(list);
        Console.WriteLine($"renderer: {renderer.DrawCalls} draw calls, {renderer.TrianglesDrawn} triangles of {renderer.VerticesDrawn} vertices, {renderer.UniformUploads - sent} shader values sent in a steady frame");
        Raylib.CloseWindow();
        BenchData.Delete(dir);
        return 0;
    }

    static int Game(Args a)
    {
        // Set before the host is created, so the value is there whenever the host reads it.
        Environment.SetEnvironmentVariable(FrameStats.EnvironmentVariable, FrameStats.UncappedValue);
        string dir = BenchData.NewDataDir();
        // Frames starts as the warm-up length, so the first Run below plays the warm-up and
        // returns.
        var options = new HostOptions { DataDir = dir, Seed = 1, Ads = "off", Scene = a.Scene, Width = a.Width, Height = a.Height, SizeGiven = true, Autopilot = a.Pilot, Frames = a.Warm };
        using var host = new RaylibHost(options);
        if (host.OpenWindow() is string why) throw new InvalidOperationException(why);
        if (a.Pilot) Quillmere.Game.Autopilot.AutopilotSwitch.Install(host.World, 3f);
        if (!host.Boot(GameAssemblies.All.ToArray())) throw new InvalidOperationException($"scene {a.Scene} did not load");
        host.Run();
        var rec = FrameRecord.Take(host.World, a.Width, a.Height);
        Console.WriteLine($"scene {a.Scene} at {a.Width}x{a.Height}: {rec.Describe()}");
        using var bare = new BareReplay();
        // Baselines for the average printed at the end; without them the warm-up's uploads and
        // frames would be counted in.
        int uploads = host.Renderer!.UniformUploads, frames = host.FramesDrawn;
        // Frames is a running total and not a number to add: with 600 drawn and n = 60 it becomes
        // 660, and Run continues the same world up to there.
        Pair(a, "game frame", n => { options.Frames = host.FramesDrawn + n; host.Run(); },
            n =>
            {
                // The game has moved on since the last round, so the frame is recorded afresh.
                // This happens before the clock starts, which is why this side times itself and
                // returns its seconds.
                rec = FrameRecord.Take(host.World, a.Width, a.Height); // the workload as it stands now
                var clock = Stopwatch.StartNew();
                for (int i = 0; i < n; i++) bare.Draw(rec);
                return clock.Elapsed.TotalSeconds;
            });
        var r = host.Renderer;
        Console.WriteLine(Inv($"renderer, last game frame: {r.DrawCalls} draw calls, {r.TrianglesDrawn} triangles of {r.VerticesDrawn} vertices; {(r.UniformUploads - uploads) / (double)(host.FramesDrawn - frames):0.0} shader values sent a frame"));
        BenchData.Delete(dir);
        return 0;
    }

    /// <summary>
    /// Wraps a bare side that has no set-up to exclude, so the whole call is timed. The compiler
    /// picks between the two overloads by whether the lambda returns a value.
    /// </summary>
    static void Pair(Args a, string what, Action<int> ours, Action<int> bare) =>
        Pair(a, what, ours, n => { var c = Stopwatch.StartNew(); bare(n); return c.Elapsed.TotalSeconds; });

    /// <summary>Rounds of the two in turn (the order swapped every round); prints each side's mean frame and the ratio.</summary>
    static void Pair(Args a, string what, Action<int> ours, Func<int, double> bare)
    {
        // An untimed half round for each side, so first-use costs such as JIT compilation do not
        // fall into round 1.
        ours(a.Frames / 2);
        bare(a.Frames / 2);
        var ratios = new List<double>();
        var oursMs = new List<double>();
        var bareMs = new List<double>();
        for (int r = 0; r < a.Rounds; r++)
        {
            double o = 0, b = 0;
            for (int side = 0; side < 2; side++)
            {
                // True on the first pass of even rounds and the second pass of odd ones, so ours
                // goes first in rounds 0, 2, 4 and second in 1, 3, 5.
                if ((side == 0) == (r % 2 == 0))
                {
                    var c = Stopwatch.StartNew();
                    ours(a.Frames);
                    // Seconds for the round become milliseconds a frame: 0.6 s over 120 frames is
                    // 5 ms.
                    o = c.Elapsed.TotalSeconds / a.Frames * 1000;
                }
                else b = bare(a.Frames) / a.Frames * 1000;
            }
            oursMs.Add(o);
            bareMs.Add(b);
            // The ratio is taken within a round, where both sides met similar load. Its median can
            // therefore differ from the ratio of the two medians.
            ratios.Add(o / b);
            Console.WriteLine(Inv($"  round {r + 1}: ours {o:0.000} ms, bare {b:0.000} ms, ratio {o / b:0.000}"));
        }
        Console.WriteLine(Inv($"{what}: ours {Median(oursMs):0.000} ms, bare {Median(bareMs):0.000} ms a frame (medians); ratio median {Median(ratios):0.000}, {ratios.Min():0.000} to {ratios.Max():0.000}"));
    }

    static int Shot(Args a)
    {
        if (a.Out == null) { Console.Error.WriteLine("shot needs --out FILE.png"); return 2; }
        OpenWindow(a);
        using var host = Played(a, out string dir);
        var list = new DrawList { ScreenWidth = a.Width, ScreenHeight = a.Height };
        host.World.Rendering.Collect(list);
        using (var renderer = new RaylibRenderer())
        {
            renderer.Render(list);
            // A string is the reason for failure; null means the file was written.
            if (renderer.SaveScreenshot(a.Out) is string error) { Console.Error.WriteLine(error); return 1; }
        }
        Console.WriteLine($"{a.Out}: {list.CommandCount} commands, {list.VertexCount} vertices");
        if (a.BareOut != null)
        {
            var rec = FrameRecord.Take(host.World, a.Width, a.Height);
            using var bare = new BareReplay();
            bare.Draw(rec);
            bare.Draw(rec);
            // raylib writes screenshots into the working folder under their file name.
            string name = Path.GetFileName(a.BareOut);
            Raylib.TakeScreenshot(name);
            // The target folder has to exist already, as File.Move does not create it.
            File.Move(Path.Combine(Directory.GetCurrentDirectory(), name), a.BareOut, overwrite: true);
        }
        Raylib.CloseWindow();
        BenchData.Delete(dir);
        return 0;
    }

    static int Startup(Args a)
    {
        string ours = a.Ours ?? Path.Combine(RepoRoot(), "src/Quillmere.Desktop/bin/Release/net10.0/quillmere");
        string bareCmd = a.Bare ?? Path.Combine(RepoRoot(), "bench/Quillmere.BareWindow/bin/Release/net10.0/Quillmere.BareWindow");
        string dir = BenchData.NewDataDir();
        string size = $"{a.Width}x{a.Height}";
        string[] oursArgs = { "--frames", "1", "--ads", "off", "--size", size, "--data-dir", dir };
        string[] bareArgs = { size };
        // One untimed launch of each program, so loading its files from disk for the first time
        // does not count against round 1.
        Launch(ours, oursArgs);
        Launch(bareCmd, bareArgs);
        var o = new List<double>();
        var b = new List<double>();
        var ratios = new List<double>();
        for (int r = 0; r < a.Rounds; r++)
        {
            double x, y;
            // Alternating who starts first keeps a steady drift of the machine from favouring one
            // side.
            if (r % 2 == 0) { x = Launch(ours, oursArgs); y = Launch(bareCmd, bareArgs); }
            else { y = Launch(bareCmd, bareArgs); x = Launch(ours, oursArgs); }
            o.Add(x); b.Add(y); ratios.Add(x / y);
            Console.WriteLine(Inv($"  run {r + 1}: ours {x:0.000} s, bare {y:0.000} s, ratio {x / y:0.00}"));
        }
        Console.WriteLine(Inv($"start to first drawn frame, whole process: ours {Median(o):0.000} s, bare window {Median(b):0.000} s (medians); ratio median {Median(ratios):0.00}, {ratios.Min():0.00} to {ratios.Max():0.00}"));
        BenchData.Delete(dir);
        return 0;
    }

    static int Compare(string[] dirs)
    {
        if (dirs.Length < 2) { Console.Error.WriteLine("compare DIR_A DIR_B [DIFF_DIR]"); return 2; }
        // The first folder decides what is compared; a picture found only in the second is not
        // reported. Differences do not change the exit code, so a script has to read the printed
        // lines.
        foreach (var a in Directory.GetFiles(dirs[0], "*.png").Order())
        {
            string b = Path.Combine(dirs[1], Path.GetFileName(a));
            if (!File.Exists(b)) { Console.WriteLine($"{Path.GetFileName(a)}: missing in {dirs[1]}"); continue; }
            var x = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(a), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            var y = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(b), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            // Equal sizes are required below, where one index addresses the same pixel in both
            // pictures.
            if (x.Width != y.Width || x.Height != y.Height) { Console.WriteLine($"{Path.GetFileName(a)}: sizes differ"); continue; }
            int differ = 0, over8 = 0, over32 = 0, max = 0;
            var diff = new byte[x.Data.Length];
            for (int i = 0; i < x.Data.Length; i += 4)
            {
                int d = 0;
                // A pixel's difference is its largest one among red, green and blue, so (10, 20,
                // 30) against (12, 20, 25) gives 5. Alpha is ignored.
                for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(x.Data[i + c] - y.Data[i + c]));
                if (d > 0) differ++;
                if (d > 8) over8++;
                if (d > 32) over32++;
                max = Math.Max(max, d);
                // Differences are made eight times brighter to be visible: 5 becomes 40, and 32 or
                // more is full white. The alpha of 255 keeps the picture opaque.
                byte v = (byte)Math.Min(255, d * 8);
                diff[i] = v; diff[i + 1] = v; diff[i + 2] = v; diff[i + 3] = 255;
            }
            int n = x.Width * x.Height;
            Console.WriteLine(Inv($"{Path.GetFileName(a)}: {differ} of {n} pixels differ ({100.0 * differ / n:0.000} %), {over8} by more than 8, {over32} by more than 32, at most {max}"));
            if (dirs.Length > 2 && differ > 0)
            {
                Directory.CreateDirectory(dirs[2]);
                // Pins the array so the garbage collector cannot move it while raylib reads
                // through the pointer. The memory stays managed, so the image must not be passed
                // to UnloadImage.
                fixed (byte* p = diff)
                {
                    var img = new Image { Data = p, Width = x.Width, Height = x.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    Raylib.ExportImage(img, Path.Combine(dirs[2], Path.GetFileName(a)));
                }
            }
        }
        return 0;
    }

    /// <summary>Seconds from starting the program to its exit after one drawn frame.</summary>
    static double Launch(string program, string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var x in args) start.ArgumentList.Add(x);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        // Standard error is read in the background while standard output is drained here. Reading
        // them one after the other could hang, with the child blocked on a full pipe that nobody
        // empties.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Includes process creation and shutdown, not only the time to the first frame.
        double s = clock.Elapsed.TotalSeconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} exited {p.ExitCode}: {err.Result}");
        return s;
    }

    static string RepoRoot()
    {
        // The search starts at the program's own folder and climbs to the one holding the solution
        // file, so the shell's working directory does not matter.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Quillmere.sln"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("run from inside the repository");
    }

    static double Median(List<double> v)
    {
        // Sorts a copy, leaving the caller's list in round order. It needs at least one value; an
        // even count averages the middle two, so 1, 2, 4, 10 gives 3.
        var s = v.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : 0.5 * (s[s.Length / 2 - 1] + s[s.Length / 2]);
    }

    /// <summary>
    /// Taking a FormattableString delays formatting until here, so numbers keep a decimal point in
    /// any locale. A plain string would arrive already formatted by the current culture.
    /// </summary>
    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
