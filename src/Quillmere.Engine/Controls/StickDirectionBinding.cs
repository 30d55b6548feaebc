using System.Numerics;

namespace Quillmere.Engine.Controls;

/// <summary>
/// The left stick as a button: pressed while it leans past a threshold toward one direction, for stepping
/// through a page's controls the way the d-pad does.
/// </summary>
public sealed class StickDirectionBinding : IInputBinding
{
    public Vector2 Direction { get; }
    public float Threshold { get; }

    public StickDirectionBinding(Vector2 direction, float threshold = 0.5f)
    {
        Direction = direction == Vector2.Zero ? Vector2.UnitY : Vector2.Normalize(direction);
        Threshold = threshold;
    }

    public Vector2 Read(InputSystem input) => Leans(input.LeftStick, Direction, Threshold) ? Vector2.UnitX : Vector2.Zero;

    /// <summary>
    /// True when the stick is past the threshold and this direction is its main one, so a diagonal push
    /// steps one way rather than two.
    /// </summary>
    public static bool Leans(Vector2 stick, Vector2 direction, float threshold)
    {
        float along = Vector2.Dot(stick, direction);
        if (along <= threshold) return false;
        float across = MathF.Abs(stick.X * direction.Y - stick.Y * direction.X);
        return along >= across;
    }
}
