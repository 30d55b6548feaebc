namespace Quillmere.Engine.Ads;

/// <summary>The names the stand-in network's modes go by on the command line, on its sheets and in recordings.</summary>
public static class AdModeNames
{
    /// <summary>Every name, in <see cref="AdMode"/> order.</summary>
    public static readonly IReadOnlyList<string> All = new[] { "test", "off", "no-fill", "fail-init", "slow" };

    public static string Of(AdMode mode) => (uint)mode < (uint)All.Count ? All[(int)mode] : All[0];

    /// <summary>The mode a name stands for, spelled exactly as in <see cref="All"/>.</summary>
    public static bool TryParse(string? name, out AdMode mode)
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (All[i] != name) continue;
            mode = (AdMode)i;
            return true;
        }
        mode = AdMode.Test;
        return false;
    }
}
