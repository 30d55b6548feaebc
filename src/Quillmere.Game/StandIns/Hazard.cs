using Quillmere.Engine;

namespace Quillmere.Game.Hazards;

/// <summary>Stand-in for the base of the introduced hazards.</summary>
public class Hazard : Component
{
}
