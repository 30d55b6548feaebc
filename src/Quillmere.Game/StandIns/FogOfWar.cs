using Quillmere.Engine;

namespace Quillmere.Game.Stealth;

/// <summary>Stand-in for the fog of war: only its level set.</summary>
public class FogOfWar : Component
{
    public static readonly IReadOnlySet<int> Levels = new HashSet<int>(Enumerable.Range(1, 30));
}
