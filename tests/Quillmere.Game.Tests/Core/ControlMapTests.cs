/*
 * Plays the control map through virtual devices: a press is set on the device, the game is
 * stepped, and the test reads what the ship, the manager or the map's action shows. Rescue tests
 * go through Rig, which starts a quiet level, and Did, which turns an action name into a visible
 * result. Page tests boot the menu scene and read ControlMap directly. Rebinding tests swap the
 * whole map with ControlMap.Use while the game is already running.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Game.Core;
using Quillmere.Game.Ship;
using Quillmere.Game.Stealth;
using Quillmere.Game.Tests.Level;
using Quillmere.Game.Tests.Stealth;

namespace Quillmere.Game.Tests.Core;

/// <summary>
/// The keyboard and pad defaults, played: each key or button does its action in a rescue, and stops doing
/// it once the control map gives that action something else, so nothing reads the key behind the map's back.
/// </summary>
[RunsLong]
public class ControlMapTests
{
    const string Done = "{\"onboardingDone\": true}";

    /// <summary>A pressable thing: a key or a pad button.</summary>
    public readonly record struct Press(Key Key, GamepadButton? Button)
    {
        /// <summary>
        /// These conversions let the data tables list keys and buttons side by side. A key leaves
        /// Button null and a button leaves Key at None, so just one of the two carries the press.
        /// </summary>
        public static implicit operator Press(Key k) => new(k, null);
        public static implicit operator Press(GamepadButton b) => new(Key.None, b);
        public override string ToString() => Button?.ToString() ?? Key.ToString();
    }

    sealed class Rig : IDisposable
    {
        /// <summary>
        /// Runs before the constructor body, so the level is already started when the pad is
        /// plugged in and the first manager is read.
        /// </summary>
        public LevelRun Run { get; } = QuietLevel.Start(6, Done);
        public VirtualInputDevices Devices => (VirtualInputDevices)Run.World.Input.Devices;
        public GameManager FirstManager { get; }
        public Ghost Ship => Ghost.Instance!;
        public Abilities Tools => Run.Gm.GetComponent<Abilities>()!;

        public Rig()
        {
            // The pad is reported present before the steps, so the input code has seen it by the
            // time a test presses a button.
            Devices.GamepadPresent = true;
            Run.Step(4);
            // Kept so that a restart can be recognised: reloading the level brings a different
            // GameManager, and Did compares the two.
            FirstManager = Run.Gm;
        }

        /// <summary>
        /// Holds the press for one step, then releases it and runs two more, so the result has time
        /// to show before Did reads it.
        /// </summary>
        public void Tap(Press p)
        {
            Set(p, true);
            Run.Step();
            Set(p, false);
            Run.Step(2);
        }

        public void Set(Press p, bool down)
        {
            // Button decides the device. Key cannot, since it holds None rather than null for a
            // button press.
            if (p.Button is GamepadButton b) Devices.SetButton(b, down);
            else Devices.SetKey(p.Key, down);
        }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>What each action visibly does in a rescue.</summary>
    static bool Did(string action, Rig rig) => action switch
    {
        ControlMap.Dodge => rig.Ship.isDashOnCooldown,
        ControlMap.Ping => rig.Tools.pingReadyAt > 0f,
        ControlMap.Cloak => rig.Ship.IsCloaked,
        ControlMap.Back => GameManager.isPaused && rig.Run.Gm.PauseMenu!.ActiveSelf,
        ControlMap.Restart => GameManager.InScene() != rig.FirstManager,
        ControlMap.FullScreen => App.FullScreen,
        _ => throw new ArgumentException(action),
    };

    // The defaults as the controls table gives them.
    public static TheoryData<string, Press> Defaults() => new()
    {
        { ControlMap.Dodge, Key.Space }, { ControlMap.Dodge, Key.D },
        { ControlMap.Dodge, GamepadButton.South }, { ControlMap.Dodge, GamepadButton.DpadUp },
        { ControlMap.Ping, Key.P }, { ControlMap.Ping, GamepadButton.West },
        { ControlMap.Cloak, Key.C }, { ControlMap.Cloak, GamepadButton.North },
        { ControlMap.Back, Key.Escape }, { ControlMap.Back, GamepadButton.East }, { ControlMap.Back, GamepadButton.Start },
        { ControlMap.Restart, Key.R }, { ControlMap.Restart, GamepadButton.Select },
        { ControlMap.FullScreen, Key.F11 },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_default_key_or_button_acts_in_a_rescue(string action, Press press)
    {
        using var rig = new Rig();
        // The result must be absent before the tap, or a state that was already true would pass
        // for the key's work.
        Assert.False(Did(action, rig));
        rig.Tap(press);
        Assert.True(Did(action, rig), $"{press} did not {action}");
    }

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_default_does_nothing_once_its_action_is_bound_elsewhere(string action, Press press)
    {
        using var rig = new Rig();
        // K and the right shoulder appear in no row of the defaults table, so the new binding
        // cannot clash with the press being tried. Replacing both lists removes each default of
        // the action: for Dodge that is Space and D as well as South and DpadUp.
        var moved = ControlBindings.Defaults();
        moved.SetKeys(action, [Key.K]);
        moved.SetButtons(action, [GamepadButton.RightShoulder]);
        ControlMap.Use(moved);

        // The old press has to come first. Results such as the dash cooldown or a new manager
        // outlast the tap, so after the new binding had acted this check could no longer tell
        // which press did it.
        rig.Tap(press);
        Assert.False(Did(action, rig), $"{press} still did {action} after it was rebound");
        // The new binding is tried on the same kind of device as the old one.
        rig.Tap(press.Button != null ? GamepadButton.RightShoulder : Key.K);
        Assert.True(Did(action, rig), $"the new binding did not {action}");
    }

    [Fact]
    public void R_on_the_pause_page_restarts_the_rescue_as_its_button_does()
    {
        using var rig = new Rig();
        rig.Tap(Key.Escape);
        // Confirms the pause took hold, so that R is really pressed on the pause page and not in
        // flight.
        Assert.True(GameManager.isPaused);
        rig.Tap(Key.R);
        Assert.NotSame(rig.FirstManager, GameManager.InScene());
        Assert.Equal("Level 06", rig.Run.World.Scenes.Active.Name);
        // Pause state and time scale are static and outlive the reloaded scene, so the restart
        // itself has to clear them or the new rescue would begin frozen.
        Assert.False(GameManager.isPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GameManager.InScene()!.PauseMenu!.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.Down, 0f, -1f)]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.Right, 1f, 0f)]
    public void Arrows_fly_and_a_moved_arrow_stops_flying(Key key, float x, float y)
    {
        using var rig = new Rig();
        rig.Set(key, true);
        rig.Run.Step(20);
        rig.Set(key, false);
        // The dot product keeps only the speed along the arrow's direction. For Left, (-1, 0), a
        // velocity of (-5, 0) gives 5 and passes, while flying straight up gives 0 and fails.
        Assert.True(Vector2.Dot(rig.Ship.velocity, new Vector2(x, y)) > 3f, $"{key} flew {rig.Ship.velocity}");

        // With the key up, these steps let the ship lose its speed; leftover drift would otherwise
        // count as movement in the distance check below.
        rig.Run.Step(60);
        var moved = ControlBindings.Defaults();
        // Clears the keys of all four directions, so no other move line can answer the arrow under
        // test.
        foreach (var line in new[] { ControlMap.MoveUp, ControlMap.MoveDown, ControlMap.MoveLeft, ControlMap.MoveRight })
            moved.SetKeys(line, []);
        ControlMap.Use(moved);
        float before = rig.Ship.DistanceMoved;
        rig.Set(key, true);
        rig.Run.Step(20);
        Assert.Equal(before, rig.Ship.DistanceMoved, 3);
    }

    [Fact]
    public void The_pad_stick_flies_with_its_dead_zone()
    {
        using var rig = new Rig();
        rig.Devices.LeftStick = new Vector2(0.1f, 0f);
        rig.Run.Step(20);
        // A deflection of 0.1 must read as exactly zero, not merely as slow flight, while full
        // deflection below must fly.
        Assert.Equal(0f, rig.Ship.InputStrength);
        rig.Devices.LeftStick = new Vector2(0f, 1f);
        rig.Run.Step(20);
        Assert.True(rig.Ship.velocity.Y > 3f);
    }

    // Page actions have no reader in a rescue; their state is what the pages read.
    public static TheoryData<string, Press> PageDefaults() => new()
    {
        { ControlMap.Confirm, Key.Enter }, { ControlMap.Confirm, Key.Space },
        { ControlMap.Confirm, GamepadButton.South },
        { ControlMap.NavigateUp, Key.Up }, { ControlMap.NavigateUp, GamepadButton.DpadUp },
        { ControlMap.NavigateDown, Key.Down }, { ControlMap.NavigateDown, GamepadButton.DpadDown },
        { ControlMap.NavigateLeft, Key.Left }, { ControlMap.NavigateLeft, GamepadButton.DpadLeft },
        { ControlMap.NavigateRight, Key.Right }, { ControlMap.NavigateRight, GamepadButton.DpadRight },
    };

    [Theory]
    [MemberData(nameof(PageDefaults))]
    public void Page_actions_are_pressed_by_their_defaults(string action, Press press)
    {
        using var game = new TestGame(scene: "GameMenu");
        Assert.True(game.Boot());
        var devices = (VirtualInputDevices)game.World.Input.Devices;
        devices.GamepadPresent = true;
        // The press stays down through both steps, so the second step shows that a held key does
        // not count as pressed again.
        if (press.Button is GamepadButton b) devices.SetButton(b, true); else devices.SetKey(press.Key, true);
        game.Step();
        Assert.True(ControlMap.Get(action).WasPressedThisFrame);
        game.Step();
        Assert.False(ControlMap.Get(action).WasPressedThisFrame); // once per press
    }

    [Theory]
    [InlineData(0f, 0.4f, null)] // not past the threshold
    [InlineData(0f, 0.8f, ControlMap.NavigateUp)]
    [InlineData(-0.9f, 0f, ControlMap.NavigateLeft)]
    [InlineData(0.7f, -0.6f, ControlMap.NavigateRight)] // a diagonal steps one way only
    [InlineData(0.3f, -0.9f, ControlMap.NavigateDown)]
    public void The_stick_steps_through_pages_one_way_past_its_threshold(float x, float y, string? expected)
    {
        using var game = new TestGame(scene: "GameMenu");
        Assert.True(game.Boot());
        var devices = (VirtualInputDevices)game.World.Input.Devices;
        devices.GamepadPresent = true;
        devices.LeftStick = new Vector2(x, y);
        game.Step();
        string[] ways = [ControlMap.NavigateUp, ControlMap.NavigateDown, ControlMap.NavigateLeft, ControlMap.NavigateRight];
        // The whole set of pressed ways is compared, so a diagonal that steps two ways fails. For
        // (0.7, -0.6) the stronger axis wins and only NavigateRight is pressed; a null expectation
        // means that none is.
        Assert.Equal(expected == null ? [] : new[] { expected }, ways.Where(w => ControlMap.Get(w).IsPressed).ToArray());
    }
}
