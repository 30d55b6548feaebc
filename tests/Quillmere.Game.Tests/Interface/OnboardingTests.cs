/*
 * Plays the first-flight coaching card in a booted level and checks which step it shows, its text,
 * its chimes and the onboardingDone flag it leaves in the save. The steps run 1 move, 2 dash, 3
 * searchlights, 4 astronauts, 5 portal, and a test moves on by doing in the game what the current
 * step asks for. Most of the tests start with FlyUntilMoved to get past step 1, and then dash, let
 * game time pass, rescue or enter the portal through the run. Step 0 means the card is gone. A
 * second run started from the first one's save file shows what carries over.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;
using Quillmere.Game.Tests.Level;
using Coaching = Quillmere.Game.Interface.Onboarding;

namespace Quillmere.Game.Tests.Interface;

public class OnboardingTests
{
    /// <summary>
    /// Flies west, away from the crates and the drifting asteroid, until the card leaves step 1: through the
    /// actions as the on-screen joystick and DASH button feed them, so the card keeps the pointer's words.
    /// </summary>
    static void FlyUntilMoved(CoachingRun run, bool dashAtOnce = false)
    {
        // The same finger object must set and release the controls, since it identifies the source
        // of the input. Dash is held for a single frame, the one in which the movement starts.
        var move = ControlMap.Get(ControlMap.Move);
        var dodge = ControlMap.Get(ControlMap.Dodge);
        var finger = new object();
        move.SetControl(finger, new Vector2(-1f, 0f));
        if (dashAtOnce) dodge.SetControl(finger, true);
        run.Step();
        dodge.SetControl(finger, false);
        // The limit of 180 frames turns a card stuck on step 1 into a failed assertion below
        // instead of an endless loop.
        for (int i = 0; i < 180 && run.Coach.CurrentStep == 1; i++) run.Step();
        move.SetControl(finger, Vector2.Zero);
        run.Step();
        // Only leaving step 1 is checked, because the next step depends on the caller: 2 after
        // plain movement, 3 when the dash came along with it.
        Assert.NotEqual(1, run.Coach.CurrentStep);
    }

    /// <summary>
    /// Reads the flag from the save file on disk, while SaveSystem.Data holds the copy in memory.
    /// </summary>
    static bool SavedDone(LevelRun run) => run.SaveFile().GetProperty("onboardingDone").GetBoolean();

    [Fact]
    public void A_first_flight_walks_through_the_five_steps_in_order_each_chiming_once()
    {
        using var run = new CoachingRun();
        var gm = run.Run.Gm;
        var card = Assert.IsType<RectTransform>(run.Card!.Transform);
        Assert.Equal(new Vector2(920f, 190f), card.SizeDelta);
        // Drawn under the pause page.
        Assert.Equal(gm.PauseMenu!.Transform.SiblingIndex - 1, card.SiblingIndex);
        Assert.Equal(1, run.Coach.CurrentStep);
        Assert.Equal(Coaching.MoveText, run.CardText);
        Assert.True(run.CardShown);

        FlyUntilMoved(run);
        Assert.Equal(2, run.Coach.CurrentStep);
        Assert.Equal("Tap DASH to zip through danger.\nYou're invincible while dashing!", run.CardText);

        // The DASH button pulses every 0.9 s and always settles back on the size the HUD holds it at.
        var dodge = (RectTransform)LevelRun.Find("UI/Dodge").Transform;
        // The resting size comes from the HUD, so the pulse is measured against what the HUD
        // really uses. A peak more than a tenth above it counts as a pulse.
        float rest = gm.hud!.dodgeScale;
        float biggest = 0f;
        for (int i = 0; i < 120; i++)
        {
            run.Step();
            biggest = MathF.Max(biggest, dodge.LocalScale.X);
        }
        Assert.True(biggest > rest * 1.1f, $"no pulse: {biggest} against {rest}");
        run.Dash();
        Assert.Equal(3, run.Coach.CurrentStep);
        Assert.Equal("Keep out of the searchlights.\nIf one spots you, it hunts you!", run.CardText);
        run.Seconds(0.5f);
        Assert.Equal(rest, dodge.LocalScale.X, 3);

        // A little over 5 s of game time from the dash.
        run.Seconds(4.3f);
        // Half a second has already passed since the dash, so this is 4.8 s and step 3 must still
        // hold. The next 0.3 s makes 5.1 s, just past the limit.
        Assert.Equal(3, run.Coach.CurrentStep);
        run.Seconds(0.3f);
        Assert.Equal(4, run.Coach.CurrentStep);
        Assert.Equal("Rescue all the astronauts  (0/3)", run.CardText);

        run.Run.PutPlayerAt("Astronauts/Astro 1");
        run.Step();
        Assert.Equal("Rescue all the astronauts  (1/3)", run.CardText);
        run.Run.RescueAll();
        run.Step();
        Assert.Equal(5, run.Coach.CurrentStep);
        Assert.Equal("Fly into the portal!", run.CardText);
        // Reaching step 5 is not enough: the flag stays false until the rocket has gone through
        // the portal.
        Assert.False(SaveSystem.Data.onboardingDone);

        run.Run.PutPlayerAt("Portal");
        for (int i = 0; i < 120 && run.Coach.CurrentStep == 5; i++) run.Step();
        Assert.True(gm.LevelComplete);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, run.StepsShown());
        // Step 4 ends on the frame of the last pickup, whose pitch can pass for the chime; the others are clear.
        foreach (int step in new[] { 1, 2, 3, 5 }) Assert.Equal(1, run.ChimesLeaving(step));

        // The loop above stops on the frame that leaves step 5, and the card is looked for one
        // frame later.
        run.Step();
        Assert.Null(run.Card);
        Assert.True(SavedDone(run.Run));

        // Done for good: a later visit shows no card and plays unfrozen, with no card of any kind holding it.
        using var again = new CoachingRun(save: File.ReadAllText(run.Run.Game.DataPath("save.json")));
        again.Step(30);
        Assert.Null(again.Card);
        Assert.Empty(again.StepsShown());
        Assert.False(GameManager.isPaused);
    }

    [Fact]
    public void A_dash_during_the_first_step_skips_the_dash_step_without_a_chime()
    {
        using var run = new CoachingRun();
        FlyUntilMoved(run, dashAtOnce: true);
        run.Step(10);

        Assert.Equal(3, run.Coach.CurrentStep);
        Assert.Equal(new[] { 1, 3 }, run.StepsShown());
        // Counts chimes over the whole run, so together with the next line it proves that the only
        // one came from leaving step 1.
        Assert.Equal(1, run.Frames.Sum(f => f.Pitches.Count(CoachingRun.IsChime)));
        Assert.Equal(1, run.ChimesLeaving(1));

        // The skipped step was learned all the same: seeing the rest through finishes the coaching.
        Assert.True(run.Coach.Taken(2));
        run.Seconds(Coaching.LightsTime + 0.5f);
        run.Run.RescueAll();
        run.Step();
        Assert.Equal(5, run.Coach.CurrentStep);
        run.Run.EnterPortal();
        Assert.True(SavedDone(run.Run));
    }

    [Fact]
    public void The_card_hides_under_the_pause_page_and_the_searchlight_step_waits_out_the_pause()
    {
        using var run = new CoachingRun();
        FlyUntilMoved(run);
        run.Dash();
        Assert.Equal(3, run.Coach.CurrentStep);
        run.Seconds(2f);

        run.Run.Press(Key.Escape);
        Assert.True(GameManager.isPaused);
        Assert.False(run.CardShown);
        // Ten paused seconds are twice what step 3 lasts, so a timer that ran on under the pause
        // page would show step 4 here.
        run.Seconds(10f);
        Assert.Equal(3, run.Coach.CurrentStep);
        Assert.False(run.CardShown);

        run.Run.Press(Key.Escape);
        Assert.False(GameManager.isPaused);
        Assert.True(run.CardShown);
        Assert.Equal(3, run.Coach.CurrentStep);
        // The 2 s before the pause and these 3.5 s make 5.5 s, past the limit of about 5 s. A
        // timer that started over on resuming would still be on step 3.
        run.Seconds(3.5f);
        Assert.Equal(4, run.Coach.CurrentStep);
    }

    [Fact]
    public void Leaving_through_the_portal_before_every_step_was_taken_keeps_the_coaching_for_the_next_visit()
    {
        string saved;
        using (var run = new CoachingRun())
        {
            // Never dashed: the card still waits on step 2 when the rocket leaves through the portal.
            FlyUntilMoved(run);
            Assert.Equal(2, run.Coach.CurrentStep);
            run.Run.RescueAll();
            run.Run.EnterPortal();

            Assert.True(run.Run.Gm.LevelComplete);
            Assert.Null(run.Card);
            Assert.Equal(0, run.Coach.CurrentStep);
            Assert.False(run.Coach.AllTaken);
            Assert.False(SavedDone(run.Run));
            Assert.Equal(0, run.ChimesLeaving(2));
            saved = File.ReadAllText(run.Run.Game.DataPath("save.json"));
        }

        // Progress within the coaching is not kept: step 1 was taken in the first run, yet the
        // next visit begins with it again.
        using var again = new CoachingRun(save: saved);
        Assert.Equal(1, again.Coach.CurrentStep);
        Assert.Equal(Coaching.MoveText, again.CardText);
        Assert.True(again.CardShown);
    }

    [Fact]
    public void Restarting_before_the_end_starts_the_coaching_over()
    {
        using var run = new CoachingRun();
        FlyUntilMoved(run);
        run.Run.Gm.resetLvl();
        run.Run.Step(2);

        // The coach is fetched again from the current game manager, because the restart may have
        // replaced the one the run began with.
        var coach = run.Run.Gm.GetComponent<Coaching>()!;
        Assert.Equal(1, coach.CurrentStep);
        Assert.False(SaveSystem.Data.onboardingDone);
    }

    [Fact]
    public void Scene_tutorial_cards_give_way_to_the_coaching_on_level_one()
    {
        SceneObject? card = null;
        // The card is built before the level starts and names itself as its tutorial object. The
        // coaching must then switch it off and remove its component, with time running at normal
        // speed.
        using var run = new LevelRun(beforeStart: _ =>
        {
            card = new SceneObject("Tutorial Card");
            card.AddComponent<Tutorial>().tutorial = card;
        });
        run.Step(2);

        Assert.False(card!.ActiveSelf);
        Assert.Null(card.GetComponent<Tutorial>());
        Assert.False(GameManager.isPaused);
        Assert.Equal(1f, Time.TimeScale);
    }
}
