namespace Quillmere.Engine.Controls;

/// <summary>Gamepad buttons by position, not by label (south is A on one pad, cross on another).</summary>
public enum GamepadButton
{
    South, East, West, North,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder, Start, Select,
}
