using System.Runtime.InteropServices;
using Quillmere.Engine;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Desktop;

/// <summary>Runs the game as the options say, headless or in a window, and answers with an exit code.</summary>
public static class GameRunner
{
    public static int Run(HostOptions options)
    {
        StartupTimer.Report("command line read");
        // Ctrl+C and a polite kill end the loop like closing the window, so preferences are flushed. They
        // arrive on a thread of their own, so they name the running world.
        World? running = null;
        void Quit() { if (Volatile.Read(ref running) is { } w) App.Quit(w); }
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; Quit(); };
        Console.CancelKeyPress += onCancel;
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; Quit(); });
        try
        {
            if (options.Replay != null) return ReplayRunner.Run(options, w => Volatile.Write(ref running, w));
            return options.Headless
                ? RunHeadless(options, w => Volatile.Write(ref running, w))
                : RunWindowed(options, w => Volatile.Write(ref running, w));
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: {e.Message}");
            if (!options.Headless) InUseNotice.Show(e.Message, options);
            return ExitCodes.Failure;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    static int RunHeadless(HostOptions options, Action<World> started)
    {
        using var host = new HeadlessHost(options, HookErrorPolicy.Log);
        started(host.World);
        host.World.AddSystem(new Quillmere.Engine.Audio.NullAudioOutput()); // no device: clips still end on time
        if (options.Scene == TestPattern.SceneName) TestPattern.Register(host.World);
        BoardPilot(options, host.World);
        if (!host.Boot(GameAssemblies.All.ToArray())) return BootFailed(options);
        host.Run();
        return ExitCodes.Ok;
    }

    internal static int RunWindowed(HostOptions options, Action<World> started, Func<RaylibHost, bool>? boot = null)
    {
        using var host = new RaylibHost(options);
        started(host.World);
        if (options.Scene == TestPattern.SceneName)
        {
            TestPattern.Register(host.World);
            host.Overlay = new TestPattern().Draw;
        }
        BoardPilot(options, host.World);
        // The game boots on another core while the window and its GL context open (the longest wait of the
        // start), and the fonts' glyphs are drawn on others meanwhile. Nothing on this thread touches the world
        // until the boot is done; the window's devices join it after.
        var fonts = new FontWarmup();
        var world = host.World;
        var booting = Task.Run(() =>
        {
            // The boot works for this host's world on a thread of its own.
            using var _ = world.Enter();
            fonts.Begin();
            bool ok = boot != null ? boot(host) : host.Boot(GameAssemblies.All.ToArray());
            StartupTimer.Report("first scene loaded");
            return ok;
        });
        string? why = host.OpenWindow();
        StartupTimer.Report("window open");
        // Text's shader compiles now, the ink's too while the boot is still running (the cover has no use for it yet).
        if (why == null)
        {
            host.Renderer!.Preload(Quillmere.Engine.Text.SdfTextShader.Name);
            if (!booting.IsCompleted) host.Renderer.Preload(InkStyle.InkShader);
            if (!booting.IsCompleted && InkStyle.DarkShader() != null) host.Renderer.Preload(InkStyle.InkDarkShader);
        }
        bool booted = booting.GetAwaiter().GetResult();
        if (why != null)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: {why}");
            return ExitCodes.Failure;
        }
        if (!booted) return boot != null ? ExitCodes.Usage : BootFailed(options);
        host.AttachDevices();
        // The first rescue cleared would otherwise compile its saving in the frame that shows the results.
        _ = WriteWarmup.Start();
        if (!fonts.TryFinish()) host.AfterFrame = () => { if (fonts.TryFinish()) host.AfterFrame = null; };
        host.Run();
        if (host.Stats != null) Console.WriteLine(host.Stats.Summary());

        if (options.ScreenshotPath is string shot)
        {
            if (host.Renderer!.SaveScreenshot(shot) is string error)
            {
                Console.Error.WriteLine($"{CommandLine.ProgramName}: screenshot not written to '{shot}': {error}");
                return ExitCodes.Failure;
            }
        }
        return ExitCodes.Ok;
    }

    /// <summary>Results stay up this long before the pilot flies on to the next rescue.</summary>
    const float PilotResultsSeconds = 3f;

    static void BoardPilot(HostOptions options, World world)
    {
        if (options.Autopilot) Quillmere.Game.Autopilot.AutopilotSwitch.Install(world, PilotResultsSeconds);
    }

    static int BootFailed(HostOptions options)
    {
        if (options.Scene != null)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: --scene: '{options.Scene}' could not be loaded (see the error above)");
            return ExitCodes.Usage;
        }
        Console.Error.WriteLine($"{CommandLine.ProgramName}: the first scene could not be loaded (see the error above)");
        return ExitCodes.Failure;
    }
}
