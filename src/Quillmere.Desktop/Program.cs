/*
 * Parses the command line, then either prints the parser's text and returns its exit code, or runs
 * the game and turns an escaping exception into a logged failure code.
 */
using Quillmere.Engine;

namespace Quillmere.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args);
        if (!cl.ShouldRun)
        {
            (cl.IsHelp ? Console.Out : Console.Error).Write(cl.Text);
            return cl.ExitCode;
        }
        Log.Info(BuildInfo.LogLine);
        try
        {
            return GameRunner.Run(cl.Options!);
        }
        catch (Exception e)
        {
            Log.Error($"Quillmere stopped: {e}");
            return ExitCodes.Failure;
        }
    }
}
