/*
 * Covers the ways a level stops: death, the continue that revives the rocket, the pause page, a
 * tutorial card and the app going to the background. Death is triggered by setting Lives to 0 and
 * stepping; the level then runs through a short dying phase before the game over page opens and
 * freezes time. Each test checks that GameManager's pages, its isPaused flag and the global time
 * scale agree, since these are separate pieces of state that must change together. Where a scene
 * reloads, the manager is fetched again through run.Gm.
 */
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Game.Core;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Tests.Level;

public class DeathAndPauseTests
{
    /// <summary>
    /// Reduced motion removes the slowdown but not the wait, so both cases share the same timings.
    /// </summary>
    [Theory]
    [InlineData(false, 0.3f)]
    [InlineData(true, 1f)]
    public void Lives_at_zero_go_dark_slow_time_and_open_the_game_over_page_after_real_time(bool reduceMotion, float dyingScale)
    {
        using var run = new LevelRun(save: reduceMotion ? """{ "reduceMotion": true }""" : null);
        var gm = run.Gm;
        gm.Lives = 0;
        run.Step();

        Assert.True(gm.isGameOver);
        Assert.True(Ghost.Instance!.ControlsLocked);
        Assert.Equal(dyingScale, Time.TimeScale);
        Assert.False(gm.GameOverMenu!.ActiveSelf);

        // The page must open between 0.75 and 0.85 real seconds after the step. The wait has to
        // ignore the time scale: 0.8 seconds of game time at 0.3 would take about 2.7 real
        // seconds.
        run.RunRealSeconds(0.75f);
        Assert.False(gm.GameOverMenu.ActiveSelf);
        run.RunRealSeconds(0.1f);
        Assert.True(gm.GameOverMenu.ActiveSelf);
        Assert.False(gm.PauseMenu!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(GameManager.isPaused);

        // The clock stopped with the death; the page stays up.
        float time = gm.LevelTime;
        run.Step(60);
        Assert.Equal(time, gm.LevelTime);
        Assert.True(gm.GameOverMenu.ActiveSelf);
    }

    [Fact]
    public void The_continue_closes_the_page_resumes_and_revives()
    {
        using var run = new LevelRun();
        var gm = run.Gm;
        gm.Lives = 0;
        run.RunRealSeconds(1f);
        Assert.True(gm.GameOverMenu!.ActiveSelf);

        gm.Addlives();
        // The continue adds 3 lives to the current number, here 0.
        Assert.Equal(3, gm.Lives);
        Assert.False(gm.isGameOver);
        Assert.False(gm.GameOverMenu.ActiveSelf);
        Assert.False(GameManager.isPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Ghost.Instance!.ControlsLocked);

        // Steps on after the revival to show that the death is not detected a second time.
        run.Step(30);
        Assert.False(gm.isGameOver);
        // A revived rocket can leave through the portal.
        run.EnterPortal();
        Assert.True(gm.LevelComplete);
    }

    /// <summary>
    /// The same call on a living rocket gives 3 + 3 = 6 and must leave the pause alone; resuming
    /// belongs only to a revival after death.
    /// </summary>
    [Fact]
    public void A_continue_while_flying_only_adds_hull()
    {
        using var run = new LevelRun();
        var gm = run.Gm;
        gm.pauseGame();
        gm.Addlives();
        Assert.Equal(6, gm.Lives);
        Assert.True(GameManager.isPaused);
        Assert.True(gm.PauseMenu!.ActiveSelf);
        Assert.False(gm.isGameOver);
    }

    [Fact]
    public void A_reward_landing_while_the_rocket_goes_dark_keeps_the_page_closed()
    {
        using var run = new LevelRun();
        var gm = run.Gm;
        gm.Lives = 0;
        // 0.3 seconds falls inside the dying phase, with the page still pending. The revival has
        // to cancel it, or the page would open over a living rocket during the second that
        // follows.
        run.RunRealSeconds(0.3f);
        gm.Addlives();
        run.RunRealSeconds(1f);
        Assert.False(gm.GameOverMenu!.ActiveSelf);
        Assert.False(GameManager.isPaused);
        Assert.False(gm.isGameOver);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Without_a_game_over_page_the_level_restarts()
    {
        // Both the reference and the object's name are taken away before the start, so neither the
        // field nor a lookup by name can supply a page.
        using var run = new LevelRun(beforeStart: r =>
        {
            r.Gm.GameOverMenu = null;
            LevelRun.Find("UI/GameOverMenu").Name = "Elsewhere";
        });
        var first = run.Gm;
        Assert.Null(first.rewardsAd);
        Assert.False(first.ContinueReady);
        first.Lives = 0;
        run.RunRealSeconds(1f);
        // A different manager instance proves that the scene was really reloaded, not just reset
        // in place.
        Assert.NotSame(first, run.Gm);
        Assert.Equal(2, run.World.Scenes.Active.BuildIndex);
        Assert.Equal((3, false, 1f), (run.Gm.Lives, GameManager.isPaused, Time.TimeScale));
    }

    [Fact]
    public void Escape_pauses_and_resumes()
    {
        using var run = new LevelRun();
        var gm = run.Gm;
        run.Press(Key.Escape);
        Assert.True(GameManager.isPaused);
        Assert.True(gm.PauseMenu!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        run.Press(Key.Escape);
        Assert.False(GameManager.isPaused);
        Assert.False(gm.PauseMenu.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Escape_does_nothing_on_the_results_and_game_over_pages()
    {
        using (var won = new LevelRun())
        {
            won.EnterPortal();
            won.Press(Key.Escape);
            Assert.False(won.Gm.PauseMenu!.ActiveSelf);
            Assert.True(won.Gm.NextLevelPanel!.ActiveSelf);
            Assert.True(GameManager.isPaused);
        }
        using (var lost = new LevelRun())
        {
            lost.Gm.Lives = 0;
            lost.Step();
            // isPaused is still false during the dying phase, so that flag alone cannot tell
            // Escape to do nothing; the game over state has to count too.
            lost.Press(Key.Escape); // while going dark
            Assert.False(lost.Gm.PauseMenu!.ActiveSelf);
            lost.RunRealSeconds(1f);
            lost.Press(Key.Escape);
            Assert.False(lost.Gm.PauseMenu.ActiveSelf);
            Assert.True(lost.Gm.GameOverMenu!.ActiveSelf);
            Assert.Equal(0f, Time.TimeScale);
        }
    }

    [Fact]
    public void A_tutorial_card_freezes_the_level_and_escape_leaves_it_frozen()
    {
        using var run = new LevelRun();
        var card = new SceneObject("Card");
        var tutorial = new SceneObject("Tutorial").AddComponent<Tutorial>();
        // The card is assigned before the first step, so it is in place when the component starts.
        // The component finds the manager by itself.
        tutorial.tutorial = card;
        run.Step();

        var gm = run.Gm;
        Assert.Same(gm, tutorial.gamemanager);
        Assert.True(GameManager.isPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(gm.PauseMenu!.ActiveSelf);

        run.Press(Key.Escape);
        Assert.True(GameManager.isPaused);
        Assert.False(gm.PauseMenu.ActiveSelf);

        // Closing hides the card and nothing more: the game stays paused afterwards.
        tutorial.closetutorial();
        Assert.False(card.ActiveSelf);
        Assert.True(GameManager.isPaused);
    }

    [Fact]
    public void Going_to_the_background_pauses_and_coming_back_does_not_resume()
    {
        using var run = new LevelRun();
        var gm = run.Gm;
        App.NotifyPaused(true);
        Assert.True(GameManager.isPaused);
        Assert.True(gm.PauseMenu!.ActiveSelf);
        // Coming back leaves the pause page up, so the player is not dropped into a moving level.
        App.NotifyPaused(false);
        run.Step();
        Assert.True(GameManager.isPaused);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Going_to_the_background_after_the_level_ended_changes_nothing()
    {
        using var run = new LevelRun();
        run.EnterPortal();
        App.NotifyPaused(true);
        Assert.False(run.Gm.PauseMenu!.ActiveSelf);
        App.NotifyPaused(false);

        // Starts the level afresh to try the other ending. During the dying phase a pause would
        // set the time scale to 0 and put the pause page over the death, so the scale must stay at
        // 0.3.
        run.Gm.resetLvl();
        run.Step();
        var gm = run.Gm;
        gm.Lives = 0;
        run.Step();
        App.NotifyPaused(true);
        Assert.False(gm.PauseMenu!.ActiveSelf);
        Assert.False(GameManager.isPaused);
        Assert.Equal(0.3f, Time.TimeScale);
    }

    [Fact]
    public void A_dead_rocket_drifting_into_the_portal_is_ignored()
    {
        using var run = new LevelRun();
        var gm = run.Gm;
        var portal = LevelRun.Find("Portal").GetComponent<Portal>()!;
        gm.Lives = 0;
        // Death is noticed during a step, so one has to run before the rocket is moved; otherwise
        // it would reach the portal before the game over state is set.
        run.Step();
        Time.TimeScale = 1f; // keep physics going while it drifts in
        run.PutPlayerAt("Portal");
        // The portal's own flag must stay false as well, so that it can still be used after a
        // continue.
        Assert.False(portal.entered);
        Assert.False(gm.LevelComplete);
    }
}
