using Quillmere.Engine;

namespace Quillmere.Game.Interface;

/// <summary>Stand-in for the heads-up display.</summary>
public class HUD : Component
{
    public void OnHit() { }
    public void OnAstro() { }
}
