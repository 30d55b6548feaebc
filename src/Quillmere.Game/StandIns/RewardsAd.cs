using Quillmere.Engine;

namespace Quillmere.Game.Ads;

/// <summary>Stand-in for the rewarded placement: ready when told so, logs what the real one logs.</summary>
public class RewardsAd : Component
{
    public bool adHeld;

    public bool IsReady() => adHeld;

    public void ShowAd()
    {
        if (IsReady()) Log.Info("Showing rewarded ad.");
        else Log.Error("Rewarded ad is not ready yet.");
    }
}
