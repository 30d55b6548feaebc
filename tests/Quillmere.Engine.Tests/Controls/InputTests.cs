using System.Numerics;
using Quillmere.Engine.Controls;

namespace Quillmere.Engine.Tests.Controls;

public class InputTests
{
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
        dev.KeyboardPresent = false;
        dev.LeftStick = new Vector2(1, 0);
        tw.Step(1);
        Assert.False(Input.GetKey(Key.Escape));
        Assert.Equal(Vector2.Zero, Input.LeftStick); // no gamepad present
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.15f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.575f, 0.5f)]
    public void Stick_dead_zone_rescales(float raw, float expected) =>
        Assert.Equal(expected, LeftStickBinding.ApplyDeadZone(new Vector2(raw, 0), 0.15f).X, 4);
}

public class HeldRepeatTests
{
    [Fact]
    public void A_held_button_acts_at_once_then_after_the_delay_every_interval_and_a_new_press_acts_at_once()
    {
        var r = new HeldRepeat(0.4f, 0.1f);
        var fired = new List<double>();
        for (int f = 0; f <= 60; f++)
        {
            double t = f / 60.0;
            if (r.Update(true, t)) fired.Add(Math.Round(t, 2));
        }
        Assert.Equal(new[] { 0, 0.4, 0.5, 0.6, 0.7, 0.8, 0.9, 1.0 }, fired);

        Assert.False(r.Update(false, 1.02));
        Assert.True(r.Update(true, 1.03));
        Assert.False(r.Update(true, 1.05));

        // A frame that stalls for a second repeats once, then the interval resumes from there.
        Assert.True(r.Update(true, 2.5));
        Assert.False(r.Update(true, 2.55));
        Assert.True(r.Update(true, 2.6));
    }
}
