using Quillmere.Engine;

namespace Quillmere.Game.Core;

/// <summary>
/// The level controller. Stand-in: only the global pause flag exists so far; the controller itself comes later.
/// </summary>
public class GameManager : Component
{
    /// <summary>The one global pause flag that gameplay components read.</summary>
    public static bool isPaused;
}
