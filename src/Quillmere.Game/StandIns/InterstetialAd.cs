using Quillmere.Engine;

namespace Quillmere.Game.Ads;

/// <summary>Stand-in for the interstitial placement: holds no ad, logs what the real one logs then.</summary>
public class InterstetialAd : Component
{
    public void ShowAd() => Log.Error("Interstitial ad is not ready yet.");
}
