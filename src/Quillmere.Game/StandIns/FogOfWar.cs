using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Stealth;

/// <summary>Stand-in for the fog of war: only its level set.</summary>
public class FogOfWar : Component
{
    public static readonly IReadOnlySet<int> Levels = new HashSet<int>(Enumerable.Range(1, 30));

    /// <summary>Sketches a disc into the explored map at once; the stand-in has no map.</summary>
    public void RevealCircle(Vector2 center, float radius) { }
}
