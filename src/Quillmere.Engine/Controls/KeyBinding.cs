/*
 * Reads one key as a vector, (1, 0) while held; a swallowed key reads zero.
 */
using System.Numerics;

namespace Quillmere.Engine.Controls;

public sealed class KeyBinding : IInputBinding
{
    public Key Key { get; }
    public KeyBinding(Key key) => Key = key;
    public Vector2 Read(InputSystem input) => input.GetKey(Key) ? Vector2.UnitX : Vector2.Zero;
}
