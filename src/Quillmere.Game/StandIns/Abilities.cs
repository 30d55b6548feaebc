using Quillmere.Engine;

namespace Quillmere.Game.Stealth;

/// <summary>Stand-in for the Ping and Cloak tools.</summary>
public class Abilities : Component
{
}
