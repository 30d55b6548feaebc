using System.Numerics;

namespace Quillmere.Engine.Controls;

/// <summary>What a handler receives when an action changes phase or value.</summary>
public readonly struct InputContext
{
    public InputAction Action { get; }
    public InputActionPhase Phase { get; }
    readonly Vector2 value;

    public InputContext(InputAction action, InputActionPhase phase, Vector2 value)
    {
        Action = action;
        Phase = phase;
        this.value = value;
    }

    public bool Started => Phase == InputActionPhase.Started;
    public bool Performed => Phase == InputActionPhase.Performed;
    public bool Canceled => Phase == InputActionPhase.Canceled;

    public Vector2 ReadVector() => value;
    /// <summary>A button's value: 1 while pressed, 0 when released.</summary>
    public float ReadFloat() => value.X;
    public bool ReadButton() => value.X > 0.5f;
}
