using Quillmere.Engine;

namespace Quillmere.Game.Ads;

/// <summary>Stand-in for the interstitial placement.</summary>
public class InterstetialAd : Component
{
    public void ShowAd() { }
}
