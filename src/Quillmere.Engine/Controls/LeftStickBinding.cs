using System.Numerics;

namespace Quillmere.Engine.Controls;

/// <summary>The gamepad's left stick with a radial dead zone, rescaled so the edge of the zone reads 0.</summary>
public sealed class LeftStickBinding : IInputBinding
{
    public float DeadZone { get; }
    public LeftStickBinding(float deadZone = 0.15f) => DeadZone = deadZone;

    public Vector2 Read(InputSystem input) => ApplyDeadZone(input.LeftStick, DeadZone);

    public static Vector2 ApplyDeadZone(Vector2 v, float deadZone)
    {
        float len = v.Length();
        if (len <= deadZone) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - deadZone) / (1f - deadZone));
        return v / len * scaled;
    }
}
