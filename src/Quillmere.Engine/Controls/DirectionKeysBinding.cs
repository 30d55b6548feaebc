using System.Numerics;

namespace Quillmere.Engine.Controls;

/// <summary>Four keys as a vector. Diagonals read (1, 1), unclamped: whoever flies decides the top speed.</summary>
public sealed class DirectionKeysBinding : IInputBinding
{
    readonly Key up, down, left, right;

    public DirectionKeysBinding(Key up, Key down, Key left, Key right)
    {
        this.up = up; this.down = down; this.left = left; this.right = right;
    }

    public static DirectionKeysBinding Arrows() => new(Key.Up, Key.Down, Key.Left, Key.Right);

    public Vector2 Read(InputSystem input) => new(
        (input.GetKey(right) ? 1f : 0f) - (input.GetKey(left) ? 1f : 0f),
        (input.GetKey(up) ? 1f : 0f) - (input.GetKey(down) ? 1f : 0f));
}
