namespace Quillmere.Engine.Controls;

/// <summary>The kinds of hands on the game: the pointer (mouse or touch), the keyboard, a gamepad.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }
