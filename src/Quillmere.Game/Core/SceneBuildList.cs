using Quillmere.Engine;

namespace Quillmere.Game.Core;

/// <summary>The game's scenes in build order: the menu, the star chart, then the thirty rescues.</summary>
public static class SceneBuildList
{
    public const int RescueCount = 30;
    public const string Menu = "GameMenu";
    public const string Chart = "Level Select";

    /// <summary>Scene name of rescue N ("Level 01" ... "Level 30").</summary>
    public static string Rescue(int n) => $"Level {n:00}";

    /// <summary>Build index of rescue N.</summary>
    public static int RescueIndex(int n) => n + 1;

    public static IEnumerable<string> Names()
    {
        yield return Menu;
        yield return Chart;
        for (int n = 1; n <= RescueCount; n++) yield return Rescue(n);
    }

    [StartupHook]
    static void Register() => World.Active.Scenes.SetBuildList(Names());
}
