using Quillmere.Game.Replay;

namespace Quillmere.Game.Tests.Replay;

/// <summary>Recordings taken apart and put back together, to change what one frame says.</summary>
static class Recordings
{
    /// <summary>Every frame of a run, in order, as copies.</summary>
    public static List<FrameInput> Frames(ReplayFile run)
    {
        var h = run.Header;
        var reader = new FrameReader(run.Frames, RunStart.VectorKinds(h), RunStart.FirstState(h));
        var list = new List<FrameInput>();
        while (reader.Next())
        {
            var copy = new FrameInput(h.Actions.Count);
            copy.CopyFrom(reader.Current);
            list.Add(copy);
        }
        return list;
    }

    /// <summary>The same run with frames <paramref name="from"/> to <paramref name="to"/> (1-based) changed by <paramref name="edit"/>.</summary>
    public static ReplayFile Changed(ReplayFile run, int from, int to, Action<FrameInput> edit)
    {
        var h = run.Header;
        var frames = Frames(run);
        for (int i = from - 1; i < to && i < frames.Count; i++) edit(frames[i]);
        var writer = new FrameWriter();
        writer.Begin(RunStart.VectorKinds(h), RunStart.FirstState(h));
        foreach (var f in frames) writer.Append(f);
        writer.Finish();
        return new ReplayFile { Header = h, Frames = writer.Sink.ToArray(), Checkpoints = run.Checkpoints, Track = run.Track };
    }

    public static int ActionIndex(ReplayFile run, string name) => run.Header.Actions.FindIndex(a => ReplayFile.NameOf(a) == name);
}
