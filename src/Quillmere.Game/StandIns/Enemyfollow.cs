using Quillmere.Engine;

namespace Quillmere.Game.Hazards;

/// <summary>Stand-in for the turret.</summary>
public class Enemyfollow : Component
{
}
