using Quillmere.Engine;

namespace Quillmere.Game.Stealth;

/// <summary>Stand-in for the hunted signals.</summary>
public class HuntedSignals : Component
{
}
