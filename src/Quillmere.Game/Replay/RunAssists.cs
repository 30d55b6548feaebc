namespace Quillmere.Game.Replay;

/// <summary>The assists in effect during a run (all off by default). A playback runs with the same.</summary>
public sealed record RunAssists
{
    /// <summary>Game speed in percent of normal.</summary>
    public int SpeedPercent { get; init; } = 100;
    /// <summary>Sentries' notice time in percent of normal.</summary>
    public int NoticePercent { get; init; } = 100;
    /// <summary>Hull points added at the start.</summary>
    public int ExtraHull { get; init; }

    public static readonly RunAssists None = new();

    public bool Any => SpeedPercent != 100 || NoticePercent != 100 || ExtraHull != 0;
}
