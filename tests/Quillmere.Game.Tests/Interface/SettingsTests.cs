/*
 * Drives the settings page through clicks, drags and keys and compares the controls with
 * SaveSystem.Data and the save file. OpenSettings starts a MenuRig with an optional save, opens
 * the page from the cover and waits for the sheet, so tests begin with controls that are ready to
 * use. A control changes the data in memory at once, while the file is written when the page
 * closes, by its button or by the back key.
 */
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;

namespace Quillmere.Game.Tests.Interface;

/// <summary>The pre-flight checklist: what each control writes, and when the file is written.</summary>
public class SettingsTests
{
    /// <summary>
    /// Prefix for the controls' scene paths; the sheet must be open before they are clicked.
    /// </summary>
    const string Sheet = "Canvas/SettingsPage/Sheet";

    /// <summary>
    /// The caller owns the returned rig and disposes it. A null save leaves the choice of starting
    /// data to MenuRig.
    /// </summary>
    static MenuRig OpenSettings(string? save = null)
    {
        var rig = new MenuRig(save: save);
        rig.Click("Canvas/Cover/Settings");
        rig.Step(30); // let the sheet rise into place
        Assert.True(rig.Menu.SettingsOpen);
        return rig;
    }

    [Fact]
    public void Sliders_open_at_the_saved_values_and_the_joystick_runs_from_0_7_to_1_4()
    {
        const string saved = """{ "musicVolume": 0.25, "sfxVolume": 0.5, "stickScale": 1.0 }""";
        using var rig = OpenSettings(saved);
        Assert.Equal(0.25f, rig.Get<Slider>(Sheet + "/Music/Slider").Value, 4);
        Assert.Equal(0.5f, rig.Get<Slider>(Sheet + "/Sfx/Slider").Value, 4);
        // The saved scale of 1.0 lies 0.3 into a range of 0.7, which is 0.43 to two places.
        Assert.Equal(0.43f, rig.Get<Slider>(Sheet + "/Stick/Slider").Value, 2);

        rig.DragSliderTo(Sheet + "/Stick/Slider", rightEnd: false);
        Assert.Equal(0.7f, SaveSystem.Data.stickScale, 5);
        rig.DragSliderTo(Sheet + "/Stick/Slider", rightEnd: true);
        Assert.Equal(1.4f, SaveSystem.Data.stickScale, 5);
        rig.DragSliderTo(Sheet + "/Music/Slider", rightEnd: true);
        Assert.Equal(1f, SaveSystem.Data.musicVolume);
        rig.DragSliderTo(Sheet + "/Sfx/Slider", rightEnd: false);
        Assert.Equal(0f, SaveSystem.Data.sfxVolume);
        // Changes live in memory until the page closes.
        Assert.Equal(saved, File.ReadAllText(rig.Game.DataPath(SaveSystem.FileName)));
    }

    /// <summary>
    /// The position is (scale - 0.7) / 0.7, held between 0 and 1: a scale of 1.0 gives 0.4285714,
    /// while 0.1 and 9 end at 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0f)]
    [InlineData(1.4f, 1f)]
    [InlineData(1.0f, 0.4285714f)]
    [InlineData(0.1f, 0f)] // an edited file below the range opens the slider at its end
    [InlineData(9f, 1f)]
    public void Joystick_slider_position_of_a_saved_scale(float scale, float slider) =>
        Assert.Equal(slider, Quillmere.Game.Interface.MainMenuUI.StickSliderAt(scale), 5);

    [Fact]
    public void Switching_vibration_on_gives_a_40_ms_sample_and_switching_it_off_none()
    {
        // Vibration starts switched off, so the first click is the one that turns it on and gives
        // the sample.
        using var rig = OpenSettings("""{ "vibration": false }""");
        rig.Click(Sheet + "/Vibration");
        Assert.True(SaveSystem.Data.vibration);
        Assert.Equal(new long[] { 40 }, rig.Vibrations.Calls);
        rig.Click(Sheet + "/Vibration");
        Assert.False(SaveSystem.Data.vibration);
        // The list still holds the one earlier call, so switching off added nothing.
        Assert.Equal(new long[] { 40 }, rig.Vibrations.Calls);
    }

    [Fact]
    public void Reduce_motion_steadies_pulses_at_once_and_the_other_toggles_flip_their_settings()
    {
        using var rig = OpenSettings();
        // Shows that pulses do move before the switch; without this the later check for exactly 1
        // could pass with no effect from the toggle.
        Assert.NotEqual(1f, Comfort.Pulse(0.3f));
        rig.Click(Sheet + "/ReduceMotion");
        Assert.True(SaveSystem.Data.reduceMotion);
        Assert.Equal(1f, Comfort.Pulse(0.3f));
        Assert.True(rig.Find(Sheet + "/ReduceMotion/Tick").ActiveSelf);

        rig.Click(Sheet + "/LeftHanded");
        Assert.True(SaveSystem.Data.leftHanded);
        // No ad manager in this build: the privacy entry does nothing, quietly.
        rig.Click(Sheet + "/Privacy");
        Assert.True(rig.Menu.SettingsOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_by_all_set_or_the_back_key_writes_the_same_save_file(bool backKey)
    {
        using var rig = OpenSettings();
        rig.Click(Sheet + "/ReduceMotion");
        rig.Click(Sheet + "/LeftHanded");
        rig.DragSliderTo(Sheet + "/Stick/Slider", rightEnd: true);
        // Both ways out run against the same expectations below, so they must save alike.
        if (backKey) rig.PressKey(Key.Escape);
        else rig.Click(Sheet + "/Done");

        Assert.False(rig.Menu.SettingsOpen);
        // Escape has to close the page only, and not reach the cover as a wish to quit.
        Assert.False(App.QuitRequested);
        string file = File.ReadAllText(rig.Game.DataPath(SaveSystem.FileName));
        Assert.Contains("\"reduceMotion\": true", file);
        Assert.Contains("\"leftHanded\": true", file);
        // The right end of the slider is 1.4. The text is matched as a piece of the file, so the
        // order and the other settings do not matter.
        Assert.Contains("\"stickScale\": 1.4", file);
    }

    [Fact]
    public void Opening_again_mid_animation_still_lands_the_sheet_in_place()
    {
        using var rig = new MenuRig();
        rig.Click("Canvas/Cover/Settings");
        // Five frames are too few for the sheet to settle, so Escape and the second click fall
        // into its movement.
        rig.Step(5);
        rig.PressKey(Key.Escape);
        rig.Click("Canvas/Cover/Settings");
        rig.Step(60);
        var sheet = (RectTransform)rig.Find(Sheet).Transform;
        // An exact match: an interrupted animation must not leave an offset or a tilt behind.
        Assert.Equal(new System.Numerics.Vector2(0, 20), sheet.AnchoredPosition);
        Assert.Equal(0f, sheet.LocalRotation);
    }
}
