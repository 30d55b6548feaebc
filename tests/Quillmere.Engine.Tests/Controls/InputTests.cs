/*
 * Tests input from virtual devices up to the component that hears an action, and the timer that
 * repeats a held button. Device state is set first and picked up when the world steps, so the
 * number of steps says how many frames a control stays held. Setup wires the full path: devices,
 * declared actions, and a PlayerInput next to a Pilot that records what reaches it. HeldRepeat
 * needs no world, as its caller hands it the time.
 */
using System.Numerics;
using Quillmere.Engine.Controls;

namespace Quillmere.Engine.Tests.Controls;

public class InputTests
{
    /// <summary>
    /// Nothing here calls OnMove or OnDodge; PlayerInput on the same object delivers the actions
    /// Move and Dodge to them. A press brings two calls, started and performed, and a release one,
    /// so starts are counted apart from calls.
    /// </summary>
    sealed class Pilot : Component
    {
        public readonly List<Vector2> moves = new();
        public int dodgeStarts, dodgeCalls;
        void OnMove(InputContext ctx) => moves.Add(ctx.ReadVector());
        void OnDodge(InputContext ctx)
        {
            dodgeCalls++;
            if (ctx.Started) dodgeStarts++;
        }
    }

    /// <summary>
    /// The world comes back open, so the caller has to dispose it; the tests do so with a using on
    /// the returned value. Actions are declared before PlayerInput is added.
    /// </summary>
    static (TestWorld, VirtualInputDevices, Pilot) Setup()
    {
        var tw = new TestWorld();
        var dev = new VirtualInputDevices();
        tw.World.Input.Devices = dev;
        DeclarePilotActions(tw.World.Input);
        var o = new SceneObject("Ghost");
        var p = o.AddComponent<Pilot>();
        o.AddComponent<PlayerInput>();
        return (tw, dev, p);
    }

    /// <summary>The engine names no action; a game declares these.</summary>
    internal static void DeclarePilotActions(InputSystem input)
    {
        input.Add(new InputAction("Move", InputActionKind.Vector))
            .AddBinding(DirectionKeysBinding.Arrows())
            .AddBinding(new LeftStickBinding());
        input.Add(new InputAction("Dodge", InputActionKind.Button))
            .AddBinding(new KeyBinding(Key.Space))
            .AddBinding(new GamepadButtonBinding(GamepadButton.South));
    }

    [Fact]
    public void A_fresh_input_system_has_no_actions()
    {
        using var tw = new TestWorld();
        Assert.Empty(tw.World.Input.Actions);
    }

    [Fact]
    public void Arrow_diagonal_is_unclamped_and_release_delivers_zero()
    {
        var (tw, dev, p) = Setup();
        using var _ = tw;
        dev.SetKey(Key.Up, true);
        dev.SetKey(Key.Right, true);
        // Three frames held give only two records, so an unchanged value is not delivered again.
        tw.Step(3);
        Assert.Equal(new Vector2(1, 1), Input.Action("Move")!.Value);
        dev.SetKey(Key.Up, false);
        dev.SetKey(Key.Right, false);
        tw.Step(1);
        Assert.Equal(new[] { new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero }, p.moves); // started, performed, canceled
    }

    [Fact]
    public void Dodge_starts_once_per_press_from_any_source()
    {
        var (tw, dev, p) = Setup();
        using var _ = tw;
        var dash = new object();
        dev.SetKey(Key.Space, true);
        tw.Step(5);
        Input.Action("Dodge")!.SetControl(dash, true); // an on-screen press while Space is held is the same press
        tw.Step(2);
        // Both holders let go in the same frame, which gives one cancel; the gamepad press after
        // it is then the second start.
        dev.SetKey(Key.Space, false);
        Input.Action("Dodge")!.SetControl(dash, false);
        tw.Step(1);
        dev.GamepadPresent = true;
        dev.SetButton(GamepadButton.South, true);
        tw.Step(1);
        Assert.Equal(2, p.dodgeStarts);
        Assert.Equal(5, p.dodgeCalls); // started+performed, canceled, started+performed
    }

    [Fact]
    public void Key_edges_last_one_frame_and_absent_devices_read_nothing()
    {
        using var tw = new TestWorld();
        var dev = new VirtualInputDevices();
        tw.World.Input.Devices = dev;
        dev.SetKey(Key.Escape, true);
        tw.Step(1);
        Assert.True(Input.GetKeyDown(Key.Escape));
        tw.Step(1);
        Assert.False(Input.GetKeyDown(Key.Escape));
        Assert.True(Input.GetKey(Key.Escape));
        // The key is still set down, so the false below comes from the missing keyboard, not from
        // a release.
        dev.KeyboardPresent = false;
        dev.LeftStick = new Vector2(1, 0);
        tw.Step(1);
        Assert.False(Input.GetKey(Key.Escape));
        Assert.Equal(Vector2.Zero, Input.LeftStick); // no gamepad present
    }

