/*
 * Plays the "watch a way through" feature end to end through a RecordedGame, pressing keys, pads
 * and buttons as a player would. Tests first bring the failure count to three or call Watch
 * directly, then follow GameManager.Flown from Pilot to PilotThenPlayer as the controls change
 * hands. PilotWatch supplies the take-over bar and WayThrough the count of failures. Where the
 * result matters, the game is closed at the end and its recordings are inspected, since Close
 * hands over the finished runs.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Autopilot;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;
using Quillmere.Game.Replay;
using Quillmere.Game.Tests.Replay;

namespace Quillmere.Game.Tests.Autopilot;

/// <summary>
/// "Watch a way through": offered once a rescue has failed three times in a sitting, flown by the pilot from the
/// start, handed to the player by a key, the pad's button, a tap or the player's own flying, and worth at most
/// two stars after a take-over and nothing without one.
/// </summary>
public class WayThroughTests
{
    const int Rescue = 2;

    /// <summary>
    /// Throws rather than returning null, so a world without the feature fails at once with a clear
    /// message.
    /// </summary>
    static WayThrough Way(RecordedGame g) => WayThrough.For(g.World) ?? throw new InvalidOperationException("no way through");

    static bool OfferShown(RecordedGame g) =>
        SceneObject.FindObjectsOfType<Button>().Any(b => b.Name == "WatchWayThrough");

    /// <summary>
    /// The scene is given as its build index in text, worked out from the rescue number. The
    /// default save has onboarding done, which keeps the coaching out of the way.
    /// </summary>
    static RecordedGame Boot(int rescue = Rescue, string save = "{\"onboardingDone\": true}") =>
        new(SceneBuildList.RescueIndex(rescue).ToString(), save: save);

    [Fact]
    public void The_game_over_page_offers_the_pilot_on_the_third_failure_and_not_before()
    {
        using var g = Boot();
        g.GetShotDown();
        Assert.True(g.Until(() => g.Gm.GameOverMenu!.ActiveSelf, 3f));
        g.Seconds(0.5f);
        Assert.False(OfferShown(g));             // one failure: the page as it always was
        // Starting over from the game over page adds no failure of its own: the crash counted one,
        // and the restart key below brings the count to two.
        g.Click("Start this rescue over");
        g.Step(2);
        g.Tap(Key.R);                            // two: left without everyone aboard
        g.Step(2);
        Assert.Equal(2, Way(g).Failures(Rescue));
        g.GetShotDown();
        Assert.True(g.Until(() => g.Gm.GameOverMenu!.ActiveSelf, 3f));
        g.Seconds(0.5f);
        Assert.True(OfferShown(g));              // the third

        g.Click(WayThrough.OfferText);
        g.Step(2);
        Assert.Equal(SceneBuildList.Rescue(Rescue), g.World.Scenes.Active.Name);
        Assert.Equal(FlownBy.Pilot, g.Gm.Flown);
        Assert.NotNull(SceneObject.FindObjectOfType<Quillmere.Game.Autopilot.Autopilot>());
        // Accepting the offer neither clears the count nor adds to it.
        Assert.Equal(3, Way(g).Failures(Rescue));
    }

    [Fact]
    public void A_clear_that_left_astronauts_behind_counts_as_a_failure_and_its_results_page_offers_the_pilot_then_a_full_clear_ends_the_offer()
    {
        using var g = Boot();
        // Two restarts with astronauts still out there make two failures, so the poor clear that
        // follows is the third.
        g.Tap(Key.R);
        g.Step(2);
        g.Tap(Key.R);
        g.Step(2);
        // Straight into the portal, everyone left out there: the third unsuccessful attempt.
        g.Step(3);
        var portal = SceneObject.FindObjectOfType<Quillmere.Game.Core.Portal>()!;
        // Setting the ship down on the portal ends the level without flying there, with nobody
        // picked up.
        g.Ship.Transform.Position = portal.Transform.Position;
        Assert.True(g.Until(() => g.Gm.LevelComplete, 5f));
        g.Seconds(0.5f);
        Assert.Equal(1, g.Gm.Stars);
        Assert.True(OfferShown(g));

        // A full clear (the pilot's own, flown for the player as with --autopilot) wipes the count.
        g.Click("Fly it again");
        g.Step(2);
        // Boards the pilot directly, not through Watch, so this clear counts as the player's own
        // and can wipe the failures.
        AutopilotSwitch.Board();
        Assert.True(g.Until(() => g.Gm.LevelComplete, 90f), "the pilot did not clear the rescue");
        Assert.Equal(g.Gm.TotalAstros, g.Gm.AstroCount);
        g.Seconds(0.5f);
        Assert.False(OfferShown(g));
        g.Click("Back to star chart");
        g.Step(3);
        Assert.Equal(0, Way(g).Failures(Rescue));
    }

    [Fact]
    public void The_chart_offers_the_pilot_beside_a_rescue_failed_three_times_and_only_there()
    {
        using var g = Boot();
        // The test boots straight into the rescue, so the unlock has to be written by hand for the
        // chart.
        Prefs.SetInt(GameManager.UnlockedKey, Rescue); // as if flown there from the chart
        for (int i = 0; i < 3; i++)
        {
            g.Tap(Key.R);
            g.Step(2);
        }
        g.Tap(Key.Escape);
        g.Click("Leave to star chart");
        g.Step(3);
        Assert.Equal(SceneBuildList.Chart, g.World.Scenes.Active.Name);
        var offers = SceneObject.FindObjectsOfType<Button>().Where(b => b.Name == LvLunlock.WatchOfferName).ToList();
        // Single also proves that no other rescue on the chart carries an offer; the parent's name
        // then shows it sits beside the right one.
        var offer = Assert.Single(offers);
        Assert.Equal("Rescue" + Rescue, offer.Transform.Parent!.SceneObject.Name);

        // Pressed at the button's real pixel and released a step later, so the tap goes through
        // pointer handling like a finger's.
        var at = ScreenPoints.PixelOf((RectTransform)offer.Transform);
        g.Devices.SetPointer(0, at, true);
        g.Step();
        g.Devices.SetPointer(0, at, false);
        g.Step(2);
        Assert.Equal(SceneBuildList.Rescue(Rescue), g.World.Scenes.Active.Name);
        Assert.Equal(FlownBy.Pilot, g.Gm.Flown);
    }

    public static TheoryData<string> Hands => new() { "key", "pad", "tap", "arrows", "ping button" };

    [Theory]
    [MemberData(nameof(Hands))]
    public void The_player_takes_the_rocket_from_the_pilot_by_key_pad_button_tap_or_just_flying(string how)
    {
        // The ping button case needs a rescue where that ability is present; the others use the
        // usual one.
        int rescue = how == "ping button" ? Quillmere.Game.Stealth.Abilities.PingLevel : Rescue;
        using var g = Boot(rescue);
        Way(g).Watch(rescue);
        g.Step(2);
        var watch = SceneObject.FindObjectOfType<PilotWatch>()!;
        Assert.True(watch.Watching);
        g.Seconds(2f);
        // Shows the pilot is really moving the rocket before the hand-over, otherwise the checks
        // afterwards would prove little.
        Vector2 start = g.Ship.Transform.Position2;
        g.Seconds(1f);
        Assert.True(Vector2.Distance(start, g.Ship.Transform.Position2) > 0.5f, "the pilot is not flying");
        Assert.True(watch.Bar!.SceneObject.ActiveInHierarchy);

        switch (how)
        {
            case "key": g.Tap(Key.T); break;
            case "pad":
                // The pad has to be reported as present before its button is pressed.
                g.Devices.GamepadPresent = true;
                g.Devices.SetButton(GamepadButton.RightShoulder, true);
                g.Step();
                g.Devices.SetButton(GamepadButton.RightShoulder, false);
                g.Step();
                break;
            case "tap": g.Click(PilotWatch.TakeOverText); break;
            case "arrows": g.Hold(Key.Down, 0.1f); break;
            case "ping button":
                // Pressing an ability's button counts as the player flying, though it is neither
                // the take-over button nor the stick.
                var disc = (RectTransform)g.Gm.GetComponent<Quillmere.Game.Stealth.Abilities>()!.ping!.root.Find("Disc")!;
                var at = ScreenPoints.PixelOf(disc);
                g.Devices.SetPointer(0, at, true);
                g.Step();
                g.Devices.SetPointer(0, at, false);
                g.Step();
                break;
        }

        Assert.False(watch.Watching);
        Assert.Equal(FlownBy.PilotThenPlayer, g.Gm.Flown);
        Assert.Null(SceneObject.FindObjectOfType<Quillmere.Game.Autopilot.Autopilot>());
        Assert.False(watch.Bar.SceneObject.ActiveInHierarchy);
        // From now on the rocket answers the player alone.
        g.Seconds(1f);
        // With no input held the rocket must come nearly to rest, which shows the pilot's last
        // stick value was let go.
        Assert.True(g.Ship.Velocity.Length() < 0.2f, $"still moving at {g.Ship.Velocity} with nobody at the stick");
        g.Hold(Key.Left, 0.4f);
        Assert.True(g.Ship.Velocity.X < -2f, $"the player's stick moves it: {g.Ship.Velocity}");

        var run = g.Close().Last();
        Assert.True(run.Header.WayThrough);
        // At 60 steps a second the pilot has about 3 s, some 180 frames, and the player 1.4 s,
        // some 84; the bounds leave room on both sides.
        Assert.InRange(run.Header.PilotFrames, 150, run.Header.Result.Frames - 30);
        Assert.False(run.Header.FlownByPilot);
    }

    [Fact]
    public void Arrows_held_when_the_watch_begins_do_not_take_over_until_let_go_and_pressed_again()
    {
        using var g = Boot();
        // Held before the watch starts, like a player still steering when the page closes. Neither
        // holding on nor letting go may take over; only a fresh press does.
        g.Devices.SetKey(Key.Up, true);
        g.Step(2);
        Way(g).Watch(Rescue);
        g.Seconds(1f);
        Assert.Equal(FlownBy.Pilot, g.Gm.Flown);
        g.Devices.SetKey(Key.Up, false);
        g.Step(2);
        Assert.Equal(FlownBy.Pilot, g.Gm.Flown);
        g.Tap(Key.Up);
        Assert.Equal(FlownBy.PilotThenPlayer, g.Gm.Flown);
    }

    [Fact]
    public void The_take_over_bar_names_the_binding_of_the_hands_in_use_and_leaves_the_back_key_to_pause()
    {
        using var g = Boot();
        Way(g).Watch(Rescue);
        g.Step(2);
        var watch = SceneObject.FindObjectOfType<PilotWatch>()!;
        Assert.Equal("", watch.KeysLine!.text); // with the pointer the button says it all
        // Set by hand, so the prompt can be checked for each device without sending a key or
        // button that might itself take over.
        g.World.Input.LastDevice = InputDevice.Keyboard;
        g.Step();
        Assert.Equal("or press T", watch.KeysLine.text);
        g.World.Input.LastDevice = InputDevice.Gamepad;
        g.Step();
        Assert.Equal("or press RB", watch.KeysLine.text);

        // Escape pauses the game, yet the watch goes on: it is not taken as the player reaching
        // for the controls.
        g.Tap(Key.Escape);
        Assert.True(GameManager.isPaused);
        Assert.True(watch.Watching);
    }

    [Fact]
    public void The_coaching_waits_while_the_pilot_flies_rescue_1_and_starts_from_its_first_step_on_a_take_over()
    {
        // An empty save leaves onboarding undone, so the coaching is live here, unlike in the
        // other tests.
        using var g = Boot(1, save: "{}");
        Way(g).Watch(1);
        g.Step(2);
        var coach = g.Gm.GetComponent<Quillmere.Game.Interface.Onboarding>()!;
        g.Seconds(3f);
        Assert.Equal(FlownBy.Pilot, g.Gm.Flown);
        Assert.Equal(0, coach.CurrentStep);
        Assert.Null(coach.box); // no card at all

        g.Tap(Key.T);
        g.Step(2);
        // The step goes from 0 to 1 only after the take-over, so distance the pilot covered has
        // not ticked off the move step.
        Assert.Equal(1, coach.CurrentStep); // the pilot's flying was not the player's move
        Assert.True(coach.box!.SceneObject.ActiveInHierarchy);
        // The player's own flying now completes step 1, while onboarding as a whole stays
        // unfinished.
        g.Hold(Key.Left, 1.5f);
        Assert.True(coach.Taken(1));
        Assert.False(SaveSystem.Data.onboardingDone);
    }

    [Fact]
    public void A_clear_after_taking_over_earns_two_stars_at_most_and_one_without_taking_over_earns_nothing()
    {
        using var g = Boot(rescue: 1);
        var way = Way(g);

        // Watched to the end: the pilot's clear, not the player's.
        way.Watch(1);
        g.Step(2);
        Assert.True(g.Until(() => g.Gm.LevelComplete, 90f), "the pilot did not clear rescue 1");
        g.Seconds(1f);
        Assert.Equal(0, g.Gm.Stars);
        Assert.Equal(0, SaveSystem.GetStars(1));
        Assert.Equal(0, SaveSystem.Data.stardust);
        Assert.Equal(0f, SaveSystem.GetBestTime(1));
        // A default of 1 means a key never written also reads as only the first rescue unlocked.
        Assert.Equal(1, Prefs.GetInt(GameManager.UnlockedKey, 1));
        Assert.Equal(JournalText.PilotHint, g.Gm.journal!.resultsHint!.text);
        Assert.False(g.Gm.journal.nextButton!.interactable);

        // Watched until everyone is aboard and the portal is near, then flown in by the player, unseen.
        way.Watch(1);
        g.Step(2);
        var portal = SceneObject.FindObjectOfType<Quillmere.Game.Core.Portal>()!;
        // Waits until the only thing left is the short flight in, so the player's part cannot
        // change how many are aboard.
        Assert.True(g.Until(() => g.Gm.AstroCount == g.Gm.TotalAstros
            && Vector2.Distance(g.Ship.Transform.Position2, portal.Transform.Position2) < 3.5f, 90f));
        // Being spotted could cost a star by itself; ruling it out before and after the hand-over
        // leaves the take-over as the reason for the cap.
        Assert.Equal(0, g.Gm.TimesSpotted);
        g.Tap(Key.T);
        Assert.True(g.FlyToward(() => portal.Transform.Position2, () => g.Gm.LevelComplete, 10f), "the player did not reach the portal");
        Assert.Equal(0, g.Gm.TimesSpotted);       // worth three stars when flown alone
        Assert.Equal(GameManager.StarsAfterTakeOver, g.Gm.Stars);
        Assert.Equal(2, SaveSystem.GetStars(1));
        // Two stars' worth of stardust, the perfect dodges and the first-clear bonus. The bonus is
        // still paid because the watched clear earned nothing and did not use it up.
        Assert.Equal(2 * g.Gm.stardustPerStar + g.Gm.PerfectDodges * g.Gm.stardustPerPerfect + g.Gm.firstClearBonus, SaveSystem.Data.stardust);
        Assert.Equal(2, Prefs.GetInt(GameManager.UnlockedKey, 1));
        g.Seconds(1f);
        Assert.Equal(JournalText.TakenOverHint, g.Gm.journal!.resultsHint!.text);

        // Both recordings play back to the same end, stars included; neither is kept as the best.
        var runs = g.Close().Where(r => r.Header.Result.Outcome == RunOutcome.Cleared).ToList();
        // Only cleared runs are compared, in order: the fully watched one with 0 stars, then the
        // taken-over one with 2.
        Assert.Equal(new[] { 0, 2 }, runs.Select(r => r.Header.Result.Stars));
        Assert.True(runs[0].Header.FlownByPilot);
        foreach (var run in runs)
        {
            // Replaying without a window must reach the recorded result, so the hand-over has to
            // be reproduced from the recording as well.
            var v = ReplayPlayer.PlayHeadless(run);
            Assert.True(v.Matched, v.Summary);
        }
    }
}
