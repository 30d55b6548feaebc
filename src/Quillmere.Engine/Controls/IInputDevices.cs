using System.Numerics;

namespace Quillmere.Engine.Controls;

/// <summary>What a host's devices report each frame. The engine derives edges (pressed this frame) itself.</summary>
public interface IInputDevices
{
    /// <summary>Called once at the start of every poll, before the queries below.</summary>
    void BeginPoll() { }
    bool KeyboardPresent { get; }
    bool GamepadPresent { get; }
    bool IsKeyDown(Key key);
    bool IsGamepadButtonDown(GamepadButton button);
    /// <summary>Left stick, x right and y up, each in [-1, 1].</summary>
    Vector2 LeftStick { get; }
    /// <summary>Mouse wheel movement this frame, in notches (+ is away from the user).</summary>
    float WheelDelta { get; }
    /// <summary>Adds the pointers currently known (the mouse while inside the window, every touch).</summary>
    void GetPointers(List<PointerState> into);
}