    /// <summary>
    /// The range from 0.15 to 1 is stretched to 0 to 1, so there is no jump at the edge: 0.575
    /// gives (0.575 - 0.15) / 0.85 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.15f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.575f, 0.5f)]
    public void Stick_dead_zone_rescales(float raw, float expected) =>
        Assert.Equal(expected, LeftStickBinding.ApplyDeadZone(new Vector2(raw, 0), 0.15f).X, 4);

    [Fact]
    public void A_capture_takes_the_next_press_and_no_action_hears_it_until_it_is_pressed_again()
    {
        var (tw, dev, p) = Setup();
        using var _ = tw;
        var input = tw.World.Input;
        var keys = new List<Key>();
        var buttons = new List<GamepadButton>();
        dev.SetKey(Key.Up, true); // held before the capture began: not a new press
        tw.Step();
        input.BeginCapture(keys.Add, buttons.Add);
        dev.SetKey(Key.Space, true);
        // Space is held for three frames, yet it is captured once, and it stays hidden from
        // actions and GetKey after the capture has ended.
        tw.Step(3);
        Assert.Equal(new[] { Key.Space }, keys);
        Assert.False(input.Capturing);
        Assert.Equal(0, p.dodgeCalls);
        Assert.False(Input.GetKey(Key.Space));
        dev.SetKey(Key.Space, false);
        tw.Step();
        dev.SetKey(Key.Space, true);
        tw.Step();
        Assert.Equal(1, p.dodgeStarts); // pressed again, it is an ordinary key

        dev.GamepadPresent = true;
        input.BeginCapture(keys.Add, buttons.Add);
        dev.SetButton(GamepadButton.South, true);
        tw.Step(2);
        Assert.Equal(new[] { GamepadButton.South }, buttons);
        Assert.Equal(1, p.dodgeStarts);

        input.BeginCapture(keys.Add, buttons.Add);
        input.CancelCapture();
        dev.SetKey(Key.A, true);
        tw.Step();
        // The count is still the one Space from the start: the cancelled capture took no A.
        Assert.Single(keys);
    }

    [Fact]
    public void The_last_device_is_the_one_last_pressed()
    {
        using var tw = new TestWorld();
        var dev = new VirtualInputDevices { GamepadPresent = true };
        var input = tw.World.Input;
        input.Devices = dev;
        Assert.Equal(InputDevice.Pointer, input.LastDevice); // the design's own texts until a key says otherwise

        dev.SetKey(Key.Left, true);
        tw.Step();
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        dev.LeftStick = new Vector2(0.3f, 0f); // resting drift is not use
        tw.Step();
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        dev.LeftStick = new Vector2(0.9f, 0f);
        tw.Step();
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        dev.LeftStick = Vector2.Zero;
        dev.SetPointer(0, new Vector2(10, 10), false); // the mouse passing over the window
        tw.Step(2);
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        dev.SetPointer(0, new Vector2(10, 10), true);
        tw.Step();
        Assert.Equal(InputDevice.Pointer, input.LastDevice);
        // The pointer is still down here; a new press elsewhere wins over a control that is merely
        // held.
        dev.SetButton(GamepadButton.East, true);
        tw.Step();
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        tw.Step(); // a pointer held down is not pressed again
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        dev.SetPointer(0, new Vector2(10, 10), false);
        tw.Step();
        dev.TapPointer(0, new Vector2(10, 10)); // a click within one frame
        tw.Step();
        Assert.Equal(InputDevice.Pointer, input.LastDevice);
    }
}

public class HeldRepeatTests
{
    [Fact]
    public void A_held_button_acts_at_once_then_after_the_delay_every_interval_and_a_new_press_acts_at_once()
    {
        // A delay of 0.4 s, then every 0.1 s; at 60 frames a second the second firing falls on
        // frame 24 and the next on frame 30.
        var r = new HeldRepeat(0.4f, 0.1f);
        var fired = new List<double>();
        for (int f = 0; f <= 60; f++)
        {
            double t = f / 60.0;
            if (r.Update(true, t)) fired.Add(Math.Round(t, 2));
        }
        Assert.Equal(new[] { 0, 0.4, 0.5, 0.6, 0.7, 0.8, 0.9, 1.0 }, fired);

        // Letting go clears the timer, so the press at 1.03 acts at once and 1.05 is again inside
        // the 0.4 s delay.
        Assert.False(r.Update(false, 1.02));
        Assert.True(r.Update(true, 1.03));
        Assert.False(r.Update(true, 1.05));

        // A frame that stalls for a second repeats once, then the interval resumes from there.
        Assert.True(r.Update(true, 2.5));
        // Eleven repeats fell due between 1.43 and 2.5 but one was given; the next is counted from
        // 2.5, so 2.55 is too early.
        Assert.False(r.Update(true, 2.55));
        Assert.True(r.Update(true, 2.6));
    }
}
