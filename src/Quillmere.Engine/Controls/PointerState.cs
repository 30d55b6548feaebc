using System.Numerics;

namespace Quillmere.Engine.Controls;

/// <summary>One pointer (the mouse or a finger) as a device reports it this frame, in window pixels, +y down.</summary>
public readonly record struct PointerState(int Id, Vector2 Position, bool Down);
