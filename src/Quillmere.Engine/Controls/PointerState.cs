using System.Numerics;

namespace Quillmere.Engine.Controls;

/// <summary>
/// One pointer (the mouse or a finger) as a device reports it this frame, in window pixels, +y down.
/// <paramref name="PressedAndReleased"/>: it went down and came up again since the last poll, too quickly for
/// <paramref name="Down"/> to show it (a quick click): still a press and a release.
/// </summary>
public readonly record struct PointerState(int Id, Vector2 Position, bool Down, bool PressedAndReleased = false);
