namespace Quillmere.Engine.Controls;

public enum InputActionKind
{
    /// <summary>A 2D vector; started when it leaves zero, performed on every change, canceled back at zero.</summary>
    Vector,
    /// <summary>A button; started and performed when pressed, canceled when released.</summary>
    Button,
}
