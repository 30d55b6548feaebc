using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;

namespace Quillmere.Game.Core;

/// <summary>
/// Every action the game reads, with its default keys and gamepad buttons. The engine holds the actions and
/// reads the devices; only this class names them. A key may serve one flight action and one page action at
/// once (Space dashes in flight and confirms on a page), never two of the same kind.
/// </summary>
public static class ControlMap
{
    public const string Move = "Move";
    public const string Dodge = "Dodge";
    public const string Ping = "Ping";
    public const string Cloak = "Cloak";
    /// <summary>Back on a page, pause in flight.</summary>
    public const string Back = "Back";
    public const string Confirm = "Confirm";
    public const string Restart = "Restart";
    public const string NavigateUp = "NavigateUp";
    public const string NavigateDown = "NavigateDown";
    public const string NavigateLeft = "NavigateLeft";
    public const string NavigateRight = "NavigateRight";
    public const string FullScreen = "FullScreen";
    /// <summary>Takes the rocket from the pilot who is showing a way through.</summary>
    public const string TakeOver = "TakeOver";

    /// <summary>How far the left stick must lean before it steps through a page.</summary>
    public const float NavigateThreshold = 0.5f;

    /// <summary>Where an action is read. Two actions of one context may not share a key.</summary>
    [Flags]
    public enum Context { Flight = 1, Page = 2, Everywhere = Flight | Page }

    /// <summary>
    /// One rebindable line: an action, or one direction of "Move". <paramref name="FixedPad"/> names the pad
    /// control that cannot be rebound (the stick flies); such a line has no pad buttons.
    /// </summary>
    public sealed record Slot(string Id, string Action, string Label, Context Context,
        Key[] Keys, GamepadButton[] Buttons, Vector2 Direction = default, string? FixedPad = null);

    public const string MoveUp = "MoveUp", MoveDown = "MoveDown", MoveLeft = "MoveLeft", MoveRight = "MoveRight";

    const string Stick = "Left stick";

    /// <summary>In the order the Controls page lists them.</summary>
    public static readonly IReadOnlyList<Slot> Slots = new Slot[]
    {
        new(MoveUp, Move, "Fly up", Context.Flight, [Key.Up], [], Vector2.UnitY, Stick),
        new(MoveDown, Move, "Fly down", Context.Flight, [Key.Down], [], -Vector2.UnitY, Stick),
        new(MoveLeft, Move, "Fly left", Context.Flight, [Key.Left], [], -Vector2.UnitX, Stick),
        new(MoveRight, Move, "Fly right", Context.Flight, [Key.Right], [], Vector2.UnitX, Stick),
        new(Dodge, Dodge, "DASH", Context.Flight, [Key.Space, Key.D], [GamepadButton.South, GamepadButton.DpadUp]),
        new(Ping, Ping, "Ping", Context.Flight, [Key.P], [GamepadButton.West]),
        new(Cloak, Cloak, "Cloak", Context.Flight, [Key.C], [GamepadButton.North]),
        new(Restart, Restart, "Restart rescue", Context.Flight, [Key.R], [GamepadButton.Select]),
        new(TakeOver, TakeOver, "Take over", Context.Flight, [Key.T, Key.Enter], [GamepadButton.RightShoulder]),
        new(Confirm, Confirm, "Confirm", Context.Page, [Key.Enter, Key.Space], [GamepadButton.South]),
        new(NavigateUp, NavigateUp, "Menu up", Context.Page, [Key.Up], [GamepadButton.DpadUp], Vector2.UnitY),
        new(NavigateDown, NavigateDown, "Menu down", Context.Page, [Key.Down], [GamepadButton.DpadDown], -Vector2.UnitY),
        new(NavigateLeft, NavigateLeft, "Menu left", Context.Page, [Key.Left], [GamepadButton.DpadLeft], -Vector2.UnitX),
        new(NavigateRight, NavigateRight, "Menu right", Context.Page, [Key.Right], [GamepadButton.DpadRight], Vector2.UnitX),
        new(Back, Back, "Back / pause", Context.Everywhere, [Key.Escape], [GamepadButton.East, GamepadButton.Start]),
        new(FullScreen, FullScreen, "Full screen", Context.Everywhere, [Key.F11], []),
    };

