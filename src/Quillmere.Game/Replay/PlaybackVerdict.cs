namespace Quillmere.Game.Replay;

/// <summary>How a playback went: whether it reached the recorded end state, and if not, where it first drifted.</summary>
public sealed record PlaybackVerdict
{
    public bool Matched { get; init; }
    /// <summary>It could not be played at all (its scene is not in this game).</summary>
    public bool Unplayable { get; init; }
    /// <summary>The first frame at which the playback was seen to differ (a checkpoint, or the end); null when it matched.</summary>
    public int? DivergedAt { get; init; }
    /// <summary>The last checkpoint that still agreed, 0 when none did.</summary>
    public int LastMatched { get; init; }
    /// <summary>The end state the playback reached.</summary>
    public RunResult? Played { get; init; }
    /// <summary>What differed at the end, in words.</summary>
    public string? Difference { get; init; }
    /// <summary>One line for the terminal.</summary>
    public string Summary { get; init; } = "";
}
