namespace Quillmere.Engine.Interface;

/// <summary>
/// Clips everything below it to its rectangle (the screen-aligned bounds of it, as a scissor in window pixels);
/// clipped-away parts catch no input either.
/// </summary>
public sealed class RectMask : Component
{
}
