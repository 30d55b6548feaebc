/*
 * Drives the Controls page from the outside: a click on a line starts a capture, the next key or
 * button is bound to it, and the result is read from the row's Keys and Pad labels, the Hint label
 * and the controls file. OpenControls brings a MenuRig to the page, and the Press and Line helpers
 * feed input and read the file. The tests cover swaps, refusals, sharing between contexts, timing
 * out and restoring defaults. The last one uses two FlowPlayers over the same data folder to show
 * that a binding outlives a restart and reaches the ship.
 */
using System.Text.Json;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;
using Quillmere.Game.Ship;
using Quillmere.Game.Tests.Flows;

namespace Quillmere.Game.Tests.Interface;

/// <summary>Rebinding on the Controls page, played: choose a line, press a key or button; the file keeps it.</summary>
public class ControlsPageTests
{
    const string Sheet = "Canvas/ControlsPage/Sheet/";

    /// <summary>
    /// Opens the page on the given rig, or on a new one when none is passed; the caller disposes
    /// the result. The gamepad is marked present first because the tests press its buttons and read
    /// the Pad column.
    /// </summary>
    static MenuRig OpenControls(MenuRig? rig = null)
    {
        rig ??= new MenuRig();
        rig.Devices.GamepadPresent = true;
        rig.Click("Canvas/Cover/Settings");
        rig.Step(30);
        rig.Click("Canvas/SettingsPage/Sheet/Controls");
        rig.Step(30);
        Assert.True(rig.Menu.ControlsOpen);
        Assert.False(rig.Menu.SettingsOpen); // the page stands in for the settings sheet
        return rig;
    }

    static string Keys(MenuRig rig, string line) => rig.TextOf(Sheet + "Row" + line + "/Keys");
    static string Pad(MenuRig rig, string line) => rig.TextOf(Sheet + "Row" + line + "/Pad");

    static void Press(MenuRig rig, Key key) => rig.PressKey(key);

    /// <summary>
    /// Press and release each get a frame of their own, so a following press of the same button
    /// counts as a new one.
    /// </summary>
    static void Press(MenuRig rig, GamepadButton button)
    {
        rig.Devices.SetButton(button, true);
        rig.Step();
        rig.Devices.SetButton(button, false);
        rig.Step();
    }

