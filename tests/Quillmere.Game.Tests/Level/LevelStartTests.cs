/*
 * Checks what a level has set up once its first frame is over (counters, pages, labels, added
 * components) and how its clock runs afterwards. Each test boots the fixed test level through
 * LevelRun and reads the results from the controller and the UI objects. Tests that need a
 * different scene change it in beforeStart, which runs after loading but before the first frame,
 * so level start works on the changed scene. The same edit made after the constructor returns
 * would come too late.
 */
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Interface;
using Quillmere.Game.Presentation;
using Quillmere.Game.Stealth;

namespace Quillmere.Game.Tests.Level;

public class LevelStartTests
{
    /// <summary>
    /// Adds nothing to Hazard, so the object built from it stands for a hazard that is not an
    /// Enemyfollow turret.
    /// </summary>
    sealed class TestCharger : Hazard { }

    [Fact]
    public void First_frame_counts_astronauts_hides_the_pages_and_adds_the_shared_machinery()
    {
        SceneObject? turret = null, charger = null;
        // Both objects must exist before the first frame, since level start is what gives the
        // turret its Watcher and switches the charger off.
        using var run = new LevelRun(beforeStart: _ =>
        {
            turret = new SceneObject("Turret");
            turret.AddComponent<Enemyfollow>();
            charger = new SceneObject("Charger");
            charger.AddComponent<TestCharger>();
        });
        var gm = run.Gm;

        Assert.Equal((3, 0, 3, 1), (gm.TotalAstros, gm.AstroCount, gm.Lives, gm.CurrentLvL));
        Assert.False(gm.PauseMenu!.ActiveSelf);
        Assert.False(gm.NextLevelPanel!.ActiveSelf);
        Assert.False(gm.GameOverMenu!.ActiveSelf);
        Assert.False(GameManager.isPaused);
        Assert.Equal(1f, Time.TimeScale);

        Assert.Equal(": 3", LevelRun.Find("UI/Lives").GetComponent<Label>()!.text);
        // The two leading spaces belong to the label's text; the comparison is exact.
        Assert.Equal("  0/3", LevelRun.Find("UI/Astro").GetComponent<Label>()!.text);
        Assert.Equal("Rescue 1", LevelRun.Find("UI/Level").GetComponent<Label>()!.text);
        Assert.NotNull(LevelRun.Find("UI/Lives/Heart").GetComponent<Image>());

        Assert.Same(gm.hud, run.Ui.GetComponent<HUD>());
        Assert.Same(gm.journal, run.Ui.GetComponent<JournalPages>());
        Assert.NotNull(gm.rewardsAd);
        var own = gm.SceneObject;
        Assert.NotNull(own.GetComponent<Quillmere.Game.Interface.Onboarding>());
        Assert.NotNull(own.GetComponent<SpaceAtmosphere>());
        Assert.NotNull(own.GetComponent<FogOfWar>());
        Assert.NotNull(own.GetComponent<HuntedSignals>());
        Assert.NotNull(own.GetComponent<Abilities>());

        Assert.True(gm.StealthLevel);
        Assert.NotNull(turret!.GetComponent<Watcher>());
        Assert.False(charger!.ActiveSelf);

        // Single fails on none as well as on two, so a second framing added at level start would
        // show up here.
        var framing = Assert.Single(SceneObject.FindObjectsOfType<LookaheadFraming>());
        Assert.Equal((12f, 0.1f, false), (framing.lookaheadSmoothing, framing.lookaheadTime, framing.lookaheadIgnoreY));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(30, true)]
    [InlineData(31, false)]
    [InlineData(0, false)]
    public void Stealth_and_fog_follow_the_level_set(int level, bool stealth)
    {
        // The scene stays the same in each case and only the number changes. Stealth covers 1 to
        // 30 inclusive, hence the cases on both sides of each end.
        using var run = new LevelRun(beforeStart: r => r.Gm.CurrentLvL = level);
        Assert.Equal(stealth, run.Gm.StealthLevel);
        Assert.Equal(stealth, GameManager.IsStealthLevel(level));
        Assert.Equal(stealth, run.Gm.GetComponent<FogOfWar>() != null);
        Assert.Equal(stealth, run.Gm.GetComponent<HuntedSignals>() != null);
        Assert.Equal("Rescue " + level, LevelRun.Find("UI/Level").GetComponent<Label>()!.text);
    }

    [Fact]
    public void Hull_bought_twice_starts_the_level_with_five_lives()
    {
        // The fourth upgrade entry is the hull: 2 there on top of the usual 3 lives gives 5.
        using var run = new LevelRun(save: """{ "upgrades": [0, 0, 0, 2] }""");
        Assert.Equal(5, run.Gm.Lives);
        Assert.Equal(": 5", LevelRun.Find("UI/Lives").GetComponent<Label>()!.text);
    }

    [Fact]
    public void The_game_over_page_is_found_by_name_when_not_assigned()
    {
        using var run = new LevelRun(beforeStart: r => r.Gm.GameOverMenu = null);
        Assert.Same(LevelRun.Find("UI/GameOverMenu"), run.Gm.GameOverMenu);
        Assert.False(run.Gm.GameOverMenu!.ActiveSelf);
        Assert.NotNull(run.Gm.rewardsAd);
    }

    [Fact]
    public void Without_a_canvas_parent_there_are_no_pages_but_counting_and_completion_still_work()
    {
        // With GameOverMenu alone cleared the page is still found by name; clearing PauseMenu as
        // well leaves nothing to start the search from.
        using var run = new LevelRun(beforeStart: r =>
        {
            r.Gm.PauseMenu = null;
            r.Gm.GameOverMenu = null;
        });
        var gm = run.Gm;
        Assert.Null(gm.hud);
        Assert.Null(gm.journal);
        Assert.Null(gm.rewardsAd);
        Assert.False(gm.ContinueReady);
        // No ad object exists here, so the call passes simply by not throwing.
        gm.WatchAdToContinue();

        run.RescueAll();
        run.EnterPortal();
        Assert.True(gm.LevelComplete);
        Assert.Equal(3, SaveSystem.GetStars(1));
    }

    [Fact]
    public void Level_time_runs_on_scaled_time_and_stops_while_paused()
    {
        using var run = new LevelRun();
        var gm = run.Gm;
        float before = gm.LevelTime;
        run.Step(60);
        // 60 frames of 1/60 s make one second; three decimals leave room for rounding in the sum.
        Assert.Equal(1f, gm.LevelTime - before, 3);

        gm.pauseGame();
        float paused = gm.LevelTime;
        run.Step(60);
        Assert.Equal(paused, gm.LevelTime);

        gm.resumeGame();
        Time.TimeScale = 0.5f;
        run.Step(60);
        // Counted from the paused reading: 60 frames at half speed add 0.5 s, and the second spent
        // paused is not made up.
        Assert.Equal(paused + 0.5f, gm.LevelTime, 3);
    }
}