    /// <summary>Every action, once, in declaration order.</summary>
    public static readonly IReadOnlyList<string> Actions =
    [
        Move, Dodge, Ping, Cloak, Back, Confirm, Restart, NavigateUp, NavigateDown, NavigateLeft, NavigateRight, FullScreen,
        TakeOver,
    ];

    static ControlBindings? current;

    static ControlMap() => EngineServices.Resetting += () => { current = null; Version = 0; };

    /// <summary>Goes up by one whenever a binding changes, so prompts know to reword themselves.</summary>
    public static int Version { get; private set; }

    public static Slot SlotOf(string id)
    {
        // By index: a list's enumerator through its interface is an allocation, and prompts ask in flight.
        for (int i = 0; i < Slots.Count; i++) if (Slots[i].Id == id) return Slots[i];
        throw new ArgumentException($"no control line '{id}'", nameof(id));
    }

    /// <summary>The bindings in force: the defaults until the player's own are loaded or made.</summary>
    public static ControlBindings Bindings => current ??= ControlsFile.Load();

    /// <summary>Puts new bindings in force on the running world and keeps them in the controls file.</summary>
    public static void Change(ControlBindings bindings)
    {
        Use(bindings);
        ControlsFile.Save(bindings);
    }

    /// <summary>Puts new bindings in force on the running world (not saved).</summary>
    public static void Use(ControlBindings bindings)
    {
        current = bindings;
        Version++;
        if (World.Current is { } w && w.Input.FindAction(Move) != null) Apply(w.Input, bindings);
    }

    /// <summary>Declares the actions on the running world before the first scene.</summary>
    [StartupHook]
    public static void Install() => Ensure(World.Active.Input);

    /// <summary>Declares every action on this input system once, with the bindings in force.</summary>
    public static void Ensure(InputSystem input)
    {
        if (input.FindAction(Move) != null) return;
        foreach (var name in Actions)
            input.Add(new InputAction(name, name == Move ? InputActionKind.Vector : InputActionKind.Button));
        Apply(input, Bindings);
    }

    /// <summary>The running world's action of that name, declared on first use.</summary>
    public static InputAction Get(string action)
    {
        var input = World.Active.Input;
        Ensure(input);
        return input.FindAction(action) ?? throw new ArgumentException($"no action '{action}'", nameof(action));
    }

    /// <summary>True on the frame the action was pressed, by any of its keys or buttons.</summary>
    public static bool WasPressed(string action) => Get(action).WasPressedThisFrame;

    static void Apply(InputSystem input, ControlBindings b)
    {
        foreach (var name in Actions) input.FindAction(name)!.ClearBindings();

        var move = input.FindAction(Move)!;
        move.AddBinding(new DirectionKeysBinding(First(b, MoveUp), First(b, MoveDown), First(b, MoveLeft), First(b, MoveRight)));
        move.AddBinding(new LeftStickBinding());

        foreach (var slot in Slots)
        {
            if (slot.Action == Move) continue;
            var action = input.FindAction(slot.Action)!;
            foreach (var k in b.KeysOf(slot.Id)) action.AddBinding(new KeyBinding(k));
            foreach (var p in b.ButtonsOf(slot.Id)) action.AddBinding(new GamepadButtonBinding(p));
            // The stick steps through pages too; it is not rebound.
            if (slot.Context == Context.Page && slot.Direction != Vector2.Zero)
                action.AddBinding(new StickDirectionBinding(slot.Direction, NavigateThreshold));
        }
    }

    static Key First(ControlBindings b, string id)
    {
        var keys = b.KeysOf(id);
        return keys.Count > 0 ? keys[0] : Key.None;
    }
}