    /// <summary>
    /// Reads one line's entry from the controls file, which must exist by then or the read throws.
    /// The element is cloned because it would otherwise be unusable once the document is disposed
    /// on return.
    /// </summary>
    static JsonElement Line(MenuRig rig, string line)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(rig.Game.DataPath(ControlsFile.FileName)));
        return doc.RootElement.GetProperty(line).Clone();
    }

    [Fact]
    public void Choosing_a_line_and_pressing_a_key_or_button_rebinds_it_and_saves_at_once()
    {
        using var rig = OpenControls();
        Assert.Equal("Space / D", Keys(rig, ControlMap.Dodge));
        Assert.Equal("A / D-pad up", Pad(rig, ControlMap.Dodge));
        Assert.Equal("Left stick", Pad(rig, ControlMap.MoveUp));
        Assert.False(File.Exists(rig.Game.DataPath(ControlsFile.FileName))); // nothing to keep yet

        rig.Click(Sheet + "RowDodge");
        Assert.Equal("press a key", Keys(rig, ControlMap.Dodge));
        Press(rig, Key.K);
        Assert.Equal("K", Keys(rig, ControlMap.Dodge));
        Assert.Equal(new[] { "K" }, Line(rig, ControlMap.Dodge).GetProperty("keys").EnumerateArray().Select(e => e.GetString()));

        // The second capture takes a button, which replaces the line's pad side and leaves the K
        // from the first capture alone.
        rig.Click(Sheet + "RowDodge");
        Press(rig, GamepadButton.LeftShoulder);
        Assert.Equal("LB", Pad(rig, ControlMap.Dodge));
        Assert.Equal("K", Keys(rig, ControlMap.Dodge));
        Assert.Equal(new[] { "LeftShoulder" }, Line(rig, ControlMap.Dodge).GetProperty("pad").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("DASH: LB", rig.TextOf(Sheet + "Hint"));

        // The stick flies: a fly line takes keys only.
        rig.Click(Sheet + "RowMoveUp");
        Press(rig, GamepadButton.West);
        Assert.Equal("Left stick", Pad(rig, ControlMap.MoveUp));
        // The row reads Up again and not the prompt, so the West press ended the capture without
        // binding anything.
        Assert.Equal("Up", Keys(rig, ControlMap.MoveUp));
    }

    /// <summary>
    /// The line takes the pressed key, and the line that held it gets the first line's old key in
    /// the same position. In the third case Back gives Escape for Enter, so Confirm goes from
    /// "Enter / Space" to "Escape / Space".
    /// </summary>
    [Theory]
    [InlineData(ControlMap.Ping, Key.D, ControlMap.Dodge, "Space / P")] // D leaves DASH; DASH takes Ping's P
    [InlineData(ControlMap.MoveUp, Key.Down, ControlMap.MoveDown, "Up")]
    [InlineData(ControlMap.Back, Key.Enter, ControlMap.Confirm, "Escape / Space")] // Back is on pages too
    public void A_key_already_used_in_the_same_context_swaps(string line, Key key, string other, string otherNow)
    {
        using var rig = OpenControls();
        rig.Click(Sheet + "Row" + line);
        Press(rig, key);
        Assert.Equal(ControlNames.Key(key), Keys(rig, line));
        Assert.Equal(otherNow, Keys(rig, other));
        Assert.True(rig.Menu.ControlsOpen); // an Escape taken by the rebinding does not also close the page
        Assert.Contains(ControlMap.SlotOf(other).Label + " now " + otherNow, rig.TextOf(Sheet + "Hint"));
    }

    [Fact]
    public void A_rebinding_that_would_leave_a_line_with_no_key_is_refused()
    {
        using var rig = OpenControls();
        // Back's only key is Escape; nothing Confirm gives up (Enter takes over, Space dashes) can stand in for it.
        rig.Click(Sheet + "RowConfirm");
        Press(rig, Key.Escape);
        Assert.Equal("Escape", Keys(rig, ControlMap.Back));
        Assert.Equal("Enter / Space", Keys(rig, ControlMap.Confirm));
        Assert.Equal(ControlsPage.Refused(ControlMap.Back, "Escape"), rig.TextOf(Sheet + "Hint"));
        Assert.True(rig.Menu.ControlsOpen);
        // A refused rebinding writes nothing, so the file that did not exist before still does
        // not.
        Assert.False(File.Exists(rig.Game.DataPath(ControlsFile.FileName)));
    }

    [Fact]
    public void A_key_of_the_other_context_is_shared_not_swapped()
    {
        using var rig = OpenControls();
        rig.Click(Sheet + "RowPing");
        Press(rig, Key.Enter); // Enter confirms on pages; in flight it may ping
        Assert.Equal("Enter", Keys(rig, ControlMap.Ping));
        Assert.Equal("Enter / Space", Keys(rig, ControlMap.Confirm));
        Assert.True(rig.Menu.ControlsOpen); // and the Enter did not press a control of the page
    }

    [Fact]
    public void Restore_defaults_puts_everything_back_and_the_back_key_returns_to_the_settings()
    {
        using var rig = OpenControls();
        // One key and one pad button are moved first, so that restoring has both sides to undo.
        rig.Click(Sheet + "RowBack");
        Press(rig, Key.Backspace);
        Assert.Equal("Backspace", Keys(rig, ControlMap.Back));
        rig.Click(Sheet + "RowCloak");
        Press(rig, GamepadButton.South);
        Assert.Equal("A", Pad(rig, ControlMap.Cloak));
        Assert.Equal("Y / D-pad up", Pad(rig, ControlMap.Dodge)); // DASH took the cloak's Y for the A it gave up

        rig.Click(Sheet + "Restore");
        Assert.Equal("Escape", Keys(rig, ControlMap.Back));
        Assert.Equal("Y", Pad(rig, ControlMap.Cloak));
        // Compares what the file parses to with the defaults, so the restore is known to be saved
        // and not just shown.
        Assert.True(ControlBindings.Defaults().SameAs(ControlsFile.Parse(File.ReadAllText(rig.Game.DataPath(ControlsFile.FileName)))));

        // Escape closing the page shows that the restored binding is in force; Backspace held that
        // role a moment ago.
        Press(rig, Key.Escape);
        Assert.False(rig.Menu.ControlsOpen);
        Assert.True(rig.Menu.SettingsOpen);
    }

    [Fact]
    public void A_choice_with_no_key_gives_up_and_leaves_the_line_as_it_was()
    {
        using var rig = OpenControls();
        rig.Click(Sheet + "RowPing");
        // CaptureTime is in seconds and the rig runs 60 frames a second; the 5 extra frames carry
        // the test past the limit.
        rig.Step((int)(ControlsPage.CaptureTime * 60) + 5);
        Assert.Equal("P", Keys(rig, ControlMap.Ping));
        Assert.Equal(ControlsPage.UnchangedHint, rig.TextOf(Sheet + "Hint"));
        // With the capture over, a late key must not be bound to the line.
        Press(rig, Key.J);
        Assert.Equal("P", Keys(rig, ControlMap.Ping));
    }

    [Fact]
    public void The_settings_name_the_keys_for_full_screen_and_pause_as_bound()
    {
        using var rig = OpenControls();
        Assert.False(App.FullScreen);
        rig.Click(Sheet + "RowBack");
        Press(rig, Key.Backspace);
        rig.Click(Sheet + "Done");
        Assert.True(rig.Menu.SettingsOpen);
        Assert.Equal("F11  full screen    Backspace  pause", rig.TextOf("Canvas/SettingsPage/Sheet/Keys"));

        rig.Click("Canvas/SettingsPage/Sheet/FullScreen");
        rig.Step();
        Assert.True(App.FullScreen);
        Press(rig, Key.F11);
        Assert.False(App.FullScreen);
        Assert.False(SceneObject.Find("Canvas/SettingsPage/Sheet/FullScreen/Tick", includeInactive: true)!.ActiveSelf); // F11 shows at once
    }

    [Fact]
    public void The_vibration_switch_shows_only_where_there_is_a_motor()
    {
        // The block disposes the first rig before the second is built with its own setup.
        using (var rig = new MenuRig()) // a recorder stands in for a motor
        {
            rig.Click("Canvas/Cover/Settings");
            Assert.NotNull(SceneObject.Find("Canvas/SettingsPage/Sheet/Vibration"));
        }
        // The vibrator is removed before the first frame, so the menu is built without one.
        // Looking among inactive objects too proves the row is absent and not merely hidden, while
        // the FullScreen row shows the sheet itself was built.
        using var desktop = new MenuRig(beforeFirstFrame: _ => Quillmere.Game.Presentation.Feedback.Vibrator = null!);
        desktop.Click("Canvas/Cover/Settings");
        Assert.Null(SceneObject.Find("Canvas/SettingsPage/Sheet/Vibration", includeInactive: true));
        Assert.NotNull(SceneObject.Find("Canvas/SettingsPage/Sheet/FullScreen"));
    }

    [Fact]
    public void Dodge_rebound_on_the_page_dashes_with_the_new_key_after_a_restart()
    {
        // Both players share this data folder, and the first is disposed before the second starts,
        // so the new key can reach the second through the saved files.
        using var data = new FlowData();
        data.Write("save.json", "{\"onboardingDone\": true}");
        using (var game = new FlowPlayer(data))
        {
            game.Click("Pre-flight checklist");
            game.Seconds(0.5f);
            game.Click("Controls");
            game.Seconds(0.5f);
            game.Click("DASH");
            game.Key(Key.K);
        }

        using var again = new FlowPlayer(data);
        again.Click("Begin rescue");
        again.Click("1");
        again.Step(3);
        int dashes = 0;
        // The event is static and outlives the test, so the handler is removed in the finally
        // block even when an assertion fails.
        Ghost.Dashed += Count;
        try
        {
            // Both default dash keys are tried first and must do nothing, because K replaced the
            // whole key list and not just one entry.
            again.Key(Key.Space);
            again.Key(Key.D);
            Assert.Equal(0, dashes);
            again.Key(Key.K);
            Assert.Equal(1, dashes);
            // Either state will do, since the dash may already have ended and left the cooldown
            // running.
            Assert.True(again.Ship.IsDashing || again.Ship.isDashOnCooldown);
        }
        finally { Ghost.Dashed -= Count; }
        void Count() => dashes++;
    }
}
