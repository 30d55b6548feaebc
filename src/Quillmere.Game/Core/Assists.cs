using System.Globalization;
using Quillmere.Engine;
using Quillmere.Game.Replay;

namespace Quillmere.Game.Core;

/// <summary>
/// Help a player may switch on in the settings: a slower game, sentries slower to notice, more hull. Stars
/// and salvage count as usual; the chart pencils a mark beside a rescue cleared with any of them on.
/// </summary>
public static class Assists
{
    /// <summary>Game speed, percent of normal, in the order the setting steps through them.</summary>
    public static readonly IReadOnlyList<int> Speeds = new[] { 100, 85, 70 };
    /// <summary>Time a sentry takes to notice the rocket, percent of normal.</summary>
    public static readonly IReadOnlyList<int> Notices = new[] { 100, 150, 200 };
    /// <summary>Hull points added at the start of a rescue.</summary>
    public static readonly IReadOnlyList<int> Hulls = new[] { 0, 2 };

    public const int Slowest = 70;
    public const int LongestNotice = 200;
    public const int MostHull = 2;

    /// <summary>The assists the settings ask for, each brought to a step the settings offer.</summary>
    public static RunAssists FromSave(SaveData d) => Stepped(d.assistSpeed, d.assistNotice, d.assistHull);

    /// <summary>What a level plays with: a replay's own assists while one plays, else the settings'.</summary>
    public static RunAssists InEffect(World world)
    {
        var recorded = world.GetSystem<ReplayPlayer>()?.File.Header.Assists;
        if (recorded == null) return FromSave(SaveSystem.Data);
        // A recording is a file like any other: only steps this game offers are played.
        return Stepped(recorded.SpeedPercent, recorded.NoticePercent, recorded.ExtraHull);
    }

    static RunAssists Stepped(int speed, int notice, int hull) => new()
    {
        SpeedPercent = Nearest(Speeds, speed),
        NoticePercent = Nearest(Notices, notice),
        ExtraHull = Nearest(Hulls, hull),
    };

    /// <summary>The step closest to <paramref name="value"/>; the earlier one on a tie.</summary>
    public static int Nearest(IReadOnlyList<int> steps, int value)
    {
        int best = steps[0];
        foreach (int s in steps)
            if (Math.Abs((long)s - value) < Math.Abs((long)best - value)) best = s;
        return best;
    }

    /// <summary>The step after the one nearest <paramref name="value"/>, round to the first.</summary>
    public static int Next(IReadOnlyList<int> steps, int value)
    {
        int near = Nearest(steps, value), at = 0;
        for (int i = 0; i < steps.Count; i++) if (steps[i] == near) at = i;
        return steps[(at + 1) % steps.Count];
    }

    public static string SpeedText(int percent) => percent.ToString(CultureInfo.InvariantCulture) + " %";

    public static string NoticeText(int percent) => percent == 100
        ? "normal"
        : (percent / 100f).ToString("0.#", CultureInfo.InvariantCulture) + " x";

    public static string HullText(int extra) => "+" + extra.ToString(CultureInfo.InvariantCulture);
}
