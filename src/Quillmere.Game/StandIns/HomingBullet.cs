using Quillmere.Engine;

namespace Quillmere.Game.Hazards;

/// <summary>Stand-in until the real HomingBullet lands; the wall rule only needs the type.</summary>
public class HomingBullet : Component
{
}
