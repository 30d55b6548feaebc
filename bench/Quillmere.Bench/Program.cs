using BenchmarkDotNet.Running;
using Quillmere.Bench.Rescues;

namespace Quillmere.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "--look" plays the heaviest rescue's benchmark scene for a while and prints what goes on in it,
        // to check the scripted flight keeps the level busy; "--look loads" loads each scene again and again.
        if (args.Length >= 1 && args[0] == "--window")
        {
            Environment.Exit(Window.WindowBench.Run(args));
            return;
        }
        if (args.Length >= 1 && args[0] == "--look")
        {
            if (args.Length > 1 && args[1] == "loads") LevelLoadBench.Look();
            else HeaviestRescueBench.Look();
            return;
        }
        // "--sentries" times 10 to 160 Watchers in alternating rounds and prints the cost per Watcher.
        if (args.Length >= 1 && args[0] == "--sentries")
        {
            SentryScaleBench.Table();
            return;
        }
        // "--hitch" times the frame that clears a rescue and the pieces of it (saves, the run's recording).
        if (args.Length >= 1 && args[0] == "--hitch")
        {
            CompletionHitch.Run(args.Skip(1).ToArray());
            return;
        }
        // "--allocs [NAME] [--frames]" flies every rescue with the autopilot and prints bytes a frame for each.
        if (args.Length >= 1 && args[0] == "--allocs")
        {
            var rest = args.Skip(1).ToList();
            bool perFrame = rest.Remove("--frames");
            RescueAllocations.Run(rest.FirstOrDefault(), perFrame);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
