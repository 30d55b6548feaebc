using System.Globalization;

namespace Quillmere.Desktop;

/// <summary>
/// Frame times of a windowed run, printed at exit when QUILLMERE_FRAME_STATS is set. The first second is
/// left out: shaders, atlases and sprites are made then, and would hide how steady play runs.
/// </summary>
public sealed class FrameStats
{
    public const string EnvironmentVariable = "QUILLMERE_FRAME_STATS";
    public const double SkipSeconds = 1.0;

    readonly List<double> frames = new(60 * 60 * 10);
    readonly List<double> work = new(60 * 60 * 10);
    double measuredSeconds;

    /// <summary>"uncapped" also lifts the frame-rate limit, to see how fast the machine could draw.</summary>
    public const string UncappedValue = "uncapped";

    public static FrameStats? FromEnvironment()
    {
        string? value = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (string.IsNullOrEmpty(value)) return null;
        return new FrameStats { Uncapped = value == UncappedValue };
    }

    public bool Uncapped { get; private init; }

    public int Count => frames.Count;

    /// <summary>
    /// One drawn frame: <paramref name="frameSeconds"/> from the end of the last frame to the end of this one,
    /// <paramref name="workSeconds"/> of it spent running the game and building its draw list.
    /// </summary>
    public void Add(double sinceStart, double frameSeconds, double workSeconds)
    {
        if (sinceStart < SkipSeconds) return;
        frames.Add(frameSeconds);
        work.Add(workSeconds);
        measuredSeconds += frameSeconds;
    }

    // Bytes allocated on the main thread, after the first second: by the game's frame, the draw list, the renderer.
    long frameBytes, listBytes, renderBytes;
    int dirtyFrames;

    /// <summary>What one frame allocated: in the world's frame, building the draw list, and drawing it.</summary>
    public void AddBytes(double sinceStart, long frame, long list, long render)
    {
        if (sinceStart < SkipSeconds) return;
        frameBytes += frame;
        listBytes += list;
        renderBytes += render;
        if (frame + list + render > 0) dirtyFrames++;
    }

    public string Summary()
    {
        if (frames.Count == 0) return "frame stats: no frames drawn after the first second";
        double mean = measuredSeconds / frames.Count;
        double n = frames.Count;
        return string.Create(CultureInfo.InvariantCulture,
            $"frame stats: {frames.Count} frames drawn in {measuredSeconds:0.0} s after the first second; " +
            $"frame time mean {mean * 1000:0.00} ms, 95th percentile {Percentile(frames, 0.95) * 1000:0.00} ms, {frames.Count / measuredSeconds:0.0} fps; " +
            $"game and draw list mean {Average(work) * 1000:0.00} ms; " +
            $"allocated a frame: {frameBytes / n:0.0} B in the game's frame, {listBytes / n:0.0} B building the draw list, " +
            $"{renderBytes / n:0.0} B drawing ({dirtyFrames} frames allocated)");
    }

    /// <summary>Nearest-rank percentile.</summary>
    public static double Percentile(IReadOnlyCollection<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    static double Average(List<double> values)
    {
        double sum = 0;
        foreach (var v in values) sum += v;
        return sum / values.Count;
    }
}
