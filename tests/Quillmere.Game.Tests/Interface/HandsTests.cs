/*
 * Checks that the HUD, the coaching card and the tool announcements name the controls of the
 * device used last. UseKeys, UsePad and Touch each make one harmless tap, which is enough to
 * change that device, and a following step lets the texts catch up. The coaching test runs on a
 * CoachingRun, the others on a QuietLevel with onboarding already done. On-screen controls are
 * judged by the alpha of their canvas groups, and the compact readouts by their label texts.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;
using Quillmere.Game.Stealth;
using Quillmere.Game.Tests.Level;
using Quillmere.Game.Tests.Stealth;
using Coaching = Quillmere.Game.Interface.Onboarding;

namespace Quillmere.Game.Tests.Interface;

/// <summary>The HUD and the prompts follow the device the player used last: keys, a pad, or the pointer.</summary>
public class HandsTests
{
    static VirtualInputDevices Devices(LevelRun run) => (VirtualInputDevices)run.World.Input.Devices;

    /// <summary>A key that does nothing in a rescue, a pad button that does nothing before rescue 3, a press on open field.</summary>
    static void UseKeys(LevelRun run) => Tap(run, () => Devices(run).SetKey(Key.LeftShift, true), () => Devices(run).SetKey(Key.LeftShift, false));

    /// <summary>
    /// The gamepad has to be present before its button is pressed, and it stays present afterwards.
    /// </summary>
    static void UsePad(LevelRun run)
    {
        Devices(run).GamepadPresent = true;
        Tap(run, () => Devices(run).SetButton(GamepadButton.LeftShoulder, true), () => Devices(run).SetButton(GamepadButton.LeftShoulder, false));
    }

    /// <summary>
    /// Presses at half the screen's width and 0.4 of its height, away from the on-screen controls,
    /// so that the touch changes the device without using a tool.
    /// </summary>
    static void Touch(LevelRun run)
    {
        var middle = new Vector2(run.World.Rendering.ScreenWidth / 2f, run.World.Rendering.ScreenHeight * 0.4f);
        Tap(run, () => Devices(run).SetPointer(0, middle, true), () => Devices(run).SetPointer(0, middle, false));
    }

    /// <summary>
    /// The state is set before each step, so one frame sees the press and the next the release.
    /// Without the second step, two taps in a row could merge into a single hold.
    /// </summary>
    static void Tap(LevelRun run, Action down, Action up)
    {
        down();
        run.Step();
        up();
        run.Step();
    }

    [Fact]
    public void The_coaching_names_the_hands_in_use_and_follows_a_rebinding()
    {
        using var coach = new CoachingRun();
        var run = coach.Run;
        coach.Step(3);
        Assert.Equal(Coaching.MoveText, coach.CardText);
        UseKeys(run);
        coach.Step();
        Assert.Equal("Arrow keys to move", coach.CardText);
        UsePad(run);
        coach.Step();
        Assert.Equal("Left stick to move", coach.CardText);
        Touch(run);
        coach.Step();
        Assert.Equal(Coaching.MoveText, coach.CardText); // the game's own words, as they stand

        // Holding Up completes the move step and also makes the keyboard the last device, which is
        // why the next card names Space.
        coach.Hold(Key.Up, 40);
        Assert.Equal(2, coach.Coach.CurrentStep);
        Assert.Equal("Press Space to DASH through danger.\nYou're invincible while dashing!", coach.CardText);

        // The change is made on a clone and takes effect through ControlMap.Use. No device is
        // touched in between, so the card has to notice the new bindings by itself.
        var moved = ControlMap.Bindings.Clone();
        moved.Rebind(ControlMap.Dodge, Key.K);
        ControlMap.Use(moved);
        coach.Step();
        Assert.Equal("Press K to DASH through danger.\nYou're invincible while dashing!", coach.CardText);
        UsePad(run);
        coach.Step();
        Assert.Equal("Press A to DASH through danger.\nYou're invincible while dashing!", coach.CardText);
        Touch(run);
        coach.Step();
        Assert.Equal(Coaching.DashText, coach.CardText);

        // The rebound key must also complete the step, not just appear in its text.
        coach.Hold(Key.K, 1);
        Assert.Equal(3, coach.Coach.CurrentStep);
    }

    static float Alpha(string path) => LevelRun.Find(path).GetComponent<CanvasGroup>()!.alpha;

    static HudHands Hands(LevelRun run) => run.Gm.hud!.hands!;

    /// <summary>
    /// Gives null for a tool that has no readout in the current level, so a missing tool shows up
    /// as a difference in the comparison.
    /// </summary>
    static string?[] Readouts(LevelRun run)
    {
        var h = Hands(run);
        return [h.dash?.label.text, h.ping?.label.text, h.cloak?.label.text];
    }

    [Fact]
    public void Keys_and_pads_clear_the_field_and_a_touch_brings_the_controls_back()
    {
        // Level 6 is where the cloak is announced, after the ping in level 3, so the three tools
        // are all on screen here.
        using var run = QuietLevel.Start(6, "{\"onboardingDone\": true}");
        run.Step(4);
        var hands = Hands(run);
        string[] onScreen = ["UI/Joystick", "UI/Dodge", "UI/Ping", "UI/Cloak"];
        Assert.All(onScreen, p => Assert.Equal(1f, Alpha(p)));
        Assert.Equal(0f, hands.compact!.SceneObject.GetComponent<CanvasGroup>()!.alpha);

        UseKeys(run);
        // Runs just past the fade, so the alphas can be compared with exact end values.
        run.RunRealSeconds(HudHands.FadeTime + 0.05f);
        Assert.All(onScreen, p => Assert.Equal(0f, Alpha(p)));
        Assert.Equal(1f, hands.compact.SceneObject.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(new string?[] { "DASH  Space", "PING  P", "CLOAK  C" }, Readouts(run));

        UsePad(run);
        run.Step();
        Assert.Equal(new string?[] { "DASH  A", "PING  X", "CLOAK  Y" }, Readouts(run));

        // A tool used by its key shows its charge in the readout, the DASH too.
        Tap(run, () => Devices(run).SetButton(GamepadButton.West, true), () => Devices(run).SetButton(GamepadButton.West, false));
        Tap(run, () => Devices(run).SetButton(GamepadButton.South, true), () => Devices(run).SetButton(GamepadButton.South, false));
        run.Step();
        Assert.True(hands.ping!.ring.fillAmount < 0.1f);
        // A used tool is dimmed to 0.55 while it recharges, and its ring starts again from nearly
        // empty. The cloak was not used and stays at full alpha.
        Assert.Equal(0.55f, hands.ping.group.alpha);
        Assert.True(hands.dash!.ring.fillAmount < 0.1f);
        Assert.Equal(1f, hands.cloak!.group.alpha);

        Touch(run);
        run.RunRealSeconds(HudHands.FadeTime + 0.05f);
        Assert.Equal(1f, Alpha("UI/Joystick"));
        Assert.Equal(1f, Alpha("UI/Dodge"));
        // The returning touch controls must not overwrite the recharge dimming: Ping comes back to
        // 0.55 while the others reach 1.
        Assert.Equal(0.55f, Alpha("UI/Ping"), 3); // recharging, as the tool buttons show it
        Assert.Equal(1f, Alpha("UI/Cloak"));
        Assert.Equal(0f, hands.compact.SceneObject.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void A_rescue_started_from_the_keyboard_opens_with_the_field_clear()
    {
        using var run = QuietLevel.Start(6, "{\"onboardingDone\": true}");
        // The device is set before the level restarts, so the new HUD begins with it. After three
        // frames the controls are already at 0, without the wait for FadeTime that a change during
        // play needs.
        run.World.Input.LastDevice = InputDevice.Keyboard;
        run.Gm.resetLvl();
        run.Step(3);
        Assert.Equal(0f, Alpha("UI/Joystick"));
        Assert.Equal(0f, Alpha("UI/Dodge"));
    }

    /// <summary>
    /// The level picks the tool and the device picks the name in brackets. With no device used, the
    /// announcement keeps its constant wording.
    /// </summary>
    [Theory]
    [InlineData(3, null, Abilities.PingAnnouncement)]
    [InlineData(3, InputDevice.Keyboard, "New: PING (P) shows what's out there")]
    [InlineData(6, InputDevice.Gamepad, "New: CLOAK (Y) hides you from searchlights")]
    public void Announcements_name_the_tools_key_or_button(int level, InputDevice? device, string expected)
    {
        using var run = QuietLevel.Start(level, "{\"onboardingDone\": true}");
        // The tap comes before the two seconds are run, so the device is already known when the
        // text appears.
        if (device == InputDevice.Keyboard) UseKeys(run);
        if (device == InputDevice.Gamepad) UsePad(run);
        run.RunRealSeconds(2f);
        // Other floating texts may be on screen as well, so the expected one has to be among them,
        // matching in full.
        var said = SceneObject.FindObjectsOfType<WorldText>().Where(t => t.SceneObject.Name == "FloatingText").Select(t => t.text);
        Assert.Contains(expected, said);
    }
}
