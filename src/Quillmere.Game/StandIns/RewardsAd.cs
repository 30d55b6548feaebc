using Quillmere.Engine;

namespace Quillmere.Game.Ads;

/// <summary>Stand-in for the rewarded-ad placement: never ready, shows nothing.</summary>
public class RewardsAd : Component
{
    public bool IsReady() => false;
    public void ShowAd() { }
}
