using System.Globalization;
using System.Text;
using Quillmere.Engine;
using Quillmere.Game.Core;

namespace Quillmere.Game.Interface;

/// <summary>The words on the journal pages, as pure functions of the level's counters.</summary>
public static class JournalText
{
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public const string GoalPortal = "Reach the portal";
    public const string GoalUnseen = "Stay unseen";
    public const string GoalUnharmed = "Stay unharmed";

    public static string GoalAstros(int rescued, int total) => string.Format(C, "Rescue the astronauts  ({0}/{1})", rescued, total);

    /// <summary>The third goal's line: struck through once it is lost.</summary>
    public static string GoalClean(bool stealth, bool failed)
    {
        string goal = stealth ? GoalUnseen : GoalUnharmed;
        return failed ? "<s>" + goal + "</s>" : goal;
    }

    /// <summary>Stealth levels are spoiled by being seen; the others by being hit.</summary>
    public static bool CleanGoalFailed(bool stealth, int timesSpotted, int hitsTaken) =>
        (stealth ? timesSpotted : hitsTaken) != 0;

    public static string OverLine(int level, int rescued, int total) =>
        string.Format(C, "The rocket went dark during rescue #{0:00}.\n{1} of {2} astronauts aboard.", level, rescued, total);

    /// <summary>Red, green and blue as six upper-case hex digits, for colour markup.</summary>
    public static string Hex(Color c) => $"{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}";

    static int Byte(float v) => (int)MathF.Round(Mathx.Clamp01(v) * 255f);

    /// <summary>What follows the time in the log: a new best, nothing when this run is the best, else the best.</summary>
    public static string TimeSuffix(float levelTime, float best, bool newBest, Color amber)
    {
        if (newBest) return "  <color=#" + Hex(amber) + ">best!</color>";
        // No stored best (a level number the save cannot hold) is nothing to compare with.
        if (best <= 0f || Approximately(levelTime, best)) return "";
        return "  (best " + GameManager.FormatTime(best) + ")";
    }

    /// <summary>Equal within float noise: relative 1e-6, absolute eight of the smallest float.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public readonly record struct Run(int Level, int Rescued, int Total, int Hits, bool Stealth, int Spotted,
        float Time, int Perfects, int Earned);

    public static string ResultsLog(Run run, string timeSuffix)
    {
        var sb = new StringBuilder();
        sb.AppendFormat(C, "Entry #{0:00}\n", run.Level);
        sb.AppendFormat(C, "Recovered ....... {0} of {1}\n", run.Rescued, run.Total);
        sb.Append("Hull ............ ").Append(run.Hits == 0 ? "unharmed" : Count(run.Hits, "hit", "hits")).Append('\n');
        if (run.Stealth)
            sb.Append("Spotted ......... ").Append(run.Spotted == 0 ? "never" : Count(run.Spotted, "time", "times")).Append('\n');
        sb.Append("Time ............ ").Append(GameManager.FormatTime(run.Time)).Append(timeSuffix).Append('\n');
        if (run.Perfects > 0) sb.AppendFormat(C, "Close calls ..... {0}\n", run.Perfects);
        sb.AppendFormat(C, "Salvage ......... +{0}", run.Earned);
        return sb.ToString();
    }

    static string Count(int n, string one, string many) => n.ToString(C) + " " + (n == 1 ? one : many);

    public const string PilotHint = "Flown by the pilot: no stars, no salvage";
    public const string TakenOverHint = "Taken over: two stars at most";

    /// <summary>The hint under the log; a rescue the pilot flew, or took the start of, says so instead.</summary>
    public static string ResultsHint(int stars, bool stealth, FlownBy flown) => flown switch
    {
        FlownBy.Pilot => PilotHint,
        FlownBy.PilotThenPlayer when stars >= GameManager.StarsAfterTakeOver => TakenOverHint,
        _ => ResultsHint(stars, stealth),
    };

    public static string ResultsHint(int stars, bool stealth) => stars switch
    {
        <= 1 => "Next star: bring every astronaut home",
        2 => stealth ? "Next star: get out without being seen" : "Next star: get out without a scratch",
        _ => "A perfect rescue.",
    };
}
