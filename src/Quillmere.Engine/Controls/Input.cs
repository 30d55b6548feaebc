/*
 * Static shortcuts that forward to the InputSystem of the active world and keep no state of their
 * own.
 */
using System.Numerics;

namespace Quillmere.Engine.Controls;

/// <summary>The running world's input, for game code.</summary>
public static class Input
{
    /// <summary>
    /// Looked up again on each access, so after a change of active world the next call reads the
    /// new one's input.
    /// </summary>
    static InputSystem S => World.Active.Input;

    public static bool KeyboardPresent => S.KeyboardPresent;
    public static bool GamepadPresent => S.GamepadPresent;
    public static bool GetKey(Key k) => S.GetKey(k);
    /// <summary>True on the frame the key went down.</summary>
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static bool GetButton(GamepadButton b) => S.GetButton(b);
    public static bool GetButtonDown(GamepadButton b) => S.GetButtonDown(b);
    public static Vector2 LeftStick => S.LeftStick;
    public static float WheelDelta => S.WheelDelta;
    public static IReadOnlyList<PointerState> Pointers => S.Pointers;
    /// <summary>
    /// The result can be null, so check it before use.
    /// </summary>
    public static InputAction? Action(string name) => S.FindAction(name);
}
