/*
 * Reads a button as a vector, (1, 0) while held and zero otherwise, so it can feed an action.
 */
using System.Numerics;

namespace Quillmere.Engine.Controls;

public sealed class GamepadButtonBinding : IInputBinding
{
    public GamepadButton Button { get; }
    public GamepadButtonBinding(GamepadButton button) => Button = button;
    public Vector2 Read(InputSystem input) => input.GetButton(Button) ? Vector2.UnitX : Vector2.Zero;
}
