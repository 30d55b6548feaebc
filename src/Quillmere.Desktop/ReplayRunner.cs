/*
 * Reads a recording, builds options around a uniquely named scratch folder under the temp path,
 * then plays it one of two ways. Headless play returns its verdict directly; windowed play hands
 * GameRunner a callback that prepares and boots a ReplayPlayer, whose verdict is read after the
 * window run returns. An unplayable recording gives Usage, a match Ok, and a difference or early
 * stop Failure.
 */
using System.Globalization;
using Quillmere.Engine;
using Quillmere.Game.Replay;

namespace Quillmere.Desktop;

/// <summary>
/// --replay FILE: plays a recording back in the window (or headless) over a throwaway data folder, so the
/// player's own save is never touched, and says whether the run ended as recorded.
/// </summary>
public static class ReplayRunner
{
    /// <summary>Real seconds a window stays up after the run's end, so the viewer sees how it ended.</summary>
    const float WindowLinger = 2f;

    public static int Run(HostOptions options)
    {
        string path = options.Replay!;
        var file = ReplayFile.Read(path, out string? problem);
        if (file == null)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: --replay: '{path}' cannot be played: {problem}");
            return ExitCodes.Usage;
        }
        string scratch = Path.Combine(Path.GetTempPath(), "quillmere-replay-" + Guid.NewGuid().ToString("N"));
        var o = ReplayPlayer.OptionsFor(file, scratch, options.Headless);
        o.Fullscreen = options.Fullscreen;
        o.ScreenshotPath = options.ScreenshotPath;
        o.Replay = path;
        ReplayPlayer? player = null;
        try
        {
            if (o.Headless)
            {
                var verdict = ReplayPlayer.PlayHeadless(file, GameAssemblies.All.ToArray());
                if (verdict.Unplayable)
                {
                    Console.Error.WriteLine($"{CommandLine.ProgramName}: --replay: '{path}' cannot be played: {verdict.Difference}");
                    return ExitCodes.Usage;
                }
                Console.WriteLine(verdict.Summary);
                return verdict.Matched ? ExitCodes.Ok : ExitCodes.Failure;
            }
            else
            {
                // The callback sets both captured locals, so afterwards a null player means it
                // never ran, and a false booted means the player exists but did not boot.
                bool booted = true;
                int code = GameRunner.RunWindowed(o, host =>
                {
                    player = ReplayPlayer.Prepare(host, file);
                    player.Linger = WindowLinger;
                    return booted = player.Boot(host, GameAssemblies.All.ToArray());
                });
                if (player == null) return code; // no window
                if (!booted) return CannotPlay(path, player);
                // A host error counts only while there is no verdict. Once one exists it decides
                // the exit code, so a matched run returns Ok even if code was not Ok.
                if (code != ExitCodes.Ok && player.Verdict == null) return code;
            }
            return Report(player);
        }
        finally
        {
            // An exception escaping here would replace the result being returned, so a locked or
            // never created folder is ignored; DirectoryNotFoundException is an IOException.
            try { Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    static int CannotPlay(string path, ReplayPlayer player)
    {
        Console.Error.WriteLine($"{CommandLine.ProgramName}: --replay: '{path}' cannot be played: {player.Verdict?.Difference ?? "its scene could not be loaded"}");
        return ExitCodes.Usage;
    }

    static int Report(ReplayPlayer player)
    {
        // Reached without a verdict when the window run ended Ok before the recording did; this
        // counts as Failure because nothing was compared.
        if (player.Verdict is not PlaybackVerdict v)
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "Replay stopped at frame {0} of {1}, before its end; nothing to compare.", player.Frame, player.File.Header.Result.Frames));
            return ExitCodes.Failure;
        }
        Console.WriteLine(v.Summary);
        return v.Matched ? ExitCodes.Ok : ExitCodes.Failure;
    }
}
