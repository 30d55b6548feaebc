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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
