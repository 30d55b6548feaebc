using System.Diagnostics;
using System.Reflection;
using Quillmere.Game.Tests.Flows;

namespace Quillmere.Game.Tests;

/// <summary>
/// The test assembly as a program: "dotnet Quillmere.Game.Tests.dll NAME" plays one of the scenarios that
/// measure the whole process (its memory), so the tests running beside them cannot sway the figures. Exit 0
/// when every check held; otherwise the failure goes to standard error and the exit is 1.
/// </summary>
public static class TestProgram
{
    public const string Soak = "soak";

    static readonly Dictionary<string, Action<Action<string>>> Scenarios = new(StringComparer.Ordinal)
    {
        [Soak] = SoakTests.Play,
    };

    public static int Main(string[] args)
    {
        if (args.Length != 1 || !Scenarios.TryGetValue(args[0], out var play))
        {
            Console.Error.WriteLine("usage: Quillmere.Game.Tests " + string.Join("|", Scenarios.Keys));
            return 2;
        }
        try
        {
            play(Console.WriteLine);
            return 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            return 1;
        }
    }

    /// <summary>Plays a scenario in a process of its own and waits for it (ten minutes at most, so a hang cannot hold the suite).</summary>
    public static (int ExitCode, string Stdout, string Stderr) Run(string scenario)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        start.ArgumentList.Add(scenario);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(600_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the {scenario} scenario did not finish");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
