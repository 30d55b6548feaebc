namespace Quillmere.Game.Replay;

/// <summary>How a recorded run ended.</summary>
public enum RunOutcome
{
    /// <summary>Still going when the recording stopped (the program closed).</summary>
    Unfinished,
    /// <summary>Through the portal.</summary>
    Cleared,
    /// <summary>Left while the game-over page was up.</summary>
    Lost,
    /// <summary>Left some other way: a restart, the chart, the menu.</summary>
    Left,
}

/// <summary>The state a run ended in, which a playback must reach again.</summary>
public sealed record RunResult
{
    public RunOutcome Outcome { get; init; }
    public int Frames { get; init; }
    public int Stars { get; init; }
    /// <summary>Seconds of game time in the level, as the results page shows them.</summary>
    public float Time { get; init; }
    public float RocketX { get; init; }
    public float RocketY { get; init; }
    public int Astronauts { get; init; }
    public int TotalAstronauts { get; init; }
    public int Hits { get; init; }
    public int Spotted { get; init; }
    public int Lives { get; init; }
    public int PerfectDodges { get; init; }

    /// <summary>The first way this ends differently from <paramref name="other"/>, in words; null when they match.</summary>
    public string? Difference(RunResult other)
    {
        if (Outcome != other.Outcome) return $"ended {Describe(other.Outcome)} instead of {Describe(Outcome)}";
        if (Frames != other.Frames) return $"ended after {other.Frames} frames instead of {Frames}";
        if (RocketX != other.RocketX || RocketY != other.RocketY)
            return FormattableString.Invariant($"the rocket stood at ({other.RocketX}, {other.RocketY}) instead of ({RocketX}, {RocketY})");
        if (Astronauts != other.Astronauts) return $"{other.Astronauts} astronauts aboard instead of {Astronauts}";
        if (Hits != other.Hits) return $"{other.Hits} hits instead of {Hits}";
        if (Spotted != other.Spotted) return $"spotted {other.Spotted} times instead of {Spotted}";
        if (Lives != other.Lives) return $"{other.Lives} hull points instead of {Lives}";
        if (Time != other.Time) return FormattableString.Invariant($"a time of {other.Time} s instead of {Time} s");
        if (Stars != other.Stars) return $"{other.Stars} stars instead of {Stars}";
        if (PerfectDodges != other.PerfectDodges) return $"{other.PerfectDodges} perfect dodges instead of {PerfectDodges}";
        return null;
    }

    public static string Describe(RunOutcome o) => o switch
    {
        RunOutcome.Cleared => "through the portal",
        RunOutcome.Lost => "lost",
        RunOutcome.Left => "left early",
        _ => "unfinished",
    };

    /// <summary>Most stars first, then the shorter time; only cleared runs rank.</summary>
    public bool BetterThan(RunResult? other)
    {
        if (Outcome != RunOutcome.Cleared) return false;
        if (other == null || other.Outcome != RunOutcome.Cleared) return true;
        if (Stars != other.Stars) return Stars > other.Stars;
        return Time < other.Time;
    }
}
