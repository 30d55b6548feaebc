using System.Globalization;
using Quillmere.Engine;
using Quillmere.Game.Ads;
using Quillmere.Game.Interface;

namespace Quillmere.Game.Core;

/// <summary>
/// The level controller. Stand-in: the pause flag, the counters and the operations the in-level pages use;
/// the controller's own flow (start, death, completion) comes later.
/// </summary>
public class GameManager : Component
{
    public int AstroCount;
    public int CurrentLvL = 1;
    public int Lives = 3;
    /// <summary>The pause page's root; its parent is the level's canvas.</summary>
    public SceneObject? PauseMenu;

    /// <summary>The one global pause flag that gameplay components read.</summary>
    public static bool isPaused;

    public SceneObject? NextLevelPanel;
    public SceneObject? GameOverMenu;
    public int livesPerContinue = 3;
    public RewardsAd? rewardsAd;
    public bool isGameOver;

    public int TotalAstros { get; set; }
    public int HitsTaken { get; set; }
    public int PerfectDodges { get; set; }
    public float LevelTime { get; set; }
    public bool LevelComplete { get; set; }
    public bool StealthLevel { get; set; }
    public int TimesSpotted { get; set; }

    public HUD? hud;
    public JournalPages? journal;

    public bool ContinueReady => rewardsAd != null && rewardsAd.IsAlive && rewardsAd.IsReady;

    public void resumeGame()
    {
        PauseMenu?.SetActive(false);
        Time.TimeScale = 1f;
        isPaused = false;
    }

    public void resetLvl() => Leave(CurrentLvL + 1);

    public void NextLvL() => Leave(CurrentLvL + 2);

    public void WatchAdToContinue()
    {
        if (rewardsAd != null && rewardsAd.IsAlive) rewardsAd.ShowAd();
    }

    void Leave(int buildIndex)
    {
        Time.TimeScale = 1f;
        isPaused = false;
        SceneObject.World.Scenes.Load(buildIndex);
    }

    /// <summary>"--" for no time, "42.3s" under a minute, "1:05.3" from a minute on.</summary>
    public static string FormatTime(float seconds)
    {
        if (seconds <= 0f) return "--";
        int minutes = (int)(seconds / 60f);
        float rest = seconds - minutes * 60f;
        var c = CultureInfo.InvariantCulture;
        return minutes == 0 ? string.Format(c, "{0:0.0}s", rest) : string.Format(c, "{0}:{1:00.0}", minutes, rest);
    }
}
