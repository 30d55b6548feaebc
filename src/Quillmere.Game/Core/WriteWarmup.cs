using Quillmere.Engine;
using Quillmere.Game.Replay;

namespace Quillmere.Game.Core;

/// <summary>
/// What a rescue's completion writes (the save, the preferences, the run's recording) done once on another
/// core after the start, on stand-in data and away from the data folder: the frame that shows the results
/// then compiles none of it. It touches no world, so play and recordings are the same with it or without.
/// </summary>
public static class WriteWarmup
{
    public static Task Start() => Task.Run(Run);

    public static void Run()
    {
        Storage.WarmUp();
        try
        {
            _ = SaveFileFormat.Write(new SaveData());
            var run = new ReplayFile
            {
                Header = new ReplayHeader { Rescue = 1, Result = new RunResult { Frames = 1 } },
                Frames = new byte[64],
                Checkpoints = new uint[2],
                Track = new byte[16],
            };
            var back = ReplayFile.FromBytes(run.ToBytes(), out _);
            _ = run.Header.Result.BetterThan(back?.Header.Result);
        }
        // A warm-up that fails only leaves the first save a little slower.
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }
}
